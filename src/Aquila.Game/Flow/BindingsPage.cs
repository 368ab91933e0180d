using System.Text;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>
/// The key bindings page: every action of the keyboard and the gamepad in groups, two keys and one
/// pad button each. A cell pressed waits for the next key (or pad button) and binds it; Esc
/// cancels (except for Back, which may take Esc), Delete clears the cell, and six seconds without
/// an answer cancel too. Actions of one group that share an input are marked as a conflict; Reset
/// puts every binding back to its default. Bindings live in the "controls" section of the settings.
/// </summary>
public class BindingsPage : Behaviour
{
    public const double CaptureSeconds = 6;

    /// <summary>The groups of the page's tabs, each at most <see cref="Rows"/> actions.</summary>
    public static readonly string[][] Groups =
    [
        ["Up", "Down", "Left", "Right", "Back", "Leave", "Photo"],
        ["Jump", "Dive", "Flare", "Mode", "Run", "Eat"],
        ["Fire1", "Fire2", "Fire3", "Fire4", "Attack", "Camera", "PhotoShot"],
        ["MenuUp", "MenuDown", "MenuLeft", "MenuRight", "MenuNext", "Submit", "Cancel"],
    ];
    public static readonly string[] GroupNames = ["Steering", "Flight", "Attacks", "Menus"];
    public const int Rows = 7;

    public static string ActionName(string action) => action switch
    {
        "Up" => "Stick up",
        "Down" => "Stick down",
        "Left" => "Stick left",
        "Right" => "Stick right",
        "Back" => "Pause / back",
        "Leave" => "Leave the flight",
        "Jump" => "Jump / flap",
        "Dive" => "Dive (story: down)",
        "Flare" => "Flare (story: up)",
        "Mode" => "Walk / fly",
        "Run" => "Run",
        "Eat" => "Eat / pick up",
        "Fire1" => "Fire",
        "Fire2" => "Freeze shot",
        "Fire3" => "Fire circle",
        "Fire4" => "Thunder",
        "Attack" => "Attack (hunts)",
        "Camera" => "Switch camera",
        "Photo" => "Photo mode",
        "PhotoShot" => "Take a photo",
        "MenuUp" => "Focus up",
        "MenuDown" => "Focus down",
        "MenuLeft" => "Focus left",
        "MenuRight" => "Focus right",
        "MenuNext" => "Next (Shift: back)",
        "Submit" => "Press",
        "Cancel" => "Back (menus)",
        _ => action,
    };

    /// <summary>One row of the table: the action's name, its cells (key, second key, pad button) and the conflict mark.</summary>
    public sealed class Row
    {
        public SceneObject? root;
        public Text? name;
        public Button[] cells = new Button[3];
        public Text[] cellTexts = new Text[3];
        public SceneObject? conflict;
    }

    public Row[] rows = [];
    public Button[] tabs = [];
    public Text? status;
    public int group;

    [NonSerialized] private int shownVersion = -1, shownGroup = -1;
    [NonSerialized] private string? captureAction;
    [NonSerialized] private int captureSlot;
    [NonSerialized] private double captureUntil;
    [NonSerialized] private string message = "";

    private static InputSystem InputSys => Engine.Current.GetSystem<InputSystem>();

    public override void OnEnable() => shownVersion = -1;

    public override void OnDisable() => StopCapture();

    public void ShowGroup(int index)
    {
        if (index < 0 || index >= Groups.Length) return;
        StopCapture();
        group = index;
        message = "";
        Refresh();
    }

    /// <summary>Waits for the input of a cell: slot 0 and 1 are keys, 2 the pad button.</summary>
    public void Capture(int row, int slot)
    {
        var actions = Groups[group];
        if (row < 0 || row >= actions.Length || slot is < 0 or > 2) return;
        captureAction = actions[row];
        captureSlot = slot;
        captureUntil = GameTime.UnscaledTime + CaptureSeconds;
        InputSys.BeginCapture();
        message = slot == 2
            ? $"Press a pad button for {ActionName(captureAction)} (Esc cancels)."
            : $"Press a key for {ActionName(captureAction)} ({(captureAction == "Back" ? "" : "Esc cancels, ")}Delete clears).";
        Refresh();
    }

    public void ResetToDefaults()
    {
        StopCapture();
        Controls.ResetBindings();
        message = "Every binding is back to its default.";
        Log.Info("Controls: bindings reset to their defaults");
        Refresh();
    }

    private void StopCapture()
    {
        if (captureAction is null) return;
        captureAction = null;
        InputSys.CancelCapture();
    }

