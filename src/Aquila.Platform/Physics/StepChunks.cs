namespace Aquila.Platform.Physics;

/// <summary>
/// How the stages of a physics step split their independent work: items (pairs, cells) are cut
/// into fixed chunks, each chunk writes only its own slots, and the stage then reads the slots in
/// item order on the main thread. The chunks run on the worker pool when there are enough items
/// (and the world's <see cref="SplitTrial"/> finds the workers faster), otherwise one after another
/// here; the results are the same either way.
/// </summary>
internal sealed class StepChunks
{
    /// <summary>Whether the chunks go to the pool.</summary>
    public enum Sharing
    {
        /// <summary>As the trials find faster.</summary>
        Chosen,
        /// <summary>Always (when there are enough items).</summary>
        Workers,
        /// <summary>Never: every chunk runs on the stepping thread.</summary>
        Alone,
    }

    /// <summary>Items per chunk.</summary>
    public int ChunkSize = 256;
    /// <summary>Fewer items than this run on the calling thread only.</summary>
    public int MinParallelItems = 2048;
    public WorkerPool Pool = WorkerPool.Shared;
    public Sharing Mode = Sharing.Chosen;
    public readonly SplitTrial Trial = new();
    private bool splitThisStep, poolThisStep = true;

    /// <summary>Called by the world before and after the stages of each step.</summary>
    public void BeginStep()
    {
        splitThisStep = false;
        if (Mode == Sharing.Chosen) Trial.BeginStep();
        poolThisStep = Mode == Sharing.Workers || (Mode == Sharing.Chosen && Trial.UseWorkers);
    }

    public void EndStep()
    {
        if (Mode == Sharing.Chosen) Trial.EndStep(splitThisStep);
    }

    public int Count(int items) => (items + ChunkSize - 1) / ChunkSize;

    public void Range(int chunk, int items, out int start, out int end)
    {
        start = chunk * ChunkSize;
        end = Math.Min(items, start + ChunkSize);
    }

    /// <summary>Runs every chunk of <paramref name="items"/> items.</summary>
    public void Run(int items, Action<int> chunk) => RunChunks(Count(items), items, chunk);

    /// <summary>Runs <paramref name="chunks"/> chunks that together cover <paramref name="items"/> items.</summary>
    public void RunChunks(int chunks, int items, Action<int> chunk)
    {
        bool split = items >= MinParallelItems && chunks > 1;
        splitThisStep |= split;
        if (split && poolThisStep) Pool.Run(chunks, chunk);
        else for (int i = 0; i < chunks; i++) chunk(i);
    }
}

/// <summary>
/// One growable buffer per chunk. A chunk that outgrows its buffer replaces it (from its own
/// thread); the others are brought up to the same size before the next run, so after the first
/// steps of a scene no chunk needs to grow again and a step allocates nothing.
/// </summary>
internal sealed class ChunkBuffers<T>
{
    private T[][] buffers = Array.Empty<T[]>();
    private int capacity;

    public ChunkBuffers(int initialCapacity) => capacity = initialCapacity;

    public T[] this[int chunk] => buffers[chunk];

    /// <summary>Makes sure there is a buffer of the common size for each of <paramref name="chunks"/> chunks (main thread, between runs).</summary>
    public void Prepare(int chunks)
    {
        if (buffers.Length < chunks) Array.Resize(ref buffers, Math.Max(chunks, buffers.Length * 2));
        for (int i = 0; i < buffers.Length; i++)
            if (buffers[i] is null || buffers[i].Length < capacity) buffers[i] = new T[capacity];
    }

    /// <summary>Empties every buffer (their items may point at objects that are gone).</summary>
    public void Clear()
    {
        foreach (var b in buffers) if (b is not null) Array.Clear(b);
    }

    /// <summary>Replaces a chunk's buffer by one that holds at least <paramref name="needed"/> items, keeping its contents.</summary>
    public T[] Grow(int chunk, int needed)
    {
        var old = buffers[chunk];
        var grown = new T[Math.Max(needed, old.Length * 2)];
        Array.Copy(old, grown, old.Length);
        buffers[chunk] = grown;
        int seen;
        while ((seen = Volatile.Read(ref capacity)) < grown.Length && Interlocked.CompareExchange(ref capacity, grown.Length, seen) != seen) { }
        return grown;
    }
}
