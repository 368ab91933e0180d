namespace Aquila.Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>Canvas units are window pixels.</summary>
    ConstantPixelSize,
    /// <summary>Blends the width and height ratios by <see cref="Canvas.MatchWidthOrHeight"/> (0 width, 1 height).</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller ratio: the whole reference area always fits (by height on wide windows).</summary>
    Expand,
    /// <summary>The larger ratio: the reference area always covers the window.</summary>
    Shrink,
}

/// <summary>
/// The root of a UI: its children are UI elements laid out on the window, scaled from a
/// reference resolution. Canvases draw in <see cref="SortOrder"/> (higher on top; equal orders
/// in scene order); inside a canvas, children draw after their parent and later siblings on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1280, 720);
    public CanvasScaleMode ScaleMode = CanvasScaleMode.Expand;
    public float MatchWidthOrHeight = 1f;

    [NonSerialized] internal int registration;

    /// <summary>Window pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas size in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; } = new(1280, 720);

    internal override void EngineEnable() => Engine.Current.GetSystem<UiSystem>().Register(this);
    internal override void EngineDisable() => Engine.Current.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>Window pixels per canvas unit for a window of the given size.</summary>
    public float ComputeScale(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        float rw = ReferenceResolution.X > 0 ? width / ReferenceResolution.X : 1f;
        float rh = ReferenceResolution.Y > 0 ? height / ReferenceResolution.Y : 1f;
        float s = ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.Expand => MathF.Min(rw, rh),
            CanvasScaleMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rw), MathF.Log2(rh), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    /// <summary>Converts a window pixel position to canvas units (Y up) of this canvas.</summary>
    public Vector2 ScreenToCanvas(Vector2 windowPoint, int windowHeight) =>
        new(windowPoint.X / ScaleFactor, (windowHeight - windowPoint.Y) / ScaleFactor);
}

