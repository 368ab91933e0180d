namespace Aquila.Platform.Hosting;

/// <summary>Something that runs the engine frame by frame: the headless host or the desktop window.</summary>
public interface IGameHost
{
    Engine Engine { get; }
    bool IsHeadless { get; }

    /// <summary>Runs one whole frame: input, engine frame, render.</summary>
    void RunFrame();

    /// <summary>Writes a PNG of what is on screen.</summary>
    bool TryScreenshot(string path, out string? error);
}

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
