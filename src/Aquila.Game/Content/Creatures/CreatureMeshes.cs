using Aquila.Platform.Rendering;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Low-poly shapes for the creature builder: faceted blobs coloured face by face through a paint
/// function (so stripes, spots and a darker underside are part of the mesh), and tapered limbs
/// and horns between two points.
/// </summary>
internal static class CreatureMeshes
{
    public delegate Rgba Paint(Vector3 point, Vector3 normal);

    /// <summary>
    /// Share of the facets the shapes get while a model is built (1 full detail; the far model is
    /// built with less). Set only by the builder, under its lock.
    /// </summary>
    [ThreadStatic] internal static float Detail;

    private static int Facets(int n, int least) => Detail is > 0f and < 1f ? Math.Max(least, (int)MathF.Round(n * Detail)) : n;

    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>
    /// A faceted ellipsoid round <paramref name="centre"/> with its poles along
    /// <paramref name="poleAxis"/> (0 X, 1 Y, 2 Z), rotated by <paramref name="rotation"/>.
    /// A model of less detail thins the segments round the axis and keeps most rings along it, so
    /// the outline along the axis (a body's back and belly seen from the side) and the stripes or
    /// spots the rings carry stay much as they are.
    /// </summary>
    public static void Blob(MeshBuilder b, Vector3 centre, Vector3 radii, Paint paint, int segments = 10, int rings = 7, int poleAxis = 1, Quaternion? rotation = null)
    {
        // A model of less detail thins the segments round the axis and keeps the rings along it: the
        // outline along the axis (a body's back and belly, seen from the side) stays as it is.
        segments = Facets(segments, 5);
        if (Detail is > 0f and < 1f) rings = Math.Max(3, (int)MathF.Round(rings * (0.5f + Detail * 0.5f)));
        var rot = rotation ?? Quaternion.Identity;
        var pts = new Vector3[rings + 1, segments];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float th = MathF.Tau * s / segments;
                float a = MathF.Cos(phi), c = MathF.Sin(phi) * MathF.Cos(th), d = MathF.Sin(phi) * MathF.Sin(th);
                var unit = poleAxis switch { 0 => new Vector3(a, c, d), 2 => new Vector3(c, d, a), _ => new Vector3(c, a, d) };
                pts[r, s] = centre + Vector3.Transform(unit * radii, rot);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var p0 = pts[r, s]; var p1 = pts[r, (s + 1) % segments]; var p2 = pts[r + 1, (s + 1) % segments]; var p3 = pts[r + 1, s];
                Quad(b, centre, p0, p1, p2, p3, paint);
            }
    }

    /// <summary>Two flat triangles (or one at a pole), each coloured by the paint at its centre, facing away from <paramref name="inside"/>.</summary>
    private static void Quad(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Paint paint)
    {
        var mid = (p0 + p1 + p2 + p3) / 4f;
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, mid - inside) < 0) n = -n;
        var col = paint(mid, n);
        Tri(b, p0, p1, p2, n, col);
        Tri(b, p0, p2, p3, n, col);
    }

    private static void Tri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 outward, Rgba col)
    {
        var n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int i0 = b.AddVertex(a, n, col), i1 = b.AddVertex(c, n, col), i2 = b.AddVertex(d, n, col);
        b.AddTriangleFacing(i0, i1, i2, n);
    }

    /// <summary>A tapered, faceted limb from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Limb(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Rgba colour, int segments = 6)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        segments = Facets(segments, 4);
        var rot = Rotation.FromToRotation(Vector3.UnitY, d / len);
        var m = MeshBuilder.TRS((from + to) / 2f, rot, Vector3.One);
        if (r1 <= 0f) b.AddCone(m, r0, len, segments, colour, flat: true);
        else b.AddFrustum(m, r0, r1, len, segments, colour, flat: true);
    }

    /// <summary>A small faceted ball (a joint), with fewer facets in a model of less detail.</summary>
    public static void Ball(MeshBuilder b, Vector3 centre, float radius, Rgba colour, int segments = 6) =>
        b.AddSphere(MeshBuilder.TRS(centre, Quaternion.Identity, Vector3.One), radius, Facets(segments, 4), 3, colour, flat: true);

    /// <summary>A limb through several points (a curved horn, a trunk, a tail), tapering from r0 to r1.</summary>
    public static void Chain(MeshBuilder b, Vector3[] points, float r0, float r1, Rgba colour, int segments = 6)
    {
        for (int i = 0; i < points.Length - 1; i++)
        {
            float t0 = (float)i / (points.Length - 1), t1 = (float)(i + 1) / (points.Length - 1);
            float ra = float.Lerp(r0, r1, t0), rb = float.Lerp(r0, r1, t1);
            Limb(b, points[i], points[i + 1], ra, i == points.Length - 2 ? rb : rb, colour, segments);
            if (i > 0) b.AddSphere(MeshBuilder.TRS(points[i], Quaternion.Identity, Vector3.One), ra, Facets(segments, 4), 3, colour, flat: true);
        }
    }

    /// <summary>A flat membrane (wing, ear, frill) through a convex outline in the X/Z plane, seen from both sides.</summary>
    public static void Plate(MeshBuilder b, Vector2[] outline, float y, Rgba top, Rgba under, Quaternion? rotation = null, Vector3 offset = default)
    {
        var rot = rotation ?? Quaternion.Identity;
        Vector3 P(Vector2 p) => offset + Vector3.Transform(new Vector3(p.X, y, p.Y), rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        for (int i = 1; i < outline.Length - 1; i++)
        {
            var a = P(outline[0]); var c = P(outline[i]); var d = P(outline[i + 1]);
            int i0 = b.AddVertex(a, up, top), i1 = b.AddVertex(c, up, top), i2 = b.AddVertex(d, up, top);
            b.AddTriangleFacing(i0, i1, i2, up);
            int j0 = b.AddVertex(a - up * 0.01f, -up, under), j1 = b.AddVertex(c - up * 0.01f, -up, under), j2 = b.AddVertex(d - up * 0.01f, -up, under);
            b.AddTriangleFacing(j0, j1, j2, -up);
        }
    }

    /// <summary>A cheap, stable hash in [0, 1) of a grid cell, for spots and colour variation.</summary>
    public static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(z * 83492791);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public static Mesh Take(MeshBuilder b, string name)
    {
        var m = b.Build(name);
        b.Clear();
        return m;
    }
}
