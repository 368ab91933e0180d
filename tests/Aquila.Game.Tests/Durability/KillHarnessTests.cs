using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Durability;

/// <summary>
/// Kills the game outright (SIGKILL) at random moments while a script keeps changing settings,
/// then checks the file it left: never damaged, no change older than a second of real time lost,
/// never older than what an earlier run had saved. Each lane is one data folder that every run in
/// it starts from, so a damaged or stale file would show in the next run too.
/// <para>
/// AQUILA_KILL_RUNS sets the number of kills (default 12, for the test suite); for the full
/// measurement run it with 200 or more. AQUILA_KILL_SEED repeats a run's moments.
/// </para>
/// </summary>
public class KillHarnessTests(ITestOutputHelper output)
{
    private const int ChangesPerScript = 20000;
    private const double MaxKillDelaySeconds = 6.0;

    /// <summary>
    /// A daily claim killed at once: the claim's mark and its stars reach the disk together, so
    /// the next start either shows the claim still open with nothing paid, or paid and closed.
    /// </summary>
    [ProcessFact]
    public void A_kill_right_after_a_daily_claim_never_pays_it_twice()
    {
        using var server = new Aquila.Game.Tests.Flow.TimeServer(_ => Aquila.Game.Tests.Flow.TimeServer.Date(new DateTime(2027, 1, 3, 10, 0, 0, DateTimeKind.Utc)));
        var random = new Random(Environment.TickCount);
        string scriptFile = Path.Combine(Path.GetTempPath(), "aquila-kill", $"{Guid.NewGuid():N}.script");
        Directory.CreateDirectory(Path.GetDirectoryName(scriptFile)!);
        File.WriteAllText(scriptFile, "wait-scene TimeManagerDailyReward 60\nclick \"CLAIM REWARD\" 30\nwait 5\n");
        var env = new Dictionary<string, string?> { ["AQUILA_SERVICES_TIME"] = server.Root };
        var outcomes = new List<string>();
        for (int run = 0; run < 5; run++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "aquila-kill", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"int\":{\"TotalStars\":1000},\"string\":{\"GDPR\":\"1\"}}");
            string[] args = ["--data-dir", dir, "--script", scriptFile, "--mute", "--log-stdout", "--headless", "--fixed-dt", "0.002", "--scene", "TimeManagerDailyReward"];
            double delay = random.NextDouble() * 0.25;
            using (var game = GameProcess.Start(args, env))
            {
                Assert.True(game.WaitForLine(l => l.Contains("YOU EARN", StringComparison.Ordinal), 60), $"no claim:\n{game.Output}");
                Thread.Sleep(TimeSpan.FromSeconds(delay));
                game.KillHard();
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
            int stars = doc.RootElement.GetProperty("int").GetProperty("TotalStars").GetInt32();
            string timer = doc.RootElement.GetProperty("string").TryGetProperty("_timer", out var t) ? t.GetString()! : "";
            outcomes.Add(string.Create(CultureInfo.InvariantCulture, $"{delay * 1000:0} ms: {stars} stars, claim '{timer}'"));
            // Paid and marked, or neither: stars without the mark would be paid again at the next start.
            Assert.True((stars > 1000) == (timer != ""), string.Join("\n", outcomes));
        }
        File.Delete(scriptFile);
        output.WriteLine(string.Join("\n", outcomes));
    }

    private sealed record RunResult(int Lane, int Run, string? Damage, long OnDisk, long SavedBound, long Previous, long Newest, double UnsavedAge, int Changes);

