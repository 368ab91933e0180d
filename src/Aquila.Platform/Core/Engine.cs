namespace Aquila.Platform;

/// <summary>A platform subsystem that runs at fixed moments of the frame (physics, animation, UI, input).</summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void FrameStart() { }
    /// <summary>Inside each fixed step, after the physics-step hooks.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After the fixed steps, before the per-frame hooks (input events, UI pointer events).</summary>
    protected internal virtual void BeforeUpdate() { }
    /// <summary>After the per-frame hooks and routines (animation).</summary>
    protected internal virtual void Animate(float dt) { }
    /// <summary>After the late hooks (cameras, UI layout).</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>After destroys and scene changes, before render.</summary>
    protected internal virtual void EndOfFrame() { }
    protected internal virtual void SceneLoaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}

public sealed class EngineOptions
{
    public BuildList BuildList { get; init; } = new();

    /// <summary>Data folder for settings, logs and screenshots; null resolves the default (see DataFolder).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Keep settings in memory only (no file).</summary>
    public bool InMemorySettings { get; init; }

    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; } = true;
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    public IAppServices? Services { get; init; }
    public BuildSettings? Config { get; init; }

    /// <summary>Runs when a game starts on this engine (the game's reset of its class-wide fields).</summary>
    public Action? OnGameStart { get; init; }

    /// <summary>Seed of the engine's random source; null picks one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// The real-time clock of services that wait in real time (the simulated advert networks);
    /// null: the system clock, or in the headless host a clock that follows its frame times.
    /// </summary>
    public TimeProvider? RealTime { get; init; }
}

/// <summary>
/// All engine state of one running game. Static facades (GameTime, SettingsStore, Log, ...)
/// reach the engine current on this thread, so independent engines can run on separate threads.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private static volatile Engine? lastStarted;

    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> systemsByType = new();
    private EngineSystem[] systemOrder = Array.Empty<EngineSystem>();
    private Scene? building;
    private bool disposed;
    private FileLogSink? fileSink;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static Engine? CurrentOrNull => current;
    internal static Engine? LastStarted => lastStarted;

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
            DataFolder = Options.InMemorySettings && Options.DataFolder is null ? null : Platform.DataFolder.Resolve(Options.DataFolder);
            if (DataFolder is not null && Options.LogToFile)
            {
                fileSink = new FileLogSink(Path.Combine(DataFolder, "aquila.log"));
                Logger.AddSink(fileSink);
            }
            Config = Options.Config ?? BuildSettings.LoadDefault();
            Settings = DataFolder is null || Options.InMemorySettings ? new KeyValueStore(null) : new KeyValueStore(Path.Combine(DataFolder, "settings.json"));
            Services = Options.Services ?? new HeadlessAppServices();
            Services.Attach(this);
            MainLoop = GetSystem<MainLoopQueue>();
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
    public bool QuitRequested { get; private set; }
    public bool Started { get; private set; }
    internal double SceneStartTime { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene CreationScene => building ?? ActiveScene ?? throw new InvalidOperationException("No scene is loaded yet.");

    /// <summary>Makes this engine current on the calling thread until the result is disposed.</summary>
    public CurrentScope MakeCurrent()
    {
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
        systemOrder = systems.OrderBy(x => x.Order).ToArray();
    }

    // ---- running ----

    /// <summary>Starts the game: runs the game's reset and loads the given scene at once.</summary>
    public void Start(int sceneIndex = 0)
    {
        using var _ = MakeCurrent();
        lastStarted = this;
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
        Start(Math.Max(0, i));
    }

    internal void SetActiveScene(Scene s)
    {
        ActiveScene = s;
        SceneStartTime = Clock.Time;
    }

    internal void RaiseSceneLoaded(Scene s)
    {
        foreach (var sys in systemOrder) sys.SceneLoaded(s);
        try { SceneLoaded?.Invoke(s); }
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
        CompactLists();
        for (int i = 0; i < sys.Length; i++) sys[i].EndOfFrame();
        Settings.Tick(Clock.UnscaledTime);
    }

    private void CompactLists()
    {
        Behaviours.Update.Compact(static (b, i) => b.updateSlot = i);
        Behaviours.Fixed.Compact(static (b, i) => b.fixedSlot = i);
        Behaviours.Late.Compact(static (b, i) => b.lateSlot = i);
        Behaviours.Gui.Compact(static (b, i) => b.guiSlot = i);
    }

    /// <summary>Delivers the pause moment (focus lost, minimised, a full-screen advert) or its end.</summary>
    public void SetPaused(bool paused)
    {
        using var _ = MakeCurrent();
        if (IsPaused == paused) return;
        IsPaused = paused;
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

    /// <summary>Asks the host to quit after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks and saves settings.</summary>
    public void Quit()
    {
        using var _ = MakeCurrent();
        if (disposed) return;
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
        Settings.Save();
        if (lastStarted == this) lastStarted = null;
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
            foreach (var o in LiveObjects(false)) if (o.Name == nameOrPath) return o;
            return null;
        }
        bool anchored = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var o in LiveObjects(false))
            if (MatchesPath(o, parts, anchored)) return o;
        return null;
    }

    private static bool MatchesPath(SceneObject o, string[] parts, bool anchored)
    {
        Transform? t = o.Transform;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (t is null || t.SceneObject.Name != parts[i]) return false;
            t = t.parent;
        }
        return !anchored || t is null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var o in LiveObjects(false)) if (o.Tag == tag) return o;
        return null;
    }

    internal SceneObject[] FindAllWithTag(string tag) => LiveObjects(false).Where(o => o.Tag == tag).ToArray();

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in LiveObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) return t;
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in LiveObjects(includeInactive))
            foreach (var c in o.components)
                if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }
}

/// <summary>The engine's random source: integer ranges exclude max, float ranges include it.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Integer in [min, max); min when they are equal.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return rng.Next(min, max);
    }

    /// <summary>Float in [min, max] inclusive.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        double u = rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        return (float)(min + (max - min) * Math.Min(u, 1.0));
    }

    public float Value => Range(0f, 1f);

    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>Random ranges on the current engine's source.</summary>
public static class RandomRange
{
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);
    public static float Value => Engine.Current.Random.Value;
}

/// <summary>Scene changes for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.LoadScene(name);
    public static void LoadScene(int buildIndex) => Engine.Current.LoadScene(buildIndex);
    public static SceneLoadOperation? LoadSceneAsync(string name) => Engine.Current.LoadSceneAsync(name);
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Engine.Current.LoadSceneAsync(buildIndex);
    public static Scene? ActiveScene => Engine.Current.ActiveScene;
    public static string ActiveSceneName => Engine.Current.ActiveScene?.Name ?? "";
    public static int ActiveSceneIndex => Engine.Current.ActiveScene?.BuildIndex ?? -1;
    public static int SceneCountInBuildList => Engine.Current.BuildList.Count;
}
