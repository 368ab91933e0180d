namespace Aquila.Platform.UI;

/// <summary>Geometry of filled images, shared by renderers.</summary>
public static class FillGeometry
{
    /// <summary>
    /// The visible part of a horizontally or vertically filled rectangle (window pixels, Y down)
    /// and the matching texture coordinates (0..1, V down).
    /// </summary>
    public static (ScreenRect Rect, float U0, float V0, float U1, float V1) Linear(ScreenRect r, FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float w = r.Width * amount;
            return origin == 1
                ? (new ScreenRect(r.Right - w, r.Y, w, r.Height), 1 - amount, 0, 1, 1)
                : (new ScreenRect(r.X, r.Y, w, r.Height), 0, 0, amount, 1);
        }
        float h = r.Height * amount;
        return origin == 1 || origin == 2
            ? (new ScreenRect(r.X, r.Y, r.Width, h), 0, 0, 1, amount)                 // from the top
            : (new ScreenRect(r.X, r.Bottom - h, r.Width, h), 0, 1 - amount, 1, 1);    // from the bottom
    }

    /// <summary>
    /// The outline of a radially filled rectangle as a fan around its centre: the first point is
    /// the centre, the others run along the edge from the origin through the swept angle.
    /// Points are fractions of the rectangle (0..1, Y down). Returns the number of points written.
    /// </summary>
    public static int Radial(int origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (points.Length < 7) throw new ArgumentException("A radial fill needs room for 7 points.", nameof(points));
        if (amount <= 0f) return 0;
        // Angles measured on screen from +X (right) with Y down, so clockwise increases the angle.
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? 1f : -1f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(start);
        // Corners lie at 45, 135, 225 and 315 degrees.
        float a = start;
        float end = start + sweep;
        while (true)
        {
            float next = clockwise ? NextCorner(a) : PrevCorner(a);
            bool past = clockwise ? next >= end : next <= end;
            if (past) break;
            points[n++] = EdgePoint(next);
            a = next;
            if (n >= points.Length - 1) break;
        }
        points[n++] = EdgePoint(end);
        return n;
    }

    private static float NextCorner(float a) => MathF.Floor((a - 45f) / 90f + 1e-4f) * 90f + 135f;
    private static float PrevCorner(float a) => MathF.Ceiling((a - 45f) / 90f - 1e-4f) * 90f - 45f;

    /// <summary>Where the ray from the centre at the given screen angle meets the unit square.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + 0.5f * dx / m, 0.5f + 0.5f * dy / m);
    }
}
