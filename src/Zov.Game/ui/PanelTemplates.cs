namespace Zov.Game;

/// <summary>The builders of the game's panel templates.</summary>
public static partial class PanelTemplates
{
    public static void RegisterAll()
    {
    }
}
