/*
 * Sets up the headless engine and canvas that the interface tests share, with helpers that place
 * objects and turn canvas points into screen points. A test creates the fixture in a using
 * declaration, adds objects, steps frames and sends input through host. EventLog is attached to an
 * object to record the events it receives.
 */
using System.Numerics;
using Zov.Engine.UI;

namespace Zov.Engine.Tests.UI;

/// <summary>A headless engine with one overlay canvas of 720 × 1280 and helpers to build interface objects.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists before the first
    /// GameObject is made.
    /// </summary>
    public readonly HeadlessHost host = new();
    public readonly Canvas canvas;

    public UiFixture(float scale = 1f)
    {
        var go = new GameObject("Canvas", typeof(RectTransform));
        canvas = go.AddComponent<Canvas>();
        canvas.scaleFactor = scale;
        // Updating at once gives the canvas its size and scale before a test adds children or
        // reads positions.
        Canvas.ForceUpdateCanvases();
    }

    public RectTransform canvasRect => canvas.rectTransform;

    /// <summary>A child rectangle anchored at its parent's centre, placed by its centre.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        // Because the anchors meet in one point, the size delta is the size itself.
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return rt;
    }

    public T Add<T>(string name, Vector2 center, Vector2 size, Transform? parent = null) where T : Component
    {
        var rt = Rect(name, parent ?? canvas.transform, center, size);
        return rt.gameObject.AddComponent<T>();
    }

    /// <summary>Screen point of a canvas-local point (canvas origin is the screen centre).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => new Vector2(360, 640) + canvasPoint * canvas.scaleFactor;

    public void Step(int frames = 1) => host.Step(frames);

    public void Dispose() => host.Dispose();
}

/// <summary>Records the pointer events an object receives.</summary>
internal sealed class EventLog : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public readonly List<string> events = new();
    public readonly List<Vector2> dragDeltas = new();
    public PointerEventData? last;

    /// <summary>
    /// Only a reference is kept, so last shows the event's present state, not its state when
    /// logged.
    /// </summary>
    void Log(string kind, PointerEventData e) { events.Add(kind); last = e; }
    public void OnPointerDown(PointerEventData e) => Log("down", e);
    public void OnPointerUp(PointerEventData e) => Log("up", e);
    public void OnPointerClick(PointerEventData e) => Log("click", e);
    public void OnPointerEnter(PointerEventData e) => Log("enter", e);
    public void OnPointerExit(PointerEventData e) => Log("exit", e);
    public void OnBeginDrag(PointerEventData e) => Log("begin", e);
    /// <summary>
    /// The delta is stored by value because the event object may change on later frames.
    /// </summary>
    public void OnDrag(PointerEventData e) { Log("drag", e); dragDeltas.Add(e.delta); }
    public void OnEndDrag(PointerEventData e) => Log("end", e);
    public void OnDrop(PointerEventData e) => Log("drop", e);
}
