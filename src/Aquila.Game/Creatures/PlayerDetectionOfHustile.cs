using Aquila.Platform.Physics;
namespace Aquila.Game.Creatures;

/// <summary>The flying hostiles' detection volume: once the eagle is inside, every flying hostile follows it.</summary>
public class PlayerDetectionOfHustile : Behaviour
{
    public override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) HustileEnemyController.canFollowPlayer = true;
    }
}