    [ProcessFact]
    public void Kills_at_random_moments_never_damage_the_settings_or_lose_a_change_older_than_a_second()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("AQUILA_KILL_RUNS"), out int k) && k > 0 ? k : 12;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("AQUILA_KILL_SEED"), out int s) ? s : Environment.TickCount;
        int lanes = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        using var display = PrivateDisplay.TryStart();
        string mode = display is null ? "headless" : $"in a window on {display.Name}";
        output.WriteLine($"kill-9 harness: {kills} kills in {lanes} lanes, {mode}, seed {seed}");

        var results = new List<RunResult>();
        // A lane that cannot run (the game does not start) ends with its exception, which fails the
        // test here: thrown on the lane's own thread it would take the whole test process down.
        var failures = new List<Exception>();
        var clock = Stopwatch.StartNew();
        var threads = Enumerable.Range(0, lanes).Select(lane => new Thread(() =>
        {
            try
            {
                var random = new Random(seed + lane);
                string dir = Path.Combine(Path.GetTempPath(), "aquila-kill", Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                long previous = 0;
                for (int run = lane; run < kills; run += lanes)
                {
                    var r = KillOnce(dir, lane, run, previous, random, display?.Name);
                    lock (results) results.Add(r);
                    previous = Math.Max(previous, r.OnDisk);
                }
            }
            catch (Exception ex)
            {
                lock (failures) failures.Add(ex);
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        if (failures.Count > 0) throw new AggregateException("a kill-9 lane could not run", failures);

        int damaged = results.Count(r => r.Damage is not null);
        int lost = results.Count(r => r.OnDisk < r.SavedBound);
        int backwards = results.Count(r => r.OnDisk < r.Previous);
        int invented = results.Count(r => r.OnDisk > r.Newest + 1);
        double worst = results.Count == 0 ? 0 : results.Max(r => r.UnsavedAge);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kill-9 harness: {results.Count} kills in {clock.Elapsed.TotalSeconds:0} s: {damaged} damaged files, {lost} changes older than 1 s lost, {backwards} gone backwards, {invented} never set; oldest unsaved change at a kill {worst:0.000} s; {Median(results.Select(r => (double)r.Changes)):0} changes a run (median)"));
        foreach (var r in results.Where(r => r.Damage is not null || r.OnDisk < r.SavedBound || r.OnDisk < r.Previous || r.OnDisk > r.Newest + 1))
            output.WriteLine($"  lane {r.Lane} run {r.Run}: {r}");
        Assert.Equal(kills, results.Count);
        Assert.Equal(0, damaged);
        Assert.Equal(0, lost);
        Assert.Equal(0, backwards);
        Assert.Equal(0, invented);
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.Order().ToArray();
        return a.Length == 0 ? 0 : a[a.Length / 2];
    }

    /// <summary>Value of the counter in a run: runs count up, so later runs always set larger values.</summary>
    private static long ValueOf(int run, int i) => (run + 1) * 1_000_000L + i;

    private static RunResult KillOnce(string dir, int lane, int run, long previous, Random random, string? display)
    {
        var script = new StringBuilder();
        for (int i = 1; i <= ChangesPerScript; i++)
        {
            long v = ValueOf(run, i);
            script.Append("set-pref Note \"note ").Append(v).Append("\" string\n");
            script.Append("set-pref Counter ").Append(v).Append('\n');
            script.Append("dump-prefs\nwait 0.05\n");
        }
        string scriptFile = Path.Combine(Path.GetTempPath(), "aquila-kill", $"{Guid.NewGuid():N}.script");
        File.WriteAllText(scriptFile, script.ToString());

        var args = new List<string> { "--data-dir", dir, "--script", scriptFile, "--mute" };
        Dictionary<string, string?>? env = null;
        if (display is null) args.AddRange(["--headless", "--fixed-dt", "0.002"]);
        else
        {
            args.AddRange(["--width", "320", "--height", "240", "--no-pause-on-focus-loss"]);
            env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["AQUILA_MSAA"] = "0" };
        }
        var clock = Stopwatch.StartNew();
        double killedAt;
        IReadOnlyList<(double Time, string Line)> lines;
        using (var game = GameProcess.Start(args, env, clock))
        {
            if (!game.WaitForLine(l => l.StartsWith("Counter (int) = ", StringComparison.Ordinal), 60))
                throw new InvalidOperationException($"the game did not start changing settings:\n{game.Output}");
            Thread.Sleep(TimeSpan.FromSeconds(random.NextDouble() * MaxKillDelaySeconds));
            killedAt = clock.Elapsed.TotalSeconds;
            game.KillHard();
            lines = game.Lines;
        }
        File.Delete(scriptFile);

        // The values the game said it had set, with the real time the line arrived (a little after the set).
        var set = lines
            .Where(l => l.Line.StartsWith("Counter (int) = ", StringComparison.Ordinal))
            .Select(l => (l.Time, Value: long.Parse(l.Line["Counter (int) = ".Length..], CultureInfo.InvariantCulture)))
            .ToList();
        long bound = set.Where(x => x.Time <= killedAt - 1.0).Select(x => x.Value).DefaultIfEmpty(previous).Max();
        long newest = set.Select(x => x.Value).DefaultIfEmpty(previous).Max();

        string file = Path.Combine(dir, "settings.json");
        string? damage = null;
        long onDisk = 0;
        try
        {
            // No file yet is sound only while nothing was ever saved in this folder.
            if (!File.Exists(file) && previous == 0) return new RunResult(lane, run, null, 0, bound, previous, newest, set.Where(x => x.Value > 0).Select(x => killedAt - x.Time).DefaultIfEmpty(0).Max(), set.Count);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            onDisk = doc.RootElement.GetProperty("int").GetProperty("Counter").GetInt64();
            string note = doc.RootElement.GetProperty("string").GetProperty("Note").GetString()!;
            if (!note.StartsWith("note ", StringComparison.Ordinal)) damage = $"Note is '{note}'";
        }
        catch (Exception ex) when (ex is JsonException or IOException or KeyNotFoundException or InvalidOperationException)
        {
            damage = ex.Message;
        }
        if (Directory.GetFiles(dir, "settings.json.corrupt-*").Length > 0) damage ??= "a damaged file was kept aside";
        double unsavedAge = set.Where(x => x.Value > onDisk).Select(x => killedAt - x.Time).DefaultIfEmpty(0).Max();
        return new RunResult(lane, run, damage, onDisk, bound, previous, newest, unsavedAge, set.Count);
    }

    /// <summary>One Xvfb server for the whole harness (windowed runs pace their frames to real time like a player's).</summary>
    private sealed class PrivateDisplay : IDisposable
    {
        private readonly Process server;
        public string Name { get; }

        private PrivateDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public static PrivateDisplay? TryStart()
        {
            if (Environment.GetEnvironmentVariable("AQUILA_KILL_HEADLESS") == "1") return null;
            string? xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (xvfb is null) return null;
            for (int n = 140 + Environment.ProcessId % 50; n < 400; n += 7)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "640x480x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var p = Process.Start(psi)!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var wait = Stopwatch.StartNew();
                while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new PrivateDisplay(p, $":{n}");
                if (!p.HasExited) p.Kill();
                p.Dispose();
            }
            return null;
        }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
