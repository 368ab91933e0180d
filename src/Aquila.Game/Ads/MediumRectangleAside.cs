namespace Aquila.Game.Ads;

/// <summary>
/// On a pop-up that fills the screen and leaves the 300 x 250 rectangle no side free (the settings
/// and key bindings opened from the pause panel): the rectangle is hidden while it is open and put
/// back when it closes, if it was up when it opened.
/// </summary>
public sealed class MediumRectangleAside : Behaviour
{
    [NonSerialized] private bool putAside;

    public override void OnEnable()
    {
        if (AdsController.instance is not { mediumRectangleBannerView: { IsOnScreen: true } } ads) return;
        putAside = true;
        ads.HideMediumRectangleBannerAd();
    }

    public override void OnDisable()
    {
        if (!putAside) return;
        putAside = false;
        AdsController.instance?.ShowMediumRectangleBannerAd();
    }
}
