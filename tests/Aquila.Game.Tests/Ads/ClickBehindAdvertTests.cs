using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Ads;

public class ClickBehindAdvertTests
{
    // A script that knows nothing of adverts: its click waits, as a person would, while a
    // full-screen advert covers the game, and lands once the advert has closed by itself.
    [Fact]
    public void A_scripted_click_waits_for_a_covering_advert_then_lands()
    {
        int clicks = 0;
        using var g = new AdGame(scene: _ =>
        {
            var canvas = UiBuilder.Canvas();
            UiBuilder.Button(canvas, "Go", "Go", UiTheme.Amber, UiRect.Center, Vector2.Zero, new Vector2(200, 80))
                .OnClick.AddListener(() => clicks++);
        });
        var ads = g.Wake();
        g.Selk.AutoClose = 0.3f;
        g.RunGameSeconds(6); // the launch sequence loads the interstitial
        g.Settle();
        Assert.True(g.Logged("Selk Interstitial Loaded"));
        ads.ShowInterstitialAd();
        g.Until(() => g.Ads.Display.BlocksGame, "the interstitial");
        g.Script("click Go");
        Assert.Equal(1, clicks);
        Assert.False(g.Ads.Display.BlocksGame);
    }
}
