/*
 * Turns trigger contacts into a pick-up and delivery loop driven by one shared reference,
 * animalToEat, which holds first the candidate in reach and then the carried body. OnTriggerEnter
 * sets it, EatAnimal_Btn parents it to the carry point, and Deliver releases it when the trigger
 * named "home" is entered. Carrying is derived from that parenting rather than stored, so
 * reparenting the body is what changes the state. Deliveries are counted from scene start and,
 * with the stored family step, decide whether the next objective or the level's completion
 * follows. Projectile hits and the "Stop" checkpoint enter through the same trigger but leave the
 * carry state alone.
 */
using System.Collections;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Missions;

/// <summary>
/// The eagle's trigger volume: shows the eat button when something carryable is in reach, picks it
/// up, drops it at "home" (advancing the family steps that count deliveries), takes hits from
/// hostile projectiles and starts the family ambush at the "Stop" checkpoint.
/// </summary>
public class EatButtonEnablerScript : Behaviour
{
    public SceneObject? enableEatBtn;
    /// <summary>
    /// Null when nothing is in reach. OnTriggerExit leaves it set while the body is carried, and
    /// only Deliver clears it then.
    /// </summary>
    public SceneObject? animalToEat;
    /// <summary>
    /// The carry point. Without it Carrying stays false and the eat button does nothing.
    /// </summary>
    public SceneObject? setParent;
    /// <summary>
    /// Deliveries since Start. On family step 2 the values 1 and 2 bring the next objective and 3
    /// completes the step.
    /// </summary>
    public int gameComCheck;
    public SceneObject? player;
    public ANIMOBJ? animObj;
    public FamilyMoodTargetsHandler? familyMood;
    public SoundController? soundController;

    public override void Start()
    {
        gameComCheck = 0;
        player = SceneObject.FindWithTag("Player");
        animObj = FindObjectOfType<ANIMOBJ>();
        familyMood = FindObjectOfType<FamilyMoodTargetsHandler>();
        soundController = FindObjectOfType<SoundController>();
    }

    /// <summary>The candidate hangs on the carry point.</summary>
    public bool Carrying => animalToEat != null && !animalToEat.IsDestroyed && setParent != null && animalToEat.Transform.Parent == setParent.Transform;

    /// <summary>
    /// Read from the settings at each use. The step stays stored while another mode is played, so a
    /// check that must hold only in family mode pairs it with IsFamily.
    /// </summary>
    private static int FamilyStep => SettingsStore.GetInt("prevLevel_In_Family");
    private static bool IsFamily => SettingsStore.GetInt("IsFamilyMood") == 2;
    private static bool IsCreature(SceneObject o) => o.CompareTag("Enemy") || o.CompareTag("Pre");

    /// <summary>
    /// Entry 3 needs an array of at least four; a shorter one, or no handler, gives null, which the
    /// callers accept.
    /// </summary>
    private SceneObject? HomeMarker => familyMood != null && familyMood.leafs.Length > 3 ? familyMood.leafs[3] : null;

