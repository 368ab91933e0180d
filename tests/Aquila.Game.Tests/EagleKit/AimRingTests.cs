using Aquila.Game.Creatures;
using Aquila.Game.Scenes;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The red aim ring is drawn round the creature the shots fly at, wherever it is on screen.</summary>
public class AimRingTests
{
    private static SceneObject Ring => Aim.ring!.SceneObject;

    /// <summary>Where the camera, as it ends the frame, draws the middle of the creature's body.</summary>
    private static Vector3 Seen(SceneObject creature) =>
        Platform.Rendering.Camera.Main!.WorldToScreenPoint(Aim.BodyCentre(creature));

    private static AimRing Aim => SceneObject.FindObjectOfType<AimRing>()!;

    private static void AssertOn(SceneObject creature, string when)
    {
        Assert.True(Ring.ActiveInHierarchy, $"{when}: the ring is hidden");
        var centre = Ring.GetComponent<Image>()!.Rect.ScreenRect.Center;
        var seen = Seen(creature);
        Assert.True(MathF.Abs(centre.X - seen.X) < 6 && MathF.Abs(centre.Y - seen.Y) < 6, $"{when}: ring at {centre}, creature at {seen}");
    }

    [Theory]
    [InlineData(0f, 25f)]
    [InlineData(-12f, 30f)]
    [InlineData(10f, 18f)]
    public void The_ring_is_centred_on_the_aim_target_as_the_camera_sees_it(float x, float z)
    {
        using var s = new KitScene();
        var creature = s.Creature(x, z);
        s.Run(0.3);
        PlayerBullet.enemyTarget = creature;
        s.Run(0.1);
        AssertOn(creature, "standing");
        // The middle of the body, not a fixed height above the feet: inside the creature's own box.
        var body = Aim.BodyCentre(creature);
        Assert.InRange(body.Y, creature.Transform.Position.Y + 0.1f, creature.Transform.Position.Y + 1.1f);
    }

    // While the eagle turns and climbs, the follow camera moves every frame after the late hooks:
    // a ring placed before it would trail the creature by a frame of the camera's swing.
    [Fact]
    public void The_ring_stays_on_the_target_while_the_camera_swings()
    {
        using var s = new KitScene();
        var creature = s.Creature(-8f, 30f);
        s.Run(0.3);
        PlayerBullet.enemyTarget = creature;
        s.Stick("Horizontal", -1f);
        s.Stick("Vertical", 1f);
        for (int i = 0; i < 20; i++)
        {
            s.Frame();
            if (Seen(creature).Z > 1f && Ring.ActiveInHierarchy) AssertOn(creature, $"frame {i}");
        }
    }

    [Fact]
    public void The_ring_hides_while_the_target_is_behind_the_camera()
    {
        using var s = new KitScene();
        var behind = s.Creature(0f, -30f);
        s.Run(0.3);
        PlayerBullet.enemyTarget = behind;
        s.Run(0.1);
        Assert.Same(behind, PlayerBullet.enemyTarget);
        Assert.True(Seen(behind).Z < 0, "the creature is behind the camera");
        Assert.False(Ring.ActiveInHierarchy);
    }
}
