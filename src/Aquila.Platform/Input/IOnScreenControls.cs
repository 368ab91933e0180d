namespace Aquila.Platform.Input;

/// <summary>
/// Controls drawn on screen (buttons and joysticks of the UI) as the action states see them, so
/// input knows nothing of the UI that implements them.
/// </summary>
public interface IOnScreenControls
{
    /// <summary>A key or gamepad binding of the action went down or up: press or release its on-screen buttons.</summary>
    void BindingChanged(string action, bool held);

    /// <summary>An on-screen button of the action is held.</summary>
    bool IsHeldOnScreen(string action);

    /// <summary>The axis of an on-screen joystick, when one is on screen.</summary>
    bool TryGetAxis(string axis, out float value);

    /// <summary>The screen is a menu (no flight stick takes input): the focus moves and Cancel goes back.</summary>
    bool NavigatingMenus { get; }

    /// <summary>The pointer is over an on-screen control that takes pointer input.</summary>
    bool IsPointerOverControls { get; }
}
