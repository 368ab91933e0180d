/*
 * Runs the eagle shop, the modes and the panels of the selection scene, with SettingsStore as the
 * lasting record: Player_2 to Player_4 mark bought eagles, SelectedDragon the one flown,
 * TotalLevelsUnlock the story progress. Methods that change the store then call ShowBalance,
 * ShowSelected, ShowUnlocks or DisablePurchaseBtn, which read it back and redraw, so the write has
 * to come first. The plain panel methods switch panels at once, while EnablePopUp starts a routine
 * that slides them and hides them a second later. Public shop methods number eagles from 1;
 * SelectedDragon and the arrays, Prices excepted, count from 0.
 */
using System.Collections;
using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Game.Content;
using Aquila.Platform.Motion;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The selection scene: panels, the eagle shop, modes, the rewarded video, reset and links.</summary>
public class UI_Controller : Behaviour
{
    public static UI_Controller? instance;

    public SceneObject? mainMenuPanel, levelSelection_Panel, playerBuy_Panel, exit_Panel, settingPanel, notEnoughCash,
        moreLevelPanel, moodSelection, familyMoodPAnel, resetGamePanel, freeMoodUnlockPanel;

    public SceneObject? rateUsBtn, familyMoodEnable, freeMoodUnlockBtn;

    /// <summary>The buy button of each eagle, each a child of that eagle's select button.</summary>
    public SceneObject?[] btnOfPurchasePlayer = new SceneObject?[4];

    /// <summary>Each eagle's card in the shop, its "selected" mark and its name.</summary>
    public Image?[] eagleCards = new Image?[4];
    /// <summary>
    /// Runs parallel to eagleCards: index 0 is eagle one. The per-eagle arrays may differ in
    /// length, so each is checked against its own length before use.
    /// </summary>
    public SceneObject?[] selectedMarks = new SceneObject?[4];
    public string[] eagleNames = [];
    public UiColor cardColour, selectedCardColour;

    /// <summary>The looks of eagles one to four.</summary>
    public EagleLook?[] newMaterials = new EagleLook?[4];

    /// <summary>The preview eagle.</summary>
    public SceneObject? playerMaterialObj;

    public Text? purchaseInfo_txt, totalScoreText;
    public SoundController? soundController;
    /// <summary>
    /// Start points both fields at the same controller, or leaves both null when the scene has
    /// none.
    /// </summary>
    public LevelController? lvlContrlr, level;

    /// <summary>
    /// Indexed by the eagle's number, not by number minus one, so eagle 3 costs Prices[3], 7000
    /// stars. Entries 0 and 1 only fill the places below the first eagle for sale.
    /// </summary>
    public static readonly int[] Prices = [0, 0, 6000, 7000, 10000];

