/*
 * Steps a physics world and checks which trigger and collision callbacks reach each side of a
 * touching pair, in what order and with what contact data. Each test opens a PhysicsFixture before
 * it creates scene objects, advances it with Step, then compares the strings that a Recorder on
 * each object logged as callback name and other object's name. PassThroughGate supplies the moving
 * ball shared by several tests, whose step counts depend on its start position and speed. The last
 * two tests cover many pairs at once and allocation during steady stepping.
 */
using Aquila.Platform.Physics;

namespace Aquila.Platform.Tests.Physics;

public class CallbackTests
{
    /// <summary>
    /// Static here means that Make adds no PhysicsBody at all; the other two differ only in
    /// IsKinematic.
    /// </summary>
    public enum Motion { Static, Kinematic, Dynamic }

    /// <summary>
    /// Gravity is off, so a pair stays where the test puts it and only the motion kinds and trigger
    /// flags decide the outcome.
    /// </summary>
    private static SceneObject Make(string name, Vector3 at, Motion motion, bool trigger)
    {
        var o = PhysicsFixture.Box(name, at, Vector3.One, trigger);
        if (motion != Motion.Static) o.AddComponent<PhysicsBody>(b => { b.IsKinematic = motion == Motion.Kinematic; b.UseGravity = false; });
        o.AddComponent<Recorder>();
        return o;
    }

    /// <summary>
    /// Yields 3 x 2 x 3 x 2 = 36 cases, including both orders of each mixed pair, so a rule that
    /// depended on which side comes first would show up.
    /// </summary>
    public static IEnumerable<object[]> AllPairs()
    {
        foreach (Motion ma in Enum.GetValues<Motion>())
            foreach (bool ta in new[] { false, true })
                foreach (Motion mb in Enum.GetValues<Motion>())
                    foreach (bool tb in new[] { false, true })
                        yield return [ma, ta, mb, tb];
    }

    [Theory]
    [MemberData(nameof(AllPairs))]
    public void PairRulesDecideWhichCallbacksBothSidesGet(Motion ma, bool triggerA, Motion mb, bool triggerB)
    {
        using var w = new PhysicsFixture();
        var a = Make("A", Vector3.Zero, ma, triggerA).GetComponent<Recorder>()!;
        // Unit boxes with centres 0.9 m apart overlap by 0.1 m from the start, so a single step is
        // enough to report them.
        var b = Make("B", new Vector3(0, 0.9f, 0), mb, triggerB).GetComponent<Recorder>()!;
        w.Step();

        // Two solids need at least one dynamic body, so kinematic against kinematic or static
        // reports nothing. With a trigger on either side, one body of either kind is enough: a
        // static trigger and a kinematic solid both get TriggerEnter.
        bool collision = !triggerA && !triggerB && (ma == Motion.Dynamic || mb == Motion.Dynamic);
        bool trigger = (triggerA || triggerB) && (ma != Motion.Static || mb != Motion.Static);
        string[] forA = collision ? ["CollisionEnter:B"] : trigger ? ["TriggerEnter:B"] : [];
        string[] forB = collision ? ["CollisionEnter:A"] : trigger ? ["TriggerEnter:A"] : [];
        Assert.Equal(forA, a.Events);
        Assert.Equal(forB, b.Events);
    }

