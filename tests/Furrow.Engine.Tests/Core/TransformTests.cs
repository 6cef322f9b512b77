/*
 * Pins down the geometry of Transform: what Euler angles mean, how world and local poses convert
 * under a parent, and how the child list and the active state follow a change of parent. The tests
 * build small hierarchies and mostly compare within a tolerance, since the values pass through
 * trigonometry. No test steps a frame, so results must be there as soon as the call that causes
 * them returns.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, so one tolerance covers the three components together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // heading 90 faces +X
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // positive pitch looks down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll keeps forward
    public void Euler_convention_gives_the_expected_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0f, 90f, 90f);
        // Roll 90 first turns right (+X) into up; the heading then leaves up alone.
        Near(Rotations.WorldUp, t.Right);
        Near(Vector3.UnitX, t.Forward);
        // With cos 30 = 0.866 and sin 30 = 0.5, forward must be (0.866, -0.5, 0). Heading first
        // would give (1, 0, 0), because a pitch about X leaves +X where it is.
        t.LocalEulerAngles = new Vector3(30f, 90f, 0f);
        // Pitch before heading: forward dips, then swings to +X.
        Near(new Vector3(MathF.Cos(30f * Mathf.Deg2Rad), -MathF.Sin(30f * Mathf.Deg2Rad), 0f), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 45f, 5f)]
    [InlineData(80f, 300f, 170f)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Vector3 back = t.LocalEulerAngles;
        // Different angle triples can describe one rotation, so the rotations are compared; the
        // heading alone must also come back as the same number.
        Assert.True(Rotations.Angle(Rotations.Euler(back), Rotations.Euler(x, y, z)) < 0.01f, $"{back}");
        Assert.InRange(back.Y, 0f, 360f);
        Assert.Equal(y, back.Y, 2);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_asked_not_to()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(10, 0, 5);
        child.EulerAngles = new Vector3(0, 45, 0);

        // Keeping the world pose means changing the local one: heading 45 under a parent at 90
        // becomes -45, and scale 1 under 2 becomes 0.5.
        child.SetParent(parent, true);
        Near(new Vector3(10, 0, 5), child.Position);
        Assert.True(Rotations.Angle(child.Rotation, Rotations.Euler(0, 45, 0)) < 0.01f);
        Near(Vector3.One, child.LossyScale);
        Near(new Vector3(-2.5f, 0f, 0f), child.LocalPosition); // (0,0,5) from the parent, turned and halved

        var other = new GameObject("o").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, false);
        // Local values are kept as they were in this mode, so exact equality holds; the world
        // position is what moves.
        Assert.Equal(new Vector3(1, 0, 0), other.LocalPosition);
        Near(new Vector3(10, 0, -2), other.Position); // +X turned by 90 is -Z, times scale 2
    }

    [Fact]
    public void Points_round_trip_and_children_follow_their_parent()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(10, 70, 20);
        // Uneven scale combined with rotation exposes a wrong order of scaling, turning and
        // moving, which a uniform scale could hide.
        parent.LocalScale = new Vector3(1, 3, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(0, 1, 0);
        Vector3 before = child.Position;
        Near(parent.TransformPoint(new Vector3(0, 1, 0)), before);
        Vector3 p = new(4, -5, 6);
        Near(p, parent.TransformPoint(parent.InverseTransformPoint(p)));
        // The child is not touched, so its world position has to follow from the parent's.
        parent.Position += new Vector3(0, 10, 0);
        Near(before + new Vector3(0, 10, 0), child.Position);
    }

    [Fact]
    public void Sibling_order_find_and_look_at()
    {
        var root = new GameObject("root").Transform;
        foreach (string n in new[] { "a", "b", "c" })
            new GameObject(n).Transform.SetParent(root);
        Assert.Equal(3, root.ChildCount);
        // Moving c from the end to index 0 pushes a and b back by one.
        root.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Children.Select(t => t.Name));
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
        // A slash in the path steps down one level. A plain name is matched against direct
        // children, so "deep" alone finds nothing.
        new GameObject("deep").Transform.SetParent(root.Find("a"));
        Assert.NotNull(root.Find("a/deep"));
        Assert.Null(root.Find("deep"));

        var eye = new GameObject("eye").Transform;
        eye.LookAt(new Vector3(5, 0, 0));
        Assert.Equal(90f, eye.EulerAngles.Y, 3);
        // The heading goes from 90 to 180, which faces -Z.
        eye.Rotate(0, 90, 0);
        Near(new Vector3(0, 0, -1), eye.Forward);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_under_itself_is_refused()
    {
        // Unlike the host, the static list is not renewed per test, so it is cleared here.
        Probe.Calls.Clear();
        var off = new GameObject("off");
        off.SetActive(false);
        var go = new GameObject("go");
        go.AddComponent<Probe>();
        go.Transform.SetParent(off.Transform);
        // No Start appears because no frame has run.
        Assert.Equal(["go.Awake", "go.OnEnable", "go.OnDisable"], Probe.Calls);
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        // Would close a loop of go and child. The call logs an error and keeps the old parent.
        go.Transform.SetParent(child.Transform);
        Assert.Same(off.Transform, go.Transform.Parent);
        Assert.True(Log.Contains(LogLevel.Error, "own child"));
    }
}
