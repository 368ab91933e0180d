namespace Aquila.Platform;

/// <summary>Direct and background scene changes; performed at the end of a frame.</summary>
internal sealed class SceneLoader
{
    private readonly Engine engine;
    private (SceneEntry Entry, int Index)? pendingDirect;
    private SceneLoadOperation? background;

    public SceneLoader(Engine engine) => this.engine = engine;

    public BuildList BuildList => engine.Options.BuildList;

    public bool Resolve(string name, out SceneEntry entry, out int index)
    {
        index = BuildList.IndexOf(name);
        if (index < 0)
        {
            entry = null!;
            Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return false;
        }
        entry = BuildList[index];
        return true;
    }

    public bool Resolve(int index, out SceneEntry entry)
    {
        if (index < 0 || index >= BuildList.Count)
        {
            entry = null!;
            Log.Error($"Scene with build index {index} couldn't be loaded: the build list has {BuildList.Count} scenes.");
            return false;
        }
        entry = BuildList[index];
        return true;
    }

    public void LoadDirect(string name)
    {
        if (Resolve(name, out var e, out int i)) pendingDirect = (e, i);
    }

    public void LoadDirect(int index)
    {
        if (Resolve(index, out var e)) pendingDirect = (e, index);
    }

    public SceneLoadOperation? LoadBackground(string name) =>
        Resolve(name, out var e, out int i) ? StartBackground(e, i) : null;

    public SceneLoadOperation? LoadBackground(int index) =>
        Resolve(index, out var e) ? StartBackground(e, index) : null;

    private SceneLoadOperation StartBackground(SceneEntry e, int index)
    {
        if (background is not null && !background.IsDone)
            Log.Warning($"A background load of '{background.SceneName}' is replaced by '{e.Name}'.");
        var op = new SceneLoadOperation(e, index);
        background = op;
        return op;
    }

    public bool HasPendingChange => pendingDirect is not null || background is not null;

    /// <summary>End of frame: advance a background build one step, or perform a requested change.</summary>
    public void EndOfFrame()
    {
        if (pendingDirect is { } d)
        {
            pendingDirect = null;
            if (background is not null) { DiscardBackground(); }
            SwitchTo(d.Entry, d.Index, direct: true, null);
            return;
        }
        var op = background;
        if (op is null) return;
        if (!op.Started)
        {
            op.Started = true;
            op.Scene = new Scene(op.Entry.Name, op.Index);
            op.Context = new SceneBuildContext(engine, op.Scene);
            try
            {
                using (engine.BuildInto(op.Scene))
                    op.Steps = (op.Entry.Builder(op.Context) ?? Array.Empty<float>()).GetEnumerator();
            }
            catch (Exception ex) { BuildFailed(op, ex); return; }
        }
        if (!op.Built)
        {
            try
            {
                bool more;
                using (engine.BuildInto(op.Scene!)) more = op.Steps!.MoveNext();
                if (more) op.Progress = Math.Clamp(op.Steps!.Current, 0f, 1f) * 0.9f;
                else
                {
                    op.Built = true;
                    op.Progress = 0.9f;
                    // The scene before the loading screen is gone and the new one is built, while
                    // the loading screen still shows: the change's one collection happens now.
                    if (engine.Options.ReturnMemoryAfterSceneChange) ReturnMemory();
                }
            }
            catch (Exception ex) { BuildFailed(op, ex); }
            return; // activation happens at the end of a later frame
        }
        if (!op.AllowSceneActivation) return;
        background = null;
        SwitchTo(op.Entry, op.Index, direct: false, op);
    }

    private void BuildFailed(SceneLoadOperation op, Exception ex)
    {
        Log.Error($"Building scene '{op.SceneName}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        op.Steps?.Dispose();
        background = null;
        // What was built so far is dropped; whoever waits on the load learns it ended.
        if (op.Scene is not null) Drop(op.Scene);
        op.Failed = true;
        op.Error = ex.Message;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void DiscardBackground()
    {
        var op = background!;
        background = null;
        op.Steps?.Dispose();
        if (op.Scene is not null) Drop(op.Scene);
    }

    /// <summary>Destroys a scene that never went live (a dropped build) and lets everything forget it.</summary>
    private void Drop(Scene scene)
    {
        foreach (var r in scene.roots.ToArray()) Destroyer.DestroyNow(r);
        engine.RaiseSceneUnloaded(scene);
    }

    /// <summary>Replaces the active scene: old scene's disable and destroy hooks, then the new scene's awake and enable hooks.</summary>
    internal void SwitchTo(SceneEntry entry, int index, bool direct, SceneLoadOperation? op)
    {
        var old = engine.ActiveScene;
        if (old is not null)
        {
            var roots = old.roots.ToArray();
            foreach (var r in roots) if (r.activeInHierarchy) Lifecycle.DeactivateTree(r);
            foreach (var r in roots) Destroyer.DestroyNow(r);
            old.IsLive = false;
            engine.RaiseSceneUnloaded(old);
        }

        Scene scene;
        if (direct)
        {
            scene = new Scene(entry.Name, index);
            var ctx = new SceneBuildContext(engine, scene);
            try
            {
                using (engine.BuildInto(scene))
                {
                    var steps = entry.Builder(ctx);
                    if (steps is not null)
                    {
                        using var it = steps.GetEnumerator();
                        while (it.MoveNext()) Thread.Yield();
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Error($"Building scene '{entry.Name}' failed: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        else scene = op!.Scene!;

        engine.SetActiveScene(scene);
        scene.IsLive = true;
        foreach (var r in scene.roots.ToArray())
            if (r.activeSelf && !r.activeInHierarchy && !r.destroyed) Lifecycle.ActivateTree(r);
        engine.RaiseSceneLoaded(scene);
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
        Log.Debug($"Scene '{scene.Name}' (#{scene.BuildIndex}) loaded.");
        // The old scene is gone and the new one built: the heap is at its emptiest for a while.
        // Without this the collector keeps the space of the build's garbage committed, and a
        // scene that then allocates little never collects to give it back. One collection per
        // change: a scene that starts a background load (a loading screen) leaves it to the end of
        // that build, and a scene built in the background had it there.
        if (engine.Options.ReturnMemoryAfterSceneChange && direct && background is null) ReturnMemory();
    }

    /// <summary>Collections this loader has run to hand memory back (one per scene change).</summary>
    internal int MemoryReturns { get; private set; }

    /// <summary>A blocking compacting collection that decommits the free space (takes ~10 ms on a game's heap).</summary>
    private void ReturnMemory()
    {
        MemoryReturns++;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Debug($"Memory handed back in {System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms: managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB.");
    }

    public void Clear()
    {
        pendingDirect = null;
        background = null;
    }
}
