/*
 * Simulates the fallback advert network for one engine: it starts up, loads placements and shows
 * each loaded one once. Initialize moves the state from None or Failed through Initializing to
 * Ready or Failed after a simulated delay, and Load calls made meanwhile are queued and released
 * when that delay ends. StartLoad puts filled placements in a set, which Show checks and then
 * hands a display item to the engine's display. The state, the set and both queues are guarded by
 * the owner's Gate, and listeners are told through delayed or posted work wrapped in Call.
 */
namespace Aquila.Platform.Ads;

/// <summary>The state of the fallback network for one engine.</summary>
internal sealed class NorvaNetwork(AdNetworks owner)
{
    /// <summary>
    /// Ready is final, while Failed can be left by another Initialize call with a well-formed game
    /// id.
    /// </summary>
    private enum InitState { None, Initializing, Ready, Failed }

    private InitState state;
    private bool testMode;
    /// <summary>
    /// Holds each placement once, so two filled loads of the same id before a show still allow only
    /// one show.
    /// </summary>
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly List<INorvaInitializationListener?> initListeners = new();
    private readonly List<(string Placement, INorvaLoadListener? Listener)> waitingLoads = new();

    public string GameId { get; private set; } = "";
    public bool PerPlacementMode { get; private set; }

    public bool IsReady
    {
        get { lock (owner.Gate) return state == InitState.Ready; }
    }

    public bool IsLoaded(string placementId)
    {
        lock (owner.Gate) return loaded.Contains(placementId);
    }

    public void Initialize(string? gameId, bool test, bool perPlacement, INorvaInitializationListener? listener)
    {
        // A malformed id is rejected before the state is touched, so a network that is already
        // Ready or Initializing stays so.
        if (NorvaAds.CheckGameId(gameId) is { } problem)
        {
            owner.Warn($"Norva Ads: initialisation failed: {problem}");
            owner.Post(() => Call(() => listener?.OnInitializationFailed(NorvaInitializationError.InvalidArgument, problem)));
            return;
        }
        lock (owner.Gate)
        {
            // In both cases below the new call's game id and modes are ignored; the values of the
            // call that began the start remain. None and Failed fall through and begin a start.
            switch (state)
            {
                case InitState.Ready:
                    owner.Post(() => Call(() => listener?.OnInitializationComplete()));
                    return;
                case InitState.Initializing:
                    initListeners.Add(listener);
                    return;
            }
            state = InitState.Initializing;
            GameId = gameId!;
            testMode = test;
            PerPlacementMode = perPlacement;
            initListeners.Add(listener);
        }
        var sim = owner.Norva;
        owner.After(sim.LoadDelay, () =>
        {
            // Read when the delay ends, so a change to the setting during the delay still counts.
            bool fail = sim.FailInitialization;
            INorvaInitializationListener?[] listeners;
            (string Placement, INorvaLoadListener? Listener)[] loads;
            // The state change and the emptying of both queues share one lock: a concurrent Load
            // either queues in time to be taken here or sees the new state, and none is stranded.
            // The copies let the listeners run outside the lock.
            lock (owner.Gate)
            {
                state = fail ? InitState.Failed : InitState.Ready;
                listeners = initListeners.ToArray();
                initListeners.Clear();
                loads = waitingLoads.ToArray();
                waitingLoads.Clear();
            }
            const string forced = "Forced failure of the simulated initialisation.";
            foreach (var l in listeners)
                Call(() => { if (fail) l?.OnInitializationFailed(NorvaInitializationError.InternalError, forced); else l?.OnInitializationComplete(); });
            foreach (var (placement, l) in loads)
            {
                // A released load starts its own delay only now, so with a LoadDelay of 2 seconds
                // it finishes about 4 seconds after Initialize.
                if (fail) Call(() => l?.OnNorvaAdsFailedToLoad(placement, NorvaLoadError.InitializeFailed, "Norva Ads failed to initialise."));
                else StartLoad(placement, l);
            }
        });
    }

