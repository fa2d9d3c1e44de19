namespace Zov.Engine;

/// <summary>Frame time. Values change once per frame, at its start.</summary>
public static class Time
{
    internal const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float s_timeScale = 1f;
    private static float s_maximumDeltaTime = DefaultMaximumDeltaTime;

    public static int frameCount { get; private set; }
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static float time => (float)TimeDouble;
    public static float unscaledTime => (float)UnscaledTimeDouble;
    public static double timeAsDouble => TimeDouble;
    public static double unscaledTimeAsDouble => UnscaledTimeDouble;
    /// <summary>Real seconds since start: the sum of the real frame deltas the host reported, unclamped.</summary>
    public static float realtimeSinceStartup => (float)RealtimeDouble;
    public static double realtimeSinceStartupAsDouble => RealtimeDouble;

    /// <summary>Game seconds since the last scene was loaded on its own (not added to others).</summary>
    public static float timeSinceLevelLoad => (float)(TimeDouble - s_levelLoadTime);

    private static double s_levelLoadTime;

    internal static void MarkLevelLoad() => s_levelLoadTime = TimeDouble;

    internal static double TimeDouble { get; private set; }
    internal static double UnscaledTimeDouble { get; private set; }
    internal static double RealtimeDouble { get; private set; }

    /// <summary>Scale of game time; 0 freezes it. Negative and non-finite values are refused.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogError($"Time.timeScale must be a finite value of 0 or more (got {value}).");
                return;
            }
            s_timeScale = value;
        }
    }

    /// <summary>The most real time one frame may advance the game by.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogError($"Time.maximumDeltaTime must be positive (got {value}).");
                return;
            }
            s_maximumDeltaTime = value;
        }
    }

    /// <summary>Starts a frame: the real delta is clamped to [0, maximumDeltaTime] before it moves game time.</summary>
    internal static void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeDouble += realDelta;
        float d = MathF.Min(realDelta, s_maximumDeltaTime);
        frameCount++;
        unscaledDeltaTime = d;
        deltaTime = d * s_timeScale;
        UnscaledTimeDouble += d;
        TimeDouble += deltaTime;
    }

    internal static void Reset()
    {
        frameCount = 0;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        TimeDouble = 0;
        s_levelLoadTime = 0;
        UnscaledTimeDouble = 0;
        RealtimeDouble = 0;
        s_timeScale = 1f;
        s_maximumDeltaTime = DefaultMaximumDeltaTime;
    }
}

/// <summary>Screen size in pixels, set by the host.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 720;
    public static int height { get; internal set; } = 1280;

    /// <summary>Called by the host when its window size changes.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    /// <summary>The window's own size in pixels, its full-screen state and the display's refresh rate, as the host reports them.</summary>
    public static int windowWidth { get; private set; } = 720;
    public static int windowHeight { get; private set; } = 1280;
    public static int currentRefreshRate { get; private set; } = 60;
    private static bool s_fullScreen;
    private static (int w, int h, bool full, int hz)? s_request;

    /// <summary>Whether the window fills the screen; setting it asks the host to switch.</summary>
    public static bool fullScreen
    {
        get => s_fullScreen;
        set => s_request = (windowWidth, windowHeight, value, currentRefreshRate);
    }

    /// <summary>Asks the host for a window size and full-screen state (applied at the next frame).</summary>
    public static void SetResolution(int w, int h, bool fullscreen, int refreshRate = 0) =>
        s_request = (Math.Max(1, w), Math.Max(1, h), fullscreen, refreshRate > 0 ? refreshRate : currentRefreshRate);

    /// <summary>The host reports the window each frame.</summary>
    public static void SetWindowState(int w, int h, bool full, int refreshRate)
    {
        windowWidth = Math.Max(1, w);
        windowHeight = Math.Max(1, h);
        s_fullScreen = full;
        if (refreshRate > 0) currentRefreshRate = refreshRate;
    }

    /// <summary>The host takes the pending window request, if any.</summary>
    public static bool TakeWindowRequest(out int w, out int h, out bool full, out int refreshRate)
    {
        (w, h, full, refreshRate) = s_request ?? default;
        var had = s_request.HasValue;
        s_request = null;
        return had;
    }
}

public static class Application
{
    private static readonly List<Action> s_beforeFirstScene = new();
    private static readonly List<Action> s_afterFirstScene = new();
    private static int s_targetFrameRate = -1;

