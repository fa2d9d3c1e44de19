/*
 * Drives the camera's shared fullscreen blur by hand and reads back its alpha, its blur count and
 * the draw calls a headless device records. The constructor puts a camera, a blur and a ZovCamera
 * on one object; tests ask for the blur with ShowFullscreenBlur, release it with
 * FadeFullscreenBlur, and the two are paired through FullscreenCounter. Time and drawing move
 * separately: StepSettingMenu and Host.Step advance the fade, while RenderPipeline.Render or a
 * direct OnRenderImage call makes the draws. The device's records pile up, so a test that counts
 * draws clears them just before the render it measures.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

public class BlurTests : UiTestBase
{
    private readonly ZovCamera mCamera;
    private readonly FullscreenBlur mBlur;

    /// <summary>
    /// xUnit builds the class anew for each test, so alpha, counter and blur count start fresh. The
    /// target and the blur are assigned explicitly here; the test that adds a manager alone covers
    /// how it finds them itself.
    /// </summary>
    public BlurTests()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        go.AddComponent<Camera>();
        mBlur = go.AddComponent<FullscreenBlur>();
        mCamera = go.AddComponent<ZovCamera>();
        mCamera.target = go.GetComponent<Camera>();
        mCamera.fullscreenBlur = mBlur;
    }

    [Fact]
    public void TheCameraAssignsItselfWhenItWakes() => Assert.Same(mCamera, ZovCamera.Instance);

    [Fact]
    public void ACameraManagerAddedAloneFindsItsCameraAndGetsABlur()
    {
        // The fixture's camera goes first, so the new manager has to find the camera and blur on
        // its own object.
        EngineObject.DestroyImmediate(mCamera.gameObject);
        var go = new GameObject("Scene Camera");
        var camera = go.AddComponent<Camera>();
        var manager = go.AddComponent<ZovCamera>();
        Assert.Same(camera, manager.target);
        Assert.Same(go.GetComponent<FullscreenBlur>(), manager.fullscreenBlur);
        Assert.Contains(manager.fullscreenBlur!, camera.imageEffects);
    }

    [Fact]
    public void NestedScreensShareOneBlurThatFadesOutWithTheLast()
    {
        // With the game clocks frozen the fade must still advance, which ties it to the setting
        // menu clock.
        FreezeGameClocks();
        mCamera.ShowFullscreenBlur();
        StepSettingMenu(0.05f);
        Assert.InRange(mBlur.overrideToScreenRtAlpha, 0.3f, 0.99f);
        // 0.05 s left the alpha part way; 0.05 + 0.07 = 0.12 s in all must bring it to exactly 1.
        StepSettingMenu(0.07f);
        Assert.Equal(1f, mBlur.overrideToScreenRtAlpha);
        // The second show raises the counter to 2 and one release lowers it to 1, so the alpha
        // must hold at 1 through 0.15 s, longer than the 0.12 s a whole fade is given below.
        mCamera.ShowFullscreenBlur();
        mCamera.FadeFullscreenBlur();
        StepSettingMenu(0.15f);
        Assert.Equal(1f, mBlur.overrideToScreenRtAlpha);
        Assert.Equal(1, mCamera.FullscreenCounter);
        mCamera.FadeFullscreenBlur();
        StepSettingMenu(0.12f);
        Assert.Equal(0f, mBlur.overrideToScreenRtAlpha);
    }

    [Fact]
    public void AFadeDuringTheShowStartsFromFull()
    {
        mCamera.ShowFullscreenBlur();
        StepSettingMenu(0.05f);
        // The show is only 0.05 s old, so the alpha is still partial. One step later it must be
        // above 0.9, which shows the fade-out begins at 1 and not at the value reached.
        mCamera.FadeFullscreenBlur();
        Host.Step();
        Assert.True(mBlur.overrideToScreenRtAlpha > 0.9f);
        StepSettingMenu(0.12f);
        Assert.Equal(0f, mBlur.overrideToScreenRtAlpha);
    }

    [Fact]
    public void AnUnpairedReleaseDoesNotKeepTheNextBlurAway()
    {
        // A release without a show must leave the counter at 0. At -1, the next show would only
        // bring it back to 0 and the blur would count as unwanted.
        mCamera.FadeFullscreenBlur();
        Assert.Equal(0, mCamera.FullscreenCounter);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("FadeFullscreenBlur"));
        mCamera.ShowFullscreenBlur();
        StepSettingMenu(0.12f);
        Assert.Equal(1f, mBlur.overrideToScreenRtAlpha);
    }

    [Fact]
    public void EachFrameBlursDownsampledPublishesTheResultAndReturnsItsTargets()
    {
        var source = new RenderTexture(64, 32);
        var destination = new RenderTexture(64, 32);
        var before = RenderTexture.temporaryCount;
        mBlur.OnRenderImage(source, destination);
        var published = Assert.IsType<RenderTexture>(Shader.GetGlobalTexture(FullscreenBlur.kGlobalTexture));
        Assert.Same(mBlur.PublishedTexture, published);
        // The published target has half the source's size on each side: 64 x 32 becomes 32 x 16.
        Assert.Equal((32, 16), (published.width, published.height));
        mBlur.OnRenderImage(source, destination);
        Assert.Same(published, Shader.GetGlobalTexture(FullscreenBlur.kGlobalTexture));
        // Operands are evaluated left to right, so the count is read before FreeTemporaries
        // empties the pool. What remains is the number of targets still held: with 3 pooled and
        // all returned, 3 - 3 = 0. A target kept by either frame would push the result above the
        // starting count.
        Assert.Equal(before, RenderTexture.temporaryCount - FreeTemporaries());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void TheBlurIsDrawnOverTheScreenOnlyWhileItsAlphaIsUp(float alpha, bool composite)
    {
        var device = (HeadlessDevice)Graphics.device;
        var source = new RenderTexture(64, 32);
        mBlur.overrideToScreenRtAlpha = alpha;
        device.ClearRecords();
        // A null destination means the screen, the case in which the blur may be laid over the
        // picture.
        mBlur.OnRenderImage(source, null);
        var last = device.drawCalls[^1];
        Assert.Equal(composite ? FullscreenBlur.kPassComposite : 0, last.pass);
        // Three blur passes, the last into the published target; the blend only when it is composited.
        Assert.Equal(composite ? 3 + 1 + 1 : 3 + 1, device.drawCalls.Count);
    }

    /// <summary>
    /// Makes an 8 x 8 picture of one colour and shows it at the world's origin. The texture is
    /// handed out so that a caller can repaint it and recognise its draws.
    /// </summary>
    private SpriteRenderer SceneSprite(out Texture2D picture)
    {
        var px = new Color32[64];
        Array.Fill(px, new Color32(200, 120, 40, 255));
        picture = new Texture2D(8, 8, px);
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = Sprite.Create(picture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 100f);
        return sprite;
    }

    [Fact]
    public void APanelOverAStillSceneReusesTheBlurUntilSomethingBehindItChanges()
    {
        var sprite = SceneSprite(out var picture);
        FreezeGameClocks();
        mCamera.ShowFullscreenBlur();
        StepSettingMenu(0.12f);
        Assert.Equal(1f, mBlur.overrideToScreenRtAlpha);
        RenderPipeline.Render();
        // Later checks are relative to this count, so it does not matter how many blurs the first
        // render needed.
        var made = mBlur.BlurCount;
        Assert.True(made > 0);

        var device = (HeadlessDevice)Graphics.device;
        device.ClearRecords();
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            RenderPipeline.Render();
        }

        Assert.Equal(made, mBlur.BlurCount);
        // Fully shown over a still scene, a frame is one pass that lays the published blur over the
        // screen: the scene's own draws are not even sent.
        Assert.Equal(5, device.drawCalls.Count);
        Assert.All(device.drawCalls, c =>
        {
            Assert.Equal((0, FullscreenBlur.kPassComposite), (c.target, c.pass));
            Assert.Same(mBlur.PublishedTexture, c.texture);
        });

        // Each entry alters one thing the blur depends on. The changes add up and are not undone:
        // once "hidden" has run, the sprite stays off for the entries after it, so their order
        // matters.
        var changes = new (string name, Action change)[]
        {
            ("moved", () => sprite.transform.position += new Vector3(0.05f, 0, 0)),
            ("recoloured", () => sprite.color = new Color(1f, 0.5f, 0.5f, 1f)),
            ("repainted", () =>
            {
                picture.SetPixel(3, 3, new Color32(0, 0, 0, 255));
                picture.Apply();
            }),
            ("camera moved", () => mCamera.transform.position += new Vector3(0.1f, 0, 0)),
            ("background", () => mCamera.target!.backgroundColor = Color.black),
            ("hidden", () => sprite.enabled = false),
            ("wider blur", () => mBlur.offset = 0.4f),
            ("published target lost", () => mBlur.PublishedTexture!.Release()),
        };
        foreach (var (name, change) in changes)
        {
            change();
            device.ClearRecords();
            RenderPipeline.Render();
            // Exactly one new blur per change: the first render makes it, and the second, with
            // nothing altered in between, must reuse it.
            Assert.True(mBlur.BlurCount == made + 1, name);
            // The expected result follows the sprite's state: its picture is drawn while it is
            // enabled and must be absent from "hidden" onwards.
            Assert.True(sprite.enabled == device.drawCalls.Exists(c => c.texture == picture), name + ": the scene is drawn for the new blur");
            RenderPipeline.Render();
            Assert.True(mBlur.BlurCount == made + 1, name + ", then still");
            made++;
        }

        // While the blur fades out, the scene is blended with the reused blur.
        mCamera.FadeFullscreenBlur();
        StepSettingMenu(0.05f);
        Assert.InRange(mBlur.overrideToScreenRtAlpha, 0.01f, 0.99f);
        device.ClearRecords();
        RenderPipeline.Render();
        Assert.Equal(made, mBlur.BlurCount);
        // Pass numbers belong to a shader, so the shader's name is checked too; another material
        // could use the same number.
        Assert.Contains(device.drawCalls, c => c.pass == FullscreenBlur.kPassBlend && c.material.shader.name == FullscreenBlur.kShaderName);
    }

    [Fact]
    public void AHiddenBlurNobodySamplesIsNotMadeAndTheCameraDrawsStraightIntoTheFrame()
    {
        SceneSprite(out _);
        var device = (HeadlessDevice)Graphics.device;
        Host.Step();
        device.ClearRecords();
        RenderPipeline.Render();
        Assert.Equal(0, mBlur.BlurCount);
        // The one draw is the sprite's, and target 0 is the screen, so no intermediate texture was
        // used.
        Assert.Equal(0, Assert.Single(device.drawCalls).target);

        // A material that samples the published blur has it made from the next frame on, while it keeps reading it.
        var reader = new Material(Shader.Create("Test/BlurBackdrop", """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform sampler2D _Fullscreen_Blur_Rt;
            out vec4 finalColor;
            void main() { finalColor = texture(_Fullscreen_Blur_Rt, fragTexCoord) * fragColor; }
            """));
        var white = new Color32(255, 255, 255, 255);
        var backdrop = new Vertex[] { new(0, 0, white, 0, 0), new(0, 10, white, 0, 1), new(10, 10, white, 1, 1), new(10, 0, white, 1, 0) };
        RenderPipeline.overlayHook = () => Graphics.DrawTriangles(backdrop, [0, 1, 2, 2, 3, 0], null, reader);
        RenderPipeline.Render();
        // The reader samples the texture during this render, too late for a blur in the same
        // frame. The step below starts the next frame, which makes it.
        Assert.Equal(0, mBlur.BlurCount);
        Host.Step();
        RenderPipeline.Render();
        Assert.Equal(1, mBlur.BlurCount);
        Assert.Same(mBlur.PublishedTexture, Shader.GetGlobalTexture(FullscreenBlur.kGlobalTexture));

        // Once nothing has sampled it for a frame, it is no longer made.
        RenderPipeline.overlayHook = null;
        // Two steps are needed: the first frame without the reader still follows one that sampled,
        // and only the second follows a frame without sampling.
        Host.Step();
        RenderPipeline.Render();
        Host.Step();
        device.ClearRecords();
        RenderPipeline.Render();
        Assert.Equal(1, mBlur.BlurCount);
        Assert.Equal(0, Assert.Single(device.drawCalls).target);
    }

    /// <summary>
    /// Drops the pooled targets nobody holds and returns how many there were, as the count before
    /// less the count after.
    /// </summary>
    private static int FreeTemporaries()
    {
        var count = RenderTexture.temporaryCount;
        RenderTexture.ReleaseUnusedTemporaries();
        return count - RenderTexture.temporaryCount;
    }
}
