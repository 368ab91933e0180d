/*
 * Flies the eagle through the free-flight scene on held keys and stick overrides, and checks its
 * performance in metres, seconds and km/h. A test builds a FlightRun, which loads the scene, then
 * puts the eagle in the air with Launch or works from the ground. Run steps frames for a set time;
 * Until steps them while its condition is false, and that condition is also where the circling and
 * turning tests steer. Speeds and heights are read between runs and held against bounds, not exact
 * figures, so tuning may move within them.
 */
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform.Input;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// How the eagle flies in the free-flight scene, through the real loop with the keys and the
/// stick: glide ratio, climb, soaring in rising air. The figures are written to the test output.
/// </summary>
public class FlightFeelTests(ITestOutputHelper output)
{
    /// <summary>
    /// World height taken as the valley floor. It is subtracted from Y to give height above the
    /// valley, so 300 m above it means a world Y of 304.5.
    /// </summary>
    private const float Valley = 4.5f;

    [Fact]
    public void A_glide_at_cruise_speed_goes_at_least_8_metres_for_each_metre_of_height()
    {
        using var f = new FlightRun();
        // High over the southern meadows, flying west at 80 km/h with no input.
        f.Launch(new Vector3(500, 450, 0), 270, 22f);
        // Five seconds let the launch settle into a steady glide, so the 15 s measured next hold
        // no transient.
        f.Run(5);
        var p0 = f.Position;
        f.Run(15);
        var p1 = f.Position;
        // Distance is horizontal only, in X and Z. Covering 160 m while sinking 20 m gives exactly
        // 8. An eagle that gained height would make the ratio negative and fail.
        float distance = new Vector2(p1.X - p0.X, p1.Z - p0.Z).Length(), lost = p0.Y - p1.Y;
        output.WriteLine($"glide: {distance / lost:0.0} : 1, sinking {lost / 15:0.00} m/s at {f.SpeedKmh:0} km/h");
        Assert.True(distance / lost >= 8f, $"glide ratio {distance / lost:0.0}");
        Assert.True(f.Eagle.isFlying());
    }

    [Fact]
    public void Held_flapping_from_the_ground_climbs_past_300_m_and_the_stick_back_climbs_faster()
    {
        // Flies one climb in a fresh scene, so the two calls start alike. It returns the mean
        // climb rate over 60 s from just after takeoff, while after60 is measured from the valley
        // floor instead.
        double Climb(float stick, out float after60, out float speed)
        {
            using var f = new FlightRun();
            f.Hold(Key.Space, true);
            f.Run(0.5);
            Assert.True(f.Eagle.isFlying());
            // The stick is moved only once the eagle flies, because on the ground the same axis
            // makes it walk.
            if (stick != 0) f.Stick("Vertical", stick);
            float y0 = f.Position.Y;
            f.Run(60);
            after60 = f.Position.Y - Valley;
            speed = f.SpeedKmh;
            return (f.Position.Y - y0) / 60.0;
        }
        double flap = Climb(0f, out float flapHeight, out float flapSpeed);
        double back = Climb(0.6f, out float backHeight, out float backSpeed);
        output.WriteLine($"held flapping: {flap:0.0} m/s, {flapHeight:0} m above the valley after 60 s at {flapSpeed:0} km/h");
        output.WriteLine($"flapping with the stick back: {back:0.0} m/s, {backHeight:0} m above the valley after 60 s at {backSpeed:0} km/h");
        Assert.True(back > flap * 1.3, $"stick back {back:0.0} m/s against flapping alone {flap:0.0} m/s");
        Assert.True(backHeight >= 300f, $"reached {backHeight:0} m");

        // Flapping alone keeps climbing too: no ceiling below 300 m.
        using var g = new FlightRun();
        // Y 250 is 245.5 m above the valley, so passing 290 m in 30 s takes a climb of about 1.5
        // m/s.
        g.Launch(new Vector3(40, 250, 0), 270, 22f);
        g.Hold(Key.Space, true);
        g.Run(30);
        output.WriteLine($"held flapping from 245 m above the valley: {g.Position.Y - Valley:0} m after 30 s");
        Assert.True(g.Position.Y - Valley > 290f);
    }

    [Fact]
    public void Circling_in_a_thermal_climbs_200_m_without_a_wing_beat_and_the_same_circle_in_still_air_sinks()
    {
        var centre = RisingAirPlaces.ThermalSpots[0];
        (float gained, double seconds) Soar(bool air)
        {
            using var f = new FlightRun();
            // Disabling the volumes before the launch leaves the start and the steering the same,
            // so rising air is the only difference between the two runs.
            if (!air) foreach (var r in SceneObject.FindObjectsOfType<RisingAir>()) r.Enabled = false;
            f.Launch(centre + new Vector3(60, 60, 0), 0, 20f);
            float start = f.Position.Y, best = start;
            // Until calls this before it steps a frame, so the steering here is renewed for the
            // frame that follows. Reaching 200 m or landing ends the run.
            double t = f.Until(() =>
            {
                // A player's circling: turn back towards the column when drifting out, else a steady left circle.
                var p = f.Position;
                var to = new Vector2(centre.X - p.X, centre.Z - p.Z);
                // Atan2 with X first measures from +Z towards +X, the same sense as the eagle's
                // yaw, so the two can be compared directly.
                float bearing = MathF.Atan2(to.X, to.Y) * Mathx.Rad2Deg;
                float off = Mathx.DeltaAngle(f.Yaw, bearing);
                // Beyond 70 m from the axis the stick follows the heading error: 15 degrees off
                // gives 0.5, and 30 or more gives full stick.
                f.Stick("Horizontal", to.Length() > 70f ? Math.Clamp(off / 30f, -1f, 1f) : -0.6f);
                best = MathF.Max(best, p.Y);
                return p.Y - start >= 200f || !f.Eagle.isFlying();
            }, 240);
            Assert.False(f.Eagle.JumpInputValue);
            // The best height counts, not the last one. It starts at the launch height, so a run
            // that only sinks returns 0 and passes the still-air limit of 1 m.
            return (best - start, t);
        }
        var (gained, seconds) = Soar(air: true);
        output.WriteLine($"thermal: {gained:0} m gained in {seconds:0} s without flapping ({gained / seconds:0.0} m/s)");
        Assert.True(gained >= 200f, $"gained only {gained:0} m");
        var (still, _) = Soar(air: false);
        Assert.True(still < 1f, $"still air lifted it {still:0} m");
    }

