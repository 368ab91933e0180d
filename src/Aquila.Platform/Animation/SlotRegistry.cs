/*
 * Holds animated components in an array and writes each one's index into its AnimationSlot, so
 * Remove needs no search. Remove only nulls the entry, so indices stay put while AdvanceAll is
 * looping. Compact then closes the gaps and renumbers slots; run inside that loop, it could make
 * entries be skipped.
 */
namespace Aquila.Platform.Animation;

/// <summary>Registered components in registration order; removal leaves a hole closed after the phase.</summary>
internal sealed class SlotRegistry<T> where T : Component, IAnimated
{
    private T?[] items = new T?[16];
    private int count;
    private int holes;

    public int LiveCount => count - holes;

    public void Add(T item)
    {
        // A negative slot means unregistered, so adding twice is harmless.
        if (item.AnimationSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        item.AnimationSlot = count++;
    }

    public void Remove(T item)
    {
        int s = item.AnimationSlot;
        if (s < 0) return;
        item.AnimationSlot = -1;
        if (s < count && ReferenceEquals(items[s], item))
        {
            items[s] = null;
            holes++;
        }
    }

    public void AdvanceAll(float dt)
    {
        // Items registered during the loop (an event activating an object) run this frame too.
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null || !it.IsActiveAndEnabled) continue;
            // Caught per item, so one failure does not stop the rest.
            try { it.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, it); }
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null) continue;
            // w never passes i, so no unread entry is overwritten: [A, null, C] becomes [A, C] and
            // C's slot goes from 2 to 1.
            items[w] = it;
            it.AnimationSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) if (items[i] is { } it) it.AnimationSlot = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
