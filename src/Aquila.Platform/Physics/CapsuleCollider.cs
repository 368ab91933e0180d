/*
 * Turns a capsule's radius, height and direction into a world-space segment from P0 to P1 with a
 * radius around it, plus the bounds enclosing both.
 */
namespace Aquila.Platform.Physics;

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (end caps included) along a local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public CapsuleDirection Direction = CapsuleDirection.Y;

    internal override void ShapeParams(out Vector3 a, out Vector3 b) { a = Center; b = new Vector3(Radius, Height, (float)Direction); }

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, ref WorldShape s)
    {
        s.Kind = ShapeKind.Capsule;
        s.Center = WorldCenter(position, rotation, scale);
        var a = Vector3.Abs(scale);
        float axisScale, radial;
        Vector3 axis;
        // Height follows the scale along the axis; the radius takes the larger of the two cross
        // scales, so the capsule stays round under uneven scale.
        switch (Direction)
        {
            case CapsuleDirection.X: axisScale = a.X; radial = MathF.Max(a.Y, a.Z); axis = Vector3.UnitX; break;
            case CapsuleDirection.Z: axisScale = a.Z; radial = MathF.Max(a.X, a.Y); axis = Vector3.UnitZ; break;
            default: axisScale = a.Y; radial = MathF.Max(a.X, a.Z); axis = Vector3.UnitY; break;
        }
        s.Radius = MathF.Abs(Radius) * radial;
        // Half the segment between the cap centres: height 2 and radius 0.5 at scale 1 give 0.5.
        // Caps that use up the height give 0, which leaves a sphere.
        float half = MathF.Max(MathF.Abs(Height) * axisScale * 0.5f - s.Radius, 0f);
        var w = Vector3.Transform(axis, rotation) * half;
        s.P0 = s.Center - w;
        s.P1 = s.Center + w;
        s.Min = Vector3.Min(s.P0, s.P1) - new Vector3(s.Radius);
        s.Max = Vector3.Max(s.P0, s.P1) + new Vector3(s.Radius);
    }
}