    [Fact]
    public void Rising_air_is_strongest_in_its_core_and_stops_at_its_edge_and_top()
    {
        using var f = new FlightRun();
        var thermal = SceneObject.Find(RisingAirPlaces.ThermalName + " 1")!.GetComponent<RisingAir>()!;
        var c = thermal.Transform.Position;
        float core = thermal.LiftAt(c + new Vector3(0, 100, 0));
        Assert.Equal(thermal.Strength, core, 3);
        // At 80 % of the radius there must still be some lift, but at most 90 % of the core's,
        // which pins a fall-off towards the edge.
        Assert.InRange(thermal.LiftAt(c + new Vector3(thermal.Radius * 0.8f, 100, 0)), 0.01f, core * 0.9f);
        Assert.Equal(0f, thermal.LiftAt(c + new Vector3(thermal.Radius + 1, 100, 0)));
        Assert.Equal(0f, thermal.LiftAt(new Vector3(c.X, thermal.Top + 1, c.Z)));
        Assert.True(thermal.LiftAt(new Vector3(c.X, thermal.Top - 10, c.Z)) < core * 0.5f);

        var ridge = SceneObject.Find(RisingAirPlaces.RidgeName + " 1")!.GetComponent<RisingAir>()!;
        var mid = ridge.Centre;
        // Five metres below the fade band under the top, the ridge must still give its full
        // strength.
        Assert.Equal(ridge.Strength, ridge.LiftAt(new Vector3(mid.X, ridge.Top - ridge.FadeHeight - 5, mid.Z)), 3);
        Assert.Equal(0f, ridge.LiftAt(new Vector3(mid.X + ridge.Radius + 1, ridge.Top - 80, mid.Z)));

        // A walking eagle stays on the ground inside a thermal.
        var rb = f.Eagle.rigidbody;
        f.Run(1);
        Assert.True(f.Eagle.isGrounded());
        var ground = f.Position.Y;
        // Moves the column over the standing eagle and lowers its base by 20 m, so the eagle is
        // within the lift without having walked there.
        thermal.Transform.Position = new Vector3(f.Position.X, c.Y - 20, f.Position.Z);
        f.Run(2);
        Assert.True(f.Eagle.isGrounded());
        Assert.InRange(f.Position.Y, ground - 0.3f, ground + 0.3f);
        Assert.NotNull(rb);
    }

    [Fact]
    public void Every_rising_air_shows_on_the_radar_and_in_the_world()
    {
        using var f = new FlightRun();
        var all = SceneObject.FindObjectsOfType<RisingAir>();
        Assert.True(all.Length >= 4, $"{all.Length} volumes");
        foreach (var air in all)
        {
            Assert.NotEmpty(air.SceneObject.GetComponentsInChildren<Aquila.Platform.Rendering.MinimapMarker>());
            Assert.NotEmpty(air.SceneObject.GetComponentsInChildren<Aquila.Platform.Rendering.ParticleEffect>());
        }
        var birds = SceneObject.FindObjectsOfType<CirclingBirds>();
        // A Vector3 is a value, so this keeps the bird's old position while the bird moves on.
        var first = birds[0].Birds[0].Position;
        f.Run(1);
        Assert.True(Vector3.Distance(first, birds[0].Birds[0].Position) > 1f, "the birds circle");
    }

    [Fact]
    public void Turning_diving_and_flaring()
    {
        using var f = new FlightRun();
        f.Launch(new Vector3(40, 300, 0), 270, 22f);
        f.Run(2);
        float yaw = f.Yaw, turned = 0, last = yaw;
        // Sums the heading change frame by frame, since a full circle ends on the yaw it began
        // with. DeltaAngle copes with the wrap: from 359 to 1 degree counts as 2.
        double turn = f.Until(() =>
        {
            f.Stick("Horizontal", -1f);
            turned += MathF.Abs(Mathx.DeltaAngle(last, f.Yaw));
            last = f.Yaw;
            return turned >= 360f;
        }, 30);
        f.Stick("Horizontal", 0);
        // Levels out for 3 s with the stick released, so the cruise speed is not read in the bank.
        f.Run(3);
        float cruise = f.SpeedKmh;
        f.Hold(Key.LeftShift, true);
        f.Run(3);
        float dive = f.SpeedKmh;
        f.Hold(Key.LeftShift, false);
        f.Hold(Key.F, true);
        f.Run(2);
        float flare = f.SpeedKmh;
        f.Hold(Key.F, false);
        output.WriteLine($"full left bank: 360 degrees in {turn:0.0} s; dive: {cruise:0} -> {dive:0} km/h in 3 s; flare: {dive:0} -> {flare:0} km/h in 2 s");
        Assert.True(turn < 20, $"the turn took {turn:0.0} s");
        // With a cruise of 80 km/h the dive must pass 120, and from a dive of 130 the flare must
        // brake below 78.
        Assert.True(dive > cruise * 1.5f);
        Assert.True(flare < dive * 0.6f);
    }
}
