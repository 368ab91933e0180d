namespace Aquila.Platform.Physics;

/// <summary>Base of every collider: a trigger flag and the shape's centre in local space.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public Vector3 Center;

    /// <summary>The body this collider moves with (on this object or a parent), if any.</summary>
    public PhysicsBody? AttachedBody => SceneObjectOrNull?.GetComponentInParent<PhysicsBody>(true);
}

/// <summary>What a collision callback receives about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Contacts = contacts;
    }

    public Collider Collider { get; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public PhysicsBody? Body => Collider.AttachedBody;
    public Vector3 RelativeVelocity { get; }
    public ContactPoint[] Contacts { get; }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>A rigid body (placeholder until the simulation lands).</summary>
public sealed class PhysicsBody : Component
{
    public float Mass = 1f;
    public Vector3 Velocity;
    public bool UseGravity = true;
    public bool IsKinematic;
}
