/*
 * Plays the arcade eagle through a KitScene and checks its speeds, turning, height, modes, jump,
 * animation flags and HUD text. A test sets the stick or calls the button methods on s.Rig, lets
 * time pass with Frame or Run, then reads the transform, the physics body or the flags. The flags
 * of My_AnimationHandler and GameTime.TimeScale are static, and some tests write them directly to
 * choose a case without playing out what leads to it. Most distances are checked as ranges,
 * because time advances in steps.
 */
using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The arcade rig through the real loop: stick, run and stamina, height buttons, modes and the animation flags.</summary>
public class ArcadeRigTests
{
    /// <summary>
    /// Only movement along world Z counts, so climbing, sinking or drifting sideways leaves the
    /// figure alone. It equals forward travel only while the eagle has not turned away from +Z.
    /// </summary>
    private static float Ahead(KitScene s) => Vector3.Dot(s.Eagle.Transform.Position - s.Start, Vector3.UnitZ);

    [Fact]
    public void Running_drains_stamina_then_walks_again_and_walking_forward_refills_it()
    {
        using var s = new KitScene();
        var fish = s.Rig.Fish;
        fish.playerStamina!.Value = 3f;
        fish.IsRunDown(1);
        Assert.True(My_AnimationHandler.isRunTrue);
        Assert.Equal(25f, fish.speed);
        s.Run(0.5);
        Assert.Equal(1, fish.runCheck);
        // Half a second at 5 per second takes 2.5 of the 3 units and leaves about 0.5; the 0.2
        // allowed either way is worth 0.04 s of running.
        Assert.InRange(fish.playerStamina.Value, 0.3f, 0.7f);
        // 3 units at 5 per second last 0.6 s; the step after empties the run.
        s.Run(0.2);
        Assert.Equal(0, fish.runCheck);
        Assert.Equal(20f, fish.speed);
        Assert.False(My_AnimationHandler.isRunTrue);

        // The refill is measured from what the run left over, not from an assumed zero. Two
        // seconds of forward stick should add about 10 units, which is 5 per second.
        float before = fish.playerStamina.Value;
        s.Stick("Vertical", 1f);
        s.Run(2);
        Assert.InRange(fish.playerStamina.Value - before, 9.6f, 10.4f);
    }

    /// <summary>
    /// Both presses pass the same argument, so it is the run already under way that turns the
    /// second one into a stop. The tuple checks counter, speed and flag together, since a run that
    /// ended in only one of them would leave speed and animation disagreeing.
    /// </summary>
    [Fact]
    public void The_run_button_pressed_twice_walks_again_at_the_start_speed()
    {
        using var s = new KitScene();
        s.Rig.Fish.IsRunDown(1);
        s.Run(0.1);
        s.Rig.Fish.IsRunDown(1);
        Assert.Equal((0, 20f, false), (s.Rig.Fish.runCheck, s.Rig.Fish.speed, My_AnimationHandler.isRunTrue));
    }

    /// <summary>Forward speed along the eagle's own axis for a held stick: a quarter backwards on the ground, forward at 1.2 x in the air.</summary>
    [Theory]
    [InlineData(true, 0.5f, 10f)]
    [InlineData(true, -0.5f, -2.5f)]
    [InlineData(false, -0.5f, 12f)]
    [InlineData(false, 1f, 20f)]
    public void Stick_moves_the_eagle_along_its_forward_axis(bool grounded, float v, float metresPerSecond)
    {
        // The rows follow from a walking speed of 20: half stick on the ground gives 10, half back
        // gives 20 x 0.5 / 4 = 2.5 backwards, and half back in the air gives 20 x 0.5 x 1.2 = 12
        // forwards.
        using var s = new KitScene();
        s.Stick("Vertical", v);
        s.Frame();
        // The flag is written without moving the eagle, so it alone decides which speed rule
        // applies. The start point is read after it, which keeps the first frame's travel out of
        // the measurement.
        My_AnimationHandler.isGrounded = grounded;
        float from = Ahead(s);
        s.Run(1);
        Assert.InRange(Ahead(s) - from, metresPerSecond - 0.35f, metresPerSecond + 0.35f);
    }

    /// <summary>
    /// Half stick for one second turns about 50 degrees, so full stick is worth 100 degrees per
    /// second; the range allows 2 degrees either way.
    /// </summary>
    [Fact]
    public void Stick_sideways_turns_at_the_rotation_speed()
    {
        using var s = new KitScene();
        s.Stick("Horizontal", 0.5f);
        s.Run(1);
        Assert.InRange(s.Eagle.Transform.EulerAngles.Y, 48f, 52f);
    }

