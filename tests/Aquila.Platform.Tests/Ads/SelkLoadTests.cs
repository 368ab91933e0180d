/*
 * Drives the simulated ad network behind `t.Ads.Selk` and checks what a caller gets back: the
 * thread and engine a callback runs with, the error code and message, and the log lines. Each test
 * builds its own AdHost, starts loads, and lets the callbacks store their results in captured
 * locals. Callbacks come later and on other threads, so `t.Until` has to see those locals set
 * before anything is asserted. The simulation's knobs (delay, forced failures, fill) belong to one
 * host and must be set before the load they are meant to affect.
 */
using Aquila.Platform.Ads;

namespace Aquila.Platform.Tests.Ads;

public class SelkLoadTests
{
    /// <summary>
    /// Feeds both full-screen theories, so a kind missing from this list is tested by neither.
    /// Banners go through BannerView and are checked in the unit id test.
    /// </summary>
    public static TheoryData<AdKind> FullScreenKinds => new() { AdKind.Interstitial, AdKind.Rewarded, AdKind.RewardedInterstitial, AdKind.AppOpen };

    [Theory]
    [MemberData(nameof(FullScreenKinds))]
    public void A_load_arrives_after_the_delay_on_a_worker_thread_with_the_engine_current(AdKind kind)
    {
        using var t = new AdHost();
        // Long enough for the null check right after Load to run before the callback, and for
        // `elapsed` to have something to measure.
        t.Ads.Selk.LoadDelay = 0.15f;
        SelkFullScreenAd? ad = null;
        LoadAdError? error = null;
        int thread = 0;
        Engine? current = null;
        var clock = t.Engine.RealTime;
        long started = clock.GetTimestamp();
        double elapsed = 0;
        // The thread and the current engine can only be observed inside the callback. `ad` and
        // `error` are assigned last because the wait below polls them: once either is set, the
        // other captured values are already written.
        Loaders.Load(kind, AdHost.Unit, new AdRequest().AddExtra("npa", "1"), (a, e) =>
        {
            elapsed = clock.GetElapsedTime(started).TotalSeconds;
            thread = Environment.CurrentManagedThreadId;
            current = Engine.CurrentOrNull;
            Log.Info("loaded in a callback");
            (ad, error) = (a, e);
        });
        Assert.Null(ad);
        t.Until(() => ad is not null || error is not null, "the load callback");

        Assert.Null(error);
        Assert.Equal(kind, ad!.Kind);
        Assert.True(ad.CanShowAd());
        // Allows 10 ms of timer slack under the 0.15 s delay.
        Assert.True(elapsed >= 0.14, $"the load took {elapsed} s, less than its delay");
        Assert.NotEqual(t.MainThread, thread);
        // Being off the main thread is not enough: the host's engine must also be current there,
        // since the static Log call in the callback has to find the right log.
        Assert.Same(t.Engine, current);
        Assert.True(t.Logged("loaded in a callback"), "a log line written in a callback reaches this engine's log");
        // Single also proves that one Load made exactly one request, and the extra must reach it
        // unchanged.
        var request = Assert.Single(t.Ads.Selk.Requests);
        Assert.Equal(AdSimulation.KindKey(kind), request.Kind);
        Assert.Equal("1", request.Extras["npa"]);
    }

    [Theory]
    [MemberData(nameof(FullScreenKinds))]
    public void Forced_failures_and_fill_zero_fail_only_their_own_kind(AdKind kind)
    {
        using var t = new AdHost();
        var sim = t.Ads.Selk;
        // Loads run strictly one after another below, so the two forced failures hit the first two
        // and the third succeeds.
        sim.FailNext(kind, 2);
        var results = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each load's callback has its own variable and the
            // wait cannot end on an earlier result.
            string? r = null;
            Loaders.Load(kind, AdHost.Unit, new AdRequest(), (a, e) => r = a is not null ? "ok" : $"{e!.Code}: {e.Message}");
            t.Until(() => r is not null, "a load");
            results.Add(r!);
        }
        string key = AdSimulation.KindKey(kind);
        Assert.Equal([$"NetworkError: Forced failure of the simulated {key} load.", $"NetworkError: Forced failure of the simulated {key} load.", "ok"], results);

