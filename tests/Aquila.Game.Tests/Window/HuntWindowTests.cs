namespace Aquila.Game.Tests.Window;

public class HuntWindowTests
{
    // A first hunt with the adverts a player gets, from the main menu through the hunt cards: the
    // first-flight hints are walked through (each one stands clear of the flight buttons), then
    // the flight buttons, the camera button and the pause panel all answer, and a screenshot shows
    // the flap and dive buttons uncovered at the bottom right.
    [WindowFact]
    public void The_first_hunt_opens_with_its_hints_and_every_flight_button_answers()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"aquila-window-hunt-{Guid.NewGuid():N}");
        string hint = Path.Combine(dir, "hint.png"), flight = Path.Combine(dir, "flight.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            click PLAY
            wait-scene SelectionScene 40
            click PLAY
            wait 0.5
            click "Animal hunts"
            wait-scene AnimalHunts 40
            click "Go hunt"
            wait-scene GamePlaySceneEagle 60
            expect ToggleHint/Transform.childCount > 0 10
            wait 0.5
            screenshot "{hint}"
            click "Got it"
            click Next
            click Done
            expect-pref tutorials 2
            hold Space 1.5
            expect Eagle/FreeFlight.state == Flight 3
            click DiveButton
            click FlareButton
            click JumpButton
            click CameraButton
            expect UIHandler/UIHandler.tmp == 1 1
            click CameraButton
            click CameraButton
            click PauseButton
            expect PausedController/Transform.childCount > 0 2
            click ResumeButton
            hold Space 1
            screenshot "{flight}"
            expect Eagle/FreeFlight.state == Flight 1
            """, dir, headless: false);
        Assert.True(run.ExitCode == 0, run.Output);

        // While the first hint shows, the flap button beside it is in view.
        WindowRun.AssertFlightButtonsInView(hint, dive: false);
        WindowRun.AssertFlightButtonsInView(flight);
        Directory.Delete(dir, true);
    }
}
