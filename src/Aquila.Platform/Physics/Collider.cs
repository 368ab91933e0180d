namespace Aquila.Platform.Physics;

/// <summary>
/// Base of every collider. The shape follows the object's transform (position, rotation, lossy
/// scale). A collider moves with the nearest body on its object or a parent; without one it is
/// static and never moved by physics. A trigger reports overlaps and is not solid.
/// </summary>
public abstract class Collider : Component, ISlotted
{
    public bool IsTrigger;
    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;
    /// <summary>Coulomb friction coefficient (a pair uses the average of its two colliders).</summary>
    public float Friction = 0.6f;
    /// <summary>Restitution 0..1 (a pair uses the larger of its two colliders).</summary>
    public float Bounciness;

    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    /// <summary>True while the collider is registered with the physics world.</summary>
    internal bool InWorld => slot != 0;
    [NonSerialized] internal int id;
    [NonSerialized] internal PhysicsBody? body;
    [NonSerialized] internal WorldShape shape;
    [NonSerialized] internal int poseStamp = int.MinValue;
    [NonSerialized] internal Vector3 posePosition, poseScale;
    [NonSerialized] internal Quaternion poseRotation = Quaternion.Identity;
    [NonSerialized] internal float margin;   // predictive margin of this step
    [NonSerialized] internal Vector3 sweptMin, sweptMax;

    /// <summary>The body this collider moves with (on this object or a parent), if any.</summary>
    public PhysicsBody? AttachedBody => InWorld ? body : PhysicsWorld.FindBody(SceneObjectOrNull);

    /// <summary>World-space axis-aligned bounds of the shape (as of the last physics sync).</summary>
    public Vector3 BoundsMin => shape.Min;
    public Vector3 BoundsMax => shape.Max;

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.SyncTransforms();
        if (!InWorld) RefreshShape();
        return shape.ClosestPoint(point);
    }

    /// <summary>Casts a ray against this collider alone (triggers included, layers ignored).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !Mathx.IsFinite(origin)) return false;
        Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.SyncTransforms();
        if (!InWorld) RefreshShape();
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
