/*
 * Finds by reflection which hook methods a behaviour type overrides and packs the answer into
 * flags. For looks the type up in a static cache shared by all threads, and Compute runs on a
 * miss, asking Overrides about one hook name at a time.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Aquila.Platform.Physics;

namespace Aquila.Platform;

internal readonly struct HookMask
{
    private static readonly ConcurrentDictionary<Type, HookFlags> cache = new();
    public readonly HookFlags Flags;
    private HookMask(HookFlags f) => Flags = f;

    /// <summary>
    /// True when at least one of the given bits is set, not necessarily all of them.
    /// </summary>
    public bool Has(HookFlags f) => (Flags & f) != 0;

    public static HookMask For(Type t) => new(cache.GetOrAdd(t, Compute));

    private static HookFlags Compute(Type t)
    {
        HookFlags f = HookFlags.None;
        if (Overrides(t, nameof(Behaviour.Update))) f |= HookFlags.Update;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) f |= HookFlags.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) f |= HookFlags.LateUpdate;
        if (Overrides(t, nameof(Behaviour.OnGui))) f |= HookFlags.OnGui;
        // Overriding any one of the three sets the shared flag.
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter)) || Overrides(t, nameof(Behaviour.OnTriggerStay)) || Overrides(t, nameof(Behaviour.OnTriggerExit))) f |= HookFlags.Trigger;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter)) || Overrides(t, nameof(Behaviour.OnCollisionExit))) f |= HookFlags.Collision;
        return f;
    }

    private static bool Overrides(Type t, string name)
    {
        // Climbs from t towards Behaviour, so an override inherited from an intermediate class
        // counts too.
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop skips the rest.</summary>
[Flags]
internal enum HookFlags { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, OnGui = 8, Trigger = 16, Collision = 32 }
