/*
 * Requests, shows and reloads the fallback network's two placements, and runs the rewarded
 * interstitial and the ad inspector for test screens. Successful initialization starts both
 * fallback loads; a failed load is retried by a delayed call, and a finished or failed show
 * requests its placement again. The network reports only a placement id, so handlers compare it
 * with the two configured ids to pick the counter, request or reward. Handlers that do work pass
 * it through OnMainLoop, because they share the counters, the reward callback and the full-screen
 * cap with the rest of the manager.
 */
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.Ads;

namespace Aquila.Game.Ads;

// The advert manager's fallback network (its interstitial and the rewarded video that pays
// stars) and the advert test screens' operations.
public partial class AdsController
{
    /// <summary>
    /// No advert object is kept: the network is addressed by placement id and answers through the
    /// listener methods below. Retries reach this method by name through Invoke, so it must stay
    /// callable without arguments.
    /// </summary>
    public void RequestNorvaInterstitial() => NorvaAds.Load(norvaInterstitialID, this);

    public void RequestNorvaRewardedAd() => NorvaAds.Load(norvaRewardedID, this);

    public void ShowNorvaInterstitial()
    {
        // Asked before FullScreenShowing records this advert, so that the cap judges only earlier
        // ones. A refused request is dropped, not queued.
        if (!InterstitialAllowed()) return;
        FullScreenShowing();
        NorvaAds.Show(norvaInterstitialID, this);
    }

    public void ShowNorvaRewardedAd()
    {
        // The cap is not asked for a rewarded video, but it is told of it, so an interstitial
        // requested too soon afterwards is held back.
        FullScreenShowing();
        NorvaAds.Show(norvaRewardedID, this);
    }

    public void ShowRewardedVideo(Action callback)
    {
        // Stored before the show because the outcome arrives later through the listener. There is
        // one slot: a second call before the first show ends replaces the earlier callback.
        rewardCallBack = callback;
        ShowNorvaRewardedAd();
    }

    public void OnInitializationComplete() => OnMainLoop(() =>
    {
        Log.Info("Norva Ads initialization complete.");
        RequestNorvaInterstitial();
        RequestNorvaRewardedAd();
    });

    public void OnInitializationFailed(NorvaInitializationError error, string message) => OnMainLoop(() =>
        Log.Warning("Norva Ads Initialization Failed: " + error + " - " + message));

    public void OnNorvaAdsAdLoaded(string placementId) { }

    public void OnNorvaAdsFailedToLoad(string placementId, NorvaLoadError error, string message) => OnMainLoop(() =>
    {
        Log.Warning($"Norva Ads: placement '{placementId}' failed to load: {error} - {message}");
        if (placementId == norvaInterstitialID) RetryNorvaLoad(ref currentRetryInterstitial_Norva, nameof(RequestNorvaInterstitial));
        if (placementId == norvaRewardedID) RetryNorvaLoad(ref currentRetryRewardedVideo_Norva, nameof(RequestNorvaRewardedAd));
    });

    /// <summary>A failed fallback load: counts it and, while the new count is below the limit, asks again after a pause.</summary>
    private void RetryNorvaLoad(ref int retries, string request)
    {
        retries++;
        // With a limit of 10, failures 1 to 9 each schedule a new request and the tenth schedules
        // none. OnNorvaAdsShowStart sets the count back to 0.
        if (retries < maxRetryCount) Invoke(request, NorvaRetryDelay);
    }

    public void OnNorvaAdsShowStart(string placementId) => OnMainLoop(() =>
    {
        if (placementId == norvaInterstitialID) currentRetryInterstitial_Norva = 0;
        if (placementId == norvaRewardedID) currentRetryRewardedVideo_Norva = 0;
    });

    public void OnNorvaAdsShowClick(string placementId) { }

    public void OnNorvaAdsShowFailure(string placementId, NorvaShowError error, string message) => OnMainLoop(() =>
    {
        // The show was recorded with the cap before it was attempted, so the cap must be told that
        // it came to nothing.
        fullScreenCap.Failed();
        Log.Warning($"Norva Ads: placement '{placementId}' failed to show: {error} - {message}");
        if (placementId == norvaInterstitialID) RequestNorvaInterstitial();
        if (placementId == norvaRewardedID)
        {
            // Dropped without being run: the video did not show, and a leftover callback would be
            // run by the next one.
            rewardCallBack = null;
            RequestNorvaRewardedAd();
        }
    });

