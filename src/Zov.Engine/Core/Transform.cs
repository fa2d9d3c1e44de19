/*
 * Keeps each object's placement relative to its parent and derives world values on demand by
 * walking up the parent links, so moving a parent moves its subtree without touching the children.
 * The tree is held twice, as a parent link and as the parent's child list, and both sides must
 * change together. An object without a parent is listed in its scene's roots instead, and
 * SetParent keeps the scene reference on such roots only. SetParent is the main path for changes:
 * it relinks, restores world placement, refreshes active state and then notifies behaviours.
 * EulerMath converts between the stored quaternions and angles in degrees.
 */
using System.Collections;
using System.Numerics;

namespace Zov.Engine;

/// <summary>Placement of a game object and its place in the object tree.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? m_parent;
    internal List<Transform> m_children = new();
    internal Vector3 m_localPosition;
    internal Quaternion m_localRotation = Quaternion.Identity;
    internal Vector3 m_localScale = Vector3.One;

    // ---- tree ----

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)index >= (uint)m_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"\"{name}\" has {m_children.Count} children; index {index}.");
        return m_children[index];
    }

    /// <summary>
    /// Counts a transform as a child of itself, which lets SetParent refuse self-parenting with the
    /// same test that refuses descendants.
    /// </summary>
    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (Transform? t = this; t is not null; t = t.m_parent)
            if (t == other) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this under newParent (last sibling); with worldPositionStays the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (m_destroyed) return;
        if (newParent is not null && newParent.m_destroyed) return;
        // Setting the current parent again changes nothing: sibling order stays and no callbacks
        // run.
        if (newParent == m_parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot put \"{name}\" under its own descendant \"{newParent.name}\".", this);
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // World values depend on the parent chain, so they must be read before the links change.
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        GameObject go = m_gameObject;
        // Only a root carries the scene, so it is fetched through the top of the old tree, and
        // before unlinking, while that top is still reachable.
        Scene? formerScene = root.m_gameObject.m_scene;
        Transform? formerParent = m_parent;
        if (m_parent is not null) m_parent.m_children.Remove(this);
        else go.m_scene?.m_roots.Remove(go);
        go.m_scene = null;
        m_parent = newParent;
        if (newParent is not null)
        {
            newParent.m_children.Add(this);
        }
        else
        {
            // An object leaving its parent stays in the scene it was in; the creation scene serves
            // only when the old root had none.
            Scene s = formerScene ?? SceneManager.CreationScene;
            go.m_scene = s;
            s.m_roots.Add(go);
        }
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                m_localPosition = worldPos;
                m_localRotation = worldRot;
                m_localScale = worldScale;
            }
            else
            {
                // Solves for the local values that give the saved world ones under the new parent.
                // A world scale of 6 under a parent scale of 2 becomes a local scale of 3.
                m_localPosition = newParent.InverseTransformPoint(worldPos);
                m_localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                Vector3 ps = newParent.lossyScale;
                m_localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        // Active state must be refreshed before the callbacks, since the notify methods skip
        // objects that are inactive in the hierarchy.
        go.RefreshHierarchyActive();
        NotifyParentChanged(this);
        formerParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
    }

    /// <summary>
    /// Tells the moved object first, then its descendants, and stops at inactive branches.
    /// Component and child lists are copied because a callback may add, remove or reparent while
    /// the loop runs.
    /// </summary>
    private static void NotifyParentChanged(Transform t)
    {
        if (!t.m_gameObject.m_activeInHierarchy) return;
        foreach (Component c in t.m_gameObject.m_components.ToArray())
            if (c is MonoBehaviour mb && mb.m_enableCalled) mb.InvokeParentChanged();
        foreach (Transform child in t.m_children.ToArray()) NotifyParentChanged(child);
    }

    internal void NotifyChildrenChanged()
    {
        if (m_destroyed || !m_gameObject.m_activeInHierarchy) return;
        foreach (Component c in m_gameObject.m_components.ToArray())
            if (c is MonoBehaviour mb && mb.m_enableCalled) mb.InvokeChildrenChanged();
    }

    /// <summary>
    /// A zero scale has no inverse, so the result is 0 on that axis instead of infinity or NaN,
    /// which would spread to everything below.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public int GetSiblingIndex()
    {
        if (m_parent is not null) return m_parent.m_children.IndexOf(this);
        Scene? s = m_gameObject.m_scene;
        // Roots take their order from the scene's list; an object with neither parent nor scene
        // reports 0.
        return s is null ? 0 : s.m_roots.IndexOf(m_gameObject);
    }

    /// <summary>Moves this within its siblings; the index is clamped to the sibling range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (m_parent is not null)
        {
            List<Transform> list = m_parent.m_children;
            int from = list.IndexOf(this);
            list.RemoveAt(from);
            // The index is clamped after removal, so it means the final position. In A, B, C,
            // moving A to 1 leaves B, C and inserts between them, giving B, A, C.
            int to = Math.Clamp(index, 0, list.Count);
            list.Insert(to, this);
            // The parent is told only when the position really changed; reordering scene roots
            // sends no callback.
            if (to != from) m_parent.NotifyChildrenChanged();
        }
        else if (m_gameObject.m_scene is Scene s)
        {
            List<GameObject> list = s.m_roots;
            list.Remove(m_gameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), m_gameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>
    /// Relies on the clamp in SetSiblingIndex to turn the largest integer into the last position.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by path of child names ("a/b"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        if (path is null) return null;
        Transform current = this;
        int start = 0;
        // For "a/b" the first pass takes "a" and sets start to 2; the second finds no slash, takes
        // "b" and stops. Empty parts are skipped, so "a//b" equals "a/b" and an empty path returns
        // this transform.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                // The first child with a matching name wins. If the rest of the path fails below
                // it, a later sibling of the same name is not tried.
                foreach (Transform c in current.m_children)
                    if (part.SequenceEqual(c.m_gameObject.name)) { next = c; break; }
                if (next is null) return null;
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>
    /// Like Find, but children inactive in the hierarchy are passed over, so an active sibling of
    /// the same name can match. The starting transform's own state is not checked.
    /// </summary>
    internal Transform? FindActivePath(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform c in t!.m_children)
                if (c.m_gameObject.activeInHierarchy && c.m_gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Works from the end of the list, which SetParent shortens on each pass. Children A, B, C
    /// therefore join the scene roots as C, B, A, each keeping its world placement.
    /// </summary>
    public void DetachChildren()
    {
        while (m_children.Count > 0) m_children[^1].SetParent(null, true);
    }

    /// <summary>
    /// Returns the struct itself, so a foreach over a Transform allocates no enumerator; the
    /// interface versions box it.
    /// </summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the children; tolerates children leaving during the walk.</summary>
    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly Transform m_owner;
        private int m_index;

        internal Enumerator(Transform owner) { m_owner = owner; m_index = -1; }

        public readonly Transform Current => m_owner.m_children[m_index];
        readonly object IEnumerator.Current => Current;
        /// <summary>
        /// The count is read afresh at each step, so a list that shrinks during the walk ends it
        /// early instead of throwing.
        /// </summary>
        public bool MoveNext() => ++m_index < m_owner.m_children.Count;
        public void Reset() => m_index = -1;
        public readonly void Dispose() { }
    }

    // ---- placement ----

    public Vector3 localPosition { get => m_localPosition; set => m_localPosition = value; }
    /// <summary>
    /// Normalizing on entry keeps the stored rotation at unit length, which the point and direction
    /// maths depend on.
    /// </summary>
    public Quaternion localRotation { get => m_localRotation; set => m_localRotation = Quaternion.Normalize(value); }
    public Vector3 localScale { get => m_localScale; set => m_localScale = value; }

    public Vector3 position
    {
        get => m_parent is null ? m_localPosition : m_parent.TransformPoint(m_localPosition);
        set => m_localPosition = m_parent is null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: the local rotation, then the parent's. Normalizing
        // at each level stops rounding from building up in deep trees.
        get => m_parent is null ? m_localRotation : Quaternion.Normalize(m_parent.rotation * m_localRotation);
        set => m_localRotation = m_parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(m_parent.rotation) * value);
    }

    /// <summary>Angles in degrees, applied Z first, then X, then Y.</summary>
    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(m_localRotation);
        set => m_localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the scales up the tree (exact without rotated, non-uniform parents).</summary>
    public Vector3 lossyScale => m_parent is null ? m_localScale : m_parent.lossyScale * m_localScale;

    /// <summary>
    /// Row vectors meet the leftmost matrix first, so points are scaled, rotated, then moved, the
    /// same order as TransformPoint.
    /// </summary>
    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);

    /// <summary>Row-vector matrix (System.Numerics convention): world = Vector3.Transform(local, localToWorldMatrix).</summary>
    public Matrix4x4 localToWorldMatrix => m_parent is null ? localMatrix : localMatrix * m_parent.localToWorldMatrix;

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        // Maps into the parent's space, then recurses to the root. With scale 2, no rotation and
        // position (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0).
        Vector3 v = Vector3.Transform(p * m_localScale, m_localRotation) + m_localPosition;
        return m_parent is null ? v : m_parent.TransformPoint(v);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes TransformPoint in reverse, so the outermost ancestor comes off first, then this
        // position, rotation and scale. In the same example, 7 becomes (7 - 5) / 2 = 1.
        if (m_parent is not null) p = m_parent.InverseTransformPoint(p);
        Vector3 v = Vector3.Transform(p - m_localPosition, Quaternion.Inverse(m_localRotation));
        return new Vector3(SafeDiv(v.X, m_localScale.X), SafeDiv(v.Y, m_localScale.Y), SafeDiv(v.Z, m_localScale.Z));
    }

    /// <summary>
    /// Uses rotation alone, so the length of the direction is kept whatever the scales are.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// Subtracting the image of the origin cancels the translation and leaves rotation and scale
    /// applied, unlike TransformDirection.
    /// </summary>
    public Vector3 TransformVector(Vector3 v) => TransformPoint(v) - TransformPoint(Vector3.Zero);
    public Vector3 InverseTransformVector(Vector3 v) => InverseTransformPoint(v) - InverseTransformPoint(Vector3.Zero);

    /// <summary>
    /// The offset is in the parent's space: this object's own rotation and scale do not affect it.
    /// </summary>
    public void Translate(Vector3 d) => m_localPosition += d;

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>Takes parent, children and placement of the transform this one replaces.</summary>
    internal void TakePlacementFrom(Transform old)
    {
        m_localPosition = old.m_localPosition;
        m_localRotation = old.m_localRotation;
        m_localScale = old.m_localScale;
        m_parent = old.m_parent;
        m_children = old.m_children;
        // The child list is taken over, not copied, so the old transform needs a new one;
        // otherwise both would edit the same list.
        old.m_children = new List<Transform>();
        foreach (Transform c in m_children) c.m_parent = this;
        if (m_parent is not null)
        {
            int i = m_parent.m_children.IndexOf(old);
            // Replaces the old transform in its own slot to preserve sibling order. Scene roots
            // list game objects, not transforms, so a root needs no such swap.
            if (i >= 0) m_parent.m_children[i] = this;
        }
        old.m_parent = null;
    }

    /// <summary>Clears the tree links of a fresh copy made by Instantiate.</summary>
    internal void ResetTreeForCopy()
    {
        m_parent = null;
        // Assigns a new list instead of clearing, so whatever list the field referred to keeps its
        // contents.
        m_children = new List<Transform>();
    }
}

