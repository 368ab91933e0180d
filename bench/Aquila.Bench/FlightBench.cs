/*
 * Measures the cost of one flight control step on the free-flight eagle, without a window. The
 * benchmark starts the real scene, gets the eagle airborne under held input, then attaches a timer
 * component and runs frames until that component reports it is done. The timer does all its work
 * inside a single fixed update and shares the meter with the benchmark, which prints the samples
 * afterwards.
 */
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
        using var host = new HeadlessHost(new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded });
        host.Start("GamePlay_FreeMood");
        host.RunFrames(5);
        var eagle = SceneObject.Find("Eagle")!.GetComponent<FreeFlight>()!;
        // The lift comes before the warm-up frames, so the eagle flies well above its starting
        // point.
        eagle.rigidbody.Position += new Vector3(0, 200, 0);
        var input = host.Engine.GetSystem<InputSystem>();
        input.HoldKey(Key.Space, -1);
        input.OverrideAxis("Vertical", 0.3f, -1);
        host.RunFrames(120); // in the air and warmed up
        using var scope = host.Engine.MakeCurrent();
        var model = eagle.flightPhysics;
        const int Batches = 200, PerBatch = 500;
        var meter = new Meter(Batches);
        // Inside a physics step the frame time reads as the fixed step; time it there.
        var probe = eagle.SceneObject.AddComponent<StepTimer>();
        // These fields are set before the next frame runs, so the first fixed update already finds
        // them filled in.
        probe.Eagle = eagle;
        probe.Batches = Batches;
        probe.PerBatch = PerBatch;
        probe.Meter = meter;
        // No frame count is set here: the loop ends when a fixed update has finished the
        // measurement and set Done.
        host.FrameTime = 0.02;
        while (!probe.Done) host.RunFrame();
        var samples = meter.SamplesIn("us");
        Report.Table("flight model + controller step", samples, "us");
        Report.Line("flight.step_us", Report.Percentile(samples, 0.5));
        meter.Print("flight.step", "us", per: "step");
    }

    private sealed class StepTimer : Behaviour
    {
        public FreeFlight? Eagle;
        public int Batches, PerBatch;
        public Meter? Meter;
        public bool Done;

        public override void FixedUpdate()
        {
            if (Done || Eagle == null) return;
            var model = Eagle.flightPhysics;
            var body = Eagle.rigidbody;
            // Velocity and rotation are saved once and put back after every step, so all 100,000
            // timed steps (200 batches of 500) start from the same two values instead of drifting
            // into another flight state. The two writes are part of the measured time.
            var v = body.Velocity;
            var r = body.Rotation;
            Meter.WarmUp(() => { Eagle.applyFlightInputs(); body.Velocity = v; body.Rotation = r; }, 50);
            for (int b = 0; b < Batches; b++)
            {
                Meter!.Start();
                for (int i = 0; i < PerBatch; i++)
                {
                    Eagle.applyFlightInputs();
                    body.Velocity = v;
                    body.Rotation = r;
                }
                Meter.Stop(PerBatch);
            }
            Done = true;
        }
    }
}
