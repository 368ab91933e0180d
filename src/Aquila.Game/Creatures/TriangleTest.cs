using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;

namespace Aquila.Game.Creatures;

/// <summary>
/// The aim trigger volume: the creature last seen in it (tagged "Enemy" or "Pre", with a working
/// navigation agent) becomes both aim targets; leaving clears them.
/// </summary>
public class TriangleTest : Behaviour
{
    public override void Start() => PlayerBullet.enemyTarget = null;

    public override void OnTriggerEnter(Collider other) => Seen(other, entering: true);
    public override void OnTriggerStay(Collider other) => Seen(other, entering: false);

    public override void OnTriggerExit(Collider other)
    {
        if (IsCreature(other.SceneObject)) Clear();
    }

    private static bool IsCreature(SceneObject o) => o.CompareTag("Enemy") || o.CompareTag("Pre");

    private static void Seen(Collider other, bool entering)
    {
        var o = other.SceneObject;
        if (!IsCreature(o)) return;
        var agent = o.GetComponent<NavAgent>();
        if (agent != null && agent.IsActiveAndEnabled)
        {
            PlayerBullet.enemyTarget = o;
            LionController.getThunderObject = o;
            if (entering && o.CompareTag("Enemy")) Log.Info(o.Name);
        }
        // A body lying in the volume drops the aim only when it is the one aimed at: a live
        // creature beside it (the next attacker) stays the target.
        else if (PlayerBullet.enemyTarget == o) Clear();
    }

    private static void Clear()
    {
        PlayerBullet.enemyTarget = null;
        LionController.getThunderObject = null;
    }
}
