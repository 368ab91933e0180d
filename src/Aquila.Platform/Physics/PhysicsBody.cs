namespace Aquila.Platform.Physics;

/// <summary>How a force or torque changes the velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>Continuous force: adds F x dt / mass.</summary>
    Force,
    /// <summary>Continuous acceleration: adds a x dt, whatever the mass.</summary>
    Acceleration,
    /// <summary>Instant impulse: adds J / mass.</summary>
    Impulse,
    /// <summary>Instant velocity change: adds the vector as given.</summary>
    VelocityChange,
}

/// <summary>World axes a body may not move along or turn about.</summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A rigid body. Each physics step a dynamic body integrates
/// v += (gravity + F / m) dt + J / m + dv, then v *= max(0, 1 - drag dt) (and likewise the angular
/// velocity with the angular drag), then its pose; frozen axes are not integrated. A kinematic body
/// is moved only by code (MovePosition/MoveRotation or its transform), pushes nothing, and still
/// reports contacts and triggers. The colliders on this object and its children move with it.
/// </summary>
public sealed class PhysicsBody : Component, ISlotted
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private BodyConstraints constraints;
    private Vector3 centerOfMass;
    private float maxAngularVelocity = 7f;

    [NonSerialized] internal Vector3 velocity;
    [NonSerialized] internal Vector3 angularVelocity;

    // Accumulated until the next step, then cleared.
    [NonSerialized] internal Vector3 accForce, accAccel, accImpulse, accDeltaV;
    [NonSerialized] internal Vector3 accTorque, accAngAccel, accAngImpulse, accAngDeltaV;
    [NonSerialized] internal bool hasMovePosition, hasMoveRotation;
    [NonSerialized] internal Vector3 movePosition;
    [NonSerialized] internal Quaternion moveRotation = Quaternion.Identity;

    // Simulation state of the current step.
    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    /// <summary>True while the body is registered with the physics world.</summary>
    internal bool InWorld => slot != 0;
    /// <summary>The body's place in the world's body list (which has no holes), or -1.</summary>
    internal int Index => slot - 1;
    [NonSerialized] internal bool dynamic;
    [NonSerialized] internal Vector3 pos;
    [NonSerialized] internal Quaternion rot = Quaternion.Identity;
    [NonSerialized] internal Vector3 com;
    [NonSerialized] internal float invMass;
    [NonSerialized] internal Vector3 unitInertia = new(1f / 6f);   // diagonal inertia per kg, body axes
    [NonSerialized] internal Vector3 invInertia;                  // diagonal inverse inertia, body axes
    [NonSerialized] internal Vector3 pseudoV, pseudoW;            // position-correction velocities
    [NonSerialized] internal float innerRadius = 0.5f;            // smallest solid extent, for fast-body sweeps
    [NonSerialized] internal float boundRadius = 0.5f;            // largest extent from the centre, for margins
    [NonSerialized] internal int solidColliders;
    [NonSerialized] internal float sphereRadius = -1f;
    [NonSerialized] internal Vector3 linMask = Vector3.One, angMask = Vector3.One;   // 0 on frozen world axes
    [NonSerialized] internal Vector3 localMin, localMax;                            // union of solid shapes, body axes

    // The last state that was finite, restored when the simulation produces NaN or infinity.
    [NonSerialized] internal Vector3 goodVelocity, goodAngularVelocity;
    [NonSerialized] internal bool nanLogged;

    /// <summary>Mass in kg, greater than 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning($"Ignored mass {value} for '{Name}': it must be a positive number.", this); return; }
            mass = value;
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set => drag = NonNegative(value, drag, "drag");
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = NonNegative(value, angularDrag, "angular drag");
    }

    public bool UseGravity { get => useGravity; set => useGravity = value; }

    /// <summary>Moved only by code; not pushed by forces or contacts and pushes nothing.</summary>
    public bool IsKinematic { get => isKinematic; set => isKinematic = value; }

    public BodyConstraints Constraints { get => constraints; set => constraints = value; }

    /// <summary>Shortcut for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | BodyConstraints.FreezeRotation : constraints & ~BodyConstraints.FreezeRotation;
    }

    /// <summary>Centre of mass relative to the object, in its local axes (default its origin).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { if (Mathx.IsFinite(value)) centerOfMass = value; }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>Angular speed limit in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = NonNegative(value, maxAngularVelocity, "maximum angular velocity");
    }

    /// <summary>Velocity in m/s (world).</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!Mathx.IsFinite(value)) { ReportNonFinite("velocity", value); return; }
            velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (!Mathx.IsFinite(value)) { ReportNonFinite("angular velocity", value); return; }
            angularVelocity = value;
        }
    }

    public float Speed => velocity.Length();

    /// <summary>
    /// World position; setting it teleports the body and drops a pending move. On a dynamic body a
    /// pending move is what later reads in the same step see, so code that moves and then reads or
    /// adjusts the placement works on the moved one (a kinematic body reads its current placement).
    /// </summary>
    public Vector3 Position
    {
        get => hasMovePosition && !isKinematic ? movePosition : Transform.Position;
        set
        {
            hasMovePosition = false;
            Transform.Position = value;
        }
    }

    /// <summary>World rotation; setting it teleports the body (also when rotation is frozen) and drops a pending turn. See <see cref="Position"/>.</summary>
    public Quaternion Rotation
    {
        get => hasMoveRotation && !isKinematic ? moveRotation : Transform.Rotation;
        set
        {
            hasMoveRotation = false;
            Transform.Rotation = value;
        }
    }

    /// <summary>Moves the body to the position at the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathx.IsFinite(position)) { ReportNonFinite("move position", position); return; }
        movePosition = position;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to the rotation at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Mathx.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            ReportNonFinite("move rotation", new Vector3(rotation.X, rotation.Y, rotation.Z));
            return;
        }
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
    }

    /// <summary>Adds a world-space force, used at the next step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force)) { ReportNonFinite("force", force); return; }
        switch (mode)
        {
            case ForceMode.Force: accForce += force; break;
            case ForceMode.Acceleration: accAccel += force; break;
            case ForceMode.Impulse: accImpulse += force; break;
            default: accDeltaV += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's own axes (rotation x F).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a world-space torque (axis x magnitude), used at the next step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(torque)) { ReportNonFinite("torque", torque); return; }
        switch (mode)
        {
            case ForceMode.Force: accTorque += torque; break;
            case ForceMode.Acceleration: accAngAccel += torque; break;
            case ForceMode.Impulse: accAngImpulse += torque; break;
            default: accAngDeltaV += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: the force, plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Mathx.IsFinite(force) || !Mathx.IsFinite(position)) { ReportNonFinite("force", force); return; }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    internal void ClearAccumulators()
    {
        accForce = accAccel = accImpulse = accDeltaV = Vector3.Zero;
        accTorque = accAngAccel = accAngImpulse = accAngDeltaV = Vector3.Zero;
    }

    internal void SetVelocitiesRaw(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    internal void ReportNonFinite(string what, Vector3 value)
    {
        if (nanLogged) return;
        nanLogged = true;
        Log.Warning($"Non-finite {what} {value} on '{SceneObjectOrNull?.Path}' was ignored; the body keeps its last sound state.", this);
    }

    private float NonNegative(float value, float old, string what)
    {
        if (value >= 0f && float.IsFinite(value)) return value;
        Log.Warning($"Ignored {what} {value} for '{Name}': it must be 0 or more.", this);
        return old;
    }

    internal override void EngineEnable() => Engine.Current.GetSystem<PhysicsWorld>().AddBody(this);
    internal override void EngineDisable() => Engine.CurrentOrNull?.FindSystem<PhysicsWorld>()?.RemoveBody(this);
}
