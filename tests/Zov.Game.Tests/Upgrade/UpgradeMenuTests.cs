/*
 * Runs the upgrade screen inside the booted game instead of on its own. The constructor brings the
 * game to the main menu, and each test then opens the screen from there or reaches it by leaving a
 * level. Scene switches take many frames, so the tests wait on conditions with a time limit before
 * they look for panels.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Director;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Upgrade;

/// <summary>The upgrade screen in the running game: over the main menu, and back from a level.</summary>
public class UpgradeMenuTests : DirectorTest
{
    public UpgradeMenuTests()
    {
        BootAndSettle();
        Director.ToMainMenuState();
        Host.RunUntil(() => !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name == GameDirector.kMainMenuSceneName, 10f);
        // Removes open announcement panels at once, so that each test starts with the bare menu.
        foreach (var panel in EngineObject.FindObjectsOfType<AnnouncementPanel>())
            EngineObject.DestroyImmediate(panel.gameObject);
    }

    // Design point (from the bottom-left) of an interface element's centre.
    private static Vector2 ScreenPoint(Component c)
    {
        var p = c.transform.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Two purchases take the grill from 101111 to 101113 and cost 300 + 900, leaving 3800 of 5000
    /// gold. That proves the taps reached the upgrade button, while the count of game starts proves
    /// they did not also reach the level button beneath. The third tap, near the bottom-left
    /// corner, must not close the screen either.
    /// </summary>
    [Fact]
    public void TapsOnTheScreenNeverReachTheMenuBehindIt()
    {
        GameStorage.Instance!.goldCoin.SlientSetValue(5000);
        var panel = UpgradePanel.OpenFor(101)!;
        Host.StepSeconds(1.5f);
        var starts = 0;
        MessageManager.Instance!.Subscribe(MessageConstant.kGameStart, _ => starts++);
        // The upgrade button lies over one of the menu's level buttons.
        for (var i = 0; i < 2; i++)
        {
            Host.Tap(ScreenPoint(panel.kitchenFoodSettings.currentItemUpgradeBtn!));
            Host.StepSeconds(1.2f);
        }

        Host.Tap(new Vector2(40, 40));
        Host.StepSeconds(2f);
        Assert.Equal(0, starts);
        Assert.False(SceneSwitchManager.Instance!.IsSwitching);
        Assert.Contains(GameStorage.Instance.upgradeStates.Value, u => u.worldMapId == 101 && u.upgradeId == 101113);
        Assert.Equal(5000 - 300 - 900, GameStorage.Instance.goldCoin.Value);
        Assert.True(panel.IsAlive());
    }

    [Fact]
    public void BackFromALevelTheRestaurantsUpgradeScreenOpensOverTheBlur()
    {
        Director.ToGameState(101, 102, true);
        Host.RunUntil(() => SceneManager.GetActiveScene().name == "GameScene101" && !SceneSwitchManager.Instance!.IsSwitching, 10f);
        var back = 0;
        // Subscribed before leaving the level, so that the message cannot be missed.
        MessageManager.Instance!.Subscribe(MessageConstant.kBackToMain, _ => back++);
        Director.GameSceneBackMainMenu();
        Host.RunUntil(() => back > 0, 10f);
        var panel = EngineObject.FindObjectOfType<UpgradePanel>();
        Assert.NotNull(panel);
        Assert.Equal(101, panel!.WorldMapId);
        // The counter is 1 while the screen is open and must be back at 0 after the exit;
        // otherwise the blur would outlast the panel.
        Assert.Equal(1, ZovCamera.Instance!.FullscreenCounter);

        Host.StepSeconds(1f);
        Host.TapOn(panel.exitBtn!);
        Host.StepSeconds(0.5f);
        Assert.False(panel.IsAlive());
        Assert.Equal(0, ZovCamera.Instance.FullscreenCounter);
        Assert.Empty(Errors);
    }
}
