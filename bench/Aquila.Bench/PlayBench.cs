using System.Diagnostics;
using System.Globalization;
using Aquila.Game;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.PlayBot;

namespace Aquila.Bench;

/// <summary>
/// The story campaign played by the play bot, as a person plays it (the screen and the keys only),
/// headless with fixed frame steps and a fixed seed: every level with the hunting bot and with a
/// player who only stands and fires. <c>AQUILA_PLAY_LEVELS=1,3,10</c> plays some levels only (numbers
/// from 1); <c>AQUILA_PLAY_DT</c> sets the frame step (1/30 s by default).
/// </summary>
public static class PlayBench
{
    public const double MaxSeconds = 360;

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
            Config = new BuildSettings(new Dictionary<string, string> { ["ads.fill"] = "0" }, _ => null),
        };
    }

    /// <summary>A headless game open on story level index <paramref name="level"/>'s objective, its randomness drawn from <paramref name="seed"/>.</summary>
    public static HeadlessHost Host(int level, int seed, double frameTime)
    {
        var host = new HeadlessHost(Options(seed + level), frameTime);
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt("IsFamilyMood", 1);
        s.SetInt("TotalLevelsUnlock", level);
        // Family mode announced already: its panel would stand in front of the level's end.
        s.SetInt("UnlockedFamilyMode", 1);
        host.Start("GamePlay");
        return host;
    }

    /// <summary>Story level index <paramref name="level"/> played to its end by <paramref name="policy"/>.</summary>
    public static LevelResult PlayLevel(int level, Policy policy, double frameTime, int seed = DefaultSeed)
    {
        using var host = Host(level, seed, frameTime);
        return StoryPlay.Play(host, level, policy, MaxSeconds, seed);
    }

    public const int DefaultSeed = 7;

    /// <summary>The seeds to play (<c>AQUILA_PLAY_SEED=7,11,23</c>; 7 by default).</summary>
    public static int[] Seeds()
    {
        var env = Environment.GetEnvironmentVariable("AQUILA_PLAY_SEED");
        if (string.IsNullOrWhiteSpace(env)) return [DefaultSeed];
        return env.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.Parse(x, CultureInfo.InvariantCulture)).Distinct().ToArray();
    }

    /// <summary>The frame step of the played runs (<c>AQUILA_PLAY_DT</c>, 1/30 s by default).</summary>
    public static double FrameTime() =>
        double.TryParse(Environment.GetEnvironmentVariable("AQUILA_PLAY_DT"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d > 0 ? d : 1.0 / 30.0;

    /// <summary>The story level indices to play (<c>AQUILA_PLAY_LEVELS=1,3,10</c>, numbers from 1; all by default).</summary>
    public static int[] Levels() => Chosen("AQUILA_PLAY_LEVELS", 21);

    /// <summary>The indices named by environment variable <paramref name="name"/> ("1,3,10", numbers from 1), of <paramref name="count"/>; all of them by default.</summary>
    public static int[] Chosen(string name, int count)
    {
        var env = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrWhiteSpace(env)) return Enumerable.Range(0, count).ToArray();
        return env.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => int.Parse(x, CultureInfo.InvariantCulture) - 1).Where(x => x >= 0 && x < count).ToArray();
    }

    [Benchmark("play.story")]
    public static void Story()
    {
        double dt = FrameTime();
        var cpu = Stopwatch.StartNew();
        var seeds = Seeds();
        int allWon = 0, allStand = 0, played = 0;
        foreach (int seed in seeds)
        {
            // One seed keeps the plain names; several name each figure by its seed.
            string prefix = seeds.Length == 1 ? "play.story." : $"play.story.seed{seed}.";
            var rows = new List<(LevelResult Bot, LevelResult Stand)>();
            foreach (int level in Levels())
            {
                var bot = PlayLevel(level, Policy.Hunter, dt, seed);
                var stand = PlayLevel(level, Policy.StandAndFire, dt, seed);
                rows.Add((bot, stand));
                Console.WriteLine($"seed {seed}: {bot}; {stand}");
                int n = level + 1;
                Report.Line($"{prefix}level{n}_won", bot.Won ? 1 : 0);
                Report.Line($"{prefix}level{n}_s", bot.Seconds);
                Report.Line($"{prefix}level{n}_health", bot.Health);
                Report.Line($"{prefix}level{n}_stand_won", stand.Won ? 1 : 0);
                Report.Line($"{prefix}level{n}_stand_s", stand.Seconds);
            }
            Console.WriteLine();
            Console.WriteLine($"seed {seed}");
            Console.WriteLine("level | bot won | seconds | health left | stand-and-fire");
            foreach (var (b, st) in rows)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{b.Level + 1,5} | {(b.Won ? "yes" : "no"),7} | {b.Seconds,7:0.0} | {b.Health,11} | {(st.Won ? "won" : "lost")} at {st.Seconds:0} s ({st.Ending})"));
            Console.WriteLine();
            Report.Line(prefix + "levels_won", rows.Count(r => r.Bot.Won));
            Report.Line(prefix + "stand_won", rows.Count(r => r.Stand.Won));
            allWon += rows.Count(r => r.Bot.Won);
            allStand += rows.Count(r => r.Stand.Won);
            played += rows.Count;
        }
        if (seeds.Length > 1)
        {
            Report.Line("play.story.levels_won", allWon);
            Report.Line("play.story.levels_played", played);
            Report.Line("play.story.stand_won", allStand);
        }
        Report.Line("play.story.wall_s", cpu.Elapsed.TotalSeconds);
    }
}

