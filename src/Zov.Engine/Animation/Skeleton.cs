using Zov.Engine.UI;

namespace Zov.Engine;

/// <summary>
/// One named animation of a skeleton stand-in: either sprite frames at a frame rate, or a procedure
/// that poses the object for a time (seconds into the animation).
/// </summary>
public sealed class SkeletonClip
{
    public SkeletonClip(string name, float duration)
    {
        Name = name;
        Duration = MathF.Max(0, float.IsNaN(duration) ? 0 : duration);
    }

    public string Name { get; }
    public float Duration { get; }
    public List<Sprite> frames { get; } = new();
    public float framesPerSecond { get; set; } = 12f;
    /// <summary>Poses the skeleton's object at a time of this clip.</summary>
    public Action<SkeletonAnimation, float>? pose { get; set; }

    public static SkeletonClip FromFrames(string name, float fps, params Sprite[] frames)
    {
        var c = new SkeletonClip(name, fps > 0 ? frames.Length / fps : 0) { framesPerSecond = fps };
        c.frames.AddRange(frames);
        return c;
    }

    public static SkeletonClip Procedural(string name, float duration, Action<SkeletonAnimation, float> pose) =>
        new(name, duration) { pose = pose };

    internal Sprite? FrameAt(float time)
    {
        if (frames.Count == 0) return null;
        int i = (int)MathF.Floor(time * framesPerSecond);
        return frames[Math.Clamp(i, 0, frames.Count - 1)];
    }
}

/// <summary>The named clips of one kind of skeleton (shared by its instances).</summary>
public sealed class SkeletonData
{
    readonly Dictionary<string, SkeletonClip> mClips = new();

    public SkeletonData(string name) => this.name = name;

    public string name { get; }

    public SkeletonData Add(SkeletonClip clip)
    {
        mClips[clip.Name] = clip;
        return this;
    }

    public SkeletonClip? FindAnimation(string name) => mClips.TryGetValue(name, out var c) ? c : null;

    public IEnumerable<SkeletonClip> Animations => mClips.Values;
}

