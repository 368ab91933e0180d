/*
 * Builds the two advert test screens in code. Each builder sets up camera and canvas, then creates
 * the components whose methods the buttons call, because those methods are passed as delegates
 * while the buttons are made. Labels and panels that a component needs are handed back to it
 * through its fields once they exist. Most buttons come from tables that the private Grid helper
 * lays out in rows. Clicks go to the screen's components, except for the rewarded interstitial
 * tools, which look up the current advert manager at the moment of the click.
 */
using Aquila.Game.Ads;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The two advert test screens: one button per advert operation, and the calling test with its coin total.</summary>
public static class AdScenes
{
    public const string AdsTestSceneName = "AdsTestScene";
    /// <summary>
    /// The main menu opens this screen with the same text as a literal in its LoadLevel call, so
    /// change both together.
    /// </summary>
    public const string AdCallingTestName = "AdCallingTest";

    private static readonly UiColor Slate = UiColor.FromHex("#4A5B6E");

    /// <summary>The advert test screen: every advert operation of the manager on a button, the "Reward" score and a status line.</summary>
    public static void BuildAdsTest(SceneBuildContext ctx)
    {
        SkyCamera();
        var canvas = Canvas();
        UiBuilder.Stretch(canvas, "Backdrop").SceneObject.AddComponent<Image>(i => i.Color = UiColor.FromHex("#1E2A38", 0.35f));

        // The screen's own advert manager, woken after 6 s: it takes over only when the game started on this screen.
        var adsManager = new SceneObject("AdsManager");
        // Kept in a variable because its status label is created with the last panel of this
        // method and assigned there.
        var ownManager = adsManager.AddComponent<AdsController>();
        adsManager.SetActive(false);

        var screen = new SceneObject("MineAdsTestController").AddComponent<MineAdsTestController>(c => c.AdsManger = adsManager);

        // Below the top banner; nothing sits where the rectangle shows (bottom right, 300 x 250).
        Title(canvas, "Advert test", 700, -58);
        IconButton(canvas, "Back", IconKind.BackArrow, UiTheme.Sky, TL, new Vector2(24, -24), screen.BackButtonOnClick);
        var scorePanel = Panel(canvas, "ScorePanel", TR, new Vector2(-24, -24), new Vector2(260, 76));
        Label(scorePanel, "ScoreLabel", "Reward", ML, new Vector2(18, 0), new Vector2(110, 40), 22, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        screen.scoreText = Label(scorePanel, "Score", "0", MR, new Vector2(-20, 0), new Vector2(120, 56), 36, TextAnchor.MiddleRight, bold: true);

        var main = Panel(canvas, "MainNetwork", TL, new Vector2(40, -130), new Vector2(580, 310));
        Title(main, "Selk", 540, -14, 30);
        // The order of entries decides the place of each button. Seven entries in three columns
        // give rows of 3, 3 and 1 at -70, -148 and -226; the last row ends at -290 in a panel 310
        // high, so a fourth row needs a taller panel.
        var selk = new (string Name, string Label, UiColor Colour, Action Click)[]
        {
            ("ShowSmartBanner", "Show banner", UiTheme.Sky, screen.ShowSmartBanner),
            ("HideSmartBanner", "Hide banner", Slate, screen.HideSmartBanner),
            ("ShowMediumRectangleAd", "Show rectangle", UiTheme.Sky, screen.ShowMediumRectangleAd),
            ("HideMediumRectangleAd", "Hide rectangle", Slate, screen.HideMediumRectangleAd),
            ("ShowSelkInterstitial", "Interstitial", UiTheme.Amber, screen.ShowSelkInterstitial),
            ("ShowSelkAppOpenAd", "App open", UiTheme.Amber, screen.ShowSelkAppOpenAd),
            ("ShowSelkRewardedVideo", "Rewarded video", UiTheme.Green, screen.ShowSelkRewardedVideo),
        };
        Grid(main, selk, columns: 3, top: -70, size: new Vector2(170, 64), gap: new Vector2(14, 14));

        var fallback = Panel(canvas, "FallbackNetwork", TR, new Vector2(-40, -130), new Vector2(580, 200));
        Title(fallback, "Norva", 540, -14, 30);
        Grid(fallback, new (string, string, UiColor, Action)[]
        {
            ("ShowNorvaInterstitialAd", "Interstitial", UiTheme.Amber, screen.ShowNorvaInterstitialAd),
            ("ShowNorvaRewardedAd", "Rewarded video", UiTheme.Green, screen.ShowNorvaRewardedAd),
        }, columns: 2, top: -70, size: new Vector2(250, 64), gap: new Vector2(20, 14));

        // The panel above starts at -130 and is 310 high, so it ends at -440, 16 above this one. A
        // change to its height has to move this panel too.
        var tools = Panel(canvas, "TestTools", TL, new Vector2(40, -456), new Vector2(580, 210));
        Title(tools, "Rewarded interstitial", 540, -14, 30);
        // These handlers read AdsController.instance on each click instead of binding to
        // ownManager, because the manager in charge can be a different one and can change after
        // the build. With no manager present the null check turns the click into a no-op.
        Grid(tools, new (string, string, UiColor, Action)[]
        {
            ("LoadRewardedInterstitial", "Load", UiTheme.Sky, () => AdsController.instance?.RequestAndLoadRewardedInterstitialAd()),
            ("ShowRewardedInterstitial", "Show", UiTheme.Green, () => AdsController.instance?.ShowRewardedInterstitialAd()),
            ("OpenAdInspector", "Inspector", Slate, () => AdsController.instance?.OpenAdInspector()),
        }, columns: 3, top: -70, size: new Vector2(160, 64), gap: new Vector2(16, 14));
        // One label is shared: the screen's own manager and the AdsStatusLine component both
        // receive it, so their output lands in the same place.
        var status = Label(tools, "StatusText", "", BC, new Vector2(0, 22), new Vector2(540, 36), 20, colour: UiTheme.MutedText);
        ownManager.statusText = status;
        new SceneObject("AdsStatusLine").AddComponent<AdsStatusLine>(s => s.Line = status);
    }

    /// <summary>The advert calling test screen: the "TotalEarnedCoins" total, navigation, coin events and the call-site buttons.</summary>
    public static void BuildAdCallingTest(SceneBuildContext ctx)
    {
        SkyCamera();
        var canvas = Canvas();
        UiBuilder.Stretch(canvas, "Backdrop").SceneObject.AddComponent<Image>(i => i.Color = UiColor.FromHex("#1E2A38", 0.35f));

        // All three components sit on the canvas object and are created before the buttons, whose
        // handlers are their methods.
        var screen = canvas.SceneObject.AddComponent<AdCallingTest>();
        var sceneWise = canvas.SceneObject.AddComponent<SceneWiseAdsCallingTest>();
        var coins = canvas.SceneObject.AddComponent<TotalEarnedCoins>();

        // Below the top banner; nothing sits where the rectangle shows (bottom right, 300 x 250).
        Title(canvas, "Advert calling test", 760, -58);
        IconButton(canvas, "Back", IconKind.BackArrow, UiTheme.Sky, TL, new Vector2(24, -24), screen.BackButtonOnClick);
        var total = Panel(canvas, "TotalPanel", TR, new Vector2(-24, -24), new Vector2(260, 76));
        UiBuilder.Image(total, "CoinIcon", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, ML, new Vector2(14, 0), new Vector2(48, 48)).RaycastTarget = false;
        screen.TotalScore = Label(total, "TotalScore", "0", MR, new Vector2(-20, 0), new Vector2(170, 56), 36, TextAnchor.MiddleRight, bold: true);

        // The call sites of the game's screens, bound to buttons.
        var sites = Panel(canvas, "CallSites", TL, new Vector2(40, -130), new Vector2(760, 400));
        Title(sites, "Advert call sites", 720, -14, 30);
        // Eleven entries in three columns fill four rows, the last with two buttons and ending at
        // -368 in a panel 400 high. A twelfth entry still fits; a thirteenth would start a row at
        // -382 and run out of the panel.
        Grid(sites, new (string, string, UiColor, Action)[]
        {
            ("ShowBackToMainMenuAd", "Back to menu", UiTheme.Sky, screen.ShowBackToMainMenuAd),
            ("ShowGameCompleteAd", "Game complete", UiTheme.Sky, screen.ShowGameCompleteAd),
            ("ShowGameFailAd", "Game fail", UiTheme.Sky, screen.ShowGameFailAd),
            ("ShowSelkIntestetial", "Selk interstitial", UiTheme.Amber, screen.ShowSelkIntestetial),
            ("ShowBoostNet", "Boost", UiTheme.Amber, screen.ShowBoostNet),
            ("ShowBoostNetRewardedVideo", "Boost video", UiTheme.Amber, screen.ShowBoostNetRewardedVideo),
            ("ShowNorvaAds", "Norva", UiTheme.Green, screen.ShowNorvaAds),
            ("NorvaCoinsRewardedVideo", "Norva coins", UiTheme.Green, screen.NorvaCoinsRewardedVideo),
            ("ShowAllAds", "All adverts", UiTheme.Green, screen.ShowAllAds),
            ("ShowBanner", "Show banner", Slate, screen.ShowBanner),
            ("HideBanner", "Hide banner", Slate, screen.HideBanner),
        }, columns: 3, top: -70, size: new Vector2(226, 64), gap: new Vector2(14, 14));

        // Coins earned by scene events.
        var earn = Panel(canvas, "Coins", TR, new Vector2(-40, -130), new Vector2(400, 260));
        Title(earn, "Earn coins", 360, -14, 30);
        // Each amount stands twice, in the button text and in the handler's argument, and nothing
        // ties the two together: change "+50" and 50 as a pair.
        Grid(earn, new (string, string, UiColor, Action)[]
        {
            ("CoinsAfterAd", "+50 advert", UiTheme.Amber, () => coins.CoinsRewardedAfterAd(50)),
            ("CoinsAfterGameComplete", "+100 level complete", UiTheme.Amber, () => coins.CoinsRewardedAfterGameComplete(100)),
            ("CoinsAfterFreePlay", "+25 free play", UiTheme.Amber, () => coins.CoinsRewardedAfterFreePlay(25)),
        }, columns: 1, top: -64, size: new Vector2(340, 52), gap: new Vector2(0, 12));

        // The panel the show and hide buttons switch.
        var obj = Panel(canvas, "OBJ", TR, new Vector2(-40, -400), new Vector2(400, 60), active: false);
        Label(obj, "OBJText", "Shown by \"Show panel\"", MC, Vector2.Zero, new Vector2(360, 40), 22, colour: UiTheme.MutedText);
        // The panel starts hidden, so the screen needs this direct reference to switch it.
        screen.OBJ = obj.SceneObject;

        // The rewarded-video offer.
        var (dialogRoot, dialogPanel) = Popup(canvas, "RewardedVideoDialogue", new Vector2(640, 340), "Free coins");
        // Belongs on the pop-up's root, not on its window: the root is what gets switched on, and
        // the tween is looked up on the root's first child.
        dialogRoot.AddComponent<PlayTweenOnEnable>();
        var dialog = dialogRoot.AddComponent<RewardedVideoDialogueController>();
        Label(dialogPanel, "DialogText", "Watch a short video for free coins?", TC, new Vector2(0, -100), new Vector2(560, 60), 22, colour: UiTheme.MutedText);
        Button(dialogPanel, "WatchVideo", "Watch", UiTheme.Green, BR, new Vector2(-40, 30), new Vector2(240, 72), () =>
        {
            coins.CoinsRewardedAfterAd(50);
            dialog.NO_RewardedVideoButtonOnClick();
        }, IconKind.Play);
        Button(dialogPanel, "NoVideo", "No, thanks", Slate, BL, new Vector2(40, 30), new Vector2(240, 72), dialog.NO_RewardedVideoButtonOnClick);

        // Bottom bar: panel switches, the dialog, scene switches and play.
        var bar = UiBuilder.Element(canvas, "BottomBar", BL, new Vector2(40, 24), new Vector2(920, 76));
        // The row is exactly as wide as the bar: 6 * 145 + 5 * 10 = 920. Another button needs
        // narrower ones or a wider bar.
        Grid(bar, new (string, string, UiColor, Action)[]
        {
            ("ShowButton", "Show panel", Slate, screen.ShowButton),
            ("HideButton", "Hide panel", Slate, screen.HideButton),
            ("FreeCoins", "Free coins", UiTheme.Green, dialog.RewardedVideoDialogueButtonOnClick),
            ("PreviousScene", "Previous scene", UiTheme.Sky, sceneWise.PreviousSceneButtonOnClick),
            ("NextScene", "Next scene", UiTheme.Sky, sceneWise.NextSceneButtonOnClick),
            ("Play", "Advert test", UiTheme.Amber, screen.PlayButtonOnClick),
        }, columns: 6, top: -6, size: new Vector2(145, 64), gap: new Vector2(10, 0));
    }

    /// <summary>Buttons in rows of <paramref name="columns"/>, centred in the parent, starting <paramref name="top"/> below its top edge.</summary>
    private static void Grid(Component parent, (string Name, string Label, UiColor Colour, Action Click)[] buttons, int columns, float top, Vector2 size, Vector2 gap)
    {
        // Gaps lie only between columns, hence one fewer than the columns: 3 * 170 + 2 * 14 = 538.
        // The full width counts even when there are fewer buttons, so a short last row stays
        // aligned to the left column.
        float rowWidth = columns * size.X + (columns - 1) * gap.X;
        for (int i = 0; i < buttons.Length; i++)
        {
            // Fills row by row: with three columns, index 6 gives column 0, row 2. The column
            // count must be at least 1, as zero would divide by zero on the first button.
            int col = i % columns, row = i / columns;
            // The anchor is the parent's top centre, so x is the distance from the middle to the
            // button's own centre, which is why half a button is added. For a width of 538 the
            // three columns land at -184, 0 and 184.
            float x = -rowWidth / 2 + size.X / 2 + col * (size.X + gap.X);
            // Down is negative, so callers pass a negative top and each row subtracts more: -70,
            // -148, -226 for buttons 64 high with a gap of 14.
            float y = top - row * (size.Y + gap.Y);
            var (name, label, colour, click) = buttons[i];
            Button(parent, name, label, colour, TC, new Vector2(x, y), size, click);
        }
    }
}
