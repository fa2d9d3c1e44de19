/*
 * Tests small, unrelated pieces: a split of a sorted id list for faster lookup, a car that drives
 * back and forth in time, a steady spin, a delayed removal and a camera view with its own render
 * texture. Where possible the time is passed in as an argument, which makes the result exact; the
 * others step the host. Components that read their fields on start are added to an inactive
 * object, filled in and then activated.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Effects;

public class SmallComponentTests : EffectTestBase
{
    /// <summary>
    /// The upper bounds are exclusive and the halves overlap. For six ids the middle is index 3
    /// with the value 4, giving 0 to 4 and 3 to 6. In the first row the halves widen to 0 to 4 and
    /// 0 to 5, so that each contains the whole run of 2s.
    /// </summary>
    [Theory]
    // ids, min, max; expected (min1, max1, min2, max2, midValue)
    [InlineData(new[] { 1, 2, 2, 2, 3 }, 0, 5, 0, 4, 0, 5, 2)]
    [InlineData(new[] { 1, 2, 3 }, 0, 3, 0, 2, 1, 3, 2)]
    [InlineData(new[] { 1, 1, 1, 1 }, 0, 4, 0, 3, 2, 4, 1)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, 0, 6, 0, 4, 3, 6, 4)]
    public void TheRegistrySplitKeepsEqualIdsOnBothHalves(int[] ids, int min, int max, int min1, int max1, int min2, int max2, int mid)
    {
        var d = BinarySearchTool.BuildBinaryData(ids, min, max, x => x);
        Assert.Equal((min1, max1, min2, max2, mid), (d.min1, d.max1, d.min2, d.max2, d.midValue));
        // An id below the middle value is looked up in the first half; the middle value itself
        // goes to the second.
        Assert.Equal((min1, max1), BinarySearchTool.GetRange(d, mid - 1));
        Assert.Equal((min2, max2), BinarySearchTool.GetRange(d, mid));
    }

    [Fact]
    public void ASplitOfFewerThanThreeIsRefused()
    {
        var e = Assert.Throws<NotSupportedException>(() => BinarySearchTool.BuildBinaryData(new[] { 1, 2 }, 0, 2, x => x));
        Assert.Equal("List Count < 3!", e.Message);
    }

    /// <summary>
    /// One cycle lasts a second and the drive takes its first half, so progress is twice the cycle
    /// position, capped at 1. With the offset, time 0 is at 0.25 and gives 0.5; time 0.6 is at 0.85
    /// and waits at 1; time 0.75 wraps to 0.
    /// </summary>
    [Theory]
    // engine time; expected drive progress for a car born a quarter cycle in
    [InlineData(0f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.6f, 1f)]
    [InlineData(0.75f, 0f)]
    [InlineData(1f, 0.5f)]
    public void TheCarDrivesHalfACycleAndWaitsTheOtherHalf(float time, float progress)
    {
        var car = Make<Image>("Car", new Vector2(40, 20));
        var move = car.gameObject.AddComponent<MainMenuCarMove>();
        move.p0 = UiBuilder.Node("P0", Root, new Vector2(-100, 0), Vector2.One);
        move.p1 = UiBuilder.Node("P1", Root, new Vector2(100, 0), Vector2.One);
        move.target = car;
        move.birthOffset = 0.25f;
        Assert.Equal(progress, move.Apply(time), 4);
        Assert.Equal(Vector3.Lerp(move.p0.position, move.p1.position, progress).X, car.transform.position.X, 2);
    }

    [Fact]
    public void TheSpinTurnsThirtyDegreesASecondAboutItsOwnZ()
    {
        var spin = new GameObject("Spin").AddComponent<InfinityRotate>();
        // 1.5 seconds × 30 degrees = 45.
        spin.Turn(1.5f);
        Assert.Equal(45f, spin.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void DelayDestroyRemovesItsObjectAfterTheDelay()
    {
        var go = new GameObject("Temp");
        // The delay is set while the object is inactive, so the countdown cannot start with
        // another value.
        go.SetActive(false);
        go.AddComponent<DelayDestroy>().delaySec = 0.5f;
        go.SetActive(true);
        // The two checks fall at about 0.3 and 0.6 seconds, on either side of the 0.5 second
        // delay.
        Host.StepSeconds(0.3f);
        Assert.True(go.IsAlive());
        Host.StepSeconds(0.3f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void TheGiftBoxViewFilmsIntoItsOwnTargetAndReleasesIt()
    {
        var raw = Make<RawImage>("View", new Vector2(200, 200));
        var camera = new GameObject("GiftCamera").AddComponent<Camera>();
        // Deactivated so that the image and the camera are assigned before the view makes its
        // texture and connects it to both.
        raw.gameObject.SetActive(false);
        var view = raw.gameObject.AddComponent<AndroidGiftBoxRt>();
        view.rawImage = raw;
        view.targerCamera = camera;
        raw.gameObject.SetActive(true);
        var rt = view.mRt!;
        Assert.Equal((512, 512), (rt.width, rt.height));
        Assert.Same(rt, raw.texture);
        Assert.Same(rt, camera.targetTexture);
        // The camera is a separate object that outlives the view, so the view has to detach its
        // texture from it on the way out.
        EngineObject.DestroyImmediate(raw.gameObject);
        Assert.Null(camera.targetTexture);
        // One frame is allowed for the texture's destruction to take effect.
        Host.Step();
        Assert.False(rt.IsAlive());
    }
}
