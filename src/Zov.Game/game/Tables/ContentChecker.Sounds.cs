/*
 * Verifies that named sounds exist on disk, as the last step of Check. CheckSounds takes names
 * first from SoundNames and then from the JSON of stage packages, and hands them to CheckSound,
 * which looks under the content root and reports through the shared Add.
 */
using System.Text.Json;
using Zov.Game.Core;

namespace Zov.Game;

public sealed partial class ContentChecker
{
    private static readonly string[] sSoundExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>
    /// Every sound the game plays by name (<see cref="SoundNames"/>) and every sound a stage
    /// package's items name must have a sound file and its playback settings in content/Audio.
    /// </summary>
    private void CheckSounds()
    {
        foreach (var name in SoundNames.Music)
            CheckSound("Audio/BGM", name, "SoundNames");
        foreach (var name in SoundNames.Effects)
            CheckSound(AudioManager.kSfxTemplateResPath, name, "SoundNames");
        var stages = System.IO.Path.Combine(mRoot, "StageSources");
        // A content folder without stage packages is valid, so this ends the check without an
        // issue.
        if (!Directory.Exists(stages))
            return;
        // Ordinal order keeps the report the same from run to run, whatever order the file system
        // lists.
        foreach (var prefabs in Directory.EnumerateFiles(stages, "prefab_data.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var where = System.IO.Path.GetRelativePath(mRoot, prefabs).Replace('\\', '/');
            try
            {
                using var doc = JsonDocument.Parse(Zov.Engine.BoundedFile.ReadAllText(prefabs, Zov.Engine.BoundedFile.TextBytes));
                foreach (var prefab in doc.RootElement.GetProperty("seriDataList").EnumerateArray())
                    foreach (var field in new[] { "sfxKeys", "pscOnRunningSfxKeys", "pscOnCompleteSfxKeys", "pscOnOvercookSfxKeys" })
                        if (prefab.TryGetProperty(field, out var keys) && keys.ValueKind == JsonValueKind.Array)
                            foreach (var key in keys.EnumerateArray())
                                if (key.GetString() is { Length: > 0 } name)
                                    CheckSound(AudioManager.kSfxTemplateResPath, name, where, prefab.TryGetProperty("key", out var k) ? k.GetString() : null, field);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
            {
                // A missing property or a key that is not a string ends this file only: issues
                // already added stay, and the next package is still read.
                Add(where, null, null, "cannot be read: " + e.Message);
            }
        }
    }

    private void CheckSound(string folder, string name, string table, string? row = null, string? field = null)
    {
        var dir = System.IO.Path.Combine(mRoot, folder);
        // One extension is enough. The settings are looked for only once a sound file is found, so
        // a sound yields at most one issue per call.
        if (!sSoundExtensions.Any(ext => File.Exists(System.IO.Path.Combine(dir, name + ext))))
            Add(table, row ?? name, field, $"the sound \"{name}\" has no file in {folder} (make it with tools/SoundBuild)");
        else if (!File.Exists(System.IO.Path.Combine(dir, name + ".json")))
            Add(table, row ?? name, field, $"the sound \"{name}\" has no playback settings {folder}/{name}.json");
    }
}
