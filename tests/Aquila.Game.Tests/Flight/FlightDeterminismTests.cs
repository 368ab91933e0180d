using Aquila.Platform.Input;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>
/// The same player input gives the same flight whatever the frame rate: one recorded trace of
/// stick and buttons, delivered as a player's input arrives (polled once per rendered frame),
/// flown for a minute at 30, 60 and 144 frames a second.
/// </summary>
public class FlightDeterminismTests(ITestOutputHelper output)
{
    /// <summary>
    /// A minute of play: held flaps, a climb, glides, turns both ways (part and full stick), a
    /// dive, a flare, and runs of one-frame taps on the flap button.
    /// </summary>
    private static readonly Segment[] Trace =
    [
        new(0.0, 0.5),
        new(0.5, 4.0, Flap: true, V: 0.6f),
        new(4.0, 9.0),
        new(9.0, 15.0, H: -0.75f),
        new(15.0, 17.0),
        new(17.0, 23.0, H: 0.65f),
        new(23.0, 28.0, TapEvery: 0.5),
        new(28.0, 31.0, Dive: true),
        new(31.0, 32.5, Flare: true),
        new(32.5, 38.0, V: 0.5f, TapEvery: 1.0 / 3),
        new(38.0, 44.0, H: 1f),
        new(44.0, 50.0, H: 0.45f, V: -0.3f),
        new(50.0, 53.0, Flap: true, H: -0.5f),
        new(53.0, 60.0, H: 0.4f),
    ];

    /// <summary>
    /// Part of the trace: the pad's stick held at (H, V) (raw, before its dead zone), the flap, dive
    /// and flare keys held, or the flap key tapped every <paramref name="TapEvery"/> seconds. Every
    /// change falls on a time all three frame rates poll at (a multiple of 1/6 s): what differs
    /// between the runs is then only how the frames fall between the physics steps.
    /// </summary>
    private sealed record Segment(double From, double To, float H = 0f, float V = 0f, bool Flap = false,
        bool Dive = false, bool Flare = false, double TapEvery = 0);

    /// <summary>How long a tap holds the key: the shortest time every frame rate sees begin and end alike.</summary>
    private const double TapLength = 1.0 / 6;

    private const double Seconds = 60;
    /// <summary>
    /// Every step flies on the same input at every rate, so the paths agree to the centimetre. A metre
    /// after a minute would still let through a fault worth less, such as an assist worked out once
    /// a frame (about 0.7 m here).
    /// </summary>
    private const float Tolerance = 0.01f;
    /// <summary>Paths are compared at every 1/6 s: a frame boundary at all three rates, after the same number of steps.</summary>
    private const int SamplesPerSecond = 6;

