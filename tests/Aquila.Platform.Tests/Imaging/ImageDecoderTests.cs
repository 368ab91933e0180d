/*
 * Checks that ImageDecoder turns PNG and JPEG bytes into top-down RGBA, refuses other input with a
 * reason, and decodes and shrinks pictures in the background. Gradient and Encode make files with
 * known pixels through StbImageWriteSharp, and Refused damages such files or builds bad ones.
 * PngKinds lists the PNG variants that PngFiles then writes, and their decoded pixels are compared
 * with those from StbImageSharp. Background jobs are polled until IsDone before their results are
 * read.
 */
using Aquila.Platform.Imaging;
using StbImageWriteSharp;

namespace Aquila.Platform.Tests.Imaging;

public class ImageDecoderTests
{
    /// <summary>A picture whose every pixel is known: red rises to the right, green downwards, alpha is fixed.</summary>
    private static byte[] Gradient(int w, int h, byte alpha)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Runs from 0 in the first column to exactly 255 in the last; with w = 64, x = 20
                // gives 5100 / 63 = 80. Both sides must be at least 2, because a side of 1 would
                // divide by zero.
                px[i] = (byte)(x * 255 / (w - 1));
                px[i + 1] = (byte)(y * 255 / (h - 1));
                px[i + 2] = 128;
                px[i + 3] = alpha;
            }
        return px;
    }

    private static byte[] Encode(bool jpeg, int w, int h, byte alpha = 255)
    {
        using var ms = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(Gradient(w, h, alpha), w, h, ColorComponents.RedGreenBlueAlpha, ms, 95);
        else writer.WritePng(Gradient(w, h, alpha), w, h, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(false, 0)]    // PNG is exact, alpha kept
    [InlineData(true, 12)]    // JPEG is close, and opaque
    public void Png_and_jpeg_decode_to_rgba_rows_from_the_top(bool jpeg, int tolerance)
    {
        const int w = 64, h = 32;
        // JPEG stores no alpha, so an opaque result is expected there. PNG gets 200, which a
        // decoder that just filled in 255 would fail.
        byte alpha = jpeg ? (byte)255 : (byte)200;
        Assert.True(ImageDecoder.TryDecode(Encode(jpeg, w, h, alpha), out var image, out string error), error);
        Assert.Equal((w, h, jpeg ? ImageFormat.Jpeg : ImageFormat.Png), (image!.Width, image.Height, image.Format));
        var expected = Gradient(w, h, alpha);
        // The corners hold the extremes of red and green, so a flipped picture or swapped channels
        // would show; the inner point checks a value between them.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1), (20, 10) })
        {
            int i = (y * w + x) * 4;
            for (int c = 0; c < 4; c++)
                Assert.InRange(image.Rgba[i + c], expected[i + c] - tolerance, expected[i + c] + tolerance);
        }
    }

    public static TheoryData<string, byte[], string> Refused()
    {
        var png = Encode(false, 16, 16);
        var jpeg = Encode(true, 16, 16);
        var huge = (byte[])png.Clone();
        // The width is a big-endian number at offset 16, after the 8-byte signature and the
        // chunk's length and type. The header's checksum is not updated, so the expected reason
        // also requires the size to be judged before the checksum.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x1F; huge[19] = 0x40;   // the header claims a width of 8000
        var gif = "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray();
        var damaged = (byte[])png.Clone();
        // The file ends with a 12-byte IEND chunk, preceded by the 4-byte IDAT checksum, so the
        // 20th byte from the end is the fourth from last of the image data.
        damaged[^20] ^= 0x55;   // inside the image data, which no longer matches its checksum
        // FF DA marks the start of a scan. Dropping the two-byte end marker and appending
        // everything from that scan on repeats the scan and leaves one end marker in place.
        int scan = jpeg.AsSpan().IndexOf(new byte[] { 0xFF, 0xDA });
        byte[] twoScans = [.. jpeg[..^2], .. jpeg[scan..]];   // every component coded twice
        // Each row is a label, the file and a fragment of the expected reason. The bomb's 4195328
        // bytes are 1024 rows of 1024 x 4 colour bytes plus one filter byte each.
        return new()
        {
            { "empty", [], "empty" },
            { "html page", "<!DOCTYPE html><html>Not found</html>"u8.ToArray(), "not a PNG or JPEG" },
            { "gif", gif, "not a PNG or JPEG" },
            { "huge header", huge, "larger than 2048 x 2048" },
            { "truncated png", png[..40], "PNG" },
            { "truncated jpeg", jpeg[..30], "JPEG" },
            { "png signature then garbage", [.. png[..8], .. new byte[64]], "PNG" },
            { "jpeg cut inside its first segment", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10], "the JPEG FFE0 segment (16 bytes) runs past the end of the file" },
            { "png inflation bomb", PngFiles.Bomb(1024, 200L << 20), "the PNG image data inflates to more than the 4195328 bytes its header allows" },
            { "png with a damaged chunk", damaged, "the PNG IDAT chunk is damaged (its checksum does not match)" },
            { "jpeg with its scan repeated", twoScans, "codes a component in more than one scan" },
        };
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_else_is_refused_with_a_reason_and_never_throws(string what, byte[] data, string reason)
    {
        // No size limit is passed, so the default of 2048 a side applies, which is what the huge
        // header exceeds. The label is shown if a file is decoded after all.
        Assert.False(ImageDecoder.TryDecode(data, out var image, out string error), what);
        Assert.Null(image);
        Assert.Contains(reason, error);
    }

    /// <summary>Every colour type and bit depth PNG has, plain and interlaced, with and without a transparency chunk.</summary>
    public static TheoryData<int, int, bool, bool> PngKinds()
    {
        var data = new TheoryData<int, int, bool, bool>();
        foreach (bool interlaced in new[] { false, true })
        {
            // PNG allows only certain depths for each colour type: grey (0) all five, palette (3)
            // up to 8, the others 8 and 16. Types 4 and 6 carry their own alpha and may not have a
            // transparency chunk, so they are added only without one. This makes 17 kinds, doubled
            // by interlacing.
            foreach (int depth in new[] { 1, 2, 4, 8, 16 }) data.Add(0, depth, interlaced, depth is 2 or 16);
            foreach (int depth in new[] { 1, 2, 4, 8 }) data.Add(3, depth, interlaced, true);
            foreach (int depth in new[] { 8, 16 })
            {
                data.Add(2, depth, interlaced, true);
                data.Add(2, depth, interlaced, false);
                data.Add(4, depth, interlaced, false);
                data.Add(6, depth, interlaced, false);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PngKinds))]
    public void Every_kind_of_png_decodes_to_the_pixels_the_reference_decoder_gives(int colourType, int depth, bool interlaced, bool transparency)
    {
        // Odd sizes leave bits unused at the end of rows and, interlaced, some passes empty.
        foreach (var (w, h) in new[] { (13, 11), (5, 3), (1, 1) })
        {
            // max is the largest sample the depth can hold and colours the palette size, capped at
            // 11: depth 2 gives 3 and 4, depth 8 gives 255 and 11.
            int max = (1 << depth) - 1, colours = Math.Min(max + 1, 11);
            // For a palette picture the sample is an index and must stay below the palette size.
            // Otherwise the large multipliers spread the values and the mask cuts them to the
            // depth.
            int Sample(int x, int y, int c) => colourType == 3 ? (x * 5 + y * 3) % colours : (x * 7919 + y * 104729 + c * 1299709 + x * y * 31) & max;
            byte[]? palette = colourType == 3 ? [.. Enumerable.Range(0, colours * 3).Select(i => (byte)(i * 37))] : null;
            // For grey and RGB the chunk names one colour as transparent, two bytes a channel with
            // the high byte first, whatever the depth. Taking it from the sample at (0, 0) ensures
            // that at least one pixel matches. For a palette it holds one alpha value per entry.
            byte[]? trns = !transparency ? null
                : colourType == 3 ? [.. new byte[] { 0, 128, 255, 7 }.Take(colours - 1)]   // shorter than the palette: the rest stay opaque
                : colourType == 0 ? [(byte)(Sample(0, 0, 0) >> 8), (byte)Sample(0, 0, 0)]
                : [.. Enumerable.Range(0, 3).SelectMany(c => new[] { (byte)(Sample(0, 0, c) >> 8), (byte)Sample(0, 0, c) })];
            var png = PngFiles.Image(w, h, depth, colourType, interlaced, Sample, palette, trns, idatChunks: 3);
            // Comparing whole buffers covers unpacking, filters, interlacing, palette lookup and
            // the reduction of 16-bit samples to 8 bits.
            var reference = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // The same data after an empty IDAT chunk (which the reference decoder cannot read) decodes alike.
            foreach (bool emptyIdat in new[] { false, true })
            {
                var file = emptyIdat ? PngFiles.Image(w, h, depth, colourType, interlaced, Sample, palette, trns, idatChunks: 3, emptyIdat: true) : png;
                Assert.True(ImageDecoder.TryDecode(file, out var image, out string error), error);
                Assert.Equal((reference.Width, reference.Height), (image!.Width, image.Height));
                Assert.Equal(reference.Data, image.Rgba);
                if (transparency && colourType != 3) Assert.Equal(0, image.Rgba[3]);   // the keyed colour is at the first pixel
            }
        }
    }

    [Fact]
    public void A_background_decode_is_awaited_by_a_routine_and_reports_failures_too()
    {
        var good = ImageDecoder.DecodeInBackground(Encode(false, 8, 4));
        var bad = ImageDecoder.DecodeInBackground("not a picture"u8.ToArray());
        // Both jobs have to finish, the bad one included: a refusal ends the job with Succeeded
        // false and an error, and KeepWaiting turns false so that a waiting routine resumes.
        Assert.True(SpinWait.SpinUntil(() => good.IsDone && bad.IsDone, TimeSpan.FromSeconds(10)));
        Assert.True(good.Succeeded, good.Error);
        Assert.Equal((8, 4), (good.Image!.Width, good.Image.Height));
        Assert.False(bad.Succeeded);
        Assert.False(bad.KeepWaiting);
        Assert.Contains("not a PNG or JPEG", bad.Error);
    }

    [Fact]
    public void A_large_picture_is_shrunk_to_fit_keeping_its_aspect_and_averaging_by_alpha()
    {
        // 8 x 4: left half opaque red, right half a transparent pixel beside an opaque blue one in each pair.
        const int w = 8, h = 4;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (x < 4) { px[i] = 255; px[i + 3] = 255; }
                else if (x % 2 == 1) { px[i + 2] = 255; px[i + 3] = 255; }
                else { px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = 0; }   // transparent white
            }
        var image = new DecodedImage(w, h, px, ImageFormat.Png);
        // A picture that already fits is returned as the same instance, not as a copy.
        Assert.Same(image, image.ScaledToFit(8));
        var small = image.ScaledToFit(4);
        Assert.Equal((4, 2), (small.Width, small.Height));
        // The first pixel averages a 2 x 2 block of opaque red, so it must come out unchanged.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, small.Rgba[..4]);
        // Half covered by blue: half opaque, and pure blue (the transparent white does not bleed in).
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, small.Rgba[12..16]);

        // The background job shrinks as well when given fitSide: 64 x 32 is scaled by a quarter,
        // so that the longer side becomes 16 and the other 8.
        var job = ImageDecoder.DecodeInBackground(Encode(false, 64, 32), fitSide: 16);
        Assert.True(SpinWait.SpinUntil(() => job.IsDone, TimeSpan.FromSeconds(10)));
        Assert.Equal((16, 8), (job.Image!.Width, job.Image.Height));
    }
}
