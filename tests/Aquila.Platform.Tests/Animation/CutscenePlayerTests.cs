/*
 * Runs CutscenePlayer on a headless host and checks its timed events, camera path, early stops and
 * skipping. Setup builds a manager that records messages, a camera object and a cutscene with two
 * messages and an end message; tests add path points or further events through its callback.
 * Playback begins with ActivateCutscene, and the first frame after it is the cutscene's time 0, so
 * after n frames the cutscene stands at (n - 1)/16 s. The frame counts in the tests depend on that
 * offset.
 */
using Aquila.Platform.Animation;
using static Aquila.Platform.Tests.Animation.AnimationTestKit;

namespace Aquila.Platform.Tests.Animation;

public class CutscenePlayerTests
{
    /// <summary>
    /// Holder for the objects made in the build callback, so tests can reach them afterwards.
    /// Inside this class the plain name Scene means this holder and not the engine's type.
    /// </summary>
    private sealed class Scene
    {
        public CutscenePlayer Cutscene = null!;
        public MessageRecorder Manager = null!;
        public SceneObject Camera = null!;
    }

    /// <summary>
    /// The configure callback runs after the standard events are added, so what it adds comes on
    /// top of Ping at 0.5 s, Pong at 1.25 s and the end message.
    /// </summary>
    private static (Aquila.Platform.Hosting.HeadlessHost, Scene) Setup(Action<CutscenePlayer, SceneBuildContext>? configure = null)
    {
        var s = new Scene();
        var host = Host(ctx =>
        {
            s.Manager = new SceneObject("Manager").AddComponent<MessageRecorder>();
            s.Camera = new SceneObject("CutCamera");
            s.Cutscene = new SceneObject("Cutscene").AddComponent<CutscenePlayer>(c =>
            {
                c.Camera = s.Camera.Transform;
                // Added later-first on purpose of the checks: the tests expect Ping before Pong,
                // so delivery has to follow the times and not the order of the calls.
                c.SendMessageAt(1.25f, "Manager", "Pong", "second")
                 .SendMessageAt(0.5f, "Manager", "Ping");
                c.EndMessage = "Ended";
                c.EndTargetName = "Manager";
                configure?.Invoke(c, ctx);
            });
        });
        return (host, s);
    }

    [Fact]
    public void MessagesArriveAtTheirTimesAndTheEndEventLast()
    {
        int ended = 0;
        var (host, s) = Setup((c, _) => c.OnEnd = () => ended++);
        using var _ = host;
        // With no camera points, the last event alone sets the duration.
        Assert.Equal(1.25f, s.Cutscene.Duration);
        s.Cutscene.ActivateCutscene();
        host.RunFrame();                       // the cutscene's time 0
        float start = GameTime.Time;
        // Runs 0.75 s past the end, so an end message or OnEnd call that repeats would be caught.
        host.RunSeconds(2);
        Assert.Equal(["Ping", "Pong", "Ended"], s.Manager.Names);
        Assert.Equal(0.5f, s.Manager.Calls[0].Time - start, 5);   // exactly the frame that reaches 0.5 s
        Assert.Equal(1.25f, s.Manager.Calls[1].Time - start, 5);
        Assert.Equal("second", s.Manager.Calls[1].Argument);
        Assert.Equal(s.Manager.Calls[1].Time, s.Manager.Calls[2].Time); // ends with its last event
        Assert.Equal(1, ended);
        Assert.False(s.Cutscene.IsPlaying);
    }

    [Fact]
    public void CameraFollowsThePathWithItsEasingAndTargets()
    {
        SceneObject target = null!;
        var (host, s) = Setup((c, _) =>
        {
            target = new SceneObject("Target");
            target.Transform.Position = new Vector3(10, 0, 10);
            // The first point is just the starting place. The duration on each later point is the
            // time taken to arrive there, so the path lasts 2 s, longer than the last message.
            c.AddPoint(Vector3.Zero, Quaternion.Identity)
             .AddLookPoint(new Vector3(10, 0, 0), target.Transform, duration: 1f, CutsceneEase.Linear)
             .AddPoint(new Vector3(10, 4, 0), Rotation.Euler(0, 90, 0), duration: 1f, CutsceneEase.EaseInOut);
        });
        using var _ = host;
        var cam = s.Camera.Transform;
        s.Cutscene.ActivateCutscene();
        host.RunFrame();
        Assert.Equal(Vector3.Zero, cam.Position);
        host.RunFrames(8);                   // 0.5 s: halfway, linear
        Assert.Equal(5f, cam.Position.X, 4);
        // The camera is at (10, 0, 0) and the target at (10, 0, 10), so the direction to it is
        // exactly +Z.
        host.RunFrames(8);                   // at the look point: facing the target straight ahead (+Z)
        Assert.Equal(10f, cam.Position.X, 4);
        Assert.True(Vector3.Distance(Vector3.UnitZ, cam.Forward) < 1e-4f);
        // The easing gives 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625, so the
        // camera has climbed 0.625 of the 4 units.
        host.RunFrames(4);                   // a quarter into an eased segment: 0.15625 of the way
        Assert.Equal(4f * 0.15625f, cam.Position.Y, 4);
        host.RunSeconds(1);
        // Compared without tolerance: the path must finish on the last point itself, not near it.
        Assert.Equal(new Vector3(10, 4, 0), cam.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, cam.Forward) < 1e-4f);
        Assert.False(s.Cutscene.IsPlaying);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void StopsWithoutTheEndEventWhenDisabledOrDestroyed(string how)
    {
        var (host, s) = Setup();
        using var _ = host;
        s.Cutscene.ActivateCutscene();
        // Ten frames put the cutscene at 9/16 s, so Ping has been sent while Pong and the end
        // message are still to come.
        host.RunFrames(10);                  // past 0.5 s
        switch (how)
        {
            case "disable": s.Cutscene.Enabled = false; break;
            case "deactivate": s.Cutscene.SceneObject.SetActive(false); break;
            default: Component.Destroy(s.Cutscene); break;
        }
        // Long enough to pass 1.25 s, so a cutscene that kept running would deliver the rest.
        host.RunSeconds(2);
        Assert.Equal(["Ping"], s.Manager.Names);
        Assert.False(s.Cutscene.IsPlaying);
        if (how == "disable")
        {
            s.Cutscene.Enabled = true;       // does not resume by itself
            host.RunSeconds(2);
            Assert.Equal(["Ping"], s.Manager.Names);
        }
    }

