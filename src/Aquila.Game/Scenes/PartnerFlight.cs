using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;

namespace Aquila.Game.Scenes;

/// <summary>
/// The partner beats her wings while her path flies her home, or while she is up in the air after
/// the eagle (her follower), and stands once she is down.
/// </summary>
public sealed class PartnerFlight : Behaviour
{
    /// <summary>Higher than this above the ground she is flying.</summary>
    public const float Airborne = 0.5f;

    [NonSerialized] private PathMover? path;
    [NonSerialized] private FollowTargetScript? follower;
    [NonSerialized] private Animator? anim;
    [NonSerialized] private bool flying;

    public override void Start()
    {
        path = GetComponent<PathMover>();
        follower = GetComponent<FollowTargetScript>();
        anim = GetComponentInChildren<Animator>(true);
    }

    public override void Update()
    {
        bool fly = path != null && path.Enabled && !path.IsComplete;
        if (!fly && follower != null && follower.Enabled)
        {
            var p = Transform.Position;
            fly = p.Y - World.Terrain.Heights.SampleHeight(p.X, p.Z) > Airborne;
        }
        if (fly == flying) return;
        flying = fly;
        anim?.SetBool("Fly", fly);
    }
}
