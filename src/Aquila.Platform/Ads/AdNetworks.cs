using System.Collections.Concurrent;

namespace Aquila.Platform.Ads;

/// <summary>
/// The simulated advert networks of one engine: their controls (<see cref="Selk"/>, <see cref="Norva"/>),
/// what is on screen (<see cref="Display"/>) and the network thread that delivers callbacks.
///
/// Callbacks run on thread-pool threads, one at a time and in the order they were raised, as a
/// mobile SDK delivers them from its own thread; never on the main loop. While a callback runs,
/// the engine is current on that thread, so the static entry points (and the log) called from
/// inside it reach this engine. Delays are real time (timers), not game time.
///
/// While a full-screen advert is up, the engine gets the pause moment (posted to the main loop)
/// and <see cref="AdDisplay.BlocksGame"/> tells hosts to run frames with zero time.
/// </summary>
public sealed class AdNetworks : EngineSystem
{
    [ThreadStatic] private static AdNetworks? delivering;

    internal readonly object Gate = new();
    private readonly ConcurrentQueue<Action> work = new();
    private readonly CancellationTokenSource stop = new();
    private int draining;
    private int outstanding;
    private volatile bool stopped;
    private volatile bool configured;
    private bool pausedByAds;
    private AdSimulation selk = null!, norva = null!;
    private AdDisplay display = null!;
    private SelkNetwork selkNet = null!;
    private NorvaNetwork norvaNet = null!;

    /// <summary>Just after the main-loop queue, so a pause posted by the network is in force before game code runs.</summary>
    public override int Order => -1990;

    /// <summary>The main network's simulation controls.</summary>
    public AdSimulation Selk => Ready().selk;

    /// <summary>The fallback network's simulation controls.</summary>
    public AdSimulation Norva => Ready().norva;

    /// <summary>Adverts on screen, for the renderer and automation.</summary>
    public AdDisplay Display => Ready().display;

    internal SelkNetwork SelkNet => Ready().selkNet;
    internal NorvaNetwork NorvaNet => Ready().norvaNet;
    internal bool Stopped => stopped;

    /// <summary>The networks of the engine current on this thread (created on first use; call from the main thread or a callback).</summary>
    public static AdNetworks Current => delivering ?? Engine.Current.GetSystem<AdNetworks>();

    /// <summary>True while a callback of these networks runs on this thread.</summary>
    public bool OnNetworkThread => delivering == this;

    /// <summary>True when no callback or timer is pending (an advert waiting for its close button counts as idle).</summary>
    public bool IsIdle => Volatile.Read(ref outstanding) == 0;

    /// <summary>Blocks until nothing is pending or the real-time timeout passes; does not run frames.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!IsIdle)
        {
            if (DateTime.UtcNow >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The frame time a host should run while adverts may block the game: 0 while a full-screen one is up.</summary>
    /// <summary>True while a full-screen advert covers the game: hosts hold game time (real time still passes).</summary>
    public static bool HoldsGameTime(Engine engine) =>
        engine.FindSystem<AdNetworks>() is { } n && n.configured && n.display.BlocksGame;

    public static double HostFrameTime(Engine engine, double frameTime) =>
        engine.FindSystem<AdNetworks>() is { } n && n.configured && n.display.BlocksGame ? 0 : frameTime;

    /// <summary>Resolves the networks for a static entry point; logs and answers false where no engine runs.</summary>
    internal static bool TryResolve(string operation, out AdNetworks networks)
    {
        if (delivering is { } d) { networks = d.Ready(); return true; }
        var e = Engine.CurrentOrNull;
        if (e is null)
        {
            Log.Error($"{operation} was called on a thread where no engine runs; ignored.");
            networks = null!;
            return false;
        }
        networks = e.GetSystem<AdNetworks>().Ready();
        return true;
    }

    private AdNetworks Ready()
    {
        if (configured) return this;
        lock (Gate)
        {
            if (configured) return this;
            int seed = Engine.Options.RandomSeed ?? Environment.TickCount;
            using (Engine.MakeCurrent())
            {
                selk = new AdSimulation("selk", Engine.Config, Engine.Logger, seed);
                norva = new AdSimulation("norva", Engine.Config, Engine.Logger, seed + 1);
            }
            display = new AdDisplay(this);
            selkNet = new SelkNetwork(this);
            norvaNet = new NorvaNetwork(this);
            configured = true;
        }
        return this;
    }

    // ---- the network thread ----

    /// <summary>Runs an action on the network thread, after everything posted before it.</summary>
    internal void Post(Action action)
    {
        if (stopped) return;
        Interlocked.Increment(ref outstanding);
        Enqueue(action);
    }

    /// <summary>
    /// Runs an action on the network thread after a real-time delay in seconds, unless
    /// <paramref name="cancel"/> is cancelled first (the engine's shutdown cancels the others).
    /// </summary>
    internal void After(float seconds, Action action, CancellationToken cancel = default)
    {
        if (stopped) return;
        if (!(seconds > 0f)) { Post(action); return; }
        Interlocked.Increment(ref outstanding);
        Task.Delay(TimeSpan.FromSeconds(seconds), cancel.CanBeCanceled ? cancel : stop.Token).ContinueWith(
            static (t, state) =>
            {
                var (self, a) = ((AdNetworks, Action))state!;
                if (t.IsCanceled) Interlocked.Decrement(ref self.outstanding);
                else self.Enqueue(a);
            },
            (this, action), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Enqueue(Action action)
    {
        work.Enqueue(action);
        if (Interlocked.CompareExchange(ref draining, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
    }

    private void Drain()
    {
        var previous = delivering;
        delivering = this;
        using var scope = Engine.MakeCurrent();
        try
        {
            while (true)
            {
                while (work.TryDequeue(out var a))
                {
                    try { if (!stopped) a(); }
                    catch (Exception ex) { Log.Exception(ex); }
                    finally { Interlocked.Decrement(ref outstanding); }
                }
                Volatile.Write(ref draining, 0);
                // Something may have been queued after the last dequeue and before the flag was cleared.
                if (work.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) break;
            }
        }
        finally { delivering = previous; }
    }

    // ---- pause while a full-screen advert is up ----

    /// <summary>Hands the pause decision to the main loop (a full-screen advert opened or closed).</summary>
    internal void PostPauseUpdate()
    {
        if (!stopped) Engine.MainLoop.Post(UpdatePause);
    }

    private void UpdatePause()
    {
        if (!configured) return;
        bool block = display.BlocksGame && !stopped;
        if (block)
        {
            // The host may deliver "resumed" (focus back) while the advert is still up: keep the game paused.
            if (!Engine.IsPaused) { Engine.SetPaused(true); pausedByAds = true; }
        }
        else if (pausedByAds)
        {
            pausedByAds = false;
            if (Engine.IsPaused) Engine.SetPaused(false);
        }
    }

    protected internal override void FrameStart() => UpdatePause();

    protected internal override void Shutdown()
    {
        stopped = true;
        stop.Cancel();
        if (configured) display.Clear();
    }

    internal void Warn(string message) => Engine.Logger.Write(LogLevel.Warning, message);
    internal void Error(string message) => Engine.Logger.Write(LogLevel.Error, message);
}
