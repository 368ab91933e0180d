/*
 * Checks how text becomes key and gamepad bindings, how those bindings are described, compared and
 * captioned, and how presses reach the controls. The binding tests need no engine: they take the
 * defaults or pass FromSettings a dictionary of action names and comma-separated inputs. The two
 * press tests start a headless host with an empty scene, feed the input system by code and run
 * single frames, because down and up states are read frame by frame.
 */
using Aquila.Platform.Input;

namespace Aquila.Platform.Tests.Input;

public class BindingTests
{
    /// <summary>
    /// Surrounding spaces and letter case are ignored, and short forms map to the full name, so "1"
    /// gives Digit1 and "esc" gives Escape. A Gamepad prefix is not enough by itself: the name
    /// after it must be an accepted button.
    /// </summary>
    [Theory]
    [InlineData("Space", "Space")]
    [InlineData(" leftshift ", "LeftShift")]
    [InlineData("1", "Digit1")]
    [InlineData("esc", "Escape")]
    [InlineData("Gamepad.South", "Gamepad.South")]
    [InlineData("gamepad.dpadup", "Gamepad.DpadUp")]
    [InlineData("Gamepad.Count", null)]
    [InlineData("Gamepad.Trigger", null)]
    [InlineData("Hyper", null)]
    [InlineData("", null)]
    public void Parses_keys_and_gamepad_buttons(string token, string? expected)
    {
        bool ok = BindingInput.TryParse(token, out var input);
        // A null expectation means parsing must fail, and then the parsed value is not looked at.
        Assert.Equal(expected is not null, ok);
        if (ok) Assert.Equal(expected, input.ToString());
    }

    [Fact]
    public void Defaults_follow_the_documented_keys()
    {
        var b = ControlBindings.CreateDefault();
        Assert.Equal("A,Left", b.Describe("Left"));
        Assert.Equal("Space,Gamepad.South", b.Describe("Jump"));
        Assert.Equal("LeftShift,Gamepad.East", b.Describe("Dive"));
        Assert.Equal("F,Gamepad.West", b.Describe("WingFlare"));
        Assert.Equal("Gamepad.North", b.Describe("Attack"));
        Assert.Equal("E,Gamepad.RightShoulder", b.Describe("Eat"));
        Assert.Equal("Digit1,Gamepad.North", b.Describe("Fire1"));
        Assert.Equal("Digit4,Gamepad.DpadUp", b.Describe("Fire4"));
        Assert.Equal("Tab,Gamepad.DpadDown", b.Describe("Mode"));
        Assert.Equal("LeftControl,Gamepad.LeftShoulder", b.Describe("Run"));
        Assert.Equal("C,Gamepad.Back", b.Describe("Camera"));
        Assert.StartsWith("Escape", b.Describe("Back"));
        Assert.False(b.InvertVertical);
    }

    [Fact]
    public void A_virtual_press_released_before_any_frame_still_lasts_one_frame()
    {
        using var host = TestHosts.Scene("Empty", _ => { });
        host.Start();
        var input = host.Engine.GetSystem<InputSystem>();
        // Press and release both arrive before a frame has run. The first frame must still report
        // the press and the second the release, or a quick tap would be lost.
        input.OverridePointer(new Vector2(5, 5), true);
        input.OverridePointer(new Vector2(5, 5), false);
        host.RunFrame();
        Assert.True(input.GetPointerButtonDown(PointerButton.Left));
        host.RunFrame();
        Assert.True(input.GetPointerButtonUp(PointerButton.Left));
        // A null position ends the override, so the frame after it must find the button no longer
        // held.
        input.OverridePointer(null, false);
        host.RunFrame();
        Assert.False(input.GetPointerButton(PointerButton.Left));
    }

    [Fact]
    public void Actions_and_axes_follow_the_keys_in_a_scene_without_on_screen_controls()
    {
        using var host = TestHosts.Scene("Empty", _ => { });
        host.Start();
        var input = host.Engine.GetSystem<InputSystem>();
        // The 1 holds Space for one frame: down in the first, up in the second, and neither in the
        // third.
        input.HoldKey(Key.Space, 1);
        input.HoldKey(Key.D, -1);
        host.RunFrame();
        Assert.True(Controls.GetButtonDown("Jump"));
        Assert.True(Controls.GetButton("Jump"));
        Assert.Equal(1f, Controls.GetAxis("Horizontal"));
        host.RunFrame();
        Assert.True(Controls.GetButtonUp("Jump"));
        Assert.False(Controls.GetButton("Jump"));
        host.RunFrame();
        Assert.False(Controls.GetButtonUp("Jump"));
        Assert.Null(host.Engine.FindSystem<Aquila.Platform.UI.UiSystem>()); // input needs no UI
    }

