using System.Globalization;
using System.Text;

namespace Aquila.Platform.Input;

/// <summary>One input that can press an action: a key or a gamepad button.</summary>
public readonly record struct BindingInput(Key Key, GamepadButton Pad, bool IsPad)
{
    public bool IsHeld(InputFrame f) => IsPad ? f.GamepadConnected && f.GamepadButtons[(int)Pad] : f.Keys[(int)Key];

    public override string ToString() => IsPad ? "Gamepad." + Pad : Key.ToString();

    /// <summary>What the player reads on screen: "Space", "Left Shift", "1", or the pad button as printed on it ("A", "LB").</summary>
    public string DisplayName => IsPad ? PadGlyph(Pad) : KeyName(Key);

    /// <summary>The name on a small badge: keys without their side ("Shift", "Ctrl"), the pad as printed.</summary>
    public string ShortName => IsPad ? PadGlyph(Pad) : Key switch
    {
        Key.LeftShift => "Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "R Alt",
        Key.Backspace => "Bksp",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        _ => KeyName(Key),
    };

    /// <summary>A key as printed on keyboards ("Esc", "Left Shift", "1").</summary>
    public static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => k.ToString(),
    };

    /// <summary>A pad button as the common controllers print it (the face buttons' letters; key hints draw them as coloured circles).</summary>
    public static string PadGlyph(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Back => "View",
        GamepadButton.Start => "Menu",
        GamepadButton.Guide => "Guide",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        _ => b.ToString(),
    };

    /// <summary>Parses "Space", "LeftShift", "1", "Gamepad.South" and the like.</summary>
    public static bool TryParse(string token, out BindingInput input)
    {
        string t = token.Trim();
        if (t.StartsWith("Gamepad.", StringComparison.OrdinalIgnoreCase))
        {
            if (Enum.TryParse(t["Gamepad.".Length..], true, out GamepadButton b) && b != GamepadButton.Count)
            {
                input = new BindingInput(Key.None, b, true);
                return true;
            }
        }
        else if (InputSystem.TryParseKey(t, out var k))
        {
            input = new BindingInput(k, default, false);
            return true;
        }
        input = default;
        return false;
    }
}

/// <summary>
/// Which keys and gamepad buttons press each named action. Defaults are overridden by the
/// "controls" section of the settings (action = comma-separated inputs, for example
/// "Jump" = "Space,Gamepad.South"; an empty value unbinds the action); the entry
/// "InvertVertical" = "1" inverts vertical input and "StickSensitivity" (0.5 to 2) scales the
/// gamepad's stick. The axes read the actions "Left", "Right", "Up" and "Down"; the gamepad's
/// left stick always moves the joystick. Actions come in two groups: flight (what the eagle
/// does) and menus (moving the focus, pressing, going back); an input may serve one action of
/// each group, as the pad's south button jumps in flight and presses in menus.
/// </summary>
public sealed class ControlBindings
{
    public const string SettingsSection = "controls";
    public const string InvertVerticalKey = "InvertVertical";
    public const string StickSensitivityKey = "StickSensitivity";
    public const float MinStickSensitivity = 0.5f, MaxStickSensitivity = 2f;

    /// <summary>The actions of flight, in the order the controls page lists them.</summary>
    public static readonly string[] FlightActions =
        ["Up", "Down", "Left", "Right", "Jump", "Dive", "Flare", "Mode", "Run", "Eat", "Fire1", "Fire2", "Fire3", "Fire4", "Attack", "Camera", "Back", "Leave", "Photo", "PhotoShot"];

    /// <summary>The actions of the menus: the focus moves, Submit presses, Cancel goes back (as Back does).</summary>
    public static readonly string[] MenuActions = ["MenuUp", "MenuDown", "MenuLeft", "MenuRight", "MenuNext", "Submit", "Cancel"];

