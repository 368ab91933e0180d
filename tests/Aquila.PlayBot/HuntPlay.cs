using System.Globalization;
using Aquila.Platform.Hosting;

namespace Aquila.PlayBot;

/// <summary>How one animal hunt went.</summary>
public sealed record HuntResult(int Hunt, bool Done, double Seconds, string Ending)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"hunt {Hunt + 1}: {(Done ? "done" : "not done")} after {Seconds:0.0} s ({Ending})");
}

/// <summary>Plays an animal hunt, with the hunt flyer, from the menus (PLAY, Animal hunts, Go hunt) to its end.</summary>
public static class HuntPlay
{
    /// <summary>The hunt scene's name: the flyer starts its clock when it is the scene on screen.</summary>
    public const string Scene = "GamePlaySceneEagle";
    /// <summary>What the objective panel says when the hunt is won.</summary>
    public const string CompleteText = "Hunt complete!";

    /// <summary>
    /// Frames run until the hunt-complete or game-over panel shows, or until <paramref name="maxSeconds"/>
    /// of game time from the hunt's first frame; <paramref name="onLook"/> sees the bot after each frame
    /// (for a development trace).
    /// </summary>
    public static HuntResult Play(IGameHost host, int hunt, double maxSeconds = 300, int seed = 1, Action<PlayBot>? onLook = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var engine = host.Engine;
        // Scenes load in the background on worker threads: the way to the hunt is timed on the wall clock.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var bot = new PlayBot(engine, Policy.HuntFlyer, seed);
        while (engine.ActiveScene?.Name != Scene)
        {
            bot.Tick();
            host.RunFrame();
            if (waited.Elapsed.TotalSeconds > 120) return new HuntResult(hunt, false, 0, "the hunt never opened");
        }
        double started = engine.Clock.Time;
        bot.LookAfresh();
        string ending = "time up";
        bool done = false;
        while (true)
        {
            bot.Tick();
            host.RunFrame();
            onLook?.Invoke(bot);
            var v = bot.View;
            // The objective says so at once; the panel follows some seconds later.
            if (v.Complete || v.ObjectiveText.StartsWith(CompleteText, StringComparison.Ordinal)) { done = true; ending = "hunt complete"; break; }
            if (v.GameOver) { ending = "game over"; break; }
            if (engine.Clock.Time - started > maxSeconds) break;
        }
        bot.Release();
        return new HuntResult(hunt, done, engine.Clock.Time - started, ending);
    }
}
