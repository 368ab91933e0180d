using System.Collections;
using Aquila.Platform.Motion;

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
    /// <summary>What the follow camera looks at while the eggs are laid (the nest).</summary>
    public SceneObject? nextTargetFor_FemaleEggs;
    [NonSerialized] public ANIMOBJ? animObj;

    public override void Start() => animObj = FindObjectOfType<ANIMOBJ>();

    /// <summary>Step 4: 3 s after a kill the follow camera turns to the nest and the egg button appears.</summary>
    public IEnumerator waitForSwitchCamera()
    {
        yield return new WaitForSeconds(3f);
        if (FindObjectOfType<FollowCameraRig>() is { } rig && nextTargetFor_FemaleEggs != null) rig.Target = nextTargetFor_FemaleEggs.Transform;
        animObj ??= FindObjectOfType<ANIMOBJ>();
        animObj?.eggBtn?.SetActive(true);
    }

    public void ChangeCameraTargetTo_Female() => StartRoutine(waitForSwitchCamera());
}
