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
    private static HeadlessHost FromTheStart(int hunt)
    {
        // Adverts as the game's own headless runs have them: shown, and a full-screen one closed at once.
        var adverts = new BuildSettings(new Dictionary<string, string> { ["ads.autoClose"] = "0.05" }, _ => null);
        var host = GameHosts.Create(folder => GameHosts.GameOptions(folder, adverts), frameTime: 1.0 / 30.0);
        var s = host.Engine.Settings;
        s.SetInt("CompletedLevels", hunt + 1);
        s.SetInt("SelectedLevel", hunt);
        s.SetInt("IsFirstTime", 1);
        host.Start();
        return host;
    }

    // The partner won with LOVE; a sheep carried off whole with the fledgling
    // called; a rhino struck down twice and its share carried home.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(9)]
    public void The_hud_alone_leads_a_player_through_the_hunt_within_five_minutes(int hunt)
    {
        using var host = FromTheStart(hunt);
        var result = HuntPlay.Play(host, hunt, maxSeconds: 300, seed: 5);
        Assert.True(result.Done, result.ToString());
        // The progress kept: the next hunt opens (the last one has none after it).
        Assert.Equal(Math.Min(hunt + 2, Aquila.Game.Flow.HuntProgress.HuntCount), host.Engine.Settings.GetInt("CompletedLevels"));
    }
}
