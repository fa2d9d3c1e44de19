/*
 * Tests the components that pass values to an image's shader, together with the clock, flicker and
 * particle scaling that go with such effects. The shader tests attach a component through On, let
 * the host run a frame and read the named properties back from the image's material. Several also
 * check that a component writes to a material of its own, since images may start out sharing one.
 * The clock and flicker are checked by calling their arithmetic directly.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tutorial;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Effects;

public class ShaderEffectTests : EffectTestBase
{
    /// <summary>
    /// Attaches the component while the object is inactive, so that its image is set before it is
    /// first enabled. MonoBehaviour declares no such field, hence the reflection: T must have a
    /// public field named image, otherwise the null lookup throws here.
    /// </summary>
    private T On<T>(Image image) where T : MonoBehaviour
    {
        image.gameObject.SetActive(false);
        var c = image.gameObject.AddComponent<T>();
        typeof(T).GetField("image")!.SetValue(c, image);
        image.gameObject.SetActive(true);
        return c;
    }

    [Fact]
    public void TheSweepClockRunsFromMinusTwoToJustAboveThree()
    {
        var source = new GameObject("Clock").AddComponent<UiLightSweepTimeSource>();
        Assert.Equal(1f, source.t);
        // A step of 0.1 adds 0.15, so the clock runs at one and a half times real speed. The value
        // 3.05 is kept for one step; the next one goes to exactly -2 without carrying the excess
        // over, and the one after that counts on from there.
        source.t = 2.9f;
        source.Step(0.1f);
        Assert.Equal(3.05f, source.t, 4);
        source.Step(0.1f);
        Assert.Equal(-2f, source.t);
        source.Step(0.1f);
        Assert.Equal(-1.85f, source.t, 4);
    }

    [Fact]
    public void EachSweepWritesTheSharedClockIntoItsOwnMaterial()
    {
        var shared = new Material(Shader.Find(UiLightSweep.kShader)!);
        var a = Make<Image>("A", new Vector2(100, 100));
        var b = Make<Image>("B", new Vector2(100, 100));
        // Both images begin with the same material, so a sweep writing straight into it would
        // change the other image as well.
        a.material = shared;
        b.material = shared;
        var clock = new GameObject("Clock").AddComponent<UiLightSweepTimeSource>();
        var sweepA = On<UiLightSweep>(a);
        var sweepB = On<UiLightSweep>(b);
        Assert.NotSame(a.material, b.material);
        Assert.NotSame(shared, a.material);
        // Without a time source the sweep shows -2, the start of the clock's range.
        Assert.Equal(-2f, a.material!.GetFloat("_T"));
        sweepA.timeSource = clock;
        sweepB.timeSource = clock;
        Host.Step();
        // Compared with the clock rather than a fixed number, because the clock may itself advance
        // during the step.
        Assert.Equal(clock.t, a.material.GetFloat("_T"));
        Assert.Equal(clock.t, b.material!.GetFloat("_T"));
        sweepA.enabled = false;
        // Disabling parks the value at -5, outside the range the clock runs through.
        Assert.Equal(-5f, a.material.GetFloat("_T"));
        // Passes if the shared material lacks the property or still has it at zero.
        Assert.False(shared.HasProperty("_T") && shared.GetFloat("_T") != 0f);
    }

    /// <summary>
    /// A full bar is reported as 2 with a sample offset of 0.5. Below that the fill is passed as it
    /// is and the offset is fill minus range: 0.999 - 0.1 = 0.899. It may go negative, as 0 - 0.2
    /// does.
    /// </summary>
    [Theory]
    // fill, range; _FillAmount, _FillAmountSampleOffset
    [InlineData(1f, 0.1f, 2f, 0.5f)]
    [InlineData(0.999f, 0.1f, 0.999f, 0.899f)]
    [InlineData(0f, 0.2f, 0f, -0.2f)]
    public void TheBarTellsItsShaderWhenItIsFull(float fill, float range, float fillAmount, float sampleOffset)
    {
        var image = Make<Image>("Bar", new Vector2(300, 40));
        image.type = Image.Type.Filled;
        image.fillAmount = fill;
        var sync = On<ZzzStyleBarShaderPropSync>(image);
        sync.range = range;
        // The second bar style has no special value for full and passes on 1 as 1.
        var sync2 = On<ZzzStyleBar2ShaderPropSync>(Make<Image>("Bar2", new Vector2(300, 40)));
        sync2.image!.fillAmount = fill;
        Host.Step();
        Assert.Equal(fillAmount, sync.Material!.GetFloat("_FillAmount"), 4);
        Assert.Equal(sampleOffset, sync.Material.GetFloat("_FillAmountSampleOffset"), 4);
        Assert.Equal(fill, sync2.Material!.GetFloat("_FillAmount"), 4);
    }

    /// <summary>
    /// The alpha rests at 0.3 and reaches 0.5 at u = 0.5. A u beyond 1 gives the resting value.
    /// </summary>
    [Theory]
    // u; alpha with the defaults
    [InlineData(0f, 0.3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.3f)]
    public void TheFlickerRestsLowAndPeaksHigh(float u, float alpha)
    {
        var flicker = Make<Image>("Flicker", new Vector2(10, 10)).gameObject.AddComponent<UiImageFlicker>();
        // The component is added without On, so it has to find the image on its own object.
        Assert.NotNull(flicker.image);
        Assert.Equal(alpha, flicker.Alpha(u), 3);
    }

    /// <summary>
    /// The ratio is 1080 / 1920 = 0.5625. The pivot varies because it shifts the rectangle's
    /// corners, and a ratio taken from one corner's coordinates would change with it.
    /// </summary>
    [Theory]
    // pivot x, pivot y
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.3f)]
    public void TheHalftoneRatioIsHeightOverWidthWhateverThePivot(float px, float py)
    {
        var shared = new Material(Shader.Find(UiFullscreenHalftoneEffect.kShader)!);
        var image = Make<Image>("Halftone", new Vector2(1920, 1080), new Vector2(px, py));
        var other = Make<Image>("Other", new Vector2(100, 100));
        image.material = shared;
        other.material = shared;
        var fx = On<UiFullscreenHalftoneEffect>(image);
        fx.hoverValue = 24f;
        Host.Step();
        Assert.Equal(new Vector4(1f, 0.5625f, 0f, 0f), image.material!.GetVector("_WhRatio"));
        Assert.Equal(24f, image.material.GetFloat("_DotSize"));
        Assert.NotSame(shared, image.material);
        // The second image must still hold the shared material after the first has been given its
        // own.
        Assert.Same(shared, other.material);
    }

    [Fact]
    public void TheFishEyeWritesItsThreeValues()
    {
        var fx = On<UiFishEyeEffect>(Make<Image>("FishEye", new Vector2(100, 100)));
        (fx.fisheyeStrength, fx.uvRecov, fx.offset) = (0.8f, 0.2f, 0.1f);
        Host.Step();
        var m = fx.image!.material!;
        Assert.Equal((0.8f, 0.2f), (m.GetFloat("_FisheyeStrength"), m.GetFloat("_UvRecov")));
        // The single offset number goes into Y; the other components stay zero.
        Assert.Equal(new Vector4(0, 0.1f, 0, 0), m.GetVector("_Offset"));
    }

    /// <summary>
    /// The expected scale is the root canvas scale divided by kReferenceScale.
    /// </summary>
    [Theory]
    // root canvas scale; the object's scale after one and after two enablings
    [InlineData(UiParticleScale.kReferenceScale, 1f)]
    [InlineData(UiParticleScale.kReferenceScale * 2f, 2f)]
    public void AParticleEffectIsFittedToTheCanvasOncePerObject(float rootScale, float expected)
    {
        var canvas = Ui.rootCanvas!.transform;
        // The canvas is changed for this test only, and the finally block restores it.
        var saved = canvas.localScale;
        try
        {
            canvas.localScale = new Vector3(rootScale, rootScale, rootScale);
            var go = new GameObject("Particles");
            var child = new GameObject("Child").transform;
            child.SetParent(go.transform, false);
            // Kept inactive so that applyToHierarchy is set before the first enabling, when the
            // scale is applied.
            go.SetActive(false);
            go.AddComponent<UiParticleScale>().applyToHierarchy = true;
            // The second round catches repeated scaling: at twice the reference scale a second
            // multiplication would give 4 instead of 2.
            for (var i = 0; i < 2; i++)
            {
                go.SetActive(true);
                Assert.Equal(expected, go.transform.localScale.X, 3);
                // The child's own local scale changes too, not just the size it inherits from its
                // parent.
                Assert.Equal(expected, child.localScale.Y, 3);
                go.SetActive(false);
            }
        }
        finally
        {
            canvas.localScale = saved;
        }
    }
}
