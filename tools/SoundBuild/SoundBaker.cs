/*
 * Maps each made sound to a WAV and a JSON file and compares those bytes with what is on disk.
 * Files defines the paths and contents for both Write and Check, so the two agree on what a
 * sound's files are. FindContent supplies the content folder that both take as their root.
 * Comparing bytes only works because the recipes give the same samples on each run.
 */
namespace Zov.Sound.Build;

/// <summary>Writes the sounds under content/Audio or checks that the committed files match.</summary>
public static class SoundBaker
{
    public const string kMusicFolder = "Audio/BGM";
    public const string kEffectFolder = "Audio/SFX";

    /// <summary>
    /// Paths are relative to the content folder and use "/"; callers join them to it. The sequence
    /// is lazy, so each enumeration encodes the settings again.
    /// </summary>
    public static IEnumerable<(string File, byte[] Bytes)> Files(IEnumerable<MadeSound> sounds)
    {
        foreach (var s in sounds)
        {
            var folder = s.IsMusic ? kMusicFolder : kEffectFolder;
            yield return ($"{folder}/{s.Name}.wav", s.Wav);
            yield return ($"{folder}/{s.Name}.json", System.Text.Encoding.UTF8.GetBytes(s.Settings));
        }
    }

    /// <summary>Writes what differs and removes our old files no recipe makes any more; returns the number of files changed.</summary>
    public static int Write(string content, IReadOnlyList<MadeSound> sounds)
    {
        var files = Files(sounds).ToList();
        // Full paths put both sides in one form, since the relative names carry "/" and the folder
        // listing uses the platform's separator.
        var keep = new HashSet<string>(files.Select(f => Path.GetFullPath(Path.Combine(content, f.File))), StringComparer.Ordinal);
        var changed = 0;
        foreach (var folder in new[] { kMusicFolder, kEffectFolder })
        {
            var dir = Path.Combine(content, folder);
            if (!Directory.Exists(dir))
                continue;
            // Looks only at the top level of the two folders and only at these two extensions, so
            // other files there are left alone.
            foreach (var f in Directory.EnumerateFiles(dir).Where(f => f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)))
                if (!keep.Contains(Path.GetFullPath(f)))
                {
                    File.Delete(f);
                    changed++;
                }
        }
        foreach (var (file, bytes) in files)
        {
            var path = Path.Combine(content, file);
            // Files that already match are not rewritten, which keeps their timestamps and makes
            // the returned count mean real changes.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            changed++;
        }
        return changed;
    }

    /// <summary>The files that differ from what the tool makes (empty when they match).</summary>
    public static List<string> Check(string content, IReadOnlyList<MadeSound> sounds) =>
        Files(sounds).Where(f => !File.Exists(Path.Combine(content, f.File)) || !File.ReadAllBytes(Path.Combine(content, f.File)).AsSpan().SequenceEqual(f.Bytes))
            .Select(f => f.File).ToList();

    /// <summary>
    /// Climbs from start to the first folder that holds both the solution file and a content
    /// folder, so an unrelated content folder on the way is passed over. Returns null once the
    /// drive's root has been tried.
    /// </summary>
    public static string? FindContent(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zov.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}
