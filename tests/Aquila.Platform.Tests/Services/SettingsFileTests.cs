/*
 * Each test prepares a settings.json that is damaged, partly bad, unreadable, too large or not a
 * regular file, then starts a host or a bare KeyValueStore over it. Reading happens as the store
 * is opened, so the errors a host should log are declared before it starts. The checks then look
 * at three places: the values in memory, the files left in the folder, and the captured log.
 * Closing the host saves pending changes, so several tests end it in an inner block and reopen the
 * path with a fresh KeyValueStore to see what reached the disk.
 */
using System.Diagnostics;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Services;

/// <summary>A test that needs file permissions to hold: skipped, saying why, when run as root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped. The platform is checked first, so a
    /// privileged run on another system names the platform as its reason.
    /// </summary>
    public NotRootFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Permission test skipped: it runs on Linux only.";
        else if (Environment.IsPrivilegedProcess) Skip = "Permission test skipped: running as root, which reads any file; the injected read failure covers the same logic.";
    }
}

/// <summary>Reading settings files that are damaged, unreadable or odd: nothing the player had is lost.</summary>
public class SettingsFileTests
{
    /// <summary>
    /// Joins the texts of the set-aside copies, so one comparison checks both content and number:
    /// copies "a" and "b" give "a|b", which does not equal the single text expected.
    /// </summary>
    private static string Backups(string dir) => string.Join("|", Directory.GetFiles(dir, "settings.json.corrupt-*").Select(File.ReadAllText));

    /// <summary>
    /// Starts a host whose data folder is dir. The expected errors are registered before Start
    /// because the settings file is read, and its errors logged, during the start. The caller must
    /// dispose the host, and that is also what saves.
    /// </summary>
    private static HeadlessHost Open(string dir, params string[] expectedErrors)
    {
        var host = TestHosts.Make(_ => { }, dir);
        foreach (var e in expectedErrors) host.ExpectError(e);
        host.Start();
        return host;
    }

