/*
 * Polls the stored coin total on every Update and rewrites the label only when the number has
 * changed, so coins added elsewhere appear without any notification. Start and Update share one
 * method, and shownScore remembers what the label last received. The button handlers work
 * independently of the score.
 */
using System.Globalization;
using Aquila.Game.Flow;
using Aquila.Platform.UI;

namespace Aquila.Game.Ads;

/// <summary>The advert calling test screen: the stored "TotalEarnedCoins", navigation and buttons bound to nothing yet.</summary>
public class AdCallingTest : Behaviour
{
    public Text? TotalScore;
    public SceneObject? OBJ;
    public int Score;

    /// <summary>
    /// Starts at int.MinValue so that a stored total of 0 still counts as a change and is written.
    /// </summary>
    [NonSerialized] private int shownScore = int.MinValue;

    public override void Start() => ShowScore();

    public override void Update() => ShowScore();

    private void ShowScore()
    {
        Score = SettingsStore.GetInt("TotalEarnedCoins", 0);
        // shownScore stays untouched while the label is null, so a label assigned later still
        // receives the current total.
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
