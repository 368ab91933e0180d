using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests;

/// <summary>
/// The one way platform tests make a headless host. Every host fails its test on an error logged
/// while it runs (at the start, frame or disposal after it), unless the test declared it with
/// <see cref="HeadlessHost.ExpectError"/>: the engine logs and swallows what a hook throws.
/// </summary>
internal static class TestHosts
{
    public static HeadlessHost Make(Action<SceneBuildContext> build, string? dataFolder = null)
    {
        var list = new BuildList().Add("Test", build).Add("Other", _ => { }).Add("Third", _ => new SceneObject("ThirdRoot"));
        return Make(list, dataFolder);
    }

    /// <summary>A host of the list; with a data folder given by the test settings live in files there (else in memory).</summary>
    public static HeadlessHost Make(BuildList list, string? dataFolder = null, double frameTime = 1.0 / 60.0) =>
        Create(new EngineOptions
        {
            BuildList = list,
            DataFolder = dataFolder,
            InMemorySettings = dataFolder is null,
            LogToFile = false,
        }, frameTime);

    /// <summary>A host of one scene named <paramref name="scene"/>, in memory, not started.</summary>
    public static HeadlessHost Scene(string scene, Action<SceneBuildContext> build, double frameTime = 1.0 / 60.0) =>
        Make(new BuildList().Add(scene, build), null, frameTime);

    /// <summary>A host of the given options with the error watch on.</summary>
    public static HeadlessHost Create(EngineOptions options, double frameTime = 1.0 / 60.0) =>
        new HeadlessHost(options, frameTime).WatchErrors();

    // This run's temporary folders, removed when the test process ends (runs of others on the machine keep theirs).
    private static readonly string TempRoot = MakeTempRoot("aquila-tests");

    internal static string MakeTempRoot(string name)
    {
        string root = Path.Combine(Path.GetTempPath(), name, $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        };
        return root;
    }

    /// <summary>A fresh empty folder under this run's temporary root.</summary>
    public static string TempFolder()
    {
        string d = Path.Combine(TempRoot, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>Records hook calls into a shared journal as "name.Hook".</summary>
/// <summary>A shared list of hook calls; not copied with its recorders (copies write into the same journal).</summary>
internal sealed class Journal : List<string> { }

internal class Recorder : Behaviour
{
    public List<string> Journal = new Journal();
    public bool ThrowInUpdate;

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update()
    {
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom");
    }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Steady-state allocation checks that ignore one-off noise on the test thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// Bytes the action allocates on this thread, the least of a few runs: a per-frame allocation
    /// shows in every run, while one-off work (a first-time cache fill, tiered compilation) does not.
    /// </summary>
    public static long Measure(Action run, int attempts = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