    [Fact]
    public void One_input_trace_flies_the_same_path_at_30_60_and_144_frames_a_second()
    {
        var runs = new[] { (fps: 30, path: Fly(30)), (fps: 60, path: Fly(60)), (fps: 144, path: Fly(144)) };
        float worst = 0;
        double worstAt = 0;
        foreach (var (i, j) in new[] { (0, 1), (2, 1), (0, 2) })
        {
            Vector3[] a = runs[i].path, b = runs[j].path;
            for (int k = 0; k < a.Length; k++)
            {
                float d = Vector3.Distance(a[k], b[k]);
                if (d > worst) (worst, worstAt) = (d, (double)k / SamplesPerSecond);
            }
            output.WriteLine($"{runs[i].fps} against {runs[j].fps} fps: {Vector3.Distance(a[^1], b[^1]):0.000} m apart after {Seconds:0} s");
        }
        var p60 = runs[1].path;
        float flown = 0;
        for (int k = 1; k < p60.Length; k++) flown += Vector3.Distance(p60[k - 1], p60[k]);
        output.WriteLine($"at most {worst:0.000} m apart (at {worstAt:0.0} s) over a path of {flown:0} m");
        Assert.True(worst <= Tolerance, $"the paths are {worst:0.000} m apart at {worstAt:0.0} s");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_key_down_for_a_single_frame_reaches_the_next_physics_step_at_any_frame_rate(int fps)
    {
        using var f = new FlightRun();
        f.Host.FrameTime = 1.0 / fps;
        var input = f.Host.Engine.GetSystem<InputSystem>();
        f.Launch(new Vector3(40, 300, 0), 270, 22f);
        f.Run(1); // into the glide
        var anim = f.Eagle.anim;
        bool Beating() => anim.GetCurrentStateInfo(0).IsName("Base Layer.Flapping")
                          || anim.IsInTransition(0) && anim.GetNextStateInfo(0).IsName("Base Layer.Flapping");
        // Taps of the flap key half a second apart, each a frame later in its half second than the
        // one before, so that they fall at every place between two physics steps.
        const int taps = 12;
        int beats = 0, gap = fps / 2;
        bool was = false;
        for (int frame = 0; frame < taps * gap + fps; frame++)
        {
            if (frame % gap == frame / gap % gap && frame / gap < taps) input.HoldKey(Aquila.Platform.Input.Key.Space, 1);
            f.Host.RunFrame();
            bool now = Beating();
            if (now && !was) beats++;
            was = now;
        }
        Assert.Equal(taps, beats);

        // A dive tap folds the wings for a step; a tap of the attack key starts an attack (each
        // within the frames of two physics steps).
        int settle = (int)Math.Ceiling(0.04 * fps) + 1;
        bool folded = false;
        input.HoldKey(Aquila.Platform.Input.Key.LeftShift, 1);
        for (int i = 0; i < settle; i++) { f.Host.RunFrame(); folded |= !f.Eagle.flightPhysics.wingsOpen(); }
        Assert.True(folded, "a one-frame dive tap folds the wings");
        // Attack taps a frame apart in their place between the steps; at 60 and 144 frames a second
        // some are let go in a frame that runs no step.
        var clock = f.Host.Engine.Clock;
        int between = 0;
        for (int k = 0; k < 6; k++)
        {
            Assert.False(f.Eagle.IsAttacking());
            f.Host.RunFrame();
            input.HoldKey(Aquila.Platform.Input.Key.T, 1);
            f.Host.RunFrame();
            long steps = clock.FixedStepCount;
            f.Host.RunFrame(); // the key is let go
            if (clock.FixedStepCount == steps) between++;
            for (int i = 0; i < settle; i++) f.Host.RunFrame();
            Assert.True(f.Eagle.IsAttacking(), $"one-frame tap {k + 1} of the attack key attacks");
            f.Run(0.8); // the attack clears
        }
        Assert.True(fps < 50 || between > 0, "a tap let go between two steps");
    }

    /// <summary>Flies the trace at a frame rate; the eagle's position at every sample time.</summary>
    private static Vector3[] Fly(int fps)
    {
        using var f = new FlightRun();
        f.Host.FrameTime = 1.0 / fps;
        var pad = new TracePad();
        f.Host.Engine.GetSystem<InputSystem>().Backend = pad;
        f.Launch(new Vector3(40, 300, 0), 270, 22f);
        int frames = (int)Math.Round(Seconds * fps), every = fps / SamplesPerSecond;
        var path = new Vector3[frames / every + 1];
        path[0] = f.Eagle.rigidbody.Position;
        for (int frame = 0; frame < frames; frame++)
        {
            // What the pad and keys report when this frame polls them: the trace at the frame's time
            // (the clock is fed real time, so a frame's time is when it polls).
            double t = (frame + 1.0) / fps;
            var s = Array.Find(Trace, x => t >= x.From && t < x.To) ?? Trace[^1];
            bool tap = s.TapEvery > 0 && (t - s.From + 1e-9) % s.TapEvery < TapLength - 1e-6;
            pad.Set(s.H, s.V, s.Flap || tap, s.Dive, s.Flare);
            f.Host.RunFrame();
            if ((frame + 1) % every == 0) path[(frame + 1) / every] = f.Eagle.rigidbody.Position;
        }
        Assert.True(f.Eagle.isFlying(), $"the eagle came down at {fps} fps");
        return path;
    }

    /// <summary>A gamepad and keyboard playing the trace: polled once a frame, like the window's devices.</summary>
    private sealed class TracePad : IInputBackend
    {
        private float h, v;
        private bool flap, dive, flare;

        public void Set(float horizontal, float vertical, bool flapKey, bool diveKey, bool flareKey) =>
            (h, v, flap, dive, flare) = (horizontal, vertical, flapKey, diveKey, flareKey);

        public void Poll(InputFrame frame)
        {
            frame.GamepadConnected = true;
            frame.GamepadAxes[0] = h;
            frame.GamepadAxes[1] = v;
            frame.Keys[(int)Key.Space] = flap;
            frame.Keys[(int)Key.LeftShift] = dive;
            frame.Keys[(int)Key.F] = flare;
        }
    }
}
