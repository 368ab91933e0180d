namespace Aquila.Game.Flow;

/// <summary>The Back action on a plain menu screen: closes the pop-up on top, or else presses the screen's back button.</summary>
public class MenuBackKey : Behaviour
{
    public Aquila.Platform.UI.Button? backButton;

    public override void Update()
    {
        if (!PopupCloser.BackPressed() || PopupCloser.CloseTop()) return;
        if (backButton != null && backButton.IsInteractableInHierarchy()) backButton.OnClick.Invoke();
    }
}
