namespace Aquila.Platform.Input;

/// <summary>Fills the frame's raw input from a device (the desktop window) or nothing (headless).</summary>
public interface IInputBackend
{
    void Poll(InputFrame frame);
}
