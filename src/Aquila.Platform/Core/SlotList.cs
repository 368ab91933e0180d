using System.Collections;

namespace Aquila.Platform;

/// <summary>An item that keeps its place in one or more <see cref="SlotList{T}"/>s.</summary>
internal interface ISlotted
{
    /// <summary>The item's slot plus one in list number <paramref name="list"/>; 0 means "not in that list".</summary>
    ref int SlotOf(int list);
}

/// <summary>
/// A list with stable slots and O(1) removal; each item keeps its slot itself (<see cref="ISlotted"/>),
/// so adding an item twice does nothing. An ordered list keeps registration order: removal leaves a
/// hole (null at that index) until <see cref="Compact"/>, so a walk by index stays valid while items
/// come and go; walkers skip nulls, and an item added during a walk stands at the end (a walk that
/// reads <see cref="Count"/> afresh reaches it, one that took the count first does not). An unordered
/// list moves its last item into the freed slot and never has holes, so it also serves as a plain
/// read-only list (read that way, an ordered list must be compact).
/// </summary>
internal sealed class SlotList<T>(int list = 0, bool ordered = true) : IReadOnlyList<T> where T : class, ISlotted
{
    private T?[] items = new T?[16];
    private int count;
    private int holes;

    /// <summary>Slots in use, holes included: the bound of a walk by index.</summary>
    public int Count => count;
    /// <summary>Items in the list, holes not counted.</summary>
    public int LiveCount => count - holes;
    public T? this[int i] => items[i];
    T IReadOnlyList<T>.this[int i] => items[i] ?? throw new InvalidOperationException($"Slot {i} is empty until the list is compacted.");

    public void Add(T item)
    {
        ref int slot = ref item.SlotOf(list);
        if (slot != 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        slot = ++count;
    }

    public void Remove(T item)
    {
        ref int slot = ref item.SlotOf(list);
        int s = slot - 1;
        if (s < 0) return;
        slot = 0;
        if (s >= count || !ReferenceEquals(items[s], item)) return;
        if (ordered)
        {
            items[s] = null;
            holes++;
            return;
        }
        int last = count - 1;
        if (s != last)
        {
            var moved = items[last]!;
            items[s] = moved;
            moved.SlotOf(list) = s + 1;
        }
        items[last] = null;
        count = last;
    }

    /// <summary>Closes the holes and renumbers the slots, keeping the order; call between phases only.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null) continue;
            items[w] = it;
            it.SlotOf(list) = ++w;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Empties the list; every item leaves it.</summary>
    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } it) it.SlotOf(list) = 0;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }

    /// <summary>The items in slot order, holes skipped.</summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(SlotList<T> owner) : IEnumerator<T>
    {
        private int i = -1;
        public readonly T Current => owner.items[i]!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++i < owner.count)
                if (owner.items[i] is not null) return true;
            return false;
        }

        public void Reset() => i = -1;
        public readonly void Dispose() { }
    }
}