    [Theory]
    [InlineData(true, new[] { "Ping", "Pong", "Ended" })]
    [InlineData(false, new[] { "Ended" })]
    public void SkipJumpsToTheEnd(bool runPending, string[] expected)
    {
        // The path lasts 3 s, so the end lies well after both messages, and the camera has
        // somewhere to jump to.
        var (host, s) = Setup((c, _) => c.AddPoint(Vector3.Zero, Quaternion.Identity).AddPoint(new Vector3(0, 0, 8), Quaternion.Identity, 3f));
        using var _ = host;
        s.Cutscene.ActivateCutscene();
        // The cutscene is at 1/16 s, so both messages are still pending when it is skipped.
        host.RunFrames(2);
        s.Cutscene.Skip(runPending);
        // Checked before another frame runs: Skip does its work inside the call. Pending messages
        // are sent in time order or dropped, but the end message goes out in both cases.
        Assert.Equal(expected, s.Manager.Names);
        Assert.Equal(new Vector3(0, 0, 8), s.Camera.Transform.Position);
        Assert.False(s.Cutscene.IsPlaying);
        // Runs beyond the full 3 s, to show that nothing is delivered a second time.
        host.RunSeconds(4);
        Assert.Equal(expected, s.Manager.Names);
    }

    [Fact]
    public void EventsDriveAnimatorsClipPlayersAndActivation()
    {
        Animator dino = null!;
        AnimationPlayer flag = null!;
        SceneObject player = null!;
        var (host, s) = Setup((c, _) =>
        {
            var ctrl = new AnimatorController("Dino").AddBool("Roar").AddFloat("Speed").AddTrigger("Turn");
            ctrl.AddState("Idle");
            var dinoRoot = new SceneObject("Dino");
            var model = new SceneObject("Model");
            model.Transform.SetParent(dinoRoot.Transform, false);
            dino = model.AddComponent<Animator>(a => a.Controller = ctrl); // on the model below the named object
            flag = new SceneObject("Flag").AddComponent<AnimationPlayer>(p => { p.PlayAutomatically = false; p.AddClip(Swing("wave", "", 0, 30)); });
            player = new SceneObject("Player");
            // The target starts inactive, so the lookup by name has to find inactive objects or it
            // could not be switched on.
            player.SetActive(false);
            c.SetBoolAt(0.25f, "Dino", "Roar", true)
             .SetFloatAt(0.25f, "Dino", "Speed", 3f)
             .SetTriggerAt(0.25f, "Dino", "Turn")
             .PlayClipAt(0.25f, "Flag", "wave")
             .SetActiveAt(0.25f, "Player", true)
             .SendMessageAt(0.25f, "Nobody", "Ping");
        });
        using var _ = host;
        s.Cutscene.ActivateCutscene();
        // Four frames reach 3/16 s, one frame short of the events at 0.25 s.
        host.RunFrames(4);
        Assert.False(dino.GetBool("Roar"));
        host.RunFrame();
        Assert.True(dino.GetBool("Roar"));
        Assert.Equal(3f, dino.GetFloat("Speed"));
        // The controller has no transition that uses "Turn", so the trigger is still set and can
        // be read here.
        Assert.True(dino.GetBool("Turn"));
        Assert.True(flag.IsPlaying("wave"));
        Assert.True(player.ActiveInHierarchy);
        // A target name that matches nothing is logged and does not throw.
        Assert.True(host.Engine.LogCapture.Contains("no object named 'Nobody'"));
    }

    [Fact]
    public void ScaledTimeZeroHoldsTheCutscene()
    {
        var (host, s) = Setup();
        using var _ = host;
        s.Cutscene.ActivateCutscene();
        host.RunFrames(4);
        // Frames keep running but scaled time stands still, and the cutscene follows scaled time.
        GameTime.TimeScale = 0f;
        host.RunSeconds(3);
        Assert.Empty(s.Manager.Calls);
        // The value reached in the 4 frames before the hold: (4 - 1)/16.
        Assert.Equal(0.1875f, s.Cutscene.Time, 5);
        GameTime.TimeScale = 1f;
        // The remaining time is 1.0625 s, so 2 s is enough to finish, and the hold has neither
        // lost nor repeated a message.
        host.RunSeconds(2);
        Assert.Equal(["Ping", "Pong", "Ended"], s.Manager.Names);
    }
}
