using System.Numerics;

namespace Zov.Engine.UI;

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>Sizes an element reports to the layout: min, preferred and flexible per axis (-1: no opinion).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle.</summary>
public interface ILayoutSelfController : ILayoutController { }

public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

public sealed class RectOffset
{
    public int left, right, top, bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public int horizontal => left + right;
    public int vertical => top + bottom;
}

/// <summary>Reads layout sizes from the layout elements of an object (highest priority wins).</summary>
public static class LayoutUtility
{
    [ThreadStatic] static List<ILayoutElement>? tElements;

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, 0, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, 3, 0);
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, 0, 0), GetLayoutProperty(rect, 1, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetLayoutProperty(rect, 3, 0), GetLayoutProperty(rect, 4, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, 2, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, 5, 0);

    static float Read(ILayoutElement e, int property) => property switch
    {
        0 => e.minWidth,
        1 => e.preferredWidth,
        2 => e.flexibleWidth,
        3 => e.minHeight,
        4 => e.preferredHeight,
        _ => e.flexibleHeight,
    };

    static float GetLayoutProperty(RectTransform rect, int property, float defaultValue)
    {
        var list = tElements ??= new List<ILayoutElement>(4);
        list.Clear();
        rect.gameObject.GetComponents(list);
        float result = defaultValue;
        int maxPriority = int.MinValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is Behaviour b && !b.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < maxPriority) continue;
            float v = Read(e, property);
            if (v < 0 || float.IsNaN(v)) continue;
            if (priority > maxPriority) { result = v; maxPriority = priority; }
            else if (v > result) result = v;
        }
        list.Clear();
        return result;
    }
}

/// <summary>Overrides the sizes an object reports to the layout, or takes it out of the layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    bool mIgnore;
    float mMinW = -1, mMinH = -1, mPrefW = -1, mPrefH = -1, mFlexW = -1, mFlexH = -1;
    int mPriority = 1;

    public bool ignoreLayout { get => mIgnore; set { if (mIgnore != value) { mIgnore = value; SetDirty(); } } }
    public float minWidth { get => mMinW; set { if (mMinW != value) { mMinW = value; SetDirty(); } } }
    public float minHeight { get => mMinH; set { if (mMinH != value) { mMinH = value; SetDirty(); } } }
    public float preferredWidth { get => mPrefW; set { if (mPrefW != value) { mPrefW = value; SetDirty(); } } }
    public float preferredHeight { get => mPrefH; set { if (mPrefH != value) { mPrefH = value; SetDirty(); } } }
    public float flexibleWidth { get => mFlexW; set { if (mFlexW != value) { mFlexW = value; SetDirty(); } } }
    public float flexibleHeight { get => mFlexH; set { if (mFlexH != value) { mFlexH = value; SetDirty(); } } }
    public int layoutPriority { get => mPriority; set { if (mPriority != value) { mPriority = value; SetDirty(); } } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() { base.OnEnable(); SetDirty(); }
    protected override void OnDisable() { SetDirty(); base.OnDisable(); }

    void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}

/// <summary>Collects layout roots marked dirty and rebuilds them before drawing.</summary>
public static class LayoutRebuilder
{
    static readonly List<RectTransform> sQueue = new(32);
    static readonly List<RectTransform> sWork = new(32);
    static readonly List<LayoutGroup> sGroups = new(64);
    static readonly List<ContentSizeFitter> sFitters = new(16);
    [ThreadStatic] static List<Component>? tComponents;
    static bool sRebuilding;

    internal static bool IsRebuilding => sRebuilding;

    internal static void Register(LayoutGroup g)
    {
        if (g.transform is RectTransform rt) rt.uiLayoutGroup = g;
        if (!sGroups.Contains(g)) sGroups.Add(g);
    }

    internal static void Unregister(LayoutGroup g)
    {
        if (g.transform is RectTransform rt && rt.uiLayoutGroup == g) rt.uiLayoutGroup = null;
        sGroups.Remove(g);
    }

    internal static void Register(ContentSizeFitter f)
    {
        if (f.transform is RectTransform rt) rt.uiFitter = f;
        if (!sFitters.Contains(f)) sFitters.Add(f);
    }

    internal static void Unregister(ContentSizeFitter f)
    {
        if (f.transform is RectTransform rt && rt.uiFitter == f) rt.uiFitter = null;
        sFitters.Remove(f);
    }

