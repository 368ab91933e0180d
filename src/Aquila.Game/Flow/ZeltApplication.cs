namespace Aquila.Game.Flow;

/// <summary>The standard scene change: through the in-between loading scene.</summary>
public static class ZeltApplication
{
    public const string LoadingSceneName = "ZeltInGameLoading";

    /// <summary>Stores the target under "ZeltSceneToLoadName" and loads the in-between scene; returns at once.</summary>
    public static void LoadLevel(string name)
    {
        SettingsStore.SetString("ZeltSceneToLoadName", name);
        SceneManager.LoadScene(LoadingSceneName);
    }
}