        sim.Fill(kind, 0);
        // Picks a kind that differs from the one under test: Rewarded for Interstitial,
        // Interstitial for the rest. Its load must still fill.
        var other = kind == AdKind.Interstitial ? AdKind.Rewarded : AdKind.Interstitial;
        LoadAdError? noFill = null;
        SelkFullScreenAd? otherAd = null;
        bool done = false, otherDone = false;
        // The flag is set after the result. Waiting on flags rather than on `noFill` means an
        // unexpected fill ends in a failed assertion, not in a wait that never completes.
        Loaders.Load(kind, AdHost.Unit, new AdRequest(), (a, e) => { noFill = e; done = true; });
        Loaders.Load(other, AdHost.Unit, new AdRequest(), (a, e) => { otherAd = a; otherDone = true; });
        t.Until(() => done && otherDone, "both loads");
        Assert.Equal(AdErrorCode.NoFill, noFill!.Code);
        Assert.Equal("No fill.", noFill.Message);
        Assert.NotNull(otherAd);
    }

    /// <summary>
    /// Null and blank ids must be reported as empty, other bad ones as malformed. The malformed
    /// rows each break one thing: prefix, digit count, slash, a letter among digits, trailing
    /// space, case, or digits outside ASCII.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("   ", "empty")]
    [InlineData("xyz-app-pub-1234567890123456/1234567890", "malformed")]
    [InlineData("selk-app-pub-123456789012345/1234567890", "malformed")]    // 15-digit publisher
    [InlineData("selk-app-pub-1234567890123456/123456789", "malformed")]    // 9-digit unit
    [InlineData("selk-app-pub-1234567890123456-1234567890", "malformed")]   // no slash
    [InlineData("selk-app-pub-12345678901234x6/1234567890", "malformed")]
    [InlineData("selk-app-pub-1234567890123456/1234567890 ", "malformed")]
    [InlineData("SELK-APP-PUB-1234567890123456/1234567890", "malformed")]
    [InlineData("selk-app-pub-١٢٣٤٥٦٧٨٩٠١٢٣٤٥٦/1234567890", "malformed")] // non-ASCII digits
    public void A_malformed_unit_id_fails_the_load_with_a_message_and_a_log_line(string? unit, string word)
    {
        using var t = new AdHost();
        LoadAdError? error = null;
        bool called = false;
        // A bad id is reported through the callback, not by an exception from Load; the banner
        // reports the same failure through its event, which is subscribed before LoadAd.
        InterstitialAd.Load(unit, new AdRequest(), (a, e) => { Assert.Null(a); error = e; called = true; });
        var banner = new BannerView(unit, AdSize.Banner, AdPosition.Top);
        LoadAdError? bannerError = null;
        banner.OnBannerAdLoadFailed += e => bannerError = e;
        banner.LoadAd(new AdRequest());
        t.Until(() => called && bannerError is not null, "both failures");

        Assert.Equal(AdErrorCode.InvalidRequest, error!.Code);
        Assert.Contains(word, error.Message);
        Assert.Contains(word, bannerError!.Message);
        Assert.True(t.Engine.LogCapture.Contains("InterstitialAd.Load failed", LogLevel.Warning));
        Assert.True(t.Engine.LogCapture.Contains("BannerView.LoadAd failed", LogLevel.Warning));
        Assert.False(SelkAds.IsValidAdUnitId(unit));
        // Control case: a validator that rejected everything would pass the line above.
        Assert.True(SelkAds.IsValidAdUnitId(AdHost.Unit));
    }

    [Fact]
    public void Initialisation_configuration_and_the_main_thread_dispatcher()
    {
        using var t = new AdHost();
        SelkAds.SetiOSAppPauseOnBackground(true);
        SelkAds.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = [RequestConfiguration.SimulatorId, "0123456789ABCDEF0123456789abcdef", "not-a-device"],
        });
        // Three ids go in and two come out, in order; the dropped one is named in the log.
        Assert.Equal([RequestConfiguration.SimulatorId, "0123456789ABCDEF0123456789abcdef"], SelkAds.GetRequestConfiguration().TestDeviceIds);
        Assert.True(t.Logged("'not-a-device' is neither"));

        AdInspectorError? early = null;
        bool inspectorClosed = false;
        SelkAds.OpenAdInspector(e => { early = e; inspectorClosed = true; });
        t.Until(() => inspectorClosed, "the ad inspector before initialisation");
        Assert.Equal(AdErrorCode.NotInitialized, early!.Code);

        var onMain = new List<int>();
        InitializationStatus? status = null;
        int callbackThread = 0;
        SelkAds.Initialize(s =>
        {
            status = s;
            callbackThread = Environment.CurrentManagedThreadId;
            // Initialize calls back off the main thread, and Enqueue carries the action over to
            // it. The wait is on `onMain`, the last link, so `status` and `callbackThread` are set
            // by then.
            SelkMainThreadDispatcher.Enqueue(() => onMain.Add(Environment.CurrentManagedThreadId));
        });
        t.Until(() => onMain.Count == 1, "the dispatched action");
        Assert.NotEqual(t.MainThread, callbackThread);
        Assert.Equal(t.MainThread, onMain[0]);
        Assert.Contains(status!.GetAdapterStatusMap().Values, a => a.InitializationState == AdapterState.Ready);
        Assert.True(SelkAds.IsInitialized);

        inspectorClosed = false;
        // Starts as a non-null error so that the null check at the end proves the callback itself
        // passed null.
        early = new AdInspectorError(AdErrorCode.InternalError, "not called");
        SelkAds.OpenAdInspector(e => { early = e; inspectorClosed = true; });
        t.Until(() => inspectorClosed, "the ad inspector");
        Assert.Null(early);
    }

    [Fact]
    public void Engines_on_parallel_threads_keep_their_own_networks()
    {
        // Two engines on two threads at once: one never fills; each callback logs into its own engine.
        string Run(float fill)
        {
            // Created inside Run so that the host is built on the thread that uses it.
            using var t = new AdHost();
            t.Ads.Selk.DefaultFill = fill;
            int done = 0;
            for (int i = 0; i < 20; i++)
                InterstitialAd.Load(AdHost.Unit, new AdRequest(), (a, e) =>
                {
                    Log.Info(a is not null ? "fill:yes" : "fill:no");
                    // Callbacks may overlap, hence the interlocked count. It follows the log call,
                    // so a count of 20 means all 20 lines are written.
                    Interlocked.Increment(ref done);
                });
            t.Until(() => Volatile.Read(ref done) == 20, "the loads");
            return $"{t.Engine.LogCapture.Count("fill:yes")} {t.Engine.LogCapture.Count("fill:no")}";
        }
        // An exception escaping a raw thread would end the test process; as text it shows up in
        // the final comparison instead.
        static string Guard(Func<string> f) { try { return f(); } catch (Exception ex) { return ex.ToString(); } }
        var results = new string[2];
        var threads = new[] { new Thread(() => results[0] = Guard(() => Run(1))), new Thread(() => results[1] = Guard(() => Run(0))) };
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        // Fill 1 gives "20 0" and fill 0 gives "0 20"; one line landing in the wrong engine's log
        // would change both strings.
        Assert.Equal(["20 0", "0 20"], results);
    }
}
