namespace Aquila.Platform.Imaging;

/// <summary>
/// What a PNG's header says about its pixels, and where each row lies in the inflated image data:
/// one pass for a plain image, the seven Adam7 passes for an interlaced one, each row a filter
/// byte followed by <see cref="RowBytes"/> bytes.
/// </summary>
internal readonly struct PngLayout
{
    /// <summary>Column start, row start, column step and row step of each Adam7 pass.</summary>
    private static ReadOnlySpan<byte> Adam7 => [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];

    public PngLayout(int width, int height, int bitDepth, int colourType, bool interlaced)
    {
        Width = width;
        Height = height;
        BitDepth = bitDepth;
        ColourType = colourType;
        Interlaced = interlaced;
    }

    public int Width { get; }
    public int Height { get; }
    public int BitDepth { get; }
    /// <summary>0 grey, 2 RGB, 3 palette, 4 grey and alpha, 6 RGBA.</summary>
    public int ColourType { get; }
    public bool Interlaced { get; }

    public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
    public int BitsPerPixel => Channels * BitDepth;
    /// <summary>The filters' distance to "the pixel on the left": bytes per pixel, at least one.</summary>
    public int FilterStride => Math.Max(1, BitsPerPixel / 8);
    public int PassCount => Interlaced ? 7 : 1;

    /// <summary>Null when the bit depth and colour type form a combination PNG allows, else why not.</summary>
    public string? Problem() => (ColourType, BitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) or (3, 1 or 2 or 4 or 8) or (2 or 4 or 6, 8 or 16) => null,
        (0 or 2 or 3 or 4 or 6, _) => $"a bit depth of {BitDepth} is not allowed for colour type {ColourType}",
        _ => $"colour type {ColourType} does not exist",
    };

    public long RowBytes(int passWidth) => ((long)passWidth * BitsPerPixel + 7) / 8;

    /// <summary>Size, start column, start row and steps of pass <paramref name="pass"/> (0 to <see cref="PassCount"/> - 1).</summary>
    public (int Width, int Height, int X0, int Y0, int DX, int DY) Pass(int pass)
    {
        if (!Interlaced) return (Width, Height, 0, 0, 1, 1);
        var a = Adam7.Slice(pass * 4, 4);
        int w = Width > a[0] ? (Width - a[0] + a[2] - 1) / a[2] : 0;
        int h = Height > a[1] ? (Height - a[1] + a[3] - 1) / a[3] : 0;
        return (w, h, a[0], a[1], a[2], a[3]);
    }

    /// <summary>
    /// The exact size the image data must inflate to: every row of every non-empty pass with its
    /// filter byte. Anything longer or shorter is a damaged (or hostile) file.
    /// </summary>
    public long InflatedSize
    {
        get
        {
            long total = 0;
            for (int p = 0; p < PassCount; p++)
            {
                var (w, h, _, _, _, _) = Pass(p);
                if (w > 0 && h > 0) total += h * (1 + RowBytes(w));
            }
            return total;
        }
    }
}
