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

    public static string TempFolder()
    {
        string d = Path.Combine(Path.GetTempPath(), "aquila-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The game's own build list and reset, on a fresh (or given) data folder.</summary>
    public static HeadlessHost Game(string? dataFolder = null)
    {
        var o = AquilaGame.Options(dataFolder ?? TempFolder());
        return Create(new EngineOptions
        {
            BuildList = o.BuildList,
            DataFolder = o.DataFolder,
            OnGameStart = o.OnGameStart,
            LogToFile = false,
        });
    }

    /// <summary>One scene built by <paramref name="build"/>, with the game's reset, started (an error the start is expected to log is named).</summary>
    public static HeadlessHost Scene(Action<SceneBuildContext> build, string? dataFolder = null, string? expectError = null)
    {
        var list = new BuildList().Add("Test", build).Add("MainMenu", _ => { }).Add("ZeltInGameLoading", _ => { });
        var host = Create(new EngineOptions
        {
            BuildList = list,
            DataFolder = dataFolder ?? TempFolder(),
            OnGameStart = AquilaGame.ResetStatics,
            LogToFile = false,
        });
        if (expectError is not null) host.ExpectError(expectError);
        host.Start();
        return host;
    }
}
