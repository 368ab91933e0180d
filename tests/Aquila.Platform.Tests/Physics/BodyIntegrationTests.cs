/*
 * Checks how a PhysicsBody turns forces, drag, constraints and direct assignments into motion. A
 * test opens a PhysicsFixture, creates a body, steps the world a known number of times and
 * compares the result with the per-step formula. Expected values are those of the discrete step
 * and not of continuous motion, so they depend on the order of operations inside it. Forces and
 * Move calls wait for the next step, which is why assertions follow a Step call.
 */
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class BodyIntegrationTests
{
    /// <summary>
    /// This has to be a constant because the InlineData attributes below use it in their arguments.
    /// The worked numbers in these tests correspond to a step of 0.02 s.
    /// </summary>
    private const float Dt = PhysicsFixture.Dt;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(60f)]   // drag x dt above 1: velocity is zeroed every step
    public void FreeFallFollowsThePerStepFormula(float drag)
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("Ball", new Vector3(0, 100, 0), b => b.Drag = drag);
        var body = o.GetComponent<PhysicsBody>()!;

        // The reference repeats the step in its exact order: gravity first, then drag, then the
        // position moved with the new velocity. Moving before the velocity update would give a
        // different height. At drag 60 the factor 1 - 60 * 0.02 is -0.2, which is clamped to 0 so
        // that drag cannot reverse the motion.
        float v = 0f, y = 100f;
        for (int i = 0; i < 50; i++)
        {
            w.Step();
            v = (v - 9.81f * Dt) * MathF.Max(0f, 1f - drag * Dt);
            y += v * Dt;
        }
        Assert.Equal(v, body.Velocity.Y, 3);
        Assert.Equal(y, o.Transform.Position.Y, 2);
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void TerminalVelocityAtDragOneIsTheFixedPointOfTheStep()
    {
        // v = (v + g dt)(1 - d dt)  =>  v_term = g dt (1 - d dt) / (d dt) = 9.81 * 0.98 = 9.6138 at d = 1.
        using var w = new PhysicsFixture();
        var body = PhysicsFixture.Body("Ball", new Vector3(0, 5000, 0), b => b.Drag = 1f).GetComponent<PhysicsBody>()!;
        // Each step keeps 0.98 of the distance to the terminal speed, so after 1500 steps the
        // remaining difference is far below the three decimals compared.
        w.Step(1500);
        Assert.Equal(-9.6138f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// With a push of 10 and a mass of 2, the four modes give 0.1, 0.2, 5 and 10. Force and
    /// Acceleration are scaled by the step length, and Force and Impulse are divided by the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 2f, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 2f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f)]
    public void ForceModesChangeVelocityOnce(ForceMode mode, float mass, float expectedDv)
    {
        using var w = new PhysicsFixture();
        // Gravity and angular drag are switched off so that the pushes are the only thing that
        // changes the velocities.
        var body = PhysicsFixture.Body("B", Vector3.Zero, b => { b.Mass = mass; b.UseGravity = false; b.AngularDrag = 0f; }).GetComponent<PhysicsBody>()!;
        body.AddForce(new Vector3(10f, 0, 0), mode);
        body.AddTorque(new Vector3(0, 10f, 0), mode);
        w.Step();
        Assert.Equal(expectedDv, body.Velocity.X, 4);
        Assert.True(body.AngularVelocity.Y > 0f);
        float afterFirst = body.Velocity.X;
        w.Step(3);
        Assert.Equal(afterFirst, body.Velocity.X, 5);   // accumulated forces are cleared after the step
    }

    [Fact]
    public void RelativeForceIsTurnedByTheBodyRotation()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("B", Vector3.Zero, b => b.UseGravity = false);
        o.Transform.Rotation = Rotation.Euler(0, 90, 0);   // forward is now +X
        var body = o.GetComponent<PhysicsBody>()!;
        // VelocityChange leaves mass and step length out, so the local 5 along Z must appear
        // unchanged as 5 along world X.
        body.AddRelativeForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        w.Step();
        Assert.Equal(5f, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Z, 4);
    }

    [Fact]
    public void FrozenRotationIgnoresTorqueButCodeStillTurnsTheBody()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("Eagle", Vector3.Zero, b => { b.UseGravity = false; b.FreezeRotation = true; });
        o.AddComponent<BoxCollider>();
        var body = o.GetComponent<PhysicsBody>()!;
        body.AddTorque(new Vector3(50, 50, 50), ForceMode.VelocityChange);
        w.Step(5);
        // The comparison is exact: with rotation frozen, not even a tiny turn may build up over
        // the five steps.
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);

        body.Rotation = Rotation.Euler(0, 45, 0);
        // MoveRotation sets the target for the next step, starting from the rotation assigned just
        // before.
        body.MoveRotation(Rotation.Euler(10, 45, 0));
        w.Step();
        Assert.True(Rotation.Angle(Rotation.Euler(10, 45, 0), o.Transform.Rotation) < 0.01f);
        // More steps must not turn the body further, so the move may leave no spin behind.
        w.Step(5);
        Assert.True(Rotation.Angle(Rotation.Euler(10, 45, 0), o.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void FrozenPositionAxisIsNotIntegratedAndFreeRotationSpins()
    {
        using var w = new PhysicsFixture();
        // Gravity stays on, so Y holds at 10 only because of the constraint. Angular drag is 0 so
        // that the spin keeps its full 1 rad/s: ten steps give 0.2 rad, or about 11.46 degrees.
        var o = PhysicsFixture.Body("B", new Vector3(0, 10, 0), b => { b.Constraints = BodyConstraints.FreezePositionY; b.AngularDrag = 0f; });
        var body = o.GetComponent<PhysicsBody>()!;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 1, 0);
        w.Step(10);
        Assert.Equal(10f, o.Transform.Position.Y, 5);
        Assert.Equal(10 * Dt, o.Transform.Position.X, 4);
        Assert.Equal(10 * Dt * Mathx.Rad2Deg, o.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void KinematicBodyIgnoresGravityAndForcesAndMovesByMovePosition()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("K", new Vector3(0, 5, 0), b => b.IsKinematic = true);
        var body = o.GetComponent<PhysicsBody>()!;
        // The impulse must have no effect on a kinematic body, neither now nor after the later
        // steps.
        body.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        w.Step(5);
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);
        body.MovePosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);   // applied at the step
        w.Step();
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
    }

    [Fact]
    public void TeleportKeepsVelocity()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("B", Vector3.Zero, b => b.UseGravity = false);
        var body = o.GetComponent<PhysicsBody>()!;
        body.Velocity = new Vector3(0, 0, 2);
        w.Step();
        // Assigning Position replaces the whole point, including the 0.04 m of Z from the first
        // step. The second step adds 0.04 again, so the final Z shows a single step of travel at
        // the kept velocity.
        body.Position = new Vector3(50, 0, 0);
        w.Step();
        Assert.Equal(new Vector3(50, 0, 2 * Dt), o.Transform.Position);
    }

    [Fact]
    public void NonFiniteInputIsLoggedOnceAndNeverReachesTheTransform()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Body("Eagle", new Vector3(0, 10, 0), b => b.UseGravity = false);
        var body = o.GetComponent<PhysicsBody>()!;
        body.Velocity = new Vector3(1, 0, 0);
        w.Step();
        var before = o.Transform.Position;

        // The next four calls each carry NaN or infinity. They must be dropped whole: the valid 1
        // in the Y and Z of the velocity may not get through either.
        body.AddForce(new Vector3(float.NaN, 0, 0));
        body.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        body.Velocity = new Vector3(float.NaN, 1, 1);
        body.AddTorque(new Vector3(float.NaN, 0, 0));
        w.Step();
        // Huge but finite forces that overflow inside the step are caught there.
        body.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        // Each push is finite, but the sum of the two is too large for a float and becomes
        // infinite.
        body.AddForce(new Vector3(float.MaxValue, 0, 0), ForceMode.VelocityChange);
        w.Step(3);

        Assert.True(Mathx.IsFinite(o.Transform.Position) && Mathx.IsFinite(body.Velocity) && Mathx.IsFinite(body.AngularVelocity));
        Assert.Equal(1f, body.Velocity.X, 4);
        // One step after the bad input and three after the overflow make four steps at 1 m/s. The
        // body keeps moving through both, so a rejected push does not cost it a step.
        Assert.Equal(before.X + 4 * Dt, o.Transform.Position.X, 4);
        // Five bad inputs of different kinds must still produce one message, so that a faulty
        // script cannot flood the log.
        Assert.Equal(1, w.Host.Engine.LogCapture.Count("Non-finite"));
        Assert.True(w.Host.Engine.LogCapture.Contains("Eagle", LogLevel.Warning));
    }

    [Fact]
    public void InvalidSettingsAreRejectedWithAWarning()
    {
        using var w = new PhysicsFixture();
        var body = PhysicsFixture.Body("B", Vector3.Zero).GetComponent<PhysicsBody>()!;
        // The three rejected assignments leave the earlier values in place, and each one logs its
        // own warning, which gives the count of 3 below.
        body.Mass = 0f;
        body.Drag = -1f;
        body.Mass = float.NaN;
        Assert.Equal(1f, body.Mass);
        Assert.Equal(0f, body.Drag);
        Assert.Equal(0.05f, body.AngularDrag);
        Assert.True(body.UseGravity);
        Assert.Equal(3, w.Host.Engine.LogCapture.Count("Ignored"));
    }

    [Fact]
    public void BodiesCanBeRemovedAndAddedAtRunTime()
    {
        using var w = new PhysicsFixture();
        var o = PhysicsFixture.Box("Rabbit", new Vector3(0, 10, 0), Vector3.One);
        var body = o.AddComponent<PhysicsBody>();
        w.Step(10);
        Assert.True(o.Transform.Position.Y < 10f);

        // Picked up: the body goes (at the end of the frame), the object stays where it is.
        Component.Destroy(body);
        w.Step();
        // The baseline is taken after one more step, because the destroyed body is still there
        // until that frame ends.
        float fallen = o.Transform.Position.Y;
        w.Step(10);
        Assert.Equal(fallen, o.Transform.Position.Y);

        // Dropped: a new body makes it fall again from rest.
        var again = o.AddComponent<PhysicsBody>();
        w.Step();
        // One step from rest gives -0.1962. A larger speed would mean that the new body had taken
        // over the old one's motion.
        Assert.Equal(-9.81f * Dt, again.Velocity.Y, 4);
        Assert.True(o.Transform.Position.Y < fallen);
    }
}