    [Fact]
    public void Conflicts_are_inputs_shared_inside_one_group_except_the_pairs_that_share_by_design()
    {
        var defaults = ControlBindings.CreateDefault();
        foreach (var a in ControlBindings.FlightActions.Concat(ControlBindings.MenuActions))
            Assert.Empty(defaults.ConflictsOf(a)); // Attack and Fire1 share the pad's north button on purpose; South jumps and presses
        // Just Jump and Submit are replaced here; the other actions keep their defaults. F is then
        // on both Jump and Flare, so each must name the other.
        var b = ControlBindings.FromSettings(new Dictionary<string, string> { ["Jump"] = "F,Gamepad.South", ["Submit"] = "Enter,Gamepad.West" });
        Assert.Equal(["Flare"], b.ConflictsOf("Jump"));
        Assert.Equal(["Jump"], b.ConflictsOf("Flare"));
        Assert.Empty(b.ConflictsOf("Submit"));     // West is Flare's, but in flight, not in the menus
        Assert.Empty(ControlBindings.FromSettings(new Dictionary<string, string> { ["Jump"] = "" }).InputsOf("Jump"));
    }

    /// <summary>
    /// The display name is separate from the token that parsing and ToString use: Gamepad.South is
    /// shown as A, the label on the pad.
    /// </summary>
    [Theory]
    [InlineData("Space", "Space")]
    [InlineData("LeftShift", "Left Shift")]
    [InlineData("1", "1")]
    [InlineData("Escape", "Esc")]
    [InlineData("Up", "↑")]
    [InlineData("Gamepad.South", "A")]
    [InlineData("Gamepad.North", "Y")]
    [InlineData("Gamepad.Start", "Menu")]
    [InlineData("Gamepad.DpadLeft", "D-pad ←")]
    public void Inputs_are_shown_as_keyboards_and_pads_print_them(string token, string shown)
    {
        Assert.True(BindingInput.TryParse(token, out var i));
        Assert.Equal(shown, i.DisplayName);
    }

    [Fact]
    public void A_caption_names_each_action_by_the_device_in_use()
    {
        var b = ControlBindings.FromSettings(new Dictionary<string, string> { ["Jump"] = "Q,Gamepad.South", ["Camera"] = "" });
        // Left is bound to "A,Left" by default, yet the caption shows A alone: the first key
        // stands for the action.
        Assert.Equal("FLAP [Q] / W A S D / —", Aquila.Platform.UI.BindingCaption.Format("FLAP [{Jump}] / {Up} {Left} {Down} {Right} / {Camera}", b, pad: false));
        // The same Jump binding now shows its pad button, so Q gives way to A.
        Assert.Equal("FLAP [A]", Aquila.Platform.UI.BindingCaption.Format("FLAP [{Jump}]", b, pad: true, upper: true));
        Assert.Equal("Fire: Y", Aquila.Platform.UI.BindingCaption.Format("Fire: {Attack}", ControlBindings.CreateDefault(), pad: false)); // no key: the pad's button
    }

    [Theory]
    [InlineData("1", 0.6f, 0.5f)]      // past the 0.2 dead zone: (0.6 - 0.2) / 0.8
    [InlineData("2", 0.6f, 1f)]        // twice the gain, kept inside the unit circle
    [InlineData("0.5", 1f, 0.5f)]
    [InlineData("9", 0.6f, 1f)]        // clamped to 2
    [InlineData("x", 0.6f, 0.5f)]      // not a number: 1
    public void The_stick_sensitivity_scales_the_deflection_past_the_dead_zone(string stored, float x, float expected)
    {
        // The sensitivity is stored as text beside the bindings and multiplies the deflection
        // after the dead zone is taken off. Full deflection gives (1 - 0.2) / 0.8 = 1, and a
        // stored 0.5 halves it to 0.5.
        var b = ControlBindings.FromSettings(new Dictionary<string, string> { [ControlBindings.StickSensitivityKey] = stored });
        Assert.Equal(expected, b.Stick(x, 0).X, 3);
    }
}
