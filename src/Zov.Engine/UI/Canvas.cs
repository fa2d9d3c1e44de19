using System.Numerics;

namespace Zov.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay = 0, ScreenSpaceCamera = 1, WorldSpace = 2 }

/// <summary>
/// The root of an interface tree. A root canvas (no enabled canvas above it) is sized and placed to
/// cover the screen (overlay) or its camera's view (camera). A nested canvas with
/// <see cref="overrideSorting"/> draws in its own slot, ordered by <see cref="sortingOrder"/>.
/// Draw order: by camera depth (overlay canvases last), then sorting order, then hierarchy.
/// </summary>
public class Canvas : UIBehaviour
{
    RenderMode mRenderMode = RenderMode.ScreenSpaceOverlay;
    float mScaleFactor = 1f;

    public RenderMode renderMode { get => mRenderMode; set => mRenderMode = value; }
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public bool overrideSorting { get; set; }
    public int sortingOrder { get; set; }
    public bool pixelPerfect { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    public float scaleFactor
    {
        get => mScaleFactor;
        set { if (value > 0 && !float.IsNaN(value) && !float.IsInfinity(value)) mScaleFactor = value; }
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            for (var p = FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The sorting order the canvas draws with: its own when it overrides or is a root, else its parent's.</summary>
    public int renderOrder => overrideSorting || isRootCanvas ? sortingOrder : (FindParentCanvas()?.renderOrder ?? sortingOrder);

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t is RectTransform rt && rt.uiCanvas != null && rt.uiCanvas.isActiveAndEnabled) return rt.uiCanvas;
        }
        return null;
    }

    /// <summary>The camera whose view a screen-space-camera or world canvas is seen through; null for overlay.</summary>
    internal Camera? EventCamera => mRenderMode == RenderMode.ScreenSpaceOverlay ? null : (worldCamera ?? (mRenderMode == RenderMode.WorldSpace ? Camera.main : null));

    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.uiCanvas = this;
        UIRuntime.Register(this);
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.uiCanvas == this) rt.uiCanvas = null;
        UIRuntime.Unregister(this);
        base.OnDisable();
    }

    /// <summary>Runs layout, mesh rebuilds and the draw list now.</summary>
    public static void ForceUpdateCanvases() => UIRuntime.UpdateCanvases(force: true);

    /// <summary>Places a root canvas over the screen or its camera's view.</summary>
    internal void DriveRootRect(float screenW, float screenH)
    {
        var rt = rectTransform;
        float s = mScaleFactor;
        var size = new Vector2(screenW / s, screenH / s);
        var cam = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (renderMode == RenderMode.WorldSpace) return;
        if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
        if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        Vector3 pos;
        float worldScale;
        if (cam != null && cam.IsAlive())
        {
            var cp = cam.transform.position;
            pos = new Vector3(cp.X, cp.Y, cp.Z + planeDistance);
            worldScale = 2f * cam.orthographicSize / size.Y;
        }
        else
        {
            pos = new Vector3(screenW * 0.5f, screenH * 0.5f, 0f);
            worldScale = s;
        }
        var scale = new Vector3(worldScale, worldScale, worldScale);
        var p = rt.parent;
        if (p == null)
        {
            if (rt.localScale != scale) rt.localScale = scale;
            if (rt.localPosition != pos) rt.localPosition = pos;
            if (rt.localRotation != Quaternion.Identity) rt.localRotation = Quaternion.Identity;
        }
        else
        {
            var ps = p.lossyScale;
            var ls = new Vector3(SafeDiv(worldScale, ps.X), SafeDiv(worldScale, ps.Y), SafeDiv(worldScale, ps.Z));
            if (rt.localScale != ls) rt.localScale = ls;
            if (Vector3.DistanceSquared(rt.position, pos) > 1e-8f) rt.position = pos;
            if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        }
    }

    static float SafeDiv(float a, float b) => b == 0 ? a : a / b;
}

/// <summary>Sets the root canvas's scale factor from the screen size.</summary>
public class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    public float matchWidthOrHeight { get; set; }
    public float scaleFactor { get; set; } = 1f;
    public float referencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenW, float screenH)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        var r = referenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenW <= 0 || screenH <= 0) return 1f;
        float lw = MathF.Log2(screenW / r.X), lh = MathF.Log2(screenH / r.Y);
        float log = screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(lw, lh),
            ScreenMatchMode.Shrink => MathF.Max(lw, lh),
            _ => lw + (lh - lw) * Mathf.Clamp01(float.IsNaN(matchWidthOrHeight) ? 0 : matchWidthOrHeight),
        };
        return MathF.Pow(2f, log);
    }

    internal void Apply(Canvas canvas, float screenW, float screenH)
    {
        canvas.scaleFactor = ComputeScaleFactor(screenW, screenH);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}

/// <summary>
/// Alpha multiplied down the tree, and the interactable and blocks-raycasts switches inherited by
/// everything below (until a group that ignores its parents).
/// </summary>
public class CanvasGroup : UIBehaviour
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.uiGroup = this;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.uiGroup == this) rt.uiGroup = null;
        base.OnDisable();
    }

    /// <summary>Whether every enabled group from <paramref name="t"/> up allows interaction.</summary>
    public static bool AllowsInteraction(Transform? t) => AllGroupsAllow(t, static g => g.interactable);

    /// <summary>Whether every enabled group from <paramref name="t"/> up lets raycasts hit.</summary>
    public static bool AllowsRaycasts(Transform? t) => AllGroupsAllow(t, static g => g.blocksRaycasts);

    // Walks up to the first group that ignores its parents.
    static bool AllGroupsAllow(Transform? t, Func<CanvasGroup, bool> allows)
    {
        for (; t != null; t = t.parent)
        {
            if (t is RectTransform rt && rt.uiGroup is { } g && g.isActiveAndEnabled)
            {
                if (!allows(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}

/// <summary>Base of the interface components.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    public RectTransform rectTransform
    {
        get
        {
            if (transform is RectTransform rt) return rt;
            gameObject.AddComponent<RectTransform>();
            return (RectTransform)transform;
        }
    }

    public virtual bool IsActive() => isActiveAndEnabled;

    protected override void Awake()
    {
        base.Awake();
        if (transform is not RectTransform) gameObject.AddComponent<RectTransform>();
    }
}
