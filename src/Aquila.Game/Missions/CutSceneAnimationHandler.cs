using System.Collections;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;

namespace Aquila.Game.Missions;

/// <summary>A creature of the opening cutscene: it walks up, idles (or roars), turns and walks back; the eagle's entrance and the cutscene's sounds.</summary>
public class CutSceneAnimationHandler : Behaviour
{
    [NonSerialized] public Animator? anim;
    /// <summary>What the creature faces when it turns back.</summary>
    public SceneObject? enemyLookTarget;
    [NonSerialized] public CutSceneManager? cutScene;
    [NonSerialized] public ANIMOBJ? animObj;
    /// <summary>1 on the one creature that roars.</summary>
    public int onleOneCanRoar;
    [NonSerialized] private SoundController? sound;

    private SoundController? Sound => sound ??= FindObjectOfType<SoundController>();

    public override void Start()
    {
        animObj = FindObjectOfType<ANIMOBJ>();
        anim = GetComponentInChildren<Animator>(true);
        cutScene = FindObjectOfType<CutSceneManager>();
        if (SettingsStore.GetInt("prevLevel_In_Family") == 1 && onleOneCanRoar == 1)
        {
            Sound?.EAtingSound();
            Sound?.EnemyWalkSound();
        }
    }

    /// <summary>The end of the walk up: the roar (or an idle), 3 s, then the turn and the walk back.</summary>
    public void OnCompletePath()
    {
        string pose = onleOneCanRoar == 1 ? "Roar" : "Idle";
        // A creature model without a roar of its own rears up with its attack pose instead.
        if (pose == "Roar" && anim != null && !anim.HasParameter("Roar")) pose = "Attack";
        anim?.SetBool(pose, true);
        if (onleOneCanRoar == 1)
        {
            Sound?.Roar_1();
            Sound?.EnemyWalkSound();
        }
        StartRoutine(TurnBack(pose));
    }

    private IEnumerator TurnBack(string pose)
    {
        yield return new WaitForSeconds(3f);
        anim?.SetBool(pose, false);
        if (enemyLookTarget != null) Transform.LookAt(enemyLookTarget.Transform.Position with { Y = Transform.Position.Y });
        if (GetComponent<PositionTween>() is { } walk) walk.PlayBackwards();
        cutScene?.disableDino_lvl_1?.SetActive(false);
        cutScene?.enableDinoOnEnemy?.SetActive(true);
    }

    public void PlayerComeAnim_Enable()
    {
        if (cutScene?.enablePlayer is not { } eagle) return;
        eagle.SetActive(true);
        eagle.GetComponentInChildren<Animator>(true)?.SetBool("Walk", true);
    }

    public void PlayerComeAnimDisable()
    {
        cutScene?.enablePlayer?.GetComponentInChildren<Animator>(true)?.SetBool("Walk", false);
        StartRoutine(RoarThenObjective());
    }

    private IEnumerator RoarThenObjective()
    {
        Sound?.Roar_2();
        yield return new WaitForSeconds(3f);
        animObj?.MyObjectiveScreen();
    }

    public void SoundForEAting() => Sound?.EAtingSound();
    public void EnemyWalkSound() => Sound?.EnemyWalkSound();
    public void SoundForRoar() => Sound?.Roar_1();
    public void SoundForRoarOfEnemies() => Sound?.Roar_2();
}
