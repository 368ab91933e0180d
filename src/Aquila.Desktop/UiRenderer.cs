using Aquila.Platform;

namespace Aquila.Desktop;

/// <summary>Draws the canvas UI of the engine over the 3D view (placeholder until the UI renderer lands).</summary>
public static class UiRenderer
{
    /// <summary>Loads fonts and UI resources; call once after the window exists.</summary>
    public static void Load() { }

    /// <summary>Draws every canvas; call between BeginDrawing and EndDrawing after the 3D pass.</summary>
    public static void Draw(Engine engine, int windowWidth, int windowHeight) { }

    public static void Unload() { }
}
