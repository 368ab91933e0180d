/*
 * Connects the buttons of a test screen to the shared advert manager and mirrors a stored number
 * in a label. Start launches a routine that switches on the screen's own manager object after a
 * delay. Until AdsController.instance is set, the advert buttons do nothing. Update polls the
 * settings store, so the label follows a change made anywhere.
 */
using System.Collections;
using System.Globalization;
using Aquila.Platform.UI;

namespace Aquila.Game.Ads;

/// <summary>The advert test screen: one button per advert operation and the stored "Reward" as its score.</summary>
public class MineAdsTestController : Behaviour
{
    /// <summary>Activated 6 s after the screen starts (an advert manager of its own when the game started here).</summary>
    public SceneObject? AdsManger;
    public Text? scoreText;
    public int score;

    public float ActivationDelay = 6f;

    /// <summary>
    /// Starts at a value no ordinary score has, so the first Update writes the label even when the
    /// stored score is 0.
    /// </summary>
    [NonSerialized] private int shownScore = int.MinValue;

    public override void Start() => StartRoutine(ActivateAdsManager());

    private IEnumerator ActivateAdsManager()
    {
        yield return new WaitForSeconds(ActivationDelay);
        AdsManger?.SetActive(true);
    }

    public override void Update()
    {
        score = SettingsStore.GetInt("Reward", 0);
        // With no label, this returns before shownScore is updated, so a label assigned later
        // still gets the current score.
        if (score == shownScore || scoreText == null) return;
        shownScore = score;
        scoreText.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowMediumRectangleAd() => AdsController.instance?.ShowMediumRectangleBannerAd();
    public void HideMediumRectangleAd() => AdsController.instance?.DestroyMediumRectabgleBannerAd();
    public void ShowSmartBanner() => AdsController.instance?.ShowBanner();
    public void HideSmartBanner() => AdsController.instance?.DestroyBannerAd();
    public void ShowSelkInterstitial() => AdsController.instance?.ShowInterstitialAd();
    public void ShowSelkAppOpenAd() => AdsController.instance?.RequestAndLoadAppOpenAd();
    public void ShowNorvaInterstitialAd() => AdsController.instance?.ShowNorvaInterstitial();
    public void ShowNorvaRewardedAd() => AdsController.instance?.ShowNorvaRewardedAd();
    public void ShowSelkRewardedVideo() => AdsController.instance?.ShowRewardedAd();

    /// <summary>
    /// Goes by build index: 1 is the start loading screen in AquilaGame.CreateBuildList, so
    /// reordering that list changes where this leads.
    /// </summary>
    public void BackButtonOnClick() => SceneManager.LoadScene(1);
}
