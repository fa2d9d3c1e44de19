/*
 * Covers the sounds at both ends: the files the tool bakes, and the names the game asks for while
 * it runs. The first test remakes the sounds and compares them with the committed content; the
 * second plays level 101 to its end, records each requested name and checks that it loads as a
 * clip.
 */
using Zov.Engine;
using Zov.Game.Tests.Kitchen;
using Zov.Sound.Build;
using Zov.Game.Core;

namespace Zov.Game.Tests.Audio;

public class SoundTests : GameTest
{
    [Fact]
    public void CommittedSoundsMatchWhatTheToolMakesAndStaySmall()
    {
        var sounds = Sounds.MakeAll();
        var differ = SoundBaker.Check(ContentCheckTests.RepoContent(), sounds);
        Assert.True(differ.Count == 0, "Run `dotnet run --project tools/SoundBuild` and commit content/Audio: " + string.Join(", ", differ.Take(5)));
        // The limit is on the sum of all the sounds, 10 MiB, and the lower bound of 1 rejects an
        // empty result.
        Assert.InRange(sounds.Sum(s => s.Wav.Length), 1, 10 * 1024 * 1024);
        // The same recipes, the same bytes.
        Assert.Equal(sounds.Select(s => s.Wav), Sounds.MakeAll().Select(s => s.Wav));
    }

    [Fact]
    public void ALevelAsksForItsSoundsAndEachResolvesToALoadedClip()
    {
        var asked = new List<string>();
        // The listener is attached in beforeLoad so that requests made while the level loads are
        // recorded too.
        using var level = new KitchenLevel(101, 1f / 30f, beforeLoad: _ =>
        {
            AudioManager.Instance!.SingletonInitialize();
            AudioManager.Instance.SoundRequested += asked.Add;
        });
        level.RunUntilStarted();
        new AutoPlayer(level.Host, () => level.Finished).PlayToEnd(thinkEvery: 3);
        Assert.True(level.Finished, "the level did not finish");

        // Either of the two level tunes will do.
        Assert.Contains(asked, n => n is SoundNames.kLevelLeisure or SoundNames.kLevelSunny);
        // The set lists the least that must be heard; other sounds may be asked for as well.
        Assert.Superset(new HashSet<string> { SoundNames.kItemTap, SoundNames.kServed, SoundNames.kCoins, SoundNames.kGrillSizzle, SoundNames.kCookDone, SoundNames.kLevelClear }, asked.ToHashSet());
        foreach (var name in asked.Distinct())
        {
            // Music and effects live in different folders, so the name decides where the clip is
            // looked up.
            var folder = SoundNames.Music.Contains(name) ? AudioManager.kBGMTemplateResPath : AudioManager.kSfxTemplateResPath;
            Assert.True(Resources.Load<AudioClip>(folder + "/" + name) != null, $"\"{name}\" has no clip");
        }
        Assert.DoesNotContain(level.Logs, l => l.Message.Contains(SFXController.kNotFoundSfx) || l.Message.Contains(BGMController.kNotFoundMusic));
        Assert.Empty(level.Errors);
    }
}
