using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests;

/// <summary>Small helpers for headless engine tests.</summary>
internal static class TestHosts
{
    public static HeadlessHost Make(Action<SceneBuildContext> build, string? dataFolder = null)
    {
        var list = new BuildList().Add("Test", build).Add("Other", _ => { }).Add("Third", _ => new SceneObject("ThirdRoot"));
        return Make(list, dataFolder);
    }

    public static HeadlessHost Make(BuildList list, string? dataFolder = null)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            BuildList = list,
            DataFolder = dataFolder,
            InMemorySettings = dataFolder is null,
            LogToFile = false,
        });
        return host;
    }

    public static string TempFolder()
    {
        string d = Path.Combine(Path.GetTempPath(), "aquila-tests", Guid.NewGuid().ToString("N"));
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
