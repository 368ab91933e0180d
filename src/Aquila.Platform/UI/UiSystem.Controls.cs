using Aquila.Platform.Input;

namespace Aquila.Platform.UI;

// The on-screen controls: action buttons and joysticks driven by the pointer, the key and gamepad bindings.
public sealed partial class UiSystem
{
    private ControlBindings LoadBindings()
    {
        var b = ControlBindings.FromSettings(Engine.Settings.GetSection(ControlBindings.SettingsSection));
        foreach (var a in b.Actions) StateOf(a);
        return b;
    }

    /// <summary>Re-reads the "controls" section of the settings.</summary>
    public void ReloadBindings() => bindings = LoadBindings();

    private ActionState StateOf(string action)
    {
        if (!actions.TryGetValue(action, out var s))
        {
            s = new ActionState();
            actions[action] = s;
            actionNames.Add(action);
        }
        return s;
    }

    private void ProcessControls(InputSystem input)
    {
        var b = Bindings;
        var f = input.Current;
        foreach (var btn in actionButtons) StateOf(ControlBindings.Canonical(btn.Action));

        for (int i = 0; i < actionNames.Count; i++)
        {
            string name = actionNames[i];
            var s = actions[name];
            s.BoundPrev = s.Bound;
            s.HeldPrev = s.Held;
            s.Bound = b.IsHeld(name, f);
            if (s.Bound != s.BoundPrev)
            {
                foreach (var btn in actionButtons)
                {
                    if (ControlBindings.Canonical(btn.Action) != name || !btn.IsActiveAndEnabled) continue;
                    if (s.Bound) btn.Press();
                    else btn.Release(click: true);
                }
            }
            bool onScreen = false;
            foreach (var btn in actionButtons)
                if (btn.IsPressed && btn.IsActiveAndEnabled && ControlBindings.Canonical(btn.Action) == name) { onScreen = true; break; }
            s.Held = s.Bound || onScreen;
        }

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
            stick = ControlBindings.ApplyDeadZone(new Vector2(f.GamepadAxes[0], f.GamepadAxes[1]), 0.2f);
            right = ControlBindings.ApplyDeadZone(new Vector2(f.GamepadAxes[2], f.GamepadAxes[3]), 0.2f);
        }
        return new ControlAxes(b.KeyAxes(f), stick, right);
    }

    /// <summary>The first live joystick that has the axis (in draw order).</summary>
    public Joystick? JoystickFor(string axis)
    {
        foreach (var j in joysticks) if (j.IsActiveAndEnabled && j.HasAxis(axis)) return j;
        return null;
    }

    /// <summary>An axis: the joystick's when one is on screen, else the bindings and gamepad directly.</summary>
    public float GetAxis(string axis)
    {
        var j = JoystickFor(axis);
        if (j is not null) return j.GetAxis(axis);
        var input = Engine.GetSystem<InputSystem>();
        if (input.TryGetAxisOverride(axis, out float v)) return v;
        var b = Bindings;
        var a = Axes(b, input.Current);
        var src = a.Stick.LengthSquared() > a.Keys.LengthSquared() ? a.Stick : a.Keys;
        return axis switch
        {
            "Horizontal" => src.X,
            "Vertical" => b.InvertVertical ? -src.Y : src.Y,
            _ => 0f,
        };
    }

    public bool GetButton(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && s.Held;
    public bool GetButtonDown(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && s.Held && !s.HeldPrev;
    public bool GetButtonUp(string action) => actions.TryGetValue(ControlBindings.Canonical(action), out var s) && !s.Held && s.HeldPrev;
}
