using System.Globalization;
using System.Text.Json;

namespace Aquila.Platform;

/// <summary>One stored setting: an integer, a float or a string.</summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    public enum Kind : byte { Int, Float, String }

    public readonly Kind Type;
    public readonly int I;
    public readonly float F;
    public readonly string? S;
    public SettingValue(int i) { Type = Kind.Int; I = i; F = 0; S = null; }
    public SettingValue(float f) { Type = Kind.Float; I = 0; F = f; S = null; }
    public SettingValue(string s) { Type = Kind.String; I = 0; F = 0; S = s; }

    public bool Equals(SettingValue o) => Type == o.Type && I == o.I && F.Equals(o.F) && S == o.S;
    public override bool Equals(object? obj) => obj is SettingValue o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Type, I, F, S);
}

/// <summary>
/// The settings file: a JSON object with the sections "int", "float" and "string" (key to value)
/// and named sections of strings (such as "controls"), plus a "version" number.
/// Reading (<see cref="SettingsFileReader"/>) keeps every section and value it can read and names
/// each part it had to drop; a repeated key or section is read as JSON readers usually do: the
/// last one wins.
/// </summary>
internal static class SettingsFileFormat
{
    public sealed class Contents
    {
        public readonly Dictionary<string, SettingValue> Values = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Dictionary<string, string>> Sections = new(StringComparer.Ordinal);
        /// <summary>What was dropped or overridden while reading, one line each.</summary>
        public readonly List<string> Problems = new();
        /// <summary>How many values (or unreadable stretches) were dropped.</summary>
        public int Dropped;
        /// <summary>Values and named-section entries kept.</summary>
        public int Kept => Values.Count + Sections.Values.Sum(s => s.Count);
    }

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Reads the file's bytes. Throws InvalidDataException when it holds no settings object at all.</summary>
    public static Contents Parse(byte[] bytes) =>
        SettingsFileReader.Read(bytes, bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0);

    /// <summary>The file's bytes for a snapshot of the store, keys in ordinal order.</summary>
    public static byte[] Serialize(KeyValuePair<string, SettingValue>[] values, KeyValuePair<string, Dictionary<string, string>>[] sections)
    {
        Array.Sort(values, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        Array.Sort(sections, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("int");
            foreach (var kv in values) if (kv.Value.Type == SettingValue.Kind.Int) w.WriteNumber(kv.Key, kv.Value.I);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in values)
            {
                if (kv.Value.Type != SettingValue.Kind.Float) continue;
                float f = kv.Value.F;
                if (float.IsFinite(f)) w.WriteNumber(kv.Key, f);
                else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in values) if (kv.Value.Type == SettingValue.Kind.String) w.WriteString(kv.Key, kv.Value.S);
            w.WriteEndObject();
            foreach (var sec in sections)
            {
                if (sec.Key is "int" or "float" or "string" or "version") continue;
                w.WriteStartObject(sec.Key);
                var entries = sec.Value.ToArray();
                Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                foreach (var kv in entries) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}
