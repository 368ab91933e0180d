/*
 * Checks the scene queries (raycasts, overlaps and sphere casts) and the layer rules that filter
 * hits and contacts. Most tests create a fixture, place shapes with known surfaces and compare
 * hits with distances worked out by hand, without running a step, so queries must read the current
 * transforms. The alias is needed because inside this namespace the plain name Physics would
 * otherwise mean the namespace and not the class.
 */
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

using Physics = Aquila.Platform.Physics.Physics;

public class QueryTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void RayHitsTheNearestColliderWithPointNormalAndDistance()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(height: (x, z) => 1f);
        var rock = PhysicsFixture.Box("Rock", new Vector3(0, 2, 0), new Vector3(2, 2, 2));
        rock.Transform.Rotation = Rotation.Euler(0, 45, 0);
        PhysicsFixture.Sphere("Ball", new Vector3(5, 3, 0), 1f);
        var capsule = new SceneObject("Pole");
        capsule.Transform.Position = new Vector3(-5, 3, 0);
        capsule.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 4f; });

        // The ray also crosses the terrain at y = 1, so this proves that the nearest hit wins. The
        // rock's top is at 2 + 1 = 3, which is 7 below the origin, and its 45 degree turn about Y
        // keeps the top face level.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out var hit));
        Assert.Equal("Rock", hit.Collider.Name);
        Assert.Equal(7f, hit.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-5f);

        Assert.True(Physics.Raycast(new Vector3(5, 10, 0), Down, out hit));
        // The distance is rounded to three decimals so that the tuple can be compared exactly. The
        // ball's top is at 3 + 1 = 4, giving 10 - 4 = 6.
        Assert.Equal(("Ball", 6f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        Assert.True(Physics.Raycast(new Vector3(-5, 10, 0), Down, out hit));
        Assert.Equal(("Pole", 5f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        // From the side the capsule's radius matters, not its height: its surface is at x = -5.5,
        // 4.5 from the start.
        Assert.True(Physics.Raycast(new Vector3(-10, 3, 0), Vector3.UnitX, out hit));
        Assert.Equal(("Pole", 4.5f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));

        Assert.True(Physics.Raycast(new Vector3(10, 10, 10), Down, out hit));
        Assert.Equal(("Terrain", new Vector3(10, 1, 10)), (hit.Collider.Name, hit.Point));
        // The ground is 9 below the origin, so a limit of 8.9 stops just short of it.
        Assert.False(Physics.Raycast(new Vector3(10, 10, 10), Down, 8.9f));
        Assert.False(Physics.Raycast(new Vector3(10, 10, 10), Vector3.UnitY));
    }

    [Fact]
    public void RayOverSlopedTerrainHitsTheSampledSurface()
    {
        using var w = new PhysicsFixture();
        var (_, field) = PhysicsFixture.Terrain(height: (x, z) => 0.3f * x + MathF.Sin(z * 0.7f));
        foreach (var (x, z) in new[] { (0.25f, 0.75f), (-20.6f, 13.1f), (17.9f, -30.2f) })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 50, z), Down, out var hit));
            // The expected height comes from the heightfield and not from the formula. Between
            // samples 1 m apart the surface is interpolated, so the sine itself would give a
            // slightly different value.
            Assert.Equal(field.SampleHeight(x, z), hit.Point.Y, 3);
        }
        // A slanted ray lands on the surface too.
        var origin = new Vector3(-30, 40, -20);
        // The direction has length 1.5 on purpose or not, the hit point must still lie on the
        // surface. It is compared at its own X and Z because the landing spot is not known
        // beforehand.
        Assert.True(Physics.Raycast(origin, new Vector3(1, -1, 0.5f), out var slant));
        Assert.Equal(field.SampleHeight(slant.Point.X, slant.Point.Z), slant.Point.Y, 2);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("terrain")]
    public void RayStartingInsideAColliderDoesNotHitIt(string shape)
    {
        using var w = new PhysicsFixture();
        switch (shape)
        {
            // Every shape encloses the origin, where the rays start; for the terrain that means
            // starting 5 m below its surface.
            case "box": PhysicsFixture.Box("Shape", Vector3.Zero, new Vector3(4, 4, 4)); break;
            case "sphere": PhysicsFixture.Sphere("Shape", Vector3.Zero, 2f); break;
            case "capsule": new SceneObject("Shape").AddComponent<CapsuleCollider>(c => c.Height = 6f); break;
            case "terrain": PhysicsFixture.Terrain(height: (x, z) => 5f); break;
        }
        var floor = PhysicsFixture.Box("Floor", new Vector3(0, -10, 0), new Vector3(40, 1, 40));
        // On its way down the ray leaves the shape and must carry on to the floor, whose top is at
        // y = -9.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Down, out var hit));
        Assert.Equal("Floor", hit.Collider.Name);
        // Going up, the ray crosses the shape's far side, or the terrain from underneath, and
        // neither counts as a hit. The mask covers all layers, so the miss is not due to
        // filtering.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitY, 100f, Physics.AllLayers));
    }

    [Fact]
    public void LayerMasksAndTriggerRulesFilterHits()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(layer: Layers.Ground);
        PhysicsFixture.Box("Zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var hidden = PhysicsFixture.Box("Hidden", new Vector3(0, 8, 0), new Vector3(4, 1, 4));
        hidden.Layer = Layers.IgnoreRaycast;
        var top = new Vector3(0, 20, 0);

        // Returns the name of the first collider below the top point, or null on a miss. From
        // above, the order is Hidden (y = 8.5), Zone (y = 6), Terrain (y = 0), so the name tells
        // which of them were filtered out.
        string? First(int mask = Physics.DefaultRaycastLayers, QueryTriggerInteraction q = QueryTriggerInteraction.UseGlobal) =>
            Physics.Raycast(top, Down, out var h, 100f, mask, q) ? h.Collider.Name : null;

        Assert.Equal("Zone", First());                                              // layer 2 skipped, triggers hit
        Assert.Equal("Hidden", First(Physics.AllLayers));
        Assert.Equal("Terrain", First(q: QueryTriggerInteraction.Ignore));
        Assert.Equal("Terrain", First(1 << Layers.Ground));
        Assert.Equal("Terrain", First(Layers.GetMask("Ground")));
        Assert.Null(First(Layers.GetMask("Water")));
        // Changes only what UseGlobal stands for: the default query now passes through the zone,
        // while an explicit Collide still hits it.
        Physics.QueriesHitTriggers = false;
        Assert.Equal("Terrain", First());
        Assert.Equal("Zone", First(q: QueryTriggerInteraction.Collide));

        var all = Physics.RaycastAll(top, Down, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        // The order matters here: hits come back nearest first, at distances 11.5, 14 and 20.
        Assert.Equal(["Hidden", "Zone", "Terrain"], all.Select(h => h.Collider.Name));
    }

    [Fact]
    public void DisabledCollidersAreNotHitAndMovedOnesAreHitWhereTheyAre()
    {
        using var w = new PhysicsFixture();
        var box = PhysicsFixture.Box("Box", Vector3.Zero, Vector3.One);
        box.GetComponent<BoxCollider>()!.Enabled = false;
        // The box is the only object in the scene, so a miss can only mean that the disabled
        // collider was left out.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Down));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        box.Transform.Position = new Vector3(10, 0, 0);   // moved by code, no step in between
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Down));
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), Down, out var hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        // Scaling Y by 4 raises the top from 0.5 to 2, so the distance drops from 4.5 to 3, again
        // without a step.
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), Down, out hit));
        Assert.Equal(3f, hit.Distance, 4);
    }

    [Fact]
    public void OverlapSphereAndSphereCastFindTheRightColliders()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain();
        PhysicsFixture.Box("Crate", new Vector3(3, 0.5f, 0), Vector3.One);
        PhysicsFixture.Sphere("Egg", new Vector3(-3, 1, 0), 0.5f, trigger: true);

        // The crate's near face is 0.5 away, within the radius of 0.6, while the ground is 1 m
        // below and stays out of reach.
        Assert.Equal(["Crate"], Physics.OverlapSphere(new Vector3(2, 1, 0), 0.6f).Select(c => c.Name));
        // The egg's centre is 0.6 away, less than the two radii together, and the ground is 0.4
        // away. Sorting the names keeps the test independent of the order in which overlaps are
        // returned.
        Assert.Equal(["Egg", "Terrain"], Physics.OverlapSphere(new Vector3(-3, 0.4f, 0), 0.5f).Select(c => c.Name).Order());
        // Two filters empty the result: the mask drops the terrain, which is on the Ground layer,
        // and Ignore drops the egg, which is a trigger.
        Assert.Empty(Physics.OverlapSphere(new Vector3(-3, 0.4f, 0), 0.5f, 1 << Layers.Default, QueryTriggerInteraction.Ignore));
        Assert.False(Physics.CheckSphere(new Vector3(0, 3, 0), 1f));

        Assert.True(Physics.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, out var hit, 10f));
        // Distance is how far the sphere's centre travels, from x = 0 to 2, while Point is the
        // contact on the crate's face at x = 2.5.
        Assert.Equal(("Crate", 2f), (hit.Collider.Name, MathF.Round(hit.Distance, 3)));
        Assert.Equal(new Vector3(2.5f, 1, 0), hit.Point);
        Assert.True(Physics.SphereCast(new Vector3(10, 5, 0), 0.5f, Down, out hit, 10f, Physics.AllLayers));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void BadQueriesHitNothingAndWarnOnce()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain();
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 1, 0), Down));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), new Vector3(0, float.PositiveInfinity, 0)));
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, float.NaN, 0), 1f));
        // Three of the queries above contain a non-finite value, yet one message is expected for
        // all of them. The zero direction is finite and only has to miss.
        Assert.Equal(1, w.Host.Engine.LogCapture.Count("non-finite"));
    }

    [Fact]
    public void LayerNamesCanBeLookedUpAndSet()
    {
        using var w = new PhysicsFixture();
        Assert.Equal(15, Layers.NameToLayer("Ground"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(2));
        // This lookup has to come before SetName, which gives layer 9 the name that is still
        // unknown here.
        Assert.Equal(-1, Layers.NameToLayer("Prey"));
        Layers.SetName(9, "Prey");
        Assert.Equal((1 << 9) | (1 << 15), LayerMask.GetMask("Prey", "Ground"));
        // An unknown name adds no bit and is logged; the known names still make up the mask.
        Assert.Equal(1 << 15, Layers.GetMask("Ground", "Nope"));
        Assert.True(w.Host.Engine.LogCapture.Contains("no layer named 'Nope'"));
        LayerMask m = Layers.GetMask("Prey");
        Assert.True(m.Contains(9) && !m.Contains(15));
    }

    [Fact]
    public void IgnoredLayerPairsDoNotCollide()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(layer: Layers.Ground);
        var ghost = PhysicsFixture.Sphere("Ghost", new Vector3(0, 2, 0), 0.5f);
        ghost.Layer = 9;
        ghost.AddComponent<PhysicsBody>();
        // The pair is set as (9, Ground) and read back below as (Ground, 9), so the rule must hold
        // in either order.
        Physics.IgnoreLayerCollision(9, Layers.Ground);
        w.Step(60);
        // If the pair still collided, the ball would rest at y = 0.5, so a height below -1 shows
        // that it fell through.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(Physics.GetIgnoreLayerCollision(Layers.Ground, 9));
    }
}
