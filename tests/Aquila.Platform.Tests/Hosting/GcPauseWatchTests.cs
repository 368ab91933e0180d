/*
 * Runs three scene visits with forced collections at known moments and reads the log lines
 * GcPauseWatch writes about them. The watch is ticked after each frame with the active scene, and
 * Finish is called before the lines are read. The collector serves the whole process, so the class
 * sits in a shared test collection, whose tests do not run in parallel with one another.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Hosting;

/// <summary>What a scene visit's line says of the collector: counts and pauses fall in the visit, and in its first second or after it, where they happened.</summary>
[Collection(ProcessStateCollection.Name)]
public class GcPauseWatchTests
{
    /// <summary>
    /// Forces a blocking full collection while its scene is being brought in, so the pause falls in
    /// the arrival frame.
    /// </summary>
    private sealed class CollectOnAwake : Behaviour
    {
        public override void Awake() => GC.Collect(2, GCCollectionMode.Forced, blocking: true);
    }

    [Fact]
    public void A_collection_of_the_frame_that_brings_a_scene_in_is_its_arrival_and_one_later_is_its_play()
    {
        var list = new BuildList()
            .Add("Quiet", _ => new SceneObject("Nothing"))
            .Add("Busy", _ => new SceneObject("Collector").AddComponent<CollectOnAwake>());
        using var host = TestHosts.Make(list);
        host.Start();
        var watch = new GcPauseWatch(() => host.Engine.Clock.UnscaledTime);
        // Ticks after the frame, so the frame that loads a scene already counts for the new scene.
        void Frames(int n) { for (int i = 0; i < n; i++) { host.RunFrame(); watch.Tick(host.Engine.ActiveScene); } }

        Frames(30);
        host.Engine.LoadScene("Busy");
        Frames(90);                                      // the load's frame collects; 1.5 s pass
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Frames(1);                                       // the next frame pays for both, as play
        Frames(10);
        host.Engine.LoadScene("Quiet");
        Frames(1);
        watch.Finish();

        var lines = host.Engine.LogCapture.Snapshot().Select(e => e.Message).Where(m => m.StartsWith("GC in ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        var busy = Parse(lines[1]);
        Assert.Equal("Busy", busy.Scene);
        // 90 + 1 + 10 frames, the loading frame included. Of the three full collections, one came
        // from Awake and two after 1.5 s, so just one is early.
        Assert.Equal(101, busy.Frames);
        Assert.Equal(3, busy.Gen2);
        Assert.Equal(1, busy.Gen2Early);
        Assert.True(busy.Early > 0 && busy.Late > 0, lines[1]);
        var quiet = Parse(lines[0]);
        Assert.Equal(("Quiet", 30, 0, 0), (quiet.Scene, quiet.Frames, quiet.Gen2, quiet.Gen2Early));
    }

    private static (string Scene, int Frames, int Gen2, int Gen2Early, double Late, double Early) Parse(string line)
    {
        // Ties the test to the exact wording of the line. The late pause stands before the early
        // one in the text, and the tuple keeps that order.
        var m = Regex.Match(line, @"GC in '(\w+)': [\d.]+ s, (\d+) frames, collections \d+/\d+/(\d+) \((\d+) of gen 2 in the first second\), paused [\d.]+ ms, longest frame pause ([\d.]+) ms after the first second, ([\d.]+) ms in it");
        Assert.True(m.Success, line);
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        double D(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        return (m.Groups[1].Value, I(2), I(3), I(4), D(5), D(6));
    }
}
