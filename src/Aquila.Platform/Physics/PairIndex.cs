using System.Runtime.CompilerServices;

namespace Aquila.Platform.Physics;

/// <summary>
/// Maps packed collider-pair keys to slots of a dense list: open addressing with linear probing,
/// no per-operation allocation. Entries are only added; the owner rebuilds the index after it
/// drops entries from its list (one pass, cheaper than removing them one by one).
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
    private static int Hash(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 40);
}
