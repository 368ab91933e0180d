namespace Aquila.Game.Tests.Durability;

/// <summary>The executable as a player's system runs it: signals, a second copy, no screen.</summary>
public class ExecutableStartTests
{
    private static string Script(string dir, string text)
    {
        string file = Path.Combine(dir, "run.script");
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// A frame clock so slow (0.1 ms a frame) that a change waits for real time to be saved, so a
    /// save right after the signal can only come from the quit.
    /// </summary>
    private static string[] Headless(string dir, string script) =>
        ["--headless", "--data-dir", dir, "--script", script, "--fixed-dt", "0.0001", "--mute"];

    [ProcessTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_is_a_normal_quit_that_keeps_the_last_change(string signal)
    {
        string dir = GameHosts.TempFolder();
        string script = Script(dir, "set-pref Signal 7\ndump-prefs\nwait 100000\n");
        using var game = GameProcess.Start(Headless(dir, script));
        Assert.True(game.WaitForLine(l => l == "Signal (int) = 7", 30), game.Output);
        game.Signal(signal);
        Assert.Equal(0, game.WaitForExit(20));
        Assert.Equal(7, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("Signal"));
        Assert.Contains($"Quit requested by SIG{signal}", File.ReadAllText(Path.Combine(dir, "aquila.log")));
    }

    [ProcessTheory]
    [InlineData(null)]
    [InlineData("1")] // the runtime's own file locking switched off: the folder lock does not use it
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_3_until_the_first_is_gone(string? disableFileLocking)
    {
        string dir = GameHosts.TempFolder();
        string waiting = Script(dir, "set-pref First 1\ndump-prefs\nwait 100000\n");
        var env = new Dictionary<string, string?> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = disableFileLocking };
        using var first = GameProcess.Start(Headless(dir, waiting), env);
        Assert.True(first.WaitForLine(l => l == "First (int) = 1", 30), first.Output);

        string quick = Path.Combine(GameHosts.TempFolder(), "quit.script");
        File.WriteAllText(quick, "set-pref Second 1\nquit\n");
        using (var second = GameProcess.Start(["--headless", "--data-dir", dir, "--script", quick], env))
        {
            Assert.Equal(3, second.WaitForExit(20));
            Assert.Contains($"Aquila is already running with the data folder {dir}", second.Output);
        }
        Assert.False(new KeyValueStore(Path.Combine(dir, "settings.json")).HasKey("Second"));

        // The lock goes with its process, however it ends.
        first.KillHard();
        using var third = GameProcess.Start(["--headless", "--data-dir", dir, "--script", quick], env);
        Assert.Equal(0, third.WaitForExit(30));
        Assert.Equal(1, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("Second"));
    }

    [ProcessTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":5987", "the display ':5987' does not answer")] // beyond the numbers the benchmarks and tests start servers on
    public void Without_a_usable_display_the_window_build_explains_and_exits_2(string? display, string reason)
    {
        string dir = GameHosts.TempFolder();
        using var game = GameProcess.Start(["--data-dir", dir, "--mute"], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, game.WaitForExit(20));
        Assert.Contains(reason, game.Output);
        Assert.Contains("--headless", game.Output);
    }
}
