using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Aquila.Bench;

/// <summary>
/// A long session: the game's build (headless, and in the window) tours every mode again and
/// again through the menus (main menu, selection, level list, daily reward, field guide and its
/// wild scene, hunt list), story levels, family, free flight, hunts and the two training grounds,
/// at least 200 scene loads in all. The game's memory log reports each scene visit (what the
/// collector cost it, resident memory, scene objects still alive); from those lines come the growth
/// per 100 loads after the first tour (what a leak costs), the longest collection pause a frame
/// paid after the first second of a menu or play scene, and the collections each scene change ran.
/// </summary>
public static partial class SoakBench
{
    private static int Tours => Env("AQUILA_BENCH_SOAK_TOURS", 10);

    /// <summary>Seconds of play in each scene visit (the first second counts as its arrival).</summary>
    private static double PlaySeconds(bool window) => Env("AQUILA_BENCH_SOAK_PLAY_S", window ? 2.0 : 3.0);

    private static T Env<T>(string name, T fallback) where T : IParsable<T> =>
        T.TryParse(Environment.GetEnvironmentVariable(name), CultureInfo.InvariantCulture, out var v) ? v : fallback;

    /// <summary>The in-between screens: their visits belong to the scene change, not to a scene.</summary>
    private static readonly HashSet<string> LoadingScenes = new(StringComparer.Ordinal) { "Logo", "ZeltStartLoading", "ZeltInGameLoading" };

    private static readonly string[] Hunts = ["ZebraImage", "RabbitImage", "ElephantImage", "BearImage", "SheepImage", "RhinoImage", "PigImage", "HippoImage", "BoarImage", "StageImage"];

    /// <summary>One tour from the main menu through every mode; tour <paramref name="k"/> picks its story level, family step and hunt.</summary>
    internal static string Tour(int k, double play)
    {
        string p = play.ToString("0.##", CultureInfo.InvariantCulture);
        int level = 4 + (k * 5) % 17;             // story levels 5..21 in turn (free flight needs 4 done)
        int step = 1 + k % 6;
        var s = new StringBuilder();
        void L(string line) => s.Append(line).Append('\n');
        L($"# tour {k}");
        L("wait-scene MainMenu 60");
        L($"wait {p}");
        L("click PLAY");
        L("wait-scene SelectionScene 60");
        L("wait 0.5");
        // Story, at the stored level.
        L($"set-pref TotalLevelsUnlock {level}");
        L("click Play");
        L("wait 0.3");
        L("click StoryMode");
        L("wait-scene GamePlay 90");
        L("wait 1");
        L("click Hunt!");
        for (int i = 0; i < 3; i++) { L("key 1"); L($"wait {play / 3:0.##}"); }
        // Family, at its stored step.
        L("load-scene SelectionScene");
        L("wait-scene SelectionScene 60");
        L($"set-pref prevLevel_In_Family {step}");
        L($"set-pref TotalLevelsUnlockInFamilyMood {step}");
        L("wait 0.5");
        L("click Play");
        L("wait 0.3");
        L("click Family");
        L("wait 0.3");
        L("click Continue");
        L("wait-scene FamilyMood 90");
        L($"wait {p}");
        // Free flight.
        L("load-scene SelectionScene");
        L("wait-scene SelectionScene 60");
        L("wait 0.5");
        L("click Play");
        L("wait 0.3");
        L("click \"Free flight\"");
        L("wait-scene GamePlay_FreeMood 90");
        L("hold Space 1");
        L($"axis Horizontal -0.5 {p}");
        // A hunt from the hunt list.
        L("load-scene SelectionScene");
        L("wait-scene SelectionScene 60");
        L("wait 0.5");
        L("click Play");
        L("wait 0.3");
        L("click AnimalHunts");
        L("wait-scene AnimalHunts 60");
        L("wait 0.5");
        L($"click {Hunts[k % Hunts.Length]}");
        L("click \"Go hunt\"");
        L("wait-scene GamePlaySceneEagle 90");
        L("hold Space 1");
        L($"wait {p}");
        // The training grounds, the other menus and the field guide.
        L("load-scene EagleTraining");
        L("wait-scene EagleTraining 90");
        for (int i = 0; i < 3; i++) { L("key 1"); L($"wait {play / 3:0.##}"); }
        L("load-scene HuntTraining");
        L("wait-scene HuntTraining 90");
        L($"wait {p}");
        L("load-scene LevelSelection");
        L("wait-scene LevelSelection 60");
        L($"wait {p}");
        L("load-scene TimeManagerDailyReward");
        L("wait-scene TimeManagerDailyReward 60");
        L($"wait {p}");
        L("load-scene FieldGuide");
        L("wait-scene FieldGuide 60");
        L($"wait {p}");
        L("click \"In the wild\"");
        L("wait-scene FieldGuideWild 60");
        L($"wait {p}");
        // The launch renders the music in the background: the tours after the first start once it is done.
        if (k == 0) L("expect-log \"every clip rendered\" 3600");
        L("load-scene MainMenu");
        L("wait-scene MainMenu 60");
        return s.ToString();
    }

