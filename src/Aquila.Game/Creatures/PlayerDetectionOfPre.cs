using Aquila.Platform.Physics;
namespace Aquila.Game.Creatures;

/// <summary>
/// The detection volume around a prey, a grounded hostile or a family attacker: tells its owner
/// when the eagle comes near, stays near (hostiles only) and goes away, while the owner is alive.
/// </summary>
public class PlayerDetectionOfPre : Behaviour
{
    /// <summary>Which kind of owner this volume serves: "Pre", "Grounded_Hustile" or "familyAttacker".</summary>
    public string ThisGameObjectName = "Pre";
    public PreEnemyController? pController;
    public OnGroundedHustile? onGroundHustile;
    public FamilyMood_EnemyAttacker? familyAttacker;

    [NonSerialized] private EnemyHealth? ownerHealth;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !OwnerAlive()) return;
        switch (ThisGameObjectName)
        {
            case "Pre": pController?.ShouldRun(); break;
            case "Grounded_Hustile": onGroundHustile?.ShouldRun(); break;
            case "familyAttacker": familyAttacker?.ShouldRun(); break;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !OwnerAlive()) return;
        switch (ThisGameObjectName)
        {
            case "Grounded_Hustile": onGroundHustile?.ShouldRun(); break;
            case "familyAttacker": familyAttacker?.ShouldRun(); break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player") || !OwnerAlive()) return;
        switch (ThisGameObjectName)
        {
            case "Pre": pController?.ShouldNotRun(); break;
            case "Grounded_Hustile": onGroundHustile?.ShouldNotRun(); break;
            case "familyAttacker": familyAttacker?.ShouldNotRun(); break;
        }
    }

    private bool OwnerAlive()
    {
        if (ownerHealth == null)
        {
            Behaviour? owner = ThisGameObjectName switch
            {
                "Pre" => pController,
                "Grounded_Hustile" => onGroundHustile,
                "familyAttacker" => familyAttacker,
                _ => null,
            };
            ownerHealth = owner != null ? owner.GetComponent<EnemyHealth>() : null;
        }
        return ownerHealth != null && ownerHealth.currentHealth > 0f;
    }
}
