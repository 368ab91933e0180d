/*
 * Supplies the sphere case of a collider: ShapeParams reports the local values that define it, and
 * BuildShape writes the world sphere with its bounding box.
 */
namespace Aquila.Platform.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void ShapeParams(out Vector3 a, out Vector3 b) { a = Center; b = new Vector3(Radius, 0f, 0f); }

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, ref WorldShape s)
    {
        s.Kind = ShapeKind.Sphere;
        s.Center = WorldCenter(position, rotation, scale);
        var a = Vector3.Abs(scale);
        // Absolute values keep mirrored scales positive: Radius 0.5 at scale (1,-3,2) gives 1.5.
        s.Radius = MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        s.Min = s.Center - new Vector3(s.Radius);
        s.Max = s.Center + new Vector3(s.Radius);
    }
}
