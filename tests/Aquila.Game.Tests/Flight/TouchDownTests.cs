/*
 * Brings the eagle down at set speeds and angles and checks how TouchDown classes the contact, how
 * far the eagle slides and whether it ends in control again. Runway searches the terrain for
 * level, clear ground; Approach starts the eagle just above it and records speeds until it has
 * settled. The other tests set up their own contact: a wall in mid-air, a tumble watched frame by
 * frame, and a dive in a hunt scene. The scene must be built before Runway is called, because it
 * reads the world's terrain. Flight assist is switched to 0 before the contact, so the eagle comes
 * in unaided.
 */
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform.Physics;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// Meeting the ground at speed in the free-flight scene: the kind of touch-down by speed, the
/// distance to stop, and that nothing stops dead. Figures go to the test output.
/// </summary>
public class TouchDownTests(ITestOutputHelper output)
{
    /// <summary>A flat, clear run on open meadow: ground point and heading with 200 m of level, unobstructed ground ahead.</summary>
    private static (Vector3 At, float Yaw) Runway()
    {
        // Tries grid points 20 m apart with eight headings each and returns the first that passes.
        // The order is fixed, so the same terrain gives the same run.
        var h = World.Terrain.Heights;
        for (float z = -400; z <= 400; z += 20)
            for (float x = -400; x <= 400; x += 20)
                for (float yaw = 0; yaw < 360; yaw += 45)
                {
                    var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, yaw, 0));
                    float y0 = h.SampleHeight(x, z);
                    bool ok = !World.Terrain.IsWater(x, z);
                    // Samples every 5 m from 10 m behind the start to 200 m ahead, and stops at
                    // the first bad one because ok is part of the loop condition.
                    for (float d = -10; d <= 200 && ok; d += 5)
                    {
                        float px = x + dir.X * d, pz = z + dir.Z * d;
                        // Heights are compared with the start, not with the sample before, so a
                        // long gentle slope cannot add up unnoticed.
                        ok = MathF.Abs(h.SampleHeight(px, pz) - (y0 + 0f)) < 1.5f && !World.Terrain.IsWater(px, pz);
                    }
                    if (!ok) continue;
                    var start = new Vector3(x, y0 + 1.2f, z);
                    // The terrain samples do not show objects, so a ray 1.2 m above the ground
                    // looks for anything solid in the way. Triggers are ignored, as they do not
                    // block the eagle.
                    if (Physics.Raycast(start, dir, 200f, Physics.AllLayers, QueryTriggerInteraction.Ignore)) continue;
                    return (new Vector3(x, y0, z), yaw);
                }
        // Failing here tells a changed world apart from a fault in the touch-down itself.
        throw new InvalidOperationException("no flat clear run in the world");
    }

    /// <summary>Comes in along a path <paramref name="degrees"/> below level at <paramref name="kmh"/>, hands off, until the eagle stands still.</summary>
    private static (TouchDown Td, List<float> Speeds) Approach(FlightRun f, float kmh, float degrees, Action? atStart = null)
    {
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        var (at, yaw) = Runway();
        var rb = f.Eagle.rigidbody;
        // A positive pitch points down, so the velocity follows the sloping path while the body
        // itself is set level below.
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(degrees, yaw, 0));
        // Starts half a metre up and 0.3 m back along the path. At 45 degrees that is about 0.71 m
        // above the ground and 0.21 m short of the point.
        rb.Position = at + new Vector3(0, 0.5f, 0) - dir * 0.3f;
        rb.Rotation = Rotation.Euler(0, yaw, 0);
        rb.Velocity = dir * (kmh / 3.6f);
        // The eagle must be in flight for the contact to count as a touch-down. atStart comes
        // after this, so its action happens in the air.
        f.Eagle.takeoff(false);
        atStart?.Invoke();
        var td = f.Eagle.GetComponent<TouchDown>()!;
        var speeds = new List<float>();
        // Speeds are kept only from the first contact on. After 20 s Until gives up without an
        // error, so a caller that needs the eagle at rest has to check Settling itself.
        f.Until(() =>
        {
            if (td.LastKind != TouchDownKind.None) speeds.Add(f.SpeedKmh);
            return td.LastKind != TouchDownKind.None && !td.Settling;
        }, 20);
        return (td, speeds);
    }

    /// <summary>
    /// The angle matters as much as the speed. At 8 degrees, 120 km/h has about 17 km/h downwards
    /// and 250 has about 35; at 45 degrees, 100 km/h has about 71 and crashes where the faster
    /// shallow approach only tumbles.
    /// </summary>
    public static TheoryData<float, float, TouchDownKind, float, float> Table => new()
    {
        // speed km/h, path below level, kind, distance to stop (m) at least, at most
        { 10f, 8f, TouchDownKind.Land, 0f, 2f },
        { 30f, 8f, TouchDownKind.RunOut, 3f, 15f },
        { 60f, 8f, TouchDownKind.Tumble, 5f, 30f },
        { 120f, 8f, TouchDownKind.Tumble, 30f, 80f },
        { 250f, 8f, TouchDownKind.Crash, 15f, 80f },
        { 100f, 45f, TouchDownKind.Crash, 2f, 30f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Touching_down_lands_runs_out_tumbles_or_crashes_by_speed_and_slows_over_distance(float kmh, float degrees, TouchDownKind kind, float minDistance, float maxDistance)
    {
        using var f = new FlightRun();
        var (td, speeds) = Approach(f, kmh, degrees);
        output.WriteLine($"{kmh:0} km/h at {degrees:0} degrees: {td.LastKind} at {td.LastSpeed:0} km/h, stopped after {td.LastDistance:0.0} m");
        Assert.Equal(kind, td.LastKind);
        Assert.InRange(td.LastDistance, minDistance, maxDistance);
        Assert.False(td.Settling);
        Assert.True(f.Eagle.isGrounded());
        // No dead stop: after the first step on the ground the speed falls by at most a braking step at a time.
        for (int i = 2; i < speeds.Count; i++)
            Assert.True(speeds[i - 1] - speeds[i] < 6f, $"{speeds[i - 1]:0} -> {speeds[i]:0} km/h in one frame");
        // Then it is the controller's again: it walks and takes off.
        Assert.True(f.Eagle.enabledGround && f.Eagle.enabledTakeoff && f.Eagle.enabledLaunchIfAirborn);
        // A plain landing writes no log line, while the other kinds in the table write exactly
        // one.
        Assert.Equal(kind == TouchDownKind.Land ? 0 : 1, f.Host.Engine.LogCapture.Count($"Touch-down: {kind}"));
    }

    [Fact]
    public void Striking_with_the_talons_out_takes_the_ground_on_its_feet_where_a_crash_still_crashes()
    {
        using var f = new FlightRun();
        // The on-screen attack button, clicked on the way in: the talons are out.
        var (td, _) = Approach(f, 100f, 8f, () => f.Host.RunScript("click AttackButton"));
        output.WriteLine($"100 km/h with the talons out: {td.LastKind}, stopped after {td.LastDistance:0.0} m");
        Assert.Equal(TouchDownKind.Strike, td.LastKind);
        Assert.InRange(td.LastDistance, 0f, 3f);
        using var g = new FlightRun();
        // The same speed and the same attack on a 45 degree path must still crash: the talons help
        // only on a shallow approach.
        var (steep, _) = Approach(g, 100f, 45f, () => g.Host.RunScript("click AttackButton"));
        Assert.Equal(TouchDownKind.Crash, steep.LastKind);
    }

    [Fact]
    public void Flying_into_a_wall_is_a_knock_that_hurts_without_a_slide_and_the_eagle_flies_on()
    {
        using var f = new FlightRun();
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        var wall = new SceneObject("Wall");
        // The wall's near face is at z = -9.5, so the eagle, heading towards -Z from z = 10 at
        // about 28 m/s, meets it after some 0.7 s, well inside the 3 s limit.
        wall.Transform.Position = new Vector3(500, 520, -10);
        wall.AddComponent<Aquila.Platform.Physics.BoxCollider>(b => b.Size = new Vector3(40, 40, 1));
        f.Launch(new Vector3(500, 520, 10), 180, 100f / 3.6f);
        var td = f.Eagle.GetComponent<TouchDown>()!;
        f.Until(() => td.LastKind != TouchDownKind.None, 3);
        Assert.Equal(TouchDownKind.Crash, td.LastKind);
        // The contact is classed as a crash but starts no slide, and it is logged as a knock
        // rather than a touch-down.
        Assert.False(td.Sliding);
        Assert.True(td.crashSound!.IsPlaying);
        Assert.Equal(1, f.Host.Engine.LogCapture.Count("Knock: Crash"));
        f.Run(1);
        Assert.True(f.Eagle.isFlying(), "dropped off the wall into the air again");
    }

    [Fact]
    public void A_tumble_turns_the_model_over_and_it_ends_upright_with_dust_and_a_sound()
    {
        using var f = new FlightRun();
        var td = f.Eagle.GetComponent<TouchDown>()!;
        var model = f.Eagle.eagle_!.Transform;
        float most = 0;
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        var (at, yaw) = Runway();
        var rb = f.Eagle.rigidbody;
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(8, yaw, 0));
        rb.Position = at + new Vector3(0, 0.5f, 0);
        rb.Rotation = Rotation.Euler(0, yaw, 0);
        rb.Velocity = dir * (90f / 3.6f);
        f.Eagle.takeoff(false);
        bool sound = false;
        int dust = 0;
        // Turn, sound and dust are sampled before each frame because they may be over by the time
        // the eagle stands still.
        f.Until(() =>
        {
            // The angle between two rotations cannot exceed 180 degrees, so a full roll shows as a
            // peak near 180 and not as 360. That is why the limit below is 150.
            most = MathF.Max(most, Rotation.Angle(model.LocalRotation, Quaternion.Identity));
            sound |= td.tumbleSound!.IsPlaying;
            dust = Math.Max(dust, td.dust!.ParticleCount);
            return td.LastKind != TouchDownKind.None && !td.Settling;
        }, 20);
        // A short wait lets the model finish coming upright before its rotation is checked.
        f.Run(0.2);
        Assert.Equal(TouchDownKind.Tumble, td.LastKind);
        Assert.True(most > 150f, $"the model turned at most {most:0} degrees");
        Assert.True(Rotation.Angle(model.LocalRotation, Quaternion.Identity) < 5f, "upright again");
        Assert.True(sound, "the tumble was heard");
        Assert.True(dust >= 20, $"{dust} dust particles");
    }

    [Fact]
    public void A_crash_in_a_hunt_costs_the_eagle_health()
    {
        // Filled in by the scene callback, which needs the world built first because the rig is
        // placed at the terrain's start position.
        HuntRig rig = null!;
        using var host = GameHosts.Scene(_ =>
        {
            World.Build();
            SceneKit.SoundManager();
            rig = HuntRig.Build(World.Terrain.StartPosition + new Vector3(0, 0.45f, 0), 160f);
        });
        host.RunFrames(3);
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        var eagle = rig.Eagle;
        var rb = eagle.rigidbody;
        // Read after the first frames and just before the dive, so the comparison at the end
        // covers only the crash and the 3 s around it.
        float before = rig.Hunger.HungerThurst;
        var ground = World.Terrain.Heights.SampleHeight(rb.Position.X, rb.Position.Z);
        rb.Position = new Vector3(rb.Position.X, ground + 3f, rb.Position.Z);
        // 25 m/s down and 8 m/s forward is about 94 km/h on a path some 72 degrees below level,
        // and it covers the 3 m drop in little more than 0.1 s.
        rb.Velocity = new Vector3(0, -25f, 8f);
        eagle.takeoff(false);
        host.RunSeconds(3);
        var td = eagle.GetComponent<TouchDown>()!;
        Assert.Equal(TouchDownKind.Crash, td.LastKind);
        // HungerThurst serves as the eagle's health here. It must fall by CrashDamage once, to
        // three decimals, so a second hit or any other noticeable drain in the 3 s would fail the
        // test.
        Assert.Equal(before - td.CrashDamage, rig.Hunger.HungerThurst, 3);
    }
}
