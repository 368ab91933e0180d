using Aquila.Game.Flight;
using Aquila.Platform.Input;
using Aquila.Platform.Physics;

namespace Aquila.Game.Missions;

/// <summary>
/// A development helper for scripted hunts: flies the eagle towards a target through the same
/// controls a player uses (the stick's axes, and the jump, dive and attack operations of the
/// on-screen buttons). Towards prey it glides down onto it and strikes with a short dive and the
/// attack input; it stops once the talons hold something. Elsewhere it flies over the target.
/// </summary>
public sealed class HuntAutopilot : Behaviour
{
    public FreeFlight? eagle;
    public TalonGrip? talons;
    public Transform? target;
    public bool strike;
    /// <summary>Whether the target has been reached (passed within <see cref="reach"/>, or caught).</summary>
    public bool arrived;
    public float reach = 8f;
    /// <summary>The ground it keeps clear of: the scene's terrain collider's heights unless set.</summary>
    public Heightfield? groundHeights;

    [NonSerialized] private float lastAttack = -10f, diveUntil = -1f;
    /// <summary>The target's last position and time, for its velocity (prey run).</summary>
    [NonSerialized] private Vector3 lastTargetAt;
    [NonSerialized] private float lastTargetTime = -1f;
    [NonSerialized] private Vector3 targetVelocity;
    /// <summary>Too close and off line: fly straight out and come round again.</summary>
    [NonSerialized] private bool lineUp;

    public void Go(Transform to, bool isPrey)
    {
        target = to;
        strike = isPrey;
        // A companion is reached once it notices the eagle; the nest once its trigger is entered.
        reach = to.SceneObject.GetComponent<FemaleEagle>() is { } f ? f.MinAppealableDistance * 0.8f : 4f;
        arrived = false;
        lastTargetTime = -1f;
        targetVelocity = Vector3.Zero;
        groundHeights ??= FindObjectOfType<TerrainCollider>()?.Heightfield;
        Enabled = true;
    }

    public override void OnDisable() => Release();

    private static InputSystem? Input => Engine.CurrentOrNull?.FindSystem<InputSystem>();

    private void Release()
    {
        Input?.ClearAxisOverride("Horizontal");
        Input?.ClearAxisOverride("Vertical");
        if (eagle == null) return;
        eagle.TurnJumpInput(false);
        eagle.TurnDiveInput(false);
    }

    public override void Update()
    {
        if (eagle == null || target == null || target.SceneObject.IsDestroyed) { Enabled = false; return; }
        if (strike && talons != null && talons.Carrying) { arrived = true; Enabled = false; return; }
        var p = eagle.Transform.Position;
        float clock = GameTime.Time;
        if (lastTargetTime >= 0f && clock > lastTargetTime)
            targetVelocity = Vector3.Lerp(targetVelocity, (target.Position - lastTargetAt) / (clock - lastTargetTime), 0.2f);
        lastTargetAt = target.Position;
        lastTargetTime = clock;
        var t = target.Position + new Vector3(0, strike ? 0.6f : 3f, 0);
        if (strike)
        {
            // A running prey is met where it will be when the eagle gets there.
            var flat = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
            var ev = eagle.rigidbody.Velocity;
            float closing = MathF.Max(8f, MathF.Sqrt(ev.X * ev.X + ev.Z * ev.Z));
            float lead = MathF.Min(flat.Length() / closing, 1.5f);
            t += new Vector3(targetVelocity.X, 0f, targetVelocity.Z) * lead;
        }
        var to = t - p;
        float dh = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (!strike && to.Length() < reach) { arrived = true; Enabled = false; return; }
        if (eagle.isGrounded())
        {
            eagle.TurnJumpInput(true);
            return;
        }
        float ground = groundHeights?.SampleHeight(p.X, p.Z) ?? 0f;
        float want = dh > 120f ? MathF.Max(t.Y + 25f, ground + 22f)
            : dh > 30f ? t.Y + 4f + (dh - 30f) * 0.2f
            : t.Y + (strike ? dh * 0.13f : 2f);
        want = MathF.Max(want, ground + (dh < 14f ? 0.5f : 5f));
        var v = eagle.rigidbody.Velocity;
        float climb = Math.Clamp((want - p.Y) * 0.12f - v.Y * 0.05f, -1f, 1f);
        float speedH = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (dh < 35f)
        {
            // The final glide: the sink rate that meets the prey when the eagle gets there.
            float sink = to.Y * speedH / MathF.Max(dh, 1f);
            climb = Math.Clamp((sink - v.Y) * 0.2f, -1f, 1f);
        }
        var f = speedH > 3f ? new Vector3(v.X, 0, v.Z) : eagle.Transform.Forward;
        float yaw = MathF.Atan2(f.X, f.Z), goal = MathF.Atan2(to.X, to.Z);
        float e = Mathx.DeltaAngle(yaw * Mathx.Rad2Deg, goal * Mathx.Rad2Deg);
        if (dh < 70f && MathF.Abs(e) > 35f) lineUp = true;
        else if (dh > 120f || MathF.Abs(e) < 8f) lineUp = lineUp && dh < 120f && MathF.Abs(e) >= 8f;
        float turn = lineUp && dh < 120f ? 0f : Math.Clamp(e / 20f, -1f, 1f);
        Input?.OverrideAxis("Horizontal", turn, -1);
        Input?.OverrideAxis("Vertical", climb, -1);
        float speed = v.Length();
        // Fast enough to glide, slow enough to turn onto the target.
        if (speed > 24f) climb = MathF.Max(climb, 0.4f);
        eagle.TurnJumpInput(speed < 14f || (want - p.Y > 3f && speed < 21f));
        if (!strike)
        {
            // Over a small place (the nest) and too high, in rising air or after a zoom: the wings
            // fold to drop onto it.
            eagle.TurnDiveInput(reach < 10f && dh < 40f && p.Y > t.Y + 3f);
            return;
        }
        float now = GameTime.Time;
        if (dh < 22f && MathF.Abs(e) < 25f && diveUntil < 0f) diveUntil = now + 0.35f;
        eagle.TurnDiveInput(diveUntil > 0f && now < diveUntil);
        if (dh > 40f) diveUntil = -1f;
        if (dh < 16f && now - lastAttack > 0.5f)
        {
            lastAttack = now;
            eagle.StartAttack();
        }
    }
}
