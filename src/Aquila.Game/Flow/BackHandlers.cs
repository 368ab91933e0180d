using Aquila.Platform.Input;

namespace Aquila.Game.Flow;

/// <summary>The back key of the selection scene: straight to its back scene, no in-between scene.</summary>
public class SelectionScreenBackHandler : Behaviour
{
    public string BackSceneName = "MainMenu";

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        Log.Info("selectionscene Back1 ");
        SceneManager.LoadScene(BackSceneName);
        Log.Info("selectionscene Back 2");
    }
}

/// <summary>The back key of a gameplay scene.</summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public string BackSceneName = "LevelSelection";

    public override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        Log.Info("GamePlay Back");
        SceneManager.LoadScene(BackSceneName);
        Log.Info("GamePlay Back 2");
    }
}

/// <summary>The main menu handles no key; it reports a missing connection once.</summary>
public class MainMenuBackHandler : Behaviour
{
    public override void Awake()
    {
        if (App.InternetReachability == NetworkReachability.NotReachable)
            Log.Info("Please Check Your Internet Connection !");
    }
}

/// <summary>A marker component with no behaviour.</summary>
public class Loading : Behaviour
{
}

/// <summary>A plain timed loading screen: after 3 s it loads "MainMenu".</summary>
public class LoadingMenu : Behaviour
{
    public override void Start() => StartRoutine(Wait());

    private System.Collections.IEnumerator Wait()
    {
        yield return new WaitForSeconds(3f);
        SceneManager.LoadScene("MainMenu");
    }
}
