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
/// Reading keeps every well-formed section and value and names each part it had to drop; a
/// repeated key or section is read as JSON readers usually do: the last one wins.
/// </summary>
internal static class SettingsFileFormat
{
    public sealed class Contents
    {
        public readonly Dictionary<string, SettingValue> Values = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Dictionary<string, string>> Sections = new(StringComparer.Ordinal);
        /// <summary>What was dropped or overridden while reading, one line each.</summary>
        public readonly List<string> Problems = new();
    }

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>Reads the file's bytes. Throws JsonException or InvalidDataException when nothing in it can be trusted.</summary>
    public static Contents Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith(Bom)) bytes = bytes[Bom.Length..];
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"the top level is {Describe(doc.RootElement.ValueKind)}, not an object");

        var result = new Contents();
        // Last occurrence of each section wins; a typed section is kept apart until the end so
        // that a repeated one replaces the earlier one instead of mixing with it.
        var typed = new Dictionary<string, Dictionary<string, SettingValue>>(StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            string name = section.Name;
            if (!seen.Add(name)) result.Problems.Add($"the section '{name}' appears more than once; the last one is used");
            if (name == "version") continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                result.Problems.Add($"'{name}' is {Describe(section.Value.ValueKind)}, not a section of settings; it is dropped");
                if (name is "int" or "float" or "string") typed.Remove(name);
                else result.Sections.Remove(name);
                continue;
            }
            switch (name)
            {
                case "int" or "float" or "string":
                    typed[name] = ReadTyped(name, section.Value, result.Problems);
                    break;
                default:
                    result.Sections[name] = ReadSection(name, section.Value, result.Problems);
                    break;
            }
        }
        foreach (string name in (ReadOnlySpan<string>)["int", "float", "string"])
            if (typed.TryGetValue(name, out var entries))
                foreach (var kv in entries) result.Values[kv.Key] = kv.Value;
        return result;
    }

    private static Dictionary<string, SettingValue> ReadTyped(string section, JsonElement obj, List<string> problems)
    {
        var into = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (into.ContainsKey(p.Name)) problems.Add($"the setting '{p.Name}' appears more than once in '{section}'; the last value is used");
            SettingValue? v = section switch
            {
                "int" => ReadInt(p.Value),
                "float" => ReadFloat(p.Value),
                _ => new SettingValue(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()),
            };
            if (v is { } value) into[p.Name] = value;
            else
            {
                into.Remove(p.Name);
                problems.Add($"the setting '{p.Name}' in '{section}' is not {(section == "int" ? "an integer" : "a number")}; it is dropped");
            }
        }
        return into;
    }

    private static SettingValue? ReadInt(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number) return null;
        if (e.TryGetInt32(out int i)) return new SettingValue(i);
        if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return new SettingValue((int)d);
        return null;
    }

    private static SettingValue? ReadFloat(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d)) return new SettingValue((float)d);
        // Non-finite values are written as text.
        if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return new SettingValue(f);
        return null;
    }

    private static Dictionary<string, string> ReadSection(string section, JsonElement obj, List<string> problems)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (into.ContainsKey(p.Name)) problems.Add($"the entry '{p.Name}' appears more than once in '{section}'; the last value is used");
            into[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        }
        return into;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "not an object",
    };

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
