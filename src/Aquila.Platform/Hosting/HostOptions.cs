/*
 * Turns an argument list into a settings object, or into a one-line reason when an argument is
 * wrong. TryParse walks the list once from left to right, a local function hands an option the
 * argument that follows it, and two helpers check numbers and window sizes under the invariant
 * culture. Options that are not given keep their initial values: null, false, or 1280 by 720 for
 * the window. Parsing only records what was asked; it opens no file and does not fill in the
 * script's text.
 */
using System.Globalization;

namespace Aquila.Platform.Hosting;

/// <summary>The executable's command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>
    /// Null when the option is absent. TryParse refuses a blank value but does not look whether the
    /// folder exists.
    /// </summary>
    public string? DataDir { get; set; }
    public string? Script { get; set; }
    /// <summary>The script's text when the caller has read it already (the executable does, before starting).</summary>
    public string? ScriptText { get; set; }
    /// <summary>
    /// Null when no limit was given; a parsed value is finite and above zero.
    /// </summary>
    public double? Seconds { get; set; }
    /// <summary>
    /// Null when frames are not to be forced to one length; a parsed value lies in (0, 1].
    /// </summary>
    public double? FixedDt { get; set; }
    /// <summary>
    /// A parsed size lies in 64..16384. The default cannot be told from an explicit 1280 by its
    /// value, which is what SizeGiven is for.
    /// </summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    /// <summary>The window's size came from the command line: this run uses it and keeps the stored one.</summary>
    public bool SizeGiven { get; set; }
    public bool Mute { get; set; }
    public bool LogStdout { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Write the desktop entry and icon for this copy, then exit.</summary>
    public bool InstallDesktop { get; set; }
    public bool NoPauseOnFocusLoss { get; set; }
    public string? Scene { get; set; }
    public bool Showcase { get; set; }
    /// <summary>Developer screens in the menus (the build setting "dev.menu").</summary>
    public bool Dev { get; set; }

    /// <summary>
    /// Kept by hand beside the switch in TryParse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: aquila [options]
          --headless               run without a window or audio device
          --data-dir DIR           folder for settings, logs and screenshots
          --script FILE            run an automation script (exit 0 when it passes, 1 when a line fails)
          --seconds S              quit after S seconds of real time
          --fixed-dt S             advance every frame by S seconds (deterministic runs)
          --width W --height H     window size (default 1280 x 720)
          --fullscreen             start in full screen
          --mute                   no sound
          --log-stdout             write the log to standard output
          --scene NAME             start in the named scene instead of the first one
          --showcase               open the platform showcase scene
          --dev                    offer the developer screens (advert tests) in the menus
          --no-pause-on-focus-loss keep running when the window loses focus
          --help                   show this help
          --version                print the version and the commit it was built from
          --install-desktop        add the game to the desktop's menu (entry and icon), then exit
        Exit status: 0 done, 1 a script line failed, 2 bad arguments or no usable display,
        3 the data folder is in use by another copy, 4 the script file cannot be read.
        """;

    /// <summary>Parses arguments; on a bad one returns false with the reason.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        // Both out values are set before the loop, so after a failure the caller still holds the
        // options read up to the bad argument.
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as a value and moves the loop's own index past it: for
            // "--width 800 --mute" the index goes from 0 to 1 here, and the loop resumes at
            // "--mute". At the end of the list it returns null, which the checks below refuse like
            // a bad value.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // Names match exactly, case included. A repeated option overwrites the earlier value,
            // and --help does not stop the walk, so a bad argument after it still makes the parse
            // fail.
            switch (a)
            {
                case "--headless": options.Headless = true; break;
                case "--fullscreen": options.FullScreen = true; break;
                case "--mute": options.Mute = true; break;
                case "--log-stdout": options.LogStdout = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--version": options.Version = true; break;
                case "--install-desktop": options.InstallDesktop = true; break;
                case "--showcase": options.Showcase = true; break;
                case "--dev": options.Dev = true; break;
                case "--no-pause-on-focus-loss": options.NoPauseOnFocusLoss = true; break;
                case "--data-dir":
                    options.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(options.DataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--script":
                    options.Script = Next();
                    if (string.IsNullOrWhiteSpace(options.Script)) { error = "--script needs a file"; return false; }
                    break;
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene)) { error = "--scene needs a name"; return false; }
                    break;
                case "--seconds":
                    if (!TryPositive(Next(), out double s)) { error = "--seconds needs a positive number"; return false; }
                    options.Seconds = s;
                    break;
                case "--fixed-dt":
                    // The upper bound is tested after TryPositive has passed: 1 is accepted, 1.5
                    // is not.
                    if (!TryPositive(Next(), out double dt) || dt > 1) { error = "--fixed-dt needs a number of seconds in (0, 1]"; return false; }
                    options.FixedDt = dt;
                    break;
                case "--width":
                    if (!TrySize(Next(), out int w)) { error = "--width needs a whole number of pixels (64..16384)"; return false; }
                    options.Width = w;
                    // Either dimension alone sets this, and the other keeps its default: "--width
                    // 800" asks for 800 x 720.
                    options.SizeGiven = true;
                    break;
                case "--height":
                    if (!TrySize(Next(), out int h)) { error = "--height needs a whole number of pixels (64..16384)"; return false; }
                    options.Height = h;
                    options.SizeGiven = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A null string fails to parse, so a missing value needs no test of its own. "0.5" and "1e-3"
    /// pass; "0", "-1", "NaN" and "0,5" do not.
    /// </summary>
    private static bool TryPositive(string? s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && v > 0;

    /// <summary>
    /// Both ends are included: 64 and 16384 pass, 63 and "800.5" fail, as does a number too large
    /// for an int.
    /// </summary>
    private static bool TrySize(string? s, out int v) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v is >= 64 and <= 16384;
}
