namespace Aquila.Platform;

public sealed class EngineOptions
{
    public BuildList BuildList { get; init; } = new();

    /// <summary>Data folder for settings, logs and screenshots; null resolves the default (see DataFolder).</summary>
    public string? DataFolder { get; init; }

    /// <summary>Keep settings in memory only (no file).</summary>
    public bool InMemorySettings { get; init; }

    public bool LogToConsole { get; init; }
    public bool LogToFile { get; init; } = true;
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    public IAppServices? Services { get; init; }
    public BuildSettings? Config { get; init; }

    /// <summary>Runs when a game starts on this engine (the game's reset of its class-wide fields).</summary>
    public Action? OnGameStart { get; init; }

    /// <summary>
    /// Runs when a scene is gone, after its objects were destroyed and the engine's systems let go of
    /// them: the game's class-wide pools, caches and "current" fields let go of them too.
    /// </summary>
    public Action<Scene>? OnSceneUnloaded { get; init; }

    /// <summary>Seed of the engine's random source; null picks one.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// The real-time clock of services that wait in real time (the simulated advert networks);
    /// null: the system clock, or in the headless host a clock that follows its frame times.
    /// </summary>
    public TimeProvider? RealTime { get; init; }

    /// <summary>
    /// After each scene change, a full compacting collection that also hands the managed heap's
    /// free space back to the system (what the old scene and the build left). A game process sets
    /// it; tests, with many engines in one process, leave it off.
    /// </summary>
    public bool ReturnMemoryAfterSceneChange { get; set; }

    /// <summary>Tests: replaces the data folder's write check (root can write any folder).</summary>
    internal Action<string>? DataFolderWriteProbe { get; init; }
}
