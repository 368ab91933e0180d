using System.Collections;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.UI;

namespace Aquila.Game.Creatures;

/// <summary>
/// The eagle's four fire attacks (normal and freeze shots, fire circle, thunder strike) with their
/// sounds and button cool-downs, and three timed effects of a gameplay scene: the eagle's idle cry,
/// the rotation of the three gameplay music tracks and a rain shower every 180 s.
/// </summary>
public class LionController : Behaviour
{
    /// <summary>The creature the thunder strike hits; shared for the whole run.</summary>
    public static SceneObject? getThunderObject;

    public const float CoolDown = 3f;
    public const float HintSeconds = 2f;
    public const float RainSeconds = 30f;

    public SceneObject? bullet, freezeBullet, cicleBullet, thunderBullet;
    public SceneObject? pointToBeSpawnBullet;
    public SceneObject? circleFireBtn, thunderFireBtn;
    public SceneObject? rainAffect;
    public ANIMOBJ? animObj;
    public SoundController? soundController;
    public int tmp_;

    /// <summary>The "find a target" hint when the scene has no level play manager carrying one.</summary>
    public SceneObject? findTargetHint;

    /// <summary>Spent attack objects kept for the next shot.</summary>
    [NonSerialized] private readonly ShotPool pool = new();

    public override void Start()
    {
        animObj = FindObjectOfType<ANIMOBJ>();
        soundController = FindObjectOfType<SoundController>();
        InvokeRepeating(nameof(DragonVoice), 1f, 30f);
        InvokeRepeating(nameof(MusicChange), 1f, 35f);
        InvokeRepeating(nameof(RainStarter), 60f, 180f);
    }

    /// <summary>A target is usable when the slot is set and its object is active in the scene.</summary>
    public static bool Usable(SceneObject? target) => target != null && !target.IsDestroyed && target.ActiveInHierarchy;

    /// <summary>Attacks do nothing while the eagle is dead or the game is paused.</summary>
    private static bool CanAct => !My_AnimationHandler.isDeathTrue && GameTime.TimeScale > 0f;

    private static bool Ready(SceneObject? btn) => btn?.GetComponent<Button>() is not { } b || b.Interactable;

    public void BulletGenrator() => Shoot(bullet);
    public void FreezeBulletGenrator() => Shoot(freezeBullet);

    private void Shoot(SceneObject? template)
    {
        if (!CanAct) return;
        if (!Usable(PlayerBullet.enemyTarget))
        {
            StartRoutine(FindTargetDelay());
            return;
        }
        if (template != null)
        {
            var at = pointToBeSpawnBullet != null ? pointToBeSpawnBullet.Transform : Transform;
            pool.Spawn(template, at.Position, at.Rotation);
        }
        soundController?.FireSound();
    }

    public void CircleGenrator()
    {
        if (!CanAct || !Ready(circleFireBtn)) return;
        if (cicleBullet != null) pool.Spawn(cicleBullet, Transform.Position, cicleBullet.Transform.Rotation);
        soundController?.DragonfireNewSound();
        if (circleFireBtn != null) StartRoutine(waitForEnableBtn(circleFireBtn));
    }

    public void ThunderGenrator()
    {
        if (!CanAct || !Ready(thunderFireBtn)) return;
        var target = getThunderObject;
        if (!Usable(target))
        {
            StartRoutine(FindTargetDelay());
            return;
        }
        if (thunderBullet != null) pool.Spawn(thunderBullet, target!.Transform.Position, target.Transform.Rotation);
        soundController?.DragonfireNewSound();
        if (thunderFireBtn != null) StartRoutine(waitForEnableBtn(thunderFireBtn));
    }

    public IEnumerator waitForEnableBtn(SceneObject btn)
    {
        var b = btn.GetComponent<Button>();
        if (b != null) b.Interactable = false;
        yield return new WaitForSeconds(CoolDown);
        if (b != null) b.Interactable = true;
    }

    public IEnumerator FindTargetDelay()
    {
        var hint = animObj?.findTargetTxt ?? findTargetHint;
        hint?.SetActive(true);
        // The hint says there is nothing to shoot at: it goes as soon as the ring has a target again.
        for (float shown = 0f; shown < HintSeconds && !Usable(PlayerBullet.enemyTarget); shown += GameTime.DeltaTime)
            yield return null;
        hint?.SetActive(false);
    }

    public IEnumerator StartRaining()
    {
        soundController?.RainSound();
        rainAffect?.SetActive(true);
        yield return new WaitForSeconds(RainSeconds);
        soundController?.StopSoundPlay();
        rainAffect?.SetActive(false);
    }

    public void DragonVoice() => soundController?.DragonVoiceIdleSound();

    /// <summary>The next of the three gameplay tracks; the counter advances even without a sound controller.</summary>
    public void MusicChange()
    {
        int was = tmp_++;
        if (was == 0) soundController?.InGamePlay();
        else if (was == 1) soundController?.InGamePlay_2();
        else
        {
            soundController?.InGamePlay_3();
            tmp_ = 0;
        }
    }

    public void RainStarter() => StartRoutine(StartRaining());
}
