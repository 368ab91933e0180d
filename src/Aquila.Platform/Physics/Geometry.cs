/*
 * Stateless float helpers for the collision code: the deferred pair test rejects distant pairs
 * with the box overlap, and the narrow phase takes capsule points from the segment functions and
 * terrain contacts from the heightfield lookup. Nothing is cached, so the calls need no order.
 * Zero-length segments take their own branches instead of dividing by zero, and a point off the
 * heightfield is reported through the return value.
 */
namespace Aquila.Platform.Physics;

internal static class Geometry
{
    /// <summary>
    /// Comparisons are inclusive, so boxes that only share a face count as overlapping.
    /// </summary>
    public static bool Overlaps(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < 1e-12f) return a;
        // Clamping keeps the projection between the ends: a = (0,0,0), b = (4,0,0), p = (1,3,0)
        // gives t = 4/16 = 0.25 and the point (1,0,0).
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments bring denom near zero and have no single nearest pair, so s
                // starts at 0. t follows from s; when it leaves [0, 1] it is clamped and s is
                // solved again for that end.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Two unit vectors perpendicular to n and to each other.</summary>
    public static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // The threshold is about 1/sqrt(3). For a unit n, either |X| exceeds it or Y and Z carry
        // at least two thirds of the squared length, so the vector normalized below is never near
        // zero.
        t1 = MathF.Abs(n.X) > 0.57735f ? new Vector3(n.Y, -n.X, 0f) : new Vector3(0f, n.Z, -n.Y);
        t1 = Vector3.Normalize(t1);
        t2 = Vector3.Cross(n, t1);
    }

    /// <summary>Ray against an axis-aligned box; false when it misses within [0, maxT].</summary>
    public static bool RayAabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        // Min and max sort entry and exit, since a negative direction meets the max plane first.
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (origin on a slab plane of a parallel ray) must not reject the box.
        if (float.IsNaN(tmin) || float.IsNaN(tmax)) return true;
        return tmax >= MathF.Max(tmin, 0f) && tmin <= maxT;
    }

    /// <summary>
    /// Height and flat triangle normal of the heightfield at (x, z), matching its sampling
    /// (cells split along the (0,0)-(1,1) diagonal). False outside the heightfield.
    /// </summary>
    public static bool TerrainAt(Heightfield f, float x, float z, out float height, out Vector3 normal)
    {
        float lx = x - f.Origin.X, lz = z - f.Origin.Z;
        // The negated form also rejects NaN coordinates, for which each comparison is false.
        if (!(lx >= 0f && lz >= 0f && lx <= f.SizeX && lz <= f.SizeZ)) { height = 0f; normal = Vector3.UnitY; return false; }
        float cs = f.CellSize;
        float fx = MathF.Min(lx / cs, f.SamplesX - 1.000001f), fz = MathF.Min(lz / cs, f.SamplesZ - 1.000001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        var hs = f.Heights;
        int sx = f.SamplesX, row = j * sx + i;
        float h00 = hs[row], h10 = hs[row + 1], h01 = hs[row + sx], h11 = hs[row + sx + 1];
        float dhdu, dhdv;
        // Both triangles agree on the diagonal. With u = 0.75, v = 0.25, h00 = 0, h10 = 2, h11 = 4
        // the height is 2 * 0.75 + 2 * 0.25 = 2.
        if (u >= v) { height = h00 + (h10 - h00) * u + (h11 - h10) * v; dhdu = h10 - h00; dhdv = h11 - h10; }
        else { height = h00 + (h11 - h01) * u + (h01 - h00) * v; dhdu = h11 - h01; dhdv = h01 - h00; }
        height += f.Origin.Y;
        // The rises are per cell, so the slope normal (-dhdu/cs, 1, -dhdv/cs) is scaled by cs
        // here, which saves the divisions.
        normal = Vector3.Normalize(new Vector3(-dhdu, cs, -dhdv));
        return true;
    }
}
