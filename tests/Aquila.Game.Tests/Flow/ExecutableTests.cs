using Aquila.Desktop;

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

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--seconds", "-1")]
    public void Bad_arguments_exit_2(params string[] args) => Assert.Equal(2, Program.Main(args));

    [Fact]
    public void A_missing_script_file_fails_before_the_game_starts_with_exit_4()
    {
        string dir = Temp();
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--headless", "--data-dir", dir, "--script", Path.Combine(dir, "missing.script")]); }
        finally { Console.SetError(oldErr); }
        Assert.Equal(Program.ExitScriptUnreadable, code);
        Assert.Contains("cannot read the script", err.ToString());
        Assert.False(File.Exists(Path.Combine(dir, "aquila.log")));
    }
}
