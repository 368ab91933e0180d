namespace Aquila.Platform.Imaging;

/// <summary>
/// Decodes PNG and JPEG files (for example pictures downloaded from a server) into RGBA pixels.
/// Input is untrusted, so a decode has a memory and a time budget it cannot escape:
/// <list type="bullet">
/// <item>only those two formats are tried, and the whole file's structure is checked before any
/// pixel is decoded (<see cref="PngDecoder"/>, <see cref="JpegStructure"/>): a size above the
/// limit, a length pointing outside the file, a PNG whose data inflates to more than its header
/// allows, are refused, so the memory of a decode follows from a header size within the limit
/// (at most about 12 bytes a pixel for a PNG, 20 for a progressive four-component JPEG, most of
/// that in the JPEG library's own memory) and its work is bounded by the file and picture size;</item>
/// <item>the decode stops with "ran past its budget" at its next row, inflated block or read once
/// <see cref="DefaultBudget"/> (or the caller's) has passed; this only guards against what the
/// checks might miss, as a managed thread cannot be stopped from outside.</item>
/// </list>
/// A damaged file gives false with the reason (escaped for a log line) and never throws.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest width or height accepted unless the caller says otherwise.</summary>
    public const int DefaultMaxSide = 2048;

    /// <summary>Time a decode may take; a sound 2048 x 2048 picture decodes in a small fraction of it.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(2);

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format named by the file's first bytes.</summary>
    public static ImageFormat Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(PngSignature)) return ImageFormat.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ImageFormat.Jpeg;
        return ImageFormat.Unknown;
    }

    public static bool TryDecode(byte[] data, out DecodedImage? image, out string error) => TryDecode(data, DefaultMaxSide, out image, out error);

    /// <summary>Decodes a PNG or JPEG no wider and no taller than <paramref name="maxSide"/> pixels.</summary>
    public static bool TryDecode(byte[]? data, int maxSide, out DecodedImage? image, out string error) => TryDecode(data, maxSide, DefaultBudget, out image, out error);

    /// <summary>Decodes within <paramref name="budget"/> of time, or refuses the picture.</summary>
    public static bool TryDecode(byte[]? data, int maxSide, TimeSpan budget, out DecodedImage? image, out string error)
    {
        using var deadline = new CancellationTokenSource(budget);
        return TryDecode(data, maxSide, budget, deadline.Token, out image, out error);
    }

    /// <summary>As above, stopping when <paramref name="token"/> is cancelled (its budget, named in the error, has passed).</summary>
    internal static bool TryDecode(byte[]? data, int maxSide, TimeSpan budget, CancellationToken token, out DecodedImage? image, out string error)
    {
        image = null;
        if (data is null || data.Length == 0) { error = "the file is empty"; return false; }
        var format = Sniff(data);
        if (format == ImageFormat.Unknown) { error = "it is not a PNG or JPEG image"; return false; }
        try
        {
            bool ok = format == ImageFormat.Png
                ? PngDecoder.TryDecode(data, maxSide, token, out image, out error)
                : JpegDecoder.TryDecode(data, maxSide, token, out image, out error);
            return ok;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            error = $"the {Name(format)} decode ran past its {budget.TotalSeconds:0.###} s budget and was abandoned";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The JPEG library reports damaged data with plain exceptions.
            error = $"the {Name(format)} data is damaged ({WebRequest.Printable(ex.Message)})";
        }
        image = null;
        return false;
    }

    /// <summary>The refusal of a header size above the limit, alike for both formats.</summary>
    internal static string TooLarge(uint width, uint height, int maxSide) => $"the image is {width} x {height} pixels, larger than {maxSide} x {maxSide}";

    private static string Name(ImageFormat format) => format == ImageFormat.Png ? "PNG" : "JPEG";

    /// <summary>
    /// Decodes on a worker thread, then shrinks the picture to fit <paramref name="fitSide"/> when
    /// that is above 0; a routine waits for it with <c>yield return job;</c>.
    /// </summary>
    public static ImageDecodeJob DecodeInBackground(byte[] data, int maxSide = DefaultMaxSide, int fitSide = 0) => ImageDecodeJob.Start(data, maxSide, fitSide, DefaultBudget);
}
