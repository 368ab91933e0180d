/*
 * Duplicates a scene object in two passes. CloneTree first builds the bare hierarchy and records
 * each source object, transform and component against its clone; Copy then fills the component
 * fields through CopyValue, which looks references up in that record. The fill has to wait for the
 * whole tree, because a field may point to an object cloned later. Lifecycle wakes the copy only
 * once it is parented, assigned a scene and placed, so hooks meet finished data.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Aquila.Platform;

/// <summary>A field value that knows how to copy itself when its owner is copied (for example an event with targets).</summary>
public interface ICopyRemappable
{
    /// <summary>
    /// Implementations pass each reference they hold through remap, which returns the clone for
    /// objects in the copied tree. The result is stored in the field the source value came from, so
    /// it must be assignable to that field's type.
    /// </summary>
    object CopyWith(Func<object?, object?> remap);
}

/// <summary>
/// Deep copy of an object tree with its components' field values. References to objects or
/// components inside the copied tree point to the copies; references outside are kept.
/// Arrays, lists and [Serializable] classes are copied; other references (meshes, clips,
/// delegates) are shared like assets.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(original));
        var engine = Engine.Current;
        // Keys compare by identity, so a type that overrides Equals cannot make two distinct
        // objects share one clone.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, map);

        var pending = new List<(Component From, Component To)>();
        foreach (var kv in map)
            if (kv.Key is Component from && from is not Transform) pending.Add((from, (Component)kv.Value));
        // Shared by all the components of this copy: a list referenced from two components is
        // copied once, and both copies point to that one list.
        var visited = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        object? Remap(object? v) => CopyValue(v, map, visited);
        foreach (var (from, to) in pending)
        {
            foreach (var f in FieldsOf(from.GetType()))
            {
                object? v = f.GetValue(from);
                f.SetValue(to, Remap(v));
            }
            // Set by hand because FieldsOf stops below Component and Behaviour, so their own state
            // is not carried over by the loop above.
            to.enabled = from.enabled;
            to.AfterCopy(from);
        }

        // Place the copy: under the parent, or as a root of the scene being built / active scene.
        var scene = parent is not null ? parent.SceneObject.scene : engine.CreationScene;
        if (parent is not null)
        {
            copy.Transform.parent = parent;
            parent.children.Add(copy.Transform);
            copy.AssignScene(scene);
        }
        else
        {
            copy.AssignScene(scene);
            scene!.roots.Add(copy);
        }
        // Null keeps the local values taken from the source, now relative to the new parent.
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;

        // Awake and OnEnable run inside this call, before the caller receives the copy; Start
        // waits for DrainStarts. An inactive copy, or one under an inactive parent, is not
        // awakened here.
        if (copy.activeSelf && copy.ParentActive) Lifecycle.ActivateTree(copy);
        return copy;
    }

    /// <summary>
    /// Copies the component's whole object with its children, then finds the counterpart by its
    /// index in the component list.
    /// </summary>
    public static T CopyComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var obj = Copy(original.SceneObject, parent, position, rotation);
        int index = original.SceneObject.components.IndexOf(original);
        // The copy keeps the same component order.
        return (T)obj.components[index];
    }

    private static SceneObject CloneTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, (Scene?)null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        // Written directly, so no enable or disable hook fires while the tree is incomplete.
        dst.activeSelf = src.activeSelf;
        var st = src.Transform;
        dst.Transform.SetLocalsRaw(st.LocalPosition, st.LocalRotation, st.LocalScale);
        map[src] = dst;
        map[st] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // Accepts a non-public parameterless constructor and throws if the type has none.
            // Values the constructor sets are later overwritten for the fields FieldsOf returns.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.owner = dst;
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var ch in st.children)
        {
            if (ch.SceneObject.destroyed) continue;
            var cc = CloneTree(ch.SceneObject, map);
            cc.Transform.parent = dst.Transform;
            dst.Transform.children.Add(cc.Transform);
        }
        return dst;
    }

    internal static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Climbs the base classes one at a time because reflection does not return a base class's
        // private fields from the derived type; DeclaredOnly keeps a field from being listed
        // twice.
        for (var c = type; c is not null && c != typeof(Component) && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? v, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            // Tested before the general cases so that a component is never cloned as plain data. A
            // list holding A from the tree and B from outside becomes a new list holding A's clone
            // and B itself.
            case SceneObject or Component: return map.TryGetValue(v, out var m) ? m : v;
            case ICopyRemappable rc:
                if (visited.TryGetValue(v, out var done)) return done;
                var copied = rc.CopyWith(x => CopyValue(x, map, visited));
                visited[v] = copied;
                return copied;
        }
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || t.IsValueType) return v;
        if (visited.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var elem = t.GetElementType()!;
            if (elem.IsPrimitive || elem.IsEnum || elem == typeof(string) || elem.IsValueType)
            {
                var clone = (Array)arr.Clone();
                visited[v] = clone;
                return clone;
            }
            var na = Array.CreateInstance(elem, arr.Length);
            // Registered before it is filled, so an array that contains itself, directly or
            // through its elements, resolves to the copy instead of recursing forever. The list
            // and class branches do the same.
            visited[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, visited), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            visited[v] = nl;
            foreach (var item in (IList)v) nl.Add(CopyValue(item, map, visited));
            return nl;
        }
        // The attribute must be on the class itself, and a public parameterless constructor must
        // exist; otherwise the instance is shared.
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var nc = Activator.CreateInstance(t)!;
            visited[v] = nc;
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsDefined(typeof(NonSerializedAttribute), false)) f.SetValue(nc, CopyValue(f.GetValue(v), map, visited));
            return nc;
        }
        return v; // shared like an asset
    }
}
