using System.Diagnostics;
using System.Globalization;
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

    private static EngineOptions Options(int seed)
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
        };
    }

    /// <summary>A headless game on the hunt list with hunt index <paramref name="hunt"/> open and chosen (the flyer presses Go hunt).</summary>
    public static HeadlessHost Host(int hunt, int seed, double frameTime)
    {
        var host = new HeadlessHost(Options(seed + hunt), frameTime);
        var s = host.Engine.Settings;
        s.SetInt("CompletedLevels", hunt + 1);
        s.SetInt("SelectedLevel", hunt);
        // The first hunt is a first flight: its tutorial shows; later hunts come after it.
        s.SetInt("tutorials", hunt == 0 ? 0 : 2);
        host.Start("AnimalHunts");
        return host;
    }

    public static double FrameTime() =>
        double.TryParse(Environment.GetEnvironmentVariable("AQUILA_PLAY_DT"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : 1.0 / 30.0;

    public static int[] Hunts()
    {
        var env = Environment.GetEnvironmentVariable("AQUILA_HUNTS");
        if (string.IsNullOrWhiteSpace(env)) return Enumerable.Range(0, 10).ToArray();
        return env.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.Parse(x, CultureInfo.InvariantCulture) - 1).Where(x => x is >= 0 and <= 9).ToArray();
    }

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

    private static string Short(string s) => s.Length <= 24 ? s : s[..24];
}
