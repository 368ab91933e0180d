using System.Globalization;
using Aquila.Platform.Hosting;

namespace Aquila.PlayBot;

/// <summary>How one story level went.</summary>
public sealed record LevelResult(int Level, Policy Policy, bool Won, double Seconds, int Health, string Ending)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level + 1} {Policy}: {(Won ? "won" : "lost")} after {Seconds:0.0} s with {Health} health ({Ending})");
}

/// <summary>Plays a story level that a host has open on its objective screen, with a bot, to its end.</summary>
public static class StoryPlay
{
    /// <summary>
    /// Frames run until the level-complete or game-over panel shows, or until <paramref name="maxSeconds"/>
    /// of game time after the objective was closed. The seconds counted are game time from the
    /// closing of the objective to the panel.
    /// </summary>
    public static LevelResult Play(HeadlessHost host, int level, Policy policy, double maxSeconds = 360, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(host);
        var engine = host.Engine;
        var bot = new PlayBot(engine, policy, seed);
        double? started = null;
        double waitLimit = engine.Clock.UnscaledTime + 30;
        string ending = "time up";
        bool won = false, sawObjective = false;
        while (true)
        {
            bot.Tick();
            host.RunFrame();
            var v = bot.View;
            if (started is null)
            {
                sawObjective |= v.Objective;
                if (sawObjective && !v.Objective && engine.Clock.TimeScale > 0) started = engine.Clock.Time;
                else if (engine.Clock.UnscaledTime > waitLimit) { ending = "the objective never closed"; break; }
                continue;
            }
            if (v.Complete) { won = true; ending = "level complete"; break; }
            if (v.GameOver) { ending = "game over"; break; }
            if (engine.Clock.Time - started.Value > maxSeconds) break;
        }
        bot.Release();
        double seconds = started is { } s ? engine.Clock.Time - s : 0;
        return new LevelResult(level, policy, won, seconds, (int)MathF.Round(bot.View.Health * 100f), ending);
    }
}
