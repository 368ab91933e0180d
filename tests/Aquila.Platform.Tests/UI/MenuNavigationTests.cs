/*
 * Drives the UI with simulated keys, pad buttons and taps, runs frames, and checks where the focus
 * lies and what was clicked. Most tests get a shared Menu from Open, which builds it inside a
 * UiFixture, and press through Key or Pad, which cover a press and its release. With a stick the
 * same screen counts as a flight screen, where the focus stays hidden. Tests open and close the
 * pop-up by switching its object on and off, then run a frame for the focus to follow.
 */
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

/// <summary>Menus without a mouse: the focus, Submit, Cancel as Back, pop-ups, sliders, and a rebind's capture.</summary>
public class MenuNavigationTests
{
    // A 2 x 2 grid of buttons, a slider under it, and a pop-up (hidden) with two buttons over a dimmer.
    private sealed class Menu
    {
        /// <summary>
        /// A name has an entry only after its first click, so an empty dictionary means that
        /// nothing was clicked at all.
        /// </summary>
        public readonly Dictionary<string, int> Clicks = new();
        /// <summary>
        /// Null until Build has run within the fixture's callback.
        /// </summary>
        public Button A = null!, B = null!, C = null!, D = null!, Yes = null!, No = null!;
        public Slider Volume = null!;
        public SceneObject Popup = null!;
        public Joystick? Stick;

        /// <summary>
        /// Order matters here: the pop-up comes last, so its dimmer lies over the grid and the
        /// slider, and Tab follows the drawing order.
        /// </summary>
        public void Build(bool withStick)
        {
            var canvas = UiBuilder.Canvas();
            Button Make(string name, Vector2 at, Component parent)
            {
                var b = UiBuilder.Button(parent, name, name, UiTheme.Sky, UiRect.Center, at, new Vector2(200, 64));
                b.OnClick.AddListener(() => Clicks[name] = Clicks.GetValueOrDefault(name) + 1);
                return b;
            }
            // Layout y grows upward, so A and B at 150 form the upper row, C and D at 50 the lower
            // one, and the slider at -60 lies beneath both.
            A = Make("A", new(-150, 150), canvas);
            B = Make("B", new(150, 150), canvas);
            C = Make("C", new(-150, 50), canvas);
            D = Make("D", new(150, 50), canvas);
            // D is the last button of the grid, so landing on it shows that the default was
            // honoured and not simply the first control made.
            D.DefaultFocus = true;
            Volume = UiBuilder.Slider(canvas, "Volume", 0, 1, 0.5f, UiRect.Center, new(0, -60), new(400, 48));
            if (withStick) Stick = UiBuilder.Joystick(canvas);
            var dim = UiBuilder.Stretch(canvas, "Popup");
            dim.SceneObject.AddComponent<Image>(i => i.Color = new UiColor(0, 0, 0, 0.7f));
            Yes = Make("Yes", new(-120, 0), dim);
            No = Make("No", new(120, 0), dim);
            Popup = dim.SceneObject;
            Popup.SetActive(false);
        }
    }

    /// <summary>
    /// The menu's fields are filled while the fixture is built. The caller owns the fixture; tests
    /// bind it to a second variable because a deconstructed one cannot be declared with using.
    /// </summary>
    private static (UiFixture F, Menu M) Open(bool withStick = false)
    {
        var m = new Menu();
        var f = new UiFixture(() => m.Build(withStick));
        return (f, m);
    }

    /// <summary>
    /// The first frame sees the press and the second its release, so the next call counts as a new
    /// press even for the same button.
    /// </summary>
    private static void Pad(UiFixture f, GamepadButton b)
    {
        f.Input.HoldPadButton(b, 1);
        f.Host.RunFrame();
        f.Host.RunFrame();
    }

