/*
 * Plays the bot through each chosen seed and level, matches each drop in health to a shot that has
 * just vanished, and prints one line per run. A shot enters `live` on the frame it is first found,
 * `last` holds its distance to the eagle on the previous frame, and `gone` keeps it briefly once
 * it disappears. Each frame registers shots, then judges the health drop, then updates these
 * stores, so a vanished shot can be matched only from the following frame on. The thrower is
 * inferred from distance, not read from the bullet.
 */
using System.Globalization;
using Aquila.Game.Content.Creatures;
using Aquila.Game.Creatures;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.PlayBot;

namespace Aquila.Bench;

/// <summary>
/// A development look at where the bot's damage comes from (not a measure: it reads the game's
/// objects, which the bot never does). For each level played it counts the hostile shots fired
/// within 40 m of the eagle and the hits, by the kind of creature that threw them, with the
/// distance they were thrown from. Levels and seeds as for play.story.
/// </summary>
public static class PlayHits
{
    private sealed class Shot
    {
        /// <summary>
        /// The `enemyNumber` of the nearest living creature that fights back when the shot was
        /// first found, or 0 if there was none.
        /// </summary>
        public int Kind;
        public float From;
        public string Mode = "";
        /// <summary>
        /// Once true it stays true. The test runs only for shots already in `live`, so not on the
        /// frame a shot is first found.
        /// </summary>
        public bool Seen;
    }

