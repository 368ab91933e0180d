/*
 * Stateless building blocks that each return the signed distance from a point to one shape, or
 * combine two such distances. Thickness arguments are half-widths, and angles are in degrees,
 * counter-clockwise from +X with Y up.
 */
namespace Aquila.Platform.UI;

/// <summary>
/// Signed distance helpers (negative inside) for pictures drawn by code, such as the shapes of
/// <see cref="IconShape"/>s.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>
    /// The half size includes the rounding: the box is shrunk by round, then grown back. Keep round
    /// within the smaller half extent, or the sides fall short of half.
    /// </summary>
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
        // The floor on the divisor turns a zero-length segment into a circle instead of dividing
        // by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-9f), 0f, 1f);
        return (pa - ba * h).Length() - thickness;
    }

    /// <summary>
    /// Works for either winding and for concave outlines. Neighbouring vertices, last and first
    /// included, must differ, or the edge projection divides zero by zero.
    /// </summary>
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
            // Each edge crossed by a ray towards +X flips the sign, so an odd count means inside.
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
        // The remainder keeps its sign in C#, hence the second wrap into 0 to 360. For an arc from
        // 100 to 400, an angle of 20 gives 280, within the span of 300.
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

    /// <summary>
    /// Inputs at least k apart give the plain minimum; equal ones give k/4 less. Requires k above
    /// zero.
    /// </summary>
    public static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return float.Lerp(b, a, h) - k * h * (1 - h);
    }

    /// <summary>
    /// Negating the hole turns it inside out, and the maximum keeps only what lies in both.
    /// </summary>
    public static float Subtract(float shape, float hole) => MathF.Max(shape, -hole);
}
