using System.Collections;
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.Motion;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>
/// Turns credited kills into floating reward numbers, stars and level progress; when the progress
/// bar is full it stores the next level and opens the level-complete panel 3 s later. It also
/// advances the family-mode progress for the family steps that finish a family level.
/// </summary>
public class LevelsTargetHandler : Behaviour
{
    /// <summary>The level progress bar; its child "PercentageForCompleteion" shows the percentage.</summary>
    public Slider? lvlCompletesSider;
    /// <summary>The floating reward number; child 0 carries the text.</summary>
    public SceneObject? enemyDieText;
    public int enemyKilledPoints;
    /// <summary>Progress units received so far.</summary>
    public int increment;
    public SceneObject? player;
    public UiColor[] colors = new UiColor[6];
    public ANIMOBJ? animObj;
    public SoundController? soundController;
    public FamilyMoodTargetsHandler? familyMood;

    /// <summary>A level completes once per scene, however many kills follow the full bar.</summary>
    [NonSerialized] public bool levelCompleted;

    private Text? percentageText;

    public override void Start()
    {
        soundController = FindObjectOfType<SoundController>();
        if (colors.Length < 6) colors = new UiColor[6];
        colors[0] = new UiColor(0f, 0f, 1f, 1f);           // blue
        colors[1] = new UiColor(0f, 1f, 0f, 1f);           // green
        colors[2] = new UiColor(0.5f, 0.5f, 0.5f, 1f);     // grey
        colors[3] = new UiColor(1f, 165f / 255f, 0f, 1f);  // orange
        colors[4] = new UiColor(1f, 1f, 1f, 1f);           // white
        colors[5] = new UiColor(0f, 0f, 0f, 1f);           // black
        familyMood = FindObjectOfType<FamilyMoodTargetsHandler>();
        animObj = FindObjectOfType<ANIMOBJ>();
        player = SceneObject.FindWithTag("Player");
        enemyKilledPoints = 0;
        increment = 0;
        percentageText = lvlCompletesSider?.Transform.Find("PercentageForCompleteion")?.SceneObject.GetComponent<Text>();
        if (lvlCompletesSider == null) return;
        lvlCompletesSider.MinValue = 0;
        int mode = SettingsStore.GetInt("IsFamilyMood");
        if (mode == 1 && animObj != null)
        {
            int level = ANIMOBJ.StoryLevel();
            if (animObj.RecordAt(level) is { } r) lvlCompletesSider.MaxValue = r.totalEnemiesToKill;
        }
        else
        {
            int p = SettingsStore.GetInt("prevLevel_In_Family");
            Log.Info(p.ToString(CultureInfo.InvariantCulture));
            if (p <= 4 && mode == 2 && animObj?.RecordAt(p - 1) is { } r) lvlCompletesSider.MaxValue = r.totalEnemiesToKill;
        }
        lvlCompletesSider.Value = 0;
        ShowPercentage();
    }

    /// <summary>The bar's value in percent of its maximum, as a 32-bit float with up to 7 significant digits (33.33333, 100), then "%".</summary>
    public static string PercentageText(float value, float max) => (value * 100f / max).ToString("G7", CultureInfo.InvariantCulture) + "%";

    private void ShowPercentage()
    {
        if (percentageText != null && lvlCompletesSider != null)
            percentageText.Value = PercentageText(lvlCompletesSider.Value, lvlCompletesSider.MaxValue);
    }

    /// <summary>A target kill: the floating number at the creature, its stars and the completion check.</summary>
    public void EnemyDieText_Gen(SceneObject enemy, int reward)
    {
        if (enemyDieText != null && enemy != null)
        {
            var p = enemy.Transform.Position;
            var copy = Instantiate(enemyDieText, p, Transform.Rotation);
            copy.Transform.Position = new Vector3(p.X, Transform.Position.Y + 2f, p.Z);
            if (copy.Transform.ChildCount > 0 && copy.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } t)
            {
                t.Color = colors[RandomRange.Range(0, colors.Length)];
                t.Value = reward.ToString(CultureInfo.InvariantCulture);
            }
        }
        StartRoutine(scoreCounter_(reward));
        LevelCompleteion_Check(1);
    }

    /// <summary>A prey kill: only the stars.</summary>
    public void scoreCounterForPreEnemies(int reward) => StartRoutine(scoreCounter_(reward));

    /// <summary>Adds the reward and counts the last ten values up to the new total, a click each.</summary>
    public IEnumerator scoreCounter_(int reward)
    {
        Constant.SetTotalStars(reward);
        int total = Constant.GetTotalStars();
        for (int i = total - 10; i <= total; i++)
        {
            yield return new WaitForSeconds(0.0005f);
            if (animObj?.totalScoreTxt is { } t) t.Value = i.ToString(CultureInfo.InvariantCulture);
            soundController?.ButtonClickPlay();
        }
    }

    public void LevelCompleteion_Check(int incrementCome)
    {
        int mode = SettingsStore.GetInt("IsFamilyMood");
        increment += incrementCome;
        if (lvlCompletesSider == null) return;
        lvlCompletesSider.Value = increment + GameTime.DeltaTime * incrementCome;
        ShowPercentage();
        if (lvlCompletesSider.Value < lvlCompletesSider.MaxValue || levelCompleted) return;
        levelCompleted = true;
        if (mode == 1)
        {
            int c = ANIMOBJ.StoryLevel();
            if (c + 1 <= ANIMOBJ.LastStoryLevel) SettingsStore.SetInt("TotalLevelsUnlock", c + 1);
            if (SettingsStore.GetInt("UnlockedFamilyMode") == 0)
            {
                if (c == 3) animObj?.UnlockedFamilyMode();
                if (c == 2)
                {
                    animObj?.UnlockedFamilyMode();
                    SettingsStore.SetInt("UnlockedFamilyMode", 1);
                }
            }
            StartRoutine(yesComplete());
        }
        else
        {
            StartRoutine(Complete());
            UnlockNextFamilyLevel();
        }
    }

    public void Complete_() => StartRoutine(yesComplete());

    public IEnumerator yesComplete()
    {
        yield return new WaitForSeconds(3f);
        animObj?.GameCompletePanel();
        soundController?.GameComplete();
    }

    public IEnumerator Complete()
    {
        if (SettingsStore.GetInt("prevLevel_In_Family") == 1 && SettingsStore.GetInt("IsFamilyMood") == 2)
        {
            if (familyMood?.playerFemale?.GetComponent<PathMover>() is { } mover) mover.Enabled = true;
            familyMood?.femaleParticle?.SetActive(true);
            Log.Info("After");
            yield break;
        }
        yield return new WaitForSeconds(3f);
        animObj?.GameCompletePanel();
        soundController?.GameComplete();
    }

    /// <summary>A finished family step unlocks the next (<see cref="UnlockNextFamilyLevel"/>).</summary>
    public void ForUnlockNextLevel_Code_InFamily() => UnlockNextFamilyLevel();

    /// <summary>Finishing the highest unlocked family level unlocks the next; the sixth sets the progress to 10. Needs no tracker.</summary>
    public static void UnlockNextFamilyLevel()
    {
        int s = LevelController.SelectedLevel;
        int a = SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood");
        Log.Info("Unlock before:" + s.ToString(CultureInfo.InvariantCulture));
        if (a != s) return;
        Log.Info("Unlock after:" + (a + 1).ToString(CultureInfo.InvariantCulture));
        if (s > 10) return;
        SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", s > 5 ? 10 : a + 1);
    }
}
