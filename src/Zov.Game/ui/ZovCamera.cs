using System.Collections;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>
/// The scene's camera manager: its camera for world and screen conversions, and the full-screen
/// blur, faded in by the first screen that asks for it and out by the last one that lets it go.
/// </summary>
[MonoSingletonAssignWhenAwake]
[MonoSingletonIgnoreDontDestroyOnLoad]
public class ZovCamera : MonoSingleton<ZovCamera>
{
    public const float kBlurFadeTime = 0.1f;

    public Camera? target;
    public FullscreenBlur? fullscreenBlur;
    private int mFullscreenCounter;
    private Coroutine? mFullscreenBlurAnimCoroutine;

    public int FullscreenCounter => mFullscreenCounter;

    /// <summary>A camera object that carries only this component still gets its camera and its blur.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (target == null)
        {
            target = GetComponent<Camera>();
        }

        if (fullscreenBlur == null && target != null)
        {
            fullscreenBlur = GetComponent<FullscreenBlur>() ?? gameObject.AddComponent<FullscreenBlur>();
        }
    }

    public void ShowFullscreenBlur()
    {
        if (mFullscreenCounter == 0)
        {
            StopBlurRoutine();
            mFullscreenBlurAnimCoroutine = StartCoroutine(BlurCoroutine(show: true));
        }

        mFullscreenCounter++;
    }

    /// <summary>
    /// Releases one request; the last one fades the blur out. A release without a request is
    /// refused (and logged): counting below 0 would keep the next screen's blur from showing.
    /// </summary>
    public void FadeFullscreenBlur()
    {
        if (mFullscreenCounter <= 0)
        {
            Debug.LogWarning("FadeFullscreenBlur without a matching ShowFullscreenBlur", this);
            return;
        }

        mFullscreenCounter--;
        if (mFullscreenCounter == 0)
        {
            StopBlurRoutine();
            mFullscreenBlurAnimCoroutine = StartCoroutine(BlurCoroutine(show: false));
        }
    }

    private void StopBlurRoutine()
    {
        if (mFullscreenBlurAnimCoroutine != null)
        {
            StopCoroutine(mFullscreenBlurAnimCoroutine);
            mFullscreenBlurAnimCoroutine = null;
        }
    }

    private IEnumerator BlurCoroutine(bool show)
    {
        var ip = Interpolator.Create(kBlurFadeTime, EZovTimeType.P2MenuSetting);
        while (ip.IsContinue)
        {
            if (fullscreenBlur != null)
            {
                fullscreenBlur.overrideToScreenRtAlpha = show ? ip.TeaseInOut : 1f - ip.TeaseInOut;
            }

            yield return null;
        }

        mFullscreenBlurAnimCoroutine = null;
    }
}

/// <summary>
/// An image effect on a camera: renders a blurred, downsampled copy of the frame, publishes it as the
/// global texture "_Fullscreen_Blur_Rt" and, when switched on, blends it over the screen. The blur is
/// made again only when the camera's image, the blur's size or its settings change; while the blur is
/// not shown and no material has sampled the global texture in the last frame, nothing is made and the
/// camera draws straight into its target.
/// </summary>
public class FullscreenBlur : MonoBehaviour, IImageEffect
{
    public const string kShaderName = "Hidden/FullscreenBlur";
    public const string kGlobalTexture = "_Fullscreen_Blur_Rt";
    public const string kBlurRadius = "_BlurRadius";
    public const string kCompositeBlend = "_CompositeBlend";
    public const int kPassBlur = 0;
    public const int kPassComposite = 1;
    public const int kPassBlend = 2;

    public int blurPasses = 3;
    public int downSample = 1;
    public float offset = 0.2f;
    public bool overrideToScreenRt = true;
    public bool overrideToScreenRtSlashEffect = true;
    public float overrideToScreenRtAlpha;
    private Material? mMaterial;
    private RenderTexture? mFullscreenBlurRt;
    // What the published blur was made from, and the published target's content right after.
    private BlurInput mBlurredInput;
    private ulong mBlurredContent;

    // A content hash stands for the source's size too.
    private readonly record struct BlurInput(ulong source, int shift, int passes, float offset);

    public RenderTexture? PublishedTexture => mFullscreenBlurRt;

    /// <summary>How many times the blur passes have run (a frame that reuses the published blur does not count).</summary>
    public int BlurCount { get; private set; }

