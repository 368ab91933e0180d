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

    internal static Vector3 Sample(VectorKey[] keys, float t)
    {
        int n = keys.Length;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = Segment(keys, t);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        return span > 0f ? Vector3.Lerp(a.Value, b.Value, (t - a.Time) / span) : b.Value;
    }

    internal static Quaternion Sample(RotationKey[] keys, float t)
    {
        int n = keys.Length;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = Segment(keys, t);
        var a = keys[i];
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        return span > 0f ? Platform.Rotation.Slerp(a.Value, b.Value, (t - a.Time) / span) : b.Value;
    }

    // The index i with keys[i].Time <= t < keys[i + 1].Time; t lies strictly inside the key range.
    private static int Segment(VectorKey[] keys, float t)
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        return lo;
    }

    private static int Segment(RotationKey[] keys, float t)
    {
        int lo = 0, hi = keys.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>A key of a position or scale channel.</summary>
public readonly record struct VectorKey(float Time, Vector3 Value);

/// <summary>A key of a rotation channel.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);

[Flags]
internal enum Channels : byte { None = 0, Position = 1, Rotation = 2, Scale = 4 }
