/*
 * Lets callbacks be attached to interface events as data, without writing a handler class. Each
 * handler method passes its event kind to Execute, which invokes the matching entries of the
 * trigger list in order. When the component is remapped for a clone, the list is rebuilt with new
 * entries.
 */
namespace Zov.Engine.UI;

/// <summary>
/// Values are explicit and leave 8 and 11 unused, so adding a kind need not renumber the others.
/// </summary>
public enum EventTriggerType
{
    PointerEnter = 0, PointerExit = 1, PointerDown = 2, PointerUp = 3, PointerClick = 4,
    Drag = 5, Drop = 6, Scroll = 7, Select = 9, Deselect = 10, InitializePotentialDrag = 12,
    BeginDrag = 13, EndDrag = 14, Submit = 15,
}

/// <summary>Relays the pointer events it receives to per-kind callback lists.</summary>
public class EventTrigger : MonoBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler
{
    /// <summary>
    /// One event type serves all kinds, so listeners to pointer kinds receive BaseEventData and
    /// must cast to PointerEventData for pointer details.
    /// </summary>
    public class TriggerEvent : UIEvent<BaseEventData> { }

    public class Entry
    {
        public EventTriggerType eventID = EventTriggerType.PointerClick;
        public TriggerEvent callback = new();
    }

    List<Entry> mTriggers = new();

    public List<Entry> triggers
    {
        get => mTriggers;
        // Null becomes an empty list, so the loops need no null check. The given list is kept, not
        // copied, so later changes to it take effect here.
        set => mTriggers = value ?? new List<Entry>();
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        // Fresh Entry objects go into a new list, so editing them does not alter the entries held
        // before. Null entries are left out.
        var copy = new List<Entry>(mTriggers.Count);
        foreach (var e in mTriggers)
            if (e != null) copy.Add(new Entry { eventID = e.eventID, callback = (TriggerEvent)e.callback.CloneFor(map) });
        mTriggers = copy;
    }

    void Execute(EventTriggerType id, BaseEventData data)
    {
        // Holding the list in a local means that assigning triggers inside a callback affects only
        // later events. Count is reread on each pass, so a matching entry appended by a callback
        // still runs for this event.
        var list = mTriggers;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != null && e.eventID == id) e.callback?.Invoke(data);
        }
    }

    /// <summary>
    /// An override of this or any other handler must call the base method, or the entries for that
    /// kind stop firing.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    /// <summary>
    /// Select, Deselect and Submit are declared with plain BaseEventData, so their listeners should
    /// not count on pointer data.
    /// </summary>
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
}
