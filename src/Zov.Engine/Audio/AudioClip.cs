using Zov.Engine.Audio;

namespace Zov.Engine;

/// <summary>
/// A sound: its name, length and the encoded file (.wav, .ogg or .mp3) that backends play. A clip
/// loaded from a file reads its header on first use. A clip made with <see cref="Create"/> has no
/// data: it plays silently for its length.
/// </summary>
public partial class AudioClip
{
    bool infoRead;
    int sampleFrames, channelCount, sampleRate;
    byte[]? fileData;

    AudioClip(string name, int samples, int channels, int frequency) : this(name, null)
    {
        sampleFrames = samples;
        channelCount = channels;
        sampleRate = frequency;
        infoRead = true;
    }

    /// <summary>Sample frames per channel.</summary>
    public int samples { get { ReadInfo(); return sampleFrames; } }
    public int channels { get { ReadInfo(); return channelCount; } }
    public int frequency { get { ReadInfo(); return sampleRate; } }
    /// <summary>Length in seconds (0 for an unreadable file).</summary>
    public float length => frequency > 0 ? (float)samples / frequency : 0f;

    /// <summary>The encoded file, or null for a clip without sound data or an unreadable file.</summary>
    internal byte[]? data { get { ReadInfo(); return fileData; } }
    /// <summary>".wav", ".ogg" or ".mp3".</summary>
    internal string? fileType => path == null ? null : Path.GetExtension(path).ToLowerInvariant();
    /// <summary>Backend's per-clip state (decoded or pinned data), owned by the backend.</summary>
    internal object? backendData;

    void ReadInfo()
    {
        if (infoRead) return;
        infoRead = true;
        if (path == null) return;
        try
        {
            var bytes = BoundedFile.ReadAllBytes(path, BoundedFile.SoundBytes);
            if (AudioFileInfo.TryRead(bytes, fileType ?? "", out sampleFrames, out channelCount, out sampleRate)) fileData = bytes;
            else Debug.LogWarning($"Not a readable sound file: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Sound file {path} could not be read: {e.Message}");
        }
    }

    /// <summary>A silent clip of a given length (sample frames at a frequency).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0 || channels <= 0 || frequency <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>Loads a clip from a sound file; null (with a warning) when it is missing or unreadable.</summary>
    public static AudioClip? LoadFile(string path)
    {
        if (!File.Exists(path)) return null;
        var clip = new AudioClip(Path.GetFileNameWithoutExtension(path), Path.GetFullPath(path));
        return clip.data == null ? null : clip;
    }

    public override string ToString() => $"AudioClip({name} {length:0.###}s)";
}

/// <summary>A named output group; its volume multiplies the volume of every source routed to it.</summary>
public sealed class AudioMixerGroup
{
    float vol = 1f;

    public AudioMixerGroup(string name) => this.name = name;

    public string name { get; set; }

    /// <summary>Linear volume 0..1.</summary>
    public float volume
    {
        get => vol;
        set => vol = Math.Clamp(value, 0f, 1f);
    }

    public override string ToString() => $"AudioMixerGroup({name})";
}
