using Aquila.Game.Tests.Window;

namespace Aquila.Game.Tests.Ads;

public class AdOverlayWindowTests
{
    // The launch's app-open advert covers the window as a card; the script waits for its close
    // button (game time stands still behind it), presses it with an ordinary click and the game
    // carries on to the main menu.
    [WindowFact]
    public void The_app_open_card_is_drawn_and_its_close_button_answers_a_scripted_click()
    {
        string dir = GameHosts.TempFolder();
        string shot = Path.Combine(dir, "advert.png");
        var run = WindowRun.Run($"""
            wait-scene Logo 10
            wait 2.5
            click Accept
            expect-log "close button of the Selk app open #1 is available" 30
            screenshot "{shot}"
            click Close
            expect-log "Closed app open ad" 5
            wait-scene MainMenu 30
            """, dir, headless: false);
        Assert.True(run.ExitCode == 0, run.Output);

        using (var image = new Screenshot(shot))
        {
            var badge = image[54, 46];
            Assert.True(badge.R > 200 && badge.G is > 140 and < 200 && badge.B < 100, $"the amber advert badge at the top left: {badge}");
            var cross = image[1218, 58];
            Assert.True(cross is { R: > 200, G: > 200, B: > 200 }, $"the white cross of the close button at the top right: {cross}");
            var picture = image[640, 140];
            Assert.True(picture.B > 180 && picture.B > picture.R + 40, $"the card's sky picture: {picture}");
        }
        string log = File.ReadAllText(Path.Combine(dir, "aquila.log"));
        Assert.Contains("Displayed app open ad", log);
        Directory.Delete(dir, true);
    }
}
