using Raylib_cs;

namespace Aquila.Game.Tests.Window;

public class FreeFlightWindowTests
{
    // A newcomer's way into free flight with the adverts a player gets: through consent, the
    // app-open advert and two loading screens with their rectangle and interstitials. In flight
    // no advert covers the controls: every flight button is pressed and a screenshot shows the
    // bottom-right corner (where the rectangle sits) holding the flap button, not an advert.
    [WindowFact]
    public void With_adverts_on_free_flight_starts_clear_of_adverts_and_every_flight_button_answers()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"aquila-window-flight-{Guid.NewGuid():N}");
        string shot = Path.Combine(dir, "flight.png"), before = Path.Combine(dir, "modes.png");
        var run = WindowRun.Run($"""
            wait-scene Logo 10
            wait 2.5
            click Accept
            expect-log "close button of the Selk app open #1 is available" 30
            click Close
            wait-scene MainMenu 30
            set-pref TotalLevelsUnlock 4
            click Play
            wait-scene SelectionScene 40
            click Play
            wait 0.5
            call AdsManager/AdsController.ShowMediumRectangleBannerAd()
            wait 0.5
            screenshot "{before}"
            click "Free flight"
            wait-scene GamePlay_FreeMood 40
            hold Space 1.5
            expect Eagle/FreeFlight.state == Flight 3
            click JumpButton
            click AttackButton
            expect Eagle/FreeFlight.AttackInput == true 1
            click DiveButton
            click FlareButton
            hold Space 1
            screenshot "{shot}"
            expect Eagle/FreeFlight.state == Flight 1
            """, dir, headless: false);
        Assert.True(run.ExitCode == 0, run.Output);

        // The rectangle was up before the flight (the mode panel and the loading screen show it).
        var modes = Raylib.LoadImage(before);
        var open = Raylib.GetImageColor(modes, 1180, 692);
        Raylib.UnloadImage(modes);
        Assert.True(open.B > 170 && open.R < 110, $"the rectangle's sky-blue Open button at the bottom right before the flight: {open}");

        var image = Raylib.LoadImage(shot);
        try
        {
            // The amber ring of the flap button, inside the rectangle's corner.
            var flap = Raylib.GetImageColor(image, 1125, 615);
            Assert.True(flap.R > 200 && flap.G is > 130 and < 200 && flap.B < 110, $"the flap button at the bottom right: {flap}");
            var dive = Raylib.GetImageColor(image, 1145, 470);
            Assert.True(dive.B > 170 && dive.R < 120, $"the dive button: {dive}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Directory.Delete(dir, true);
    }
}
