/*
 * Uses reflection to check two clean-up calls of AquilaGame against the static fields of the
 * game's assembly, so a newly added field is covered without editing a list. ResetStatics must
 * undo a changed value in each mutable static, and ReleaseScene must clear references to destroyed
 * scene objects while keeping live ones. Both tests follow one pattern: collect the fields,
 * remember their values, overwrite them all, make the call, and name the fields that came out
 * wrong. They write to state shared by the whole process, so the finally blocks that put values
 * back are essential.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Aquila.Game.Tests.Flow;

/// <summary>The game's class-wide fields live for the process; the reset a host runs when a game starts must put every one back.</summary>
public class ClassWideStateTests
{
    /// <summary>
    /// Leaves out constants, readonly fields, those marked [ProcessWide], and open generic types,
    /// whose statics cannot be read. Names containing '&lt;' are compiler-made and skipped, except
    /// the backing field of an auto-property: "&lt;Score&gt;k__BackingField" stays in.
    /// </summary>
    private static IEnumerable<FieldInfo> MutableStatics() =>
        typeof(AquilaGame).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters)
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(ProcessWideAttribute))
                        && (!f.Name.Contains('<') || f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)));

    /// <summary>A value the reset cannot leave in place by chance: different from what it puts back.</summary>
    private static object? Sentinel(Type type, object? reset) => reset switch
    {
        null when type == typeof(string) => "changed by a game",
        null => RuntimeHelpers.GetUninitializedObject(type),
        bool b => !b,
        int i => i + 7,
        float f => f + 7f,
        double d => d + 7.0,
        long l => l + 7L,
        string s => s + " changed",
        Enum e => Enum.ToObject(type, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture) + 1),
        Vector3 v => v + Vector3.One,
        _ when !type.IsValueType => null,
        _ => throw new InvalidOperationException($"no changed value for a class-wide field of type {type.Name}: add one here"),
    };

    /// <summary>
    /// GetValue boxes a value type anew on each call, so those are compared by value. Reference
    /// types must be the very same object, so a reset that builds a new instance each time is
    /// reported as not reset.
    /// </summary>
    private static bool Same(object? a, object? b) => a is not null && a.GetType().IsValueType ? a.Equals(b) : ReferenceEquals(a, b);

    [Fact]
    public void The_game_reset_puts_back_every_mutable_class_wide_field()
    {
        var fields = MutableStatics().ToList();
        // Without this, a filter that matched nothing would let the test pass without checking a
        // field.
        Assert.NotEmpty(fields);
        // The first reset sets the baseline, so values left by earlier tests in the process don't
        // count as the expected ones.
        AquilaGame.ResetStatics();
        var reset = fields.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            // For example, an int that resets to 0 becomes 7, and a non-null list becomes null.
            // All fields are changed before the one reset that follows.
            foreach (var f in fields) f.SetValue(null, Sentinel(f.FieldType, reset[f]));
            AquilaGame.ResetStatics();
            var kept = fields.Where(f => !Same(f.GetValue(null), reset[f])).Select(f => $"{f.DeclaringType!.FullName}.{f.Name}").ToList();
            Assert.True(kept.Count == 0, "not reset by AquilaGame.ResetStatics (reset them there, or mark a process-wide cache [ProcessWide]): " + string.Join(", ", kept));
        }
        finally
        {
            foreach (var f in fields) f.SetValue(null, reset[f]);
        }
    }

    /// <summary>Class-wide fields that can point at a scene object or component, generic classes as the game closes them.</summary>
    private static IEnumerable<FieldInfo> SceneReferenceStatics()
    {
        // A set, because several classes can share one closed generic base, whose fields would
        // otherwise be listed twice.
        var types = new HashSet<Type>();
        foreach (var t in typeof(AquilaGame).Assembly.GetTypes())
        {
            if (!t.ContainsGenericParameters) types.Add(t);
            // Each closed form of a generic class has its own statics, and GetTypes returns only
            // the open definition. Walking up the base types finds the closed ones: a class A :
            // Base<A> yields Base<A>.
            for (var b = t.BaseType; b is not null; b = b.BaseType)
                if (b.IsConstructedGenericType && b.Assembly == typeof(AquilaGame).Assembly) types.Add(b);
        }
        return types.SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && (typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType)));
    }

    /// <summary>An object of the field's type, destroyed (its scene is gone) or not.</summary>
    private static object Made(Type type, bool destroyed)
    {
        // No constructor runs, so any scene type can be made without a host or scene.
        var o = RuntimeHelpers.GetUninitializedObject(type);
        // Reflection does not return a base class's private field from a derived type, so the flag
        // is looked up on the class that declares it.
        var flag = (typeof(SceneObject).IsAssignableFrom(type) ? typeof(SceneObject) : typeof(Component))
            .GetField("destroyed", BindingFlags.Instance | BindingFlags.NonPublic)!;
        flag.SetValue(o, destroyed);
        return o;
    }

    [Fact]
    public void Once_a_scene_is_gone_no_class_wide_field_points_at_its_objects_and_persistent_ones_stay()
    {
        var fields = SceneReferenceStatics().ToList();
        // These two checks prove that the search finds both an ordinary static and one on a closed
        // generic base.
        Assert.Contains(fields, f => f.Name == "enemyTarget");
        Assert.Contains(fields, f => f.DeclaringType!.IsConstructedGenericType);
        var before = fields.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
            foreach (var f in fields) f.SetValue(null, Made(f.FieldType, destroyed: true));
            // Both rounds pass null as the scene, so the destroyed flag is the only thing that
            // differs between them.
            AquilaGame.ReleaseScene(null!);
            var kept = fields.Where(f => f.GetValue(null) is not null).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
            Assert.True(kept.Count == 0, "still pointing at a destroyed object after the scene was released (let go of it in AquilaGame.ReleaseScene): " + string.Join(", ", kept));

            // Each field gets its own live object, so the comparison by reference also notices a
            // field that was given another object.
            var alive = fields.ToDictionary(f => f, f => Made(f.FieldType, destroyed: false));
            foreach (var f in fields) f.SetValue(null, alive[f]);
            AquilaGame.ReleaseScene(null!);
            var dropped = fields.Where(f => !ReferenceEquals(f.GetValue(null), alive[f])).Select(f => $"{f.DeclaringType!.Name}.{f.Name}").ToList();
            Assert.True(dropped.Count == 0, "a live (persistent) object was let go by the scene release: " + string.Join(", ", dropped));
        }
        finally
        {
            foreach (var f in fields) f.SetValue(null, before[f]);
        }
    }
}
