/*
 * Checks how an Animator plays an AnimatorController: parameters, transitions, the pose written to
 * the parts, and clip events. A typical test describes a controller, adds the Animator inside the
 * Host build callback, then steps frames by hand and reads state info or a part's transform.
 * Frames are 1/16 s unless a test sets FrameTime, so expected values follow from frame counts: 8
 * frames are 0.5 s. Parameters set between two frames are acted on by the next one, so the order
 * of setting and running matters.
 */
using Aquila.Platform.Animation;
using static Aquila.Platform.Tests.Animation.AnimationTestKit;

namespace Aquila.Platform.Tests.Animation;

/// <summary>
/// Exercises the parameter store alone: the controller used here has no states, so nothing can
/// consume or react to a value.
/// </summary>
public class AnimatorParameterTests
{
    /// <summary>
    /// Builds a new controller per call. The defaults are not zero or false, so reading one back
    /// can be told apart from reading a missing parameter, which gives 0.
    /// </summary>
    private static AnimatorController Controller() => new AnimatorController("Params")
        .AddFloat("Speed", 1.5f).AddInt("Mode", 2).AddBool("Flying", true).AddTrigger("Flapping");

    [Theory]
    [InlineData(AnimatorParameterType.Float, false)]
    [InlineData(AnimatorParameterType.Float, true)]
    [InlineData(AnimatorParameterType.Int, false)]
    [InlineData(AnimatorParameterType.Int, true)]
    [InlineData(AnimatorParameterType.Bool, false)]
    [InlineData(AnimatorParameterType.Bool, true)]
    [InlineData(AnimatorParameterType.Trigger, false)]
    [InlineData(AnimatorParameterType.Trigger, true)]
    public void ParametersStartAtTheirDefaultsAndAreSetByNameOrId(AnimatorParameterType type, bool byId)
    {
        // Assigned by the build callback while Host starts the engine, so it is set before the
        // first use below.
        Animator anim = null!;
        using var host = Host(_ => anim = new SceneObject("A").AddComponent<Animator>(a => a.Controller = Controller()));
        // Written one way, read the other: the id must address the same parameter as the name.
        switch (type)
        {
            case AnimatorParameterType.Float:
                Assert.Equal(1.5f, anim.GetFloat("Speed"));
                if (byId) anim.SetFloat(Animator.StringToHash("Speed"), 7.25f); else anim.SetFloat("Speed", 7.25f);
                Assert.Equal(7.25f, byId ? anim.GetFloat("Speed") : anim.GetFloat(Animator.StringToHash("Speed")));
                break;
            case AnimatorParameterType.Int:
                Assert.Equal(2, anim.GetInt("Mode"));
                if (byId) anim.SetInt(Animator.StringToHash("Mode"), -4); else anim.SetInt("Mode", -4);
                Assert.Equal(-4, byId ? anim.GetInt("Mode") : anim.GetInt(Animator.StringToHash("Mode")));
                break;
            case AnimatorParameterType.Bool:
                Assert.True(anim.GetBool("Flying"));
                if (byId) anim.SetBool(Animator.StringToHash("Flying"), false); else anim.SetBool("Flying", false);
                Assert.False(byId ? anim.GetBool("Flying") : anim.GetBool(Animator.StringToHash("Flying")));
                break;
            case AnimatorParameterType.Trigger:
                Assert.False(anim.GetBool("Flapping"));
                // A trigger has no getter of its own and is read through GetBool. The reset uses
                // the opposite form of address to the set, so both ways are covered for it too.
                if (byId) anim.SetTrigger(Animator.StringToHash("Flapping")); else anim.SetTrigger("Flapping");
                Assert.True(byId ? anim.GetBool("Flapping") : anim.GetBool(Animator.StringToHash("Flapping")));
                if (byId) anim.ResetTrigger("Flapping"); else anim.ResetTrigger(Animator.StringToHash("Flapping"));
                Assert.False(anim.GetBool("Flapping"));
                break;
        }
        host.RunFrames(3); // no transition uses them: values stay
        // Only the Float rows wrote Speed. For the other types it must still hold 1.5, which shows
        // that their writes did not touch it.
        Assert.Equal(type == AnimatorParameterType.Float ? 7.25f : 1.5f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void MissingOrMistypedParametersAreIgnoredWithOneWarningPerName()
    {
        Animator anim = null!;
        using var host = Host(_ => anim = new SceneObject("A").AddComponent<Animator>(a => a.Controller = Controller()));
        var log = host.Engine.LogCapture;
        // Repeating the calls is the point: 'Nope' is used four times a pass, twelve in all,
        // through setters and a getter, yet one log line may name it.
        for (int i = 0; i < 3; i++)
        {
            anim.SetFloat("Nope", 1f);
            anim.SetBool("Nope", true);
            anim.SetTrigger(Animator.StringToHash("Nope"));
            // Reading a missing float gives 0 instead of throwing.
            Assert.Equal(0f, anim.GetFloat("Nope"));
            anim.SetFloat("Other", 2f);
            anim.SetFloat("Mode", 3f);       // an int parameter
            anim.SetFloat("Speed", float.NaN);
        }
        Assert.Equal(1, log.Count("'Nope' does not exist"));
        Assert.Equal(1, log.Count("'Other' does not exist"));
        Assert.Equal(1, log.Count("'Mode' is a Int, not a Float"));
        Assert.Equal(1, log.Count("'Speed' was given the non-finite value"));
        // The refused writes left no trace: 3 was not converted for the int Mode, and NaN did not
        // replace Speed's 1.5.
        Assert.Equal(2, anim.GetInt("Mode"));
        Assert.Equal(1.5f, anim.GetFloat("Speed"));
        Assert.False(anim.HasParameter("Nope"));
    }

    [Fact]
    public void NameIdsAreStableAcrossRuns()
    {
        // Pinned values: ids must not depend on the process (string.GetHashCode would).
        Assert.Equal(174817312, Animator.StringToHash("Speed"));
        // A path is hashed as one string, layer name and dot included; this is the form
        // FullPathHash is compared with.
        Assert.Equal(-679313991, Animator.StringToHash("Base Layer.Gliding"));
        Assert.NotEqual(Animator.StringToHash("Flapping"), Animator.StringToHash("Flaring"));
    }
}

/// <summary>
/// Transitions here have duration 0, so a switch is complete in the frame it fires and the current
/// state can be asserted straight away.
/// </summary>
public class AnimatorStateMachineTests
{
    [Fact]
    public void TriggerIsConsumedByTheOneTransitionThatFires()
    {
        var c = new AnimatorController("T").AddTrigger("Go");
        var idle = c.AddState("Idle");
        var jump = c.AddState("Jump");
        idle.AddTransition(jump, duration: 0f).When("Go");
        // Added after the base layer, so it has index 1 and is evaluated second. Both layers test
        // the same trigger, and only one can have it.
        var upper = c.AddLayer("Upper");
        var a = upper.AddState("A");
        a.AddTransition(upper.AddState("B"), duration: 0f).When("Go");

        Animator anim = null!;
        using var host = Host(_ => anim = new SceneObject("A").AddComponent<Animator>(x => x.Controller = c));
        // Lets both layers settle in their first added state before the trigger is set.
        host.RunFrame();
        anim.SetTrigger("Go");
        host.RunFrame();
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.True(anim.GetCurrentStateInfo(1).IsName("A")); // the base layer used it up first
        Assert.False(anim.GetBool("Go"));
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionUsesItOrItIsReset()
    {
        var c = new AnimatorController("T").AddTrigger("Go");
        var idle = c.AddState("Idle");
        var jump = c.AddState("Jump");
        var land = c.AddState("Land");
        idle.AddTransition(jump, duration: 0f).When("Go");
        jump.AddTransition(land, duration: 0f, exitTime: 1f); // no trigger: must not consume it
        land.AddTransition(idle, duration: 0f, exitTime: 1f);

        Animator anim = null!;
        using var host = Host(_ => anim = new SceneObject("A").AddComponent<Animator>(x => x.Controller = c));
        // Starting in Land puts the trigger in a state whose only exit tests time, so nothing can
        // use it yet.
        anim.Play("Land");
        anim.SetTrigger("Go");
        host.RunFrames(8);                  // Land: no transition tests "Go"
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Land"));
        Assert.True(anim.GetBool("Go"));
        // After 18 frames (1.125 s) Land has passed normalised time 1, which it had not after 8.
        // Jump has only just begun, so its own exit to Land is not yet due.
        host.RunFrames(10);                 // Land ends -> Idle, which fires on Go at once -> Jump
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Jump"));
        Assert.False(anim.GetBool("Go"));

        anim.Play("Land");
        anim.SetTrigger("Go");
        anim.ResetTrigger("Go");
        // Same route as before, but with the trigger withdrawn Idle has no way out.
        host.RunFrames(20);                 // Land -> Idle, then stays
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
    }

    // Frames are 1/16 s. A transition with exit time e waits for normalised time e: once it has been
    // reached (non-looping, or e >= 1), or each time a cycle passes e (looping with e < 1).
    [Theory]
    [InlineData(false, 1f, -1, 8)]   // 0.5 s clip, no condition: switches when it ends
    [InlineData(true, 0.5f, 0, 8)]   // 1 s loop, condition true from the start: at 0.5 s
    [InlineData(true, 0.5f, 12, 24)] // condition true only after 0.75 s: waits for the next cycle's 0.5
    [InlineData(false, 0.5f, 12, 13)] // non-looping and already past 0.5: fires as soon as the condition holds
    public void ExitTimeTransitionsFireAtTheirNormalisedTime(bool loop, float exitTime, int conditionFrame, int expectedFrame)
    {
        // In the third row the condition holds after 12 frames (0.75 s), past that cycle's 0.5, so
        // the switch waits for 1.5 s, frame 24. In the fourth the 0.5 s clip passed its exit at
        // frame 4, so the next frame after the condition, 13, switches.
        var clip = Swing("Flap", "Body/WingL", 0, 60, loop ? 1f : 0.5f, loop);
        var c = new AnimatorController("Exit").AddBool("Ready");
        var flap = c.AddState("Flap", clip);
        var t = flap.AddTransition(c.AddState("Glide"), duration: 0f, exitTime: exitTime);
        // -1 stands for no condition at all: the transition then depends on exit time alone.
        if (conditionFrame >= 0) t.When("Ready");

        Animator anim = null!;
        using var host = Host(_ =>
        {
            var m = Model();
            anim = m.AddComponent<Animator>(x => x.Controller = c);
        });
        // Stays -1 if the switch does not happen within 40 frames (2.5 s), which then fails the
        // comparison instead of looping on.
        int switched = -1;
        for (int f = 1; f <= 40 && switched < 0; f++)
        {
            // Before frame f runs, f - 1 frames are done, so 0 sets the condition ahead of the
            // very first frame.
            if (f - 1 == conditionFrame) anim.SetBool("Ready", true);
            host.RunFrame();
            if (anim.GetCurrentStateInfo(0).IsName("Glide")) switched = f;
        }
        Assert.Equal(expectedFrame, switched);
    }

    [Theory]
    [InlineData("Gliding", true)]
    [InlineData("Base Layer.Gliding", true)]
    [InlineData("Flapping", false)]
    [InlineData("Base Layer.Flapping", false)]
    [InlineData("Layer.Gliding", false)]
    [InlineData("gliding", false)]
    public void CurrentStateMatchesItsShortNameOrFullPath(string query, bool expected)
    {
        // Gliding is added first and so is the state playing. The false rows show that matching is
        // case-sensitive and that a partial layer name does not count.
        var c = new AnimatorController("Eagle");
        c.AddState("Gliding");
        c.AddState("Flapping");
        Animator anim = null!;
        using var host = Host(_ => anim = new SceneObject("A").AddComponent<Animator>(x => x.Controller = c));
        host.RunFrame();
        var info = anim.GetCurrentStateInfo(0);
        Assert.Equal(expected, info.IsName(query));
        Assert.Equal(Animator.StringToHash("Base Layer.Gliding"), info.FullPathHash);
        Assert.Equal(Animator.StringToHash("Gliding"), info.ShortNameHash);
    }

    [Fact]
    public void StateInfoCountsCyclesInNormalisedTime()
    {
        var c = new AnimatorController("Loop");
        // A 1 s clip at speed 2 lasts 0.5 s, which is the Length expected below.
        c.AddState("Flap", Swing("Flap", "Body/WingL", 0, 60, 1f, loop: true), speed: 2f);
        Animator anim = null!;
        using var host = Host(_ => anim = Model().AddComponent<Animator>(x => x.Controller = c));
        host.RunFrames(12); // 0.75 s at speed 2 = 1.5 cycles
        var info = anim.GetCurrentStateInfo(0);
        // Normalised time keeps its whole cycles: 1.5 means halfway through the second one, not
        // 0.5.
        Assert.Equal(1.5f, info.NormalizedTime, 4);
        Assert.Equal(0.5f, info.Length, 4);
        // The animator's speed multiplies the state's speed: 0.5 x 2 = 1, so 0.5 s adds 0.5.
        anim.Speed = 0.5f;
        host.RunFrames(8);  // 0.5 s at 0.5 x 2 = 0.5 cycle more
        Assert.Equal(2f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        // Asking for a layer that does not exist gives an invalid info rather than an exception.
        Assert.False(anim.GetCurrentStateInfo(3).IsValid);
    }
}

public class AnimatorPoseTests
{
    // A clip turns Body/WingL from 0 to 90 degrees over 1 s; frames are 1/16 s.
    [Theory]
    [InlineData(true, 4, 22.5f)]
    [InlineData(true, 8, 45f)]
    [InlineData(true, 20, 22.5f)]   // 1.25 s wraps to 0.25 s
    [InlineData(false, 8, 45f)]
    [InlineData(false, 20, 90f)]    // held at the end
    public void ClipPosesTheNamedPartOverTime(bool loop, int frames, float expected)
    {
        // The wing turns 5.625 degrees a frame, so 4 frames give 22.5. At 20 frames the looping
        // clip is back at 22.5, while the other stays at its last key, 90.
        var c = new AnimatorController("Swing");
        c.AddState("Swing", Swing("Swing", "WingL", 0, 90, 1f, loop)); // a bare name finds the part at any depth
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            model.AddComponent<Animator>(x => x.Controller = c);
        });
        host.RunFrames(frames);
        Assert.Equal(expected, AngleZ(Part(model, "Body/WingL")), 2);
        Assert.Equal(0f, AngleZ(Part(model, "Body/WingR")), 3); // untouched
    }

    [Fact]
    public void TransitionBlendsFromTheOldPoseAndLandsOnTheNew()
    {
        var c = new AnimatorController("Blend").AddBool("Up");
        // Both clips hold a single key, so every value seen during the blend comes from the blend
        // weight alone.
        var down = c.AddState("Down", Hold("Down", "Body/WingL", 0f, Vector3.Zero));
        var up = c.AddState("Up", Hold("Up", "Body/WingL", 90f, new Vector3(1, 0, 0)));
        down.AddTransition(up, duration: 0.5f).When("Up");
        Animator anim = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            anim = model.AddComponent<Animator>(x => x.Controller = c);
        });
        var wing = Part(model, "Body/WingL");
        host.RunFrame();
        anim.SetBool("Up", true);
        host.RunFrame();                  // the blend starts at weight 0
        Assert.True(anim.IsInTransition(0));
        // The frame that started the blend added no weight, so these four make 0.25 / 0.5 = 0.5:
        // halfway between 0 and 90 degrees, and between x = 0 and x = 1.
        host.RunFrames(4);                // 0.25 s of 0.5 s
        Assert.Equal(45f, AngleZ(wing), 2);
        Assert.Equal(0.5f, wing.LocalPosition.X, 4);
        // While blending, the old state is still the current one and the target is only the next;
        // they change over when the blend ends.
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Down"));
        Assert.True(anim.GetNextStateInfo(0).IsName("Up"));
        host.RunFrames(4);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Up"));
        Assert.Equal(90f, AngleZ(wing), 3);
        Assert.Equal(1f, wing.LocalPosition.X, 5);
    }

