using System.Runtime.CompilerServices;

namespace Aquila.Platform.Physics;

/// <summary>
/// Maps packed collider-pair keys to slots of a list: open addressing with linear probing, no
/// per-operation allocation. Removal shifts the rest of the probe run back, so lookups never
/// meet stale entries.
/// </summary>
internal sealed class PairIndex
{
    private long[] keys = new long[256];
    private int[] values = new int[256];      // slot + 1; 0 is an empty bucket
    private int mask = 255;
    private int count;

    public int Count => count;

    /// <summary>Empties the index, sized for about <paramref name="expected"/> entries.</summary>
    public void Reset(int expected)
    {
        int size = keys.Length;
        while (size < expected * 2) size *= 2;
        if (size != keys.Length) { keys = new long[size]; values = new int[size]; mask = size - 1; }
        else Array.Clear(values);
        count = 0;
    }

    /// <summary>The slot of a key, or -1.</summary>
    public int Find(long key)
    {
        var ks = keys; var vs = values;
        int i = Hash(key) & mask;
        while (true)
        {
            int v = vs[i];
            if (v == 0) return -1;
            if (ks[i] == key) return v - 1;
            i = (i + 1) & mask;
        }
    }

    /// <summary>Adds a key that is not in the index yet.</summary>
    public void Add(long key, int slot)
    {
        if ((count + 1) * 2 > keys.Length) Grow();
        Insert(key, slot);
        count++;
    }

    /// <summary>Removes a key; false when it was not there.</summary>
    public bool Remove(long key)
    {
        var ks = keys; var vs = values;
        int i = Hash(key) & mask;
        while (true)
        {
            if (vs[i] == 0) return false;
            if (ks[i] == key) break;
            i = (i + 1) & mask;
        }
        // Close the gap: an entry further along the run moves into it unless its home bucket lies
        // after the gap (cyclically), where a lookup would still reach it.
        for (int j = (i + 1) & mask; vs[j] != 0; j = (j + 1) & mask)
        {
            int home = Hash(ks[j]) & mask;
            bool reachable = i <= j ? i < home && home <= j : i < home || home <= j;
            if (reachable) continue;
            ks[i] = ks[j];
            vs[i] = vs[j];
            i = j;
        }
        vs[i] = 0;
        count--;
        return true;
    }

    private void Insert(long key, int slot)
    {
        int i = Hash(key) & mask;
        while (values[i] != 0) i = (i + 1) & mask;
        keys[i] = key;
        values[i] = slot + 1;
    }

    private void Grow()
    {
        var oldKeys = keys; var oldValues = values;
        keys = new long[oldKeys.Length * 2];
        values = new int[oldKeys.Length * 2];
        mask = keys.Length - 1;
        for (int i = 0; i < oldKeys.Length; i++)
            if (oldValues[i] != 0) Insert(oldKeys[i], oldValues[i] - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Hash(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40);
}
