using System.Text.Json;

namespace Aquila.Platform.Tests.Services;

/// <summary>
/// The settings file is replaced whole or not at all: the new settings go to a temporary file that
/// is renamed over the old one, so a failure or a crash before the rename leaves the old file as it
/// was, and a reader never finds a file that is half written.
/// </summary>
public class SettingsReplaceTests
{
    private static SettingsFileFormat.Contents Parse(byte[] bytes)
    {
        var c = SettingsFileFormat.Parse(bytes);
        Assert.Empty(c.Problems);
        return c;
    }

    private static int IntIn(byte[] bytes, string key) => Parse(bytes).Values[key].I;

    [Fact]
    public void A_failure_between_writing_the_temporary_file_and_renaming_it_leaves_the_old_file_whole()
    {
        string file = Path.Combine(TestHosts.TempFolder(), "settings.json");
        using var host = TestHosts.Make(_ => { }).ExpectError("could not be saved");
        host.Start();
        var s = new KeyValueStore(file);
        s.SetInt("TotalStars", 500);
        Assert.True(s.Flush());
        byte[] old = File.ReadAllBytes(file);

        bool fail = true;
        byte[]? fileThen = null, tmpThen = null;
        s.Writer!.BeforeReplace = tmp =>
        {
            fileThen = File.ReadAllBytes(file);
            tmpThen = File.ReadAllBytes(tmp);
            if (fail) throw new IOException("rename refused");
        };
        s.SetInt("TotalStars", 600);
        Assert.False(s.Flush());
        // The new settings were complete beside the file, which was not touched.
        Assert.Equal(600, IntIn(tmpThen!, "TotalStars"));
        Assert.Equal(old, fileThen);
        Assert.Equal(old, File.ReadAllBytes(file));
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Equal(600, s.GetInt("TotalStars"));
        Assert.Equal(1, host.Engine.LogCapture.Count("rename refused"));

        // Retried: this time the rename goes through.
        fail = false;
        Assert.True(s.Flush());
        Assert.Equal(600, IntIn(File.ReadAllBytes(file), "TotalStars"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_renaming_it_leaves_the_old_file_for_the_next_start()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        var (code, output) = ChildProcess.Run(new Dictionary<string, string>(), dir, "set-int", file, "TotalStars", "500");
        Assert.True(code == 0, output);
        byte[] old = File.ReadAllBytes(file);
        Assert.Equal(500, IntIn(old, "TotalStars"));

        (code, output) = ChildProcess.Run(new Dictionary<string, string> { [ChildProcess.CrashBeforeReplace] = "1" }, dir, "set-int", file, "TotalStars", "600");
        Assert.True(code != 0, $"the child did not crash (exit {code}):\n{output}");
        Assert.Contains("crash before renaming", output);
        Assert.DoesNotContain("saved", output);
        // It died with the file untouched and the new settings written out in full beside it.
        Assert.Equal(old, File.ReadAllBytes(file));
        Assert.Equal(600, IntIn(File.ReadAllBytes(file + ".tmp"), "TotalStars"));

        // The next start reads the old file and clears the leftover.
        var next = new KeyValueStore(file);
        Assert.Equal(500, next.GetInt("TotalStars"));
        Assert.False(File.Exists(file + ".tmp"));
    }

    [Fact]
    public void A_reader_never_finds_a_half_written_settings_file()
    {
        string file = Path.Combine(TestHosts.TempFolder(), "settings.json");
        var s = new KeyValueStore(file);
        // A large value makes each write take long enough for the reader to look in the middle of it.
        static string Pad(int generation) => new((char)('a' + generation % 26), 256 * 1024);
        s.SetString("Pad", Pad(0));
        s.SetInt("Generation", 0);
        Assert.True(s.Flush());

        bool stop = false;
        int reads = 0;
        string? bad = null;
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref stop))
            {
                try
                {
                    // Read as the store reads it at start: no lock, so nothing waits for the writer.
                    var c = SettingsFileFormat.Parse(SafeFile.ReadRegularFile(file, KeyValueStore.MaxFileBytes));
                    int g = c.Values["Generation"].I;
                    if (c.Problems.Count > 0 || c.Values["Pad"].S != Pad(g)) { bad = "a mixed or damaged file"; return; }
                    Interlocked.Increment(ref reads);
                }
                catch (Exception ex) when (ex is IOException or JsonException or InvalidDataException or KeyNotFoundException)
                {
                    bad = $"{ex.GetType().Name}: {ex.Message}";
                    return;
                }
            }
        });
        reader.Start();
        // At least 40 writes, and on a busy machine more, until the reader has looked 20 times.
        for (int g = 1; (g <= 40 || Volatile.Read(ref reads) < 20) && g <= 4000 && Volatile.Read(ref bad) is null; g++)
        {
            s.SetString("Pad", Pad(g));
            s.SetInt("Generation", g);
            Assert.True(s.Flush());
        }
        Volatile.Write(ref stop, true);
        reader.Join();
        Assert.True(bad is null, $"a reader found {bad} after {reads} good reads");
        Assert.True(reads >= 20, $"only {reads} reads");
    }
}
