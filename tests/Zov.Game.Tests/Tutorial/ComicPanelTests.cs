/*
 * Checks when the comic panel appears, how it is timed and when it must stay away. The first class
 * runs the panel alone with both game clocks at zero dilation, sampling alpha and scale as stepped
 * time passes. The second loads level 101 and expects neither a panel nor a saved comic id.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Kitchen;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Tutorial;

public class ComicPanelTests : TutorialTest
{
    [Fact]
    public void TheComicPopsInHoldsPopsOutAndClosesWhileTheGameClocksStand()
    {
        var director = StartClocks();
        // The level is paused: the comic runs on the setting-menu clock all the same.
        director.TimeAgentGame.RegisterTimeDilationHandler().ExpectTimeDilation = 0f;
        director.TimeAgentGameMechanism.RegisterTimeDilationHandler().ExpectTimeDilation = 0f;
        RegisterGame();
        var panel = UiManager.Instance!.InstantiatePanel<ComicTutorialPanel>()!;
        var group = panel.rootCanvasGroup!;
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Vector3.Zero, group.transform.localScale);
        // Negative means not closed yet; the handler stores the seconds since the start.
        var closedAt = -1f;
        var start = Time.time;
        panel.OnPanelDestroy += (_, _) => closedAt = Time.time - start;

        Host.StepSeconds(0.4f);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, group.transform.localScale);
        // Now at 4.42 s, partway through the fade; by 4.92 s the panel is hidden but not yet
        // destroyed.
        Host.StepSeconds(4.02f);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        Host.StepSeconds(0.5f);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Vector3.Zero, group.transform.localScale);
        Assert.True(closedAt < 0);
        Host.StepSeconds(1f);
        Assert.InRange(closedAt, 5.8f, 6f);
    }
}

public class ComicGateTests : GameTest
{
    [Fact]
    public void RestaurantOneHundredOneNeverShowsAComic()
    {
        using var level = new KitchenLevel(101, beforeLoad: _ =>
        {
            // Gives the row a comic before the level loads, so missing data cannot be why none
            // appears.
            var row = LevelDataTable.Get(101)!;
            row.comicTuorial = true;
            row.comicPath = "Comics/none";
        });
        level.Host.StepSeconds(2f);
        Assert.Null(EngineObject.FindObjectOfType<ComicTutorialPanel>());
        Assert.Empty(GameStorage.Instance!.comicTutorialSaveIds.Value);
    }
}
