/*
 * Kills creatures in a CreatureWorld and checks what the death changes: components, body, records,
 * stars, aim targets and log. The stored keys given to Open choose the mode and level that decide
 * the credit, with IsFamilyMood=1 for the story tests and 2 for the family steps. Creatures are
 * placed in the build callback, before any start, and are then hit either by a real projectile
 * through Shoot or directly through EnemyDemage. Removal of the body is delayed, so tests run
 * about 8 s of game time before judging it.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Creatures;

/// <summary>A creature's health, its death and the kill credit by mode, level and kind.</summary>
public class HealthAndKillTests
{
    /// <summary>
    /// Creates the creature through the game's factory, 20 m ahead of the origin unless told
    /// otherwise. Call it from the build callback of Open, so that the creature starts together
    /// with the scene.
    /// </summary>
    private static SceneObject Place(CreatureWorld w, int number, Vector3? at = null, CreatureSetup? setup = null) =>
        CreatureFactory.Create(number, at ?? new Vector3(0, 0, 20), 0, setup)!;

    /// <summary>
    /// Reads the fill of the bar's image, from 1 for full health to 0 for none, so it tests what is
    /// drawn and not the health number.
    /// </summary>
    private static float Bar(SceneObject creature) => creature.GetComponent<EnemyHealth>()!.healthImg!.GetComponent<Image>()!.FillAmount;

    [Fact]
    public void Ten_shots_kill_a_creature_of_100_on_the_tenth_with_the_bar_going_down_by_tenths_and_it_falls()
    {
        SceneObject zebra = null!;
        // The callback runs inside Open, so the variable is set by the time the next line reads
        // it.
        using var w = CreatureWorld.Open(x => zebra = Place(x, 3));
        var health = zebra.GetComponent<EnemyHealth>()!;
        Assert.Equal(1f, Bar(zebra));
        var burst = CreatureEffects.HitBurst();
        for (int i = 1; i <= 10; i++)
        {
            // Checked before every shot, so a death on the ninth or earlier fails here. After shot
            // 3 the bar must read 0.7.
            Assert.False(health.IsDead, $"dead before shot {i}");
            w.Shoot(zebra, burst: burst);
            Assert.Equal(1f - i / 10f, Bar(zebra), 3);
        }
        Assert.True(health.IsDead);
        Assert.Equal(0f, health.currentHealth);
        Assert.True(CreatureParts.ModelAnimator(health)!.GetBool("Death"));
        Assert.False(zebra.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(zebra.GetComponent<BoxCollider>()!.Enabled, "the body stays pickable by its box");
        Assert.False(zebra.GetComponent<PreEnemyController>()!.Enabled);
        Assert.False(zebra.GetComponent<NavAgent>()!.Enabled);
        Assert.False(zebra.GetComponent<MinimapMarker>()!.Enabled);
        // The burst handed to each shot must have left live particle objects in the scene.
        Assert.NotEmpty(SceneObject.FindObjectsOfType<ParticleDestroyer>());
        // The Death flag is set at once, but the animator needs time to move into the Death state.
        w.Seconds(1.5);
        Assert.True(CreatureParts.ModelAnimator(health)!.GetCurrentStateInfo(0).IsName("Death"));
        // A shot stays inside the creature for two frames, yet must count as one hit: ten shots,
        // ten log lines.
        Assert.Equal(10, w.LogCount("Shot"));
    }

    [Fact]
    public void A_dead_creature_is_credited_once_however_many_shots_hit_its_body()
    {
        SceneObject boar = null!;
        // On level 0 kind 2 is the type-2 target, so its kill shows on the first record.
        using var w = CreatureWorld.Open(x => boar = Place(x, 2), prefs: "IsFamilyMood=1;TotalLevelsUnlock=0");
        // With 10 health left, one default shot of 10 damage kills.
        boar.GetComponent<EnemyHealth>()!.currentHealth = 10;
        w.Shoot(boar);
        Assert.Equal(1, w.Records[0].killedEnemytype_2);
        // The kill cleared the aim target, so it is set again here; shots at the dead body must
        // leave it alone, since a repeated death would clear it.
        PlayerBullet.enemyTarget = w.Eagle;
        w.Shoot(boar);
        w.Shoot(boar);
        Assert.Equal(1, w.Records[0].killedEnemytype_2);
        Assert.Equal(1, w.LogCount("Type 2 kills: 1"));
        Assert.Equal(0f, boar.GetComponent<EnemyHealth>()!.currentHealth);
        Assert.Same(w.Eagle, PlayerBullet.enemyTarget);
    }

    [Fact]
    public void Every_kill_clears_both_aim_targets_and_each_creature_keeps_one_reward_between_100_and_299()
    {
        var placed = new List<SceneObject>();
        // Twelve creatures of one kind stand 4 m apart from x = -24 to 20, so differences in
        // reward cannot come from the kind.
        using var w = CreatureWorld.Open(x => { for (int i = 0; i < 12; i++) placed.Add(Place(x, 7, new Vector3(i * 4 - 24, 0, 30))); });
        var rewards = placed.Select(p => p.GetComponent<EnemyHealth>()!.rewardScoreOnenemydie).ToList();
        Assert.All(rewards, r => Assert.InRange(r, 100, 299));
        // At least four different values among the twelve show that the reward is drawn per
        // creature and not shared.
        Assert.True(rewards.Distinct().Count() > 3);
        PlayerBullet.enemyTarget = placed[0];
        LionController.getThunderObject = placed[0];
        placed[0].GetComponent<EnemyHealth>()!.EnemyDemage(500);
        Assert.Null(PlayerBullet.enemyTarget);
        Assert.Null(LionController.getThunderObject);
        // The reward must still be the value read before the kill.
        Assert.Equal(rewards[0], placed[0].GetComponent<EnemyHealth>()!.rewardScoreOnenemydie);
    }

    /// <summary>The story levels' targets: level, its type-2 kind, its type-1 kind.</summary>
    private static readonly (int[] Levels, int Type2, int Type1)[] StoryTargets =
    [
        ([0, 8, 10, 18], 2, 14), ([1, 11], 13, 15), ([2, 12, 20], 17, 16), ([3], 1, 14), ([4], 13, 14), ([5, 15], 15, 2),
        ([6, 16], 1, 16), ([7], 15, 17), ([9, 19], 16, 15), ([13], 14, 1), ([14], 14, 13), ([17], 14, 17),
    ];

    /// <summary>
    /// Compares CreditFor with the table above for levels and kinds that run past both ends. Levels
    /// 0 to 20 each stand in exactly one row, so the first match is the only one. On level 1, kind
    /// 13 gives Type2, kind 15 gives Type1 and the rest Prey; on level 21 no row matches and every
    /// kind gives None.
    /// </summary>
    [Fact]
    public void The_story_kill_table_credits_one_type_2_and_one_type_1_kind_per_level_every_other_kind_as_prey_and_nothing_outside_0_to_20()
    {
        for (int level = -2; level <= 23; level++)
        {
            var row = StoryTargets.Where(t => t.Levels.Contains(level)).ToList();
            for (int n = 0; n <= 24; n++)
            {
                var expected = row.Count == 0 ? EnemyHealth.Credit.None
                    : n == row[0].Type2 ? EnemyHealth.Credit.Type2
                    : n == row[0].Type1 ? EnemyHealth.Credit.Type1
                    : EnemyHealth.Credit.Prey;
                Assert.True(expected == EnemyHealth.CreditFor(level, n), $"level {level}, kind {n}: {EnemyHealth.CreditFor(level, n)}, not {expected}");
            }
        }
    }

    /// <summary>
    /// The cases cover each credit and the fate of the body that goes with it: level targets are
    /// destroyed, prey is only deactivated, and a kill outside levels 0 to 20 leaves the body
    /// lying.
    /// </summary>
    [Theory]
    [InlineData(1, 13, "type2", "destroyed")]
    [InlineData(1, 15, "type1", "destroyed")]
    [InlineData(1, 2, "prey", "deactivated")]
    [InlineData(13, 1, "type1", "destroyed")]
    [InlineData(21, 13, "none", "kept")]
    [InlineData(-1, 2, "none", "kept")]
    public void A_story_kill_counts_by_the_table_and_the_body_goes_8_s_later(int level, int number, string credit, string body)
    {
        SceneObject c = null!;
        // The level play manager repairs a negative stored level when the scene starts, so the
        // negative value reaches the kill credit only when it is stored afterwards.
        using var w = CreatureWorld.Open(x => c = Place(x, number), prefs: $"IsFamilyMood=1;TotalLevelsUnlock={Math.Max(level, 0)}");
        if (level < 0) SettingsStore.SetInt("TotalLevelsUnlock", level);
        var health = c.GetComponent<EnemyHealth>()!;
        // Stars are read before the kill because the payment is checked as a difference from this
        // total.
        int stars = Constant.GetTotalStars();
        health.EnemyDemage(1000);
        // Outside levels 0 to 20 there is no record to read, and the checks below take a missing
        // record as a count of 0.
        var record = level is >= 0 and <= 20 ? w.Records[level] : null;
        Assert.Equal(credit == "type1" ? 1 : 0, record?.killedEnemytype_1 ?? 0);
        Assert.Equal(credit == "type2" ? 1 : 0, record?.killedEnemytype_2 ?? 0);
        Assert.Equal(credit == "type1" ? 1 : 0, w.LogCount("Type 1 kills: 1"));
        Assert.Equal(credit == "type2" ? 1 : 0, w.LogCount("Type 2 kills: 1"));
        // Every credited kill pays its stars; only a level target moves the level's progress.
        Assert.Equal(stars + (credit == "none" ? 0 : health.rewardScoreOnenemydie), Constant.GetTotalStars());
        Assert.Equal(credit is "type1" or "type2" ? 1 : 0, SceneObject.FindObjectOfType<LevelsTargetHandler>()!.increment);
        // Looks at 7.8 s and again at 8.2 s, so a removal that is early or late by more than 0.2 s
        // fails.
        w.Seconds(7.8);
        Assert.True(c.ActiveSelf && !c.IsDestroyed, "the body lies for 8 s");
        w.Seconds(0.4);
        switch (body)
        {
            case "destroyed": Assert.True(c.IsDestroyed); break;
            case "deactivated": Assert.False(c.IsDestroyed); Assert.False(c.ActiveSelf); break;
            default: Assert.True(c.ActiveSelf && !c.IsDestroyed); break;
        }
    }

    /// <summary>
    /// Level 21 lies outside the kill table, so no credit or removal follows, and the lowering must
    /// come from the death itself. The models stand 0.55 and 1.4 above their pivot while alive and
    /// must be at exactly zero straight after the blow, with no frame run in between.
    /// </summary>
    [Fact]
    public void A_big_cat_and_the_elephant_are_lowered_back_onto_their_model_pivot_at_death_even_where_no_removal_follows()
    {
        SceneObject lion = null!, elephant = null!;
        using var w = CreatureWorld.Open(x => { lion = Place(x, 9); elephant = Place(x, 13, new Vector3(10, 0, 20)); }, prefs: "IsFamilyMood=1;TotalLevelsUnlock=21");
        Assert.Equal(0.55f, CreatureParts.Model(lion.GetComponent<EnemyHealth>()!)!.LocalPosition.Y, 3);
        Assert.Equal(1.4f, CreatureParts.Model(elephant.GetComponent<EnemyHealth>()!)!.LocalPosition.Y, 3);
        lion.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        elephant.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        Assert.Equal(Vector3.Zero, CreatureParts.Model(lion.GetComponent<EnemyHealth>()!)!.LocalPosition);
        Assert.Equal(Vector3.Zero, CreatureParts.Model(elephant.GetComponent<EnemyHealth>()!)!.LocalPosition);
    }

    [Fact]
    public void Family_step_3_makes_the_kill_a_carryable_body_that_stays()
    {
        SceneObject buffalo = null!;
        using var w = CreatureWorld.Open(x => buffalo = Place(x, 8), prefs: "IsFamilyMood=2;prevLevel_In_Family=3;TotalLevelsUnlockInFamilyMood=3");
        // The box is taken away and a frame run before the kill, so the enabled trigger box found
        // afterwards must have been put there by the death.
        SceneObject.Destroy(buffalo.GetComponent<BoxCollider>());
        w.Host.RunFrame();
        buffalo.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        Assert.True(buffalo.GetComponent<BoxCollider>() is { IsTrigger: true, Enabled: true });
        Assert.Equal(1, w.LogCount("Death tri"));
        Assert.All(w.Records, r => Assert.Equal(0, r.killedEnemytype_1));
        // Runs past the 8 s after which other kills are removed.
        w.Seconds(9);
        Assert.True(buffalo.ActiveSelf && !buffalo.IsDestroyed);
    }

    /// <summary>
    /// Opens one world per step, each disposed before the next, as the mode and step are read from
    /// stored keys. In step 4 the body outlasts the usual 8 s; in step 6 it is deactivated but not
    /// destroyed, and the controls stay visible. Neither kill may count on a record.
    /// </summary>
    [Fact]
    public void Family_step_4_hides_the_controls_and_keeps_the_body_step_6_removes_it_uncounted()
    {
        SceneObject attacker = null!;
        using (var w = CreatureWorld.Open(x => attacker = Place(x, 17), prefs: "IsFamilyMood=2;prevLevel_In_Family=4;TotalLevelsUnlockInFamilyMood=4"))
        {
            attacker.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
            Assert.False(w.Manager.enableUI!.ActiveSelf);
            w.Seconds(9);
            Assert.True(attacker.ActiveSelf && !attacker.IsDestroyed);
            Assert.All(w.Records, r => Assert.Equal(0, r.killedEnemytype_1));
        }
        SceneObject prey = null!;
        using (var w = CreatureWorld.Open(x => prey = Place(x, 10), prefs: "IsFamilyMood=2;prevLevel_In_Family=6;TotalLevelsUnlockInFamilyMood=10"))
        {
            prey.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
            w.Seconds(8.2);
            Assert.False(prey.ActiveSelf);
            Assert.False(prey.IsDestroyed);
            Assert.All(w.Records, r => Assert.Equal(0, r.killedEnemytype_1));
            Assert.True(w.Manager.enableUI!.ActiveSelf);
        }
    }

    /// <summary>
    /// The creature killed is a separate one placed with FamilyAttacker set, while the world's own
    /// three attackers start inactive. The kill counts on record 1 and activates the entry at index
    /// 1 only.
    /// </summary>
    [Fact]
    public void Family_step_1_counts_each_attacker_brings_on_the_next_and_turns_the_eagle_to_it()
    {
        SceneObject first = null!;
        using var w = CreatureWorld.Open(x => first = Place(x, 17, setup: new CreatureSetup { FamilyAttacker = true }),
            prefs: "IsFamilyMood=2;prevLevel_In_Family=1;TotalLevelsUnlockInFamilyMood=1");
        // The next attacker stands at (0, 0, 40), so from here the eagle must also tilt down: a
        // level look along Z would give a dot product of about 0.992 and fail the 0.999 limit.
        w.Eagle.Transform.Position = new Vector3(0, 5, 0);
        first.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        Assert.Equal(1, w.Records[1].killedEnemytype_1);
        Assert.True(w.Family.totalEnemies[1].ActiveSelf, "the next attacker comes on");
        Assert.False(w.Family.totalEnemies[2].ActiveSelf);
        Assert.Equal(1, w.LogCount("check 1"));
        Assert.Equal(1, w.LogCount("check"));
        Assert.Null(PlayerBullet.enemyTarget);
        var towards = Vector3.Normalize(w.Family.totalEnemies[1].Transform.Position - w.Eagle.Transform.Position);
        Assert.True(Vector3.Dot(w.Eagle.Transform.Forward, towards) > 0.999f, "the eagle faces the next attacker");
    }

    /// <summary>
    /// The played step and the highest unlocked one differ on purpose: with 6 unlocked, a kill in
    /// step 2 or 5 must land on record 6, not on record 2 or 5.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void In_the_other_family_steps_a_kill_counts_on_the_record_of_the_highest_unlocked_step(int step)
    {
        SceneObject c = null!;
        using var w = CreatureWorld.Open(x => c = Place(x, 2), prefs: $"IsFamilyMood=2;prevLevel_In_Family={step};TotalLevelsUnlockInFamilyMood=6");
        c.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        Assert.Equal(1, w.Records[6].killedEnemytype_1);
        Assert.Equal(1, c.GetComponent<EnemyHealth>()!.familyMoodTargetLvl_1Chck);
        w.Seconds(8.2);
        Assert.True(c.IsDestroyed);
    }

    /// <summary>
    /// Builds the creature by hand with only its health and controller, and opens the world without
    /// the sound manager, so the death has to cope with each absent part. Kind 2 is the type-2
    /// target of level 0, so the kill is still credited and the body destroyed after 8 s.
    /// </summary>
    [Fact]
    public void A_creature_missing_its_model_agent_and_sound_still_dies_and_is_credited()
    {
        SceneObject bare = null!;
        using var w = CreatureWorld.Open(x =>
        {
            bare = new SceneObject("Bare") { Tag = "Pre" };
            bare.AddComponent<EnemyHealth>(e => e.enemyNumber = 2);
            bare.AddComponent<PreEnemyController>();
        }, prefs: "IsFamilyMood=1;TotalLevelsUnlock=0", sound: false);
        // Lets the components start and run for a while without their usual companions before the
        // kill.
        w.Seconds(0.5);
        bare.GetComponent<EnemyHealth>()!.EnemyDemage(100);
        Assert.Equal(1, w.Records[0].killedEnemytype_2);
        w.Seconds(8.2);
        Assert.True(bare.IsDestroyed);
    }
}
