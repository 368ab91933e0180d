using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform.Input;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// The flight assist, flown in the free-flight scene with the stick and buttons only (the eagle is
/// put in the air once to start, then nothing but the controls moves it): a hands-off glide, a
/// held part bank, a thermal, and with the assist off the stick reaching the controller unchanged.
/// The figures go to the test output.
/// </summary>
public class FlightAssistTests(ITestOutputHelper output)
{
    private static FlightRun Run(bool assist, bool stillAir = true)
    {
        var f = new FlightRun();
        SettingsStore.SetInt(FlightAssist.SettingKey, assist ? 1 : 0);
        // Glides and turns are measured in still air; the thermal test keeps its air.
        if (stillAir) foreach (var r in SceneObject.FindObjectsOfType<RisingAir>()) r.Enabled = false;
        return f;
    }

    /// <summary>Ground distance over height lost during <paramref name="seconds"/>, or until 15 m above the ground.</summary>
    private static (double ratio, float lost, double distance) Glide(FlightRun f, double seconds)
    {
        var p0 = f.Position;
        var last = p0;
        double distance = 0;
        f.Until(() =>
        {
            var p = f.Position;
            distance += new Vector2(p.X - last.X, p.Z - last.Z).Length();
            last = p;
            return p.Y - f.Ground < 15f;
        }, seconds);
        float lost = p0.Y - f.Position.Y;
        Assert.True(f.Eagle.isFlying(), "the eagle came down during the glide");
        return (distance / lost, lost, distance);
    }

    [Fact]
    public void Let_go_at_40_km_h_the_assist_glides_at_least_8_to_1_and_without_it_the_eagle_mushes_down()
    {
        double Ratio(bool assist, out float kmh)
        {
            using var f = Run(assist);
            // Level at 40 km/h, high over the southern meadows, heading west; hands off from here.
            f.Launch(new Vector3(500, 520, 0), 270, 40f / 3.6f);
            var (ratio, lost, distance) = Glide(f, 60);
            kmh = f.SpeedKmh;
            output.WriteLine($"assist {(assist ? "on" : "off")}: {distance:0} m over {lost:0} m in 60 s from 40 km/h, {ratio:0.0} : 1, now {kmh:0} km/h");
            return ratio;
        }
        double on = Ratio(true, out float onSpeed);
        double off = Ratio(false, out _);
        Assert.True(on >= 8.0, $"assisted glide {on:0.0} : 1");
        Assert.True(off < on * 0.8, $"unassisted {off:0.0} : 1 against assisted {on:0.0} : 1");
        // It settles near its trim speed rather than diving or mushing.
        Assert.InRange(onSpeed, 85f, 110f);
    }

    /// <summary>Either way round: the controller pushes forward only with the stick right, and the left turn must fly as well.</summary>
    [Theory]
    [InlineData(1f / 3f)]
    [InlineData(-1f / 3f)]
    public void A_held_third_of_bank_turns_with_back_pressure_and_neither_spirals_nor_stalls(float stick)
    {
        const float maxKmh = 120f, maxLost = 30f;
        (float top, float lost, float slowest, float turned, double bank) Turn(bool assist)
        {
            using var f = Run(assist);
            f.Launch(new Vector3(500, 520, 0), 270, 95f / 3.6f);
            f.Stick("Horizontal", stick);
            float y0 = f.Position.Y, top = 0, lowest = y0, slowest = float.MaxValue, turned = 0, last = f.Yaw;
            double bankRead = 0;
            int frames = 0;
            f.Run(20, () =>
            {
                bankRead += f.Eagle.HorintalInputValue;
                frames++;
                top = MathF.Max(top, f.SpeedKmh);
                slowest = MathF.Min(slowest, f.SpeedKmh);
                lowest = MathF.Min(lowest, f.Position.Y);
                turned += Mathx.DeltaAngle(last, f.Yaw);
                last = f.Yaw;
            });
            output.WriteLine($"stick {stick:+0.00;-0.00}, assist {(assist ? "on" : "off")}: top {top:0} km/h, slowest {slowest:0} km/h, lost at most {y0 - lowest:0} m, now {f.Position.Y - y0:+0;-0} m, turned {turned:0} degrees in 20 s");
            return (top, y0 - lowest, slowest, turned, bankRead / frames);
        }
        var on = Turn(true);
        var off = Turn(false);
        Assert.True(on.top < maxKmh, $"reached {on.top:0} km/h");
        Assert.True(on.lost <= maxLost, $"lost {on.lost:0} m");
        Assert.True(on.lost < off.lost, $"lost {on.lost:0} m with the assist, {off.lost:0} m without");
        // Still a turn the way the stick is held, and it keeps flying speed.
        Assert.True(MathF.Sign(on.turned) == MathF.Sign(stick) && MathF.Abs(on.turned) > 90f, $"turned {on.turned:0} degrees");
        Assert.True(on.slowest > 35f, $"slowed to {on.slowest:0} km/h");
        // Frame by frame the hands may pass other values, but the bank the controller steers to averages out as held.
        Assert.InRange(on.bank, stick - 0.02, stick + 0.02);
        if (stick > 0) Assert.True(off.top > 200f, $"without the assist the right turn only reached {off.top:0} km/h");
    }

