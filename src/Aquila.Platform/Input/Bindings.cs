using System.Globalization;
using System.Text;

namespace Aquila.Platform.Input;

/// <summary>One input that can press an action: a key or a gamepad button.</summary>
public readonly record struct BindingInput(Key Key, GamepadButton Pad, bool IsPad)
{
    public bool IsHeld(InputFrame f) => IsPad ? f.GamepadConnected && f.GamepadButtons[(int)Pad] : f.Keys[(int)Key];

    public override string ToString() => IsPad ? "Gamepad." + Pad : Key.ToString();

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
/// "Jump" = "Space,Gamepad.South"); the entry "InvertVertical" = "1" inverts vertical input.
/// The axes read the actions "Left", "Right", "Up" and "Down"; the gamepad's left stick always
/// moves the joystick.
/// </summary>
public sealed class ControlBindings
{
    public const string SettingsSection = "controls";
    public const string InvertVerticalKey = "InvertVertical";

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
            [action == InvertVerticalKey ? action : Canonical(action)] = inputs,
        };
        settings.SetSection(SettingsSection, section);
    }

    public static void StoreInvertVertical(KeyValueStore settings, bool invert) =>
        Store(settings, InvertVerticalKey, invert ? "1" : "0");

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
