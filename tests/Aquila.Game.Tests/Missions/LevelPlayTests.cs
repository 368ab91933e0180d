/*
 * Runs the story scene headless at a chosen stored level and checks pools, fire buttons, panels,
 * layout, radar, weather and the handling of odd stored progress. StoryFixture writes the
 * settings, starts the scene and runs two frames, so a test begins with the objective screen open
 * and game time stopped. Delayed effects count game time, so tests that wait for one first close
 * that screen with MyObjectiveScreen_Off or set TimeScale themselves. Stored levels are
 * zero-based, while the numbers shown to the player start at one.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>The story scene's level play manager through the real loop: what a level starts with, its panels and the ways out.</summary>
public class LevelPlayTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        // Both ends are included, giving 21 indexes; 20 is the last one played here, as a stored
        // 21 goes on to family mode.
        for (int i = 0; i <= 20; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Each_level_sizes_its_two_pools_to_level_plus_one_and_leaves_the_others(int level)
    {
        using var host = Story(level);
        var pools = FlowFixture.Comp<ObjectPooler>().pools;
        var sized = ANIMOBJ.StoryPools(level);
        for (int i = 0; i < pools.Count; i++)
        {
            // At level 7 the pair is (6, 5), so pools 6 and 5 must hold 8 and the others their
            // ScenePoolSize. A null pair fails the pattern, so at level 20 each pool is held to
            // its scene size.
            int expected = sized is { } p && (i == p.First || i == p.Second) ? level + 1
                : GamePlayScene.ScenePoolSize(i);
            Assert.True(expected == pools[i].size, $"level {level}: pool {i} holds {pools[i].size}, expected {expected}");
        }
        // Index 7 and 17 share their first pool but not their second; 20 sizes none.
        if (level == 7) Assert.Equal((6, 5), sized);
        if (level == 17) Assert.Equal((6, 3), sized);
        if (level == 20) Assert.Null(sized);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 4)]
    public void Fire_buttons_open_from_levels_3_5_7_and_9(int stored, int open)
    {
        using var host = Story(stored);
        host.RunFrame();
        var buttons = Manager.fireBtnsEnable;
        for (int k = 0; k < 4; k++)
        {
            // The stored index is one below the level number: stored 2 is level 3 and opens button
            // 0, stored 4 is level 5 and opens buttons 0 and 1.
            bool unlocked = k < open;
            Assert.Equal(unlocked, buttons[k]!.GetComponent<Button>()!.Interactable);
            // The two sides must agree: an open button has no child called Lock to be found, and a
            // closed one still has it.
            Assert.Equal(unlocked, buttons[k]!.Transform.Find("Lock") == null);
        }
    }

    [Theory]
    [InlineData(0, "You will need to Use this in Level No.3")]
    [InlineData(1, "You will need to Use this in Level No.5")]
    [InlineData(2, "You will need to Use this in Level No.7")]
    [InlineData(3, "You will need to Use this in Level No.9")]
    [InlineData(4, null)]
    public void A_locked_fire_button_tells_for_2_s_which_level_opens_it(int index, string? text)
    {
        using var host = Story(0);
        // The objective screen keeps game time at zero, and the message could not time out behind
        // it.
        Manager.MyObjectiveScreen_Off();
        var message = Manager.disableFireTxt!;
        Manager.LockedFireBtns(index);
        host.RunFrame();
        // This stands before the early return because index 4 must enable the tween too, although
        // it shows no message.
        Assert.True(message.GetComponent<Platform.Motion.UiScaleTween>()!.Enabled);
        Assert.Equal(text != null, message.ActiveSelf);
        if (text == null) return;
        Assert.Equal(text, message.GetComponent<Text>()!.Value);
        // One frame plus 1.9 s stays just short of the 2 s limit, and the next 0.2 s crosses it,
        // so both a message that ends early and one that lingers fail.
        host.Run(1.9);
        Assert.True(message.ActiveSelf);
        host.Run(0.2);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void A_level_opens_on_its_objective_with_time_stopped_and_its_picture_counts_and_stars()
    {
        using var host = Story(3, s => s.SetInt("TotalStars", 420));
        var a = Manager;
        Assert.True(a.myObj!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        // The text holds one count for each of the level's two kinds of target, here 3 and 2, with
        // nothing killed yet.
        Assert.Equal("0/3\n\n0/2", a.objText!.Value);
        Assert.Equal("420", a.totalScoreTxt!.Value);
        for (int i = 0; i < a.lvl_Obj_Imgenabler.Length; i++) Assert.Equal(i == 3, a.lvl_Obj_Imgenabler[i]!.ActiveSelf);
        Assert.Equal(2, App.QualityLevel);
        Assert.Equal(GamePanels.QualityOn, a.qualityChange[0].GetComponent<Image>()!.Sprite);

        host.Script("wait 0.4\nclick Hunt!\nwait 0.2");
        Assert.False(a.myObj.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Pause_waits_2_s_of_game_time_so_the_objective_screen_holds_it_back()
    {
        using var host = Story(0);
        var a = Manager;
        a.PauseGame();
        // Three seconds of real time would be enough for the 2 s delay, but the clock stands at
        // zero, so only the loading picture appears and the panel stays pending.
        host.Run(3);
        Assert.True(a.Loading_img!.ActiveSelf);
        Assert.False(a.pausePanel!.ActiveSelf);

        // Closing the screen starts the clock. None of the delay has been used up so far, so the
        // full 2 s count from here.
        a.MyObjectiveScreen_Off();
        host.Run(1.9);
        Assert.False(a.pausePanel.ActiveSelf);
        host.Run(0.2);
        Assert.True(a.pausePanel.ActiveSelf);
        Assert.False(a.Loading_img.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);

        // A second press on the open panel queues nothing; Resume runs time again.
        a.PauseGame();
        Assert.False(a.IsInvoking(nameof(ANIMOBJ.DelyCalling)));
        host.Script("wait 0.4\nclick Resume\nwait 0.1");
        Assert.False(a.pausePanel.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Game_over_leaves_time_running_while_both_complete_panels_stop_it()
    {
        using var host = Story(0);
        var a = Manager;
        a.MyObjectiveScreen_Off();
        var services = (HeadlessAppServices)host.Engine.Services;
        // Taken before the panel opens, so that the check below measures this one vibration and
        // not those that came earlier.
        int vibrations = services.VibrateCount;
        a.GameOverPanel();
        host.RunFrame();
        Assert.True(a.gameOverPanel!.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(vibrations + 1, services.VibrateCount);

        a.GameCompletePanel();
        Assert.True(a.gameCompletePanel!.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);

        a.GameCompletePanel_Off();
        // The complete panel stopped the clock, and the 3 s delay tested next needs it running.
        GameTime.TimeScale = 1f;
        a.GameCompleteAfter_3_Sec();
        host.Run(2.9);
        Assert.False(a.gameCompletePanel.ActiveSelf);
        host.Run(0.2);
        Assert.True(a.gameCompletePanel.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Theory]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    public void Next_Level_reloads_the_scene_at_the_stored_level_and_selects_level_1_past_the_last(int stored, int selected)
    {
        using var host = Story(0);
        LevelController.SelectedLevel = 0;
        SettingsStore.SetInt("TotalLevelsUnlock", stored);
        // Puts the clock in the state a complete panel leaves it in, so the check for 1 below
        // proves that Next_Level starts it again.
        GameTime.TimeScale = 0f;
        Manager.Next_Level();
        host.RunFrame();
        // Stored 20 leaves the selection at 0, while 21 is past the last level and selects 1. The
        // stored number itself is not changed in either case.
        Assert.Equal(selected, LevelController.SelectedLevel);
        Assert.Equal(stored, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal("GamePlay", SettingsStore.GetString("ZeltSceneToLoadName"));
        Assert.Equal("ZeltInGameLoading", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, 0, 1, "Level No: 1")]
    [InlineData(12, 12, 13, "Level No: 13")]
    [InlineData(20, 20, 21, "Level No: 21")]
    public void The_layout_switches_on_the_level_its_number_and_start(int stored, int entry, int number, string text)
    {
        using var host = Story(stored);
        var m = FlowFixture.Comp<LevelManager>();
        Assert.Equal(number, m.lvlNo);
        // Exactly one layout may be active; a second one left on would fail at its own index.
        for (int i = 0; i < m.LevelList.Length; i++) Assert.Equal(i == entry, m.LevelList[i]!.ActiveSelf);
        Assert.Equal(text, m.lvlNoShow_txt!.Value);
        Assert.True(Vector3.Distance(m.playerPos[entry]!.Transform.Position, m.player!.Transform.Position) < 1f);
    }

    [Fact]
    public void Past_the_last_story_level_the_game_goes_on_in_family_mode()
    {
        using var host = Story(21);
        // The destination is already stored after the fixture's two frames, but the scene change
        // itself takes longer, hence the wait below.
        Assert.Equal("FamilyMood", SettingsStore.GetString("ZeltSceneToLoadName"));
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "FamilyMood", 10));
    }

    [Fact]
    public void The_radar_rides_above_the_eagle_and_turns_with_its_heading()
    {
        using var host = Story(0);
        var d = FlowFixture.Comp<DudeCamera>();
        // An angle off the axes is used because a radar that ignores the heading, or turns the
        // wrong way, could still pass at 0 or 180 degrees.
        d.MainCharacter!.Transform.Rotation = Rotation.Euler(0, 73, 0);
        host.RunFrame();
        var eagle = d.MainCharacter.Transform.Position;
        Assert.Equal(eagle + new Vector3(0, d.targetHeight, 0), d.radar!.Transform.Position);
        var cam = d.radarCamera!.Transform;
        Assert.True(Vector3.Distance(-Vector3.UnitY, cam.Forward) < 1e-3f, "it looks straight down");
        // The top of the radar picture is the eagle's heading.
        var heading = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 73, 0));
        Assert.True(Vector3.Distance(heading, cam.Up) < 1e-3f, $"up {cam.Up} against heading {heading}");
    }

    [Theory]
    [InlineData(-3, 0, true)]
    [InlineData(999, -1, false)]
    [InlineData(0, 0, false)]
    public void Stored_progress_out_of_range_starts_a_sound_level_or_goes_to_family_mode(int stored, int playedIndex, bool repaired)
    {
        // The host is set up by hand here, so unlike Story it writes no IsFirstTime, only the mode
        // and the progress under test.
        using var host = Flow.FlowFixture.NewGame();
        host.Engine.Settings.SetInt("IsFamilyMood", 1);
        host.Engine.Settings.SetInt("TotalLevelsUnlock", stored);
        host.Start("GamePlay");
        host.RunFrames(2);
        // A playedIndex of -1 marks the row that leaves for family mode; it returns before looking
        // for a LevelManager.
        if (playedIndex < 0)
        {
            Assert.Equal("FamilyMood", SettingsStore.GetString("ZeltSceneToLoadName"));
            return;
        }
        var m = FlowFixture.Comp<LevelManager>();
        Assert.True(m.LevelList[playedIndex]!.ActiveSelf);
        // Stored -3 is logged as out of range and written back as 0. Stored 0 is valid, so it
        // plays the same level without that log entry.
        Assert.Equal(repaired, host.Engine.LogCapture.Contains("out of range"));
        Assert.Equal(playedIndex, SettingsStore.GetInt("TotalLevelsUnlock"));
    }

    [Fact]
    public void Stored_progress_that_is_not_a_number_plays_the_first_level()
    {
        using var host = Flow.FlowFixture.NewGame();
        host.Engine.Settings.SetInt("IsFamilyMood", 1);
        // The key normally holds an int. Text that cannot be read as one must act like level 0
        // instead of stopping the scene from starting.
        host.Engine.Settings.SetString("TotalLevelsUnlock", "seven");
        host.Start("GamePlay");
        host.RunFrames(2);
        Assert.True(FlowFixture.Comp<LevelManager>().LevelList[0]!.ActiveSelf);
        Assert.Equal("0/1\n\n0/1", Manager.objText!.Value);
    }

    [Theory]
    [InlineData(1, 5, true, false)]
    [InlineData(5, 2, false, true)]
    [InlineData(1, 2, true, true)]
    public void A_level_brings_the_weather_chosen_in_the_main_menu(int rain, int snow, bool rains, bool snows)
    {
        // Both choices are stored before the scene starts. Rain is on for 1 and snow for 2, a 5
        // leaves either off, and the two can fall together.
        using var host = Story(4, s => { s.SetInt("Rain", rain); s.SetInt("Snow", snow); });
        var weather = FlowFixture.Comp<WeatherController>();
        Assert.Equal(rains, weather.Rain!.ActiveSelf);
        Assert.Equal(snows, weather.Snow!.ActiveSelf);
    }
}
