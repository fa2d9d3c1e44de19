/*
 * Moves a MainMenuHoverController between three places 720 units apart and checks where the view
 * lands, what the volumes are told and which music plays. The constructor builds the scene: places
 * 0 and 1 get a volume holding a music item and a Probe, which logs its Evaluate calls in mSeen
 * under the index of its place. The tests start moves and step engine frames to let them run.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Tests.Core;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;

namespace Zov.Game.Tests.WorldMap;

/// <summary>The world map's moves between places, their volumes and the music change.</summary>
public sealed class HoverControllerTests : CoreEngineTest, IClassFixture<AudioContent>
{
    private readonly MainMenuHoverController mController;
    /// <summary>
    /// One list per place; the third stays empty, since place 2 has no volume to report.
    /// </summary>
    private readonly List<(int New, int Last, int Self, float T)>[] mSeen = [new(), new(), new()];
    private readonly Transform mView;

    private sealed class Probe : AbstractMainMenuHoverVolumeItem
    {
        public List<(int, int, int, float)>? seen;

        public override void Evaluate(int newIndex, int lastIndex, int selfIndex, float t) => seen!.Add((newIndex, lastIndex, selfIndex, t));
    }

    public HoverControllerTests(AudioContent content)
        : base(1f, content.Root)
    {
        StartClocks();
        mView = new GameObject("View").transform;
        var points = new Transform[3];
        var volumes = new MainMenuHoverVolume?[3];
        for (var i = 0; i < 3; i++)
        {
            points[i] = new GameObject("Point" + i).transform;
            points[i].position = new Vector3(i * 720f, 0f, 0f);
            if (i == 2)
                continue; // the place still to come has no volume
            var volume = new GameObject("Volume" + i).AddComponent<MainMenuHoverVolume>();
            var probe = volume.gameObject.AddComponent<Probe>();
            probe.seen = mSeen[i];
            var music = volume.gameObject.AddComponent<VolumeItemMusicChange>();
            music.bgmName = i == 0 ? "A" : "B";
            volume.hoverItems = [probe, music];
            volumes[i] = volume;
        }

        mController = new GameObject("Hover").AddComponent<MainMenuHoverController>();
        mController.dummyPoints = points;
        mController.volumes = volumes;
        mController.hoverTransform = mView;
        // Lets the names "A" and "B" pass without a lookup. The hook is static and outlives the
        // test, so Dispose has to put the real lookup back.
        VolumeItemMusicChange.MusicExists = _ => true;
    }

    public override void Dispose()
    {
        VolumeItemMusicChange.MusicExists = name => KitchenSounds.Has(AudioManager.kBGMTemplateResPath, name);
        base.Dispose();
    }

    private void StepSeconds(float s)
    {
        // Counts 60 frames to a second plus two to spare: 0.5 gives 32 frames, 1.2 gives 74.
        for (var i = 0; i < (int)(s * 60f) + 2; i++)
            Host.Step();
    }

    [Fact]
    public void AMoveIgnoresRequestsUntilItEndsAndLandsOnThePoint()
    {
        mController.ImmediateTo(0);
        Assert.Equal((0, -1, 0, 1f), mSeen[0].Single());
        Assert.True(mController.HoverTo(1));
        Assert.False(mController.HoverTo(2));
        StepSeconds(0.5f);
        Assert.False(mController.HoverTo(2));
        Assert.InRange(mView.position.X, 1f, 719f);
        // Adds 38 frames to the 32 before, 70 in all. The move was still running at 32 and must be
        // over by now.
        StepSeconds(0.6f);
        Assert.Equal(1, mController.Index);
        Assert.Equal(720f, mView.position.X, 3);
        Assert.False(mController.IsMoving);
        // The volume left ran down to 0 as place 0, the one reached up to 1 as place 1.
        Assert.Equal((1, 0, 0, 0f), mSeen[0][^1]);
        Assert.Equal((1, 0, 1, 1f), mSeen[1][^1]);
        Assert.True(mController.HoverTo(2));
    }

    [Fact]
    public void ASavedIndexBeyondTheMapLandsOnItsLastPlace()
    {
        // ImmediateTo clamps: 7 becomes 2, at 2 * 720 = 1440, and -3 becomes 0. HoverTo refuses an
        // index out of range instead.
        mController.ImmediateTo(7);
        Assert.Equal(2, mController.Index);
        Assert.Equal(1440f, mView.position.X, 3);
        mController.ImmediateTo(-3);
        Assert.Equal(0, mController.Index);
        Assert.False(mController.HoverTo(3));
    }

    [Fact]
    public void MovingToTheSamePlaceStartsNoVolumeButStillTakesItsSecond()
    {
        mController.ImmediateTo(1);
        // ImmediateTo has logged its own call; without the clearing, Assert.Empty would see it.
        mSeen[1].Clear();
        Assert.True(mController.HoverTo(1));
        StepSeconds(0.3f);
        Assert.Empty(mSeen[1]);
        Assert.False(mController.HoverTo(0));
    }

    [Fact]
    public void EnteringAPlaceWhoseMusicPlaysDoesNotRestartIt()
    {
        var audio = AudioManager.Instance!;
        audio.PlayBgm("A", 0, 0f);
        StepSeconds(0.5f);
        var source = audio.GetBGMAudioSource("A");
        // A restart would set the time back to 0, and the few frames stepped after ImmediateTo
        // could not bring it past this value again.
        var time = source.time;
        Assert.True(time > 0f);
        mController.ImmediateTo(0);
        StepSeconds(0.1f);
        Assert.Equal("A", audio.GetBgmName(0));
        Assert.True(source.time > time, "the music that already played was restarted");

        mController.HoverTo(1);
        StepSeconds(1.2f);
        Assert.Equal("B", audio.GetBgmName(0));
    }
}
