namespace Aquila.Platform.UI;

/// <summary>
/// Rasterises shape sprites into straight-alpha RGBA pixels with anti-aliased edges, from signed
/// distance functions (negative inside). Icons are drawn in a [-1, 1] square with Y up.
/// </summary>
public static class SpriteRaster
{
    /// <summary>Shadow padding in pixels on every side of the content for the given scale.</summary>
    public static int PaddingPixels(Sprite s, float pixelsPerUnit) =>
        s.Shape == SpriteShape.Pixels ? 0 : (int)MathF.Ceiling(s.Padding * pixelsPerUnit);

    /// <summary>
    /// Rasterises a shape at a content size in pixels; the result is (width + 2 padding) x
    /// (height + 2 padding) RGBA bytes, rows from the top. Pixel sprites return their own pixels.
    /// </summary>
    public static byte[] Rasterize(Sprite s, int width, int height, float pixelsPerUnit, out int padding)
    {
        if (s.Shape == SpriteShape.Pixels)
        {
            padding = 0;
            // This is the sprite's own array, not a copy, so writing to it alters the sprite. The
            // requested size is ignored here: the bytes are laid out by the sprite's Width and
            // Height.
            return s.Pixels!;
        }
        // At least one pixel each way keeps the half sizes that ShapeSdf divides by above zero.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // The scale must be repaired before it is used for the padding, which sizes the buffer.
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0) pixelsPerUnit = 1;
        // With a shadow size of 10 and an offset of (0, -3), Padding is 13 units; at 1.5 pixels
        // per unit that is 19.5, rounded up to 20 pixels a side.
        padding = PaddingPixels(s, pixelsPerUnit);
        int w = width + 2 * padding, h = height + 2 * padding;
        var data = new byte[w * h * 4];
        float cx = padding + width * 0.5f, cy = padding + height * 0.5f;
        float border = s.BorderWidth * pixelsPerUnit;
        float blur = s.ShadowSize * pixelsPerUnit;
        // Bitmap rows run downwards while the offset has Y up, so Y is negated: (0, -3) at scale 2
        // becomes 6 pixels down.
        var shadowOff = new Vector2(s.ShadowOffset.X, -s.ShadowOffset.Y) * pixelsPerUnit;
        var sdf = new ShapeSdf(s, width, height, pixelsPerUnit, cx, cy);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf.Distance(p);
                // Coverage ramps over one pixel across the edge: a distance of -0.5 gives 1, 0
                // gives 0.5 and 0.5 gives 0. This relies on distances being in pixels.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                UiColor c = s.Fill;
                if (border > 0)
                {
                    // The border lies inside the edge, so adding its width gives the distance to
                    // the fill's edge. With a border of 3, a distance of -1 is all border, -3 is
                    // an even mix and -5 is all fill.
                    float inner = Math.Clamp(0.5f - (d + border), 0f, 1f);
                    c = UiColor.Lerp(s.BorderColor, s.Fill, inner);
                }
                float a = c.A * cover;
                float r = c.R, g = c.G, b = c.B;
                // An opaque pixel hides the shadow, so the second distance query is skipped for
                // it.
                if (blur > 0 && a < 1f)
                {
                    // Sampling at the point minus the offset moves the shadow by plus the offset.
                    float ds = sdf.Distance(p - shadowOff);
                    // The fade is centred on the shadow's edge: full strength at blur pixels
                    // inside, half on the edge, none at blur pixels outside. That outer reach is
                    // what the padding makes room for.
                    float sa = s.ShadowColor.A * (1f - SmoothStep(-blur, blur, ds));
                    // The shape is composited over the shadow: coverage 0.5 over shadow alpha 0.4
                    // gives 0.5 + 0.4 * 0.5 = 0.7. The colours below are divided by this sum
                    // because the output is straight alpha, and a fully transparent pixel skips
                    // that division by zero.
                    float outA = a + sa * (1 - a);
                    if (outA > 0)
                    {
                        r = (r * a + s.ShadowColor.R * sa * (1 - a)) / outA;
                        g = (g * a + s.ShadowColor.G * sa * (1 - a)) / outA;
                        b = (b * a + s.ShadowColor.B * sa * (1 - a)) / outA;
                    }
                    a = outA;
                }
                int i = (y * w + x) * 4;
                data[i] = ToByte(r);
                data[i + 1] = ToByte(g);
                data[i + 2] = ToByte(b);
                data[i + 3] = ToByte(a);
            }
        }
        return data;
    }

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest, so 0.5 becomes 128; values outside
    /// 0 to 1 end at 0 or 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// The two edges must differ, since their difference is the divisor; the caller passes -blur
    /// and blur only when blur is positive.
    /// </summary>
    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Signed distance in pixels to a sprite's shape placed in its content area.</summary>
    private readonly struct ShapeSdf(Sprite s, int width, int height, float ppu, float cx, float cy)
    {
        public float Distance(Vector2 p)
        {
            var c = new Vector2(cx, cy);
            switch (s.Shape)
            {
                case SpriteShape.RoundedRect:
                {
                    var half = new Vector2(width, height) * 0.5f;
                    float r = MathF.Min(s.CornerRadius * ppu, MathF.Min(half.X, half.Y));
                    return Sdf.Box(p - c, half, r);
                }
                case SpriteShape.Circle:
                {
                    var half = new Vector2(width, height) * 0.5f;
                    float rad = MathF.Min(half.X, half.Y);
                    var q = (p - c) / half * rad;            // ellipse as a stretched circle
                    float d = q.Length() - rad;
                    if (s.InnerRadius > 0) d = MathF.Max(d, s.InnerRadius * rad - q.Length());
                    return d;
                }
                default:
                {
                    float half = MathF.Min(width, height) * 0.5f;
                    var u = new Vector2((p.X - cx) / half, -(p.Y - cy) / half);
                    return s.Icon.Distance(u) * half;
                }
            }
        }
    }
}
