using Aquila.Platform.Ads;

namespace Aquila.Game.Tests.Ads;

public class RetryTests
{
    [Theory]
    [InlineData(AdKind.Interstitial, "Selk Interstitial Failed To Load ")]
    [InlineData(AdKind.Rewarded, "Selk Rewarded Video Failed ")]
    public void Main_network_loads_retry_ten_times_then_wait_for_the_next_show(AdKind kind, string failureLog)
    {
        using var g = new AdGame();
        string key = AdSimulation.KindKey(kind);
        g.Selk.FailNext(kind, 1000);
        var ads = g.Wake();
        void Show()
        {
            if (kind == AdKind.Interstitial) ads.ShowInterstitialAd();
            else ads.ShowRewardedAd();
        }
        // The rewarded video is loaded on demand only; the interstitial by the launch sequence.
        if (kind == AdKind.Rewarded) Show();
        g.Until(() => g.LogCount(failureLog) == 11, "eleven failures", 60);
        g.RunGameSeconds(10);

        var times = g.Probe.Of("selk", key);
        Assert.Equal(11, times.Count);
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 1.5 - 1e-4, 2.0);
        var retries = g.Engine.LogCapture.Snapshot().Select(e => e.Message).Where(m => m.StartsWith("Selk RETRY ", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => "Selk RETRY " + n), retries);
        Assert.Equal(10, kind == AdKind.Interstitial ? ads.currentRetryInterstitial : ads.currentRetryRewardedVideo);

        // A show request starts loading again, 1.5 s later; at the limit a failure does not retry.
        double asked = g.Time;
        Show();
        g.RunGameSeconds(1.4);
        Assert.Equal(11, times.Count);
        g.Until(() => g.LogCount(failureLog) == 12, "the load asked for by the show");
        Assert.InRange(times[^1] - asked, 1.5 - 1e-4, 2.0);
        g.RunGameSeconds(5);
        Assert.Equal(12, times.Count);

        // A load that succeeds resets the count.
        g.Selk.FailNext(kind, 0);
        Show();
        g.Until(() => g.Logged(kind == AdKind.Interstitial ? "Selk Interstitial Loaded" : "Selk Rewarded Video Loaded"), "a successful load");
        Assert.Equal(0, kind == AdKind.Interstitial ? ads.currentRetryInterstitial : ads.currentRetryRewardedVideo);
    }

    [Theory]
    [InlineData("video")]
    [InlineData("rewardedVideo")]
    public void Norva_placements_retry_nine_times_20_s_apart_and_a_started_show_resets_the_count(string placement)
    {
        using var g = new AdGame(frameTime: 1.0 / 3.0);
        g.Norva.FailNext(placement, 10);
        var ads = g.Wake();
        int Count() => placement == "video" ? ads.currentRetryInterstitial_Norva : ads.currentRetryRewardedVideo_Norva;
        void Show()
        {
            if (placement == "video") ads.ShowNorvaInterstitial();
            else ads.ShowNorvaRewardedAd();
        }

        g.Until(() => Count() == 10, "ten failed loads", 250);
        g.RunGameSeconds(60);
        var times = g.Probe.Of("norva", placement);
        Assert.Equal(10, times.Count);
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 20 - 1e-4, 23);

        // Not loaded: the show fails and asks for the placement at once; once loaded, a started show resets the count.
        Show();
        g.Until(() => times.Count == 11, "the load after the failed show");
        g.Settle();
        Assert.Equal(10, Count());
        Show();
        g.Until(() => g.Ads.Display.FullScreen is not null, "the show");
        g.Until(() => Count() == 0, "the started show to reset the count");

        // Retries work again after the reset: the reload after the show fails once and is retried 20 s later.
        g.Norva.FailNext(placement, 1);
        if (placement == "video") g.CloseFullScreen("the Norva interstitial");
        else Assert.True(g.Ads.Display.Skip());
        g.Until(() => Count() == 1, "the failed reload");
        int before = times.Count;
        g.RunGameSeconds(21);
        Assert.True(times.Count > before, "the placement was not retried after the reset");
    }
}
