/*
 * Checks the flight formulas and the controller's state changes on a bare eagle over a flat box,
 * without the game's terrain. The Eagle helper builds the scene and returns the host with the
 * controller; the test owns the host and disposes it. Tests of forces set the body's velocity and
 * rotation and call the physics inside a single fixed step through InsideStep. Tests of states,
 * camera and attacks set input values and then run frames. The frame time set on a host stays
 * until it is changed, and it decides how much game time a count of frames covers.
 */
using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Hosting;
using Aquila.Platform.Physics;

namespace Aquila.Game.Tests.Flight;

/// <summary>The aerodynamic forces and the controller's state table on a bare body, stepped by the real loop.</summary>
public class FlightModelTests
{
    /// <summary>A scene with a flat ground box at y = 0 and an eagle body (with its animator) at a height.</summary>
    private static (HeadlessHost Host, FreeFlight Eagle) Eagle(float height = 0.5f, Action<FreeFlight>? tune = null, bool withAnimator = true)
    {
        // Handed to the scene as the expected error only when the eagle is built without its
        // animator.
        const string noAnimator = "AnimatorNotPresentException: Please add an animation state machine";
        FreeFlight ff = null!;
        // The scene callback fills in ff while the host is being built, so the null it starts with
        // is gone before the frames below run.
        var host = GameHosts.Scene(_ =>
        {
            var ground = new SceneObject("Ground") { Layer = 15 };
            // The box is 1 m thick and centred at -0.5, which puts its upper face at y = 0.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
            var o = new SceneObject("Eagle") { Tag = "Player" };
            o.Transform.Position = new Vector3(0, height, 0);
            o.AddComponent<PhysicsBody>(b => { b.Mass = 3f; b.Drag = 0.03f; });
            o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.24f; c.Height = 0.84f; });
            if (withAnimator)
            {
                var model = EagleModel.Create(o.Transform);
                model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);
            }
            // The tune callback runs last, so a test can override the three settings made here,
            // and its values are in place as the component is added.
            ff = o.AddComponent<FreeFlight>(f =>
            {
                f.enabledFlaring = true;
                f.enabledDiving = true;
                f.flapStrength = 600f;
                tune?.Invoke(f);
            });
        }, expectError: withAnimator ? null : noAnimator);
        // Two frames run before the eagle is handed over, so it has already begun to fall and is
        // slightly below the given height.
        host.RunFrames(2);
        return (host, ff);
    }

    private static void Steps(HeadlessHost host, int n)
    {
        // At 0.02 s a frame, 30 steps are 0.6 s of flight. The frame time stays at 0.02 after the
        // call.
        host.FrameTime = 0.02;
        host.RunFrames(n);
    }

    [Fact]
    public void Level_flight_at_10_m_s_and_5_degrees_gives_the_reference_forces()
    {
        var (host, e) = Eagle(height: 50);
        using var _ = host;
        var m = e.flightPhysics;
        // The formulas at 10 m/s, 5 degrees, the default wings and a 0.02 s step.
        Assert.Equal(0.5483f, m.getLiftCoefficient(5f), 4);
        // The formula's result is multiplied by the 0.02 s step here, the same scale in which
        // doStandardPhysics leaves liftForce and dragForce below.
        float lift = 0.02f * m.getLift(10f, 0f, m._wingArea, m.getLiftCoefficient(5f));
        Assert.Equal(1.612f, lift, 2);
        Assert.Equal(0.1225f, m.getDragCoefficient(5f), 4);
        // The drag takes the lift already scaled by the step. The call also fills in formDrag and
        // liftInducedDrag, so they can be read only after it: (9.007 + 0.00511) * 0.02 gives
        // 0.1802.
        float drag = m.getDrag(10f, 0f, m._wingArea, m.getDragCoefficient(5f), lift, m._aspectRatio) * 0.02f;
        Assert.Equal(9.007f, m.formDrag, 2);
        Assert.Equal(0.00511f, m.liftInducedDrag, 5);
        Assert.Equal(0.1802f, drag, 3);

        // The step itself: nose 5 degrees above a level path. The velocity is first turned 2 % of
        // the way to the nose, so the angle of attack is a little under 5 degrees.
        var body = e.rigidbody;
        // Velocity and rotation are set in the same step as the calculation, so no other step can
        // alter them first. Gravity is off to keep the path level.
        InsideStep(host, () =>
        {
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, 10);
            body.Rotation = Rotation.Euler(-5, 0, 0);
            Assert.Equal(5f, m.getAngleOfAttack(body.Rotation, body.Velocity), 3);
            m.doStandardPhysics();
        });
        // Two per cent of 5 degrees is 0.1, so the angle comes out near 4.9. Lift and drag drop
        // slightly with it, which is why these are ranges just under the reference figures.
        Assert.InRange(m.angleOfAttack, 4.8f, 5f);
        Assert.InRange(m.liftForce, 1.56f, 1.62f);
        Assert.InRange(m.dragForce, 0.17f, 0.1805f);
        Assert.True(m.directionalLift.Y > 0.99f, "lift is nearly straight up for level flight");
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]     // level, along +Z
    [InlineData(8f, -6f, 0f)]     // diving towards +X
    [InlineData(-9f, 3f, -9f)]    // climbing away from both
    public void Drag_acts_against_the_flight_path_and_lift_across_it_towards_the_birds_back(float x, float y, float z)
    {
        var (host, e) = Eagle(height: 50);
        using var _ = host;
        var m = e.flightPhysics;
        var body = e.rigidbody;
        var v = new Vector3(x, y, z);
        InsideStep(host, () =>
        {
            body.UseGravity = false;
            body.Velocity = v;
            // The 5 degree pitch is multiplied on the right, so it turns about the bird's own side
            // axis whatever the heading. Swapping the factors would pitch about the world's X axis
            // and spoil the rows that do not fly along Z.
            body.Rotation = Rotation.LookRotation(v) * Rotation.Euler(-5, 0, 0);   // the nose 5 degrees above the path
            m.doStandardPhysics();
        });
        // The velocity is scaled to length 1, so the dot products below read as cosines: -1 is
        // straight against the path and 0 is square across it.
        var along = Vector3.Normalize(v);
        Assert.True(m.dragForce > 0f && m.liftForce > 0f, $"drag {m.dragForce}, lift {m.liftForce}");
        Assert.True(Vector3.Dot(m.directionalDrag, along) < -0.999f, $"drag along {m.directionalDrag} for a flight along {along}");
        Assert.True(MathF.Abs(Vector3.Dot(m.directionalLift, along)) < 0.01f, $"lift along {m.directionalLift} is not across the path {along}");
        // The path tilts the lift, so it need not point straight up. For the dive along (0.8,
        // -0.6, 0) the upright direction across the path has a Y of 0.8, still above the limit.
        Assert.True(m.directionalLift.Y > 0.5f, $"lift along {m.directionalLift} does not lift");
    }

    /// <summary>Runs code inside one physics step of 0.02 s frames; what it throws fails the test.</summary>
    private static void InsideStep(HeadlessHost host, Action a)
    {
        host.FrameTime = 0.02;
        host.RunInFixedStep(a);
    }

    [Fact]
    public void A_bank_turns_the_heading_and_a_nose_down_attitude_lifts_downwards()
    {
        var (host, e) = Eagle(height: 50);
        using var _ = host;
        var m = e.flightPhysics;
        // The level attitude has pitch and heading but no roll, so it shows that roll alone brings
        // on the turn.
        Quaternion level = Rotation.Euler(10, 30, 0), banked = Rotation.Euler(0, 0, 90);
        float turned = 0;
        InsideStep(host, () =>
        {
            Assert.True(Rotation.Angle(level, m.getBankedTurnRotation(level)) < 0.01f, "no bank, no turn");
            var after = m.getBankedTurnRotation(banked);
            // The banked attitude starts at heading 0, so the heading afterwards is the turn made
            // in one step. DeltaAngle turns a reading such as 359.08 into -0.92.
            turned = Mathx.DeltaAngle(0, Rotation.ToEuler(after).Y);
            Assert.True(m.getAngleOfAttack(Rotation.Euler(20, 0, 0), new Vector3(0, 0, 10)) < 0, "nose down: negative angle of attack");
        });
        Assert.Equal(-45.84f * 0.02f, turned, 3); // 45.84 degrees a second at 90 degrees of bank
        // The coefficient keeps its slope through zero: -20 degrees is minus four times 5 degrees,
        // so it is about -2.19.
        Assert.Equal(-0.5483f * 4, m.getLiftCoefficient(-20f), 3);
    }

    [Fact]
    public void Folding_the_wings_keeps_a_sliver_and_sets_the_angular_drag()
    {
        var (host, e) = Eagle(height: 50);
        using var _ = host;
        var m = e.flightPhysics;
        InsideStep(host, () =>
        {
            e.rigidbody.Velocity = new Vector3(0, -5, 20);
            // Asking for no exposure leaves 0.01 a side. Both wingFold calls act at once, so
            // folding and reopening can be checked within one step.
            m.wingFold(0, 0);
            Assert.Equal((0.01f, 0.01f), (m.LeftWingExposure, m.RightWingExposure));
            Assert.Equal(0.0003f, e.rigidbody.AngularDrag, 6);
            Assert.False(m.wingsOpen());
            m.wingFold(1, 1);
            Assert.True(m.wingsOpen());
            Assert.Equal(3f, e.rigidbody.AngularDrag);
        });
    }

    [Fact]
    public void The_flap_cycle_beats_up_then_down_and_waits_for_the_wings()
    {
        var (host, e) = Eagle(height: 50);
        using var _ = host;
        var m = e.flightPhysics;
        var seen = new List<(bool Flapping, bool Down)>();
        // The calls share one physics step, and flap moves its own timer on by 0.02 s a call, so
        // the loop plays 0.6 s of beating without moving the body through it.
        InsideStep(host, () =>
        {
            m.wingFold(0, 0);
            m.flap(0.1f, 0.5f, 10f, 5f, true, false);
            Assert.False(m.isFlapping);           // folded wings do not flap, the timer still runs
            Assert.Equal(0.02f, m.currentFlapTime, 5);
            m.setWingPosition(1, 1);
            for (int i = 0; i < 30; i++)
            {
                m.flap(0.1f, 0.5f, 10f, 5f, true, false);
                seen.Add((m.isFlapping, m.wingsHaveFlappedInDownPosition));
            }
        });
        Assert.True(seen[0].Flapping);
        // FindIndex gives -1 if the wings do not reach the down position, which fails the check
        // below. Index 23 has 23 open-wing calls before it, or 0.46 s.
        int down = seen.FindIndex(s => s.Down);
        Assert.Equal(23, down);                    // past 0.45 s of the 0.5 s cycle
        Assert.Contains(seen.Skip(24).Take(3), x => !x.Flapping); // the cycle ends after 0.5 s
    }

    [Fact]
    public void Walking_off_a_ledge_launches_without_a_flap()
    {
        var (host, e) = Eagle(height: 10f); // nothing within 2 m below
        using var _ = host;
        // With the two frames run by the helper, the eagle has had only a moment to fall, and no
        // input has been given.
        Steps(host, 2);
        Assert.True(e.isFlying());
        Assert.False(e.anim.GetCurrentStateInfo(0).IsName("Flapping"));
    }

    /// <summary>
    /// The rows sit either side of 40 km/h, and the first shows that speed does not matter with
    /// crashing off. The extra 0.001 keeps the last row on the crash side even if dividing by 3.6
    /// rounds down.
    /// </summary>
    [Theory]
    [InlineData(false, 60f, false)]
    [InlineData(true, 39.9f, false)]
    [InlineData(true, 40.001f, true)]
    public void Touching_down_stands_up_below_the_crash_speed_and_crashes_at_or_above_it_when_crashing_is_on(bool crashing, float kmh, bool crash)
    {
        var (host, e) = Eagle(height: 30f, f => f.enabledCrashing = crashing);
        using var _ = host;
        // In 0.6 s the eagle falls only about 2 m from 30 m, so it is in flight and clear of the
        // ground when land is called by hand.
        Steps(host, 30);
        Assert.True(e.isFlying());
        // The speed must be set before land, which judges the touch-down by it.
        e.rigidbody.Velocity = new Vector3(0, 0, kmh / 3.6f);
        e.land();
        Assert.True(e.isGrounded());
        // The state changes at once, but the animator needs frames to move into its Dying state.
        Steps(host, 30);
        Assert.True(crash == e.anim.GetCurrentStateInfo(0).IsName("Dying"), e.anim.GetCurrentStateInfo(0).ToString() + " speed " + e.flightPhysics.Speed);
        // A collision while already on the ground changes nothing.
        e.land();
        Assert.True(e.isGrounded());
    }

    [Fact]
    public void Flare_beats_dive_and_releasing_dive_reopens_the_wings_on_the_next_step()
    {
        var (host, e) = Eagle(height: 60f);
        using var _ = host;
        Steps(host, 3);
        Assert.True(e.isFlying());
        // Both inputs are held together to show which one wins. They both stay registered, yet the
        // wings remain open until the flare is let go.
        e.DiveInputValue = true;
        e.FlareInputValue = true;
        Steps(host, 5);
        Assert.True(e.InputFlaring && e.InputDiving);
        Assert.True(e.flightPhysics.wingsOpen(), "flaring does not fold the wings");
        e.FlareInputValue = false;
        Steps(host, 5);
        Assert.False(e.flightPhysics.wingsOpen(), $"state {e.state} diving {e.InputDiving} exposure {e.LeftWingExposure}");
        e.DiveInputValue = false;
        // A 0.005 s frame is shorter than the 0.02 s step, so input is read but no flight step
        // runs. With the next frame 0.025 s have passed, enough for one step.
        host.FrameTime = 0.005;
        host.RunFrame(); // a frame without a physics step leaves them folded
        Assert.False(e.flightPhysics.wingsOpen());
        host.FrameTime = 0.02;
        host.RunFrame(); // and the next flight step reopens the wings
        Assert.True(e.flightPhysics.wingsOpen());
    }

    /// <summary>
    /// Volume grows with speed up to a limit: 110 km/h gives half of what 220 gives, and 400 still
    /// gives 1. Pitch is limited too, at 1.5, where the line through the two middle rows would
    /// reach about 1.8. The first row's zeros are not compared, since nothing plays.
    /// </summary>
    [Theory]
    [InlineData(20f, false, 0f, 0f)]
    [InlineData(110f, true, 0.5f, 1.15f)]
    [InlineData(220f, true, 1f, 1.4f)]
    [InlineData(400f, true, 1f, 1.5f)]
    public void The_wind_follows_the_air_speed(float kmh, bool playing, float volume, float pitch)
    {
        // One second of mono silence, enough to have a source to play. It goes in through tune so
        // the eagle has the clip from the start.
        var clip = AudioClip.Create("wind", new float[44100], 1, 44100);
        var (host, e) = Eagle(height: 60f, f => f.windNoiseClip = clip);
        using var _ = host;
        Steps(host, 2);
        e.rigidbody.UseGravity = false;
        // The speed is set right before applyWindNoise in the same step, so drag cannot lower it
        // before the sound is worked out.
        InsideStep(host, () =>
        {
            e.rigidbody.Velocity = new Vector3(0, 0, kmh / 3.6f);
            e.applyWindNoise();
        });
        var wind = e.windNoiseSource!;
        Assert.Equal(playing, wind.IsPlaying);
        if (playing)
        {
            Assert.Equal(volume, wind.Volume, 2);
            Assert.Equal(pitch, wind.Pitch, 2);
        }
    }

    [Fact]
    public void Two_attacks_within_0_7_s_clear_0_7_s_after_the_first()
    {
        var (host, e) = Eagle();
        using var _ = host;
        // Frames of 0.1 s make the timing countable: the second attack comes at 0.3 s and must not
        // push the end out to 1.0 s.
        host.FrameTime = 0.1;
        e.StartAttack();
        host.RunFrames(3);
        e.StartAttack();
        host.RunFrames(3);      // 0.6 s after the first, 0.3 s after the second: still attacking
        Assert.True(e.IsAttacking());
        host.RunFrames(1);      // 0.7 s after the first
        Assert.False(e.IsAttacking());
    }

    [Fact]
    public void A_missing_animator_raises_the_error_and_disables_the_controller_without_stopping_the_game()
    {
        var (host, e) = Eagle(withAnimator: false);
        using var _ = host;
        // Reading anim is what throws here. The message carries the object's name, so renaming the
        // eagle in the helper changes the expected text.
        var ex = Assert.Throws<AnimatorNotPresentException>(() => e.anim);
        Assert.Equal("Please add an animation state machine to the model for Eagle. The basic flight animation controller will work even if your model doesn't have animations. ", ex.Message);
        Assert.False(e.Enabled);
        // The loop must keep running with the controller disabled, and the scene must still be the
        // active one.
        host.RunFrames(3);
        Assert.Equal("Test", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_camera_follows_and_swings_up_while_flaring_then_fades_back()
    {
        var (host, e) = Eagle(height: 60f);
        using var _ = host;
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The target is set in the initialiser because the camera checks it as it is added, as the
        // targetless case at the end shows.
        var cam = camObj.AddComponent<FlightCamera>(c => { c.target = e.SceneObject; c.thirdPersonMode = true; });
        host.FrameTime = 1.0 / 60;
        host.RunFrames(60);
        // thirdPersonPosition is relative to the eagle, so it is turned into a world point first.
        // The 1.5 m allows for the camera trailing behind.
        Assert.True(Vector3.Distance(camObj.Transform.Position, e.Transform.TransformPoint(cam.thirdPersonPosition)) < 1.5f);
        e.FlareInputValue = true;
        host.RunFrames(10);
        Assert.Equal(1f, cam.flareLookTimer);
        e.FlareInputValue = false;
        // The timer runs down from 1 by the elapsed seconds: 30 frames at 1/60 s leave about 0.5,
        // and 40 more bring it to zero or below.
        host.RunFrames(30);
        Assert.InRange(cam.flareLookTimer, 0.4f, 0.6f);
        host.RunFrames(40);
        Assert.True(cam.flareLookTimer <= 0f);
        e.FlareInputValue = true;
        host.RunFrames(2);
        // Landing drops the timer straight to -1 rather than letting it fade, even though the
        // flare input is still held.
        e.land();
        host.RunFrames(1);
        Assert.Equal(-1f, cam.flareLookTimer);

        // The error has to be announced before the component is added, since adding it is what
        // logs the message.
        host.ExpectError("please set the 'target' to one");
        var lone = new SceneObject("Lonely");
        var noTarget = lone.AddComponent<FlightCamera>(c => c.target = lone);
        Assert.False(noTarget.Enabled);
        Assert.True(host.Engine.LogCapture.Contains("Lonely: Flight Camera: This script was designed to work with free flight objects, please set the 'target' to one."));
    }
}
