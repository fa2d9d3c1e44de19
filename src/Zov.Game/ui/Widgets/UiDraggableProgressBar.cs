using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>A 0-to-1 slider with plus and minus buttons and a draggable handle.</summary>
public class UiDraggableProgressBar : MonoBehaviour
{
    public const float kQuantizationValue = 0.1f;

    public Button? addBtn;
    public Button? minusBtn;
    public RectTransform? sliderMinDummyPoint;
    public RectTransform? sliderMaxDummyPoint;
    public Image? barSliderImage;
    public EventTrigger? progressDragItem;
    public float mProgressDragItemValue01;

    public event Action<float>? OnChange;

    public float Value => mProgressDragItemValue01;

    protected override void Awake()
    {
        addBtn?.onClick.AddListener(OnAddBtnClicked);
        minusBtn?.onClick.AddListener(OnMinusBtnClicked);
        if (progressDragItem != null)
        {
            var entry = new EventTrigger.Entry { eventID = EventTriggerType.Drag };
            entry.callback.AddListener(OnDragHandle);
            progressDragItem.triggers.Add(entry);
        }
    }

    protected override void OnDestroy()
    {
        if (addBtn.IsAlive())
            addBtn!.onClick.RemoveAllListeners();
        if (minusBtn.IsAlive())
            minusBtn!.onClick.RemoveAllListeners();
        if (progressDragItem.IsAlive())
            progressDragItem!.triggers.Clear();
    }

    /// <summary>Sets the value as given, without raising <see cref="OnChange"/>.</summary>
    public void Initialize(float originValue)
    {
        mProgressDragItemValue01 = originValue;
        RefreshDisplay();
    }

    public void OnAddBtnClicked() => Step(kQuantizationValue);

    public void OnMinusBtnClicked() => Step(-kQuantizationValue);

    private void Step(float delta)
    {
        mProgressDragItemValue01 = Mathf.Clamp01(mProgressDragItemValue01 + delta);
        OnChange?.Invoke(mProgressDragItemValue01);
        RefreshDisplay();
    }

    private void OnDragHandle(BaseEventData data)
    {
        if (data is not PointerEventData pointer)
            return;
        DragBy(LocalDragDelta(pointer));
    }

    /// <summary>Moves the handle by a delta in the handle's parent units.</summary>
    public void DragBy(Vector2 localDelta)
    {
        if (!TryGetMarks(out var min, out var max))
            return;
        var width = max.X - min.X;
        if (width == 0f || !float.IsFinite(width))
            return;
        var handle = HandleRect;
        var x = handle != null ? handle.anchoredPosition.X : min.X + width * Mathf.Clamp01(mProgressDragItemValue01);
        mProgressDragItemValue01 = Mathf.Clamp01((x + localDelta.X - min.X) / width);
        OnChange?.Invoke(mProgressDragItemValue01);
        RefreshDisplay();
    }

    /// <summary>The pointer's drag delta converted from screen pixels into the handle's parent space.</summary>
    private Vector2 LocalDragDelta(PointerEventData pointer)
    {
        var parent = HandleRect?.parent as RectTransform;
        if (parent == null)
            return pointer.delta;
        var cam = pointer.pressEventCamera ?? pointer.enterEventCamera;
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, pointer.position, cam, out var now)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, pointer.position - pointer.delta, cam, out var before))
            return now - before;
        return pointer.delta;
    }

    private RectTransform? HandleRect => progressDragItem.IsAlive() ? progressDragItem!.transform as RectTransform : null;

    private bool TryGetMarks(out Vector2 min, out Vector2 max)
    {
        min = max = default;
        if (!sliderMinDummyPoint.IsAlive() || !sliderMaxDummyPoint.IsAlive())
            return false;
        min = sliderMinDummyPoint!.anchoredPosition;
        max = sliderMaxDummyPoint!.anchoredPosition;
        return true;
    }

    public void RefreshDisplay()
    {
        if (barSliderImage.IsAlive())
            barSliderImage!.fillAmount = mProgressDragItemValue01;
        var handle = HandleRect;
        if (handle != null && TryGetMarks(out var min, out var max))
            handle.anchoredPosition = min + (max - min) * Mathf.Clamp01(mProgressDragItemValue01);
    }
}
