namespace Aquila.Platform.Animation;

/// <summary>
/// The parts a player animates: one slot per distinct track path of its clips, resolved once below
/// the animated object and cached, with each part's rest pose (captured when it is first found)
/// and which channels some clip animates. Missing parts are looked for again every so often, so
/// parts added later are picked up; destroyed parts are dropped.
/// </summary>
internal sealed class PartBinding
{
    private const int RetryInterval = 30; // updates between searches for missing parts

    private string[] paths = [];
    private Transform?[] parts = [];
    private Channels[] channels = [];
    private int missing;
    private int retryIn;
    private Transform? root;

    public Vector3[] RestPosition = [];
    public Quaternion[] RestRotation = [];
    public Vector3[] RestScale = [];

    public int Count => paths.Length;
    public Transform? Part(int slot) => parts[slot];

    /// <summary>Sets the slots; a slot whose path is unchanged keeps its part and rest pose.</summary>
    public void Configure(string[] newPaths, Channels[] newChannels)
    {
        var oldPaths = paths;
        var oldParts = parts;
        var oldPos = RestPosition;
        var oldRot = RestRotation;
        var oldScale = RestScale;
        int n = newPaths.Length;
        paths = newPaths;
        channels = newChannels;
        parts = new Transform?[n];
        RestPosition = new Vector3[n];
        RestRotation = new Quaternion[n];
        RestScale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            RestRotation[i] = Quaternion.Identity;
            RestScale[i] = Vector3.One;
            int old = Array.IndexOf(oldPaths, newPaths[i]);
            if (old >= 0 && oldParts[old] is { IsDestroyed: false } p)
            {
                parts[i] = p;
                RestPosition[i] = oldPos[old];
                RestRotation[i] = oldRot[old];
                RestScale[i] = oldScale[old];
            }
        }
        missing = -1; // resolve at the next update
    }

    /// <summary>Binds to the parts below <paramref name="animated"/>; cheap when nothing is missing.</summary>
    public void Refresh(Transform animated, bool force = false)
    {
        if (!ReferenceEquals(root, animated))
        {
            root = animated;
            Array.Clear(parts);
            missing = -1;
        }
        if (missing == 0 && !force) return;
        if (missing > 0 && !force && --retryIn > 0) return;
        retryIn = RetryInterval;
        int m = 0;
        for (int i = 0; i < paths.Length; i++)
        {
            var p = parts[i];
            if (p is not null && !p.IsDestroyed) continue;
            p = Resolve(animated, paths[i]);
            parts[i] = p;
            if (p is null) { m++; continue; }
            RestPosition[i] = p.LocalPosition;
            RestRotation[i] = p.LocalRotation;
            RestScale[i] = p.LocalScale;
        }
        missing = m;
    }

    /// <summary>Writes the animated channels of the pose onto the parts (only values that changed).</summary>
    public void Apply(Pose pose)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p is null) continue;
            if (p.IsDestroyed)
            {
                parts[i] = null;
                missing++;
                continue;
            }
            var ch = channels[i] & pose.Has[i];
            if ((ch & Channels.Position) != 0 && p.LocalPosition != pose.Position[i]) p.LocalPosition = pose.Position[i];
            if ((ch & Channels.Rotation) != 0 && p.LocalRotation != pose.Rotation[i]) p.LocalRotation = pose.Rotation[i];
            if ((ch & Channels.Scale) != 0 && p.LocalScale != pose.Scale[i]) p.LocalScale = pose.Scale[i];
        }
    }

    /// <summary>
    /// Finds a part by slash path relative to <paramref name="root"/> ("" is the root itself); a
    /// path whose first name is not a direct child is looked for at any depth. Does not allocate.
    /// </summary>
    public static Transform? Resolve(Transform root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var span = path.AsSpan();
        if (span[0] == '/') span = span[1..];
        var found = Walk(root, span);
        if (found is not null) return found;
        int slash = span.IndexOf('/');
        var head = slash < 0 ? span : span[..slash];
        var start = FindDeep(root, head);
        if (start is null) return null;
        return slash < 0 ? start : Walk(start, span[(slash + 1)..]);
    }

    private static Transform? Walk(Transform from, ReadOnlySpan<char> path)
    {
        var t = from;
        while (path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            path = slash < 0 ? default : path[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var kids = t.Children;
            for (int i = 0; i < kids.Count; i++)
            {
                if (kids[i].SceneObject.Name.AsSpan().SequenceEqual(part)) { next = kids[i]; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return ReferenceEquals(t, from) ? null : t;
    }

    private static Transform? FindDeep(Transform from, ReadOnlySpan<char> name)
    {
        var kids = from.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i].SceneObject.Name.AsSpan().SequenceEqual(name)) return kids[i];
        for (int i = 0; i < kids.Count; i++)
        {
            var r = FindDeep(kids[i], name);
            if (r is not null) return r;
        }
        return null;
    }
}

