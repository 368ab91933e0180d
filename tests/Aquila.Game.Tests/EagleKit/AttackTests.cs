/*
 * Fires the arcade rig's attacks at creatures in a KitScene and checks flight, damage, cool-downs,
 * aiming and reuse of effects. The target lives in two statics, PlayerBullet.enemyTarget and
 * LionController.getThunderObject; a test either writes both through Aim or runs frames so that
 * the aim volume fills them. It then calls an attack on s.Rig.Attacks, or presses its button or
 * key, and lets at least a frame pass before looking for the result. Live finds the effects in
 * play, and damage is read from EnemyHealth.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Platform.Navigation;
using static Aquila.Game.Scenes.TrainingCreatures;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The four attacks, the aim trigger and the projectile, fired from the arcade rig at real creatures.</summary>
public class AttackTests
{
    /// <summary>
    /// Matching at the start of the name keeps "Bullet" from also counting a "FreezeBullet". A
    /// finished fire circle is put away inactive, not destroyed, and the tests rely on this search
    /// passing over it.
    /// </summary>
    private static SceneObject[] Live(string prefix) =>
        SceneObject.FindObjectsOfType<FireDamage>().Select(f => f.SceneObject).Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Writes both targets at once, as the aim volume sets and clears them together; null stands
    /// for no target.
    /// </summary>
    private static void Aim(SceneObject? at)
    {
        PlayerBullet.enemyTarget = at;
        LionController.getThunderObject = at;
    }

    [Theory]
    [InlineData("BulletGenrator")]
    [InlineData("FreezeBulletGenrator")]
    [InlineData("ThunderGenrator")]
    public void Without_a_target_a_shot_makes_nothing_and_shows_the_hint_for_2_s(string attack)
    {
        using var s = new KitScene();
        Aim(null);
        // The attack is looked up by name, so renaming one of these methods still compiles and
        // fails only here, when the lookup returns null. The lookup finds public methods only.
        typeof(LionController).GetMethod(attack)!.Invoke(s.Rig.Attacks, null);
        s.Frame();
        Assert.Empty(SceneObject.FindObjectsOfType<FireDamage>());
        Assert.True(s.Rig.FindTargetHint.ActiveSelf);
        // One frame plus 1.9 s is still inside the hint's 2 s; the further 0.2 s goes past it.
        s.Run(1.9);
        Assert.True(s.Rig.FindTargetHint.ActiveSelf);
        s.Run(0.2);
        Assert.False(s.Rig.FindTargetHint.ActiveSelf);
        // The thunder button is not cooled down by a strike that never happened.
        Assert.True(s.Rig.FireButtons[3].Interactable);
    }

    [Fact]
    public void A_shot_flies_straight_at_50_per_second_and_hits_a_creature_25_away_in_half_a_second()
    {
        using var s = new KitScene();
        var muzzle = s.Rig.Attacks.pointToBeSpawnBullet!.Transform.Position;
        var deer = s.Creature(0, 0);
        // The creature's body rises from its position, so setting that 0.9 below the muzzle brings
        // the body into the line of fire.
        deer.Transform.Position = muzzle + new Vector3(0, -0.9f, 25f);
        var health = deer.GetComponent<EnemyHealth>()!;
        s.Frame();
        Aim(deer);
        s.Rig.Attacks.BulletGenrator();
        s.Frame();
        var shot = Assert.Single(Live("Bullet"));
        var from = shot.Transform.Position;
        s.Run(0.2);
        // 0.2 s at 50 per second is 10 units, well short of the 25, so health must still be full.
        // The 0.35 s that follows takes the shot past the half second it needs.
        Assert.InRange(Vector3.Distance(from, shot.Transform.Position), 9.5f, 10.5f);
        Assert.Equal(health.maxHealth, health.currentHealth);
        s.Run(0.35);
        Assert.Equal(health.maxHealth - 10f, health.currentHealth);
    }

    [Theory]
    [InlineData(0.25, 31f)]
    [InlineData(0.2, 33f)]
    public void A_shot_still_hits_when_frames_are_slow(double frameTime, float distance)
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 0);
        deer.Transform.Position = s.Rig.Attacks.pointToBeSpawnBullet!.Transform.Position + new Vector3(0, -0.9f, distance);
        var health = deer.GetComponent<EnemyHealth>()!;
        s.Frame();
        Aim(deer);
        // At 50 per second a 0.25 s frame carries the shot 12.5 units, from 25 to 37.5 past a
        // creature at 31. With 0.2 s frames it goes from 30 to 40 past one at 33. A hit looked for
        // only where a frame ends would miss both.
        s.Host.FrameTime = frameTime;
        s.Rig.Attacks.BulletGenrator();
        s.Run(1.2);
        Assert.Equal(health.maxHealth - 10f, health.currentHealth);
    }

    [Fact]
    public void A_shot_that_hits_nothing_is_removed_after_3_s_and_keeps_its_line_when_the_target_moves()
    {
        using var s = new KitScene();
        // At 150 units the creature is as far as a shot can fly in its 3 s, so nothing is hit
        // before the shot is removed.
        var deer = s.Creature(0, 150f);
        s.Frame();
        Aim(deer);
        s.Rig.Attacks.FreezeBulletGenrator();
        s.Frame();
        var shot = Assert.Single(Live("FreezeBullet"));
        // The direction is taken before the creature moves. Its 40 units sideways are about 15
        // degrees at this range, while the 0.9999 below allows less than one, so a shot that
        // followed its target would fail.
        var dir = Vector3.Normalize(deer.Transform.Position - shot.Transform.Position);
        var from = shot.Transform.Position;
        deer.Transform.Position += new Vector3(40, 0, 0);
        s.Run(1);
        Assert.True(Vector3.Dot(Vector3.Normalize(shot.Transform.Position - from), dir) > 0.9999f);
        // Adds up to about 2.85 s of flight, when the shot must still exist; the next 0.2 s
        // crosses the 3 s limit.
        s.Run(1.85);
        Assert.Single(Live("FreezeBullet"));
        s.Run(0.2);
        Assert.Empty(Live("FreezeBullet"));
    }

    [Fact]
    public void Thunder_strikes_at_the_target_and_the_fire_circle_rings_the_eagle_each_with_a_3_s_cool_down()
    {
        using var s = new KitScene();
        var boar = s.Creature(15f, 30f, Kind.Grounded);
        s.Frame();
        Aim(boar);
        s.Rig.Attacks.ThunderGenrator();
        s.Rig.Attacks.ThunderGenrator();          // cooling down: nothing more
        s.Frame();
        var strike = Assert.Single(Live("ThunderStrike"));
        Assert.True(Vector3.Distance(boar.Transform.Position, strike.Transform.Position) < 0.1f);

        // The target is cleared first to show that the circle needs none: it forms round the
        // eagle.
        Aim(null);
        s.Rig.Attacks.CircleGenrator();
        s.Frame();
        var ring = Assert.Single(Live("FireCircle"));
        Assert.Equal(s.Eagle.Transform.Position.X, ring.Transform.Position.X, 2);
        Assert.Equal(s.Eagle.Transform.Position.Z, ring.Transform.Position.Z, 2);

        var thunderBtn = s.Rig.FireButtons[3];
        var circleBtn = s.Rig.FireButtons[2];
        Assert.False(thunderBtn.Interactable);
        Assert.False(circleBtn.Interactable);
        // The buttons are checked on both sides of the 3 s: still locked after about 2.85 s, open
        // again after about 3.15 s.
        s.Run(2.85);
        Assert.False(thunderBtn.Interactable);
        s.Run(0.3);
        Assert.True(thunderBtn.Interactable);
        Assert.True(circleBtn.Interactable);
        // Both effects are gone after their 3 s.
        Assert.Empty(Live("ThunderStrike"));
        Assert.Empty(Live("FireCircle"));
    }

    [Fact]
    public void Each_attack_kills_a_creature_and_the_kill_clears_both_aim_targets()
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 20f);
        var h = deer.GetComponent<EnemyHealth>()!;
        // A bullet takes 10, so 20 health needs exactly the two shots below. Each has 0.6 s to
        // cover 20 units, which takes 0.4 s.
        h.currentHealth = h.maxHealth = 20f;
        s.Run(0.2);     // the aim volume sees it
        Assert.Same(deer, PlayerBullet.enemyTarget);
        s.Rig.Attacks.BulletGenrator();
        s.Run(0.6);
        s.Rig.Attacks.BulletGenrator();
        s.Run(0.6);
        Assert.True(h.currentHealth <= 0f);
        Assert.Null(PlayerBullet.enemyTarget);
        Assert.Null(LionController.getThunderObject);
        // Death switches the agent off, and the aim volume accepts only creatures whose agent is
        // on, so the dead one cannot be picked again.
        Assert.False(deer.GetComponent<NavAgent>()!.Enabled);

        // The circle has to take at least 20 health in one go, from an eagle set 4 and 3 units to
        // the side, which is 5 units away. The thunder further down has to take 30.
        var boar = s.Creature(4f, 3f, Kind.Grounded);
        boar.GetComponent<EnemyHealth>()!.currentHealth = 20f;
        s.Frame();
        // Down beside it: the circle rings the eagle where it is.
        s.Eagle.Transform.Position = boar.Transform.Position + new Vector3(-4f, 0.1f, -3f);
        s.Frame();
        s.Rig.Attacks.CircleGenrator();
        s.Run(0.3);
        Assert.True(boar.GetComponent<EnemyHealth>()!.currentHealth <= 0f);

        var raven = s.Creature(-10f, 30f, Kind.Grounded);
        raven.GetComponent<EnemyHealth>()!.currentHealth = 30f;
        s.Frame();
        Aim(raven);
        s.Rig.Attacks.ThunderGenrator();
        s.Run(0.3);
        Assert.True(raven.GetComponent<EnemyHealth>()!.currentHealth <= 0f);
    }

    [Fact]
    public void The_aim_volume_picks_creatures_with_a_working_agent_and_leaving_clears_both_targets()
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 25f);
        s.Run(0.1);
        Assert.Same(deer, PlayerBullet.enemyTarget);
        Assert.Same(deer, LionController.getThunderObject);

        // The creature stays where it is and only its agent changes. Losing and regaining the
        // target this way shows that the volume keeps checking what is inside it, not just what
        // enters.
        deer.GetComponent<NavAgent>()!.Enabled = false;
        s.Run(0.1);
        Assert.Null(PlayerBullet.enemyTarget);
        Assert.Null(LionController.getThunderObject);

        deer.GetComponent<NavAgent>()!.Enabled = true;
        s.Run(0.1);
        Assert.Same(deer, PlayerBullet.enemyTarget);
        // 300 units in one step puts the creature outside the volume with its agent still on, so
        // leaving alone must clear both targets.
        deer.Transform.Position += new Vector3(0, 0, 300f);
        s.Run(0.1);
        Assert.Null(PlayerBullet.enemyTarget);
        Assert.Null(LionController.getThunderObject);
        // A shot pressed now finds no target.
        s.Rig.Attacks.BulletGenrator();
        s.Frame();
        Assert.True(s.Rig.FindTargetHint.ActiveSelf);
    }

    [Fact]
    public void The_aim_skips_a_creature_hidden_behind_a_trunk_and_keeps_its_target_while_another_leaves()
    {
        using var s = new KitScene();
        var hidden = s.Creature(6f, 30f);
        // A trunk halfway along the sight line to the hidden creature.
        var mid = Vector3.Lerp(s.Eagle.Transform.Position, hidden.Transform.Position, 0.5f);
        // The column's base is put 20 below the midpoint so that it stands across the sight line
        // instead of starting on it.
        Sight.SceneryOccluders.Current!.AddColumn(mid with { Y = mid.Y - 20f }, 0f, 60f, 0.6f, foliage: false);
        s.Run(0.3);
        Assert.Null(PlayerBullet.enemyTarget);
        s.Rig.Attacks.BulletGenrator();
        s.Frame();
        Assert.True(s.Rig.FindTargetHint.ActiveSelf);

        // A creature in sight is taken, and the hint goes at once rather than after its 2 s.
        var seen = s.Creature(-5f, 20f);
        s.Run(0.1);
        Assert.Same(seen, PlayerBullet.enemyTarget);
        Assert.Same(seen, LionController.getThunderObject);
        Assert.False(s.Rig.FindTargetHint.ActiveSelf);

        // The hidden one walking out of the volume does not drop the aim, not even for a step.
        hidden.Transform.Position += new Vector3(0, 0, 300f);
        // The target is checked after every frame. A single check at the end would miss a target
        // dropped in one frame and picked up again in the next.
        for (int i = 0; i < 6; i++)
        {
            s.Frame();
            Assert.Same(seen, PlayerBullet.enemyTarget);
        }
    }

    [Fact]
    public void Untagged_objects_in_the_aim_volume_are_not_aimed_at()
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 25f);
        // A creature at this same spot is taken in the aim volume test, so the tag is the only
        // thing that can keep it from being aimed at here.
        deer.Tag = "Untagged";
        s.Run(0.2);
        Assert.Null(PlayerBullet.enemyTarget);
    }

    [Fact]
    public void Attacks_do_nothing_while_the_eagle_is_dead_or_the_game_is_paused()
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 25f);
        // Lets the aim settle on the creature first; otherwise the lack of shots could come from
        // having no target.
        s.Run(0.1);
        My_AnimationHandler.isDeathTrue = true;
        s.Rig.Attacks.BulletGenrator();
        s.Rig.Attacks.CircleGenrator();
        s.Frame();
        // The death flag is cleared before time is stopped, so each condition has to block its two
        // attacks by itself.
        My_AnimationHandler.isDeathTrue = false;
        GameTime.TimeScale = 0f;
        s.Frame();
        s.Rig.Attacks.ThunderGenrator();
        s.Rig.Attacks.FreezeBulletGenrator();
        s.Frame();
        Assert.Empty(SceneObject.FindObjectsOfType<FireDamage>());
        Assert.False(s.Rig.FindTargetHint.ActiveSelf);
        // A refused circle must not start its cool-down either.
        Assert.True(s.Rig.FireButtons[2].Interactable);
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void The_fire_buttons_and_their_keys_reach_the_attacks()
    {
        using var s = new KitScene();
        var deer = s.Creature(0, 25f);
        s.Run(0.1);
        var input = s.Host.Engine.GetSystem<Platform.Input.InputSystem>();
        // The key is held, not tapped, and must still give one bullet: Assert.Single fails on a
        // second.
        input.HoldKey(Platform.Input.Key.Digit1, 2);
        s.Run(0.1);
        Assert.Single(Live("Bullet"));
        s.Rig.FireButtons[3].Click();
        s.Frame();
        Assert.Single(Live("ThunderStrike"));
    }

    [Fact]
    public void The_fire_circle_goes_at_the_end_of_its_animation_and_the_next_circle_is_the_same_one_ready_again()
    {
        using var s = new KitScene();
        s.Rig.Attacks.CircleGenrator();
        s.Frame();
        var ring = Assert.Single(Live("FireCircle"));
        var end = ring.GetComponent<DestroyCircle>()!;
        // The circle leaves when its animation ends, so the clip must last exactly as long as a
        // shot's lifetime; a different length would put it away too early or too late.
        Assert.Equal(PooledShot.Lifetime, ring.GetComponent<Aquila.Platform.Animation.AnimationPlayer>()!.Clip!.Length);
        s.Run(2.9);
        Assert.True(ring.ActiveSelf);
        s.Run(0.2);
        Assert.False(ring.ActiveSelf, "put away when its 3 s are over");
        Assert.False(ring.IsDestroyed, "kept for the next circle");
        // Leaves a margin after the cool-down, which started with the first circle, so that the
        // next call is not refused.
        s.Run(0.2);
        s.Rig.Attacks.CircleGenrator();
        s.Frame();
        Assert.Same(ring, Assert.Single(Live("FireCircle")));
        // The reused circle must come back with its colliders on, or it would be seen but touch
        // nothing.
        Assert.All(ring.GetComponents<Aquila.Platform.Physics.Collider>(), c => Assert.True(c.Enabled));
        // Told to go early (as a binding may), it goes at once.
        end.Destroy_();
        s.Frame();
        Assert.False(ring.ActiveSelf);
    }
}
