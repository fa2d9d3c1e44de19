using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>A sprite drawn in a rectangle: simple, nine-sliced, or filled by an amount.</summary>
public class Image : Graphic, ILayoutElement
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }
    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    Sprite? mSprite;
    Type mType = Type.Simple;
    FillMethod mFillMethod = FillMethod.Radial360;
    float mFillAmount = 1f;
    bool mFillClockwise = true;
    int mFillOrigin;
    bool mFillCenter = true;
    bool mPreserveAspect;
    float mPixelsPerUnitMultiplier = 1f;

    static readonly Vector2[] sXy = new Vector2[4];
    static readonly Vector2[] sUv = new Vector2[4];

    public Sprite? sprite
    {
        get => mSprite;
        set
        {
            if (ReferenceEquals(mSprite, value)) return;
            mSprite = value;
            SetAllDirty();
        }
    }

    public Sprite? overrideSprite { get; set; }

    Sprite? activeSprite => overrideSprite ?? mSprite;

    public Type type { get => mType; set { if (mType != value) { mType = value; SetVerticesDirty(); } } }
    public FillMethod fillMethod { get => mFillMethod; set { if (mFillMethod != value) { mFillMethod = value; mFillOrigin = 0; SetVerticesDirty(); } } }

    /// <summary>How much of a filled image shows, kept within 0..1 (NaN reads as 0).</summary>
    public float fillAmount
    {
        get => mFillAmount;
        set
        {
            float v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (mFillAmount == v) return;
            mFillAmount = v;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise { get => mFillClockwise; set { if (mFillClockwise != value) { mFillClockwise = value; SetVerticesDirty(); } } }
    public int fillOrigin { get => mFillOrigin; set { if (mFillOrigin != value) { mFillOrigin = value; SetVerticesDirty(); } } }
    public bool fillCenter { get => mFillCenter; set { if (mFillCenter != value) { mFillCenter = value; SetVerticesDirty(); } } }
    public bool preserveAspect { get => mPreserveAspect; set { if (mPreserveAspect != value) { mPreserveAspect = value; SetVerticesDirty(); } } }

    public float pixelsPerUnitMultiplier
    {
        get => mPixelsPerUnitMultiplier;
        set { float v = MathF.Max(0.01f, float.IsNaN(value) ? 1f : value); if (mPixelsPerUnitMultiplier != v) { mPixelsPerUnitMultiplier = v; SetVerticesDirty(); } }
    }

    public bool hasBorder => activeSprite is { } s && s.border.LengthSquared() > 0;

    public override Texture? mainTexture => activeSprite?.texture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var s = activeSprite;
            float spritePpu = s != null && s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
            float refPpu = canvas?.referencePixelsPerUnit ?? 100f;
            return spritePpu / (refPpu > 0 ? refPpu : 100f);
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth
    {
        get
        {
            var s = activeSprite;
            if (s == null) return 0;
            if (mType is Type.Sliced or Type.Tiled) return (s.border.X + s.border.Z) / pixelsPerUnit;
            return s.rect.width / pixelsPerUnit;
        }
    }

    public virtual float preferredHeight
    {
        get
        {
            var s = activeSprite;
            if (s == null) return 0;
            if (mType is Type.Sliced or Type.Tiled) return (s.border.Y + s.border.W) / pixelsPerUnit;
            return s.rect.height / pixelsPerUnit;
        }
    }

    /// <summary>Outer texture coordinates of the sprite: (u0, v0, u1, v1).</summary>
    static Vector4 OuterUV(Sprite? s)
    {
        if (s == null || s.texture == null || s.texture.width <= 0 || s.texture.height <= 0) return new Vector4(0, 0, 1, 1);
        float w = s.texture.width, h = s.texture.height;
        return new Vector4(s.rect.x / w, s.rect.y / h, (s.rect.x + s.rect.width) / w, (s.rect.y + s.rect.height) / h);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = activeSprite;
        if (s == null && mType != Type.Filled)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (mType)
        {
            case Type.Sliced:
            case Type.Tiled:
                if (hasBorder) GenerateSliced(vh);
                else GenerateSimple(vh);
                break;
            case Type.Filled:
                GenerateFilled(vh);
                break;
            default:
                GenerateSimple(vh);
                break;
        }
    }

    /// <summary>The drawn rectangle (x0, y0, x1, y1), narrowed to the sprite's aspect when asked.</summary>
    Vector4 DrawingDimensions()
    {
        var r = GetPixelAdjustedRect();
        var s = activeSprite;
        if (mPreserveAspect && s != null && s.rect.height > 0 && r.height > 0)
        {
            float spriteRatio = s.rect.width / s.rect.height;
            float rectRatio = r.width / r.height;
            var pv = rectTransform.pivot;
            if (spriteRatio > rectRatio)
            {
                float old = r.height;
                r.height = r.width / spriteRatio;
                r.y += (old - r.height) * pv.Y;
            }
            else
            {
                float old = r.width;
                r.width = r.height * spriteRatio;
                r.x += (old - r.width) * pv.X;
            }
        }
        return new Vector4(r.x, r.y, r.x + r.width, r.y + r.height);
    }

    void GenerateSimple(VertexHelper vh)
    {
        var v = DrawingDimensions();
        var uv = OuterUV(activeSprite);
        Color32 c = color;
        vh.AddVert(new Vector3(v.X, v.Y, 0), c, new Vector4(uv.X, uv.Y, 0, 0));
        vh.AddVert(new Vector3(v.X, v.W, 0), c, new Vector4(uv.X, uv.W, 0, 0));
        vh.AddVert(new Vector3(v.Z, v.W, 0), c, new Vector4(uv.Z, uv.W, 0, 0));
        vh.AddVert(new Vector3(v.Z, v.Y, 0), c, new Vector4(uv.Z, uv.Y, 0, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    void GenerateSliced(VertexHelper vh)
    {
        var s = activeSprite!;
        var outer = OuterUV(s);
        float tw = s.texture != null && s.texture.width > 0 ? s.texture.width : 1f;
        float th = s.texture != null && s.texture.height > 0 ? s.texture.height : 1f;
        var b = s.border; // left, bottom, right, top in sprite pixels
        var inner = new Vector4(outer.X + b.X / tw, outer.Y + b.Y / th, outer.Z - b.Z / tw, outer.W - b.W / th);
        var r = GetPixelAdjustedRect();
        float k = 1f / (pixelsPerUnit * mPixelsPerUnitMultiplier);
        var border = b * k;
        // Borders wider than the rectangle shrink in proportion.
        for (int axis = 0; axis < 2; axis++)
        {
            float size = axis == 0 ? r.width : r.height;
            float sum = axis == 0 ? border.X + border.Z : border.Y + border.W;
            if (sum > size && sum > 0)
            {
                float f = size / sum;
                if (axis == 0) { border.X *= f; border.Z *= f; } else { border.Y *= f; border.W *= f; }
            }
        }
        Span<float> xs = [r.x, r.x + border.X, r.x + r.width - border.Z, r.x + r.width];
        Span<float> ys = [r.y, r.y + border.Y, r.y + r.height - border.W, r.y + r.height];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        Color32 c = color;
        for (int x = 0; x < 3; x++)
        {
            int x2 = x + 1;
            for (int y = 0; y < 3; y++)
            {
                if (!mFillCenter && x == 1 && y == 1) continue;
                int y2 = y + 1;
                if (xs[x2] - xs[x] <= 0 && ys[y2] - ys[y] <= 0) continue;
                int start = vh.currentVertCount;
                vh.AddVert(new Vector3(xs[x], ys[y], 0), c, new Vector4(us[x], vs[y], 0, 0));
                vh.AddVert(new Vector3(xs[x], ys[y2], 0), c, new Vector4(us[x], vs[y2], 0, 0));
                vh.AddVert(new Vector3(xs[x2], ys[y2], 0), c, new Vector4(us[x2], vs[y2], 0, 0));
                vh.AddVert(new Vector3(xs[x2], ys[y], 0), c, new Vector4(us[x2], vs[y], 0, 0));
                vh.AddTriangle(start, start + 1, start + 2);
                vh.AddTriangle(start + 2, start + 3, start);
            }
        }
    }

    void AddQuad(VertexHelper vh, Color32 c)
    {
        int start = vh.currentVertCount;
        for (int i = 0; i < 4; i++) vh.AddVert(new Vector3(sXy[i].X, sXy[i].Y, 0), c, new Vector4(sUv[i].X, sUv[i].Y, 0, 0));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    void GenerateFilled(VertexHelper vh)
    {
        float amount = mFillAmount;
        if (amount < 0.001f) return;
        var v = DrawingDimensions();
        var outer = OuterUV(activeSprite);
        float tx0 = outer.X, ty0 = outer.Y, tx1 = outer.Z, ty1 = outer.W;
        if (mFillMethod == FillMethod.Horizontal || mFillMethod == FillMethod.Vertical)
        {
            if (mFillMethod == FillMethod.Horizontal)
            {
                float fill = (tx1 - tx0) * amount;
                if (mFillOrigin == 1) { v.X = v.Z - (v.Z - v.X) * amount; tx0 = tx1 - fill; }
                else { v.Z = v.X + (v.Z - v.X) * amount; tx1 = tx0 + fill; }
            }
            else
            {
                float fill = (ty1 - ty0) * amount;
                if (mFillOrigin == 1) { v.Y = v.W - (v.W - v.Y) * amount; ty0 = ty1 - fill; }
                else { v.W = v.Y + (v.W - v.Y) * amount; ty1 = ty0 + fill; }
            }
        }
        sXy[0] = new Vector2(v.X, v.Y); sXy[1] = new Vector2(v.X, v.W); sXy[2] = new Vector2(v.Z, v.W); sXy[3] = new Vector2(v.Z, v.Y);
        sUv[0] = new Vector2(tx0, ty0); sUv[1] = new Vector2(tx0, ty1); sUv[2] = new Vector2(tx1, ty1); sUv[3] = new Vector2(tx1, ty0);
        Color32 c = color;
        if (amount < 1f && mFillMethod != FillMethod.Horizontal && mFillMethod != FillMethod.Vertical)
        {
            if (mFillMethod == FillMethod.Radial90)
            {
                if (RadialCut(sXy, sUv, amount, mFillClockwise, mFillOrigin)) AddQuad(vh, c);
            }
            else if (mFillMethod == FillMethod.Radial180)
            {
                for (int side = 0; side < 2; side++)
                {
                    float fx0, fx1, fy0, fy1;
                    if (mFillOrigin == 0 || mFillOrigin == 2)
                    {
                        fy0 = 0f; fy1 = 1f;
                        if (side == 0) { fx0 = 0f; fx1 = 0.5f; } else { fx0 = 0.5f; fx1 = 1f; }
                    }
                    else
                    {
                        fx0 = 0f; fx1 = 1f;
                        if (side == 0) { fy0 = 0.5f; fy1 = 1f; } else { fy0 = 0f; fy1 = 0.5f; }
                    }
                    SetCell(v, tx0, ty0, tx1, ty1, fx0, fx1, fy0, fy1);
                    float val = mFillClockwise ? amount * 2f - side : amount * 2f - (1 - side);
                    if (RadialCut(sXy, sUv, Mathf.Clamp01(val), mFillClockwise, (side + mFillOrigin + 3) % 4)) AddQuad(vh, c);
                }
            }
            else
            {
                for (int corner = 0; corner < 4; corner++)
                {
                    float fx0, fx1, fy0, fy1;
                    if (corner < 2) { fx0 = 0f; fx1 = 0.5f; } else { fx0 = 0.5f; fx1 = 1f; }
                    if (corner == 0 || corner == 3) { fy0 = 0f; fy1 = 0.5f; } else { fy0 = 0.5f; fy1 = 1f; }
                    SetCell(v, tx0, ty0, tx1, ty1, fx0, fx1, fy0, fy1);
                    float val = mFillClockwise
                        ? amount * 4f - ((corner + mFillOrigin) % 4)
                        : amount * 4f - (3 - ((corner + mFillOrigin) % 4));
                    if (RadialCut(sXy, sUv, Mathf.Clamp01(val), mFillClockwise, (corner + 2) % 4)) AddQuad(vh, c);
                }
            }
        }
        else AddQuad(vh, c);
    }

    static void SetCell(Vector4 v, float tx0, float ty0, float tx1, float ty1, float fx0, float fx1, float fy0, float fy1)
    {
        sXy[0].X = Mathf.Lerp(v.X, v.Z, fx0); sXy[1].X = sXy[0].X; sXy[2].X = Mathf.Lerp(v.X, v.Z, fx1); sXy[3].X = sXy[2].X;
        sXy[0].Y = Mathf.Lerp(v.Y, v.W, fy0); sXy[1].Y = Mathf.Lerp(v.Y, v.W, fy1); sXy[2].Y = sXy[1].Y; sXy[3].Y = sXy[0].Y;
        sUv[0].X = Mathf.Lerp(tx0, tx1, fx0); sUv[1].X = sUv[0].X; sUv[2].X = Mathf.Lerp(tx0, tx1, fx1); sUv[3].X = sUv[2].X;
        sUv[0].Y = Mathf.Lerp(ty0, ty1, fy0); sUv[1].Y = Mathf.Lerp(ty0, ty1, fy1); sUv[2].Y = sUv[1].Y; sUv[3].Y = sUv[0].Y;
    }

    static bool RadialCut(Vector2[] xy, Vector2[] uv, float fill, bool invert, int corner)
    {
        if (fill < 0.001f) return false;
        if ((corner & 1) == 1) invert = !invert;
        if (!invert && fill > 0.999f) return true;
        float angle = Mathf.Clamp01(fill);
        if (invert) angle = 1f - angle;
        angle *= 90f * Mathf.Deg2Rad;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        RadialCut(xy, cos, sin, invert, corner);
        RadialCut(uv, cos, sin, invert, corner);
        return true;
    }

    static void RadialCut(Vector2[] xy, float cos, float sin, bool invert, int corner)
    {
        int i0 = corner, i1 = (corner + 1) % 4, i2 = (corner + 2) % 4, i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                cos /= sin; sin = 1f;
                if (invert) { xy[i1].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cos); xy[i2].X = xy[i1].X; }
            }
            else if (cos > sin)
            {
                sin /= cos; cos = 1f;
                if (!invert) { xy[i2].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sin); xy[i3].Y = xy[i2].Y; }
            }
            else { cos = 1f; sin = 1f; }
            if (!invert) xy[i3].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cos);
            else xy[i1].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sin);
        }
        else
        {
            if (cos > sin)
            {
                sin /= cos; cos = 1f;
                if (!invert) { xy[i1].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sin); xy[i2].Y = xy[i1].Y; }
            }
            else if (sin > cos)
            {
                cos /= sin; sin = 1f;
                if (invert) { xy[i2].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cos); xy[i3].X = xy[i2].X; }
            }
            else { cos = 1f; sin = 1f; }
            if (invert) xy[i3].Y = Mathf.Lerp(xy[i0].Y, xy[i2].Y, sin);
            else xy[i1].X = Mathf.Lerp(xy[i0].X, xy[i2].X, cos);
        }
    }
}

/// <summary>A texture (or render texture) drawn in a rectangle, with its own texture rectangle.</summary>
public class RawImage : Graphic
{
    Texture? mTexture;
    Rect mUvRect = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => mTexture;
        set { if (ReferenceEquals(mTexture, value)) return; mTexture = value; SetVerticesDirty(); SetMaterialDirty(); }
    }

    public Rect uvRect
    {
        get => mUvRect;
        set { mUvRect = value; SetVerticesDirty(); }
    }

    public override Texture? mainTexture => mTexture;

    public void SetNativeSize()
    {
        if (mTexture == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(mTexture.width * mUvRect.width, mTexture.height * mUvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        var u = mUvRect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.x, r.y, 0), c, new Vector4(u.x, u.y, 0, 0));
        vh.AddVert(new Vector3(r.x, r.y + r.height, 0), c, new Vector4(u.x, u.y + u.height, 0, 0));
        vh.AddVert(new Vector3(r.x + r.width, r.y + r.height, 0), c, new Vector4(u.x + u.width, u.y + u.height, 0, 0));
        vh.AddVert(new Vector3(r.x + r.width, r.y, 0), c, new Vector4(u.x + u.width, u.y, 0, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
