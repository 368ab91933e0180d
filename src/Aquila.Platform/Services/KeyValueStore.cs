using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Aquila.Platform;

/// <summary>
/// Durable key-value settings: integers, floats and strings by case-sensitive key, with the
/// caller's default for absent keys. A key holds one type; reading it as another type gives the
/// default. Named sections (such as key bindings) are kept beside the keys and survive DeleteAll.
/// <para>
/// Saving: a snapshot of the settings goes to a background writer that replaces the file
/// atomically (temporary file, flush, rename, folder flush), in order. A snapshot is taken at once
/// on Save, after a second of frame time on the main thread, and in any case half a second of real
/// time after a change by a timer (so a long frame cannot hold a change back); Flush (at quit)
/// waits until it is on disk. Nothing is written while nothing changed. The store may be used
/// from any thread; the game uses it from the main thread.
/// </para>
/// <para>
/// Reading: a damaged file is kept beside it as "settings.json.corrupt-TIME" (never over an earlier
/// copy) and every section and value that can still be read in it is kept. Something other than a
/// regular file in its place (a pipe, a device) or a file over the size limit is moved aside unread,
/// as a damaged one. A file that cannot be read at all (no permission) is never saved over: the
/// session runs in memory.
/// </para>
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const double AutoSaveDelaySeconds = 1.0;
    /// <summary>Real time after a change when it is handed to the writer, leaving room for the write itself.</summary>
    public const double RealTimeSaveDelaySeconds = 0.5;
    /// <summary>A larger settings file is treated as damaged rather than read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const int MaxProblemLines = 10;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, string>> sections = new(StringComparer.Ordinal);
    private readonly HashSet<string> typeWarnings = new(StringComparer.Ordinal);
    private readonly SettingsWriter? writer;
    private readonly object sync = new();
    private readonly Timer? saveTimer;
    private readonly Logger? logger = Engine.CurrentOrNull?.Logger;
    private bool timerArmed, disposed;
    private long changes, queued;
    private double dirtyFrame = -1, dirtyReal = -1, lastTick;
    private bool saveFailedLogged, notSavedLogged;
    /// <summary>Why the file must not be written over this session (it could not be read), or null.</summary>
    private string? keepOffReason;

    /// <summary>Creates the store over a file (null: memory only) and loads what is there.</summary>
    public KeyValueStore(string? path) : this(path, SafeFile.ReadRegularFile) { }

    /// <summary>
    /// With <paramref name="readOnlyReason"/> the file is read but never written: the session's
    /// changes stay in memory (a data folder that cannot be written).
    /// </summary>
    public KeyValueStore(string path, string? readOnlyReason) : this(path, SafeFile.ReadRegularFile, readOnlyReason) { }

    /// <summary>Over a file read by the given reader (path, size limit), for tests of failing disks.</summary>
    internal KeyValueStore(string? path, Func<string, long, byte[]> read, string? readOnlyReason = null)
    {
        FilePath = path;
        if (path is null) return;
        writer = new SettingsWriter(path);
        saveTimer = new Timer(static state => ((KeyValueStore)state!).OnSaveTimer(), this, Timeout.Infinite, Timeout.Infinite);
        if (readOnlyReason is not null)
        {
            // Read what is there without cleaning anything up; nothing is written this session.
            keepOffReason = readOnlyReason;
            LoadReadOnly(path, read);
            return;
        }
        Load(path, read);
    }

    public string? FilePath { get; }
    /// <summary>True while a change has not been handed to the writer.</summary>
    public bool IsDirty => changes > queued;
    /// <summary>Snapshots handed to the writer.</summary>
    public int SaveCount { get; private set; }
    /// <summary>True when the file could not be read, so this session never writes it.</summary>
    public bool IsMemoryOnly => FilePath is null || keepOffReason is not null;

    /// <summary>The real-time clock in seconds (replaceable in tests).</summary>
    internal Func<double> RealClock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    internal SettingsWriter? Writer => writer;

    // ---- reads ----

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (sync) return values.TryGetValue(key, out var v) ? v.Type == SettingValue.Kind.Int ? v.I : Mismatch(key, v, defaultValue) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (sync) return values.TryGetValue(key, out var v) ? v.Type == SettingValue.Kind.Float ? v.F : Mismatch(key, v, defaultValue) : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (sync) return values.TryGetValue(key, out var v) ? v.Type == SettingValue.Kind.String ? v.S! : Mismatch(key, v, defaultValue) : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (sync) return values.ContainsKey(key);
    }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (sync) return values.Keys.ToArray(); }
    }

    private T Mismatch<T>(string key, SettingValue v, T fallback)
    {
        if (typeWarnings.Add(key))
            Warn($"Setting '{key}' holds a {v.Type.ToString().ToLowerInvariant()}, not the {typeof(T).Name} asked for; the default is used.");
        return fallback;
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Put(key, new SettingValue(value));
    public void SetFloat(string key, float value) => Put(key, new SettingValue(value));
    public void SetString(string key, string? value) => Put(key, new SettingValue(value ?? ""));

    private void Put(string key, SettingValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (sync)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(v)) return;
            values[key] = v;
            typeWarnings.Remove(key);
            MarkDirty();
        }
    }

    public void DeleteKey(string key)
    {
        lock (sync) if (values.Remove(key)) MarkDirty();
    }

    /// <summary>Erases every key (named sections stay).</summary>
    public void DeleteAll()
    {
        lock (sync)
        {
            if (values.Count == 0) return;
            values.Clear();
            MarkDirty();
        }
    }

    public IReadOnlyDictionary<string, string> GetSection(string name)
    {
        lock (sync) return sections.TryGetValue(name, out var s) ? new Dictionary<string, string>(s) : new Dictionary<string, string>();
    }

    public void SetSection(string name, IReadOnlyDictionary<string, string> entries)
    {
        // Stored as a private copy that is never changed afterwards, so snapshots may share it.
        var copy = new Dictionary<string, string>(entries, StringComparer.Ordinal);
        lock (sync)
        {
            sections[name] = copy;
            MarkDirty();
        }
    }

    /// <summary>Called under the lock after every change.</summary>
    private void MarkDirty()
    {
        changes++;
        if (dirtyFrame >= 0) return;
        dirtyFrame = lastTick;
        dirtyReal = RealClock();
        ArmTimer(RealTimeSaveDelaySeconds);
    }

    private void ArmTimer(double seconds)
    {
        if (saveTimer is null || timerArmed || disposed) return;
        timerArmed = true;
        saveTimer.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
    }

    private void OnSaveTimer()
    {
        lock (sync)
        {
            timerArmed = false;
            if (disposed || !IsDirty) return;
            double due = dirtyReal + RealTimeSaveDelaySeconds - RealClock();
            if (due > 0.001) ArmTimer(due); // the clock was replaced or the change came later
            else Save();
        }
    }

    // ---- saving ----

    /// <summary>Called every frame with the frame clock; hands a change to the writer once it is due.</summary>
    public void Tick(double frameTime)
    {
        lock (sync)
        {
            lastTick = frameTime;
            if (writer?.TakeFailure() is { } failure) OnWriteFailed(failure.Reason);
            if (!IsDirty) return;
            if (frameTime - dirtyFrame >= AutoSaveDelaySeconds || RealClock() - dirtyReal >= RealTimeSaveDelaySeconds) Save();
        }
    }

    /// <summary>
    /// Hands the current settings to the background writer now (nothing happens when nothing
    /// changed). False when this session may not write the file.
    /// </summary>
    public bool Save()
    {
        lock (sync) return SaveLocked();
    }

    private bool SaveLocked()
    {
        if (!IsDirty) return keepOffReason is null;
        dirtyFrame = dirtyReal = -1;
        if (writer is null) { queued = changes; return true; }
        if (keepOffReason is not null)
        {
            queued = changes;
            if (!notSavedLogged)
            {
                notSavedLogged = true;
                Warn($"Settings are kept in memory for this session and not saved ({keepOffReason}); '{FilePath}' is left as it is.");
            }
            return false;
        }
        queued = changes;
        SaveCount++;
        writer.Enqueue(new SettingsWriter.Snapshot(changes, values.ToArray(), sections.ToArray()));
        return true;
    }

    /// <summary>Saves any change and waits until it is on disk (quit). True when the file holds the current settings.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        long target;
        lock (sync)
        {
            if (!SaveLocked()) return false;
            if (writer is null) return true;
            target = queued;
        }
        // Waits without the lock, so the game (or the timer) is not held up by the disk.
        bool ok = writer.WaitFor(target, timeout ?? TimeSpan.FromSeconds(10));
        lock (sync)
        {
            if (writer.TakeFailure() is { } failure) OnWriteFailed(failure.Reason);
            else if (!ok) Error($"Settings could not be written to '{FilePath}' in time; the last change may be lost.");
            return ok && !IsDirty;
        }
    }

    /// <summary>Saves what changed, waits for the disk and stops the save timer (the engine's quit).</summary>
    public void Dispose()
    {
        Flush();
        lock (sync)
        {
            disposed = true;
            saveTimer?.Dispose();
        }
    }

    private void OnWriteFailed(string reason)
    {
        // Dirty again: the change is retried after the usual delay, and by Flush at quit.
        queued = Math.Min(queued, writer!.Written);
        dirtyFrame = lastTick;
        dirtyReal = RealClock();
        ArmTimer(RealTimeSaveDelaySeconds);
        if (saveFailedLogged) return;
        saveFailedLogged = true;
        Error($"Settings could not be saved to '{FilePath}': {reason}. They are kept in memory and saving is retried.");
    }

    // ---- loading ----

    private void Load(string path, Func<string, long, byte[]> read)
    {
        // A leftover temporary file is a write that never finished; the real file is the truth.
        RemoveLeftoverTemporaryFiles(path);

        byte[] bytes;
        try { bytes = read(path, MaxFileBytes); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return; }
        catch (Exception ex) when (ex is NotRegularFileException or FileTooLargeException)
        {
            Damaged(path, ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            keepOffReason = ex.Message;
            Error($"Settings file '{path}' cannot be read ({ex.Message}); this session starts from defaults, keeps its changes in memory and does not save over the file.");
            return;
        }

        SettingsFileFormat.Contents contents;
        try { contents = SettingsFileFormat.Parse(bytes); }
        catch (InvalidDataException ex)
        {
            Damaged(path, ex.Message);
            return;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The reader is written never to throw; should it, the file is still only set aside.
            Damaged(path, $"{ex.GetType().Name}: {ex.Message}");
            return;
        }
        if (contents.Problems.Count == 0)
        {
            Adopt(contents);
            return;
        }
        if (contents.Kept == 0 && contents.Dropped > 0)
        {
            Damaged(path, contents.Problems[0]);
            return;
        }
        Adopt(contents);

        for (int i = 0; i < contents.Problems.Count && i < MaxProblemLines; i++) Warn($"Settings file: {contents.Problems[i]}.");
        if (contents.Problems.Count > MaxProblemLines) Warn($"Settings file: {contents.Problems.Count - MaxProblemLines} more problems.");
        Warn($"Settings file '{path}': {contents.Kept} values kept, {contents.Dropped} dropped.");
        if (KeepCopy(path, move: false, out string kept))
        {
            Warn($"Settings file '{path}' had parts that cannot be used; the rest is kept and the whole file was copied to '{kept}'.");
            MarkDirty(); // the cleaned settings replace the file soon
        }
        else
        {
            keepOffReason = kept;
            Error($"Settings file '{path}' had parts that cannot be used and no copy could be kept ({kept}); this session does not save over it.");
        }
    }

    private void RemoveLeftoverTemporaryFiles(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is null || !Directory.Exists(dir)) return;
            string name = Path.GetFileName(path);
            if (File.Exists(path + ".tmp")) File.Delete(path + ".tmp");
            else if (Directory.Exists(path + ".tmp"))
                Warn($"'{path}.tmp' is a folder, not a file; settings are saved through a temporary file of another name.");
            foreach (string f in Directory.EnumerateFiles(dir, name + ".tmp-*")) File.Delete(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private void LoadReadOnly(string path, Func<string, long, byte[]> read)
    {
        try { Adopt(SettingsFileFormat.Parse(read(path, MaxFileBytes))); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Error($"Settings file '{path}' cannot be read ({ex.Message}); this session starts from defaults and keeps its changes in memory.");
        }
    }

    private void Adopt(SettingsFileFormat.Contents contents)
    {
        foreach (var kv in contents.Values) values[kv.Key] = kv.Value;
        foreach (var kv in contents.Sections) sections[kv.Key] = kv.Value;
    }

    /// <summary>Nothing in the file can be trusted: it is moved aside and the game starts from defaults.</summary>
    private void Damaged(string path, string reason)
    {
        if (KeepCopy(path, move: true, out string kept))
        {
            Error($"Settings file '{path}' is damaged ({reason}); it was kept as '{kept}' and the game starts from defaults.");
            return;
        }
        keepOffReason = kept;
        Error($"Settings file '{path}' is damaged ({reason}) and could not be moved aside ({kept}); the game starts from defaults and does not save over it this session.");
    }

    /// <summary>Moves or copies the file to the first free "corrupt-TIME[-N]" name; on failure the reason.</summary>
    private static bool KeepCopy(string path, bool move, out string keptOrReason)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; n <= 1000; n++)
        {
            string name = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(name) || Directory.Exists(name)) continue;
            try
            {
                if (move) File.Move(path, name, overwrite: false);
                else File.Copy(path, name, overwrite: false);
                keptOrReason = name;
                return true;
            }
            catch (IOException) when (File.Exists(name)) { } // taken meanwhile: try the next name
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                keptOrReason = ex.Message;
                return false;
            }
        }
        keptOrReason = "no free name for the copy";
        return false;
    }

    // ---- automation ----

    /// <summary>A readable listing of every key (for automation dumps).</summary>
    public string Dump()
    {
        lock (sync) return DumpLocked();
    }

    private string DumpLocked()
    {
        var sb = new StringBuilder();
        foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            var (type, text) = Describe(kv.Value);
            sb.Append(kv.Key).Append(" (").Append(type).Append(") = ").Append(type == "string" ? "\"" + text + "\"" : text).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The stored value as text and its type name, or null when absent.</summary>
    public (string Type, string Text)? Describe(string key)
    {
        lock (sync) return values.TryGetValue(key, out var v) ? Describe(v) : null;
    }

    // Lines go to the log of the engine that made the store, whichever thread writes them.
    private void Warn(string message)
    {
        if (logger is not null) logger.Write(LogLevel.Warning, message);
        else Log.Warning(message);
    }

    private void Error(string message)
    {
        if (logger is not null) logger.Write(LogLevel.Error, message);
        else Log.Error(message);
    }

    private static (string Type, string Text) Describe(SettingValue v) => v.Type switch
    {
        SettingValue.Kind.Int => ("int", v.I.ToString(CultureInfo.InvariantCulture)),
        SettingValue.Kind.Float => ("float", v.F.ToString("R", CultureInfo.InvariantCulture)),
        _ => ("string", v.S!),
    };
}
