using System.Collections;

namespace Aquila.Game.Missions;

/// <summary>Family mode's step tracker: attackers, cameras, the nest, nest material to find (0 grass, 1 rocks, 2 leaves, 3 the home marker) and the rescued partner.</summary>
public class FamilyMoodTargetsHandler : Behaviour
{
    /// <summary>The step-1 attackers, activated one after another; entry 0 at the checkpoint.</summary>
    public SceneObject[] totalEnemies = [];
    public SceneObject? fightCamera;
    public SceneObject? playerMainCamera;
    /// <summary>The things to find in the family steps (grass, leaves, the home marker), each with a minimap marker.</summary>
    public SceneObject?[] leafs = [];
    /// <summary>The home marker of step 3.</summary>
    public SceneObject? homeForLvl_3;
    /// <summary>The partner eagle; its path mover flies it home once it is rescued.</summary>
    public SceneObject? playerFemale;
    public SceneObject? femaleParticle;

    /// <summary>Step 4: after a kill, turns the camera to the nest and shows the egg button.</summary>
    public IEnumerator waitForSwitchCamera() { yield break; }
}
