/*
 * Checks the order in which behaviours get their hooks, from scene load through frames, copying,
 * activation, enabling and errors, and which objects a message reaches. A test builds a small
 * scene in a callback, starts a headless host and steps it frame by frame. Recorders write entries
 * such as "A.Awake" to one shared journal, which the assertions compare, so the order in which the
 * callback creates objects and components matters to the expected lists.
 */
namespace Aquila.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Hands one journal to the build callback and returns it with the host, so a test reads the
    /// very list its recorders write to. The caller disposes the host.
    /// </summary>
    private static (Aquila.Platform.Hosting.HeadlessHost Host, List<string> Journal) Scene(Action<SceneBuildContext, List<string>> build)
    {
        var journal = new Journal();
        var host = TestHosts.Make(ctx => build(ctx, journal));
        return (host, journal);
    }

    /// <summary>
    /// Relies on being called while a scene is being built: waking waits until the build is over,
    /// so the journal and the enabled flag are set before the first hook runs.
    /// </summary>
    private static Recorder Add(SceneObject o, List<string> journal, bool enabled = true)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        r.Enabled = enabled;
        return r;
    }

    [Fact]
    public void Scene_load_runs_every_awake_and_enable_before_any_start_and_start_before_the_first_update()
    {
        var (host, j) = Scene((_, j) =>
        {
            Add(new SceneObject("A"), j);
            var b = new SceneObject("B");
            Add(b, j);
            var c = new SceneObject("C");
            c.Transform.SetParent(b.Transform);
            Add(c, j);
        });
        using var _ = host;
        host.Start();
        // Awake and OnEnable come as a pair per object, not as two passes over the scene, and the
        // child C follows its parent B.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable" }, j);
        host.FrameTime = 0.02; // exactly one physics step
        host.RunFrame();
        // Skips the six load entries (three objects, two hooks each). What remains goes hook by
        // hook: all three objects finish one before the next begins.
        Assert.Equal(new[] { "A.Start", "B.Start", "C.Start", "A.FixedUpdate", "B.FixedUpdate", "C.FixedUpdate", "A.Update", "B.Update", "C.Update", "A.LateUpdate", "B.LateUpdate", "C.LateUpdate" }, j.Skip(6));
    }

    [Fact]
    public void Objects_copied_during_a_frame_wake_inside_the_copy_start_before_late_hooks_and_update_next_frame()
    {
        var j = new Journal();
        SceneObject? template = null;
        var list = new BuildList().Add("Test", _ =>
        {
            template = SceneObject.CreateTemplate("Copy");
            Add(template, j);
            var spawner = new SceneObject("Spawner");
            Add(spawner, j);
            // Added after the Recorder, so "Spawner.Update" is already in the journal when this
            // component makes the copy; the index comparison below depends on that.
            spawner.AddComponent<SpawnOnce>().Template = template;
        });
        using var host = TestHosts.Make(list);
        host.Start();
        Assert.DoesNotContain("Copy.Awake", j); // a template never wakes
        j.Clear();
        host.RunFrame();
        // IndexOf gives -1 if the copy did not wake, and the comparison with "Spawner.Update" then
        // fails, since no index is below -1.
        int awake = j.IndexOf("Copy.Awake");
        Assert.Equal("Copy.OnEnable", j[awake + 1]);
        Assert.True(j.IndexOf("Spawner.Update") < awake, "copy happens inside Spawner's Update hook");
        Assert.True(j.IndexOf("Copy.Start") < j.IndexOf("Copy.LateUpdate"));
        Assert.DoesNotContain("Copy.Update", j);
        j.Clear();
        host.RunFrame();
        Assert.Contains("Copy.Update", j);
        Assert.DoesNotContain("Copy.Start", j);
    }

    [Fact]
    public void Activating_a_parent_enables_children_that_are_active_themselves_and_keeps_their_flags()
    {
        SceneObject parent = null!, on = null!, off = null!;
        var (host, j) = Scene((_, j) =>
        {
            parent = new SceneObject("Parent");
            parent.SetActive(false);
            on = new SceneObject("On");
            on.Transform.SetParent(parent.Transform);
            Add(on, j);
            off = new SceneObject("Off");
            off.Transform.SetParent(parent.Transform);
            off.SetActive(false);
            Add(off, j);
        });
        using var _ = host;
        host.Start();
        host.RunFrame();
        Assert.Empty(j); // nothing wakes under an inactive parent

        parent.SetActive(true);
        // Off stays asleep because its own flag is false, even though its parent is now active.
        Assert.Equal(new[] { "On.Awake", "On.OnEnable" }, j);
        Assert.True(on.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        Assert.False(off.ActiveSelf);

        j.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "On.OnDisable" }, j);
        Assert.True(on.ActiveSelf, "a child's own flag is unchanged by its parent");
        host.RunFrame();
        Assert.DoesNotContain("On.Update", j);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_only_once_enabled()
    {
        Recorder r = null!;
        var (host, j) = Scene((_, j) => r = Add(new SceneObject("R"), j, enabled: false));
        using var _ = host;
        host.Start();
        host.RunFrames(2);
        Assert.Equal(new[] { "R.Awake" }, j);
        r.Enabled = true;
        Assert.Equal("R.OnEnable", j[^1]);
        host.RunFrame();
        // Entries 0 and 1 are Awake and OnEnable. Start is entry 2 and came with the frame after
        // enabling, not with the flag change itself.
        Assert.Equal("R.Start", j[2]);
        r.Enabled = false;
        r.Enabled = true;
        host.RunFrame();
        Assert.Single(j, x => x == "R.Start");
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        var (host, j) = Scene((_, j) =>
        {
            var parent = new SceneObject("Level");
            var bad = new SceneObject("Bad");
            bad.Transform.SetParent(parent.Transform);
            // Bad is created before Good, so its exception comes while Good is still waiting for
            // its Update in the same pass.
            Add(bad, j).ThrowInUpdate = true;
            Add(new SceneObject("Good"), j);
        });
        using var _ = host.ExpectError("InvalidOperationException: boom");
        host.Start();
        host.RunFrames(2);
        Assert.Equal(2, j.Count(x => x == "Good.Update"));
        // Throwing in Update neither disables the behaviour nor costs it the later hooks of that
        // frame: two frames give two LateUpdates.
        Assert.Equal(2, j.Count(x => x == "Bad.LateUpdate"));
        var err = host.Engine.LogCapture.Snapshot().First(e => e.Level == LogLevel.Error);
        Assert.Contains("boom", err.Message);
        Assert.Contains("Level/Bad", err.Context);
    }

    [Fact]
    public void Messages_reach_every_behaviour_of_an_active_object_only()
    {
        SceneObject o = null!;
        using var host = TestHosts.Make(_ =>
        {
            o = new SceneObject("Target");
            o.AddComponent<Receiver>();
            o.AddComponent<Receiver>();
        });
        host.Start();
        o.SendMessage("Hit", 3);
        o.SendMessage("Ping");
        Assert.All(o.GetComponents<Receiver>(), r => Assert.Equal(new[] { "Hit 3", "Ping" }, r.Got));
        o.SendMessage("Nobody");
        Assert.True(host.Engine.LogCapture.Contains("SendMessage 'Nobody' has no receiver"));
        o.SetActive(false);
        o.SendMessage("Ping");
        // Still the two messages from before, so the Ping sent after deactivation was not
        // delivered.
        Assert.All(o.GetComponents<Receiver>(), r => Assert.Equal(2, r.Got.Count));
    }

    private sealed class SpawnOnce : Behaviour
    {
        public SceneObject? Template;
        private bool done;
        public override void Update()
        {
            if (done) return;
            // Set before copying, so later frames return early and the journal holds the hooks of
            // a single copy.
            done = true;
            Instantiate(Template!);
        }
    }

    /// <summary>
    /// SendMessage finds these methods by name, so renaming Hit or Ping breaks the test without a
    /// compile error.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public List<string> Got = new();
        public void Hit(int amount) => Got.Add("Hit " + amount);
        public void Ping() => Got.Add("Ping");
    }
}
