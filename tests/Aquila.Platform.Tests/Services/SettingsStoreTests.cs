/*
 * Values live in memory, and a change marks the store dirty. Passing time or a call to Save hands
 * a snapshot to a background writer, while Flush waits for the writing and returns whether it
 * succeeded. The tests drive this through a bare KeyValueStore, with hooks on its Writer to stall
 * or fail a write, or through a host whose frames advance the store. What reached the disk is
 * checked by reading the file or opening a second store on it. The remaining tests cover how the
 * data folder is chosen and created.
 */
namespace Aquila.Platform.Tests.Services;

public class SettingsStoreTests
{
    [Fact]
    public void Values_round_trip_with_caller_defaults_and_case_sensitive_keys()
    {
        // Without a path there is no file behind the store, so this test needs neither a folder
        // nor a host.
        var s = new KeyValueStore(null);
        Assert.Equal(0, s.GetInt("TotalStars"));
        Assert.Equal(7, s.GetInt("TotalStars", 7));
        Assert.Equal("", s.GetString("GDPR"));
        s.SetInt("TotalStars", 6000);
        s.SetFloat("valueOfX", 0.25f);
        s.SetString("GDPR", "0");
        // Null is stored as an empty string and the key then exists, so the read below gives ""
        // and not the caller's default "x".
        s.SetString("Null", null);
        Assert.Equal(6000, s.GetInt("TotalStars"));
        // The stored key differs only in case, so this read finds nothing and falls back to 0.
        Assert.Equal(0, s.GetInt("totalstars"));
        Assert.Equal(0.25f, s.GetFloat("valueOfX"));
        Assert.Equal("0", s.GetString("GDPR"));
        Assert.Equal("", s.GetString("Null", "x"));
        Assert.True(s.HasKey("GDPR"));
        s.DeleteKey("GDPR");
        Assert.False(s.HasKey("GDPR"));
        s.DeleteAll();
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_warns_once()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var s = host.Engine.Settings;
        s.SetString("TotalStars", "lots");
        // The stored string is not converted: each read gives the caller's 5. The second read
        // repeats the mismatch to show that the warning is not logged again.
        Assert.Equal(5, s.GetInt("TotalStars", 5));
        Assert.Equal(5, s.GetInt("TotalStars", 5));
        Assert.Equal(1, host.Engine.LogCapture.Count("Setting 'TotalStars' holds a string"));
    }

    [Fact]
    public void Settings_persist_across_two_hosts_sharing_a_data_folder_including_sections()
    {
        string dir = TestHosts.TempFolder();
        // The first host must be closed before the second starts, because closing writes the file
        // the second one reads.
        using (var a = TestHosts.Make(_ => { }, dir))
        {
            a.Start();
            SettingsStore.SetInt("TotalLevelsUnlock", 3);
            SettingsStore.SetFloat("Volume", 0.5f);
            SettingsStore.SetString("_timer", "12:00:00");
            a.Engine.Settings.SetSection("controls", new Dictionary<string, string> { ["Jump"] = "Space" });
        } // quitting saves
        using var b = TestHosts.Make(_ => { }, dir);
        b.Start();
        Assert.Equal(3, SettingsStore.GetInt("TotalLevelsUnlock"));
        Assert.Equal(0.5f, SettingsStore.GetFloat("Volume"));
        Assert.Equal("12:00:00", SettingsStore.GetString("_timer"));
        Assert.Equal("Space", b.Engine.Settings.GetSection("controls")["Jump"]);
        // DeleteAll clears the keys set by the game; the section is read again to show it is held
        // apart from them.
        SettingsStore.DeleteAll();
        Assert.Equal("Space", b.Engine.Settings.GetSection("controls")["Jump"]); // sections are not game keys
    }

