using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>Lets a component change a graphic's finished mesh.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>Base of mesh effects: components on the same object as a graphic that rewrite its mesh.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    Graphic? mGraphic;

    protected Graphic? graphic => mGraphic != null && mGraphic.IsAlive() ? mGraphic : (mGraphic = GetComponent<Graphic>());

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.AddModifier(this);
        graphic?.SetVerticesDirty();
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt) rt.RemoveModifier(this);
        graphic?.SetVerticesDirty();
        base.OnDisable();
    }
}

/// <summary>
/// Something drawn in a canvas. The mesh is built in the graphic's local space by
/// <see cref="OnPopulateMesh"/>, passed through the mesh modifiers of the object, and kept until
/// the graphic is marked dirty again.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    static Material? sDefaultMaterial;

    Color mColor = Color.white;
    Material? mMaterial;
    internal bool verticesDirty = true;
    internal bool materialDirty = true;
    internal int seenRectVersion = -1;
    internal VertexHelper mesh = new(4);
    static readonly VertexHelper sScratch = new(64);

    // Tint and alpha of the transitions (button tint, cross fades); multiplied at draw time.
    internal Color tint = Color.white;
    Color mTintFrom, mTintTo;
    float mTintTime, mTintDuration;
    bool mTintUnscaled, mTintRunning;

    /// <summary>The default material every graphic uses unless given its own.</summary>
    public static Material defaultGraphicMaterial
    {
        get => sDefaultMaterial ?? Material.defaultUiMaterial;
        set => sDefaultMaterial = value;
    }

    public Color color
    {
        get => mColor;
        set { if (mColor.r == value.r && mColor.g == value.g && mColor.b == value.b && mColor.a == value.a) return; mColor = value; SetVerticesDirty(); }
    }

    /// <summary>The graphic's own material; null means the default one.</summary>
    public virtual Material? material
    {
        get => mMaterial ?? defaultGraphicMaterial;
        set { if (ReferenceEquals(mMaterial, value)) return; mMaterial = value; SetMaterialDirty(); }
    }

    public virtual Material materialForRendering => material ?? defaultGraphicMaterial;

    public virtual Texture? mainTexture => null;

    /// <summary>Texture changes inside the mesh, by index position; null when the whole mesh uses <see cref="mainTexture"/>.</summary>
    internal virtual List<TextureRun>? textureRuns => null;

    public bool raycastTarget { get; set; } = true;

    /// <summary>
    /// Insets of the raycast rectangle from the graphic's rectangle, in its local units (left, bottom,
    /// right, top); negative values widen the hit area beyond what is drawn.
    /// </summary>
    public Vector4 raycastPadding { get; set; }

    /// <summary>Whether masks and rect masks above clip this graphic.</summary>
    public bool maskable { get; set; } = true;

    /// <summary>Position of this graphic in the last draw list (higher draws later, in front).</summary>
    public int depth { get; internal set; } = -1;

    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
                if (t is RectTransform rt && rt.uiCanvas != null && rt.uiCanvas.isActiveAndEnabled) return rt.uiCanvas;
            return null;
        }
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        verticesDirty = true;
        UIRuntime.MarkGraphicsDirty();
    }

    public virtual void SetMaterialDirty()
    {
        materialDirty = true;
        UIRuntime.MarkGraphicsDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.uiGraphic = this;
        UIRuntime.Register(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.uiGraphic == this) rt.uiGraphic = null;
        UIRuntime.Unregister(this);
        SetLayoutDirty();
        base.OnDisable();
    }

    protected override Component CreateCopy()
    {
        var c = (Graphic)base.CreateCopy();
        c.mesh = new VertexHelper(4);
        c.verticesDirty = true;
        c.materialDirty = true;
        c.seenRectVersion = -1;
        return c;
    }

    /// <summary>Rebuilds the mesh when it is dirty or the rectangle changed.</summary>
    internal void RebuildIfDirty()
    {
        var rt = rectTransform;
        if (seenRectVersion != rt.rectVersion) { seenRectVersion = rt.rectVersion; verticesDirty = true; }
        if (!verticesDirty) return;
        verticesDirty = false;
        var vh = sScratch;
        vh.Clear();
        OnPopulateMesh(vh);
        var mods = rt.modifiers;
        if (mods != null)
        {
            for (int i = 0; i < mods.Count; i++)
            {
                var m = mods[i];
                if (m is Behaviour b && !b.isActiveAndEnabled) continue;
                try { m.ModifyMesh(vh); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        mesh.CopyFrom(vh);
    }

    /// <summary>Forces a rebuild of the mesh now (normally done before drawing).</summary>
    public void Rebuild()
    {
        verticesDirty = true;
        RebuildIfDirty();
    }

    /// <summary>Reads the mesh as it will be drawn (in local space).</summary>
    public void GetMesh(VertexHelper into)
    {
        RebuildIfDirty();
        into.CopyFrom(mesh);
    }

    /// <summary>The rectangle in local units, snapped to whole pixels when the canvas snaps pixels.</summary>
    public Rect GetPixelAdjustedRect()
    {
        var r = rectTransform.rect;
        var c = canvas;
        if (c == null || !c.pixelPerfect || c.renderMode == RenderMode.WorldSpace) return r;
        return new Rect(MathF.Round(r.x), MathF.Round(r.y), MathF.Round(r.width), MathF.Round(r.height));
    }

    /// <summary>Default mesh: one quad over the rectangle in the graphic colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.x, r.y, 0), c, new Vector4(0, 0, 0, 0));
        vh.AddVert(new Vector3(r.x, r.y + r.height, 0), c, new Vector4(0, 1, 0, 0));
        vh.AddVert(new Vector3(r.x + r.width, r.y + r.height, 0), c, new Vector4(1, 1, 0, 0));
        vh.AddVert(new Vector3(r.x + r.width, r.y, 0), c, new Vector4(1, 0, 0, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Whether a screen point hits this graphic (the rectangle test is done by the raycaster).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => isActiveAndEnabled;

    /// <summary>Fades the draw-time tint towards a colour.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) targetColor.a = tint.a;
        StartTint(targetColor, duration, ignoreTimeScale);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var t = tint;
        t.a = alpha;
        StartTint(t, duration, ignoreTimeScale);
    }

    void StartTint(Color target, float duration, bool unscaled)
    {
        if (duration <= 0f || float.IsNaN(duration))
        {
            tint = target;
            mTintRunning = false;
            UIRuntime.MarkGraphicsDirty();
            return;
        }
        mTintFrom = tint;
        mTintTo = target;
        mTintTime = 0;
        mTintDuration = duration;
        mTintUnscaled = unscaled;
        if (!mTintRunning) { mTintRunning = true; UIRuntime.AddTintAnimation(this); }
    }

    /// <summary>Advances a running tint fade; false when it has ended.</summary>
    internal bool StepTint()
    {
        if (!mTintRunning) return false;
        mTintTime += mTintUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        float k = Mathf.Clamp01(mTintTime / mTintDuration);
        tint = Color.Lerp(mTintFrom, mTintTo, k);
        if (k >= 1f) mTintRunning = false;
        return mTintRunning;
    }

    /// <summary>The colour of the draw-time tint.</summary>
    public Color canvasRendererColor => tint;
}
