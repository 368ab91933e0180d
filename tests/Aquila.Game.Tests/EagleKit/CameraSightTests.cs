/*
 * Checks that scenery does not stay between the chase cameras and the eagle. Two tests build a
 * world, let the camera settle, and then measure the line from a focus point just above the eagle
 * to the camera with SceneryOccluders.InSight or SightCast. The last test drives
 * KeepEagleInView.Place by hand with fixed time steps, so its distances can be worked out on
 * paper. Occluders are reached through static members of SceneryOccluders, so a scene must exist
 * before a sight line is queried.
 */
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Game.Sight;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The chase cameras keep the eagle in view when scenery stands between them and it.</summary>
public class CameraSightTests
{
    /// <summary>The story eagle's rig camera (a follow rig) and the hunts' chase camera (the flight camera), each in the world.</summary>
    private static (HeadlessHost Host, Transform Eagle, Transform Camera) Scene(string kind)
    {
        // Any kind other than "story" falls through to the hunt scene. The caller owns the
        // returned host and has to dispose it.
        if (kind == "story")
        {
            var kit = new KitScene();
            return (kit.Host, kit.Eagle.Transform, kit.Rig.Camera.Transform);
        }
        // Filled by the scene callback, so it may be read only after the host has been built.
        HuntRig rig = null!;
        var host = GameHosts.Scene(_ =>
        {
            World.Build();
            SceneKit.SoundManager();
            rig = HuntRig.Build(World.Terrain.StartPosition + new Vector3(0, 0.45f, 0), 160f);
        });
        host.RunFrames(3);
        return (host, rig.Eagle.Transform, rig.Cameras[0].Transform);
    }

    [Theory]
    [InlineData("story")]
    [InlineData("hunt")]
    public void A_trunk_between_the_camera_and_the_eagle_brings_the_camera_in_front_of_it(string kind)
    {
        var (host, eagle, camera) = Scene(kind);
        using var _ = host;
        // Two seconds let the follow motion settle, so the distance taken below is a steady one to
        // compare with.
        host.RunSeconds(2);
        var focus = eagle.Position + Vector3.UnitY * 0.5f;
        float before = Vector3.Distance(focus, camera.Position);
        // A trunk halfway back to where the camera settled, far taller than the camera.
        var between = Vector3.Lerp(eagle.Position, camera.Position, 0.5f);
        // The column starts 20 below the midpoint, so the sight line cannot pass under it.
        SceneryOccluders.Current!.AddColumn(between with { Y = between.Y - 20f }, 0f, 60f, 0.5f, foliage: false);
        // Without this precondition the later sight checks would pass even if the trunk stood
        // beside the line.
        Assert.False(SceneryOccluders.InSight(focus, camera.Position), "the fixture does not hide the eagle");

        // A single frame is allowed: the camera must clear the trunk at once, not ease around it.
        host.RunFrame();
        Assert.True(SceneryOccluders.InSight(focus, camera.Position), $"the {kind} camera at {camera.Position} still looks at the trunk");
        host.RunSeconds(1);
        // The eagle may have moved during that second, so the focus is taken again.
        focus = eagle.Position + Vector3.UnitY * 0.5f;
        Assert.True(SceneryOccluders.InSight(focus, camera.Position), $"the {kind} camera went back behind the trunk");
        Assert.True(Vector3.Distance(focus, camera.Position) < before - 1f);
    }

    // The eagle in the nest, turned every way: the home tree's trunk, crown and limb tufts stand round it.
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]
    [InlineData(135f)]
    [InlineData(200f)]
    [InlineData(290f)]
    public void At_the_nest_the_hunt_camera_sees_the_eagle_past_the_home_tree(float yaw)
    {
        HuntRig rig = null!;
        // Read before World.Build runs, so the terrain's home position has to be available without
        // a built world.
        var nest = World.Terrain.HomePosition + new Vector3(0, Aquila.Game.Content.NatureMeshes.NestHeight * World.HomeScale + 0.6f, 0);
        using var host = GameHosts.Scene(_ =>
        {
            World.Build();
            SceneKit.SoundManager();
            rig = HuntRig.Build(nest, yaw);
        });
        // A kinematic body is not moved by gravity or contacts, which keeps the eagle in the nest
        // while the camera settles.
        rig.Eagle.rigidbody.IsKinematic = true;
        host.RunSeconds(1.5);
        var camera = rig.Cameras[0].Transform.Position;
        var focus = rig.Eagle.Transform.Position + new Vector3(0, 0.3f, 0);
        // SightCast gives the clear distance along the line; reaching the full distance, less a
        // rounding margin, means nothing was hit, leaves included.
        Assert.True(SceneryOccluders.SightCast(focus, camera, 0f, foliage: true) >= Vector3.Distance(focus, camera) - 1e-3f,
            $"at yaw {yaw} the camera at {camera} does not see the eagle at {focus}");
        var onScreen = rig.Cameras[0].GetComponent<Platform.Rendering.Camera>()!.WorldToViewportPoint(focus);
        // A point behind the camera can still project to X and Y inside the view, so Z must be
        // positive too. The limits leave a 5% margin at the edges.
        Assert.True(onScreen.Z > 0f && onScreen.X is > 0.05f and < 0.95f && onScreen.Y is > 0.05f and < 0.95f, $"at yaw {yaw} the eagle is at {onScreen} of the view");
    }

    [Fact]
    public void The_camera_comes_in_at_once_and_eases_back_out_once_the_way_is_clear()
    {
        KeepEagleInView keep = null!;
        using var host = GameHosts.Scene(_ =>
        {
            new SceneObject("Scenery").AddComponent<SceneryOccluders>(o => o.AddSphere(new Vector3(0, 0, -5), 1f, foliage: true));
            keep = new SceneObject("Camera").AddComponent<KeepEagleInView>();
        });
        host.RunFrame();
        var wanted = new Vector3(0, 0, -10);
        var placed = keep.Place(Vector3.Zero, wanted, 1 / 60f);
        Assert.True(keep.Obstructed);
        // The sphere's near face is at z = -4, so a camera of the given Radius must stop about
        // that much closer, with 0.05 of slack, yet no nearer than MinDistance.
        Assert.InRange(placed.Z, -4f + keep.Radius - 0.05f, -keep.MinDistance);
        Assert.True(SceneryOccluders.SightCast(Vector3.Zero, placed, keep.Radius, foliage: true) >= placed.Length() - 1e-3f);

        // Clear to the side: no jump back out in one frame, all the way out within a second or two.
        var side = new Vector3(10, 0, 0);
        // Shifted 10 along X, the path runs well past the sphere of radius 1. Obstructed clears in
        // this call, but the distance may grow only part of the way, to 5 at most.
        var next = keep.Place(side, side + wanted, 1 / 60f);
        Assert.False(keep.Obstructed);
        Assert.InRange(Vector3.Distance(side, next), placed.Length(), 5f);
        // 120 steps of 1/60 s make two seconds, enough to come within 0.1 of the wanted distance
        // of 10.
        for (int i = 0; i < 120; i++) next = keep.Place(side, side + wanted, 1 / 60f);
        Assert.Equal(10f, Vector3.Distance(side, next), 0.1f);
    }
}