    [Fact]
    public void Circling_in_a_thermal_with_the_assist_climbs_200_m_without_a_wing_beat()
    {
        var centre = RisingAirPlaces.ThermalSpots[0];
        using var f = Run(assist: true, stillAir: false);
        f.Launch(centre + new Vector3(60, 60, 0), 0, 20f);
        float start = f.Position.Y;
        double t = f.Until(() =>
        {
            // A player's circling: back towards the column when drifting out, else a steady left circle.
            var p = f.Position;
            var to = new Vector2(centre.X - p.X, centre.Z - p.Z);
            float off = Mathx.DeltaAngle(f.Yaw, MathF.Atan2(to.X, to.Y) * Mathx.Rad2Deg);
            f.Stick("Horizontal", to.Length() > 70f ? Math.Clamp(off / 30f, -1f, 1f) : -0.6f);
            return p.Y - start >= 200f || !f.Eagle.isFlying();
        }, 240);
        output.WriteLine($"thermal with the assist: 200 m in {t:0} s without flapping");
        Assert.True(t < 240, "200 m of climb within 4 minutes");
        Assert.False(f.Eagle.JumpInputValue);
    }

    /// <summary>What the controller read this frame against the stick as held.</summary>
    private static (float v, float h, float rawV, float rawH) Read(FlightRun f)
    {
        var stick = f.Eagle.JoyStick!;
        return (f.Eagle.VerticalInputValue, f.Eagle.HorintalInputValue, stick.RawVertical, stick.RawHorizontal);
    }

    [Fact]
    public void With_the_assist_off_the_controller_reads_the_stick_as_held_and_flies_exactly_as_without_the_component()
    {
        Vector3[] Fly(Action<FlightRun> setup, bool checkReads)
        {
            using var f = Run(assist: false);
            setup(f);
            f.Launch(new Vector3(500, 520, 0), 270, 22f);
            var track = new List<Vector3>();
            void Leg(double seconds, float v, float h)
            {
                f.Stick("Vertical", v);
                f.Stick("Horizontal", h);
                long legStart = f.Host.Engine.Clock.FixedStepCount;
                f.Run(seconds, () =>
                {
                    track.Add(f.Position);
                    // Each check runs before its frame. The physics step reads the stick: the first step
                    // of a leg may still read it as the controls last updated it, in the frame before.
                    if (!checkReads || f.Host.Engine.Clock.FixedStepCount < legStart + 2) return;
                    var r = Read(f);
                    Assert.Equal(r.rawV, r.v);
                    Assert.Equal(r.rawH, r.h);
                });
            }
            Leg(3, 0f, 0f);
            Leg(3, 0.4f, 0.33f);
            Leg(3, -0.3f, -0.7f);
            f.Hold(Key.Space, true);
            Leg(2, 0.2f, 0f);
            f.Hold(Key.Space, false);
            Leg(3, 0f, 0f);
            return track.ToArray();
        }
        var off = Fly(_ => { }, checkReads: true);
        var without = Fly(f => SceneObject.Destroy(f.Eagle.GetComponent<FlightAssist>()!), checkReads: false);
        Assert.Equal(without.Length, off.Length);
        for (int i = 0; i < off.Length; i++) Assert.Equal(without[i], off[i]);
    }

    [Theory]
    [InlineData("ground")]
    [InlineData("flap")]
    [InlineData("flare")]
    [InlineData("dive")]
    public void The_assist_lets_go_while_walking_flapping_flaring_and_diving(string what)
    {
        using var f = Run(assist: true);
        if (what != "ground") f.Launch(new Vector3(500, 520, 0), 270, 20f);
        Key? key = what switch { "flap" => Key.Space, "flare" => Key.F, "dive" => Key.LeftShift, _ => null };
        f.Stick("Vertical", 0.3f);
        f.Stick("Horizontal", 0.4f);
        if (key is { } k) f.Hold(k, true);
        f.Run(0.5);
        for (int i = 0; i < 30; i++)
        {
            f.Run(1.0 / 60);
            var r = Read(f);
            Assert.Equal(r.rawV, r.v);
            Assert.Equal(r.rawH, r.h);
        }
        // Released, in flight the hands take the stick again.
        if (key is { } up) f.Hold(up, false);
        f.Run(0.2);
        var after = Read(f);
        if (what == "ground") Assert.Equal(after.rawV, after.v);
        else Assert.NotEqual(after.rawV, after.v);
    }

    [Fact]
    public void A_full_deflection_passes_as_held_and_switching_the_setting_takes_effect_at_once()
    {
        using var f = Run(assist: true);
        f.Launch(new Vector3(500, 520, 0), 270, 11f);
        f.Stick("Vertical", -1f);
        f.Run(0.5);
        Assert.Equal(-1f, Read(f).v);
        f.Stick("Vertical", 0f);
        f.Run(0.5);
        // Slow and hands off: the hands lower the nose for speed.
        Assert.True(Read(f).v < -0.2f, $"read {Read(f).v}");
        SettingsStore.SetInt(FlightAssist.SettingKey, 0);
        f.Run(1.0 / 60);
        Assert.Equal(0f, Read(f).v);
    }
}
