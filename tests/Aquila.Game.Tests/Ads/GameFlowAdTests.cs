using Aquila.Game.Ads;
using Aquila.Game.Flow;
using Aquila.Platform.Ads;

namespace Aquila.Game.Tests.Ads;

/// <summary>The advert manager inside the game's own scenes: consent, the selection scene's reward, single instance.</summary>
public class GameFlowAdTests
{
    private static AdGame Game() => new(new() { ["ads.selk.fill.appOpen"] = "1", ["dev.menu"] = "true" }, gameBuildList: true);

    /// <summary>Answers (or skips, on a second run) the consent question and closes the launch's app-open advert.</summary>
    private static void ThroughConsent(AdGame g, string? answer)
    {
        if (answer is null)
        {
            // A null answer stands for a later run: the stored values are written before further
            // frames run, so no button is clicked.
            SettingsStore.SetInt("IsFirstTime", 1);
            SettingsStore.SetString("GDPR", "1");
        }
        else
        {
            // Two seconds on the logo scene without an answer must leave both networks without
            // requests and no manager awake.
            g.Script("wait-scene Logo 5\nwait 2");
            Assert.Equal([], g.Selk.Requests);
            Assert.Equal([], g.Norva.Requests);
            Assert.Null(AdsController.instance);
            g.Script(answer == "0" ? "click Accept" : "click Deny");
        }
        g.CloseFullScreen("the launch's app-open advert");
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    [InlineData(null)]
    public void No_advert_is_requested_before_consent_and_every_request_carries_the_answer(string? answer)
    {
        using var g = Game();
        ThroughConsent(g, answer);
        Assert.NotNull(AdsController.instance);
        g.Until(() => g.Logged("Selk Interstitial Loaded") && SceneManager.ActiveSceneName == "MainMenu", "the launch sequence");

        // The skipped question stored "1", so null expects the same value as Deny.
        string expected = answer ?? "1";
        var kinds = g.Selk.Requests.Select(r => r.Kind).ToList();
        // Only the first four requests have a fixed order; later ones may follow. The npa check
        // below covers every Selk request made so far, while for Norva only the presence of two
        // kinds is checked.
        Assert.Equal(["appOpen", "banner", "banner", "interstitial"], kinds.Take(4));
        Assert.All(g.Selk.Requests, r => Assert.Equal(expected, r.Extras["npa"]));
        Assert.Contains(g.Norva.Requests, r => r.Kind == "video");
        Assert.Contains(g.Norva.Requests, r => r.Kind == "rewardedVideo");
    }

    [Fact]
    public void The_selection_scene_watch_video_button_pays_500_stars_shown_at_once()
    {
        using var g = Game();
        ThroughConsent(g, null);
        g.Until(() => g.Logged("Norva Ads initialization complete.") && SceneManager.ActiveSceneName == "MainMenu", "the main menu");
        g.Settle();
        SceneManager.LoadScene("SelectionScene");
        g.Host.RunFrames(3);
        string Balance() => SceneObject.FindObjectOfType<UI_Controller>()!.totalScoreText!.Value;
        Assert.Equal("0", Balance());

        g.Script("click WatchVideo");
        g.Until(() => g.Ads.Display.FullScreen is { Network: "Norva", IsRewarded: true }, "the rewarded video");
        Assert.True(g.Ads.Display.Skip());
        g.Until(() => g.Logged("Yes Again Request For Norva Rewarded Video"), "the end of the video");
        Assert.Equal(500, Constant.GetTotalStars());
        g.Host.RunFrames(1);
        Assert.Equal("500", Balance());

        SceneManager.LoadScene("SelectionScene");
        g.Host.RunFrames(3);
        Assert.Equal("500", Balance());
    }

    [Theory]
    [InlineData("GamePlay_FreeMood")]
    [InlineData("MainMenu")]
    [InlineData("TimeManagerDailyReward")]
    public void The_medium_rectangle_shown_while_loading_is_gone_when_the_next_screen_starts(string scene)
    {
        using var g = Game();
        ThroughConsent(g, null);
        g.Until(() => g.Manager.mediumRectangleBannerView is { IsLoaded: true } && SceneManager.ActiveSceneName == "MainMenu", "the main menu");
        g.Settle();
        bool Rectangle() => g.Ads.Display.Entries.Any(e => e.Size.Equals(AdSize.MediumRectangle));
        // Up as the in-between loading scene puts it.
        g.Manager.ShowMediumRectangleBannerAd();
        g.Settle();
        Assert.True(Rectangle());
        ZeltApplication.LoadLevel(scene);
        g.Until(() => SceneManager.ActiveSceneName == "ZeltInGameLoading", "the loading screen");
        g.Until(() => SceneManager.ActiveSceneName == scene && !g.Ads.Display.BlocksGame, scene);
        g.Settle();
        Assert.False(Rectangle(), "the rectangle stayed over " + scene);
    }

    [Fact]
    public void The_advert_test_screen_wakes_its_own_manager_only_when_none_survives()
    {
        // Started on the screen itself: its manager wakes after 6 s and serves the buttons.
        using (var g = new AdGame(gameBuildList: true, startScene: "AdsTestScene"))
        {
            g.Selk.ShowDuration = 0.05f;
            SettingsStore.SetInt("Reward", 7);
            g.RunGameSeconds(5.8);
            Assert.Null(AdsController.instance);
            Assert.Equal([], g.Selk.Requests);
            g.RunGameSeconds(0.4);
            var ads = Assert.IsType<AdsController>(AdsController.instance);
            Assert.Equal("7", SceneObject.FindObjectOfType<MineAdsTestController>()!.scoreText!.Value);
            g.Until(() => g.Logged("Selk Interstitial Loaded"), "the launch sequence");

            g.Script("click LoadRewardedInterstitial");
            g.Until(() => ads.statusText?.Value == "RewardedInterstitialAd loaded", "the rewarded interstitial");
            g.Script("click ShowRewardedInterstitial");
            g.Until(() => ads.statusText?.Value == "Rewarded Interstitial dismissed.", "the rewarded interstitial to end");
            Assert.True(g.Logged("Rewarded Interstitial presented.") && g.Logged("User Rewarded: 10"));
            g.Script("click ShowRewardedInterstitial");
            Assert.Equal("Rewarded ad is not ready yet.", ads.statusText?.Value);
            g.Script("click OpenAdInspector");
            g.Until(() => ads.statusText?.Value == "Ad Inspector closed.", "the ad inspector");

            int banners = g.Requests(g.Selk, "banner");
            g.Script("click HideSmartBanner\nclick HideMediumRectangleAd");
            Assert.Equal(banners + 2, g.Requests(g.Selk, "banner"));
            g.Script("click ShowSelkRewardedVideo");
            g.Until(() => g.Logged("Selk Rewarded Video Loaded"), "the rewarded video asked for by the button");
            g.Script("click ShowSelkRewardedVideo");
            g.Until(() => g.Logged("Selk RewardedVideoWatched") && g.Logged("Selk OnAdClosed"), "the rewarded video");
            g.Script("click Back\nwait-scene ZeltStartLoading 2");
        }

        // Reached through the game: the manager made at consent stays the only one.
        using (var g = Game())
        {
            ThroughConsent(g, null);
            var first = AdsController.instance;
            g.Until(() => SceneManager.ActiveSceneName == "MainMenu" && g.Logged("Selk Interstitial Loaded"), "the main menu");
            g.Script("click OpenMore\nclick AdsTest");
            // The launch's app-open advert closed less than 30 s ago: the loading scene's interstitial waits.
            g.Script("wait-scene AdsTestScene 5");
            Assert.Equal(1, g.LogCount("Interstitial held back"));
            g.RunGameSeconds(7);
            Assert.Same(first, AdsController.instance);
            Assert.Single(SceneObject.FindObjectsOfType<AdsController>(includeInactive: true));
        }
    }

    // The selection scene's panels that show the rectangle at the bottom right (the mode panel,
    // settings, the leave question) and the family list opened over the mode panel: no button of
    // the open panel lies under it. The canvas is the window's 1280 x 720, the rectangle 300 x 250.
    [Fact]
    public void No_button_of_a_selection_panel_lies_under_the_rectangle_advert()
    {
        using var g = Game();
        ThroughConsent(g, null);
        SettingsStore.SetInt("TotalLevelsUnlock", 4);
        SettingsStore.SetInt("UnlockedFamilyMode", 1);
        g.Until(() => g.Manager.mediumRectangleBannerView is { IsLoaded: true } && SceneManager.ActiveSceneName == "MainMenu", "the main menu");
        g.Settle();
        SceneManager.LoadScene("SelectionScene");
        g.Host.RunFrames(3);
        var advert = new Platform.UI.ScreenRect(1280 - 300, 720 - 250, 300, 250);
        void Clear(string steps, string panel)
        {
            g.Script(steps + "\nwait 1.2");
            Assert.Contains(g.Ads.Display.Entries, e => e.Size.Equals(AdSize.MediumRectangle));
            var open = SceneObject.Find(panel)!;
            foreach (var b in open.GetComponentsInChildren<Platform.UI.Button>())
            {
                var at = b.GetComponent<Platform.UI.UiRect>()!.ScreenRect;
                Assert.False(at.Overlaps(advert), $"{panel}: {b.SceneObject.Name} ({at}) lies under the rectangle");
            }
        }
        Clear("click PLAY", "ModeSelection");
        Clear("click FamilyMode", "FamilyModePanel");
        Clear("click FamilyBack\nclick ModeBack\nwait 1.2\nclick SettingsButton", "SettingPanel");
        Clear("click SettingsClose\nwait 1.2\nclick Exit", "ExitPanel");
    }
}

/// <summary>The game as a player gets it (default advert settings), driven by a script as a person would.</summary>
public class DefaultAdvertScriptTests
{
    /// <summary>
    /// The adverts wait on the engine's real-time clock, which headless follows the frames: the
    /// script's waits see an advert load as in the window (it used to never load within them).
    /// The click waits for the consent panel to slide in; nothing is waited for by guesswork.
    /// </summary>
    [Fact]
    public void After_consent_the_interstitial_loads_within_a_scripted_wait_headless()
    {
        // As the executable runs headless: full-screen adverts close by themselves at once.
        var config = BuildSettings.LoadDefault();
        config.Set("ads.autoClose", "0.05");
        using var host = GameHosts.Create(folder => AquilaGame.Options(folder, config: config));
        host.Start();
        var output = new StringWriter();
        int code = host.RunScript("""
            wait-scene Logo 5
            click Accept
            expect-log "Selk Interstitial Loaded" 20
            """, output);
        Assert.True(code == 0, output + "\n" + Aquila.Game.Tests.Flow.FlowFixture.Tail(host, 60));
        Assert.Equal("0", SettingsStore.GetString("GDPR"));
    }
}
