/*
 * Plays named sound effects by copying template objects, and destroys a copy once its countdown
 * has run out. A play by name looks up the template, drops a repeat within the same frame, and
 * hands over to the overload that makes the copy and records it in the list of playing effects.
 * Closing, pausing and the countdown work on that list, so Update has to be called every frame for
 * finished copies to go away. The queue holds requests back to a later frame and sends them
 * through the play-by-name path.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>One effect template: its scene object's name is the effect's name.</summary>
public sealed class SFXTemplateMetaData
{
    public AudioSource AudioSource = null!;
    public AudioMixerGroup? AudioMixerGroup;
    /// <summary>
    /// Above 0 it delays the start; otherwise its negation is the position in the clip where
    /// playing begins. So 0.2 waits 0.2 s, and -0.2 skips the first 0.2 s of the clip.
    /// </summary>
    public float PlayOffset;
    /// <summary>
    /// Added to the clip length to set the lifetime of a copy: a 1.5 s clip with 0.5 here is
    /// counted down from 2 s.
    /// </summary>
    public float FinishedOffset;
    /// <summary>
    /// Largest step away from pitch 1 in either direction: 0.1 gives a pitch between 0.9 and 1.1.
    /// </summary>
    public float PitchRandomRange;
    public float Volume;
}

/// <summary>One playing effect on its own copy of the template.</summary>
public sealed class SFXMetaData
{
    public int BirthFrame;
    public float Timer;
    public float PitchRandomRange;
    public AudioSource AudioSource = null!;
    public AudioMixerGroup? AudioMixerGroup;
}

/// <summary>Sound effects by name: one start per name per frame, random pitch, counted lifetimes.</summary>
public sealed class SFXController
{
    public const string kNotFoundSfx = "Not found target SFX :";

    private readonly Transform mRootTansform;
    private readonly List<SFXMetaData> mCurrentSFXList = new();
    private readonly List<SFXTemplateMetaData> mSoundFXTemplateList = new();

    public SFXController(Transform rootTransform) => mRootTansform = rootTransform;

    public float SoundFXVolume { get; set; } = 1f;

    /// <summary>
    /// Set directly, this only freezes the countdowns in Update; PauseAll also pauses the sources.
    /// </summary>
    public bool PauseToggle { get; set; }

    public IReadOnlyList<SFXMetaData> CurrentSFXList => mCurrentSFXList;

    public IReadOnlyList<SFXTemplateMetaData> SoundFXTemplateList => mSoundFXTemplateList;

    public void AddToSoundFXTemplate(SFXTemplateMetaData data) => mSoundFXTemplateList.Add(data);

    public bool RemoveFromSoundFXTemplate(SFXTemplateMetaData data) => mSoundFXTemplateList.Remove(data);

    /// <summary>
    /// Returns null when the volume is 0 or less, when no live template has the name (logged as an
    /// error), or when the name has already started in this frame. If two templates share a name,
    /// the one added first wins.
    /// </summary>
    public AudioSource? PlaySFX(string name, Vector3? point = null)
    {
        if (SoundFXVolume <= 0f)
        {
            return null;
        }

        SFXTemplateMetaData? template = null;
        foreach (var t in mSoundFXTemplateList)
        {
            if (t.AudioSource.IsAlive() && string.Equals(t.AudioSource.gameObject.name, name, StringComparison.Ordinal))
            {
                template = t;
                break;
            }
        }

        if (template == null)
        {
            Debug.LogError(kNotFoundSfx + name);
            return null;
        }

        var frame = Time.frameCount;
        // Two requests for one name in frame 100 make one copy, and a request in frame 101 makes
        // another.
        foreach (var playing in mCurrentSFXList)
        {
            if (playing.BirthFrame == frame && playing.AudioSource.IsAlive()
                && string.Equals(playing.AudioSource.gameObject.name, name, StringComparison.Ordinal))
            {
                return null;
            }
        }

        return PlaySFX(template, point);
    }

    /// <summary>
    /// Starts a copy without the volume and same-frame checks, which belong to the overload by
    /// name.
    /// </summary>
    public AudioSource PlaySFX(SFXTemplateMetaData template, Vector3? point = null)
    {
        var templateObject = template.AudioSource.gameObject;
        var copy = EngineObject.Instantiate(templateObject, mRootTansform, true);
        // The same-frame check compares object names, so the copy must carry exactly the
        // template's name.
        copy.name = templateObject.name;
        copy.SetActive(true);
        var source = copy.GetComponent<AudioSource>()!;
        source.pitch = 1f + Zov.Engine.Random.Range(-template.PitchRandomRange, template.PitchRandomRange);
        if (point is { } p)
        {
            copy.transform.position = p;
        }

        // The volume is fixed here at the start; a later change of SoundFXVolume does not reach
        // copies already playing.
        source.volume = SoundFXVolume * template.Volume;
        if (template.PlayOffset > 0f)
        {
            source.PlayDelayed(template.PlayOffset);
        }
        else
        {
            source.time = -template.PlayOffset;
            source.Play();
        }

        mCurrentSFXList.Add(new SFXMetaData
        {
            AudioSource = source,
            BirthFrame = Time.frameCount,
            Timer = (source.clip?.length ?? 0f) + template.FinishedOffset,
            AudioMixerGroup = template.AudioMixerGroup,
            PitchRandomRange = template.PitchRandomRange,
        });
        return source;
    }

    public void CloseSFX(AudioSource? source)
    {
        // Runs backwards because DestroySFX removes the record from this list, which shifts only
        // the entries already visited.
        for (var i = mCurrentSFXList.Count - 1; i >= 0; i--)
        {
            if (i < mCurrentSFXList.Count && ReferenceEquals(mCurrentSFXList[i].AudioSource, source))
            {
                DestroySFX(mCurrentSFXList[i]);
            }
        }
    }

    /// <summary>
    /// Forgets the record even when its object is already gone; the live checks keep a destroyed
    /// source from being touched.
    /// </summary>
    public void DestroySFX(SFXMetaData record)
    {
        mCurrentSFXList.Remove(record);
        if (record.AudioSource.IsAlive() && record.AudioSource.gameObject.IsAlive())
        {
            EngineObject.Destroy(record.AudioSource.gameObject);
        }
    }

    public void CloseAllSFX()
    {
        for (var i = mCurrentSFXList.Count - 1; i >= 0; i--)
        {
            DestroySFX(mCurrentSFXList[i]);
        }
    }

    public void PauseAll(bool isPause)
    {
        PauseToggle = isPause;
        foreach (var record in mCurrentSFXList)
        {
            if (!record.AudioSource.IsAlive())
            {
                continue;
            }

            if (isPause)
            {
                record.AudioSource.Pause();
            }
            else
            {
                record.AudioSource.UnPause();
            }
        }
    }

    /// <summary>
    /// Paused time is not counted, so an effect resumes with the lifetime it had left.
    /// </summary>
    public void Update()
    {
        if (PauseToggle)
        {
            return;
        }

        var dt = Time.deltaTime;
        for (var i = mCurrentSFXList.Count - 1; i >= 0; i--)
        {
            var record = mCurrentSFXList[i];
            record.Timer -= dt;
            if (record.Timer <= 0f)
            {
                DestroySFX(record);
            }
        }
    }
}

/// <summary>A per-frame queue of effect requests (not used by the game).</summary>
public sealed class SFXQueue
{
    private readonly SFXController mSFXController;
    private readonly List<FrameInfo> mFrameInfoList = new();

    public SFXQueue(SFXController controller) => mSFXController = controller;

    public int PendingFrames => mFrameInfoList.Count;

    public void Add(string sfxName, Vector3? point = null)
    {
        var request = new SFXInfo { Name = sfxName, Point = point };
        for (var i = mFrameInfoList.Count - 1; i >= 0; i--)
        {
            // A name waiting in an entry that is not the last joins the entry after it: with [A],
            // [B] queued, another A gives [A], [B, A]. With no such entry the request gets a new
            // one at the end.
            if (i < mFrameInfoList.Count - 1 && mFrameInfoList[i].SFXInfoList.Exists(r => r.Name == sfxName))
            {
                mFrameInfoList[i + 1].SFXInfoList.Add(request);
                return;
            }
        }

        mFrameInfoList.Add(new FrameInfo { FrameCount = Time.frameCount, SFXInfoList = new List<SFXInfo> { request } });
    }

    public void Update()
    {
        // Plays at most one entry per call, the oldest, and only in a frame later than the one it
        // was created in.
        if (mFrameInfoList.Count == 0 || mFrameInfoList[0].FrameCount >= Time.frameCount)
        {
            return;
        }

        var entry = mFrameInfoList[0];
        mFrameInfoList.RemoveAt(0);
        foreach (var request in entry.SFXInfoList)
        {
            mSFXController.PlaySFX(request.Name, request.Point);
        }
    }

    public struct FrameInfo
    {
        public int FrameCount;
        public List<SFXInfo> SFXInfoList;
    }

    public struct SFXInfo
    {
        public string Name;
        public Vector3? Point;
    }
}
