using Aquila.Platform.Input;

namespace Aquila.Game.Flow;

/// <summary>
/// The keys of a gameplay scene. Backspace is the phone's back key (straight to
/// <see cref="BackSceneName"/>). Back (Esc, pressed on the desktop by habit, or the pad's Start)
/// pauses instead of leaving: it calls the scene's pause operation, by default the level play
/// manager's pause panel. With a pop-up open it presses that pop-up's close button (the pause
/// panel's is Resume); a pop-up without one (the objective, game over) stays as it is.
/// </summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public string BackSceneName = "LevelSelection";
    /// <summary>The object whose behaviours get <see cref="PauseOperation"/>; none means the scene's level play manager.</summary>
    public SceneObject? PauseReceiver;
    public string PauseOperation = "PauseGame";

    public override void Update()
    {
        if (Controls.GetButtonDown("Back")) BackAction();
        else if (Input.GetKeyDown(Key.Backspace)) Back();
    }

    private void BackAction()
    {
        var open = FindObjectsOfType<PopupCloser>();
        if (open.Length == 0) Pause();
        else if (open[^1].closeButton is { } close && close.IsInteractableInHierarchy()) close.OnClick.Invoke();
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
