using System.Collections;
using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Game.Flow;
using Aquila.Platform.Motion;
using Aquila.Platform.UI;

namespace Aquila.Game.Missions;

/// <summary>
/// The level play manager of a gameplay scene: it reads the stored mode and level when the scene
/// starts, sizes the level's creature pools, unlocks the fire buttons already earned, and owns the
/// in-game panels (pause, objective, game over, level complete, family mode unlocked) and the ways
/// out of a level. The objective, reward, damage and egg operations are in the other part of this class.
/// </summary>
public partial class ANIMOBJ : Behaviour
{
    /// <summary>The last story level index; "TotalLevelsUnlock" never goes above it.</summary>
    public const int LastStoryLevel = 20;

    public SceneObject? pausePanel, gameCompletePanel, gameOverPanel;
    /// <summary>The objective screen and its text.</summary>
    public SceneObject? myObj;
    public Text? objText;
    /// <summary>The message shown for a locked fire button: a text with a scale tween.</summary>
    public SceneObject? disableFireTxt;
    /// <summary>The floating reward text.</summary>
    public SceneObject? enemyKilledRewardTxt;
    public UiColor[] colors = new UiColor[6];
    /// <summary>The star counter.</summary>
    public Text? totalScoreTxt;
    /// <summary>The three graphics-quality buttons; their images show which one is chosen.</summary>
    public SceneObject[] qualityChange = [];
    /// <summary>Entry 0 the chosen look, entry 1 the others.</summary>
    public Sprite?[] qualityChangeImg = new Sprite?[2];
    /// <summary>The four fire-attack buttons; child 0 of each is its lock overlay.</summary>
    public SceneObject?[] fireBtnsEnable = new SceneObject?[4];
    /// <summary>One entry per level, each carrying that level's <see cref="LevelTargetController"/>.</summary>
    public SceneObject[] gameControllerGet = [];
    /// <summary>One picture per story level; only the current one is shown.</summary>
    public SceneObject?[] lvl_Obj_Imgenabler = [];
    /// <summary>The red damage overlay.</summary>
    public SceneObject? playerDemageAffect;
    /// <summary>Shown briefly before the pause panel and before a family level change.</summary>
    public SceneObject? Loading_img;
    public SceneObject? EnablePlayer;
    public SceneObject? enableUI;
    public SceneObject? fightBtns;
    public SceneObject? orignalFightBtns;
    public SceneObject? movmentBtns;
    public SceneObject? eggBtn;
    public SceneObject? eggToBeInstan;
    public SceneObject?[] pointOfGenEgg = [];
    public SceneObject?[] hetchingEggs = [];
    public SceneObject?[] childsWalk = [];
    public SceneObject? hetchingBtn;
    public SceneObject? skipBtn;
    /// <summary>The parts of the on-screen stick; only their images are switched.</summary>
    public SceneObject?[] joystick = new SceneObject?[3];
    public SceneObject? unlockFamilyMoodPAnel;
    /// <summary>The family opening cutscene's set, found when the scene starts; the hand-over puts it away.</summary>
    public CutSceneManager? cutSceneManager;
    /// <summary>The hint that no target is in sight, shown by a shot without one.</summary>
    public SceneObject? findTargetTxt;
    public int indexClickForGen, indexClickForHetching;
    public SoundController? soundController;
    /// <summary>Set when the second family-level-1 objective is shown; closing the objective screen then ends the opening cutscene.</summary>
    public bool isEnablePlayer;

    /// <summary>
    /// Set by the free-flight scene: that scene plays neither a story level nor a family step, so
    /// the stored mode (left over from the last story or family game) opens no objective and sizes no pool.
    /// </summary>
    public bool isFreeMood;

    /// <summary>The pooler of the scene, whose pool sizes the story level sets.</summary>
    [NonSerialized] public Creatures.ObjectPooler? objPoller;

    private static int StoredMode => SettingsStore.GetInt("IsFamilyMood");
    private bool StoryMode => !isFreeMood && StoredMode == 1;
    private bool FamilyMode => !isFreeMood && StoredMode == 2;
    private static int FamilyStep => SettingsStore.GetInt("prevLevel_In_Family");

    /// <summary>The stored story level index, with a negative value (impossible through play) repaired to the first level.</summary>
    public static int StoryLevel()
    {
        int l = SettingsStore.GetInt("TotalLevelsUnlock");
        if (l >= 0) return l;
        Log.Warning($"Stored story progress {l.ToString(CultureInfo.InvariantCulture)} is out of range; level 1 is played.");
        SettingsStore.SetInt("TotalLevelsUnlock", 0);
        return 0;
    }

