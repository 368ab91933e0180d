namespace Aquila.Game.Flow;

/// <summary>Esc on a plain menu screen: closes the pop-up on top, or else presses the screen's back button.</summary>
public class MenuBackKey : Behaviour
{
    public Aquila.Platform.UI.Button? backButton;

    public override void Update()
    {
        if (!PopupCloser.EscapePressed() || PopupCloser.CloseTop()) return;
        if (backButton != null && backButton.IsInteractableInHierarchy()) backButton.OnClick.Invoke();
    }
}
