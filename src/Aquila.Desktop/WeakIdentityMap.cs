namespace Aquila.Desktop;

/// <summary>
/// The GPU copies of platform objects (meshes, textures, render targets), found by the object
/// itself but not keeping it alive: when the object is collected (its scene unloaded) the next
/// sweep frees its copy, so what an unloaded scene uploaded goes with the scene. A lookup makes
/// nothing; a new entry makes one weak reference.
/// </summary>
internal sealed class WeakIdentityMap<T> where T : GpuCache.GpuEntry, new()
{
    /// <summary>
    /// The object by identity, held weakly once stored: a lookup passes the object itself, a stored
    /// key its weak reference, which stops matching other keys once the object is collected (but
    /// still matches itself, so its entry can be removed).
    /// </summary>
    internal readonly struct Key : IEquatable<Key>
    {
        private readonly object? strong;
        private readonly WeakReference? weak;
        private readonly int hash;

        private Key(object? strong, WeakReference? weak, int hash) => (this.strong, this.weak, this.hash) = (strong, weak, hash);

        public static Key Of(object o) => new(o, null, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));
        public Key Stored() => new(null, new WeakReference(strong), hash);
        public bool Alive => Target is not null;
        private object? Target => strong ?? weak?.Target;

        public bool Equals(Key other) => hash == other.hash &&
            ((weak is not null && ReferenceEquals(weak, other.weak)) || (Target is { } t && ReferenceEquals(t, other.Target)));

        public override bool Equals(object? obj) => obj is Key k && Equals(k);
        public override int GetHashCode() => hash;
    }

    private readonly Dictionary<Key, T> map = new();
    private readonly List<Key> stale = new();

    public int Count => map.Count;
    public Dictionary<Key, T>.ValueCollection Values => map.Values;

    public bool TryGetValue(object o, out T value) => map.TryGetValue(Key.Of(o), out value!);

    /// <summary>The entry of the object, made on first use.</summary>
    public T GetOrAdd(object o)
    {
        var key = Key.Of(o);
        if (map.TryGetValue(key, out var g)) return g;
        g = new T();
        map.Add(key.Stored(), g);
        return g;
    }

    /// <summary>Frees and forgets the entries whose object is gone, and those last used more than <paramref name="maxAge"/> frames before <paramref name="frame"/>.</summary>
    public void Sweep(int frame, int maxAge, Action<T> free)
    {
        stale.Clear();
        foreach (var kv in map) if (!kv.Key.Alive || frame - kv.Value.LastUsed > maxAge) stale.Add(kv.Key);
        foreach (var k in stale)
        {
            free(map[k]);
            map.Remove(k);
        }
        stale.Clear();
    }

    public void Clear(Action<T> free)
    {
        foreach (var g in map.Values) free(g);
        map.Clear();
    }
}
