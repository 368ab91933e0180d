using Aquila.Platform.Physics;

namespace Aquila.Game.Missions;

/// <summary>
/// The family eagle's fight handler: it knows the level play manager and the family targets from
/// the start. The ambush itself is started by the eagle's trigger volume at the checkpoint, so its
/// own trigger handler leaves every contact alone.
/// </summary>
public class Player_Fight_Handler : Behaviour
{
    public ANIMOBJ? animObj;
    public FamilyMoodTargetsHandler? familyMood;

    public override void Start()
    {
        animObj = FindObjectOfType<ANIMOBJ>();
        familyMood = FindObjectOfType<FamilyMoodTargetsHandler>();
    }

    public override void OnTriggerEnter(Collider other) { }
}
