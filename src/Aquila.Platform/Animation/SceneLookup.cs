namespace Aquila.Platform.Animation;

/// <summary>Object lookups that also see inactive objects (for events that activate them).</summary>
internal static class SceneLookup
{
    /// <summary>An object by name or slash path: active ones first (scene order), then inactive ones.</summary>
    public static SceneObject? FindIncludingInactive(string nameOrPath)
    {
        var active = SceneObject.Find(nameOrPath);
        if (active is not null) return active;
        var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        bool anchored = nameOrPath.StartsWith('/');
        foreach (var o in Engine.Current.LiveObjects(includeInactive: true))
        {
            if (o.IsDestroyed) continue;
            Transform? t = o.Transform;
            bool match = true;
            for (int i = parts.Length - 1; i >= 0; i--)
            {
                if (t is null || t.SceneObject.Name != parts[i]) { match = false; break; }
                t = t.Parent;
            }
            if (match && (!anchored || t is null)) return o;
        }
        return null;
    }
}
