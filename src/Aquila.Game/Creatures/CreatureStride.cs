using Aquila.Platform.Animation;

namespace Aquila.Game.Creatures;

/// <summary>
/// Keeps a walking or running creature's feet where they stand: its walk and run clips plant
/// each foot for the speed their gait is made for, and this plays them faster or slower as the
/// creature really moves over the ground (measured from its position frame to frame, smoothed).
/// Standing, attacking, flinching and dying play at their own speed, and so does a walk in place
/// (a display that does not move).
/// </summary>
public sealed class CreatureStride : Behaviour
{
    /// <summary>The ground speeds the walk and the run clips are made for.</summary>
    public float WalkSpeed = 2.5f, RunSpeed = 4.5f;

    [NonSerialized] private Animator? anim;
    [NonSerialized] private Vector3 last;
    [NonSerialized] private bool measured;
    [NonSerialized] private float speed;

    public override void Awake() => anim = GetComponent<Animator>();

    public override void OnEnable() { measured = false; speed = 0f; }

    public override void Update()
    {
        var root = Transform.Parent;
        if (anim == null || root == null) return;
        var p = root.Position;
        float dt = GameTime.DeltaTime;
        if (!measured || dt <= 0f) { last = p; measured = true; return; }
        float dx = p.X - last.X, dz = p.Z - last.Z;
        last = p;
        speed += (MathF.Sqrt(dx * dx + dz * dz) / dt - speed) * MathF.Min(1f, dt * 8f);
        float made = anim.GetBool(CreatureAnim.Run) ? RunSpeed : anim.GetBool(CreatureAnim.Walk) ? WalkSpeed : 0f;
        float rate = made > 0f && speed > 0.05f ? Math.Clamp(speed / made, 0.4f, 2.5f) : 1f;
        if (anim.Speed != rate) anim.Speed = rate;
    }
}
