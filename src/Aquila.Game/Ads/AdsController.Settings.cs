/*
 * Fills the manager's ids, test mode and retry limit during Awake, before Start hands them to the
 * two networks. For most values the build setting wins, then what the scene put in the field, then
 * a built-in default. The ids and the limit are checked after that choice, and an unusable one is
 * replaced so that startup continues.
 */
using System.Globalization;
using Aquila.Platform.Ads;

namespace Aquila.Game.Ads;

// The advert manager's build settings: unit ids, the game id, the test device and the retry limit.
public partial class AdsController
{
    /// <summary>
    /// Unit ids, the game id, the test device id, test mode and the retry limit from the build
    /// settings (aquila.json or AQUILA_ variables). A malformed value is replaced by a working
    /// default with a warning, so a bad build never stops the adverts or loops on a broken unit.
    /// </summary>
    private void ReadSettings()
    {
        var config = Engine.Current.Config;
        bannerAdUnitId = UnitId(config, "ads.selk.bannerId", bannerAdUnitId, SelkAds.TestUnitIds.Banner);
        mediumRectangleAdUnitId = UnitId(config, "ads.selk.mediumRectangleId", mediumRectangleAdUnitId, SelkAds.TestUnitIds.Banner);
        interstitialAdUnitId = UnitId(config, "ads.selk.interstitialId", interstitialAdUnitId, SelkAds.TestUnitIds.Interstitial);
        rewardedAdUnitId = UnitId(config, "ads.selk.rewardedId", rewardedAdUnitId, SelkAds.TestUnitIds.Rewarded);
        appOpenAdUnitId = UnitId(config, "ads.selk.appOpenId", appOpenAdUnitId, SelkAds.TestUnitIds.AppOpen);
        // This unit has no build setting: only the field's own value is checked, and an invalid
        // one is replaced without a warning.
        if (!SelkAds.IsValidAdUnitId(rewardedInterstitialAdUnitId)) rewardedInterstitialAdUnitId = SelkAds.TestUnitIds.RewardedInterstitial;

        string device = config.GetRaw("ads.selk.testDeviceId") ?? (testDeviceId.Length > 0 ? testDeviceId : DefaultTestDeviceId);
        if (device != RequestConfiguration.SimulatorId && !RequestConfiguration.IsValidTestDeviceId(device))
        {
            Log.Warning($"AdsController: test device id '{Printable(device)}' is not 32 hexadecimal digits; only \"SIMULATOR\" is used.");
            device = "";
        }
        // Start registers the simulator id in every case and adds testDeviceId only when it is not
        // empty, so the simulator id is stored as empty to avoid adding it twice.
        testDeviceId = device == RequestConfiguration.SimulatorId ? "" : device;

        string gameId = config.GetRaw("ads.norva.gameId") ?? (norvaAdsId.Length > 0 ? norvaAdsId : DefaultNorvaGameId);
        if (!IsSevenDigits(gameId))
        {
            Log.Warning($"AdsController: Norva game id '{Printable(gameId)}' is not a 7-digit number; {DefaultNorvaGameId} is used.");
            gameId = DefaultNorvaGameId;
        }
        norvaAdsId = gameId;
        // The field's present value is passed as the default, so the scene's choice stands when
        // the build sets none.
        Norva_TestMode = config.GetBool("ads.norva.testMode", Norva_TestMode);

        int limit = config.GetInt("ads.maxRetryCount", maxRetryCount);
        if (limit < 0 || limit > MaxRetryLimit)
        {
            // For example, 250 becomes 100 and -5 becomes 0. At 0 neither network retries: the
            // main one stops at retries >= 0, and the fallback's first failure already counts 1.
            int clamped = Math.Clamp(limit, 0, MaxRetryLimit);
            Log.Warning($"AdsController: retry limit {limit} is outside 0..{MaxRetryLimit}; {clamped} is used.");
            limit = clamped;
        }
        maxRetryCount = limit;

        // The placement ids are used to load and show, and are also what the callbacks compare
        // against to tell the two placements apart.
        if (string.IsNullOrWhiteSpace(norvaRewardedID)) { Log.Warning("AdsController: the Norva rewarded placement is empty; \"rewardedVideo\" is used."); norvaRewardedID = "rewardedVideo"; }
        if (string.IsNullOrWhiteSpace(norvaInterstitialID)) { Log.Warning("AdsController: the Norva interstitial placement is empty; \"video\" is used."); norvaInterstitialID = "video"; }
    }

    private static string UnitId(BuildSettings config, string key, string sceneValue, string fallback)
    {
        // A build setting hides the scene value even when it is malformed: the result is then the
        // fallback, not the scene's id.
        string? id = config.GetRaw(key) ?? (sceneValue.Length > 0 ? sceneValue : null);
        // Having nothing configured is an accepted case, so the test unit is returned without a
        // warning.
        if (id is null) return fallback;
        if (SelkAds.IsValidAdUnitId(id)) return id;
        Log.Warning($"AdsController: advert unit '{Printable(id)}' ({key}) is not of the form \"{SelkAds.UnitIdPrefix}\" + 16 digits + \"/\" + 10 digits; the network's test unit is used.");
        return fallback;
    }

    /// <summary>
    /// Accepts exactly seven ASCII digits; a sign, a space or a digit from another script makes it
    /// false.
    /// </summary>
    private static bool IsSevenDigits(string s)
    {
        if (s.Length != 7) return false;
        foreach (char c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    private static string Printable(string s)
    {
        // Keeps a malformed setting from flooding or splitting the log line: at most 60 characters
        // are kept, and a line break inside the text becomes a question mark.
        var chars = (s.Length > 60 ? s[..60] : s).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
