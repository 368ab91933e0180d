/*
 * Drives simulated adverts through a headless engine and checks three things together: what the
 * display shows, which events arrive in which order, and whether the engine pauses. Each test
 * builds its own AdHost, loads and shows an advert, then polls with Until, because events are
 * delivered on a thread other than the test's. Settle comes before checks that something did not
 * happen, so that a late event or a late load would be seen.
 */
using Aquila.Platform.Ads;

namespace Aquila.Platform.Tests.Ads;

public class AdDisplayTests
{
    /// <summary>
    /// The callback fills the captured local and Until runs frames until it is set. The load error
    /// is dropped, so a failed load shows up as a timeout after five seconds.
    /// </summary>
    private static SelkFullScreenAd LoadOne(AdHost t, AdKind kind)
    {
        SelkFullScreenAd? ad = null;
        Loaders.Load(kind, AdHost.Unit, new AdRequest(), (a, _) => ad = a);
        t.Until(() => ad is not null, $"a {kind} to load");
        return ad!;
    }

    [Fact]
    public void Banners_are_on_screen_from_their_load_until_hidden_or_destroyed()
    {
        using var t = new AdHost();
        var display = t.Ads.Display;
        var log = new EventLog();
        var top = new BannerView(AdHost.Unit, AdSize.Banner, AdPosition.Top);
        top.OnBannerAdLoaded += () => log.Add("top loaded");
        top.OnAdImpressionRecorded += () => log.Add("top impression");
        top.OnAdPaid += _ => log.Add("top paid");
        top.OnAdClicked += () => log.Add("top clicked");
        top.OnAdFullScreenContentOpened += () => log.Add("top opened");
        top.OnAdFullScreenContentClosed += () => log.Add("top closed");
        // The medium rectangle hides itself as soon as it loads, as the game does.
        var rect = new BannerView(AdHost.Unit, AdSize.MediumRectangle, AdPosition.BottomRight);
        // The handler logs before it hides, so the test may see "rect loaded" while Hide has still
        // to run. The Settle below waits for the handler to finish before the entries are counted.
        rect.OnBannerAdLoaded += () => { log.Add("rect loaded"); rect.Hide(); };
        rect.OnAdImpressionRecorded += () => log.Add("rect impression");
        top.LoadAd(new AdRequest());
        rect.LoadAd(new AdRequest());
        t.Until(() => log.Has("top paid") && log.Has("rect loaded"), "both banners");
        t.Settle();

        // Two banners are loaded but only one is listed, since hiding removes the entry at once
        // and leaves the advert itself loaded.
        var entry = Assert.Single(display.Entries);
        Assert.Equal((AdKind.Banner, AdPosition.Top, 320, 50, AdHost.Unit, false), (entry.Kind, entry.Position, entry.Size.Width, entry.Size.Height, entry.UnitId, entry.IsFullScreen));
        Assert.Equal("Advertisement", entry.Label);
        Assert.False(log.Has("rect impression"), "a banner hidden on load records no impression");
        Assert.False(display.BlocksGame);

        // Show needs no second load, and only now is the impression recorded.
        rect.Show();
        t.Until(() => log.Has("rect impression"), "the rectangle's impression once shown");
        var shown = display.Entries.Single(e => e.Position == AdPosition.BottomRight);
        Assert.Equal(AdSize.MediumRectangle, shown.Size);
        rect.Hide();
        Assert.DoesNotContain(display.Entries, e => e.Position == AdPosition.BottomRight);
        Assert.True(rect.IsLoaded);

        // One click is enough for clicked, opened and closed; nothing in the test closes the
        // overlay.
        Assert.True(display.Click(display.Entries.Single().Id));
        t.Until(() => log.Has("top closed"), "the click overlay");
        Assert.Equal(["top loaded", "top impression", "top paid", "top clicked", "top opened", "top closed"], log.Names.Where(n => n.StartsWith("top", StringComparison.Ordinal)));

        top.Destroy();
        Assert.Empty(display.Entries);
        // Both calls on a destroyed banner must leave the screen empty, and the load attempt must
        // leave a log line. Settle gives a wrongly started load time to appear.
        top.LoadAd(new AdRequest());
        top.Show();
        t.Settle();
        Assert.Empty(display.Entries);
        Assert.True(t.Logged("LoadAd on a destroyed banner"));
        Assert.DoesNotContain(log.Threads, id => id == t.MainThread);
    }

