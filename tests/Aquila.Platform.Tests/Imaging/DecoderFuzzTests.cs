using System.Buffers.Binary;
using System.Diagnostics;
using Aquila.Platform.Imaging;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace Aquila.Platform.Tests.Imaging;

/// <summary>
/// Thousands of damaged and hostile PNG and JPEG files made from small sound ones: each must end,
/// decoded or refused with a reason, well within its time budget and within a memory bound set
/// by the size limit, and never by running out its budget (that would mean the checks let
/// through a file the decoder loops on).
/// </summary>
public class DecoderFuzzTests(ITestOutputHelper output)
{
    /// <summary>The size limit of the mutated files (a few times their real size).</summary>
    private const int Cap = 64;
    /// <summary>How long the test waits for one decode before it calls it hung.</summary>
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Bytes one decode may allocate: its image data at most 16-bit RGBA (8 bytes a pixel and a
    /// filter byte a row), the RGBA result (4 a pixel), and a fixed allowance for the inflater
    /// and small buffers.
    /// </summary>
    private static long MemoryBound(int cap) => 12L * cap * cap + 16L * cap + 256 * 1024;

    private static byte[] Pixels(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * seed + i / 7 * 13);
        return px;
    }

    private static byte[] Write(Action<ImageWriter, MemoryStream> write)
    {
        using var ms = new MemoryStream();
        write(new ImageWriter(), ms);
        return ms.ToArray();
    }

    private static IEnumerable<(string Name, byte[] Png)> PngBases()
    {
        yield return ("rgba png", Write((w, s) => w.WritePng(Pixels(16, 16, 3), 16, 16, ColorComponents.RedGreenBlueAlpha, s)));
        yield return ("grey png", Write((w, s) => w.WritePng(Pixels(12, 9, 5), 12, 9, ColorComponents.Grey, s)));
        yield return ("interlaced palette png", PngFiles.Image(11, 7, 4, 3, true, (x, y, _) => (x + y) % 9, palette: [.. Enumerable.Range(0, 27).Select(i => (byte)(i * 9))], transparency: [0, 99], idatChunks: 2));
        yield return ("interlaced 16-bit rgba png", PngFiles.Image(9, 6, 16, 6, true, (x, y, c) => x * 7000 + y * 300 + c * 11));
    }

    private static IEnumerable<(string Name, byte[] Jpeg)> JpegBases()
    {
        yield return ("4:4:4 jpeg", Write((w, s) => w.WriteJpg(Pixels(16, 16, 3), 16, 16, ColorComponents.RedGreenBlueAlpha, s, 95)));
        yield return ("4:2:0 jpeg", Write((w, s) => w.WriteJpg(Pixels(24, 16, 7), 24, 16, ColorComponents.RedGreenBlueAlpha, s, 60)));
        yield return ("grey jpeg", Write((w, s) => w.WriteJpg(Pixels(16, 8, 11), 16, 8, ColorComponents.Grey, s, 90)));
    }

    /// <summary>Offset, total length (marker included) and marker of each segment up to the first scan header.</summary>
    private static List<(int At, int Length, byte Marker)> Segments(byte[] jpeg)
    {
        var list = new List<(int, int, byte)>();
        for (int at = 2; at + 4 <= jpeg.Length;)
        {
            int len = BinaryPrimitives.ReadUInt16BigEndian(jpeg.AsSpan(at + 2));
            list.Add((at, len + 2, jpeg[at + 1]));
            if (jpeg[at + 1] == 0xDA) break;
            at += len + 2;
        }
        return list;
    }

    private static byte[] With(byte[] a, Action<byte[]> change)
    {
        var copy = (byte[])a.Clone();
        change(copy);
        return copy;
    }

    private static readonly uint[] Lengths = [0, 1, 2, 0x7F, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF];
    private static readonly uint[] Sides = [0, 1, Cap, Cap + 1, 65535, 0x7FFFFFFF, 0xFFFFFFFF];

