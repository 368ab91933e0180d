using Aquila.Game.Sight;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// The aim trigger volume: the creature last seen in it (tagged "Enemy" or "Pre", with a working
/// navigation agent, and not hidden from the eagle by the ground, a trunk or a rock) becomes both
/// aim targets; the target leaving clears them.
/// </summary>
public class TriangleTest : Behaviour
{
    /// <summary>
    /// The sight line runs from this far above the volume's origin (the eagle)... High enough that
    /// a walking eagle sees over the meadow's small bumps as the camera behind it does.
    /// </summary>
    public const float EyeHeight = 1.5f;
    /// <summary>...to this far above the creature's feet (about the middle of a deer).</summary>
    public const float SightHeight = 1f;

    public override void Start() => PlayerBullet.enemyTarget = null;

    public override void OnTriggerEnter(Collider other) => Seen(other, entering: true);
    public override void OnTriggerStay(Collider other) => Seen(other, entering: false);

    // Only the target leaving drops the aim: another creature passing out of the volume would
    // otherwise clear it until the next physics step, and a shot in between finds no target.
    public override void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (IsCreature(o) && (PlayerBullet.enemyTarget == o || !LionController.Usable(PlayerBullet.enemyTarget))) Clear();
    }

    private static bool IsCreature(SceneObject o) => o.CompareTag("Enemy") || o.CompareTag("Pre");

    /// <summary>Whether the creature can be seen from the eagle (nothing solid in between).</summary>
    public bool InSight(SceneObject creature) =>
        SceneryOccluders.InSight(Transform.Position + new Vector3(0f, EyeHeight, 0f), creature.Transform.Position + new Vector3(0f, SightHeight, 0f));

    private void Seen(Collider other, bool entering)
    {
        var o = other.SceneObject;
        if (!IsCreature(o)) return;
        var agent = o.GetComponent<NavAgent>();
        if (agent != null && agent.IsActiveAndEnabled && InSight(o))
        {
            PlayerBullet.enemyTarget = o;
            LionController.getThunderObject = o;
            if (entering && o.CompareTag("Enemy")) Log.Info(o.Name);
        }
        // A body lying in the volume, or a creature gone behind a trunk or a hill, drops the aim
        // only when it is the one aimed at: a live creature in sight beside it stays the target.
        else if (PlayerBullet.enemyTarget == o) Clear();
    }

    private static void Clear()
    {
        PlayerBullet.enemyTarget = null;
        LionController.getThunderObject = null;
    }
}
