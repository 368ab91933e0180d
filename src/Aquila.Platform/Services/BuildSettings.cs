using System.Globalization;
using System.Text.Json;

namespace Aquila.Platform;

/// <summary>
/// Per-build settings from aquila.json beside the executable (nested objects flatten to dotted
/// keys: "ads.selk.bannerId"). Each can be overridden by an environment variable named
/// AQUILA_ plus the key in capitals with dots as underscores (AQUILA_ADS_SELK_BANNERID).
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "aquila.json";
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
    private readonly Func<string, string?> env;

    /// <summary>
    /// Copies the given values, so later changes to the caller's dictionary have no effect. Keys
    /// that differ only in case collapse into one, the last winning. Passing an environment
    /// function replaces the process environment as the source of overrides.
    /// </summary>
    public BuildSettings(IReadOnlyDictionary<string, string>? values = null, Func<string, string?>? environment = null)
    {
        if (values is not null) foreach (var kv in values) this.values[kv.Key] = kv.Value;
        env = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Reads aquila.json from the application folder; a missing or bad file gives defaults.</summary>
    public static BuildSettings LoadDefault() => Load(Path.Combine(AppContext.BaseDirectory, FileName));

    /// <summary>What went wrong while reading the file (missing, damaged, a repeated key), for the engine's log.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> LoadProblems => problems;
    private readonly List<(LogLevel, string)> problems = new();

    /// <summary>
    /// Reads a build settings file. Nothing is logged here (the log is not open yet when the
    /// executable reads it): problems are kept in <see cref="LoadProblems"/> and the engine logs them.
    /// A repeated key keeps its last value.
    /// </summary>
    public static BuildSettings Load(string path)
    {
        var s = new BuildSettings();
        if (Directory.Exists(path))
        {
            s.problems.Add((LogLevel.Error, $"{path} is a folder, not a file; build defaults are used."));
            return s;
        }
        if (!File.Exists(path))
        {
            s.problems.Add((LogLevel.Warning, $"{path} was not found; build defaults are used."));
            return s;
        }
        try
        {
            var bytes = new ReadOnlyMemory<byte>(SafeFile.ReadRegularFile(path, 4L * 1024 * 1024));
            if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) s.Flatten(doc.RootElement, "", path);
            else s.problems.Add((LogLevel.Error, $"{path}: the top level is not an object; build defaults are used."));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            s.values.Clear();
            s.problems.Add((LogLevel.Error, $"{path} cannot be read ({ex.Message}); build defaults are used."));
        }
        return s;
    }

    private void Flatten(JsonElement o, string prefix, string path)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var p in o.EnumerateObject())
        {
            string key = prefix.Length == 0 ? p.Name : prefix + "." + p.Name;
            if (!seen.Add(p.Name))
            {
                problems.Add((LogLevel.Warning, $"{path}: '{key}' appears more than once; the last one is used."));
                // The later entry replaces the earlier one whole, including a section's entries.
                foreach (var k in values.Keys.Where(k => k.Equals(key, StringComparison.OrdinalIgnoreCase) || k.StartsWith(key + ".", StringComparison.OrdinalIgnoreCase)).ToList())
                    values.Remove(k);
            }
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, key, path); break;
                case JsonValueKind.String: values[key] = p.Value.GetString()!; break;
                case JsonValueKind.Null: break;
                default: values[key] = p.Value.GetRawText(); break;
            }
        }
    }

    /// <summary>
    /// Dots and dashes both become underscores, so "a.b" and "a-b" share the variable AQUILA_A_B.
    /// </summary>
    public static string EnvironmentName(string key) => "AQUILA_" + key.Replace('.', '_').Replace('-', '_').ToUpperInvariant();

    /// <summary>
    /// Only a null from the environment falls through to the stored values; an empty string counts
    /// as an answer.
    /// </summary>
    public string? GetRaw(string key) => env(EnvironmentName(key)) ?? (values.TryGetValue(key, out var v) ? v : null);

    public string GetString(string key, string defaultValue) => GetRaw(key) ?? defaultValue;

    public int GetInt(string key, int defaultValue)
    {
        string? r = GetRaw(key);
        if (r is null) return defaultValue;
        // The invariant culture makes the result independent of the machine's language. "1.5" or a
        // number beyond the int range ends in the warning.
        if (int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"Build setting '{key}' = '{r}' is not an integer; {defaultValue} is used.");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        string? r = GetRaw(key);
        if (r is null) return defaultValue;
        // The finite test turns away "NaN" and "Infinity", which parse as floats.
        if (float.TryParse(r, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        Log.Warning($"Build setting '{key}' = '{r}' is not a number; {defaultValue} is used.");
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        string? r = GetRaw(key);
        if (r is null) return defaultValue;
        if (bool.TryParse(r, out bool b)) return b;
        // Accepts 1 and 0 besides true and false, which bool.TryParse matches in any case.
        if (r == "1") return true;
        if (r == "0") return false;
        Log.Warning($"Build setting '{key}' = '{r}' is not true or false; {defaultValue} is used.");
        return defaultValue;
    }

    /// <summary>
    /// Changes the stored value only; an environment override for the key still wins in GetRaw.
    /// </summary>
    public void Set(string key, string value) => values[key] = value;

    public IEnumerable<string> Keys => values.Keys;
}
