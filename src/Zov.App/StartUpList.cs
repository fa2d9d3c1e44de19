using Zov.Game;
using Zov.Game.DevTools;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.App;

/// <summary>
/// The one start-up list: every family of the game, lowest layer first. The program, the tests and
/// the crash child register through it; a new family is one line here, a new screen one line in
/// its family.
/// </summary>
public static class StartUpList
{
    public static IReadOnlyList<IGameFamily> Families { get; } =
    [
        new UiFamily(),
        new GameFamily(),
        new SdkFamily(),
        new KitchenFamily(),
        new MenusFamily(),
        new TutorialFamily(),
        new DevToolsFamily(),
    ];

    /// <summary>Registers every family with the engine that runs now (after a reset, anew).</summary>
    public static void Register()
    {
        foreach (var family in Families)
            family.Register();
    }
}
