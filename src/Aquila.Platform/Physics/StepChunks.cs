namespace Aquila.Platform.Physics;

/// <summary>
/// How the stages of a physics step split their independent work: items (pairs, cells) are cut
/// into fixed chunks, each chunk writes only its own slots, and the stage then reads the slots in
/// item order on the main thread. The chunks run on the worker pool when there are enough items,
/// otherwise one after another here; the results are the same either way.
/// </summary>
internal sealed class StepChunks
{
    /// <summary>Items per chunk.</summary>
    public int ChunkSize = 256;
    /// <summary>Fewer items than this run on the calling thread only.</summary>
    public int MinParallelItems = 2048;
    public WorkerPool Pool = WorkerPool.Shared;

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
        if (items >= MinParallelItems && chunks > 1) Pool.Run(chunks, chunk);
        else for (int i = 0; i < chunks; i++) chunk(i);
    }
}