    internal static void Reset()
    {
        sQueue.Clear();
        sGroups.Clear();
        sFitters.Clear();
        sRebuilding = false;
    }

    /// <summary>Marks the layout that contains <paramref name="rect"/> for a rebuild before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (sRebuilding || !rect.IsAlive()) return;
        RectTransform root = rect;
        for (var p = rect.parent as RectTransform; p != null; p = p.parent as RectTransform)
        {
            if (!HasEnabledGroup(p)) break;
            root = p;
        }
        if (!HasController(root)) return;
        if (!sQueue.Contains(root)) sQueue.Add(root);
    }

    /// <summary>Rebuilds the layout under <paramref name="rect"/> at once.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        bool was = sRebuilding;
        sRebuilding = true;
        try { Rebuild(rect); }
        finally { sRebuilding = was; }
    }

    internal static void OnRectChanged(RectTransform rt)
    {
        if (sRebuilding) return;
        if (HasController(rt)) MarkLayoutForRebuild(rt);
    }

    static bool HasEnabledGroup(RectTransform rt) => rt.uiLayoutGroup != null && rt.uiLayoutGroup.isActiveAndEnabled;

    static bool HasController(RectTransform rt) =>
        HasEnabledGroup(rt) || (rt.uiFitter != null && rt.uiFitter.isActiveAndEnabled);

    internal static void RebuildDirty()
    {
        // Children added, removed, shown or hidden under a group change its layout.
        for (int i = 0; i < sGroups.Count; i++)
        {
            var g = sGroups[i];
            if (g.isActiveAndEnabled && g.ChildrenChanged()) MarkLayoutForRebuild(g.rectTransform);
        }
        if (sQueue.Count == 0) return;
        sWork.Clear();
        sWork.AddRange(sQueue);
        sQueue.Clear();
        // Outer layouts first, so inner ones see their final size.
        for (int i = 1; i < sWork.Count; i++)
        {
            var r = sWork[i]; int d = Depth(r); int j = i - 1;
            while (j >= 0 && Depth(sWork[j]) > d) { sWork[j + 1] = sWork[j]; j--; }
            sWork[j + 1] = r;
        }
        sRebuilding = true;
        try
        {
            for (int i = 0; i < sWork.Count; i++)
            {
                var r = sWork[i];
                if (!r.IsAlive() || !r.gameObject.activeInHierarchy) continue;
                try { Rebuild(r); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally { sRebuilding = false; sWork.Clear(); }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    static List<Component> Components(RectTransform rect)
    {
        var list = tComponents ??= new List<Component>(8);
        list.Clear();
        rect.gameObject.GetComponents(list);
        return list;
    }

    static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var comps = Components(rect);
        bool group = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i] is Behaviour { isActiveAndEnabled: true }) { group = true; break; }
        if (group)
        {
            int n = rect.childCount;
            for (int i = 0; i < n; i++)
                if (rect.GetChild(i) is RectTransform c) Calculate(c, horizontal);
            comps = Components(rect);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
        comps.Clear();
    }

    static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.gameObject.activeInHierarchy) return;
        var comps = Components(rect);
        bool any = false;
        // Self controllers size the rectangle first, then groups place the children.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c) continue;
                if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
                bool self = c is ILayoutSelfController;
                if ((pass == 0) != self) continue;
                any = true;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
            }
        }
        comps.Clear();
        if (!any) return;
        int n = rect.childCount;
        for (int i = 0; i < n; i++)
            if (rect.GetChild(i) is RectTransform ch) Control(ch, horizontal);
    }
}

