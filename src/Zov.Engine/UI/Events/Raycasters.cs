using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>Finds the objects of one kind under a screen point.</summary>
public abstract class BaseRaycaster : MonoBehaviour
{
    public abstract Camera? eventCamera { get; }
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);
}

/// <summary>
/// Optional marker on a canvas: every canvas is raycast by the event system; this component only
/// gives its hits a module (with <see cref="eventCamera"/>) and lets a canvas opt out with <see cref="Behaviour.enabled"/> off.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    public override Camera? eventCamera => GetComponent<Canvas>()?.EventCamera;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        GraphicRaycast.Raycast(eventData.position, resultAppendList, canvas.rootCanvas);
    }
}

/// <summary>Raycast of the graphics of the last draw list, front to back.</summary>
internal static class GraphicRaycast
{
    /// <summary>Appends every graphic under the point, front first. With <paramref name="only"/>, just that root canvas.</summary>
    public static void Raycast(Vector2 screen, List<RaycastResult> results, Canvas? only = null)
    {
        UIRuntime.EnsureRecent();
        var entries = UIRuntime.RaycastEntries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var g = e.graphic;
            if (!g.IsAlive() || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (e.clip && !Contains(e.clipRect, screen)) continue;
            if (!e.ToLocal(screen, out var local)) continue;
            var r = g.rectTransform.rect;
            var pad = g.raycastPadding;
            if (local.X < r.x + pad.X || local.X > r.x + r.width - pad.Z || local.Y < r.y + pad.Y || local.Y > r.y + r.height - pad.W) continue;
            var root = e.canvas.rootCanvas;
            if (only != null && !ReferenceEquals(root, only)) continue;
            var gr = root.GetComponent<GraphicRaycaster>();
            if (gr != null && !gr.enabled) continue;
            var cam = root.EventCamera;
            if (!g.Raycast(screen, cam)) continue;
            var wp = g.transform.position;
            results.Add(new RaycastResult
            {
                gameObject = g.gameObject,
                module = gr,
                eventCamera = cam,
                distance = 0,
                index = results.Count,
                depth = g.depth,
                sortingOrder = e.canvas.renderOrder,
                worldPosition = new Vector3(wp.X, wp.Y, wp.Z),
                worldNormal = -Vector3.UnitZ,
                screenPosition = screen,
                canvasScale = root.scaleFactor,
            });
        }
    }

    static bool Contains(in Rect r, Vector2 p) => p.X >= r.x && p.X <= r.x + r.width && p.Y >= r.y && p.Y <= r.y + r.height;
}

/// <summary>A 2D hit shape on a scene object, tested through the scene camera by <see cref="Physics2DRaycaster"/>.</summary>
public abstract class Collider2D : MonoBehaviour
{
    internal static readonly List<Collider2D> sAll = new(64);

    public Vector2 offset { get; set; }
    public bool isTrigger { get; set; }

    /// <summary>Whether a world point (x, y) lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected override void OnEnable()
    {
        base.OnEnable();
        sAll.Add(this);
    }

    protected override void OnDisable()
    {
        sAll.Remove(this);
        base.OnDisable();
    }

    protected Vector2 ToLocal(Vector2 world)
    {
        var lp = transform.InverseTransformPoint(new Vector3(world.X, world.Y, transform.position.Z));
        return new Vector2(lp.X, lp.Y) - offset;
    }
}

public class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = ToLocal(worldPoint);
        return MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
    }
}

public class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var p = ToLocal(worldPoint);
        return p.LengthSquared() <= radius * radius;
    }
}

/// <summary>
/// Put on a camera: finds the enabled 2D colliders under the pointer, seen through this camera,
/// front first (higher sorting order of the object's renderer first, then nearer).
/// </summary>
public class Physics2DRaycaster : BaseRaycaster
{
    readonly List<RaycastResult> mScratch = new(16);

    public int eventMask { get; set; } = -1;

    public override Camera? eventCamera => GetComponent<Camera>();

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var cam = eventCamera;
        if (cam == null || !cam.isActiveAndEnabled) return;
        var sp = eventData.position;
        var w3 = cam.ScreenToWorldPoint(new Vector3(sp.X, sp.Y, 0));
        var world = new Vector2(w3.X, w3.Y);
        mScratch.Clear();
        var all = Collider2D.sAll;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive() || !c.isActiveAndEnabled) continue;
            int layerBit = 1 << (c.gameObject.layer & 31);
            if ((eventMask & layerBit) == 0 || (cam.cullingMask & layerBit) == 0) continue;
            if (!c.OverlapPoint(world)) continue;
            var r = c.GetComponent<Renderer>();
            var pos = c.transform.position;
            mScratch.Add(new RaycastResult
            {
                gameObject = c.gameObject,
                module = this,
                eventCamera = cam,
                distance = pos.Z - cam.transform.position.Z,
                sortingOrder = r?.sortingOrder ?? 0,
                worldPosition = new Vector3(world.X, world.Y, pos.Z),
                worldNormal = -Vector3.UnitZ,
                screenPosition = sp,
                canvasScale = 1f,
            });
        }
        mScratch.Sort(static (a, b) =>
        {
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
            return a.distance.CompareTo(b.distance);
        });
        for (int i = 0; i < mScratch.Count; i++)
        {
            var r = mScratch[i];
            r.index = resultAppendList.Count;
            resultAppendList.Add(r);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EventSystem.sPhysicsRaycasters.Add(this);
        EventSystem.EnsureExists();
    }

    protected override void OnDisable()
    {
        EventSystem.sPhysicsRaycasters.Remove(this);
        base.OnDisable();
    }
}
