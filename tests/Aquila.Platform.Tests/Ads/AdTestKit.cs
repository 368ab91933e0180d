/*
 * Gives the advert tests a headless engine, a thread-aware event record and one way to load or
 * show any full-screen kind. A test creates an AdHost, attaches an EventLog through Watch or a
 * NorvaRecorder, and starts an advert through Loaders. It then drives frames with Until or Settle
 * from its own thread while the events are queued from another. The log's names are compared as
 * plain strings, so their wording is part of what the tests check.
 */
using System.Collections.Concurrent;
using Aquila.Platform.Ads;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Ads;

/// <summary>A headless host with its own advert settings (no environment), fast defaults and helpers.</summary>
internal sealed class AdHost : IDisposable
{
    public const string Unit = "selk-app-pub-1234567890123456/1234567890";

    /// <summary>
    /// The host is started and has run one frame when this returns, so a test can use the advert
    /// system straight away.
    /// </summary>
    public AdHost(Dictionary<string, string>? settings = null, Action<SceneBuildContext>? build = null)
    {
        var values = new Dictionary<string, string> { ["ads.loadDelay"] = "0.01", ["ads.seed"] = "7" };
        // Given settings replace defaults with the same key: passing ads.loadDelay as "1"
        // overrides "0.01", while ads.seed stays "7".
        foreach (var kv in settings ?? new()) values[kv.Key] = kv.Value;
        Host = TestHosts.Create(new EngineOptions
        {
            BuildList = new BuildList().Add("Test", build ?? (_ => { })),
            InMemorySettings = true,
            LogToFile = false,
            Config = new BuildSettings(values, _ => null),
        });
        Host.Start();
        Host.RunFrame();
        // Tests compare event threads with this one, so the host must be created on the thread
        // that later runs its frames.
        MainThread = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public AdNetworks Ads => Engine.GetSystem<AdNetworks>();
    public int MainThread { get; }

    /// <summary>Runs frames until the condition holds; fails the test after 5 s of the host's (frame) time.</summary>
    public void Until(Func<bool> condition, string what)
    {
        Assert.True(Host.RunUntil(condition, 5), $"timed out waiting for {what}");
    }

    /// <summary>Lets the network thread deliver what was handed to it outside a frame, then runs a frame for main-loop work.</summary>
    public void Settle()
    {
        // The order matters: a delivered event may queue work for the main loop, and a frame run
        // before the delivery would miss it.
        Assert.True(Ads.WaitForDelivery(TimeSpan.FromSeconds(5)), "the advert network thread did not deliver");
        Host.RunFrame();
    }

    public bool Logged(string text) => Engine.LogCapture.Contains(text);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records events in order with the thread each arrived on.</summary>
internal sealed class EventLog
{
    /// <summary>
    /// Events are added on the advert thread while the test reads, so the collection must accept
    /// both at once and keep arrival order.
    /// </summary>
    private readonly ConcurrentQueue<(string Name, int Thread)> events = new();

    public void Add(string name) => events.Enqueue((name, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Each read copies the queue afresh, so an event arriving between two reads makes the later
    /// array longer. Wait for the last expected event before comparing.
    /// </summary>
    public string[] Names => events.Select(e => e.Name).ToArray();
    public int[] Threads => events.Select(e => e.Thread).ToArray();
    /// <summary>
    /// Matches the whole name, so Has("failed") does not find "failed: Another full-screen advert
    /// is showing."
    /// </summary>
    public bool Has(string name) => events.Any(e => e.Name == name);
    public int Count(string name) => events.Count(e => e.Name == name);

    /// <summary>Attaches to every event of a full-screen advert of the main network.</summary>
    public void Watch(SelkFullScreenAd ad)
    {
        ad.OnAdFullScreenContentOpened += () => Add("opened");
        ad.OnAdFullScreenContentClosed += () => Add("closed");
        ad.OnAdFullScreenContentFailed += e => Add("failed: " + e.Message);
        ad.OnAdImpressionRecorded += () => Add("impression");
        ad.OnAdClicked += () => Add("clicked");
        // A payment that is not a positive amount in USD gets another name, so a test expecting
        // "paid" fails on it.
        ad.OnAdPaid += v => Add(v.CurrencyCode == "USD" && v.Value > 0 ? "paid" : "paid badly");
    }
}

/// <summary>A Norva listener that writes every callback to an event log.</summary>
internal sealed class NorvaRecorder(EventLog log) : INorvaInitializationListener, INorvaLoadListener, INorvaShowListener
{
    public void OnInitializationComplete() => log.Add("init complete");
    public void OnInitializationFailed(NorvaInitializationError error, string message) => log.Add($"init failed {error}: {message}");
    public void OnNorvaAdsAdLoaded(string placementId) => log.Add($"loaded {placementId}");
    public void OnNorvaAdsFailedToLoad(string placementId, NorvaLoadError error, string message) => log.Add($"load failed {placementId} {error}: {message}");
    public void OnNorvaAdsShowStart(string placementId) => log.Add($"start {placementId}");
    public void OnNorvaAdsShowClick(string placementId) => log.Add($"click {placementId}");
    public void OnNorvaAdsShowFailure(string placementId, NorvaShowError error, string message) => log.Add($"show failed {placementId} {error}: {message}");
    public void OnNorvaAdsShowComplete(string placementId, NorvaShowCompletionState state) => log.Add($"complete {placementId} {state}");
}

/// <summary>Notes the pause moments it receives.</summary>
internal sealed class PauseWatcher : Behaviour
{
    /// <summary>
    /// One full pause and resume reads as true, then false.
    /// </summary>
    public List<bool> Pauses = new();
    public override void OnApplicationPause(bool paused) => Pauses.Add(paused);
}

/// <summary>Loads any full-screen kind through its own static loader.</summary>
internal static class Loaders
{
    /// <summary>
    /// Each loader hands back its own advert type, and the small lambdas pass it on as the shared
    /// base type. Kinds that are not full-screen, such as Banner, throw.
    /// </summary>
    public static void Load(AdKind kind, string? unit, AdRequest? request, Action<SelkFullScreenAd?, LoadAdError?> done)
    {
        switch (kind)
        {
            case AdKind.Interstitial: InterstitialAd.Load(unit, request, (a, e) => done(a, e)); break;
            case AdKind.Rewarded: RewardedAd.Load(unit, request, (a, e) => done(a, e)); break;
            case AdKind.RewardedInterstitial: RewardedInterstitialAd.Load(unit, request, (a, e) => done(a, e)); break;
            case AdKind.AppOpen: AppOpenAd.Load(unit, ScreenOrientation.LandscapeLeft, request, (a, e) => done(a, e)); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// Only the two rewarded kinds receive onReward; the others ignore it, so null will do for
    /// them. A new kind needs a case in both switches: Load throws without one, while this method
    /// returns having shown nothing.
    /// </summary>
    public static void Show(SelkFullScreenAd ad, Action<Reward>? onReward)
    {
        switch (ad)
        {
            case InterstitialAd i: i.Show(); break;
            case RewardedAd r: r.Show(onReward); break;
            case RewardedInterstitialAd ri: ri.Show(onReward); break;
            case AppOpenAd o: o.Show(); break;
        }
    }
}
