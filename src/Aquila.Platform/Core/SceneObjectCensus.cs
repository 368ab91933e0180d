namespace Aquila.Platform;

/// <summary>
/// Counts the scene objects that are still alive in the process (not yet collected), for finding
/// what a long session keeps: each object made is remembered by a weak reference, so the count
/// falls as the collector frees them. A diagnostic (one weak reference per object made), on when
/// AQUILA_MEMORY_LOG is set.
/// </summary>
public sealed class SceneObjectCensus
{
    private readonly List<WeakReference<SceneObject>> made = new();
    private long total;

    /// <summary>The census the environment asks for (with the memory log), or null.</summary>
    internal static SceneObjectCensus? FromEnvironment() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("AQUILA_MEMORY_LOG")) ? null : new SceneObjectCensus();

    internal void Made(SceneObject o)
    {
        lock (made)
        {
            made.Add(new WeakReference<SceneObject>(o));
            total++;
        }
    }

    /// <summary>Scene objects made so far that have not been collected (forgetting those that have).</summary>
    public int Alive()
    {
        lock (made)
        {
            made.RemoveAll(static w => !w.TryGetTarget(out _));
            return made.Count;
        }
    }

    /// <summary>Scene objects made since the process started.</summary>
    public long Total { get { lock (made) return total; } }
}
