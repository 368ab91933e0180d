using Aquila.Platform.Input;

namespace Aquila.Platform.Hosting;

/// <summary>Runs the real loop without a window or audio device, with a fixed frame time.</summary>
public sealed class HeadlessHost : IGameHost, IDisposable
{
    private readonly Engine.CurrentScope currentScope;
    private bool disposed;

    public HeadlessHost(EngineOptions options, double frameTime = 1.0 / 60.0)
    {
        Engine = new Engine(options);
        FrameTime = frameTime;
        currentScope = Engine.MakeCurrent();
        Engine.GetSystem<InputSystem>();
    }

    public Engine Engine { get; }
    public bool IsHeadless => true;
    public double FrameTime { get; set; }

    public void Start(int sceneIndex = 0) => Engine.Start(sceneIndex);
    public void Start(string sceneName) => Engine.Start(sceneName);

    public void RunFrame()
    {
        if (!Engine.Started) Engine.Start();
        // Game time stands still while a full-screen advert covers the game, as on a phone.
        Engine.Frame(FrameTime, Aquila.Platform.Ads.AdNetworks.HoldsGameTime(Engine));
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
        Engine.Quit();
        currentScope.Dispose();
    }
}
