/*
 * Drives UIHandler and Pause on small hand-built scenes in a headless host, so no game scene is
 * loaded. Most tests open a Panels fixture, call the handler's button methods directly, advance
 * the host by frames or seconds, and then read which objects are active, the time scale, the
 * stored settings and the recorded sounds. The last test builds its own scene around Pause and
 * shares nothing with the fixture. Delays are checked by stopping just short of the due time and
 * then stepping just past it.
 */
using Aquila.Game.Content.Audio;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Hosting;
using Aquila.Platform.Physics;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The in-game panels of the hunts (<see cref="UIHandler"/>) and the simple panel set (<see cref="Pause"/>).</summary>
public class PanelTests
{
    /// <summary>
    /// Owns the host, so a test must dispose it. The scene parts are filled in while the host
    /// builds its scene, which is why they are null-forgiving fields and not constructor results.
    /// </summary>
    private sealed class Panels : IDisposable
    {
        public HeadlessHost Host = null!;
        public UIHandler Ui = null!;
        public SoundController Sound = null!;
        public SceneObject[] Cameras = [];
        public SceneObject Paused = null!, Over = null!, Complete = null!, Eat = null!;
        public RecordingAudioBackend Rec = null!;
        public ThirdPersonController Walker = null!;

        /// <summary>
        /// The order matters: clips first, then the scene that picks them up, then the recorder,
        /// then one frame so the components have run before a test looks at them.
        /// </summary>
        public Panels()
        {
            // The sound manager takes the clips that exist; the jingles render in the background.
            Assert.True(GameAudio.PreloadAsync().Wait(TimeSpan.FromMinutes(2)), "the game's clips did not render in 2 minutes");
            Host = GameHosts.Scene(_ =>
            {
                Sound = SceneKit.SoundManager();
                SceneObject Obj(string n, bool active = true) { var o = new SceneObject(n); o.SetActive(active); return o; }
                Cameras = [Obj("Cam0"), Obj("Cam1", false), Obj("Cam2", false)];
                // The three panels are created active, so finding them hidden after the first
                // frame shows that the handler put them away. Eat is created inactive, so finding
                // it active shows that the press turned it on.
                Paused = Obj("Paused");
                Over = Obj("Over");
                Complete = Obj("Complete");
                Eat = Obj("Eat", false);
                var eagle = new SceneObject("Eagle");
                eagle.AddComponent<PhysicsBody>();
                Walker = eagle.AddComponent<ThirdPersonController>();
                Ui = new SceneObject("UIHandler").AddComponent<UIHandler>(u =>
                {
                    u.mainCamera = Cameras;
                    u.PausedController = Paused;
                    u.GameoverController = Over;
                    u.GamecompleteController = Complete;
                    u.EatButton = Eat;
                    u.player = Walker;
                });
            });
            // With 0.05 s a frame, a 7 s wait takes 140 frames. Margins of 0.1 s around a delay
            // are then two frames wide.
            Host.FrameTime = 0.05;
            // The recorder goes in after the scene is built, so Rec.OneShots holds what is played
            // from here on. The game-over test relies on that when it compares the whole list with
            // a single name.
            Rec = RecordingAudioBackend.Install();
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Panels_start_hidden_and_the_gameplay_music_plays()
    {
        using var p = new Panels();
        Assert.False(p.Paused.ActiveSelf || p.Over.ActiveSelf || p.Complete.ActiveSelf);
        Assert.Same(p.Sound.ingameMusic, p.Sound.audioLoop!.Clip);
    }

    /// <summary>
    /// Steps of 1 go 0, 1, 2 and back to 0. The steps of 5 pin down what happens past the end: from
    /// 2, a modulo of 7 by 3 would give 1, but camera 0 is expected, so an overshoot goes back to
    /// the first camera.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1 }, 1)]
    [InlineData(0, new[] { 1, 1 }, 2)]
    [InlineData(0, new[] { 1, 1, 1 }, 0)]
    [InlineData(1, new[] { 5 }, 0)]
    [InlineData(2, new[] { 5 }, 0)]
    public void SwitchCamera_cycles_three_cameras_with_exactly_one_active(int from, int[] clicks, int expected)
    {
        using var p = new Panels();
        p.Ui.tmp = from;
        foreach (var c in clicks) p.Ui.SwitchCamera(c);
        Assert.Equal(expected, p.Ui.tmp);
        // Compares the three active flags in order with i == expected. For expected 2 that is
        // false, false, true, so a second camera left on fails as well as a missing one.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == expected), p.Cameras.Select(c => c.ActiveSelf));
    }

    /// <summary>
    /// Two presses are followed by a single CancelInvoke, after which nothing may still be pending
    /// under that name.
    /// </summary>
    [Fact]
    public void The_eat_button_press_starts_one_repeating_call_however_often_it_is_pressed()
    {
        using var p = new Panels();
        p.Ui.EatButtonPress();
        p.Ui.EatButtonPress();
        Assert.True(p.Eat.ActiveSelf);
        Assert.True(p.Ui.IsInvoking(nameof(UIHandler.EatingBarFilling)));
        p.Ui.CancelInvoke(nameof(UIHandler.EatingBarFilling));
        Assert.False(p.Ui.IsInvoking(nameof(UIHandler.EatingBarFilling)));
    }

    [Fact]
    public void Game_over_sounds_at_once_and_again_when_the_panel_opens_5_s_later_with_time_stopped()
    {
        using var p = new Panels();
        p.Ui.GameOver();
        Assert.Equal([p.Sound.gameOverMusic!.Name], p.Rec.OneShots);
        Assert.Equal(1, p.Host.Engine.LogCapture.Count("Game Over "));
        // The delay is bracketed: at 4.9 s the panel is still hidden, at 5.1 s it is open. The
        // sound count goes from one to two over the same span, so the second playing belongs to
        // the opening.
        p.Host.RunSeconds(4.9);
        Assert.False(p.Over.ActiveSelf);
        p.Host.RunSeconds(0.2);
        Assert.True(p.Over.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(2, p.Rec.OneShots.Count(n => n == p.Sound.gameOverMusic.Name));
        // Resume has to undo the game-over state too: it restarts time and hides the Over panel,
        // not just the pause panel.
        p.Ui.ResumeButtonClick();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(p.Over.ActiveSelf);
    }

    /// <summary>Completion: 3 s, then 4 s to the panel, its sound and the time stop; the story's progress is left alone whichever hunt it was.</summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 4, 4)]
    [InlineData(2, 4, 4)]
    [InlineData(0, 20, 20)]
    public void Completing_a_hunt_shows_the_panel_after_3_and_4_s_and_leaves_the_story_progress(int hunt, int selected, int stored)
    {
        using var p = new Panels();
        GameConstants.levelNo = hunt;
        LevelController.SelectedLevel = selected;
        SettingsStore.SetInt("TotalLevelsUnlock", stored);
        p.Ui.Gamecomplete();
        // The two waits add up to 3 + 4 = 7 s. At 6.9 s the panel must still be hidden and at 7.2
        // s it must be showing.
        p.Host.RunSeconds(6.9);
        Assert.False(p.Complete.ActiveSelf);
        p.Host.RunSeconds(0.3);
        Assert.True(p.Complete.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Contains(p.Sound.gameComplete!.Name, p.Rec.OneShots);
        // The selected level and the stored unlock count must come out as they went in, and
        // "PrevLevel" must not have been written at all. Comparing them as one tuple shows all
        // three values when it fails.
        Assert.Equal((selected, stored, false), (LevelController.SelectedLevel, SettingsStore.GetInt("TotalLevelsUnlock"), SettingsStore.HasKey("PrevLevel")));
    }

    [Fact]
    public void Pause_stops_time_and_the_buttons_reach_the_ground_walker()
    {
        using var p = new Panels();
        p.Ui.PauseButtonClick();
        Assert.True(p.Paused.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
        p.Ui.ResumeButtonClick();
        Assert.Equal(1f, GameTime.TimeScale);
        // No frame runs between these clicks and their checks, so the flags seen on the walker are
        // the ones the clicks set themselves.
        p.Ui.JumpButtonClick();
        Assert.True(p.Walker.isJumping);
        p.Ui.AttackButtonClick();
        p.Ui.EatButtonClick();
        Assert.True(p.Walker.isAttacking && p.Walker.isEating);
        p.Ui.EatButtonPressedUI(true);
        Assert.Equal(1, p.Host.Engine.LogCapture.Count("Button Pressing ...True"));
    }

    [Fact]
    public void The_damage_overlay_fades_by_0_02_a_frame()
    {
        using var p = new Panels();
        var overlay = new SceneObject("Damage").AddComponent<Platform.UI.Image>(i => i.Color = new Platform.UI.UiColor(1, 0, 0, 1));
        p.Ui.damage = overlay.SceneObject;
        // The overlay is assigned after the fixture has already run a frame, so Start is called by
        // hand to run with it in place.
        p.Ui.Start();
        p.Host.RunFrames(10);
        // Ten frames take 10 × 0.02 = 0.2 off an alpha of 1. The check allows three decimals
        // because repeated float subtraction is not exact.
        Assert.Equal(0.8f, overlay.Color.A, 3);
        p.Host.RunFrames(60);
        // By now 70 frames have run where 50 would reach zero, so an exact 0 shows that the alpha
        // stops there and does not go negative.
        Assert.Equal(0f, overlay.Color.A);
    }

    [Fact]
    public void Pause_panels_stop_and_restart_time_and_the_kill_score_shows_for_2_s()
    {
        Pause pause = null!;
        SceneObject pausePanel = null!, objective = null!, over = null!, complete = null!;
        Platform.UI.Text score = null!;
        Platform.UI.Button up = null!;
        using var host = GameHosts.Scene(_ =>
        {
            var canvas = SceneKit.Canvas();
            // Panels start inactive, so an expected "shown" can only come from the operation under
            // test.
            SceneObject P(string n) { var o = new SceneObject(n); o.SetActive(false); return o; }
            pausePanel = P("PausePanel"); objective = P("Objective"); over = P("Over"); complete = P("Complete");
            score = SceneKit.Label(canvas, "Score", "", SceneKit.MC, Vector2.Zero, new Vector2(100, 40));
            score.SceneObject.SetActive(false);
            up = Platform.UI.UiBuilder.ActionButton(canvas, "Up", Platform.UI.IconKind.Plus, "", Platform.UI.UiTheme.Sky, SceneKit.BR, Vector2.Zero);
            pause = new SceneObject("Pause").AddComponent<Pause>(x =>
            {
                x.pausePanel = pausePanel; x.objectivePanel = objective; x.gameOverPanel = over; x.gameCompletePanel = complete;
                x.givenscore_OnKill_txt = score; x.upBtn = up;
            });
        });
        host.FrameTime = 0.05;
        (Action Op, SceneObject Panel, bool Shown, float Scale)[] steps =
        [
            (pause.PauseGame, pausePanel, true, 0f), (pause.Resume, pausePanel, false, 1f),
            (pause.ObjectiveScreen, objective, true, 0f), (pause.ObjectiveScreen_Off, objective, false, 1f),
            (pause.GameOverPanel, over, true, 1f), (pause.GameCompletePanel, complete, true, 1f), (pause.GameCompletePanel_Off, complete, false, 1f),
        ];
        // The rows run in order on one Pause object, and each builds on the state the previous one
        // left. Pausing and the objective screen set the scale to 0 and their counterparts bring
        // it back to 1, while the game-over and completion panels open with time still running.
        foreach (var (op, panel, shown, scale) in steps)
        {
            op();
            Assert.Equal((shown, scale), (panel.ActiveSelf, GameTime.TimeScale));
        }
        pause.UpBTnDisable();
        // Both the button and its image must be off: the "or" inside Assert.False fails if either
        // is left on. Enabling is checked with "and" for the same reason.
        Assert.False(up.Interactable || up.GetComponent<Platform.UI.Image>()!.RaycastTarget);
        pause.UpBTnEnable();
        Assert.True(up.Interactable && up.GetComponent<Platform.UI.Image>()!.RaycastTarget);

        pause.OnKillGivenScore_Txt(250);
        host.RunFrame();
        Assert.Equal(("250", true), (score.Value, score.SceneObject.ActiveSelf));
        // One frame of 0.05 s has already run, so the score is still visible at about 1.95 s and
        // must be gone at about 2.15 s, on either side of the 2 s limit.
        host.RunSeconds(1.9);
        Assert.True(score.SceneObject.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.False(score.SceneObject.ActiveSelf);
    }
}
