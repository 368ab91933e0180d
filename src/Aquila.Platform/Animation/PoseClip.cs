namespace Aquila.Platform.Animation;

/// <summary>A named message sent to the animated object when playback passes <see cref="Time"/>.</summary>
public readonly record struct ClipEvent(float Time, string Message, object? Argument);

/// <summary>
/// A pose animation: keyed local transforms of named parts of a model, sampled with linear
/// interpolation (rotations by slerp, the short way). Asset-like: copying a component that refers
/// to a clip shares the clip. Build by code:
/// <code>
/// var flap = new PoseClip("Flap", loop: true)
///     .Rotation("WingL", (0f, Rotation.Euler(0, 0, 30)), (0.25f, Rotation.Euler(0, 0, -40)), (0.5f, Rotation.Euler(0, 0, 30)))
///     .Event(0.25f, "OnWingDown");
/// </code>
/// </summary>
public sealed class PoseClip
{
    private readonly List<PoseTrack> tracks = new();
    private readonly List<ClipEvent> events = new();
    private float length = -1f;
    private float keyedLength;

    public PoseClip(string name, bool loop = false)
    {
        Name = name ?? "";
        Loop = loop;
    }

    public string Name { get; set; }

    /// <summary>Whether playback wraps around at the end (else it holds the last pose).</summary>
    public bool Loop { get; set; }

    /// <summary>Length in seconds: as set, or else the time of the last key.</summary>
    public float Length
    {
        get => length >= 0f ? length : keyedLength;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"Clip '{Name}': length {value} is not a finite, non-negative number; keeping {Length}.");
                return;
            }
            length = value;
            Version++;
        }
    }

    /// <summary>The length used to normalise time: a clip without duration counts as one second.</summary>
    internal float CycleLength => Length > 1e-5f ? Length : 1f;

    public IReadOnlyList<PoseTrack> Tracks => tracks;
    public IReadOnlyList<ClipEvent> Events => events;

    /// <summary>Increases on every change, so players rebuild their bindings.</summary>
    internal int Version { get; private set; }

    public PoseTrack? FindTrack(string path)
    {
        foreach (var t in tracks) if (t.Path == path) return t;
        return null;
    }

    public PoseClip Position(string path, params (float Time, Vector3 Value)[] keys)
    {
        if (VectorKeys(path, keys) is { } k) TrackFor(path).position = k;
        return this;
    }

    public PoseClip Rotation(string path, params (float Time, Quaternion Value)[] keys)
    {
        var list = new List<RotationKey>(keys.Length);
        foreach (var (t, q) in keys)
            if (ValidTime(path, t) && Valid(path, Mathx.IsFinite(q) && q.LengthSquared() > 1e-12f, q))
                list.Add(new RotationKey(t, Quaternion.Normalize(q)));
        if (list.Count == 0) return this;
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        TrackFor(path).rotation = list.ToArray();
        Changed(list[^1].Time);
        return this;
    }

    /// <summary>Rotation keys given as Euler angles in degrees; neighbouring keys blend the short way.</summary>
    public PoseClip EulerRotation(string path, params (float Time, Vector3 Degrees)[] keys)
    {
        var q = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) q[i] = (keys[i].Time, Platform.Rotation.Euler(keys[i].Degrees));
        return Rotation(path, q);
    }

    public PoseClip Scale(string path, params (float Time, Vector3 Value)[] keys)
    {
        if (VectorKeys(path, keys) is { } k) TrackFor(path).scale = k;
        return this;
    }

    /// <summary>The valid keys in time order (invalid ones logged), or null when none is left.</summary>
    private VectorKey[]? VectorKeys(string path, (float Time, Vector3 Value)[] keys)
    {
        var list = new List<VectorKey>(keys.Length);
        foreach (var (t, v) in keys)
            if (ValidTime(path, t) && Valid(path, Mathx.IsFinite(v), v)) list.Add(new VectorKey(t, v));
        if (list.Count == 0) return null;
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Changed(list[^1].Time);
        return list.ToArray();
    }

    /// <summary>Sends <paramref name="message"/> to the animated object whenever playback passes <paramref name="time"/>.</summary>
    public PoseClip Event(float time, string message, object? argument = null)
    {
        if (string.IsNullOrEmpty(message) || !ValidTime("event", time)) return this;
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new ClipEvent(time, message, argument));
        Version++;
        return this;
    }

    /// <summary>Writes the pose at <paramref name="time"/> straight onto the parts below <paramref name="root"/> (tools and tests).</summary>
    public void SampleOnto(Transform root, float time)
    {
        float t = PoseMath.WrapTime(time, Length, Loop ? WrapMode.Loop : WrapMode.ClampForever);
        foreach (var track in tracks)
        {
            var part = PartBinding.Resolve(root, track.Path);
            if (part is null) continue;
            if (track.position.Length > 0) part.LocalPosition = PoseTrack.Sample(track.position, t);
            if (track.rotation.Length > 0) part.LocalRotation = PoseTrack.Sample(track.rotation, t);
            if (track.scale.Length > 0) part.LocalScale = PoseTrack.Sample(track.scale, t);
        }
    }

    private PoseTrack TrackFor(string path)
    {
        path ??= "";
        var t = FindTrack(path);
        if (t is null)
        {
            t = new PoseTrack(path);
            tracks.Add(t);
        }
        return t;
    }

    private void Changed(float lastKey)
    {
        if (lastKey > keyedLength) keyedLength = lastKey;
        Version++;
    }

    private bool ValidTime(string path, float t)
    {
        if (float.IsFinite(t) && t >= 0f) return true;
        Log.Warning($"Clip '{Name}': ignored a key of '{path}' at time {t} (times must be finite and not negative).");
        return false;
    }

    private bool Valid(string path, bool ok, object value)
    {
        if (!ok) Log.Warning($"Clip '{Name}': ignored a non-finite key {value} of '{path}'.");
        return ok;
    }

    public override string ToString() => $"PoseClip {Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>How a named-clip player treats time past the end of a clip.</summary>
public enum WrapMode
{
    /// <summary>The clip's own setting: loop when the clip loops, else once.</summary>
    Default,
    /// <summary>Plays to the end, shows the last pose and stops (time goes back to 0).</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays to the end and keeps playing, holding the last pose.</summary>
    ClampForever,
}

