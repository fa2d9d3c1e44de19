/*
 * Polls touches or the mouse once per frame and turns them into calls on handler components. A
 * frame hook calls Process, which runs ProcessPointer for each touch, or for the mouse when there
 * are no touches. That method raycasts, consults the filter, then handles hover, press and
 * release, drag and scroll in this order, with later steps relying on state set by earlier ones.
 * The state lives in one PointerEventData per pointer id, kept between frames so that a release
 * can be matched to its press. Delivery itself is left to ExecuteEvents, and keyboard selection is
 * tracked separately in mSelected.
 */
using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>
/// Turns the pointer into interface events once per frame, before the updates: enter and exit,
/// down, up, click (release over the pressed object), begin drag, drag, end drag, drop and scroll,
/// each delivered to the nearest ancestor of the object under the pointer that handles the kind.
/// One exists per run; it is made on first need and kept across scene loads.
/// </summary>
public class EventSystem : MonoBehaviour
{
    static EventSystem? sCurrent;
    /// <summary>
    /// Keeps the frame hook from being added twice, which would process the pointer twice per
    /// frame. The hook looks up sCurrent on each call, so it needs no renewal when the current
    /// system is replaced.
    /// </summary>
    static bool sHooked;
    internal static readonly List<Physics2DRaycaster> sPhysicsRaycasters = new(4);

    /// <summary>
    /// Keyed by finger id for touches and by -1 for the mouse.
    /// </summary>
    readonly Dictionary<int, PointerEventData> mPointers = new();
    readonly List<RaycastResult> mRaycastCache = new(32);
    /// <summary>
    /// Collects the collider hits apart from the interface hits, so that sorting them cannot mix
    /// the two groups.
    /// </summary>
    readonly List<RaycastResult> mSortScratch = new(32);
    /// <summary>
    /// Fingers lifted in this frame, whose pointers are removed once every touch has been
    /// processed.
    /// </summary>
    readonly List<int> mTouchIds = new(4);
    GameObject? mSelected;
    /// <summary>
    /// True while select and deselect handlers run; SetSelectedGameObject ignores calls made during
    /// that time.
    /// </summary>
    bool mSelectionGuard;

    /// <summary>The event system in use; made on first read.</summary>
    public static EventSystem? current
    {
        get
        {
            // A destroyed system can still be referenced here, so being non-null is not enough and
            // IsAlive is checked too.
            if (sCurrent == null || !sCurrent.IsAlive()) EnsureExists();
            return sCurrent;
        }
        set => sCurrent = value;
    }

    /// <summary>Screen pixels the pointer must move after a press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float doubleClickTime { get; set; } = 0.3f;

    /// <summary>
    /// Asked once per pointer and frame before any event of it is sent; returning false swallows
    /// that pointer's events for the frame (presses, releases, drags and hover alike).
    /// </summary>
    public Func<PointerEventData, bool>? pointerFilter { get; set; }

    /// <summary>Turns pointer processing off and on.</summary>
    public bool sendPointerEvents { get; set; } = true;

    public GameObject? currentSelectedGameObject => mSelected != null && mSelected.IsAlive() ? mSelected : null;

    public bool alreadySelecting => mSelectionGuard;

    internal static void EnsureExists()
    {
        if (sCurrent != null && sCurrent.IsAlive()) return;
        var go = new GameObject("EventSystem");
        DontDestroyOnLoad(go);
        sCurrent = go.AddComponent<EventSystem>();
    }

