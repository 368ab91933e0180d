namespace Aquila.Platform;

/// <summary>Where settings, logs and screenshots go.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "AQUILA_DATA_DIR";

    /// <summary>
    /// The folder from the explicit choice, else AQUILA_DATA_DIR, else $XDG_DATA_HOME/aquila, else
    /// ~/.local/share/aquila. It is created when missing. A folder that exists but cannot be
    /// written is still the player's: it is used to read from, and <paramref name="readOnlyReason"/>
    /// says why nothing can be saved there. Only a folder that cannot be made at all falls back to
    /// a temporary one, with the reason logged.
    /// </summary>
    public static string Resolve(string? explicitFolder, out string? readOnlyReason) => Resolve(explicitFolder, out readOnlyReason, null);

    /// <summary>With a write probe of the caller's (tests: root can write any folder).</summary>
    internal static string Resolve(string? explicitFolder, out string? readOnlyReason, Action<string>? probeWrite)
    {
        readOnlyReason = null;
        string folder = DefaultPath(explicitFolder);
        if (TryCreate(folder, out string? error, probeWrite)) return Path.GetFullPath(folder);
        if (Directory.Exists(folder))
        {
            readOnlyReason = error;
            Log.Error($"Data folder '{folder}' cannot be written ({error}); what is there is read and this session's changes are kept in memory only.");
            return Path.GetFullPath(folder);
        }
        string fallback = Path.Combine(Path.GetTempPath(), "aquila-" + Environment.UserName);
        Log.Error($"Data folder '{folder}' cannot be created ({error}); using '{fallback}' for this run.");
        if (TryCreate(fallback, out error)) return fallback;
        Log.Error($"Fallback data folder '{fallback}' cannot be created either ({error}); settings stay in memory.");
        return fallback;
    }

    /// <inheritdoc cref="Resolve(string?, out string?)"/>
    public static string Resolve(string? explicitFolder) => Resolve(explicitFolder, out _);

    public static string DefaultPath(string? explicitFolder)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return explicitFolder;
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        // Resolved by hand: the special-folder lookup returns "" for folders that do not exist yet.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "aquila");
        if (OperatingSystem.IsWindows())
        {
            string? appData = Environment.GetEnvironmentVariable("LOCALAPPDATA");
            if (!string.IsNullOrWhiteSpace(appData)) return Path.Combine(appData, "Aquila");
        }
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "aquila");
    }

    private static bool TryCreate(string folder, out string? error, Action<string>? probeWrite = null)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Prove it is writable.
            string probe = Path.Combine(folder, ".write-test");
            if (probeWrite is not null) probeWrite(probe);
            else
            {
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex.Message;
            return false;
        }
    }
}