    /// <summary>The two pool positions a story level sizes, or null for a level that sizes none (20 and beyond).</summary>
    public static (int First, int Second)? StoryPools(int level) => level switch
    {
        0 or 10 => (0, 3),
        1 or 11 => (5, 14),
        2 or 12 => (4, 6),
        3 or 13 => (11, 3),
        4 or 14 => (3, 14),
        5 or 15 => (0, 5),
        6 or 16 => (4, 11),
        7 => (6, 5),
        17 => (6, 3),
        8 or 18 => (3, 0),
        9 or 19 => (5, 4),
        _ => null,
    };

    public override void Awake()
    {
        AdsController.instance?.HideMediumRectangleBannerAd();
        if (FamilyMode) SetJoystickImages(false);
        if (FamilyMode && FamilyStep != 1)
        {
            EnablePlayer?.SetActive(true);
            enableUI?.SetActive(true);
        }
        objPoller = FindObjectOfType<Creatures.ObjectPooler>();
        if (StoryMode) SizeStoryPools(StoryLevel());
    }

    /// <summary>The two pools of the level hold level + 1 creatures each, set before the pooler fills them.</summary>
    private void SizeStoryPools(int level)
    {
        if (StoryPools(level) is not { } p || objPoller == null) return;
        var pools = objPoller.pools;
        foreach (int i in new[] { p.First, p.Second })
        {
            if (i < pools.Count) pools[i].size = level + 1;
            else Log.Error($"The scene's pooler has no pool {i.ToString(CultureInfo.InvariantCulture)} for story level {(level + 1).ToString(CultureInfo.InvariantCulture)}.", this);
        }
    }

    public override void Start()
    {
        if (FamilyMode && FamilyStep == 5) InvokeRepeating(nameof(RoarSoundForLvl_5), 4f, 4f);
        cutSceneManager = FindObjectOfType<CutSceneManager>();
        soundController = FindObjectOfType<SoundController>();
        SettingsStore.SetInt("canCome", 0);
        if (StoryMode) MyObjectiveScreen();
        if (FamilyMode) FamilyStart();
        isEnablePlayer = false;
        if (StoryMode)
        {
            int level = StoryLevel();
            for (int i = 0; i < lvl_Obj_Imgenabler.Length; i++) lvl_Obj_Imgenabler[i]?.SetActive(i == level);
        }
        // The player's stored choice (Simple before any), where the level once always reset to Simple.
        ShowQuality(GraphicsQuality.ForLevelStart, store: false);
        EnableFireBtnsPerLevel();
        if (totalScoreTxt != null) totalScoreTxt.Value = Constant.GetTotalStars().ToString(CultureInfo.InvariantCulture);
        if (colors.Length < 6) colors = new UiColor[6];
        colors[0] = new UiColor(0f, 1f, 1f, 1f);           // cyan
        colors[1] = new UiColor(1f, 0f, 0f, 1f);           // red
        colors[2] = new UiColor(0f, 1f, 0f, 1f);           // green
        colors[3] = new UiColor(1f, 165f / 255f, 0f, 1f);  // orange
        colors[4] = new UiColor(1f, 0.92f, 0.016f, 1f);    // yellow
        colors[5] = new UiColor(1f, 0f, 1f, 1f);           // magenta
    }

    /// <summary>The objective and buttons of each family step.</summary>
    private void FamilyStart()
    {
        switch (FamilyStep)
        {
            case 1:
                if (SettingsStore.GetInt("canSkip") != 0) break;
                // The first time the opening cutscene is seen it cannot be skipped; every later time it can.
                if (SettingsStore.GetInt("isSkipAvailable") == 1) skipBtn?.SetActive(true);
                else SettingsStore.SetInt("isSkipAvailable", 1);
                break;
            case 2:
                ForLeafsTextLvl_2("You Have To Cover The Front Area Of Your House So First Of All Find The Grass! ", 0);
                MyObjectiveScreen();
                SetJoystickImages(true);
                break;
            case 3:
                FightStep("Your Partner Is Hungry Go Hunt An Animal And Bring Some Food For Her!  ");
                break;
            case 4:
                FightStep("Your Partner Is Laying Egg And Some Enemies Are Teasing Her Go And Fight With Them!  ");
                break;
            case 5:
                ForLeafsTextLvl_2("Now Hetching The Eggs ", -1);
                MyObjectiveScreen();
                hetchingBtn?.SetActive(true);
                break;
            case 6:
                FightStep("Go With Your Children And Train Them How To Hunt The Animals");
                break;
            default:
                skipBtn?.SetActive(false);
                fightBtns?.SetActive(false);
                break;
        }
    }