    /// <summary>True while the blur is drawn over the screen.</summary>
    public bool IsComposited => overrideToScreenRt && overrideToScreenRtAlpha > 0.0001f && overrideToScreenRtSlashEffect;

    /// <summary>Nothing to do this frame: the blur is not shown and no material sampled it last frame.</summary>
    public bool isPassThrough =>
        mMaterial == null || (!IsComposited && Shader.GetGlobalTextureUseFrame(kGlobalTexture) < Time.frameCount - 1);

    /// <summary>
    /// Fully shown, the screen is the published blur alone: an image of the content it was made from is
    /// not needed again (the camera's draws are then not sent).
    /// </summary>
    public bool ReusesImage(ulong contentHash) =>
        mMaterial != null && IsComposited && overrideToScreenRtAlpha >= 1f && mFullscreenBlurRt != null
        && mFullscreenBlurRt.contentHash == mBlurredContent && mBlurredInput.source == contentHash
        && mBlurredInput.passes == Math.Max(1, blurPasses) && mBlurredInput.offset == offset
        && mBlurredInput.shift == Math.Clamp(downSample, 0, 8);

    protected override void Awake()
    {
        base.Awake();
        var shader = Shader.Find(kShaderName);
        if (shader != null)
        {
            mMaterial = new Material(shader);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        GetComponent<Camera>()?.AddImageEffect(this);
    }

    protected override void OnDisable()
    {
        GetComponent<Camera>()?.RemoveImageEffect(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (mFullscreenBlurRt != null)
        {
            if (ReferenceEquals(Shader.GetGlobalTexture(kGlobalTexture), mFullscreenBlurRt))
            {
                Shader.SetGlobalTexture(kGlobalTexture, null);
            }

            mFullscreenBlurRt.Release();
            mFullscreenBlurRt = null;
        }
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (mMaterial == null)
        {
            Graphics.Blit(source, destination);
            return;
        }

        var shift = Math.Clamp(downSample, 0, 8);
        var w = Math.Max(1, source.width >> shift);
        var h = Math.Max(1, source.height >> shift);
        if (mFullscreenBlurRt == null || mFullscreenBlurRt.width != w || mFullscreenBlurRt.height != h)
        {
            mFullscreenBlurRt?.Release();
            mFullscreenBlurRt = new RenderTexture(w, h) { name = kGlobalTexture };
        }

        var passes = Math.Max(1, blurPasses);
        var input = new BlurInput(source.contentHash, shift, passes, offset);
        if (input != mBlurredInput || mFullscreenBlurRt.contentHash != mBlurredContent)
        {
            Blur(source, passes);
            mBlurredInput = input;
            mBlurredContent = mFullscreenBlurRt.contentHash;
        }

        Shader.SetGlobalTexture(kGlobalTexture, mFullscreenBlurRt);
        if (!IsComposited)
        {
            Graphics.Blit(source, destination);
            return;
        }

        var alpha = overrideToScreenRtAlpha;
        mMaterial.SetFloat(kCompositeBlend, alpha);
        if (alpha >= 1f)
        {
            // Fully blended, the scene is all blur: the composite reads the published target itself.
            Graphics.Blit(mFullscreenBlurRt, destination, mMaterial, kPassComposite);
            return;
        }

        var blended = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, blended, mMaterial, kPassBlend);
        Graphics.Blit(blended, destination, mMaterial, kPassComposite);
        RenderTexture.ReleaseTemporary(blended);
    }

    // Ping-pong through two temporaries; the last pass writes straight into the published target.
    private void Blur(RenderTexture source, int passes)
    {
        mMaterial!.SetFloat(kBlurRadius, offset);
        var a = RenderTexture.GetTemporary(mFullscreenBlurRt!.width, mFullscreenBlurRt.height);
        var b = RenderTexture.GetTemporary(mFullscreenBlurRt.width, mFullscreenBlurRt.height);
        RenderTexture input = source, output = a;
        for (var i = 0; i < passes; i++)
        {
            var target = i == passes - 1 ? mFullscreenBlurRt : output;
            Graphics.Blit(input, target, mMaterial, kPassBlur);
            input = target;
            output = ReferenceEquals(target, a) ? b : a;
        }

        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        BlurCount++;
    }
}