    /// <summary>
    /// Same two-frame rhythm as Pad, for a key.
    /// </summary>
    private static void Key(UiFixture f, Aquila.Platform.Input.Key k)
    {
        f.Input.HoldKey(k, 1);
        f.Host.RunFrame();
        f.Host.RunFrame();
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_default_then_arrows_move_it_and_Enter_clicks()
    {
        var (f, m) = Open();
        using var fixture = f;
        Assert.False(f.Ui.FocusVisible);
        Key(f, Aquila.Platform.Input.Key.Up);
        Assert.Same(m.D, f.Ui.Focused);            // shown, not moved
        Assert.True(f.Ui.FocusVisible);
        Assert.True(f.Ui.TryGetFocusRect(out _));
        Assert.Equal(SelectionState.Highlighted, m.D.State);
        Key(f, Aquila.Platform.Input.Key.Up);
        Assert.Same(m.B, f.Ui.Focused);
        Key(f, Aquila.Platform.Input.Key.Left);
        Assert.Same(m.A, f.Ui.Focused);
        Assert.Equal(SelectionState.Normal, m.D.State);
        Key(f, Aquila.Platform.Input.Key.Enter);
        Assert.Equal(1, m.Clicks.GetValueOrDefault("A"));
        // A single entry also shows that the arrow keys before Enter clicked nothing.
        Assert.Single(m.Clicks);
        // Tab walks the controls in drawing order and wraps.
        Key(f, Aquila.Platform.Input.Key.Tab);
        Assert.Same(m.B, f.Ui.Focused);
        // Three frames of Shift outlast the two that Key runs, so Tab is pressed with Shift down
        // and walks backwards from B to A.
        f.Input.HoldKey(Aquila.Platform.Input.Key.LeftShift, 3);
        Key(f, Aquila.Platform.Input.Key.Tab);
        Assert.Same(m.A, f.Ui.Focused);
    }

    [Fact]
    public void A_pad_alone_moves_presses_and_changes_a_slider()
    {
        var (f, m) = Open();
        using var fixture = f;
        Pad(f, GamepadButton.DpadDown);                // reveals the focus on D
        Pad(f, GamepadButton.DpadDown);                // the slider below
        Assert.Same(m.Volume, f.Ui.Focused);
        // On a slider, right changes the value and keeps the focus: one press takes 0.5 to 0.55, a
        // twentieth of the range 0 to 1.
        Pad(f, GamepadButton.DpadRight);
        Assert.Equal(0.55f, m.Volume.Value, 3);
        Pad(f, GamepadButton.DpadUp);
        Pad(f, GamepadButton.South);
        // Summed over all buttons, so the test does not depend on which one lies above the slider
        // for the focus.
        Assert.Equal(1, m.Clicks.Values.Sum());
        Assert.Equal(InputDevice.Gamepad, f.Input.LastDevice);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay()
    {
        var (f, m) = Open();
        using var fixture = f;
        Key(f, Aquila.Platform.Input.Key.Down);                        // focus shown on D
        // A count of -1 keeps the key down until ReleaseKey.
        f.Input.HoldKey(Aquila.Platform.Input.Key.Left, -1);
        f.Host.RunFrame();
        Assert.Same(m.C, f.Ui.Focused);
        f.Input.ReleaseKey(Aquila.Platform.Input.Key.Left);
        f.Input.HoldKey(Aquila.Platform.Input.Key.Up, -1);
        for (int i = 0; i < 12; i++) f.Host.RunFrame(); // 0.2 s: one step, no repeat yet
        Assert.Same(m.A, f.Ui.Focused);
        f.Input.ReleaseKey(Aquila.Platform.Input.Key.Up);
        f.Host.RunFrame();
        f.Input.HoldKey(Aquila.Platform.Input.Key.Right, -1);
        // 40 frames are about 0.67 s. The first step goes from A to B; repeats find nothing
        // further right, and the focus stays instead of wrapping.
        for (int i = 0; i < 40; i++) f.Host.RunFrame(); // past the repeat delay, but B is the last to the right
        Assert.Same(m.B, f.Ui.Focused);
    }

    [Fact]
    public void A_pop_up_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        var (f, m) = Open();
        using var fixture = f;
        Key(f, Aquila.Platform.Input.Key.Left);                        // shown on D
        Key(f, Aquila.Platform.Input.Key.Left);                        // C
        m.Popup.SetActive(true);
        f.Host.RunFrame();
        Assert.Same(m.Yes, f.Ui.Focused);              // C is covered: the pop-up's first control
        Key(f, Aquila.Platform.Input.Key.Up);                          // nothing above inside the pop-up
        Assert.Same(m.Yes, f.Ui.Focused);
        Key(f, Aquila.Platform.Input.Key.Right);
        Assert.Same(m.No, f.Ui.Focused);
        // The focus returns to C, where it was before the pop-up opened, and not to the default D.
        m.Popup.SetActive(false);
        f.Host.RunFrame();
        Assert.Same(m.C, f.Ui.Focused);
    }

    [Fact]
    public void A_mouse_press_hides_the_focus_and_the_next_key_shows_it_where_the_mouse_pressed()
    {
        var (f, m) = Open();
        using var fixture = f;
        Key(f, Aquila.Platform.Input.Key.Down);
        Assert.True(f.Ui.FocusVisible);
        // The tap clicks A once and leaves the hidden focus there, which the next key brings to
        // light.
        f.Tap(m.A.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.False(f.Ui.FocusVisible);
        Assert.Equal(1, m.Clicks["A"]);
        Key(f, Aquila.Platform.Input.Key.Enter);                       // shows the focus on A, clicks nothing
        Assert.Same(m.A, f.Ui.Focused);
        // A key that reveals the focus is used up by that, even when it is Enter, so the count
        // stays at 1.
        Assert.Equal(1, m.Clicks["A"]);
    }

    [Theory]
    [InlineData(false, true)]   // a menu: the pad's B goes back
    [InlineData(true, false)]   // a flight screen with its stick: B is the dive, not Back
    public void Cancel_holds_Back_only_in_menus(bool withStick, bool backHeld)
    {
        var (f, _) = Open(withStick);
        using var fixture = f;
        Assert.Equal(!withStick, f.Ui.NavigatingMenus);
        f.Input.HoldPadButton(GamepadButton.East, 1);
        // One frame only, not Pad's two: GetButtonDown holds just in the frame of the press. East
        // feeds both actions; a menu sees Back and Dive, a flight screen Dive alone.
        f.Host.RunFrame();
        Assert.Equal(backHeld, f.Input.Actions.GetButtonDown("Back"));
        Assert.True(f.Input.Actions.GetButtonDown("Dive"));
    }

    [Fact]
    public void A_flight_screen_keeps_its_focus_hidden_and_Submit_presses_nothing()
    {
        var (f, m) = Open(withStick: true);
        using var fixture = f;
        // In a menu this key would reveal the focus; here it must not, which leaves Enter with
        // nothing to press.
        Key(f, Aquila.Platform.Input.Key.Down);
        Key(f, Aquila.Platform.Input.Key.Enter);
        Assert.False(f.Ui.FocusVisible);
        Assert.Empty(m.Clicks);
    }

    [Fact]
    public void A_key_presses_only_an_action_button_a_finger_could_reach()
    {
        int pauses = 0;
        Button? pause = null;
        SceneObject? dim = null;
        // The button is tied to the "Back" action, which Escape triggers. The dimmer is made after
        // it and so covers it once switched on.
        using var f = new UiFixture(() =>
        {
            var canvas = UiBuilder.Canvas();
            pause = UiBuilder.ActionButton(canvas, "Pause", IconKind.Pause, "Back", UiTheme.Sky, UiRect.TopLeft, new(20, -20), 80);
            pause.OnClick.AddListener(() => pauses++);
            var d = UiBuilder.Stretch(canvas, "Dimmer");
            d.SceneObject.AddComponent<Image>(i => i.Color = new UiColor(0, 0, 0, 0.5f));
            dim = d.SceneObject;
            dim.SetActive(false);
        });
        Key(f, Aquila.Platform.Input.Key.Escape);
        Assert.Equal(1, pauses);
        dim!.SetActive(true);
        f.Host.RunFrame();
        Key(f, Aquila.Platform.Input.Key.Escape);
        Assert.Equal(1, pauses);                      // covered by the dimmer: the key passes it by
    }

    [Fact]
    public void A_capture_takes_the_next_input_and_the_actions_stay_quiet_until_it_is_let_go()
    {
        var (f, m) = Open();
        using var fixture = f;
        Key(f, Aquila.Platform.Input.Key.Down);                        // focus shown on D
        f.Input.BeginCapture();
        // Enter stays down past the capture, to show that the actions remain quiet while the
        // captured key is still held and on its release.
        f.Input.HoldKey(Aquila.Platform.Input.Key.Enter, -1);
        f.Host.RunFrame();
        Assert.True(f.Input.TryTakeCapture(out var got));
        Assert.Equal(Aquila.Platform.Input.Key.Enter, got.Key);
        f.Host.RunFrame();
        f.Input.ReleaseKey(Aquila.Platform.Input.Key.Enter);
        f.Host.RunFrame();
        f.Host.RunFrame();
        Assert.Empty(m.Clicks);                        // the captured Enter pressed nothing
        Assert.False(f.Input.ActionsSuspended);
        // With the capture over, the same key clicks D, so the focus was kept and the actions are
        // back.
        Key(f, Aquila.Platform.Input.Key.Enter);
        Assert.Equal(1, m.Clicks["D"]);
        // Esc taken for a rebind is no Back for the screens that listen for it.
        f.Input.BeginCapture();
        f.Input.HoldKey(Aquila.Platform.Input.Key.Escape, 1);
        f.Host.RunFrame();
        // Checked in the very frame of the press, when Back would otherwise be held.
        Assert.False(f.Input.Actions.GetButton("Back"));
        Assert.True(f.Input.TryTakeCapture(out var esc) && esc.Key == Aquila.Platform.Input.Key.Escape);
    }
}
