/*
 * Plays from the main menu into the game modes and through the settings using only focus movement
 * and a confirm or back button, on the keyboard or on a pad. Choose moves the focus to a named
 * control and presses it, and Back sends the cancel input; the tests chain them with scene waits.
 * The UI system's focus is the state they share, so each step starts from where the last one left
 * it.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The whole game without a mouse: keys only, or a pad only, from the main menu into each mode.</summary>
public class MenuWithoutMouseTests
{
    /// <summary>Walks the focus (Tab, or the pad's RB) to the control and presses it (Enter, or the pad's A).</summary>
    private static void Choose(HeadlessHost host, string target, bool pad)
    {
        var ui = host.Engine.GetSystem<UiSystem>();
        // Sends nothing when the target already has the focus. After 60 steps without reaching it
        // the loop just ends, and the expect-focus line below fails the test with the runner's
        // message.
        for (int i = 0; i < 60 && !ui.IsFocusOn(target, out _); i++) host.Script(pad ? "pad RB" : "key Tab");
        host.Script($"expect-focus \"{target}\" 1\n" + (pad ? "pad A" : "key Enter") + "\nwait 0.4");
    }

    private static void Back(HeadlessHost host, bool pad) => host.Script((pad ? "pad B" : "key Escape") + "\nwait 0.4");

    private static bool Shown(string name) => SceneObject.Find(name) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Story_level_1_then_pause_settings_and_back_out(bool pad)
    {
        using var host = AtMainMenu();
        // The first direction press is what brings up the focus, and it must land on PLAY.
        host.Script(pad ? "pad Down" : "key Down");
        Assert.True(host.Engine.GetSystem<UiSystem>().IsFocusOn("PLAY", out string where), where); // the menu's main action first
        Choose(host, "PLAY", pad);
        host.Script("wait-scene SelectionScene 10");
        Choose(host, "Play", pad);
        Choose(host, "Story", pad);
        host.Script("wait-scene GamePlay 20");
        Choose(host, "Hunt!", pad);
        Assert.Equal(1f, GameTime.TimeScale);
        // The pad pauses with its Menu button, while on the keyboard Escape both pauses and goes
        // back. The long wait covers the picture shown before the pause panel.
        host.Script((pad ? "pad Menu" : "key Escape") + "\nwait 2.5");
        Assert.True(Shown("PausePanel"));
        host.Script("expect-focus Resume 1");
        Choose(host, "Settings", pad);
        Assert.True(Shown("SettingsPopUp"));
        Choose(host, "Display", pad);
        Assert.True(Shown("DisplayPage"));
        // One step back from the Display page closes the whole settings pop-up and not just the
        // page.
        Back(host, pad);
        Assert.False(Shown("SettingsPopUp"));
        Assert.True(Shown("PausePanel"));
        host.Script("expect-focus Settings 1");        // the focus is back where it was
        Back(host, pad);
        Assert.False(Shown("PausePanel"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData("set-pref TotalLevelsUnlock 3", new[] { "Play", "Family", "Continue" }, "FamilyMood")]
    [InlineData("set-pref TotalLevelsUnlock 4", new[] { "Play", "Free flight" }, "GamePlay_FreeMood")]
    [InlineData("", new[] { "Play", "Animal hunts", "*AnimalHunts", "Go hunt" }, "GamePlaySceneEagle")]
    public void Every_mode_opens_from_the_menu_with_keys_alone(string prefs, string[] steps, string scene)
    {
        using var host = AtMainMenu(prefs: prefs);
        Choose(host, "PLAY", pad: false);
        host.Script("wait-scene SelectionScene 10");
        foreach (var step in steps)
        {
            // A step with a star is a scene to wait for and not a control: "*AnimalHunts" waits
            // for AnimalHunts, so the next control is looked for only after that scene has loaded.
            if (step.StartsWith('*')) host.Script($"wait-scene {step[1..]} 20");
            else Choose(host, step, pad: false);
        }
        host.Script($"wait-scene {scene} 30");
    }

    [Fact]
    public void Jump_rebound_on_the_bindings_page_is_stored_and_named_on_the_hunt_buttons()
    {
        using var host = AtMainMenu();
        Choose(host, "Settings", pad: false);
        Choose(host, "Controls", pad: false);
        Choose(host, "Key bindings", pad: false);
        Choose(host, "Flight", pad: false);
        host.Script("key Down\nexpect-focus Row1Key 1");  // Jump's key, the first row under the tabs
        // Enter makes the row wait for a key and the next press becomes the binding. Q replaces
        // only the first key, so the pad button stays in the stored text.
        host.Script("key Enter\nwait 0.2\nkey Q\nwait 0.2");
        Assert.Equal("Q,Gamepad.South", host.Engine.Settings.GetSection("controls")["Jump"]);
        Assert.Empty(Controls.Bindings.ConflictsOf("Jump"));
        // F as Jump's second key is also Flare's: the page says so.
        host.Script("key Right\nexpect-focus Row1Key2 1\nkey Enter\nwait 0.2\nkey F\nwait 0.2");
        // A shared key is reported but not refused: F is still stored as the second key, as the
        // check after Escape shows.
        Assert.Contains("also bound to Flare", Comp<Aquila.Game.Flow.BindingsPage>().status!.Value, StringComparison.Ordinal);
        Assert.True(Obj("Row1").Transform.Find("Conflict")!.SceneObject.ActiveSelf);
        // Esc while waiting changes nothing; Back closes the page, then the settings.
        host.Script("key Enter\nwait 0.2\nkey Escape\nwait 0.2");
        Assert.Equal("Q,F,Gamepad.South", host.Engine.Settings.GetSection("controls")["Jump"]);
        // Finding this button also proves that Escape ended only the waiting and left the page
        // open.
        Choose(host, "Reset to defaults", pad: false);
        Assert.Equal("Space,Gamepad.South", Controls.Bindings.Describe("Jump"));
        Back(host, pad: false);
        Assert.False(Shown(Scenes.OptionsScreen.BindingsName));
        Assert.True(Shown("SettingsPopUp"));
    }
}
