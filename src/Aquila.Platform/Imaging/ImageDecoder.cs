using StbImageSharp;

namespace Aquila.Platform.Imaging;

/// <summary>
/// Decodes PNG and JPEG files (for example pictures downloaded from a server) into RGBA pixels.
/// Input is untrusted: only those two formats are tried, the size written in the file's header is
/// checked against a limit before any pixel is decoded (so a small file cannot claim gigabytes),
/// and a damaged file gives false with the reason instead of throwing.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest width or height accepted unless the caller says otherwise.</summary>
    public const int DefaultMaxSide = 2048;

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
    public static bool TryDecode(byte[]? data, int maxSide, out DecodedImage? image, out string error)
    {
        image = null;
        if (data is null || data.Length == 0) { error = "the file is empty"; return false; }
        var format = Sniff(data);
        if (format == ImageFormat.Unknown) { error = "it is not a PNG or JPEG image"; return false; }
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } i || i.Width <= 0 || i.Height <= 0) { error = $"the {format} header cannot be read"; return false; }
                if (i.Width > maxSide || i.Height > maxSide) { error = $"the image is {i.Width} x {i.Height} pixels, larger than {maxSide} x {maxSide}"; return false; }
            }
            var result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (result is null || result.Data is null || result.Width <= 0 || result.Height <= 0 || result.Width > maxSide || result.Height > maxSide
                || result.Data.Length != (long)result.Width * result.Height * 4)
            {
                error = $"the {format} data cannot be decoded";
                return false;
            }
            image = new DecodedImage(result.Width, result.Height, result.Data, format);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions (and index errors on truncated files).
            error = $"the {format} data is damaged ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Decodes on a worker thread, then shrinks the picture to fit <paramref name="fitSide"/> when
    /// that is above 0; a routine waits for it with <c>yield return job;</c>.
    /// </summary>
    public static ImageDecodeJob DecodeInBackground(byte[] data, int maxSide = DefaultMaxSide, int fitSide = 0) => ImageDecodeJob.Start(data, maxSide, fitSide);
}
