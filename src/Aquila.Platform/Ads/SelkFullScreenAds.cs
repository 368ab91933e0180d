namespace Aquila.Platform.Ads;

/// <summary>
/// A loaded full-screen advert of the main network. It can be shown once; events arrive on a worker
/// thread: opened (presented), impression, paid, clicked, then closed (dismissed), or failed to
/// show with the reason. After <see cref="Destroy"/> no event is raised.
/// </summary>
public abstract class SelkFullScreenAd
{
    private enum State { Ready, Showing, Used }

    private readonly AdNetworks networks;
    private State state;
    private bool destroyed;
    private DisplayItem? item;

    private protected SelkFullScreenAd(AdNetworks networks, AdKind kind, string unitId)
    {
        this.networks = networks;
        Kind = kind;
        AdUnitId = unitId;
    }

    public string AdUnitId { get; }
    public AdKind Kind { get; }

    /// <summary>Shown on screen (presented).</summary>
    public event Action? OnAdFullScreenContentOpened;
    /// <summary>Taken off screen (dismissed).</summary>
    public event Action? OnAdFullScreenContentClosed;
    /// <summary>Could not be shown; the error says why.</summary>
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    /// <summary>True while it is loaded, not shown yet and not destroyed.</summary>
    public bool CanShowAd()
    {
        lock (networks.Gate) return state == State.Ready && !destroyed;
    }

    public bool IsDestroyed
    {
        get { lock (networks.Gate) return destroyed; }
    }

    /// <summary>Releases the advert; if it is on screen it is taken off without further events.</summary>
    public void Destroy()
    {
        DisplayItem? shown;
        lock (networks.Gate)
        {
            if (destroyed) return;
            destroyed = true;
            shown = item;
            item = null;
        }
        if (shown is not null) networks.Display.End(shown, AdEndReason.Destroyed);
    }

    private protected void ShowCore(Action<Reward>? onReward)
    {
        AdError? error = null;
        string key = AdSimulation.KindKey(Kind);
        var sim = networks.Selk;
        lock (networks.Gate)
        {
            if (destroyed) error = new AdError(AdErrorCode.AdDestroyed, "The ad has been destroyed.");
            else if (state != State.Ready) error = new AdError(AdErrorCode.AdAlreadyUsed, "The ad has already been shown; load a new one.");
            else if (sim.DecideShowFailure(key))
            {
                state = State.Used;
                error = new AdError(AdErrorCode.InternalError, $"Forced failure of the simulated {key} show.");
            }
            else
            {
                bool rewarded = Kind is AdKind.Rewarded or AdKind.RewardedInterstitial;
                var (countdown, autoClose) = sim.ShowTimings(rewarded);
                var shown = new DisplayItem
                {
                    Network = "Selk",
                    Kind = Kind,
                    UnitId = AdUnitId,
                    Label = networks.SelkNet.LabelFor(AdUnitId),
                    Position = AdPosition.Center,
                    Size = AdSize.FullScreen,
                    Rewarded = rewarded,
                    Countdown = countdown,
                    OnClick = () => Raise(OnAdClicked),
                };
                shown.OnEnd = reason => Ended(shown, reason, onReward);
                var paid = sim.NextPaidValue(fullScreen: true);
                if (networks.Display.TryPresent(shown, autoClose, () =>
                    {
                        Raise(OnAdFullScreenContentOpened);
                        Raise(OnAdImpressionRecorded);
                        Raise(OnAdPaid, paid);
                    }))
                {
                    state = State.Showing;
                    item = shown;
                }
                else error = new AdError(AdErrorCode.AnotherAdShowing, "Another full-screen advert is showing.");
            }
        }
        if (error is not null)
        {
            var e = error;
            networks.Post(() => Raise(OnAdFullScreenContentFailed, e));
        }
    }

    private void Ended(DisplayItem shown, AdEndReason reason, Action<Reward>? onReward)
    {
        lock (networks.Gate)
        {
            if (item == shown) item = null;
            state = State.Used;
        }
        if (reason == AdEndReason.Completed && onReward is not null && !IsDestroyed)
        {
            try { onReward(networks.Selk.Reward); }
            catch (Exception ex) { Log.Exception(ex); }
        }
        Raise(OnAdFullScreenContentClosed);
    }

    private void Raise(Action? handler) => AdEvents.Raise(handler, IsDestroyed);

    private void Raise<T>(Action<T>? handler, T arg) => AdEvents.Raise(handler, arg, IsDestroyed);

