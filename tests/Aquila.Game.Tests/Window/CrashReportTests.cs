namespace Aquila.Game.Tests.Window;

/// <summary>An exception nothing catches, thrown on purpose: the log, a crash file, the settings on disk, a notice, status 70.</summary>
public class CrashReportTests
{
    [WindowTheory]
    [InlineData("frame", true)]     // out of the main loop, headless
    [InlineData("worker", true)]    // on a thread of its own
    [InlineData("frame", false)]    // out of the window's loop: the notice window follows
    public void A_crash_leaves_its_trace_and_the_settings_and_ends_with_status_70(string where, bool headless)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"aquila-crash-{Guid.NewGuid():N}");
        // The worker throws after 1.5 s of real time, and an unpaced headless run can pass 30 s of
        // game time sooner than that: it waits long enough in game time to be there for it.
        string wait = where == "worker" ? "3000" : "30";
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            set-pref ChangedBeforeTheCrash 42
            wait {wait}
            quit
            """, dir, headless, new Dictionary<string, string> { ["AQUILA_CRASH_TEST"] = where });
        // xvfb-run now and then fails to remove its own temporary folder after the game is gone and
        // then gives its own status instead of the game's; the rest is checked all the same.
        bool wrapperFailed = run.Output.Contains("xvfb-run: error: problem while cleaning up", StringComparison.Ordinal);
        Assert.True(run.ExitCode == 70 || wrapperFailed, run.Output);
        Assert.Contains("aquila: crashed in", run.Output, StringComparison.Ordinal);
        var crash = Assert.Single(Directory.GetFiles(dir, "crash-*.txt"));
        string text = File.ReadAllText(crash);
        Assert.Contains("A crash on purpose", text, StringComparison.Ordinal);
        Assert.Contains(" at Aquila.Desktop.CrashReport", text, StringComparison.Ordinal); // the trace
        Assert.Contains("(commit ", text, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(dir, "aquila.log"));
        Assert.Contains("Crash in " + (where == "worker" ? "a worker thread" : "the main loop"), log, StringComparison.Ordinal);
        Assert.Contains("settings saved", log, StringComparison.Ordinal);
        if (!headless) Assert.Contains("Crash notice shown.", log, StringComparison.Ordinal);
        Assert.Contains("ChangedBeforeTheCrash", File.ReadAllText(Path.Combine(dir, "settings.json")), StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }
}
