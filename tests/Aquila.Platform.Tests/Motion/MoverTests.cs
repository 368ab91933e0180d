/*
 * Checks movement that runs over many frames: a mover that follows waypoints, a camera rig that
 * trails a target, and single smoothing steps. Each test sets up a host through MotionFixtures,
 * adds the component, runs a known number of frames at 60 per second and compares the position
 * with a value worked out from speed and time. Completion is observed both through an event and
 * through a method on a neighbouring component.
 */
using Aquila.Platform.Motion;

namespace Aquila.Platform.Tests.Motion;

public class MoverTests
{
    /// <summary>
    /// Nothing subscribes this component to the mover, so its count shows that the mover reaches
    /// OnCompletePath on its own object.
    /// </summary>
    private sealed class PathListener : Behaviour
    {
        public int Calls;
        public void OnCompletePath() => Calls++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Path_mover_reaches_the_end_and_says_so_once(bool loop)
    {
        using var host = MotionFixtures.Host();
        var creature = new SceneObject("Creature");
        var listener = creature.AddComponent<PathListener>();
        int events = 0;
        var mover = creature.AddComponent<PathMover>(m =>
        {
            m.Waypoints = [new Vector3(0f, 0f, 5f), new Vector3(5f, 0f, 5f), new Vector3(5f, 2f, 10f)];
            m.Speed = 5f;
            m.Loop = loop;
            // Starting disabled proves that the mover holds still until it is enabled, which the
            // first 30 frames check.
            m.Enabled = false;
        });
        mover.Completed += _ => events++;

        host.RunFrames(30);
        Assert.Equal(Vector3.Zero, creature.Transform.Position);
        mover.Enabled = true;
        // The legs are 5, 5 and about 5.39 long, so at speed 5 one pass takes about 3.1 s and 8 s
        // leaves ample time. A looping mover passes the end in that time without reporting
        // completion.
        host.RunFrames(60 * 8);

        if (loop)
        {
            Assert.Equal(0, listener.Calls);
            Assert.Equal(0, events);
            Assert.False(mover.IsComplete);
            return;
        }
        Assert.Equal(new Vector3(5f, 2f, 10f), creature.Transform.Position);
        Assert.Equal(1, listener.Calls);
        Assert.Equal(1, events);
        Assert.True(mover.IsComplete);
        // Upright, facing along the last leg (+Z).
        Assert.True(Rotation.AngleBetween(creature.Transform.Forward, Vector3.UnitZ) < 0.1f);

        mover.Restart();
        host.RunFrames(60 * 8);
        Assert.Equal(2, listener.Calls);
    }

    [Fact]
    public void Path_mover_follows_waypoint_objects_at_its_speed()
    {
        using var host = MotionFixtures.Host();
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.Position = new Vector3(3f, 0f, 0f);
        b.Position = new Vector3(3f, 0f, 4f);
        var walker = new SceneObject("Walker");
        walker.AddComponent<PathMover>(m => { m.WaypointTransforms = [a, b]; m.Speed = 2f; m.TurnSpeed = 90f; });

        host.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), walker.Transform.Position) < 1e-4f);
        float yaw = walker.Transform.EulerAngles.Y;
        Assert.Equal(90f, yaw, 1); // turned from +Z to +X in one second at 90 degrees/s

        b.Position = new Vector3(3f, 0f, 2f);
        host.RunFrames(60);
        // The second 2 units are 1 to reach A and 1 towards B, which lies in the same direction
        // after its move.
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 1f), walker.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Follow_rig_converges_on_a_moving_target_and_glides_to_a_new_one()
    {
        using var host = MotionFixtures.Host();
        var eagle = new SceneObject("Eagle").Transform;
        var nest = new SceneObject("Nest").Transform;
        nest.Position = new Vector3(40f, 0f, 0f);
        var rig = new SceneObject("CameraRig").AddComponent<FollowCameraRig>(r => { r.Target = eagle; r.Distance = 6f; r.Height = 2.5f; });
        rig.SnapToTarget();

        float worst = 0f;
        for (int f = 0; f < 120; f++)
        {
            eagle.Position += new Vector3(0f, 0f, 5f / 60f);
            host.RunFrame();
            // The rig is measured after its own update, so this is the lag left in each frame; the
            // lower limit of 0.5 rules out a rigid attachment.
            worst = MathF.Max(worst, Vector3.Distance(rig.Transform.Position, rig.DesiredPosition));
        }
        Assert.InRange(worst, 0.5f, 3f); // it lags, but keeps up

        host.RunSeconds(3);
        Assert.True(Vector3.Distance(rig.Transform.Position, eagle.Position + new Vector3(0f, 2.5f, -6f)) < 0.05f);
        Assert.True(Rotation.AngleBetween(rig.Transform.Forward, eagle.Position + rig.LookOffset - rig.Transform.Position) < 1f);

        rig.Target = nest;
        host.RunFrame();
        // The new goal is about 41 units away, so being over 30 away after one frame shows that
        // the rig does not jump.
        Assert.True(Vector3.Distance(rig.Transform.Position, nest.Position + new Vector3(0f, 2.5f, -6f)) > 30f);
        host.RunSeconds(4);
        Assert.True(Vector3.Distance(rig.Transform.Position, nest.Position + new Vector3(0f, 2.5f, -6f)) < 0.05f);
    }

    [Fact]
    public void Smoothing_steps_restart_from_rest_each_frame_and_turn_the_short_way()
    {
        using var host = MotionFixtures.Host();
        var cam = new SceneObject("Cam").Transform;
        host.RunFrame();

        Smooth.MoveUpdate(cam, new Vector3(10f, 0f, 0f), 6f); // smoothing time 0.3 s
        // The figure is one SmoothDamp step of 1/60 s from rest, the length of the frame run
        // above.
        Assert.Equal(0.05592f, cam.Position.X, 4);
        Smooth.MoveUpdate(cam, new Vector3(10f, 0f, 0f), 6f);
        float v = 0f;
        // The reference starts with velocity 0, so the second step must not carry over speed from
        // the first.
        Assert.Equal(Mathx.SmoothDamp(0.05592f, 10f, ref v, 0.3f, 1f / 60f), cam.Position.X, 4);

        cam.EulerAngles = new Vector3(0f, 350f, 0f);
        Smooth.RotateUpdate(cam, new Vector3(0f, 10f, 0f), 6f);
        // From 350 to 10 the short way is +20 degrees, and the first step covers 0.5592 percent of
        // it, about 0.1118.
        Assert.Equal(350.1118f, cam.EulerAngles.Y, 2);
    }
}
