using Aquila.Game.Flight;
using Aquila.Platform.Input;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// Flying the free-flight scene through the real loop with the on-screen controls, as a player
/// would, and measuring what the flight feels like.
/// </summary>
public class FreeFlightSceneTests(ITestOutputHelper output)
{
    [Fact]
    public void A_held_jump_takes_off_within_0_3_s_and_a_tap_stays_on_the_ground()
    {
        using var f = new FlightRun();
        Assert.Equal(FreeFlight.FlightState.Ground, f.Eagle.state);
        f.Hold(Key.Space, true);
        f.Run(0.15);
        f.Hold(Key.Space, false);
        f.Run(0.5);
        Assert.Equal(FreeFlight.FlightState.Ground, f.Eagle.state);

        f.Hold(Key.Space, true);
        double t = f.Until(() => f.Eagle.state == FreeFlight.FlightState.Flight, 1);
        output.WriteLine($"takeoff after {t:0.000} s of a held jump");
        Assert.InRange(t, 0.2, 0.3);
    }

    [Fact]
    public void Flying_with_the_controls_climbs_dives_turns_glides_and_lands()
    {
        using var f = new FlightRun(startHeight: 60f);
        // Sustained flapping with the stick eased back.
        f.Hold(Key.Space, true);
        f.Run(0.5);
        Assert.True(f.Eagle.isFlying());
        f.Stick("Vertical", 0.25f);
        float y0 = f.Position.Y;
        double speedSum = 0;
        int frames = 0;
        f.Run(10, () => { speedSum += f.SpeedKmh; frames++; });
        float climb = f.Position.Y - y0;
        double cruise = speedSum / frames;
        output.WriteLine($"sustained flapping: climbed {climb:0.0} m in 10 s at {cruise:0} km/h on average");
        Assert.True(climb >= 15f, $"climbed only {climb:0.0} m");

        // A full bank turns the heading round.
        f.Stick("Vertical", 0);
        float yaw0 = f.Yaw;
        float turned = 0, last = yaw0;
        double turnTime = f.Until(() =>
        {
            f.Stick("Horizontal", 1f);
            float y = f.Yaw;
            turned += MathF.Abs(Mathx.DeltaAngle(last, y));
            last = y;
            return turned >= 180f;
        }, 12);
        f.Stick("Horizontal", 0);
        output.WriteLine($"full bank: 180 degrees of heading in {turnTime:0.00} s");
        Assert.True(turnTime < 8, $"the turn took {turnTime} s");

        // A 3 s dive gains speed.
        f.Run(1.5);
        float before = f.SpeedKmh;
        f.Hold(Key.Space, false);
        f.Hold(Key.LeftShift, true);
        f.Run(3);
        float diveSpeed = f.SpeedKmh;
        f.Hold(Key.LeftShift, false);
        output.WriteLine($"dive: {before:0} km/h before, {diveSpeed:0} km/h after 3 s (cruise {cruise:0})");
        Assert.True(diveSpeed >= cruise * 1.5, $"dive reached {diveSpeed:0} km/h against a cruise of {cruise:0}");
        f.Run(0.1);
        Assert.True(f.Eagle.flightPhysics.wingsOpen(), "releasing dive reopens the wings");

        // Releasing every control glides: it stays in the air, losing height gently.
        float glideStart = f.Position.Y;
        f.Run(2);
        Assert.True(f.Eagle.isFlying());
        output.WriteLine($"glide: {glideStart - f.Position.Y:0.0} m lost in 2 s at {f.SpeedKmh:0} km/h");

        // Flare down to the ground (a parachute of about 3.5 m/s): touching down slowly stands and walks on.
        f.Hold(Key.F, true);
        double landed = f.Until(() => f.Eagle.isGrounded(), 120);
        f.Hold(Key.F, false);
        output.WriteLine($"landed after {landed:0.0} s of flaring");
        Assert.True(f.Eagle.isGrounded());
        f.Run(1);
        var p = f.Position;
        f.Stick("Vertical", 1f);
        f.Run(1.5);
        f.Stick("Vertical", 0);
        Assert.True(f.Eagle.isGrounded(), "walking keeps it on the ground");
        Assert.True(Vector3.Distance(p, f.Position) > 1f, "it walked on");
    }
}