    [Fact]
    public void StateThatDoesNotKeyAChannelPutsItBackToRest()
    {
        var c = new AnimatorController("Rest");
        c.AddState("Up", Hold("Up", "Body/WingL", 90f));
        c.AddState("Empty");
        Animator anim = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            // Set before the Animator is added, so this is the rest pose. A rest of 10 degrees
            // tells a return to rest apart from a reset to zero.
            Part(model, "Body/WingL").LocalRotation = Rotation.Euler(0, 0, 10);
            anim = model.AddComponent<Animator>(x => x.Controller = c);
        });
        host.RunFrames(2);
        Assert.Equal(90f, AngleZ(Part(model, "Body/WingL")), 3);
        anim.Play("Base Layer.Empty");
        // One frame is enough: a state without a clip must actively restore the channel, not leave
        // the last 90 degrees in place.
        host.RunFrame();
        Assert.Equal(10f, AngleZ(Part(model, "Body/WingL")), 3);
    }

    [Fact]
    public void UpperLayerOverridesOnlyItsOwnChannelsByWeight()
    {
        var c = new AnimatorController("Layers");
        c.AddState("Base", Hold("Base", "Body/WingL", 20f).EulerRotation("Body/WingR", (0f, new Vector3(0, 0, 30))));
        var upper = c.AddLayer("Upper", weight: 0.5f);
        upper.AddState("Raise", Hold("Raise", "Body/WingL", 80f));
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            model.AddComponent<Animator>(x => x.Controller = c);
        });
        host.RunFrames(2);
        // Half weight moves the base value halfway to the upper one: 20 + (80 - 20) x 0.5 = 50.
        // WingR is keyed by the base layer only and keeps its full 30.
        Assert.Equal(50f, AngleZ(Part(model, "Body/WingL")), 2);
        Assert.Equal(30f, AngleZ(Part(model, "Body/WingR")), 2);
    }

    // One animator with the frame, one in the physics steps, over the same frames of several rates.
    [Theory]
    [InlineData(1.0 / 16, 9)]
    [InlineData(1.0 / 30, 17)]
    [InlineData(1.0 / 144, 61)]
    public void AnAnimatorInThePhysicsStepsAdvancesByTheStepsRunWhateverTheFrames(double frameTime, int frames)
    {
        // The clip lasts 1 s, so normalised time equals elapsed seconds and can be compared with
        // the clock directly.
        var c = new AnimatorController("Swing");
        c.AddState("Swing", Swing("Swing", "Body/WingL", 0, 90, 1f, loop: true));
        Animator byFrame = null!, bySteps = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            byFrame = Model("Framed").AddComponent<Animator>(x => x.Controller = c);
            model = Model();
            bySteps = model.AddComponent<Animator>(x => { x.Controller = c; x.UpdateMode = AnimatorUpdateMode.AnimatePhysics; });
        });
        // Replaces the kit's 1/16 s before this test runs its frames; the row's rate and count
        // apply from here.
        host.FrameTime = frameTime;
        host.RunFrames(frames);
        var clock = host.Engine.Clock;
        float stepped = clock.FixedStepCount * 0.02f;
        // Guards the test's own numbers. Nine frames of 1/16 s are 0.5625 s, between 28 steps
        // (0.56) and 29 (0.58), so the two animators must differ. Staying under 1 s avoids a wrap,
        // which the 90 x stepped angle relies on.
        Assert.True(stepped < 1f && Math.Abs(stepped - clock.Time) > 1e-3, "the frames end between two steps");
        Assert.Equal((float)clock.Time, byFrame.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(stepped, bySteps.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(90f * stepped, AngleZ(Part(model, "Body/WingL")), 1);

        // Inside a step the count names the step: the steps run before it, as its time says.
        long inStep = -1;
        // Both values start at -1, which no step can report, so a callback that did not run fails
        // the checks.
        float stepTime = -1;
        long before = clock.FixedStepCount;
        host.RunInFixedStep(() => (inStep, stepTime) = (GameTime.FixedStepCount, GameTime.Time));
        // The running step is not counted yet: it sees the count taken before it, not one more.
        Assert.Equal(before, inStep);
        Assert.Equal(inStep * 0.02f, stepTime, 4);
    }

    [Fact]
    public void DisabledAnimatorDoesNotAdvanceAndResumesWhereItWas()
    {
        var c = new AnimatorController("Swing");
        c.AddState("Swing", Swing("Swing", "Body/WingL", 0, 90, 1f, loop: true));
        Animator anim = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            anim = model.AddComponent<Animator>(x => x.Controller = c);
        });
        // 4 frames give 0.25. The 6 disabled frames must add nothing, so 2 more end at 0.375; had
        // time run on, it would be 0.75.
        host.RunFrames(4);
        anim.Enabled = false;
        host.RunFrames(6);
        Assert.Equal(0.25f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(22.5f, AngleZ(Part(model, "Body/WingL")), 2);
        anim.Enabled = true;
        host.RunFrames(2);
        Assert.Equal(0.375f, anim.GetCurrentStateInfo(0).NormalizedTime, 4);
    }

    /// <summary>
    /// Deactivating the object differs from disabling the component: by default it puts states and
    /// parameters back to their start, and KeepStateOnDisable turns that off.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingTheObjectResetsStatesAndParametersUnlessKept(bool keep)
    {
        var c = new AnimatorController("Pool").AddBool("Dead");
        var idle = c.AddState("Idle");
        idle.AddTransition(c.AddState("Death"), duration: 0f).When("Dead");
        Animator anim = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            anim = model.AddComponent<Animator>(x => { x.Controller = c; x.KeepStateOnDisable = keep; });
        });
        anim.SetBool("Dead", true);
        // Gives the zero-length transition time to reach Death, so there is a changed state to
        // keep or lose.
        host.RunFrames(2);
        model.SetActive(false);
        host.RunFrames(2);
        model.SetActive(true);
        // Checked without running a frame after reactivation, so the reset or kept values must
        // already be in place.
        Assert.Equal(keep, anim.GetBool("Dead"));
        Assert.Equal(keep, anim.GetCurrentStateInfo(0).IsName("Death"));
    }

    [Fact]
    public void PlayAndCrossFadeSwitchStatesByNameOrHash()
    {
        var c = new AnimatorController("Cf");
        c.AddState("Down", Hold("Down", "Body/WingL", 0f));
        c.AddState("Up", Hold("Up", "Body/WingL", 80f));
        Animator anim = null!;
        SceneObject model = null!;
        using var host = Host(_ =>
        {
            model = Model();
            anim = model.AddComponent<Animator>(x => x.Controller = c);
        });
        var wing = Part(model, "Body/WingL");
        anim.Play(Animator.StringToHash("Base Layer.Up"));
        host.RunFrame();
        Assert.Equal(80f, AngleZ(wing), 3);
        // Four frames long. Unlike a transition fired by a condition, the first frame after the
        // call already adds weight, so two frames give 0.125 / 0.25 = half: 40 degrees.
        anim.CrossFade("Down", 0.25f);
        host.RunFrames(2);
        Assert.Equal(40f, AngleZ(wing), 2);
        host.RunFrames(2);
        Assert.Equal(0f, AngleZ(wing), 3);
        // An unknown name is logged and ignored; the state already playing carries on.
        anim.Play("Missing");
        Assert.True(host.Engine.LogCapture.Contains("has no state 'Missing'"));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Down"));
    }

    [Fact]
    public void CopiesShareTheControllerButNotParametersStatesOrParts()
    {
        var c = new AnimatorController("Shared").AddBool("Up");
        var down = c.AddState("Down", Hold("Down", "Body/WingL", 0f));
        down.AddTransition(c.AddState("Up", Hold("Up", "Body/WingL", 90f)), duration: 0f).When("Up");
        var template = SceneObject.CreateTemplate("Eagle");
        // The template is put together before the host exists, so its parts are given a null scene
        // explicitly.
        new SceneObject("Body", (Scene?)null).Transform.SetParent(template.Transform, false);
        new SceneObject("WingL", (Scene?)null).Transform.SetParent(template.Transform.Find("Body"), false);
        template.AddComponent<Animator>(x => x.Controller = c);

        using var host = Host(_ => { });
        // Each copy's animator must bind "Body/WingL" to its own wing. Binding to the template's
        // or the other copy's would make the two angles below agree.
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.Same(animA.Controller, animB.Controller);
        // Only the first copy's parameter is set, though both read the same controller object;
        // values and current states therefore have to live in the Animator.
        animA.SetBool("Up", true);
        host.RunFrames(2);
        Assert.False(animB.GetBool("Up"));
        Assert.Equal(90f, AngleZ(Part(a, "Body/WingL")), 3);
        Assert.Equal(0f, AngleZ(Part(b, "Body/WingL")), 3);
    }

    [Fact]
    public void PartsAddedLaterArePickedUp()
    {
        var c = new AnimatorController("Late");
        c.AddState("Up", Hold("Up", "Wing", 45f));
        using var host = Host(_ => { });
        var root = new SceneObject("Bird");
        var anim = root.AddComponent<Animator>(x => x.Controller = c);
        // The clip names a part that does not exist yet, and playing it must simply go on without
        // one.
        host.RunFrames(2);
        var wing = new SceneObject("Wing");
        wing.Transform.SetParent(root.Transform, false);
        // 40 frames are 2.5 s, so the retry interval has to stay below that for this to pass.
        host.RunFrames(40); // found again within a retry interval
        Assert.Equal(45f, AngleZ(wing.Transform), 3);

        var second = new SceneObject("Wing2");
        second.Transform.SetParent(root.Transform, false);
        // Swaps the clip inside the controller already in use. A single frame follows, so the new
        // part must come from noticing the change, not from the periodic retry.
        c.BaseLayer.States[0].Clip = Hold("Up", "Wing2", 30f);
        host.RunFrame();                    // a changed controller rebinds at once
        Assert.Equal(30f, AngleZ(second.Transform), 3);
    }

    [Fact]
    public void ClipEventsAreSentEachCycleAtTheirTime()
    {
        // Event times are in seconds, equal here to normalised time because the clip lasts 1 s.
        var clip = Swing("Beat", "Body/WingL", 0, 90, 1f, loop: true).Event(0.25f, "Ping").Event(0.75f, "Pong", "half");
        var c = new AnimatorController("Events");
        c.AddState("Beat", clip);
        MessageRecorder rec = null!;
        using var host = Host(_ =>
        {
            var m = Model();
            m.AddComponent<Animator>(x => x.Controller = c);
            // Sits on the same object as the Animator; its public methods carry the names the
            // events send.
            rec = m.AddComponent<MessageRecorder>();
        });
        host.RunFrames(40); // 2.5 s
        // Ping falls at 0.25, 1.25 and 2.25 s, Pong at 0.75 and 1.75 s. The next Pong, at 2.75 s,
        // lies beyond the 2.5 s run.
        Assert.Equal(["Ping", "Pong", "Ping", "Pong", "Ping"], rec.Names);
        // Sent in the frame whose update passes the event time: 0.25 s lands exactly on frame 4.
        Assert.Equal(0.25f, rec.Calls[0].Time, 4);
        Assert.Equal(0.75f, rec.Calls[1].Time, 4);
        // The event's third value arrives as the string parameter of Pong.
        Assert.Equal("half", rec.Calls[1].Argument);
    }
}