    /// <summary>
    /// Clearing sHooked makes the next Awake add the frame hook again.
    /// </summary>
    internal static void ResetStatics()
    {
        sCurrent = null;
        sHooked = false;
        sPhysicsRaycasters.Clear();
        Collider2D.sAll.Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        // The first living system stays current; a second one created later does not displace it
        // by itself.
        if (sCurrent == null || !sCurrent.IsAlive()) sCurrent = this;
        if (!sHooked)
        {
            sHooked = true;
            EngineLoop.AddFrameHook(FramePhase.EarlyUpdate, static () => { if (sCurrent != null && sCurrent.IsAlive() && sCurrent.isActiveAndEnabled) sCurrent.Process(); });
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sCurrent, this)) sCurrent = null;
        base.OnDestroy();
    }

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, new BaseEventData(this));

    /// <summary>
    /// Moves the selection, telling the old object before the new one. During the deselect call
    /// mSelected still names the old object, and during the select call the new one. Selecting the
    /// current object again sends nothing, and null clears the selection.
    /// </summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (mSelectionGuard) return;
        if (ReferenceEquals(selected, mSelected)) return;
        mSelectionGuard = true;
        var data = pointer ?? new BaseEventData(this);
        ExecuteEvents.Execute(mSelected, data, ExecuteEvents.deselectHandler);
        mSelected = selected;
        ExecuteEvents.Execute(mSelected, data, ExecuteEvents.selectHandler);
        // Reached even if a handler throws, because Execute catches and logs handler exceptions.
        mSelectionGuard = false;
    }

    /// <summary>Every object under the event's position, front to back: interface first, then scene colliders.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        GraphicRaycast.Raycast(eventData.position, raycastResults);
        mSortScratch.Clear();
        for (int i = 0; i < sPhysicsRaycasters.Count; i++)
        {
            var r = sPhysicsRaycasters[i];
            if (r.IsAlive() && r.isActiveAndEnabled) r.Raycast(eventData, mSortScratch);
        }
        // With a single raycaster its own order is kept. With several, hits are merged by higher
        // camera depth, then higher sorting order, then shorter distance; a hit without a camera
        // counts as depth 0.
        if (sPhysicsRaycasters.Count > 1)
        {
            mSortScratch.Sort(static (a, b) =>
            {
                float da = a.eventCamera?.depth ?? 0, db = b.eventCamera?.depth ?? 0;
                if (da != db) return db.CompareTo(da);
                if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
                return a.distance.CompareTo(b.distance);
            });
        }
        for (int i = 0; i < mSortScratch.Count; i++)
        {
            var r = mSortScratch[i];
            // Numbering continues after the interface hits: with three of those, the first
            // collider hit gets index 3.
            r.index = raycastResults.Count;
            raycastResults.Add(r);
        }
    }

    /// <summary>Whether the pointer is over an interface element or a collider.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) =>
        mPointers.TryGetValue(pointerId, out var d) && d.pointerEnter != null;

    static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        for (int i = 0; i < results.Count; i++)
            if (results[i].gameObject != null) return results[i];
        // An empty result has a null gameObject, which the hover step treats as leaving
        // everything, and a canvasScale of 0, which ProcessPointer guards against.
        return default;
    }

    /// <summary>
    /// Returns the lasting state for an id. The created flag tells the caller that no earlier
    /// position exists to measure movement from.
    /// </summary>
    PointerEventData GetPointer(int id, out bool created)
    {
        created = !mPointers.TryGetValue(id, out var d);
        if (created)
        {
            d = new PointerEventData(this) { pointerId = id };
            mPointers[id] = d;
        }
        return d!;
    }

    /// <summary>One frame of pointer processing (runs by itself each frame).</summary>
    public void Process()
    {
        if (!sendPointerEvents) return;
        // Sent before any pointer is handled, so the object selected at the start of the frame
        // still gets its update even if a press then deselects it.
        UpdateSelected();
        int touches = Input.touchCount;
        if (touches > 0)
        {
            mTouchIds.Clear();
            for (int i = 0; i < touches; i++)
            {
                var t = Input.GetTouch(i);
                bool pressed = t.phase == TouchPhase.Began;
                bool released = t.phase == TouchPhase.Ended || t.phase == TouchPhase.Canceled;
                ProcessPointer(t.fingerId, t.position, pressed, released, Vector2.Zero, true);
                if (released) mTouchIds.Add(t.fingerId);
            }
            // Done after the release events went out. The hovered objects receive their exit, and
            // a later touch with the same id starts from fresh state.
            for (int i = 0; i < mTouchIds.Count; i++) RemovePointer(mTouchIds[i]);
            // While any touch is present the mouse is not read, so one finger cannot act as two
            // pointers.
            return;
        }
        var mp = Input.mousePosition;
        ProcessPointer(-1, new Vector2(mp.X, mp.Y), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.mouseScrollDelta, false);
    }

    void RemovePointer(int id)
    {
        if (!mPointers.TryGetValue(id, out var d)) return;
        HandlePointerExitAndEnter(d, null);
        mPointers.Remove(id);
    }

    void UpdateSelected()
    {
        var sel = currentSelectedGameObject;
        if (sel == null) return;
        ExecuteEvents.Execute(sel, new BaseEventData(this), ExecuteEvents.updateSelectedHandler);
    }

    void ProcessPointer(int id, Vector2 position, bool pressed, bool released, Vector2 scroll, bool isTouch)
    {
        var data = GetPointer(id, out bool created);
        data.Reset();
        // A touch that has just begun has no meaningful previous position; without the zero, the
        // jump from an old position would look like movement.
        var screenDelta = created || (isTouch && pressed) ? Vector2.Zero : position - data.position;
        data.screenDelta = screenDelta;
        data.position = position;
        data.scrollDelta = scroll;
        data.button = PointerEventData.InputButton.Left;
        RaycastAll(data, mRaycastCache);
        data.pointerCurrentRaycast = FindFirstRaycast(mRaycastCache);
        mRaycastCache.Clear();
        // During a press or drag the scale of the pressed canvas is used, so units do not change
        // when the pointer crosses another canvas. At scale 2, 30 screen pixels become a delta of
        // 15.
        float scale = data.pointerDrag != null || data.pointerPress != null ? data.pointerPressRaycast.canvasScale : data.pointerCurrentRaycast.canvasScale;
        data.delta = scale > 0 ? screenDelta / scale : screenDelta;
        // Asked after position, movement and raycast are filled in, so the filter can decide by
        // what lies under the pointer.
        if (pointerFilter != null && !pointerFilter(data)) return;

        // Hover comes first, so an object is entered before it is pressed. Press precedes drag: a
        // press zeroes the movement and a release clears pointerDrag, so neither frame sends a
        // drag event.
        ProcessMove(data);
        ProcessPress(data, pressed, released);
        ProcessDrag(data);
        if (scroll.LengthSquared() > 0)
        {
            var handler = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.gameObject);
            ExecuteEvents.ExecuteHierarchy(handler, data, ExecuteEvents.scrollHandler);
        }
    }

    void ProcessMove(PointerEventData data)
    {
        HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.gameObject);
    }

    void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var currentOverGo = data.pointerCurrentRaycast.gameObject;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.screenDelta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            // Must be set before the down handlers run, since they read pressEventCamera from it.
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            // A press elsewhere takes the keyboard focus away.
            var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
            // Happens before the down event, so a control may select itself in its own handler
            // without losing the focus again.
            if (!ReferenceEquals(selectHandler, currentSelectedGameObject)) SetSelectedGameObject(null, data);

            var newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, data, ExecuteEvents.pointerDownHandler);
            var newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            // An object that handles clicks but not presses still counts as pressed, which lets
            // repeated clicks on it be counted.
            newPressed ??= newClick;
            float time = Time.unscaledTime;
            // lastPress holds the object of the previous press because the release set
            // pointerPress to null. With presses at 1.0 s and 1.2 s, the difference of 0.2 is
            // under 0.3 and clickCount becomes 2.
            if (newPressed != null && ReferenceEquals(newPressed, data.lastPress))
            {
                float diff = time - data.clickTime;
                data.clickCount = diff < doubleClickTime ? data.clickCount + 1 : 1;
            }
            else data.clickCount = 1;
            data.pointerPress = newPressed;
            data.rawPointerPress = currentOverGo;
            data.pointerClick = newClick;
            data.clickTime = time;
            // The drag target is found separately from the press target: a button inside a
            // scrolling panel can take the press while the panel takes the drag.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }
        if (released)
        {
            // Goes to the pressed object wherever the pointer is now, so it can leave its pressed
            // look.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
            // A click needs the same click handler under the pointer at press and at release, and
            // no drag that took the press away in between.
            if (data.pointerClick != null && ReferenceEquals(data.pointerClick, clickHandler) && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClickHandler);
            // Drop is sent before end drag, so the receiver acts while pointerDrag still names the
            // dragged object.
            if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(currentOverGo, data, ExecuteEvents.dropHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
            data.pointerClick = null;
            if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
            // The hover step already set pointerEnter to this object, so this acts only if it
            // changed since then.
            if (!ReferenceEquals(currentOverGo, data.pointerEnter))
            {
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, currentOverGo);
            }
        }
    }

    void ProcessDrag(PointerEventData data)
    {
        if (!data.IsPointerMoving() || data.pointerDrag == null) return;
        if (!data.dragging)
        {
            float threshold = pixelDragThreshold;
            // Squared lengths avoid a square root: a move of (6, 8) gives 36 + 64 = 100, which
            // reaches the default threshold of 10 * 10.
            if (!data.useDragThreshold || (data.pressPosition - data.position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
                data.dragging = true;
            }
        }
        if (data.dragging)
        {
            // When another object takes the drag, the pressed one gets its up event and loses the
            // click. If both are the same object, the press stays and a click can still follow the
            // drag.
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
        }
    }

    /// <summary>
    /// Finds the nearest shared ancestor, which may be one of the two objects itself. Null means
    /// separate hierarchies, or that one side is missing.
    /// </summary>
    static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (Transform? t1 = a.transform; t1 != null; t1 = t1.parent)
            for (Transform? t2 = b.transform; t2 != null; t2 = t2.parent)
                if (ReferenceEquals(t1, t2)) return t1.gameObject;
        return null;
    }

    /// <summary>
    /// Sends exits and enters for the part of the hierarchy that changed. Moving from button A to
    /// button B in one panel exits A and enters B, while the panel hears nothing because it is the
    /// common root. Passing null exits everything in the hovered list.
    /// </summary>
    void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnter)
    {
        if (newEnter == null || data.pointerEnter == null)
        {
            for (int i = 0; i < data.hovered.Count; i++)
                ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (newEnter == null)
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, newEnter) && newEnter != null) return;
        var commonRoot = FindCommonRoot(data.pointerEnter, newEnter);
        if (data.pointerEnter != null)
        {
            // A destroyed object has no chain left to walk, so the exit loop is skipped for it.
            for (Transform? t = data.pointerEnter.IsAlive() ? data.pointerEnter.transform : null; t != null; t = t.parent)
            {
                if (commonRoot != null && ReferenceEquals(commonRoot.transform, t)) break;
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = newEnter;
        if (newEnter != null)
        {
            // Runs from the new object upwards and stops below the common root; with no common
            // root it goes to the top. The hovered list thus holds the chain under the pointer.
            for (Transform? t = newEnter.transform; t != null && !ReferenceEquals(t.gameObject, commonRoot); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
                data.hovered.Add(t.gameObject);
            }
        }
    }
}