    private void FightStep(string text)
    {
        ForLeafsTextLvl_2(text, -1);
        MyObjectiveScreen();
        orignalFightBtns?.SetActive(true);
        SetJoystickImages(true);
    }

    private void SetJoystickImages(bool on)
    {
        foreach (var j in joystick)
            if (j?.GetComponent<Image>() is { } img) img.Enabled = on;
    }

    // ---- quality and fire buttons ----

    /// <summary>Quality 0, 1, 2: the simple, good and fantastic presets; any other index only marks every button unselected.</summary>
    public void QualityChangeClick(int index) => ShowQuality(index, store: true);

    private void ShowQuality(int index, bool store)
    {
        for (int i = 0; i < qualityChange.Length; i++)
        {
            var img = qualityChange[i]?.GetComponent<Image>();
            if (i != index)
            {
                if (img != null) img.Sprite = qualityChangeImg.Length > 1 ? qualityChangeImg[1] : null;
                continue;
            }
            if (img != null) img.Sprite = qualityChangeImg.Length > 0 ? qualityChangeImg[0] : null;
            if (store) GraphicsQuality.Choose(index);
            else App.QualityLevel = GraphicsQuality.PresetOf(index);
        }
    }

    /// <summary>Fire button k opens once "TotalLevelsUnlock" is above 1, 3, 5, 7 (story levels 3, 5, 7, 9).</summary>
    public void EnableFireBtnsPerLevel()
    {
        int n = SettingsStore.GetInt("TotalLevelsUnlock");
        for (int k = 0; k < fireBtnsEnable.Length && k < 4; k++)
        {
            if (n <= 1 + 2 * k || fireBtnsEnable[k] is not { } b) continue;
            if (b.GetComponent<Button>() is { } button) button.Interactable = true;
            if (b.Transform.ChildCount > 0) Destroy(b.Transform.GetChild(0).SceneObject);
        }
    }

    /// <summary>Which level unlocks a locked fire button, shown for 2 s.</summary>
    public void LockedFireBtns(int index)
    {
        if (disableFireTxt == null) return;
        var tween = disableFireTxt.GetComponent<UiScaleTween>();
        if (tween != null) tween.Enabled = true;
        string? text = index switch
        {
            0 => "You will need to Use this in Level No.3",
            1 => "You will need to Use this in Level No.5",
            2 => "You will need to Use this in Level No.7",
            3 => "You will need to Use this in Level No.9",
            _ => null,
        };
        if (text == null) return;
        if (disableFireTxt.GetComponent<Text>() is { } t) t.Value = text;
        StartRoutine(ShowLockedMessage(tween));
    }

    private IEnumerator ShowLockedMessage(UiScaleTween? tween)
    {
        disableFireTxt!.SetActive(true);
        tween?.Restart();
        yield return new WaitForSeconds(2f);
        disableFireTxt.SetActive(false);
        tween?.RewindToStart();
    }

    // ---- pause ----

    /// <summary>Shows the loading picture and the banner; the pause panel follows 2 s of game time later.</summary>
    public void PauseGame()
    {
        // A second press while the panel is coming or already open would queue another one.
        if (IsInvoking(nameof(DelyCalling)) || pausePanel is { ActiveSelf: true }) return;
        Loading_img?.SetActive(true);
        AdsController.instance?.ShowMediumRectangleBannerAd();
        Invoke(nameof(DelyCalling), 2f);
    }

    public void DelyCalling()
    {
        Loading_img?.SetActive(false);
        pausePanel?.SetActive(true);
        GameTime.TimeScale = 0f;
    }

    public void Resume()
    {
        GameTime.TimeScale = 1f;
        AdsController.instance?.HideMediumRectangleBannerAd();
        pausePanel?.SetActive(false);
    }

    // ---- leaving the level ----

    public void Restart()
    {
        GameTime.TimeScale = 1f;
        ZeltApplication.LoadLevel(SceneManager.ActiveSceneName);
    }

    public void Restart_On_Pause() => Restart();

    public void Restart_FreeMood()
    {
        GameTime.TimeScale = 1f;
        ZeltApplication.LoadLevel("GamePlay_FreeMood");
    }