    internal static string Script(int tours, double play)
    {
        var s = new StringBuilder();
        // Everything open: the story levels, the family steps, the ten hunts; no tutorials in the way.
        s.Append("set-pref TotalLevelsUnlock 4\nset-pref CompletedLevels 10\nset-pref tutorials 2\nset-pref IsFirstTime 1\n");
        for (int k = 0; k < tours; k++) s.Append(Tour(k, play));
        s.Append("quit\n");
        return s.ToString();
    }

    internal sealed record Visit(int Index, string Scene, double Seconds, int Frames, int Gen2, int Gen2Early, double Paused,
        double LongestLate, double LongestEarly, double ResidentMb, double HeapMb, int ObjectsAlive)
    {
        public bool Loading => LoadingScenes.Contains(Scene);
    }

    [GeneratedRegex(@"GC in '(?<scene>[^']*)': (?<s>[\d.]+) s, (?<f>\d+) frames, collections \d+/\d+/(?<g2>\d+) \((?<g2e>\d+) of gen 2 in the first second\), paused (?<p>[\d.]+) ms, longest frame pause (?<late>[\d.]+) ms after the first second, (?<early>[\d.]+) ms in it; resident (?<rss>[\d.]+) MB, managed heap (?<heap>[\d.]+) MB(, scene objects (?<alive>\d+) alive)?")]
    private static partial Regex VisitLine();

    [GeneratedRegex(@"(?<head>Memory at [\d.]+ s \([^)]*\): resident [\d.]+ MB.*?managed heap [\d.]+ MB).*?(?<gpu>GPU: .*)?$")]
    private static partial Regex MemoryLine();