    private static IEnumerable<(string Name, byte[] Data)> Corpus()
    {
        var rng = new Random(7301);
        IEnumerable<(string, byte[])> Flips(string name, byte[] file, int count)
        {
            for (int i = 0; i < count; i++)
            {
                var m = (byte[])file.Clone();
                for (int k = rng.Next(1, 5); k > 0; k--) m[rng.Next(m.Length)] = (byte)rng.Next(256);
                yield return ($"{name}, flip {i}", m);
            }
        }

        foreach (var (name, png) in PngBases())
        {
            for (int n = 0; n < png.Length; n++) yield return ($"{name} cut at {n}", png[..n]);
            foreach (var m in Flips(name, png, 150)) yield return m;
            // The same flips with the checksums made right again, so they reach the inflater and the filters.
            foreach (var (what, m) in Flips(name + " (checksums fixed)", png, 250)) yield return (what, PngFiles.WithChecksums(m));
            foreach (var (at, length, type) in PngFiles.Chunks(png))
            {
                var chunk = png.AsSpan(at, length).ToArray();
                foreach (uint l in Lengths.Append((uint)length - 13).Append((uint)length - 11))
                    yield return ($"{name}, {type} length {l}", With(png, p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(at), l)));
                yield return ($"{name}, {type} twice", [.. png[..(at + length)], .. chunk, .. png[(at + length)..]]);
                yield return ($"{name}, {type} 50 times", [.. png[..(at + length)], .. Enumerable.Repeat(chunk, 50).SelectMany(c => c), .. png[(at + length)..]]);
                yield return ($"{name}, without {type}", [.. png[..at], .. png[(at + length)..]]);
            }
            foreach (uint side in Sides)
            {
                yield return ($"{name}, width {side}", PngFiles.WithChecksums(With(png, p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(16), side))));
                yield return ($"{name}, height {side}", PngFiles.WithChecksums(With(png, p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(20), side))));
            }
            for (int depth = 0; depth <= 17; depth++)
                for (int type = 0; type <= 7; type++)
                    yield return ($"{name}, depth {depth} type {type}", PngFiles.WithChecksums(With(png, p => (p[24], p[25]) = ((byte)depth, (byte)type))));
        }

        foreach (var (name, jpeg) in JpegBases())
        {
            int scan = Segments(jpeg)[^1].At;
            for (int n = 0; n < jpeg.Length; n++)
            {
                yield return ($"{name} cut at {n}", jpeg[..n]);
                if (n > scan) yield return ($"{name} cut at {n} and ended", [.. jpeg[..n], 0xFF, 0xD9]);   // image data cut short, the structure still whole
            }
            foreach (var m in Flips(name, jpeg, 400)) yield return m;
            foreach (var (at, length, marker) in Segments(jpeg))
            {
                var segment = jpeg.AsSpan(at, length).ToArray();
                foreach (uint l in Lengths.Where(l => l <= 0xFFFF).Append((uint)length - 3).Append((uint)length - 1))
                    yield return ($"{name}, FF{marker:X2} length {l}", With(jpeg, j => BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(at + 2), (ushort)l)));
                yield return ($"{name}, FF{marker:X2} twice", [.. jpeg[..(at + length)], .. segment, .. jpeg[(at + length)..]]);
                yield return ($"{name}, without FF{marker:X2}", [.. jpeg[..at], .. jpeg[(at + length)..]]);
                if (marker == 0xC0)
                {
                    foreach (uint side in Sides.Where(s => s <= 0xFFFF))
                    {
                        yield return ($"{name}, height {side}", With(jpeg, j => BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(at + 5), (ushort)side)));
                        yield return ($"{name}, width {side}", With(jpeg, j => BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(at + 7), (ushort)side)));
                    }
                    for (int m = 0xC1; m <= 0xCF; m++) yield return ($"{name}, frame FF{m:X2}", With(jpeg, j => j[at + 1] = (byte)m));
                }
            }
            // Its image data again and again, as a sequential and as a progressive file (DC-only scans).
            var scanAndEnd = jpeg[scan..^2];
            byte[] Repeated(int times, bool progressive)
            {
                var j = jpeg[..scan].ToArray();
                if (progressive) j[Segments(jpeg).First(s => s.Marker == 0xC0).At + 1] = 0xC2;
                var s = scanAndEnd.ToArray();
                if (progressive) s[s[4] * 2 + 6] = 0;   // the scan header's spectral end: DC only
                return [.. j, .. Enumerable.Repeat(s, times).SelectMany(x => x), 0xFF, 0xD9];
            }
            foreach (int times in new[] { 2, 3, 50, 101, 2000 })
            {
                yield return ($"{name}, image data {times} times", Repeated(times, false));
                yield return ($"{name}, progressive, image data {times} times", Repeated(times, true));
            }
        }
    }

    /// <summary>
    /// A progressive grey JPEG of side x side pixels whose first scan gives every block its DC
    /// value and whose <paramref name="scans"/> further scans are one end-of-band run each over all
    /// blocks: about 12 bytes a scan, and a pass over the whole picture for the decoder.
    /// </summary>
    internal static byte[] EndOfBandScans(int side, int scans)
    {
        var f = new List<byte> { 0xFF, 0xD8 };
        void Segment(byte marker, params byte[] body) => f.AddRange([0xFF, marker, (byte)((body.Length + 2) >> 8), (byte)(body.Length + 2), .. body]);
        Segment(0xDB, [0, .. Enumerable.Repeat((byte)1, 64)]);
        Segment(0xC2, 8, (byte)(side >> 8), (byte)side, (byte)(side >> 8), (byte)side, 1, 1, 0x11, 0);
        Segment(0xC4, [0x00, 1, .. new byte[15], 0x00]);   // DC: one 1-bit code, "no change"
        Segment(0xC4, [0x10, 1, .. new byte[15], 0xE0]);   // AC: one 1-bit code, a run of 2^14 blocks and more
        int blocks = side / 8 * (side / 8);
        Segment(0xDA, 1, 1, 0x00, 0, 0, 0);
        f.AddRange(new byte[(blocks + 7) / 8]);
        for (int s = 0; s < scans; s++)
        {
            Segment(0xDA, 1, 1, 0x00, 1, 63, 0);
            // Each code with its 14 extra bits (all 0) ends 16384 blocks; the last byte is padded with ones.
            int bits = (blocks + 16383) / 16384 * 15;
            f.AddRange(new byte[bits / 8]);
            if (bits % 8 != 0) f.Add((byte)((1 << (8 - bits % 8)) - 1));
        }
        f.AddRange([0xFF, 0xD9]);
        return [.. f];
    }

    private readonly record struct Outcome(bool Decoded, string Error, long Allocated, double Milliseconds, int Width, int Height);

    /// <summary>Decodes on the calling thread, counting what that thread allocates.</summary>
    private static Outcome Decode(byte[] data, int cap)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        bool ok = ImageDecoder.TryDecode(data, cap, out var image, out string error);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (ok != (image is not null)) throw new InvalidOperationException("the result and the image disagree");
        return new Outcome(ok, error, allocated, ms, image?.Width ?? 0, image?.Height ?? 0);
    }

    /// <summary>
    /// Decodes every case on a worker thread while this one watches: a decode that does not end
    /// within <see cref="HangGuard"/> fails the test by name instead of hanging it. The run stops
    /// after a dozen cases <paramref name="problem"/> finds wrong (a loop the checks let through
    /// would cost each case its whole budget).
    /// </summary>
    private static (Outcome[] Results, List<string> Problems) DecodeAll(IReadOnlyList<(string Name, byte[] Data)> cases, int cap, Func<Outcome, string?> problem)
    {
        var results = new Outcome[cases.Count];
        var problems = new List<string>();
        int current = 0;
        long since = Stopwatch.GetTimestamp();
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                for (int i = 0; i < cases.Count && problems.Count < 12; i++)
                {
                    Volatile.Write(ref since, Stopwatch.GetTimestamp());
                    Volatile.Write(ref current, i);
                    results[i] = Decode(cases[i].Data, cap);
                    if (problem(results[i]) is { } p) problems.Add($"{cases[i].Name}: {p}");
                }
            }
            catch (Exception ex) { failure = ex; }
        })
        { IsBackground = true, Name = "fuzzed decodes" };
        worker.Start();
        while (!worker.Join(20))
        {
            int i = Volatile.Read(ref current);
            if (Stopwatch.GetElapsedTime(Volatile.Read(ref since)) > HangGuard && Volatile.Read(ref current) == i)
                Assert.Fail($"the decode of '{cases[i].Name}' has not ended after {HangGuard.TotalSeconds} s");
        }
        if (failure is not null) Assert.Fail($"a decode threw (case {current}, '{cases[current].Name}'): {failure}");
        return (results, problems);
    }

    /// <summary>What is wrong with an outcome at a size limit of <paramref name="cap"/>, or null.</summary>
    private static string? Problem(Outcome r, int cap) =>
        r.Error.Contains("budget") ? $"ran out its budget ({r.Error})"
        : r.Allocated > MemoryBound(cap) ? $"allocated {r.Allocated} bytes, more than {MemoryBound(cap)}"
        : r.Decoded && (r.Width > cap || r.Height > cap) ? $"decoded to {r.Width} x {r.Height}"
        : !r.Decoded && (r.Error.Length == 0 || r.Error.Any(c => c < ' ' || c > '~')) ? $"refused with the reason '{r.Error}'"
        : null;

    [Fact]
    public void Every_mutation_ends_decoded_or_refused_within_its_budget_and_memory_bound()
    {
        var cases = Corpus().ToList();
        Assert.True(cases.Count >= 2000, $"{cases.Count} cases");
        var clock = Stopwatch.StartNew();
        var (results, problems) = DecodeAll(cases, Cap, r => Problem(r, Cap));
        clock.Stop();
        Assert.True(problems.Count == 0, "cases went wrong:\n" + string.Join("\n", problems));

        output.WriteLine($"{cases.Count} cases ({cases.Count(c => ImageDecoder.Sniff(c.Data) == ImageFormat.Png)} PNG, {cases.Count(c => ImageDecoder.Sniff(c.Data) == ImageFormat.Jpeg)} JPEG) in {clock.Elapsed.TotalMilliseconds:0} ms: "
            + $"{results.Count(r => r.Decoded)} decoded, slowest {results.Max(r => r.Milliseconds):0.0} ms, most allocated {results.Max(r => r.Allocated)} bytes (bound {MemoryBound(Cap)})");
        foreach (var g in results.Where(r => !r.Decoded).GroupBy(r => System.Text.RegularExpressions.Regex.Replace(r.Error, "[0-9]+", "#")).OrderByDescending(g => g.Count()))
            output.WriteLine($"{g.Count(),6}  {g.Key}");

        // The sound files are still decoded, and the checks leave some damaged ones for the pixel decoders to cope with.
        int decoded = results.Count(r => r.Decoded);
        Assert.InRange(decoded, 20, cases.Count / 2);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"{cases.Count} decodes took {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public void The_inflation_bomb_the_scan_bomb_and_the_jpeg_cut_inside_its_first_segment_are_refused_at_once_in_bounded_memory()
    {
        // 1024 x 1024 as the thumbnails allow, 200 MB of image data in a file of about 200 KB.
        var bomb = PngFiles.Bomb(1024, 200L << 20);
        Assert.InRange(bomb.Length, 100_000, 300_000);
        var jpeg = Write((w, s) => w.WriteJpg(Pixels(16, 16, 3), 16, 16, ColorComponents.RedGreenBlueAlpha, s, 95));
        Assert.Equal(0xE0, jpeg[3]);   // the first segment is the 16-byte APP0
        var cases = new List<(string, byte[])> { ("bomb", bomb) };
        // Thousands of cheap scans over a 1024 x 1024 frame would take the decoder seconds (8 s for 2 MB of them).
        cases.Add(("scan bomb", EndOfBandScans(1024, 5000)));
        cases.Add(("as many scans as allowed", EndOfBandScans(1024, JpegStructure.MaxProgressiveScans - 1)));
        for (int n = 4; n < 20; n++) cases.Add(($"jpeg cut at {n}", jpeg[..n]));

        var (results, problems) = DecodeAll(cases, 1024, r => Problem(r, 1024));
        Assert.Empty(problems);
        output.WriteLine($"bomb of {bomb.Length} bytes: {results[0].Error}; {results[0].Allocated} bytes allocated (bound {MemoryBound(1024)}) in {results[0].Milliseconds:0.0} ms");
        Assert.False(results[0].Decoded);
        Assert.Contains("inflates to more than", results[0].Error);
        Assert.InRange(results[0].Allocated, 0, MemoryBound(1024));
        Assert.InRange(results[0].Milliseconds, 0, 1000);
        Assert.False(results[1].Decoded);
        Assert.Equal($"the JPEG file has more than {JpegStructure.MaxProgressiveScans} scans", results[1].Error);
        Assert.True(results[2].Decoded, results[2].Error);
        foreach (var r in results.Skip(3))
        {
            Assert.False(r.Decoded);
            Assert.Matches("the JPEG FFE0 segment .* runs past the end|ends inside the length", r.Error);
            Assert.InRange(r.Milliseconds, 0, 1000);
        }
    }
}
