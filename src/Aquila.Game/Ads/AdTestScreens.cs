using System.Collections;
using System.Globalization;
using Aquila.Game.Flow;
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

    public void BackButtonOnClick() => SceneManager.LoadScene(1);
}

/// <summary>The advert calling test screen: the stored "TotalEarnedCoins", navigation and buttons bound to nothing yet.</summary>
public class AdCallingTest : Behaviour
{
    public Text? TotalScore;
    public SceneObject? OBJ;
    public int Score;

    [NonSerialized] private int shownScore = int.MinValue;

    public override void Start() => ShowScore();

    public override void Update() => ShowScore();

    private void ShowScore()
    {
        Score = SettingsStore.GetInt("TotalEarnedCoins", 0);
        if (Score == shownScore || TotalScore == null) return;
        shownScore = Score;
        TotalScore.Value = Score.ToString(CultureInfo.InvariantCulture);
    }

    public void BackButtonOnClick() => ZeltApplication.LoadLevel("MainMenu");
    public void PlayButtonOnClick() => ZeltApplication.LoadLevel("AdsTestScene");

    public void ShowButton() => OBJ?.SetActive(true);
    public void HideButton() => OBJ?.SetActive(false);

    // Placeholders for advert call sites that are bound to buttons but call nothing.
    public void ShowBackToMainMenuAd() { }
    public void ShowGameCompleteAd() { }
    public void ShowGameFailAd() { }
    public void ShowSelkIntestetial() { }
    public void ShowBoostNet() { }
    public void ShowBoostNetRewardedVideo() { }
    public void ShowNorvaAds() { }
    public void NorvaCoinsRewardedVideo() { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowAllAds() { }
}

/// <summary>Moves between scenes directly (without the loading scene), for testing adverts at scene changes.</summary>
public class SceneWiseAdsCallingTest : Behaviour
{
    public string NextSceneToLoadName = "LevelSelection";
    public string PreviousSceneToLoadName = "MainMenu";

    public void NextSceneButtonOnClick() => SceneManager.LoadScene(NextSceneToLoadName);
    public void PreviousSceneButtonOnClick() => SceneManager.LoadScene(PreviousSceneToLoadName);
}

/// <summary>Adds coins to the stored "TotalEarnedCoins" when scene events call it.</summary>
public class TotalEarnedCoins : Behaviour
{
    public int Score;

    public override void Start() => Score = SettingsStore.GetInt("TotalEarnedCoins", 0);

    public void CoinsRewardedAfterAd(int Coins) => Add(Coins);
    public void CoinsRewardedAfterGameComplete(int Coins) => Add(Coins);
    public void CoinsRewardedAfterFreePlay(int Coins) => Add(Coins);

    private static void Add(int coins)
    {
        long sum = (long)SettingsStore.GetInt("TotalEarnedCoins", 0) + coins;
        // Clamped so a large reward cannot wrap the total negative.
        SettingsStore.SetInt("TotalEarnedCoins", (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}

/// <summary>A dialog offering a rewarded video: shows and hides its own scene object.</summary>
public class RewardedVideoDialogueController : Behaviour
{
    public void RewardedVideoDialogueButtonOnClick() => SceneObject.SetActive(true);
    public void NO_RewardedVideoButtonOnClick() => SceneObject.SetActive(false);
}

/// <summary>Hands a test screen's status line to the advert manager (its rewarded interstitial and ad inspector write there).</summary>
public class AdsStatusLine : Behaviour
{
    public Text? Line;

    public override void Update()
    {
        if (Line != null && AdsController.instance is { } ads && ads.statusText != Line) ads.statusText = Line;
    }
}
