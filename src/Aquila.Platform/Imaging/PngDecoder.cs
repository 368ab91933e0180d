using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Aquila.Platform.Imaging;

/// <summary>
/// Our own PNG decoder, so that an untrusted file can neither hang it nor make it allocate more
/// than its header allows. The whole file is walked first: signature, IHDR first with a size
/// within the caller's limit, every chunk inside the file with a matching checksum, the image
/// data in one run, IEND at the end. The image data is then inflated into a buffer of exactly
/// the size the header implies (<see cref="PngLayout.InflatedSize"/>): one byte more and the file
/// is refused, so an inflation bomb costs that buffer and no more. Work is linear in the file and
/// the picture size, and the token is checked on every block inflated and every row.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>How much is inflated between two looks at the token.</summary>
    private const int InflateBlock = 64 * 1024;

    public static uint ReadUInt32(byte[] data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at, 4));

    public static bool TryDecode(byte[] data, int maxSide, CancellationToken token, out DecodedImage? image, out string error)
    {
        image = null;
        var walk = Walk(data, maxSide, out var layout, out int firstIdat, out var palette, out var transparency);
        if (walk is not null) { error = walk; return false; }

        long size = layout.InflatedSize, pixels = 4L * layout.Width * layout.Height;
        if (size > Array.MaxLength || pixels > Array.MaxLength) { error = $"the image is {layout.Width} x {layout.Height} pixels, too large to hold"; return false; }
        var raw = new byte[size];
        if (Inflate(data, firstIdat, raw, token) is { } inflate) { error = inflate; return false; }
        if (PngPixels.Unfilter(raw, layout, token) is { } filter) { error = filter; return false; }
        var rgba = PngPixels.ToRgba(raw, layout, data.AsSpan(palette), data.AsSpan(transparency), token);
        image = new DecodedImage(layout.Width, layout.Height, rgba, ImageFormat.Png);
        error = "";
        return true;
    }

    /// <summary>Inflates the image data into <paramref name="raw"/>, which it must fill exactly.</summary>
    private static string? Inflate(byte[] data, int firstIdat, byte[] raw, CancellationToken token)
    {
        try
        {
            using var z = new ZLibStream(new IdatStream(data, firstIdat), CompressionMode.Decompress);
            int got = 0;
            while (got < raw.Length)
            {
                token.ThrowIfCancellationRequested();
                int n = z.Read(raw, got, Math.Min(raw.Length - got, InflateBlock));
                if (n == 0) return $"the PNG image data ends early ({got} of {raw.Length} bytes)";
                got += n;
            }
            Span<byte> more = stackalloc byte[1];
            if (z.Read(more) > 0) return $"the PNG image data inflates to more than the {raw.Length} bytes its header allows";
            return null;
        }
        catch (InvalidDataException)
        {
            // The inflater's own message speaks of archive entries, which would mislead.
            return "the PNG image data is damaged (it does not inflate)";
        }
    }

    /// <summary>Null when the file's structure is sound; the header's layout and where the image data, palette and transparency are.</summary>
    private static string? Walk(byte[] d, int maxSide, out PngLayout layout, out int firstIdat, out Range palette, out Range transparency)
    {
        layout = default;
        firstIdat = -1;
        palette = transparency = default;
        if (d.Length < 8 || !d.AsSpan(0, 8).SequenceEqual(Signature)) return "the PNG signature is damaged";
        int pos = 8;
        bool idatRunOver = false;
        while (true)
        {
            if (d.Length - pos < 12) return d.Length == pos ? "the PNG file ends before its IEND chunk" : "the PNG file ends inside a chunk header";
            uint length = ReadUInt32(d, pos);
            var type = d.AsSpan(pos + 4, 4);
            if (!IsChunkType(type)) return $"the PNG file has a damaged chunk header at byte {pos}";
            if (length > (uint)(d.Length - pos - 12)) return $"the PNG {Name(type)} chunk ({length} bytes) runs past the end of the file";
            int body = pos + 8, len = (int)length;
            var content = d.AsSpan(body, len);
            bool isIdat = type.SequenceEqual("IDAT"u8);

            if (pos == 8)
            {
                if (!type.SequenceEqual("IHDR"u8) || len != 13) return "the PNG file does not start with its IHDR header";
                if (Header(content, maxSide, out layout) is { } header) return header;
            }
            else if (type.SequenceEqual("IHDR"u8)) return "the PNG file has a second IHDR header";
            if (Crc32.Compute(d.AsSpan(pos + 4, len + 4)) != ReadUInt32(d, body + len)) return $"the PNG {Name(type)} chunk is damaged (its checksum does not match)";

            if (isIdat)
            {
                if (idatRunOver) return "the PNG image data is split by other chunks";
                if (firstIdat < 0) firstIdat = pos;
            }
            else if (firstIdat >= 0) idatRunOver = true;

            if (type.SequenceEqual("IEND"u8))
            {
                if (firstIdat < 0) return "the PNG file has no image data";
                if (layout.ColourType == 3 && palette.End.Value == 0) return "the PNG palette image has no palette";
                return null;
            }
            if (type.SequenceEqual("PLTE"u8))
            {
                if (firstIdat >= 0 || palette.End.Value != 0) return "the PNG palette is misplaced or repeated";
                if (len == 0 || len % 3 != 0 || len > 256 * 3) return $"the PNG palette has a length of {len} bytes, not 3 for each of 1 to 256 colours";
                palette = body..(body + len);
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // Used when it fits the colour type (and comes before the image data), else ignored as an optional chunk may be.
                bool fits = layout.ColourType switch { 0 => len == 2, 2 => len == 6, 3 => len <= 256, _ => false };
                if (fits && firstIdat < 0 && transparency.End.Value == 0) transparency = body..(body + len);
            }
            else if (!isIdat && (type[0] & 0x20) == 0 && !type.SequenceEqual("IHDR"u8))
            {
                // A critical chunk we do not know changes how the image must be read: refuse rather than guess.
                return $"the PNG file has a critical {Name(type)} chunk this decoder does not know";
            }
            pos = body + len + 4;
        }
    }

    private static string? Header(ReadOnlySpan<byte> h, int maxSide, out PngLayout layout)
    {
        uint w = BinaryPrimitives.ReadUInt32BigEndian(h), ht = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        layout = default;
        if (w == 0 || ht == 0) return $"the PNG header gives a size of {w} x {ht} pixels";
        if (w > maxSide || ht > maxSide) return ImageDecoder.TooLarge(w, ht, maxSide);
        if (h[10] != 0 || h[11] != 0) return "the PNG header names a compression or filter method that does not exist";
        if (h[12] > 1) return $"the PNG header names interlace method {h[12]}, which does not exist";
        layout = new PngLayout((int)w, (int)ht, h[8], h[9], h[12] == 1);
        return layout.Problem() is { } p ? "the PNG header is damaged: " + p : null;
    }

    /// <summary>Chunk types are four ASCII letters.</summary>
    private static bool IsChunkType(ReadOnlySpan<byte> t)
    {
        foreach (byte b in t)
            if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z')) return false;
        return true;
    }

    private static string Name(ReadOnlySpan<byte> type) => Encoding.ASCII.GetString(type);
}
