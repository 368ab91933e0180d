/*
 * Times a UI frame without a window: a canvas is described in a build list, a headless host runs
 * it, and a local step function moves the pointer, runs one frame and prepares the draw at 1280 x
 * 720. Warm-up steps come first, then 200 batches of 50 steps are timed and reported in
 * microseconds.
 */
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Bench;

public static class UiBench
{
    /// <summary>
    /// A frame of a gameplay-like canvas (panel with 12 buttons and labels, a slider, six action
    /// buttons, a joystick held by a moving finger) plus the renderer's layout pass.
    /// </summary>
    [Benchmark("ui.frame")]
    public static void Frame()
    {
        var list = new BuildList().Add("Bench", _ =>
        {
            var c = UiBuilder.Canvas();
            var panel = UiBuilder.Panel(c, "Menu", UiRect.TopCenter, new(0, -20), new(900, 420));
            // Three columns, filled row by row: i = 4 is column 1, row 1, so its offset is (320,
            // -125).
            for (int i = 0; i < 12; i++)
                UiBuilder.Button(panel, "B" + i, "Button " + i, UiTheme.Sky, UiRect.TopLeft, new(30 + (i % 3) * 290, -30 - (i / 3) * 95), new(260, 72), IconKind.Star);
            UiBuilder.Slider(c, "Volume", 0, 1, 0.5f, UiRect.BottomCenter, new(0, 40), new(400, 48));
            string[] actions = ["Jump", "Dive", "Flare", "Attack", "Eat", "Fire1"];
            for (int i = 0; i < actions.Length; i++)
                UiBuilder.ActionButton(c, actions[i], Aquila.Game.Content.GameIcons.Fire, actions[i], UiTheme.Amber, UiRect.BottomRight, new(-40 - (i % 3) * 125, 40 + (i / 3) * 125));
            UiBuilder.Joystick(c);
        });
        using var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        var input = host.Engine.GetSystem<InputSystem>();
        var ui = host.Engine.GetSystem<UiSystem>();
        int frame = 0;
        void Step()
        {
            // The counter outlives each call, so the circle continues from warm-up into the timed
            // batches; a full turn takes about 126 steps.
            float a = frame++ * 0.05f;
            // Set before RunFrame so that this frame sees the new position, still pressed, 50
            // units from (130, 598).
            input.OverridePointer(new Vector2(130 + MathF.Cos(a) * 50, 598 + MathF.Sin(a) * 50), true);
            host.RunFrame();
            ui.PrepareDraw(1280, 720);
        }
        Meter.WarmUp(Step, 600);
        const int Batches = 200, PerBatch = 50;
        var meter = new Meter(Batches);
        for (int b = 0; b < Batches; b++)
        {
            meter.Start();
            // Timing 50 steps together spreads the cost of starting and stopping the meter.
            for (int i = 0; i < PerBatch; i++) Step();
            meter.Stop(PerBatch);
        }
        var samples = meter.SamplesIn("us");
        Report.Table($"ui frame ({ui.NodeCount} nodes)", samples, "us");
        Report.Line("ui.frame_us", Report.Percentile(samples, 0.5));
        meter.Print("ui.frame", "us");
    }
}
