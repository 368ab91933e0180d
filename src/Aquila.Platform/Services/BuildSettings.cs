/*
 * Holds build settings as flat text values and converts them when they are read. Load parses the
 * JSON file and Flatten turns its nested objects into dotted keys. Each typed getter goes through
 * GetRaw, which asks the environment first and the stored values second. The getter then parses
 * the text and falls back to the caller's default when the key is absent or, with a warning, when
 * the text does not parse.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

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

    /// <summary>Reads aquila.json from the application folder; a missing or bad file gives defaults, logged.</summary>
    public static BuildSettings LoadDefault() => Load(Path.Combine(AppContext.BaseDirectory, FileName));

    public static BuildSettings Load(string path)
    {
        var s = new BuildSettings();
        // A missing file is a normal case: it returns empty settings without a log line, so the
        // getters give overrides or defaults.
        if (!File.Exists(path)) return s;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o) Flatten(o, "", s.values);
            else Log.Error($"{path}: the top level is not an object; build defaults are used.");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} cannot be read ({ex.Message}); build defaults are used.");
        }
        return s;
    }

    /// <summary>
    /// Recurses with the path so far as prefix. Strings are stored without quotes, numbers,
    /// booleans and arrays as their JSON text (5 as "5", true as "true"), and a null is left out so
    /// that the default applies.
    /// </summary>
    private static void Flatten(JsonObject o, string prefix, Dictionary<string, string> into)
    {
        foreach (var (k, v) in o)
        {
            string key = prefix.Length == 0 ? k : prefix + "." + k;
            switch (v)
            {
                case JsonObject child: Flatten(child, key, into); break;
                case JsonValue jv when jv.TryGetValue<string>(out string? s): into[key] = s; break;
                case null: break;
                default: into[key] = v.ToJsonString(); break;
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
