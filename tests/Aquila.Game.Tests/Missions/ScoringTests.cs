/*
 * Credits kills to the running story scene and follows them into the star total, the progress bar,
 * the stored level and the panels. Tracker takes the kill and drives progress, Manager owns the
 * texts and panels, and the settings store keeps what must outlast the scene. Counters advance
 * frame by frame and panels open after a delay in game time, so the tests close the objective
 * screen first and then step frames or seconds.
 */
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>Credited kills in the story scene: rewards, the progress bar, completion and the family unlocks.</summary>
public class ScoringTests
{
    /// <summary>
    /// Looked up afresh on each read, so it needs a running story scene whose progress bar has this
    /// child.
    /// </summary>
    private static Text Percentage => Tracker.lvlCompletesSider!.Transform.Find("PercentageForCompleteion")!.SceneObject.GetComponent<Text>()!;

    [Fact]
    public void Two_kills_show_50_then_100_percent_store_the_next_level_and_open_the_panel_3_s_later_once()
    {
        using var host = Story(0);
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        Assert.Equal("0%", Percentage.Value);

        // Story level 0 asks for two kills in total, so each is worth 1/2, or 50 percent.
        host.CreditKill();
        host.RunFrame();
        Assert.Equal("50%", Percentage.Value);
        Assert.Equal(0, SettingsStore.GetInt("TotalLevelsUnlock"));

        host.CreditKill();
        host.RunFrame();
        Assert.Equal("100%", Percentage.Value);
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.False(Manager.gameCompletePanel!.ActiveSelf);

        // A kill after the full bar still pays its stars but neither stores another level nor opens another panel.
        int stars = Constant.GetTotalStars();
        host.CreditKill(120);
        // The last frame plus 2.8 s is still under the 3 s delay, and the later 0.3 s passes it.
        // The extra kill in between must not restart that delay.
        host.Run(2.8);
        Assert.False(Manager.gameCompletePanel.ActiveSelf);
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.Equal(stars + 120, Constant.GetTotalStars());
        host.Run(0.3);
        Assert.True(Manager.gameCompletePanel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        // The level is not completed a second time while the scene lasts.
        Manager.GameCompletePanel_Off();
        GameTime.TimeScale = 1f;
        // Four seconds is longer than the opening delay, so a second opening queued by the extra
        // kill would show up here.
        host.Run(4);
        Assert.False(Manager.gameCompletePanel.ActiveSelf);
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlock"));
    }

    [Fact]
    public void The_star_counter_shows_the_last_ten_values_of_a_reward_with_a_click_each()
    {
        using var host = Story(0, s => s.SetInt("TotalStars", 1000));
        // Installed before the counter starts, so that each click of the count is recorded.
        var audio = RecordingAudioBackend.Install();
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        var shown = new List<string>();
        // From 1000 a reward of 150 ends at 1150. The display skips ahead and shows 1140 to 1150,
        // which is eleven values with a click each, and 16 frames leave room for them.
        Tracker.StartRoutine(Tracker.scoreCounter_(150));
        for (int i = 0; i < 16; i++)
        {
            host.RunFrame();
            string v = Manager.totalScoreTxt!.Value;
            // Repeats are dropped because the loop runs for more frames than there are values, and
            // the final number stays on screen.
            if (shown.Count == 0 || shown[^1] != v) shown.Add(v);
        }
        Assert.Equal(Enumerable.Range(1140, 11).Select(i => i.ToString()), shown);
        Assert.Equal(1150, Constant.GetTotalStars());
        Assert.Equal(11, audio.OneShots.Count(n => n == "btnClickSound"));
    }

    [Fact]
    public void The_level_play_managers_own_reward_counts_every_value_from_the_old_total()
    {
        using var host = Story(0, s => s.SetInt("TotalStars", 95));
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        var shown = new List<string>();
        Manager.ChangeColor_Of_Reward_Txt();
        Assert.True(Manager.enemyKilledRewardTxt!.ActiveSelf);
        for (int i = 0; i < 15; i++) { host.RunFrame(); if (shown.Count == 0 || shown[^1] != Manager.totalScoreTxt!.Value) shown.Add(Manager.totalScoreTxt!.Value); }
        // This reward is 10 stars: 95 to 105 is eleven values with the old total included, and
        // none is skipped.
        Assert.Equal(Enumerable.Range(95, 11).Select(i => i.ToString()), shown);
        Assert.Equal(105, Constant.GetTotalStars());
        host.Run(3.1);
        Assert.False(Manager.enemyKilledRewardTxt.ActiveSelf);
    }

    [Fact]
    public void A_kill_floats_its_reward_above_the_creature_and_refreshes_the_objective()
    {
        using var host = Story(0);
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        // A bare object is enough, since only its position matters for placing the number.
        var fallen = new SceneObject("Fallen");
        fallen.Transform.Position = new Vector3(80, 30, 50);
        Tracker.EnemyDieText_Gen(fallen, 233);
        host.RunFrame();
        var number = SceneObject.Find("EnemyDieText(Clone)") ?? SceneObject.FindObjectOfType<FloatingReward>()!.SceneObject;
        Assert.Equal("233", number.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(80, number.Transform.Position.X, 0.01);
        Assert.Equal(50, number.Transform.Position.Z, 0.01);
        // Height is measured from the terrain under the creature, because the number must stay
        // readable above the ground there.
        Assert.True(number.Transform.Position.Y > World.Terrain.Heights.SampleHeight(80, 50) + 2f);
        host.Run(2.5);
        Assert.Null(SceneObject.FindObjectOfType<FloatingReward>());
    }

    [Theory]
    [InlineData(1f, 3f, "33.33333%")]
    [InlineData(2f, 2f, "100%")]
    [InlineData(1f, 2f, "50%")]
    [InlineData(3f, 8f, "37.5%")]
    public void The_percentage_is_written_as_a_32_bit_float(float value, float max, string text) =>
        Assert.Equal(text, LevelsTargetHandler.PercentageText(value, max));

    [Theory]
    [InlineData(2, 0, true, 1)]
    [InlineData(3, 0, true, 0)]
    [InlineData(3, 1, false, 1)]
    [InlineData(4, 0, false, 0)]
    public void Finishing_the_third_level_announces_family_mode_once(int level, int flag, bool shown, int stored)
    {
        using var host = Story(level, s => s.SetInt("UnlockedFamilyMode", flag));
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        // Passing the level's full target count completes it in one call, without crediting kills
        // one by one.
        Tracker.LevelCompleteion_Check(StoryLevels.All[level].Total);
        host.RunFrame();
        // Index 2 is the third level: it shows the panel and stores the flag. Index 3 with the
        // flag still 0 also shows it but leaves the flag at 0; with the flag at 1, or at index 4,
        // nothing is shown.
        Assert.Equal(shown, Manager.unlockFamilyMoodPAnel!.ActiveSelf);
        Assert.Equal(stored, SettingsStore.GetInt("UnlockedFamilyMode"));
        Assert.Equal(level + 1, SettingsStore.GetInt("TotalLevelsUnlock"));
    }

    [Theory]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    public void Completion_never_stores_a_level_above_20(int level, int stored)
    {
        using var host = Story(level);
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        Tracker.LevelCompleteion_Check(StoryLevels.All[level].Total);
        // Finishing 19 stores 20, and finishing 20 stays at 20 instead of moving on to 21, the
        // value that sends the story scene to family mode.
        Assert.Equal(stored, SettingsStore.GetInt("TotalLevelsUnlock"));
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(3, 3, 4)]
    [InlineData(6, 6, 10)]
    [InlineData(11, 11, 11)]
    public void A_finished_family_level_unlocks_the_next_only_when_it_is_the_highest(int unlocked, int played, int after)
    {
        // An empty scene will do, as the method works from the stored unlock number and the static
        // SelectedLevel alone.
        using var host = GameHosts.Scene(_ => { });
        SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", unlocked);
        LevelController.SelectedLevel = played;
        LevelsTargetHandler.UnlockNextFamilyLevel();
        // Playing 2 with 3 unlocked changes nothing, and playing 3 unlocks 4. Finishing 6 jumps
        // straight to 10, and 11 is the end and stays.
        Assert.Equal(after, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        Assert.True(host.Engine.LogCapture.Contains("Unlock before:" + played));
    }
}