    /// <summary>Pairs of one group that may share an input without a conflict: the same attack under two names (hunts and story).</summary>
    private static readonly (string, string)[] SharedInputs = [("Attack", "Fire1")];

    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Left"] = "A,Left",
        ["Right"] = "D,Right",
        ["Up"] = "W,Up",
        ["Down"] = "S,Down",
        ["Jump"] = "Space,Gamepad.South",
        ["Dive"] = "LeftShift,Gamepad.East",
        ["Flare"] = "F,Gamepad.West",
        ["Attack"] = "Gamepad.North",
        ["Eat"] = "E,Gamepad.RightShoulder",
        ["Fire1"] = "1,Gamepad.North",
        ["Fire2"] = "2,Gamepad.DpadLeft",
        ["Fire3"] = "3,Gamepad.DpadRight",
        ["Fire4"] = "4,Gamepad.DpadUp",
        ["Mode"] = "Tab,Gamepad.DpadDown",
        ["Run"] = "LeftControl,Gamepad.LeftShoulder",
        ["Camera"] = "C,Gamepad.Back",
        ["Back"] = "Escape,Gamepad.Start",
        ["Leave"] = "Backspace",
        ["Photo"] = "P,Gamepad.RightStick",
        ["PhotoShot"] = "F9,Gamepad.LeftStick",
        ["MenuUp"] = "Up,Gamepad.DpadUp",
        ["MenuDown"] = "Down,Gamepad.DpadDown",
        ["MenuLeft"] = "Left,Gamepad.DpadLeft",
        ["MenuRight"] = "Right,Gamepad.DpadRight",
        ["MenuNext"] = "Tab,Gamepad.RightShoulder",
        ["Submit"] = "Enter,Gamepad.South",
        ["Cancel"] = "Gamepad.East",
    };

    /// <summary>Other names game code may use for an action.</summary>
    public static readonly IReadOnlyDictionary<string, string> Aliases = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["WingFlare"] = "Flare",
        ["Flap"] = "Jump",
        ["Pause"] = "Back",
    };

    private readonly Dictionary<string, BindingInput[]> map = new(StringComparer.Ordinal);

    public bool InvertVertical { get; private set; }
    /// <summary>The stick's gain (1 as it comes; more reaches full deflection sooner).</summary>
    public float StickSensitivity { get; private set; } = 1f;
    public IReadOnlyCollection<string> Actions => map.Keys;

    public static ControlBindings CreateDefault() => FromSettings(new Dictionary<string, string>());

    /// <summary>Defaults overridden by the given section; bad inputs are logged and skipped.</summary>
    public static ControlBindings FromSettings(IReadOnlyDictionary<string, string> section)
    {
        var b = new ControlBindings();
        foreach (var kv in Defaults) b.map[kv.Key] = Parse(kv.Key, kv.Value);
        foreach (var kv in section)
        {
            if (kv.Key == InvertVerticalKey)
            {
                b.InvertVertical = (kv.Value ?? "").Trim() is "1" or "true" or "True" or "yes" or "on";
                continue;
            }
            if (kv.Key == StickSensitivityKey)
            {
                if (float.TryParse(kv.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float g) && float.IsFinite(g))
                    b.StickSensitivity = Math.Clamp(g, MinStickSensitivity, MaxStickSensitivity);
                else Log.Warning($"Control setting '{StickSensitivityKey}': '{kv.Value}' is not a number; 1 is used.");
                continue;
            }
            b.map[Canonical(kv.Key)] = Parse(kv.Key, kv.Value ?? "");
        }
        return b;
    }

    private static BindingInput[] Parse(string action, string text)
    {
        var list = new List<BindingInput>();
        foreach (var token in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (BindingInput.TryParse(token, out var input)) list.Add(input);
            else Log.Warning($"Control binding '{action}': '{token}' is not a key or gamepad button; it is ignored.");
        }
        return list.ToArray();
    }

    public static string Canonical(string action) => Aliases.TryGetValue(action, out var a) ? a : action;

    public IReadOnlyList<BindingInput> InputsOf(string action) =>
        map.TryGetValue(Canonical(action), out var l) ? l : Array.Empty<BindingInput>();

    /// <summary>Whether any input of the action is held in the frame.</summary>
    public bool IsHeld(string action, InputFrame frame)
    {
        if (!map.TryGetValue(Canonical(action), out var l)) return false;
        foreach (var i in l) if (i.IsHeld(frame)) return true;
        return false;
    }

    /// <summary>The group an action belongs to (0 flight, 1 menus).</summary>
    public static int GroupOf(string action) => Array.IndexOf(MenuActions, Canonical(action)) >= 0 ? 1 : 0;

    /// <summary>The other actions of the same group bound to one of this action's inputs (pairs that share by design excepted).</summary>
    public List<string> ConflictsOf(string action)
    {
        var result = new List<string>();
        action = Canonical(action);
        int group = GroupOf(action);
        var mine = InputsOf(action);
        foreach (var other in group == 0 ? FlightActions : MenuActions)
        {
            if (other == action || Shared(action, other)) continue;
            foreach (var i in InputsOf(other))
                if (mine.Contains(i)) { result.Add(other); break; }
        }
        return result;
    }

    private static bool Shared(string a, string b)
    {
        foreach (var (x, y) in SharedInputs) if ((x == a && y == b) || (x == b && y == a)) return true;
        return false;
    }

    /// <summary>The action's first key (or pad button), for captions; null when it has none.</summary>
    public BindingInput? First(string action, bool pad)
    {
        foreach (var i in InputsOf(action)) if (i.IsPad == pad) return i;
        return null;
    }

    /// <summary>The keys' axes: right minus left, up minus down.</summary>
    public Vector2 KeyAxes(InputFrame f)
    {
        float x = (IsHeld("Right", f) ? 1 : 0) - (IsHeld("Left", f) ? 1 : 0);
        float y = (IsHeld("Up", f) ? 1 : 0) - (IsHeld("Down", f) ? 1 : 0);
        return new Vector2(x, y);
    }

    /// <summary>The action's inputs as a settings value ("Space,Gamepad.South").</summary>
    public string Describe(string action)
    {
        var sb = new StringBuilder();
        foreach (var i in InputsOf(action))
        {
            if (sb.Length > 0) sb.Append(',');
            sb.Append(i.ToString());
        }
        return sb.ToString();
    }

    /// <summary>Stores one action's inputs in the settings section (keeping the other entries).</summary>
    public static void Store(KeyValueStore settings, string action, string inputs)
    {
        var section = new Dictionary<string, string>(settings.GetSection(SettingsSection), StringComparer.Ordinal)
        {
            [action is InvertVerticalKey or StickSensitivityKey ? action : Canonical(action)] = inputs,
        };
        settings.SetSection(SettingsSection, section);
    }

    public static void StoreInvertVertical(KeyValueStore settings, bool invert) =>
        Store(settings, InvertVerticalKey, invert ? "1" : "0");

    public static void StoreStickSensitivity(KeyValueStore settings, float gain) =>
        Store(settings, StickSensitivityKey, Math.Clamp(gain, MinStickSensitivity, MaxStickSensitivity).ToString("0.##", CultureInfo.InvariantCulture));

    /// <summary>
    /// The stick with its dead zone and the player's sensitivity: the deflection past the dead
    /// zone times the gain, kept inside the unit circle.
    /// </summary>
    public Vector2 Stick(float x, float y, float deadZone = 0.2f)
    {
        var v = ApplyDeadZone(new Vector2(x, y), deadZone) * StickSensitivity;
        float m = v.Length();
        return m > 1f ? v / m : v;
    }

    /// <summary>The stick value with a radial dead zone, rescaled so the edge of the zone reads 0.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        float m = v.Length();
        if (m <= deadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (m - deadZone) / (1 - deadZone));
        return v / m * scaled;
    }

    public override string ToString() => string.Join("; ", map.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key}={Describe(kv.Key)}")));
}
