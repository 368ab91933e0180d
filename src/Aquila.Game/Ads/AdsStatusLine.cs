using Aquila.Platform.UI;

namespace Aquila.Game.Ads;

/// <summary>Hands a test screen's status line to the advert manager (its rewarded interstitial and ad inspector write there).</summary>
public class AdsStatusLine : Behaviour
{
    public Text? Line;

    public override void Update()
    {
        if (Line != null && AdsController.instance is { } ads && ads.statusText != Line) ads.statusText = Line;
    }
}
