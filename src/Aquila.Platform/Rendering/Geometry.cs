namespace Aquila.Platform.Rendering;

/// <summary>An axis-aligned box in world or local space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public static readonly Aabb Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public static Aabb FromCenter(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public Aabb Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));
    public Aabb Encapsulate(Aabb b) => b.IsEmpty ? this : IsEmpty ? b : new(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));
    public Aabb Expanded(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));
    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box after a row-vector transform (v * m), without visiting the corners.</summary>
    public Aabb Transformed(in Matrix4x4 m)
    {
        if (IsEmpty) return this;
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Aabb(c - ext, c + ext);
    }
}

/// <summary>A ray from a camera through a screen point (direction normalised).</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>The six planes of a camera's view volume in world space, normals pointing inwards.</summary>
public struct Frustum
{
    // Left, right, bottom, top, near, far: inside when Dot(N, p) + D >= 0.
    private Plane p0, p1, p2, p3, p4, p5;

    public static Frustum FromCamera(Vector3 position, Quaternion rotation, bool orthographic, float verticalFovDegrees, float orthoSize, float aspect, float near, float far)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation);
        var fr = new Frustum();
        fr.p4 = Make(f, position + f * near);
        fr.p5 = Make(-f, position + f * far);
        if (orthographic)
        {
            float hh = orthoSize, hw = orthoSize * aspect;
            fr.p0 = Make(r, position - r * hw);
            fr.p1 = Make(-r, position + r * hw);
            fr.p2 = Make(u, position - u * hh);
            fr.p3 = Make(-u, position + u * hh);
        }
        else
        {
            float tv = MathF.Tan(verticalFovDegrees * 0.5f * Mathx.Deg2Rad), th = tv * aspect;
            // Each side plane contains the camera position; its inward normal leans towards the view axis.
            fr.p0 = Make(Vector3.Normalize(r + f * th), position);
            fr.p1 = Make(Vector3.Normalize(-r + f * th), position);
            fr.p2 = Make(Vector3.Normalize(u + f * tv), position);
            fr.p3 = Make(Vector3.Normalize(-u + f * tv), position);
        }
        return fr;
    }

    private static Plane Make(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    public readonly Plane this[int i] => i switch { 0 => p0, 1 => p1, 2 => p2, 3 => p3, 4 => p4, _ => p5 };

    /// <summary>False only when the box lies wholly outside one plane (conservative: may keep a few boxes that are just outside).</summary>
    public readonly bool Intersects(in Aabb box)
    {
        if (box.IsEmpty) return false;
        Vector3 c = box.Center, e = box.Extents;
        return Side(p0, c, e) && Side(p1, c, e) && Side(p2, c, e) && Side(p3, c, e) && Side(p4, c, e) && Side(p5, c, e);
    }

    public readonly bool Contains(Vector3 point) =>
        Dist(p0, point) >= 0 && Dist(p1, point) >= 0 && Dist(p2, point) >= 0 && Dist(p3, point) >= 0 && Dist(p4, point) >= 0 && Dist(p5, point) >= 0;

    public readonly bool IntersectsSphere(Vector3 center, float radius) =>
        Dist(p0, center) >= -radius && Dist(p1, center) >= -radius && Dist(p2, center) >= -radius &&
        Dist(p3, center) >= -radius && Dist(p4, center) >= -radius && Dist(p5, center) >= -radius;

    private static float Dist(in Plane p, Vector3 x) => Vector3.Dot(p.Normal, x) + p.D;

    private static bool Side(in Plane p, Vector3 c, Vector3 e)
    {
        float r = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, c) + p.D >= -r;
    }
}
