using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests;

/// <summary>
/// The one way game tests make a headless host: the real build list, or a small scene for a
/// component, on a fresh data folder. Every host fails its test on an error logged while it runs,
/// unless the test declared it with <see cref="HeadlessHost.ExpectError"/>.
/// </summary>
internal static class GameHosts
{
    /// <summary>A host of the given options with the error watch on.</summary>
    public static HeadlessHost Create(EngineOptions options, double frameTime = 1.0 / 60.0) =>
        new HeadlessHost(options, frameTime).WatchErrors();

    /// <summary>A host of the options on a fresh data folder it owns (deleted with the host), unless the test gives one.</summary>
    public static HeadlessHost Create(Func<string, EngineOptions> options, string? dataFolder = null, double frameTime = 1.0 / 60.0)
    {
        var host = Create(options(dataFolder ?? TempFolder()), frameTime);
        return dataFolder is null && host.Engine.DataFolder is { } made ? host.OwnFolder(made) : host;
    }

    // This run's temporary folders, removed when the test process ends (runs of others on the machine keep theirs).
    private static readonly string TempRoot = MakeTempRoot();

    private static string MakeTempRoot()
    {
        string root = Path.Combine(Path.GetTempPath(), "aquila-game-tests", $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        };
        return root;
    }

    /// <summary>A fresh empty folder under this run's temporary root (the test that asks for it keeps it for the run).</summary>
    public static string TempFolder()
    {
        string d = Path.Combine(TempRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The game's own build list and reset, on a fresh (or given) data folder.</summary>
    public static HeadlessHost Game(string? dataFolder = null) => Create(folder => GameOptions(folder), dataFolder);

    /// <summary>
    /// The game's options on <paramref name="folder"/> as tests run them (no log file), with the given
    /// build settings, services and random seed, and the game's build list unless another is given.
    /// </summary>
    public static EngineOptions GameOptions(string folder, BuildSettings? config = null, IAppServices? services = null,
        BuildList? buildList = null, int? randomSeed = null)
    {
        var o = AquilaGame.Options(folder);
        return new EngineOptions
        {
            BuildList = buildList ?? o.BuildList,
            DataFolder = o.DataFolder,
            OnGameStart = o.OnGameStart,
            OnSceneUnloaded = o.OnSceneUnloaded,
            LogToFile = false,
            Config = config,
            Services = services,
            RandomSeed = randomSeed,
        };
    }

    /// <summary>One scene built by <paramref name="build"/>, with the game's reset, started (an error the start is expected to log is named).</summary>
    public static HeadlessHost Scene(Action<SceneBuildContext> build, string? dataFolder = null, string? expectError = null)
    {
        var list = new BuildList().Add("Test", build).Add("MainMenu", _ => { }).Add("ZeltInGameLoading", _ => { });
        var host = Create(folder => new EngineOptions
        {
            BuildList = list,
            DataFolder = folder,
            OnGameStart = AquilaGame.ResetStatics,
            OnSceneUnloaded = AquilaGame.ReleaseScene,
            LogToFile = false,
        }, dataFolder);
        if (expectError is not null) host.ExpectError(expectError);
        host.Start();
        return host;
    }
}
