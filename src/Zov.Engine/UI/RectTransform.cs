using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>
/// A transform with a layout rectangle: anchors in the parent's rectangle, a pivot, a size delta
/// and an anchored position (the pivot relative to the anchor reference point). The local position
/// stays the stored placement; the anchored position follows it and is re-applied when the parent's
/// rectangle changes, so a stretched or corner-anchored child keeps its place when its parent resizes.
/// </summary>
public class RectTransform : Transform
{
    Vector2 mAnchorMin = new(0.5f, 0.5f);
    Vector2 mAnchorMax = new(0.5f, 0.5f);
    Vector2 mPivot = new(0.5f, 0.5f);
    Vector2 mSizeDelta = new(100f, 100f);
    Vector2 mAnchored;

    // What this transform last wrote, to tell an outside move of localPosition from a parent resize.
    Vector2 mLastLocal;
    Vector2 mLastRef;
    Transform? mLastParent;
    bool mSynced;
    Rect mLastRect;

    /// <summary>Raised (once per change) when the rectangle's size or pivot changed.</summary>
    internal int rectVersion;

    // Interface components on this object, registered while they are enabled.
    internal Graphic? uiGraphic;
    internal CanvasGroup? uiGroup;
    internal Canvas? uiCanvas;
    internal RectMask2D? uiRectMask;
    internal Mask? uiMask;
    internal LayoutGroup? uiLayoutGroup;
    internal ContentSizeFitter? uiFitter;
    internal List<IMeshModifier>? modifiers;

    internal void AddModifier(IMeshModifier m)
    {
        modifiers ??= new List<IMeshModifier>(2);
        if (!modifiers.Contains(m)) modifiers.Add(m);
    }

    internal void RemoveModifier(IMeshModifier m) => modifiers?.Remove(m);

    /// <summary>True when the transform was moved under another parent since the rectangle was last applied.</summary>
    internal bool ParentChanged => !ReferenceEquals(parent, mLastParent);

    public Vector2 anchorMin
    {
        get => mAnchorMin;
        set { if (mAnchorMin == value) return; SyncAnchored(); mAnchorMin = value; Apply(); }
    }

    public Vector2 anchorMax
    {
        get => mAnchorMax;
        set { if (mAnchorMax == value) return; SyncAnchored(); mAnchorMax = value; Apply(); }
    }

    public Vector2 pivot
    {
        get => mPivot;
        set { if (mPivot == value) return; SyncAnchored(); mPivot = value; Apply(); }
    }

    public Vector2 sizeDelta
    {
        get => mSizeDelta;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return;
            if (mSizeDelta == value) return;
            SyncAnchored(); mSizeDelta = value; Apply();
        }
    }

    public Vector2 anchoredPosition
    {
        get { SyncAnchored(); return mAnchored; }
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return;
            SyncAnchored(); mAnchored = value; Apply();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            if (lp.Z != value.Z) { lp.Z = value.Z; localPosition = lp; }
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return a - mSizeDelta * mPivot; }
        set
        {
            SyncAnchored();
            Vector2 offset = value - (mAnchored - mSizeDelta * mPivot);
            mSizeDelta -= offset;
            mAnchored += offset * (Vector2.One - mPivot);
            Apply();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return a + mSizeDelta * (Vector2.One - mPivot); }
        set
        {
            SyncAnchored();
            Vector2 offset = value - (mAnchored + mSizeDelta * (Vector2.One - mPivot));
            mSizeDelta += offset;
            mAnchored += offset * mPivot;
            Apply();
        }
    }

    /// <summary>The rectangle in this transform's own local space (origin at the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = GetSize(ParentRect());
            return new Rect(-mPivot.X * size.X, -mPivot.Y * size.Y, size.X, size.Y);
        }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    /// <summary>Sets the size along one axis keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        if (float.IsNaN(size)) return;
        SyncAnchored();
        var p = ParentRect();
        int i = (int)axis;
        var d = mSizeDelta;
        float parentSize = i == 0 ? p.width : p.height;
        float span = (i == 0 ? mAnchorMax.X - mAnchorMin.X : mAnchorMax.Y - mAnchorMin.Y) * parentSize;
        if (i == 0) d.X = size - span; else d.Y = size - span;
        mSizeDelta = d;
        Apply();
    }

    /// <summary>Anchors to one edge of the parent, at an inset, with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        SyncAnchored();
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        if (axis == 0) { mAnchorMin.X = a; mAnchorMax.X = a; mSizeDelta.X = size; mAnchored.X = end ? -inset - size * (1 - mPivot.X) : inset + size * mPivot.X; }
        else { mAnchorMin.Y = a; mAnchorMax.Y = a; mSizeDelta.Y = size; mAnchored.Y = end ? -inset - size * (1 - mPivot.Y) : inset + size * mPivot.Y; }
        Apply();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.x, r.y, 0);
        corners[1] = new Vector3(r.x, r.y + r.height, 0);
        corners[2] = new Vector3(r.x + r.width, r.y + r.height, 0);
        corners[3] = new Vector3(r.x + r.width, r.y, 0);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    internal Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    Vector2 GetSize(Rect parentRect) =>
        new Vector2(parentRect.width, parentRect.height) * (mAnchorMax - mAnchorMin) + mSizeDelta;

    Vector2 AnchorReference(Rect p)
    {
        var aMin = new Vector2(p.x, p.y) + new Vector2(p.width, p.height) * mAnchorMin;
        var aMax = new Vector2(p.x, p.y) + new Vector2(p.width, p.height) * mAnchorMax;
        return aMin + (aMax - aMin) * mPivot;
    }

    /// <summary>Brings the anchored position up to date with outside moves and reparenting.</summary>
    void SyncAnchored()
    {
        var lp = localPosition;
        var cur = new Vector2(lp.X, lp.Y);
        var par = parent;
        if (!mSynced)
        {
            mAnchored = cur - AnchorReference(ParentRect());
            mSynced = true;
        }
        else if (!ReferenceEquals(par, mLastParent))
        {
            // Moved under another parent: when the local position was kept, the anchored values are too;
            // when it was changed to keep the world placement, the anchored position follows the new place.
            if (cur != mLastLocal) mAnchored = cur - AnchorReference(ParentRect());
        }
        else if (cur != mLastLocal)
        {
            mAnchored = cur - mLastRef;
        }
        mLastParent = par;
        mLastLocal = cur;
        mLastRef = cur - mAnchored;
    }

    /// <summary>Writes the local position for the current anchored values and tells children about a new rectangle.</summary>
    void Apply()
    {
        var r = ParentRect();
        var refPoint = AnchorReference(r);
        var want = refPoint + mAnchored;
        var lp = localPosition;
        if (lp.X != want.X || lp.Y != want.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
        mLastLocal = want;
        mLastRef = refPoint;
        mLastParent = parent;
        mSynced = true;
        var nr = rect;
        if (nr.x != mLastRect.x || nr.y != mLastRect.y || nr.width != mLastRect.width || nr.height != mLastRect.height)
        {
            mLastRect = nr;
            rectVersion++;
            OnRectChanged();
        }
    }

    /// <summary>Re-applies the anchored placement after the parent's rectangle or the hierarchy changed.</summary>
    internal void Refresh()
    {
        SyncAnchored();
        Apply();
    }

    void OnRectChanged()
    {
        int n = childCount;
        for (int i = 0; i < n; i++)
            if (GetChild(i) is RectTransform c) c.Refresh();
        UIRuntime.NotifyRectChanged(this);
    }
}