    public static string persistentDataPath { get; internal set; } = "";
    public static string temporaryCachePath { get; internal set; } = "";
    /// <summary>The content folder beside the program.</summary>
    public static string contentPath { get; internal set; } = "";
    public static bool isFocused { get; internal set; } = true;
    public static bool isPlaying => EngineLoop.IsInitialized;
    /// <summary>True once <see cref="Quit"/> was called; the host ends the run after the frame.</summary>
    // A quit signal sets it from another thread.
    private static volatile bool s_quitRequested;
    public static bool isQuitRequested { get => s_quitRequested; internal set => s_quitRequested = value; }

    /// <summary>Frames per second the host aims for; -1 for no limit (the host's default pace).</summary>
    public static int targetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value <= 0 ? -1 : value;
    }

    /// <summary>Raised once at shutdown, after the quit callbacks and before objects are destroyed.</summary>
    public static event Action? quitting;

    public static void Quit() => isQuitRequested = true;

    /// <summary>Milliseconds since the operating system started this process (10 ms steps on Linux).</summary>
    public static double millisecondsSinceProcessStart
    {
        get
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
    }

    /// <summary>Runs action once, just before the first scene load (it runs at once if that load already happened).</summary>
    public static void RegisterBeforeFirstSceneLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (SceneManager.FirstLoadDone)
        {
            Run(action);
            return;
        }
        s_beforeFirstScene.Add(action);
    }

    /// <summary>
    /// Runs action once, after the first scene's objects have woken and before their first Start
    /// (at once if that already happened).
    /// </summary>
    public static void RegisterAfterFirstSceneLoad(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (SceneManager.FirstLoadDone && s_afterFirstRan)
        {
            Run(action);
            return;
        }
        s_afterFirstScene.Add(action);
    }

    private static bool s_afterFirstRan;

    internal static void RunBeforeFirstSceneLoad()
    {
        Action[] hooks = s_beforeFirstScene.ToArray();
        s_beforeFirstScene.Clear();
        foreach (Action a in hooks) Run(a);
    }

    internal static void RunAfterFirstSceneLoad()
    {
        s_afterFirstRan = true;
        Action[] hooks = s_afterFirstScene.ToArray();
        s_afterFirstScene.Clear();
        foreach (Action a in hooks) Run(a);
    }

    internal static void RaiseQuitting()
    {
        Action? q = quitting;
        if (q is null) return;
        foreach (Delegate d in q.GetInvocationList()) Run((Action)d);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Reset()
    {
        s_beforeFirstScene.Clear();
        s_afterFirstScene.Clear();
        s_afterFirstRan = false;
        quitting = null;
        s_targetFrameRate = -1;
        isFocused = true;
        isQuitRequested = false;
        // A host made for a test's own content folder leaves no trace once it is gone.
        contentPath = "";
    }
}

public enum LogType { Log, Warning, Error, Exception, Assert }

/// <summary>The engine log; the host decides where lines go through <see cref="Sink"/>.</summary>
public static class Debug
{
    /// <summary>Receives every line: its kind, the text and the context object, if any.</summary>
    public static Action<LogType, string, EngineObject?>? Sink { get; set; } = ConsoleSink;

    public static void ConsoleSink(LogType type, string message, EngineObject? context)
    {
        string line = type == LogType.Log ? message : $"[{type}] {message}";
        if (type is LogType.Log or LogType.Warning) Console.Out.WriteLine(line);
        else Console.Error.WriteLine(line);
    }

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Log, message, context);
    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);
    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(format, args), null);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(format, args), null);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(format, args), null);

    public static void LogException(Exception exception, EngineObject? context = null) =>
        Write(LogType.Exception, exception.ToString(), context, exception.StackTrace ?? "");

    /// <summary>
    /// Raised after the sink for every line: its text, the stack trace (exceptions; empty for the
    /// rest) and its kind. Listeners that throw are ignored; a line logged by a listener reaches the
    /// sink but not the listeners again.
    /// </summary>
    public static event Action<string, string, LogType>? logMessageReceived;

    [ThreadStatic] private static bool t_inListeners;

    private static void Write(LogType type, object? message, EngineObject? context, string stackTrace = "")
    {
        Action<LogType, string, EngineObject?>? sink = Sink;
        string text = message?.ToString() ?? "Null";
        if (sink is not null)
        {
            try { sink(type, text, context); }
            catch (Exception)
            {
                // A failing sink must not take the frame down with it.
            }
        }
        Action<string, string, LogType>? listeners = logMessageReceived;
        if (listeners is null || t_inListeners) return;
        t_inListeners = true;
        try
        {
            foreach (Delegate d in listeners.GetInvocationList())
            {
                try { ((Action<string, string, LogType>)d)(text, stackTrace, type); }
                catch (Exception)
                {
                    // A failing listener must not take the frame down either.
                }
            }
        }
        finally { t_inListeners = false; }
    }

    internal static void Reset()
    {
        Sink = ConsoleSink;
        logMessageReceived = null;
    }
}