/// <summary>A clip playing on one track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonClip clip, bool loop)
    {
        TrackIndex = track;
        Animation = clip;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public SkeletonClip Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds since the entry started (counting loops).</summary>
    public float TrackTime { get; set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds the entry waits on its track before it starts (queued entries).</summary>
    public float Delay { get; set; }
    public float AnimationEnd => Animation.Duration;

    /// <summary>Time within the clip: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime => Animation.Duration <= 0 ? 0 : Loop ? TrackTime % Animation.Duration : MathF.Min(TrackTime, Animation.Duration);

    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    public event Action<TrackEntry>? Start;
    /// <summary>Raised at the end of each loop (once for a clip that does not loop).</summary>
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    internal TrackEntry? next;
    internal bool started, ended, completeRaised;

    internal void RaiseStart() { if (started) return; started = true; Safe(Start); }
    internal void RaiseComplete() => Safe(Complete);
    internal void RaiseEnd() { if (ended) return; ended = true; Safe(End); }

    void Safe(Action<TrackEntry>? a)
    {
        if (a == null) return;
        try { a(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>Tracks of clips of one skeleton: set, queue, clear, advance.</summary>
public sealed class SkeletonAnimationState
{
    readonly SkeletonAnimation mOwner;
    readonly List<TrackEntry?> mTracks = new();

    internal SkeletonAnimationState(SkeletonAnimation owner) => mOwner = owner;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Plays a clip on a track at once, replacing what played there. Unknown names are logged and play nothing.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var clip = ClipForTrack(trackIndex, animationName);
        return clip == null ? null : Play(trackIndex, clip, loop);
    }

    TrackEntry Play(int trackIndex, SkeletonClip clip, bool loop)
    {
        mTracks[trackIndex]?.RaiseEnd();
        var e = new TrackEntry(trackIndex, clip, loop);
        mTracks[trackIndex] = e;
        e.RaiseStart();
        mOwner.Pose();
        return e;
    }

    /// <summary>Queues a clip after the current one of a track (after its end for a clip that does not loop, or after <paramref name="delay"/>).</summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var clip = ClipForTrack(trackIndex, animationName);
        if (clip == null) return null;
        var cur = mTracks[trackIndex];
        if (cur == null) return Play(trackIndex, clip, loop);
        var last = cur;
        while (last.next != null) last = last.next;
        var e = new TrackEntry(trackIndex, clip, loop) { Delay = delay <= 0 ? (last.Loop ? 0 : last.Animation.Duration) : delay };
        last.next = e;
        return e;
    }

    /// <summary>The named clip, with the track list long enough for the track; null (logged) when the skeleton has no such clip.</summary>
    SkeletonClip? ClipForTrack(int trackIndex, string animationName)
    {
        var clip = mOwner.skeletonData?.FindAnimation(animationName);
        if (clip == null)
        {
            Debug.LogWarning($"Skeleton {mOwner.name} has no animation \"{animationName}\".", mOwner);
            return null;
        }
        while (mTracks.Count <= trackIndex) mTracks.Add(null);
        return clip;
    }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < mTracks.Count ? mTracks[trackIndex] : null;

    public void ClearTrack(int trackIndex)
    {
        if (trackIndex < 0 || trackIndex >= mTracks.Count) return;
        mTracks[trackIndex]?.RaiseEnd();
        mTracks[trackIndex] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < mTracks.Count; i++) ClearTrack(i);
    }

    internal int trackCount => mTracks.Count;

    internal void Update(float delta)
    {
        if (delta <= 0 || float.IsNaN(delta)) return;
        for (int i = 0; i < mTracks.Count; i++)
        {
            var e = mTracks[i];
            if (e == null) continue;
            float d = delta * TimeScale * e.TimeScale;
            float before = e.TrackTime;
            e.TrackTime += d;
            float len = e.Animation.Duration;
            if (len > 0)
            {
                if (e.Loop)
                {
                    int loopsBefore = (int)MathF.Floor(before / len), loopsAfter = (int)MathF.Floor(e.TrackTime / len);
                    for (int k = loopsBefore; k < loopsAfter && k - loopsBefore < 100; k++) e.RaiseComplete();
                }
                else if (before < len && e.TrackTime >= len) e.RaiseComplete();
            }
            else if (!e.completeRaised) { e.completeRaised = true; e.RaiseComplete(); }
            var n = e.next;
            if (n != null && e.TrackTime >= n.Delay)
            {
                float over = e.TrackTime - n.Delay;
                e.RaiseEnd();
                mTracks[i] = n;
                n.TrackTime = over;
                n.RaiseStart();
            }
        }
    }
}

/// <summary>
/// A skeleton stand-in: named clips played per track with loop, track time and time scale. It
/// shows sprite frames on the object's sprite renderer (scene) or image (interface), or lets a
/// procedural clip pose the object.
/// </summary>
public class SkeletonAnimation : MonoBehaviour
{
    static readonly FrameStepList<SkeletonAnimation> sAll = new(static s =>
        s.Update(s.unscaledTime ? Time.unscaledDeltaTime : Time.deltaTime));

    SkeletonAnimationState? mState;
    SkeletonData? mData;

    public SkeletonData? skeletonData
    {
        get => mData;
        set { mData = value; mState?.ClearTracks(); }
    }

    public SkeletonAnimationState AnimationState => mState ??= new SkeletonAnimationState(this);

    /// <summary>Alias of <see cref="AnimationState"/>.</summary>
    public SkeletonAnimationState state => AnimationState;

    public float timeScale { get; set; } = 1f;

    /// <summary>Advances on unscaled time instead of the engine's scaled time.</summary>
    public bool unscaledTime { get; set; }

    /// <summary>The clip playing on a track, by name (null when none).</summary>
    public string? AnimationName(int track = 0) => AnimationState.GetCurrent(track)?.Animation.Name;

    internal static void ResetAll() => sAll.Reset();

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mState = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        sAll.Add(this);
    }

    protected override void OnDisable()
    {
        sAll.Remove(this);
        base.OnDisable();
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> seconds (times <see cref="timeScale"/>) and poses the object.</summary>
    public void Update(float deltaTime)
    {
        AnimationState.Update(deltaTime * timeScale);
        Pose();
    }

    internal void Pose()
    {
        var st = AnimationState;
        for (int i = 0; i < st.trackCount; i++)
        {
            var e = st.GetCurrent(i);
            if (e == null) continue;
            var clip = e.Animation;
            float t = e.AnimationTime;
            var frame = clip.FrameAt(t);
            if (frame != null) ShowFrame(frame);
            if (clip.pose != null)
            {
                try { clip.pose(this, t); }
                catch (Exception ex) { Debug.LogException(ex, this); }
            }
        }
    }

    protected virtual void ShowFrame(Sprite frame)
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) { sr.sprite = frame; return; }
        var img = GetComponent<Image>();
        if (img != null) img.sprite = frame;
    }
}

/// <summary>The interface form of the skeleton stand-in: draws its frames on an image on the same object.</summary>
public class SkeletonGraphic : SkeletonAnimation
{
    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Image>() == null) gameObject.AddComponent<Image>().raycastTarget = false;
    }
}
