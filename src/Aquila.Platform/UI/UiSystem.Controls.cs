using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// The on-screen controls: action buttons and joysticks driven by the pointer, the key and gamepad bindings.
public sealed partial class UiSystem : IOnScreenControls
{
    /// <summary>Re-reads the "controls" section of the settings.</summary>
    public void ReloadBindings() => Engine.GetSystem<InputSystem>().Actions.ReloadBindings();

    private void ProcessControls(InputSystem input)
    {
        var actions = input.Actions;
        actions.OnScreen = this;
        var b = actions.Bindings;
        var f = input.Current;
        foreach (var btn in actionButtons) actions.Track(btn.Action);
        actions.Update(f);

        var axes = Axes(b, f);
        foreach (var j in joysticks) if (j.IsActiveAndEnabled) j.Tick(input, axes, b.InvertVertical);
        foreach (var t in touchPads) if (t.IsActiveAndEnabled) t.Tick(axes);
    }

    private static ControlAxes Axes(ControlBindings b, InputFrame f)
    {
        var stick = Vector2.Zero;
        var right = Vector2.Zero;
        if (f.GamepadConnected)
        {
            stick = b.Stick(f.GamepadAxes[0], f.GamepadAxes[1]);
            right = b.Stick(f.GamepadAxes[2], f.GamepadAxes[3]);
        }
        return new ControlAxes(b.KeyAxes(f), stick, right);
    }

    /// <summary>The first live joystick that has the axis (in draw order).</summary>
    public Joystick? JoystickFor(string axis)
    {
        foreach (var j in joysticks) if (j.IsActiveAndEnabled && j.HasAxis(axis)) return j;
        return null;
    }

    void IOnScreenControls.BindingChanged(string action, bool held)
    {
        foreach (var btn in actionButtons)
        {
            if (ControlBindings.Canonical(btn.Action) != action || !btn.IsActiveAndEnabled) continue;
            // A key presses the button a finger could press: one covered by a pop-up stays up.
            if (held) { if (Reachable(btn)) btn.Press(); }
            else btn.Release(click: true);
        }
    }

    bool IOnScreenControls.IsHeldOnScreen(string action)
    {
        foreach (var btn in actionButtons)
            if (btn.IsPressed && btn.IsActiveAndEnabled && ControlBindings.Canonical(btn.Action) == action) return true;
        return false;
    }

    bool IOnScreenControls.TryGetAxis(string axis, out float value)
    {
        var j = JoystickFor(axis);
        value = j?.GetAxis(axis) ?? 0f;
        return j is not null;
    }

    bool IOnScreenControls.IsPointerOverControls => IsPointerOverUi();
}
