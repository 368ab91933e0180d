using System.Diagnostics;

namespace Aquila.Platform.Tests;

/// <summary>
/// The test assembly run as a program: a test starts it as a child process to do one thing that
/// must happen in a process of its own (such as dying in the middle of a save), then looks at what
/// it left behind. The test runner loads the assembly as a library and never calls this.
/// </summary>
public static class ChildProcess
{
    /// <summary>Set to "1": the settings writer kills the process just before it renames the temporary file.</summary>
    public const string CrashBeforeReplace = "AQUILA_TEST_CRASH_BEFORE_REPLACE";

    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "set-int" when args.Length == 4:
                // set-int FILE KEY VALUE: opens the store over FILE, sets the key and saves.
                var store = new KeyValueStore(args[1]);
                if (Environment.GetEnvironmentVariable(CrashBeforeReplace) == "1")
                    store.Writer!.BeforeReplace = tmp => Environment.FailFast($"crash before renaming {tmp}");
                store.SetInt(args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
                bool saved = store.Flush();
                Console.WriteLine(saved ? "saved" : "not saved");
                return saved ? 0 : 1;
            default:
                Console.Error.WriteLine("usage: set-int FILE KEY VALUE");
                return 2;
        }
    }

    /// <summary>Runs this assembly with the arguments and environment; its exit code and output (waits at most a minute).</summary>
    public static (int ExitCode, string Output) Run(IReadOnlyDictionary<string, string> env, string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,   // where a core file would land, if the machine writes them
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the child process did not finish in a minute");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }
}
