/*
 * Tests the controls of the advert simulation and then puts it under load. The settings tests
 * check that bad values, from build settings or from code, end up in range with a warning in the
 * engine log. The seed test runs the same loads on two fresh hosts and compares the patterns. The
 * stress test loads and shows hundreds of adverts from worker callbacks, hands each callback over
 * to the main thread, and waits until its counters balance. Those counters are shared between
 * threads, so they change through Interlocked and are polled through Volatile.
 */
using System.Collections.Concurrent;
using Aquila.Platform.Ads;

namespace Aquila.Platform.Tests.Ads;

public class SimulationTests
{
    /// <summary>
    /// Each row holds a key, its text, a reader, the expected value and part of the warning, or
    /// null for none. Numbers out of range move to the nearest bound: -1 becomes 0, 1000 becomes
    /// 60. Unreadable text gives a built-in default, so "soon" yields 0.5 even though the host sets
    /// ads.loadDelay to 0.01.
    /// </summary>
    public static TheoryData<string, string, Func<AdNetworks, float>, float, string?> Settings => new()
    {
        { "ads.selk.loadDelay", "-1", n => n.Selk.LoadDelay, 0f, "outside" },
        { "ads.loadDelay", "1000", n => n.Norva.LoadDelay, 60f, "outside" },
        { "ads.selk.loadDelay", "soon", n => n.Selk.LoadDelay, 0.5f, "not a number" },
        { "ads.selk.closeDelay", "NaN", n => n.Selk.CloseDelay, 5f, "not a number" },
        { "ads.selk.fill.interstitial", "1.5", n => n.Selk.GetFill("interstitial"), 1f, "outside" },
        { "ads.norva.fill.rewardedVideo", "-0.2", n => n.Norva.GetFill("rewardedVideo"), 0f, "outside" },
        { "ads.norva.fill", "0.25", n => n.Norva.GetFill("video"), 0.25f, null },
        { "ads.autoClose", "-3", n => n.Selk.AutoClose, 0f, "automatic closing is off" },
        { "ads.selk.failNext.banner", "-2", n => n.Selk.PendingFailures("banner"), 0f, "negative" },
        { "ads.selk.failNext.banner", "2.5", n => n.Selk.PendingFailures("banner"), 0f, "not an integer" },
        { "ads.norva.showDuration", "7", n => n.Norva.ShowDuration, 7f, null },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Build_settings_are_read_and_nonsense_is_clamped_with_a_warning(string key, string value, Func<AdNetworks, float> read, float expected, string? warning)
    {
        using var t = new AdHost(new() { [key] = value });
        Assert.Equal(expected, read(t.Ads), 5);
        // A valid value must leave the log free of warnings and errors; a bad one needs a single
        // entry that names both the key and the reason.
        if (warning is null) Assert.DoesNotContain(t.Engine.LogCapture.Snapshot(), e => e.Level >= LogLevel.Warning);
        else Assert.Contains(t.Engine.LogCapture.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains(key, StringComparison.Ordinal) && e.Message.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void Test_controls_clamp_nonsense_too()
    {
        using var t = new AdHost();
        var sim = t.Ads.Selk;
        sim.LoadDelay = float.NaN;
        sim.ShowDuration = -4;
        sim.CloseDelay = 1e9f;
        sim.AutoClose = float.NegativeInfinity;
        sim.Fill(AdKind.Banner, 2);
        sim.FailNext(AdKind.Banner, -3);
        // NaN, -4 and negative infinity all become 0, 1e9 becomes the show limit, a fill of 2
        // becomes 1 and a failure count of -3 becomes 0. Reading with "BANNER" also shows that
        // kind keys ignore case.
        Assert.Equal((0f, 0f, AdSimulation.MaxShowSeconds, 0f, 1f, 0), (sim.LoadDelay, sim.ShowDuration, sim.CloseDelay, sim.AutoClose, sim.GetFill("BANNER"), sim.PendingFailures("banner")));
        // Six bad assignments were made above, so exactly six warnings show that each one logs
        // once.
        Assert.Equal(6, t.Engine.LogCapture.Snapshot().Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Advert simulation:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_seeded_partial_fill_repeats_and_is_near_its_rate()
    {
        string Run()
        {
            using var t = new AdHost();
            t.Ads.Selk.Fill(AdKind.Interstitial, 0.3f);
            // Seeding has to come before the first load, because each request draws its fill
            // result from the seeded sequence.
            t.Ads.Selk.Seed(99);
            var results = new char[200];
            int done = 0;
            for (int i = 0; i < results.Length; i++)
            {
                // The loop variable is shared by all the callbacks and will have moved on when
                // they run, so each one captures its own copy as its slot.
                int k = i;
                InterstitialAd.Load(AdHost.Unit, new AdRequest(), (a, _) => { results[k] = a is null ? '.' : 'x'; Interlocked.Increment(ref done); });
            }
            t.Until(() => Volatile.Read(ref done) == results.Length, "the loads");
            return new string(results);
        }
        // Fill is decided when a load is requested, so the same seed gives the same pattern.
        string first = Run();
        Assert.Equal(first, Run());
        // A fill of 0.3 over 200 loads should give about 60 adverts; the range allows 25 either
        // way.
        Assert.InRange(first.Count(c => c == 'x'), 35, 85);
    }

    [Fact]
    public void Hundreds_of_loads_and_shows_all_call_back_on_worker_threads_and_hand_over_to_the_main_thread()
    {
        // Delays near zero keep the run short, and a fill of 0.7 mixes failed loads in with the
        // successful ones.
        using var t = new AdHost(new() { ["ads.loadDelay"] = "0.002", ["ads.autoClose"] = "0.002", ["ads.closeDelay"] = "0", ["ads.showDuration"] = "0", ["ads.fill"] = "0.7" });
        var callbackThreads = new ConcurrentBag<int>();
        var mainThreads = new ConcurrentBag<int>();
        int terminal = 0, rewards = 0, rewardedClosed = 0, opened = 0, dispatched = 0;

        void Callback(string what)
        {
            callbackThreads.Add(Environment.CurrentManagedThreadId);
            // dispatched is raised before the action is queued, and terminal last of all, so an
            // "end" that has been counted has already queued its main-thread action.
            Interlocked.Increment(ref dispatched);
            SelkMainThreadDispatcher.Enqueue(() => mainThreads.Add(Environment.CurrentManagedThreadId));
            if (what == "end") Interlocked.Increment(ref terminal);
        }

        const int selkLoads = 300, norvaLoads = 100;
        var kinds = new[] { AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.AppOpen };
        for (int i = 0; i < selkLoads; i++)
        {
            var kind = kinds[i % kinds.Length];
            Loaders.Load(kind, AdHost.Unit, new AdRequest().AddExtra("npa", "0"), (ad, error) =>
            {
                // A failed load is the end of that request. A successful one ends later, when its
                // show fails or closes, so each load adds one to terminal.
                if (ad is null) { Callback("end"); return; }
                Callback("loaded");
                // The handlers below are attached before Show, since a show refused because the
                // screen is taken could otherwise fail unheard.
                bool rewarded = kind is AdKind.Rewarded or AdKind.RewardedInterstitial;
                ad.OnAdFullScreenContentOpened += () => { Interlocked.Increment(ref opened); Callback("opened"); };
                ad.OnAdFullScreenContentFailed += _ => Callback("end");
                ad.OnAdFullScreenContentClosed += () => { if (rewarded) Interlocked.Increment(ref rewardedClosed); Callback("end"); };
                // Shown from the network thread; only one can be up at a time, so many shows fail.
                Loaders.Show(ad, _ => { Interlocked.Increment(ref rewards); Callback("reward"); });
            });
        }

        var norva = new NorvaListener(Callback);
        // The loads that follow do not wait for startup to finish; the network holds them until it
        // has.
        NorvaAds.Initialize("5123456", true, true, norva);
        for (int i = 0; i < norvaLoads; i++) NorvaAds.Load(i % 2 == 0 ? "video" : "rewardedVideo", norva);

        // The target is 300 + 100 + 1 = 401, the last one being Norva's initialisation. The second
        // condition waits for the main thread to run every queued action.
        t.Until(() => Volatile.Read(ref terminal) == selkLoads + norvaLoads + 1 && mainThreads.Count == Volatile.Read(ref dispatched), "every advert to end");
        t.Settle();

        Assert.DoesNotContain(t.MainThread, callbackThreads);
        Assert.Equal(dispatched, mainThreads.Count);
        Assert.All(mainThreads, id => Assert.Equal(t.MainThread, id));
        // Each rewarded advert that was shown and closed must have paid exactly one reward.
        Assert.Equal(rewardedClosed, rewards);
        Assert.Equal(selkLoads + norvaLoads + 1, terminal);
        Assert.True(opened + norva.Completed > 0, "the first show always finds the screen free");
        Assert.False(t.Ads.Display.BlocksGame);
        Assert.False(t.Engine.IsPaused);
        Assert.Empty(t.Ads.Display.Entries);
        Assert.All(t.Ads.Selk.Requests, r => Assert.Equal("0", r.Extras["npa"]));
        Assert.DoesNotContain(t.Engine.LogCapture.Snapshot(), e => e.Level == LogLevel.Error);
    }

    /// <summary>Shows every placement as soon as it loads; every load ends in exactly one terminal callback.</summary>
    private sealed class NorvaListener(Action<string> note) : INorvaInitializationListener, INorvaLoadListener, INorvaShowListener
    {
        private int completed;
        public int Completed => Volatile.Read(ref completed);
        public void OnInitializationComplete() => note("end");
        public void OnInitializationFailed(NorvaInitializationError error, string message) => note("end");
        /// <summary>
        /// Shows are started from inside the load callback, on the network's thread, which is the
        /// path this test wants to stress.
        /// </summary>
        public void OnNorvaAdsAdLoaded(string placementId) { note("loaded"); NorvaAds.Show(placementId, this); }
        public void OnNorvaAdsFailedToLoad(string placementId, NorvaLoadError error, string message) => note("end");
        public void OnNorvaAdsShowStart(string placementId) => note("start");
        public void OnNorvaAdsShowClick(string placementId) => note("click");
        public void OnNorvaAdsShowFailure(string placementId, NorvaShowError error, string message) => note("end");
        /// <summary>
        /// completed is raised before the note, so once the test sees the final "end" this
        /// completion is already counted.
        /// </summary>
        public void OnNorvaAdsShowComplete(string placementId, NorvaShowCompletionState state) { Interlocked.Increment(ref completed); note("end"); }
    }
}
