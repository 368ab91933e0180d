namespace Aquila.Desktop;

/// <summary>
/// A texture's mipmap levels built on the CPU, as GL's mipmap generation builds them: each level
/// halves the one above (a side of one pixel stays one) and averages the 2 × 2 block, or the two
/// pixels, that fall on each of its pixels, rounding to nearest. A software renderer spends most
/// of a texture's upload making these itself on the window's thread; made here, they can be made
/// on any thread and uploaded with the texture in one go.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a full chain of a texture that size has (1 × 1 included).</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of a full chain of <paramref name="bytesPerPixel"/>-byte pixels.</summary>
    public static int ChainBytes(int width, int height, int bytesPerPixel)
    {
        long total = 0;
        for (int l = LevelCount(width, height); l > 0; l--)
        {
            total += (long)width * height * bytesPerPixel;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return checked((int)total);
    }

    /// <summary>
    /// The level-0 pixels followed by every smaller level, tightly packed, as raylib takes an image
    /// with mipmaps. <paramref name="level0"/> holds width × height pixels of bytesPerPixel bytes.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> level0, int width, int height, int bytesPerPixel)
    {
        if (width <= 0 || height <= 0 || bytesPerPixel <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        int size0 = width * height * bytesPerPixel;
        if (level0.Length < size0) throw new ArgumentException($"{level0.Length} bytes for a {width} x {height} level of {bytesPerPixel}-byte pixels", nameof(level0));
        var chain = new byte[ChainBytes(width, height, bytesPerPixel)];
        level0[..size0].CopyTo(chain);
        int src = 0, dst = size0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            Halve(chain.AsSpan(src, w * h * bytesPerPixel), w, h, chain.AsSpan(dst, nw * nh * bytesPerPixel), nw, nh, bytesPerPixel);
            src = dst;
            dst += nw * nh * bytesPerPixel;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(ReadOnlySpan<byte> from, int w, int h, Span<byte> to, int nw, int nh, int bpp)
    {
        int dx = w > 1 ? 1 : 0, dy = h > 1 ? 1 : 0;
        int count = (1 + dx) * (1 + dy), half = count / 2;
        for (int y = 0; y < nh; y++)
        {
            int r0 = (y * (1 + dy)) * w, r1 = r0 + dy * w;
            for (int x = 0; x < nw; x++)
            {
                int c0 = x * (1 + dx), c1 = c0 + dx;
                int o = (y * nw + x) * bpp;
                int a = (r0 + c0) * bpp, b = (r0 + c1) * bpp, c = (r1 + c0) * bpp, d = (r1 + c1) * bpp;
                for (int k = 0; k < bpp; k++)
                {
                    int sum = count == 4 ? from[a + k] + from[b + k] + from[c + k] + from[d + k]
                        : count == 2 ? from[a + k] + (dx == 1 ? from[b + k] : from[c + k])
                        : from[a + k];
                    to[o + k] = (byte)((sum + half) / count);
                }
            }
        }
    }
}
