namespace Aquila.Platform;

/// <summary>
/// All engine state of one running game. Static facades (GameTime, SettingsStore, Log, ...)
/// reach the engine current on this thread, so independent engines can run on separate threads.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    // The engine started in this flow of execution: work it starts on other threads (tasks, web
    // requests) inherits it, so their log lines reach this engine and not another one in the process.
    private static readonly AsyncLocal<Engine?> ambient = new();

    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    /// <summary>
    /// Replaced as a whole by AddSystem, never changed in place, so a loop over the old array is
    /// not disturbed when a system is added.
    /// </summary>
    private EngineSystem[] systemOrder = Array.Empty<EngineSystem>();
    /// <summary>
    /// Overrides the active scene as the home of new objects while a BuildInto scope is open; null
    /// otherwise.
    /// </summary>
    private Scene? building;
    private bool disposed;
    private FileLogSink? fileSink;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static Engine? CurrentOrNull => current;
    /// <summary>The engine started in the current flow of execution (worker threads inherit it), if any.</summary>
    internal static Engine? Ambient => ambient.Value is { disposed: false } e ? e : null;

    public Engine(EngineOptions? options = null) : this(options, followFrames: false) { }

    /// <summary>With <paramref name="followFrames"/>, real time (<see cref="RealTime"/>) is the sum of the frame times fed to <see cref="Frame"/>.</summary>
    internal Engine(EngineOptions? options, bool followFrames)
    {
        Options = options ?? new EngineOptions();
        if (Options.RealTime is { } given) RealTime = given;
        else if (followFrames) RealTime = frameTime = new FrameTimeProvider();
        else RealTime = TimeProvider.System;
        Logger = new Logger();
        LogCapture = new MemoryLogSink();
        Logger.AddSink(LogCapture);
        if (Options.LogToConsole) Logger.AddSink(new ConsoleLogSink { MinLevel = Options.ConsoleLevel });
        Clock = new FrameClock();
        Logger.FrameSource = () => Clock.FrameCount;
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Invokes = new DelayedCallScheduler(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneLoader(this);
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { IsLive = true };
        Random = new GameRandom(Options.RandomSeed ?? Environment.TickCount);

        using (MakeCurrent())
        {
            string? readOnly = null;
            DataFolder = Options.InMemorySettings && Options.DataFolder is null ? null : Platform.DataFolder.Resolve(Options.DataFolder, out readOnly, Options.DataFolderWriteProbe);
            if (readOnly is not null)
                notices.Add("Your data folder cannot be written: progress is loaded, but nothing of this session will be saved.");
            if (DataFolder is not null && Options.LogToFile && readOnly is null)
            {
                fileSink = new FileLogSink(Path.Combine(DataFolder, "aquila.log"));
                // What was said before the file was open (why the data folder fell back) goes in too.
                foreach (var e in LogCapture.Snapshot()) fileSink.Write(e);
                Logger.AddSink(fileSink);
            }
            Config = Options.Config ?? BuildSettings.LoadDefault();
            foreach (var (level, message) in Config.LoadProblems) Logger.Write(level, message);
            Settings = DataFolder is null || Options.InMemorySettings ? new KeyValueStore(null)
                : new KeyValueStore(Path.Combine(DataFolder, "settings.json"), readOnlyReason: readOnly is null ? null : $"the data folder cannot be written ({readOnly})");
            Services = Options.Services ?? new HeadlessAppServices();
            Services.Attach(this);
            MainLoop = GetSystem<MainLoopQueue>();
            GetSystem<PlayerOptionsSystem>();
        }
    }

    public EngineOptions Options { get; }

    /// <summary>Real time for services with delays of their own: the system clock in the window, the frames' clock headless.</summary>
    public TimeProvider RealTime { get; }
    private readonly FrameTimeProvider? frameTime;

    /// <summary>True when <see cref="RealTime"/> moves only with the frames (headless runs).</summary>
    public bool RealTimeFollowsFrames => frameTime is not null;

    public Logger Logger { get; }
    public MemoryLogSink LogCapture { get; }
    public FrameClock Clock { get; }
    public KeyValueStore Settings { get; }
    public IAppServices Services { get; }
    public BuildSettings Config { get; }
    public GameRandom Random { get; }
    public string? DataFolder { get; }

    private readonly List<string> notices = new();
    /// <summary>Things the player must be told once, on screen (the window shows them at the start; headless runs log them).</summary>
    public IReadOnlyList<string> Notices => notices;

    /// <summary>Counts the scene objects not yet collected (with the memory log; null otherwise).</summary>
    public SceneObjectCensus? Census { get; } = SceneObjectCensus.FromEnvironment();

    /// <summary>Runs actions posted from other threads at the start of the next frame.</summary>
    public MainLoopQueue MainLoop { get; } = null!;

    internal BehaviourRegistry Behaviours { get; }
    internal RoutineScheduler Routines { get; }
    internal DelayedCallScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }
    internal SceneLoader Scenes { get; }

    public Scene? ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public BuildList BuildList => Options.BuildList;
    public bool InFixedStep { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>What holds game time (full-screen adverts, focus loss); frames run with zero game time while any does.</summary>
    public TimeHolds TimeHolds { get; } = new();
    private bool pausedByHold;
    public bool QuitRequested => quitRequested;
    private volatile bool quitRequested;
    public bool Started { get; private set; }
    internal double SceneStartTime { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>A scene is gone: its objects are destroyed and nothing of the engine's holds them any more.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene CreationScene => building ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded yet.");

    /// <summary>Makes this engine current on the calling thread until the result is disposed.</summary>
    public CurrentScope MakeCurrent()
    {
        // Remembers the previous engine so that scopes nest: with A current, a scope on B switches
        // to B and its disposal brings A back. Dispose on the same thread and in reverse order,
        // because the field it restores belongs to the thread that runs it.
        var prev = current;
        current = this;
        return new CurrentScope(prev);
    }

    /// <summary>Restores the previously current engine when disposed (a struct, so frames do not allocate).</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Engine? previous;
        internal CurrentScope(Engine? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    internal IDisposable BuildInto(Scene scene)
    {
        // Building scopes nest in the same way; disposing an inner one returns creation to the
        // outer scene rather than to none.
        var prev = building;
        building = scene;
        return new BuildScope(this, prev);
    }

    private sealed class BuildScope(Engine e, Scene? prev) : IDisposable
    {
        public void Dispose() => e.building = prev;
    }

    // ---- systems ----

    /// <summary>The engine's instance of a platform system, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        // The lookup uses the exact type, so asking for a base type does not find an instance of a
        // derived one.
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Engine = this };
        AddSystem(sys);
        return sys;
    }

    internal IReadOnlyList<EngineSystem> SystemsSnapshot() => systemOrder;

    public T? FindSystem<T>() where T : EngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(EngineSystem sys)
    {
        sys.Engine = this;
        systemsByType[sys.GetType()] = sys;
        systems.Add(sys);
        // OrderBy is stable, so systems with equal Order run in the order they were added. A frame
        // already running keeps its own array, so a system added during it joins from the next
        // frame.
        systemOrder = systems.OrderBy(x => x.Order).ToArray();
    }

    // ---- running ----

    /// <summary>Starts the game: runs the game's reset and loads the given scene at once.</summary>
    public void Start(int sceneIndex = 0)
    {
        using var _ = MakeCurrent();
        ambient.Value = this;
        Started = true;
        Options.OnGameStart?.Invoke();
        if (!Scenes.Resolve(sceneIndex, out var entry))
        {
            ActiveScene = new Scene("Empty", -1) { IsLive = true };
            return;
        }
        Scenes.SwitchTo(entry, sceneIndex, direct: true, null);
    }

    public void Start(string sceneName)
    {
        int i = BuildList.IndexOf(sceneName);
        if (i < 0) Log.Error($"Scene '{sceneName}' is not in the build list; starting the first scene.");
        // An unknown name gives -1, which Math.Max turns into index 0.
        Start(Math.Max(0, i));
    }

    internal void SetActiveScene(Scene s)
    {
        ActiveScene = s;
        // Records game time, so the age of the scene can be measured from the clock.
        SceneStartTime = Clock.Time;
    }

    internal void RaiseSceneLoaded(Scene s)
    {
        // Systems hear of the scene before outside subscribers do, so handlers of the event find
        // the systems already informed.
        foreach (var sys in systemOrder) sys.SceneLoaded(s);
        try { SceneLoaded?.Invoke(s); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>The systems first, then the game's release, then other listeners.</summary>
    internal void RaiseSceneUnloaded(Scene s)
    {
        foreach (var sys in systemOrder) sys.SceneUnloaded(s);
        try { Options.OnSceneUnloaded?.Invoke(s); }
        catch (Exception ex) { Log.Exception(ex); }
        try { SceneUnloaded?.Invoke(s); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    /// <summary>
    /// Runs one frame of the given real elapsed time (without rendering). Game time stands still
    /// while <see cref="TimeHolds"/> holds it (or the caller asks); real time passes all the same.
    /// </summary>
    public void Frame(double realDeltaSeconds, bool holdGameTime = false)
    {
        using var _ = MakeCurrent();
        if (!Started) Start();
        bool held = TimeHolds.Any;
        ApplyHoldPause(held);
        int steps = Clock.BeginFrame(realDeltaSeconds, holdGameTime || held);
        // Timers of real-time services that fall due in this frame's time fire here.
        frameTime?.AdvanceTo(Clock.UnscaledTime);
        var sys = systemOrder;
        for (int i = 0; i < sys.Length; i++) sys[i].FrameStart();

        Behaviours.DrainStarts();
        float fdt = Clock.FixedStep;
        for (int s = 0; s < steps; s++)
        {
            Behaviours.DrainStarts();
            InFixedStep = true;
            try
            {
                var fixedList = Behaviours.Fixed;
                int n = fixedList.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = fixedList[i];
                    if (b is null || !b.live || !b.started) continue;
                    try { b.FixedUpdate(); }
                    catch (Exception ex) { Log.Exception(ex, b); }
                }
                for (int i = 0; i < sys.Length; i++) sys[i].FixedStep(fdt);
                Clock.AdvanceFixed();
                Routines.ResumeKind(Routine.WaitKind.FixedStep);
            }
            finally { InFixedStep = false; }
        }

        Behaviours.DrainStarts();
        for (int i = 0; i < sys.Length; i++) sys[i].BeforeUpdate();
        Invokes.RunImmediate();

        var upd = Behaviours.Update;
        int un = upd.Count;
        for (int i = 0; i < un; i++)
        {
            var b = upd[i];
            if (b is null || !b.live || !b.started) continue;
            try { b.Update(); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }

        Routines.Resume();
        Invokes.RunDue();
        float dt = Clock.DeltaTime;
        for (int i = 0; i < sys.Length; i++) sys[i].Animate(dt);

        Behaviours.DrainStarts();
        var late = Behaviours.Late;
        int ln = late.Count;
        for (int i = 0; i < ln; i++)
        {
            var b = late[i];
            if (b is null || !b.live || !b.started) continue;
            try { b.LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
        for (int i = 0; i < sys.Length; i++) sys[i].AfterLateUpdate();

        var gui = Behaviours.Gui;
        int gn = gui.Count;
        for (int i = 0; i < gn; i++)
        {
            var b = gui[i];
            if (b is null || !b.live || !b.started) continue;
            try { b.OnGui(); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
        Routines.ResumeKind(Routine.WaitKind.EndOfFrame);

        Destroyer.Flush();
        Scenes.EndOfFrame();
        Behaviours.Compact();
        for (int i = 0; i < sys.Length; i++) sys[i].EndOfFrame();
        Settings.Tick(Clock.UnscaledTime);
    }

    /// <summary>Delivers the pause moment (focus lost, minimised, a full-screen advert) or its end.</summary>
    public void SetPaused(bool paused)
    {
        using var _ = MakeCurrent();
        // Only a change is delivered; setting the same state twice runs no hooks.
        if (IsPaused == paused) return;
        IsPaused = paused;
        // Works on a snapshot because a hook may enable or disable behaviours; those no longer
        // live when their turn comes are skipped.
        foreach (var b in Behaviours.Snapshot())
        {
            if (!b.live) continue;
            try { b.OnApplicationPause(paused); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    /// <summary>The pause moment when the first hold starts, its end when the last one goes (a pause set by other means is left alone).</summary>
    private void ApplyHoldPause(bool held)
    {
        if (held)
        {
            // A host may deliver "resumed" while a hold is still in force: the game stays paused.
            if (!IsPaused) { SetPaused(true); pausedByHold = true; }
        }
        else if (pausedByHold)
        {
            pausedByHold = false;
            if (IsPaused) SetPaused(false);
        }
    }

    /// <summary>Asks the host to quit after this frame (safe from any thread, such as a signal handler).</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Runs the quit hooks and saves settings.</summary>
    public void Quit()
    {
        using var _ = MakeCurrent();
        if (disposed) return;
        // Quit hooks run while the systems and settings still work; Dispose shuts them down
        // afterwards.
        foreach (var b in Behaviours.Snapshot())
        {
            if (!b.live) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
        Dispose();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using var _ = MakeCurrent();
        foreach (var s in systemOrder)
        {
            try { s.Shutdown(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        // The engine owns its systems: those holding resources of their own (the audio device, the
        // advert networks' timers) free them once every system has shut down.
        foreach (var s in systemOrder)
        {
            if (s is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Settings.Dispose();
        if (ambient.Value == this) ambient.Value = null;
        fileSink?.Dispose();
    }

    // ---- scenes ----

    public void LoadScene(string name) => Scenes.LoadDirect(name);
    public void LoadScene(int index) => Scenes.LoadDirect(index);
    public SceneLoadOperation? LoadSceneAsync(string name) => Scenes.LoadBackground(name);
    public SceneLoadOperation? LoadSceneAsync(int index) => Scenes.LoadBackground(index);

    // ---- lookups (active objects of the loaded scenes, in scene order) ----

    internal IEnumerable<SceneObject> LiveObjects(bool includeInactive)
    {
        // Objects of the active scene come before persistent ones, so a single-result lookup
        // prefers the active scene. The sequence is lazy: it reads the scenes while the caller
        // iterates.
        if (ActiveScene is not null)
            foreach (var o in ActiveScene.AllObjects())
                if (includeInactive || o.activeInHierarchy) yield return o;
        foreach (var o in PersistentScene.AllObjects())
            if (includeInactive || o.activeInHierarchy) yield return o;
    }

    internal SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (!nameOrPath.Contains('/'))
        {
            var byName = new ByName { Name = nameOrPath };
            return FirstLive(ref byName, false);
        }
        bool anchored = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        var byPath = new ByPath { Parts = parts, Anchored = anchored };
        return FirstLive(ref byPath, false);
    }

    private static bool MatchesPath(SceneObject o, string[] parts, bool anchored)
    {
        Transform? t = o.Transform;
        // Compares from the last name upwards: for "A/B" the object must be named B and its parent
        // A. Running out of parents before names is a mismatch.
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (t is null || t.SceneObject.Name != parts[i]) return false;
            t = t.parent;
        }
        // After the loop t is the parent of the first named object, so null means that object is a
        // root.
        return !anchored || t is null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        var byTag = new ByTag { Tag = tag };
        return FirstLive(ref byTag, false);
    }

    internal SceneObject[] FindAllWithTag(string tag)
    {
        var all = new AllWithTag { Tag = tag, Found = new List<SceneObject>() };
        FirstLive(ref all, false);
        return all.Found.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var first = new OfType<T>();
        FirstLive(ref first, includeInactive);
        return first.Found;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var all = new AllOfType<T> { Found = new List<T>() };
        FirstLive(ref all, includeInactive);
        return all.Found.ToArray();
    }

    // The lookups walk the scenes without allocating (they run every frame in game code): a
    // recursive pre-order walk in scene order, the match a struct so nothing is boxed or captured.
    // Without inactive objects a whole inactive subtree is skipped, since its children are inactive too.

    private interface IMatch
    {
        /// <summary>True stops the walk at this object.</summary>
        bool Test(SceneObject o);
    }

    private SceneObject? FirstLive<M>(ref M match, bool includeInactive) where M : struct, IMatch
    {
        if (ActiveScene is { } scene)
        {
            var roots = scene.roots;
            for (int i = 0; i < roots.Count; i++)
                if (Walk(roots[i].Transform, ref match, includeInactive) is { } hit) return hit;
        }
        var persistent = PersistentScene.roots;
        for (int i = 0; i < persistent.Count; i++)
            if (Walk(persistent[i].Transform, ref match, includeInactive) is { } hit) return hit;
        return null;
    }

    private static SceneObject? Walk<M>(Transform t, ref M match, bool includeInactive) where M : struct, IMatch
    {
        var o = t.SceneObject;
        if (!includeInactive && !o.activeInHierarchy) return null;
        if (match.Test(o)) return o;
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            if (Walk(children[i], ref match, includeInactive) is { } hit) return hit;
        return null;
    }

    private struct ByName : IMatch
    {
        public string Name;
        public readonly bool Test(SceneObject o) => o.Name == Name;
    }

    private struct ByPath : IMatch
    {
        public string[] Parts;
        public bool Anchored;
        public readonly bool Test(SceneObject o) => MatchesPath(o, Parts, Anchored);
    }

    private struct ByTag : IMatch
    {
        public string Tag;
        public readonly bool Test(SceneObject o) => o.Tag == Tag;
    }

    private struct AllWithTag : IMatch
    {
        public string Tag;
        public List<SceneObject> Found;
        public readonly bool Test(SceneObject o)
        {
            if (o.Tag == Tag) Found.Add(o);
            return false;
        }
    }

    private struct OfType<T> : IMatch where T : class
    {
        public T? Found;
        public bool Test(SceneObject o)
        {
            var cs = o.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T t && !cs[i].destroyed) { Found = t; return true; }
            return false;
        }
    }

    private struct AllOfType<T> : IMatch where T : class
    {
        public List<T> Found;
        public readonly bool Test(SceneObject o)
        {
            var cs = o.components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T t && !cs[i].destroyed) Found.Add(t);
            return false;
        }
    }
}
