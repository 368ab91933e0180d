/*
 * Plays the family steps in the running scene and checks what the player would see: objective
 * texts, buttons, the nest, the creatures and the completion panel. Most tests enter through
 * AtStep, close the opening objective, and then move the eagle, click buttons or deal damage while
 * the host advances game time. Delays are tested from both sides, with one check just before the
 * moment and one just after it. The stored progress is read at the end of a step, or as soon as
 * the deed is done where the panel comes later.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using static Aquila.Game.Tests.Family.FamilyFixture;

namespace Aquila.Game.Tests.Family;

/// <summary>The family storyline through the real scene and loop: each step's opening, play and completion.</summary>
public class FamilyStoryTests
{
    /// <summary>Eggs laid in the nest: copies of the egg template at the nest's egg points.</summary>
    private static int Eggs() => SceneObject.FindObjectsOfType<Aquila.Platform.Rendering.MeshRenderer>()
        .Count(r => r.SceneObject.Name == "Bottom" && r.Transform.Parent?.Parent == null && Manager.pointOfGenEgg.Any(p => Vector3.Distance(p!.Transform.Position, r.Transform.Position) < 0.05f));

    /// <summary>
    /// The fourth entry of the finds is the place to bring them to; the first three are the things
    /// to be found, which the delivery loop uses as indexes 0 to 2.
    /// </summary>
    private static Vector3 HomeMarker => Targets.leafs[3]!.Transform.Position;

    /// <summary>The size of what is shown of the nest: its height over its foot and its reach round its middle.</summary>
    private static (float Height, float Reach) NestSize(FamilyNest nest)
    {
        // Both measures start at zero and only grow, so a nest with no visible parts gives (0, 0)
        // and vertices below its foot add no height.
        float height = 0f, reach = 0f;
        var foot = nest.Transform.Position;
        // Inactive parts are left out by this search, which is what makes the size follow the
        // parts shown.
        foreach (var r in nest.SceneObject.GetComponentsInChildren<Aquila.Platform.Rendering.MeshRenderer>())
        {
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                // Vertices are taken to world space first, so the scale and rotation of each part
                // count towards the size.
                var p = Vector3.Transform(v, m) - foot;
                height = MathF.Max(height, p.Y);
                reach = MathF.Max(reach, new Vector2(p.X, p.Z).Length());
            }
        }
        return (height, reach);
    }

    [Fact]
    public void Step_2_three_deliveries_grow_the_nest_and_the_third_opens_the_panel_at_once()
    {
        using var host = AtStep(2);
        var a = Manager;
        Assert.True(a.myObj!.ActiveSelf);
        Assert.Equal("You Have To Cover The Front Area Of Your House So First Of All Find The Grass! ", a.objText!.Value);
        Assert.True(Targets.leafs[0]!.ActiveSelf, "the grass is shown");
        Assert.True(Targets.leafs[0]!.GetComponent<Aquila.Platform.Rendering.MinimapMarker>()!.Enabled);
        host.CloseObjective();
        var nest = SceneObject.FindObjectOfType<FamilyNest>()!;
        Assert.Equal(0, nest.Shown);
        var size = NestSize(nest);
        // The empty size is the baseline that the first delivery is compared with.
        Assert.Equal((0f, 0f), size);

        string[] next = ["Well Done! Now Find The Rocks", "You Are Doing Well! Now Find The Leafs"];
        for (int i = 0; i < 3; i++)
        {
            var thing = Targets.leafs[i]!;
            Assert.True(thing.ActiveSelf, $"find {i} is shown");
            host.Reach(thing);
            host.Script("click EatButton");
            Assert.Equal("Great Work! Now Move Back To The Home", a.objText.Value);
            Assert.Null(thing.Transform.Find("particle"));
            host.CloseObjective();
            // The delivery is triggered by the eagle being at the marker, here 1.5 m above it,
            // with no button press.
            host.MoveEagle(HomeMarker + new Vector3(0, 1.5f, 0));
            host.RunFrames(2);
            Assert.Equal(i + 1, nest.Shown);
            // Each delivery adds to the nest where it shows: it stands higher or reaches wider.
            var grown = NestSize(nest);
            // Each delivery is compared with the one before, not with the empty nest, so a part
            // hidden inside earlier ones would fail. More than 5 cm in either height or reach is
            // enough.
            Assert.True(grown.Height > size.Height + 0.05f || grown.Reach > size.Reach + 0.05f, $"delivery {i + 1} leaves the nest at {size}, now {grown}");
            size = grown;
            // Only the first two deliveries lead to another find. The third has no next text, and
            // its panel is expected without further waiting.
            if (i < 2)
            {
                Assert.Equal(next[i], a.objText.Value);
                host.CloseObjective();
                // The next find gets 1.2 s to appear before the following pass expects it to be
                // active.
                host.RunSeconds(1.2);
            }
        }
        Assert.True(a.gameCompletePanel!.ActiveSelf, "the third delivery completes the step at once");
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(3, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
    }

    [Fact]
    public void Step_3_the_buffalo_killed_carried_and_delivered_opens_the_panel_3_s_later_and_the_partner_eats()
    {
        using var host = AtStep(3);
        Assert.Equal("Your Partner Is Hungry Go Hunt An Animal And Bring Some Food For Her!  ", Manager.objText!.Value);
        Assert.True(Manager.orignalFightBtns!.ActiveSelf);
        host.CloseObjective();
        // Single also checks that the scene holds exactly one buffalo.
        var buffalo = SceneObject.FindObjectsOfType<EnemyHealth>().Single(e => e.enemyNumber == FamilyStepObjects.Buffalo);
        buffalo.EnemyDemage(1000);
        host.RunFrames(2);
        Assert.Equal("Good Job! Now Pick Up The Buffalo And Go Back To Home ", Manager.objText.Value);
        host.CloseObjective();
        host.Reach(buffalo.SceneObject);
        host.Script("click EatButton");
        Assert.True(Targets.homeForLvl_3!.ActiveSelf);
        host.MoveEagle(Targets.homeForLvl_3.Transform.Position + new Vector3(0, 1.5f, 0));
        var partner = SceneObject.Find("Partner")!.GetComponentInChildren<Animator>(true)!;
        host.RunFrames(2);
        Assert.True(partner.GetBool("Eat"));
        // The unlock is stored on delivery, before the panel opens, so leaving during the wait
        // does not lose it.
        Assert.Equal(4, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        // The panel is still closed after 2.5 s and open after 3.2 s, which brackets the 3 s
        // delay.
        host.RunSeconds(2.5);
        Assert.False(Manager.gameCompletePanel!.ActiveSelf);
        host.RunSeconds(0.7);
        Assert.True(Manager.gameCompletePanel.ActiveSelf);
    }

    [Fact]
    public void Step_4_the_egg_button_comes_3_s_after_the_first_attacker_falls_and_five_presses_lay_five_eggs()
    {
        using var host = AtStep(4);
        var a = Manager;
        host.CloseObjective();
        var teasers = SceneObject.FindObjectsOfType<EnemyHealth>().Where(e => e.enemyNumber == FamilyStepObjects.TeaserKind).ToList();
        Assert.Equal(3, teasers.Count);
        host.RunSeconds(1);
        Assert.False(a.eggBtn!.ActiveSelf, "no egg button before a kill");
        // One kill out of three is enough to move the step on; the other two are expected to flee.
        teasers[0].EnemyDemage(1000);
        host.RunFrames(1);
        Assert.Equal("Well Done! Keep Your Family Safe, Now Genrate The Eggs. ", a.objText!.Value);
        Assert.False(a.enableUI!.ActiveSelf, "the controls are hidden");
        host.CloseObjective();
        // The wait is counted from closing the objective: nothing at 2.8 s, the button at 3.1 s.
        host.RunSeconds(2.8);
        Assert.False(a.eggBtn.ActiveSelf);
        host.RunSeconds(0.3);
        Assert.True(a.eggBtn.ActiveSelf);
        Assert.Same(Targets.nextTargetFor_FemaleEggs!.Transform, SceneObject.FindObjectOfType<FollowCameraRig>()!.Target);
        Assert.True(SceneObject.FindObjectOfType<AttackersRetreat>()!.Fled, "the others run off");

        for (int i = 1; i <= 5; i++)
        {
            host.Script("click EggButton");
            // The click counter and the eggs found in the nest are compared separately, so a press
            // that counts without laying an egg is caught.
            Assert.Equal(i, a.indexClickForGen);
            Assert.Equal(i, Eggs());
            if (i < 5)
            {
                // The button rests for 3 s between eggs.
                Assert.False(a.eggBtn.GetComponent<Aquila.Platform.UI.Button>()!.Interactable);
                // The wait slightly exceeds the 3 s rest; a click made sooner would meet a
                // disabled button.
                host.RunSeconds(3.1);
            }
        }
        Assert.False(a.eggBtn.ActiveSelf, "the fifth egg hides the button");
        Assert.Equal(5, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        // A direct call after the fifth egg skips the hidden button and must still leave the count
        // at five.
        a.GenrateEgg(1);
        Assert.Equal(5, Eggs());
        host.RunSeconds(3.1);
        Assert.True(a.gameCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void Step_5_from_the_level_list_shows_the_hatch_button_roars_every_4_s_and_five_chicks_walk_out()
    {
        using var host = FlowFixture.AtMainMenu();
        // Progress is already 6 here, so completing step 5 is a replay and the value checked at
        // the end has to stay 6.
        host.Engine.Settings.SetInt("TotalLevelsUnlockInFamilyMood", 6);
        host.Engine.Settings.SetInt("TotalLevelsUnlock", 3);
        // The level list's family button 5.
        new SceneObject("Levels").AddComponent<LevelController>().LevelClickedFamilyMood(5);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == "FamilyMood", 30));
        host.RunFrames(3);
        var a = Manager;
        Assert.Equal("Now Hetching The Eggs ", a.objText!.Value);
        Assert.True(a.hetchingBtn!.ActiveSelf);
        Assert.True(a.EnablePlayer!.ActiveSelf);
        host.CloseObjective();
        // The recorder goes in only now, so roars from before this point are not counted. The 8.2
        // s that follow have room for two roars 4 s apart, but not a third.
        var rec = RecordingAudioBackend.Install();
        string roar = SceneObject.FindObjectOfType<SoundController>()!.dinoRoar_Sound_2!.Name;
        host.RunSeconds(8.2);
        Assert.Equal(2, rec.OneShots.Count(n => n == roar));

        for (int i = 0; i < 5; i++)
        {
            host.Script("click HatchButton");
            host.RunFrames(2);
            Assert.True(a.hetchingEggs[i]!.GetComponent<Animator>()!.Enabled, $"egg {i + 1} hatches");
            Assert.True(a.childsWalk[i]!.GetComponentInChildren<Animator>(true)!.GetBool("Walk"));
            // Hatchings are spaced by just over 6 s. After the fifth there is no wait, as the
            // completion is checked straight away.
            if (i < 4) host.RunSeconds(6.1);
        }
        Assert.True(host.Engine.LogCapture.Contains("Lvl_4_Complete"));
        Assert.Equal(6, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        host.RunSeconds(3.1);
        Assert.True(a.gameCompletePanel!.ActiveSelf);
        // The last chick walked out of its egg.
        Assert.True(a.childsWalk[4]!.GetComponent<PathMover>()!.CurrentIndex > 0 || a.childsWalk[4]!.GetComponent<PathMover>()!.IsComplete);
    }

    [Fact]
    public void Step_6_the_young_wait_for_the_eagle_and_the_first_to_reach_the_hunting_ground_completes_with_progress_10()
    {
        using var host = AtStep(6);
        host.CloseObjective();
        // Only the young that have a path to walk are counted, which leaves out any others in the
        // scene.
        var young = SceneObject.FindObjectsOfType<FamilyYoung>().Where(y => y.GetComponent<PathMover>() != null).ToList();
        Assert.Equal(5, young.Count);
        var lead = young.Single(y => y.SceneObject.Name == "Young_1");
        var start = lead.Transform.Position;
        // This puts the eagle about 115 m away, since the offset is 80 m along both ground axes
        // and 20 m up.
        host.MoveEagle(start + new Vector3(80, 20, 80));
        host.RunSeconds(3);
        Assert.True(Vector3.Distance(start, lead.Transform.Position) < 0.5f, "alone, the young stay at the nest");
        var path = lead.GetComponent<PathMover>()!;
        // The loop keeps the eagle 4 m above the lead so that the young one keeps walking. It
        // gives up after 400 passes of 0.2 s, or 80 s of game time, so a stuck walker fails the
        // check below instead of hanging the test.
        for (int t = 0; t < 400 && !path.IsComplete; t++)
        {
            host.MoveEagle(lead.Transform.Position + new Vector3(0, 4, 0));
            host.RunSeconds(0.2);
        }
        Assert.True(path.IsComplete);
        host.RunSeconds(3.2);
        Assert.True(Manager.gameCompletePanel!.ActiveSelf);
        Assert.Equal(10, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Past_step_1_the_cutscene_is_hidden_and_the_eagle_and_controls_are_there(int step)
    {
        using var host = AtStep(step);
        var c = Cutscene;
        Assert.False(c.destroCutScens!.ActiveSelf);
        Assert.False(c.IsRunning);
        Assert.True(Manager.EnablePlayer!.ActiveSelf);
        Assert.True(Manager.enableUI!.ActiveSelf);
        Assert.False(Manager.skipBtn!.ActiveSelf);
        // The level list counts from zero, so step 2 is entry 1.
        Assert.True(SceneObject.FindObjectOfType<LevelManager>()!.LevelList[step - 1]!.ActiveSelf);
    }
}
