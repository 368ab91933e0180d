using Aquila.Platform.Hosting;
using Aquila.PlayBot;

namespace Aquila.Game.Tests.Hunts;

/// <summary>
/// Hunts played as a person plays them: from the game's start through its menus, with the adverts a
/// player gets, by a flyer that sees only the HUD (the goal's marker and distance, the prey and
/// strike rings, the CALL and LOVE buttons, the flight readout) and acts only through the keys.
/// </summary>
public class HuntPlayTests
{
    private static HeadlessHost FromTheStart(int hunt, double frameTime = 1.0 / 30.0)
    {
        // Adverts as the game's own headless runs have them: shown, and a full-screen one closed at once.
        var adverts = new BuildSettings(new Dictionary<string, string> { ["ads.autoClose"] = "0.05" }, _ => null);
        var host = GameHosts.Create(folder => GameHosts.GameOptions(folder, adverts), frameTime: frameTime);
        var s = host.Engine.Settings;
        s.SetInt("CompletedLevels", hunt + 1);
        s.SetInt("SelectedLevel", hunt);
        s.SetInt("IsFirstTime", 1);
        host.Start();
        return host;
    }

    // The partner won with LOVE; a sheep carried off whole with the fledgling
    // called; a rhino struck down twice and its share carried home; three pigs
    // brought home one by one, at the frame rate most players have; an elephant
    // struck down at a fast screen's rate.
    [Theory]
    [InlineData(0, 30)]
    [InlineData(1, 30)]
    [InlineData(9, 30)]
    [InlineData(3, 60)]
    [InlineData(5, 144)]
    public void The_hud_alone_leads_a_player_through_the_hunt_within_five_minutes(int hunt, int framesPerSecond)
    {
        using var host = FromTheStart(hunt, 1.0 / framesPerSecond);
        var result = HuntPlay.Play(host, hunt, maxSeconds: 300, seed: 5);
        Assert.True(result.Done, result.ToString());
        // The progress kept: the next hunt opens (the last one has none after it).
        Assert.Equal(Math.Min(hunt + 2, Aquila.Game.Flow.HuntProgress.HuntCount), host.Engine.Settings.GetInt("CompletedLevels"));
    }

    // A player's reaction time is the same at any frame rate: the looks, and every hold the
    // flyer counts in looks, keep to game time rather than stretching to the next frame.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void The_player_looks_four_times_a_second_at_any_frame_rate(int framesPerSecond)
    {
        using var host = FromTheStart(0, 1.0 / framesPerSecond);
        var engine = host.Engine;
        var bot = new Aquila.PlayBot.PlayBot(engine, Policy.StandAndFire, seed: 5);
        double start = engine.Clock.UnscaledTime;
        while (engine.Clock.UnscaledTime - start < 10.0)
        {
            bot.Tick();
            host.RunFrame();
        }
        Assert.InRange(bot.Looks, 39, 41);
    }
}
