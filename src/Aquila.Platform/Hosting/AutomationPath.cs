/*
 * Resolves text paths to live objects and members through reflection. Read and Call both start
 * with Split, which cuts the text into a target, a chain of member names and an optional call.
 * ResolveTarget finds the starting object in the engine, ReadMember follows the chain one name at
 * a time, and Call then picks an overload whose parameters accept the text arguments. Format and
 * Compare go the other way, from a value to text or to a true or false answer. Paths that do not
 * resolve raise PathException, and only the type cache outlives a call.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Aquila.Platform.Hosting;

/// <summary>
/// Resolves automation paths: [object path/]ComponentType.member[.member...][(args)].
/// "Eagle/FreeFlight.state", "Eagle/Transform.position.y", "Canvas/UI_Controller.PurchasePlayer(2)".
/// Without an object path the first active component of that type is used.
/// </summary>
public static class AutomationPath
{
    /// <summary>
    /// Private and static members are included, so a path can reach state that the type does not
    /// expose.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
    /// <summary>
    /// Keeps the answer for each name asked, an empty array included, so the scan of all assemblies
    /// happens once per name. Names are case-sensitive.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Type[]> typeCache = new(StringComparer.Ordinal);

    public sealed class PathException(string message) : Exception(message);

    /// <summary>Reads the value the path names.</summary>
    public static object? Read(Engine engine, string path)
    {
        var (target, members, call) = Split(path);
        if (call is not null) throw new PathException("a read path cannot call an operation; use 'call'");
        object? value = ResolveTarget(engine, target);
        // With no members the loop does nothing and the target itself is the result, so
        // "Eagle/Transform" reads as the component.
        foreach (var m in members) value = ReadMember(value, m, path);
        return value;
    }

    /// <summary>Calls the operation at the end of the path with the given arguments; returns its result.</summary>
    public static object? Call(Engine engine, string pathWithArgs)
    {
        var (target, members, call) = Split(pathWithArgs);
        if (call is null) throw new PathException("'call' needs an operation with parentheses, for example Menu/MainMenu.Play()");
        object? value = ResolveTarget(engine, target);
        foreach (var m in members) value = ReadMember(value, m, pathWithArgs);
        if (value is null) throw new PathException($"'{pathWithArgs}': the object before '{call.Value.Name}' is null");
        var args = SplitArgs(call.Value.Args);
        var type = value.GetType();
        // An exact-case name wins; case is ignored only when that finds nothing. The argument
        // count must equal the full parameter count, so optional parameters have to be written out
        // too.
        var candidates = AllMethods(type).Where(m => m.Name == call.Value.Name && m.GetParameters().Length == args.Count).ToList();
        if (candidates.Count == 0)
            candidates = AllMethods(type).Where(m => string.Equals(m.Name, call.Value.Name, StringComparison.OrdinalIgnoreCase) && m.GetParameters().Length == args.Count).ToList();
        if (candidates.Count == 0) throw new PathException($"{type.Name} has no operation '{call.Value.Name}' taking {args.Count} argument(s)");
        // Candidates run from the most derived class to its bases, and the first whose arguments
        // all convert is called. With overloads taking int and string, the text abc fails for int
        // and goes to string.
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            var converted = new object?[ps.Length];
            bool ok = true;
            for (int i = 0; i < ps.Length && ok; i++) ok = TryConvert(args[i], ps[i].ParameterType, out converted[i]);
            if (!ok) continue;
            // An exception inside the operation ends the search instead of moving on to the next
            // overload, because the call has already had its effects.
            try { return m.Invoke(m.IsStatic ? null : value, converted); }
            catch (TargetInvocationException ex) { throw new PathException($"{call.Value.Name} threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}"); }
        }
        throw new PathException($"the arguments ({call.Value.Args}) do not fit {type.Name}.{call.Value.Name}");
    }

    private static IEnumerable<MethodInfo> AllMethods(Type t)
    {
        // Reflection on a derived type leaves out the private members of its bases, so each class
        // in the chain is asked for its own declarations.
        for (var c = t; c is not null; c = c.BaseType)
            foreach (var m in c.GetMethods(Members | BindingFlags.DeclaredOnly))
                if (!m.IsGenericMethodDefinition && !m.IsSpecialName) yield return m;
    }

    private static (string Target, List<string> Members, (string Name, string Args)? Call) Split(string path)
    {
        path = path.Trim();
        (string, string)? call = null;
        if (path.EndsWith(')'))
        {
            // The first parenthesis opens the argument list, so an argument such as (1 2 3) stays
            // whole. "Canvas/UI_Controller.PurchasePlayer(2)" splits into the call PurchasePlayer
            // with "2" and the remaining path "Canvas/UI_Controller".
            int open = path.IndexOf('(');
            if (open < 0) throw new PathException("unbalanced parentheses");
            string args = path[(open + 1)..^1];
            string head = path[..open];
            int dot = head.LastIndexOf('.');
            if (dot < 0) throw new PathException("an operation must follow a component type, for example Menu/MainMenu.Play()");
            call = (head[(dot + 1)..], args);
            path = head[..dot];
        }
        // The target ends at the first dot: "Eagle/Transform.position.y" gives the target
        // "Eagle/Transform" and the members position and y.
        int firstDot = path.IndexOf('.');
        string target = firstDot < 0 ? path : path[..firstDot];
        var members = firstDot < 0 ? new List<string>() : path[(firstDot + 1)..].Split('.').ToList();
        // Catches doubled and trailing dots, as in "A..b" or "A.".
        if (members.Any(string.IsNullOrEmpty)) throw new PathException($"'{path}' has an empty member name");
        return (target, members, call);
    }

    /// <summary>"Obj/Sub/Type" → the Type component on Obj/Sub, or the first active one when there is no object path.</summary>
    private static object? ResolveTarget(Engine engine, string target)
    {
        // The last slash separates object from type: "Canvas/Panel/Button" first means the
        // component Button on "Canvas/Panel", and only if that is missing the child object Button.
        int slash = target.LastIndexOf('/');
        string typeName = slash < 0 ? target : target[(slash + 1)..];
        string objectPath = slash < 0 ? "" : target[..slash];
        if (objectPath.Length == 0)
        {
            var types = FindComponentTypes(typeName);
            if (types.Length == 0)
            {
                // Maybe it is an object name on its own.
                var o = engine.Find(typeName);
                // An object name is tried only when no component type has that name, so a type
                // hides an object called the same.
                if (o is not null) return o;
                throw new PathException($"there is no component type or active object called '{typeName}'");
            }
            // Several assemblies may hold a type of that name: the first active instance of any wins.
            foreach (var obj in engine.LiveObjects(false))
                foreach (var c in obj.components)
                    if (!c.destroyed && Array.Exists(types, t => t.IsInstanceOfType(c))) return c;
            throw new PathException($"no active object has a {typeName}");
        }
        var go = engine.Find(objectPath) ?? throw new PathException($"there is no active object '{objectPath}'");
        // Either name selects the object itself, giving the path access to its own members.
        if (typeName is "SceneObject" or "GameObject") return go;
        var comp = go.GetComponent(typeName);
        if (comp is not null) return comp;
        // The last segment may itself be a child object ("Canvas/Panel/Button" with no type).
        var child = engine.Find(target);
        if (child is not null) return child;
        throw new PathException($"'{objectPath}' has no component {typeName}");
    }

    /// <summary>Component types with that short or full name in the loaded assemblies.</summary>
    public static Type[] FindComponentTypes(string name) => typeCache.GetOrAdd(name, static n =>
    {
        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            // When some types of an assembly cannot load, the exception still carries those that
            // did, with null in the other places. Dropping the nulls keeps one such assembly from
            // ending the whole search.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
                if (typeof(Component).IsAssignableFrom(t) && (t.Name == n || t.FullName == n)) found.Add(t);
        }
        return found.ToArray();
    });

    private static object? ReadMember(object? value, string name, string path)
    {
        if (value is null) throw new PathException($"'{path}': cannot read '{name}' of null");
        // On a scene object a component name comes before a field or property, so
        // "Eagle/SceneObject.FreeFlight.state" steps from the object into its component.
        if (value is SceneObject so && so.GetComponent(name) is { } comp) return comp;
        var t = value.GetType();
        var mi = FindMember(t, name);
        // A member the component lacks is looked up on its owner, so the component's own member
        // wins when both have the name.
        if (mi is null && value is Component c && c.SceneObjectOrNull is { } owner)
        {
            // "Eagle/Transform.position" or members of the object itself ("activeSelf").
            var om = FindMember(typeof(SceneObject), name);
            if (om is not null) return Get(om, owner);
        }
        if (mi is null) throw new PathException($"{t.Name} has no field or property '{name}'");
        return Get(mi, value);
    }

    private static object? Get(MemberInfo mi, object target) => mi switch
    {
        FieldInfo f => f.GetValue(f.IsStatic ? null : target),
        PropertyInfo p => p.GetValue(p.GetMethod!.IsStatic ? null : target),
        _ => null,
    };

    private static MemberInfo? FindMember(Type t, string name)
    {
        // The first pass wants exact case across the whole class chain, the second ignores case.
        // An exact match in a base class thus beats a loose one in the derived class, and
        // "position.y" can still reach the Vector3 field Y.
        for (int pass = 0; pass < 2; pass++)
        {
            var cmp = pass == 0 ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            for (var c = t; c is not null; c = c.BaseType)
            {
                foreach (var f in c.GetFields(Members | BindingFlags.DeclaredOnly))
                    if (string.Equals(f.Name, name, cmp)) return f;
                // Indexers and properties without a getter are passed over; Get relies on this
                // when it uses GetMethod without a null check.
                foreach (var p in c.GetProperties(Members | BindingFlags.DeclaredOnly))
                    if (string.Equals(p.Name, name, cmp) && p.GetIndexParameters().Length == 0 && p.GetMethod is not null) return p;
            }
        }
        return null;
    }

    /// <summary>
    /// Splits at commas outside quotes and leaves the quotes on for TryConvert to strip: "a,b", 2
    /// becomes two items, the first still quoted. Blank text gives no arguments, while a trailing
    /// comma adds an empty one.
    /// </summary>
    public static List<string> SplitArgs(string args)
    {
        var list = new List<string>();
        if (string.IsNullOrWhiteSpace(args)) return list;
        var sb = new StringBuilder();
        bool quoted = false;
        foreach (char ch in args)
        {
            if (ch == '"') { quoted = !quoted; sb.Append(ch); continue; }
            if (ch == ',' && !quoted) { list.Add(sb.ToString().Trim()); sb.Clear(); continue; }
            sb.Append(ch);
        }
        list.Add(sb.ToString().Trim());
        return list;
    }

    /// <summary>
    /// Returns false when the text does not fit, which sends Call to its next overload. True with a
    /// null value is also a valid outcome, for the word null and a reference type.
    /// </summary>
    public static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        string s = text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
        var inv = CultureInfo.InvariantCulture;
        var u = Nullable.GetUnderlyingType(type) ?? type;
        // Strings are settled before the null test, so a string parameter receives the word null
        // as text.
        if (u == typeof(string)) { value = s; return true; }
        if (s == "null" && !u.IsValueType) return true;
        if (u == typeof(bool))
        {
            if (bool.TryParse(s, out bool b)) { value = b; return true; }
            if (s == "1") { value = true; return true; }
            if (s == "0") { value = false; return true; }
            return false;
        }
        if (u.IsEnum)
        {
            if (Enum.TryParse(u, s, true, out var e)) { value = e; return true; }
            return false;
        }
        // Text out of range fails to parse and falls through to the final false: 3000000000 is
        // refused for int but accepted for long.
        if (u == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out int i)) { value = i; return true; }
        if (u == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out long l)) { value = l; return true; }
        if (u == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out float f)) { value = f; return true; }
        if (u == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out double d)) { value = d; return true; }
        if (u == typeof(Vector3))
        {
            // Components are separated by spaces or semicolons because SplitArgs already cuts at
            // commas. The form (1 2 3) is also what Format writes.
            var parts = s.Trim('(', ')').Split(new[] { ' ', ';' }, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts.All(p => float.TryParse(p, NumberStyles.Float, inv, out _)))
            {
                value = new Vector3(float.Parse(parts[0], inv), float.Parse(parts[1], inv), float.Parse(parts[2], inv));
                return true;
            }
        }
        return false;
    }

    /// <summary>Compares a value with the script's text using ==, !=, &lt;, &lt;=, &gt;, &gt;=.</summary>
    public static bool Compare(object? actual, string op, string expectedText, out string shown)
    {
        shown = Format(actual);
        string exp = expectedText.Length >= 2 && expectedText[0] == '"' && expectedText[^1] == '"' ? expectedText[1..^1] : expectedText;
        double? a = ToNumber(actual);
        if (a is { } av && double.TryParse(exp, NumberStyles.Float, CultureInfo.InvariantCulture, out double ev))
        {
            // The tolerance grows with the expected value but not below 1e-5: for 200 it is 0.002,
            // so 200.001 counts as equal. It absorbs the error of a float widened to double, such
            // as 0.1f against 0.1.
            double tol = 1e-5 * Math.Max(1, Math.Abs(ev));
            return op switch
            {
                "==" => Math.Abs(av - ev) <= tol,
                "!=" => Math.Abs(av - ev) > tol,
                "<" => av < ev,
                "<=" => av <= ev + tol,
                ">" => av > ev,
                ">=" => av >= ev - tol,
                _ => throw new PathException($"unknown comparison '{op}'"),
            };
        }
        // Reached when either side is not a number; text has no order here, so only equality is
        // allowed.
        if (op is not ("==" or "!=")) throw new PathException($"'{op}' needs numbers, but the value is {shown}");
        // An enum matches by name in any case or by its number, so Space.Self equals both "self"
        // and "1".
        bool eq = actual switch
        {
            null => exp == "null",
            bool b => bool.TryParse(exp, out bool eb) && eb == b,
            Enum e => string.Equals(e.ToString(), exp, StringComparison.OrdinalIgnoreCase) || Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) == exp,
            _ => Format(actual) == exp || actual.ToString() == exp,
        };
        return op == "==" ? eq : !eq;
    }

    /// <summary>
    /// Types not listed give null and are compared as text by Compare.
    /// </summary>
    private static double? ToNumber(object? v) => v switch
    {
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        short s => s,
        byte b => b,
        uint u => u,
        _ => null,
    };

    /// <summary>
    /// The vector arms must stand before IFormattable, which those types also implement and which
    /// would give a different layout. Invariant culture keeps the decimal point the same on every
    /// machine, so (1.5, 0, 2) always reads "(1.5 0 2)".
    /// </summary>
    public static string Format(object? v) => v switch
    {
        null => "null",
        string s => s,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector3 x => string.Create(CultureInfo.InvariantCulture, $"({x.X:0.####} {x.Y:0.####} {x.Z:0.####})"),
        Vector2 x => string.Create(CultureInfo.InvariantCulture, $"({x.X:0.####} {x.Y:0.####})"),
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