    /// <summary>
    /// Empties the slot before the caller runs the delegate, so a callback that itself calls
    /// ShowRewardedVideo stores a new one that is not wiped afterwards.
    /// </summary>
    private Action? TakeRewardCallback()
    {
        var callback = rewardCallBack;
        rewardCallBack = null;
        return callback;
    }

    public void OnNorvaAdsShowComplete(string placementId, NorvaShowCompletionState showCompletionState) => OnMainLoop(() =>
    {
        // Noted before the reward callback runs: a callback that changes scene must find the
        // loading scene's interstitial held back.
        FullScreenClosed();
        bool rewarded = placementId == norvaRewardedID;
        // A callback serves the one show it was given for: a later video must not run it again.
        var callback = rewarded ? TakeRewardCallback() : null;
        // A video that ended in any other state has had its callback taken above, but it is not
        // run.
        if (rewarded && showCompletionState == NorvaShowCompletionState.Completed)
        {
            // An exception from the callback is logged here so that the reload steps below still
            // run.
            try { callback?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, this); }
            RequestNorvaRewardedAd();
        }
        if (placementId == norvaInterstitialID)
        {
            Log.Info("Yes Again Request For Norva Interstitial");
            RequestNorvaInterstitial();
        }
        if (rewarded)
        {
            Log.Info("Yes Again Request For Norva Rewarded Video");
            Constant.SetTotalStars(500);
            RequestNorvaRewardedAd();
        }
    });

    // ---- test-screen operations ----

    public void RequestAndLoadRewardedInterstitialAd()
    {
        // If a second call raises the number to 2 while request 1 is loading, the answer to
        // request 1 finds 1 != 2 and its advert is destroyed instead of being stored.
        int request = ++rewardedInterstitialRequest;
        RewardedInterstitialAd.Load(rewardedInterstitialAdUnitId, CreateAdRequest(), (loaded, error) => OnMainLoop(() =>
        {
            if (request != rewardedInterstitialRequest) { loaded?.Destroy(); return; }
            if (loaded is null)
            {
                SetStatus("RewardedInterstitialAd load failed, error: " + error);
                return;
            }
            // The advert held so far is released only now, so it stays available while its
            // replacement loads and survives a failed load.
            rewardedInterstitialAd?.Destroy();
            rewardedInterstitialAd = loaded;
            SetStatus("RewardedInterstitialAd loaded");
            loaded.OnAdFullScreenContentOpened += () => OnMainLoop(() => SetStatus("Rewarded Interstitial presented."));
            loaded.OnAdFullScreenContentClosed += () => OnMainLoop(() =>
            {
                FullScreenClosed();
                SetStatus("Rewarded Interstitial dismissed.");
                // A newer advert may already occupy the field, so it is cleared only if it still
                // holds the one that closed.
                if (rewardedInterstitialAd == loaded) rewardedInterstitialAd = null;
            });
            loaded.OnAdFullScreenContentFailed += _ => OnMainLoop(() =>
            {
                fullScreenCap.Failed();
                SetStatus("Rewarded Interstitial failed to present.");
                if (rewardedInterstitialAd == loaded) rewardedInterstitialAd = null;
            });
        }));
    }

    public void ShowRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd == null)
        {
            SetStatus("Rewarded ad is not ready yet.");
            return;
        }
        FullScreenShowing();
        rewardedInterstitialAd.Show(reward => OnMainLoop(() =>
            SetStatus("User Rewarded: " + reward.Amount.ToString(CultureInfo.InvariantCulture))));
    }

    public void OpenAdInspector()
    {
        SetStatus("Open Ad Inspector.");
        SelkAds.OpenAdInspector(error => OnMainLoop(() =>
            SetStatus(error != null ? "Ad Inspector failed to open, error: " + error.GetMessage() : "Ad Inspector closed.")));
    }

    /// <summary>
    /// The label is optional; the log receives the text either way.
    /// </summary>
    private void SetStatus(string text)
    {
        if (statusText != null) statusText.Value = text;
        Log.Info(text);
    }
}
