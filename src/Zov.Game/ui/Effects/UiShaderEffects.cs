using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>Shared by the shader-driven effects: each image gets its own copy of its material.</summary>
public static class UiEffectMaterials
{
    /// <summary>Gives the image a copy of its material (or of the named shader's) so values written to it change this image only.</summary>
    public static Material? OwnCopy(Image? image, string? shaderName = null)
    {
        if (image == null)
            return null;
        var current = image.material;
        Material? source = current != null && !ReferenceEquals(current, Graphic.defaultGraphicMaterial) ? current : null;
        if (source == null && shaderName != null && Shader.Find(shaderName) is { } shader)
            source = new Material(shader);
        if (source == null)
            return null;
        var copy = new Material(source);
        image.material = copy;
        return copy;
    }
}

/// <summary>Drives a fish-eye shader: strength, texture recovery and a vertical offset.</summary>
public class UiFishEyeEffect : MonoBehaviour
{
    public const string kShader = "UI/FishEye";

    public Image? image;
    public float fisheyeStrength;
    public float uvRecov;
    public float offset;
    private Material? mMaterial;

    protected override void Awake() => mMaterial = UiEffectMaterials.OwnCopy(image, kShader);

    protected override void Update()
    {
        if (image == null || mMaterial == null)
            return;
        mMaterial.SetFloat("_FisheyeStrength", fisheyeStrength);
        mMaterial.SetFloat("_UvRecov", uvRecov);
        mMaterial.SetVector("_Offset", new Vector4(0f, offset, 0f, 0f));
    }
}

/// <summary>Drives a halftone shader: the dot size and the rectangle's height over width.</summary>
public class UiFullscreenHalftoneEffect : MonoBehaviour
{
    public const string kShader = "UI/Halftone";

    public Image? image;
    public float hoverValue;
    private Material? mMaterial;

    // Its own copy, so one image's dots do not change every image sharing the material.
    protected override void Awake() => mMaterial = UiEffectMaterials.OwnCopy(image, kShader);

    protected override void Update()
    {
        if (image == null || mMaterial == null)
            return;
        mMaterial.SetFloat("_DotSize", hoverValue);
        mMaterial.SetVector("_WhRatio", new Vector4(1f, WhRatio(image.rectTransform.rect), 0f, 0f));
    }

    /// <summary>Height over width of the rectangle, whatever its pivot; 1 for an empty one.</summary>
    public static float WhRatio(Rect r) => r.width > 0f ? r.height / r.width : 1f;
}

/// <summary>Pulses an image's alpha with a clamped sine on unscaled engine time.</summary>
public class UiImageFlicker : MonoBehaviour
{
    public Image? image;
    public Vector2 minMaxAlpha = new(0.3f, 0.5f);
    public float offset;
    public float freq = 3f;
    public float amp = 3f;

    protected override void Awake()
    {
        if (image == null)
            image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (image == null)
            return;
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, Alpha(Time.unscaledTime));
    }

    public float Alpha(float u) => minMaxAlpha.X + (minMaxAlpha.Y - minMaxAlpha.X) * Mathf.Clamp01(amp * MathF.Sin(offset + u * freq));
}

/// <summary>The clock of the light sweeps: from -2 to just above 3 at 1.5 per second, then back.</summary>
public class UiLightSweepTimeSource : MonoBehaviour
{
    public float t = 1f;

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float deltaTime)
    {
        if (t > 3f)
            t = -2f;
        else
            t += 1.5f * deltaTime;
    }
}

/// <summary>A light band sweeping across an image, its position "_T" taken from a shared time source.</summary>
public class UiLightSweep : MonoBehaviour
{
    public const string kShader = "UI/LightSweep";
    public const float kEnabledT = -2f;
    public const float kDisabledT = -5f;

    public UiLightSweepTimeSource? timeSource;
    public Image? image;
    private Material? mMaterial;

    public Material? Material => mMaterial;

    protected override void Awake()
    {
        var before = image?.material;
        mMaterial = UiEffectMaterials.OwnCopy(image, kShader);
        // Switched off before it woke: the image keeps its plain material until the sweep is switched on.
        if (!enabled && image != null)
            image.material = before;
    }

    protected override void OnEnable()
    {
        if (image != null && mMaterial != null)
            image.material = mMaterial;
        mMaterial?.SetFloat("_T", kEnabledT);
    }

    protected override void OnDisable() => mMaterial?.SetFloat("_T", kDisabledT);

    protected override void Update()
    {
        if (timeSource != null)
            mMaterial?.SetFloat("_T", timeSource.t);
    }
}

/// <summary>Passes a filled image's fill amount to the bar shader: 2 means full.</summary>
public class ZzzStyleBarShaderPropSync : MonoBehaviour
{
    public const string kShader = "UI/StyleBar";

    public Image? image;
    public float range;
    private Material? mMaterial;

    public Material? Material => mMaterial;

    protected override void Awake() => mMaterial = UiEffectMaterials.OwnCopy(image, kShader);

    protected override void Update()
    {
        if (image == null || mMaterial == null)
            return;
        var f = image.fillAmount;
        if (MathF.Abs(1f - f) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(f), 1f), 8f * float.Epsilon))
        {
            mMaterial.SetFloat("_FillAmount", 2f);
            mMaterial.SetFloat("_FillAmountSampleOffset", 0.5f);
        }
        else
        {
            mMaterial.SetFloat("_FillAmount", f);
            mMaterial.SetFloat("_FillAmountSampleOffset", f - range);
        }
    }
}

/// <summary>Passes a filled image's fill amount to the second bar shader.</summary>
public class ZzzStyleBar2ShaderPropSync : MonoBehaviour
{
    public const string kShader = "UI/StyleBar2";

    public Image? image;
    private Material? mMaterial;

    public Material? Material => mMaterial;

    protected override void Awake() => mMaterial = UiEffectMaterials.OwnCopy(image, kShader);

    protected override void Update()
    {
        if (image != null && mMaterial != null)
            mMaterial.SetFloat("_FillAmount", image.fillAmount);
    }
}

/// <summary>Fits a particle effect under the interface canvas: its scale divided by the root canvas's factor, once per object.</summary>
public class UiParticleScale : MonoBehaviour
{
    public const float kReferenceScale = 0.009259f;

    public bool applyToHierarchy;

    // The scale each object had before the first fitting, so a new enabling never fits it twice.
    private readonly Dictionary<Transform, Vector3> mOriginalScales = new();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var canvas = UiManager.Instance != null ? UiManager.Instance.rootCanvas : null;
        if (canvas == null)
            return;
        var rootScale = canvas.transform.localScale.X;
        if (rootScale == 0f)
            return;
        var k = kReferenceScale / rootScale;
        if (!applyToHierarchy)
        {
            Fit(transform, k);
            return;
        }

        TransformWalk.PreOrder(transform, t =>
        {
            Fit(t, k);
            return true;
        });
    }

    private void Fit(Transform t, float k)
    {
        if (!mOriginalScales.TryGetValue(t, out var original))
            mOriginalScales[t] = original = t.localScale;
        t.localScale = original / k;
    }
}
