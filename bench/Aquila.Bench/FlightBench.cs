/*
 * Times the game's flight code twice: alone on a headless host, and as whole frames in a real
 * window. Step gets the eagle into the air, then attaches a StepTimer, whose FixedUpdate does the
 * timing inside a physics step and leaves the results in its fields for Step to report. FreeMode
 * needs a display, which RenderBench.EnsureDisplay finds or starts; when no display or window can
 * be had, it prints a message and measures nothing. Both feed in held input and run untimed frames
 * before they measure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Aquila.Desktop;
using Aquila.Game;
using Aquila.Game.Flight;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Bench;

/// <summary>The flight model's step and the free-flight scene in the window.</summary>
public static class FlightBench
{
    /// <summary>doStandardPhysics plus the controller's physics step, on the free-flight eagle in flight.</summary>
    [Benchmark("flight.step")]
    public static void Step()
    {
        var o = AquilaGame.Options(null, inMemory: true);
        // Takes only the scene list and the start hook from the game's options; settings stay in
        // memory and no log file is written.
        using var host = new HeadlessHost(new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart });
        host.Start("GamePlay_FreeMood");
        host.RunFrames(5);
        var eagle = SceneObject.Find("Eagle")!.GetComponent<FreeFlight>()!;
        // Lifts the eagle 200 units so that it has room to fly during the warm-up frames.
        eagle.rigidbody.Position += new Vector3(0, 200, 0);
        var input = host.Engine.GetSystem<InputSystem>();
        input.HoldKey(Key.Space, -1);
        input.OverrideAxis("Vertical", 0.3f, -1);
        host.RunFrames(120); // in the air and warmed up
        using var scope = host.Engine.MakeCurrent();
        var model = eagle.flightPhysics;
        const int Batches = 200, PerBatch = 500;
        var samples = new List<double>(Batches);
        // Inside a physics step the frame time reads as the fixed step; time it there.
        var probe = eagle.SceneObject.AddComponent<StepTimer>();
        probe.Eagle = eagle;
        probe.Batches = Batches;
        probe.PerBatch = PerBatch;
        probe.Samples = samples;
        // The probe makes all 200 x 500 = 100,000 timed calls inside one FixedUpdate, so the loop
        // below only has to reach a physics step.
        host.FrameTime = 0.02;
        while (!probe.Done) host.RunFrame();
        Report.Table("flight model + controller step", samples, "us");
        Report.Line("flight.step_us", Report.Percentile(samples, 0.5));
        Report.Line("flight.step_alloc_bytes", probe.BytesPerStep);
    }

    private sealed class StepTimer : Behaviour
    {
        /// <summary>
        /// Step must fill in the inputs before the first physics step: without an Eagle,
        /// FixedUpdate returns early and Done stays false, which keeps Step's loop running.
        /// </summary>
        public FreeFlight? Eagle;
        public int Batches, PerBatch;
        public List<double>? Samples;
        public bool Done;
        public double BytesPerStep;

        public override void FixedUpdate()
        {
            if (Done || Eagle == null) return;
            var model = Eagle.flightPhysics;
            var body = Eagle.rigidbody;
            // Velocity and rotation are put back after each call, so each one starts from the same
            // values and changes to them do not pile up over the batches.
            var v = body.Velocity;
            var r = body.Rotation;
            // Fifty untimed calls run before the allocation count starts.
            for (int i = 0; i < 50; i++) { Eagle.applyFlightInputs(); body.Velocity = v; body.Rotation = r; }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int b = 0; b < Batches; b++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < PerBatch; i++)
                {
                    Eagle.applyFlightInputs();
                    body.Velocity = v;
                    body.Rotation = r;
                }
                // Mean microseconds per call: a batch of 1,000 us over 500 calls adds 2. The list
                // was created with room for all batches, so Add does not grow it inside the
                // counted span.
                Samples!.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / PerBatch);
            }
            BytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Batches * PerBatch);
            // Set last, because Step reads the results as soon as it is true; it also keeps later
            // physics steps from measuring again.
            Done = true;
        }
    }

    /// <summary>The free-flight scene in a 1280 x 720 window while the eagle flies.</summary>
    [Benchmark("render.freemode")]
    public static void FreeMode()
    {
        // Declared outside the try so that the finally block can stop a server that EnsureDisplay
        // started, even when that call then returned false.
        Process? xvfb = null;
        try
        {
            if (!RenderBench.EnsureDisplay(out xvfb, out string why))
            {
                Console.WriteLine($"render.freemode: no display can be had ({why}); nothing measured.");
                return;
            }
            var options = new HostOptions { Width = 1280, Height = 720, Mute = true, NoPauseOnFocusLoss = true, FixedDt = 1.0 / 60 };
            var o = AquilaGame.Options(null, inMemory: true);
            var engineOptions = new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart };
            using var host = DesktopHost.Open(options, engineOptions, out string error, targetFps: 0);
            if (host is null)
            {
                Console.WriteLine($"render.freemode: no window ({error}); nothing measured.");
                return;
            }
            host.Start("GamePlay_FreeMood");
            var input = host.Engine.GetSystem<InputSystem>();
            for (int i = 0; i < 30; i++) host.RunFrame();
            input.HoldKey(Key.Space, -1);
            input.OverrideAxis("Vertical", 0.4f, -1);
            for (int i = 0; i < 60; i++) host.RunFrame();
            var frames = new List<double>(600);
            for (int i = 0; i < 600; i++)
            {
                // The first 300 samples are flown without this turn and the last 300 with it, so
                // the percentiles cover both.
                if (i == 300) input.OverrideAxis("Horizontal", -1f, -1); // a left turn over the valley
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            var stats = host.Renderer.Stats;
            Console.WriteLine($"renderer: last frame {stats.DrawCalls} draw calls, {stats.Triangles / 1000.0:0.0}k triangles, {stats.Chunks} terrain chunks, {stats.Instances} instances, {stats.Particles} particles");
            Report.Table("free-flight frame (1280x720)", frames, "ms");
            Report.Line("render.freemode_p50_ms", Report.Percentile(frames, 0.5));
            Report.Line("render.freemode_p99_ms", Report.Percentile(frames, 0.99));
        }
        finally
        {
            // The host is disposed on leaving the try block, so the window closes before its X
            // server is killed.
            if (xvfb is { HasExited: false }) xvfb.Kill();
            xvfb?.Dispose();
        }
    }
}