    public override void Awake()
    {
        // The first controller keeps the slot. OnDestroy clears it only for its holder, so
        // destroying a second one leaves the reference intact.
        if (instance == null) instance = this;
        AdsController.instance?.HideMediumRectangleBannerAd();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Start()
    {
        lvlContrlr = FindObjectOfType<LevelController>();
        level = lvlContrlr;
        // Free flight is chosen anew on each visit: the flag is cleared here and only FreeMode
        // sets it again.
        SettingsStore.SetInt("FreeMood", 0);
        ShowUnlocks();
        ShowBalance();
        soundController = FindObjectOfType<SoundController>();
        if (soundController != null) soundController.MenuMusicPlay();
        // The first eagle needs no purchase, so its buy button goes and its select button works
        // without a look at the store. DisablePurchaseBtn does the same for eagles 2 to 4, but
        // only when they are marked as bought.
        if (btnOfPurchasePlayer.Length > 0 && btnOfPurchasePlayer[0] is { } first)
        {
            first.SetActive(false);
            SelectButtonOf(first)?.SetInteractable(true);
        }
        DisablePurchaseBtn();
        ShowSelected();
    }

    /// <summary>The flying eagle ("SelectedDragon") is marked on its card and named in the info line.</summary>
    public void ShowSelected()
    {
        int selected = SettingsStore.GetInt("SelectedDragon");
        // A stored number with no card, such as 7 with four cards, falls back to the first eagle,
        // so one card is marked whenever there are cards.
        if (selected < 0 || selected >= eagleCards.Length) selected = 0;
        for (int i = 0; i < eagleCards.Length; i++)
        {
            if (eagleCards[i] is { } card) card.Color = i == selected ? selectedCardColour : cardColour;
            if (i < selectedMarks.Length) selectedMarks[i]?.SetActive(i == selected);
        }
        if (purchaseInfo_txt != null && selected < eagleNames.Length) purchaseInfo_txt.Value = "Your Eagle: " + eagleNames[selected];
    }

    /// <summary>Free flight after 4 story levels, family mode after 3, rating after 2.</summary>
    private void ShowUnlocks()
    {
        // At 3, for example, family mode and rating are enabled and the family lock is hidden, but
        // the free-flight unlock button still shows; it goes at 4.
        int unlocked = SettingsStore.GetInt("TotalLevelsUnlock");
        freeMoodUnlockBtn?.SetActive(unlocked <= 3);
        if (familyMoodEnable != null)
        {
            if (familyMoodEnable.GetComponent<Button>() is { } b) b.Interactable = unlocked > 2;
            if (familyMoodEnable.Transform.ChildCount > 0) familyMoodEnable.Transform.GetChild(0).SceneObject.SetActive(unlocked <= 2);
        }
        if (rateUsBtn?.GetComponent<Button>() is { } rate) rate.Interactable = unlocked > 1;
    }

    /// <summary>
    /// Relies on the scene layout, where the buy button hangs directly under the select button.
    /// Null when there is no parent or it has no Button.
    /// </summary>
    private static Button? SelectButtonOf(SceneObject buyButton) => buyButton.Transform.Parent?.SceneObject.GetComponent<Button>();

    /// <summary>
    /// The balance last written to the label. The starting value stands for "nothing shown yet", so
    /// the first comparison with an ordinary balance triggers a redraw.
    /// </summary>
    [NonSerialized] private int shownBalance = int.MinValue;

    private void ShowBalance()
    {
        shownBalance = Constant.GetTotalStars();
        if (totalScoreText != null) totalScoreText.Value = shownBalance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stars can arrive at any moment (a rewarded video pays when it ends): the label follows the stored balance.</summary>
    public override void Update()
    {
        // Comparing first keeps the label text from being rebuilt on frames where the balance has
        // not changed.
        if (Constant.GetTotalStars() != shownBalance) ShowBalance();
    }

    private void Click()
    {
        if (soundController != null) soundController.ButtonClickPlay();
    }

    // ---- eagle shop ----

    public void DisablePurchaseBtn()
    {
        // Eagle n has its button at index n - 1. This loop only opens eagles; locking them again
        // is done in ResetGAme.
        for (int n = 2; n <= 4; n++)
        {
            if (SettingsStore.GetInt("Player_" + n) != 1 || btnOfPurchasePlayer.Length < n || btnOfPurchasePlayer[n - 1] is not { } buy) continue;
            buy.SetActive(false);
            SelectButtonOf(buy)?.SetInteractable(true);
        }
    }

    public void PurchasePlayer(int purchaseNo)
    {
        if (purchaseNo is >= 2 and <= 4)
        {
            int price = Prices[purchaseNo];
            int balance = SettingsStore.GetInt("TotalStars");
            // A balance equal to the price is enough: 6000 stars buy eagle 2 and leave 0.
            if (balance < price)
            {
                notEnoughCash?.SetActive(true);
            }
            else
            {
                Constant.AddStars(-price);
                ShowBalance();
                SettingsStore.SetInt("Player_" + purchaseNo, 1);
                // Saved after both the payment and the ownership flag are set, so one save covers
                // the whole purchase.
                SettingsStore.Save();
                // Reads the Player_ flag set just above, so it must come after it. ShowSelected
                // then writes the info line, which is why the purchase message is set last.
                DisablePurchaseBtn();
                ShowSelected();
                // The preview shows the new eagle while the one flown stays marked: the line says
                // which is which (buying does not choose the eagle).
                if (purchaseInfo_txt != null && purchaseNo - 1 < eagleNames.Length)
                    purchaseInfo_txt.Value = eagleNames[purchaseNo - 1] + " is yours! Tap it to fly it.";
            }
        }
        // Runs for a refused purchase as well, so an eagle the player cannot afford yet is still
        // previewed.
        ShowLook(purchaseNo - 1);
    }

    /// <summary>
    /// Takes the eagle's number from 1 and stores it from 0: eagle 3 is kept as 2. The store is
    /// written before ShowSelected, which reads the mark and the name from it.
    /// </summary>
    public void SelectedPlayer(int index)
    {
        SettingsStore.SetInt("SelectedDragon", index - 1);
        ShowLook(index - 1);
        ShowSelected();
    }

    /// <summary>
    /// Takes an index from 0. An index out of range or an empty look leaves the preview as it is.
    /// </summary>
    private void ShowLook(int i)
    {
        if (i < 0 || i >= newMaterials.Length || newMaterials[i] is not { } look) return;
        playerMaterialObj?.GetComponentInChildren<EagleSkin>(true)?.Apply(look);
    }

    /// <summary>
    /// Changes only the info line, not the stored choice or the preview. A number outside 1 to 4
    /// leaves the old text standing.
    /// </summary>
    public void LockedSelectedPlayer(int index)
    {
        if (purchaseInfo_txt != null)
        {
            string? text = index switch
            {
                1 => "Your Eagle",
                2 => "To unlock this Eagle Complete first 2 levels",
                3 => "To unlock this Eagle Complete the four level",
                4 => "To unlock this Eagle Complete the 5 level",
                _ => null,
            };
            if (text != null) purchaseInfo_txt.Value = text;
        }
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
    }

    public void NotEnoughcashPanel() => notEnoughCash?.SetActive(true);
    public void NotEnoughcashPanel_Off() => notEnoughCash?.SetActive(false);

    // ---- stars from a rewarded video ----

    public void WatchRewardedVideoHub() => AdsController.instance?.ShowNorvaRewardedAd();

    public void CompleteMethod(bool completed, string advertiser)
    {
        Log.Info("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
        // A video closed before its end pays nothing; it is only logged.
        if (completed) reward();
    }

    public void reward()
    {
        Constant.AddStars(500);
        // Saved at once, so the stars do not depend on a later save.
        SettingsStore.Save();
        ShowBalance();
    }

    // ---- modes ----

    public void MoodSelection()
    {
        moodSelection?.SetActive(true);
        AdsController.instance?.ShowMediumRectangleBannerAd();
    }

    public void MoodSelection_Off()
    {
        AdsController.instance?.HideMediumRectangleBannerAd();
        moodSelection?.SetActive(false);
    }

    public void FamilyModePAnel()
    {
        familyMoodPAnel?.SetActive(true);
        Log.Info("yes");
    }

    public void FamilyModePAnel_Off() => familyMoodPAnel?.SetActive(false);
    public void freeMoodPAnelEnable() => freeMoodUnlockPanel?.SetActive(true);
    public void freeMoodPAnelDisable() => freeMoodUnlockPanel?.SetActive(false);

    public void FreeMode()
    {
        // Set before the controller is asked to load, so the flag already holds when free mode
        // starts.
        SettingsStore.SetInt("FreeMood", 1);
        (lvlContrlr ?? FindObjectOfType<LevelController>())?.ForFreeModeLoading();
    }

    public void MoreLevelPanel() => moreLevelPanel?.SetActive(true);
    public void MoreLevelPanel_Off() => moreLevelPanel?.SetActive(false);

    // ---- panels (each clicks; nested ones click again) ----

    public void MainMenuPanel() { Click(); mainMenuPanel?.SetActive(true); }
    public void MainMenuPanel_Off() { Click(); mainMenuPanel?.SetActive(false); }
    /// <summary>
    /// The main menu changes places with this panel. The click sounds twice, once here and once in
    /// MainMenuPanel_Off.
    /// </summary>
    public void LevelSelection_Panel() { Click(); levelSelection_Panel?.SetActive(true); MainMenuPanel_Off(); }
    public void LevelSelection_Panel_Off() { Click(); levelSelection_Panel?.SetActive(false); MainMenuPanel(); }

    public void PlayerBuy_Panel()
    {
        Click();
        playerBuy_Panel?.SetActive(true);
        levelSelection_Panel?.SetActive(false);
        MainMenuPanel_Off();
    }

    public void PlayerBuy_Panel_Off() { Click(); playerBuy_Panel?.SetActive(false); MainMenuPanel(); }
    public void Exit_Panel() { Click(); exit_Panel?.SetActive(true); MainMenuPanel_Off(); }
    public void Exit_Panel_Off() { Click(); exit_Panel?.SetActive(false); MainMenuPanel(); }
    /// <summary>
    /// Unlike the level, shop and exit panels, settings open over the main menu without hiding it.
    /// </summary>
    public void Setting_Panel() { Click(); settingPanel?.SetActive(true); }
    public void Setting_Panel_Off() { Click(); settingPanel?.SetActive(false); MainMenuPanel(); }
    public void ClickedWeapon(int n) { Click(); playerBuy_Panel?.SetActive(false); }
    public void GameQuit() => App.Quit();

    // ---- animated pop-ups ----

    public void EnablePopUp(string name)
    {
        Click();
        // Run as a routine because the closing cases wait for the slide to end. A name that PopUp
        // does not list only makes the click.
        StartRoutine(PopUp(name));
    }

    /// <summary>
    /// The tween sits on the panel's first child, not on the panel itself. Without one the panel
    /// still opens and closes, just with no slide.
    /// </summary>
    private static Tween? TweenOf(SceneObject? panel) =>
        panel is not null && panel.Transform.ChildCount > 0 ? panel.Transform.GetChild(0).SceneObject.GetComponent<Tween>() : null;

    /// <summary>Counts the openings of each pop-up, so a hide that is still waiting knows it was overtaken.</summary>
    [NonSerialized] private readonly Dictionary<SceneObject, int> openings = new();

    private void Forward(SceneObject? panel)
    {
        if (panel is null) return;
        // Counted before the panel is shown, so a hide still waiting from an earlier close finds a
        // changed number.
        openings[panel] = openings.GetValueOrDefault(panel) + 1;
        panel.SetActive(true);
        var t = TweenOf(panel);
        if (t != null) { t.Enabled = true; t.PlayForward(); }
    }

    /// <summary>Slides the panel out and hides it after <paramref name="seconds"/>, unless it was opened again meanwhile.</summary>
    private IEnumerator HideAfter(SceneObject? panel, float seconds)
    {
        if (panel is null) yield break;
        // Say the panel was opened once, so 1 is remembered here. If it is reopened during the
        // wait the count becomes 2, the check below fails to match and the panel stays open.
        int opening = openings.GetValueOrDefault(panel);
        TweenOf(panel)?.PlayBackwards();
        yield return new WaitForSecondsRealtime(seconds);
        if (openings.GetValueOrDefault(panel) != opening) yield break;
        panel.SetActive(false);
        if (TweenOf(panel) is { } t) t.Enabled = true;
    }

    private IEnumerator PopUp(string name)
    {
        var ads = AdsController.instance;
        switch (name)
        {
            case "Exit":
                // The medium banner goes with the exit and settings pop-ups and is hidden as soon
                // as they start to close. Levels work the other way round: opening hides the
                // banner and closing brings it back.
                ads?.ShowMediumRectangleBannerAd();
                Forward(exit_Panel);
                break;
            case "Setting":
                ads?.ShowMediumRectangleBannerAd();
                Forward(settingPanel);
                break;
            case "Levels":
                ads?.HideMediumRectangleBannerAd();
                Forward(levelSelection_Panel);
                break;
            case "PlayerSelection":
                Forward(playerBuy_Panel);
                MainMenuPanel_Off();
                break;
            case "Exit Off":
                ads?.HideMediumRectangleBannerAd();
                yield return HideAfter(exit_Panel, 1f);
                break;
            case "Setting Exit":
                ads?.HideMediumRectangleBannerAd();
                yield return HideAfter(settingPanel, 1f);
                break;
            case "Levels Exit":
                ads?.ShowMediumRectangleBannerAd();
                yield return HideAfter(levelSelection_Panel, 1f);
                break;
            case "PlayerSelection Exit":
                // Outside the shop the preview is the eagle that flies, whatever was looked at in it.
                ShowLook(Math.Clamp(SettingsStore.GetInt("SelectedDragon"), 0, 3));
                // Puts the flown eagle's name back in the info line, replacing any purchase or
                // lock message.
                ShowSelected();
                yield return HideAfter(playerBuy_Panel, 1f);
                // If the shop was reopened during the wait it is still active here, and the main
                // menu must stay hidden behind it.
                if (playerBuy_Panel == null || !playerBuy_Panel.ActiveSelf) MainMenuPanel();
                break;
        }
    }

    // ---- reset and links ----

    public void ResetGAmePanel() => resetGamePanel?.SetActive(true);
    public void ResetGAmePanel_Off() => resetGamePanel?.SetActive(false);

    /// <summary>Erases every stored key, the consent answer and sound settings included.</summary>
    public void ResetGAme()
    {
        SettingsStore.DeleteAll();
        SettingsStore.Save();
        resetGamePanel?.SetActive(false);
        // Follows the erasing, since the label is read from the store; ShowUnlocks below depends
        // on the same order.
        ShowBalance();
        if (familyMoodEnable?.GetComponent<Button>() is { } b) b.Interactable = false;
        // The rest of the screen goes back to a fresh start too, so eagles that are no longer
        // owned cannot be chosen and no lock or level stays open until the scene is next loaded.
        ShowUnlocks();
        // Undoes DisablePurchaseBtn for eagles 2 to 4: the buy button returns and the select
        // button is blocked. Eagle one is left out because it is never sold.
        for (int n = 2; n <= 4 && n <= btnOfPurchasePlayer.Length; n++)
        {
            if (btnOfPurchasePlayer[n - 1] is not { } buy) continue;
            buy.SetActive(true);
            SelectButtonOf(buy)?.SetInteractable(false);
        }
        ShowLook(0);
        // Uses the controller found in Start, or searches again when that is null. With none in
        // the scene the level lists are left alone.
        var levels = lvlContrlr ?? FindObjectOfType<LevelController>();
        levels?.UpdateLevelsUI_ForFamilyMood();
        levels?.UpdateLevelsUI();
    }

    public void moreAppsButtonAction() => Log.Info("MoreApps");
    public void Game_1_Link() => App.OpenUrl(BuildLinks.PromotedApp(1));
    public void Game_2_Link() => App.OpenUrl(BuildLinks.PromotedApp(2));
    public void Game_3_Link() => App.OpenUrl(BuildLinks.PromotedApp(3));
}
