namespace Aquila.Platform.Motion;

/// <summary>
/// Keeps a camera rig behind and above a target: each frame, after every late hook, the rig
/// smooth-damps towards Height above and Distance behind the target (plus Offset), measured in the
/// target's heading when FollowHeading is on (else in world axes), and turns towards the target's
/// look point (or the target's rotation when LookAtTarget is off) at RotationSharpness. Changing
/// Target makes the rig glide over to the new one. A smoothing value of 0 or less makes that part rigid.
/// </summary>
public sealed class FollowCameraRig : Component, ISlotted
{
    public Transform? Target;
    public float Distance = 6f;
    public float Height = 2.5f;
    /// <summary>Extra offset, in the same frame as Distance and Height (+X right, +Y up, +Z forward).</summary>
    public Vector3 Offset;
    /// <summary>Place the rig behind the direction the target faces (yaw only), rather than along world -Z.</summary>
    public bool FollowHeading = true;
    /// <summary>Seconds for the position to catch up (smooth damp); 0 or less is rigid.</summary>
    public float PositionSmoothTime = 0.3f;
    /// <summary>How fast the rotation closes in, per second; 0 or less is rigid.</summary>
    public float RotationSharpness = 6f;
    public bool LookAtTarget = true;
    /// <summary>The point looked at, relative to the target's position in world axes.</summary>
    public Vector3 LookOffset = new(0f, 1f, 0f);
    /// <summary>Keep following while the game is paused at time scale 0.</summary>
    public bool IgnoreTimeScale;
    /// <summary>
    /// Moves the rig's place after smoothing (look point, smoothed place, step time → place), for
    /// example to keep the target in sight. The rig keeps smoothing from its own unmoved place.
    /// </summary>
    [NonSerialized] public Func<Vector3, Vector3, float, Vector3>? Constrain;

    [NonSerialized] private Vector3 velocity;
    // The smoothed place before Constrain moved it, and where the rig put the camera: when the
    // camera is still there, smoothing goes on from the unmoved place.
    [NonSerialized] private Vector3 free, placed;
    [NonSerialized] private bool hasFree;
    [NonSerialized] private Quaternion heading = Quaternion.Identity;
    [NonSerialized] private bool warned;
    [NonSerialized] private MotionSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    /// <summary>Where the rig is heading for now (the target's position with the offsets).</summary>
    public Vector3 DesiredPosition => Target is { } t && t != null ? Desired(t) : Transform.Position;

    /// <summary>Jumps to the desired place and rotation at once (after a cut).</summary>
    public void SnapToTarget()
    {
        if (Target is not { } t || t == null) return;
        velocity = Vector3.Zero;
        Place(t, 0f, rigid: true);
    }

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<MotionSystem>();
        system.Rigs.Add(this);
        velocity = Vector3.Zero;
        hasFree = false;
    }

    internal override void EngineDisable() => system?.Rigs.Remove(this);

    internal void Step(float dt)
    {
        if (Target is not { } t || t == null || !(dt > 0f)) return;
        Place(t, dt, rigid: false);
    }

    private Vector3 Desired(Transform t)
    {
        if (FollowHeading)
        {
            Vector3 f = t.Forward with { Y = 0f };
            // Looking straight up or down has no heading: keep the last one.
            if (f.LengthSquared() > 1e-6f) heading = Rotation.LookRotation(f);
        }
        else heading = Quaternion.Identity;
        return t.Position + Vector3.Transform(Offset + new Vector3(0f, Height, -Distance), heading);
    }

    private void Place(Transform t, float dt, bool rigid)
    {
        Vector3 desired = Desired(t);
        if (!Mathx.IsFinite(desired))
        {
            if (!warned) Log.Warning($"FollowCameraRig on '{Name}': the target '{t.Name}' is at {t.Position}; not followed.", this);
            warned = true;
            return;
        }
        var tr = Transform;
        Vector3 from = hasFree && tr.Position == placed ? free : tr.Position;
        Vector3 pos = rigid || PositionSmoothTime <= 0f
            ? desired
            : Mathx.SmoothDamp(from, desired, ref velocity, PositionSmoothTime, dt);
        if (!Mathx.IsFinite(pos)) { pos = desired; velocity = Vector3.Zero; }
        free = pos;
        hasFree = true;
        if (Constrain is { } keep && keep(t.Position + LookOffset, pos, rigid ? 0f : dt) is var kept && Mathx.IsFinite(kept)) pos = kept;
        placed = pos;
        tr.Position = pos;

        Quaternion goal;
        if (LookAtTarget)
        {
            Vector3 look = t.Position + LookOffset - pos;
            if (look.LengthSquared() < 1e-8f) return;
            goal = Rotation.LookRotation(look);
        }
        else goal = t.Rotation;
        tr.Rotation = rigid || RotationSharpness <= 0f ? goal : Smooth.Rotation(tr.Rotation, goal, RotationSharpness, dt);
    }
}
