using Aquila.Platform.Input;

namespace Aquila.Platform.Hosting;

/// <summary>
/// Runs the real loop without a window or audio device, with a fixed frame time. Real time is the
/// sum of the frame times (see <see cref="Engine.RealTime"/>); game time stands still while the
/// engine's <see cref="Engine.TimeHolds"/> hold it.
/// </summary>
public sealed class HeadlessHost : IGameHost, IDisposable
{
    private readonly Engine.CurrentScope currentScope;
    private List<string>? ownedFolders;
    private bool disposed;

    public HeadlessHost(EngineOptions options, double frameTime = 1.0 / 60.0)
    {
        // Real time here is the frames' time, so real-time services (adverts) behave as in the window, only faster.
        Engine = new Engine(options, followFrames: true);
        FrameTime = frameTime;
        currentScope = Engine.MakeCurrent();
        Engine.GetSystem<InputSystem>();
    }

    public Engine Engine { get; }
    public bool IsHeadless => true;
    public double FrameTime { get; set; }

    /// <summary>
    /// When set, an undeclared error in the log fails the run: the start, the frame or the disposal
    /// after which it was found throws <see cref="UnexpectedErrorException"/> (tests set it).
    /// </summary>
    public ErrorWatch? Errors { get; set; }

    /// <summary>A folder this host owns (a fresh data folder made for it): deleted with everything in it when the host is disposed.</summary>
    public HeadlessHost OwnFolder(string path)
    {
        (ownedFolders ??= new()).Add(path);
        return this;
    }

    /// <summary>Turns the error watch on (see <see cref="Errors"/>).</summary>
    public HeadlessHost WatchErrors()
    {
        Errors ??= new ErrorWatch(Engine.LogCapture);
        return this;
    }

    /// <summary>Declares an error line (by a part of its text) that the run expects; needs the error watch.</summary>
    public HeadlessHost ExpectError(string text)
    {
        (Errors ?? throw new InvalidOperationException("This host has no error watch.")).Expect(text);
        return this;
    }

    public void Start(int sceneIndex = 0)
    {
        Engine.Start(sceneIndex);
        Errors?.ThrowIfUnexpected();
    }

    public void Start(string sceneName)
    {
        Engine.Start(sceneName);
        Errors?.ThrowIfUnexpected();
    }

    public void RunFrame()
    {
        if (!Engine.Started) Engine.Start();
        Engine.Frame(FrameTime);
        // There is no screen to take a picture of: a waiting request fails, as a full disk would.
        if (Engine.FindSystem<ScreenCapture>() is { } capture && capture.TryTake(out string path))
            capture.Complete(path, "the headless host has no screen");
        Errors?.ThrowIfUnexpected();
    }

    /// <summary>
    /// Runs <paramref name="action"/> inside the next physics step, among the physics-step hooks (the
    /// frame time reads as the fixed step), and re-throws what it throws. Fails when no step ran
    /// within a second of frames (time stopped).
    /// </summary>
    public void RunInFixedStep(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        using var _ = Engine.MakeCurrent();
        if (!Engine.Started) Start();
        var holder = new SceneObject("~FixedStepProbe");
        var probe = holder.AddComponent<FixedStepProbe>();
        probe.Action = action;
        try
        {
            int frames = Math.Max(2, (int)Math.Ceiling(1.0 / Math.Max(FrameTime, 1e-6)));
            for (int i = 0; i < frames && !probe.Ran; i++) RunFrame();
        }
        finally { Destroyer.DestroyNow(holder); }
        if (!probe.Ran) throw new InvalidOperationException("No physics step ran, so the code meant for one never ran (is time stopped?).");
        probe.Failure?.Throw();
    }

    private void DeleteOwnedFolders()
    {
        if (ownedFolders is null) return;
        foreach (var dir in ownedFolders)
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The folder {dir} could not be deleted: {ex.Message}");
            }
        }
        ownedFolders = null;
    }

    private sealed class FixedStepProbe : Behaviour
    {
        public Action? Action;
        public bool Ran;
        public System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure;

        public override void FixedUpdate()
        {
            if (Ran || Action is null) return;
            Ran = true;
            try { Action(); }
            catch (Exception ex) { Failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex); }
        }
    }

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until the given seconds of frame time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        int n = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        RunFrames(Math.Max(0, n));
    }

    /// <summary>Runs frames until the condition holds; false on timeout (seconds of frame time).</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= timeoutSeconds) return false;
            RunFrame();
            t += FrameTime;
        }
        return true;
    }

    public bool TryScreenshot(string path, out string? error)
    {
        error = "the headless host has no screen";
        return false;
    }

    /// <summary>Runs an automation script to its end; returns the exit status (0 passed, 1 failed).</summary>
    public int RunScript(string text, TextWriter? output = null, double maxSeconds = 600, string source = "script")
    {
        var runner = ScriptRunner.Parse(text, source);
        return runner.RunToEnd(this, output ?? TextWriter.Null, maxSeconds);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Engine.Quit();
            Errors?.ThrowIfUnexpected();
        }
        finally
        {
            currentScope.Dispose();
            DeleteOwnedFolders();
        }
    }
}
