using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>Feeds keyboard, mouse, touches and gamepad from the window into the engine (placeholder).</summary>
public static class RaylibInput
{
    /// <summary>Sets the engine's input backend; the window must exist.</summary>
    public static void Attach(Engine engine) { }
}