    [Fact]
    public void A_full_screen_advert_pauses_the_engine_and_stops_game_time_until_closed()
    {
        // The build callback assigns this while AdHost's constructor starts the scene, so it is
        // set before the first use below.
        PauseWatcher watcher = null!;
        using var t = new AdHost(build: _ => watcher = new SceneObject("W").AddComponent<PauseWatcher>());
        // Long enough for the advert to refuse Close right after Show, short enough to run out
        // well within Until's five seconds.
        t.Ads.Selk.CloseDelay = 0.5f;
        var ad = (InterstitialAd)LoadOne(t, AdKind.Interstitial);
        var log = new EventLog();
        log.Watch(ad);

        ad.Show();
        Assert.True(t.Ads.Display.BlocksGame);
        Assert.False(ad.CanShowAd());
        var fs = t.Ads.Display.FullScreen!.Value;
        Assert.Equal((AdKind.Interstitial, "Selk", false, false), (fs.Kind, fs.Network, fs.CanClose, fs.CanSkip));
        Assert.InRange(fs.SecondsLeft, 0.01f, 0.5f);
        Assert.False(t.Ads.Display.Close(), "the close button waits for the countdown");
        Assert.False(t.Ads.Display.Skip(), "an interstitial has no skip button");

        // The display blocks the game as soon as Show returns, but components hear of the pause
        // only when a frame runs.
        t.Host.RunFrame();
        Assert.Equal([true], watcher.Pauses);
        Assert.True(t.Engine.IsPaused);
        double time = t.Engine.Clock.Time;
        // Thirty frames would add half a second to the clock if it were running, so exact equality
        // proves that it is held.
        t.Host.RunFrames(30);
        Assert.Equal(time, t.Engine.Clock.Time);
        Assert.Equal(AdNetworks.TimeHold, t.Engine.TimeHolds.Describe());

        t.Until(() => t.Ads.Display.FullScreen?.CanClose == true, "the close button");
        Assert.True(t.Ads.Display.Close());
        Assert.False(t.Ads.Display.BlocksGame);
        t.Until(() => log.Has("closed"), "the closed event");
        // Closing also needs a frame before components are told that the pause is over.
        t.Host.RunFrame();
        Assert.Equal([true, false], watcher.Pauses);
        Assert.False(t.Engine.IsPaused);
        double resumed = t.Engine.Clock.Time;
        // Six frames at 60 a second add 6/60 = 0.1 s, so the clock is back at its normal rate.
        t.Host.RunFrames(6);
        Assert.Equal(resumed + 0.1, t.Engine.Clock.Time, 6);
        Assert.Equal(["opened", "impression", "paid", "closed"], log.Names);
        Assert.DoesNotContain(log.Threads, id => id == t.MainThread);

        // An advert can be shown once. The second show is reported as a fifth event after the four
        // above, not as an exception.
        ad.Show();
        t.Until(() => log.Names.Length == 5, "the failed show");
        Assert.Equal("failed: The ad has already been shown; load a new one.", log.Names[4]);
        Assert.False(t.Ads.Display.BlocksGame);
    }

    [Theory]
    [InlineData(AdKind.Rewarded, true)]
    [InlineData(AdKind.Rewarded, false)]
    [InlineData(AdKind.RewardedInterstitial, true)]
    [InlineData(AdKind.RewardedInterstitial, false)]
    public void A_rewarded_advert_pays_only_when_watched_to_the_end(AdKind kind, bool watch)
    {
        using var t = new AdHost();
        // With 30 s to watch, the advert cannot end by itself within Until's five seconds, so in
        // the unwatched case only Skip can close it.
        t.Ads.Selk.ShowDuration = watch ? 0.3f : 30f;
        var ad = LoadOne(t, kind);
        var log = new EventLog();
        log.Watch(ad);
        Reward? reward = null;
        // Logging the reward beside the advert's own events lets the test check that it comes
        // after "paid" and before "closed".
        Loaders.Show(ad, r => { reward = r; log.Add("reward"); });
        var fs = t.Ads.Display.FullScreen!.Value;
        Assert.True(fs.IsRewarded && fs.CanSkip && !fs.CanClose);
        Assert.False(t.Ads.Display.Close(), "a rewarded advert is skipped, not closed");
        if (!watch) Assert.True(t.Ads.Display.Skip());
        t.Until(() => log.Has("closed"), "the end of the advert");

        Assert.Equal(watch ? ["opened", "impression", "paid", "reward", "closed"] : ["opened", "impression", "paid", "closed"], log.Names);
        Assert.Equal(watch ? new Reward("Reward", 10) : null, reward);
        Assert.Null(t.Ads.Display.FullScreen);
        Assert.False(t.Ads.Display.Skip());
    }

