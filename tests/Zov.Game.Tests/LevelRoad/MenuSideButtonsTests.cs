/*
 * Takes the game from the main menu into a running level and checks that the menu's side buttons
 * are shown before the switch and hidden after it.
 */
using Zov.Engine;
using Zov.Game.Kitchen;
using Zov.Game.Menus;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The main menu's side buttons as the director's switch leaves the menu for a level.</summary>
public sealed class MenuSideButtonsTests : LevelRoadTest
{
    [Fact]
    public void LeavingTheMenuForALevelPutsTheSideButtonsAway()
    {
        var buttons = MenuStateFuncButtonsPanel.Current;
        Assert.NotNull(buttons);
        Assert.False(buttons.PanelIsHidden);

        new KitchenFamily().Register();
        foreach (var row in TutorialTable.Source.Values)
            Director.MarkGuide(row.ID);
        Director.ToGameState(101, 101, false);
        RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });

        Assert.Equal(KitchenScene.kSceneName, SceneManager.GetActiveScene().name);
        // The same panel object is still alive after the scene has changed, so it must have been
        // hidden; being destroyed would not count.
        Assert.True(buttons.IsAlive());
        Assert.True(buttons.PanelIsHidden);
    }
}
