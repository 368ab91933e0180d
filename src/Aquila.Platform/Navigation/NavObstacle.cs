namespace Aquila.Platform.Navigation;

public enum NavObstacleShape { Box, Cylinder }

/// <summary>
/// A static obstacle the walkable grid keeps agents away from, given as plain data (so the grid
/// does not depend on collider components). A box may be rotated freely; a cylinder stands upright.
/// Cells whose agent capsule (radius and height of the grid settings, standing on the ground)
/// would touch the shape are not walkable, so every obstacle is inflated by the agent radius.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector3 center, Vector3 halfExtents, Quaternion rotation, float radius, float halfHeight)
    {
        Shape = shape;
        Center = center;
        HalfExtents = halfExtents;
        Rotation = rotation;
        Radius = radius;
        HalfHeight = halfHeight;
    }

    public NavObstacleShape Shape { get; }
    /// <summary>World centre of the shape (a cylinder's centre is half-way up).</summary>
    public Vector3 Center { get; }
    /// <summary>Half the box size along its own axes.</summary>
    public Vector3 HalfExtents { get; }
    public Quaternion Rotation { get; }
    public float Radius { get; }
    public float HalfHeight { get; }

    /// <summary>A box of the given full size, rotated about its centre.</summary>
    public static NavObstacle Box(Vector3 center, Vector3 size, Quaternion rotation) =>
        new(NavObstacleShape.Box, center, Vector3.Abs(size) * 0.5f, rotation, 0f, 0f);

    public static NavObstacle Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    /// <summary>An upright cylinder of the given radius and full height, centred half-way up.</summary>
    public static NavObstacle Cylinder(Vector3 center, float radius, float height) =>
        new(NavObstacleShape.Cylinder, center, Vector3.Zero, Quaternion.Identity, MathF.Abs(radius), MathF.Abs(height) * 0.5f);

    /// <summary>A circle on the ground plane that blocks at every height (a tree trunk, a pillar).</summary>
    public static NavObstacle Circle(float x, float z, float radius) =>
        new(NavObstacleShape.Cylinder, new Vector3(x, 0f, z), Vector3.Zero, Quaternion.Identity, MathF.Abs(radius), float.PositiveInfinity);

    internal bool IsValid =>
        Mathx.IsFinite(Center) && Mathx.IsFinite(HalfExtents) && Mathx.IsFinite(Rotation) && float.IsFinite(Radius) && !float.IsNaN(HalfHeight)
        && (Shape != NavObstacleShape.Box || Rotation.LengthSquared() > 1e-6f);

    /// <summary>Half-size of the shape's footprint on the ground plane, around Center.</summary>
    internal Vector2 FootprintHalfSize()
    {
        if (Shape == NavObstacleShape.Cylinder) return new Vector2(Radius, Radius);
        var q = Quaternion.Normalize(Rotation);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, q) * HalfExtents.X;
        Vector3 ay = Vector3.Transform(Vector3.UnitY, q) * HalfExtents.Y;
        Vector3 az = Vector3.Transform(Vector3.UnitZ, q) * HalfExtents.Z;
        return new Vector2(MathF.Abs(ax.X) + MathF.Abs(ay.X) + MathF.Abs(az.X), MathF.Abs(ax.Z) + MathF.Abs(ay.Z) + MathF.Abs(az.Z));
    }

    /// <summary>Distance from a world point to the shape (0 inside).</summary>
    internal float DistanceTo(Vector3 p, Quaternion inverseRotation)
    {
        if (Shape == NavObstacleShape.Cylinder)
        {
            float dx = p.X - Center.X, dz = p.Z - Center.Z;
            float radial = MathF.Max(0f, MathF.Sqrt(dx * dx + dz * dz) - Radius);
            float vertical = float.IsPositiveInfinity(HalfHeight) ? 0f : MathF.Max(0f, MathF.Abs(p.Y - Center.Y) - HalfHeight);
            return MathF.Sqrt(radial * radial + vertical * vertical);
        }
        Vector3 local = Vector3.Transform(p - Center, inverseRotation);
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - HalfExtents, Vector3.Zero);
        return outside.Length();
    }
}
