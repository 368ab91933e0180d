/*
 * Drives the advert manager in a headless game through the two simulated networks and checks when
 * requests go out, how many there are and what ends up on display. Each test builds its own
 * AdGame, changes settings or fill rates, wakes the manager, then steps game time until a log line
 * or request count shows that a stage is reached. The order matters: a count taken before the
 * launch sequence has run would mix its requests with those under test. Results are read from the
 * networks' request lists, the captured log and the display's entries.
 */
using Aquila.Game.Ads;
using Aquila.Platform.Ads;

namespace Aquila.Game.Tests.Ads;

public class RequestTests
{
    /// <summary>
    /// The cast to the nullable type makes FirstOrDefault answer null when no banner of that size
    /// is on display, which the null assertions and the ?. reads below depend on.
    /// </summary>
    private static AdDisplayEntry? Banner(AdGame g, AdSize size) =>
        g.Ads.Display.Entries.Where(e => !e.IsFullScreen && e.Size == size).Select(e => (AdDisplayEntry?)e).FirstOrDefault();

    [Fact]
    public void The_launch_loads_in_order_and_the_rectangle_appears_only_when_asked_for()
    {
        using var g = new AdGame(new() { ["ads.selk.fill.appOpen"] = "1" });
        g.Wake();
        g.CloseFullScreen("the app-open advert");
        g.Until(() => g.Logged("Closed app open ad"), "the dismissed app-open advert");
        Assert.True(g.Logged("Displayed app open ad") && g.Logged("Recorded ad impression") && g.Logged("Received paid event. (currency: USD, value: "));
        Assert.False(g.Manager.isShowingAd);
        Assert.Null(g.Manager.ad);
        // Two, because the top banner and the rectangle log the same message when they load.
        g.Until(() => g.LogCount("Banner Is Loaded Successfully") == 2 && g.Logged("Selk Interstitial Loaded"), "the launch sequence");
        g.Settle();

        Assert.Equal(["appOpen", "banner", "banner", "interstitial"], g.Selk.Requests.Select(r => r.Kind));
        var launch = new[] { g.Probe.Of("selk", "appOpen")[0], g.Probe.Of("selk", "banner")[0], g.Probe.Of("selk", "banner")[1], g.Probe.Of("selk", "interstitial")[0] };
        // Neighbouring requests are 1.5 s apart, with a hair of rounding allowed below and a few
        // frames above: a gap of 1.6 s passes, 1.8 s fails.
        for (int i = 1; i < launch.Length; i++) Assert.InRange(launch[i] - launch[i - 1], 1.5 - 1e-4, 1.75);
        Assert.Equal([], g.Selk.Requests.Where(r => r.Kind == "rewarded"));
        // The top banner shows by itself; the rectangle waits for a screen to ask.
        Assert.Equal(AdPosition.Top, Banner(g, AdSize.Banner)?.Position);
        Assert.Null(Banner(g, AdSize.MediumRectangle));
        g.Manager.ShowMediumRectangleBannerAd();
        Assert.Equal(AdPosition.BottomRight, Banner(g, AdSize.MediumRectangle)?.Position);
        g.Manager.HideMediumRectangleBannerAd();
        Assert.Null(Banner(g, AdSize.MediumRectangle));
        // Still the four launch requests: showing and hiding a loaded rectangle asks the network
        // for nothing.
        Assert.Equal(4, g.Selk.Requests.Count);
    }

    [Fact]
    public void After_a_failed_rectangle_a_show_only_loads_it_and_the_next_show_shows_it()
    {
        using var g = new AdGame();
        // Set before the manager wakes, so that the launch's own banner requests already fail.
        g.Selk.Fill(AdKind.Banner, 0);
        var ads = g.Wake();
        g.Until(() => g.LogCount("Medium Rectangle Failed To Load ") == 1, "the failed rectangle");
        Assert.Null(ads.mediumRectangleBannerView);

        g.Selk.Fill(AdKind.Banner, 1);
        // There is no view to show yet, so this call only starts a load; the advert stays off the
        // display even once it has loaded, until the second call.
        ads.ShowMediumRectangleBannerAd();
        g.Until(() => g.Logged("Banner Is Loaded Successfully"), "the new rectangle");
        g.Settle();
        Assert.Null(Banner(g, AdSize.MediumRectangle));
        ads.ShowMediumRectangleBannerAd();
        Assert.NotNull(Banner(g, AdSize.MediumRectangle));
    }

    /// <summary>
    /// Hiding the rectangle is listed too: without a loaded view, it asks for one just as showing
    /// does.
    /// </summary>
    public static TheoryData<string, string, string, double> NotLoaded => new()
    {
        // operation, network, kind requested, seconds until the request
        { nameof(AdsController.ShowInterstitialAd), "selk", "interstitial", 1.5 },
        { nameof(AdsController.ShowRewardedAd), "selk", "rewarded", 1.5 },
        { nameof(AdsController.ShowBanner), "selk", "banner", 0 },
        { nameof(AdsController.ShowMediumRectangleBannerAd), "selk", "banner", 0 },
        { nameof(AdsController.HideMediumRectangleBannerAd), "selk", "banner", 0 },
        { nameof(AdsController.ShowNorvaInterstitial), "norva", "video", 0 },
        { nameof(AdsController.ShowNorvaRewardedAd), "norva", "rewardedVideo", 0 },
    };

