/*
 * Tests the object tree: world and local placement, parenting, sibling order, lookups, and the
 * notices sent when the tree changes. The placement tests set local values on a parent and child
 * and compare the world result, or the other way round, using Near to allow for rounding. The
 * lookup tests build small named trees and switch parts off to see which searches skip inactive
 * objects. HierarchyNoticeTests records callbacks in the shared journal, so it clears Calls before
 * each change to judge that change alone.
 */
using System.Numerics;
using Zov.Engine;

namespace Zov.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance with a small tolerance, since rotations in floating point seldom give
    /// exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_follows_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then translation: (1, 0, 0) doubles to (2, 0, 0),
        // turns by 90 degrees to (0, 2, 0) and moves to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.position);
        // The child's own position is the origin of its local space, so the inverse gives zero and
        // the added vector is all that remains.
        Near(new Vector3(1, 0, 0), child.InverseTransformPoint(child.position) + new Vector3(1, 0, 0));
        Near(child.position, Vector3.Transform(Vector3.Zero, child.localToWorldMatrix));
        Near(new Vector3(2, 2, 2), child.lossyScale);
        // Setting the world position runs the same steps backwards: (0, 4, 0) from the parent
        // turns back to (4, 0, 0) and halves to (2, 0, 0).
        child.position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_or_keeps_not_world_placement(bool stays)
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(5, 5, 0);
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.position = new Vector3(7, 5, 0);
        child.SetParent(parent, stays);
        if (stays)
        {
            // The local values make up for the parent: x is (7 - 5) / 2 = 1, and a scale of 1
            // under a parent of 2 becomes 0.5.
            Near(new Vector3(7, 5, 0), child.position);
            Near(new Vector3(1, 0, 0), child.localPosition);
            Near(new Vector3(0.5f, 0.5f, 1), child.localScale);
        }
        else
        {
            // The old values are now read as local ones, so the child jumps to 5 + 2 * 7 = 19 and
            // 5 + 2 * 5 = 15.
            Near(new Vector3(7, 5, 0), child.localPosition);
            Near(new Vector3(19, 15, 0), child.position);
        }
        Assert.Same(parent, child.parent);
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == "c");
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        // The angles must come back as they were set, so 270 may not return as -90 although both
        // mean the same rotation.
        Near(new Vector3(x, y, z), t.localEulerAngles);
    }

    [Fact]
    public void Euler_z_rotates_counter_clockwise_in_the_plane()
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(0, 0, 90);
        // The local x axis ends up pointing along positive y, which fixes the direction of a
        // positive turn.
        Near(new Vector3(0, 1, 0), t.right);
    }

    [Fact]
    public void Sibling_order_find_and_cycles()
    {
        var canvas = new GameObject("Canvas");
        var a = new GameObject("A"); a.transform.SetParent(canvas.transform);
        var core = new GameObject("CoreItems"); core.transform.SetParent(canvas.transform);
        var deep = new GameObject("Deep"); deep.transform.SetParent(core.transform);
        Assert.Equal(1, core.transform.GetSiblingIndex());
        core.transform.SetAsFirstSibling();
        Assert.Equal(["CoreItems", "A"], canvas.transform.Select(t => t.name));
        // An index past the end is cut to the last place, here 1.
        core.transform.SetSiblingIndex(99);
        Assert.Same(core.transform, canvas.transform.GetChild(1));
        Assert.Same(deep.transform, canvas.transform.Find("CoreItems/Deep"));
        Assert.Null(canvas.transform.Find("CoreItems/Nope"));
        Assert.Same(core, GameObject.Find("Canvas/CoreItems"));
        // A bare name is found at any depth, while a name with slashes is followed as a path.
        Assert.Same(deep, GameObject.Find("Deep"));
        // The search through the scene skips inactive objects, but Find on a transform still
        // returns them.
        core.SetActive(false);
        Assert.Null(GameObject.Find("Canvas/CoreItems"));
        Assert.Same(core.transform, canvas.transform.Find("CoreItems"));

        // Deep lies below the canvas, so this would close a loop; the call is refused with a
        // logged error and the canvas stays a root.
        canvas.transform.SetParent(deep.transform);
        Assert.Null(canvas.transform.parent);
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void Reparenting_under_inactive_parent_disables_and_back_enables()
    {
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Probe>();
        Calls.Clear();
        go.transform.SetParent(off.transform);
        Assert.False(go.activeInHierarchy);
        // The object's own switch is untouched; only the inactive parent turns it off, which is
        // why leaving that parent enables it again.
        Assert.True(go.activeSelf);
        go.transform.SetParent(null);
        Assert.True(go.activeInHierarchy);
        Assert.Equal(["p:OnDisable", "p:OnEnable"], Calls);
    }

    public interface IMarker { }
    public class Marked : MonoBehaviour, IMarker { }

    [Fact]
    public void Components_found_on_self_children_and_parents_by_class_or_interface()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid"); mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf"); leaf.transform.SetParent(mid.transform);
        var m1 = leaf.AddComponent<Marked>();
        var m2 = root.AddComponent<Marked>();
        // The search starts with the object itself, so root's own component wins over the one on
        // the leaf.
        Assert.Same(m2, root.GetComponentInChildren<IMarker>());
        Assert.Same(m1, mid.GetComponentInChildren<Marked>());
        // Mid has no such component, so the search climbs to root; TryGetComponent below looks at
        // mid alone and fails.
        Assert.Same(m2, mid.GetComponentInParent<Marked>());
        Assert.Equal(2, root.GetComponentsInChildren<IMarker>().Length);
        Assert.True(leaf.TryGetComponent(out Marked? found));
        Assert.Same(m1, found);
        Assert.False(mid.TryGetComponent(out Marked? _));
        // Switching mid off also hides the leaf below it, leaving only root's component unless
        // inactive ones are asked for.
        mid.SetActive(false);
        Assert.Single(root.GetComponentsInChildren<Marked>());
        Assert.Equal(2, root.GetComponentsInChildren<Marked>(includeInactive: true).Length);
        Assert.Null(root.GetComponentInChildren<Probe>());
    }
}

