using Aquila.Game.Ads;
using Aquila.Platform.Ads;

namespace Aquila.Game.Tests.Ads;

/// <summary>The interstitial frequency cap: no interstitial within 30 s of another full-screen advert.</summary>
public class FrequencyCapTests
{
    /// <summary>Seconds of the engine's real-time clock (which follows the frames headless) since a timestamp.</summary>
    private static double Since(AdGame g, long timestamp) => g.Engine.RealTime.GetElapsedTime(timestamp).TotalSeconds;

    private static bool InterstitialUp(AdGame g) => g.Ads.Display.FullScreen is { Kind: AdKind.Interstitial };

    /// <summary>
    /// "Fly now" plays the rewarded video whose reward loads free flight through the in-between
    /// scene, which asks for an interstitial at once: held back, and so is every one asked for
    /// within 30 s of the video's end; the first one asked for after that shows.
    /// </summary>
    [Fact]
    public void A_rewarded_video_then_a_scene_change_shows_no_interstitial_for_30_s()
    {
        using var g = new AdGame(gameBuildList: true);
        SettingsStore.SetInt("IsFirstTime", 1);
        SettingsStore.SetString("GDPR", "0");
        g.Until(() => SceneManager.ActiveSceneName == "MainMenu" && g.Logged("Selk Interstitial Loaded") && g.Logged("Norva Ads initialization complete."), "the main menu");
        g.Norva.ShowDuration = 1f;
        SceneManager.LoadScene("SelectionScene");
        g.Host.RunFrames(3);
        g.Script("click PLAY\nclick Locked\nclick \"Fly now\"");
        g.Until(() => g.Ads.Display.FullScreen is { Network: "Norva", IsRewarded: true }, "the rewarded video");
        g.Until(() => g.Ads.Display.FullScreen is null, "the end of the video");
        long closed = g.Engine.RealTime.GetTimestamp();

        // The reward's scene change: the in-between scene asks, the cap holds it back.
        g.Until(() => SceneManager.ActiveSceneName == "GamePlay_FreeMood", "free flight");
        Assert.Equal(1, g.LogCount("Interstitial held back"));
        Assert.NotNull(g.Manager.interstitialAd);
        Assert.True(g.Manager.interstitialAd!.CanShowAd(), "the held-back interstitial stays loaded for later");

        // Asked again at 29 s: still held back; nothing full-screen came up in between.
        while (Since(g, closed) < 29)
        {
            Assert.False(InterstitialUp(g), $"an interstitial {Since(g, closed):0.0} s after the video");
            g.Host.RunFrame();
        }
        g.Manager.ShowInterstitialAd();
        g.Host.RunFrames(2);
        Assert.False(InterstitialUp(g));
        Assert.Equal(2, g.LogCount("Interstitial held back"));

        // Past 30 s the next scene change shows its interstitial.
        while (Since(g, closed) < 30.2) g.Host.RunFrame();
        Aquila.Game.Flow.ZeltApplication.LoadLevel("MainMenu");
        g.Until(() => InterstitialUp(g), "the interstitial of the loading scene after 30 s");
        Assert.Equal(2, g.LogCount("Interstitial held back"));
    }

    /// <summary>
    /// The home button asks for an interstitial and then loads through the in-between scene, which
    /// asks again: the second request comes while the first is on screen and is held back (it used
    /// to throw away the interstitial on screen and load another). Every full-screen kind starts
    /// the window: an app-open advert, a main-network rewarded video, an interstitial itself.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("appOpen")]
    [InlineData("rewarded")]
    [InlineData("norvaInterstitial")]
    public void Every_full_screen_advert_holds_back_the_interstitials_asked_for_within_30_s(string first)
    {
        using var g = new AdGame(new() { ["ads.selk.fill.appOpen"] = "1", ["ads.autoClose"] = "2" });
        var ads = g.Wake();
        g.Until(() => g.Logged("Selk Interstitial Loaded") && g.Logged("Norva Ads initialization complete."), "the launch sequence");
        // The launch's app-open advert closed by itself; past its window.
        g.Until(() => g.Logged("Closed app open ad"), "the app-open advert");
        g.RunGameSeconds(31);
        Assert.Equal(0, g.LogCount("Interstitial held back"));

        switch (first)
        {
            case "interstitial": ads.ShowInterstitialAd(); break;
            case "appOpen": ads.RequestAndLoadAppOpenAd(); break;
            case "rewarded":
                ads.RequestAndLoadRewardedAd();
                g.Until(() => ads.rewardedAd != null, "the rewarded video to load");
                ads.ShowRewardedAd();
                break;
            default: ads.ShowNorvaInterstitial(); break;
        }
        g.Until(() => g.Ads.Display.FullScreen is not null, first + " on screen");
        // While it is up, and for 30 s after it closed.
        ads.ShowInterstitialAd();
        ads.ShowNorvaInterstitial();
        Assert.Equal(2, g.LogCount("Interstitial held back"));
        g.Until(() => g.Ads.Display.FullScreen is null, first + " to close");
        long closed = g.Engine.RealTime.GetTimestamp();
        g.Until(() => ads.interstitialAd is { } i && i.CanShowAd(), "an interstitial ready");
        while (Since(g, closed) < 28) g.Host.RunFrame();
        ads.ShowInterstitialAd();
        Assert.Equal(3, g.LogCount("Interstitial held back"));
        Assert.Null(g.Ads.Display.FullScreen);
        while (Since(g, closed) < 30.2) g.Host.RunFrame();
        ads.ShowInterstitialAd();
        g.Until(() => InterstitialUp(g), "the interstitial past the window");
        Assert.Equal(3, g.LogCount("Interstitial held back"));
    }
}
