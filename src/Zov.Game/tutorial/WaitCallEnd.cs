namespace Zov.Game;

/// <summary>The game events that end a waiting tutorial step.</summary>
public enum CallEndType
{
    FoodDropped = 0,
    SpecifiedCustomerLeave = 1,
    GetItemAnimatorAppear = 2,
    GetItemAnimatorEnd = 3,
}

/// <summary>
/// The step trigger that waits for a game event. Game code raises <see cref="Call"/>
/// (<c>WaitCallEnd.Call?.Invoke(type)</c>); nothing happens while no step listens.
/// </summary>
public partial class WaitCallEnd
{
    public static Action<CallEndType>? Call;
}
