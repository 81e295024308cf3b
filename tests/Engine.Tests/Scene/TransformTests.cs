/*
 * Tests transform arithmetic and the parent and child structure. Poses are set on small
 * hierarchies and compared through Near, which allows for rounding, while structure is checked by
 * object identity and names. No test runs a frame, so each change of pose or parent must show at
 * once in the next read.
 */
using Engine;
using TestSupport;

namespace Engine.Tests.Scene;

public class TransformTests : HostTest
{
    /// <summary>
    /// Compares the squared distance, so the 1e-6 limit allows points to lie up to 0.001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).sqrMagnitude < 1e-6f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (z) into right (x); the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(Vector3.right, child.forward);

        // The child's position has already been read once, so moving the parent now proves that no
        // stale world value is returned: the offset (2, 0, 0) plus (0, 5, 0) gives (2, 5, 0).
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);
    }

    [Fact]
    public void Reparenting_keeps_either_the_world_pose_or_the_local_values()
    {
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        var b = new GameObject("b").transform;
        b.position = new Vector3(-5, 0, 0);
        b.rotation = Quaternion.Euler(0, 45, 0);

        a.SetParent(b, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.position);

        a.SetParent(null, worldPositionStays: true);
        a.localPosition = new Vector3(1, 0, 0);
        // With false the local (1, 0, 0) is kept and the world position changes: b's yaw of 45
        // turns it to about (0.707, 0, -0.707), and b's own position brings it to about (-4.293,
        // 0, -0.707).
        a.SetParent(b, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), a.localPosition);
        Near(b.TransformPoint(new Vector3(1, 0, 0)), a.position);
    }

    [Fact]
    public void Children_stay_ordered_and_are_found_by_path()
    {
        var root = new GameObject("root").transform;
        foreach (string n in new[] { "A", "B", "C" }) new GameObject(n).transform.SetParent(root, false);
        var deep = new GameObject("Progress").transform;
        deep.SetParent(root.Find("B")!, false);

        Assert.Equal(new[] { "A", "B", "C" }, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
        Assert.Same(deep, root.Find("B/Progress"));
        Assert.Null(root.Find("B/Missing"));

        root.Find("C")!.SetAsFirstSibling();
        Assert.Equal("C", root.GetChild(0).name);
        // GetPath includes the root's own name, whereas Find takes a path that begins below the
        // transform it is called on.
        Assert.Equal("root/B/Progress", deep.GetPath());
    }

    [Fact]
    public void A_parent_cannot_become_the_child_of_its_own_descendant()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // Would close a loop between a and b. The call is refused with a logged error, and a stays
        // a root.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Contains(Log.Errors, e => e.Contains("descendants"));
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_transform_in_its_place()
    {
        var parent = new GameObject("p").transform;
        var go = new GameObject("ui");
        go.transform.SetParent(parent, false);
        var kid = new GameObject("kid");
        kid.transform.SetParent(go.transform, false);
        go.transform.localPosition = new Vector3(3, 4, 0);

        // The new component takes over the parent, the place among siblings, the children and the
        // local position. A Transform reference fetched before this call is no longer
        // go.transform, so it has to be read again.
        RectTransform rt = go.AddComponent<RectTransform>();

        Assert.Same(rt, go.transform);
        Assert.Same(parent, rt.Parent);
        Assert.Same(rt, parent.GetChild(0));
        Assert.Same(rt, kid.transform.Parent);
        Near(new Vector3(3, 4, 0), rt.localPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 120f, 0f)]
    public void Euler_angles_round_trip_through_a_rotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        // Compares rotations and not the three angles, because different angle triples can
        // describe the same rotation.
        Quaternion back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{q.eulerAngles} does not give back ({x}, {y}, {z})");
    }
}
