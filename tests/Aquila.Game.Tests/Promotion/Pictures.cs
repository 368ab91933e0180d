using StbImageWriteSharp;

namespace Aquila.Game.Tests.Promotion;

/// <summary>Real PNG and JPEG files made in memory: a two-colour diagonal so a decoded picture can be checked.</summary>
internal static class Pictures
{
    public static byte[] Pixels(int w, int h, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = x > y ? a : b;
                int i = (y * w + x) * 4;
                px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B; px[i + 3] = 255;
            }
        return px;
    }

    public static byte[] Png(int w = 48, int h = 32, (byte, byte, byte)? a = null, (byte, byte, byte)? b = null)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels(w, h, a ?? (240, 170, 60), b ?? (40, 90, 160)), w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public static byte[] Jpeg(int w = 40, int h = 40, (byte, byte, byte)? a = null, (byte, byte, byte)? b = null)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(Pixels(w, h, a ?? (90, 180, 80), b ?? (220, 220, 220)), w, h, ColorComponents.RedGreenBlueAlpha, ms, 90);
        return ms.ToArray();
    }

    /// <summary>A small, valid PNG whose header claims the given size (the decoder must refuse it before decoding).</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = Png(8, 8);
        // IHDR's width and height follow the 8-byte signature, the chunk length and the type.
        WriteBigEndian(png, 16, width);
        WriteBigEndian(png, 20, height);
        return png;
    }

    private static void WriteBigEndian(byte[] a, int at, int v)
    {
        a[at] = (byte)(v >> 24); a[at + 1] = (byte)(v >> 16); a[at + 2] = (byte)(v >> 8); a[at + 3] = (byte)v;
    }
}
