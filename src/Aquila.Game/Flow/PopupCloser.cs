using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>
/// Marks a pop-up of a menu screen for the desktop's Esc key: the top open pop-up closes through
/// its own close button (so it runs the screen's own close steps), before Esc acts as the back key.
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

    /// <summary>Closes the open pop-up drawn on top (the last in scene order); false when none is open.</summary>
    public static bool CloseTop()
    {
        var open = FindObjectsOfType<PopupCloser>();
        if (open.Length == 0) return false;
        open[^1].Close();
        return true;
    }

    /// <summary>Esc this frame (the desktop's back key in menus).</summary>
    public static bool EscapePressed() => Input.GetKeyDown(Key.Escape);
}