    public override void Update()
    {
        if (captureAction is { } action)
        {
            var input = InputSys;
            if (input.TryTakeCapture(out var got)) Take(action, got);
            else if (GameTime.UnscaledTime > captureUntil || input.GetPointerButtonDown(PointerButton.Left))
            {
                StopCapture();
                message = "Nothing was changed.";
                Refresh();
            }
        }
        int version = InputSys.Actions.BindingsVersion;
        if (version != shownVersion || group != shownGroup) Refresh();
    }

    private void Take(string action, BindingInput got)
    {
        bool padSlot = captureSlot == 2;
        captureAction = null;
        bool escape = !got.IsPad && got.Key == Key.Escape;
        if ((escape && (padSlot || action != "Back")) || (got.IsPad && !padSlot))
        {
            message = "Nothing was changed.";
            Refresh();
            return;
        }
        if (!got.IsPad && padSlot)
        {
            // A key while waiting for a pad button: keep waiting.
            captureAction = action;
            InputSys.BeginCapture();
            return;
        }
        var b = Controls.Bindings;
        var keys = b.InputsOf(action).Where(i => !i.IsPad).ToList();
        var pads = b.InputsOf(action).Where(i => i.IsPad).ToList();
        bool clear = !got.IsPad && got.Key == Key.Delete;
        if (padSlot)
        {
            pads.Remove(got);
            if (pads.Count > 0) pads[0] = got; else pads.Add(got);
        }
        else if (clear)
        {
            if (captureSlot < keys.Count) keys.RemoveAt(captureSlot);
        }
        else
        {
            keys.Remove(got);
            if (captureSlot < keys.Count) keys[captureSlot] = got;
            else keys.Add(got);
        }
        string text = string.Join(",", keys.Concat(pads).Select(i => i.ToString()));
        Controls.SetBinding(action, text);
        Log.Info($"Controls: {action} = {(text.Length == 0 ? "(none)" : text)}");
        var conflicts = Controls.Bindings.ConflictsOf(action);
        message = clear ? $"{ActionName(action)}: key cleared."
            : conflicts.Count == 0 ? $"{ActionName(action)}: {got.DisplayName}."
            : $"{got.DisplayName} is also bound to {string.Join(", ", conflicts.Select(ActionName))}: change one of them.";
        Refresh();
    }

    private void Refresh()
    {
        var b = Controls.Bindings;
        shownVersion = InputSys.Actions.BindingsVersion;
        shownGroup = group;
        var actions = Groups[group];
        bool anyConflict = false;
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            bool used = r < actions.Length;
            row.root?.SetActive(used);
            if (!used) continue;
            string action = actions[r];
            if (row.name != null) row.name.Value = ActionName(action);
            var keys = b.InputsOf(action).Where(i => !i.IsPad).ToList();
            var pad = b.First(action, pad: true);
            for (int slot = 0; slot < 3; slot++)
            {
                string shown = slot == 2 ? pad?.DisplayName ?? StickName(action) : slot < keys.Count ? keys[slot].DisplayName : "—";
                if (captureAction == action && captureSlot == slot) shown = "…";
                if (row.cellTexts[slot] != null) row.cellTexts[slot].Value = shown;
            }
            bool conflict = b.ConflictsOf(action).Count > 0;
            anyConflict |= conflict;
            row.conflict?.SetActive(conflict);
        }
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i]?.GetComponent<Image>() is { } img) img.Color = i == group ? UiTheme.Amber : UiColor.FromHex("#4A5B6E");
        if (status != null)
        {
            status.Value = message.Length > 0 ? message : anyConflict ? "A red mark: that input also does something else here." : "Select a cell and press the new key or pad button.";
            status.Color = message.Contains("also bound", StringComparison.Ordinal) || (message.Length == 0 && anyConflict) ? UiTheme.Red : UiTheme.MutedText;
        }
    }

    /// <summary>What a pad steers with when no button is bound: the left stick for the stick's directions.</summary>
    private static string StickName(string action) => action switch
    {
        "Up" or "MenuUp" => "Stick ↑",
        "Down" or "MenuDown" => "Stick ↓",
        "Left" or "MenuLeft" => "Stick ←",
        "Right" or "MenuRight" => "Stick →",
        _ => "—",
    };

    /// <summary>Every conflict of the current bindings, for the log and tests ("Jump+Flare: Space").</summary>
    public static string DescribeConflicts(ControlBindings b)
    {
        var sb = new StringBuilder();
        foreach (var a in ControlBindings.FlightActions.Concat(ControlBindings.MenuActions))
            foreach (var c in b.ConflictsOf(a))
                if (string.CompareOrdinal(a, c) < 0) sb.Append(sb.Length > 0 ? "; " : "").Append(a).Append('+').Append(c);
        return sb.ToString();
    }
}
