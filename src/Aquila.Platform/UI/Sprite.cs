namespace Aquila.Platform.UI;

public enum SpriteShape { Pixels, RoundedRect, Circle, Icon }

/// <summary>
/// A picture an image draws: generated RGBA pixels, or a shape the renderer rasterises at the size
/// it is drawn (rounded rectangle with border and soft shadow, circle or ring, or an icon). Shape
/// sizes (radius, border, shadow) are in canvas units. Sprites are shared like assets; after
/// changing one in place call <see cref="MarkChanged"/> so cached textures are rebuilt.
/// </summary>
public sealed class Sprite
{
    private Sprite(SpriteShape shape, string name)
    {
        Shape = shape;
        Name = name;
    }

    public string Name { get; set; }
    public SpriteShape Shape { get; }

    /// <summary>Pixel sprites: size and straight-alpha RGBA bytes, rows from the top.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[]? Pixels { get; private set; }

    public UiColor Fill = UiColor.White;
    public UiColor BorderColor = UiColor.White;
    public float BorderWidth;
    public float CornerRadius;
    /// <summary>Circles: the hole's radius as a fraction of the outer radius (0 = a disc).</summary>
    public float InnerRadius;
    public IconShape Icon = IconKind.Star;
    public UiColor ShadowColor = UiTheme.Shadow;
    /// <summary>Blur size of the drop shadow; 0 = none.</summary>
    public float ShadowSize;
    /// <summary>Offset of the shadow in canvas units (Y up: negative drops it below).</summary>
    public Vector2 ShadowOffset = new(0, -3);

    /// <summary>Increases on every <see cref="MarkChanged"/>; renderers key their caches on it.</summary>
    public int Version { get; private set; }

    /// <summary>How far the drawing reaches outside the element's rectangle (the shadow), in canvas units.</summary>
    public float Padding => ShadowSize > 0 ? ShadowSize + MathF.Max(MathF.Abs(ShadowOffset.X), MathF.Abs(ShadowOffset.Y)) : 0f;

    /// <summary>Width over height of the picture itself (1 for shapes that have none of their own).</summary>
    public float AspectRatio => Shape == SpriteShape.Pixels && Height > 0 ? Width / (float)Height : 1f;

    public void MarkChanged() => Version++;

    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "pixels")
    {
        if (width <= 0 || height <= 0 || rgba is null || rgba.Length < width * height * 4)
        {
            Log.Warning($"Sprite '{name}': {width} x {height} pixels need {Math.Max(0, width * height * 4)} bytes; a 1 x 1 white sprite is used.");
            return new Sprite(SpriteShape.Pixels, name) { Width = 1, Height = 1, Pixels = [255, 255, 255, 255] };
        }
        return new Sprite(SpriteShape.Pixels, name) { Width = width, Height = height, Pixels = rgba };
    }

    public static Sprite RoundedRect(float cornerRadius, UiColor fill, float borderWidth = 0, UiColor? border = null, float shadow = 0, string name = "rounded") =>
        new(SpriteShape.RoundedRect, name)
        {
            CornerRadius = MathF.Max(0, cornerRadius), Fill = fill, BorderWidth = MathF.Max(0, borderWidth),
            BorderColor = border ?? fill, ShadowSize = MathF.Max(0, shadow),
        };

    public static Sprite Circle(UiColor fill, float borderWidth = 0, UiColor? border = null, float innerRadius = 0, float shadow = 0, string name = "circle") =>
        new(SpriteShape.Circle, name)
        {
            Fill = fill, BorderWidth = MathF.Max(0, borderWidth), BorderColor = border ?? fill,
            InnerRadius = Math.Clamp(innerRadius, 0f, 0.99f), ShadowSize = MathF.Max(0, shadow),
        };

    public static Sprite IconOf(IconShape icon, float shadow = 0) =>
        new(SpriteShape.Icon, icon.Name) { Icon = icon, ShadowSize = MathF.Max(0, shadow), ShadowOffset = new(0, -2) };

    public override string ToString() => $"Sprite {Name} ({Shape})";
}