    internal static List<Visit> Visits(IEnumerable<string> lines)
    {
        var list = new List<Visit>();
        foreach (var line in lines)
        {
            var m = VisitLine().Match(line);
            if (!m.Success) continue;
            double D(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            int I(string g) => m.Groups[g].Success ? int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : 0;
            list.Add(new Visit(list.Count, m.Groups["scene"].Value, D("s"), I("f"), I("g2"), I("g2e"), D("p"), D("late"), D("early"), D("rss"), D("heap"), I("alive")));
        }
        return list;
    }

    /// <summary>
    /// The growth of a figure per load, scene by scene: each visit is compared with the other visits
    /// of the same scene (the slope within each scene, pooled), so a gameplay scene's larger footprint
    /// beside a menu's is not taken for growth.
    /// </summary>
    internal static double SlopePerLoad(IReadOnlyList<Visit> visits, Func<Visit, double> figure)
    {
        double sxy = 0, sxx = 0;
        foreach (var g in visits.GroupBy(v => v.Scene))
        {
            var items = g.ToList();
            if (items.Count < 2) continue;
            double mx = items.Average(v => (double)v.Index), my = items.Average(figure);
            foreach (var v in items)
            {
                sxy += (v.Index - mx) * (figure(v) - my);
                sxx += (v.Index - mx) * (v.Index - mx);
            }
        }
        return sxx > 0 ? sxy / sxx : double.NaN;
    }

    [Benchmark("memory.soak_headless")]
    public static void Headless() => Soak("memory.soak_headless", window: false);

    [Benchmark("memory.soak_window")]
    public static void Window()
    {
        const string name = "memory.soak_window";
        if (!BenchDisplay.Ensure(name, out string why)) { Report.Fail(name, $"no display can be had ({why})"); return; }
        Soak(name, window: true);
    }

    private static void Soak(string name, bool window)
    {
        string mode = window ? "window" : "headless";
        int tours = Tours;
        double play = PlaySeconds(window);
        var env = new Dictionary<string, string> { ["AQUILA_MEMORY_LOG"] = "5" };
        // A scripted window run closes full-screen adverts after 8 s; the soak keeps the adverts but not the wait.
        if (window) env["AQUILA_ADS_AUTOCLOSE"] = "0.5";
        if (GameRunBench.Run(name, Script(tours, play), window, fixedDt: !window, env: env, logStdout: true, timeoutSeconds: 3600) is not { } r) return;
        var visits = Visits(r.Lines);
        // Tours begin at the main menu; the first (with the launch) warms up.
        var tourStarts = visits.Where(v => v.Scene == "MainMenu").Select(v => v.Index).ToList();
        if (tourStarts.Count < 3) { Report.Fail(name, $"only {tourStarts.Count} tours were seen in the log"); return; }
        var measured = visits.Where(v => v.Index >= tourStarts[1]).ToList();
        var scenes = visits.Where(v => !v.Loading).ToList();

        double growth = SlopePerLoad(measured, v => v.ResidentMb) * 100;
        // The second half of the tours: after the caches that keep things for a time (the
        // renderer's unused GPU copies, the UI's pictures, the compiler's later tiers) have filled.
        var late = visits.Where(v => v.Index >= tourStarts[tourStarts.Count / 2]).ToList();
        double lateGrowth = SlopePerLoad(late, v => v.ResidentMb) * 100;
        double heapGrowth = SlopePerLoad(measured, v => v.HeapMb) * 100;
        double objectGrowth = SlopePerLoad(measured, v => v.ObjectsAlive) * 100;
        var worst = scenes.MaxBy(v => v.LongestLate)!;
        var worstMeasured = measured.Where(v => !v.Loading).MaxBy(v => v.LongestLate)!;
        // A scene change: the visit of a scene with the loading screen before it, if there was one.
        var perChange = new List<int>();
        for (int i = 1; i < visits.Count; i++)
        {
            if (visits[i].Loading) continue;
            int n = visits[i].Gen2Early;
            for (int j = i - 1; j >= 0 && visits[j].Loading; j--) n += visits[j].Gen2;
            perChange.Add(n);
        }
        var afterFirst = perChange.Skip(perChange.Count - measured.Count(v => !v.Loading)).ToList();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {visits.Count} scene loads in {tours} tours ({mode}, {play:0.#} s of play per scene), {measured.Count} after the first tour; peak resident {r.PeakMb:0.0} MB"));
        Console.WriteLine($"{"scene",-24} {"visits",6} {"resident MB",12} {"heap MB",8} {"objects",8} {"gen2 early",10} {"max pause ms",13} {"first-second pause ms",22}");
        foreach (var g in visits.GroupBy(v => v.Scene))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.Key,-24} {g.Count(),6} {g.Average(v => v.ResidentMb),12:0.0} {g.Average(v => v.HeapMb),8:0.0} {g.Average(v => (double)v.ObjectsAlive),8:0} {g.Average(v => (double)v.Gen2Early),10:0.00} {g.Max(v => v.LongestLate),13:0.00} {g.Max(v => v.LongestEarly),22:0.00}"));
        // Where the memory is, through the run: the memory log's periodic lines, a dozen spread over it.
        var memory = r.Lines.Select(l => MemoryLine().Match(l)).Where(m => m.Success).ToList();
        for (int i = 0; i < memory.Count; i += Math.Max(1, memory.Count / 12))
            Console.WriteLine("  " + memory[i].Groups["head"].Value + (memory[i].Groups["gpu"].Success ? " " + memory[i].Groups["gpu"].Value : ""));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"longest collection pause after a scene's first second: {worst.LongestLate:0.00} ms in visit {worst.Index} ({worst.Scene}); after the first tour {worstMeasured.LongestLate:0.00} ms ({worstMeasured.Scene})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gen 2 collections per scene change: mean {afterFirst.Average():0.00}, most {afterFirst.Max()} (the first tour's most {perChange.Max()})"));
        Report.Line($"memory.soak_{mode}_loads", visits.Count);
        Report.Line($"memory.soak_{mode}_growth_mb_per_100_loads", growth);
        Report.Line($"memory.soak_{mode}_growth_late_mb_per_100_loads", lateGrowth);
        Report.Line($"memory.soak_{mode}_heap_growth_mb_per_100_loads", heapGrowth);
        Report.Line($"memory.soak_{mode}_objects_growth_per_100_loads", objectGrowth);
        Report.Line($"memory.soak_{mode}_peak_mb", r.PeakMb);
        Report.Line($"gc.soak_{mode}_max_pause_ms", worst.LongestLate);
        Report.Line($"gc.soak_{mode}_max_pause_after_first_tour_ms", worstMeasured.LongestLate);
        Report.Line($"gc.soak_{mode}_collections_per_scene_change", afterFirst.Average());
        Report.Line($"gc.soak_{mode}_most_collections_per_scene_change", afterFirst.Max());
    }
}
