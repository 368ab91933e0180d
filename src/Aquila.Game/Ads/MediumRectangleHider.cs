namespace Aquila.Game.Ads;

/// <summary>
/// Hides the 300 x 250 rectangle when its scene starts. The rectangle belongs to the in-between
/// loading scene and the pause and end-of-level panels; every other screen starts without it so
/// it never covers a control.
/// </summary>
public sealed class MediumRectangleHider : Behaviour
{
    public override void Awake()
    {
        // Only one that exists: none loaded yet means none shown, and no extra load is asked for.
        if (AdsController.instance is { mediumRectangleBannerView: not null } ads) ads.HideMediumRectangleBannerAd();
    }
}
