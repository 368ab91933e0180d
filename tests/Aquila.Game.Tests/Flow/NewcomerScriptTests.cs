/*
 * Plays one long script from the first start to the return to the main menu, then checks what is
 * left in the store. It starts with NewGame and not AtMainMenu, which would set IsFirstTime and so
 * pass over the consent question.
 */
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>A newcomer's first visit, driven only by what the screen shows: texts and button names.</summary>
public class NewcomerScriptTests
{
    /// <summary>
    /// The steps build on each other, so their order matters. Stored switches read 0 for on and 1
    /// for off. The balance is set to 6000, and "click 6000" presses the buy button by its price,
    /// which leaves 0. Player_2 counts eagles from one, but SelectedDragon counts from zero, so the
    /// second eagle is stored as 1.
    /// </summary>
    private const string FirstVisit = """
        # The logo, then the privacy question.
        wait-scene Logo 5
        wait 2
        click Accept
        wait-scene MainMenu 10
        expect-pref GDPR 0

        # Settings: sound off and on, music off and on.
        click Settings
        wait 0.3
        click Sound
        expect-pref IsSoundOn 1
        click Sound
        expect-pref IsSoundOn 0
        click Music
        expect-pref IsMusicOn 1
        click Music
        expect-pref IsMusicOn 0
        click Close
        wait 0.3

        # Rain for the next flight, kept by leaving through the weather screen's back button.
        click Weather
        wait 0.3
        click Rain
        click Back
        wait 0.3
        click Help
        wait 0.3
        click "Got it"

        click PLAY
        wait-scene SelectionScene 10
        expect-pref Rain 1

        # A purchase.
        set-pref TotalStars 6000
        click Eagles
        wait 0.3
        click 6000
        expect-pref Player_2 1
        expect-pref TotalStars 0
        click "Golden Eagle"
        expect-pref SelectedDragon 1
        click Done
        wait 1.2

        # Reset everything, and home.
        click Settings
        wait 0.3
        click "Reset progress"
        wait 0.3
        click Reset
        expect Canvas/UI_Controller.totalScoreText.Value == 0
        click Close
        wait 1.2
        click Home
        wait-scene MainMenu 5
        """;

    [Fact]
    public void A_newcomer_goes_from_the_first_start_through_the_menus_a_purchase_and_a_reset_and_back()
    {
        using var host = NewGame();
        host.Start();
        host.Script(FirstVisit);
        // The reset near the end of the script must have removed the keys, including the purchase
        // that the script itself saw stored as 1.
        Assert.False(SettingsStore.HasKey("IsFirstTime"));
        Assert.False(SettingsStore.HasKey("Player_2"));
        Assert.True(SceneObject.Find("SoundController")!.GetComponent<Aquila.Game.Flow.SoundController>()!.audioLoop!.IsPlaying);
    }
}
