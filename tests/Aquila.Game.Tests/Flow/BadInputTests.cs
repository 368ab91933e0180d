using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>A settings file whose keys hold the wrong types or values out of range: the game plays on.</summary>
public class BadInputTests
{
    private const string DamagedSettings = """
        {
          "version": 1,
          "int": { "SelectedDragon": 7, "TotalLevelsUnlock": 25, "GDPR": 0, "_timer": 5, "ZeltSceneToLoadName": 3 },
          "string": {
            "TotalStars": "lots", "IsSoundOn": "off", "IsMusicOn": "off", "IsFirstTime": "yes", "Rai": "2",
            "TotalLevelsUnlockInFamilyMood": "two", "Player_2": "bought", "1_Star_": "three", "_date": "yesterday"
          }
        }
        """;

    [Fact]
    public void Keys_of_the_wrong_type_read_as_absent_and_out_of_range_values_are_tolerated()
    {
        string dir = GameHosts.TempFolder();
        File.WriteAllText(Path.Combine(dir, "settings.json"), DamagedSettings);
        using var host = NewGame(dir);
        host.Start();

        // "IsFirstTime" cannot be read as a number: the question is asked again, and the answer repairs it.
        Assert.True(host.RunUntil(() => Obj("ConsentPanel").ActiveInHierarchy, 5));
        host.Script("wait 0.3\nclick Accept\nwait-scene MainMenu 10\nexpect-pref IsFirstTime 1\nexpect-pref GDPR 0");
        Assert.Equal("string", host.Engine.Settings.Describe("GDPR")!.Value.Type);

        // Switches that cannot be read count as on; "Rai" as a word does not keep the weather.
        host.RunFrame();
        Assert.True(MusicChannel.IsPlaying);
        Assert.True(Constant.IsSoundOn());
        host.Script("click PLAY\nwait-scene SelectionScene 10");
        Assert.Equal(5, SettingsStore.GetInt("Rain"));
        host.RunFrame();

        // The shop: no readable stars and no readable purchase; story progress 25 opens everything.
        var ui = Comp<UI_Controller>();
        Assert.Equal("0", ui.totalScoreText!.Value);
        Assert.True(Obj("Buy2").ActiveSelf);
        Assert.True(Obj("FamilyMode").GetComponent<Button>()!.Interactable);
        Assert.False(Obj("FreeModeLocked").ActiveSelf);
        host.Script("click Eagles\nwait 0.3\nclick 6000\nwait 0.3");
        Assert.True(Obj("NotEnoughCash").ActiveSelf);
        ui.reward();
        Assert.Equal(500, Constant.GetTotalStars());

        // Family progress that is not a number starts again at level 1, so family mode can be played.
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        var family = Comp<LevelController>().levelsList;
        Assert.True(family[0]!.Interactable);
        Assert.False(family[1]!.Interactable);
        Assert.False(family[0]!.Transform.Find("Star1")!.SceneObject.ActiveSelf);

        // A number where the countdown's time of day belongs: no countdown, the claim is open.
        SceneManager.LoadScene("TimeManagerDailyReward");
        host.RunFrames(3);
        Assert.True(Comp<DailyReward>().timerButton!.Interactable);

        Assert.DoesNotContain(host.Engine.LogCapture.Snapshot(), e => e.Level == LogLevel.Error);
        Assert.True(host.Engine.LogCapture.Contains("Setting 'IsFirstTime' holds a string", LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_family_progress_below_the_first_level_opens_level_one(int stored)
    {
        using var host = AtSelection($"set-pref TotalLevelsUnlockInFamilyMood {stored}");
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        Assert.True(Comp<LevelController>().levelsList[0]!.Interactable);
    }
}
