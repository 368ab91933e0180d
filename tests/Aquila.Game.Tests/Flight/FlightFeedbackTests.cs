using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Game.Sight;
using Aquila.Platform.Input;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// What tells the player how the flight goes in the free-flight scene: the variometer's tone and
/// the climb figure, the seeds round the eagle in rising air, and a camera that keeps up at any
/// speed; and that none of it allocates per frame.
/// </summary>
public class FlightFeedbackTests(ITestOutputHelper output)
{
    private static readonly Vector3 Thermal = RisingAirPlaces.ThermalSpots[0];

    /// <summary>Circling left in the first thermal (or the same circle in still air), hands otherwise off.</summary>
    private static FlightRun Circle(bool air, double seconds)
    {
        var f = new FlightRun();
        if (!air) foreach (var r in SceneObject.FindObjectsOfType<RisingAir>()) r.Enabled = false;
        f.Launch(Thermal + new Vector3(30, 80, 0), 0, 20f);
        f.Stick("Horizontal", -0.6f);
        f.Run(seconds);
        return f;
    }

    private static Text ClimbText => SceneObject.Find("ClimbText")!.GetComponent<Text>()!;

    [Fact]
    public void Climbing_in_a_thermal_beeps_higher_the_faster_it_climbs_shows_the_climb_and_seeds_round_the_eagle()
    {
        using var f = Circle(air: true, seconds: 10);
        var vario = f.Eagle.GetComponent<Variometer>()!;
        var seeds = f.Eagle.GetComponentInChildren<AirSigns>()!;
        float y0 = f.Position.Y;
        f.Run(2);
        float measured = (f.Position.Y - y0) / 2f;
        output.WriteLine($"in the thermal: vario {vario.ClimbRate:0.0} m/s (measured {measured:0.0}), tone pitch {vario.tone!.Pitch:0.00}, shown '{ClimbText.Value}', {seeds.seeds!.ParticleCount} seeds");
        Assert.InRange(vario.ClimbRate, measured - 1f, measured + 1f);
        Assert.True(vario.ClimbRate > 1f);
        Assert.True(vario.tone.IsPlaying, "the vario sounds while climbing");
        Assert.True(vario.tone.Pitch > vario.MinPitch);
        Assert.Equal(FlightHud.ClimbLabel(vario.ClimbRate), ClimbText.Value);
        Assert.StartsWith("+", ClimbText.Value);
        Assert.Equal(UiTheme.Green, ClimbText.Color);
        Assert.True(seeds.Lift > 1f && seeds.seeds.ParticleCount > 30, $"{seeds.seeds.ParticleCount} seeds in {seeds.Lift:0.0} m/s of rising air");

        // The sound switch silences the tone, and it comes back with it.
        SettingsStore.SetInt("IsSoundOn", 1);
        f.Run(0.1);
        Assert.False(vario.tone.IsPlaying);
        SettingsStore.SetInt("IsSoundOn", 0);
        f.Run(0.1);
        Assert.True(vario.tone.IsPlaying);
    }

