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
        new(0.0, 4.0, Flap: true, V: 0.5f),
        new(4.0, 9.0),
        new(9.0, 15.0, H: -0.7f),
        new(15.0, 17.0),
        new(17.0, 23.0, H: 0.6f),
        new(23.0, 28.0, TapEvery: 0.45),
        new(28.0, 31.0, Dive: true),
        new(31.0, 32.5, Flare: true),
        new(32.5, 38.0, V: 0.4f, TapEvery: 0.3),
        new(38.0, 44.0, H: 1f),
        new(44.0, 50.0, H: 0.3f, V: -0.2f),
        new(50.0, 53.0, Flap: true, H: -0.4f),
        new(53.0, 60.0, H: 0.15f),
    ];

    /// <summary>
    /// Part of the trace: the stick held at (H, V), the flap, dive and flare buttons held, or the
    /// flap button tapped (down for one rendered frame) every <paramref name="TapEvery"/> seconds.
    /// </summary>
    private sealed record Segment(double From, double To, float H = 0f, float V = 0f, bool Flap = false,
        bool Dive = false, bool Flare = false, double TapEvery = 0);

    private const double Seconds = 60;
    /// <summary>Paths are compared at every 1/6 s: a frame boundary at all three rates, after the same number of steps.</summary>
    private const int SamplesPerSecond = 6;

    [Fact]
    public void One_input_trace_flies_the_same_path_at_30_60_and_144_frames_a_second()
    {
        var at30 = Fly(30);
        var at60 = Fly(60);
        var at144 = Fly(144);
        float worst = 0, final = 0;
        double worstAt = 0;
        for (int i = 0; i < at60.Length; i++)
        {
            float d = MathF.Max(Vector3.Distance(at30[i], at60[i]), MathF.Max(Vector3.Distance(at144[i], at60[i]), Vector3.Distance(at30[i], at144[i])));
            if (d > worst) { worst = d; worstAt = (double)i / SamplesPerSecond; }
            if (i == at60.Length - 1) final = d;
            if (i % (5 * SamplesPerSecond) == 0)
                output.WriteLine($"{i / SamplesPerSecond,3} s: 30-60 {Vector3.Distance(at30[i], at60[i]),8:0.000}  144-60 {Vector3.Distance(at144[i], at60[i]),8:0.000}  y {at60[i].Y:0}");
        }
        output.WriteLine($"after {Seconds:0} s: {final:0.000} m apart at most (worst {worst:0.000} m at {worstAt:0.0} s); " +
                         $"flown {Vector3.Distance(at60[0], at60[^1]):0} m, ending {at60[^1].Y:0} m up");
        Assert.True(final <= 1f, $"the paths end {final:0.000} m apart");
        Assert.True(worst <= 1f, $"the paths are {worst:0.000} m apart at {worstAt:0.0} s");
    }

    /// <summary>Flies the trace at a frame rate; the eagle's position at every sample time.</summary>
    private static Vector3[] Fly(int fps)
    {
        using var f = new FlightRun();
        f.Host.FrameTime = 1.0 / fps;
        var input = f.Host.Engine.GetSystem<InputSystem>();
        f.Launch(new Vector3(40, 300, 0), 270, 22f);
        int frames = (int)Math.Round(Seconds * fps), every = fps / SamplesPerSecond;
        var path = new Vector3[frames / every + 1];
        path[0] = f.Eagle.rigidbody.Position;
        double lastTap = double.NegativeInfinity;
        for (int frame = 1; frame <= frames; frame++)
        {
            // The input as it stands when this frame polls it (its game time, since the clock is real time here).
            double t = (double)frame / fps;
            var s = Array.Find(Trace, x => t >= x.From && t < x.To) ?? Trace[^1];
            bool tap = false;
            if (s.TapEvery > 0)
            {
                double due = s.From + Math.Floor((t - s.From) / s.TapEvery) * s.TapEvery;
                if (due > lastTap) { lastTap = due; tap = true; }
            }
            Key(input, Aquila.Platform.Input.Key.Space, s.Flap || tap);
            Key(input, Aquila.Platform.Input.Key.LeftShift, s.Dive);
            Key(input, Aquila.Platform.Input.Key.F, s.Flare);
            f.Stick("Horizontal", s.H);
            f.Stick("Vertical", s.V);
            f.Host.RunFrame();
            if (frame % every == 0) path[frame / every] = f.Eagle.rigidbody.Position;
        }
        Assert.True(f.Eagle.isFlying(), $"the eagle came down at {fps} fps");
        return path;
    }

    private static void Key(InputSystem input, Key key, bool down)
    {
        if (down) input.HoldKey(key, -1);
        else input.ReleaseKey(key);
    }
}
