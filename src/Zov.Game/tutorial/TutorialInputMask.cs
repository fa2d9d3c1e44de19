using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tutorial;

/// <summary>
/// The invisible full-screen element of the tutorial overlay. It receives every pointer event and
/// forwards one to what lies under it only when input is enabled, a module is chosen and the
/// event's kind is allowed.
/// </summary>
public class UITutorialInputMask : MonoBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IKitchenInputMask
{
    public bool InputEnable;
    public RectTransform? _inputArea;
    public TutorialInputTypeFlag _inputTypeFlag;

    private TutorialExecuteInputModule? _currentInput;
    private TutorialTargetInputModule? _targetInput;
    private TutorialAreaInputModule? _areaInput;
    private TutorialBubbleClickModule? _bubbleInput;
    private TutorialFakeInputModule? _fakeInput;

    public TutorialExecuteInputModule? CurrentInputModule
    {
        get => _currentInput;
        set
        {
            if (ReferenceEquals(value, _currentInput))
                return;
            _currentInput?.Clear();
            _currentInput = value;
        }
    }

    public void InitInputModule(Canvas? rootCanvas)
    {
        _targetInput = new TutorialTargetInputModule();
        _areaInput = new TutorialAreaInputModule(rootCanvas);
        _bubbleInput = new TutorialBubbleClickModule();
        _fakeInput = new TutorialFakeInputModule();
    }

    public void OnPointerClick(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.Click, ExecuteEvents.pointerClickHandler);

    public void OnPointerDown(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.PointerDown, ExecuteEvents.pointerDownHandler);

    public void OnPointerUp(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.PointerUp, ExecuteEvents.pointerUpHandler);

    public void OnBeginDrag(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.BeginDrag, ExecuteEvents.beginDragHandler);

    public void OnDrag(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.Drag, ExecuteEvents.dragHandler);

    public void OnEndDrag(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.EndDrag, ExecuteEvents.endDragHandler);

    public void OnDrop(PointerEventData eventData) => PassEvent(eventData, TutorialInputTypeFlag.Drop, ExecuteEvents.dropHandler);

