using System.Reflection;

namespace Aquila.Game.Tests.Memory;

/// <summary>
/// Explains why objects survive a collection: a breadth-first walk over fields, from every
/// class-wide field of the engine's and the game's assemblies and from the given roots, to the
/// nearest of the objects asked about. It sees what fields hold; what a thread, a timer or a GC
/// handle holds is not in its reach (the path is then not found, which says as much).
/// </summary>
internal static class Retainers
{
    private const int MaxObjects = 4_000_000;

    /// <summary>
    /// The shortest chains of fields from a class-wide field or a root to the objects of
    /// <paramref name="targets"/>, one for each different holder (at most <paramref name="max"/>); empty when none is found.
    /// </summary>
    public static List<string> PathsTo(IReadOnlyCollection<object> targets, int max, params (string Name, object Root)[] roots)
    {
        var found = new List<string>();
        var holders = new HashSet<string>(StringComparer.Ordinal);
        var wanted = new HashSet<object>(targets, ReferenceEqualityComparer.Instance);
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<Node>();
        foreach (var (name, root) in roots) Enqueue(queue, seen, new Node(root, name, null));
        foreach (var f in StaticFields())
        {
            object? v;
            try { v = f.GetValue(null); }
            catch (Exception ex) when (ex is TargetInvocationException or NotSupportedException or TypeInitializationException) { continue; }
            if (v is not null) Enqueue(queue, seen, new Node(v, $"{Describe(f.DeclaringType!)}.{f.Name}", null));
        }
        while (queue.Count > 0 && seen.Count < MaxObjects)
        {
            var n = queue.Dequeue();
            if (wanted.Contains(n.Value))
            {
                // One chain per holder: a target behind another target is not looked at again.
                if (holders.Add(Holder(n)))
                {
                    found.Add(Render(n));
                    if (found.Count >= max) break;
                }
                continue;
            }
            switch (n.Value)
            {
                case Array a:
                    if (!Followed(a.GetType().GetElementType()!)) break;
                    int i = 0;
                    foreach (var e in a)
                    {
                        if (e is not null) Enqueue(queue, seen, new Node(e, $"[{i}]", n));
                        i++;
                    }
                    break;
                default:
                    foreach (var f in InstanceFields(n.Value.GetType()))
                    {
                        object? v;
                        try { v = f.GetValue(n.Value); }
                        catch (Exception ex) when (ex is NotSupportedException or FieldAccessException) { continue; }
                        if (v is not null) Enqueue(queue, seen, new Node(v, f.Name, n));
                    }
                    break;
            }
        }
        return found;
    }

    /// <summary>The chain's first steps (its root and the first two fields), which name what holds it.</summary>
    private static string Holder(Node n)
    {
        var steps = new List<string>();
        for (var x = n.From; x is not null; x = x.From) steps.Add(x.Value is Array ? "[]" : x.Step);
        steps.Reverse();
        return string.Join("/", steps.Take(4));
    }

    private sealed record Node(object Value, string Step, Node? From);

    private static void Enqueue(Queue<Node> queue, HashSet<object> seen, Node n)
    {
        var t = n.Value.GetType();
        if (!Followed(t) || !seen.Add(n.Value)) return;
        queue.Enqueue(n);
    }

    /// <summary>Values that can lead to other objects: not text, numbers, pointers or reflection metadata.</summary>
    private static bool Followed(Type t) =>
        !(t.IsPrimitive || t.IsEnum || t.IsPointer || t == typeof(string) || t == typeof(decimal) || t == typeof(Pointer)
          || typeof(MemberInfo).IsAssignableFrom(t) || typeof(Assembly).IsAssignableFrom(t) || typeof(Module).IsAssignableFrom(t)
          || t == typeof(DateTime) || t == typeof(TimeSpan) || t == typeof(Guid));

    private static string Render(Node n)
    {
        var steps = new List<string>();
        for (var x = n; x is not null; x = x.From) steps.Add(x.From is null ? x.Step : $"{x.Step} ({Describe(x.Value.GetType())}{Label(x.Value)})");
        steps.Reverse();
        return string.Join(" -> ", steps);
    }

    private static string Label(object o) => o switch
    {
        SceneObject s => $" '{s.Name}'",
        Component c => $" on '{c.Name}'",
        _ => "",
    };

    private static string Describe(Type t) => t.IsGenericType && t.Name.IndexOf('`', StringComparison.Ordinal) is int tick and > 0
        ? $"{t.Name[..tick]}<{string.Join(",", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;

    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    private static FieldInfo[] InstanceFields(Type t)
    {
        if (fieldCache.TryGetValue(t, out var cached)) return cached;
        var list = new List<FieldInfo>();
        for (var x = t; x is not null; x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (Followed(f.FieldType) || f.FieldType == typeof(object)) list.Add(f);
        return fieldCache[t] = list.ToArray();
    }

    /// <summary>Class-wide fields of the engine's, the game's and the desktop's assemblies, generic classes as the game closes them.</summary>
    private static IEnumerable<FieldInfo> StaticFields()
    {
        var assemblies = new[] { typeof(Engine).Assembly, typeof(AquilaGame).Assembly, typeof(Aquila.Desktop.Program).Assembly };
        var types = new HashSet<Type>();
        foreach (var a in assemblies)
            foreach (var t in a.GetTypes())
            {
                if (!t.ContainsGenericParameters) types.Add(t);
                for (var b = t.BaseType; b is not null; b = b.BaseType)
                    if (b.IsConstructedGenericType && !b.ContainsGenericParameters && assemblies.Contains(b.Assembly)) types.Add(b);
            }
        foreach (var t in types)
        {
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsLiteral && (Followed(f.FieldType) || f.FieldType == typeof(object))) yield return f;
        }
    }
}
