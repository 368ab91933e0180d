/*
 * Runs ANIMOBJ and LevelManager in family mode on a headless host, with stored settings as their
 * input. Each test builds a FamilyScene, which writes the settings first, then creates the parts
 * and runs two frames, so the start-up branch for the chosen step has already been taken when the
 * test looks. Tests then read active flags, texts, settings and the time scale, some after calling
 * the manager directly. The fixture owns the host, so each test disposes it.
 */
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Hosting;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Missions;

/// <summary>The family-mode branches of the level play manager and the level layout, in a small scene of their parts.</summary>
public class FamilyBranchTests
{
    private sealed class FamilyScene : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// These three are assigned by the scene callback in the constructor, hence the null! until
        /// it has run.
        /// </summary>
        public ANIMOBJ Manager = null!;
        public LevelManager Layout = null!;
        public SceneObject Eagle = null!;

        /// <summary>
        /// A negative selected means the same number as step. The prefs action runs after the two
        /// family settings and before any object exists, so it can override them and still be seen
        /// by the components.
        /// </summary>
        public FamilyScene(int step, Action? prefs = null, int selected = -1)
        {
            Host = GameHosts.Scene(_ =>
            {
                SettingsStore.SetInt("IsFamilyMood", 2);
                SettingsStore.SetInt("prevLevel_In_Family", step);
                prefs?.Invoke();
                LevelController.SelectedLevel = selected < 0 ? step : selected;
                Eagle = new SceneObject("Eagle") { Tag = "Player" };
                var objects = new SceneObject?[8];
                var starts = new SceneObject?[8];
                for (int i = 0; i < objects.Length; i++)
                {
                    objects[i] = new SceneObject("Step " + (i + 1));
                    // Entries start inactive, so one found active was switched on by the code
                    // under test.
                    objects[i]!.SetActive(false);
                    starts[i] = new SceneObject("Start " + (i + 1));
                    // Each start has its own x, so the eagle's position tells which entry was
                    // used: index 2 gives (20, 5, 0).
                    starts[i]!.Transform.Position = new Vector3(10 * i, 5, 0);
                }
                var canvas = Scenes.SceneKit.Canvas();
                var text = Scenes.SceneKit.Label(canvas, "LevelNo", "", Scenes.SceneKit.TL, Vector2.Zero, new Vector2(200, 30));
                Layout = new SceneObject("LevelManager").AddComponent<LevelManager>(m => { m.LevelList = objects; m.playerPos = starts; m.player = Eagle; m.lvlNoShow_txt = text; });
                var skip = new SceneObject("Skip");
                // Skip button, hatch button and objective also start hidden, so a visible one was
                // shown by the code under test.
                skip.SetActive(false);
                var hatch = new SceneObject("HatchButton");
                hatch.AddComponent<Button>();
                hatch.SetActive(false);
                Manager = new SceneObject("ANIMOBJ").AddComponent<ANIMOBJ>(a =>
                {
                    a.skipBtn = skip;
                    a.hetchingBtn = hatch;
                    a.myObj = new SceneObject("Objective");
                    a.myObj.SetActive(false);
                    a.objText = Scenes.SceneKit.Label(canvas, "ObjectiveText", "", Scenes.SceneKit.MC, Vector2.Zero, new Vector2(600, 90));
                });
            });
            Host.RunFrames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The button shows only with isSkipAvailable 1 and canSkip 0. The first row also proves that a
    /// first visit stores 1, which enables skipping next time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 1)]
    [InlineData(1, 0, true, 1)]
    [InlineData(1, 1, false, 1)]
    public void The_opening_cutscene_can_be_skipped_from_the_second_time_unless_skipping_is_bypassed(int seen, int canSkip, bool skipShown, int storedAfter)
    {
        using var f = new FamilyScene(1, () => { SettingsStore.SetInt("isSkipAvailable", seen); SettingsStore.SetInt("canSkip", canSkip); });
        Assert.Equal(skipShown, f.Manager.skipBtn!.ActiveSelf);
        Assert.Equal(storedAfter, SettingsStore.GetInt("isSkipAvailable"));
    }

    [Fact]
    public void Family_step_1_switches_nothing_on_until_the_cutscene_hands_over()
    {
        using var f = new FamilyScene(1);
        // Level 1 is selected here, yet its entry stays off until ForSkipBtn runs.
        Assert.All(f.Layout.LevelList, o => Assert.False(o!.ActiveSelf));
        f.Manager.ForSkipBtn();
        Assert.True(f.Layout.LevelList[0]!.ActiveSelf);
        Assert.Equal("Level No: 1", f.Layout.lvlNoShow_txt!.Value);
        Assert.Equal(1, SettingsStore.GetInt("canCome"));
    }

    [Fact]
    public void Family_step_3_plays_entry_2_with_its_number_and_start()
    {
        using var f = new FamilyScene(3);
        Assert.True(f.Layout.LevelList[2]!.ActiveSelf);
        Assert.Equal("Level No: 3", f.Layout.lvlNoShow_txt!.Value);
        Assert.Equal(new Vector3(20, 5, 0), f.Eagle.Transform.Position);
        // Step 3 opens its objective with time stopped.
        Assert.True(f.Manager.myObj!.ActiveSelf);
        Assert.Equal("Your Partner Is Hungry Go Hunt An Animal And Bring Some Food For Her!  ", f.Manager.objText!.Value);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void A_family_step_beyond_6_goes_to_the_family_scene_again()
    {
        using var f = new FamilyScene(8);
        Assert.Equal("FamilyMood", SettingsStore.GetString("ZeltSceneToLoadName"));
    }

    [Fact]
    public void Next_family_level_past_6_stores_the_progress_and_selects_level_1()
    {
        using var f = new FamilyScene(6);
        // The stored total, 10, differs from the current step, 6, so the checks show that
        // prevLevel_In_Family takes the total while the selection returns to 1.
        SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", 10);
        f.Manager.Next_LevelFoeFamily();
        Assert.Equal(10, SettingsStore.GetInt("prevLevel_In_Family"));
        Assert.Equal(1, LevelController.SelectedLevel);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Hatching_completes_the_step_on_the_fifth_press_and_a_sixth_does_nothing()
    {
        // The total equals the step, so completing it shows as a rise from 5 to 6.
        using var f = new FamilyScene(5, () => SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", 5));
        var a = f.Manager;
        Assert.True(a.hetchingBtn!.ActiveSelf);
        a.MyObjectiveScreen_Off();
        for (int press = 1; press <= 4; press++)
        {
            a.HetchingEggs(1);
            Assert.False(a.hetchingBtn.GetComponent<Button>()!.Interactable);
            // Each of the first four presses locks the button; 6.1 seconds are enough for it to
            // unlock before the next.
            f.Host.RunSeconds(6.1);
            Assert.True(a.hetchingBtn.GetComponent<Button>()!.Interactable);
        }
        a.HetchingEggs(1);
        Assert.False(a.hetchingBtn.ActiveSelf);
        Assert.True(f.Host.Engine.LogCapture.Contains("Lvl_4_Complete"));
        Assert.Equal(6, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        // Called directly because the button is hidden by now; the total staying at 6 shows the
        // step is not completed twice.
        a.HetchingEggs(1);
        Assert.Equal(6, a.indexClickForHetching);
        Assert.Equal(6, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
    }
}
