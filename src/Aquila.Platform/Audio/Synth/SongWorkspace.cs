namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// The work buffers of song renders (note rings, block buses), handed from one render to the next
/// while a batch of songs renders on a thread, and let go of with the batch: the renders of a
/// batch make their buffers once instead of once each, and nothing keeps them afterwards. Outside
/// a batch every render has buffers of its own.
/// </summary>
public sealed class SongWorkspace
{
    [ThreadStatic] private static SongWorkspace? current;
    private readonly List<float[]> free = new();

    private SongWorkspace() { }

    /// <summary>Renders on this thread share one workspace until the result is disposed (batches nest: the outer one is kept).</summary>
    public static Batch Use()
    {
        if (current is not null) return new Batch(null);
        current = new SongWorkspace();
        return new Batch(current);
    }

    /// <summary>Ends a batch: its workspace is let go of.</summary>
    public readonly struct Batch : IDisposable
    {
        private readonly SongWorkspace? owned;
        internal Batch(SongWorkspace? owned) => this.owned = owned;

        public void Dispose()
        {
            if (owned is not null && ReferenceEquals(current, owned)) current = null;
        }
    }

    /// <summary>The batch's workspace on this thread, or one for a single render.</summary>
    internal static SongWorkspace ForRender() => current ?? new SongWorkspace();

    /// <summary>A buffer of at least <paramref name="length"/> samples, with whatever an earlier render left in it.</summary>
    internal float[] Take(int length)
    {
        int best = -1;
        for (int i = 0; i < free.Count; i++)
            if (free[i].Length >= length && (best < 0 || free[i].Length < free[best].Length)) best = i;
        if (best < 0) return new float[length];
        var a = free[best];
        free.RemoveAt(best);
        return a;
    }

    internal void Give(float[] buffer) => free.Add(buffer);
}