    /// <summary>Checks the unit id and decides fill (in request order, so a seed repeats), then calls back after the load delay on a worker thread.</summary>
    private protected static void LoadCore<T>(string api, AdKind kind, string? unitId, AdRequest? request,
        Action<T?, LoadAdError?>? callback, Func<AdNetworks, string, T> create) where T : SelkFullScreenAd
    {
        if (callback is null)
        {
            Log.Error($"Selk Ads: {api} needs a completion callback; nothing is loaded.");
            return;
        }
        if (!AdNetworks.TryResolve($"Selk Ads: {api}", out var n)) return;
        if (request is null) n.Warn($"Selk Ads: {api} got no request; an empty one is used.");
        string key = AdSimulation.KindKey(kind);
        var sim = n.Selk;
        sim.Record(key, unitId ?? "", request);
        if (SelkAds.CheckUnitId(unitId) is { } problem)
        {
            n.Warn($"Selk Ads: {api} failed: {problem}");
            var err = new LoadAdError(AdErrorCode.InvalidRequest, problem);
            n.Post(() => callback(null, err));
            return;
        }
        var outcome = sim.DecideLoad(key);
        n.After(sim.LoadDelay, () =>
        {
            switch (outcome)
            {
                case AdSimulation.LoadOutcome.Filled: callback(create(n, unitId!), null); break;
                case AdSimulation.LoadOutcome.NoFill: callback(null, new LoadAdError(AdErrorCode.NoFill, "No fill.")); break;
                default: callback(null, new LoadAdError(AdErrorCode.NetworkError, $"Forced failure of the simulated {key} load.")); break;
            }
        });
    }
}

/// <summary>A full-screen advert closed with its close button after a short countdown.</summary>
public sealed class InterstitialAd : SelkFullScreenAd
{
    private InterstitialAd(AdNetworks n, string unitId) : base(n, AdKind.Interstitial, unitId) { }

    /// <summary>Loads an interstitial; the callback gets the advert, or null and the error.</summary>
    public static void Load(string? adUnitId, AdRequest? request, Action<InterstitialAd?, LoadAdError?>? callback) =>
        LoadCore("InterstitialAd.Load", AdKind.Interstitial, adUnitId, request, callback, static (n, id) => new InterstitialAd(n, id));

    public void Show() => ShowCore(null);
}

/// <summary>A full-screen advert that pays a reward when watched to the end.</summary>
public sealed class RewardedAd : SelkFullScreenAd
{
    private RewardedAd(AdNetworks n, string unitId) : base(n, AdKind.Rewarded, unitId) { }

    public static void Load(string? adUnitId, AdRequest? request, Action<RewardedAd?, LoadAdError?>? callback) =>
        LoadCore("RewardedAd.Load", AdKind.Rewarded, adUnitId, request, callback, static (n, id) => new RewardedAd(n, id));

    /// <summary>Shows it; <paramref name="userRewardEarnedCallback"/> runs before the close event, only when it was watched to the end.</summary>
    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);

    public Reward GetRewardItem() => AdNetworks.TryResolve("RewardedAd.GetRewardItem", out var n) ? n.Selk.Reward : default;
}

/// <summary>A rewarded advert shown between screens.</summary>
public sealed class RewardedInterstitialAd : SelkFullScreenAd
{
    private RewardedInterstitialAd(AdNetworks n, string unitId) : base(n, AdKind.RewardedInterstitial, unitId) { }

    public static void Load(string? adUnitId, AdRequest? request, Action<RewardedInterstitialAd?, LoadAdError?>? callback) =>
        LoadCore("RewardedInterstitialAd.Load", AdKind.RewardedInterstitial, adUnitId, request, callback, static (n, id) => new RewardedInterstitialAd(n, id));

    public void Show(Action<Reward>? userRewardEarnedCallback) => ShowCore(userRewardEarnedCallback);

    public Reward GetRewardItem() => AdNetworks.TryResolve("RewardedInterstitialAd.GetRewardItem", out var n) ? n.Selk.Reward : default;
}

/// <summary>A full-screen advert shown when the app starts or comes back.</summary>
public sealed class AppOpenAd : SelkFullScreenAd
{
    private AppOpenAd(AdNetworks n, string unitId, ScreenOrientation orientation) : base(n, AdKind.AppOpen, unitId) => Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    public static void Load(string? adUnitId, ScreenOrientation orientation, AdRequest? request, Action<AppOpenAd?, LoadAdError?>? callback) =>
        LoadCore("AppOpenAd.Load", AdKind.AppOpen, adUnitId, request, callback, (n, id) => new AppOpenAd(n, id, orientation));

    public void Show() => ShowCore(null);
}
