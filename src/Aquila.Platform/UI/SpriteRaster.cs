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
            return s.Pixels!;
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0) pixelsPerUnit = 1;
        padding = PaddingPixels(s, pixelsPerUnit);
        int w = width + 2 * padding, h = height + 2 * padding;
        var data = new byte[w * h * 4];
        float cx = padding + width * 0.5f, cy = padding + height * 0.5f;
        float border = s.BorderWidth * pixelsPerUnit;
        float blur = s.ShadowSize * pixelsPerUnit;
        var shadowOff = new Vector2(s.ShadowOffset.X, -s.ShadowOffset.Y) * pixelsPerUnit;
        var sdf = new ShapeSdf(s, width, height, pixelsPerUnit, cx, cy);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf.Distance(p);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                UiColor c = s.Fill;
                if (border > 0)
                {
                    float inner = Math.Clamp(0.5f - (d + border), 0f, 1f);
                    c = UiColor.Lerp(s.BorderColor, s.Fill, inner);
                }
                float a = c.A * cover;
                float r = c.R, g = c.G, b = c.B;
                if (blur > 0 && a < 1f)
                {
                    float ds = sdf.Distance(p - shadowOff);
                    float sa = s.ShadowColor.A * (1f - SmoothStep(-blur, blur, ds));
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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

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
                    return Icons.Distance(s.Icon, u) * half;
                }
            }
        }
    }
}

/// <summary>Signed distance helpers (negative inside).</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Box(Vector2 p, Vector2 half, float round)
    {
        var q = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    public static float Box(Vector2 p, Vector2 center, Vector2 half, float round) => Box(p - center, half, round);

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - thickness;
    }

    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.Dot(p - v[0], p - v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring arc from angle a0 to a1 (degrees, counter-clockwise) with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float thickness, float a0, float a1)
    {
        var q = p - c;
        float ang = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
        float span = a1 - a0;
        float rel = ((ang - a0) % 360f + 360f) % 360f;
        if (rel <= span) return MathF.Abs(q.Length() - radius) - thickness;
        var e0 = Polar(a0, radius);
        var e1 = Polar(a1, radius);
        return MathF.Min((q - e0).Length(), (q - e1).Length()) - thickness;
    }

    public static Vector2 Polar(float degrees, float r)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>Rotates a point by -degrees (into a frame turned by +degrees).</summary>
    public static Vector2 Rotate(Vector2 p, float degrees)
    {
        float a = -degrees * MathF.PI / 180f;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        return new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs);
    }

    public static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1 - h);
    }

    public static float Subtract(float shape, float hole) => MathF.Max(shape, -hole);
}

