/*
 * Publishes the desktop project with the dotnet command line into a temporary folder, then starts
 * the result as a process of its own. PublishFactAttribute asks PublishTests.WhyNot first, so the
 * test body can count on Linux, a source tree and a cached runtime pack. Both the publish and the
 * game go through Run, which gathers their output and limits their time. The steps build on each
 * other: publish, look at the files, ask for the version, play a short script.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Aquila.Game.Tests.Window;

/// <summary>
/// The README's install command, run for real: skipped, saying why, when the runtime pack it needs
/// is not in the NuGet cache (the test does not download it).
/// </summary>
public sealed class PublishFactAttribute : FactAttribute
{
    public PublishFactAttribute()
    {
        // A null reason leaves Skip unset, and the test runs.
        if (PublishTests.WhyNot() is { } reason) Skip = $"Publish test skipped: {reason}.";
    }
}

public class PublishTests
{
    public static string Rid => RuntimeInformation.OSArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";

    /// <summary>
    /// An empty NUGET_PACKAGES counts as unset and falls back to the folder under the user's
    /// profile.
    /// </summary>
    private static string PackageCache =>
        Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p ? p : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");

    /// <summary>
    /// The cache names its folders by lower-case package id, which matters on a case-sensitive
    /// disk. The version must be exactly that of the runtime running the tests; a pack of another
    /// patch version does not count.
    /// </summary>
    private static bool Cached(string package) => Directory.Exists(Path.Combine(PackageCache, package.ToLowerInvariant(), Environment.Version.ToString()));

    public static string? WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return "the install command is the Linux one";
        if (RepoRoot() is null) return "the source tree (Aquila.slnx) is not above the tests";
        string pack = $"Microsoft.NETCore.App.Runtime.{Rid}";
        if (!Cached(pack)) return $"the runtime pack {pack} {Environment.Version} for self-contained publishing is not in the NuGet cache ({PackageCache}), and the test does not fetch it";
        return null;
    }

    private static string? RepoRoot()
    {
        // Climbs from the folder of the test binaries; Parent is null above the root of the disk,
        // which ends the search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Aquila.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Returns the exit code with both streams mixed in order of arrival, and throws if the process
    /// outlives its minutes.
    /// </summary>
    private static (int Code, string Output) Run(string file, IEnumerable<string> args, string? workDir = null, Action<ProcessStartInfo>? setup = null, int minutes = 10)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir ?? "" };
        foreach (var a in args) psi.ArgumentList.Add(a);
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two streams are read on background threads that may call in at the same time, and
        // StringBuilder is not thread-safe, hence the lock. Null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(minutes)))
        {
            // Publishing starts child processes, so the whole tree has to go.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {minutes} minutes:\n{output}");
        }
        // The timed wait can return before the last lines are delivered; this overload also waits
        // for both streams to end.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    // The README's command makes one self-contained executable that reports its commit and runs a
    // script headless with no .NET on its path and no DOTNET_ROOT to find one.
    [PublishFact]
    public void The_install_command_makes_a_game_that_starts_without_dotnet()
    {
        string root = RepoRoot()!;
        string dist = Path.Combine(Path.GetTempPath(), $"aquila-publish-{Guid.NewGuid():N}");
        var args = new List<string> { "publish", "src/Aquila.Desktop", "-c", "Release", "-r", Rid, "--self-contained",
            "-p:PublishSingleFile=true", "-p:IncludeNativeLibrariesForSelfExtract=true", "-o", dist };
        // Without the ahead-of-time compiler in the cache the folder is made of plain IL (the README's fallback).
        if (!Cached($"Microsoft.NETCore.App.Crossgen2.{Rid}")) args.Add("-p:AquilaReadyToRun=false");
        var publish = Run("dotnet", args, root);
        Assert.True(publish.Code == 0, publish.Output);

        string exe = Path.Combine(dist, "aquila");
        Assert.True(File.Exists(exe), $"no executable in {dist}: {string.Join(", ", Directory.GetFileSystemEntries(dist).Select(Path.GetFileName))}");
        Assert.True(File.Exists(Path.Combine(dist, "aquila.json")), "the build settings stay beside the executable");
        Assert.False(File.Exists(Path.Combine(dist, "aquila.dll")), "one file, not a folder of assemblies");

        void NoDotnet(ProcessStartInfo psi)
        {
            psi.Environment.Remove("DOTNET_ROOT");
            psi.Environment["PATH"] = "/usr/bin:/bin";
            // The native libraries packed into the executable are unpacked at start. Keeping them
            // under dist lets the final delete take them too.
            psi.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(dist, ".extract");
        }
        var version = Run(exe, ["--version"], dist, NoDotnet, 2);
        Assert.True(version.Code == 0, version.Output);
        // The pattern is anchored to the start of the combined output, so a line printed ahead of
        // the version, even on the error stream, fails the test.
        Assert.Matches(@"^aquila \d+\.\d+\.\d+ \(commit [0-9a-f]{12}\)", version.Output);

        string data = Path.Combine(dist, "data");
        Directory.CreateDirectory(data);
        string script = Path.Combine(data, "start.script");
        File.WriteAllText(script, "set-pref IsFirstTime 1\nwait-scene MainMenu 60\nquit\n");
        var start = Run(exe, ["--headless", "--script", script, "--data-dir", data], dist, NoDotnet, 5);
        Assert.True(start.Code == 0, start.Output);
        Directory.Delete(dist, true);
    }
}
