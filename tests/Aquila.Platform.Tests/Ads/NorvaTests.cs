/*
 * Tests the simulated Norva network through its static entry points: initialisation, loading,
 * showing, and the failures of each. Most of the sequence is checked through one EventLog, where a
 * NorvaRecorder writes a line per callback and the test waits for a line or a number of lines.
 * Tests that need a running network begin with Started, which returns only after initialisation
 * has completed; the others call Initialize themselves to control what comes before it. Simulation
 * controls such as CloseDelay and FailNext are set before the call they should affect.
 */
using Aquila.Platform.Ads;

namespace Aquila.Platform.Tests.Ads;

public class NorvaTests
{
    /// <summary>
    /// The log already holds "init complete" on return, so later entries start at index 1 and waits
    /// on the length must count it. The caller owns the host and has to dispose it.
    /// </summary>
    private static (AdHost Host, EventLog Log, NorvaRecorder Listener) Started(Dictionary<string, string>? settings = null)
    {
        var t = new AdHost(settings);
        var log = new EventLog();
        var listener = new NorvaRecorder(log);
        NorvaAds.Initialize("5123456", false, true, listener);
        t.Until(() => log.Has("init complete"), "Norva initialisation");
        return (t, log, listener);
    }

    /// <summary>
    /// The rows differ from the accepted id 5123456 by being null, empty, six digits, eight digits,
    /// mostly letters, or broken by a space.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("512345")]
    [InlineData("51234567")]
    [InlineData("5xxxxxx")]
    [InlineData("5 23456")]
    public void A_bad_game_id_fails_initialisation_with_a_message(string? gameId)
    {
        using var t = new AdHost();
        var log = new EventLog();
        NorvaAds.Initialize(gameId, false, true, new NorvaRecorder(log));
        t.Until(() => log.Names.Length == 1, "the initialisation failure");
        Assert.StartsWith("init failed InvalidArgument: The game id", log.Names[0]);
        Assert.True(t.Engine.LogCapture.Contains("Norva Ads: initialisation failed", LogLevel.Warning));
        Assert.False(NorvaAds.IsInitialized);
    }

    [Fact]
    public void Loads_wait_for_initialisation_and_fail_without_it()
    {
        using var t = new AdHost();
        var log = new EventLog();
        var listener = new NorvaRecorder(log);
        // Nothing has called Initialize yet, so this load fails with a callback instead of
        // waiting.
        NorvaAds.Load("video", listener);
        t.Until(() => log.Names.Length == 1, "the load without initialisation");
        Assert.StartsWith("load failed video InitializeFailed", log.Names[0]);

        NorvaAds.Initialize("5123456", true, true, listener);
        // This load is made right after Initialize, without a wait between them, so it is held
        // until startup ends and then succeeds.
        NorvaAds.Load("video", listener);
        t.Until(() => log.Has("loaded video"), "the load made while starting");
        // The range skips entry 0, the earlier failure, and shows that the load result follows the
        // initialisation callback.
        Assert.Equal(["init complete", "loaded video"], log.Names[1..]);
        Assert.DoesNotContain(log.Threads, id => id == t.MainThread);

    }

    [Fact]
    public void A_failed_initialisation_fails_the_loads_waiting_for_it()
    {
        using var t = new AdHost();
        // Set before Initialize so that the simulated startup picks it up.
        t.Ads.Norva.FailInitialization = true;
        var log = new EventLog();
        NorvaAds.Initialize("5123456", false, true, new NorvaRecorder(log));
        NorvaAds.Load("video", new NorvaRecorder(log));
        // Two recorders share one log, so the two entries also prove the order: the initialisation
        // fails first, then the load that waited for it.
        t.Until(() => log.Names.Length == 2, "the failed initialisation");
        Assert.StartsWith("init failed InternalError", log.Names[0]);
        Assert.StartsWith("load failed video InitializeFailed", log.Names[1]);
    }

