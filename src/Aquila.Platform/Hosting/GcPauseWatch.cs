using System.Globalization;

namespace Aquila.Platform.Hosting;

/// <summary>
/// What the collector cost each scene visit, from the frame that brought a scene in (its build and
/// the collection after the load) to the frame before the one that replaced it: collections per
/// generation, the total pause, and the longest pause a single frame paid within the visit's first
/// second and after it (play). Read from the runtime's counters once per frame, so it allocates
/// nothing between visits; a line is logged when a visit ends. Time is the frames' time (real
/// time in the window; what the frames stood for in a headless run, which may go faster).
/// </summary>
public sealed class GcPauseWatch
{
    /// <summary>The part of a visit whose pauses count as the scene's arrival rather than its play.</summary>
    public const double SettleSeconds = 1.0;

    private readonly Func<SceneObjectCensus?> census;
    private readonly Func<double> now;
    private Scene? scene;
    private double visitStart;
    private TimeSpan lastPause;
    // Collection counts after the last frame, and when the visit began.
    private int last0, last1, last2, base0, base1, base2, gen2Early, frames;
    private double paused, longestEarly, longestLate;

    /// <param name="now">Seconds of frame time (the engine's unscaled time).</param>
    public GcPauseWatch(Func<double> now, Func<SceneObjectCensus?>? census = null)
    {
        this.now = now;
        this.census = census ?? (() => null);
        lastPause = GC.GetTotalPauseDuration();
        last0 = GC.CollectionCount(0);
        last1 = GC.CollectionCount(1);
        last2 = GC.CollectionCount(2);
    }

    /// <summary>After each frame, with the scene it ended on.</summary>
    public void Tick(Scene? current)
    {
        var pause = GC.GetTotalPauseDuration();
        double ms = (pause - lastPause).TotalMilliseconds;
        lastPause = pause;
        // The frame that changed scenes built and brought in the new one: it is the new visit's first.
        if (!ReferenceEquals(current, scene)) Begin(current);
        int c2 = GC.CollectionCount(2);
        frames++;
        paused += ms;
        if (now() - visitStart < SettleSeconds)
        {
            longestEarly = Math.Max(longestEarly, ms);
            gen2Early = c2 - base2;
        }
        else longestLate = Math.Max(longestLate, ms);
        last0 = GC.CollectionCount(0);
        last1 = GC.CollectionCount(1);
        last2 = c2;
    }

    /// <summary>Reports the visit under way (the run ends).</summary>
    public void Finish()
    {
        if (scene is not null) Report();
        scene = null;
    }

    private void Begin(Scene? next)
    {
        if (scene is not null) Report();
        scene = next;
        visitStart = now();
        frames = gen2Early = 0;
        paused = longestEarly = longestLate = 0;
        (base0, base1, base2) = (last0, last1, last2);
    }

    private void Report()
    {
        var c = census();
        string objects = c is null ? "" : string.Create(CultureInfo.InvariantCulture, $", scene objects {c.Alive()} alive of {c.Total} made");
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"GC in '{scene!.Name}': {now() - visitStart:0.00} s, {frames} frames, collections {last0 - base0}/{last1 - base1}/{last2 - base2} ({gen2Early} of gen 2 in the first second), paused {paused:0.00} ms, longest frame pause {longestLate:0.00} ms after the first second, {longestEarly:0.00} ms in it; resident {Environment.WorkingSet / 1048576.0:0.0} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB{objects}."));
    }
}
