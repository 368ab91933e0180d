using System.Collections.Concurrent;
using Aquila.Game.Flow;

namespace Aquila.Game.Tests.Ads;

public class RewardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_Norva_rewarded_video_pays_500_stars_watched_or_skipped_and_calls_back_only_when_watched(bool watch)
    {
        using var g = new AdGame();
        // At 0.05 s the video ends by itself; at 30 s it is still running when the test skips it.
        g.Norva.ShowDuration = watch ? 0.05f : 30f;
        var ads = g.Wake();
        g.Until(() => g.Logged("Norva Ads initialization complete."), "Norva");
        g.Settle();
        // A known starting total: 40 plus the 500 paid gives the 540 expected below.
        Constant.SetTotalStars(40);
        int requestsBefore = g.Requests(g.Norva, "rewardedVideo");
        var calls = new List<int>();
        // Recording the thread id lets one list prove both how often the callback ran and where.
        ads.ShowRewardedVideo(() => calls.Add(Environment.CurrentManagedThreadId));

        g.Until(() => g.Ads.Display.FullScreen is { IsRewarded: true }, "the rewarded video");
        if (!watch) Assert.True(g.Ads.Display.Skip());
        // This line is logged at the end of a video in both cases, so it serves as the common
        // signal to wait for.
        g.Until(() => g.Logged("Yes Again Request For Norva Rewarded Video"), "the end of the video");
        g.Settle();

        Assert.Equal(540, Constant.GetTotalStars());
        Assert.Equal(watch ? [g.MainThread] : [], calls);
        // Watched to the end, the placement is requested twice (after the callback and after the stars).
        Assert.Equal(watch ? 2 : 1, g.Requests(g.Norva, "rewardedVideo") - requestsBefore);
        Assert.False(g.Logged("Yes Again Request For Norva Interstitial"));
    }

    [Theory]
    [InlineData("watched")]
    [InlineData("skipped")]
    [InlineData("not loaded")]
    public void A_reward_callback_serves_only_the_show_it_was_given_for(string first)
    {
        // "Fly now" hands its callback to one video; a later video must not run it again, nor
        // run it at all when that video was skipped or could not be shown.
        using var g = new AdGame();
        g.Norva.ShowDuration = 0.05f;
        if (first == "not loaded") g.Norva.FailNext("rewardedVideo", 1);
        var ads = g.Wake();
        g.Until(() => g.Logged("Norva Ads initialization complete."), "Norva");
        g.Settle();
        int calls = 0;

        g.Norva.ShowDuration = first == "skipped" ? 30f : 0.05f;
        ads.ShowRewardedVideo(() => calls++);
        if (first == "not loaded")
            g.Until(() => g.Logged("Norva Ads: placement 'rewardedVideo' failed to show"), "the failed show");
        else
        {
            g.Until(() => g.Ads.Display.FullScreen is { IsRewarded: true }, "the first video");
            if (first == "skipped") Assert.True(g.Ads.Display.Skip());
            g.Until(() => g.LogCount("Yes Again Request For Norva Rewarded Video") == 1, "the end of the first video");
        }
        g.Settle();
        Assert.Equal(first == "watched" ? 1 : 0, calls);

        // The failed show asked for the video again (it loads at once); a video shown without a callback is watched.
        g.Norva.ShowDuration = 0.05f;
        int ended = g.LogCount("Yes Again Request For Norva Rewarded Video");
        ads.ShowNorvaRewardedAd();
        g.Until(() => g.LogCount("Yes Again Request For Norva Rewarded Video") == ended + 1, "the end of the second video");
        g.Settle();
        Assert.Equal(first == "watched" ? 1 : 0, calls);
    }

    [Fact]
    public void Callbacks_from_the_network_thread_only_touch_the_game_on_the_main_loop()
    {
        // Hundreds of events: rewarded videos ending at once, banners and interstitials reloading
        // every frame, loads failing at random; every reward is counted exactly once, on the main thread.
        using var g = new AdGame(new() { ["ads.selk.fill"] = "0.5", ["ads.norva.fill"] = "0.8" });
        g.Norva.ShowDuration = 0;
        g.Selk.CloseDelay = 0;
        g.Selk.AutoClose = 0.001f;
        g.Norva.AutoClose = 0.001f;
        var ads = g.Wake();
        g.Until(() => g.Logged("Norva Ads initialization complete."), "Norva");
        var threads = new ConcurrentBag<int>();
        int rewards = 0;
        // The counter is a plain increment, which is only exact if the callbacks stay on one
        // thread. The bag accepts calls from other threads, so a stray one would be recorded.
        Action callback = () => { threads.Add(Environment.CurrentManagedThreadId); rewards++; };
        int stars = Constant.GetTotalStars();

        // The condition itself does the work: as long as it is false, its evaluation starts
        // another round of shows, destroys and loads.
        g.Until(() =>
        {
            ads.ShowRewardedVideo(callback);
            ads.ShowNorvaInterstitial();
            ads.DestroyBannerAd();
            ads.DestroyMediumRectabgleBannerAd();
            ads.ShowInterstitialAd();
            ads.RequestAndLoadAppOpenAd();
            return rewards >= 150;
        }, "150 rewarded videos", 30);
        g.Settle();

        // The log counts paid videos. This may exceed the callbacks, since a video pays even when
        // its callback does not run.
        int paid = g.LogCount("Yes Again Request For Norva Rewarded Video");
        Assert.True(paid >= rewards);
        Assert.Equal(stars + 500 * paid, Constant.GetTotalStars());
        Assert.All(threads, t => Assert.Equal(g.MainThread, t));
        Assert.Equal(rewards, threads.Count);
        Assert.False(g.Engine.LogCapture.Contains("Exception", LogLevel.Error));
    }
}
