using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game;

namespace Zov.Game.Tests.Ui;

public class BlurTests : UiTestBase
{
    private readonly ZovCamera mCamera;
    private readonly FullscreenBlur mBlur;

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
        FreezeGameClocks();
        mCamera.ShowFullscreenBlur();
        StepSettingMenu(0.05f);
        Assert.InRange(mBlur.overrideToScreenRtAlpha, 0.3f, 0.99f);
        StepSettingMenu(0.07f);
        Assert.Equal(1f, mBlur.overrideToScreenRtAlpha);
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
        mCamera.FadeFullscreenBlur();
        Host.Step();
        Assert.True(mBlur.overrideToScreenRtAlpha > 0.9f);
        StepSettingMenu(0.12f);
        Assert.Equal(0f, mBlur.overrideToScreenRtAlpha);
    }

    [Fact]
    public void AnUnpairedReleaseDoesNotKeepTheNextBlurAway()
    {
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
        Assert.Equal((32, 16), (published.width, published.height));
        mBlur.OnRenderImage(source, destination);
        Assert.Same(published, Shader.GetGlobalTexture(FullscreenBlur.kGlobalTexture));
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
        mBlur.OnRenderImage(source, null);
        var last = device.drawCalls[^1];
        Assert.Equal(composite ? FullscreenBlur.kPassComposite : 0, last.pass);
        // Three blur passes, the last into the published target; the blend only when it is composited.
        Assert.Equal(composite ? 3 + 1 + 1 : 3 + 1, device.drawCalls.Count);
    }

    private static int FreeTemporaries()
    {
        var count = RenderTexture.temporaryCount;
        RenderTexture.ReleaseUnusedTemporaries();
        return count - RenderTexture.temporaryCount;
    }
}
