/*
 * Connects raylib's polled devices to the engine's input system. Attach runs once: it loads extra
 * controller mappings, then installs a Backend whose Poll copies the current state of keyboard,
 * mouse, touches and gamepad 0 into the InputFrame it is given. Two static tables, Keys and Pads,
 * translate between the engine's enums and raylib's, and Poll walks them on each call. Between
 * polls the Backend remembers only whether a pad was connected and its name, so that a change is
 * logged once.
 */
using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Input;
using Raylib_cs;
using GamepadButton = Aquila.Platform.Input.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Aquila.Desktop;

/// <summary>Feeds keyboard, mouse, touches and the first gamepad from the window into the engine.</summary>
public static class RaylibInput
{
    /// <summary>Sets the engine's input backend; the window must exist.</summary>
    public static void Attach(Engine engine)
    {
        // The scope lasts until the method returns, so both the mapping load and the system lookup
        // run with this engine current.
        using var _ = engine.MakeCurrent();
        LoadGamepadMappings(engine);
        engine.GetSystem<InputSystem>().Backend = new Backend();
    }

    /// <summary>Extra controller mappings from SDL_GAMECONTROLLERCONFIG and gamecontrollerdb.txt files.</summary>
    private static void LoadGamepadMappings(Engine engine)
    {
        // The variable holds the mapping text itself, not a path, so it goes to Apply directly. It
        // is applied before the files.
        string? env = Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG");
        if (!string.IsNullOrWhiteSpace(env)) Apply(env, "SDL_GAMECONTROLLERCONFIG");
        // Folders are searched in the order they are added: program folder, data folder, then the
        // user's configuration folder. Each file found is applied in turn; the search does not
        // stop at the first.
        var folders = new List<string> { AppContext.BaseDirectory };
        if (engine.DataFolder is { } data) folders.Add(data);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string? home = Environment.GetEnvironmentVariable("HOME");
        // XDG_CONFIG_HOME replaces the HOME fallback rather than adding to it. With only
        // HOME=/home/u set, the folder becomes /home/u/.config/aquila.
        if (!string.IsNullOrWhiteSpace(xdg)) folders.Add(Path.Combine(xdg, "aquila"));
        else if (!string.IsNullOrWhiteSpace(home)) folders.Add(Path.Combine(home, ".config", "aquila"));
        // Distinct stops a file from being applied twice when, for example, the data folder is the
        // same string as the program folder.
        foreach (var folder in folders.Distinct())
        {
            string path = Path.Combine(folder, "gamecontrollerdb.txt");
            if (!File.Exists(path)) continue;
            // Mappings are optional, so a file that cannot be read costs a warning and the loop
            // goes on to the next folder. Other exception types still propagate.
            try { Apply(File.ReadAllText(path), path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"{path} cannot be read: {ex.Message}"); }
        }
    }

