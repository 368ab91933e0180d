/*
 * Checks placement through parents, reparenting, sibling order, rotation and the refusal of bad
 * values, using real scene objects on a started headless host. Expected positions are simple
 * enough to work out by hand and are compared by distance with a small tolerance, because
 * rotations leave rounding errors. Refused changes are checked twice: the old state must remain
 * and a log line must say why.
 */
namespace Aquila.Platform.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_placement_goes_through_the_parents()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // The parent's scale makes this (0, 0, 2), its quarter turn about Y swings +Z to +X,
        // giving (2, 0, 0), and its position brings the world result to (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-4f);
        // The child's own position must map to its local origin; the same offset is added on both
        // sides of the comparison, so the distance is the length of the mapped point.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position + Vector3.Zero) + new Vector3(0, 0, 1)) < 1e-3f);
        var p = new Vector3(3, 4, 5);
        Assert.True(Vector3.Distance(p, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(p))) < 1e-4f);
        // The same point worked out through the parent's matrix must agree with the result built
        // from position, rotation and scale.
        var m = Vector3.Transform(new Vector3(0, 0, 1), child.Transform.Parent!.LocalToWorld);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), m) < 1e-4f);
    }

    [Fact]
    public void SetParent_keeps_or_drops_the_world_placement()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var a = new SceneObject("A");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new SceneObject("B");
        b.Transform.Position = new Vector3(1, 2, 3);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Transform.Position) < 1e-4f);
        // Keeping the world place means the local one is rewritten: (1, 2, 3) minus the parent's
        // (5, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(-4, 2, 3), b.Transform.LocalPosition) < 1e-4f);

        // With false the local values stay and become the world ones once there is no parent, so
        // the object moves to (-4, 2, 3).
        b.Transform.SetParent(null, worldPositionStays: false);
        Assert.True(Vector3.Distance(new Vector3(-4, 2, 3), b.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_cycles_are_refused()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var root = new SceneObject("Root");
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject("K" + i)).ToArray();
        foreach (var k in kids) k.Transform.SetParent(root.Transform);
        // K0 K1 K2 becomes K2 K0 K1, and sending K0 to the end then gives K2 K1 K0.
        kids[2].Transform.SetAsFirstSibling();
        kids[0].Transform.SetAsLastSibling();
        Assert.Equal(new[] { "K2", "K1", "K0" }, root.Transform.Children.Select(c => c.Name));
        kids[1].Transform.SetSiblingIndex(0);
        Assert.Equal(0, kids[1].Transform.GetSiblingIndex());

        // Declared before the call, since the refusal is logged as an error, which would otherwise
        // fail the host.
        host.ExpectError("a child of its own descendant");
        root.Transform.SetParent(kids[0].Transform);
        Assert.Null(root.Transform.Parent);
        Assert.True(host.Engine.LogCapture.Contains("descendant"));
    }

    [Fact]
    public void Rotate_about_own_or_world_axes_and_look_at()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var o = new SceneObject("O");
        o.Transform.Rotation = Rotation.Euler(0, 0, 90);     // rolled: own Y is world -X
        // A world-axis turn ignores the roll: forward is still +Z after it, and a quarter turn
        // about world Y takes that to +X.
        o.Transform.Rotate(new Vector3(0, 90, 0), Space.World);
        Assert.True(Vector3.Distance(Vector3.UnitX, o.Transform.Forward) < 1e-4f);

        var p = new SceneObject("P");
        p.Transform.Rotation = Rotation.Euler(0, 0, 90);
        p.Transform.Rotate(new Vector3(0, 90, 0), Space.Self); // about its own up, which points to world -X
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), p.Transform.Forward) < 1e-4f);

        o.Transform.Position = Vector3.Zero;
        // The target lies straight behind the unrotated forward axis, a half turn, and the
        // rotation left from above must not affect the result.
        o.Transform.LookAt(new Vector3(0, 0, -10));
        Assert.True(Vector3.Distance(-Vector3.UnitZ, o.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Non_finite_placement_is_ignored_and_logged()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var o = new SceneObject("O");
        o.Transform.Position = new Vector3(1, 2, 3);
        // One bad component rejects the whole vector, so Y and Z keep their old values instead of
        // becoming 0.
        o.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        Assert.True(host.Engine.LogCapture.Contains("non-finite"));
    }
}
