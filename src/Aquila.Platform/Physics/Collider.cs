namespace Aquila.Platform.Physics;

/// <summary>
/// Base of every collider. The shape follows the object's transform (position, rotation, lossy
/// scale). A collider moves with the nearest body on its object or a parent; without one it is
/// static and never moved by physics. A trigger reports overlaps and is not solid.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Coulomb friction coefficient (a pair uses the average of its two colliders).</summary>
    public float Friction = 0.6f;
    /// <summary>Restitution 0..1 (a pair uses the larger of its two colliders).</summary>
    public float Bounciness;

    [NonSerialized] internal int slot = -1;
    [NonSerialized] internal int id;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal WorldShape shape;
    [NonSerialized] internal int poseStamp = int.MinValue;
    [NonSerialized] internal Vector3 posePosition, poseScale;
    [NonSerialized] internal Quaternion poseRotation = Quaternion.Identity;
    [NonSerialized] internal float margin;   // predictive margin of this step
    [NonSerialized] internal Vector3 sweptMin, sweptMax;

    /// <summary>The body this collider moves with (on this object or a parent), if any.</summary>
    public PhysicsBody? AttachedBody => slot >= 0 ? body : PhysicsWorld.FindBody(SceneObjectOrNull);

    /// <summary>World-space axis-aligned bounds of the shape (as of the last physics sync).</summary>
    public Vector3 BoundsMin => shape.Min;
    public Vector3 BoundsMax => shape.Max;

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.SyncTransforms();
        if (slot < 0) RefreshShape();
        return shape.ClosestPoint(point);
    }

    /// <summary>Casts a ray against this collider alone (triggers included, layers ignored).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !Mathx.IsFinite(origin)) return false;
        Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.SyncTransforms();
        if (slot < 0) RefreshShape();
        var dir = direction / len;
        if (!ShapeQueries.Ray(in shape, origin, dir, maxDistance, 0f, out float t, out var n)) return false;
        hit = new RaycastHit(this, origin + dir * t, n, t);
        return true;
    }

    internal abstract void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, ref WorldShape s);

    /// <summary>The shape's own settings, so a rebuild is skipped while neither they nor the transform change.</summary>
    internal abstract void ShapeParams(out Vector3 a, out Vector3 b);

    [NonSerialized] private Vector3 paramA, paramB;

    /// <summary>
    /// Re-reads the transform and rebuilds the world shape when either changed. Queries pass
    /// <paramref name="poseOnly"/> to skip comparing the shape settings (those are picked up at the next step).
    /// </summary>
    internal void RefreshShape(bool poseOnly = false)
    {
        var t = owner!.Transform;
        int stamp = PoseStamp(t);
        if (poseOnly && stamp == poseStamp) return;
        ShapeParams(out var a, out var b);
        if (stamp == poseStamp && a == paramA && b == paramB && SameSource()) return;
        paramA = a;
        paramB = b;
        if (stamp != poseStamp)
        {
            poseStamp = stamp;
            posePosition = t.Position;
            poseRotation = t.Rotation;
            poseScale = t.LossyScale;
        }
        BuildShape(posePosition, poseRotation, poseScale, ref shape);
    }

    internal virtual bool SameSource() => true;

    /// <summary>A number that changes whenever this transform or one of its parents changes.</summary>
    internal static int PoseStamp(Transform t)
    {
        int s = t.Version;
        for (var p = t.parent; p is not null; p = p.parent) s = s * 486187739 + p.Version * 31 + 7;
        return s;
    }

    internal Vector3 WorldCenter(Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform(scale * Center, rotation);

    internal override void EngineEnable() => Engine.Current.GetSystem<PhysicsWorld>().AddCollider(this);
    internal override void EngineDisable() => Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.RemoveCollider(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void ShapeParams(out Vector3 a, out Vector3 b) { a = Center; b = Size; }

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
        var e = Vector3.Abs(s.Ax) * s.Half.X + Vector3.Abs(s.Ay) * s.Half.Y + Vector3.Abs(s.Az) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
    }
}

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
        s.Radius = MathF.Abs(Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        s.Min = s.Center - new Vector3(s.Radius);
        s.Max = s.Center + new Vector3(s.Radius);
    }
}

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
        switch (Direction)
        {
            case CapsuleDirection.X: axisScale = a.X; radial = MathF.Max(a.Y, a.Z); axis = Vector3.UnitX; break;
            case CapsuleDirection.Z: axisScale = a.Z; radial = MathF.Max(a.X, a.Y); axis = Vector3.UnitZ; break;
            default: axisScale = a.Y; radial = MathF.Max(a.X, a.Z); axis = Vector3.UnitY; break;
        }
        s.Radius = MathF.Abs(Radius) * radial;
        float half = MathF.Max(MathF.Abs(Height) * axisScale * 0.5f - s.Radius, 0f);
        var w = Vector3.Transform(axis, rotation) * half;
        s.P0 = s.Center - w;
        s.P1 = s.Center + w;
        s.Min = Vector3.Min(s.P0, s.P1) - new Vector3(s.Radius);
        s.Max = Vector3.Max(s.P0, s.P1) + new Vector3(s.Radius);
    }
}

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

/// <summary>What a collision callback receives about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
        : this(collider, relativeVelocity, contacts, Vector3.Zero) { }

    public Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts, Vector3 impulse)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's body, if any.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
    /// <summary>Velocity of this side relative to the other, measured before the contact was resolved.</summary>
    public Vector3 RelativeVelocity { get; }
    /// <summary>Contact points; normals point from the other collider towards this one. Empty on exit.</summary>
    public ContactPoint[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
    /// <summary>Total impulse the contact applied to this side in the step it began (N s).</summary>
    public Vector3 Impulse { get; }
}

/// <summary>A point of contact: where, the normal towards the receiving collider, and the signed gap (negative = overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
