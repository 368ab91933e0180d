using Aquila.Platform.Input;

namespace Aquila.Game.Flow;

/// <summary>
/// The back key of the selection scene: straight to its back scene, no in-between scene. On the
/// desktop Esc first closes the pop-up on top, as a phone's back key would.
/// </summary>
public class SelectionScreenBackHandler : Behaviour
{
    public string BackSceneName = "MainMenu";

    public override void Update()
    {
        if (!PopupCloser.EscapePressed() || PopupCloser.CloseTop()) return;
        Log.Info("selectionscene Back1 ");
        SceneManager.LoadScene(BackSceneName);
        Log.Info("selectionscene Back 2");
    }
}

/// <summary>
/// The keys of a gameplay scene. Backspace is the phone's back key (straight to
/// <see cref="BackSceneName"/>). Esc, pressed on the desktop by habit, pauses instead of leaving:
/// it calls the scene's pause operation, by default the level play manager's pause panel.
/// </summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public string BackSceneName = "LevelSelection";
    /// <summary>The object whose behaviours get <see cref="PauseOperation"/>; none means the scene's level play manager.</summary>
    public SceneObject? PauseReceiver;
    public string PauseOperation = "PauseGame";

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Pause();
        else if (Input.GetKeyDown(Key.Backspace)) Back();
    }

    /// <summary>Runs the scene's pause operation; a scene without one logs it and keeps flying.</summary>
    public void Pause()
    {
        var receiver = PauseReceiver ?? FindObjectOfType<Missions.ANIMOBJ>()?.SceneObject;
        if (receiver == null || !receiver.ActiveInHierarchy)
        {
            Log.Info("GamePlay Pause: this scene has no pause panel");
            return;
        }
        receiver.SendMessage(PauseOperation);
    }

    /// <summary>The phone's back key: leaves for <see cref="BackSceneName"/> at once.</summary>
    public void Back()
    {
        Log.Info("GamePlay Back");
        SceneManager.LoadScene(BackSceneName);
        Log.Info("GamePlay Back 2");
    }
}

/// <summary>
/// The main menu reports a missing connection once. On the desktop Esc closes the pop-up on top,
/// or else asks whether to quit (<see cref="quitQuestion"/>).
/// </summary>
public class MainMenuBackHandler : Behaviour
{
    public SceneObject? quitQuestion;

    public override void Awake()
    {
        if (App.InternetReachability == NetworkReachability.NotReachable)
            Log.Info("Please Check Your Internet Connection !");
    }

    public override void Update()
    {
        if (!PopupCloser.EscapePressed() || PopupCloser.CloseTop()) return;
        quitQuestion?.SetActive(true);
    }

    public void Quit() => App.Quit();
    public void Stay() => quitQuestion?.SetActive(false);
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
