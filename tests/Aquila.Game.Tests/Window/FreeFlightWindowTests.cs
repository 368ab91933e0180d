namespace Aquila.Game.Tests.Window;

public class FreeFlightWindowTests
{
    // A newcomer's way into free flight with the adverts a player gets: through consent, the
    // app-open advert, the mode panel and two loading screens that show the rectangle and
    // interstitials. In flight no advert covers the controls: every flight button is pressed and a
    // screenshot shows the bottom-right corner (where the rectangle sits) holding the flight buttons.
    [WindowFact]
    public void With_adverts_on_free_flight_starts_clear_of_adverts_and_every_flight_button_answers()
    {
        string dir = GameHosts.TempFolder();
        string shot = Path.Combine(dir, "flight.png");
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
            click "Free flight"
            wait-scene GamePlay_FreeMood 40
            # A click waits while the loading screen's interstitial still covers the game; a held key does not.
            click FlareButton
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

        WindowRun.AssertFlightButtonsInView(shot);
        Directory.Delete(dir, true);
    }
}
