using Zov.Game;
#if WITH_DEVTOOLS
using Zov.Game.DevTools;
#endif
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.App;

/// <summary>
/// The one start-up list: every family of the game, lowest layer first. The program, the tests and
/// the crash child register through it; a new family is one line here, a new screen one line in
/// its family. A player's build (-p:WithDevTools=false) leaves the developer tools out.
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
#if WITH_DEVTOOLS
        new DevToolsFamily(),
#endif
    ];

    /// <summary>Registers every family with the engine that runs now (after a reset, anew).</summary>
    public static void Register()
    {
        foreach (var family in Families)
            family.Register();
    }
}
