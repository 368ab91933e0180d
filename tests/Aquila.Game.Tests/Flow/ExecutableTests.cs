/*
 * Calls the program's entry point inside the test process and checks its exit code and what it
 * prints. Run captures standard output and RunCapturingErrors captures standard error; both swap a
 * console writer that the whole process shares and put the old one back in a finally block. Tests
 * that run a script use a temporary folder as the data folder, so the log file's presence there
 * shows whether the game started.
 */
using Aquila.Desktop;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Flow;

/// <summary>The executable's command line, run in-process with the real build list, headless.</summary>
public class ExecutableTests
{
    private static string Temp() => GameHosts.TempFolder();

    private static (int Code, string Out) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        // The tuple is evaluated from left to right, so Main has finished before the text is read;
        // swapping the two would return an empty string. Standard error is not captured here.
        try { return (Program.Main(args), sw.ToString()); }
        finally { Console.SetOut(oldOut); }
    }

    [Fact]
    public void A_script_that_waits_for_the_first_scene_and_quits_exits_0()
    {
        string dir = Temp();
        string script = Path.Combine(dir, "start.script");
        File.WriteAllText(script, "wait-scene Logo 5\nexpect-log \"started\" 2\nquit\n");
        var (code, output) = Run("--headless", "--data-dir", dir, "--script", script);
        // The captured output is the assertion message, so a failed run shows what the program
        // printed and not just a wrong code.
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(dir, "aquila.log")));
    }

    [Fact]
    public void A_failing_expect_exits_1_and_names_the_line()
    {
        string dir = Temp();
        string script = Path.Combine(dir, "bad.script");
        File.WriteAllText(script, "wait-scene Logo 5\nexpect Logo/StartupLog.enabled == false\n");
        var (code, output) = Run("--headless", "--data-dir", dir, "--script", script);
        Assert.Equal(1, code);
        Assert.Contains("bad.script:2:", output);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage: aquila")]
    [InlineData(new[] { "--version" }, 0, "aquila 0.")]
    public void Help_and_version(string[] args, int expected, string text)
    {
        var (code, output) = Run(args);
        Assert.Equal(expected, code);
        Assert.Contains(text, output);
    }

    /// <summary>
    /// The first string of a row is the reason and the rest become the command line. For the frame
    /// time, 0 and 2 lie on either side of the range (0, 1]: 0 itself is excluded, while 1 is
    /// accepted by the next test. The --width row ends where its value should be.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--width needs a whole number", "--width")]
    [InlineData("--fixed-dt needs a number of seconds in (0, 1]", "--fixed-dt", "0")]
    [InlineData("--fixed-dt needs a number of seconds in (0, 1]", "--fixed-dt", "2")]
    [InlineData("--seconds needs a positive number", "--seconds", "-1")]
    public void Bad_arguments_exit_2_and_say_which_and_why(string reason, params string[] args)
    {
        var (code, error) = RunCapturingErrors(args);
        Assert.Equal(Program.ExitUsage, code);
        // The reason must open the error text; the usage may come anywhere after it.
        Assert.StartsWith($"aquila: {reason}", error);
        Assert.Contains("Usage: aquila", error);
    }

    [Theory]
    [InlineData("0.0166667")]
    [InlineData("1")]
    [InlineData("1e-4")]
    public void A_fixed_frame_time_in_range_is_taken(string seconds)
    {
        Assert.True(HostOptions.TryParse(["--headless", "--fixed-dt", seconds], out var options, out string error), error);
        // Parsed with the invariant culture, so a machine that writes decimals with a comma still
        // expects the same number.
        Assert.Equal(double.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), options.FixedDt);
    }

    /// <summary>
    /// Runs with the standard error captured: what the program writes there must not reach the test
    /// process's own, which the runner quotes as the cause when that process fails for another reason.
    /// </summary>
    private static (int Code, string Error) RunCapturingErrors(params string[] args)
    {
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(oldErr); }
    }

    [Fact]
    public void A_missing_script_file_fails_before_the_game_starts_with_exit_4()
    {
        string dir = Temp();
        var (code, error) = RunCapturingErrors("--headless", "--data-dir", dir, "--script", Path.Combine(dir, "missing.script"));
        Assert.Equal(Program.ExitScriptUnreadable, code);
        Assert.Contains("cannot read the script", error);
        // A started game writes this log into the data folder, as the first test shows, so its
        // absence proves that the script was read before the start.
        Assert.False(File.Exists(Path.Combine(dir, "aquila.log")));
    }
}