    /// <summary>
    /// Switches only the minimap component; the object itself stays as active as it was.
    /// </summary>
    private static void Marker(SceneObject? o, bool on)
    {
        if (o?.GetComponent<MinimapMarker>() is { } m) m.Enabled = on;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Name == "home") Deliver(o);
        // Only a bundle whose box is still a trigger counts. Deliver makes the box solid, so a
        // delivered bundle is not offered again.
        if (o.Name == "Leafs" && !Carrying && o.GetComponent<BoxCollider>() is { IsTrigger: true })
        {
            Log.Info(o.Name);
            enableEatBtn?.SetActive(true);
            animalToEat = o;
            soundController?.GetPointSound_2();
        }
        if (IsCreature(o) && !Carrying && o.GetComponent<BoxCollider>() != null)
        {
            animalToEat = o;
            enableEatBtn?.SetActive(true);
            Log.Info(o.Name);
        }
        if (o.CompareTag("EnemyBullet"))
        {
            // Where the shot came from (it flies straight, so a little way back along its path).
            var from = o.GetComponent<EnemyBullet>() is { } shot ? o.Transform.Position - shot.moveDir : o.Transform.Position;
            // Checked before this hit's 10 points are applied, so the feedback also plays for a
            // hit that turns out to be fatal, but not for an eagle already dead.
            if (player?.GetComponent<PlayerHealth>() is { IsDead: false }) CombatFeedback.Current?.EagleHit(from);
            player?.GetComponent<PlayerHealth>()?.PlayerDeamage(10);
            // Gone from the world; a pooled shot goes back for its thrower's next throw.
            if (o.GetComponent<PooledShot>() is { } pooled) pooled.Spend();
            else Destroy(o);
        }
        if (o.Name == "Stop") Ambush();
    }

    public override void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        // While something is carried it stays the candidate: another creature passing by must
        // not make the carried body undeliverable.
        if (Carrying) return;
        if (IsCreature(o) && o.GetComponent<BoxCollider>() != null)
        {
            animalToEat = null;
            enableEatBtn?.SetActive(false);
        }
        if (o.Name == "Leafs")
        {
            enableEatBtn?.SetActive(false);
            animalToEat = null;
        }
    }

    /// <summary>
    /// Does nothing unless a body is carried, so flying home empty-handed neither counts nor
    /// advances a step.
    /// </summary>
    private void Deliver(SceneObject home)
    {
        if (!Carrying) return;
        var carried = animalToEat!;
        Log.Info(home.Name);
        // Reverses the pick-up, which switched the box off. With a solid box and a physics body
        // the released object can drop and come to rest.
        if (carried.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = true;
            box.IsTrigger = false;
        }
        if (carried.GetComponent<PhysicsBody>() == null) carried.AddComponent<PhysicsBody>();
        // Unparenting ends Carrying, so the next object touched can become the candidate.
        carried.Transform.SetParent(null);
        animalToEat = null;
        gameComCheck++;
        Log.Info(gameComCheck.ToString(System.Globalization.CultureInfo.InvariantCulture));
        soundController?.GetPointSound();
        Marker(HomeMarker, false);

        if (FamilyStep == 2)
        {
            if (gameComCheck == 1)
            {
                HideHomeMarker();
                animObj?.ForLeafsTextLvl_2("Well Done! Now Find The Rocks", 1);
                animObj?.MyObjectiveScreen();
            }
            else if (gameComCheck == 2)
            {
                HideHomeMarker();
                animObj?.ForLeafsTextLvl_2("You Are Doing Well! Now Find The Leafs", 2);
                animObj?.MyObjectiveScreen();
            }
            else
            {
                HideHomeMarker();
                soundController?.GameComplete();
                animObj?.GameCompletePanel();
                LevelsTarget?.ForUnlockNextLevel_Code_InFamily();
            }
        }
        // One delivery is enough here: the counter is not consulted. The unlock runs at once,
        // while the panel follows 3 s later.
        if (IsFamily && FamilyStep == 3)
        {
            soundController?.GameComplete();
            LevelsTarget?.ForUnlockNextLevel_Code_InFamily();
            animObj?.GameCompleteAfter_3_Sec();
        }
    }

    private static LevelsTargetHandler? LevelsTarget => FindObjectOfType<LevelsTargetHandler>();

    private void HideHomeMarker()
    {
        var home = HomeMarker;
        if (home == null) return;
        Marker(home, false);
        home.SetActive(false);
        StartRoutine(FlashHome(home));
    }

    /// <summary>The home marker shows for a moment with its collider off, so the last delivery cannot repeat.</summary>
    private static IEnumerator FlashHome(SceneObject home)
    {
        // Stays off after the flash; EatAnimal_Btn switches it on again at the next step 2
        // pick-up.
        if (home.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        home.SetActive(true);
        yield return new WaitForSeconds(1f);
        home.SetActive(false);
    }

    /// <summary>
    /// Only the objective text depends on family step 1; the switch of buttons and cameras, and the
    /// first enemy's appearance, happen whatever the step.
    /// </summary>
    private void Ambush()
    {
        if (FamilyStep == 1) animObj?.TestObjective("Enemies Are Coming! Get Ready For The Fight");
        animObj?.fightBtns?.SetActive(true);
        animObj?.movmentBtns?.SetActive(false);
        Log.Info("Stop");
        familyMood?.fightCamera?.SetActive(true);
        FishController.canPlayerStop = false;
        familyMood?.playerMainCamera?.SetActive(false);
        FindObjectOfType<FishController>()?.IsRunForOtherScript();
        var first = familyMood != null && familyMood.totalEnemies.Length > 0 ? familyMood.totalEnemies[0] : null;
        if (first != null)
        {
            // Turns the eagle towards the enemy's position before that enemy is switched on, so it
            // is already faced when it appears.
            player?.Transform.LookAt(first.Transform.Position);
            first.SetActive(true);
        }
        soundController?.CheckPointSound();
    }

    /// <summary>The eat button: the candidate in reach is attached to the carry point.</summary>
    public void EatAnimal_Btn()
    {
        var o = animalToEat;
        // Carrying is part of the guard, so a second press cannot attach the body again or repeat
        // the step's objective.
        if (o == null || o.IsDestroyed || setParent == null || Carrying || My_AnimationHandler.ControlsLocked) return;
        o.Transform.SetParent(setParent.Transform);
        // With its box off the carried body stops taking part in trigger contacts until Deliver
        // restores it.
        if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        // Set after the parenting, because zero is then measured from the carry point and not from
        // the world origin.
        o.Transform.LocalPosition = Vector3.Zero;
        enableEatBtn?.SetActive(false);
        if (o.GetComponent<MinimapMarker>() is { Enabled: true } m) m.Enabled = false;
        if (o.Transform.Find("particle") is { } p) Destroy(p.SceneObject);
        if (FamilyStep == 2)
        {
            var home = HomeMarker;
            Marker(home, true);
            // FlashHome left this collider off after the previous delivery. Without switching it
            // on, reaching home would raise no trigger and the second and third loads could not be
            // handed in.
            if (home?.GetComponent<BoxCollider>() is { } hb) hb.Enabled = true;
            animObj?.ForLeafsTextLvl_2("Great Work! Now Move Back To The Home", 3);
            animObj?.MyObjectiveScreen();
        }
        if (IsFamily && FamilyStep == 3) familyMood?.homeForLvl_3?.SetActive(true);
    }

    public void SoundForStopPOint() { }
}
