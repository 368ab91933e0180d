/*
 * Drives sliders, images, text, joysticks, buttons, toggles and touch pads through a headless
 * engine and checks what they report. A test builds its scene in a UiFixture callback, which has
 * run along with one frame by the time the constructor returns. Input then arrives as pointer
 * overrides, held keys, axis overrides or a substitute input backend, and takes effect when a
 * frame runs. Results are read from the control, from the shared Controls facade that game code
 * uses, or from a list filled by event listeners. Pointer positions are window pixels with Y down,
 * so joystick tests convert them to canvas units.
 */
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

public class UiControlTests
{
    // min, max, whole numbers, value set -> value stored
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 3.49f, 3f)]
    [InlineData(-5f, 5f, false, float.NaN, 0f)] // ignored, logged
    public void Slider_clamps_and_rounds(float min, float max, bool whole, float set, float expected)
    {
        // The fixture is not touched by name, but it keeps an engine running around the component
        // until the test ends.
        using var f = new UiFixture(() => { });
        var s = new SceneObject("S").AddComponent<Slider>();
        // The range and rounding go in before the value, so the value is judged against the row's
        // own limits: 3.5 in 0 to 10 ends at 4, and 3.49 at 3.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Slider_change_event_fires_only_on_a_change_and_dragging_sets_the_value()
    {
        Slider s = null!;
        var seen = new List<float>();
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            s = UiBuilder.Slider(c, "Volume", 0, 10, 0, UiRect.Center, Vector2.Zero, new(424, 48), wholeNumbers: true);
            s.OnValueChanged.AddListener(seen.Add);
        });
        // Of these four writes the first alone reaches the listener. The repeat and 3.2 both end
        // at the stored 3, and SetValueWithoutNotify moves the value to 5 silently.
        s.Value = 3;
        s.Value = 3;
        s.Value = 3.2f; // rounds back to 3
        s.SetValueWithoutNotify(5);
        Assert.Equal([3f], seen);

        // The track spans x 640 +- 200 (424 wide minus 12 on each side).
        var track = s.Transform.Find("Track")!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // At 1280 x 720 one canvas unit is one window pixel, so 424 units less 24 of margin
        // measure 400 pixels.
        Assert.Equal(400, track.Width, 1);
        // Pressing the track jumps the value to the finger: 80% along a 0 to 10 range is 8.
        f.Down(new(track.X + track.Width * 0.8f, 360));
        Assert.Equal(8, s.Value);
        // The finger has left the track, yet the drag goes on because the press began there.
        f.Move(new(track.X - 50, 360)); // past the start clamps
        Assert.Equal(0, s.Value);
        f.Up(new(track.X - 50, 360));
        // Lifting the finger adds no event, since the value is already 0.
        Assert.Equal([3f, 8f, 0f], seen);

        f.Host.RunFrame();
        var fill = s.FillRect!;
        s.Value = 5;
        // The fill rectangle is compared after a frame so that layout has seen the new value: 5 of
        // 10 covers 200 of the 400 pixels.
        f.Host.RunFrame();
        Assert.Equal(track.Width * 0.5f, fill.ScreenRect.Width, 1);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 0.6f)] // ignored: keeps the previous value
    public void Image_fill_amount_is_clamped(float set, float expected)
    {
        using var f = new UiFixture(() => { });
        var img = new SceneObject("I").AddComponent<Image>();
        // Starting from 0.6 tells the outcomes apart: an ignored write leaves 0.6, while a clamped
        // one gives 0 or 1. A finite 7 clamps to 1, but infinity is dropped.
        img.FillAmount = 0.6f;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Setting_text_to_null_stores_the_empty_string()
    {
        using var f = new UiFixture(() => { });
        var t = new SceneObject("T").AddComponent<Text>();
        // A non-empty text comes first, so the null has something to replace.
        t.Value = "Score";
        t.Value = null!;
        Assert.Equal("", t.Value);
        // Empty text lays out as no lines at all, not as one line of zero length.
        Assert.Empty(t.Layout(200, 40));
    }

    [Fact]
    public void Joystick_knob_follows_the_finger_within_its_range_and_recentres()
    {
        Joystick j = null!;
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            j = UiBuilder.Joystick(c);
            // Range and dead zone are fixed here because the expected values below are worked out
            // from 60 and 0.1.
            j.MovementRange = 60;
            j.DeadZone = 0.1f;
        }, 1920, 1080); // 1.5 window pixels per canvas unit
        var centre = j.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        // The stick is 180 units wide and sits 40 from the left and 32 from the bottom, so its
        // centre is at (195, 897) in window pixels.
        Assert.Equal(new Vector2((40 + 90) * 1.5f, 1080 - (32 + 90) * 1.5f), centre);

        f.Down(centre + new Vector2(45, 0));          // 30 units right: half the range
        // Travel past the dead zone is rescaled to fill 0 to 1, which avoids a jump at its edge:
        // half the range reads (0.5 - 0.1) / 0.9, about 0.444, not 0.5.
        Assert.Equal((0.5f - 0.1f) / 0.9f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical);
        // 300 pixels are 200 units, cut back to 60. Window Y grows downwards while the stick's Y
        // grows upwards, hence the positive results.
        f.Move(centre + new Vector2(0, -300));        // far up: clamped to the range
        Assert.Equal(1f, j.Vertical, 3);
        Assert.Equal(60f, j.PosY, 3);
        Assert.Equal(new Vector2(0, 60), j.Handle!.AnchoredPosition);
        // 3 pixels are 2 units on both axes, a length of about 2.8 out of 60, or 0.047, which is
        // below the dead zone of 0.1.
        f.Move(centre + new Vector2(3, 3));           // inside the dead zone
        Assert.Equal(Vector2.Zero, new Vector2(j.Horizontal, j.Vertical));
        f.Move(centre + new Vector2(0, 30));          // 20 units down: pulled back
        Assert.True(j.IsBackward);
        // This step depends on the one before it: IsBackward was switched on by the deeper pull,
        // and 7 units is too little to switch it off again.
        f.Move(centre + new Vector2(0, 10.5f));       // -7 units: between the thresholds keeps it
        Assert.True(j.IsBackward);
        // The finger lifts where it already was, so the reset below comes from the release and not
        // from a move.
        f.Up(centre + new Vector2(0, 10.5f));
        Assert.Equal(0f, j.PosY);
        Assert.False(j.IsBackward);
        Assert.Equal(Vector2.Zero, j.Handle.AnchoredPosition);
        Assert.Equal(0f, Controls.GetAxis("Vertical"));
    }

    [Fact]
    public void Axis_overrides_move_the_knob_and_win_over_keys()
    {
        Joystick j = null!;
        using var f = new UiFixture(() => j = UiBuilder.Joystick(UiBuilder.Canvas()));
        // A count of -1 holds the key until it is released, so A keeps asking for -1 throughout
        // the test.
        f.Input.HoldKey(Key.A, -1);
        f.Input.OverrideAxis("Horizontal", 1, -1);
        f.Host.RunFrame();
        Assert.Equal(1f, Controls.GetAxis("Horizontal"));
        // A full override also shows on screen: the knob moves right by the whole movement range.
        Assert.Equal(j.MovementRange, j.Handle!.AnchoredPosition.X, 3);
        f.Input.ClearAxisOverride("Horizontal");
        f.Host.RunFrame();
        // A was masked by the override, not lost, so it takes over on the next frame without a new
        // press.
        Assert.Equal(-1f, j.Horizontal);
    }

    [Fact]
    public void Axis_script_command_drives_the_joystick()
    {
        Joystick j = null!;
        using var f = new UiFixture(() => j = UiBuilder.Joystick(UiBuilder.Canvas()));
        // The script is one command per line, and the waits let frames pass before a value is
        // checked. The expect lines name a scene object, its component and a member; 0 is the
        // result when they hold.
        Assert.Equal(0, f.Host.RunScript("axis Horizontal 1\nwait 0.1\nexpect MoveJoystick/Joystick.Horizontal == 1\naxis Horizontal 0\nwait 0.1\nexpect MoveJoystick/Joystick.Horizontal == 0"));
        Assert.Equal(0f, j.Knob.X);
    }

    // Keys held -> (horizontal, vertical) read by game code, with and without an on-screen stick.
    [Theory]
    [InlineData(true, new[] { Key.D }, 1f, 0f)]
    [InlineData(true, new[] { Key.Left, Key.W }, -1f, 1f)]
    [InlineData(true, new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(false, new[] { Key.S, Key.Right }, 1f, -1f)]
    public void Default_keys_move_the_axes(bool withStick, Key[] keys, float h, float v)
    {
        // Without a stick the scene has no canvas, yet the axes must still follow the keys.
        // Opposite keys cancel out, so A with D gives 0.
        using var f = new UiFixture(() => { if (withStick) UiBuilder.Joystick(UiBuilder.Canvas()); });
        foreach (var k in keys) f.Input.HoldKey(k, -1);
        f.Host.RunFrame();
        Assert.Equal(h, Controls.GetAxis("Horizontal"));
        Assert.Equal(v, Controls.GetAxis("Vertical"));
        Assert.Equal(withStick, f.Host.Engine.GetSystem<UiSystem>().JoystickFor("Horizontal") is not null);
    }

    [Fact]
    public void Key_bindings_press_the_action_button_like_a_finger()
    {
        Button jump = null!;
        var log = new List<string>();
        using var f = new UiFixture(() =>
        {
            jump = UiBuilder.ActionButton(UiBuilder.Canvas(), "JumpButton", IconKind.Play, "Jump", UiTheme.Amber, UiRect.BottomRight, new(-40, 40));
            jump.OnPress.AddListener(() => log.Add("TurnJumpInput(true)"));
            jump.OnRelease.AddListener(() => log.Add("TurnJumpInput(false)"));
            jump.OnClick.AddListener(() => log.Add("click"));
        });
        f.Input.HoldKey(Key.Space, -1);
        // GetButtonDown holds for the frame of the press alone, so it is checked before more
        // frames run.
        f.Host.RunFrame();
        Assert.True(jump.IsPressed);
        Assert.True(Controls.GetButtonDown("Jump"));
        Assert.True(Controls.GetButton("Flap")); // an alias
        f.Host.RunFrames(3);
        Assert.False(Controls.GetButtonDown("Jump"));
        f.Input.ReleaseKey(Key.Space);
        f.Host.RunFrame();
        Assert.True(Controls.GetButtonUp("Jump"));
        // One press is logged although the key was held over several frames, and the release comes
        // before the click.
        Assert.Equal(["TurnJumpInput(true)", "TurnJumpInput(false)", "click"], log);

        jump.Interactable = false;
        f.Input.HoldKey(Key.Space, 2);
        // Three frames cover the two-frame hold and its release, so a disabled button would show
        // either event here. The log stays at 3 entries.
        f.Host.RunFrames(3);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Rebinding_in_the_controls_section_changes_the_keys()
    {
        using var f = new UiFixture(() => { });
        // Values are stored as text, with alternatives separated by commas. Entries left out, such
        // as Down, are not part of this section.
        f.Host.Engine.Settings.SetSection("controls", new Dictionary<string, string> { ["Jump"] = "J, Gamepad.North", ["Up"] = "I", ["InvertVertical"] = "1" });
        // The reload puts the stored section into force, so it comes before the keys are tried.
        f.Host.Engine.GetSystem<UiSystem>().ReloadBindings();
        // The default keys go down first to show that they no longer act, and they stay down while
        // the new ones are tested.
        f.Input.HoldKey(Key.Space, -1);
        f.Input.HoldKey(Key.W, -1);
        f.Host.RunFrame();
        Assert.False(Controls.GetButton("Jump"));
        Assert.Equal(0f, Controls.GetAxis("Vertical"));
        f.Input.HoldKey(Key.J, -1);
        f.Input.HoldKey(Key.I, -1);
        f.Host.RunFrame();
        Assert.True(Controls.GetButton("Jump"));
        Assert.Equal(-1f, Controls.GetAxis("Vertical")); // inverted

        // A bad name spoils just itself: Q is bound and Bogus is logged, while the settings keep
        // the text exactly as given.
        Controls.SetBinding("Dive", "Q,Bogus");
        Assert.True(f.Host.Engine.LogCapture.Contains("'Bogus' is not a key or gamepad button"));
        Assert.Equal("Q", Controls.Bindings.Describe("Dive"));
        Assert.Equal("Q,Bogus", f.Host.Engine.Settings.GetSection("controls")["Dive"]);
        Assert.Equal("J,Gamepad.North", Controls.Bindings.Describe("Jump"));
        // Resetting brings back the default keys but leaves the inversion switched on.
        Controls.ResetBindings();
        Assert.Equal("Space,Gamepad.South", Controls.Bindings.Describe("Jump"));
        Assert.True(Controls.InvertVertical);
    }

    /// <summary>
    /// Plays a connected gamepad by writing its fields into the frame at each poll, so a stick or
    /// button stays as set until the test changes it. A null Held presses nothing.
    /// </summary>
    private sealed class FakePad : IInputBackend
    {
        public Vector2 Left, Right;
        public GamepadButton? Held;
        public void Poll(InputFrame frame)
        {
            frame.GamepadConnected = true;
            frame.GamepadAxes[0] = Left.X;
            frame.GamepadAxes[1] = Left.Y;
            frame.GamepadAxes[2] = Right.X;
            frame.GamepadAxes[3] = Right.Y;
            if (Held is { } b) frame.GamepadButtons[(int)b] = true;
        }
    }

    [Fact]
    public void Gamepad_left_stick_moves_the_joystick_and_face_buttons_press_actions()
    {
        Joystick j = null!;
        TouchPad pad = null!;
        var pad0 = new FakePad();
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            pad = UiBuilder.TouchPad(c, "Touchpad", new(0.5f, 0), Vector2.One);
            j = UiBuilder.Joystick(c);
        });
        // The backend is swapped in after the fixture's first frame, and the next RunFrame polls
        // it.
        f.Input.Backend = pad0;
        pad0.Left = new(0.1f, 0.1f); // inside the stick's dead zone
        f.Host.RunFrame();
        Assert.Equal(0f, j.Horizontal);
        // The left stick goes to the joystick with its sign kept, and the right stick goes to the
        // touch pad.
        pad0.Left = new(0f, -1f);
        pad0.Right = new(1f, 0f);
        pad0.Held = GamepadButton.West;
        f.Host.RunFrame();
        Assert.Equal(-1f, j.Vertical, 3);
        Assert.Equal(1f, pad.Horizontal, 3);
        // One face button answers to two action names, so both must read as held.
        Assert.True(Controls.GetButton("Flare"));
        Assert.True(Controls.GetButton("WingFlare"));
    }

    /// <summary>
    /// Reports the listed touches at each poll. Taking an entry out of the list is how a test lifts
    /// that finger.
    /// </summary>
    private sealed class Fingers : IInputBackend
    {
        public readonly List<TouchPoint> Down = new();
        public void Poll(InputFrame frame) => frame.Touches.AddRange(Down);
    }

    [Fact]
    public void Two_fingers_hold_the_stick_and_a_button_at_once()
    {
        Joystick j = null!;
        Button jump = null!;
        var fingers = new Fingers();
        using var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            j = UiBuilder.Joystick(c);
            jump = UiBuilder.ActionButton(c, "JumpButton", IconKind.Play, "Jump", UiTheme.Amber, UiRect.BottomRight, new(-40, 40));
        });
        f.Input.Backend = fingers;
        var stick = j.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        var button = jump.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        fingers.Down.Add(new TouchPoint { Id = 3, Position = stick + new Vector2(200, 0), Down = true }); // off the stick: nothing
        fingers.Down.Add(new TouchPoint { Id = 7, Position = button, Down = true });
        f.Host.RunFrame();
        Assert.True(jump.IsPressed);
        Assert.False(j.IsHeld);
        // The new id makes this another finger landing on the stick, in place of the one that
        // began outside it. The swap keeps the button's finger at index 1, which the removal below
        // relies on.
        fingers.Down[0] = new TouchPoint { Id = 4, Position = stick + new Vector2(-80, 0), Down = true }; // inside the 180-wide stick
        f.Host.RunFrame();
        Assert.True(j.IsHeld);
        Assert.Equal(-1f, Controls.GetAxis("Horizontal"), 3);
        Assert.True(Controls.GetButton("Jump"));
        fingers.Down.RemoveAt(1); // lift the button finger only
        f.Host.RunFrame();
        Assert.False(jump.IsPressed);
        Assert.Equal(-1f, Controls.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Touch_pad_gives_finger_motion_per_frame()
    {
        TouchPad pad = null!;
        // Anchors from zero to one stretch the pad over the whole canvas, so the points below land
        // on it.
        using var f = new UiFixture(() => pad = UiBuilder.TouchPad(UiBuilder.Canvas(), "Touchpad", Vector2.Zero, Vector2.One));
        f.Down(new(600, 300));
        // A first contact has no earlier position to compare with, so it gives no motion.
        Assert.Equal(0f, pad.Horizontal);
        // Motion is divided by the sensitivity, 10 / 20 = 0.5, and moving up the screen counts as
        // positive.
        f.Move(new(610, 290)); // 10 right, 10 up of a sensitivity of 20
        Assert.Equal(0.5f, pad.Horizontal, 3);
        Assert.Equal(0.5f, pad.Vertical, 3);
        // A finger at rest reads 0, unlike a joystick, which keeps its deflection.
        f.Move(new(610, 290));
        Assert.Equal(0f, pad.Horizontal);
        f.Up(new(610, 290));
    }

    [Fact]
    public void Toggle_flips_on_click_and_hides_its_check_mark_when_off()
    {
        Toggle t = null!;
        var seen = new List<bool>();
        using var f = new UiFixture(() =>
        {
            t = UiBuilder.Toggle(UiBuilder.Canvas(), "Music", "Music", true, UiRect.Center, Vector2.Zero);
            t.OnValueChanged.AddListener(seen.Add);
        });
        f.Tap(new(640, 360));
        Assert.False(t.IsOn);
        // Layout rebuilds the node list, and a hidden check mark must then be missing from it.
        f.Ui.Layout();
        Assert.DoesNotContain(f.Ui.Nodes, n => n.Image == t.Graphic);
        f.Tap(new(640, 360));
        Assert.Equal([false, true], seen);
    }
}
