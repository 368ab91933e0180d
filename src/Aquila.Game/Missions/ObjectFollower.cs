using Aquila.Platform.Animation;

namespace Aquila.Game.Missions;

/// <summary>
/// Follows the eagle while it is farther than a random minimum distance and within
/// <see cref="detRange"/>, turning to face it; closer or farther it stands still.
/// </summary>
public class ObjectFollower : Behaviour
{
    public float detRange = 300f;
    public float speed = 12f;
    public SceneObject? plChar;
    public Animator? animator;
    /// <summary>A start offset, faded out within the first frames of following.</summary>
    public Vector3 position;
    public float MinReachDistance = 1f;

    private static readonly int SpeedId = Animator.StringToHash("Speed");

    public override void Start()
    {
        plChar = SceneObject.FindWithTag("Player");
        animator = GetComponentInChildren<Animator>();
        MinReachDistance = RandomRange.Range(100, 500) / 100f;
    }

    public override void Update()
    {
        if (plChar == null || plChar.IsDestroyed) return;
        var target = plChar.Transform.Position;
        float d = Vector3.Distance(Transform.Position, target);
        if (!(MinReachDistance < d && d < detRange)) return;
        Transform.LookAt(target);
        var start = Transform.Position + position;
        float dt = GameTime.DeltaTime;
        position *= dt;
        Transform.Position = MoveTowards(start, target, speed * dt);
        animator?.SetFloat(SpeedId, speed);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float len = delta.Length();
        return len <= maxStep || len < 1e-6f ? to : from + delta / len * maxStep;
    }
}
