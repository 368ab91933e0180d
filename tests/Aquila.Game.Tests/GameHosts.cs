using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests;

/// <summary>Hosts for game tests: the real build list, or a small scene for a component, on a fresh data folder.</summary>
internal static class GameHosts
{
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
        return new HeadlessHost(new EngineOptions
        {
            BuildList = o.BuildList,
            DataFolder = o.DataFolder,
            OnGameStart = o.OnGameStart,
            LogToFile = false,
        });
    }

    /// <summary>One scene built by <paramref name="build"/>, with the game's reset.</summary>
    public static HeadlessHost Scene(Action<SceneBuildContext> build, string? dataFolder = null)
    {
        var list = new BuildList().Add("Test", build).Add("MainMenu", _ => { }).Add("ZeltInGameLoading", _ => { });
        var host = new HeadlessHost(new EngineOptions
        {
            BuildList = list,
            DataFolder = dataFolder ?? TempFolder(),
            OnGameStart = AquilaGame.ResetStatics,
            LogToFile = false,
        });
        host.Start();
        return host;
    }
}
