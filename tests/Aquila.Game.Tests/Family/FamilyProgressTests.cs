/*
 * Checks how the stored progress and the stored step steer the family mode. Each test puts chosen
 * settings in place before the scene runs, then triggers one move, such as unlocking, going on to
 * the next step or just starting, and reads the settings and the scene objects back. Two numbers
 * matter throughout: how far the player has unlocked, and which step is being played.
 */
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using static Aquila.Game.Tests.Family.FamilyFixture;

namespace Aquila.Game.Tests.Family;

/// <summary>Family progress: what finishing a step unlocks, the next step, and stored steps that are no step.</summary>
public class FamilyProgressTests
{
    [Theory]
    [InlineData(3, 2, 3)]   // an earlier step replayed unlocks nothing
    [InlineData(3, 3, 4)]
    [InlineData(5, 5, 6)]
    [InlineData(6, 6, 10)]  // the sixth opens the rest of the list
    [InlineData(10, 10, 10)]
    [InlineData(11, 11, 11)]
    public void Finishing_a_step_unlocks_the_next_only_when_it_is_the_highest(int progress, int played, int after)
    {
        // The arguments swap places here: AtStep takes the step played first. The check that
        // follows makes sure the unlock starts from that step. With progress 3 and step 2 played
        // the stored value stays 3; with 6 and 6 it jumps to 10.
        using var host = AtStep(played, progress);
        Assert.Equal(played, LevelController.SelectedLevel);
        LevelsTargetHandler.UnlockNextFamilyLevel();
        Assert.Equal(after, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
    }

    [Fact]
    public void Next_after_step_6_goes_to_step_10_the_free_family_flight_with_the_young()
    {
        using var host = AtStep(6, 10);
        Manager.Next_LevelFoeFamily();
        Assert.Equal(10, SettingsStore.GetInt("prevLevel_In_Family"));
        // The selected level is back at 1 although the stored step is 10, so the two values must
        // not be taken for one another.
        Assert.Equal(1, LevelController.SelectedLevel);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "ZeltInGameLoading", 5));
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "FamilyMood", 30));
        host.RunFrames(3);
        var free = SceneObject.FindObjectOfType<LevelManager>()!.LevelList[FamilyMoodScene.FreePlayIndex]!;
        Assert.True(free.ActiveSelf);
        Assert.Equal(5, free.GetComponentsInChildren<FamilyYoung>().Length);
        Assert.False(Manager.myObj!.ActiveSelf, "free flight opens no objective");
        Assert.True(Manager.EnablePlayer!.ActiveSelf);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("11")]
    [InlineData("seven")]
    public void A_stored_step_that_is_no_step_starts_the_free_family_flight(string stored)
    {
        using var host = AtStep(1, 3, prefs: s =>
        {
            // "0" and "11" are stored as numbers, while "seven" does not parse and is stored as
            // text under the same key.
            if (int.TryParse(stored, out int n)) s.SetInt("prevLevel_In_Family", n);
            else s.SetString("prevLevel_In_Family", stored);
        });
        var a = Manager;
        Assert.False(a.skipBtn!.ActiveSelf);
        Assert.False(a.fightBtns!.ActiveSelf);
        Assert.False(a.myObj!.ActiveSelf);
        Assert.False(Cutscene.destroCutScens!.ActiveSelf);
        Assert.True(a.EnablePlayer!.ActiveSelf);
        var levels = SceneObject.FindObjectOfType<LevelManager>()!;
        for (int i = 0; i < levels.LevelList.Length; i++) Assert.Equal(i == FamilyMoodScene.FreePlayIndex, levels.LevelList[i]!.ActiveSelf);
        // Two more seconds of play would expose a delayed jump to another scene.
        host.RunSeconds(2);
        Assert.Equal("FamilyMood", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_player_who_never_played_a_step_continues_at_step_1()
    {
        using var host = Flow.FlowFixture.NewGame();
        host.Engine.Settings.SetInt("IsFirstTime", 1);
        host.Engine.Settings.SetInt("IsFamilyMood", 2);
        host.Start("FamilyMood");
        host.RunFrames(2);
        Assert.Equal(1, SettingsStore.GetInt("prevLevel_In_Family"));
        Assert.True(Cutscene.IsRunning);
    }
}
