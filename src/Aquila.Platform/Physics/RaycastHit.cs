namespace Aquila.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance from the origin along the direction.</summary>
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
    public PhysicsBody? Body => Collider.AttachedBody;
}