    private void PassEvent<T>(PointerEventData eventData, TutorialInputTypeFlag kind, ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "PassEvent:" + kind);
        if (InputEnable && _currentInput != null && CheckInputType(kind))
            _currentInput.PassInputEvent(eventData, kind, handler);
    }

    /// <summary>
    /// Whether a scene object (a kitchen item, which the level hits itself rather than through the
    /// interface events) may take an input of this kind at this screen point: the same gate and
    /// module rules as for the interface, with the object as the first thing under the mask.
    /// </summary>
    public bool AllowsSceneInput(GameObject hit, Vector2 screenPosition, TutorialInputTypeFlag kind)
    {
        if (!InputEnable || _currentInput == null || !CheckInputType(kind))
            return false;
        var data = new PointerEventData(EventSystem.current) { position = screenPosition };
        if (!_currentInput.CanExecuteInput(data))
            return false;
        // An interface element under the mask covers the scene.
        var results = _currentInput.RaycastResults;
        EventSystem.current?.RaycastAll(data, results);
        for (var i = 0; i < results.Count; i++)
        {
            var go = results[i].gameObject;
            if (go == null || go == gameObject)
                continue;
            // The item's own picture (a downloaded restaurant's items are interface images) is no
            // cover, nor is the machine that holds it (a pot's picture lies over its noodles).
            if (go.GetComponent<Graphic>() != null && !TutorialExecuteInputModule.IsAtOrBelow(go, hit.transform)
                && !(go.GetComponentInParent<GameplayZovItem>() is { } holder && TutorialExecuteInputModule.IsAtOrBelow(hit, holder.transform)))
                return false;
            break;
        }
        return _currentInput.CheckRaycastResult(new RaycastResult { gameObject = hit, screenPosition = screenPosition });
    }

    /// <summary>Whether a click at the screen point is passed on: the mask is the first thing there and what lies under it is let through.</summary>
    public bool PassesClickAt(Vector2 screenPosition)
    {
        if (!InputEnable || _currentInput == null || !CheckInputType(TutorialInputTypeFlag.Click) || EventSystem.current == null)
            return false;
        var data = new PointerEventData(EventSystem.current) { position = screenPosition };
        if (!_currentInput.CanExecuteInput(data))
            return false;
        var results = _currentInput.RaycastResults;
        results.Clear();
        EventSystem.current.RaycastAll(data, results);
        return results.Count >= 2 && results[0].gameObject == gameObject && _currentInput.CheckRaycastResult(results[1]);
    }

    public void SetInputType(TutorialInputTypeFlag kinds) => _inputTypeFlag = kinds;

    public void SetInputTarget(GameObject? target, TutorialInputTypeFlag kinds)
    {
        _inputTypeFlag = kinds;
        _targetInput?.SetInputTarget(target);
        CurrentInputModule = _targetInput;
    }

    public void SetInputArea(RectTransform? area, Vector2 position, TutorialInputTypeFlag kinds)
    {
        if (_inputArea != null && area != null)
        {
            _inputArea.pivot = area.pivot;
            _inputArea.sizeDelta = area.rect.size;
            _inputArea.anchoredPosition = position;
        }
        _areaInput?.SetInputArea(_inputArea);
        _inputTypeFlag = kinds;
        CurrentInputModule = _areaInput;
    }

    public void SetInputBubble(Transform? container)
    {
        _inputTypeFlag = TutorialInputTypeFlag.Click;
        _bubbleInput?.SetBubbleContainer(container);
        CurrentInputModule = _bubbleInput;
    }

    public void ClearInputModule()
    {
        _inputTypeFlag = TutorialInputTypeFlag.None;
        CurrentInputModule = null;
    }

    public bool CheckInputType(TutorialInputTypeFlag kind) => (kind & _inputTypeFlag) != 0;

    private static void PointAtMask(PointerEventData eventData, GameObject mask)
    {
        eventData.pointerDrag = mask;
        eventData.rawPointerPress = mask;
        eventData.pointerClick = mask;
        eventData.pointerEnter = mask;
    }

    /// <summary>A synthetic click on the first object under the mask at the event's point, whatever the gate says.</summary>
    public void SendFakeClick(PointerEventData eventData)
    {
        PointAtMask(eventData, gameObject);
        (_fakeInput ??= new TutorialFakeInputModule()).PassInputEvent(eventData, TutorialInputTypeFlag.Click, ExecuteEvents.pointerClickHandler);
    }

    /// <summary>A synthetic click on the target when it lies anywhere under the point, even below other objects.</summary>
    public void SendUnblockFakeClick(GameObject target, PointerEventData eventData)
    {
        PointAtMask(eventData, gameObject);
        (_fakeInput ??= new TutorialFakeInputModule()).ExecuteUnblockFakeInput(target, eventData, TutorialInputTypeFlag.Click, ExecuteEvents.pointerClickHandler);
    }
}

/// <summary>Decides which object under the mask may receive a forwarded event, and replays it there.</summary>
public abstract class TutorialExecuteInputModule
{
    private List<RaycastResult>? raycastResults;
    protected RaycastResult _lastExecutedResult;

    public List<RaycastResult> RaycastResults => raycastResults ??= new List<RaycastResult>(16);

    public RaycastResult LastExecutedResult => _lastExecutedResult;

    public abstract void ClearData();

    public abstract bool CanExecuteInput(PointerEventData eventData);

    public abstract bool CheckRaycastResult(RaycastResult result);

    public void Clear()
    {
        _lastExecutedResult = default;
        ClearData();
    }