/// <summary>
/// The two conversions must agree on the Z, X, Y order. Angles may come back different from those
/// put in, but they describe the same orientation.
/// </summary>
internal static class EulerMath
{
    public static Quaternion FromEuler(Vector3 deg)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Mathf.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Mathf.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Mathf.Deg2Rad);
        // A quaternion product applies its rightmost factor first, so this turns about Z, then X,
        // then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        // These are the rotation matrix elements for Y * X * Z. There r12 is -sin x, while r02 and
        // r22 are cos x times the sine and cosine of y, and r10 and r11 the same for z.
        float r00 = 1f - 2f * (y * y + z * z);
        float r02 = 2f * (x * z + y * w);
        float r10 = 2f * (x * y + z * w);
        float r11 = 1f - 2f * (x * x + z * z);
        float r12 = 2f * (y * z - x * w);
        float r20 = 2f * (x * z - y * w);
        float r22 = 1f - 2f * (x * x + y * y);
        // Rounding can push the sine slightly past 1, for which Asin would return NaN.
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ax = MathF.Asin(sx);
        float ay, az;
        // Away from the poles cos x is positive and cancels inside each Atan2, so y and z can be
        // read separately.
        if (MathF.Abs(sx) < 0.99999f)
        {
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        else
        {
            // With x within about a quarter degree of 90 or -90, y and z turn about the same axis
            // and only their combination is known. Z is set to 0 and y takes it all: (90, 50, 20)
            // reads back as about (90, 30, 0).
            ay = MathF.Atan2(-r20, r00);
            az = 0f;
        }
        return new Vector3(Wrap(ax * Mathf.Rad2Deg), Wrap(ay * Mathf.Rad2Deg), Wrap(az * Mathf.Rad2Deg));
    }

    /// <summary>
    /// Brings an angle into 0 up to but not including 360; -30 becomes 330. Values a hair under 360
    /// become 0, so rounding noise around zero does not read as a full turn.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }
}
