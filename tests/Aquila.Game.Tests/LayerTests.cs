using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;

namespace Aquila.Game.Tests;

/// <summary>
/// The game's layers, bottom to top: Content (generated assets: meshes, clips, colours and the
/// presentation-only behaviours that show them), Sight (what the scenery hides, filled by the scene
/// builders), the gameplay subsystems (Flow, Flight, Missions, Creatures, Ads, Promotion, which may
/// use one another), and the composition root (the Scenes namespace and the entry
/// <see cref="AquilaGame"/>). A type uses only its own layer and the ones below it. Checked twice:
/// in the compiled game (every type, member and generic argument its signatures and code name, so a
/// qualified name or a lambda cannot slip by) and in the sources' using directives (an import
/// that leaves nothing in the compiled code, such as a constant or a nameof).
/// </summary>
public class LayerTests
{
    private enum Layer { Content, Sight, Gameplay, CompositionRoot }

    private const string Game = "Aquila.Game";

    /// <summary>The layer a game namespace (or the entry type) belongs to; null for what lies outside the layers (the engine, the framework, the game's shared attributes).</summary>
    private static Layer? LayerOf(string? name)
    {
        if (name is null || !name.StartsWith(Game + ".", StringComparison.Ordinal)) return null;
        string first = name[(Game.Length + 1)..].Split('.')[0];
        return first switch
        {
            "Content" => Layer.Content,
            "Sight" => Layer.Sight,
            "Scenes" or nameof(AquilaGame) => Layer.CompositionRoot,
            // Every other folder is a gameplay subsystem, a new one included.
            _ => Layer.Gameplay,
        };
    }

    private static Layer? LayerOf(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t == typeof(AquilaGame) ? Layer.CompositionRoot : LayerOf(t.Namespace);
    }

    /// <summary>"A uses B" breaks the rule when B lies in a higher layer than A.</summary>
    private static bool Breaks(Layer? user, Layer? used) => user is { } a && used is { } b && b > a;

    // ---- the compiled game ----

    private static readonly Dictionary<short, OpCode> OpCodesByValue =
        typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The types <paramref name="t"/> names: base, interfaces, attributes, member signatures, locals, and every type, method and field its code refers to.</summary>
    private static IEnumerable<Type> Used(Type t)
    {
        var found = new List<Type?> { t.BaseType };
        found.AddRange(t.GetInterfaces());
        found.AddRange(t.CustomAttributes.Select(a => a.AttributeType));
        foreach (var f in t.GetFields(Declared)) { found.Add(f.FieldType); found.AddRange(f.CustomAttributes.Select(a => a.AttributeType)); }
        foreach (var p in t.GetProperties(Declared)) found.Add(p.PropertyType);
        foreach (var e in t.GetEvents(Declared)) found.Add(e.EventHandlerType);
        foreach (var m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) found.Add(mi.ReturnType);
            found.AddRange(m.GetParameters().Select(p => p.ParameterType));
            found.AddRange(m.CustomAttributes.Select(a => a.AttributeType));
            if (m.GetMethodBody() is not { } body) continue;
            found.AddRange(body.LocalVariables.Select(l => l.LocalType));
            found.AddRange(body.ExceptionHandlingClauses.Where(c => c.Flags == ExceptionHandlingClauseOptions.Clause).Select(c => c.CatchType));
            found.AddRange(Named(m, body.GetILAsByteArray() ?? []));
        }
        return found.OfType<Type>().SelectMany(Expand);
    }

    /// <summary>What the code of <paramref name="m"/> refers to through its metadata tokens.</summary>
    private static IEnumerable<Type> Named(MethodBase m, byte[] il)
    {
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var member = m.Module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    i += 4;
                    switch (member)
                    {
                        case Type type: yield return type; break;
                        case MethodInfo { IsGenericMethod: true } generic:
                            foreach (var a in generic.GetGenericArguments()) yield return a;
                            goto default;
                        default:
                            if (member?.DeclaringType is { } owner) yield return owner;
                            break;
                    }
                    break;
                default: i += 4; break; // branch targets, 32-bit constants, strings, signatures
            }
        }
    }

    /// <summary>A type with its element and generic argument types.</summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.IsGenericParameter) yield break;
        if (t.HasElementType)
        {
            foreach (var e in Expand(t.GetElementType()!)) yield return e;
            yield break;
        }
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            yield return t.GetGenericTypeDefinition();
            foreach (var a in t.GetGenericArguments())
                foreach (var e in Expand(a)) yield return e;
            yield break;
        }
        yield return t;
    }

    /// <summary>Every use across layers the compiled <paramref name="assembly"/> makes that breaks the rule, as "user -> used".</summary>
    private static List<string> CompiledBreaches(Assembly assembly) =>
        assembly.GetTypes()
            .SelectMany(t => Used(t).Where(u => Breaks(LayerOf(t), LayerOf(u))).Select(u => $"{t.FullName} -> {u.FullName}"))
            .Distinct().Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void No_compiled_type_of_the_game_uses_a_layer_above_its_own()
    {
        var breaches = CompiledBreaches(typeof(AquilaGame).Assembly);
        Assert.True(breaches.Count == 0, "uses of a higher layer:\n" + string.Join("\n", breaches));
    }

    // ---- the sources ----

    private static readonly Regex NamespaceLine = new(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline);
    private static readonly Regex UsingLine = new(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?(Aquila\.Game(?:\.\w+)+)\s*;", RegexOptions.Multiline);

    /// <summary>Every using directive of a game source that imports a higher layer than the file's namespace, as "file: using name".</summary>
    private static List<string> SourceBreaches(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .SelectMany(f =>
            {
                string text = File.ReadAllText(f);
                var own = LayerOf(NamespaceLine.Match(text).Groups[1].Value);
                // The entry file is the composition root too.
                if (Path.GetFileName(f) == nameof(AquilaGame) + ".cs") own = Layer.CompositionRoot;
                return UsingLine.Matches(text)
                    .Where(u => Breaks(own, LayerOf(u.Groups[1].Value)))
                    .Select(u => $"{Path.GetRelativePath(folder, f)}: using {u.Groups[1].Value}");
            })
            .Order(StringComparer.Ordinal).ToList();

    private static string GameSources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Aquila.slnx"))) return Path.Combine(d.FullName, "src", "Aquila.Game");
        throw new DirectoryNotFoundException("no Aquila.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void No_game_source_imports_a_layer_above_its_own()
    {
        string folder = GameSources();
        Assert.True(Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Count() > 100, "the game's sources were not found in " + folder);
        var breaches = SourceBreaches(folder);
        Assert.True(breaches.Count == 0, "imports of a higher layer:\n" + string.Join("\n", breaches));
    }
}
