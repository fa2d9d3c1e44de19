using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>A list item faded by <see cref="UiVerticalScrollViewMgController"/>.</summary>
public class UiVerticalScrollViewMgItem : MonoBehaviour
{
    public CanvasGroup? canvasGroup;
}

/// <summary>Fades the items of a vertical list by their distance from the visible area's top and bottom edges.</summary>
public class UiVerticalScrollViewMgController : MonoBehaviour
{
    public Transform? topDummyPoint;
    public Transform? bottomDummyPoint;
    public float weightDistance = 1f;
    public AnimationCurve distanceCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    public bool enableState;
    public Action<UiVerticalScrollViewMgItem, float>? onOverrideApplyEffect;
    public List<UiVerticalScrollViewMgItem> mViewMgItemList = new(32);

    protected override void Awake()
    {
        enableState = true;
        mViewMgItemList = new List<UiVerticalScrollViewMgItem>(32);
    }

    protected override void OnDestroy() => mViewMgItemList.Clear();

    public void RegisterMgItem(UiVerticalScrollViewMgItem item) => mViewMgItemList.Add(item);

    public void CleanupRegisteredMgItems() => mViewMgItemList.Clear();

    public void ToggleEnableState(bool isEnable, float? resetApplyEffectWeight = null)
    {
        if (isEnable == enableState)
            return;
        if (resetApplyEffectWeight is { } weight)
        {
            foreach (var item in mViewMgItemList)
            {
                if (!item.IsAlive())
                    break;
                Apply(item, weight);
            }
        }
        enableState = isEnable;
    }

    protected override void Update() => ApplyWeights();

    /// <summary>The per-frame step: weighs every registered item by its distance from the edges.</summary>
    public void ApplyWeights()
    {
        if (!enableState || !topDummyPoint.IsAlive() || !bottomDummyPoint.IsAlive())
            return;
        var top = topDummyPoint!.position.Y;
        var bottom = bottomDummyPoint!.position.Y;
        var inv = weightDistance != 0f ? 1f / weightDistance : float.PositiveInfinity;
        // A row destroyed by its list without being unregistered is dropped here.
        mViewMgItemList.RemoveAll(static i => !i.IsAlive());
        for (var i = 0; i < mViewMgItemList.Count; i++)
        {
            var item = mViewMgItemList[i];
            var y = item.transform.position.Y;
            var d = MathF.Min(top - y, y - bottom);
            var w = Mathf.Clamp01(d * inv);
            if (float.IsNaN(w))
                w = 0f;
            Apply(item, distanceCurve.Evaluate(w));
        }
    }

    private void Apply(UiVerticalScrollViewMgItem item, float weight)
    {
        if (onOverrideApplyEffect != null)
            onOverrideApplyEffect(item, weight);
        else if (item.canvasGroup.IsAlive())
            item.canvasGroup!.alpha = weight;
    }
}
