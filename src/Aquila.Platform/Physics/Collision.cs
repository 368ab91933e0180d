namespace Aquila.Platform.Physics;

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
