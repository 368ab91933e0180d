using Aquila.Game.Creatures;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The red aim ring is drawn round the creature the shots fly at, wherever it is on screen.</summary>
public class AimRingTests
{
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

        var ring = SceneObject.Find("TargetRing")!;
        Assert.True(ring.ActiveInHierarchy);
        var centre = ring.GetComponent<Image>()!.Rect.ScreenRect.Center;
        var seen = Platform.Rendering.Camera.Main!.WorldToScreenPoint(creature.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.InRange(centre.X, seen.X - 6, seen.X + 6);
        Assert.InRange(centre.Y, seen.Y - 6, seen.Y + 6);
    }
}