/// <summary>Base of the layout groups: padding, alignment, the children that take part.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    RectOffset mPadding = new();
    TextAnchor mAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> mRectChildren = new(8);
    Vector2 mTotalMin, mTotalPreferred, mTotalFlexible;
    int mChildSignature = -1;

    public RectOffset padding { get => mPadding; set { mPadding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => mAlignment; set { if (mAlignment != value) { mAlignment = value; SetDirty(); } } }

    protected List<RectTransform> rectChildren => mRectChildren;

    public virtual float minWidth => mTotalMin.X;
    public virtual float preferredWidth => mTotalPreferred.X;
    public virtual float flexibleWidth => mTotalFlexible.X;
    public virtual float minHeight => mTotalMin.Y;
    public virtual float preferredHeight => mTotalPreferred.Y;
    public virtual float flexibleHeight => mTotalFlexible.Y;
    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        mRectChildren.Clear();
        int n = rectTransform.childCount;
        for (int i = 0; i < n; i++)
        {
            if (rectTransform.GetChild(i) is not RectTransform c || !c.gameObject.activeInHierarchy) continue;
            var ig = c.GetComponent<ILayoutIgnorer>();
            if (ig != null && ig.ignoreLayout && (ig is not Behaviour b || b.isActiveAndEnabled)) continue;
            mRectChildren.Add(c);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected float GetTotalMinSize(int axis) => axis == 0 ? mTotalMin.X : mTotalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? mTotalPreferred.X : mTotalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? mTotalFlexible.X : mTotalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { mTotalMin.X = totalMin; mTotalPreferred.X = totalPreferred; mTotalFlexible.X = totalFlexible; }
        else { mTotalMin.Y = totalMin; mTotalPreferred.Y = totalPreferred; mTotalFlexible.Y = totalFlexible; }
    }

    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? ((int)mAlignment % 3) * 0.5f : ((int)mAlignment / 3) * 0.5f;

    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? mPadding.horizontal : mPadding.vertical);
        var r = rectTransform.rect;
        float available = axis == 0 ? r.width : r.height;
        float surplus = available - required;
        return (axis == 0 ? mPadding.left : mPadding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child along an axis (from the left or from the top) and sets its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect == null) return;
        if (rect.anchorMin != new Vector2(0, 1)) rect.anchorMin = new Vector2(0, 1);
        if (rect.anchorMax != new Vector2(0, 1)) rect.anchorMax = new Vector2(0, 1);
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>Places a child along an axis keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect == null) return;
        if (rect.anchorMin != new Vector2(0, 1)) rect.anchorMin = new Vector2(0, 1);
        if (rect.anchorMax != new Vector2(0, 1)) rect.anchorMax = new Vector2(0, 1);
        var a = rect.anchoredPosition;
        var sd = rect.sizeDelta;
        var pv = rect.pivot;
        if (axis == 0) a.X = pos + sd.X * pv.X;
        else a.Y = -pos - sd.Y * (1 - pv.Y);
        rect.anchoredPosition = a;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        SetDirty();
        base.OnDisable();
    }

    protected void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>True once when the set of active children changed since the last check.</summary>
    internal bool ChildrenChanged()
    {
        var t = transform;
        int n = t.childCount;
        int sig = n * 31 + 7;
        for (int i = 0; i < n; i++)
        {
            var c = t.GetChild(i);
            sig = sig * 17 + (c.gameObject.activeSelf ? 1 : 2) + c.GetHashCode() % 1024;
        }
        if (sig == mChildSignature) return false;
        mChildSignature = sig;
        return true;
    }
}

/// <summary>Shared logic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float mSpacing;
    bool mExpandW = true, mExpandH = true, mControlW = true, mControlH = true;

    public float spacing { get => mSpacing; set { if (mSpacing != value) { mSpacing = value; SetDirty(); } } }
    public bool childForceExpandWidth { get => mExpandW; set { if (mExpandW != value) { mExpandW = value; SetDirty(); } } }
    public bool childForceExpandHeight { get => mExpandH; set { if (mExpandH != value) { mExpandH = value; SetDirty(); } } }
    public bool childControlWidth { get => mControlW; set { if (mControlW != value) { mControlW = value; SetDirty(); } } }
    public bool childControlHeight { get => mControlH; set { if (mControlH != value) { mControlH = value; SetDirty(); } } }

    /// <summary>Children run top to bottom (vertical) or left to right.</summary>
    protected abstract bool isVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical);

    void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = 0;
            preferred = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? mControlW : mControlH;
        bool expand = axis == 0 ? mExpandW : mExpandH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + mSpacing;
                totalPreferred += preferred + mSpacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOther && children.Count > 0)
        {
            totalMin -= mSpacing;
            totalPreferred -= mSpacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        bool control = axis == 0 ? mControlW : mControlH;
        bool expand = axis == 0 ? mExpandW : mExpandH;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = isVertical ^ (axis == 1);
        var children = rectChildren;
        if (alongOther)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float required = Mathf.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float sd = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - sd) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float flexMul = 0;
        float totalPref = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlex = GetTotalFlexibleSize(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            if (totalFlex == 0) pos = GetStartOffset(axis, totalPref - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlex > 0) flexMul = surplus / totalFlex;
        }
        float minMaxLerp = 0;
        if (totalMin != totalPref) minMaxLerp = Mathf.Clamp01((size - totalMin) / (totalPref - totalMin));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexMul;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float sd = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - sd) * alignment);
            }
            pos += childSize + mSpacing;
        }
    }
}

