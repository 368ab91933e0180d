using System.Collections;
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.Ads;
using Aquila.Platform.UI;

namespace Aquila.Game.Ads;

/// <summary>
/// The game's single advert manager over the main network (Selk: banner, medium rectangle,
/// interstitial, rewarded video, rewarded interstitial, app open) and the fallback network (Norva:
/// an interstitial and the rewarded video that pays stars). It loads ahead, retries failed loads a
/// bounded number of times and reloads after each show. Callers reach it through
/// <see cref="instance"/>, which stays null until the consent step has activated its object.
///
/// Every SDK callback arrives on a worker thread; each one is handed to the main loop before it
/// reads or changes anything (fields, stars, timed reloads, logs), so game state is only ever
/// touched by the main loop. Timed reloads are delayed calls on scaled time, which stands still
/// while a full-screen advert is up.
/// </summary>
public partial class AdsController : Behaviour, INorvaInitializationListener, INorvaLoadListener, INorvaShowListener
{
    /// <summary>
    /// Assigned by the first copy's Awake. Nothing in this class sets it back to null.
    /// </summary>
    public static AdsController? instance;

    /// <summary>Seconds between the steps of the launch sequence and before a main-network retry.</summary>
    public const float SelkRetryDelay = 1.5f;

    /// <summary>Seconds before a failed fallback placement is requested again.</summary>
    public const float NorvaRetryDelay = 20f;

    /// <summary>Largest retry limit taken from the scene or the build settings.</summary>
    public const int MaxRetryLimit = 100;

    /// <summary>Game id used when the build sets none or a malformed one (7 digits, as the fallback network requires).</summary>
    public const string DefaultNorvaGameId = "5123456";

    /// <summary>Test device id used when the build sets none (32 hexadecimal digits).</summary>
    public const string DefaultTestDeviceId = "A9C4E1F07B3D4C2E8F6A5B1D0C7E3F92";

    // ---- adverts held ----
    [NonSerialized] public BannerView? bannerView;
    /// <summary>
    /// Like bannerView, assigned when the request starts, so non-null means requested and not yet
    /// necessarily loaded.
    /// </summary>
    [NonSerialized] public BannerView? mediumRectangleBannerView;
    /// <summary>
    /// Assigned when a load succeeds, so non-null means loaded; ShowInterstitialAd still asks
    /// CanShowAd.
    /// </summary>
    [NonSerialized] public InterstitialAd? interstitialAd;
    /// <summary>
    /// Stays set after the video closes, until the delayed reload destroys it.
    /// </summary>
    [NonSerialized] public RewardedAd? rewardedAd;
    /// <summary>
    /// Cleared on dismissal or a failed presentation; no reload follows by itself.
    /// </summary>
    [NonSerialized] public RewardedInterstitialAd? rewardedInterstitialAd;
    /// <summary>The app-open advert.</summary>
    [NonSerialized] public AppOpenAd? ad;
    /// <summary>An app-open advert is on screen.</summary>
    [NonSerialized] public bool isShowingAd;

    // ---- retries ----
    public int maxRetryCount = 10;
    /// <summary>
    /// Retries since the last successful load; a success resets them, so the limit applies to
    /// failures in a row.
    /// </summary>
    [NonSerialized] public int currentRetryInterstitial, currentRetryRewardedVideo;
    /// <summary>
    /// Failed loads since the placement last began to show. Loading successfully does not reset
    /// them; OnNorvaAdsShowStart does.
    /// </summary>
    [NonSerialized] public int currentRetryInterstitial_Norva, currentRetryRewardedVideo_Norva;

    /// <summary>Called on the main loop when a fallback rewarded video is watched to the end.</summary>
    [NonSerialized] public Action? rewardCallBack;

