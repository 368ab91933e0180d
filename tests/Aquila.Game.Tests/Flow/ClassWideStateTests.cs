using System.Reflection;
using System.Runtime.CompilerServices;

namespace Aquila.Game.Tests.Flow;

/// <summary>The game's class-wide fields live for the process; the reset a host runs when a game starts must put every one back.</summary>
public class ClassWideStateTests
{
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

    private static bool Same(object? a, object? b) => a is not null && a.GetType().IsValueType ? a.Equals(b) : ReferenceEquals(a, b);

    [Fact]
    public void The_game_reset_puts_back_every_mutable_class_wide_field()
    {
        var fields = MutableStatics().ToList();
        Assert.NotEmpty(fields);
        AquilaGame.ResetStatics();
        var reset = fields.ToDictionary(f => f, f => f.GetValue(null));
        try
        {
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
}
