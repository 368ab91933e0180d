namespace Aquila.Platform.Input;

/// <summary>
/// The named actions ("Jump", "Dive", "Fire1", ...) and axes as game code reads them: held by a
/// key or gamepad binding or by an on-screen control. Updated once a frame: by the on-screen
/// controls once their pointer events are known, or by input itself when there are none.
/// </summary>
public sealed class ActionStates
{
    private readonly InputSystem input;
    private ControlBindings? bindings;
    private readonly Dictionary<string, ActionState> actions = new(StringComparer.Ordinal);
    private readonly List<string> actionNames = new();
    private int updatedFrame = -1;

    private sealed class ActionState
    {
        public bool Bound, BoundPrev, Held, HeldPrev;
    }

    private const string BackAction = "Back";

    internal ActionStates(InputSystem input)
    {
        this.input = input;
        StateOf(BackAction);
    }

    /// <summary>The on-screen controls that press and hold actions, if any.</summary>
    public IOnScreenControls? OnScreen { get; set; }

    public ControlBindings Bindings => bindings ??= LoadBindings();

    /// <summary>Grows by one each time the bindings are read again (captions that show keys compare it).</summary>
    public int BindingsVersion { get; private set; }

    private ControlBindings LoadBindings()
    {
        var b = ControlBindings.FromSettings(input.Engine.Settings.GetSection(ControlBindings.SettingsSection));
        foreach (var a in b.Actions) StateOf(a);
        BindingsVersion++;
        return b;
    }

    /// <summary>Re-reads the "controls" section of the settings.</summary>
    public void ReloadBindings() => bindings = LoadBindings();

    /// <summary>Makes sure an action (by any of its names) has a state that is updated every frame.</summary>
    public void Track(string action) => StateOf(ControlBindings.Canonical(action));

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

    /// <summary>Advances every action by one frame of input (once a frame): its bindings, then the on-screen buttons they press.</summary>
    public void Update(InputFrame f)
    {
        int frame = input.Engine.Clock.FrameCount;
        if (frame == updatedFrame) return;
        updatedFrame = frame;
        var b = Bindings;
        var onScreen = OnScreen;
        for (int i = 0; i < actionNames.Count; i++)
        {
            string name = actionNames[i];
            var s = actions[name];
            s.BoundPrev = s.Bound;
            s.HeldPrev = s.Held;
            s.Bound = !input.ActionsSuspended && b.IsHeld(name, f);
            // In menus Cancel goes back as Back does (the pad's east button dives in flight).
            if (!s.Bound && onScreen is { NavigatingMenus: true } && name == BackAction) s.Bound = b.IsHeld("Cancel", f);
            if (s.Bound != s.BoundPrev) onScreen?.BindingChanged(name, s.Bound);
            s.Held = s.Bound || (onScreen?.IsHeldOnScreen(name) ?? false);
        }
    }

    /// <summary>An axis: the on-screen joystick's when one is on screen, else the bindings and gamepad directly.</summary>
    public float GetAxis(string axis)
    {
        if (OnScreen is { } o && o.TryGetAxis(axis, out float j)) return j;
        if (input.TryGetAxisOverride(axis, out float v)) return v;
        var b = Bindings;
        var f = input.Current;
        var keys = b.KeyAxes(f);
        var stick = f.GamepadConnected ? b.Stick(f.GamepadAxes[0], f.GamepadAxes[1]) : Vector2.Zero;
        var src = stick.LengthSquared() > keys.LengthSquared() ? stick : keys;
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
