/*
 * Moves its object by writing the transform directly each physics step, towards the object tagged
 * "Player" that Start looks up once.
 */
using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>Once the eagle has come within 60 units, keeps heading for it (to <c>MinDist</c>) for good.</summary>
public class FollowPlayer_ByPosition : Behaviour
{
    public int MoveSpeed = 5;
    public int MaxDist = 10;
    public int MinDist = 5;
    public bool canFollowPlayer;
    [NonSerialized] public SceneObject? player;
    [NonSerialized] private BoxCollider? box;

    public override void Start()
    {
        player = SceneObject.FindWithTag("Player");
        box = GetComponent<BoxCollider>();
    }

    public override void FixedUpdate()
    {
        // A disabled box collider stops both turning and moving; an object without one carries on.
        if (box is not null && !box.Enabled) return;
        if (player == null) return;
        var target = player.Transform.Position;
        Transform.LookAt(target);
        float d = Vector3.Distance(Transform.Position, target);
        // The flag is never cleared here, so an eagle that later gets beyond 60 units is still
        // chased.
        if (!canFollowPlayer && d <= 60f) canFollowPlayer = true;
        if (!canFollowPlayer) return;
        if (d >= MinDist) Transform.Position += Transform.Forward * (MoveSpeed * GameTime.DeltaTime);
    }
}