    [Benchmark("play.hits")]
    public static void Hits()
    {
        var policy = Environment.GetEnvironmentVariable("AQUILA_PLAY_STAND") == "1" ? Policy.StandAndFire : Policy.Hunter;
        foreach (int seed in PlayBench.Seeds())
            foreach (int level in PlayBench.Levels())
            {
                using var host = PlayBench.Host(level, seed, 1.0 / 30.0);
                var engine = host.Engine;
                var bot = new Aquila.PlayBot.PlayBot(engine, policy, seed);
                using var cur = engine.MakeCurrent();
                var live = new Dictionary<SceneObject, Shot>();
                var fired = new Dictionary<int, int>();
                // Distances per kind. A negative one marks a hit matched to no shot: -12 means the
                // nearest creature stood 12 m away.
                var hits = new Dictionary<int, List<float>>();
                var modes = new Dictionary<string, int>();
                int bursts = 0, seenHits = 0;
                var last = new Dictionary<SceneObject, float>();
                var gone = new List<(double At, float Near, Shot Shot)>();
                float lastHp = 1f;
                double start = -1;
                string end = "time up";
                // At most 12,000 frames, which is 400 s at 30 frames a second; frames spent
                // waiting for play to begin count too.
                for (int f = 0; f < 30 * 400; f++)
                {
                    bot.Tick();
                    host.RunFrame();
                    var v = bot.View;
                    // Nothing is counted until `Objective` is false and the time scale is above
                    // zero; the first such frame sets `start` and is itself counted.
                    if (start < 0) { if (!v.Objective && engine.Clock.TimeScale > 0) start = engine.Clock.Time; else continue; }
                    if (v.Complete || v.GameOver) { end = v.Complete ? "won" : "lost"; break; }
                    var eagle = SceneObject.FindWithTag("Player")!.Transform.Position;
                    var now = new HashSet<SceneObject>();
                    var cam = Aquila.Platform.Rendering.Camera.Main;
                    foreach (var b in SceneObject.FindObjectsOfType<EnemyBullet>())
                    {
                        var o = b.SceneObject;
                        now.Add(o);
                        if (live.TryGetValue(o, out var known))
                        {
                            var to = eagle - o.Transform.Position;
                            // A positive dot product means the shot is still heading towards the
                            // eagle; one that has flown past gives a negative value.
                            if (cam != null && to.Length() < 40f && System.Numerics.Vector3.Dot(b.moveDir, to) > 0f)
                            {
                                var vp = cam.WorldToViewportPoint(o.Transform.Position);
                                if (vp.Z > cam.ClipPlanes.Near && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f) known.Seen = true;
                            }
                            continue;
                        }
                        int kind = 0; float best = float.MaxValue;
                        foreach (var e in SceneObject.FindObjectsOfType<EnemyHealth>())
                        {
                            if (e.IsDead || !(Bestiary.Find(e.enemyNumber)?.FightsBack ?? false)) continue;
                            float d = System.Numerics.Vector3.Distance(e.Transform.Position, o.Transform.Position);
                            if (d < best) { best = d; kind = e.enemyNumber; }
                        }
                        float from = System.Numerics.Vector3.Distance(o.Transform.Position, eagle);
                        // Shots are tracked from any distance, but only those first found within
                        // 40 m count as fired, so a kind can show more hits than shots.
                        live[o] = new Shot { Kind = kind, From = from, Mode = bot.Mode };
                        if (from < 40f) fired[kind] = fired.GetValueOrDefault(kind) + 1;
                    }
                    if (v.Health < lastHp - 0.15f) bursts++;
                    // One frame's drop makes one hit, whatever its size, and the margin of 0.001
                    // ignores tiny changes. A fall from 0.9 to 0.7 is one hit and also one burst.
                    if (v.Health < lastHp - 1e-3f)
                    {
                        // The health bar shows a hit a few frames after the shot met the eagle: the nearest shot gone lately.
                        int pick = -1;
                        // Candidates vanished less than 0.4 s ago and were last seen within 4.5 m.
                        // Of two at 2 m and 3 m the nearer wins; equal distances keep the earlier
                        // entry.
                        for (int k = 0; k < gone.Count; k++)
                            if (engine.Clock.Time - gone[k].At < 0.4 && gone[k].Near < 4.5f && (pick < 0 || gone[k].Near < gone[pick].Near)) pick = k;
                        int kind; float from;
                        // Removing the matched shot keeps it from explaining a second drop. The
                        // mode counted is the bot's when the shot was first found, not when it
                        // landed.
                        if (pick >= 0) { if (gone[pick].Shot.Seen) seenHits++; kind = gone[pick].Shot.Kind; from = gone[pick].Shot.From; modes[gone[pick].Shot.Mode] = modes.GetValueOrDefault(gone[pick].Shot.Mode) + 1; gone.RemoveAt(pick); }
                        else
                        {
                            // Thrown and landed within a frame: the nearest hostile threw it from where it stands.
                            kind = 0; from = float.MaxValue;
                            foreach (var e in SceneObject.FindObjectsOfType<EnemyHealth>())
                            {
                                if (e.IsDead || !(Bestiary.Find(e.enemyNumber)?.FightsBack ?? false)) continue;
                                float d = System.Numerics.Vector3.Distance(e.Transform.Position, eagle);
                                if (d < from) { from = d; kind = e.enemyNumber; }
                            }
                            from = -from;
                        }
                        if (!hits.TryGetValue(kind, out var l)) hits[kind] = l = new List<float>();
                        l.Add(from);
                    }
                    if (Environment.GetEnvironmentVariable("AQUILA_PLAY_DEBUG") == "2" && engine.Clock.Time > 4.3 && engine.Clock.Time < 5.3)
                        Console.WriteLine($"  f t={engine.Clock.Time:0.00} hp={v.Health} bullets={string.Join(",", now.Select(o => o.Name + ":" + System.Numerics.Vector3.Distance(o.Transform.Position, eagle).ToString("0.0", CultureInfo.InvariantCulture)))}");
                    lastHp = v.Health;
                    foreach (var o in live.Keys.ToList())
                        if (!now.Contains(o))
                        {
                            // The distance comes from the previous frame, as the shot is no longer
                            // found in this one; the default of 99 lies outside the 4.5 m limit.
                            gone.Add((engine.Clock.Time, last.GetValueOrDefault(o, 99f), live[o]));
                            live.Remove(o);
                        }
                    // Half a second outlasts the 0.4 s match window, so pruning cannot drop a
                    // candidate.
                    gone.RemoveAll(g => engine.Clock.Time - g.At > 0.5);
                    last.Clear();
                    foreach (var o in now) last[o] = System.Numerics.Vector3.Distance(o.Transform.Position, eagle);
                }
                double t = start < 0 ? 0 : engine.Clock.Time - start;
                var parts = fired.Keys.Union(hits.Keys).OrderBy(k => k).Select(k =>
                {
                    var l = hits.GetValueOrDefault(k) ?? [];
                    string ds = string.Join(",", l.Select(x => x.ToString("0", CultureInfo.InvariantCulture)));
                    // For example `2/7 [12,-5]` means two hits against seven counted shots: one
                    // thrown from 12 m, one put down to a creature 5 m away.
                    return $"{Bestiary.Find(k)?.Name ?? "?"} {l.Count}/{fired.GetValueOrDefault(k)} [{ds}]";
                });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"seed {seed} level {level + 1,2}: {end} {t:0} s hp {v100(bot.View.Health)} | {string.Join(" | ", parts)} | modes {string.Join(" ", modes.Select(m => m.Key + ":" + m.Value))} | bursts {bursts} seen {seenHits}"));
            }

        static int v100(float h) => (int)MathF.Round(h * 100f);
    }
}
