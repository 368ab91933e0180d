using System.Globalization;

namespace Aquila.Game.Scenes;

/// <summary>
/// "123 km/h"-style texts for HUD numbers, made once per number and unit and then reused, so a
/// readout that changes every frame allocates nothing once its numbers have been seen. At most
/// <see cref="Capacity"/> texts are kept; past that new ones are made afresh each time.
/// </summary>
public static class NumberLabels
{
    public const int Capacity = 4096;
    private static readonly Dictionary<(int Value, string Unit), string> Cache = new();

    public static string Of(int value, string unit)
    {
        if (Cache.TryGetValue((value, unit), out var s)) return s;
        s = value.ToString(CultureInfo.InvariantCulture) + unit;
        if (Cache.Count < Capacity) Cache[(value, unit)] = s;
        return s;
    }
}
