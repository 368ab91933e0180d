using System.Buffers.Binary;

namespace Aquila.Platform.Imaging;

/// <summary>
/// Walks a JPEG file from its start marker to its end marker before the pixel decoder sees it:
/// every segment's length must lie inside the file (the decoder skips what a length says, and a
/// skip past the end made it read nothing forever), the one frame header must come before the
/// image data with a size within the caller's limit and layouts the decoder supports, tables and
/// scan headers must be well formed, every scan's entropy-coded data must end in a marker inside
/// the file, and there can be only as many scans as the frame can use (each makes the decoder go
/// over the whole picture): one per component in a sequential file, a bounded number in a
/// progressive one. The walk is linear in the file and allocates nothing.
/// </summary>
internal static class JpegStructure
{
    /// <summary>
    /// A progressive file refines the picture scan by scan; encoders write about ten. Each scan
    /// costs a pass over every block: 2 MB of 12-byte scans over a 1024 x 1024 frame kept the
    /// decoder busy for 8 s.
    /// </summary>
    public const int MaxProgressiveScans = 100;

    /// <summary>Null when the file is sound; then the frame's size.</summary>
    public static string? Check(ReadOnlySpan<byte> d, int maxSide, out int width, out int height)
    {
        width = height = 0;
        if (d.Length < 2 || d[0] != 0xFF || d[1] != 0xD8) return "the JPEG start marker is missing";
        Span<byte> ids = stackalloc byte[4];
        int components = 0, scans = 0, coded = 0, pos = 2;
        bool progressive = false;
        while (true)
        {
            if (pos >= d.Length) return "the JPEG file ends before its end marker";
            if (d[pos] != 0xFF) return $"the JPEG file has stray bytes where a marker belongs (byte {pos})";
            while (pos < d.Length && d[pos] == 0xFF) pos++;   // fill bytes may precede a marker
            if (pos >= d.Length) return "the JPEG file ends before its end marker";
            byte m = d[pos++];
            if (m == 0xD9)
                return scans == 0 ? "the JPEG file ends before any image data" : null;
            if (m is 0x00 or 0x01 or (>= 0xD0 and <= 0xD8)) return $"the JPEG file has a misplaced marker FF{m:X2}";
            if (d.Length - pos < 2) return $"the JPEG file ends inside the length of its FF{m:X2} segment";
            int length = BinaryPrimitives.ReadUInt16BigEndian(d[pos..]);
            if (length < 2) return $"the JPEG FF{m:X2} segment gives a length of {length}";
            if (length > d.Length - pos) return $"the JPEG FF{m:X2} segment ({length} bytes) runs past the end of the file";
            var s = d.Slice(pos + 2, length - 2);
            pos += length;
            string? problem;
            switch (m)
            {
                case 0xC0 or 0xC1 or 0xC2:
                    problem = components > 0 ? "the JPEG file has a second frame header" : Frame(s, maxSide, ids, out components, out width, out height);
                    progressive = m == 0xC2;
                    break;
                case 0xC4:
                    problem = HuffmanTables(s);
                    break;
                case 0xDB:
                    problem = QuantisationTables(s);
                    break;
                case 0xDD or 0xDC:
                    problem = s.Length == 2 ? null : $"the JPEG FF{m:X2} segment has a length of {length}, not 4";
                    break;
                case 0xDA:
                    int inScan = 0;
                    problem = components == 0 ? "the JPEG image data comes before its frame header" : ScanHeader(s, ids[..components], out inScan);
                    // A sequential file codes each component in one scan; a progressive one refines them in a bounded number.
                    scans++;
                    if (problem is null && (progressive ? scans > MaxProgressiveScans : (coded & inScan) != 0))
                        problem = progressive ? $"the JPEG file has more than {MaxProgressiveScans} scans" : "the JPEG file codes a component in more than one scan";
                    coded |= inScan;
                    if (problem is null) problem = SkipEntropyCodedData(d, ref pos);
                    break;
                case >= 0xE0 and <= 0xEF or 0xFE:
                    problem = null;   // application data and comments
                    break;
                case 0xC3 or 0xC7 or 0xCB or 0xCF:
                    problem = "the JPEG file is lossless, which is not supported";
                    break;
                case 0xC5 or 0xC6 or 0xCD or 0xCE or 0xDE or 0xDF:
                    problem = "the JPEG file is hierarchical, which is not supported";
                    break;
                case 0xC9 or 0xCA or 0xCC:
                    problem = "the JPEG file is arithmetic-coded, which is not supported";
                    break;
                default:
                    problem = $"the JPEG file has an unknown FF{m:X2} segment";
                    break;
            }
            if (problem is not null) return problem;
        }
    }