/// <summary>The icon shapes in a [-1, 1] square, Y up.</summary>
internal static class Icons
{
    private static readonly Vector2[] Star = MakeStar();
    private static readonly Vector2[] PlayTri = [new(-0.5f, 0.78f), new(-0.5f, -0.78f), new(0.82f, 0f)];
    private static readonly Vector2[] Roof = [new(-0.98f, 0.02f), new(0.98f, 0.02f), new(0f, 0.9f)];
    private static readonly Vector2[] Speaker = [new(-0.85f, 0.3f), new(-0.85f, -0.3f), new(-0.45f, -0.3f), new(0.05f, -0.72f), new(0.05f, 0.72f), new(-0.45f, 0.3f)];
    private static readonly Vector2[] BackHead = [new(-0.92f, 0f), new(-0.12f, -0.7f), new(-0.12f, 0.7f)];
    private static readonly Vector2[] NextHead = [new(0.92f, 0f), new(0.12f, 0.7f), new(0.12f, -0.7f)];
    private static readonly Vector2[] Neck = [new(-0.72f, 0.05f), new(-0.8f, -0.95f), new(0.1f, -0.95f), new(-0.05f, -0.3f)];
    private static readonly Vector2[] Beak = [new(0.22f, 0.42f), new(0.72f, 0.3f), new(0.95f, 0.02f), new(0.86f, -0.32f), new(0.72f, -0.08f), new(0.28f, -0.12f)];
    private static readonly Vector2[] Bolt = [new(0.22f, 0.97f), new(-0.52f, -0.06f), new(-0.02f, -0.06f), new(-0.24f, -0.97f), new(0.56f, 0.16f), new(0.08f, 0.16f), new(0.5f, 0.97f)];
    private static readonly Vector2[] FlameTip = [new(-0.5f, -0.3f), new(0.5f, -0.3f), new(0.1f, 0.97f)];
    private static readonly Vector2[] FlameLeft = [new(-0.55f, -0.45f), new(-0.2f, 0.1f), new(-0.72f, 0.42f)];
    private static readonly Vector2[] FlameRight = [new(0.2f, 0.1f), new(0.55f, -0.45f), new(0.7f, 0.55f)];
    private static readonly Vector2[] FlameInner = [new(-0.22f, -0.42f), new(0.22f, -0.42f), new(0.04f, 0.22f)];
    private static readonly Vector2[] Tongue = [new(-0.13f, 0.5f), new(0.13f, 0.5f), new(0.02f, 0.97f)];

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++) pts[i] = Sdf.Polar(90 + i * 36, i % 2 == 0 ? 0.97f : 0.4f) + new Vector2(0, -0.06f);
        return pts;
    }

    public static float Distance(IconKind icon, Vector2 p)
    {
        switch (icon)
        {
            case IconKind.Star: return Sdf.Polygon(p, Star) - 0.03f;
            case IconKind.Lock:
            {
                float body = Sdf.Box(p, new(0, -0.3f), new(0.62f, 0.5f), 0.12f);
                float shackle = MathF.Min(Sdf.Arc(p, new(0, 0.28f), 0.36f, 0.1f, 0, 180),
                    MathF.Min(Sdf.Segment(p, new(-0.36f, 0.28f), new(-0.36f, -0.1f), 0.1f), Sdf.Segment(p, new(0.36f, 0.28f), new(0.36f, -0.1f), 0.1f)));
                float hole = MathF.Min(Sdf.Circle(p, new(0, -0.2f), 0.13f), Sdf.Box(p, new(0, -0.42f), new(0.05f, 0.16f), 0));
                return MathF.Min(Sdf.Subtract(body, hole), shackle);
            }
            case IconKind.Play: return Sdf.Polygon(p, PlayTri) - 0.06f;
            case IconKind.Pause:
                return MathF.Min(Sdf.Box(p, new(-0.33f, 0), new(0.17f, 0.72f), 0.06f), Sdf.Box(p, new(0.33f, 0), new(0.17f, 0.72f), 0.06f));
            case IconKind.Home:
            {
                float house = MathF.Min(Sdf.Polygon(p, Roof) - 0.03f, Sdf.Box(p, new(0, -0.42f), new(0.62f, 0.5f), 0.04f));
                house = MathF.Min(house, Sdf.Box(p, new(0.5f, 0.6f), new(0.1f, 0.25f), 0));
                return Sdf.Subtract(house, Sdf.Box(p, new(0, -0.62f), new(0.17f, 0.32f), 0.03f));
            }
            case IconKind.Retry:
            {
                float arc = Sdf.Arc(p, Vector2.Zero, 0.62f, 0.12f, 100, 400);
                var tip = Sdf.Polar(40, 0.62f);
                var n = Vector2.Normalize(tip);
                var t = new Vector2(n.Y, -n.X);
                Span<Vector2> head = [tip + n * 0.32f + t * 0.05f, tip - n * 0.32f + t * 0.05f, tip - t * 0.36f];
                return MathF.Min(arc, Sdf.Polygon(p, head));
            }
            case IconKind.Gear:
            {
                float g = Sdf.Circle(p, Vector2.Zero, 0.62f);
                for (int i = 0; i < 8; i++)
                {
                    var q = Sdf.Rotate(p, i * 45f);
                    g = MathF.Min(g, Sdf.Box(q, new(0, 0.74f), new(0.15f, 0.22f), 0.04f));
                }
                return Sdf.Subtract(g, Sdf.Circle(p, Vector2.Zero, 0.26f));
            }
            case IconKind.SoundOn:
            {
                float d = Sdf.Polygon(p, Speaker) - 0.03f;
                d = MathF.Min(d, Sdf.Arc(p, new(0.05f, 0), 0.42f, 0.08f, -45, 45));
                return MathF.Min(d, Sdf.Arc(p, new(0.05f, 0), 0.72f, 0.08f, -45, 45));
            }
            case IconKind.SoundOff:
            {
                float d = Sdf.Polygon(p, Speaker) - 0.03f;
                d = MathF.Min(d, Sdf.Segment(p, new(0.38f, 0.3f), new(0.9f, -0.3f), 0.08f));
                return MathF.Min(d, Sdf.Segment(p, new(0.38f, -0.3f), new(0.9f, 0.3f), 0.08f));
            }
            case IconKind.MusicOn: return Note(p);
            case IconKind.MusicOff:
            {
                float slash = Sdf.Segment(p, new(-0.85f, 0.85f), new(0.85f, -0.85f), 0.08f);
                float cut = Sdf.Segment(p, new(-0.85f, 0.85f), new(0.85f, -0.85f), 0.2f);
                return MathF.Min(Sdf.Subtract(Note(p), cut), slash);
            }
            case IconKind.BackArrow:
                return MathF.Min(Sdf.Polygon(p, BackHead) - 0.03f, Sdf.Box(p, new(0.32f, 0), new(0.58f, 0.17f), 0.05f));
            case IconKind.NextArrow:
                return MathF.Min(Sdf.Polygon(p, NextHead) - 0.03f, Sdf.Box(p, new(-0.32f, 0), new(0.58f, 0.17f), 0.05f));
            case IconKind.EagleHead:
            {
                float head = Sdf.SmoothMin(Sdf.Circle(p, new(-0.2f, 0.12f), 0.55f), Sdf.Polygon(p, Neck), 0.15f);
                head = Sdf.SmoothMin(head, Sdf.Polygon(p, Beak) - 0.02f, 0.08f);
                head = Sdf.Subtract(head, Sdf.Segment(p, new(0.3f, -0.04f), new(0.74f, -0.04f), 0.025f)); // mouth line
                float eye = Sdf.Circle(p, new(0.06f, 0.26f), 0.09f);
                float brow = Sdf.Segment(p, new(-0.15f, 0.42f), new(0.26f, 0.36f), 0.035f);
                return Sdf.Subtract(Sdf.Subtract(head, eye), brow);
            }
            case IconKind.Egg:
            {
                float k = 1f - 0.2f * p.Y;
                var q = new Vector2(p.X / (0.64f * k), (p.Y + 0.06f) / 0.88f);
                return (q.Length() - 1f) * 0.64f;
            }
            case IconKind.Fire:
            {
                float outer = Sdf.SmoothMin(Sdf.Circle(p, new(0, -0.42f), 0.52f), Sdf.Polygon(p, FlameTip), 0.2f);
                outer = Sdf.SmoothMin(outer, Sdf.Polygon(p, FlameLeft), 0.12f);
                outer = Sdf.SmoothMin(outer, Sdf.Polygon(p, FlameRight), 0.12f);
                float inner = Sdf.SmoothMin(Sdf.Circle(p, new(0, -0.5f), 0.22f), Sdf.Polygon(p, FlameInner), 0.1f);
                return Sdf.Subtract(outer, inner);
            }
            case IconKind.Snowflake:
            {
                float d = float.MaxValue;
                for (int i = 0; i < 6; i++)
                {
                    var q = Sdf.Rotate(p, i * 60f);
                    d = MathF.Min(d, Sdf.Segment(q, Vector2.Zero, new(0, 0.9f), 0.075f));
                    d = MathF.Min(d, Sdf.Segment(q, new(0, 0.52f), new(0.24f, 0.74f), 0.06f));
                    d = MathF.Min(d, Sdf.Segment(q, new(0, 0.52f), new(-0.24f, 0.74f), 0.06f));
                }
                return d;
            }
            case IconKind.Lightning: return Sdf.Polygon(p, Bolt) - 0.02f;
            case IconKind.CircleOfFire:
            {
                float d = MathF.Abs(p.Length() - 0.52f) - 0.09f;
                for (int i = 0; i < 10; i++)
                    d = Sdf.SmoothMin(d, Sdf.Polygon(Sdf.Rotate(p, i * 36f), Tongue), 0.06f);
                return d;
            }
            case IconKind.Check:
                return MathF.Min(Sdf.Segment(p, new(-0.66f, 0.02f), new(-0.2f, -0.46f), 0.13f), Sdf.Segment(p, new(-0.2f, -0.46f), new(0.7f, 0.52f), 0.13f));
            case IconKind.Close:
                return MathF.Min(Sdf.Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f), 0.13f), Sdf.Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f), 0.13f));
            case IconKind.Plus:
                return MathF.Min(Sdf.Segment(p, new(-0.7f, 0), new(0.7f, 0), 0.13f), Sdf.Segment(p, new(0, -0.7f), new(0, 0.7f), 0.13f));
            case IconKind.WingBeat:
            {
                // Body with both wings swept up and lines of motion under them.
                float d = Sdf.Circle(p, new(0, -0.15f), 0.2f);
                d = MathF.Min(d, Sdf.Segment(p, new(-0.12f, -0.1f), new(-0.55f, 0.35f), 0.11f));
                d = MathF.Min(d, Sdf.Segment(p, new(-0.55f, 0.35f), new(-0.88f, 0.85f), 0.08f));
                d = MathF.Min(d, Sdf.Segment(p, new(0.12f, -0.1f), new(0.55f, 0.35f), 0.11f));
                d = MathF.Min(d, Sdf.Segment(p, new(0.55f, 0.35f), new(0.88f, 0.85f), 0.08f));
                d = MathF.Min(d, Sdf.Segment(p, new(-0.7f, -0.35f), new(-0.45f, -0.6f), 0.05f));
                return MathF.Min(d, Sdf.Segment(p, new(0.7f, -0.35f), new(0.45f, -0.6f), 0.05f));
            }
            case IconKind.Flare:
            {
                // Wings spread wide and cupped, tail fanned, legs reaching down to land.
                float d = Sdf.Circle(p, new(0, 0.25f), 0.19f);
                d = MathF.Min(d, Sdf.Segment(p, new(-0.9f, 0.5f), new(-0.45f, 0.3f), 0.08f));
                d = MathF.Min(d, Sdf.Segment(p, new(-0.45f, 0.3f), new(0f, 0.28f), 0.11f));
                d = MathF.Min(d, Sdf.Segment(p, new(0.9f, 0.5f), new(0.45f, 0.3f), 0.08f));
                d = MathF.Min(d, Sdf.Segment(p, new(0.45f, 0.3f), new(0f, 0.28f), 0.11f));
                d = MathF.Min(d, Sdf.Segment(p, new(-0.12f, 0.1f), new(-0.3f, -0.6f), 0.07f));
                d = MathF.Min(d, Sdf.Segment(p, new(0.12f, 0.1f), new(0.3f, -0.6f), 0.07f));
                d = MathF.Min(d, Sdf.Segment(p, new(-0.45f, -0.72f), new(-0.15f, -0.72f), 0.06f));
                return MathF.Min(d, Sdf.Segment(p, new(0.15f, -0.72f), new(0.45f, -0.72f), 0.06f));
            }
            case IconKind.Dive:
            {
                // A bird folded into a drop pointing down, with speed lines behind it.
                float d = Sdf.Polygon(p, DiveShape) - 0.03f;
                d = MathF.Min(d, Sdf.Segment(p, new(-0.5f, 0.85f), new(-0.5f, 0.35f), 0.06f));
                return MathF.Min(d, Sdf.Segment(p, new(0.5f, 0.85f), new(0.5f, 0.35f), 0.06f));
            }
            default: return Sdf.Circle(p, Vector2.Zero, 0.8f);
        }
    }

    private static readonly Vector2[] DiveShape = [new(0f, -0.95f), new(0.3f, -0.35f), new(0.22f, 0.75f), new(0f, 0.55f), new(-0.22f, 0.75f), new(-0.3f, -0.35f)];

    private static float Note(Vector2 p)
    {
        float d = Sdf.Circle(new Vector2(p.X + 0.45f, (p.Y + 0.58f) * 1.3f), Vector2.Zero, 0.26f);
        d = MathF.Min(d, Sdf.Circle(new Vector2(p.X - 0.48f, (p.Y + 0.4f) * 1.3f), Vector2.Zero, 0.26f));
        d = MathF.Min(d, Sdf.Segment(p, new(-0.23f, -0.55f), new(-0.23f, 0.62f), 0.07f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.7f, -0.37f), new(0.7f, 0.8f), 0.07f));
        return MathF.Min(d, Sdf.Segment(p, new(-0.23f, 0.62f), new(0.7f, 0.8f), 0.12f));
    }
}
