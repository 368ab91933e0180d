using System.Collections;
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.UI;

namespace Aquila.Game.Creatures;

/// <summary>
/// A creature's health, bar, death and kill credit. Damage arrives only through
/// <see cref="EnemyDemage"/>; the first hit that brings the health to 0 or below kills the
/// creature once: it falls, goes quiet, is credited by mode, level and kind, and its body is
/// removed 8 s later (deactivated for the pool, destroyed, or left for the player to carry).
/// </summary>
public class EnemyHealth : Behaviour
{
    /// <summary>Which kind of kill a death counts as in a story level.</summary>
    public enum Credit { None, Prey, Type1, Type2 }

    /// <summary>Kinds whose model is raised on spawn and put back on the ground at death.</summary>
    private static readonly int[] LiftedKinds = [18, 19, 9, 20, 21, 13];

    public int enemyNumber;
    /// <summary>The health bar's fill: its image's fill amount shows the health.</summary>
    public SceneObject? healthImg;
    public float currentHealth = 100f;
    public float maxHealth = 100f;

    [NonSerialized] public int rewardScoreOnenemydie;
    [NonSerialized] public int familyMoodTargetLvl_1Chck;
    [NonSerialized] public LevelsTargetHandler? lvlTrget;
    [NonSerialized] public FamilyMoodTargetsHandler? familyTarget;
    [NonSerialized] public ANIMOBJ? animObj;
    [NonSerialized] public SoundController? soundController;

    /// <summary>Set once the death of this life was handled; a later hit or call changes nothing.</summary>
    [NonSerialized] private bool deathHandled;

