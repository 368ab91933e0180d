namespace Aquila.Game.Tests.Window;

/// <summary>The settings in the real window: kept across a restart, a rebound key on the buttons, the menus by keys or a pad alone.</summary>
public class OptionsWindowTests
{
    private static string Folder(string name) => Path.Combine(Path.GetTempPath(), $"aquila-window-{name}-{Guid.NewGuid():N}");

    private static readonly Dictionary<string, string> NoEnvironment = new();

    // Every option changed through the settings pop-up, then the game started again: each one is
    // stored and in force from the start (the window's size, frame cap and sync in its first line,
    // the render scale, the menu camera's wider view), and full screen comes back on.
    [WindowFact]
    public void Every_option_changed_in_the_settings_is_in_force_after_a_restart()
    {
        string dir = Folder("options");
        var first = WindowRun.Run("""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            click Settings
            click MasterVolume
            click TabDisplay
            click WindowSizeMore
            expect-log "Window size 1600 x 900." 5
            click VSync
            click FrameCapMore
            click RenderScaleMore
            expect-log "Render scale 85 %." 5
            click FieldOfView
            click TabGraphics
            click OptionsFantastic
            click TabControls
            click InvertVertical
            click FlightAssist
            click StickSensitivity
            quit
            """, dir, false, NoEnvironment, "1920x1080");
        Assert.True(first.ExitCode == 0, first.Output);

        var second = WindowRun.Run("""
            wait-scene MainMenu 30
            expect-pref WindowWidth 1600
            expect-pref WindowHeight 900
            expect-pref VSync 0
            expect-pref FrameCap 120
            expect-pref RenderScale 0.85
            expect-pref FieldOfView 70
            expect-pref GraphicsQuality 2
            expect-pref MasterVolume 0.5
            expect-pref FlightAssist 0
            expect-log "Window 1600 x 900, 120 fps target, vertical sync off" 1
            expect-log "Render scale 85 %." 5
            expect "Main Camera/Camera.SafeFieldOfView" == 63
            click Settings
            click TabDisplay
            click FullScreen
            expect-log "Full screen on." 5
            quit
            """, dir, false, NoEnvironment, "1920x1080");
        Assert.True(second.ExitCode == 0, second.Output);
        string controls = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"InvertVertical\": \"1\"", controls.Replace("\":\"", "\": \""), StringComparison.Ordinal);
        Assert.Contains("StickSensitivity", controls, StringComparison.Ordinal);

        var third = WindowRun.Run("""
            wait-scene MainMenu 30
            expect-log "Full screen on." 5
            expect-pref FullScreen 1
            quit
            """, dir, false, NoEnvironment, "1920x1080");
        Assert.True(third.ExitCode == 0, third.Output);
        Directory.Delete(dir, true);
    }

    // Jump rebound to Q on the key bindings page: the hunt's flap button says FLAP [Q], and Q flies.
    [WindowFact]
    public void Jump_rebound_to_another_key_is_named_on_the_flap_button_and_flies()
    {
        string dir = Folder("rebind");
        string shot = Path.Combine(dir, "rebound.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            click Settings
            click TabControls
            click KeyBindings
            click GroupFlight
            click Row1Key
            key Q
            expect-log "Controls: Jump = Q,Gamepad.South" 2
            key Escape
            key Escape
            click PLAY
            wait-scene SelectionScene 40
            click PLAY
            wait 0.5
            click "Animal hunts"
            wait-scene AnimalHunts 40
            click "Go hunt"
            wait-scene GamePlaySceneEagle 60
            expect ToggleHint/Transform.childCount > 0 10
            click "Got it"
            click Next
            click Done
            expect "JumpButton/Caption/Text.Value" == "FLAP [Q]"
            screenshot "{shot}"
            hold Q 1.5
            expect Eagle/FreeFlight.state == Flight 3
            """, dir, headless: false);
        Assert.True(run.ExitCode == 0, run.Output);
        WindowRun.AssertFlightButtonsInView(shot);
        Directory.Delete(dir, true);
    }

    // From the main menu to story level 1, its pause panel, the settings and back again, once
    // with keys alone and once with a pad alone, the adverts on as a player has them.
    [WindowFact]
    public void Story_level_1_pause_and_settings_by_keys_alone_and_by_a_pad_alone()
    {
        foreach (bool pad in new[] { false, true })
        {
            string dir = Folder(pad ? "pad" : "keys");
            string device = pad ? "pad" : "key";
            string press = pad ? "pad A" : "key Enter", back = pad ? "pad B" : "key Escape", pause = pad ? "pad Menu" : "key Escape";
            string right = pad ? "pad Right" : "key Right";
            var run = WindowRun.Run($"""
                set-pref IsFirstTime 1
                wait-scene MainMenu 30
                navigate PLAY {device}
                {press}
                wait-scene SelectionScene 40
                navigate Play {device} 30
                {press}
                navigate Story {device}
                {press}
                wait-scene GamePlay 60
                navigate "Hunt!" {device} 30
                {press}
                expect ANIMOBJ/ANIMOBJ.myObj.activeSelf == false 3
                {pause}
                expect-focus Resume 8
                navigate Settings {device}
                {press}
                expect-focus TabAudio 3
                {right}
                expect-focus TabDisplay 1
                {press}
                expect DisplayPage/Transform.childCount > 0 2
                {back}
                expect-focus Settings 3
                {back}
                expect ANIMOBJ/ANIMOBJ.pausePanel.activeSelf == false 3
                quit
                """, dir, headless: false);
            Assert.True(run.ExitCode == 0, $"{(pad ? "pad" : "keys")}:\n{run.Output}");
            Directory.Delete(dir, true);
        }
    }
}
