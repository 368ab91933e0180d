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
    private LevelResult Play(int level, Policy policy)
    {
        using var host = GameHosts.Create(folder => GameHosts.GameOptions(folder,
            new BuildSettings(new Dictionary<string, string> { ["ads.fill"] = "0" }, _ => null), randomSeed: 7 + level), frameTime: 1.0 / 30.0);
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt("IsFamilyMood", 1);
        s.SetInt("TotalLevelsUnlock", level);
        s.SetInt("UnlockedFamilyMode", 1);
        host.Start("GamePlay");
        var r = StoryPlay.Play(host, level, policy, maxSeconds: 360, seed: 7);
        output.WriteLine(r.ToString());
        return r;
    }

    [Theory]
    [InlineData(0, 90)]
    [InlineData(2, 240)]
    [InlineData(9, 300)]
    public void The_bot_wins_the_level_by_what_the_screen_shows(int level, double withinSeconds)
    {
        var r = Play(level, Policy.Hunter);
        Assert.True(r.Won, r.ToString());
        Assert.InRange(r.Seconds, 1, withinSeconds);
    }

    [Fact]
    public void Standing_and_firing_wins_the_first_level_and_loses_the_tenth()
    {
        Assert.True(Play(0, Policy.StandAndFire).Won);
        var tenth = Play(9, Policy.StandAndFire);
        Assert.False(tenth.Won, tenth.ToString());
    }
}
