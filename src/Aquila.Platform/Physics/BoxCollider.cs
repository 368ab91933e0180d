/*
 * Turns a box's local size into a world-space shape: centre, half extents, turned unit axes and
 * the axis-aligned bounds that enclose it.
 */
namespace Aquila.Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void ShapeParams(out Vector3 a, out Vector3 b) { a = Center; b = Size; }

    /// <summary>
    /// Abs keeps the half extents non-negative when a negative scale mirrors the object.
    /// </summary>
    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, ref WorldShape s) =>
        Build(WorldCenter(position, rotation, scale), rotation, Vector3.Abs(Size * scale) * 0.5f, ref s);

    internal static void Build(Vector3 center, Quaternion rotation, Vector3 half, ref WorldShape s)
    {
        s.Kind = ShapeKind.Box;
        s.Center = center;
        s.Rotation = rotation;
        s.Half = half;
        s.Ax = Vector3.Transform(Vector3.UnitX, rotation);
        s.Ay = Vector3.Transform(Vector3.UnitY, rotation);
        s.Az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Sums how far the three turned half extents reach along each world axis: half (1, 1, 1)
        // turned 45 degrees about Y gives about (1.41, 1, 1.41).
        var e = Vector3.Abs(s.Ax) * s.Half.X + Vector3.Abs(s.Ay) * s.Half.Y + Vector3.Abs(s.Az) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}
