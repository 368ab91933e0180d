/*
 * Unfilter and ToRgba run in that order over the same buffer, once each: the first rewrites it in
 * place, so a second call would add the predictions again. Both walk it alike, pass by pass and
 * row by row, moving an offset by one filter byte plus the row's bytes. They rely on PngDecoder
 * having checked the header and filled the buffer to exactly InflatedSize. A bad filter type comes
 * back as an error text, and cancellation as an exception.
 */
namespace Aquila.Platform.Imaging;

/// <summary>
/// Turns a PNG's inflated image data into RGBA: undoes the row filters in place, then expands
/// every pass's samples (1 to 16 bits, grey, RGB, palette, with or without alpha) to 8-bit RGBA,
/// placing interlaced passes' pixels where they belong. 16-bit samples keep their high byte.
/// </summary>
internal static class PngPixels
{
    public static string? Unfilter(byte[] raw, in PngLayout layout, CancellationToken token)
    {
        int stride = layout.FilterStride, offset = 0;
        // Each pass starts again from this zero row. It has the full image's row length, which no
        // pass exceeds.
        var none = new byte[layout.RowBytes(layout.Width)];   // the row above the first one
        for (int p = 0; p < layout.PassCount; p++)
        {
            var (w, h, _, _, _, _) = layout.Pass(p);
            // An empty pass has no rows and no filter bytes, so the offset must stay put.
            if (w == 0 || h == 0) continue;
            int n = (int)layout.RowBytes(w);
            for (int y = 0; y < h; y++, offset += n + 1)
            {
                token.ThrowIfCancellationRequested();
                var row = raw.AsSpan(offset + 1, n);
                // The previous row's bytes end just before this row's filter byte. With n = 4 the
                // second row has offset 5, and the row above is bytes 1 to 4, already unfiltered.
                ReadOnlySpan<byte> up = y > 0 ? raw.AsSpan(offset - n, n) : none.AsSpan(0, n);
                switch (raw[offset])
                {
                    case 0:
                        break;
                    case 1:
                        // Runs left to right because each byte needs its restored left neighbour.
                        // Sums wrap at 256: 200 + 100 gives 44.
                        for (int i = stride; i < n; i++) row[i] += row[i - stride];
                        break;
                    case 2:
                        for (int i = 0; i < n; i++) row[i] += up[i];
                        break;
                    case 3:
                        for (int i = 0; i < stride && i < n; i++) row[i] += (byte)(up[i] >> 1);
                        // The sum is an int, so 200 + 100 halves to 150 without losing the carry.
                        for (int i = stride; i < n; i++) row[i] += (byte)((row[i - stride] + up[i]) >> 1);
                        break;
                    case 4:
                        // With left and upper left taken as zero, Paeth always picks the byte
                        // above.
                        for (int i = 0; i < stride && i < n; i++) row[i] += up[i];
                        for (int i = stride; i < n; i++) row[i] += Paeth(row[i - stride], up[i], up[i - stride]);
                        break;
                    default:
                        return $"the PNG image data has a row with filter type {raw[offset]}, which does not exist";
                }
            }
        }
        return null;
    }

    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties: left, then above, then upper left. For a = 10, b =
        // 20, c = 12, p is 18, the distances are 8, 2 and 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static byte[] ToRgba(byte[] raw, in PngLayout layout, ReadOnlySpan<byte> plte, ReadOnlySpan<byte> trns, CancellationToken token)
    {
        int width = layout.Width, depth = layout.BitDepth, type = layout.ColourType;
        var rgba = new byte[4L * width * layout.Height];

        // Palette entries as RGBA; an index past the palette reads as opaque black.
        Span<byte> palette = stackalloc byte[256 * 4];
        // All 256 entries exist, so no index of up to 8 bits can leave the table.
        for (int i = 0; i < 256; i++) palette[i * 4 + 3] = 255;
        if (type == 3)
        {
            for (int i = 0; i < plte.Length / 3; i++) plte.Slice(i * 3, 3).CopyTo(palette[(i * 4)..]);
            // A tRNS shorter than the palette leaves the remaining entries opaque.
            for (int i = 0; i < trns.Length; i++) palette[i * 4 + 3] = trns[i];
        }
        // The colour that stands for "transparent" in grey and RGB images, compared at full depth.
        int keyR = -1, keyG = -1, keyB = -1;
        if (type == 0 && trns.Length == 2) keyR = keyG = keyB = trns[0] << 8 | trns[1];
        if (type == 2 && trns.Length == 6) (keyR, keyG, keyB) = (trns[0] << 8 | trns[1], trns[2] << 8 | trns[3], trns[4] << 8 | trns[5]);
        // Stretches the largest sample to 255: 3 * 85 at 2 bits, 15 * 17 at 4 bits.
        int scale = depth switch { 1 => 255, 2 => 85, 4 => 17, _ => 1 };

        int offset = 0;
        for (int p = 0; p < layout.PassCount; p++)
        {
            var (w, h, x0, y0, dx, dy) = layout.Pass(p);
            if (w == 0 || h == 0) continue;
            int n = (int)layout.RowBytes(w);
            for (int y = 0; y < h; y++, offset += n + 1)
            {
                token.ThrowIfCancellationRequested();
                var row = raw.AsSpan(offset + 1, n);
                // For width 8 and pass 5 (start 1, 0, steps 2, 2), row y = 1 lands at (2 * 8 + 1)
                // * 4 = 68 and moves 8 bytes per pixel.
                int o = ((y0 + y * dy) * width + x0) * 4, step = dx * 4;
                for (int x = 0; x < w; x++, o += step)
                {
                    switch (type)
                    {
                        case 0:
                        {
                            // At depth 2, x = 5 starts at bit 10: byte 1, shifted right by 4,
                            // masked with 3.
                            int v = Sample(row, x, depth);
                            byte g = depth == 16 ? (byte)(v >> 8) : (byte)(v * scale);
                            rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                            // Compares the unscaled sample: 0x1234 and 0x1235 both turn into grey
                            // 0x12, yet only the one equal to the key is transparent.
                            rgba[o + 3] = v == keyR ? (byte)0 : (byte)255;
                            break;
                        }
                        case 2:
                        {
                            int r = Sample(row, x * 3, depth), g = Sample(row, x * 3 + 1, depth), b = Sample(row, x * 3 + 2, depth);
                            int shift = depth == 16 ? 8 : 0;
                            rgba[o] = (byte)(r >> shift);
                            rgba[o + 1] = (byte)(g >> shift);
                            rgba[o + 2] = (byte)(b >> shift);
                            rgba[o + 3] = r == keyR && g == keyG && b == keyB ? (byte)0 : (byte)255;
                            break;
                        }
                        case 3:
                            palette.Slice(Sample(row, x, depth) * 4, 4).CopyTo(rgba.AsSpan(o, 4));
                            break;
                        case 4:
                        {
                            int shift = depth == 16 ? 8 : 0;
                            rgba[o] = rgba[o + 1] = rgba[o + 2] = (byte)(Sample(row, x * 2, depth) >> shift);
                            rgba[o + 3] = (byte)(Sample(row, x * 2 + 1, depth) >> shift);
                            break;
                        }
                        default:
                        {
                            int shift = depth == 16 ? 8 : 0;
                            // Only colour type 6 gets here, since PngLayout.Problem refuses
                            // unknown types.
                            for (int c = 0; c < 4; c++) rgba[o + c] = (byte)(Sample(row, x * 4 + c, depth) >> shift);
                            break;
                        }
                    }
                }
            }
        }
        return rgba;
    }

    /// <summary>Sample number <paramref name="i"/> of a row: packed high bits first below 8 bits, big-endian at 16.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int i, int depth) => depth switch
    {
        8 => row[i],
        16 => row[i * 2] << 8 | row[i * 2 + 1],
        _ => (row[i * depth >> 3] >> (8 - depth - (i * depth & 7))) & ((1 << depth) - 1),
    };
}
