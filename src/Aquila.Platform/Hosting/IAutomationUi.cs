namespace Aquila.Platform.Hosting;

/// <summary>Implemented by the UI system so automation can find on-screen elements.</summary>
public interface IAutomationUi
{
    /// <summary>Finds a visible, interactable element by object name or by the text it shows; returns its centre in window pixels.</summary>
    bool TryFindClickable(string textOrName, out Vector2 windowPoint, out string reason);

    /// <summary>Whether the scene has an on-screen control the key drives (a button bound to its action).</summary>
    bool HasKeyControl(Input.Key key);

    /// <summary>Whether the on-screen control a key drives can take it now (true when there is none).</summary>
    bool IsKeyControlReady(Input.Key key, out string reason);

    /// <summary>Whether the scene has an on-screen control the gamepad button drives.</summary>
    bool HasPadControl(Input.GamepadButton button);

    /// <summary>Whether the on-screen control a gamepad button drives can take it now (true when there is none).</summary>
    bool IsPadControlReady(Input.GamepadButton button, out string reason);

    /// <summary>Whether the menu focus is shown on the element with that object name or text; otherwise says where it is.</summary>
    bool IsFocusOn(string textOrName, out string focus);

    /// <summary>Whether the scene has a joystick for the axis.</summary>
    bool HasAxisControl(string axis);

    /// <summary>Whether the on-screen control of an axis can take it now (true when there is none).</summary>
    bool IsAxisControlReady(string axis, out string reason);
}
