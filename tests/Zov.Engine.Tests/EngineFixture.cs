/*
 * Gives engine tests a common base: a test class derives from it, adds probe components, steps the
 * headless host and compares the recorded callbacks with an expected sequence. Log messages go
 * through the host's log sink into a list, from which the errors are filtered. The callback list
 * is static, so it outlives a single test and is cleared both before the host is created and after
 * it is disposed.
 */
using Zov.Engine;

namespace Zov.Engine.Tests;

/// <summary>The order of callbacks seen by test components.</summary>
public static class Journal
{
    public static readonly List<string> Calls = new();
    public static void Add(string s) => Calls.Add(s);
}

/// <summary>A fresh headless engine per test, with the log captured.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(LogType type, string text)> Logs = new();

    protected static List<string> Calls => Journal.Calls;

    protected EngineTest()
    {
        Journal.Calls.Clear();
        Host = new HeadlessHost(options: new EngineOptions { LogSink = (t, s, _) => Logs.Add((t, s)) });
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        // Cleared after the host is gone, so that callbacks recorded during its disposal do not
        // stay in the static list.
        Journal.Calls.Clear();
        GC.SuppressFinalize(this);
    }

    protected List<string> Errors => Logs.Where(l => l.type is LogType.Error or LogType.Exception).Select(l => l.text).ToList();
}

/// <summary>Records every callback as "tag:Callback".</summary>
public class Probe : MonoBehaviour
{
    /// <summary>
    /// Read at each callback, so a tag assigned after AddComponent comes too late for Awake and
    /// OnEnable, which are recorded as "p".
    /// </summary>
    public string Tag = "p";
    protected override void Awake() => Journal.Add($"{Tag}:Awake");
    protected override void OnEnable() => Journal.Add($"{Tag}:OnEnable");
    protected override void Start() => Journal.Add($"{Tag}:Start");
    protected override void Update() => Journal.Add($"{Tag}:Update");
    protected override void LateUpdate() => Journal.Add($"{Tag}:LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Tag}:OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Tag}:OnDestroy");
    protected override void OnApplicationQuit() => Journal.Add($"{Tag}:Quit");
    protected override void OnApplicationFocus(bool f) => Journal.Add($"{Tag}:Focus({f})");
    protected override void OnApplicationPause(bool p) => Journal.Add($"{Tag}:Pause({p})");
}
