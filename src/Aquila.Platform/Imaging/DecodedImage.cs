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

    /// <summary>
    /// The picture shrunk (never enlarged) so neither side exceeds <paramref name="maxSide"/>, keeping
    /// its aspect; each new pixel averages the source pixels it covers, weighting colour by alpha so
    /// transparent edges do not darken. Returns this image when it already fits.
    /// </summary>
    public DecodedImage ScaledToFit(int maxSide)
    {
        if (maxSide <= 0 || (Width <= maxSide && Height <= maxSide)) return this;
        double scale = Math.Min(maxSide / (double)Width, maxSide / (double)Height);
        int w = Math.Max(1, (int)Math.Round(Width * scale)), h = Math.Max(1, (int)Math.Round(Height * scale));
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = y * Height / h, y1 = Math.Max(y0 + 1, (y + 1) * Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * Width / w, x1 = Math.Max(x0 + 1, (x + 1) * Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * Width * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = row + sx * 4;
                        int alpha = Rgba[i + 3];
                        r += Rgba[i] * alpha;
                        g += Rgba[i + 1] * alpha;
                        b += Rgba[i + 2] * alpha;
                        a += alpha;
                    }
                }
                int n = (y1 - y0) * (x1 - x0), o = (y * w + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((r + a / 2) / a);
                    dst[o + 1] = (byte)((g + a / 2) / a);
                    dst[o + 2] = (byte)((b + a / 2) / a);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return new DecodedImage(w, h, dst, Format);
    }

    public override string ToString() => $"{Format} {Width} x {Height}";
}