    [Fact]
    public void Showing_a_placement_needs_a_load_and_uses_it_up()
    {
        var (t, log, listener) = Started();
        using var _ = t;
        // Without a load, Show reports NotReady through the listener, and the display must stay
        // free so the game is not blocked by an advert that never opened.
        NorvaAds.Show("video", listener);
        t.Until(() => log.Names.Length == 2, "the show failure");
        Assert.Equal("show failed video NotReady: Placement 'video' is not ready: it has not loaded.", log.Names[1]);
        Assert.False(t.Ads.Display.BlocksGame);

        // With no close delay the advert can be closed at once, which is why CanClose is expected
        // to be true just below.
        t.Ads.Norva.CloseDelay = 0;
        NorvaAds.Load("video", listener);
        t.Until(() => log.Has("loaded video"), "the load");
        NorvaAds.Show("video", listener);
        // The display is read straight after Show with no wait, so Show must have put the advert
        // on screen before it returned.
        var fs = t.Ads.Display.FullScreen!.Value;
        Assert.Equal(("Norva", AdKind.Interstitial, "video", true), (fs.Network, fs.Kind, fs.UnitId, fs.CanClose));
        Assert.True(t.Ads.Display.Click(fs.Id));
        t.Until(() => log.Has("click video"), "the click");
        Assert.True(t.Ads.Display.Close());
        t.Until(() => log.Has("complete video Completed"), "the completion");

        // The first show used up the load, so this one fails with the same text as before; hence
        // the wait for a count of 2 and not for the entry's presence.
        NorvaAds.Show("video", listener);
        t.Until(() => log.Count("show failed video NotReady: Placement 'video' is not ready: it has not loaded.") == 2, "the second show to fail");
        Assert.Equal(["init complete", "show failed video NotReady: Placement 'video' is not ready: it has not loaded.", "loaded video", "start video", "click video", "complete video Completed",
            "show failed video NotReady: Placement 'video' is not ready: it has not loaded."], log.Names);
    }

    [Theory]
    [InlineData(true, "Completed")]
    [InlineData(false, "Skipped")]
    public void A_rewarded_placement_completes_when_watched_and_is_skipped_otherwise(bool watch, string state)
    {
        var (t, log, listener) = Started();
        using var _ = t;
        // A watched advert runs out by itself after 0.3 s. The 30 s one outlasts the 5 s limit of
        // Until, so only the Skip call can end it in time.
        t.Ads.Norva.ShowDuration = watch ? 0.3f : 30f;
        NorvaAds.Load("rewardedVideo", listener);
        t.Until(() => log.Has("loaded rewardedVideo"), "the load");
        NorvaAds.Show("rewardedVideo", listener);
        Assert.True(t.Ads.Display.FullScreen!.Value.IsRewarded);
        if (!watch) Assert.True(t.Ads.Display.Skip());
        t.Until(() => log.Names.Any(n => n.StartsWith("complete", StringComparison.Ordinal)), "the completion");
        Assert.Equal(["init complete", "loaded rewardedVideo", "start rewardedVideo", "complete rewardedVideo " + state], log.Names);
        // The completion callback comes from a worker thread, so a settled frame is needed before
        // the engine's pause state is checked.
        t.Settle();
        Assert.False(t.Engine.IsPaused);
    }

    [Fact]
    public void Fill_and_forced_failures_apply_per_placement()
    {
        var (t, log, listener) = Started(new() { ["ads.norva.fill.rewardedVideo"] = "0" });
        using var _ = t;
        // The count of 1 is spent by the first "video" load, so the second one at the end of the
        // test succeeds.
        t.Ads.Norva.FailNext("video", 1);
        NorvaAds.Load("rewardedVideo", listener);
        NorvaAds.Load("video", listener);
        NorvaAds.Load("", listener);
        // Four entries are the initialisation plus three results. The checks below use Contains
        // because the order of the three is not part of the test.
        t.Until(() => log.Names.Length == 4, "three load results");
        Assert.Contains("load failed rewardedVideo NoFill: No fill for placement 'rewardedVideo'.", log.Names);
        Assert.Contains("load failed video InternalError: Forced failure of the simulated load of placement 'video'.", log.Names);
        Assert.Contains("load failed  InvalidArgument: The placement id is empty.", log.Names);
        NorvaAds.Load("video", listener);
        t.Until(() => log.Has("loaded video"), "the next load of the interstitial");
    }
}
