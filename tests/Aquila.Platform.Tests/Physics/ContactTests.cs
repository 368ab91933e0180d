/*
 * Checks how bodies and colliders behave in contact: coming to rest, stacking, friction, fast
 * impacts, kinematic motion, and parented or static colliders. A test creates a PhysicsFixture
 * first, places objects with its static builders or with Drop, advances time through Step and
 * compares transforms with positions worked out from the shapes' sizes. A step lasts 0.02 s, so
 * step counts are also durations: 50 steps are one second. Simulated time passes only in Step, so
 * velocity, friction and rotation can still be set after an object is built.
 */
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class ContactTests
{
    public enum Shape { Sphere, Box, Capsule, RotatedBox }

    /// <summary>A dynamic body of the given shape whose lowest point is <c>halfHeight</c> below its origin.</summary>
    private static SceneObject Drop(Shape shape, Vector3 at, out float halfHeight)
    {
        var o = new SceneObject(shape.ToString());
        o.Transform.Position = at;
        switch (shape)
        {
            case Shape.Sphere: o.AddComponent<SphereCollider>(c => c.Radius = 0.5f); halfHeight = 0.5f; break;
            // Height is the full length from tip to tip, caps included, so half of 1.6 gives 0.8
            // and the radius does not enter into it.
            case Shape.Capsule: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.6f; }); halfHeight = 0.8f; break;
            case Shape.RotatedBox:
                // A turn about the vertical axis leaves the vertical extent alone, so halfHeight
                // is still half of 0.6. A tilt about X or Z would make that value wrong.
                o.Transform.Rotation = Rotation.Euler(0, 30, 0);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 0.6f, 1f)); halfHeight = 0.3f;
                break;
            default: o.AddComponent<BoxCollider>(c => c.Size = Vector3.One); halfHeight = 0.5f; break;
        }
        o.AddComponent<PhysicsBody>();
        return o;
    }

    private static void AssertRestsStill(PhysicsFixture w, SceneObject o, float expectedY)
    {
        // The first 200 steps (4 s) cover the fall and the settling. The pose is then sampled and
        // compared after one more second, so slow creep shows up as well as a wrong height.
        w.Step(200);
        var p = o.Transform.Position;
        var r = o.Transform.Rotation;
        w.Step(50);
        // The band is lopsided: a body may sink 2 cm into its support but hover only 1 cm above
        // it.
        Assert.InRange(o.Transform.Position.Y, expectedY - 0.02f, expectedY + 0.01f);
        Assert.True(Vector3.Distance(p, o.Transform.Position) < 1e-3f, $"drifted from {p} to {o.Transform.Position}");
        Assert.True(Rotation.Angle(r, o.Transform.Rotation) < 0.1f, "kept turning while at rest");
        // This limit is looser than the pose checks, since 0.25 m/s kept up for 50 steps would
        // carry the body 0.25 m. The 1 mm drift limit is what proves stillness.
        Assert.True(o.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.25f);
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.RotatedBox)]
    public void DroppedBodyComesToRestOnTerrain(Shape shape)
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(height: (x, z) => 2f);
        var o = Drop(shape, new Vector3(0.3f, 6f, 0.4f), out float half);
        AssertRestsStill(w, o, 2f + half);
    }

    [Theory]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.RotatedBox)]
    public void DroppedBodyComesToRestOnAStaticBox(Shape shape)
    {
        using var w = new PhysicsFixture();
        // Centre 0.5 and height 1 put the table top at y = 1, hence the expected rest height of 1
        // + half.
        PhysicsFixture.Box("Table", new Vector3(0, 0.5f, 0), new Vector3(6, 1, 6));
        var o = Drop(shape, new Vector3(0.2f, 4f, -0.1f), out float half);
        AssertRestsStill(w, o, 1f + half);
    }

    [Fact]
    public void BoxStacksOnADynamicBox()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain();
        // The lower box starts exactly touching the ground at y = 0. The upper one starts with its
        // underside at 1.1, so it falls 0.1 m onto the lower box's top.
        var lower = Drop(Shape.Box, new Vector3(0, 0.5f, 0), out _);
        var upper = Drop(Shape.Box, new Vector3(0.1f, 1.6f, 0), out _);
        w.Step(150);
        Assert.InRange(lower.Transform.Position.Y, 0.47f, 0.51f);
        // The ideal height is 1.5. The lower limit is wider than for a single box because the
        // sinking at both contacts adds up here.
        Assert.InRange(upper.Transform.Position.Y, 1.45f, 1.51f);
        Assert.InRange(upper.Transform.Position.X, 0.05f, 0.15f);
    }

    [Theory]
    [InlineData(0.6f, false)]   // tan(15 deg) = 0.27 < 0.6: friction holds
    [InlineData(0f, true)]      // ice
    public void FrictionDecidesWhetherABoxSlidesDownASlope(float friction, bool slides)
    {
        using var w = new PhysicsFixture();
        float slope = MathF.Tan(15f * Mathx.Deg2Rad);
        // Height falls as x grows, so downhill is +X. The surface is at y = 20 under the box,
        // which therefore starts just above it.
        var (terrain, _) = PhysicsFixture.Terrain(height: (x, z) => 20f - x * slope);
        // Terrain and box get the same friction, so the outcome hardly depends on how the two are
        // combined: even multiplied, 0.6 and 0.6 give 0.36, still above 0.27.
        terrain.GetComponent<TerrainCollider>()!.Friction = friction;
        var o = Drop(Shape.Box, new Vector3(0, 21f, 0), out _);
        // Tilting by -15 degrees about Z lays the box flat on the slope, so it lands on a face and
        // does not tumble from an edge.
        o.Transform.Rotation = Rotation.Euler(0, 0, -15f);
        o.GetComponent<BoxCollider>()!.Friction = friction;
        w.Step(60);
        float x0 = o.Transform.Position.X;
        w.Step(50);
        float moved = o.Transform.Position.X - x0;
        // The sliding check is signed, so it also demands the downhill direction, while the
        // holding check rejects movement either way.
        if (slides) Assert.True(moved > 0.5f, $"moved {moved}");
        else Assert.True(MathF.Abs(moved) < 0.01f, $"crept {moved}");
    }

    [Theory]
    [InlineData(27.8f)]    // 100 km/h
    [InlineData(100f)]
    [InlineData(400f)]
    public void FastBodyDoesNotPassThroughTheGround(float speed)
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(height: (x, z) => 0.1f * x);
        var sphere = Drop(Shape.Sphere, new Vector3(0, 30, 0), out _);
        // The vector is not unit length, so speed is the downward part. At 400 m/s the sphere
        // covers 8 m in a step, many times its 1 m diameter.
        sphere.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0.3f, -1f, 0.2f) * speed;
        var box = Drop(Shape.Box, new Vector3(5, 30, 5), out _);
        box.GetComponent<PhysicsBody>()!.Velocity = new Vector3(0, -speed, 0);
        for (int i = 0; i < 100; i++)
        {
            w.Step();
            foreach (var o in new[] { sphere, box })
            {
                var p = o.Transform.Position;
                // The terrain ends at 32 m in X and Z. Past 31 m a body may rightly fall, so its
                // check is skipped for that step while the other body's still runs.
                if (MathF.Abs(p.X) > 31f || MathF.Abs(p.Z) > 31f) continue;   // slid off the terrain
                // Both shapes have a half extent of 0.5, so asking for 0.3 above the surface
                // tolerates roughly 0.2 m of sinking but not a centre that has gone through.
                Assert.True(p.Y > 0.1f * p.X + 0.3f, $"{o.Name} at {p} is below the ground after step {i}");
            }
        }
    }

    [Theory]
    [InlineData(27.8f)]
    [InlineData(150f)]
    public void FastBodyDoesNotPassThroughAThinStaticWall(float speed)
    {
        using var w = new PhysicsFixture();
        // The near face is at z = 4.95. At 150 m/s the ball moves 3 m per step, so testing end
        // positions alone would see z = 3 and then z = 6, with no overlap at either.
        PhysicsFixture.Box("Wall", new Vector3(0, 1, 5), new Vector3(10, 10, 0.1f));
        var o = PhysicsFixture.Sphere("Ball", new Vector3(0, 1, 0), 0.25f);
        var body = o.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        body.Velocity = new Vector3(0, 0, speed);
        w.Step(20);
        // A ball of radius 0.25 touches the wall with its centre at 4.70. The lower bound leaves
        // room for a small rebound, the upper one keeps the centre from passing the near face.
        Assert.InRange(o.Transform.Position.Z, 4f, 4.96f);
    }

    [Fact]
    public void BodySlidesAlongAWall()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Box("Wall", new Vector3(0, 1, 2), new Vector3(40, 4, 1)).GetComponent<BoxCollider>()!.Friction = 0f;
        var o = PhysicsFixture.Sphere("Ball", new Vector3(-10, 1, 0), 0.5f);
        o.GetComponent<SphereCollider>()!.Friction = 0f;
        // With no friction, gravity or rotation, motion along X depends only on the applied
        // acceleration, which makes the distance below computable.
        var body = o.AddComponent<PhysicsBody>(b => { b.UseGravity = false; b.FreezeRotation = true; });
        for (int i = 0; i < 100; i++)
        {
            body.AddForce(new Vector3(3, 0, 6), ForceMode.Acceleration);   // pushed into the wall at an angle
            w.Step();
            // The near face is at z = 1.5 and the radius is 0.5, so the centre may reach z = 1.0,
            // plus 2 cm of tolerance.
            Assert.True(o.Transform.Position.Z < 1.0f + 0.02f, $"entered the wall at {o.Transform.Position}");
        }
        // Uniform acceleration for 100 steps (2 s) gives 0.5 * 3 * 2² = 6 m, from -10 to -4. Half
        // a metre of slack is allowed.
        Assert.True(o.Transform.Position.X > -10f + 0.5f * 3f * 4f - 0.5f, $"did not slide: {o.Transform.Position}");
        Assert.Equal(1f, o.Transform.Position.Z, 1);
    }

    [Fact]
    public void KinematicBodyPushesNothingButReportsTheContact()
    {
        using var w = new PhysicsFixture();
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0, 1, 0), 0.5f);
        ball.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        var ballLog = ball.AddComponent<Recorder>();
        var mover = PhysicsFixture.Box("Mover", new Vector3(-3, 1, 0), Vector3.One);
        var k = mover.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
        var moverLog = mover.AddComponent<Recorder>();
        // The mover travels 6 m, from x = -3 to 3. The shapes overlap only while the centres are
        // less than 1 m apart, so the run starts and ends clear and yields one enter and one exit.
        for (int i = 0; i < 60; i++)
        {
            k.MovePosition(mover.Transform.Position + new Vector3(0.1f, 0, 0));
            w.Step();
        }
        // Gravity is off for the ball, so a change in its position could only come from the mover.
        Assert.Equal(new Vector3(0, 1, 0), ball.Transform.Position);
        Assert.Equal(["CollisionEnter:Mover", "CollisionExit:Mover"], ballLog.Events);
        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], moverLog.Events);
    }

    [Fact]
    public void ColliderOnAChildMovesWithTheParentBody()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain();
        var root = PhysicsFixture.Body("Cart", new Vector3(0, 3, 0));
        var wheel = PhysicsFixture.Sphere("Wheel", Vector3.Zero, 0.5f);
        // The wheel has no body of its own; its collider belongs to the body on the parent. The
        // local position is set after parenting so that it counts from the cart.
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        w.Step(150);
        // The wheel's lowest point is 1 + 0.5 = 1.5 below the root, so the root rests at y = 1.5.
        Assert.InRange(root.Transform.Position.Y, 1.47f, 1.51f);
        Assert.Same(root.GetComponent<PhysicsBody>(), wheel.GetComponent<SphereCollider>()!.AttachedBody);
    }

    [Fact]
    public void StaticCollidersAreNeverMovedByPhysics()
    {
        using var w = new PhysicsFixture();
        var floor = PhysicsFixture.Box("Floor", new Vector3(0, 0, 0), new Vector3(4, 1, 4));
        // The floor's top is at 0.5 and the crate's underside at 0.4, so the solver has to lift
        // the crate by 0.1, to about y = 1, without pushing the floor down.
        var crate = PhysicsFixture.Box("Crate", new Vector3(0, 0.9f, 0), Vector3.One);   // overlapping the floor
        crate.AddComponent<PhysicsBody>();
        w.Step(60);
        Assert.Equal(Vector3.Zero, floor.Transform.Position);
        Assert.InRange(crate.Transform.Position.Y, 0.97f, 1.01f);
    }
}
