namespace Aquila.Game.Flow;

/// <summary>
/// The main menu reports a missing connection once. Back (Esc, the pad's B) closes the pop-up on top,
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
        if (!PopupCloser.BackPressed() || PopupCloser.CloseTop()) return;
        quitQuestion?.SetActive(true);
    }

    public void Quit() => App.Quit();
    public void Stay() => quitQuestion?.SetActive(false);
}