    /// <summary>
    /// Go by the velocities here, not the method names: IsDownBtnDown alone makes the eagle climb
    /// at 6, and adding IsUpBtnDown turns that into a sink at 6.
    /// </summary>
    [Fact]
    public void Holding_both_height_buttons_sinks_at_6_and_one_alone_climbs_or_sinks()
    {
        using var s = new KitScene();
        var body = s.Eagle.GetComponent<PhysicsBody>()!;
        s.Rig.Mode.IsDownBtnDown();
        s.Frame();
        Assert.Equal(new Vector3(0, 6, 0), body.Velocity);
        s.Rig.Mode.IsUpBtnDown();
        s.Frame();
        Assert.Equal(new Vector3(0, -6, 0), body.Velocity);
        s.Rig.Mode.IsDownBtnUp();
        s.Rig.Mode.IsUpBtnUp();
        // The last velocity was 6 downwards, so it is a sink that dies away. Undamped it would
        // cover 12 units in 2 s; the range below accepts only about 2.2.
        float y = s.Eagle.Transform.Position.Y;
        s.Run(2);
        // Released, the climb comes to rest through the body's drag.
        Assert.InRange(s.Eagle.Transform.Position.Y - y, -2.6f, -1.8f);
    }

    [Fact]
    public void The_mode_button_walks_first_then_flies_one_unit_higher()
    {
        using var s = new KitScene();
        var body = s.Eagle.GetComponent<PhysicsBody>()!;
        // Pitch and roll start away from zero so that their reset can be seen; the yaw of 30 must
        // survive the change to walking.
        s.Eagle.Transform.Rotation = Rotation.Euler(20, 30, 10);
        s.Rig.Mode.WalkMood(1);
        Assert.Equal(1, s.Rig.Mode.changMood);
        Assert.True(body.UseGravity);
        Assert.False(FishAttackBehaviour.isFlyMood);
        // Rotation is frozen about X and Z only: the body stays upright under gravity and can
        // still turn.
        Assert.Equal(BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ, body.Constraints);
        var e = s.Eagle.Transform.EulerAngles;
        Assert.Equal((0f, 30f, 0f), (MathF.Round(e.X, 2), MathF.Round(e.Y, 2), MathF.Round(e.Z, 2)));
        // The button shows the mode the next press leads to: the fly image while walking, the walk
        // image while flying.
        Assert.Same(s.Rig.Mode.flyImg, s.Rig.Mode.myFlyImg!.Sprite);

        // No frame runs between this reading and the second press, so gravity cannot shift the
        // eagle and the lift must come out as 1 to three decimals.
        float y = s.Eagle.Transform.Position.Y;
        s.Rig.Mode.WalkMood(1);
        Assert.Equal(0, s.Rig.Mode.changMood);
        Assert.Equal(y + 1f, s.Eagle.Transform.Position.Y, 3);
        Assert.False(body.UseGravity);
        Assert.True(FishAttackBehaviour.isFlyMood);
        Assert.Same(s.Rig.Mode.walkImg, s.Rig.Mode.myFlyImg.Sprite);
    }

    [Fact]
    public void Jump_lifts_with_gravity_for_1_95_s_then_gravity_goes_off()
    {
        using var s = new KitScene(flying: false);
        var body = s.Eagle.GetComponent<PhysicsBody>()!;
        float y = s.Eagle.Transform.Position.Y;
        s.Rig.Mode.JumpBtnPress();
        s.Run(0.3);
        Assert.True(body.UseGravity);
        Assert.True(s.Eagle.Transform.Position.Y > y + 1f);
        // This brings the total to 2.05 s, just past the 1.95 s at which gravity is switched off.
        s.Run(1.75);
        Assert.False(body.UseGravity);
    }

    /// <summary>The animation handler's order: running, then walking on the ground, then death, then standing.</summary>
    [Theory]
    [InlineData(true, true, 0.5f, true, "Idle")]
    [InlineData(false, true, 0.5f, true, "Walk")]
    [InlineData(false, false, 0.5f, true, "Death")]
    [InlineData(false, true, 0f, true, "Death")]
    [InlineData(false, true, 0f, false, "GroundedIdle")]
    [InlineData(false, true, -0.5f, false, "Walk")]
    public void Animation_flags_pick_one_parameter_in_order(bool run, bool grounded, float stick, bool dead, string expected)
    {
        // Grounded means on the ground: in the air the flight pose takes over from the handler.
        using var s = new KitScene(flying: !grounded);
        // The rows set several flags at once to show which wins: with the death flag on, half
        // stick still walks on the ground, but gives Death in the air, where walking does not
        // apply. Backward stick counts as walking too.
        s.Stick("Vertical", stick);
        s.Frame();
        My_AnimationHandler.isRunTrue = run;
        My_AnimationHandler.isGrounded = grounded;
        My_AnimationHandler.isDeathTrue = dead;
        s.Run(0.1);
        var anim = s.Rig.Animation.anim!;
        // Collects every parameter that is on, so a second one left on from an earlier choice
        // fails the test as surely as a wrong one.
        var on = My_AnimationHandler.Parameters.Where(p => anim.GetBool(p)).ToArray();
        Assert.Equal([expected], on);
    }

