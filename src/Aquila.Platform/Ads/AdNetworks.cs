using System.Collections.Concurrent;

namespace Aquila.Platform.Ads;

/// <summary>
/// The simulated advert networks of one engine: their controls (<see cref="Selk"/>, <see cref="Norva"/>),
/// what is on screen (<see cref="Display"/>) and the network thread that delivers callbacks.
///
/// Callbacks run on thread-pool threads, one at a time and in the order they were raised, as a
/// mobile SDK delivers them from its own thread; never on the main loop. While a callback runs,
/// the engine is current on that thread, so the static entry points (and the log) called from
/// inside it reach this engine. Delays are real time, not game time, on the engine's
/// <see cref="Engine.RealTime"/>: the system clock in the window; in headless runs a clock that
/// follows the frames, where each frame also waits until the callbacks that fell due in it have
/// been delivered, so a headless run sees the same sequence as the window, only faster.
///
/// While a full-screen advert is up it holds game time (<see cref="Engine.TimeHolds"/>, under
/// <see cref="TimeHold"/>): the game gets the pause moment and frames run with zero game time.
/// The engine's shutdown stops the networks and cancels their timers; its disposal disposes them.
/// </summary>
public sealed class AdNetworks : EngineSystem, IDisposable
{
    [ThreadStatic] private static AdNetworks? delivering;

    /// <summary>The name a full-screen advert holds game time under.</summary>
    public const string TimeHold = "full-screen advert";

    /// <summary>How long a headless frame waits for the network thread before it goes on without it.</summary>
    private static readonly TimeSpan DeliveryWait = TimeSpan.FromSeconds(5);

    internal readonly object Gate = new();
    private readonly ConcurrentQueue<Action> work = new();
    private readonly CancellationTokenSource stop;
    // Taken once: a timer started on a callback thread while the engine is disposed must not read
    // the token from a disposed source (this one is cancelled before that, so the timer ends at once).
    private readonly CancellationToken stopToken;
    private int draining;
    private int outstanding;
    private int queued;
    private volatile bool stopped;
    private bool disposed;
    private volatile bool configured;
    private bool slowDeliveryLogged;
    private AdSimulation selk = null!, norva = null!;
    private AdDisplay display = null!;
    private SelkNetwork selkNet = null!;
    private NorvaNetwork norvaNet = null!;

    public AdNetworks()
    {
        stop = new CancellationTokenSource();
        stopToken = stop.Token;
    }

    /// <summary>Just before the main-loop queue, so what callbacks due in this frame hand over runs in it.</summary>
    public override int Order => -2010;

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

    /// <summary>The clock of the networks' delays and countdowns.</summary>
    internal TimeProvider Clock => Engine.RealTime;

    /// <summary>
    /// Blocks until the callbacks handed to the network thread so far have run (timers still
    /// waiting for their time do not count), or the real-time timeout passes. Frames do not run.
    /// </summary>
    public bool WaitForDelivery(TimeSpan timeout) =>
        Volatile.Read(ref queued) == 0 || SpinWait.SpinUntil(() => Volatile.Read(ref queued) == 0, timeout);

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
        Task.Delay(TimeSpan.FromSeconds(seconds), Clock, cancel.CanBeCanceled ? cancel : stopToken).ContinueWith(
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
        Interlocked.Increment(ref queued);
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
                    finally
                    {
                        Interlocked.Decrement(ref outstanding);
                        Interlocked.Decrement(ref queued);
                    }
                }
                Volatile.Write(ref draining, 0);
                // Something may have been queued after the last dequeue and before the flag was cleared.
                if (work.IsEmpty || Interlocked.CompareExchange(ref draining, 1, 0) != 0) break;
            }
        }
        finally { delivering = previous; }
    }

    // ---- holding game time while a full-screen advert is up ----

    /// <summary>Holds or releases game time as a full-screen advert opens or closes (any thread).</summary>
    internal void SetTimeHold(bool hold) => Engine.TimeHolds.Set(TimeHold, hold && !stopped);

    /// <summary>
    /// On the frames' clock, this frame's timers have just fired: wait for their callbacks, so
    /// they land in this frame whatever the thread timing (as they would in real time).
    /// </summary>
    protected internal override void FrameStart()
    {
        if (!configured || !Engine.RealTimeFollowsFrames || WaitForDelivery(DeliveryWait) || slowDeliveryLogged) return;
        slowDeliveryLogged = true;
        Log.Warning($"The advert network thread did not deliver within {DeliveryWait.TotalSeconds:0} s; frames go on without waiting for it.");
    }

    protected internal override void Shutdown()
    {
        stopped = true;
        stop.Cancel();
        if (configured) display.Clear();
        Engine.TimeHolds.Release(TimeHold);
    }

    /// <summary>After the shutdown: frees the timers' cancellation source.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopped = true;
        stop.Cancel();
        stop.Dispose();
    }

    internal void Warn(string message) => Engine.Logger.Write(LogLevel.Warning, message);
    internal void Error(string message) => Engine.Logger.Write(LogLevel.Error, message);
}
