/*
 * Executes a small line-based command language against a running game, to drive it and check its
 * state. Parse checks the lines and builds the command list, or a runner that has already failed.
 * Tick runs commands in order until one returns a wait, a delegate kept in a field and polled on
 * later ticks until it answers true or false; the first failure ends the script. The caller has to
 * alternate Tick with the host's frames, as RunToEnd does, because waits watch the engine's
 * unscaled clock and the state that frames change.
 */
using System.Globalization;
using System.Text;
using Aquila.Platform.Input;

namespace Aquila.Platform.Hosting;

/// <summary>
/// Passed and Failed are final: once either is set, Tick runs no more commands.
/// </summary>
public enum ScriptStatus { Running, Passed, Failed }

/// <summary>
/// Runs an automation script one frame at a time, so the same script drives the headless host
/// and the real window. One command a line; '#' starts a comment; arguments with spaces are
/// written in double quotes.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Line counts from 1 and Text is the trimmed source line, both kept for failure messages. Args
    /// leaves out the command's name and has had its quotes resolved by the tokenizer.
    /// </summary>
    public sealed record Command(int Line, string Text, string Name, string[] Args);

    /// <summary>
    /// The least and most arguments of each command, its name not counted. Parse refuses names
    /// missing here, and Validate and Execute index Args relying on these counts, so a new command
    /// needs an entry here and a case in Execute, plus one in Validate if its arguments have a form
    /// to check.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max)> Arity = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1), ["wait-scene"] = (1, 2), ["wait-new-scene"] = (1, 2), ["expect-scene"] = (1, 1), ["click"] = (1, 2),
        ["key"] = (1, 2), ["hold"] = (2, 2), ["axis"] = (2, 4), ["set-pref"] = (2, 3), ["expect-pref"] = (2, 2),
        ["expect-log"] = (1, 2), ["print"] = (1, 1), ["expect"] = (3, 4), ["call"] = (1, 1), ["dump-scene"] = (0, 0),
        ["dump-prefs"] = (0, 0), ["screenshot"] = (1, 1), ["quit"] = (0, 0), ["pad"] = (1, 2), ["expect-focus"] = (1, 2), ["navigate"] = (1, 3), ["load-scene"] = (1, 1),
    };

    private readonly List<Command> commands;
    /// <summary>
    /// The command that is running or being waited for. It moves on only when that command is done,
    /// so a failure during a wait names the right line.
    /// </summary>
    private int index;
    private Func<IGameHost, bool?>? waiting; // null result: keep waiting; true: done; false: failed (message set)
    /// <summary>
    /// A wait puts its bare reason here before it answers false; Fail then replaces it with the
    /// full message that carries the source and line.
    /// </summary>
    private string? failure;
    /// <summary>
    /// Discards output until a caller passes a writer to Tick; the last writer given is kept for
    /// later ticks.
    /// </summary>
    private TextWriter output = TextWriter.Null;

    /// <summary>
    /// A parse error sets the final status here, so the first Tick returns before it touches the
    /// engine. The commands read before the bad line stay in the list.
    /// </summary>
    private ScriptRunner(List<Command> commands, string source, string? parseError)
    {
        this.commands = commands;
        Source = source;
        if (parseError is not null) { failure = parseError; Status = ScriptStatus.Failed; }
    }

    public string Source { get; }
    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    public string? Failure => failure;
    /// <summary>
    /// Set by the quit command alone; a script that runs off its last line passes with this still
    /// false.
    /// </summary>
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<Command> Commands => commands;

    /// <summary>Parses a script; a malformed line makes the runner fail at once, naming the line.</summary>
    public static ScriptRunner Parse(string text, string source = "script")
    {
        var list = new List<Command>();
        // Blank and comment lines are skipped below but still counted, so i + 1 matches the line
        // number an editor shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            string line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            if (!TryTokenize(line, out var tokens, out string? err))
                return new ScriptRunner(list, source, $"{source}:{i + 1}: {raw.Trim()}: {err}");
            // A trimmed, non-empty line that tokenizes gives at least one token, so this index is
            // in range.
            string name = tokens[0];
            if (!Arity.TryGetValue(name, out var ar))
                return new ScriptRunner(list, source, $"{source}:{i + 1}: {raw.Trim()}: unknown command '{name}'");
            int n = tokens.Count - 1;
            if (n < ar.Min || n > ar.Max)
                return new ScriptRunner(list, source, $"{source}:{i + 1}: {raw.Trim()}: '{name}' takes {(ar.Min == ar.Max ? ar.Min.ToString(CultureInfo.InvariantCulture) : $"{ar.Min} to {ar.Max}")} argument(s), not {n}");
            var cmd = new Command(i + 1, raw.Trim(), name, tokens.Skip(1).ToArray());
            // Runs after the count check because Validate reads the required arguments without
            // testing the length again.
            string? bad = Validate(cmd);
            if (bad is not null) return new ScriptRunner(list, source, $"{source}:{i + 1}: {raw.Trim()}: {bad}");
            list.Add(cmd);
        }
        return new ScriptRunner(list, source, null);
    }

    /// <summary>
    /// Cuts the line at the first '#' outside double quotes: print "a#b" # note keeps everything up
    /// to the second '#'. With an unclosed quote the '#' stays in the text, and TryTokenize then
    /// reports the quote.
    /// </summary>
    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Splits at white space outside quotes and parentheses, so a call with spaces in its argument
    /// list stays one token: call Menu.Show("a b", 2) gives "call" and Menu.Show("a b", 2). Quotes
    /// are dropped outside parentheses but kept inside them, where they belong to the operation's
    /// own arguments.
    /// </summary>
    private static bool TryTokenize(string line, out List<string> tokens, out string? error)
    {
        tokens = new List<string>();
        error = null;
        var sb = new StringBuilder();
        // any records that a token has begun even if it holds no characters, so an empty pair of
        // quotes counts as an argument: set-pref name "" has two.
        bool quoted = false, any = false;
        int depth = 0;
        foreach (char ch in line)
        {
            if (ch == '"' && depth == 0) { quoted = !quoted; any = true; continue; }
            if (!quoted && ch == '(') depth++;
            if (!quoted && ch == ')') depth--;
            if (char.IsWhiteSpace(ch) && !quoted && depth <= 0)
            {
                if (any) { tokens.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(ch);
            any = true;
        }
        if (quoted) { error = "a double quote is not closed"; return false; }
        // Catches a missing bracket on either side: an unclosed '(' leaves the depth at 1, a lone
        // ')' leaves it at -1.
        if (depth != 0) { error = "parentheses are not balanced"; return false; }
        if (any) tokens.Add(sb.ToString());
        return true;
    }

    /// <summary>
    /// Checks the form of the arguments and returns the reason, or null when they are fine. Doing
    /// so while parsing means a typing mistake on the last line is reported before the first
    /// command has acted, and lets Execute convert the durations and timeouts without checking them
    /// again.
    /// </summary>
    private static string? Validate(Command c)
    {
        // Zero is allowed: a wait of 0 ends on its first poll, and a timeout of 0 gives up as soon
        // as the clock has moved on.
        static bool Num(string s) => double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) && v >= 0;
        switch (c.Name)
        {
            case "wait": return Num(c.Args[0]) ? null : "wait needs a number of seconds";
            // The when clause applies to all four names, so their one-argument forms fall through
            // to the default and pass.
            case "wait-scene" or "wait-new-scene" or "expect-log" or "click" when c.Args.Length == 2: return Num(c.Args[1]) ? null : "the timeout must be a number of seconds";
            case "hold":
                if (!InputSystem.TryParseKey(c.Args[0], out _)) return $"unknown key '{c.Args[0]}'";
                return Num(c.Args[1]) ? null : "hold needs a number of seconds";
            case "key":
                if (!InputSystem.TryParseKey(c.Args[0], out _)) return $"unknown key '{c.Args[0]}'";
                return c.Args.Length == 1 || Num(c.Args[1]) ? null : "the timeout must be a number of seconds";
            case "pad":
                if (!InputSystem.TryParsePadButton(c.Args[0], out _)) return $"unknown gamepad button '{c.Args[0]}'";
                return c.Args.Length == 1 || Num(c.Args[1]) ? null : "the timeout must be a number of seconds";
            case "expect-focus" when c.Args.Length == 2: return Num(c.Args[1]) ? null : "the timeout must be a number of seconds";
            case "navigate":
                if (c.Args.Length >= 2 && c.Args[1] is not ("key" or "pad")) return "navigate moves the focus with 'key' (Tab) or 'pad' (RB)";
                return c.Args.Length < 3 || Num(c.Args[2]) ? null : "the timeout must be a number of seconds";
            case "axis":
                // Only the form is checked here; the range is checked when the line runs, so a
                // value of 2 parses and fails at its turn.
                if (!double.TryParse(c.Args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double av) || !double.IsFinite(av)) return "axis needs a value between -1 and 1";
                if (c.Args.Length >= 3 && !Num(c.Args[2])) return "the duration must be a number of seconds";
                if (c.Args.Length == 4 && !Num(c.Args[3])) return "the timeout must be a number of seconds";
                return null;
            case "set-pref" when c.Args.Length == 3:
                return c.Args[2] is "int" or "float" or "string" ? null : "the type must be int, float or string";
            case "expect":
                if (c.Args[1] is not ("==" or "!=" or "<" or "<=" or ">" or ">=")) return $"unknown comparison '{c.Args[1]}'";
                if (c.Args.Length == 4 && !Num(c.Args[3])) return "the timeout must be a number of seconds";
                return null;
            // Looks at the closing parenthesis alone; whether the operation exists is found out
            // when the line runs.
            case "call": return c.Args[0].EndsWith(')') ? null : "call needs an operation with parentheses, for example Menu/MainMenu.Play()";
            default: return null;
        }
    }

    /// <summary>Runs the script on the host until it ends or the time limit passes; returns the exit status.</summary>
    public int RunToEnd(IGameHost host, TextWriter output, double maxSeconds = 600)
    {
        // The limit is measured on the engine's unscaled clock, from its reading at this call, and
        // not on the wall clock.
        double start = host.Engine.Clock.UnscaledTime;
        while (true)
        {
            // Ticking before the frame lets the frame that follows see the input a command has
            // just set, and no extra frame runs once the script has ended.
            var s = Tick(host, output);
            if (s != ScriptStatus.Running) break;
            if (host.Engine.Clock.UnscaledTime - start > maxSeconds)
            {
                // The index still points at the command that did not finish, so the message names
                // its line. Past the end of the list this gives null, and Fail then names the
                // source alone.
                Fail(commands.ElementAtOrDefault(index), $"the script did not finish within {maxSeconds} s");
                break;
            }
            host.RunFrame();
        }
        if (Status == ScriptStatus.Failed) output.WriteLine(failure);
        // The 0 and 1 here are the exit statuses the command line's help promises for a script.
        return Status == ScriptStatus.Passed ? 0 : 1;
    }

    /// <summary>Call once before each frame: runs commands until one has to wait for frames.</summary>
    public ScriptStatus Tick(IGameHost host, TextWriter? writer = null)
    {
        if (writer is not null) output = writer;
        if (Status != ScriptStatus.Running) return Status;
        var engine = host.Engine;
        // The engine stays current for commands and polls alike; the handle is disposed on every
        // way out of the method.
        using var _ = engine.MakeCurrent();
        int guard = 0;
        while (Status == ScriptStatus.Running)
        {
            if (waiting is not null)
            {
                bool? r;
                // An exception in a poll fails the line instead of reaching the host's loop. A
                // reason the wait had already stored takes precedence over the exception's
                // message.
                try { r = waiting(host); }
                catch (Exception ex) { r = false; failure ??= ex.Message; }
                if (r is null) return Status;
                waiting = null;
                if (r == false) { Fail(commands[index], failure ?? "failed"); return Status; }
                // The loop goes on, so the next command starts in the tick in which the wait
                // ended, with no frame between them.
                index++;
                continue;
            }
            // Reached at once by a script without commands, which therefore passes on its first
            // tick.
            if (index >= commands.Count) { Status = ScriptStatus.Passed; return Status; }
            // Bounds the commands started in one tick to 10000, so a very long run of instant ones
            // lets the host draw a frame. The index has not moved, so the next tick carries on
            // with the same command.
            if (++guard > 10000) return Status;
            var cmd = commands[index];
            try
            {
                // Cleared for each command, so a reason left by an earlier one cannot end up in
                // this one's message.
                failure = null;
                var w = Execute(cmd, host);
                // Execute may have ended the script itself, through Fail or quit. This test has to
                // come before the null test, since those paths return null as well and would
                // otherwise count as done.
                if (Status != ScriptStatus.Running) return Status;
                if (w is null) { index++; continue; }
                // The loop polls the new wait straight away, in this same tick and before any
                // frame has run. Waits that count their polls depend on this.
                waiting = w;
            }
            catch (AutomationPath.PathException ex) { Fail(cmd, ex.Message); }
            catch (Exception ex) { Fail(cmd, $"{ex.GetType().Name}: {ex.Message}"); }
        }
        return Status;
    }

    /// <summary>
    /// The key a key or hold line names; a name the input system does not know fails the line
    /// (the parser turns such lines away already, so this guards commands made another way).
    /// </summary>
    private bool TryKey(Command c, out Key key)
    {
        if (InputSystem.TryParseKey(c.Args[0], out key)) return true;
        Fail(c, $"unknown key '{c.Args[0]}'");
        return false;
    }

    /// <summary>
    /// Ends the script and builds the one message that is both logged and kept, in the form
    /// source:12: click Play: reason.
    /// </summary>
    private void Fail(Command? cmd, string reason)
    {
        Status = ScriptStatus.Failed;
        failure = cmd is null ? $"{Source}: {reason}" : $"{Source}:{cmd.Line}: {cmd.Text}: {reason}";
        Log.Error("Script failed: " + failure);
    }

    /// <summary>
    /// Throws on malformed text; it relies on Validate having accepted the argument while parsing.
    /// </summary>
    private static double Seconds(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Runs a command; returns a wait to poll on later frames, or null when it is done.</summary>
    private Func<IGameHost, bool?>? Execute(Command c, IGameHost host)
    {
        var e = host.Engine;
        var input = e.GetSystem<InputSystem>();
        // Deadlines below are worked out from this reading, taken as the command starts.
        double now = e.Clock.UnscaledTime;
        switch (c.Name)
        {
            case "wait":
            {
                double until = now + Seconds(c.Args[0]);
                // The small allowance absorbs rounding in a clock built from added steps: ten
                // steps of 0.1 add up to just under 1, and without it "wait 1" would take an
                // eleventh frame.
                return h => h.Engine.Clock.UnscaledTime >= until - 1e-9 ? true : null;
            }
            case "wait-scene":
            {
                string name = c.Args[0];
                // Scene waits default to 30 seconds, more than the other commands. The name is
                // tested before the deadline, so a scene that arrives on the last poll still
                // passes.
                double until = now + (c.Args.Length > 1 ? Seconds(c.Args[1]) : 30);
                return h =>
                {
                    if (h.Engine.ActiveScene?.Name == name) return true;
                    if (h.Engine.Clock.UnscaledTime > until) { failure = $"scene is '{h.Engine.ActiveScene?.Name}', not '{name}'"; return false; }
                    return null;
                };
            }
            case "wait-new-scene":
            {
                // A scene loaded after this line starts: a reload of the current scene counts, the
                // current one itself does not (a level's Next reloads the scene it is in).
                string name = c.Args[0];
                var before = e.ActiveScene;
                double until = now + (c.Args.Length > 1 ? Seconds(c.Args[1]) : 30);
                return h =>
                {
                    var scene = h.Engine.ActiveScene;
                    if (scene != before && scene?.Name == name) return true;
                    if (h.Engine.Clock.UnscaledTime > until)
                    {
                        // Tells apart the two ways to time out: no load happened at all, or one
                        // led to a different scene.
                        failure = scene == before ? $"no scene was loaded; still the same '{scene?.Name}'" : $"scene is '{scene?.Name}', not '{name}'";
                        return false;
                    }
                    return null;
                };
            }
            case "expect-scene":
                // Checked once, without waiting; wait-scene is the form that allows time for a
                // load.
                if (e.ActiveScene?.Name != c.Args[0]) Fail(c, $"scene is '{e.ActiveScene?.Name}', not '{c.Args[0]}'");
                return null;
            case "click":
            {
                string target = c.Args[0];
                // Like a person: wait for the element to be visible, enabled and uncovered, and while
                // something holds game time (a full-screen advert, a lost focus) wait for it to go,
                // unless the click is meant for the advert's own buttons.
                bool forAdvert = target is "Close" or "Skip";
                return ActWhenReady(host, Timeout(c, 1), c,
                    h => !forAdvert && h.Engine.TimeHolds.Any,
                    h => FindUi(h.Engine) is not { } ui ? "no user interface is loaded"
                        : ui.TryFindClickable(target, out _, out string why) ? null : why,
                    h =>
                    {
                        // Looks the element up a second time, because the blocker reports only
                        // whether it can be clicked and keeps no position. If it cannot be found
                        // now, no wait comes back and the reason fails the line.
                        var click = StartClick(h.Engine, input, target, out string? why);
                        if (click is null) failure = why;
                        return (click, click is not null);
                    });
            }
            case "key":
            {
                if (!TryKey(c, out var k)) return null;
                // A key that presses an on-screen button waits for that button, as a click does
                // (and, like a click, while something holds game time).
                return ActWhenReady(host, Timeout(c, 1), c,
                    h => h.Engine.TimeHolds.Any && FindUi(h.Engine) is { } u && u.HasKeyControl(k),
                    h => FindUi(h.Engine) is { } ui && !ui.IsKeyControlReady(k, out string why) ? why : null,
                    h =>
                    {
                        // Down for one frame and up for the next, so a second press of the same key is a press again.
                        input.HoldKey(k, 1);
                        // Counts polls, not frames. If the key was pressed at once, the first poll
                        // falls in the same tick and three polls span two frames; after a wait for
                        // the button the first poll comes one frame later, and they span three.
                        int frames = 0;
                        return (_ => ++frames >= 3 ? true : null, true);
                    });
            }
            case "navigate":
            {
                // Like a person without a mouse: Tab (or the pad's RB) until the focus is on the
                // element, a press every third frame; it waits while something holds game time.
                string target = c.Args[0];
                bool pad = c.Args.Length > 1 && c.Args[1] == "pad";
                // The timeout is the third argument, after the target and the device; the limit on
                // held game time runs separately from the start of the line.
                double until = now + Timeout(c, 2), holdLimit = now + HoldWaitSeconds;
                int frame = 0, presses = 0;
                string where = "";
                return h =>
                {
                    if (FindUi(h.Engine) is { } ui && ui.IsFocusOn(target, out where)) return true;
                    double t = h.Engine.Clock.UnscaledTime;
                    // While game time is held no key is pressed, and the deadline is kept at least
                    // one second ahead: started at 10 with a timeout of 5, a hold seen at 18 moves
                    // it from 15 to 19. After the hold limit this branch is skipped, and presses
                    // and the timeout apply again.
                    if (h.Engine.TimeHolds.Any && t <= holdLimit) { until = Math.Max(until, t + 1); return null; }
                    // Presses are capped as well as time, so a target the focus cannot reach fails
                    // on the poll after the 81st press even under a long timeout. The message
                    // gives the last place the focus was reported.
                    if (t > until || presses > 80) { failure = $"{where}, not on '{target}' after {presses} presses"; return false; }
                    // Presses fall on polls 0, 3, 6 and so on; the two between leave room for the
                    // release and for the focus to move. Polls during a hold do not count.
                    if (frame++ % 3 == 0)
                    {
                        presses++;
                        // The player's own MenuNext input (Tab and RB unless rebound).
                        var next = input.Actions.Bindings.First("MenuNext", pad);
                        // If the action has no binding for this device, the pattern does not match
                        // and the usual button or key is pressed instead.
                        if (pad) input.HoldPadButton(next is { IsPad: true } p ? p.Pad : GamepadButton.RightShoulder, 1);
                        else input.HoldKey(next is { IsPad: false } k ? k.Key : Key.Tab, 1);
                    }
                    return null;
                };
            }
            case "pad":
            {
                // A simulated gamepad's button, pressed for a frame; it waits for the on-screen
                // button it presses as a key does.
                InputSystem.TryParsePadButton(c.Args[0], out var pb);
                return ActWhenReady(host, Timeout(c, 1), c,
                    h => h.Engine.TimeHolds.Any && FindUi(h.Engine) is { } u && u.HasPadControl(pb),
                    h => FindUi(h.Engine) is { } ui && !ui.IsPadControlReady(pb, out string why) ? why : null,
                    h =>
                    {
                        input.HoldPadButton(pb, 1);
                        int frames = 0;
                        return (_ => ++frames >= 3 ? true : null, true);
                    });
            }
            case "expect-focus":
            {
                string target = c.Args[0];
                double until = now + Timeout(c, 1);
                string where = "";
                // Stores the focus's current place on each check, so a later timeout reports where
                // it was last seen and not where it began.
                bool On(IGameHost h) => FindUi(h.Engine) is { } ui && ui.IsFocusOn(target, out where);
                if (On(host)) return null;
                return h =>
                {
                    if (On(h)) return true;
                    if (h.Engine.Clock.UnscaledTime > until) { failure = $"{where}, not on '{target}'"; return false; }
                    return null;
                };
            }
            case "hold":
            {
                if (!TryKey(c, out var k)) return null;
                // Held for its seconds once the on-screen button it presses can take it, as key waits.
                return ActWhenReady(host, DefaultWaitSeconds, c,
                    h => h.Engine.TimeHolds.Any && FindUi(h.Engine) is { } u && u.HasKeyControl(k),
                    h => FindUi(h.Engine) is { } ui && !ui.IsKeyControlReady(k, out string why) ? why : null,
                    h =>
                    {
                        input.HoldKey(k, -1);
                        // Counted from the press and not from the start of the line, so time spent
                        // waiting for the button does not shorten the hold.
                        double until = h.Engine.Clock.UnscaledTime + Seconds(c.Args[1]);
                        return (hh =>
                        {
                            if (hh.Engine.Clock.UnscaledTime < until - 1e-9) return null;
                            // The key was pressed with -1 in place of a frame count, so this
                            // release is what ends it.
                            input.ReleaseKey(k);
                            return true;
                        }, true);
                    });
            }
            case "axis":
            {
                float v = float.Parse(c.Args[1], NumberStyles.Float, CultureInfo.InvariantCulture);
                // Ends the script before any override is set; the null returned then is not taken
                // for success, because Tick looks at the status first.
                if (v is < -1 or > 1) { Fail(c, "the axis value must be between -1 and 1"); return null; }
                string axis = c.Args[0];
                // An axis with a joystick on screen waits for the joystick (and while game time is held).
                return ActWhenReady(host, Timeout(c, 3), c,
                    h => h.Engine.TimeHolds.Any && FindUi(h.Engine) is { } u && u.HasAxisControl(axis),
                    h => FindUi(h.Engine) is { } ui && !ui.IsAxisControlReady(axis, out string why) ? why : null,
                    h =>
                    {
                        // Without a duration the override outlasts this line: it stays until
                        // another axis line replaces or clears it, and a value of 0 clears it. The
                        // null wait with true means started and already done.
                        if (c.Args.Length == 2)
                        {
                            if (v == 0) input.ClearAxisOverride(axis);
                            else input.OverrideAxis(axis, v, -1);
                            return (null, true);
                        }
                        // With a duration, 0 is an override like any other and holds the axis at
                        // rest. For example, "axis Horizontal 1 0.5 10" waits up to 10 seconds for
                        // the joystick, then pushes it for half a second.
                        input.OverrideAxis(axis, v, -1);
                        double until = h.Engine.Clock.UnscaledTime + Seconds(c.Args[2]);
                        return (hh =>
                        {
                            if (hh.Engine.Clock.UnscaledTime < until - 1e-9) return null;
                            input.ClearAxisOverride(axis);
                            return true;
                        }, true);
                    });
            }
            case "set-pref":
                // A value that does not fit its type throws a PathException, which Tick turns into
                // this line's failure.
                SetPref(e.Settings, c.Args[0], c.Args[1], c.Args.Length > 2 ? c.Args[2] : null);
                return null;
            case "expect-pref":
            {
                var d = e.Settings.Describe(c.Args[0]);
                if (d is null) { Fail(c, $"'{c.Args[0]}' is not stored"); return null; }
                // A stored string has to match the argument character for character; a stored
                // number is parsed and compared by value.
                bool same = d.Value.Type == "string"
                    ? d.Value.Text == c.Args[1]
                    : AutomationPath.Compare(d.Value.Type == "int" ? int.Parse(d.Value.Text, CultureInfo.InvariantCulture) : float.Parse(d.Value.Text, CultureInfo.InvariantCulture), "==", c.Args[1], out _);
                if (!same) Fail(c, $"'{c.Args[0]}' is {d.Value.Text} ({d.Value.Type})");
                return null;
            }
            case "expect-log":
            {
                string text = c.Args[0];
                if (e.LogCapture.Contains(text)) return null;
                double until = now + (c.Args.Length > 1 ? Seconds(c.Args[1]) : 0);
                // With no timeout the first look is final; only the two-argument form goes on to
                // poll the log.
                if (c.Args.Length == 1) { Fail(c, $"the log has no line containing \"{text}\""); return null; }
                return h =>
                {
                    if (h.Engine.LogCapture.Contains(text)) return true;
                    if (h.Engine.Clock.UnscaledTime > until) { failure = $"the log has no line containing \"{text}\""; return false; }
                    return null;
                };
            }
            case "print":
            {
                // A path that cannot be read throws, and Tick reports the exception's message
                // against this line.
                var v = AutomationPath.Read(e, c.Args[0]);
                output.WriteLine($"{c.Args[0]} = {AutomationPath.Format(v)}");
                return null;
            }
            case "expect":
            {
                string path = c.Args[0], op = c.Args[1], value = c.Args[2];
                // Turns an unreadable path into false plus a reason, so an object that does not
                // exist yet is waited for like a value that is not right yet. The value is read
                // afresh on each call.
                bool Check(out string shown, out string? err)
                {
                    err = null;
                    try { return AutomationPath.Compare(AutomationPath.Read(e, path), op, value, out shown); }
                    catch (AutomationPath.PathException ex) { shown = ""; err = ex.Message; return false; }
                }
                // A value that is not there yet is waited for (a panel sliding in, a load finishing).
                if (Check(out _, out _)) return null;
                double until = now + Timeout(c, 3);
                return h =>
                {
                    if (Check(out string shown, out string? err)) return true;
                    // Prefers the reason the path could not be read; when it could, the message
                    // shows the last value seen.
                    if (h.Engine.Clock.UnscaledTime > until) { failure = err ?? $"{path} is {shown}"; return false; }
                    return null;
                };
            }
            case "call":
            {
                // The operation runs once, with no wait for its target. A null result prints
                // nothing.
                var r = AutomationPath.Call(e, c.Args[0]);
                if (r is not null) output.WriteLine($"{c.Args[0]} -> {AutomationPath.Format(r)}");
                return null;
            }
            case "dump-scene":
                output.Write(DumpScene(e));
                return null;
            case "dump-prefs":
                output.Write(e.Settings.Dump());
                return null;
            case "screenshot":
            {
                // A relative path lands in the data folder and may not climb out of it.
                string path = c.Args[0];
                if (!Path.IsPathRooted(path))
                {
                    string root = Path.GetFullPath(e.DataFolder ?? Directory.GetCurrentDirectory());
                    path = Path.GetFullPath(Path.Combine(root, path));
                    // The separator is added before the comparison so that a sibling folder with a
                    // longer name does not match: for the root /data/run, "../run2/a.png" resolves
                    // to /data/run2/a.png, which begins with /data/run but not with /data/run/.
                    if (!path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                    {
                        Fail(c, $"a relative screenshot path must stay inside the data folder {root}");
                        return null;
                    }
                }
                else path = Path.GetFullPath(path);
                // The path is checked first, so a bad relative one fails without a window too.
                // After that the line counts as done with a warning, which lets one script serve
                // both hosts.
                if (host.IsHeadless)
                {
                    Log.Warning($"screenshot {path}: the headless host has no screen; nothing written.");
                    return null;
                }
                // Take it after the next frame has been drawn.
                bool ran = false;
                // The first poll comes before the host's next frame and only sets the flag; the
                // second, one frame later, takes the picture.
                return h =>
                {
                    if (!ran) { ran = true; return null; }
                    if (h.TryScreenshot(path, out string? err)) { output.WriteLine($"screenshot {path}"); return true; }
                    failure = $"screenshot failed: {err}";
                    return false;
                };
            }
            case "load-scene":
                // As the game's own code changes scene (a direct load at the end of the frame);
                // reaches scenes no menu leads to (the development scenes).
                if (e.BuildList.IndexOf(c.Args[0]) < 0) Fail(c, $"there is no scene '{c.Args[0]}' in the build list");
                else e.LoadScene(c.Args[0]);
                return null;
            case "quit":
                // The status is set here and not by reaching the end of the list, so lines after
                // quit do not run.
                QuitRequested = true;
                Status = ScriptStatus.Passed;
                e.RequestQuit();
                return null;
        }
        // Parse refuses names that are not in Arity, so from a parsed script this is reached by a
        // name that has an entry there but no case above.
        Fail(c, $"unknown command '{c.Name}'");
        return null;
    }

    /// <summary>How long a click waits for a hold on game time (a full-screen advert) to go before it fails.</summary>
    public const double HoldWaitSeconds = 20;

    /// <summary>How long click, key, axis and expect wait for their element or value when the line names no timeout.</summary>
    public const double DefaultWaitSeconds = 5;

    /// <summary>
    /// The index counts from 0 within Args: for "click Play 10" index 1 gives 10, and for "click
    /// Play" it gives the default of 5.
    /// </summary>
    private static double Timeout(Command c, int index) => c.Args.Length > index ? Seconds(c.Args[index]) : DefaultWaitSeconds;

    /// <summary>
    /// Runs <paramref name="act"/> as soon as <paramref name="blocker"/> has nothing against it (at
    /// once when it is ready now), polling once a frame within <paramref name="timeout"/> seconds;
    /// then fails with the blocker's last reason. While <paramref name="held"/> says so, the wait
    /// goes on without using up the timeout, up to <see cref="HoldWaitSeconds"/>. The act returns
    /// the wait that follows it (null: done) and whether it started.
    /// </summary>
    private Func<IGameHost, bool?>? ActWhenReady(IGameHost host, double timeout, Command c,
        Func<IGameHost, bool>? held, Func<IGameHost, string?> blocker,
        Func<IGameHost, (Func<IGameHost, bool?>? Then, bool Started)> act)
    {
        // Tries at once, so a command that is ready acts in the tick that starts it. The blocker
        // is not asked while game time is held.
        if (held?.Invoke(host) != true && blocker(host) is null)
        {
            var (first, ok) = act(host);
            // Nothing polls a wait here, so a refused start has to fail the line directly; in the
            // delegate below, false does the same through Tick.
            if (!ok) Fail(c, failure ?? "failed");
            return first;
        }
        double start = host.Engine.Clock.UnscaledTime, until = start + timeout, holdLimit = start + HoldWaitSeconds;
        Func<IGameHost, bool?>? then = null;
        bool started = false;
        return h =>
        {
            // Once the act has run, polls go straight to its own wait; neither the hold nor the
            // timeout can fail the line from here on.
            if (started) return then is null ? true : then(h);
            double t = h.Engine.Clock.UnscaledTime;
            if (held?.Invoke(h) == true)
            {
                if (t > holdLimit) { failure = $"game time is still held ({h.Engine.TimeHolds.Describe()}) after {HoldWaitSeconds:0} s"; return false; }
                // Gives the element its full timeout again after the hold: with a timeout of 5 and
                // a hold last seen 12 seconds in, the deadline becomes 17. The hold limit is not
                // extended and runs from the start of the line.
                until = Math.Max(until, t + timeout);
                return null;
            }
            string? why = blocker(h);
            if (why is null)
            {
                // Set before the act runs, so that a later poll cannot run it a second time.
                started = true;
                (then, bool ok) = act(h);
                if (!ok) return false;
                // A wait that comes back from the act gets its first poll on the next tick, one
                // frame later than when the act ran at once.
                return then is null ? true : null;
            }
            // Tested after the blocker, so an element that becomes ready on the last poll is still
            // used, and the message carries the latest reason.
            if (t > until) { failure = $"{why} (waited {timeout:0.#} s)"; return false; }
            return null;
        };
    }

    /// <summary>Presses the pointer on the element for one frame and releases it during the next.</summary>
    private static Func<IGameHost, bool?>? StartClick(Engine e, InputSystem input, string target, out string? reason)
    {
        var ui = FindUi(e);
        if (ui is null) { reason = "no user interface is loaded"; return null; }
        if (!ui.TryFindClickable(target, out var point, out string why)) { reason = why; return null; }
        reason = null;
        input.OverridePointer(point, true);
        int frames = 0;
        return h =>
        {
            frames++;
            if (frames == 1) { input.OverridePointer(point, false); return null; } // pressed during one frame
            if (frames == 2) return null;                                           // released during the next
            // Ends the override with a null point, so the pointer is not left on the element after
            // the click.
            input.OverridePointer(null, false);
            return true;
        };
    }

    private static IAutomationUi? FindUi(Engine e) => AutomationUi.Of(e);

    /// <summary>
    /// Picks the type in a fixed order: the one named on the line, then the type already stored
    /// under the key, then a guess from the text. A stored float therefore stays a float when it is
    /// set to "2".
    /// </summary>
    private static void SetPref(KeyValueStore store, string key, string value, string? type)
    {
        var inv = CultureInfo.InvariantCulture;
        type ??= store.Describe(key)?.Type;
        if (type is null)
        {
            // The guess tries int first and asks for a decimal point before it picks float: "3"
            // becomes an int, "3.5" a float, and "1e3" a string.
            if (int.TryParse(value, NumberStyles.Integer, inv, out _)) type = "int";
            else if (float.TryParse(value, NumberStyles.Float, inv, out _) && value.Contains('.')) type = "float";
            else type = "string";
        }
        switch (type)
        {
            case "int":
                if (!int.TryParse(value, NumberStyles.Integer, inv, out int i)) throw new AutomationPath.PathException($"'{value}' is not an integer");
                store.SetInt(key, i);
                break;
            case "float":
                if (!float.TryParse(value, NumberStyles.Float, inv, out float f)) throw new AutomationPath.PathException($"'{value}' is not a number");
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, value);
                break;
        }
    }

    /// <summary>
    /// Lists the active scene and then the persistent objects as an indented tree, parents before
    /// children. An active object with a tag and a disabled component reads "+ Player [Hero] :
    /// Mover, Sprite(off)".
    /// </summary>
    public static string DumpScene(Engine e)
    {
        var sb = new StringBuilder();
        void Walk(SceneObject o, int depth)
        {
            // The mark shows the object's own flag, so a child can read "+" under a parent marked
            // "-".
            sb.Append(' ', depth * 2).Append(o.ActiveSelf ? "+ " : "- ").Append(o.Name);
            if (o.Tag != "Untagged") sb.Append(" [").Append(o.Tag).Append(']');
            // Transform is left out of the list, so an object with no other component ends after
            // its name and tag.
            var comps = o.components.Where(c => c is not Transform).Select(c => c.GetType().Name + (c.enabled ? "" : "(off)"));
            if (comps.Any()) sb.Append(" : ").AppendJoin(", ", comps);
            sb.Append('\n');
            foreach (var ch in o.Transform.children) Walk(ch.SceneObject, depth + 1);
        }
        sb.Append("scene ").Append(e.ActiveScene?.Name).Append('\n');
        if (e.ActiveScene is not null) foreach (var r in e.ActiveScene.roots) Walk(r, 1);
        // The heading is written only when there is something to put under it.
        if (e.PersistentScene.roots.Count > 0)
        {
            sb.Append("persistent\n");
            foreach (var r in e.PersistentScene.roots) Walk(r, 1);
        }
        return sb.ToString();
    }
}
