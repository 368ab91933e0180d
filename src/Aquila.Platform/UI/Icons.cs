/*
 * Turns an icon kind and a point into a signed distance, so a picture is a formula that can be
 * sampled at whatever size is needed. Distance picks the case and builds the picture from Sdf
 * primitives: MathF.Min joins parts, Sdf.Subtract cuts one out of another, and subtracting a small
 * constant from a polygon grows it and rounds its corners. The vertex arrays are built once and
 * only read afterwards, so calls share no changing state.
 */
namespace Aquila.Platform.UI;

/// <summary>The shapes of the interface's own icons in a [-1, 1] square, Y up.</summary>
internal static class Icons
{
    private static readonly Vector2[] Star = MakeStar();
    private static readonly Vector2[] PlayTri = [new(-0.5f, 0.78f), new(-0.5f, -0.78f), new(0.82f, 0f)];
    private static readonly Vector2[] Roof = [new(-0.98f, 0.02f), new(0.98f, 0.02f), new(0f, 0.9f)];
    private static readonly Vector2[] Speaker = [new(-0.85f, 0.3f), new(-0.85f, -0.3f), new(-0.45f, -0.3f), new(0.05f, -0.72f), new(0.05f, 0.72f), new(-0.45f, 0.3f)];
    private static readonly Vector2[] BackHead = [new(-0.92f, 0f), new(-0.12f, -0.7f), new(-0.12f, 0.7f)];
    private static readonly Vector2[] NextHead = [new(0.92f, 0f), new(0.12f, 0.7f), new(0.12f, -0.7f)];

    /// <summary>
    /// Even steps give outer points and odd steps inner ones, 36 degrees apart from the top. The
    /// shift down by 0.06 puts the top point at 0.91, before Distance grows the outline by 0.03.
    /// </summary>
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
                // The straight legs run down to -0.1, below the body's top edge at 0.2, so shackle
                // and body join without a gap.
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
                // The door reaches down to -0.94, just past the wall's bottom at -0.92, so the cut
                // opens through the lower edge instead of leaving a sill.
                return Sdf.Subtract(house, Sdf.Box(p, new(0, -0.62f), new(0.17f, 0.32f), 0.03f));
            }
            case IconKind.Retry:
            {
                float arc = Sdf.Arc(p, Vector2.Zero, 0.62f, 0.12f, 100, 400);
                var tip = Sdf.Polar(40, 0.62f);
                var n = Vector2.Normalize(tip);
                var t = new Vector2(n.Y, -n.X);
                // The arc ends at 400 degrees, which is 40, leaving a gap from 40 to 100. Here n
                // points outward and t clockwise, so the apex at -t reaches counter-clockwise into
                // the gap, while the base sits 0.05 back over the arc.
                Span<Vector2> head = [tip + n * 0.32f + t * 0.05f, tip - n * 0.32f + t * 0.05f, tip - t * 0.36f];
                return MathF.Min(arc, Sdf.Polygon(p, head));
            }
            case IconKind.Gear:
            {
                float g = Sdf.Circle(p, Vector2.Zero, 0.62f);
                for (int i = 0; i < 8; i++)
                {
                    // Turning the point instead of the tooth lets one upright box serve for all
                    // eight. It starts at 0.52, inside the disc of radius 0.62, so the teeth stay
                    // attached.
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
                // The wider cut must come out of the note before the slash is added, or it would
                // erase the slash too. Half-widths of 0.2 and 0.08 leave a clear band of 0.12 on
                // each side.
                return MathF.Min(Sdf.Subtract(Note(p), cut), slash);
            }
            case IconKind.BackArrow:
                return MathF.Min(Sdf.Polygon(p, BackHead) - 0.03f, Sdf.Box(p, new(0.32f, 0), new(0.58f, 0.17f), 0.05f));
            case IconKind.NextArrow: return NextArrow(p);
            // Rotate turns the point by -90 degrees, so (0, 0.92) lands on the right arrow's tip
            // at (0.92, 0) and the arrow appears pointing up.
            case IconKind.UpArrow: return NextArrow(Sdf.Rotate(p, 90));
            case IconKind.DownArrow: return NextArrow(Sdf.Rotate(p, -90));
            case IconKind.Check:
                return MathF.Min(Sdf.Segment(p, new(-0.66f, 0.02f), new(-0.2f, -0.46f), 0.13f), Sdf.Segment(p, new(-0.2f, -0.46f), new(0.7f, 0.52f), 0.13f));
            case IconKind.Close:
                return MathF.Min(Sdf.Segment(p, new(-0.6f, -0.6f), new(0.6f, 0.6f), 0.13f), Sdf.Segment(p, new(-0.6f, 0.6f), new(0.6f, -0.6f), 0.13f));
            case IconKind.Plus:
                return MathF.Min(Sdf.Segment(p, new(-0.7f, 0), new(0.7f, 0), 0.13f), Sdf.Segment(p, new(0, -0.7f), new(0, 0.7f), 0.13f));
            // A value outside the enum draws a plain disc rather than throwing.
            default: return Sdf.Circle(p, Vector2.Zero, 0.8f);
        }
    }

    private static float NextArrow(Vector2 p) =>
        MathF.Min(Sdf.Polygon(p, NextHead) - 0.03f, Sdf.Box(p, new(-0.32f, 0), new(0.58f, 0.17f), 0.05f));

    private static float Note(Vector2 p)
    {
        // Scaling Y by 1.3 flattens the circle into a note head 0.26 by 0.2 in half-size. The zero
        // edge is right, but values away from it are no longer exact distances.
        float d = Sdf.Circle(new Vector2(p.X + 0.45f, (p.Y + 0.58f) * 1.3f), Vector2.Zero, 0.26f);
        d = MathF.Min(d, Sdf.Circle(new Vector2(p.X - 0.48f, (p.Y + 0.4f) * 1.3f), Vector2.Zero, 0.26f));
        d = MathF.Min(d, Sdf.Segment(p, new(-0.23f, -0.55f), new(-0.23f, 0.62f), 0.07f));
        d = MathF.Min(d, Sdf.Segment(p, new(0.7f, -0.37f), new(0.7f, 0.8f), 0.07f));
        return MathF.Min(d, Sdf.Segment(p, new(-0.23f, 0.62f), new(0.7f, 0.8f), 0.12f));
    }
}
