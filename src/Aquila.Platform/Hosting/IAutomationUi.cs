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

    /// <summary>Whether the scene has a joystick for the axis.</summary>
    bool HasAxisControl(string axis);

    /// <summary>Whether the on-screen control of an axis can take it now (true when there is none).</summary>
    bool IsAxisControlReady(string axis, out string reason);
}