    // ---- fallback network ----
    /// <summary>The fallback network's game id; empty takes the build setting "ads.norva.gameId".</summary>
    public string norvaAdsId = "";
    /// <summary>
    /// Scene value, used when the build settings have no "ads.norva.testMode".
    /// </summary>
    public bool Norva_TestMode = true;
    public bool enablePerPlacementmode = true;
    /// <summary>
    /// The listener methods compare placement ids with these two names to tell which advert a
    /// callback is about, so they must match the network's placements and differ from each other.
    /// </summary>
    public string norvaRewardedID = "rewardedVideo";
    public string norvaInterstitialID = "video";

    /// <summary>
    /// The one place that decides whether an interstitial may show: none within 30 s of another
    /// full-screen advert, as the networks' placement policies require. The screens keep asking at
    /// their moments (scene changes, home); a request the cap holds back is logged and dropped.
    /// </summary>
    [NonSerialized] public readonly FullScreenAdCap fullScreenCap = new();

    /// <summary>Status line of a test screen (rewarded interstitial and ad inspector only).</summary>
    public Text? statusText;

    // ---- main network units: empty takes the build setting, else the network's test unit ----
    public string bannerAdUnitId = "";
    /// <summary>
    /// Has a build setting of its own but falls back to the banner test unit.
    /// </summary>
    public string mediumRectangleAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";
    public string appOpenAdUnitId = "";
    /// <summary>
    /// Has no build setting; ReadSettings just replaces a malformed value.
    /// </summary>
    public string rewardedInterstitialAdUnitId = SelkAds.TestUnitIds.RewardedInterstitial;
    /// <summary>Test device id; empty takes the build setting "ads.selk.testDeviceId".</summary>
    public string testDeviceId = "";

    /// <summary>
    /// Captured in Awake, because callbacks arrive on worker threads and need the queue without
    /// looking up the current engine there.
    /// </summary>
    [NonSerialized] private MainLoopQueue? mainLoop;
    // Each request gets a new number; a callback of an older request is stale and dropped, which
    // detaches the handlers of an advert that was replaced while it loaded.
    [NonSerialized] private int interstitialRequest, rewardedRequest, appOpenRequest, rewardedInterstitialRequest;

    // ---- launch ----

    public override void Awake()
    {
        // A later scene's copy is switched off at once (it neither loads nor shows) and destroyed.
        if (!PersistentInstance.Claim(ref instance, this)) return;
        mainLoop = Engine.Current.MainLoop;
        ReadSettings();
    }

    public override void OnDestroy() => PersistentInstance.Release(ref instance, this);

    public override void Start()
    {
        // Keeps a surplus copy from initialising the networks a second time should its Start still
        // run.
        if (instance != this) return;
        InitNorvaAds();
        SelkAds.SetiOSAppPauseOnBackground(true);
        var configuration = new RequestConfiguration { TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified };
        configuration.TestDeviceIds.Add(RequestConfiguration.SimulatorId);
        // Empty when the simulator is the sole test device, which was added above.
        if (testDeviceId.Length > 0) configuration.TestDeviceIds.Add(testDeviceId);
        // Applied before Initialize, so the first requests already run under this configuration.
        SelkAds.SetRequestConfiguration(configuration);
        // The callback arrives on a worker thread, while routines have to be started on the main
        // loop.
        SelkAds.Initialize(_ => OnMainLoop(() => StartRoutine(LoadSequence())));
    }

    /// <summary>
    /// Spreads the first loads 1.5 seconds apart: app open at 0, banner at 1.5, medium rectangle at
    /// 3 and interstitial at 4.5 seconds. The main network's rewarded video is not part of it;
    /// ShowRewardedAd requests one when none is held.
    /// </summary>
    private IEnumerator LoadSequence()
    {
        RequestAndLoadAppOpenAd();
        yield return new WaitForSeconds(SelkRetryDelay);
        RequestBannerAd();
        yield return new WaitForSeconds(SelkRetryDelay);
        RequestMediumRectangleBannerAd();
        yield return new WaitForSeconds(SelkRetryDelay);
        RequestAndLoadInterstitialAd();
        yield return new WaitForSeconds(SelkRetryDelay);
    }

