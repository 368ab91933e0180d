namespace Aquila.Platform.Animation;

/// <summary>
/// The keyed local position, rotation and scale of one part, addressed by its name or slash path
/// below the animated object ("" is the animated object itself).
/// </summary>
public sealed class PoseTrack
{
    internal VectorKey[] position = [];
    internal RotationKey[] rotation = [];
    internal VectorKey[] scale = [];

    internal PoseTrack(string path) => Path = path;

    public string Path { get; }
    public IReadOnlyList<VectorKey> PositionKeys => position;
    public IReadOnlyList<RotationKey> RotationKeys => rotation;
    public IReadOnlyList<VectorKey> ScaleKeys => scale;

    internal Channels Channels =>
        (position.Length > 0 ? Channels.Position : 0) | (rotation.Length > 0 ? Channels.Rotation : 0) | (scale.Length > 0 ? Channels.Scale : 0);

    internal static Vector3 Sample(VectorKey[] keys, float t) => Sample<VectorKey, Vector3>(keys, t);

    internal static Quaternion Sample(RotationKey[] keys, float t) => Sample<RotationKey, Quaternion>(keys, t);

    // Clamped to the first and last key; between two keys, blended by the key type's own rule.
    private static TValue Sample<TKey, TValue>(TKey[] keys, float t) where TKey : struct, IPoseKey<TValue>
    {
        int n = keys.Length;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        // The index lo with keys[lo].Time <= t < keys[lo + 1].Time; t lies strictly inside the key range.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[lo + 1];
        float span = b.Time - a.Time;
        return span > 0f ? TKey.Blend(a.Value, b.Value, (t - a.Time) / span) : b.Value;
    }
}

/// <summary>A key of a channel: its time, its value and how two values blend.</summary>
internal interface IPoseKey<TValue>
{
    float Time { get; }
    TValue Value { get; }
    static abstract TValue Blend(TValue a, TValue b, float f);
}

/// <summary>A key of a position or scale channel.</summary>
public readonly record struct VectorKey(float Time, Vector3 Value) : IPoseKey<Vector3>
{
    static Vector3 IPoseKey<Vector3>.Blend(Vector3 a, Vector3 b, float f) => Vector3.Lerp(a, b, f);
}

/// <summary>A key of a rotation channel.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value) : IPoseKey<Quaternion>
{
    static Quaternion IPoseKey<Quaternion>.Blend(Quaternion a, Quaternion b, float f) => Platform.Rotation.Slerp(a, b, f);
}

[Flags]
internal enum Channels : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }
