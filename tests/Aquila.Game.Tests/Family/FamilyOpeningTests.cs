/*
 * Plays family step 1 in the real "FamilyMood" scene, which AtStep starts from chosen stored
 * settings. Some tests follow the opening cutscene by waiting for its objective screens, skipping
 * it or destroying it, and AssertHandedOver checks the state it must leave behind. The ambush
 * tests skip the cutscene, move the eagle to the "Stop" checkpoint and bring the attackers down
 * one after another, until the partner is freed and flies home. Progress is read from the settings
 * store, since that is what carries over from one scene load to the next.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using static Aquila.Game.Tests.Family.FamilyFixture;

namespace Aquila.Game.Tests.Family;

/// <summary>Family step 1: the opening cutscene, its skip rules and hand-over, the ambush at the checkpoint and the rescue.</summary>
public class FamilyOpeningTests
{
    /// <summary>
    /// Shared by the played-through and the skipped cutscene, so both must end in the same state.
    /// It looks everything up in the running scene, so the frame that performs the hand-over has to
    /// have run before the call.
    /// </summary>
    private static void AssertHandedOver()
    {
        var a = Manager;
        Assert.True(a.EnablePlayer!.ActiveSelf, "the eagle is there");
        Assert.True(a.enableUI!.ActiveSelf, "its controls are there");
        Assert.False(Cutscene.destroCutScens!.ActiveSelf, "the cutscene set is put away");
        Assert.False(Cutscene.IsRunning);
        Assert.Null(SceneObject.FindObjectOfType<CutscenePlayer>(true));
        Assert.True(SceneObject.FindObjectOfType<LevelManager>()!.LevelList[0]!.ActiveSelf);
        Assert.Equal("Level No: 1", SceneObject.FindObjectOfType<LevelManager>()!.lvlNoShow_txt!.Value);
    }

    [Fact]
    public void The_first_viewing_plays_through_both_objectives_and_closing_the_second_hands_over()
    {
        using var host = AtStep(1);
        var a = Manager;
        Assert.False(a.skipBtn!.ActiveSelf, "no skip the first time");
        // The first viewing stores the flag itself, and that flag is what brings up the skip
        // button next time.
        Assert.Equal(1, SettingsStore.GetInt("isSkipAvailable"));
        Assert.False(a.EnablePlayer!.ActiveSelf);
        Assert.False(a.enableUI!.ActiveSelf);
        Assert.True(Cutscene.IsRunning);

        Assert.True(host.RunUntil(() => a.myObj!.ActiveSelf, 20));
        // Objective texts are compared exactly, spelling and trailing spaces included, so a change
        // to the wording has to be made here too.
        Assert.Equal("Your Patner was Eating The Food and Suddenly The Enemies Attacked & Take Your Partner Along With Them! ", a.objText!.Value);
        // Passes whether the partner is missing altogether or merely inactive.
        Assert.False(SceneObject.Find("PartnerAtNest")?.ActiveInHierarchy ?? false, "the partner has been taken");
        host.CloseObjective();
        Assert.False(a.EnablePlayer.ActiveSelf, "the first screen does not hand over");
        double shown = GameTime.Time;

        // The eagle walks in, roars, and the first objective refresh reads the step's task.
        Assert.True(host.RunUntil(() => a.myObj!.ActiveSelf, 20));
        Assert.Equal("Find The Enemies And Kill Them ", a.objText.Value);
        Assert.True(SceneObject.Find("CutSceneEagle")!.ActiveSelf);
        host.CloseObjective();
        // Each of these waits depends on the screen having been closed just before. Were it still
        // open, the condition would hold at once and the old text would be read.
        Assert.True(host.RunUntil(() => a.myObj!.ActiveSelf, 20));
        Assert.Equal("Go & Kill Them And Bring Your Partner Back To Home", a.objText.Value);
        // Game time from closing the first screen to the last one opening is about 18 s, with the
        // middle screen opened and closed on the way.
        Assert.InRange(GameTime.Time - shown, 17.9, 18.2);
        // The flag is up by this last screen, and closing it hands over, whereas closing the first
        // one left the eagle inactive.
        Assert.True(a.isEnablePlayer);
        host.CloseObjective();
        AssertHandedOver();
    }

    [Fact]
    public void The_cutscene_captors_are_the_attackers_kind_and_only_act_what_the_cutscene_plays()
    {
        // Loaded in the background, as the family list's loading screen does: the set is built while the scene runs.
        using var host = AtStep(2);
        // The scene is first entered at step 2, then the stored step is set back to 1 so that the
        // next load brings in the cutscene.
        host.CloseObjective();
        host.Engine.Settings.SetInt("prevLevel_In_Family", 1);
        using (host.Engine.MakeCurrent()) SceneManager.LoadSceneAsync(FamilyMoodScene.Name);
        // The pattern is false while there is no manager and also while there is one that is not
        // running, so the wait carries across the change of scene.
        Assert.True(host.RunUntil(() => SceneObject.FindObjectOfType<CutSceneManager>() is { IsRunning: true }, 20), "the cutscene plays");
        var captors = Enumerable.Range(1, FamilyCutscene.Creatures).Select(i => FlowFixture.Obj("CutSceneCreature_" + i)).ToArray();
        Assert.All(captors, c => Assert.Equal(FamilyStepObjects.AttackerKind, c.GetComponent<EnemyHealth>()!.enemyNumber));
        Assert.True(FlowFixture.Obj("PartnerAtNest").GetComponentInChildren<Animator>(true)!.GetBool("Eat"), "the partner eats");

        // They walk up where the cutscene takes them, not where a fighting behaviour would, and nothing takes them for enemies.
        host.RunSeconds(4);
        Assert.All(captors, c => Assert.True(c.GetComponentInChildren<Animator>(true)!.GetBool("Walk"), $"{c.Name} walks"));
        // The captors must not carry the "Enemy" tag, or searches by that tag would pick them up
        // during the cutscene.
        Assert.DoesNotContain(SceneObject.FindGameObjectsWithTag("Enemy"), captors.Contains);
        var roarer = captors[0].GetComponentInChildren<Animator>(true)!;
        Assert.True(host.RunUntil(() => roarer.GetBool("Attack"), 8), "the first one rears up at the partner");
        foreach (var c in captors)
        {
            // Each captor's position is compared with the end point of its own tween, with 0.2
            // units of tolerance. This comes after the first one rears up, by which time the walks
            // must be over.
            var walk = c.GetComponent<PositionTween>()!;
            Assert.True(Vector3.Distance(walk.To, c.Transform.Position) < 0.2f, $"{c.Name} stands where its walk ends, at {c.Transform.Position}");
        }

        var carried = FlowFixture.Obj("PartnerCarried");
        Assert.True(host.RunUntil(() => carried.ActiveInHierarchy, 5), "they carry her off");
        host.RunFrames(2);
        Assert.True(carried.GetComponentInChildren<Animator>(true)!.GetBool("Fly"), "she beats her wings as they carry her");
    }

    /// <summary>
    /// A first viewing (seen 0) has no button and a second one has it, but a stored canSkip of 3
    /// hides it even though the cutscene has been seen.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 3, false)]
    public void The_skip_button_comes_from_the_second_viewing_unless_skipping_is_bypassed(int seen, int canSkip, bool shown)
    {
        using var host = AtStep(1, prefs: s => { s.SetInt("isSkipAvailable", seen); s.SetInt("canSkip", canSkip); });
        Assert.Equal(shown, Manager.skipBtn!.ActiveSelf);
        // The rows without a button end here, as there is nothing to click.
        if (!shown) return;
        host.Script("click SkipButton");
        host.RunFrames(1);
        AssertHandedOver();
        Assert.Equal(1, SettingsStore.GetInt("canCome"));
    }

    [Fact]
    public void A_cutscene_that_is_destroyed_before_it_hands_over_leaves_the_player_in_control()
    {
        using var host = AtStep(1);
        host.RunSeconds(3);
        // Destroying this one object three seconds in is enough to stop the cutscene, and two
        // frames later the player and the controls must be active without any screen having been
        // closed.
        SceneObject.Destroy(SceneObject.Find("CutSceneCamera"));
        host.RunFrames(2);
        Assert.True(Manager.EnablePlayer!.ActiveSelf);
        Assert.True(Manager.enableUI!.ActiveSelf);
        Assert.True(host.Engine.LogCapture.Contains("stopped before it handed over"));
        // The objective the cutscene would have opened does not take the controls away later.
        host.RunSeconds(25);
        Assert.False(Manager.myObj!.ActiveSelf);
    }

    [Fact]
    public void The_ambush_brings_the_attackers_on_one_by_one_and_the_rescued_partner_lands_home_to_complete_the_step()
    {
        // With the cutscene marked as seen, the skip button is there and the test gets to the
        // flight at once.
        using var host = AtStep(1, prefs: s => s.SetInt("isSkipAvailable", 1));
        host.Script("click SkipButton");
        var a = Manager;
        var family = Targets;
        // MoveEagle runs ten frames at the new place, which lets the checkpoint notice the eagle.
        // The checks that follow cover the switch to fighting: fight buttons for movement buttons,
        // and the fight camera for the main one.
        host.MoveEagle(SceneObject.Find("Stop")!.Transform.Position + new Vector3(0, 3, 0));
        host.RunFrames(3);
        Assert.Equal("Enemies Are Coming! Get Ready For The Fight", a.objText!.Value);
        Assert.True(a.fightBtns!.ActiveSelf);
        Assert.False(a.movmentBtns!.ActiveSelf);
        Assert.True(family.fightCamera!.ActiveSelf);
        Assert.False(family.playerMainCamera!.ActiveSelf);
        Assert.False(FishController.canPlayerStop);
        // The attackers are all in the list from the start but just the first is active; the death
        // of one brings on the next.
        Assert.True(family.totalEnemies[0].ActiveSelf);
        Assert.False(family.totalEnemies[1].ActiveSelf);
        host.CloseObjective();

        for (int i = 0; i < FamilyStepObjects.Attackers; i++)
        {
            var attacker = family.totalEnemies[i];
            Assert.True(attacker.ActiveSelf, $"attacker {i + 1} is on");
            attacker.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
            host.RunFrames(2);
            // The last attacker has no successor, so the check is left out for it.
            if (i + 1 < FamilyStepObjects.Attackers) Assert.True(family.totalEnemies[i + 1].ActiveSelf, $"attacker {i + 2} comes on");
        }
        Assert.Equal("100%", SceneObject.Find("PercentageForCompleteion")!.GetComponent<Aquila.Platform.UI.Text>()!.Value);
        Assert.True(host.Engine.LogCapture.Contains("After"));
        // AtStep stored a progress of 1 for this step, and it rises to 2 as the last attacker
        // falls, before the partner is home and the panel opens.
        Assert.Equal(2, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        var partner = family.playerFemale!;
        Assert.True(partner.GetComponent<PathMover>()!.Enabled);
        Assert.True(family.femaleParticle!.ActiveSelf);
        Assert.False(a.gameCompletePanel!.ActiveSelf, "no panel until she is home");

        // The camera follows her all the way home and comes back to the eagle when she lands.
        var rig = family.fightCamera!.GetComponent<FollowCameraRig>()!;
        // The wait ends on either event, the panel opening or the camera leaving the partner. The
        // next check tells them apart: if the camera left first, the panel is still closed and the
        // test fails.
        Assert.True(host.RunUntil(() => a.gameCompletePanel.ActiveSelf || rig.Target != partner.Transform, 60), "her landing opens the panel");
        Assert.True(a.gameCompletePanel.ActiveSelf, "the camera left her before she was home");
        Assert.Same(Eagle.Transform, rig.Target);
        Assert.True(Vector3.Distance(partner.Transform.Position, SceneObject.Find("FamilyNest")!.Transform.Position) < 4f);
        // Her landing logs how far from the nest she came down.
        var landed = host.Engine.LogCapture.Snapshot().Single(e => e.Message.StartsWith("Distance to other: ", StringComparison.Ordinal)).Message;
        Assert.InRange(float.Parse(landed["Distance to other: ".Length..], System.Globalization.CultureInfo.InvariantCulture), 0f, 4f);
        host.Script("click Next\nwait-scene FamilyMood 30");
        host.RunFrames(3);
        Assert.Equal(2, SettingsStore.GetInt("prevLevel_In_Family"));
        // Manager is looked up afresh here, because the one held in a belongs to the scene that
        // Next has left.
        Assert.Equal("You Have To Cover The Front Area Of Your House So First Of All Find The Grass! ", Manager.objText!.Value);
    }

    /// <summary>A shot as it lands on a creature: a projectile tagged "PlayerBullet" entering its trigger.</summary>
    private static void Shoot(SceneObject creature, int damage)
    {
        var shot = new SceneObject("TestShot") { Tag = "PlayerBullet" };
        shot.AddComponent<FireDamage>(d => d.doDemage = damage);
        var collider = shot.AddComponent<Aquila.Platform.Physics.SphereCollider>();
        // The trigger handler is called directly, so the hit lands without a flight or a physics
        // step. The creature must carry a FamilyMood_EnemyAttacker.
        creature.GetComponent<FamilyMood_EnemyAttacker>()!.OnTriggerEnter(collider);
    }

    /// <summary>
    /// Labels that are inactive, themselves or through a parent, are left out, so the result is the
    /// numbers on show at the time.
    /// </summary>
    private static IEnumerable<Aquila.Platform.UI.Text> HitNumbers() =>
        SceneObject.FindObjectsOfType<Aquila.Platform.UI.Text>().Where(t => t.SceneObject.Name == "HitNumber" && t.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// The ambush as the player sees it: each hit floats its damage as it lands; once the third
    /// attacker falls the camera leaves the eagle and follows the partner home, and Skip lands
    /// her at once, which opens the panel and gives the camera back.
    /// </summary>
    [Fact]
    public void Hits_show_their_damage_and_the_rescued_partner_is_followed_home_by_the_camera_until_skipped()
    {
        using var host = AtStep(1, prefs: s => s.SetInt("isSkipAvailable", 1));
        host.Script("click SkipButton");
        var a = Manager;
        var family = Targets;
        host.MoveEagle(SceneObject.Find("Stop")!.Transform.Position + new Vector3(0, 3, 0));
        host.CloseObjective();
        var rig = family.fightCamera!.GetComponent<FollowCameraRig>()!;
        // The rig's first target is kept so that the end of the test can check that the camera
        // returns to the very same transform.
        var eagle = rig.Target;
        Assert.Same(Eagle.Transform, eagle);

        Shoot(family.totalEnemies[0], 10);
        host.RunFrames(1);
        Assert.Equal(["-10"], HitNumbers().Select(t => t.Value));
        for (int i = 0; i < FamilyStepObjects.Attackers; i++)
        {
            // Up to five hits of 10 each, stopping as soon as the attacker is dead, so its exact
            // health is not fixed here. The limit keeps an attacker that does not die from looping
            // for ever; the log check below would then fail.
            for (int hit = 0; hit < 5 && !family.totalEnemies[i].GetComponent<EnemyHealth>()!.IsDead; hit++) Shoot(family.totalEnemies[i], 10);
            host.RunFrames(2);
        }
        Assert.True(host.Engine.LogCapture.Contains("After"));

        var partner = family.playerFemale!;
        var skip = SceneObject.Find("SkipFlight")!;
        host.RunFrames(2);
        Assert.Same(partner.Transform, rig.Target);
        Assert.True(skip.ActiveInHierarchy);
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(rig.Transform.Position, partner.Transform.Position) < 30f, "the camera keeps up with her");
        Assert.False(a.gameCompletePanel!.ActiveSelf);

        host.Script("click SkipFlight");
        // One second is allowed here, against the 60 s given to the full flight, so a partner
        // still flying her route would not pass.
        Assert.True(host.RunUntil(() => a.gameCompletePanel.ActiveSelf, 1), "a skip lands her at once");
        Assert.True(Vector3.Distance(partner.Transform.Position, SceneObject.Find("FamilyNest")!.Transform.Position) < 4f);
        Assert.Same(eagle, rig.Target);
        Assert.False(skip.ActiveInHierarchy);
    }

    /// <summary>
    /// Step 1 is replayed with progress already at 4. The fight must run as it does the first time,
    /// and finishing it must leave the stored progress at 4 and not pull it down to 2.
    /// </summary>
    [Fact]
    public void A_replayed_step_1_still_brings_on_all_three_attackers()
    {
        using var host = AtStep(1, progress: 4, prefs: s => s.SetInt("isSkipAvailable", 1));
        host.Script("click SkipButton");
        host.MoveEagle(SceneObject.Find("Stop")!.Transform.Position + new Vector3(0, 3, 0));
        host.CloseObjective();
        var family = Targets;
        for (int i = 0; i < FamilyStepObjects.Attackers; i++)
        {
            Assert.True(family.totalEnemies[i].ActiveSelf, $"attacker {i + 1} is on");
            family.totalEnemies[i].GetComponent<EnemyHealth>()!.EnemyDemage(1000);
            host.RunFrames(2);
        }
        Assert.True(host.Engine.LogCapture.Contains("After"));
        Assert.Equal(4, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
    }
}
