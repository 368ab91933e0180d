/*
 * Plays the game headless through short input scripts and checks what the Back action does in the
 * menu, the selection scene, a story level and free flight. Each test starts its own host, sends
 * keys with host.Script, then reads scene objects, the time scale and the captured log. Script
 * fails the test itself when a line fails, so a closing wait-scene line counts as an assertion.
 * The steps of a test build on each other, because each key press acts on the state the last one
 * left.
 */
using Aquila.Game.Flow;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>Esc on the desktop: pop-ups first, then the back key; a question before quitting; a pause in flight.</summary>
public class EscapeKeyTests
{
    /// <summary>
    /// False covers both an object that is not found and one that is inactive, so a negative check
    /// does not tell a hidden pop-up from a removed one.
    /// </summary>
    private static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void In_the_main_menu_Esc_closes_the_open_pop_up_and_otherwise_asks_before_quitting()
    {
        using var host = AtMainMenu();
        host.Script("click Settings\nwait 0.3\nkey Escape\nwait 0.1");
        Assert.False(Shown("SettingsPopUp"));
        Assert.False(Shown("QuitQuestion"));

        host.Script("key Escape\nwait 0.3");
        Assert.True(Shown("QuitQuestion"));
        host.Script("key Escape\nwait 0.1");
        Assert.False(Shown("QuitQuestion"));
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
        // Checked before the confirming click, because the same captured log is searched again at
        // the end; a quit that came too early would otherwise satisfy that last assertion.
        Assert.False(host.Engine.LogCapture.Contains("Quit requested."));

        host.Script("key Escape\nwait 0.3\nclick QuitYes");
        Assert.True(host.Engine.LogCapture.Contains("Quit requested."));
    }

    [Fact]
    public void In_the_selection_scene_Esc_closes_the_mode_panel_before_going_back_to_the_menu()
    {
        using var host = AtSelection();
        host.Script("click Play\nwait 0.3");
        Assert.True(Shown("ModeSelection"));
        host.Script("key Escape\nwait 0.1");
        Assert.False(Shown("ModeSelection"));
        Assert.True(Shown("MainMenuPanel"), "closing it runs the panel's own back button");
        Assert.Equal("SelectionScene", SceneManager.ActiveSceneName);
        host.Script("key Escape\nwait-scene MainMenu 2");
    }

    /// <summary>
    /// In a level Esc pauses (after the short "Pausing..." picture), Esc again resumes, and the
    /// game stays resumed (the pause button under the panel is not pressed by the key); the pad's
    /// Start does the same, being a binding of the same Back action (here rebound to a key).
    /// </summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    public void In_a_level_the_Back_action_pauses_and_resumes_from_the_pause_panel(string key)
    {
        using var host = Missions.StoryFixture.Story(0);
        // Only the P case rebinds, and it does so once the host is running; the Escape case uses
        // the binding as it stands.
        if (key != "Escape") Aquila.Platform.Input.Controls.SetBinding("Back", key);
        var a = Missions.StoryFixture.Manager;
        host.Script("click Hunt!\nwait 0.5");
        Assert.Equal(1f, GameTime.TimeScale);

        host.Script($"key {key}\nwait 0.5");
        Assert.True(a.Loading_img!.ActiveSelf, "the \"Pausing...\" picture comes first");
        // The panel follows the picture after a delay, so the script waits for it, and the time
        // scale is read as 0 only once it is up.
        host.Script("expect ANIMOBJ/ANIMOBJ.pausePanel.ActiveSelf == True 3");
        Assert.Equal(0f, GameTime.TimeScale);

        host.Script($"key {key}\nwait 0.2");
        Assert.False(a.pausePanel!.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
        // Three seconds without input give a second pause time to get past its picture and show
        // the panel; a check right after the key would miss it.
        host.RunSeconds(3);
        Assert.False(a.pausePanel.ActiveSelf, "the game paused again by itself");
        Assert.False(a.Loading_img.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    /// <summary>
    /// Stands in as the receiver of the pause call. The handler is handed only a scene object and
    /// cannot refer to this private type, so the method is found by its name and PauseGame must
    /// keep it.
    /// </summary>
    private sealed class PauseProbe : Behaviour
    {
        public int Pauses;
        public void PauseGame() => Pauses++;
    }

    [Fact]
    public void In_flight_Esc_calls_the_scene_pause_and_Backspace_is_the_phone_back_key()
    {
        using var host = GameHosts.Game();
        host.Start(Scenes.FreeFlightScene.Name);
        // The scene's objects must exist before the handler is looked up, as a null result would
        // break the assignment below.
        host.RunFrames(3);
        var handler = SceneObject.FindObjectOfType<GamePlaySceneBackHandler>()!;
        var probe = new SceneObject("PauseProbe").AddComponent<PauseProbe>();
        handler.PauseReceiver = probe.SceneObject;

        host.Script("key Escape\nwait 0.5");
        // An exact count, so one key press that pauses twice fails as well. The scene must also
        // stay the same, since Esc must not act as the back key here.
        Assert.Equal(1, probe.Pauses);
        Assert.Equal(Scenes.FreeFlightScene.Name, SceneManager.ActiveSceneName);
        Assert.False(host.Engine.LogCapture.Contains("GamePlay Back"));

        host.Script("key Backspace\nwait-scene LevelSelection 2");
        Assert.True(host.Engine.LogCapture.Contains("GamePlay Back"));
        Assert.True(host.Engine.LogCapture.Contains("GamePlay Back 2"));
    }
}
