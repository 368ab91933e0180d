namespace Aquila.Platform;

/// <summary>
/// What holds game time: anything that must stop the game while real time goes on (a full-screen
/// advert, a window that lost focus) holds it under a name of its own and releases it when done.
/// While any hold is in force the engine's frames run with zero game time, and the game gets the
/// pause moment once when the first hold starts and its end once the last one is released.
/// Thread-safe: holds may be set from other threads; they take effect at the next frame.
/// </summary>
public sealed class TimeHolds
{
    private readonly object gate = new();
    private readonly List<string> holders = new(4);
    private volatile int count;

    /// <summary>True while at least one hold is in force.</summary>
    public bool Any => count > 0;

    /// <summary>Holds game time under <paramref name="holder"/> (holding twice under one name is one hold).</summary>
    public void Hold(string holder) => Set(holder, true);

    public void Release(string holder) => Set(holder, false);

    public void Set(string holder, bool hold)
    {
        ArgumentException.ThrowIfNullOrEmpty(holder);
        lock (gate)
        {
            int i = holders.IndexOf(holder);
            if (hold && i < 0) holders.Add(holder);
            else if (!hold && i >= 0) holders.RemoveAt(i);
            count = holders.Count;
        }
    }

    public bool IsHeldBy(string holder)
    {
        lock (gate) return holders.Contains(holder);
    }

    /// <summary>The names of the holds in force, for logs and script messages ("" when none).</summary>
    public string Describe()
    {
        lock (gate) return string.Join(", ", holders);
    }

    internal void Clear()
    {
        lock (gate) { holders.Clear(); count = 0; }
    }
}
