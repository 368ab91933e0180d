namespace Aquila.Platform.Motion;

/// <summary>A list that tolerates removal while it is being walked: removed entries become null until compacted.</summary>
internal sealed class SteppedList<T> where T : class, IMotionStepped
{
    private readonly List<T?> items = new();
    private bool holes;

    public int Count => items.Count;
    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (item.Slot >= 0) return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int s = item.Slot;
        if (s < 0 || s >= items.Count || !ReferenceEquals(items[s], item)) return;
        items[s] = null;
        item.Slot = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes) return;
        holes = false;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            it.Slot = w;
            items[w++] = it;
        }
        items.RemoveRange(w, items.Count - w);
    }
}

/// <summary>A component the motion system steps each frame; keeps its place in the system's list.</summary>
internal interface IMotionStepped
{
    int Slot { get; set; }
}
