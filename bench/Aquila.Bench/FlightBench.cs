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
        using var host = new HeadlessHost(new EngineOptions { BuildList = o.BuildList, InMemorySettings = true, LogToFile = false, OnGameStart = o.OnGameStart, OnSceneUnloaded = o.OnSceneUnloaded });
        host.Start("GamePlay_FreeMood");
        host.RunFrames(5);
        var eagle = SceneObject.Find("Eagle")!.GetComponent<FreeFlight>()!;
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
        host.FrameTime = 0.02;
        while (!probe.Done) host.RunFrame();
        Report.Table("flight model + controller step", samples, "us");
        Report.Line("flight.step_us", Report.Percentile(samples, 0.5));
        Report.Line("flight.step_alloc_bytes", probe.BytesPerStep);
    }

    private sealed class StepTimer : Behaviour
    {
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
            var v = body.Velocity;
            var r = body.Rotation;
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
                Samples!.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / PerBatch);
            }
            BytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Batches * PerBatch);
            Done = true;
        }
    }
}
