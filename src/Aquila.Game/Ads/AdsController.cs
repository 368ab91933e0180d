namespace Aquila.Game.Ads;

/// <summary>
/// The advert manager's entry points as the screens call them. Until the advert networks are
/// connected every operation does nothing; callers reach it through <see cref="instance"/>,
/// which stays null until the consent step has activated the manager's object.
/// </summary>
public class AdsController : Behaviour
{
    public static AdsController? instance;

    public override void Awake()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(SceneObject);
        }
        else if (instance != this)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    public void ShowInterstitialAd() { }
    public void ShowMediumRectangleBannerAd() { }
    public void HideMediumRectangleBannerAd() { }
    public void DestroyMediumRectabgleBannerAd() { }
    public void ShowBanner() { }
    public void HideBannerAd() { }
    public void DestroyBannerAd() { }
    public void ShowRewardedAd() { }
    public void ShowNorvaRewardedAd() { }
    public void ShowNorvaInterstitial() { }
    public void ShowRewardedVideo(Action callback) { }
    public void RequestAndLoadAppOpenAd() { }
    public void ShowAdIfAvailable() { }
    public bool IsAdAvailable => false;
}
