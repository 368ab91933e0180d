namespace Aquila.Platform.Ads;

/// <summary>
/// A banner of the main network at a screen position. Once loaded it is on screen until hidden or
/// destroyed (it starts shown; <see cref="Hide"/> before or after the load keeps it off screen).
/// Events arrive on a worker thread. A click raises clicked, then opened and closed (the overlay a
/// click opens on a phone, closed at once here).
/// </summary>
public sealed class BannerView
{
    private readonly AdNetworks? networks;
    private bool loaded, visible = true, destroyed, impressionPending;
    private int generation;
    private DisplayItem? item;

    /// <summary>Creates the banner for the engine current on this thread; nothing is requested until <see cref="LoadAd"/>.</summary>
    public BannerView(string? adUnitId, AdSize adSize, AdPosition position)
    {
        AdUnitId = adUnitId ?? "";
        Position = position;
        if (adSize.Width <= 0 || adSize.Height <= 0)
        {
            Log.Warning($"Selk Ads: banner size {adSize} is not a banner size; the standard banner 320x50 is used.");
            adSize = AdSize.Banner;
        }
        Size = adSize;
        if (AdNetworks.TryResolve("Selk Ads: new BannerView", out var n)) networks = n;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    public bool IsLoaded { get { if (networks is null) return false; lock (networks.Gate) return loaded; } }
    public bool IsDestroyed { get { if (networks is null) return destroyed; lock (networks.Gate) return destroyed; } }
    /// <summary>True while it is drawn: loaded, shown and not destroyed.</summary>
    public bool IsOnScreen { get { if (networks is null) return false; lock (networks.Gate) return item is not null; } }

    public float GetWidthInPixels() => Size.Width;
    public float GetHeightInPixels() => Size.Height;

    /// <summary>Requests an advert for this banner; a new load replaces the one shown when it arrives.</summary>
    public void LoadAd(AdRequest? request)
    {
        if (networks is not { } n) return;
        int gen;
        lock (n.Gate)
        {
            if (destroyed)
            {
                n.Warn($"Selk Ads: LoadAd on a destroyed banner ({SelkAds.Printable(AdUnitId)}) is ignored.");
                return;
            }
            gen = ++generation;
        }
        if (request is null) n.Warn("Selk Ads: BannerView.LoadAd got no request; an empty one is used.");
        var sim = n.Selk;
        sim.Record("banner", AdUnitId, request);
        if (SelkAds.CheckUnitId(AdUnitId) is { } problem)
        {
            n.Warn($"Selk Ads: BannerView.LoadAd failed: {problem}");
            var err = new LoadAdError(AdErrorCode.InvalidRequest, problem);
            n.Post(() => Raise(OnBannerAdLoadFailed, err));
            return;
        }
        var outcome = sim.DecideLoad("banner");
        n.After(sim.LoadDelay, () =>
        {
            lock (n.Gate)
            {
                if (destroyed || gen != generation) return;
                if (outcome == AdSimulation.LoadOutcome.Filled)
                {
                    loaded = true;
                    impressionPending = true;
                    UpdateOnScreen(n);
                }
            }
            switch (outcome)
            {
                case AdSimulation.LoadOutcome.Filled:
                    Raise(OnBannerAdLoaded);
                    RecordImpressionIfShown(n);
                    break;
                case AdSimulation.LoadOutcome.NoFill:
                    Raise(OnBannerAdLoadFailed, new LoadAdError(AdErrorCode.NoFill, "No fill."));
                    break;
                default:
                    Raise(OnBannerAdLoadFailed, new LoadAdError(AdErrorCode.NetworkError, "Forced failure of the simulated banner load."));
                    break;
            }
        });
    }

    public void Show()
    {
        if (networks is not { } n) return;
        bool impression;
        lock (n.Gate)
        {
            if (destroyed) return;
            visible = true;
            UpdateOnScreen(n);
            impression = item is not null && impressionPending;
        }
        if (impression) n.Post(() => RecordImpressionIfShown(n));
    }

    public void Hide()
    {
        if (networks is not { } n) return;
        lock (n.Gate)
        {
            visible = false;
            UpdateOnScreen(n);
        }
    }

    /// <summary>Takes it off screen for good; later loads are ignored and no event is raised.</summary>
    public void Destroy()
    {
        if (networks is not { } n) { destroyed = true; return; }
        lock (n.Gate)
        {
            destroyed = true;
            UpdateOnScreen(n);
        }
    }

    private void UpdateOnScreen(AdNetworks n)
    {
        bool want = loaded && visible && !destroyed;
        if (want && item is null)
        {
            item = new DisplayItem
            {
                Network = "Selk",
                Kind = AdKind.Banner,
                UnitId = AdUnitId,
                Label = n.SelkNet.LabelFor(AdUnitId),
                Position = Position,
                Size = Size,
                OnClick = Clicked,
            };
            n.Display.AddBanner(item);
        }
        else if (!want && item is not null)
        {
            n.Display.RemoveBanner(item);
            item = null;
        }
    }

    private void RecordImpressionIfShown(AdNetworks n)
    {
        lock (n.Gate)
        {
            if (item is null || !impressionPending) return;
            impressionPending = false;
        }
        Raise(OnAdImpressionRecorded);
        Raise(OnAdPaid, n.Selk.NextPaidValue(fullScreen: false));
    }

    private void Clicked()
    {
        Raise(OnAdClicked);
        Raise(OnAdFullScreenContentOpened);
        Raise(OnAdFullScreenContentClosed);
    }

    private void Raise(Action? handler) => AdEvents.Raise(handler, IsDestroyed);

    private void Raise<T>(Action<T>? handler, T arg) => AdEvents.Raise(handler, arg, IsDestroyed);
}
