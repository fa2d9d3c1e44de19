/*
 * Defines what pointer events carry, which interfaces receive them and how they are delivered. A
 * raycast produces RaycastResult values, which are stored in a PointerEventData that lives as long
 * as its pointer. ExecuteEvents finds components implementing a handler interface and calls them
 * through a typed delegate, either on one object or on the nearest ancestor that can handle the
 * kind. CanHandleEvent and Execute apply the same test for usable components, so an object found
 * by the search is one that delivery can reach.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>One object under a screen point, as a raycaster found it.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public BaseRaycaster? module;
    /// <summary>The camera the hit was seen through (null for an overlay canvas).</summary>
    public Camera? eventCamera;
    public float distance;
    /// <summary>
    /// Position in the combined front-to-back list; RaycastAll numbers collider hits on from the
    /// interface hits.
    /// </summary>
    public float index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    /// <summary>Screen pixels per canvas unit where the hit lies (1 for scene objects).</summary>
    public float canvasScale;

    /// <summary>
    /// False for a default result, which is what a search without a hit yields.
    /// </summary>
    public readonly bool isValid => gameObject != null;

    public void Clear() => this = default;

    public override readonly string ToString() => gameObject == null ? "(none)" : $"{gameObject.name} depth {depth} order {sortingOrder}";
}

public class BaseEventData
{
    protected readonly EventSystem? mEventSystem;

    public BaseEventData(EventSystem? eventSystem) => mEventSystem = eventSystem;

    public bool used { get; private set; }
    /// <summary>
    /// Only records the fact: ExecuteEvents does not look at the flag, so the remaining components
    /// of the object are still called.
    /// </summary>
    public void Use() => used = true;
    /// <summary>
    /// Called at the start of each pointer's processing in a frame. PointerEventData does not
    /// override it, so press, drag and hover state survive from one frame to the next.
    /// </summary>
    public virtual void Reset() => used = false;

    public GameObject? selectedObject
    {
        get => mEventSystem?.currentSelectedGameObject;
        // Passes this event on, so the select and deselect handlers receive the event that caused
        // the change.
        set => mEventSystem?.SetSelectedGameObject(value, this);
    }

    public EventSystem? eventSystem => mEventSystem;
}

/// <summary>
/// One pointer's state as events see it. Every field can be set, so an event can be copied and
/// replayed on another object (<see cref="CopyFrom"/>).
/// </summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    GameObject? mPointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public GameObject? pointerEnter { get; set; }
    public GameObject? lastPress { get; private set; }
    public GameObject? rawPointerPress { get; set; }
    public GameObject? pointerDrag { get; set; }
    public GameObject? pointerClick { get; set; }

    /// <summary>The object that received the press; setting it remembers the previous one in <see cref="lastPress"/>.</summary>
    public GameObject? pointerPress
    {
        get => mPointerPress;
        set
        {
            // Assigning the same object leaves lastPress alone. After a press on A and a release,
            // pointerPress is null and lastPress is A; the next press overwrites lastPress with
            // null, so a repeated press must be detected before the assignment.
            if (ReferenceEquals(mPointerPress, value)) return;
            lastPress = mPointerPress;
            mPointerPress = value;
        }
    }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }
    /// <summary>
    /// Objects that were sent an enter and not yet an exit, from the entered object up through its
    /// ancestors.
    /// </summary>
    public List<GameObject> hovered { get; } = new();

    public bool eligibleForClick { get; set; }
    public int pointerId { get; set; } = -1;
    public Vector2 position { get; set; }
    /// <summary>Movement since the last frame in canvas units of the pressed interface (screen pixels over scene objects).</summary>
    public Vector2 delta { get; set; }
    /// <summary>Movement since the last frame in screen pixels.</summary>
    public Vector2 screenDelta { get; set; }
    public Vector2 pressPosition { get; set; }
    public float clickTime { get; set; }
    public int clickCount { get; set; }
    public Vector2 scrollDelta { get; set; }
    /// <summary>
    /// A drag target may set this to false in OnInitializePotentialDrag to start dragging at the
    /// first movement; each press sets it back to true.
    /// </summary>
    public bool useDragThreshold { get; set; } = true;
    public bool dragging { get; set; }
    public InputButton button { get; set; }

    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;
    /// <summary>
    /// Stays the camera of the press while the pointer moves over other canvases, so a drag keeps
    /// converting points through the same view.
    /// </summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    /// <summary>
    /// A press zeroes both deltas, which is how its frame is kept from starting a drag.
    /// </summary>
    public bool IsPointerMoving() => screenDelta.LengthSquared() > 0f || delta.LengthSquared() > 0f;
    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    /// <summary>Copies every field of another event (hovered list included).</summary>
    public void CopyFrom(PointerEventData o)
    {
        pointerEnter = o.pointerEnter;
        lastPress = o.lastPress;
        // Written to the field, not the property, whose setter would replace the lastPress copied
        // just above.
        mPointerPress = o.mPointerPress;
        rawPointerPress = o.rawPointerPress;
        pointerDrag = o.pointerDrag;
        pointerClick = o.pointerClick;
        pointerCurrentRaycast = o.pointerCurrentRaycast;
        pointerPressRaycast = o.pointerPressRaycast;
        hovered.Clear();
        // The entries are copied into this event's own list, so later hover changes in one event
        // do not show in the other.
        hovered.AddRange(o.hovered);
        eligibleForClick = o.eligibleForClick;
        pointerId = o.pointerId;
        position = o.position;
        delta = o.delta;
        screenDelta = o.screenDelta;
        pressPosition = o.pressPosition;
        clickTime = o.clickTime;
        clickCount = o.clickCount;
        scrollDelta = o.scrollDelta;
        useDragThreshold = o.useDragThreshold;
        dragging = o.dragging;
        button = o.button;
    }

    /// <summary>
    /// The copy shares the event system but begins unused, since CopyFrom does not carry the used
    /// flag.
    /// </summary>
    public PointerEventData Clone()
    {
        var c = new PointerEventData(mEventSystem);
        c.CopyFrom(this);
        return c;
    }

    public override string ToString() =>
        $"pointer {pointerId} at {position} press {pointerPress?.name} drag {pointerDrag?.name} enter {pointerEnter?.name} dragging {dragging}";
}

/// <summary>
/// Marker that the generic methods of ExecuteEvents require of a handler type, so unrelated
/// interfaces are rejected at compile time.
/// </summary>
public interface IEventSystemHandler { }
/// <summary>
/// Ancestors of the object under the pointer receive enter and exit as well, not just the nearest
/// handler.
/// </summary>
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
/// <summary>
/// Sent on release even if the pointer has left the object, and earlier if a different object
/// begins to be dragged.
/// </summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>
/// Sent at the press to the object that would be dragged, before it is known whether a drag will
/// follow.
/// </summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
/// <summary>
/// Decides which object becomes pointerDrag. Begin and end drag are sent to that object alone, so a
/// component handling just those needs an IDragHandler beside it.
/// </summary>
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
/// <summary>
/// Goes to the nearest handler under the pointer at release, not to the dragged object.
/// </summary>
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>
/// Also consulted on a press: if the nearest handler of this kind is the selected object, the
/// selection is kept.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }

/// <summary>Calls event handlers on objects: on one object, or on the nearest ancestor that handles the kind.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Binds a handler kind to the method to call, so one generic dispatcher serves all kinds.
    /// </summary>
    public delegate void EventFunction<T1>(T1 handler, BaseEventData eventData);

    /// <summary>
    /// The pointer kinds cast the event, so they need a PointerEventData; a plain BaseEventData
    /// makes the cast throw, which Execute logs.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Takes the base event without a cast, because selection can change from code with no pointer
    /// involved.
    /// </summary>
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, d) => h.OnSubmit(d);

    /// <summary>
    /// Pool of component lists. A handler may raise further events while the outer call is still
    /// looping, so each nested call takes its own list instead of sharing one.
    /// </summary>
    static readonly Stack<List<Component>> sLists = new();

    static List<Component> Rent() => sLists.Count > 0 ? sLists.Pop() : new List<Component>(8);

    static void Return(List<Component> l)
    {
        // Cleared before pooling, so an idle list does not keep components reachable.
        l.Clear();
        sLists.Push(l);
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state here and are accepted.
    /// </summary>
    static bool Usable(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    /// <summary>Calls the handler of kind T on every enabled component of <paramref name="target"/> that has one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target == null || !target.IsAlive()) return false;
        var list = Rent();
        try
        {
            target.GetComponents(list);
            bool any = false;
            for (int i = 0; i < list.Count; i++)
            {
                // Checked just before each call, so a component disabled by an earlier handler of
                // the same event is skipped.
                if (list[i] is not T h || !Usable(list[i])) continue;
                any = true;
                // Caught per handler, so one failure neither stops the other components nor breaks
                // the event system's own sequence of steps.
                try { functor(h, eventData); }
                catch (Exception e) { Debug.LogException(e); }
            }
            return any;
        }
        finally { Return(list); }
    }

    /// <summary>Delivers to the nearest object from <paramref name="root"/> up that handles kind T; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        // Ancestors further up are not told, even if they handle the kind too.
        Execute(handler, eventData, callbackFunction);
        return handler;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (go == null || !go.IsAlive()) return false;
        var list = Rent();
        try
        {
            go.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && Usable(list[i])) return true;
            return false;
        }
        finally { Return(list); }
    }

    /// <summary>The nearest object from <paramref name="root"/> up (itself included) that handles kind T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || !root.IsAlive()) return null;
        for (Transform? t = root.transform; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }
}
