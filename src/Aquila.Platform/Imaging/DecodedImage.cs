namespace Aquila.Platform.Imaging;

/// <summary>The file formats the decoder accepts.</summary>
public enum ImageFormat { Unknown, Png, Jpeg }

/// <summary>A decoded picture: straight-alpha RGBA bytes, rows from the top, ready for a sprite or a texture.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, byte[] rgba, ImageFormat format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width} x {height} pixels need {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        Format = format;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public ImageFormat Format { get; }

    public override string ToString() => $"{Format} {Width} x {Height}";
}
