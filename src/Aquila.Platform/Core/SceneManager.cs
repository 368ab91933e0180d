/*
 * Forwards scene calls from game code to whichever engine is current at the time of the call and
 * keeps no state of its own. With no active scene the name reads as empty and the index as -1.
 */
namespace Aquila.Platform;

/// <summary>Scene changes for game code.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Engine.Current.LoadScene(name);
    public static void LoadScene(int buildIndex) => Engine.Current.LoadScene(buildIndex);
    public static SceneLoadOperation? LoadSceneAsync(string name) => Engine.Current.LoadSceneAsync(name);
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Engine.Current.LoadSceneAsync(buildIndex);
    public static Scene? ActiveScene => Engine.Current.ActiveScene;
    public static string ActiveSceneName => Engine.Current.ActiveScene?.Name ?? "";
    public static int ActiveSceneIndex => Engine.Current.ActiveScene?.BuildIndex ?? -1;
    public static int SceneCountInBuildList => Engine.Current.BuildList.Count;
}