    /// <summary>
    /// Filters one mapping text and hands the remainder to raylib in a single call. On Linux a line
    /// with "platform:Windows" is dropped, while a line without a platform field is kept.
    /// </summary>
    private static void Apply(string text, string source)
    {
        // Keep only mapping lines (GUID,name,...) for this platform or for none.
        var lines = text.Replace("\r", "").Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith('#') && l.Count(c => c == ',') >= 2)
            .Where(l => !l.Contains("platform:", StringComparison.Ordinal) || l.Contains("platform:" + PlatformName, StringComparison.Ordinal))
            .ToList();
        // A text with nothing but comments or other platforms' lines neither reaches raylib nor
        // leaves a log entry.
        if (lines.Count == 0) return;
        int r = Raylib.SetGamepadMappings(string.Join("\n", lines));
        Log.Info($"Gamepad mappings: {lines.Count} from {source}{(r < 0 ? " (rejected)" : "")}.");
    }

    /// <summary>
    /// These strings are compared with the platform field of the mapping lines, case included, so
    /// they must keep exactly this spelling.
    /// </summary>
    private static string PlatformName => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "Mac OS X" : "Linux";

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    /// <summary>
    /// The three loops add the same offset to both enums, so letters, digits and function keys must
    /// be consecutive in each: i = 3 pairs Key.A + 3 with KeyboardKey.A + 3. Keys without such a
    /// run are paired by hand below.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Grave, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons are matched by position, not by printed label: South is the lowest button of
    /// the right-hand group, whatever the controller calls it.
    /// </summary>
    private static readonly (GamepadButton Ours, RlPad Raylib)[] Pads =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight), (GamepadButton.West, RlPad.RightFaceLeft),
        (GamepadButton.North, RlPad.RightFaceUp), (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.Back, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Guide, RlPad.Middle),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb), (GamepadButton.DpadUp, RlPad.LeftFaceUp),
        (GamepadButton.DpadDown, RlPad.LeftFaceDown), (GamepadButton.DpadLeft, RlPad.LeftFaceLeft), (GamepadButton.DpadRight, RlPad.LeftFaceRight),
    ];

    private sealed class Backend : IInputBackend
    {
        /// <summary>
        /// State of the previous poll, compared with the current one to detect a connection or
        /// disconnection.
        /// </summary>
        private bool padWasConnected;
        private string padName = "";

        public void Poll(InputFrame frame)
        {
            // Both states are written, so a released key is reset to false here. The enum value is
            // the array index, so frame.Keys must be long enough for each Key in the table.
            foreach (var (k, rk) in Keys) frame.Keys[(int)k] = Raylib.IsKeyDown(rk);

            var mouse = Raylib.GetMousePosition();
            // A NaN or infinite position is ignored and the frame keeps the pointer it already
            // had.
            if (float.IsFinite(mouse.X) && float.IsFinite(mouse.Y)) frame.Pointer = mouse;
            frame.PointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
            frame.PointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
            frame.PointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
            frame.Scroll = Raylib.GetMouseWheelMove();

            // Touches; on the desktop raylib reports the pressed mouse as touch 0, which the pointer already covers.
            int touches = Raylib.GetTouchPointCount();
            // A lone touch counts as the mouse only while the left button is down and the two
            // positions are less than one pixel apart. A second touch ends the match, and all
            // touches are then reported.
            bool mouseEcho = touches == 1 && frame.PointerButtons[0] && Vector2.Distance(Raylib.GetTouchPosition(0), mouse) < 1f;
            if (!mouseEcho)
                for (int i = 0; i < touches && i < 10; i++)
                    frame.Touches.Add(new TouchPoint { Id = Raylib.GetTouchPointId(i), Position = Raylib.GetTouchPosition(i), Down = true });

            bool pad = Raylib.IsGamepadAvailable(0);
            // The name is fetched and logged only on a change. A pad that reports no name becomes
            // "gamepad", and a disconnected one has an empty name.
            if (pad != padWasConnected)
            {
                padWasConnected = pad;
                padName = pad ? Raylib.GetGamepadName_(0) ?? "gamepad" : "";
                Log.Info(pad ? $"Gamepad connected: {padName}" : "Gamepad disconnected.");
            }
            frame.GamepadConnected = pad;
            frame.GamepadName = padName;
            // Without a pad, the axes and buttons are not written at all; GamepadConnected tells
            // the reader whether they were filled by this poll.
            if (pad)
            {
                frame.GamepadAxes[0] = Axis(GamepadAxis.LeftX);
                frame.GamepadAxes[1] = -Axis(GamepadAxis.LeftY);   // raylib's Y grows downwards
                frame.GamepadAxes[2] = Axis(GamepadAxis.RightX);
                frame.GamepadAxes[3] = -Axis(GamepadAxis.RightY);
                frame.GamepadAxes[4] = Axis(GamepadAxis.LeftTrigger);
                frame.GamepadAxes[5] = Axis(GamepadAxis.RightTrigger);
                foreach (var (ours, rl) in Pads) frame.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(0, rl);
            }

            // Takes typed characters from raylib's queue until it returns 0, adding at most 64 per
            // poll. Code points from 0x10000 up do not fit in one char and are skipped, so an
            // emoji such as U+1F600 adds nothing.
            for (int c = Raylib.GetCharPressed(), guard = 0; c != 0 && guard < 64; c = Raylib.GetCharPressed(), guard++)
                if (c < 0x10000) frame.Text.Add((char)c);
        }

        /// <summary>
        /// Reads an axis of gamepad 0 limited to -1..1, so 1.02 becomes 1, and a non-finite reading
        /// becomes 0 instead of spreading NaN into game code.
        /// </summary>
        private static float Axis(GamepadAxis a)
        {
            float v = Raylib.GetGamepadAxisMovement(0, a);
            return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }
    }
}