    [Fact]
    public void The_handler_finds_the_model_four_levels_down_and_the_model_plays_the_chosen_state()
    {
        using var s = new KitScene();
        var anim = s.Rig.Animation.anim;
        Assert.NotNull(anim);
        Assert.Equal("Dragon_Char", s.Rig.Animation.dragon_Char!.Name);
        s.Rig.Animation.Death_Animation();
        // The handler chooses its parameter from the flags as frames run, so the flag is set along
        // with the call to keep death chosen.
        My_AnimationHandler.isDeathTrue = true;
        s.Run(0.5);
        // Reads the state the animator is in, not the parameter, which shows that the model really
        // moved on to Death.
        Assert.True(anim!.GetCurrentStateInfo(0).IsName("Death"));
    }

    [Fact]
    public void Ground_contact_on_layer_15_sets_the_grounded_flag_and_leaving_clears_it()
    {
        using var s = new KitScene(flying: false);
        s.Rig.Mode.WalkMood(1);     // walking: gravity brings the eagle down onto the ground
        s.Run(1);
        Assert.True(My_AnimationHandler.isGrounded);
        s.Rig.Mode.WalkMood(1);     // flying again, one unit up
        // This call climbs at 6 per second, so a second of it takes the eagle well clear of the
        // ground.
        s.Rig.Mode.IsDownBtnDown();
        s.Run(1);
        Assert.False(My_AnimationHandler.isGrounded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Movement_buttons_do_nothing_while_the_eagle_is_dead_or_the_game_is_paused(bool dead)
    {
        using var s = new KitScene();
        var body = s.Eagle.GetComponent<PhysicsBody>()!;
        if (dead) My_AnimationHandler.isDeathTrue = true;
        else GameTime.TimeScale = 0f;
        s.Frame();
        var m = s.Rig.Mode;
        m.IsDownBtnDown();
        m.IsUpBtnDown();
        m.WalkMood(1);
        m.JumpBtnPress();
        s.Rig.Fish.RunButton(1);
        s.Frame();
        Assert.Equal((false, false, 0, 0), (m.isDown, m.isUp, m.changMood, s.Rig.Fish.runCheck));
        Assert.False(body.UseGravity);
        // Both blocks are lifted, whichever one the row used, so that a press merely put off until
        // time runs would show up now as gravity coming on.
        GameTime.TimeScale = 1f;
        My_AnimationHandler.isDeathTrue = false;
        s.Run(0.5);
        Assert.False(body.UseGravity);      // no jump was waiting for time to run again
        Assert.DoesNotContain(s.Host.Engine.LogCapture.Snapshot(), e => e.Level >= LogLevel.Warning);
    }

    // The HUD's numbers at their longest: a six-figure star total and a third of the level bar
    // ("33.33333%") each stay on one line inside their own place: the total inside its panel,
    // the percentage beside the bar rather than over it.
    [Fact]
    public void The_star_total_and_the_level_percentage_stay_on_one_line_in_their_places()
    {
        using var s = new KitScene(k => ArcadeLevelKit.LevelHeader(k.Rig.Canvas, 3));
        var stars = SceneObject.Find("StarPanel/StarsText")!.GetComponent<Text>()!;
        var pct = SceneObject.Find("LevelProgress/PercentageForCompleteion")!.GetComponent<Text>()!;
        stars.Value = "123456";
        pct.Value = LevelsTargetHandler.PercentageText(1, 3);
        s.Run(0.1);

        // Checks the laid-out line instead of the text's box, because the line may be wider or
        // start elsewhere. Wrapping fails the single-line check; only left and right edges are
        // compared, with half a unit to spare.
        void Inside(Text t, ScreenRect place)
        {
            var box = t.Rect.ScreenRect;
            var lines = t.Layout(box.Width, box.Height);
            Assert.Single(lines);
            float left = box.X + lines[0].X, right = left + lines[0].Width;
            Assert.True(left >= place.X - 0.5f && right <= place.Right + 0.5f, $"'{t.Value}' runs from {left} to {right}, outside {place}");
        }
        Inside(stars, SceneObject.Find("StarPanel")!.GetComponent<UiRect>()!.ScreenRect);
        // The allowed place begins at the bar's right edge, so a percentage drawn over the bar
        // fails on its left side.
        var bar = SceneObject.Find("LevelProgress")!.GetComponent<UiRect>()!.ScreenRect;
        Inside(pct, new ScreenRect(bar.Right, bar.Y, 400, bar.Height));
    }
}
