namespace Aquila.Platform.Physics;

internal enum ShapeKind : byte { None, Sphere, Capsule, Box, Terrain }

/// <summary>A collider's shape in world space, rebuilt at each sync from its transform.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;          // sphere, box, capsule midpoint
    public Vector3 P0, P1;          // capsule segment
    public float Radius;            // sphere, capsule
    public Quaternion Rotation;     // box
    public Vector3 Ax, Ay, Az;      // box axes
    public Vector3 Half;            // box half extents
    public Heightfield? Field;      // terrain
    public Vector3 Min, Max;        // world bounds

    public readonly Vector3 Axis(int i) => i == 0 ? Ax : i == 1 ? Ay : Az;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Kind switch
    {
        ShapeKind.Sphere => ClosestOnSphere(Center, Radius, p),
        ShapeKind.Capsule => ClosestOnSphere(Geometry.ClosestOnSegment(P0, P1, p), Radius, p),
        ShapeKind.Box => ClosestOnBox(p),
        ShapeKind.Terrain when Field is not null && Field.Contains(p.X, p.Z) =>
            p with { Y = MathF.Min(p.Y, Field.SampleHeight(p.X, p.Z)) },
        _ => p,
    };

    private static Vector3 ClosestOnSphere(Vector3 c, float r, Vector3 p)
    {
        var d = p - c;
        float l2 = d.LengthSquared();
        return l2 <= r * r ? p : c + d * (r / MathF.Sqrt(l2));
    }

    /// <summary>Nearest point of the solid box (the point itself when inside).</summary>
    public readonly Vector3 ClosestOnBox(Vector3 p)
    {
        var d = p - Center;
        float x = Math.Clamp(Vector3.Dot(d, Ax), -Half.X, Half.X);
        float y = Math.Clamp(Vector3.Dot(d, Ay), -Half.Y, Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, Az), -Half.Z, Half.Z);
        return Center + Ax * x + Ay * y + Az * z;
    }
}

