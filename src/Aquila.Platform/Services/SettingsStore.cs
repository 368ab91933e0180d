/*
 * Keeps typed settings in memory and mirrors them to a JSON file. The constructor loads the file,
 * and writes that change something go through MarkDirty, which notes the time of the oldest
 * unsaved change. Tick must be called regularly, because it supplies the clock and triggers the
 * delayed Save. Serialize groups the keys by type, which is how Parse restores each key's type on
 * the next start. A damaged file is moved aside and the store starts empty. The static
 * SettingsStore forwards to the store of the current engine.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Aquila.Platform;

/// <summary>
/// Durable key-value settings: integers, floats and strings by case-sensitive key, with the
/// caller's default for absent keys. A key holds one type; reading it as another type gives the
/// default. Written to disk by replacing the file atomically (temporary file, flush, rename): at
/// once on Save, within a second after any other change, and on quit. Named sections (such as key
/// bindings) are kept beside the keys and survive DeleteAll.
/// </summary>
public sealed class KeyValueStore
{
    private enum Kind : byte { Int, Float, String }

    /// <summary>
    /// A tagged value: Kind tells which of I, F and S holds the data. The constructors set the
    /// others to zero or null, which lets Put compare two values field by field.
    /// </summary>
    private readonly struct Value
    {
        public readonly Kind Kind;
        public readonly int I;
        public readonly float F;
        public readonly string? S;
        public Value(int i) { Kind = Kind.Int; I = i; F = 0; S = null; }
        public Value(float f) { Kind = Kind.Float; I = 0; F = f; S = null; }
        public Value(string s) { Kind = Kind.String; I = 0; F = 0; S = s; }
    }

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, string>> sections = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys already reported by Mismatch, so that a read repeated every frame logs once. Put
    /// removes the key when its value changes.
    /// </summary>
    private readonly HashSet<string> typeWarnings = new(StringComparer.Ordinal);
    /// <summary>
    /// The tick time of the oldest unsaved change; a negative value means that nothing is waiting
    /// to be saved.
    /// </summary>
    private double dirtySince = -1;
    /// <summary>
    /// The time last given to Tick, 0 before the first call. Changes are dated with it because the
    /// setters receive no time.
    /// </summary>
    private double lastTick;
    /// <summary>
    /// Limits a series of failed saves to one log entry; the next success resets it.
    /// </summary>
    private bool saveFailedLogged;

    public const double AutoSaveDelaySeconds = 1.0;

    /// <summary>Creates the store over a file (null: memory only) and loads what is there.</summary>
    public KeyValueStore(string? path)
    {
        FilePath = path;
        if (path is not null) Load();
    }

    public string? FilePath { get; }
    public bool IsDirty => dirtySince >= 0;
    public int SaveCount { get; private set; }

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) ? v.Kind == Kind.Int ? v.I : Mismatch(key, v, defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) ? v.Kind == Kind.Float ? v.F : Mismatch(key, v, defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) ? v.Kind == Kind.String ? v.S! : Mismatch(key, v, defaultValue) : defaultValue;

    public bool HasKey(string key) => values.ContainsKey(key);

    public IReadOnlyCollection<string> Keys => values.Keys;

    /// <summary>
    /// Reached when the key exists with another type. The stored value stays as it is, and there is
    /// no conversion: a key set as int 3 and read as float gives the caller's default.
    /// </summary>
    private T Mismatch<T>(string key, Value v, T fallback)
    {
        if (typeWarnings.Add(key))
            Log.Warning($"Setting '{key}' holds a {v.Kind.ToString().ToLowerInvariant()}, not the {typeof(T).Name} asked for; the default is used.");
        return fallback;
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Put(key, new Value(value));
    public void SetFloat(string key, float value) => Put(key, new Value(value));
    /// <summary>
    /// A null is stored as an empty string, so the key exists afterwards and reads back as "".
    /// </summary>
    public void SetString(string key, string? value) => Put(key, new Value(value ?? ""));

    private void Put(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing an equal value is not a change and causes no save. Equals is used for the float
        // because NaN == NaN is false, and storing NaN repeatedly would otherwise mark the store
        // dirty each time.
        if (values.TryGetValue(key, out var old) && old.Kind == v.Kind && old.I == v.I && old.F.Equals(v.F) && old.S == v.S) return;
        values[key] = v;
        typeWarnings.Remove(key);
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        // Removing an absent key changes nothing, so it does not cause a save.
        if (values.Remove(key)) MarkDirty();
    }

    /// <summary>Erases every key (named sections stay).</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Returns a copy, so editing the result does not alter the store; use SetSection to write it
    /// back. An unknown name gives an empty dictionary.
    /// </summary>
    public IReadOnlyDictionary<string, string> GetSection(string name) =>
        sections.TryGetValue(name, out var s) ? new Dictionary<string, string>(s) : new Dictionary<string, string>();

    /// <summary>
    /// Replaces the whole section rather than merging, so entries absent from the argument are
    /// gone. Unlike Put it does not compare, and marks the store dirty even for equal content.
    /// </summary>
    public void SetSection(string name, IReadOnlyDictionary<string, string> entries)
    {
        sections[name] = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Keeps the first time, so a steady stream of changes cannot postpone the save. With a
        // change after Tick(10.0) and more following, Tick(10.9) does nothing and Tick(11.0)
        // saves.
        if (dirtySince < 0) dirtySince = lastTick;
    }

    /// <summary>Called every frame with the real time; saves once a change is a second old.</summary>
    public void Tick(double realTime)
    {
        lastTick = realTime;
        if (dirtySince >= 0 && realTime - dirtySince >= AutoSaveDelaySeconds) Save();
    }

    // ---- file ----

    /// <summary>Writes the store to disk now. Failures are logged; the data stays in memory and is retried.</summary>
    public bool Save()
    {
        // A memory-only store has nothing to write: it counts as saved, but SaveCount stays the
        // same.
        if (FilePath is null) { dirtySince = -1; return true; }
        // Placed beside the real file so that the move below is a rename within one folder, not a
        // copy between volumes.
        string tmp = FilePath + ".tmp";
        try
        {
            byte[] bytes = Serialize();
            string? dir = Path.GetDirectoryName(FilePath);
            // A bare file name has no folder part, and CreateDirectory rejects an empty path.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The block closes the file before the move, since the handle shares access with
            // nobody.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Forces the bytes to the disk before the rename; otherwise a power loss could
                // leave the new name on incomplete content.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            // Cleared only after the move has succeeded, so an earlier failure leaves the changes
            // pending.
            dirtySince = -1;
            SaveCount++;
            saveFailedLogged = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailedLogged)
            {
                saveFailedLogged = true;
                Log.Error($"Settings could not be saved to '{FilePath}': {ex.Message}. They are kept in memory and saving is retried.");
            }
            // Restarts the wait: a save that fails in Tick(11.0) is tried again once Tick reaches
            // 12.0, not on each frame.
            dirtySince = lastTick; // retry after the usual delay
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Writes the version, then one object for each type, then the sections. Sorting by ordinal key
    /// makes equal content give the same file regardless of insertion order.
    /// </summary>
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("int");
            foreach (var kv in values.Where(k => k.Value.Kind == Kind.Int).OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value.I);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var kv in values.Where(k => k.Value.Kind == Kind.Float).OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                float f = kv.Value.F;
                // JSON has no number form for NaN or the infinities and the writer rejects them,
                // so they are written as text, which Parse accepts under "float".
                if (float.IsFinite(f)) w.WriteNumber(kv.Key, f);
                else w.WriteString(kv.Key, f.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var kv in values.Where(k => k.Value.Kind == Kind.String).OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value.S);
            w.WriteEndObject();
            foreach (var sec in sections.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                // These names belong to the objects written above; a section of the same name
                // would repeat a property and be read back as typed keys.
                if (sec.Key is "int" or "float" or "string" or "version") continue;
                w.WriteStartObject(sec.Key);
                foreach (var kv in sec.Value.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteString(kv.Key, kv.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Taken after the writer is disposed, because disposal flushes its buffered output into
        // the stream.
        return ms.ToArray();
    }

    /// <summary>
    /// Fills the dictionaries directly instead of through Put, so loading does not mark the store
    /// dirty.
    /// </summary>
    private void Load()
    {
        string path = FilePath!;
        // A leftover temporary file is a write that never finished; the real file is the truth.
        try { if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file stays where it is, unlike a damaged one, because its content may
            // be fine.
            Log.Error($"Settings file '{path}' cannot be read ({ex.Message}); starting from defaults for this run.");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            // Parse may have stored some entries before it threw; clearing both dictionaries
            // avoids starting from a half-read file.
            values.Clear();
            sections.Clear();
            string keep = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
            // Moving the file aside keeps its content from being replaced by the next save.
            try { File.Move(path, keep, overwrite: false); }
            catch (Exception mv) when (mv is IOException or UnauthorizedAccessException) { keep = $"(could not be moved: {mv.Message})"; }
            Log.Error($"Settings file '{path}' is damaged ({ex.Message}); it was kept as '{keep}' and the game starts from defaults.");
        }
    }

    /// <summary>
    /// A wrong structure throws and makes Load treat the whole file as damaged, while a single
    /// unsuitable number is skipped with a warning. The three types share one dictionary, so a key
    /// listed under two of them keeps the one read last.
    /// </summary>
    private void Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject
            ?? throw new InvalidDataException("the top level is not an object");
        foreach (var (name, node) in root)
        {
            switch (name)
            {
                case "version": break;
                case "int":
                    foreach (var (k, v) in AsObject(node, name))
                    {
                        // Reads as long first so that a number beyond the int range is detected
                        // rather than wrapped: 2147483648 fails here and in the next test and is
                        // ignored. The next test admits whole numbers written with a fraction, so
                        // 3.0 gives 3 and 2.5 is ignored.
                        if (v is JsonValue jv && jv.TryGetValue<long>(out long l) && l is >= int.MinValue and <= int.MaxValue) values[k] = new Value((int)l);
                        else if (v is JsonValue jd && jd.TryGetValue<double>(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) values[k] = new Value((int)d);
                        else Log.Warning($"Setting '{k}' in the settings file is not an integer; it is ignored.");
                    }
                    break;
                case "float":
                    foreach (var (k, v) in AsObject(node, name))
                    {
                        if (v is JsonValue jv && jv.TryGetValue<double>(out double d)) values[k] = new Value((float)d);
                        else if (v is JsonValue js && js.TryGetValue<string>(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) values[k] = new Value(f);
                        else Log.Warning($"Setting '{k}' in the settings file is not a number; it is ignored.");
                    }
                    break;
                case "string":
                    foreach (var (k, v) in AsObject(node, name))
                    {
                        // Other JSON under "string" is kept as its text, so 5 becomes "5"; a null
                        // is skipped.
                        if (v is JsonValue jv && jv.TryGetValue<string>(out string? s)) values[k] = new Value(s);
                        else if (v is not null) values[k] = new Value(v.ToJsonString());
                    }
                    break;
                default:
                    // An object with any other name is a section, with non-string entries kept as
                    // JSON text and null as "". Other values at this level are ignored and will be
                    // absent after the next save.
                    if (node is JsonObject sec)
                    {
                        var d = new Dictionary<string, string>(StringComparer.Ordinal);
                        foreach (var (k, v) in sec) d[k] = v is JsonValue sv && sv.TryGetValue<string>(out string? s) ? s : v?.ToJsonString() ?? "";
                        sections[name] = d;
                    }
                    break;
            }
        }
    }

    private static JsonObject AsObject(JsonNode? node, string name) =>
        node as JsonObject ?? throw new InvalidDataException($"'{name}' is not an object");

    /// <summary>A readable listing of every key (for automation dumps).</summary>
    public string Dump()
    {
        // Sorted so that two dumps can be compared line by line. Sections are not included.
        var sb = new StringBuilder();
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            string v = kv.Value.Kind switch
            {
                Kind.Int => kv.Value.I.ToString(CultureInfo.InvariantCulture),
                Kind.Float => kv.Value.F.ToString("R", CultureInfo.InvariantCulture),
                _ => "\"" + kv.Value.S + "\"",
            };
            sb.Append(kv.Key).Append(" (").Append(kv.Value.Kind.ToString().ToLowerInvariant()).Append(") = ").Append(v).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The stored value as text and its type name, or null when absent.</summary>
    public (string Type, string Text)? Describe(string key)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        // Gives strings without the quotes that Dump adds; numbers have the same form in both.
        return v.Kind switch
        {
            Kind.Int => ("int", v.I.ToString(CultureInfo.InvariantCulture)),
            Kind.Float => ("float", v.F.ToString("R", CultureInfo.InvariantCulture)),
            _ => ("string", v.S!),
        };
    }
}

/// <summary>The settings store of the current engine, for game code.</summary>
public static class SettingsStore
{
    /// <summary>
    /// Fetched at each use, so calls go to the store of whichever engine is current.
    /// </summary>
    private static KeyValueStore S => Engine.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string? value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>
    /// Drops the success flag; a failed save shows up only in the log and is retried by Tick.
    /// </summary>
    public static void Save() => S.Save();
}