    [Fact]
    public void Only_one_full_screen_advert_shows_at_a_time_and_destroy_takes_it_off_silently()
    {
        using var t = new AdHost();
        // Keeps the first advert up for the whole test, so that every other show meets an occupied
        // screen.
        t.Ads.Selk.CloseDelay = 30f;
        var first = LoadOne(t, AdKind.AppOpen);
        var second = LoadOne(t, AdKind.Interstitial);
        var log1 = new EventLog();
        var log2 = new EventLog();
        log1.Watch(first);
        log2.Watch(second);
        Loaders.Show(first, null);
        Loaders.Show(second, null);
        t.Until(() => log2.Names.Length == 1 && log1.Has("paid"), "the second show to fail");
        Assert.Equal("failed: Another full-screen advert is showing.", log2.Names[0]);
        Assert.Equal(AdKind.AppOpen, t.Ads.Display.FullScreen!.Value.Kind);

        // The second network shares the same display, so its show is refused too. The third name
        // is the failure, after "init complete" and "loaded video".
        var norva = new EventLog();
        var listener = new NorvaRecorder(norva);
        NorvaAds.Initialize("5123456", true, true, listener);
        t.Until(() => norva.Has("init complete"), "Norva initialisation");
        NorvaAds.Load("video", listener);
        t.Until(() => norva.Has("loaded video"), "the Norva load");
        NorvaAds.Show("video", listener);
        t.Until(() => norva.Names.Length == 3, "the Norva show failure");
        Assert.StartsWith("show failed video AlreadyShowing", norva.Names[2]);

        // Destroy frees the screen and lets the engine resume but raises no closed event, so code
        // that waits for "closed" would not hear of it.
        first.Destroy();
        Assert.False(t.Ads.Display.BlocksGame);
        Assert.Empty(t.Ads.Display.Entries);
        t.Settle();
        Assert.False(t.Engine.IsPaused);
        Assert.False(log1.Has("closed"));
        Assert.False(first.CanShowAd());
        Assert.True(second.CanShowAd(), "a show refused because another advert was up leaves the advert usable");

        // A forced failure uses the advert up, unlike the refusal above, after which it could
        // still be shown.
        t.Ads.Selk.FailNextShow(AdKind.Interstitial, 1);
        Loaders.Show(second, null);
        t.Until(() => log2.Names.Length == 2, "the forced show failure");
        Assert.Equal("failed: Forced failure of the simulated interstitial show.", log2.Names[1]);
        Assert.False(second.CanShowAd());
        Assert.False(t.Ads.Display.BlocksGame);
    }

    [Fact]
    public void The_automatic_close_ends_whatever_is_up()
    {
        // Both other delays are far beyond Until's five seconds, so only the 0.1 s automatic close
        // can end these adverts in time.
        using var t = new AdHost(new() { ["ads.autoClose"] = "0.1", ["ads.closeDelay"] = "30", ["ads.showDuration"] = "30" });
        var ad = LoadOne(t, AdKind.Interstitial);
        var log = new EventLog();
        log.Watch(ad);
        Loaders.Show(ad, null);
        t.Until(() => log.Has("closed"), "the automatic close of the interstitial");

        var norva = new EventLog();
        var listener = new NorvaRecorder(norva);
        NorvaAds.Initialize("5123456", false, true, listener);
        NorvaAds.Load("rewardedVideo", listener);
        t.Until(() => norva.Has("loaded rewardedVideo"), "the Norva load");
        NorvaAds.Show("rewardedVideo", listener);
        t.Until(() => norva.Names.Any(n => n.StartsWith("complete", StringComparison.Ordinal)), "the automatic close of the rewarded video");
        // An automatic close reports the state Unknown. Load was called without waiting for
        // initialisation, yet "init complete" must still come first.
        Assert.Equal(["init complete", "loaded rewardedVideo", "start rewardedVideo", "complete rewardedVideo Unknown"], norva.Names);
        t.Settle();
        Assert.False(t.Engine.IsPaused);
    }
}