    [Theory]
    [MemberData(nameof(NotLoaded))]
    public void Showing_an_advert_that_is_not_loaded_asks_for_one(string operation, string network, string kind, double delay)
    {
        // Nothing loads and nothing is retried, so only the show can ask again.
        using var g = new AdGame(new() { ["ads.maxRetryCount"] = "0", ["ads.selk.fill"] = "0", ["ads.norva.fill"] = "0" });
        var ads = g.Wake();
        // Lets the launch sequence make its requests and fail, so that the count taken next holds
        // still until the operation is called.
        g.RunGameSeconds(8);
        g.Settle();
        Assert.Null(ads.interstitialAd);
        Assert.Null(ads.bannerView);
        var sim = network == "selk" ? g.Selk : g.Norva;
        int before = g.Requests(sim, kind);

        double asked = g.Time;
        typeof(AdsController).GetMethod(operation)!.Invoke(ads, null);
        if (delay > 0)
        {
            // For a delay of 1.5 s this looks 1.3 s after the call, when the request must not have
            // gone out yet.
            g.RunGameSeconds(delay - 0.2);
            Assert.Equal(before, g.Requests(sim, kind));
        }
        g.Until(() => g.Requests(sim, kind) == before + 1, "the request");
        Assert.InRange(g.Time - asked, delay - 1e-4, delay + 0.5);
        // Three more seconds show that one call leads to exactly one request, not a series.
        g.RunGameSeconds(3);
        Assert.Equal(before + 1, g.Requests(sim, kind));
        Assert.False(g.Ads.Display.BlocksGame);
    }

    public static TheoryData<string, string, string> Nonsense => new()
    {
        // setting, value, what the log says
        { "ads.loadDelay", "-4", "is outside 0..60" },
        { "ads.selk.fill", "7", "is outside 0..1" },
        { "ads.selk.interstitialId", "", "(ads.selk.interstitialId) is not of the form" },
        { "ads.selk.bannerId", "selk-app-pub-12/34", "(ads.selk.bannerId) is not of the form" },
        { "ads.selk.testDeviceId", "my phone", "is not 32 hexadecimal digits" },
        { "ads.norva.gameId", "12", "is not a 7-digit number" },
        { "ads.maxRetryCount", "-3", "retry limit -3 is outside 0..100; 0 is used" },
        { "ads.maxRetryCount", "99999", "retry limit 99999 is outside 0..100; 100 is used" },
        { "ads.norva.testMode", "maybe", "is not true or false" },
    };

    /// <summary>
    /// Each row spoils one setting. The adverts must still load, with a warning in the log, and the
    /// ids and retry limit in use must be valid ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Nonsense))]
    public void Nonsense_advert_settings_are_logged_and_replaced(string key, string value, string logged)
    {
        using var g = new AdGame(new() { [key] = value });
        var ads = g.Wake();
        g.Until(() => g.Logged("Norva Ads initialization complete.") && g.Logged("Selk Interstitial Loaded"), "the adverts to work");
        g.RunGameSeconds(30);
        Assert.True(g.Engine.LogCapture.Contains(logged, LogLevel.Warning), $"no warning containing \"{logged}\"");
        Assert.False(g.Engine.LogCapture.Contains("Exception", LogLevel.Error));
        Assert.True(SelkAdsUnit(ads.interstitialAdUnitId) && SelkAdsUnit(ads.bannerAdUnitId));
        Assert.InRange(ads.maxRetryCount, 0, AdsController.MaxRetryLimit);
        // Six is the launch's least: app-open, two banners and an interstitial from one network, a
        // video and a rewarded video from the other. The upper bound leaves room for some repeats
        // but catches a request loop.
        Assert.InRange(g.Selk.Requests.Count + g.Norva.Requests.Count, 6, 12);
    }

    private static bool SelkAdsUnit(string id) => SelkAds.IsValidAdUnitId(id);

    [Fact]
    public void A_unit_that_always_fails_stops_after_the_retry_limit()
    {
        using var g = new AdGame();
        var ads = g.Wake();
        // Emptied after waking but before the interstitial's turn in the launch sequence, so every
        // interstitial request fails.
        ads.interstitialAdUnitId = "";
        // Eleven failures are the first attempt and ten retries; the 20 s that follow must bring
        // no twelfth request.
        g.Until(() => g.LogCount("Selk Interstitial Failed To Load ") == 11, "the failures", 60);
        g.RunGameSeconds(20);
        Assert.Equal(11, g.Requests(g.Selk, "interstitial"));
        Assert.Contains("The ad unit id is empty.", g.Engine.LogCapture.Snapshot().Last(e => e.Message.StartsWith("Selk Interstitial Failed", StringComparison.Ordinal)).Message);
    }
}
