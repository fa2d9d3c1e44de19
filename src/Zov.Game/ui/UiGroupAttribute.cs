namespace Zov.Game.Ui;

/// <summary>Places a panel class in one of the interface groups 0-5 (no attribute: group 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UiGroupAttribute : Attribute
{
    public readonly uint groupIdentifier;

    public UiGroupAttribute(uint groupIdentifier) => this.groupIdentifier = groupIdentifier;
}
