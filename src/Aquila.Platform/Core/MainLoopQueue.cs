using System.Collections.Concurrent;

namespace Aquila.Platform;

/// <summary>
/// Hands work from other threads (advert SDK callbacks, web results) to the engine's main loop.
/// Posted actions run at the start of the next frame, before the physics steps, in posting order.
/// </summary>
public sealed class MainLoopQueue : EngineSystem
{
    private readonly ConcurrentQueue<Action> queue = new();
    private int mainThreadId = -1;

    public override int Order => -2000;

    /// <summary>Number of actions waiting.</summary>
    public int Pending => queue.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>True on the thread that runs this engine's frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    protected internal override void FrameStart()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        // Only what was posted before this frame began; actions posted while draining wait a frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