    /// <summary>Forwards one event: a drag stays with the object it started on; anything else goes to the first object under the mask when it passes.</summary>
    public void PassInputEvent<T>(PointerEventData eventData, TutorialInputTypeFlag kind, ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        if (eventData.dragging)
        {
            if (_lastExecutedResult.gameObject == null)
                return;
            ExecuteInput(eventData.pointerCurrentRaycast, _lastExecutedResult, eventData, kind, handler);
            if (kind == TutorialInputTypeFlag.Drop)
                ExecuteExtraInputToDropArea(eventData, kind, handler);
            return;
        }
        _lastExecutedResult = default;
        if (!CanExecuteInput(eventData) || !TryRaycast(eventData, out var hit))
            return;
        _lastExecutedResult = hit;
        ExecuteInput(eventData.pointerCurrentRaycast, hit, eventData, kind, handler);
    }

    /// <summary>The first object under the mask (the second hit), when this module accepts it.</summary>
    public bool TryRaycast(PointerEventData eventData, out RaycastResult hit)
    {
        hit = default;
        var results = RaycastResults;
        results.Clear();
        EventSystem.current?.RaycastAll(eventData, results);
        if (results.Count < 2)
            return false;
        var second = results[1];
        if (!CheckRaycastResult(second))
            return false;
        hit = second;
        return true;
    }

    /// <summary>A fresh copy of the event for the receiver.</summary>
    public static PointerEventData ReplicatePointerEventData(PointerEventData source) => new(EventSystem.current)
    {
        eligibleForClick = source.eligibleForClick,
        pointerId = source.pointerId,
        position = source.position,
        delta = source.delta,
        screenDelta = source.screenDelta,
        pressPosition = source.pressPosition,
        clickTime = source.clickTime,
        clickCount = source.clickCount,
        scrollDelta = source.scrollDelta,
        useDragThreshold = source.useDragThreshold,
        dragging = source.dragging,
        button = source.button,
    };

    public void ExecuteInput<T>(RaycastResult current, RaycastResult press, PointerEventData eventData, TutorialInputTypeFlag kind,
        ExecuteEvents.EventFunction<T> handler) where T : class, IEventSystemHandler
    {
        var receiver = press.gameObject;
        if (receiver == null)
            return;
        var copy = ReplicatePointerEventData(eventData);
        copy.pointerCurrentRaycast = current;
        copy.pointerPressRaycast = press;
        if (eventData.pointerEnter != null)
            copy.pointerEnter = receiver;
        if (eventData.pointerClick != null)
            copy.pointerClick = receiver;
        if (eventData.pointerPress != null || eventData.rawPointerPress != null)
        {
            copy.pointerPress = receiver;
            copy.rawPointerPress = receiver;
        }
        if (eventData.pointerDrag != null)
            copy.pointerDrag = receiver;
        Deliver(receiver, copy, kind, handler);
    }

    // The nearest object from the receiver up that handles the kind gets it; each handler call is reported.
    private static void Deliver<T>(GameObject receiver, PointerEventData copy, TutorialInputTypeFlag kind, ExecuteEvents.EventFunction<T> handler)
        where T : class, IEventSystemHandler
    {
        var target = ExecuteEvents.GetEventHandler<T>(receiver);
        if (target == null)
            return;
        foreach (var component in target.GetComponents<Component>())
        {
            if (component is not T typed || component is Behaviour { isActiveAndEnabled: false })
                continue;
            try
            {
                handler(typed, copy);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            WaitInputCallEnd.OnReceiveInput.Raise(kind);
        }
    }

    /// <summary>At the end of a drag the drop also reaches another acceptable object under the pointer.</summary>
    public void ExecuteExtraInputToDropArea<T>(PointerEventData eventData, TutorialInputTypeFlag kind, ExecuteEvents.EventFunction<T> handler)
        where T : class, IEventSystemHandler
    {
        if (!CanExecuteInput(eventData) || !TryRaycast(eventData, out var hit) || hit.gameObject == _lastExecutedResult.gameObject)
            return;
        ExecuteInput(eventData.pointerCurrentRaycast, hit, eventData, kind, handler);
    }

    internal static bool IsAtOrBelow(GameObject? hit, Transform? target)
    {
        if (hit == null || target == null)
            return false;
        for (var t = hit.transform; t != null; t = t.parent)
            if (t == target)
                return true;
        return false;
    }
}

/// <summary>Lets input through to one object (or anything inside it).</summary>
public sealed class TutorialTargetInputModule : TutorialExecuteInputModule
{
    private GameObject? _inputTargetObject;

