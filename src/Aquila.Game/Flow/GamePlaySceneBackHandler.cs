using Aquila.Platform.Input;

namespace Aquila.Game.Flow;

/// <summary>
/// The keys of a gameplay scene. The Leave action (Backspace) is the phone's back key (straight
/// to <see cref="BackSceneName"/>). Back (Esc, the pad's Menu button) pauses instead of leaving:
/// it calls the scene's pause operation, by default the level play manager's pause panel; with a
/// pop-up open (the pause panel, its options) it closes that pop-up through its close button, and
/// with one that has none (game over) it does nothing.
/// </summary>
public class GamePlaySceneBackHandler : Behaviour
{
    public string BackSceneName = "LevelSelection";
    /// <summary>The object whose behaviours get <see cref="PauseOperation"/>; none means the scene's level play manager.</summary>
    public SceneObject? PauseReceiver;
    public string PauseOperation = "PauseGame";

    public override void Update()
    {
        // The photo mode has the keys while it is on (Back leaves it, and only it).
        if (Photo.PhotoMode.HasKeys) return;
        if (PopupCloser.BackPressed())
        {
            if (PopupCloser.Top() is { } top) { if (top.HasCloseButton) top.Close(); }
            else Pause();
        }
        else if (Controls.GetButtonDown("Leave")) Back();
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
