/*
 * Starts the free-flight scene through StoryFixture with different stored settings, drives it with
 * scripted keys and clicks, then reads the level play manager, the game clock and the settings
 * store. Pausing takes effect after a delay, so a script must wait that out before it presses a
 * panel button.
 */
using Aquila.Game.Tests.Flow;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>The free-flight scene's level play manager: its pause panel and ways out, and no story objective.</summary>
public class FreeModePanelTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Free_flight_opens_no_objective_whatever_mode_the_last_game_left(int staleMode)
    {
        // The fixture writes IsFamilyMood 1 first and runs this callback afterwards, so staleMode
        // replaces it before the scene starts.
        using var host = Story(3, s => { s.SetInt("IsFamilyMood", staleMode); s.SetInt("prevLevel_In_Family", 5); }, scene: "GamePlay_FreeMood");
        host.RunFrames(3);
        var a = Manager;
        Assert.True(a.isFreeMood);
        Assert.Null(a.myObj);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(a.IsInvoking(nameof(Aquila.Game.Missions.ANIMOBJ.RoarSoundForLvl_5)));
    }

    [Theory]
    [InlineData("Restart_On_Pause", "ZeltInGameLoading", "GamePlay_FreeMood")]
    [InlineData("Levels", "LevelSelection", "")]
    [InlineData("HomeFromPause", "ZeltInGameLoading", "MainMenu")]
    public void The_back_key_pauses_free_flight_and_the_panel_leads_on(string button, string scene, string target)
    {
        using var host = Story(0, scene: "GamePlay_FreeMood");
        // The wait of 2.2 s outlasts the 2 s pause delay, which can run down because no objective
        // screen holds the clock here.
        host.Script("key Escape\nwait 2.2");
        var a = Manager;
        Assert.True(a.pausePanel!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        host.Script($"wait 0.4\nclick {button}\nwait-scene {scene} 5");
        Assert.Equal(1f, GameTime.TimeScale);
        // An empty target skips this check: the Levels row goes straight to its scene, while the
        // other two pass through the loading scene, which takes its destination from this key.
        if (target.Length > 0) Assert.Equal(target, SettingsStore.GetString("ZeltSceneToLoadName"));
    }

    [Fact]
    public void Resume_flies_on()
    {
        using var host = Story(0, scene: "GamePlay_FreeMood");
        host.Script("click PauseButton\nwait 2.5\nclick Resume\nwait 0.2");
        Assert.False(Manager.pausePanel!.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal("GamePlay_FreeMood", SceneManager.ActiveSceneName);
    }
}
