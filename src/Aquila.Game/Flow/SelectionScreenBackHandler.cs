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
        if (!PopupCloser.BackPressed() || PopupCloser.CloseTop()) return;
        Log.Info("selectionscene Back1 ");
        SceneManager.LoadScene(BackSceneName);
        Log.Info("selectionscene Back 2");
    }
}
