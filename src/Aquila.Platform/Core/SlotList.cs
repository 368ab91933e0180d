using System.Runtime.CompilerServices;

namespace Aquila.Platform;

/// <summary>The per-frame hook lists a behaviour can be in.</summary>
internal enum HookList { Update, Fixed, Late, Gui }

/// <summary>
/// A list of behaviours with stable slots, one per per-frame hook: removal leaves a hole (filled
/// at compaction), so iteration by index stays valid while hooks add and remove entries. Each
/// behaviour keeps its slot in every list in <see cref="Behaviour.slots"/>.
/// </summary>
internal sealed class SlotList(HookList kind)
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;

    public int Count => count;
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        item.slots[(int)kind] = ++count;     // slot + 1: 0 means "not in this list"
    }

    public void Remove(Behaviour item)
    {
        int slot = item.slots[(int)kind] - 1;
        if (slot < 0) return;
        item.slots[(int)kind] = 0;
        if (slot < count && ReferenceEquals(items[slot], item)) { items[slot] = null; holes++; }
    }

    /// <summary>Closes holes and renumbers the slots; call between phases only.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null) continue;
            items[w] = it;
            it.slots[(int)kind] = ++w;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } b) b.slots[(int)kind] = 0;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}

/// <summary>A behaviour's slot (plus one) in each hook list; a value type, so copies of a behaviour start out of every list.</summary>
[InlineArray(4)]
internal struct HookSlots { private int element; }
