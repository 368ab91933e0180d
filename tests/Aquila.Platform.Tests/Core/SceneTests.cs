/*
 * Checks how one scene replaces another, by a direct load or by a background load that builds its
 * scene in steps. Both kinds are requested first and carried out by later frames, so a test asks
 * for a load, runs frames and then looks at the active scene, the objects that can be found and
 * the hook journal. Background builders are iterators that yield their progress between objects.
 * Persistent roots, failed builds and the return of memory after a change are covered as well.
 */
namespace Aquila.Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Direct_load_at_end_of_frame_runs_old_destroy_hooks_before_new_awake()
    {
        var j = new Journal();
        var list = new BuildList()
            .Add("First", _ => new SceneObject("Old").AddComponent<Recorder>().Journal = j)
            .Add("Second", _ => new SceneObject("New").AddComponent<Recorder>().Journal = j);
        using var host = TestHosts.Make(list);
        host.Start();
        host.RunFrame();
        j.Clear();
        SceneManager.LoadScene("Second");
        Assert.Equal("First", SceneManager.ActiveSceneName); // not yet
        host.RunFrame();
        // The old object gets a full last frame before the swap, and the new one wakes within that
        // same RunFrame call, though its Start waits for the next.
        Assert.Equal(new[] { "Old.Update", "Old.LateUpdate", "Old.OnDisable", "Old.OnDestroy", "New.Awake", "New.OnEnable" }, j.Where(x => !x.EndsWith("FixedUpdate")));
        Assert.Equal(("Second", 1), (SceneManager.ActiveSceneName, SceneManager.ActiveSceneIndex));
        host.RunFrame();
        // The journal was not cleared, so indexes 0 to 5 are the six entries above and index 6 is
        // the first of the new frame.
        Assert.Equal("New.Start", j.Where(x => !x.EndsWith("FixedUpdate")).ElementAt(6));
        SceneManager.LoadScene(0);
        host.RunFrame();
        Assert.Equal("First", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_ignored()
    {
        using var host = TestHosts.Make(_ => { }).ExpectError("couldn't be loaded");
        host.Start();
        SceneManager.LoadScene("Nowhere");
        SceneManager.LoadScene(42);
        // A background request for an unknown scene returns null instead of an operation, so
        // callers must check before polling it. The three bad requests log one error each, which
        // makes the three counted below.
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        host.RunFrames(2);
        Assert.Equal("Test", SceneManager.ActiveSceneName);
        Assert.Equal(3, host.Engine.LogCapture.Snapshot().Count(e => e.Level == LogLevel.Error));
        Assert.True(host.Engine.LogCapture.Contains("'Nowhere' couldn't be loaded"));
    }

    [Fact]
    public void Background_load_reports_progress_up_to_0_9_while_building_then_1()
    {
        // Yields 0.25, 0.5, 0.75 and 1 after its four objects; the reported progress is held lower
        // than that until the scene is live.
        static IEnumerable<float> Build(SceneBuildContext ctx)
        {
            for (int i = 1; i <= 4; i++)
            {
                new SceneObject("Step" + i);
                yield return i / 4f;
            }
        }
        var list = new BuildList().Add("Loader", _ => new SceneObject("Screen")).Add("Big", Build);
        using var host = TestHosts.Make(list);
        host.Start();
        var op = SceneManager.LoadSceneAsync("Big")!;
        var seen = new List<float>();
        // The cap of 20 frames makes a load that does not finish fail at the IsDone assertion
        // instead of looping forever.
        for (int i = 0; i < 20 && !op.IsDone; i++)
        {
            host.RunFrame();
            seen.Add(op.Progress);
            if (!op.IsDone)
            {
                Assert.Equal("Loader", SceneManager.ActiveSceneName);
                Assert.Null(SceneObject.Find("Step1")); // built objects are not live before activation
            }
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, seen[^1]);
        // The last value, 1, is left out because it belongs to the finished load. Before that,
        // even a builder that has yielded 1 shows no more than 0.9.
        Assert.All(seen.Take(seen.Count - 1), p => Assert.InRange(p, 0f, 0.9f));
        Assert.Contains(0.9f, seen);
        // Pairs each value with the next one, so progress may stand still but not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal("Big", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Step4"));
        Assert.Null(SceneObject.Find("Screen"));
    }

    [Fact]
    public void A_background_load_wakes_its_scene_only_at_activation_after_the_old_scene_is_gone_and_persistent_roots_stay()
    {
        var j = new Journal();
        IEnumerable<float> Build(SceneBuildContext ctx)
        {
            new SceneObject("New").AddComponent<Recorder>().Journal = j;
            // The pause leaves New built while Later is not; New must stay asleep across it, which
            // the hook list below shows.
            yield return 0.5f;
            new SceneObject("Later").AddComponent<Recorder>().Journal = j;
            yield return 1f;
        }
        var list = new BuildList()
            .Add("First", _ =>
            {
                new SceneObject("Old").AddComponent<Recorder>().Journal = j;
                new SceneObject("Keeper").AddComponent<Recorder>().Journal = j;
            })
            .Add("Second", Build);
        using var host = TestHosts.Make(list);
        host.Start();
        // Marked after the scene has started, when Find can see it, and before the load that would
        // otherwise destroy it.
        SceneObject.DontDestroyOnLoad(SceneObject.Find("Keeper")!);
        host.RunFrame();
        j.Clear();

        var op = SceneManager.LoadSceneAsync("Second")!;
        Assert.True(host.RunUntil(() => op.IsDone, 2));
        // The suffix "Update" also matches FixedUpdate and LateUpdate, so the load and destroy
        // hooks remain whatever number of frames the build took.
        var hooks = j.Where(x => !x.EndsWith("Update", StringComparison.Ordinal)).ToList();
        // The scene's objects are woken only once the old scene's are disabled and destroyed,
        // all of them before any starts; the persistent root is left alone.
        Assert.Equal(["Old.OnDisable", "Old.OnDestroy", "New.Awake", "New.OnEnable", "Later.Awake", "Later.OnEnable"], hooks);
        host.RunFrame();
        Assert.Equal(["New.Start", "Later.Start"], j.Where(x => x.EndsWith("Start", StringComparison.Ordinal)));
        Assert.NotNull(SceneObject.Find("Keeper"));
        // Looks from Later.Start onwards, so updates Keeper got while the old scene was still
        // active do not count.
        Assert.Contains("Keeper.Update", j.Skip(j.IndexOf("Later.Start")));
    }

    [Fact]
    public void Persistent_roots_survive_loads_with_their_state_and_children_cannot_be_persistent()
    {
        SceneObject keeper = null!, child = null!;
        using var host = TestHosts.Make(_ =>
        {
            keeper = new SceneObject("Keeper");
            keeper.AddComponent<Recorder>();
            child = new SceneObject("Child");
            child.Transform.SetParent(keeper.Transform);
        });
        host.Start();
        SceneObject.DontDestroyOnLoad(keeper);
        // Refused with a log entry because Child is not a root. It survives the load all the same,
        // since it hangs under the persistent Keeper.
        SceneObject.DontDestroyOnLoad(child);
        Assert.True(host.Engine.LogCapture.Contains("Only root objects"));
        var rec = keeper.GetComponent<Recorder>()!;
        host.RunFrame();
        SceneManager.LoadScene("Third");
        host.RunFrames(2);
        Assert.False(keeper == null);
        Assert.Same(keeper, SceneObject.Find("Keeper"));
        Assert.NotNull(SceneObject.Find("Keeper/Child"));
        Assert.NotNull(SceneObject.Find("ThirdRoot"));
        // A single Start in the recorder's own journal shows that the object was carried over, not
        // rebuilt or started afresh.
        Assert.Single(rec.Journal, x => x == "Keeper.Start");
        Assert.DoesNotContain("Keeper.OnDestroy", rec.Journal);
        Assert.True(keeper.IsPersistent);
    }

    [Fact]
    public void A_background_build_that_throws_ends_the_load_as_failed_and_keeps_the_old_scene()
    {
        // Fails after its first step, so one object is already built when the load has to be given
        // up.
        static IEnumerable<float> Broken(SceneBuildContext ctx)
        {
            new SceneObject("Half");
            yield return 0.5f;
            throw new InvalidOperationException("missing asset");
        }
        var list = new BuildList().Add("Loader", _ => new SceneObject("Screen")).Add("Broken", Broken);
        using var host = TestHosts.Make(list).ExpectError("Building scene 'Broken' failed");
        host.Start();
        var op = SceneManager.LoadSceneAsync("Broken")!;
        Assert.True(host.RunUntil(() => op.IsDone, 1));
        // IsDone also becomes true for a failed load, so it takes Failed to tell the two outcomes
        // apart. Error holds the exception's message.
        Assert.True(op.Failed);
        Assert.Equal("missing asset", op.Error);
        host.RunFrames(2);
        Assert.Equal("Loader", SceneManager.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Screen"));
        Assert.True(host.Engine.LogCapture.Contains("Building scene 'Broken' failed"));
    }

    /// <summary>
    /// Starts the next load from its own Awake, so a background load is already pending when the
    /// Loading scene becomes active.
    /// </summary>
    private sealed class LoadingScreen : Behaviour
    {
        public override void Awake() => SceneManager.LoadSceneAsync("Big");
    }

    [Fact]
    public void A_scene_change_hands_memory_back_once_and_through_a_loading_screen_while_the_screen_shows()
    {
        static IEnumerable<float> Big(SceneBuildContext ctx)
        {
            for (int i = 1; i <= 3; i++)
            {
                new SceneObject("Part" + i);
                yield return i / 3f;
            }
        }
        var list = new BuildList()
            .Add("Menu", _ => new SceneObject("Menu"))
            .Add("Other", _ => new SceneObject("Other"))
            .Add("Loading", _ => new SceneObject("Screen").AddComponent<LoadingScreen>())
            .Add("Big", Big);
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false, ReturnMemoryAfterSceneChange = true });
        host.Start();
        var loader = host.Engine.Scenes;
        // Later counts are compared with this one, so memory returned during start-up does not
        // matter.
        int start = loader.MemoryReturns;

        SceneManager.LoadScene("Other");
        host.RunFrame();
        Assert.Equal(start + 1, loader.MemoryReturns);

        SceneManager.LoadScene("Loading");
        host.RunFrame();
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        // Unchanged: entering Loading returns no memory at that point, because another load is
        // already on its way.
        Assert.Equal(start + 1, loader.MemoryReturns);
        var during = new List<string>();
        for (int i = 0; i < 20 && SceneManager.ActiveSceneName != "Big"; i++)
        {
            int before = loader.MemoryReturns;
            host.RunFrame();
            // Notes which scene is active after a frame that raised the counter. "Loading" means
            // the return came before the switch; a return in the activation frame would be noted
            // as "Big".
            if (loader.MemoryReturns != before) during.Add(SceneManager.ActiveSceneName);
        }
        Assert.Equal("Big", SceneManager.ActiveSceneName);
        // Three more frames give a late extra return the chance to show. The total stays at two:
        // one for Other, and one for Loading and Big together.
        host.RunFrames(3);
        Assert.Equal(["Loading"], during);
        Assert.Equal(start + 2, loader.MemoryReturns);
    }
}