    public void Load(string? placementId, INorvaLoadListener? listener)
    {
        string placement = placementId ?? "";
        if (string.IsNullOrWhiteSpace(placement))
        {
            owner.Warn("Norva Ads: Load needs a placement id; the load fails.");
            owner.Post(() => Call(() => listener?.OnNorvaAdsFailedToLoad(placement, NorvaLoadError.InvalidArgument, "The placement id is empty.")));
            return;
        }
        // Recorded before the state check, so loads that are queued or refused for lack of
        // initialisation are recorded too; blank ids are not.
        owner.Norva.Record(placement, placement, null);
        lock (owner.Gate)
        {
            if (state == InitState.Initializing)
            {
                waitingLoads.Add((placement, listener));
                return;
            }
            if (state != InitState.Ready)
            {
                owner.Post(() => Call(() => listener?.OnNorvaAdsFailedToLoad(placement, NorvaLoadError.InitializeFailed, "Norva Ads is not initialised; call NorvaAds.Initialize first.")));
                return;
            }
        }
        StartLoad(placement, listener);
    }

    private void StartLoad(string placement, INorvaLoadListener? listener)
    {
        var sim = owner.Norva;
        // Decided before the delay, so outcomes follow the order in which loads start, not the
        // order in which they finish.
        var outcome = sim.DecideLoad(placement);
        owner.After(sim.LoadDelay, () =>
        {
            if (outcome == AdSimulation.LoadOutcome.Filled)
            {
                // Added before the listener is told, so a listener may call Show from its loaded
                // callback.
                lock (owner.Gate) loaded.Add(placement);
                Call(() => listener?.OnNorvaAdsAdLoaded(placement));
            }
            else if (outcome == AdSimulation.LoadOutcome.NoFill)
                Call(() => listener?.OnNorvaAdsFailedToLoad(placement, NorvaLoadError.NoFill, $"No fill for placement '{placement}'."));
            else
                Call(() => listener?.OnNorvaAdsFailedToLoad(placement, NorvaLoadError.InternalError, $"Forced failure of the simulated load of placement '{placement}'."));
        });
    }

    public void Show(string? placementId, INorvaShowListener? listener)
    {
        string placement = placementId ?? "";
        var sim = owner.Norva;
        NorvaShowError? error = null;
        string message = "";
        lock (owner.Gate)
        {
            if (string.IsNullOrWhiteSpace(placement)) (error, message) = (NorvaShowError.InvalidArgument, "The placement id is empty.");
            else if (state != InitState.Ready) (error, message) = (NorvaShowError.NotInitialized, "Norva Ads is not initialised; call NorvaAds.Initialize first.");
            else if (!loaded.Contains(placement)) (error, message) = (NorvaShowError.NotReady, $"Placement '{placement}' is not ready: it has not loaded.");
            else if (sim.DecideShowFailure(placement))
            {
                // A forced failure uses up the placement, which must be loaded again before
                // another show.
                loaded.Remove(placement);
                (error, message) = (NorvaShowError.VideoPlayerError, $"Forced failure of the simulated show of placement '{placement}'.");
            }
            else
            {
                bool rewarded = NorvaAds.IsRewardedPlacement(placement);
                var (countdown, autoClose) = sim.ShowTimings(rewarded);
                var shown = new DisplayItem
                {
                    Network = "Norva",
                    Kind = rewarded ? AdKind.Rewarded : AdKind.Interstitial,
                    UnitId = placement,
                    Label = testMode ? "Test advertisement" : "Advertisement",
                    Position = AdPosition.Center,
                    Size = AdSize.FullScreen,
                    Rewarded = rewarded,
                    Countdown = countdown,
                    OnClick = () => Call(() => listener?.OnNorvaAdsShowClick(placement)),
                    OnEnd = reason => Call(() => listener?.OnNorvaAdsShowComplete(placement, reason switch
                    {
                        AdEndReason.Skipped => NorvaShowCompletionState.Skipped,
                        AdEndReason.AutoClosed => NorvaShowCompletionState.Unknown,
                        _ => NorvaShowCompletionState.Completed,
                    })),
                };
                // The placement is used up only if the display accepts it; when another advert is
                // showing it stays loaded and can be shown later without a new load.
                if (owner.Display.TryPresent(shown, autoClose, () => Call(() => listener?.OnNorvaAdsShowStart(placement))))
                    loaded.Remove(placement);
                else (error, message) = (NorvaShowError.AlreadyShowing, "Another full-screen advert is showing.");
            }
        }
        // Posted after the lock is released, and only for a show that was refused.
        if (error is { } e) owner.Post(() => Call(() => listener?.OnNorvaAdsShowFailure(placement, e, message)));
    }

    private static void Call(Action a)
    {
        // Exceptions from a listener are logged and stop here, so one that throws does not keep
        // the remaining listeners or queued loads from being handled.
        try { a(); }
        catch (Exception ex) { Log.Exception(ex); }
    }
}
