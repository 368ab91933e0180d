using System.Collections;

namespace Aquila.Game.Missions;

/// <summary>Family mode's step tracker: attackers, cameras and the nest.</summary>
public class FamilyMoodTargetsHandler : Behaviour
{
    /// <summary>The step-1 attackers, activated one after another; entry 0 at the checkpoint.</summary>
    public SceneObject[] totalEnemies = [];
    public SceneObject? fightCamera;
    public SceneObject? playerMainCamera;
    /// <summary>Nest material and home marker: 0 grass, 1 rocks, 2 leaves, 3 home marker.</summary>
    public SceneObject[] leafs = [];
    /// <summary>The home marker of step 3.</summary>
    public SceneObject? homeForLvl_3;

    /// <summary>Step 4: after a kill, turns the camera to the nest and shows the egg button.</summary>
    public IEnumerator waitForSwitchCamera() { yield break; }
}
