namespace Aquila.Platform.Physics;

/// <summary>
/// Solid ground below a heightfield's surface. The heightfield carries its own world placement
/// (its Origin), shared with terrain drawing and navigation, so this collider ignores its transform.
/// Outside the heightfield's extent there is no ground.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public Heightfield? Heightfield;

    [NonSerialized] private Heightfield? boundsOf;
    [NonSerialized] private int boundsVersion = -1;
    [NonSerialized] private float minHeight, maxHeight;

    internal override void ShapeParams(out Vector3 a, out Vector3 b)
    {
        a = Heightfield?.Origin ?? Vector3.Zero;
        b = new Vector3(Heightfield?.Version ?? -1, 0f, 0f);
    }

    internal override bool SameSource() => ReferenceEquals(Heightfield, boundsOf);

    internal override void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, ref WorldShape s)
    {
        var f = Heightfield;
        s.Field = f;
        if (f is null)
        {
            s.Kind = ShapeKind.None;
            s.Min = s.Max = position;
            return;
        }
        s.Kind = ShapeKind.Terrain;
        if (!ReferenceEquals(f, boundsOf) || f.Version != boundsVersion)
        {
            boundsOf = f;
            boundsVersion = f.Version;
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            foreach (var h in f.Heights)
            {
                if (h < lo) lo = h;
                if (h > hi) hi = h;
            }
            minHeight = lo;
            maxHeight = hi;
        }
        var o = f.Origin;
        // The ground is solid below the surface: the bounds reach well under the lowest sample.
        s.Min = new Vector3(o.X, o.Y + minHeight - 1000f, o.Z);
        s.Max = new Vector3(o.X + f.SizeX, o.Y + maxHeight, o.Z + f.SizeZ);
        s.Center = (s.Min + s.Max) * 0.5f;
    }
}
