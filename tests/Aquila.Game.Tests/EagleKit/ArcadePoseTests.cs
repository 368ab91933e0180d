using Aquila.Game.Flight;
using Aquila.Game.Sight;
using Aquila.Platform.Animation;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The arcade eagle looks like it flies in the air and stands only on the ground; its camera never sits in a crown.</summary>
public class ArcadePoseTests
{
    private static bool Shows(Animator a, string parameter) => a.GetBool(parameter);

    [Fact]
    public void In_the_air_the_eagle_glides_beats_and_leans_and_stands_only_on_the_ground()
    {
        // The eagle starts 12 m up without ever having touched the ground: the handler's ground flag is still on.
        using var kit = new KitScene();
        var animator = kit.Rig.Eagle.GetComponentInChildren<Animator>()!;
        kit.Host.RunSeconds(0.5);
        Assert.True(My_AnimationHandler.isGrounded, "the fixture should start with the handler's stale ground flag");
        Assert.False(Shows(animator, "GroundedIdle"), "hanging in the air in the standing pose");
        Assert.True(Shows(animator, "Idle"), "no glide with the stick at rest");

        var input = kit.Host.Engine.GetSystem<Aquila.Platform.Input.InputSystem>();
        input.OverrideAxis("Horizontal", 1f, -1);
        kit.Host.RunSeconds(0.4);
        Assert.True(Shows(animator, "TurnRight"), "no lean into a right turn");
        input.ClearAxisOverride("Horizontal");
        input.OverrideAxis("Vertical", 1f, -1);
        kit.Host.RunSeconds(0.4);
        Assert.True(Shows(animator, "Forward"), "no wing beats flying hard");
        input.ClearAxisOverride("Vertical");

        // Down to the ground (DOWN held): the standing pose.
        input.HoldKey(Aquila.Platform.Input.Key.LeftShift, -1);
        kit.Host.RunSeconds(3);
        input.ReleaseKey(Aquila.Platform.Input.Key.LeftShift);
        kit.Host.RunSeconds(0.5);
        Assert.True(kit.Rig.Eagle.GetComponent<ArcadeFlightPose>()!.OnGround());
        Assert.True(Shows(animator, "GroundedIdle"), "on the ground the eagle does not stand");
    }

    [Fact]
    public void The_follow_camera_rises_out_of_a_crown_its_place_falls_in()
    {
        using var kit = new KitScene();
        kit.Host.RunSeconds(2);
        var camera = kit.Rig.Camera.Transform;
        var eagle = kit.Rig.Eagle.Transform;
        // A crown round the eagle and its camera alike: the eagle sees out of it, so no cast hits it.
        var centre = Vector3.Lerp(eagle.Position, camera.Position, 0.5f);
        float r = Vector3.Distance(eagle.Position, camera.Position) + 3f;
        SceneryOccluders.Current!.AddSphere(centre, r, foliage: true);
        for (int i = 0; i < 10; i++)
        {
            kit.Host.RunFrame();
            var p = camera.Position;
            Assert.True(Vector3.Distance(p, centre) >= r - 1e-2f, $"the camera at {p} sits inside the crown (centre {centre}, radius {r})");
        }
    }
}