    /// <summary>Whether this creature has died (and was credited) in its current life.</summary>
    public bool IsDead => deathHandled;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        familyTarget = FindObjectOfType<FamilyMoodTargetsHandler>();
        lvlTrget = FindObjectOfType<LevelsTargetHandler>();
        animObj = FindObjectOfType<ANIMOBJ>();
        rewardScoreOnenemydie = RandomRange.Range(100, 300);
        EnemyStartHealth(currentHealth);
        familyMoodTargetLvl_1Chck = 0;
    }

    /// <summary>Shows the bar full (the argument is not used).</summary>
    public void EnemyStartHealth(float health)
    {
        var img = BarImage();
        if (img is not null) img.FillAmount = maxHealth;
    }

    /// <summary>
    /// A new life for a pooled creature: full health, the bar full and the death forgotten, so a
    /// creature spawned again can be hurt and credited like a fresh one.
    /// </summary>
    public void RestoreHealth()
    {
        currentHealth = maxHealth;
        deathHandled = false;
        EnemyStartHealth(maxHealth);
    }

    /// <summary>The damage entry point.</summary>
    public void EnemyDemage(int demage)
    {
        // A dead creature can no longer be hurt: a second projectile on the body neither counts
        // the kill again nor clears an aim the player has taken since.
        if (deathHandled) return;
        currentHealth -= demage;
        var img = BarImage();
        if (img is not null && maxHealth != 0f) img.FillAmount = currentHealth / maxHealth;
        Death();
        if (currentHealth <= 0f)
        {
            PlayerBullet.enemyTarget = null;
            LionController.getThunderObject = null;
        }
    }

    /// <summary>For bindings: a hit of 10.</summary>
    public void HealthDecrease() => EnemyDemage(10);

    /// <summary>The death check: at 0 or below, the first call handles the death and credits it.</summary>
    public void Death()
    {
        if (currentHealth > 0f || deathHandled) return;
        deathHandled = true;

        CreatureParts.ModelAnimator(this)?.SetBool(CreatureAnim.Death, true);
        var marker = CreatureParts.Marker(SceneObject);
        if (marker is not null) marker.Enabled = false;
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule is not null && capsule.Enabled) capsule.Enabled = false;
        var sphere = GetComponent<SphereCollider>();
        if (sphere is not null && sphere.Enabled) sphere.Enabled = false;
        var controller = CreatureParts.Controller(SceneObject);
        if (controller is not null) controller.Enabled = false;
        var agent = GetComponent<NavAgent>();
        if (agent is not null) agent.Enabled = false;
        // The body comes down onto the ground on every path, also where no removal routine runs
        // (family step 4, levels outside the table), so a raised model never lies in the air.
        ResetLiftedModel();
        DeathSound();
        // The journal: prey downed is prey caught, a hostile downed is one driven off.
        if (GetComponent<PreEnemyController>() != null) Journal.EagleJournal.PreyCaught(SceneObject.Name);
        else Journal.EagleJournal.HostileDrivenOff(SceneObject.Name);

        if (SettingsStore.GetInt("IsFamilyMood") == 1)
        {
            switch (CreditFor(SettingsStore.GetInt("TotalLevelsUnlock"), enemyNumber))
            {
                case Credit.Type2: ForEnemyType_2(); break;
                case Credit.Type1: ForEnemyType_1(); break;
                case Credit.Prey: ForPreEnemies(); break;
            }
        }
        else ForEnemyType_1();
    }

    /// <summary>The story-level kill table: which kind of kill creature <paramref name="number"/> is at <paramref name="level"/>.</summary>
    public static Credit CreditFor(int level, int number)
    {
        (int type2, int type1) = level switch
        {
            0 or 8 or 10 or 18 => (2, 14),
            1 or 11 => (13, 15),
            2 or 12 or 20 => (17, 16),
            3 => (1, 14),
            4 => (13, 14),
            5 or 15 => (15, 2),
            6 or 16 => (1, 16),
            7 => (15, 17),
            9 or 19 => (16, 15),
            13 => (14, 1),
            14 => (14, 13),
            17 => (14, 17),
            _ => (-1, -1),
        };
        if (type2 < 0) return Credit.None;
        if (number == type2) return Credit.Type2;
        if (number == type1) return Credit.Type1;
        return Credit.Prey;
    }

    public void DeathSound()
    {
        if (soundController != null) soundController.EnemyDeathSound();
    }

    /// <summary>A type-2 kill of the current story level.</summary>
    public void ForEnemyType_2() => CreditStoryKill(static r => ++r.killedEnemytype_2, "Type 2 kills: ");

    // Counts the kill on the current story level's record, shows the objectives and pays, then removes the body.
    private void CreditStoryKill(Func<LevelTargetController, int> count, string logText)
    {
        var record = Record(SettingsStore.GetInt("TotalLevelsUnlock"));
        if (record is not null)
        {
            int kills = count(record);
            animObj!.Level_Objectives();
            Log.Info(logText + kills.ToString(CultureInfo.InvariantCulture), this);
            Reward();
        }
        StartRoutine(AfterDeathDestroyWait_Obj());
    }

    /// <summary>A type-1 kill of the current story level, or a family-mode kill by the family step.</summary>
    public void ForEnemyType_1()
    {
        if (SettingsStore.GetInt("IsFamilyMood") == 1)
        {
            CreditStoryKill(static r => ++r.killedEnemytype_1, "Type 1 kills: ");
            return;
        }

        int familyLevel = SettingsStore.GetInt("prevLevel_In_Family");
        switch (familyLevel)
        {
            case 3:
                StartRoutine(AfterDeathDestroyWait_Obj());
                return;
            case 4:
                animObj?.enableUI?.SetActive(false);
                if (familyTarget != null) familyTarget.StartRoutine(familyTarget.waitForSwitchCamera());
                animObj?.ForLeafsTextLvl_2("Well Done! Keep Your Family Safe, Now Genrate The Eggs. ", -1);
                animObj?.MyObjectiveScreen();
                return;
            case 6:
                StartRoutine(AfterDeathDestroyWait());
                return;
        }

        var unlocked = Record(SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        if (unlocked is not null)
        {
            unlocked.killedEnemytype_1++;
            animObj!.Level_Objectives();
            familyMoodTargetLvl_1Chck = unlocked.killedEnemytype_1;
            Reward();
        }
        StartRoutine(AfterDeathDestroyWait_Obj());

        var attackers = familyTarget != null ? familyTarget.totalEnemies : [];
        if (unlocked is not null && familyMoodTargetLvl_1Chck <= 2)
        {
            // The next attacker follows this scene's kill count. (Counting it from the played
            // step's own record left a replayed step 1 with one attacker only: its kills count
            // on the record of the highest unlocked step.)
            int k = familyMoodTargetLvl_1Chck;
            if (k >= 0 && k < attackers.Length && attackers[k] != null) attackers[k].SetActive(true);
            else Log.Warning($"No family attacker at entry {k} to bring on after this kill.", this);
            Log.Info("check " + familyLevel.ToString(CultureInfo.InvariantCulture), this);
        }
        Log.Info("check", this);

        if (familyLevel == 1 && unlocked is not null && familyMoodTargetLvl_1Chck <= 2)
        {
            int n = familyMoodTargetLvl_1Chck;
            if (n < attackers.Length && attackers[n] != null)
            {
                PlayerBullet.enemyTarget = attackers[n];
                LionController.getThunderObject = attackers[n];
                var player = SceneObject.FindWithTag("Player");
                player?.Transform.LookAt(attackers[n].Transform.Position);
            }
            Log.Info("Family kills: " + n.ToString(CultureInfo.InvariantCulture), this);
        }
    }

    /// <summary>A kill that is no level target: the score only, and the body back to the pool after 8 s.</summary>
    public void ForPreEnemies()
    {
        StartRoutine(AfterDeathDestroyWait());
        if (lvlTrget != null) lvlTrget.scoreCounterForPreEnemies(rewardScoreOnenemydie);
    }

    private void Reward()
    {
        if (lvlTrget != null) lvlTrget.EnemyDieText_Gen(SceneObject, rewardScoreOnenemydie);
        else Log.Warning("No level-target tracker in the scene: the kill earns no reward.", this);
    }

    /// <summary>The level record at <paramref name="index"/>, or null (logged) when the scene holds none.</summary>
    private LevelTargetController? Record(int index)
    {
        var record = animObj != null ? animObj.RecordAt(index) : null;
        if (record is null)
            Log.Warning($"No level record at entry {index.ToString(CultureInfo.InvariantCulture)}: the kill is not counted.", this);
        return record;
    }

    /// <summary>Prey and family step 6: the body lies for 8 s, then is deactivated so its pool can spawn it again.</summary>
    public IEnumerator AfterDeathDestroyWait()
    {
        ResetLiftedModel();
        yield return new WaitForSeconds(8f);
        SceneObject.SetActive(false);
    }

    /// <summary>Target kills: the body lies for 8 s and is destroyed, except on family step 3 where it is carried home.</summary>
    public IEnumerator AfterDeathDestroyWait_Obj()
    {
        bool carryHome = SettingsStore.GetInt("IsFamilyMood") == 2 && SettingsStore.GetInt("prevLevel_In_Family") == 3;
        if (carryHome)
        {
            if (GetComponent<BoxCollider>() is null) SceneObject.AddComponent<BoxCollider>(b => b.IsTrigger = true);
            animObj?.ForLeafsTextLvl_2("Good Job! Now Pick Up The Buffalo And Go Back To Home ", -1);
            animObj?.MyObjectiveScreen();
            Log.Info("Death tri", this);
        }
        ResetLiftedModel();
        yield return new WaitForSeconds(8f);
        if (!carryHome) Destroy(SceneObject);
    }

    private void ResetLiftedModel()
    {
        if (Array.IndexOf(LiftedKinds, enemyNumber) < 0) return;
        var model = CreatureParts.Model(this);
        if (model is not null) model.LocalPosition = Vector3.Zero;
    }

    private Image? BarImage() => healthImg != null ? healthImg.GetComponent<Image>() : null;
}
