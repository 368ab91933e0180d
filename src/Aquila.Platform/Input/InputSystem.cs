namespace Aquila.Platform.Input;

/// <summary>
/// Keeps this frame's and last frame's input, with automation overrides (held keys, a pointer,
/// named axes) layered over what the backend reports.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private InputFrame current = new();
    private InputFrame previous = new();
    private readonly InputFrame raw = new();
    private readonly Dictionary<Key, int> heldKeys = new();      // key -> frames left (-1 = until released)
    private readonly Dictionary<GamepadButton, int> heldPad = new(); // the same for a simulated pad's buttons
    private bool simulatedPad;                                   // automation has plugged in a pad
    private readonly Dictionary<string, (float Value, double Until)> axisOverrides = new(StringComparer.Ordinal);
    private (Vector2 Position, bool Down)? pointerOverride;
    private bool overrideSeen;                                   // a frame has applied the current override
    private (Vector2 Position, bool Down)? queuedOverride;       // applied once the pending press was seen
    private bool hasQueuedOverride;

    public InputSystem() => Actions = new ActionStates(this);

    public override int Order => -1000;

    public IInputBackend? Backend { get; set; }

    /// <summary>The named actions and axes game code reads (see <see cref="Controls"/>).</summary>
    public ActionStates Actions { get; }

    protected internal override void SceneLoaded(Scene scene) => Actions.ReloadBindings();

    // With controls on screen, they update the actions after their own pointer events.
    protected internal override void BeforeUpdate()
    {
        if (Actions.OnScreen is null) Actions.Update(current);
    }

    public InputFrame Current => current;
    public InputFrame Previous => previous;

    protected internal override void FrameStart()
    {
        (previous, current) = (current, previous);
        raw.Clear();
        raw.Pointer = previous.Pointer;
        Backend?.Poll(raw);
        current.CopyFrom(raw);
        if (simulatedPad && !current.GamepadConnected)
        {
            current.GamepadConnected = true;
            current.GamepadName = "Simulated pad";
        }
        if (heldPad.Count > 0) foreach (var b in heldPad.Keys.ToArray())
        {
            current.GamepadButtons[(int)b] = true;
            int left = heldPad[b];
            if (left > 0)
            {
                if (left == 1) heldPad.Remove(b);
                else heldPad[b] = left - 1;
            }
        }
        if (heldKeys.Count > 0) foreach (var k in heldKeys.Keys.ToArray())
        {
            current.Keys[(int)k] = true;
            int left = heldKeys[k];
            if (left > 0)
            {
                if (left == 1) heldKeys.Remove(k);
                else heldKeys[k] = left - 1;
            }
        }
        if (hasQueuedOverride && overrideSeen)
        {
            pointerOverride = queuedOverride;
            hasQueuedOverride = false;
            overrideSeen = false;
        }
        if (pointerOverride is { } p)
        {
            current.Pointer = p.Position;
            current.PointerButtons[0] = p.Down;
            current.Touches.Clear();
            if (p.Down) current.Touches.Add(new TouchPoint { Id = 0, Position = p.Position, Down = true });
        }
        overrideSeen = true;
        TrackDevice();
        TrackCapture();
        if (axisOverrides.Count > 0)
        {
            double now = Engine.Clock.UnscaledTime;
            foreach (var kv in axisOverrides.ToArray())
                if (kv.Value.Until >= 0 && now > kv.Value.Until) axisOverrides.Remove(kv.Key);
        }
    }

    // ---- capturing one input (the controls page's rebinding) ----

    private bool capturing, waitForRelease;
    private BindingInput? captured;

    /// <summary>
    /// Takes the next key or pad button that goes down for a rebind: until it is taken and let go
    /// again, the actions (and with them the menus) see no input.
    /// </summary>
    public void BeginCapture()
    {
        capturing = true;
        captured = null;
        waitForRelease = false;
    }

    /// <summary>The input taken since <see cref="BeginCapture"/>, once; the capture ends with it.</summary>
    public bool TryTakeCapture(out BindingInput input)
    {
        input = captured ?? default;
        if (captured is null) return false;
        captured = null;
        capturing = false;
        waitForRelease = true;
        return true;
    }

    /// <summary>Ends a capture without taking anything (the inputs still held are ignored until let go).</summary>
    public void CancelCapture()
    {
        if (!capturing) return;
        capturing = false;
        captured = null;
        waitForRelease = true;
    }

    public bool IsCapturing => capturing;

    /// <summary>The actions see no input: a rebind is being captured, or its key is still held.</summary>
    public bool ActionsSuspended => capturing || waitForRelease;

    private void TrackCapture()
    {
        if (capturing && captured is null)
        {
            for (int i = 1; i < (int)Key.Count; i++)
                if (current.Keys[i] && !previous.Keys[i]) { captured = new BindingInput((Key)i, default, false); return; }
            if (current.GamepadConnected)
                for (int i = 0; i < (int)GamepadButton.Count; i++)
                    if (current.GamepadButtons[i] && !previous.GamepadButtons[i]) { captured = new BindingInput(Key.None, (GamepadButton)i, true); return; }
        }
        if (!waitForRelease) return;
        for (int i = 1; i < (int)Key.Count; i++) if (current.Keys[i]) return;
        for (int i = 0; i < (int)GamepadButton.Count; i++) if (current.GamepadButtons[i]) return;
        waitForRelease = false;
    }

    /// <summary>The kind of device that gave the last input (a key or pad button going down, a click, a stick pushed).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    private void TrackDevice()
    {
        for (int i = 1; i < (int)Key.Count; i++)
            if (current.Keys[i] && !previous.Keys[i]) { LastDevice = InputDevice.Keyboard; return; }
        if (current.GamepadConnected)
        {
            for (int i = 0; i < (int)GamepadButton.Count; i++)
                if (current.GamepadButtons[i] && !previous.GamepadButtons[i]) { LastDevice = InputDevice.Gamepad; return; }
            for (int i = 0; i < 4; i++)
                if (MathF.Abs(current.GamepadAxes[i]) > 0.5f && MathF.Abs(previous.GamepadAxes[i]) <= 0.5f) { LastDevice = InputDevice.Gamepad; return; }
        }
        for (int i = 0; i < current.PointerButtons.Length; i++)
            if (current.PointerButtons[i] && !previous.PointerButtons[i]) { LastDevice = InputDevice.Pointer; return; }
    }

    public bool GetKey(Key k) => current.Keys[(int)k];
    public bool GetKeyDown(Key k) => current.Keys[(int)k] && !previous.Keys[(int)k];
    public bool GetKeyUp(Key k) => !current.Keys[(int)k] && previous.Keys[(int)k];
    public bool AnyKeyDown()
    {
        for (int i = 1; i < (int)Key.Count; i++) if (current.Keys[i] && !previous.Keys[i]) return true;
        return false;
    }

    public Vector2 PointerPosition => current.Pointer;
    public bool GetPointerButton(PointerButton b) => current.PointerButtons[(int)b];
    public bool GetPointerButtonDown(PointerButton b) => current.PointerButtons[(int)b] && !previous.PointerButtons[(int)b];
    public bool GetPointerButtonUp(PointerButton b) => !current.PointerButtons[(int)b] && previous.PointerButtons[(int)b];

    // ---- automation ----

    /// <summary>Holds a key for the given number of frames (at least 1), or until released when frames is -1.</summary>
    public void HoldKey(Key k, int frames) => heldKeys[k] = frames == 0 ? 1 : frames;
    public void ReleaseKey(Key k) => heldKeys.Remove(k);
    public void ReleaseAllKeys() => heldKeys.Clear();

    /// <summary>
    /// Holds a button of a simulated gamepad (plugged in by the first call and kept for the run)
    /// for the given number of frames, or until released when frames is -1.
    /// </summary>
    public void HoldPadButton(GamepadButton b, int frames)
    {
        simulatedPad = true;
        heldPad[b] = frames == 0 ? 1 : frames;
    }

    public void ReleasePadButton(GamepadButton b) => heldPad.Remove(b);

    public static bool TryParsePadButton(string name, out GamepadButton button)
    {
        string n = name.Trim();
        if (n.StartsWith("Gamepad.", StringComparison.OrdinalIgnoreCase)) n = n["Gamepad.".Length..];
        if (!n.All(char.IsAsciiDigit) && Enum.TryParse(n, ignoreCase: true, out button) && button != GamepadButton.Count) return true;
        button = n.ToLowerInvariant() switch
        {
            "a" => GamepadButton.South,
            "b" => GamepadButton.East,
            "x" => GamepadButton.West,
            "y" => GamepadButton.North,
            "up" => GamepadButton.DpadUp,
            "down" => GamepadButton.DpadDown,
            "left" => GamepadButton.DpadLeft,
            "right" => GamepadButton.DpadRight,
            "lb" => GamepadButton.LeftShoulder,
            "rb" => GamepadButton.RightShoulder,
            "menu" => GamepadButton.Start,
            "view" => GamepadButton.Back,
            _ => GamepadButton.Count,
        };
        return button != GamepadButton.Count;
    }

    /// <summary>
    /// Places a virtual finger; null hands the pointer back to the device. A press lifted again
    /// before any frame has seen it still lasts one frame, so a click is never lost.
    /// </summary>
    public void OverridePointer(Vector2? position, bool down)
    {
        (Vector2, bool)? next = position is { } p ? (p, down) : null;
        if (pointerOverride is { Down: true } && !overrideSeen && next is not { Item2: true })
        {
            queuedOverride = next;
            hasQueuedOverride = true;
            return;
        }
        pointerOverride = next;
        overrideSeen = false;
        hasQueuedOverride = false;
    }

    /// <summary>Forces a named axis ("Horizontal", "Vertical") for some seconds of real time (negative: until cleared).</summary>
    public void OverrideAxis(string axis, float value, double seconds)
    {
        double until = seconds < 0 ? -1 : Engine.Clock.UnscaledTime + seconds;
        axisOverrides[axis] = (Math.Clamp(value, -1f, 1f), until);
    }

    public void ClearAxisOverride(string axis) => axisOverrides.Remove(axis);

    public bool TryGetAxisOverride(string axis, out float value)
    {
        if (axisOverrides.TryGetValue(axis, out var v)) { value = v.Value; return true; }
        value = 0;
        return false;
    }

    public static bool TryParseKey(string name, out Key key)
    {
        // Enum parsing also takes numbers ("1" would be the key with value 1), so digits are handled below.
        if (!name.Trim().All(char.IsAsciiDigit) && !name.Trim().StartsWith('-')
            && Enum.TryParse(name, ignoreCase: true, out key) && key is not Key.None and not Key.Count) return true;
        string n = name.Trim().ToLowerInvariant();
        key = n switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "shift" or "lshift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            "arrowup" => Key.Up,
            "arrowdown" => Key.Down,
            "arrowleft" => Key.Left,
            "arrowright" => Key.Right,
            _ when n.Length == 1 && n[0] is >= '0' and <= '9' => Key.Digit0 + (n[0] - '0'),
            _ => Key.None,
        };
        return key != Key.None;
    }
}
