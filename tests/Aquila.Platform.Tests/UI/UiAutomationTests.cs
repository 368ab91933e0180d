/*
 * Tests finding a clickable element by name or caption, and clicking it from a script. Menu lays
 * out one button for each outcome: Play can be clicked, Settings is disabled, Close sits in a
 * hidden panel and Under lies beneath another panel. The tests either ask the UI for the click
 * point or the reason for refusal, or run a script and count the clicks that arrive.
 */
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

public class UiAutomationTests
{
    private static UiFixture Menu(out Dictionary<string, Button> buttons)
    {
        // A lambda cannot capture an out parameter, so the callback fills this local, which is
        // handed out once the fixture is built.
        var map = new Dictionary<string, Button>();
        var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            map["play"] = UiBuilder.Button(c, "PlayButton", "Play", UiTheme.Amber, UiRect.Center, new(0, 100), new(260, 80), IconKind.Play);
            map["settings"] = UiBuilder.Button(c, "SettingsButton", "Settings", UiTheme.Sky, UiRect.Center, new(0, 0), new(260, 80));
            map["settings"].Interactable = false;
            var hidden = UiBuilder.Panel(c, "Help", UiRect.Center, Vector2.Zero, new(600, 400));
            map["close"] = UiBuilder.Button(hidden, "Close", "Close", UiTheme.Red, UiRect.Center, Vector2.Zero, new(200, 64));
            hidden.SceneObject.SetActive(false);
            var cover = UiBuilder.Button(c, "Under", "Under", UiTheme.Green, UiRect.Center, new(0, -150), new(200, 64));
            // Made after Under and centred on the same point; at 300 x 100 it covers the whole 200
            // x 64 button.
            UiBuilder.Panel(c, "Modal", UiRect.Center, new(0, -150), new(300, 100));
            map["under"] = cover;
        });
        buttons = map;
        return f;
    }

    [Theory]
    [InlineData("PlayButton")]
    [InlineData("Play")]      // the caption's text
    [InlineData("play")]      // case is forgiven when nothing matches exactly
    public void Finds_buttons_by_name_or_text(string key)
    {
        using var f = Menu(out var b);
        Assert.True(f.Ui.TryFindClickable(key, out var p, out string reason), reason);
        Assert.Equal(b["play"].SceneObject.GetComponent<UiRect>()!.ScreenRect.Center, p);
        // The layout offset (0, 100) from a screen centre of (640, 360) gives y 260: layout y
        // grows upward, screen y downward.
        Assert.Equal(new Vector2(640, 260), p);
    }

    [Theory]
    [InlineData("Settings", "'Settings' is not interactable")]
    [InlineData("Close", "no visible element named or showing 'Close' (it exists but is hidden)")]
    [InlineData("Nothing", "no visible element named or showing 'Nothing'")]
    [InlineData("Under", "'Under' is covered by 'Canvas/Modal'")]
    public void Refuses_hidden_disabled_and_covered_elements(string key, string expected)
    {
        using var f = Menu(out _);
        Assert.False(f.Ui.TryFindClickable(key, out _, out string reason));
        Assert.Equal(expected, reason);
    }

    [Fact]
    public void Click_command_in_a_script_fires_the_button_once()
    {
        using var f = Menu(out var b);
        int clicks = 0;
        b["play"].OnClick.AddListener(() => clicks++);
        var output = new StringWriter();
        // Clicks the same button first by its caption, then by its name, hence two clicks.
        int status = f.Host.RunScript("click Play\nwait 0.1\nclick PlayButton", output);
        Assert.Equal(0, status);
        Assert.Equal(2, clicks);
        Assert.False(b["play"].IsPressed);

        f.Host.ExpectError("'Settings' is not interactable");
        status = f.Host.RunScript("# a disabled button fails the script\nclick Settings", output);
        Assert.Equal(1, status);
        Assert.Contains("script:2: click Settings: 'Settings' is not interactable", output.ToString());
    }

    [Fact]
    public void Click_works_while_the_game_is_paused()
    {
        using var f = Menu(out var b);
        int clicks = 0;
        b["play"].OnClick.AddListener(() => clicks++);
        // With game time standing still, the script must still run to its end and the click must
        // arrive.
        GameTime.TimeScale = 0;
        Assert.Equal(0, f.Host.RunScript("click Play"));
        Assert.Equal(1, clicks);
    }
}
