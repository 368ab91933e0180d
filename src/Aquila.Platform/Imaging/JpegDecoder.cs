using StbImageSharp;

namespace Aquila.Platform.Imaging;

/// <summary>
/// JPEG pixels come from the StbImageSharp library, which is handed only files whose structure
/// <see cref="JpegStructure"/> has walked from end to end. What that buys: the library's working
/// memory follows from the frame header alone (its size is within the caller's limit, at most
/// four components sampled 1 to 4 times, so a few bytes per pixel and component), its loops run
/// over the blocks of that frame for a bounded number of scans, and its skips stay inside the
/// file. As a last guard it reads through <see cref="DecodeStream"/>, which ends the decode with
/// <see cref="OperationCanceledException"/> at its next read once the budget is spent (what the
/// library had allocated natively is then lost, which only a decode gone wrong can cost).
/// </summary>
internal static class JpegDecoder
{
    public static bool TryDecode(byte[] data, int maxSide, CancellationToken token, out DecodedImage? image, out string error)
    {
        image = null;
        if (JpegStructure.Check(data, maxSide, out int width, out int height) is { } problem) { error = problem; return false; }
        var result = ImageResult.FromStream(new DecodeStream(data, token), ColorComponents.RedGreenBlueAlpha);
        if (result?.Data is null || result.Width != width || result.Height != height || result.Data.Length != 4L * width * height)
        {
            error = "the JPEG data cannot be decoded";
            return false;
        }
        image = new DecodedImage(width, height, result.Data, ImageFormat.Jpeg);
        error = "";
        return true;
    }
}