public class HierarchyNoticeTests : EngineTest
{
    public class Watcher : MonoBehaviour
    {
        protected override void OnTransformParentChanged() => Journal.Add($"{name}:parent");
        protected override void OnTransformChildrenChanged() => Journal.Add($"{name}:children");
    }

    [Fact]
    public void Parent_and_children_changes_are_announced_to_active_behaviours()
    {
        var a = new GameObject("a"); a.AddComponent<Watcher>();
        var b = new GameObject("b"); b.AddComponent<Watcher>();
        var c = new GameObject("c"); c.AddComponent<Watcher>();
        var d = new GameObject("d"); d.AddComponent<Watcher>();
        d.transform.SetParent(c.transform);
        Calls.Clear();
        c.transform.SetParent(a.transform);
        // The moved object hears first, then its descendants, although d's direct parent is
        // unchanged, and then the new parent.
        Assert.Equal(["c:parent", "d:parent", "a:children"], Calls);
        Calls.Clear();
        c.transform.SetParent(b.transform);
        // With an old parent in play, that one is told before the new one.
        Assert.Equal(["c:parent", "d:parent", "a:children", "b:children"], Calls);
        Calls.Clear();
        var e = new GameObject("e"); e.transform.SetParent(b.transform);
        e.transform.SetAsFirstSibling();
        e.transform.SetAsFirstSibling();
        EngineObject.DestroyImmediate(e);
        // Three notices for four calls: being added, moving ahead of c and being destroyed each
        // count, but the second SetAsFirstSibling changes nothing and stays silent.
        Assert.Equal(["b:children", "b:children", "b:children"], Calls);
    }
}
