using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>One music template: the scene object whose own source plays the music.</summary>
public sealed class BGMTemplateMetaData
{
    public string Name = string.Empty;
    public float OriginalVolume;
    public AudioMixerGroup? AudioMixerGroup;
    public AudioSource AudioSource = null!;

    public override string ToString() => "BGM_MetaData[" + AudioSource.gameObject.name + "]";
}

/// <summary>Music on numbered tracks with linear cross-fades on unscaled real time.</summary>
public sealed class BGMController
{
    public const string kNotFoundMusic = "Not found target music: ";

    private readonly List<Track> mBGMTrackList = new(32);
    private readonly List<BGMTemplateMetaData> mBGMTemplateList = new();
    private readonly Transform mRootTransform;
    private float mBGMVolume = 1f;

    public BGMController(Transform rootTransform) => mRootTransform = rootTransform;

    public IReadOnlyList<BGMTemplateMetaData> BGMTemplateList => mBGMTemplateList;

    public IReadOnlyList<Track> TrackList => mBGMTrackList;

    public Transform RootTransform => mRootTransform;

    public float BGMVolume
    {
        get => mBGMVolume;
        set => mBGMVolume = value;
    }

    public void AddToBGMTemplate(BGMTemplateMetaData data) => mBGMTemplateList.Add(data);

    public bool RemoveFromBGMTemplate(BGMTemplateMetaData data) => mBGMTemplateList.Remove(data);

    public BGMTemplateMetaData GetBGMData(string name)
    {
        foreach (var data in mBGMTemplateList)
        {
            if (data.AudioSource.IsAlive() && string.Equals(data.AudioSource.gameObject.name, name, StringComparison.Ordinal))
            {
                return data;
            }
        }

        throw new KeyNotFoundException(kNotFoundMusic + name);
    }

    public Track GetOrCreateTrack(int trackID)
    {
        foreach (var track in mBGMTrackList)
        {
            if (track.ID == trackID)
            {
                return track;
            }
        }

        var created = new Track(trackID);
        mBGMTrackList.Add(created);
        return created;
    }

    public void PlayBGM(string name, int trackID, float fadeTime)
    {
        var track = GetOrCreateTrack(trackID);
        if (track.CurrentAudioSource != null && track.CurrentAudioSource.Name == name)
        {
            return;
        }

        // Look the name up first: an unknown name fails and leaves the music as it was.
        var next = GetBGMData(name);
        var current = track.CurrentAudioSource;

        // The music that is fading out on this track is played again.
        var replaying = track.LastAudioSource == next;

        if (fadeTime <= 0f)
        {
            // A hard switch ends whatever is still sounding on the track, a fade-out included.
            current?.AudioSource.Stop();
            if (track.LastAudioSource != null && !replaying)
            {
                track.LastAudioSource.AudioSource.Stop();
            }

            track.FadeTimer.Reset();
        }

        if (replaying)
        {
            // It comes back as the current music, no longer the one going away.
            track.LastAudioSource = null;
        }

        if (current != null)
        {
            ReplaceLast(track, current);
        }

        track.CurrentAudioSource = next;
        if (replaying && current == null)
        {
            // Nothing is left to fade: it plays at its full volume at once.
            track.FadeTimer.Reset();
        }
        else if (fadeTime > 0f)
        {
            track.FadeTimer.ResetAndStart(fadeTime, null);
        }

        var source = next.AudioSource;
        source.Stop();
        source.time = 0f;
        source.Play();
        source.volume = mBGMVolume * next.OriginalVolume;
    }

    public void CloseBGM(Track track, float fadeTime)
    {
        if (fadeTime > 0f)
        {
            if (track.CurrentAudioSource != null)
            {
                ReplaceLast(track, track.CurrentAudioSource);
                track.CurrentAudioSource = null;
            }

            track.FadeTimer.ResetAndStart(fadeTime, null);
            return;
        }

        if (track.CurrentAudioSource != null)
        {
            track.CurrentAudioSource.AudioSource.Stop();
            track.LastAudioSource?.AudioSource.Stop();
            track.CurrentAudioSource = null;
            track.LastAudioSource = null;
        }
    }

    public bool CloseBGM(int trackID, float fadeTime)
    {
        foreach (var track in mBGMTrackList)
        {
            if (track.ID == trackID)
            {
                CloseBGM(track, fadeTime);
                return true;
            }
        }

        return false;
    }

    public void CloseAllBGM(float fadeTime)
    {
        foreach (var track in mBGMTrackList)
        {
            CloseBGM(track, fadeTime);
        }
    }

    public void RemoveBGMTrack(int trackID)
    {
        for (var i = mBGMTrackList.Count - 1; i >= 0; i--)
        {
            if (mBGMTrackList[i].ID == trackID)
            {
                mBGMTrackList.RemoveAt(i);
                return;
            }
        }
    }

    public void ClearAllBGMTrack() => mBGMTrackList.Clear();

    public void Update()
    {
        foreach (var track in mBGMTrackList)
        {
            var t = Math.Clamp(track.FadeTimer.ElapsedTime01, 0f, 1f);
            var current = track.CurrentAudioSource;
            var last = track.LastAudioSource;
            if (track.FadeTimer.IsRun)
            {
                SetVolume(current, t);
                SetVolume(last, 1f - t);
            }
            else if (track.FadeTimer.IsTriggered)
            {
                SetVolume(current, 1f);
                if (last != null)
                {
                    last.AudioSource.Stop();
                    track.LastAudioSource = null;
                }
            }
            else
            {
                SetVolume(current, 1f);
            }

            track.FadeTimer.Update();
        }
    }

    // The music leaving the track becomes the fading one; one still fading from an earlier
    // switch is stopped rather than left sounding with nobody to end it.
    private static void ReplaceLast(Track track, BGMTemplateMetaData leaving)
    {
        var previous = track.LastAudioSource;
        if (previous != null && previous != leaving)
        {
            previous.AudioSource.Stop();
        }

        track.LastAudioSource = leaving;
    }

    private void SetVolume(BGMTemplateMetaData? music, float factor)
    {
        if (music != null && music.AudioSource.IsAlive())
        {
            music.AudioSource.volume = mBGMVolume * music.OriginalVolume * factor;
        }
    }

    /// <summary>One music track: the music playing or fading in, and the one fading out.</summary>
    public sealed class Track
    {
        public Track(int id)
        {
            ID = id;
            FadeTimer = new Timer(0f, null, static () => Time.unscaledTime) { TriggeredOutStateEnable = false };
        }

        public int ID { get; }

        public BGMTemplateMetaData? CurrentAudioSource { get; set; }

        public BGMTemplateMetaData? LastAudioSource { get; set; }

        public Timer FadeTimer { get; }
    }
}