    [Fact]
    public void The_tone_rises_with_the_climb_rate()
    {
        using var f = new FlightRun();
        var vario = f.Eagle.GetComponent<Variometer>()!;
        var pitches = new List<float>();
        // Carried up at a set climb (the body held by the test), so only the climb differs.
        f.Launch(new Vector3(500, 400, 0), 270, 0.01f);
        f.Eagle.rigidbody.IsKinematic = true;
        f.Run(3);
        foreach (float climb in new[] { 0.5f, 1.5f, 3f, 6f })
        {
            f.Run(2, () => f.Eagle.rigidbody.Position += new Vector3(0, climb * (float)f.Host.FrameTime, 0));
            pitches.Add(vario.tone!.Pitch);
            Assert.True(vario.tone.IsPlaying, $"silent at {climb} m/s");
        }
        output.WriteLine("pitch at 0.5, 1.5, 3 and 6 m/s: " + string.Join(", ", pitches.Select(p => p.ToString("0.00"))));
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1]);
        Assert.Equal(vario.MaxPitch, pitches[^1], 3);
    }

    [Fact]
    public void In_still_air_the_same_circle_sinks_silently_without_seeds()
    {
        using var f = Circle(air: false, seconds: 10);
        var vario = f.Eagle.GetComponent<Variometer>()!;
        var seeds = f.Eagle.GetComponentInChildren<AirSigns>()!;
        output.WriteLine($"still air: vario {vario.ClimbRate:0.0} m/s, shown '{ClimbText.Value}'");
        Assert.True(vario.ClimbRate < -0.5f);
        Assert.False(vario.tone!.IsPlaying);
        Assert.StartsWith("-", ClimbText.Value);
        Assert.Equal(0, seeds.seeds!.ParticleCount);
    }

    [Fact]
    public void The_camera_keeps_up_closes_in_and_widens_in_a_dive_and_nothing_stands_between()
    {
        using var f = new FlightRun();
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        var cam = SceneObject.Find("Main Camera")!;
        var lens = cam.GetComponent<Camera>()!;
        f.Launch(new Vector3(500, 520, 0), 270, 25f);
        (float distance, float fov, float size, float off) Look()
        {
            var c = cam.Transform.Position;
            var to = f.Position - c;
            float d = to.Length();
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(to / d, cam.Transform.Forward), -1f, 1f)) * Mathx.Rad2Deg;
            // The share of the view's height the eagle's 1 m of body fills.
            float size = 1f / (2f * d * MathF.Tan(lens.FieldOfView * 0.5f * Mathx.Deg2Rad));
            return (d, lens.FieldOfView, size, off);
        }
        f.Run(3);
        var cruise = Look();
        float speedCruise = f.SpeedKmh, worst = 0f, blocked = 0f;
        f.Hold(Key.LeftShift, true);
        f.Until(() =>
        {
            var l = Look();
            worst = MathF.Max(worst, l.off);
            var focus = f.Position + new Vector3(0, 0.3f, 0);
            float clear = SceneryOccluders.SightCast(focus, cam.Transform.Position, 0.2f, foliage: true);
            blocked = MathF.Max(blocked, Vector3.Distance(focus, cam.Transform.Position) - clear);
            return f.SpeedKmh >= 240f;
        }, 30);
        f.Run(1);
        var fast = Look();
        output.WriteLine($"cruise {speedCruise:0} km/h: {cruise.distance:0.0} m, {cruise.fov:0} degrees; dive {f.SpeedKmh:0} km/h: {fast.distance:0.0} m, {fast.fov:0} degrees; eagle at most {worst:0} degrees off centre");
        Assert.True(f.SpeedKmh >= 240f);
        Assert.InRange(cruise.distance, 3.5f, 6f);
        Assert.True(fast.distance < cruise.distance, "closer in the dive");
        Assert.True(fast.fov >= cruise.fov + 8f, "wider in the dive");
        Assert.True(fast.size >= cruise.size * 0.85f, $"the eagle fills {fast.size:0.000} of the view at speed against {cruise.size:0.000} at cruise");
        Assert.True(worst < 25f, $"{worst:0} degrees off the centre");
        Assert.True(blocked < 0.05f, $"scenery {blocked:0.00} m in the way");
    }

    [Fact]
    public void The_assist_the_vario_the_seeds_the_figure_the_camera_and_a_tumble_allocate_nothing_per_frame()
    {
        // The scene around them allocates a little of its own each frame; these are measured on their own.
        using var f = Circle(air: true, seconds: 6);
        var assist = f.Eagle.GetComponent<FlightAssist>()!;
        var vario = f.Eagle.GetComponent<Variometer>()!;
        var signs = f.Eagle.GetComponentInChildren<AirSigns>()!;
        var hud = SceneObject.FindObjectOfType<FlightHud>()!;
        var cam = SceneObject.FindObjectOfType<FlightCamera>()!;
        var td = f.Eagle.GetComponent<TouchDown>()!;
        Assert.True(vario.tone!.IsPlaying && assist.Active && signs.Lift > 1f);
        // Speed and height texts are made once per number the first time it shows (climbing shows new heights).
        for (int i = 0; i <= 1000; i++) { NumberLabels.Of(i, " m"); NumberLabels.Of(i, " km/h"); }
        long Measure(Action each)
        {
            long bytes = 0;
            for (int i = 0; i < 300; i++)
            {
                f.Host.RunFrame();
                long before = GC.GetAllocatedBytesForCurrentThread();
                each();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            return bytes;
        }
        void Flying()
        {
            assist.Compute();
            vario.Update();
            signs.Update();
            hud.Update();
            cam.Update();
            td.FixedUpdate();
        }
        // A first pass lets the runtime finish compiling them (which it may count on this thread).
        Measure(Flying);
        long flying = Measure(Flying);

        // A tumble on the meadow below (the thermal's air switched off): the slide, the dust and the turning model.
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        foreach (var r in SceneObject.FindObjectsOfType<RisingAir>()) r.Enabled = false;
        f.Stick("Horizontal", 0f);
        var rb = f.Eagle.rigidbody;
        var ground = World.Terrain.Heights.SampleHeight(Thermal.X, Thermal.Z);
        rb.Position = new Vector3(Thermal.X, ground + 0.6f, Thermal.Z);
        rb.Rotation = Quaternion.Identity;
        rb.Velocity = new Vector3(0f, -2f, 25f);
        f.Eagle.takeoff(false);
        f.Until(() => td.Sliding, 2);
        Assert.True(td.Sliding, $"{td.LastKind} at {td.LastSpeed:0} km/h, {f.Eagle.state}");
        long tumbling = Measure(() =>
        {
            td.FixedUpdate();
            td.LateUpdate();
        });
        Assert.True(td.Sliding || td.LastDistance > 0f);
        output.WriteLine($"{flying / 300.0:0.0} bytes a frame flying, {tumbling / 300.0:0.0} tumbling");
        Assert.Equal(0, flying);
        Assert.Equal(0, tumbling);
    }
}