    /// <summary>
    /// Passes this object as the listener, so the outcome arrives in OnInitializationComplete or
    /// OnInitializationFailed.
    /// </summary>
    public void InitNorvaAds() => NorvaAds.Initialize(norvaAdsId, Norva_TestMode, enablePerPlacementmode, this);

    /// <summary>Every request to the main network: the stored consent answer as the "npa" extra.</summary>
    public AdRequest CreateAdRequest() => new AdRequest().AddExtra("npa", SettingsStore.GetString("GDPR", ""));

    /// <summary>Runs a callback body on the main loop at the next frame, unless the manager is gone by then.</summary>
    private void OnMainLoop(Action body)
    {
        // The field is null on a copy whose Awake did not claim the instance; the running engine
        // is then asked. With no engine left, the callback is dropped.
        var loop = mainLoop ?? Engine.CurrentOrNull?.MainLoop;
        if (loop is null) return;
        loop.Post(() =>
        {
            // Tested when the queued body runs and not when it is posted, since the manager can be
            // destroyed in between.
            if (this == null) return;
            body();
        });
    }

    // ---- banner ----

    public void RequestBannerAd()
    {
        // The old view goes first, so at most one banner exists.
        DestroyBanner(ref bannerView);
        var view = new BannerView(bannerAdUnitId, AdSize.Banner, AdPosition.Top);
        view.OnBannerAdLoaded += () => OnMainLoop(() =>
        {
            // A callback from a view that has since been replaced must not act on the new one. The
            // other handlers compare their advert with the field for the same reason.
            if (bannerView != view) return;
            Log.Info("Banner Is Loaded Successfully");
        });
        view.OnBannerAdLoadFailed += error => OnMainLoop(() =>
        {
            if (bannerView != view) return;
            Log.Warning("Banner Failed To Load " + error.GetMessage());
            // Clearing the field is what lets the next ShowBanner request a new banner; a failed
            // banner is not retried by itself.
            DestroyBanner(ref bannerView);
        });
        // Assigned before LoadAd, because the handlers drop callbacks of a view that is not in the
        // field.
        bannerView = view;
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// With no banner held, this starts a request.
    /// </summary>
    public void ShowBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestBannerAd();
    }

    public void HideBannerAd() => bannerView?.Hide();

    /// <summary>
    /// Replaces the banner: the old view is destroyed and a new one is requested in the same call.
    /// </summary>
    public void DestroyBannerAd()
    {
        DestroyBanner(ref bannerView);
        RequestBannerAd();
    }

    // ---- medium rectangle ----

    public void RequestMediumRectangleBannerAd()
    {
        DestroyBanner(ref mediumRectangleBannerView);
        var view = new BannerView(mediumRectangleAdUnitId, AdSize.MediumRectangle, AdPosition.BottomRight);
        // Hidden before the load too: the loaded handler runs a frame later, and the rectangle
        // must not flash up in between.
        view.Hide();
        view.OnBannerAdLoaded += () => OnMainLoop(() =>
        {
            if (mediumRectangleBannerView != view) return;
            Log.Info("Banner Is Loaded Successfully");
            view.Hide();
        });
        view.OnBannerAdLoadFailed += error => OnMainLoop(() =>
        {
            if (mediumRectangleBannerView != view) return;
            Log.Warning("Medium Rectangle Failed To Load " + error.GetMessage());
            // As with the banner, an empty field makes the next show or hide call request a new
            // view.
            DestroyBanner(ref mediumRectangleBannerView);
        });
        mediumRectangleBannerView = view;
        view.LoadAd(CreateAdRequest());
    }

    /// <summary>
    /// With no rectangle held this just requests one, which starts hidden, so a further call is
    /// needed to show it.
    /// </summary>
    public void ShowMediumRectangleBannerAd()
    {
        if (mediumRectangleBannerView != null) mediumRectangleBannerView.Show();
        else RequestMediumRectangleBannerAd();
    }

