namespace Aquila.Desktop;

/// <summary>The canvas part of the platform showcase scene (placeholder until the UI lands).</summary>
public static class ShowcaseUi
{
    /// <summary>Builds a canvas with text, a button, a slider, a filled image and a joystick in the scene being built.</summary>
    public static void Build() { }
}