    private static string? Frame(ReadOnlySpan<byte> s, int maxSide, Span<byte> ids, out int components, out int width, out int height)
    {
        components = width = height = 0;
        if (s.Length < 6) return "the JPEG frame header is too short";
        int n = s[5];
        if (s.Length != 6 + 3 * n) return "the JPEG frame header's length does not match its components";
        if (s[0] != 8) return $"the JPEG file has {s[0]}-bit samples; only 8-bit ones are supported";
        int h = BinaryPrimitives.ReadUInt16BigEndian(s[1..]), w = BinaryPrimitives.ReadUInt16BigEndian(s[3..]);
        if (w == 0 || h == 0) return $"the JPEG frame header gives a size of {w} x {h} pixels";
        if (w > maxSide || h > maxSide) return ImageDecoder.TooLarge((uint)w, (uint)h, maxSide);
        if (n is not (1 or 3 or 4)) return $"the JPEG file has {n} colour components; 1, 3 or 4 are supported";
        for (int c = 0; c < n; c++)
        {
            byte id = s[6 + c * 3], sampling = s[7 + c * 3], table = s[8 + c * 3];
            if (sampling >> 4 is < 1 or > 4 || (sampling & 15) is < 1 or > 4) return "the JPEG frame header has a sampling factor outside 1 to 4";
            if (table > 3) return "the JPEG frame header names a quantisation table that does not exist";
            ids[c] = id;
        }
        (components, width, height) = (n, w, h);
        return null;
    }

    /// <param name="inScan">Bit i set when the scan codes the frame's component i.</param>
    private static string? ScanHeader(ReadOnlySpan<byte> s, ReadOnlySpan<byte> frameIds, out int inScan)
    {
        inScan = 0;
        if (s.Length < 1) return "the JPEG scan header is empty";
        int n = s[0];
        if (n < 1 || n > frameIds.Length) return $"the JPEG scan header names {n} components";
        if (s.Length != 1 + 2 * n + 3) return "the JPEG scan header's length does not match its components";
        for (int c = 0; c < n; c++)
        {
            int index = frameIds.IndexOf(s[1 + c * 2]);
            if (index < 0) return "the JPEG scan header names a component the frame does not have";
            inScan |= 1 << index;
            if (s[2 + c * 2] >> 4 > 3 || (s[2 + c * 2] & 15) > 3) return "the JPEG scan header names a Huffman table that does not exist";
        }
        return null;
    }

    private static string? HuffmanTables(ReadOnlySpan<byte> s)
    {
        while (s.Length > 0)
        {
            if (s[0] >> 4 > 1 || (s[0] & 15) > 3) return "the JPEG Huffman table segment names a table that does not exist";
            if (s.Length < 17) return "the JPEG Huffman table segment is cut short";
            int codes = 0;
            foreach (byte count in s.Slice(1, 16)) codes += count;
            if (codes > 256 || s.Length < 17 + codes) return "the JPEG Huffman table segment gives more codes than it holds";
            s = s[(17 + codes)..];
        }
        return null;
    }

    private static string? QuantisationTables(ReadOnlySpan<byte> s)
    {
        while (s.Length > 0)
        {
            if (s[0] >> 4 > 1 || (s[0] & 15) > 3) return "the JPEG quantisation table segment names a table that does not exist";
            int size = 1 + (s[0] >> 4 == 0 ? 64 : 128);
            if (s.Length < size) return "the JPEG quantisation table segment is cut short";
            s = s[size..];
        }
        return null;
    }

    /// <summary>
    /// Moves past a scan's entropy-coded data to the marker that ends it (0xFF followed by anything
    /// but a stuffed zero, a restart marker or more fill).
    /// </summary>
    private static string? SkipEntropyCodedData(ReadOnlySpan<byte> d, ref int pos)
    {
        while (true)
        {
            int ff = d[pos..].IndexOf((byte)0xFF);
            if (ff < 0 || pos + ff + 1 >= d.Length) return "the JPEG file ends inside its image data";
            pos += ff;
            byte next = d[pos + 1];
            if (next is 0x00 or (>= 0xD0 and <= 0xD7)) pos += 2;
            else if (next == 0xFF) pos++;
            else return null;
        }
    }
}
