/*
 * Checks how a host and its settings store cope with a data folder that refuses writes or has a
 * named pipe where the log belongs, and how the folder lock passes between holders. The host tests
 * work through the static SettingsStore and then inspect the disk after the host is disposed, so
 * writes made at shutdown count too. The lock test calls DataFolderLock directly, without a host.
 */
using System.Diagnostics;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Services;

/// <summary>Data folders a player's system may hand the game: read-only, or with odd things in place of its files.</summary>
public class DataFolderTests
{
    [Fact]
    public void A_folder_that_cannot_be_written_is_still_read_the_session_stays_in_memory_and_the_player_is_told_once()
    {
        string dir = TestHosts.TempFolder();
        string file = Path.Combine(dir, "settings.json");
        const string progress = "{\"int\":{\"TotalStars\":9000,\"TotalLevelsUnlock\":6}}";
        File.WriteAllText(file, progress);
        // Only the probe fails; the real folder stays writable. The test therefore needs no
        // special permissions, and a stray write would succeed and be caught by the file checks at
        // the end.
        var options = new EngineOptions
        {
            BuildList = new BuildList().Add("Test", _ => { }),
            DataFolder = dir,
            LogToFile = true,
            DataFolderWriteProbe = _ => throw new UnauthorizedAccessException("Read-only file system"),
        };
        using (var host = TestHosts.Create(options).ExpectError("cannot be written"))
        {
            host.Start();
            Assert.Equal(dir, host.Engine.DataFolder);
            Assert.Equal(9000, SettingsStore.GetInt("TotalStars"));
            Assert.Equal(6, SettingsStore.GetInt("TotalLevelsUnlock"));
            Assert.True(host.Engine.Settings.IsMemoryOnly);
            Assert.Single(host.Engine.Notices);
            Assert.Contains("cannot be written", host.Engine.Notices[0]);
            SettingsStore.SetInt("TotalStars", 1);
            SettingsStore.Save();
            host.RunFrames(5);
            // The new value replaces 9000 for this session only, while the explicit save and five
            // frames together log "not saved" once.
            Assert.Equal(1, SettingsStore.GetInt("TotalStars"));
            Assert.Equal(1, host.Engine.LogCapture.Count($"Data folder '{dir}' cannot be written"));
            Assert.Equal(1, host.Engine.LogCapture.Count("not saved"));
        }
        Assert.Equal(progress, File.ReadAllText(file));
        // No log, lock or temporary file may be left beside the settings.
        Assert.Equal(["settings.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_log_does_not_hang_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        string dir = TestHosts.TempFolder();
        // Opening a pipe for writing normally blocks until something opens it for reading, and
        // nothing here does.
        using (var mk = Process.Start("mkfifo", Path.Combine(dir, "aquila.log"))) await mk.WaitForExitAsync();
        // A separate task lets the test time out after ten seconds if the start blocks.
        var start = Task.Run(() =>
        {
            var options = new EngineOptions { BuildList = new BuildList().Add("Test", _ => { }), DataFolder = dir, LogToFile = true };
            using var host = TestHosts.Create(options);
            host.Start();
            SettingsStore.SetInt("TotalStars", 4);
            host.RunFrames(3);
        });
        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10))) == start, "the start hangs on the pipe");
        // WhenAny does not rethrow, so this await brings out an exception from the task.
        await start;
        // A fresh store reads the 4 from disk, which shows that saving still worked.
        Assert.Equal(4, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("TotalStars"));
    }

    [Fact]
    public void The_folder_lock_is_exclusive_between_holders_and_free_again_once_released()
    {
        string dir = TestHosts.TempFolder();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir, out var first, out _));
        // A second attempt in the same process is refused through the outcome and a null lock, not
        // an exception.
        Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(dir, out var second, out _));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(dir, out var third, out _));
        third!.Dispose();
    }
}
