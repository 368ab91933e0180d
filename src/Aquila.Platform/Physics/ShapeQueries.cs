/*
 * Dispatches a ray to the test for one shape's kind and reports the ray parameter and surface
 * normal of the entry point. Sphere, capsule and box tests solve for the entry directly, with the
 * sweep radius folded into the shape's size. The capsule test falls back on the sphere test for
 * its ends and for degenerate segments. Terrain is clipped to its bounds, then walked cell by
 * cell, with two triangles tested per cell. No state is kept between calls.
 */
namespace Aquila.Platform.Physics;

/// <summary>
/// Rays (and swept spheres, with <c>radius</c> &gt; 0) against single world shapes. A ray that starts
/// inside a shape does not hit it; the terrain is hit only from above. Sphere sweeps against boxes
/// use the box grown by the radius and against terrain the surface raised by the radius, which is
/// close enough for ground probes.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// The direction must have unit length: the sphere and capsule quadratics leave out its squared
    /// length. Read t and n only when the result is true, since a hit rejected for lying beyond
    /// maxT can leave a value in t.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxT, float radius, out float t, out Vector3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius + radius, o, d, maxT, out t, out n);
            case ShapeKind.Capsule: return RayCapsule(s.P0, s.P1, s.Radius + radius, o, d, maxT, out t, out n);
            case ShapeKind.Box: return RayBox(in s, radius, o, d, maxT, out t, out n);
            // A terrain shape must carry a non-null Field.
            case ShapeKind.Terrain: return RayTerrain(s.Field!, in s, radius, o, d, maxT, out t, out n);
        }
        t = 0; n = default;
        return false;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 and takes the smaller root, the entry point. With the origin 5
    /// above the centre, r = 1 and d straight down, cc = 24, b = -5 and disc = 1, so t = 4.
    /// </summary>
    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var oc = o - c;
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;                 // starts inside
        float b = Vector3.Dot(oc, d);
        if (b > 0f) return false;                   // pointing away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxT) return false;
        n = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCapsule(Vector3 p0, Vector3 p1, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var ba = p1 - p0;
        float baba = ba.LengthSquared();
        // A segment shorter than about 1e-5 has no usable axis direction, so it is treated as a
        // sphere.
        if (baba < 1e-10f) return RaySphere(p0, r, o, d, maxT, out t, out n);
        if (Vector3.DistanceSquared(o, Geometry.ClosestOnSegment(p0, p1, o)) <= r * r) return false;
        var oa = o - p0;
        float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
        // Coefficients of the infinite cylinder's quadratic, multiplied through by baba so that
        // the axis need not be normalized.
        float a = baba - bard * bard, b = baba * rdoa - baoa * bard, c = baba * oaoa - baoa * baoa - r * r * baba;
        float h = b * b - a * c;
        bool hit = false;
        // When a is near zero the ray runs parallel to the axis and can only enter through a cap.
        if (h >= 0f && a > 1e-10f)
        {
            float tt = (-b - MathF.Sqrt(h)) / a;
            // Position of the hit along the axis, scaled by baba: 0 is at p0 and baba at p1.
            // Outside that range the cylinder hit is not on the capsule.
            float y = baoa + tt * bard;
            if (y > 0f && y < baba && tt >= 0f) { t = tt; hit = true; }
        }
        if (!hit)
        {
            // End caps.
            float best = float.PositiveInfinity;
            if (RaySphere(p0, r, o, d, maxT, out float t0, out _)) best = t0;
            if (RaySphere(p1, r, o, d, maxT, out float t1, out _) && t1 < best) best = t1;
            if (float.IsPositiveInfinity(best)) return false;
            t = best;
        }
        // The cap hits are already limited by maxT, but the side hit is not.
        if (t > maxT) return false;
        var p = o + d * t;
        n = Vector3.Normalize(p - Geometry.ClosestOnSegment(p0, p1, p));
        return true;
    }

    private static bool RayBox(in WorldShape s, float radius, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        // Projecting onto the box axes turns the test into an axis-aligned one about the origin.
        // This relies on the axes being orthonormal.
        var rel = o - s.Center;
        var lo = new Vector3(Vector3.Dot(rel, s.Ax), Vector3.Dot(rel, s.Ay), Vector3.Dot(rel, s.Az));
        var ld = new Vector3(Vector3.Dot(d, s.Ax), Vector3.Dot(d, s.Ay), Vector3.Dot(d, s.Az));
        var h = s.Half + new Vector3(radius);
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            // Parallel to this pair of faces: the ray misses unless it already lies between them,
            // and dividing by di is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(oi) > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // A ray moving along the positive axis enters through the negative face; the swap
            // flips this. With oi = 5, di = -1 and hi = 1, t1 = 6 and t2 = 4 are swapped, giving
            // entry at 4 with sign +1.
            float s1 = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1f; }
            // The box is entered only once the last slab is, so the latest entry decides both t
            // and the face normal.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxT) return false;
        t = tmin;
        n = s.Axis(axis) * sign;
        return true;
    }

    private static bool RayTerrain(Heightfield f, in WorldShape s, float radius, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0; n = default;
        // Clip the ray to the terrain's bounds.
        float t0 = 0f, t1 = maxT;
        // Only the top is raised by the radius; the footprint is not widened.
        var min = s.Min; var max = s.Max + new Vector3(0f, radius, 0f);
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        if (float.IsPositiveInfinity(t1)) return false;

        float cs = f.CellSize;
        var org = f.Origin;
        int sx = f.SamplesX, sz = f.SamplesZ;
        // Walk the cells the ray's ground track crosses (2D DDA), testing their two triangles.
        var start = o + d * t0;
        float fx = (start.X - org.X) / cs, fz = (start.Z - org.Z) / cs;
        // Cells number one fewer than samples per side, so a start on the far edge, or rounded
        // past it, is pulled into the last cell.
        int ci = Math.Clamp((int)MathF.Floor(fx), 0, sx - 2), cj = Math.Clamp((int)MathF.Floor(fz), 0, sz - 2);
        int stepI = d.X > 0 ? 1 : -1, stepJ = d.Z > 0 ? 1 : -1;
        float dtx = MathF.Abs(d.X) > 1e-12f ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float dtz = MathF.Abs(d.Z) > 1e-12f ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Ray parameter at the next x grid line. With cs = 2, d.X = 0.5, fx = 3.25 and ci = 3,
        // that is 0.75 * 2 / 0.5 = 3 beyond t0, and later lines follow every dtx = 4.
        float nextX = MathF.Abs(d.X) > 1e-12f ? t0 + ((d.X > 0 ? ci + 1 - fx : fx - ci) * cs) / MathF.Abs(d.X) : float.PositiveInfinity;
        float nextZ = MathF.Abs(d.Z) > 1e-12f ? t0 + ((d.Z > 0 ? cj + 1 - fz : fz - cj) * cs) / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tc = t0;
        var hs = f.Heights;
        int guard = sx + sz + 4;
        while (guard-- > 0)
        {
            float tExit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            int row = cj * sx + ci;
            float h00 = hs[row], h10 = hs[row + 1], h01 = hs[row + sx], h11 = hs[row + sx + 1];
            float cellTop = org.Y + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11)) + radius;
            // Height changes linearly along the ray, so its lowest point in the cell is at one
            // end. If that clears the highest raised corner, both triangles can be skipped.
            float yLow = MathF.Min(o.Y + d.Y * tc, o.Y + d.Y * tExit);
            if (yLow <= cellTop + 1e-4f)
            {
                var p00 = new Vector3(org.X + ci * cs, org.Y + h00, org.Z + cj * cs);
                var p10 = p00 + new Vector3(cs, h10 - h00, 0f);
                var p01 = p00 + new Vector3(0f, h01 - h00, cs);
                var p11 = p00 + new Vector3(cs, h11 - h00, cs);
                bool hit = false; float best = float.PositiveInfinity; Vector3 bn = default;
                // Both triangles share the p00-p11 diagonal, the same split Geometry.TerrainAt
                // uses. Sharing best lets the second replace the first only when it is nearer.
                if (RayTriangle(o, d, p00, p10, p11, radius, ref best, ref bn)) hit = true;
                if (RayTriangle(o, d, p00, p11, p01, radius, ref best, ref bn)) hit = true;
                if (hit && best <= maxT && best >= 0f) { t = best; n = bn; return true; }
            }
            if (tExit >= t1) break;
            // On a tie z steps first, and x follows in the next pass after a zero-length visit.
            if (nextX < nextZ) { ci += stepI; tc = nextX; nextX += dtx; }
            else { cj += stepJ; tc = nextZ; nextZ += dtz; }
            if (ci < 0 || cj < 0 || ci > sx - 2 || cj > sz - 2) break;
        }
        return false;
    }

    /// <summary>Ray against the front (upper) side of a triangle raised by <paramref name="lift"/> along its normal.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, float lift, ref float best, ref Vector3 bestN)
    {
        var e1 = b - a; var e2 = c - a;
        var nrm = Vector3.Cross(e2, e1);
        // Forcing the normal upward makes the result independent of vertex winding.
        if (nrm.Y < 0) nrm = -nrm;
        nrm = Vector3.Normalize(nrm);
        if (Vector3.Dot(nrm, d) >= 0f) return false;    // back side
        // Moving one corner shifts the whole triangle, because the edges were computed beforehand
        // and b and c are not used again.
        if (lift > 0f) { var off = nrm * lift; a += off; }
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // The small tolerance on u and v keeps a ray along a shared edge from slipping between
        // neighbouring triangles.
        if (u < -1e-5f || u > 1f + 1e-5f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0f || t >= best) return false;
        best = t;
        bestN = nrm;
        return true;
    }
}