    /// <summary>
    /// Requests a missing rectangle as well, so that a later show finds one prepared.
    /// </summary>
    public void HideMediumRectangleBannerAd()
    {
        if (mediumRectangleBannerView != null) mediumRectangleBannerView.Hide();
        else RequestMediumRectangleBannerAd();
    }

    /// <summary>
    /// Leaves a new, hidden rectangle loading in place of the old one.
    /// </summary>
    public void DestroyMediumRectabgleBannerAd()
    {
        DestroyBanner(ref mediumRectangleBannerView);
        RequestMediumRectangleBannerAd();
    }

    /// <summary>
    /// Takes the field by reference so that destroying and clearing cannot come apart; a null view
    /// is accepted.
    /// </summary>
    private static void DestroyBanner(ref BannerView? view)
    {
        view?.Destroy();
        view = null;
    }

    /// <summary>
    /// A failed main-network load: logs it (the failure text, then the network's message) and,
    /// below the retry limit, counts a retry and asks again after a pause.
    /// </summary>
    private void RetryFailedLoad(string failureText, LoadAdError? error, ref int retries, string reload)
    {
        Log.Warning(failureText + error?.GetMessage());
        if (retries >= maxRetryCount) return;
        retries++;
        Log.Info("Selk RETRY " + retries.ToString(CultureInfo.InvariantCulture));
        Invoke(reload, SelkRetryDelay);
    }

    // ---- interstitial ----

    public void RequestAndLoadInterstitialAd()
    {
        DestroyInterstitial();
        int request = ++interstitialRequest;
        InterstitialAd.Load(interstitialAdUnitId, CreateAdRequest(), (loaded, error) => OnMainLoop(() =>
        {
            if (request != interstitialRequest) { loaded?.Destroy(); return; }
            if (loaded is null)
            {
                DestroyInterstitial();
                RetryFailedLoad("Selk Interstitial Failed To Load ", error, ref currentRetryInterstitial, nameof(RequestAndLoadInterstitialAd));
                return;
            }
            interstitialAd = loaded;
            loaded.OnAdFullScreenContentClosed += () => OnMainLoop(() =>
            {
                FullScreenClosed();
                if (interstitialAd != loaded) return;
                Log.Info("Selk Reload Interstitial");
                DestroyInterstitial();
                RequestAndLoadInterstitialAd();
            });
            loaded.OnAdFullScreenContentFailed += _ => OnMainLoop(fullScreenCap.Failed);
            Log.Info("Selk Interstitial Loaded");
            currentRetryInterstitial = 0;
        }));
    }

    public void ShowInterstitialAd()
    {
        if (!InterstitialAllowed()) return;
        if (interstitialAd != null && interstitialAd.CanShowAd())
        {
            FullScreenShowing();
            interstitialAd.Show();
        }
        else Invoke(nameof(RequestAndLoadInterstitialAd), SelkRetryDelay);
    }

    /// <summary>Whether the frequency cap lets an interstitial show now; logs the one it holds back.</summary>
    private bool InterstitialAllowed()
    {
        if (fullScreenCap.Allows(Clock, out string heldBack)) return true;
        Log.Info(heldBack);
        return false;
    }

    /// <summary>A full-screen advert is asked to show: the cap counts it as on screen until it ends.</summary>
    private void FullScreenShowing() => fullScreenCap.Showing(Clock);

    /// <summary>A full-screen advert closed: the cap's 30 s start.</summary>
    private void FullScreenClosed() => fullScreenCap.Closed(Clock);

    private static TimeProvider Clock => Engine.Current.RealTime;

    private void DestroyInterstitial()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    // ---- rewarded video of the main network ----

