using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>
/// Marks a pop-up of a menu screen for the Back action (Esc, the pad's Menu button, and in menus
/// its B button): the top open pop-up closes through its own close button (so it runs the
/// screen's own close steps), before Back acts as the screen's back key.
/// </summary>
public sealed class PopupCloser : Behaviour
{
    /// <summary>
    /// The button that closes the pop-up. When unset, the pop-up's own button named like a close
    /// button is used (a name ending in "Back", "Close" or "No", or starting with "Close"); with
    /// none the pop-up is simply hidden.
    /// </summary>
    public Button? closeButton;
    /// <summary>A full-screen dimmed pop-up (drawn over every other control of its canvas).</summary>
    public bool coversScreen;

    public void Close()
    {
        var button = closeButton ?? FindCloseButton();
        if (button != null && button.IsInteractableInHierarchy()) button.OnClick.Invoke();
        else SceneObject.SetActive(false);
    }

    private Button? FindCloseButton()
    {
        foreach (var b in SceneObject.GetComponentsInChildren<Button>())
        {
            string n = b.Name;
            if (n.EndsWith("Back", StringComparison.Ordinal) || n.EndsWith("Close", StringComparison.Ordinal) ||
                n.EndsWith("No", StringComparison.Ordinal) || n.StartsWith("Close", StringComparison.Ordinal))
                return b;
        }
        return null;
    }

    /// <summary>Whether the pop-up has a button that closes it (a panel such as game over has none).</summary>
    public bool HasCloseButton => (closeButton ?? FindCloseButton()) is { } b && b.IsInteractableInHierarchy();

    /// <summary>Closes the open pop-up drawn on top (the last in scene order); false when none is open.</summary>
    public static bool CloseTop()
    {
        var open = FindObjectsOfType<PopupCloser>();
        if (open.Length == 0) return false;
        open[^1].Close();
        return true;
    }

    /// <summary>The open pop-up drawn on top, if any.</summary>
    public static PopupCloser? Top()
    {
        var open = FindObjectsOfType<PopupCloser>();
        return open.Length == 0 ? null : open[^1];
    }

    /// <summary>The Back action went down this frame (Esc by default; in menus also the pad's B).</summary>
    public static bool BackPressed() => Controls.GetButtonDown("Back");
}