/// <summary>Places the children in a row, left to right.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Places the children in a column, top to bottom.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool isVertical => true;
}

/// <summary>Places the children in cells of one size, row by row or column by column.</summary>
public class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner mStartCorner;
    Axis mStartAxis;
    Vector2 mCellSize = new(100, 100);
    Vector2 mSpacing;
    Constraint mConstraint;
    int mConstraintCount = 2;

    public Corner startCorner { get => mStartCorner; set { mStartCorner = value; SetDirty(); } }
    public Axis startAxis { get => mStartAxis; set { mStartAxis = value; SetDirty(); } }
    public Vector2 cellSize { get => mCellSize; set { mCellSize = value; SetDirty(); } }
    public Vector2 spacing { get => mSpacing; set { mSpacing = value; SetDirty(); } }
    public Constraint constraint { get => mConstraint; set { mConstraint = value; SetDirty(); } }
    public int constraintCount { get => mConstraintCount; set { mConstraintCount = Math.Max(1, value); SetDirty(); } }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = rectChildren.Count;
        int minColumns, preferredColumns;
        if (mConstraint == Constraint.FixedColumnCount) minColumns = preferredColumns = mConstraintCount;
        else if (mConstraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)mConstraintCount - 0.001f);
        else { minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); }
        SetLayoutInputForAxis(
            padding.horizontal + (mCellSize.X + mSpacing.X) * minColumns - mSpacing.X,
            padding.horizontal + (mCellSize.X + mSpacing.X) * preferredColumns - mSpacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = rectChildren.Count;
        int minRows;
        if (mConstraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(count / (float)mConstraintCount - 0.001f);
        else if (mConstraint == Constraint.FixedRowCount) minRows = mConstraintCount;
        else
        {
            float width = rectTransform.rect.width;
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + mSpacing.X + 0.001f) / (mCellSize.X + mSpacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        float minSpace = padding.vertical + (mCellSize.Y + mSpacing.Y) * minRows - mSpacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);
    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    void SetCellsAlongAxis(int axis)
    {
        var children = rectChildren;
        int count = children.Count;
        if (axis == 0)
        {
            for (int i = 0; i < count; i++)
            {
                var c = children[i];
                if (c.anchorMin != new Vector2(0, 1)) c.anchorMin = new Vector2(0, 1);
                if (c.anchorMax != new Vector2(0, 1)) c.anchorMax = new Vector2(0, 1);
                c.sizeDelta = mCellSize;
            }
            return;
        }
        var r = rectTransform.rect;
        float width = r.width, height = r.height;
        int cellCountX = 1, cellCountY = 1;
        if (mConstraint == Constraint.FixedColumnCount)
        {
            cellCountX = mConstraintCount;
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (mConstraint == Constraint.FixedRowCount)
        {
            cellCountY = mConstraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            cellCountX = mCellSize.X + mSpacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((width - padding.horizontal + mSpacing.X + 0.001f) / (mCellSize.X + mSpacing.X)));
            cellCountY = mCellSize.Y + mSpacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((height - padding.vertical + mSpacing.Y + 0.001f) / (mCellSize.Y + mSpacing.Y)));
        }
        int cornerX = (int)mStartCorner % 2, cornerY = (int)mStartCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (mStartAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        float reqX = actualX * mCellSize.X + (actualX - 1) * mSpacing.X;
        float reqY = actualY * mCellSize.Y + (actualY - 1) * mSpacing.Y;
        float startX = GetStartOffset(0, reqX), startY = GetStartOffset(1, reqY);
        for (int i = 0; i < count; i++)
        {
            int px, py;
            if (mStartAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(children[i], 0, startX + (mCellSize.X + mSpacing.X) * px, mCellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (mCellSize.Y + mSpacing.Y) * py, mCellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its content.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    FitMode mH, mV;

    public FitMode horizontalFit { get => mH; set { if (mH != value) { mH = value; SetDirty(); } } }
    public FitMode verticalFit { get => mV; set { if (mV != value) { mV = value; SetDirty(); } } }

    public void SetLayoutHorizontal() => Fit(0, mH);
    public void SetLayoutVertical() => Fit(1, mV);

    void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        LayoutRebuilder.Register(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.Unregister(this);
        base.OnDisable();
    }

    void SetDirty()
    {
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
