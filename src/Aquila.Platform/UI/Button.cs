namespace Aquila.Platform.UI;

/// <summary>
/// A push button: <see cref="OnClick"/> fires when a press is released over the button;
/// <see cref="OnPress"/> and <see cref="OnRelease"/> fire when it starts and stops being held, for
/// buttons that act while held (flap, dive). With an <see cref="Action"/> name the keyboard and
/// gamepad bindings of that action press and release it as a finger would.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();
    public UiEvent OnPress = new();
    public UiEvent OnRelease = new();
    /// <summary>Name of the bound action ("Jump", "Dive", "Fire1", "Back", ...); empty for none.</summary>
    public string Action = "";

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractableInHierarchy()) OnClick.Invoke();
    }

    protected override void PressStarted() => OnPress.Invoke();
    protected override void PressEnded() => OnRelease.Invoke();

    /// <summary>Presses the button as a finger would (what a key binding does on key down).</summary>
    public void Press(int source = ControlSources.Binding) => OnPointerDown(UiSystem.SyntheticEvent(source, this));

    /// <summary>Releases it; with <paramref name="click"/> a held press also clicks (a key released).</summary>
    public void Release(bool click = true, int source = ControlSources.Binding)
    {
        bool held = IsPressedBy(source);
        OnPointerUp(UiSystem.SyntheticEvent(source, this));
        if (held && click) OnPointerClick(UiSystem.SyntheticEvent(source, this));
    }

    /// <summary>Press and release at once (clicks when it is interactable).</summary>
    public void Click()
    {
        Press();
        Release();
    }
}

/// <summary>Pointer ids used by presses that do not come from a finger.</summary>
public static class ControlSources
{
    public const int Mouse = -1;
    public const int Binding = -2;
    /// <summary>The menu focus pressed by Submit (Enter, the pad's south button).</summary>
    public const int Navigation = -3;
}
