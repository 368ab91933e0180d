using System.Diagnostics;
using System.Globalization;
using Aquila.Desktop;
using Aquila.Game;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.PlayBot;

namespace Aquila.Bench;

/// <summary>
/// The ten animal hunts played by the hunt flyer, as a person plays them (the screen and the keys
/// only; adverts on), headless with fixed frame steps and a fixed seed. <c>AQUILA_HUNTS=1,3</c> plays
/// some hunts only (numbers from 1); <c>AQUILA_PLAY_DT</c> sets the frame step (1/30 s by default);
/// <c>AQUILA_HUNT_TRACE=1</c> prints what the flyer sees every second.
/// </summary>
public static class HuntsBench
{
    public const double MaxSeconds = 300;
    public const int DefaultSeed = 5;

    /// <summary>The seed (<c>AQUILA_PLAY_SEED</c>, 5 by default): the herds' and the flyer's randomness.</summary>
    public static int Seed() => int.TryParse(Environment.GetEnvironmentVariable("AQUILA_PLAY_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : DefaultSeed;

    private static EngineOptions Options(int seed, bool window = false)
    {
        var o = AquilaGame.Options(null, inMemory: true);
        return new EngineOptions
        {
            BuildList = o.BuildList,
            InMemorySettings = true,
            LogToFile = false,
            OnGameStart = o.OnGameStart,
            OnSceneUnloaded = o.OnSceneUnloaded,
            RandomSeed = seed,
            // Adverts as the game's own headless runs have them: shown, and a full-screen one
            // closed at once (headless, nothing draws it or its buttons). In the window the
            // flyer closes them itself with their own buttons.
            Config = window ? null : new BuildSettings(new Dictionary<string, string> { ["ads.autoClose"] = "0.05" }, _ => null),
        };
    }

    /// <summary>A headless game from its start, with hunt index <paramref name="hunt"/> open and chosen (the flyer goes through the menus to it).</summary>
    public static HeadlessHost Host(int hunt, int seed, double frameTime)
    {
        var host = new HeadlessHost(Options(seed + hunt), frameTime);
        var s = host.Engine.Settings;
        s.SetInt("CompletedLevels", hunt + 1);
        s.SetInt("SelectedLevel", hunt);
        // A player back for another game: no first-time pages; the game starts as it always does
        // (its main menu starts the flying lessons afresh, so each hunt opens with them).
        s.SetInt("IsFirstTime", 1);
        host.Start();
        return host;
    }

    public static double FrameTime() => PlayBench.FrameTime();

    public static int[] Hunts() => PlayBench.Chosen("AQUILA_HUNTS", 10);

    [Benchmark("play.hunts")]
    public static void Play()
    {
        var cpu = Stopwatch.StartNew();
        double dt = FrameTime();
        bool trace = Environment.GetEnvironmentVariable("AQUILA_HUNT_TRACE") == "1";
        int seed = Seed();
        var rows = new List<HuntResult>();
        foreach (int hunt in Hunts())
        {
            using var host = Host(hunt, seed, dt);
            double next = 0;
            Action<Aquila.PlayBot.PlayBot>? look = !trace ? null : bot =>
            {
                var clock = host.Engine.Clock;
                if (clock.Time < next) return;
                next = clock.Time + 1;
                var v = bot.View;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  t={clock.Time:0} {bot.Mode} goal={(v.Goal ? $"{v.GoalAt.X:0},{v.GoalAt.Y:0} {v.GoalMetres} m" : "-")} strike={(v.Strike ? "Y" : "-")} prey={v.Prey} call={(v.Call ? "Y" : "-")} h={v.HeightMetres} v={v.SpeedKmh} '{Short(v.ObjectiveText)}'"));
            };
            var r = HuntPlay.Play(host, hunt, MaxSeconds, seed, look);
            rows.Add(r);
            Console.WriteLine(r);
            Report.Line($"play.hunts.hunt{hunt + 1}_done", r.Done ? 1 : 0);
            Report.Line($"play.hunts.hunt{hunt + 1}_s", r.Seconds);
        }
        Console.WriteLine();
        Console.WriteLine("hunt | done | game seconds | ending");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Hunt + 1,4} | {(r.Done ? "yes" : "no"),4} | {r.Seconds,12:0.0} | {r.Ending}"));
        Report.Line("play.hunts.done", rows.Count(r => r.Done));
        Report.Line("play.hunts.wall_s", cpu.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// The flyer playing hunts in the window, with adverts on (AQUILA_HUNT_SHOTS=DIR; the hunts of
    /// AQUILA_HUNTS, by default the sheep, the rhino and the partner's): a view is kept the first
    /// time each thing shows, as the player sees it: the goal's marker over the goal and at the
    /// screen's edge, ringed prey, the strike ring (looked for on every frame: it lasts a moment),
    /// and the flight on the way to a far goal.
    /// </summary>
    [Benchmark("play.hunts.shots")]
    public static void Shots()
    {
        string? dir = Environment.GetEnvironmentVariable("AQUILA_HUNT_SHOTS");
        if (string.IsNullOrEmpty(dir))
        {
            Console.WriteLine("set AQUILA_HUNT_SHOTS=DIR to keep views of the hunts played in the window");
            return;
        }
        Directory.CreateDirectory(dir);
        int seed = Seed();
        var hunts = Environment.GetEnvironmentVariable("AQUILA_HUNTS") is { Length: > 0 } ? Hunts() : [1, 9, 0];
        foreach (int hunt in hunts)
        {
            var options = Options(seed + hunt, window: true);
            using var host = BenchWindow.Open("play.hunts.shots", options, FrameTime());
            if (host is null) return;
            var s = host.Engine.Settings;
            s.SetInt("CompletedLevels", hunt + 1);
            s.SetInt("SelectedLevel", hunt);
            s.SetInt("IsFirstTime", 1);
            host.Start();
            var kept = new HashSet<string>();
            double flightAt = -1;
            void Keep(string what, bool now)
            {
                if (!now || !kept.Add(what)) return;
                host.TryScreenshot(Path.Combine(dir, $"hunt{hunt + 1}-{what}.png"), out _);
            }
            var r = HuntPlay.Play(host, hunt, MaxSeconds, seed, bot =>
            {
                var v = bot.View;
                double t = host.Engine.Clock.Time;
                if (v.Goal && flightAt < 0) flightAt = t + 4;
                Keep("marker", v.GoalInView && v.GoalMetres > 40);
                Keep("edge", v.Goal && !v.GoalInView);
                Keep("prey", v.Prey >= 2 && !v.Strike);
                // The strike ring lasts a moment (the flyer strikes as soon as it can): looked for every frame.
                using (host.Engine.MakeCurrent()) Keep("strike", SceneObject.Find("StrikeRing") != null);
                Keep("flight", flightAt > 0 && t >= flightAt && v.HeightMetres >= 15 && v.GoalMetres > 60);
                Keep("call", v.Call);
            });
            Console.WriteLine($"{r} in the window; kept {string.Join(", ", kept)}");
        }
    }

    private static string Short(string s) => s.Length <= 24 ? s : s[..24];
}
