using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

/// <summary>A fresh headless engine with the core managers reset and the engine log captured.</summary>
public class CoreEngineTest : GameTest
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected CoreEngineTest(float maximumDeltaTime = 1f, string? contentPath = null)
    {
        Host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            MaximumDeltaTime = maximumDeltaTime,
            ContentPath = contentPath,
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
    }

    protected IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>The director with its four clocks registered, as the start-up sequence leaves it.</summary>
    protected static GameDirector StartClocks()
    {
        SmoothTime.Instance!.SingletonInitialize();
        var director = GameDirector.Instance!;
        director.RegisterTimeAgents();
        return director;
    }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }
}
