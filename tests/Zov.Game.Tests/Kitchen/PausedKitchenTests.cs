using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Kitchen;

/// <summary>
/// A paused or frozen level stands still: what its camera draws stays the same frame after frame, so
/// the blur behind the pause panel is made once; once the level runs again its looks move again.
/// </summary>
public class PausedKitchenTests : GameTest
{
    // Level 101 at work: a customer waiting at a seat (idle bob) and the grill cooking (flames, lamp, steam).
    private static KitchenLevel BusyLevel()
    {
        var level = new KitchenLevel(101);
        level.RunUntilStarted();
        var camera = Camera.main!;
        // The camera draws into a target of its own, so that its image has a content hash in every frame.
        camera.targetTexture = new RenderTexture(Screen.width, Screen.height);
        if (ZovCamera.Instance == null)
            camera.gameObject.AddComponent<ZovCamera>().target = camera;
        Assert.True(level.Host.RunUntil(() => level.Seated.Any(c => c.IsWaiting), 30f), "a customer sits and waits");
        level.Item(1006).ClickProcessLogic();
        level.Host.Step();
        var grill = level.Item(4002).processingConfigs[0].runningGo!;
        Assert.True(grill.activeSelf, "the grill cooks");
        Assert.NotNull(grill.GetComponentInChildren<KitchenSteam>());
        return level;
    }

    // Runs a frame and draws it; returns the content hash of the camera's image of the kitchen.
    private static ulong Frame(KitchenLevel level)
    {
        ulong hash = 0;
        var kitchen = Camera.main;
        // Called after the camera's renderers and the interface it draws.
        Action<Camera> read = cam =>
        {
            if (cam == kitchen)
                hash = Graphics.activeTarget!.contentHash;
        };
        level.Host.Step();
        RenderPipeline.cameraHook += read;
        try
        {
            RenderPipeline.Render();
        }
        finally
        {
            RenderPipeline.cameraHook -= read;
        }
        return hash;
    }

    private static List<ulong> Frames(KitchenLevel level, int count) => Enumerable.Range(0, count).Select(_ => Frame(level)).ToList();