    public void Home()
    {
        GameTime.TimeScale = 1f;
        AdsController.instance?.ShowInterstitialAd();
        ZeltApplication.LoadLevel("MainMenu");
    }

    /// <summary>The level list (the phone's back key from a gameplay scene).</summary>
    public void Levels()
    {
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene("LevelSelection");
    }

    // ---- end panels ----

    /// <summary>The eagle died: the game-over panel; time keeps running.</summary>
    public void GameOverPanel()
    {
        App.Vibrate();
        AdsController.instance?.ShowMediumRectangleBannerAd();
        gameOverPanel?.SetActive(true);
    }

    public void GameCompletePanel()
    {
        AdsController.instance?.ShowMediumRectangleBannerAd();
        JournalCompletion();
        gameCompletePanel?.SetActive(true);
        soundController?.Roar_2();
        GameTime.TimeScale = 0f;
    }

    public void GameCompletePanel_Off() => gameCompletePanel?.SetActive(false);

    public void GameCompleteAfter_3_Sec() => StartRoutine(GameCompleteAfter_3_());

    public IEnumerator GameCompleteAfter_3_()
    {
        yield return new WaitForSeconds(3f);
        JournalCompletion();
        gameCompletePanel?.SetActive(true);
        GameTime.TimeScale = 0f;
    }

    [NonSerialized] private bool journalled;

    // The journal counts a level or a family step once, however many ways its panel is reached.
    private void JournalCompletion()
    {
        if (journalled) return;
        journalled = true;
        Journal.EagleJournal.Count(SettingsStore.GetInt("IsFamilyMood") == 2 ? Journal.JournalFigure.FamilySteps : Journal.JournalFigure.Levels);
    }

    /// <summary>Reloads the scene at the story level the completion stored.</summary>
    public void Next_Level()
    {
        int n = SettingsStore.GetInt("TotalLevelsUnlock");
        if (n > LastStoryLevel) LevelController.SelectedLevel = 1;
        GameTime.TimeScale = 1f;
        SettingsStore.SetInt("TotalLevelsUnlock", n);
        ZeltApplication.LoadLevel(SceneManager.ActiveSceneName);
    }

    /// <summary>Reloads the scene at the family step the completion unlocked.</summary>
    public void Next_LevelFoeFamily()
    {
        int n = SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood");
        LevelController.SelectedLevel = n;
        SettingsStore.SetInt("prevLevel_In_Family", n);
        if (n > 6) LevelController.SelectedLevel = 1;
        GameTime.TimeScale = 1f;
        Loading_img?.SetActive(true);
        SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", n);
        ZeltApplication.LoadLevel(SceneManager.ActiveSceneName);
    }

    public void UnlockedFamilyMode() => unlockFamilyMoodPAnel?.SetActive(true);

    public void UnlockedFamilyMode_Off()
    {
        GameTime.TimeScale = 1f;
        ZeltApplication.LoadLevel("ZeltStartLoading");
        unlockFamilyMoodPAnel?.SetActive(false);
    }

    // ---- the family opening cutscene ----

    public void ForSkipBtn()
    {
        skipBtn?.SetActive(false);
        HandOver();
        SettingsStore.SetInt("canCome", 1);
    }

    public void MyObjectiveScreen_Off()
    {
        myObj?.SetActive(false);
        GameTime.TimeScale = 1f;
        if (isEnablePlayer) HandOver();
        isEnablePlayer = false;
    }

    /// <summary>
    /// The end of the opening cutscene: the eagle and the controls come back, the cutscene set is
    /// put away (its player and group gone) and the step's objects appear. The set may be gone
    /// already (a second hand-over, or a cutscene that lost its player), so each part is checked.
    /// </summary>
    private void HandOver()
    {
        EnablePlayer?.SetActive(true);
        SetJoystickImages(true);
        cutSceneManager?.PutAway();
        enableUI?.SetActive(true);
        FindObjectOfType<LevelManager>()?.ForLvl_1_Enable();
        skipBtn?.SetActive(false);
    }

    public void RoarSoundForLvl_5() => soundController?.Roar_2();

    /// <summary>The record at <paramref name="index"/> of <see cref="gameControllerGet"/>, or null when the scene has none there.</summary>
    public LevelTargetController? RecordAt(int index) =>
        index >= 0 && index < gameControllerGet.Length ? gameControllerGet[index]?.GetComponent<LevelTargetController>() : null;
}