    public void RequestAndLoadRewardedAd()
    {
        DestroyRewarded();
        int request = ++rewardedRequest;
        RewardedAd.Load(rewardedAdUnitId, CreateAdRequest(), (loaded, error) => OnMainLoop(() =>
        {
            if (request != rewardedRequest) { loaded?.Destroy(); return; }
            if (loaded is null)
            {
                DestroyRewarded();
                RetryFailedLoad("Selk Rewarded Video Failed ", error, ref currentRetryRewardedVideo, nameof(RequestAndLoadRewardedAd));
                return;
            }
            rewardedAd = loaded;
            loaded.OnAdFullScreenContentClosed += () => OnMainLoop(() =>
            {
                FullScreenClosed();
                if (rewardedAd != loaded) return;
                Log.Info("Selk OnAdClosed");
                Invoke(nameof(RequestAndLoadRewardedAd), SelkRetryDelay);
            });
            loaded.OnAdFullScreenContentOpened += () => OnMainLoop(() =>
            {
                if (rewardedAd == loaded) Log.Info("Selk OnAdOpening ");
            });
            loaded.OnAdFullScreenContentFailed += showError => OnMainLoop(() =>
            {
                fullScreenCap.Failed();
                if (rewardedAd != loaded) return;
                Log.Warning("Selk OnAdFailedToShow " + showError.GetMessage());
                Invoke(nameof(RequestAndLoadRewardedAd), SelkRetryDelay);
            });
            Log.Info("Selk Rewarded Video Loaded");
            currentRetryRewardedVideo = 0;
        }));
    }

    public void ShowRewardedAd()
    {
        if (rewardedAd != null)
        {
            var shown = rewardedAd;
            FullScreenShowing();
            // The main network pays nothing; the reward is only logged.
            shown.Show(_ => OnMainLoop(() => Log.Info("Selk RewardedVideoWatched")));
        }
        else Invoke(nameof(RequestAndLoadRewardedAd), SelkRetryDelay);
    }

    private void DestroyRewarded()
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
    }

    // ---- app-open advert ----

    public bool IsAdAvailable => ad != null;

    public void RequestAndLoadAppOpenAd()
    {
        DestroyAppOpen();
        int request = ++appOpenRequest;
        AppOpenAd.Load(appOpenAdUnitId, ScreenOrientation.LandscapeLeft, CreateAdRequest(), (loaded, error) => OnMainLoop(() =>
        {
            if (request != appOpenRequest) { loaded?.Destroy(); return; }
            if (loaded is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to load the ad. (reason: {0})", error?.GetMessage()));
                return;
            }
            ad = loaded;
            loaded.OnAdFullScreenContentOpened += () => OnMainLoop(() =>
            {
                if (ad != loaded) return;
                Log.Info("Displayed app open ad");
                isShowingAd = true;
            });
            loaded.OnAdFullScreenContentClosed += () => OnMainLoop(() =>
            {
                FullScreenClosed();
                if (ad != loaded) return;
                Log.Info("Closed app open ad");
                isShowingAd = false;
                ad = null;
            });
            loaded.OnAdFullScreenContentFailed += showError => OnMainLoop(() =>
            {
                fullScreenCap.Failed();
                if (ad != loaded) return;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to present the ad (reason: {0})", showError.GetMessage()));
                ad = null;
            });
            loaded.OnAdImpressionRecorded += () => OnMainLoop(() =>
            {
                if (ad == loaded) Log.Info("Recorded ad impression");
            });
            loaded.OnAdPaid += value => OnMainLoop(() =>
            {
                if (ad == loaded)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value));
            });
            if (!isShowingAd)
            {
                FullScreenShowing();
                loaded.Show();
            }
        }));
    }

    public void ShowAdIfAvailable()
    {
        if (ad == null || isShowingAd) return;
        FullScreenShowing();
        ad.Show();
    }

    private void DestroyAppOpen()
    {
        if (ad is null) return;
        // A destroyed advert leaves the screen without a dismissed event.
        if (isShowingAd) FullScreenClosed();
        ad.Destroy();
        ad = null;
        isShowingAd = false;
    }
}
