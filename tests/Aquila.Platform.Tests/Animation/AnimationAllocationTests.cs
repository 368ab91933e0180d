/*
 * Checks that a running animation phase allocates no managed memory per frame. The scene holds
 * sixteen models that share one controller and also play a clip directly, plus an active cutscene,
 * so the main animation paths run together. Frame sets parameters, queries state and steps the
 * system; it is run to warm up and then measured.
 */
using Aquila.Platform.Animation;
using static Aquila.Platform.Tests.Animation.AnimationTestKit;

namespace Aquila.Platform.Tests.Animation;

public class AnimationAllocationTests
{
    [Fact]
    public void SteadyStateAnimationPhaseDoesNotAllocate()
    {
        var flap = Swing("Flap", "Body/WingL", -30, 40, 0.5f, loop: true).EulerRotation("WingR", (0f, Vector3.Zero), (0.5f, new Vector3(0, 0, 50)));
        var c = new AnimatorController("Eagle").AddFloat("Speed").AddTrigger("Flapping").AddBool("Flying");
        var glide = c.AddState("Gliding", Hold("Glide", "Body/WingL", 5f));
        var flapping = c.AddState("Flapping", flap);
        glide.AddTransition(flapping, duration: 0.1f).When("Flapping");
        flapping.AddTransition(glide, duration: 0.1f, exitTime: 0.9f);
        // Speed stays between 0 and 6 in Frame, so this condition is evaluated without ever
        // firing.
        c.AnyState.AddTransition(glide, 0.05f).WhenGreater("Speed", 100f);
        c.AddLayer("Upper", 0.5f).AddState("Tilt", Swing("Tilt", "Body", 0, 10, 1f, loop: true));

        var animators = new List<Animator>();
        using var host = Host(_ =>
        {
            for (int i = 0; i < 16; i++)
            {
                var m = Model($"Eagle{i}");
                animators.Add(m.AddComponent<Animator>(a => a.Controller = c));
                m.AddComponent<AnimationPlayer>(p => p.Clip = Swing("Idle", "Body/WingR", 0, 20, 1f, loop: true));
            }
            var cam = new SceneObject("Cam");
            new SceneObject("Cut").AddComponent<CutscenePlayer>(p =>
            {
                p.Camera = cam.Transform;
                p.AddPoint(Vector3.Zero, Quaternion.Identity).AddLookPoint(new Vector3(0, 5, 50), Vector3.Zero, 100f);
            });
        });
        SceneObject.Find("Cut")!.GetComponent<CutscenePlayer>()!.ActivateCutscene();
        var system = host.Engine.GetSystem<AnimationSystem>();
        // The hash is computed once here, outside the measured frames.
        int flapId = Animator.StringToHash("Flapping");

        void Frame(int i)
        {
            foreach (var a in animators)
            {
                a.SetFloat("Speed", i % 7);
                if (i % 10 == 0) a.SetTrigger(flapId);
                _ = a.GetCurrentStateInfo(0).IsName("Base Layer.Flapping");
            }
            system.Animate(1f / 60f);
        }

        // Warming up for 60 frames fires the trigger six times, so first-use costs of transitions
        // fall outside the measurement.
        for (int i = 0; i < 60; i++) Frame(i);
        // The measured 300 frames contain 30 triggers. The delegate is created before Measure is
        // entered, so it is not counted.
        long allocated = Allocations.Measure(() => { for (int i = 0; i < 300; i++) Frame(i); });
        Assert.Equal(0, allocated);
        // Guards against a hollow pass in which nothing allocates because no animator ever left
        // its first state.
        Assert.Contains(animators, a => a.GetCurrentStateInfo(0).IsName("Flapping") || a.IsInTransition(0));
    }
}
