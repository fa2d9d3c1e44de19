using System.Numerics;

namespace Zov.Engine;

/// <summary>
/// Runs the engine without a window: frames advance by a fixed delta and input is injected,
/// so a test plays scenes deterministically. Creating one resets all engine state; disposing
/// shuts the engine down and resets it again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? m_ownedDataFolder;
    private bool m_disposed;

    public HeadlessHost(float fixedDelta = 1f / 60f, EngineOptions? options = null)
    {
        if (!(fixedDelta > 0f) || !float.IsFinite(fixedDelta)) throw new ArgumentOutOfRangeException(nameof(fixedDelta));
        FixedDelta = fixedDelta;
        EngineLoop.Reset();
        if (options?.PersistentDataPath is null || options.TemporaryCachePath is null)
        {
            m_ownedDataFolder = Path.Combine(Path.GetTempPath(), "zov-headless-" + Guid.NewGuid().ToString("N"));
            options = new EngineOptions
            {
                PersistentDataPath = options?.PersistentDataPath ?? Path.Combine(m_ownedDataFolder, "persistent"),
                TemporaryCachePath = options?.TemporaryCachePath ?? Path.Combine(m_ownedDataFolder, "cache"),
                ContentPath = options?.ContentPath,
                ScreenWidth = options?.ScreenWidth ?? 720,
                ScreenHeight = options?.ScreenHeight ?? 1280,
                MaximumDeltaTime = options?.MaximumDeltaTime ?? Time.DefaultMaximumDeltaTime,
                LogSink = options?.LogSink,
            };
        }
        EngineLoop.Initialize(options);
    }

    public float FixedDelta { get; set; }

    /// <summary>Runs frames with the fixed delta.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Step(FixedDelta);
    }

    /// <summary>Runs one frame with the given real delta (clamped by the engine like any frame).</summary>
    public void StepDelta(float realDelta) => EngineLoop.Step(realDelta);

    /// <summary>Runs as many fixed frames as cover seconds (at least one).</summary>
    public void StepSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FixedDelta - 1e-4f));
        Step(frames);
    }

    /// <summary>Steps until condition holds (checked before each frame) or maxSeconds of frames ran; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int maxFrames = Math.Max(1, (int)MathF.Ceiling(maxSeconds / FixedDelta));
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(FixedDelta);
        }
        return condition();
    }

    // Pointer positions are screen pixels, origin bottom-left, y up; the pointer is mouse button 0.

    public void PointerMove(Vector2 position) => InputState.SetPointerPosition(position);

    public void PointerDown(Vector2 position, int button = 0)
    {
        InputState.SetPointerPosition(position);
        InputState.SetMouseButton(button, true);
    }

    public void PointerUp(Vector2 position, int button = 0)
    {
        InputState.SetPointerPosition(position);
        InputState.SetMouseButton(button, false);
    }

    /// <summary>Press, one frame, release, one frame: the press and the release land on two frames.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    public void KeyDown(KeyCode key) => InputState.SetKey(key, true);
    public void KeyUp(KeyCode key) => InputState.SetKey(key, false);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void PressKey(KeyCode key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public void TypeText(string text) => InputState.AddText(text);
    public void Scroll(Vector2 delta) => InputState.AddScroll(delta);

    public void SetFocus(bool focused) => EngineLoop.SetFocus(focused);
    public void SetPause(bool paused) => EngineLoop.SetPause(paused);

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        try { EngineLoop.Shutdown(); }
        finally
        {
            EngineLoop.Reset();
            if (m_ownedDataFolder is not null)
            {
                try { Directory.Delete(m_ownedDataFolder, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }
}