    public void SetInputTarget(GameObject? target) => _inputTargetObject = target;

    public GameObject? TargetObject => _inputTargetObject;

    public override void ClearData() => _inputTargetObject = null;

    public override bool CanExecuteInput(PointerEventData eventData) => _inputTargetObject.IsAlive();

    public override bool CheckRaycastResult(RaycastResult result) => IsAtOrBelow(result.gameObject, _inputTargetObject?.transform);
}

/// <summary>Lets input through inside a rectangle.</summary>
public sealed class TutorialAreaInputModule : TutorialExecuteInputModule
{
    private readonly Canvas? _rootCanvas;
    private RectTransform? _inputArea;

    public TutorialAreaInputModule(Canvas? rootCanvas) => _rootCanvas = rootCanvas;

    public void SetInputArea(RectTransform? area) => _inputArea = area;

    public override void ClearData() => _inputArea = null;

    public override bool CanExecuteInput(PointerEventData eventData)
    {
        if (_inputArea == null)
            return false;
        var camera = _rootCanvas != null && _rootCanvas.worldCamera != null ? eventData.pressEventCamera : null;
        return RectTransformUtility.RectangleContainsScreenPoint(_inputArea, eventData.position, camera);
    }

    public override bool CheckRaycastResult(RaycastResult result) => true;
}

/// <summary>Lets clicks through to the active bubbles of a container (it needs more than one child).</summary>
public sealed class TutorialBubbleClickModule : TutorialExecuteInputModule
{
    private int _bubbleCount;
    private Transform? _bubbleContainer;

    public void SetBubbleContainer(Transform? container) => _bubbleContainer = container;

    public override void ClearData()
    {
        _bubbleContainer = null;
        _bubbleCount = 0;
    }

    public override bool CanExecuteInput(PointerEventData eventData)
    {
        if (_bubbleContainer == null || _bubbleContainer.childCount <= 1)
            return false;
        _bubbleCount = _bubbleContainer.childCount;
        return true;
    }

    public override bool CheckRaycastResult(RaycastResult result)
    {
        if (_bubbleContainer == null)
            return false;
        for (var i = 0; i < _bubbleCount && i < _bubbleContainer.childCount; i++)
        {
            var bubble = _bubbleContainer.GetChild(i);
            if (bubble.gameObject.activeSelf && IsAtOrBelow(result.gameObject, bubble))
                return true;
        }
        return false;
    }
}

/// <summary>Accepts everything: the module of the synthetic clicks.</summary>
public sealed class TutorialFakeInputModule : TutorialExecuteInputModule
{
    public override void ClearData()
    {
    }

    public override bool CanExecuteInput(PointerEventData eventData) => true;

    public override bool CheckRaycastResult(RaycastResult result) => true;

    public void ExecuteUnblockFakeInput<T>(GameObject target, PointerEventData eventData, TutorialInputTypeFlag kind, ExecuteEvents.EventFunction<T> handler)
        where T : class, IEventSystemHandler
    {
        var results = RaycastResults;
        results.Clear();
        EventSystem.current?.RaycastAll(eventData, results);
        foreach (var result in results)
        {
            if (result.gameObject != target)
                continue;
            ExecuteInput(eventData.pointerCurrentRaycast, result, eventData, kind, handler);
            return;
        }
    }
}
