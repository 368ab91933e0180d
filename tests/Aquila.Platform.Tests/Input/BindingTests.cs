using Aquila.Platform.Input;

namespace Aquila.Platform.Tests.Input;

public class BindingTests
{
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
        input.OverridePointer(new Vector2(5, 5), true);
        input.OverridePointer(new Vector2(5, 5), false);
        host.RunFrame();
        Assert.True(input.GetPointerButtonDown(PointerButton.Left));
        host.RunFrame();
        Assert.True(input.GetPointerButtonUp(PointerButton.Left));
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
}
