using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Aquila.Platform.Imaging;

namespace Aquila.Platform.Tests.Imaging;

/// <summary>
/// PNG files built chunk by chunk, for the kinds an ordinary encoder does not write (palettes, 1 to
/// 16 bits, interlacing, every row filter, image data split over chunks) and for hostile ones.
/// </summary>
internal static class PngFiles
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Chunk(string type, ReadOnlySpan<byte> data)
    {
        var c = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(c, (uint)data.Length);
        Encoding.ASCII.GetBytes(type, c.AsSpan(4, 4));
        data.CopyTo(c.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + data.Length), Crc32.Compute(c.AsSpan(4, 4 + data.Length)));
        return c;
    }

    public static byte[] File(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    public static byte[] Header(int w, int h, int depth, int colourType, bool interlaced)
    {
        var d = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(d, w);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(4), h);
        (d[8], d[9], d[12]) = ((byte)depth, (byte)colourType, (byte)(interlaced ? 1 : 0));
        return Chunk("IHDR", d);
    }

    public static byte[] Zlib(ReadOnlySpan<byte> raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// The image data before compression: each row of each pass packed from <paramref name="sample"/>
    /// (x, y, channel), filtered with filter type (row + pass) mod 5 so every filter is used.
    /// </summary>
    public static byte[] Rows(int w, int h, int depth, int colourType, bool interlaced, Func<int, int, int, int> sample)
    {
        var layout = new PngLayout(w, h, depth, colourType, interlaced);
        int channels = layout.Channels, stride = layout.FilterStride;
        var output = new List<byte>();
        for (int p = 0; p < layout.PassCount; p++)
        {
            var (pw, ph, x0, y0, dx, dy) = layout.Pass(p);
            if (pw == 0 || ph == 0) continue;
            int n = (int)layout.RowBytes(pw);
            var prior = new byte[n];
            for (int y = 0; y < ph; y++)
            {
                var row = new byte[n];
                for (int x = 0; x < pw; x++)
                    for (int c = 0; c < channels; c++)
                    {
                        int v = sample(x0 + x * dx, y0 + y * dy, c), i = x * channels + c;
                        if (depth == 16) { row[i * 2] = (byte)(v >> 8); row[i * 2 + 1] = (byte)v; }
                        else if (depth == 8) row[i] = (byte)v;
                        else row[i * depth / 8] |= (byte)(v << (8 - depth - i * depth % 8));
                    }
                int filter = (y + p) % 5;
                output.Add((byte)filter);
                for (int i = 0; i < n; i++)
                {
                    int a = i >= stride ? row[i - stride] : 0, b = prior[i], c = i >= stride ? prior[i - stride] : 0;
                    int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => Paeth(a, b, c) };
                    output.Add((byte)(row[i] - predicted));
                }
                prior = row;
            }
        }
        return [.. output];
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>A whole file; the compressed data is split over <paramref name="idatChunks"/> chunks, after an empty one if asked.</summary>
    public static byte[] Image(int w, int h, int depth, int colourType, bool interlaced, Func<int, int, int, int> sample,
        byte[]? palette = null, byte[]? transparency = null, int idatChunks = 1, bool emptyIdat = false)
    {
        var chunks = new List<byte[]> { Header(w, h, depth, colourType, interlaced) };
        if (palette is not null) chunks.Add(Chunk("PLTE", palette));
        if (transparency is not null) chunks.Add(Chunk("tRNS", transparency));
        chunks.Add(Chunk("tEXt", "Comment\0made in a test"u8));
        var z = Zlib(Rows(w, h, depth, colourType, interlaced, sample));
        if (emptyIdat) chunks.Add(Chunk("IDAT", []));
        int piece = (z.Length + idatChunks - 1) / idatChunks;
        for (int at = 0; at < z.Length; at += piece) chunks.Add(Chunk("IDAT", z.AsSpan(at, Math.Min(piece, z.Length - at))));
        chunks.Add(Chunk("IEND", []));
        return File([.. chunks]);
    }

    /// <summary>
    /// A side x side RGBA image whose image data inflates to <paramref name="inflated"/> bytes of
    /// zeros (rows of filter 0, black and transparent): one compressed megabyte repeated, so the
    /// file stays small however much it claims.
    /// </summary>
    public static byte[] Bomb(int side, long inflated)
    {
        const int Piece = 1 << 20;
        var flushed = FlushedPart(Piece);
        var z = new List<byte> { 0x78, 0xDA };
        for (long n = 0; n < inflated / Piece; n++) z.AddRange(flushed);
        z.AddRange(new byte[] { 0x01, 0x00, 0x00, 0xFF, 0xFF });   // a final empty stored block
        uint adler = (uint)(inflated / Piece * Piece % 65521) << 16 | 1;   // Adler-32 of that many zeros
        z.AddRange(new[] { (byte)(adler >> 24), (byte)(adler >> 16), (byte)(adler >> 8), (byte)adler });
        return File(Header(side, side, 8, 6, false), Chunk("IDAT", [.. z]), Chunk("IEND", []));
    }

    /// <summary>Raw deflate blocks for that many zeros, ended by a sync flush on a byte boundary and not final.</summary>
    private static byte[] FlushedPart(int zeros)
    {
        using var ms = new MemoryStream();
        var raw = new DeflateStream(ms, CompressionLevel.SmallestSize, leaveOpen: true);
        raw.Write(new byte[zeros]);
        raw.Flush();
        var part = ms.ToArray();
        raw.Dispose();   // writes the final block after what was taken
        return part;
    }

    /// <summary>Offset, total length (header, data and checksum) and type of each chunk of a well-formed file.</summary>
    public static List<(int At, int Length, string Type)> Chunks(byte[] png)
    {
        var list = new List<(int, int, string)>();
        for (int at = 8; at + 12 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            list.Add((at, len + 12, Encoding.ASCII.GetString(png, at + 4, 4)));
            at += len + 12;
        }
        return list;
    }

    /// <summary>Recomputes every chunk's checksum, so a change inside a chunk reaches the decoding behind the checks.</summary>
    public static byte[] WithChecksums(byte[] png)
    {
        var copy = (byte[])png.Clone();
        for (int at = 8; at + 12 <= copy.Length;)
        {
            long len = BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(at));
            if (at + 12 + len > copy.Length) break;
            BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(at + 8 + (int)len), Crc32.Compute(copy.AsSpan(at + 4, 4 + (int)len)));
            at += 12 + (int)len;
        }
        return copy;
    }
}
