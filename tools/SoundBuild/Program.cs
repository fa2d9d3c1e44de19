using Zov.Sound.Build;

// Makes every sound of the game into content/Audio (BGM: music loops, SFX: effects), each a
// 22050 Hz mono WAV with its playback settings beside it.
//   dotnet run --project tools/SoundBuild            writes what changed
//   dotnet run --project tools/SoundBuild -- --check  reports what differs (exit 1)
var content = SoundBaker.FindContent(Environment.CurrentDirectory) ?? SoundBaker.FindContent(AppContext.BaseDirectory);
if (content == null)
{
    Console.Error.WriteLine("SoundBuild: no content folder found (run it inside the repository)");
    return 2;
}
var sounds = Sounds.MakeAll();
if (args.Contains("--check"))
{
    var differ = SoundBaker.Check(content, sounds);
    foreach (var d in differ)
        Console.Error.WriteLine(d + " differs");
    Console.WriteLine(differ.Count == 0 ? $"SoundBuild: {sounds.Count} sounds match" : $"SoundBuild: {differ.Count} files differ; run tools/SoundBuild");
    return differ.Count == 0 ? 0 : 1;
}
var changed = SoundBaker.Write(content, sounds);
Console.WriteLine($"SoundBuild: {sounds.Count} sounds, {changed} files written, {sounds.Sum(s => s.Wav.Length) / 1024} KiB");
return 0;