    /// <summary>
    /// The list is valid JSON, but its root is not an object, so it must be treated like the texts
    /// that do not parse.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"int\": {\"TotalStars\": 12")] // cut short
    public void A_file_that_cannot_be_parsed_is_moved_aside_logged_once_and_the_game_starts_from_defaults(string content)
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, content);
        using (var host = Open(dir, "is damaged"))
        {
            // The row that is cut short holds 12 for this key, so 0 also shows that nothing is
            // salvaged from a file that does not parse as a whole.
            Assert.Equal(0, SettingsStore.GetInt("TotalStars"));
            Assert.Equal(content, Backups(dir));
            Assert.Equal(1, host.Engine.LogCapture.Count("is damaged"));
            // The change gives the closing host something to write. The fresh store after the
            // block can know 10 only from the new file.
            SettingsStore.SetInt("TotalStars", 10);
        }
        Assert.Equal(10, new KeyValueStore(file).GetInt("TotalStars"));
    }

    /// <summary>
    /// In the second column "TotalStars=" with nothing after the sign means the key must be absent.
    /// A repeated key keeps its last value (1, then 2, gives 2), while a repeated section replaces
    /// the earlier one whole, so TotalStars from the first 'int' is gone. 1e12 is a whole number
    /// but does not fit in an int, so 'Big' is dropped while its neighbour Player_2 stays.
    /// </summary>
    public static TheoryData<string, string, string> PartlyBadFiles => new()
    {
        // content, what must be kept (key=value, ...), the warning
        { "{\"int\":{\"TotalStars\":1234},\"float\":3}", "TotalStars=1234", "'float' is a number, not a section" },
        { "{\"int\":{\"TotalStars\":1,\"TotalStars\":2}}", "TotalStars=2", "'TotalStars' appears more than once" },
        { "{\"int\":{\"TotalStars\":1},\"int\":{\"Player_2\":1}}", "Player_2=1,TotalStars=", "section 'int' appears more than once" },
        { "{\"int\":{\"TotalStars\":\"many\",\"Player_2\":1,\"Big\":1e12},\"string\":{\"GDPR\":\"1\"}}", "Player_2=1,GDPR=1,TotalStars=,Big=", "'Big' in 'int' is not an integer" },
        { "{\"string\":{\"_timer\":\"Standby\"},\"controls\":[1],\"int\":{\"Rain\":1}}", "_timer=Standby,Rain=1", "'controls' is a list" },
    };

    [Theory]
    [MemberData(nameof(PartlyBadFiles))]
    public void Every_well_formed_value_is_kept_only_the_bad_part_is_dropped_and_the_whole_file_is_copied(string content, string kept, string warning)
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, content);
        // No error is declared here: a file that parses but has bad parts may only cause warnings,
        // which the log check below confirms.
        using (var host = Open(dir))
        {
            foreach (var pair in kept.Split(','))
            {
                // The list is split on ',' and '=', so keys and values in the rows must contain
                // neither.
                var (key, value) = (pair.Split('=')[0], pair.Split('=')[1]);
                // Describe finds a key without being told its type, so one loop serves ints and
                // strings. A missing key gives null, which becomes the empty text that
                // "TotalStars=" expects.
                string got = host.Engine.Settings.Describe(key)?.Text ?? "";
                Assert.True(value == got, $"{key}: '{got}', expected '{value}'");
            }
            Assert.True(host.Engine.LogCapture.Contains(warning, LogLevel.Warning), string.Join("\n", host.Engine.LogCapture.Snapshot().Select(e => e.Message)));
            Assert.DoesNotContain(host.Engine.LogCapture.Snapshot(), e => e.Level == LogLevel.Error);
            Assert.Equal(content, Backups(dir));
        }
        // Quitting wrote the cleaned settings: the next start finds nothing to complain about.
        using var again = Open(dir);
        // Only messages that mention "Settings" count, so an unrelated warning from the host does
        // not fail the test.
        Assert.DoesNotContain(again.Engine.LogCapture.Snapshot(), e => e.Level >= LogLevel.Warning && e.Message.Contains("Settings"));
        // Still the one copy from the first start: the second start made none.
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_byte_order_mark_before_the_settings_is_read_as_text()
    {
        string dir = TestHosts.TempFolder();
        // Written as raw bytes so that the three bytes of the UTF-8 mark surely stand before the
        // JSON. If they were taken for content, the file would be set aside and the backup check
        // below would fail.
        File.WriteAllBytes(Path.Combine(dir, "settings.json"), [0xEF, 0xBB, 0xBF, .. "{\"int\":{\"TotalStars\":77},\"string\":{\"GDPR\":\"0\"}}"u8]);
        using var host = Open(dir);
        Assert.Equal(77, SettingsStore.GetInt("TotalStars"));
        Assert.Equal("0", SettingsStore.GetString("GDPR"));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_backup_never_replaces_an_earlier_one()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        // Earlier copies with the names this second (and the next) would get.
        var now = DateTime.Now;
        // Backup names carry the time to the second, and the start may fall into the next one.
        // Taking the plain name and the "-2" name for both seconds occupies four names, so the
        // store has to find yet another.
        var earlier = new[] { now, now.AddSeconds(1) }
            .SelectMany(t => new[] { $"{file}.corrupt-{t:yyyyMMdd-HHmmss}", $"{file}.corrupt-{t:yyyyMMdd-HHmmss}-2" }).ToArray();
        foreach (var e in earlier) File.WriteAllText(e, "earlier");
        File.WriteAllText(file, "damaged {");
        using var host = Open(dir, "is damaged");
        foreach (var e in earlier) Assert.Equal("earlier", File.ReadAllText(e));
        // Five files match the pattern by now, so the test looks for one holding the damaged text
        // instead of expecting a single file.
        Assert.Contains(Directory.GetFiles(dir, "settings.json.corrupt-*"), f => File.ReadAllText(f) == "damaged {");
        Assert.False(host.Engine.LogCapture.Contains("could not be moved"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_never_saved_over_and_the_session_says_so_once()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        const string progress = "{\"int\":{\"TotalStars\":9000}}";
        File.WriteAllText(file, progress);
        // This host lives in a folder of its own and is there to capture the log. It has to be
        // running before the store below is created, because that store logs its read error at
        // once.
        using var host = TestHosts.Make(_ => { }).ExpectError("cannot be read (Permission denied)");
        host.Start();
        // The second argument replaces the reading of the file, so the failure happens on any
        // platform and for any user.
        var s = new KeyValueStore(file, (_, _) => throw new UnauthorizedAccessException("Permission denied"));
        Assert.True(s.IsMemoryOnly);
        Assert.Equal(0, s.GetInt("TotalStars"));
        s.Tick(5);
        Assert.False(s.Flush()); // nothing changed: nothing written, nothing to warn about yet
        Assert.False(host.Engine.LogCapture.Contains("not saved"));
        // From here the store has a change it cannot write. Tick, Flush and Save each get a chance
        // to save, yet together they may log "not saved" only once.
        s.SetInt("TotalStars", 1);
        s.Tick(10);
        Assert.False(s.Flush());
        s.SetInt("TotalStars", 2);
        s.Save();
        Assert.Equal(2, s.GetInt("TotalStars"));
        Assert.Equal(progress, File.ReadAllText(file));
        Assert.Single(Directory.GetFiles(dir)); // no copy, no temporary file
        Assert.Equal(1, host.Engine.LogCapture.Count("cannot be read (Permission denied)"));
        Assert.Equal(1, host.Engine.LogCapture.Count("not saved"));
    }

    [NotRootFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_file_without_read_permission_is_left_as_it_is_at_quit()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "{\"int\":{\"TotalStars\":9000}}");
        // With no permission bits, opening the file fails for an ordinary user. Root is not held
        // back by them, hence NotRootFact.
        File.SetUnixFileMode(file, UnixFileMode.None);
        try
        {
            // The inner block makes the host quit while the file is still unreadable, which is the
            // moment under test.
            using (var host = Open(dir, "cannot be read"))
            {
                Assert.True(host.Engine.Settings.IsMemoryOnly);
                // A pending change tempts the store to save at quit. Renaming over a file needs
                // rights on the folder, not on the file, so the missing permission alone would not
                // protect the old progress.
                SettingsStore.SetInt("Rain", 1);
            }
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(9000, new KeyValueStore(file).GetInt("TotalStars"));
        }
        finally { File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_does_not_hang_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        // Opening a pipe for reading blocks until someone opens it for writing, and nobody does
        // here, so a plain read would never return.
        using (var mk = Process.Start("mkfifo", file)) mk.WaitForExit();
        // The start runs on another thread so that a hang becomes a failed assertion. The host is
        // disposed as the lambda returns, so its save is finished once the task is.
        var open = Task.Run(() =>
        {
            using var host = Open(dir, "not a regular file");
            SettingsStore.SetInt("TotalStars", 3);
            return host.Engine.LogCapture.Contains("not a regular file", LogLevel.Error);
        });
        // WhenAny returns whichever task ended first. Awaiting the task again afterwards brings
        // out an exception thrown inside it.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "the start hangs on the pipe");
        Assert.True(await open);
        Assert.Equal(3, new KeyValueStore(file).GetInt("TotalStars"));
        // The pipe itself was moved aside, so the copy is only counted; reading its text, as
        // Backups does, would block.
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_kept_aside_unread()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        // One byte over the limit is the smallest length that must be refused.
        using (var fs = File.Create(file)) fs.SetLength(KeyValueStore.MaxFileBytes + 1); // sparse: no disk used
        using var host = Open(dir, "larger than 64 MB");
        Assert.True(host.Engine.LogCapture.Contains("larger than 64 MB", LogLevel.Error));
        Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        // The host is still running and no setting changed, so the move has left no file under the
        // old name.
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_folder_named_like_the_temporary_file_does_not_stop_saving()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        // This is the name the store gives its temporary file. A folder there cannot be opened as
        // a file, so saving has to go through another name.
        Directory.CreateDirectory(file + ".tmp");
        File.WriteAllText(Path.Combine(file + ".tmp", "keep.txt"), "someone's");
        using (var host = Open(dir))
        {
            SettingsStore.SetInt("TotalStars", 5);
            Assert.True(host.Engine.Settings.Flush());
            Assert.True(host.Engine.LogCapture.Contains("is a folder, not a file", LogLevel.Warning));
        }
        Assert.Equal(5, new KeyValueStore(file).GetInt("TotalStars"));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(file + ".tmp", "keep.txt")));
        // The temporary file with the other name must be gone after the save as well.
        Assert.Empty(Directory.GetFiles(dir, "settings.json.tmp-*"));
    }
}