    /// <summary>A ball moving at 0.1 m per step along X through a 2 m trigger box at the origin.</summary>
    private static (Recorder Ball, Recorder Gate, PhysicsBody Body) PassThroughGate()
    {
        var gate = PhysicsFixture.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
        // Touching starts at 1.5 m between centres (1 m half gate plus 0.5 m radius). The odd 0.05
        // makes the steps land at 1.45 and 1.55, never on 1.5, so rounding cannot shift the step
        // of the enter or exit.
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(-3.05f, 0, 0), 0.5f);
        var body = ball.AddComponent<PhysicsBody>(b => b.UseGravity = false);
        body.Velocity = new Vector3(5, 0, 0);
        return (ball.AddComponent<Recorder>(), gate, body);
    }

    [Fact]
    public void TriggerEntersOnFirstOverlapStaysEveryStepAndExitsOnSeparation()
    {
        using var w = new PhysicsFixture();
        var (ball, gate, _) = PassThroughGate();
        // Centre x after step k is -3.05 + 0.1 k; it overlaps the gate for k = 16 .. 45.
        w.Step(15);
        Assert.Empty(ball.Events);
        w.Step();
        Assert.Equal(["TriggerEnter:Gate"], ball.Events);
        // Steps 17 to 45 give 29 stays; the enter step itself sends no stay. Step 46 puts the
        // centre at 1.55, which is the exit.
        w.Step(29);
        Assert.Equal(29, ball.Count("TriggerStay"));
        Assert.Equal(0, ball.Count("TriggerExit"));
        w.Step();
        Assert.Equal("TriggerExit:Gate", ball.Events[^1]);
        w.Step(10);
        // One enter, 29 stays and one exit make 31, so the ten extra steps added nothing.
        Assert.Equal(31, ball.Events.Count);
        // With the names masked, both sides must have logged the same sequence.
        Assert.Equal(ball.Events.Select(e => e.Replace("Gate", "X")), gate.Events.Select(e => e.Replace("Ball", "X")));
    }

    public enum SwitchOff { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData(SwitchOff.Disable, true)]
    [InlineData(SwitchOff.Disable, false)]
    [InlineData(SwitchOff.Deactivate, true)]
    [InlineData(SwitchOff.Deactivate, false)]
    [InlineData(SwitchOff.Destroy, true)]
    public void SwitchingOffAnOverlappingColliderSendsNoExit(SwitchOff how, bool switchBall)
    {
        using var w = new PhysicsFixture();
        var (ball, gate, body) = PassThroughGate();
        // The centre is now at -1.05, well inside, with the enter at step 16 already logged.
        w.Step(20);
        body.Velocity = Vector3.Zero;   // stay inside the gate
        var target = switchBall ? ball.SceneObject : gate.SceneObject;
        Collider collider = switchBall ? target.GetComponent<SphereCollider>()! : target.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case SwitchOff.Disable: collider.Enabled = false; break;
            case SwitchOff.Deactivate: target.SetActive(false); break;
            case SwitchOff.Destroy: Component.Destroy(collider); break;
        }
        // Counted after the switch-off and before the next step, so any later callback shows as a
        // difference.
        int ballBefore = ball.Events.Count, gateBefore = gate.Events.Count;
        w.Step(10);
        if (how == SwitchOff.Destroy) { ballBefore++; gateBefore++; }   // destroyed at the end of the frame: one more stay
        Assert.Equal(0, ball.Count("TriggerExit") + gate.Count("TriggerExit"));
        Assert.Equal(ballBefore, ball.Events.Count);
        Assert.Equal(gateBefore, gate.Events.Count);

        // A destroyed collider cannot be switched on again, so the re-entry check covers only the
        // other two ways.
        if (how == SwitchOff.Destroy) return;
        // Switched on again while still inside: it enters afresh.
        if (how == SwitchOff.Disable) collider.Enabled = true; else target.SetActive(true);
        w.Step();
        Assert.Equal("TriggerEnter:Gate", ball.Events[^1]);
    }

    [Fact]
    public void DisabledBehavioursStillGetTriggerCallbacks()
    {
        using var w = new PhysicsFixture();
        var (ball, gate, _) = PassThroughGate();
        ball.Enabled = false;
        gate.Enabled = false;
        // Step 16 is the first overlap, so each log holds just the enter.
        w.Step(16);
        Assert.Equal(["TriggerEnter:Gate"], ball.Events);
        Assert.Equal(["TriggerEnter:Ball"], gate.Events);
    }

    [Fact]
    public void BodyOnAParentAlsoGetsTheCallbacksOfItsChildColliders()
    {
        using var w = new PhysicsFixture();
        var gate = PhysicsFixture.Box("Gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<Recorder>();
        var eagle = PhysicsFixture.Body("Eagle", new Vector3(0, 5, 0), b => b.UseGravity = false);
        var eagleLog = eagle.AddComponent<Recorder>();
        var talon = PhysicsFixture.Sphere("Talon", Vector3.Zero, 0.3f);
        talon.Transform.SetParent(eagle.Transform, false);
        // Puts the talon at world height 5 - 4.5 = 0.5, inside the gate, while the eagle's own
        // origin stays far above it. The gate must name the talon, the object with the collider,
        // and not the body's object.
        talon.Transform.LocalPosition = new Vector3(0, -4.5f, 0);
        var talonLog = talon.AddComponent<Recorder>();
        w.Step();
        Assert.Equal(["TriggerEnter:Gate"], talonLog.Events);
        Assert.Equal(["TriggerEnter:Gate"], eagleLog.Events);
        Assert.Equal(["TriggerEnter:Talon"], gate.Events);
    }

    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom in trigger");
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheStepGoesOn()
    {
        using var w = new PhysicsFixture();
        w.Host.ExpectError("boom in trigger");
        var (ball, gate, _) = PassThroughGate();
        gate.SceneObject.AddComponent<Thrower>();
        // The parent gives the gate a hierarchy path, which the logged error's context must
        // contain.
        gate.SceneObject.Transform.SetParent(new SceneObject("Valley").Transform);
        // Step 16 throws on the enter; step 17 shows that stays still arrive on both sides
        // afterwards.
        w.Step(17);
        Assert.True(w.Host.Engine.LogCapture.Contains("boom in trigger", LogLevel.Error));
        Assert.Contains(w.Host.Engine.LogCapture.Snapshot(), e => e.Message.Contains("boom") && e.Context!.Contains("Valley/Gate"));
        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball"], gate.Events);
        Assert.Equal(["TriggerEnter:Gate", "TriggerStay:Gate"], ball.Events);
    }

    /// <summary>
    /// Writes the frame's phases into one list, so their relative order can be compared directly.
    /// </summary>
    private sealed class OrderProbe : Behaviour
    {
        [NonSerialized] public List<string> Log = new();
        public override void FixedUpdate() => Log.Add("Fixed");
        public override void Update() => Log.Add("Update");
        public override void OnTriggerEnter(Collider other) => Log.Add(GameTime.InFixedStep ? "Trigger(in step)" : "Trigger(outside)");
    }

    [Fact]
    public void CallbacksRunInsideTheFixedStepAfterFixedUpdate()
    {
        using var w = new PhysicsFixture();
        var (ball, _, _) = PassThroughGate();
        var probe = ball.SceneObject.AddComponent<OrderProbe>();
        // Stops on the frame of the first overlap, so the last three entries belong to that frame.
        w.Step(16);
        Assert.Equal(["Fixed", "Trigger(in step)", "Update"], probe.Log.Skip(probe.Log.Count - 3));
    }

    [Fact]
    public void CollisionEnterAndExitCarryTheContact()
    {
        using var w = new PhysicsFixture();
        var (ground, _) = PhysicsFixture.Terrain();
        var groundLog = ground.AddComponent<Recorder>();
        var ball = PhysicsFixture.Sphere("Ball", new Vector3(0, 3, 0), 0.5f);
        var body = ball.AddComponent<PhysicsBody>();
        var log = ball.AddComponent<Recorder>();
        // At 0.02 s a step this is 2 s, while the 2.5 m fall takes about 0.7 s. A single enter
        // after that long means the ball came to rest without leaving the ground.
        w.Step(100);
        Assert.Equal(["CollisionEnter:Terrain"], log.Events);
        Assert.Equal(["CollisionEnter:Ball"], groundLog.Events);
        var hit = log.Collisions[0];
        Assert.NotEmpty(hit.Contacts);
        Assert.True(hit.Contacts[0].Normal.Y > 0.99f, "normal points from the ground to the ball");
        Assert.True(groundLog.Collisions[0].Contacts[0].Normal.Y < -0.99f);
        Assert.InRange(hit.RelativeVelocity.Y, -7.5f, -6f);   // about sqrt(2 g 2.5)
        Assert.True(hit.Impulse.Y > 0f);
        Assert.Same(body, groundLog.Collisions[0].Body);

        // Moving the body clear of the ground ends the contact, and the next step reports the
        // exit.
        body.Position = new Vector3(0, 10, 0);
        w.Step();
        Assert.Equal(["CollisionEnter:Terrain", "CollisionExit:Terrain"], log.Events);
        Assert.Equal("CollisionExit:Ball", groundLog.Events[^1]);
    }

    [Fact]
    public void BroadPhaseFindsEveryPairAmongHundredsOfColliders()
    {
        using var w = new PhysicsFixture();
        var balls = new List<(Recorder Log, string Gate)>();
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
            {
                var pos = new Vector3(i * 3f, 0, j * 3f);
                PhysicsFixture.Box($"Gate{i}_{j}", pos, new Vector3(2, 1, 2), trigger: true);
                if ((i + j) % 4 != 0) continue;
                // The sideways shift is at most 0.4 m, so with its 0.4 m radius the ball stays
                // within its own gate's 1 m half width. Start heights run from 3 to 4.9 m, which
                // spreads the enters over different steps; 60 steps let even the highest ball fall
                // out below.
                var ball = PhysicsFixture.Sphere($"Ball{i}_{j}", pos + new Vector3(0.4f * (i % 3 - 1), 3 + 0.1f * j, 0), 0.4f);
                ball.AddComponent<PhysicsBody>();
                balls.Add((ball.AddComponent<Recorder>(), $"Gate{i}_{j}"));
            }
        w.Step(60);
        foreach (var (log, gate) in balls)
            Assert.Equal(["TriggerEnter:" + gate, "TriggerExit:" + gate], log.Events.Where(e => !e.StartsWith("TriggerStay", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Adds to an integer because Recorder's growing list of strings would itself allocate and
    /// spoil the measurement.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        [NonSerialized] public int Calls;
        public override void OnTriggerStay(Collider other) => Calls++;
        public override void OnCollisionEnter(Collision collision) => Calls++;
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        using var w = new PhysicsFixture();
        PhysicsFixture.Terrain(height: (x, z) => 0.05f * x);
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(i % 8 * 3f - 12f, 1f, i / 8 * 3f - 12f);
            PhysicsFixture.Box("Zone" + i, at, new Vector3(2, 4, 2), trigger: true);
            var crate = PhysicsFixture.Box("Crate" + i, at, Vector3.One);
            crate.AddComponent<PhysicsBody>();
            crate.AddComponent<Counter>();
        }
        // Lets the crates land and the first-time callbacks finish before measuring.
        w.Step(200);
        var world = w.World;
        long allocated = Allocations.Measure(() => { for (int i = 0; i < 100; i++) world.FixedStep(PhysicsFixture.Dt); });
        Assert.Equal(0, allocated);
        // Each of the 40 crates touches its zone and the ground, so 80 pairs prove that the
        // measured steps had real work.
        Assert.True(world.ActivePairCount >= 80);
    }
}
