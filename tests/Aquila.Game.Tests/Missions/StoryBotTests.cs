using Aquila.Platform.Hosting;
using Aquila.PlayBot;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Missions;

/// <summary>
/// Story levels played by the play bot, which sees only the HUD and acts only through the keys,
/// the stick and the panel buttons, as in the play.story benchmark (same seeds, same frame step).
/// </summary>
public class StoryBotTests(ITestOutputHelper output)
{
    private const int Seed = 7;

    private LevelResult Play(int level, Policy policy)
    {
        using var host = GameHosts.Create(folder => GameHosts.GameOptions(folder,
            new BuildSettings(new Dictionary<string, string> { ["ads.fill"] = "0" }, _ => null), randomSeed: Seed + level), frameTime: 1.0 / 30.0);
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt("IsFamilyMood", 1);
        s.SetInt("TotalLevelsUnlock", level);
        s.SetInt("UnlockedFamilyMode", 1);
        host.Start("GamePlay");
        var r = StoryPlay.Play(host, level, policy, maxSeconds: 360, seed: Seed);
        output.WriteLine(r.ToString());
        return r;
    }

    // The first level is a walk-over; the last, a long fight that costs a player who moves, aims
    // and uses every attack a good part of the eagle's health.
    [Theory]
    [InlineData(0, 90, 100)]
    [InlineData(2, 240, 100)]
    [InlineData(9, 300, 100)]
    [InlineData(20, 360, 80)]
    public void The_bot_wins_the_level_by_what_the_screen_shows(int level, double withinSeconds, int healthAtMost)
    {
        var r = Play(level, Policy.Hunter);
        Assert.True(r.Won, r.ToString());
        Assert.InRange(r.Seconds, 1, withinSeconds);
        Assert.InRange(r.Health, 1, healthAtMost);
    }

    [Fact]
    public void Standing_and_firing_wins_the_first_level_and_loses_from_the_third()
    {
        Assert.True(Play(0, Policy.StandAndFire).Won);
        foreach (int level in new[] { 2, 9 })
        {
            var r = Play(level, Policy.StandAndFire);
            Assert.False(r.Won, r.ToString());
        }
    }
}
