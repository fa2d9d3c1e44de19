/*
 * Turns the audio clips of two resource folders into playable templates, then passes play, close
 * and volume calls on to a music controller and an effects controller. Awake builds both
 * controllers and imports the folders; each clip, and each variant described in its settings,
 * becomes a child object with its own source, registered with one of the controllers. Update
 * drives both controllers. Playing, volume and template calls need the controllers, so they work
 * only after Awake. Output groups are shared by name across music and effects.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>The game's only entry to sound: music on tracks and effects by name, with the two volumes.</summary>
public class AudioManager : MonoSingleton<AudioManager>
{
    public const string kBGMTemplateResPath = "Audio/BGM";
    public const string kSfxTemplateResPath = "Audio/SFX";

    /// <summary>
    /// Ordinal comparison: names that differ only in case get separate groups.
    /// </summary>
    private readonly Dictionary<string, AudioMixerGroup> mMixerGroups = new(StringComparer.Ordinal);
    private SFXController mSFXController = null!;
    private BGMController mBGMController = null!;

    /// <summary>
    /// The controller multiplies this with the template's own volume and the fade factor. Music
    /// already playing takes up a new value at the next Update.
    /// </summary>
    public float BgmVolume
    {
        get => mBGMController.BGMVolume;
        set => mBGMController.BGMVolume = value;
    }

    public float SoundFxVolume
    {
        get => mSFXController.SoundFXVolume;
        set => mSFXController.SoundFXVolume = value;
    }

    public BGMController BGMController => mBGMController;

    public SFXController SFXController => mSFXController;

    /// <summary>The output group of that name (made on first use).</summary>
    public AudioMixerGroup GetMixerGroup(string name)
    {
        if (!mMixerGroups.TryGetValue(name, out var group))
        {
            group = new AudioMixerGroup(name);
            mMixerGroups[name] = group;
        }

        return group;
    }

    public const string kLogTagAudio = "[Audio]";

    /// <summary>Each name asked for by <see cref="PlayBgm"/> or <see cref="PlaySfx"/>, found or not (for checks and tools).</summary>
    public event Action<string>? SoundRequested;

    public void PlayBgm(string name, int trackID, float fadeTime)
    {
        // Raised before the lookup, so a name is reported even when PlayBGM then throws for it. It
        // is also raised when that music is already current on the track, in which case the music
        // plays on without a restart.
        SoundRequested?.Invoke(name);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTagAudio, "music " + name + " on track " + trackID);
        mBGMController.PlayBGM(name, trackID, fadeTime);
    }

    /// <summary>
    /// Asking about an unknown track creates it. The result is null when the track has no current
    /// music; one that is only fading out does not count.
    /// </summary>
    public string? GetBgmName(int trackID) => mBGMController.GetOrCreateTrack(trackID).CurrentAudioSource?.Name;

    /// <summary>
    /// Throws KeyNotFoundException when no template with a living source has this name.
    /// </summary>
    public AudioSource GetBGMAudioSource(string name) => mBGMController.GetBGMData(name).AudioSource;

    /// <summary>
    /// The result says whether the track exists, not whether anything was playing on it.
    /// </summary>
    public bool CloseBgm(int trackID, float fadeTime) => mBGMController.CloseBGM(trackID, fadeTime);

    public void CloseAllBgm(float fadeTime) => mBGMController.CloseAllBGM(fadeTime);

    public void CloseAllVoice()
    {
        // A fade time of zero bypasses the fade timer, so current music stops within this call.
        CloseAllBgm(0f);
        mSFXController.CloseAllSFX();
    }

    public AudioSource? PlaySfx(string name, Vector3? point = null)
    {
        SoundRequested?.Invoke(name);
        // The log file says which sounds play, also on a machine without a sound card.
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kLogTagAudio, "sound " + name);
        return mSFXController.PlaySFX(name, point);
    }

    public void CloseSfx(AudioSource? source) => mSFXController.CloseSFX(source);

    public void CloseAllSfx() => mSFXController.CloseAllSFX();

    public void PauseCurrentAllSfx(bool isPause) => mSFXController.PauseAll(isPause);

    public void AddToBgmTemplate(BGMTemplateMetaData data) => mBGMController.AddToBGMTemplate(data);

    public bool RemoveFromMusicTemplate(BGMTemplateMetaData data) => mBGMController.RemoveFromBGMTemplate(data);

    public void AddToSoundFxTemplate(SFXTemplateMetaData data) => mSFXController.AddToSoundFXTemplate(data);

    public bool RemoveFromSoundFxTemplate(SFXTemplateMetaData data) => mSFXController.RemoveFromSoundFXTemplate(data);

    /// <summary>Makes the templates of one clip (music when <paramref name="isMusic"/>, else effects).</summary>
    public void ImportClip(AudioClip clip, IReadOnlyList<AudioImporterExtraScriptableObject> settings, bool isMusic)
    {
        // The null means the clip's own template; the called method then calls itself for the
        // variants.
        if (isMusic)
        {
            ConfigBGM(null, clip, settings);
        }
        else
        {
            ConfigSfx(null, clip, settings);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Both controllers must exist before the imports, which end by adding templates to them.
        mSFXController = new SFXController(transform);
        mBGMController = new BGMController(transform);
        Import(kBGMTemplateResPath, true);
        Import(kSfxTemplateResPath, false);
    }

    protected override void Update()
    {
        mSFXController.Update();
        // Music fades advance here: without this call a fade-out would never reach the point where
        // its source is stopped.
        mBGMController.Update();
    }

    private void Import(string folder, bool isMusic)
    {
        var clips = Resources.LoadAll<AudioClip>(folder);
        // Loaded once per folder, before the clips, because each clip searches the whole list.
        // Settings therefore reach only clips of their own folder.
        var settings = LoadSettings(folder);
        foreach (var clip in clips)
        {
            ImportClip(clip, settings, isMusic);
        }
    }

    private List<AudioImporterExtraScriptableObject> LoadSettings(string folder)
    {
        var list = new List<AudioImporterExtraScriptableObject>();
        foreach (var asset in Resources.LoadAll<TextAsset>(folder))
        {
            var parsed = SettingsAssets.Parse<AudioImporterExtraScriptableObject>(asset.name, asset.text);
            // Text that yields no settings is skipped; the clips are still imported.
            if (parsed == null)
            {
                continue;
            }

            // The name is not part of the JSON, and SettingsOf matches on it, so it has to come
            // from the asset.
            parsed.name = asset.name;
            if (!string.IsNullOrEmpty(parsed.audioMixerGroupName))
            {
                // The JSON holds only the group's name. Resolving it here gives settings with
                // equal names the same group object; without a name the group stays null.
                parsed.audioMixerGroup = GetMixerGroup(parsed.audioMixerGroupName);
            }

            list.Add(parsed);
        }

        return list;
    }

    private static List<AudioImporterExtraScriptableObject> SettingsOf(AudioClip clip, IReadOnlyList<AudioImporterExtraScriptableObject> settings)
    {
        var found = new List<AudioImporterExtraScriptableObject>();
        foreach (var s in settings)
        {
            // A case-sensitive prefix test: clip "rain" takes settings "rain" and "rain_soft", but
            // also "rainbow". Choose asset names with that in mind.
            if (s.name.StartsWith(clip.name, StringComparison.Ordinal))
            {
                found.Add(s);
            }
        }

        return found;
    }

    private AudioSource MakeTemplateObject(AudioImporterExtraScriptableObject? variant, AudioClip clip)
    {
        // This becomes the object's name, by which music is later looked up. The "#" is dropped,
        // so "Theme#1" must be asked for as "Theme1".
        var name = (variant != null ? variant.variantName : clip.name).Replace("#", string.Empty);
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.spatialBlend = 0f;
        return source;
    }

    private static void Apply(AudioSource source, AudioImporterExtraScriptableObject config)
    {
        // Looping is on by default in the settings, so an effect that has settings loops unless
        // they turn it off.
        source.loop = config.isLoop;
        source.volume = config.volume;
        source.outputAudioMixerGroup = config.audioMixerGroup;
    }

    private void ConfigBGM(AudioImporterExtraScriptableObject? variant, AudioClip clip, IReadOnlyList<AudioImporterExtraScriptableObject> settings)
    {
        var source = MakeTemplateObject(variant, clip);
        AudioMixerGroup? group = null;
        if (variant == null)
        {
            var collected = SettingsOf(clip, settings);
            // The first setting that is not a variant is the base. Without one, the clip's
            // variants are not built either, and the source keeps its initial values.
            var baseConfig = collected.Find(s => !s.isVariant);
            if (baseConfig != null)
            {
                Apply(source, baseConfig);
                group = baseConfig.audioMixerGroup;
                foreach (var v in collected)
                {
                    if (v.isVariant)
                    {
                        // Passing a variant takes the other branch, so the recursion ends after
                        // one level. Variants are registered before the base, and the name lookup
                        // returns the first match, so a variant with the clip's name wins.
                        ConfigBGM(v, clip, settings);
                    }
                }
            }
        }
        else
        {
            // A variant uses its own settings alone; nothing is inherited from the base.
            Apply(source, variant);
            group = variant.audioMixerGroup;
        }

        // The volume is recorded after Apply because the controller keeps overwriting the source's
        // value. With 0.8 here, a music volume of 0.5 and a fade half done, the source gets 0.8 *
        // 0.5 * 0.5 = 0.2, always worked out from the recorded 0.8.
        AddToBgmTemplate(new BGMTemplateMetaData
        {
            Name = source.gameObject.name,
            AudioSource = source,
            OriginalVolume = source.volume,
            AudioMixerGroup = group,
        });
    }

    private void ConfigSfx(AudioImporterExtraScriptableObject? variant, AudioClip clip, IReadOnlyList<AudioImporterExtraScriptableObject> settings)
    {
        var source = MakeTemplateObject(variant, clip);
        var record = new SFXTemplateMetaData { AudioSource = source };
        List<AudioImporterExtraScriptableObject>? collected = null;
        var config = variant;
        if (variant == null)
        {
            collected = SettingsOf(clip, settings);
            config = collected.Find(s => !s.isVariant);
        }

        // With no settings the record keeps its own defaults, and the effect is still registered
        // below.
        if (config != null)
        {
            Apply(source, config);
            record.AudioMixerGroup = config.audioMixerGroup;
            record.PlayOffset = config.playOffset;
            record.FinishedOffset = config.finishedOffset;
            record.PitchRandomRange = config.pitchRandomRange;
            record.Volume = config.volume;
            if (variant == null)
            {
                // The list is set whenever the variant is null, which is why it cannot be null
                // here.
                foreach (var v in collected!)
                {
                    if (v.isVariant)
                    {
                        ConfigSfx(v, clip, settings);
                    }
                }
            }
        }

        AddToSoundFxTemplate(record);
    }
}