/// <summary>A development trace of one level played by the bot (AQUILA_PLAY_TRACE=level number): what the game does round it, each second.</summary>
public static class PlayTrace
{
    [Benchmark("play.trace")]
    public static void Trace()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable("AQUILA_PLAY_TRACE"), out int n))
        {
            Console.WriteLine("set AQUILA_PLAY_TRACE=LEVEL to trace a level (AQUILA_PLAY_STAND=1: stand and fire; AQUILA_PLAY_HITS=1: hits only)");
            return;
        }
        var policy = Environment.GetEnvironmentVariable("AQUILA_PLAY_STAND") == "1" ? Policy.StandAndFire : Policy.Hunter;
        int level = n - 1;
        int seed = PlayBench.Seeds()[0];
        using var host = PlayBench.Host(level, seed, 1.0 / 30.0);
        var bot = new Aquila.PlayBot.PlayBot(host.Engine, policy, seed);
        double next = 0;
        float lastHp = 1f;
        System.Numerics.Vector3 lastPos = default;
        bool hitsOnly = Environment.GetEnvironmentVariable("AQUILA_PLAY_HITS") == "1";
        using var cur = host.Engine.MakeCurrent();
        for (int f = 0; f < 30 * 400; f++)
        {
            bot.Tick();
            host.RunFrame();
            var v = bot.View;
            if (v.Complete || v.GameOver) { Console.WriteLine(v.Complete ? "complete" : "game over"); break; }
            var eaglePos = SceneObject.FindWithTag("Player")!.Transform.Position;
            var vel = (eaglePos - lastPos) / (float)host.FrameTime;
            lastPos = eaglePos;
            if (v.Health < lastHp - 1e-3f)
            {
                var near = new List<string>();
                foreach (var e in SceneObject.FindObjectsOfType<Aquila.Game.Creatures.EnemyHealth>())
                {
                    float d = System.Numerics.Vector3.Distance(e.Transform.Position, eaglePos);
                    if (d < 30 && !e.IsDead && Aquila.Game.Content.Creatures.Bestiary.Find(e.enemyNumber)!.FightsBack) near.Add($"{e.enemyNumber}@{d:0}");
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  HIT t={host.Engine.Clock.Time:0.0} hp={v.Health * 100:0} speed={new System.Numerics.Vector2(vel.X, vel.Z).Length():0.0} vy={vel.Y:0.0} shooters=[{string.Join(' ', near)}]"));
            }
            lastHp = v.Health;
            if (hitsOnly || host.Engine.Clock.Time < next) continue;
            next = host.Engine.Clock.Time + 1;
            var eagle = SceneObject.FindWithTag("Player")!;
            var p = eagle.Transform.Position;
            float ground = Aquila.Game.Scenes.World.Terrain.Heights.SampleHeight(p.X, p.Z);
            var parts = new List<string>();
            foreach (var e in SceneObject.FindObjectsOfType<Aquila.Game.Creatures.EnemyHealth>())
            {
                float d = System.Numerics.Vector3.Distance(e.Transform.Position, p);
                if (d > 45 || e.IsDead) continue;
                parts.Add($"{e.enemyNumber}@{d:0}");
            }
            int shots = SceneObject.FindGameObjectsWithTag("EnemyBullet").Length;
            int kills = SceneObject.FindObjectOfType<Aquila.Game.Missions.LevelsTargetHandler>()?.increment ?? -1;
            var aim = Aquila.Game.Creatures.PlayerBullet.enemyTarget;
            string aimed = aim == null ? "-" : $"{aim.GetComponent<Aquila.Game.Creatures.EnemyHealth>()?.enemyNumber}:{aim.GetComponent<Aquila.Game.Creatures.EnemyHealth>()?.currentHealth:0}";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t={host.Engine.Clock.Time:0} {bot.Mode} d={v.RingMetres} kills={kills} aim={aimed} hp={v.Health * 100:0} h={p.Y - ground:0.0}/{bot.Reckoned:0} ring={(v.Ring ? (v.RingCounts ? "T" : "x") : "-")} mk={v.Markers} arrow={(v.Arrow ? v.ArrowMetres : -1)} shots={shots} near=[{string.Join(' ', parts)}]"));
        }
    }
}
