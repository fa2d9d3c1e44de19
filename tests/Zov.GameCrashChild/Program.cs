using Mavo;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Sdk;
using Zov.Game.Ui;

namespace Zov.GameCrashChild;

/// <summary>
/// Runs the game headless on a data folder up to a moment a test kills it at:
/// "ad" watches a rewarded ad on the power top-up and prints "answered" right after complete;
/// "wheel" starts the free wheel draw and prints "spinning" while the wheel turns;
/// "wheel-end" lets that draw run to its end and prints "ended" in the frame it ends, then runs no more frames;
/// "wheel-counted" prints "counted" from inside the draw's "wheel" message and stops there, as a kill
/// between the message and the save would;
/// "boot" starts the game, prints "ready" once it is up and quits the way the window's close does.
/// After the line the child keeps running frames until it is killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("ad" or "wheel" or "wheel-end" or "wheel-counted" or "boot"))
        {
            Console.Error.WriteLine("usage: Zov.GameCrashChild ad|wheel|wheel-end|wheel-counted|boot DIRECTORY");
            return 2;
        }
        var host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = args[1],
            TemporaryCachePath = Path.Combine(args[1], "cache"),
        });
        GameDirector.EngineStartInitialize();
        Zov.App.StartUpList.Register();
        DirectorScenes.Boot();
        Settle(host);
        GameDirector.Instance!.ToMainMenuState();
        Settle(host);
        host.StepSeconds(0.5f);

        switch (args[0])
        {
            case "boot":
                Say("ready");
                host.Dispose();
                return 0;
            case "ad":
                MavoStandInSettings.Current.AdCountdownSeconds = 0.2f;
                Until(host, () => MavoSDK.IsAdsReady && MavoSDK.IsRewardAdReady, "no rewarded ad loaded");
                var power = Shop.OpenPowerPanel() ?? throw new InvalidOperationException("no power panel");
                host.StepSeconds(0.8f);
                power.Items[0].lookAdBtn!.onClick.Invoke();
                Until(host, () => EngineObject.FindObjectOfType<SimulatedAdPanel>() is { } p && p.completeBtn!.interactable, "no ad to complete");
                EngineObject.FindObjectOfType<SimulatedAdPanel>()!.completeBtn!.onClick.Invoke();
                Say("answered");
                break;
            case "wheel":
            case "wheel-end":
            case "wheel-counted":
                var wheel = UiManager.Instance!.InstantiatePanel<WheelPanel>() ?? throw new InvalidOperationException("no wheel");
                host.StepSeconds(0.5f);
                if (args[0] == "wheel-counted")
                {
                    // After every other listener: the progress counters have counted the draw.
                    MessageManager.Instance.Subscribe(MessageConstant.kWheel, _ =>
                    {
                        Say("counted");
                        Thread.Sleep(Timeout.Infinite);
                    });
                }
                wheel.OnDrawBtnClicked();
                host.Step(3);
                if (!wheel.IsDrawing)
                    throw new InvalidOperationException("the wheel did not start");
                if (args[0] == "wheel")
                {
                    Say("spinning");
                    break;
                }
                Until(host, () => !wheel.IsDrawing, "the wheel did not stop");
                Say("ended");
                Thread.Sleep(Timeout.Infinite);
                break;
        }
        while (true)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    static void Settle(HeadlessHost host) => Until(host, () => GameDirector.Available && GameDirector.Instance!.IsWarmedUp
        && !SceneSwitchManager.Instance!.IsSwitching && SceneManager.GetActiveScene().name != GameDirector.kMiddleSceneName, "the game did not start");

    static void Until(HeadlessHost host, Func<bool> condition, string failure)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 60)
                throw new TimeoutException(failure);
            host.Step();
            Thread.Sleep(1);
        }
    }
}