    [Fact]
    public void A_change_is_handed_to_the_writer_after_a_second_of_frame_time_or_half_a_second_of_real_time()
    {
        string dir = TestHosts.TempFolder();
        using var host = TestHosts.Make(_ => { }, dir);
        host.Start();
        var s = host.Engine.Settings;
        double real = 0;
        // The real clock now moves only when the test moves it, so each of the two delays can be
        // tried without the other one causing the save.
        s.RealClock = () => real;
        host.RunFrame();

        // Frame time alone: not before one second of it.
        SettingsStore.SetInt("Rain", 1);
        // Half a second of frame time leaves the change waiting; another 0.6 s makes 1.1 s and
        // passes the limit of one second.
        host.RunSeconds(0.5);
        Assert.True(s.IsDirty);
        host.RunSeconds(0.6);
        // Not dirty means handed to the writer, not yet on disk, so Flush has to come before the
        // file is read.
        Assert.False(s.IsDirty);
        Assert.True(s.Flush());
        Assert.Contains("\"Rain\": 1", File.ReadAllText(Path.Combine(dir, "settings.json")));

        // Real time alone: a window whose frames are clamped (or a stalled frame) still saves in time.
        SettingsStore.SetInt("Snow", 2);
        host.RunFrame();
        // The clock stops 0.05 s short of the delay, then goes 0.05 s past it. Only three frames
        // run meanwhile, far less than a second of frame time, so real time must be what triggers
        // the save.
        real += KeyValueStore.RealTimeSaveDelaySeconds - 0.05;
        host.RunFrame();
        Assert.True(s.IsDirty);
        real += 0.1;
        host.RunFrame();
        Assert.False(s.IsDirty);

        // Save asks at once.
        SettingsStore.SetInt("Rai", 2);
        SettingsStore.Save();
        Assert.False(s.IsDirty);
        Assert.True(s.Flush());
        Assert.Contains("\"Rai\": 2", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void A_change_every_frame_is_still_handed_to_the_writer_within_a_second_each_time()
    {
        // A value that changes all the time (a timer, a counter) must not keep pushing its save back.
        string dir = TestHosts.TempFolder();
        using var host = TestHosts.Make(_ => { }, dir);
        host.Start();
        var s = host.Engine.Settings;
        double real = 0;
        s.RealClock = () => real;
        host.RunFrame();
        int saves = s.SaveCount;
        var handedAt = new List<double>();
        // 240 frames of 1/60 s make 4 s. With a handover at least once a second, there must be
        // four or more.
        for (int frame = 1; frame <= 240; frame++)
        {
            SettingsStore.SetInt("Counter", frame);
            real += 1.0 / 60.0;
            host.RunFrame();
            // SaveCount grows when a snapshot is handed over, so a rise during this frame records
            // the current real time.
            if (s.SaveCount > saves) handedAt.Add(real);
            saves = s.SaveCount;
        }
        Assert.True(handedAt.Count >= 4, $"handed over {handedAt.Count} times in 4 s");
        Assert.True(handedAt[0] <= 1.0 + 1e-6, $"first handed over after {handedAt[0]} s");
        // Pairs each handover with the next: times 0.5, 1.0 and 1.5 give the gaps 1.0 - 0.5 and
        // 1.5 - 1.0. The 1e-6 allows for rounding in the repeated adding of 1/60.
        Assert.All(handedAt.Zip(handedAt.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1.0 + 1e-6));
        Assert.True(s.Flush());
        // The value of the last frame must arrive too, even if it was still waiting when Flush was
        // called.
        Assert.Equal(240, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("Counter"));
    }

    [Fact]
    public void Saving_does_not_wait_for_the_disk_and_later_snapshots_win_in_order()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        var s = new KeyValueStore(file);
        using var gate = new ManualResetEventSlim(false);
        int writes = 0;
        // Holds the writer just before it writes, like a very slow disk. The wait ends after ten
        // seconds, so a failed assertion cannot leave the writer blocked for good.
        s.Writer!.BeforeWrite = _ => { Interlocked.Increment(ref writes); gate.Wait(TimeSpan.FromSeconds(10)); };

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Three snapshots, 100, 200 and 300, are asked for while the gate is shut. If the writer
        // has not picked up the first by the time the others arrive, a single write of 300 is
        // enough, which is why the count may be 1 or 2.
        for (int i = 1; i <= 3; i++)
        {
            s.SetInt("TotalStars", i * 100);
            s.Save();
        }
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "Save waited for the disk");
        // Nothing can be on disk yet, since the hook runs before the write. This proves that Save
        // returned ahead of it.
        Assert.False(File.Exists(file));
        gate.Set();
        Assert.True(s.Flush());
        // The first snapshot was already being written; the two queued behind it collapse into the newest.
        Assert.InRange(writes, 1, 2);
        Assert.Equal(300, new KeyValueStore(file).GetInt("TotalStars"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        // The store writes a space after the colon, as in "Rain": 1, so rewriting even the same
        // values would change this text.
        const string compact = "{\"int\":{\"TotalStars\":42}}";
        File.WriteAllText(file, compact);
        using (var host = TestHosts.Make(_ => { }, dir))
        {
            host.Start();
            // Two seconds exceed both save delays, so time passing without a change is covered as
            // well.
            host.RunSeconds(2);
            SettingsStore.SetInt("TotalStars", 42); // the same value is no change
            SettingsStore.Save();
        }
        Assert.Equal(compact, File.ReadAllText(file));
    }

    [Fact]
    public void A_leftover_half_written_temporary_file_never_replaces_a_good_store()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        var first = new KeyValueStore(file);
        first.SetInt("TotalStars", 500);
        Assert.True(first.Flush());
        File.WriteAllText(file + ".tmp", "{\"int\": {\"TotalStars\": 9"); // a crash mid-write
        // Opening the store is enough to remove the leftover; its 9 must never be read in place of
        // 500.
        var second = new KeyValueStore(file);
        Assert.Equal(500, second.GetInt("TotalStars"));
        Assert.False(File.Exists(file + ".tmp"));
        second.SetInt("TotalStars", 600);
        Assert.True(second.Flush());
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal(600, new KeyValueStore(file).GetInt("TotalStars"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_keeps_the_data_in_memory_and_is_retried()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        using var host = TestHosts.Make(_ => { }).ExpectError("could not be saved");
        host.Start();
        var s = new KeyValueStore(file);
        bool diskFull = true;
        // The lambda reads the variable at each write, so clearing diskFull later lets the same
        // store succeed.
        s.Writer!.BeforeWrite = _ => { if (diskFull) throw new IOException("No space left on device"); };
        s.SetInt("TotalStars", 5);
        Assert.False(s.Flush());
        // The second Flush tries again without a new change and fails again, but the error must
        // not be logged twice.
        Assert.False(s.Flush());
        Assert.Equal(5, s.GetInt("TotalStars"));
        Assert.Equal(1, host.Engine.LogCapture.Count("could not be saved"));
        Assert.True(host.Engine.LogCapture.Contains("No space left on device"));

        diskFull = false;
        // No value was set since the failure, so this write shows that the store still remembered
        // the unsaved change.
        Assert.True(s.Flush());
        Assert.Equal(5, new KeyValueStore(file).GetInt("TotalStars"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_falls_back_with_a_log_line()
    {
        string dir = TestHosts.TempFolder();
        // A regular file stands where a parent folder would be needed, so creating "sub" beneath
        // it must fail, whatever the user's rights.
        string blocked = Path.Combine(dir, "file");
        File.WriteAllText(blocked, "x");
        using var host = TestHosts.Make(_ => { }).ExpectError("cannot be created");
        host.Start();
        string used = DataFolder.Resolve(Path.Combine(blocked, "sub"));
        Assert.NotEqual(Path.Combine(blocked, "sub"), used);
        Assert.True(Directory.Exists(used));
        Assert.True(host.Engine.LogCapture.Contains("cannot be created"));
    }
}

/// <summary>Tests that change the process's environment: they run on their own, outside the parallel collections.</summary>
[Collection(ProcessStateCollection.Name)]
public class DataFolderEnvironmentTests
{
    [Fact]
    public void The_data_folder_follows_the_explicit_choice_then_the_environment()
    {
        // An explicit path comes back as given, whatever the environment holds.
        Assert.Equal("/tmp/x", DataFolder.DefaultPath("/tmp/x"));
        string? old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dir = TestHosts.TempFolder();
        string? oldAquila = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        try
        {
            // Cleared so that a value set on the machine running the tests cannot decide the
            // result.
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(dir, "not-yet"));
            Assert.Equal(Path.Combine(dir, "not-yet", "aquila"), DataFolder.DefaultPath(null));
            // DefaultPath only works out the path, whereas Resolve also creates it, including the
            // missing parent "not-yet".
            Assert.True(Directory.Exists(DataFolder.Resolve(null)));
        }
        finally
        {
            // The environment belongs to the whole process, so the old values return even after a
            // failure. A null value removes the variable again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, oldAquila);
        }
    }
}