    // Where the level's moving looks stand: each customer's torso and clip time, every flicker, every steam puff.
    private static List<Vector3> Looks()
    {
        var looks = new List<Vector3>();
        foreach (var figure in KitchenFeedbackTests.EngineObjects<KitchenCustomerFigure>())
        {
            looks.Add(figure.transform.Find("torso")!.localPosition);
            var clip = figure.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0);
            looks.Add(new Vector3(clip?.TrackTime ?? -1f, 0, 0));
        }
        foreach (var flicker in KitchenFeedbackTests.EngineObjects<KitchenFlicker>())
            looks.Add(flicker.transform.localScale);
        foreach (var steam in KitchenFeedbackTests.EngineObjects<KitchenSteam>())
            looks.Add(steam.transform.localPosition);
        return looks;
    }

    [Fact]
    public void TheBlurBehindThePausePanelIsMadeOnceWhileTheLevelStandsStillAndTheLevelMovesAgainAfter()
    {
        using var level = BusyLevel();
        var running = Frames(level, 10);
        Assert.True(running.Distinct().Count() > 5, "a running kitchen moves from frame to frame");

        var panel = Assert.IsType<PausePanel>(level.Mechanism.PausePanel);
        panel.Show(false);
        Assert.True(level.Host.RunUntil(() => panel.HoldsGameplayPause, 2f), "the panel pauses the level");
        level.Host.StepSeconds(0.3f);
        var blur = ZovCamera.Instance!.fullscreenBlur!;
        Assert.Equal(1f, blur.overrideToScreenRtAlpha);

        var looks = Looks();
        var made = blur.BlurCount;
        var paused = Frames(level, 90);
        Assert.Single(paused.Distinct());
        Assert.Equal(looks, Looks());
        Assert.True(blur.BlurCount <= made + 1, $"the blur was made {blur.BlurCount - made} times over 90 paused frames");

        panel.continueBtn!.onClick.Invoke();
        level.Host.StepSeconds(0.5f);
        Assert.False(panel.IsShown);
        var resumed = Frames(level, 10);
        Assert.True(resumed.Distinct().Count() > 5, "the kitchen moves again after the pause");
        Assert.NotEqual(looks, Looks());
        Assert.Empty(level.Errors);
    }

    // A tutorial step or the level end stops clocks with handlers at 0 and removes them afterwards.
    // The looks follow the game clock: the tutorials' freeze of the mechanism clock alone leaves the
    // cooking and its looks going.
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    public void FrozenClocksHoldTheLooksWhereTheyStoodAndReleasingThemMovesThemOn(bool game, bool mechanism, bool frameStill, bool looksStill)
    {
        using var level = BusyLevel();
        var director = GameDirector.Instance!;
        var freezes = new List<(TimeAgent clock, TimeAgent.TimeDilationHandler handler)>();
        foreach (var (on, clock) in new[] { (game, director.TimeAgentGame), (mechanism, director.TimeAgentGameMechanism) })
        {
            if (!on)
                continue;
            var handler = clock.RegisterTimeDilationHandler();
            handler.ExpectTimeDilation = 0f;
            freezes.Add((clock, handler));
        }
        level.Host.Step(2);
        var looks = Looks();
        var frames = Frames(level, 30);
        Assert.Equal(frameStill, frames.Distinct().Count() == 1);
        Assert.Equal(looksStill, looks.SequenceEqual(Looks()));

        foreach (var (clock, handler) in freezes)
            clock.UnregisterTimeDilationHandler(handler);
        level.Host.Step(2);
        Assert.True(Frames(level, 10).Distinct().Count() > 5, "the kitchen moves on");
        Assert.False(looks.SequenceEqual(Looks()), "the looks move on");
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void PayCoinsWaitWithTheLevelAndSpinOnTheClockOfTheirFlight()
    {
        using var level = new KitchenLevel(104, beforeLoad: _ => KitchenLevel.LevelRow(104).customerNum = 0);
        level.RunUntilStarted();
        var customer = level.SeatCustomer(0, 0.9f, 3001);
        KitchenItemTests.MakeBurger(level);
        level.Item(3001).ClickProcessLogic();
        Assert.True(level.Host.RunUntil(() => KitchenFeedbackTests.EngineObjects<KitchenCoinSpin>().Any(), 5f), "the pay comes out as coins");

        // The coins wait at the seat on the game clock: frozen, they stand still there.
        var freeze = GameDirector.Instance!.TimeAgentGame.RegisterTimeDilationHandler();
        freeze.ExpectTimeDilation = 0f;
        level.Host.Step(2);
        var coin = KitchenFeedbackTests.EngineObjects<KitchenCoinSpin>().First();
        var (place, turn) = (coin.transform.position, coin.transform.localScale);
        level.Host.StepSeconds(0.5f);
        Assert.Equal((place, turn), (coin.transform.position, coin.transform.localScale));

        // In the air they fly and spin on the menu clock, which a frozen level does not stop.
        GameDirector.Instance.TimeAgentGame.UnregisterTimeDilationHandler(freeze);
        level.Host.StepSeconds(0.3f);
        freeze = GameDirector.Instance.TimeAgentGame.RegisterTimeDilationHandler();
        freeze.ExpectTimeDilation = 0f;
        level.Host.Step(2);
        (place, turn) = (coin.transform.position, coin.transform.localScale);
        level.Host.Step(5);
        Assert.NotEqual(place, coin.transform.position);
        Assert.NotEqual(turn, coin.transform.localScale);
        Assert.True(customer.IsAlive());
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void WithoutTheDirectorTheLooksRunOnFrameTime()
    {
        using var host = new HeadlessHost();
        Assert.Null(GameDirector.Existing);
        var go = new GameObject("looks");
        go.AddComponent<SpriteRenderer>();
        var flicker = new GameObject("flicker").AddComponent<KitchenFlicker>();
        var steam = go.AddComponent<KitchenSteam>();
        var coin = new GameObject("coin").AddComponent<KitchenCoinSpin>();
        host.Step();
        var before = (flicker.transform.localScale, steam.transform.localPosition, coin.transform.localScale);
        host.Step(5);
        Assert.NotEqual(before.Item1, flicker.transform.localScale);
        Assert.NotEqual(before.Item2, steam.transform.localPosition);
        Assert.NotEqual(before.Item3, coin.transform.localScale);
    }
}
