using System.Diagnostics;
using System.Globalization;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>Screen size and full screen from the real window; links open in the desktop's handler.</summary>
internal sealed class DesktopAppServices : HeadlessAppServices
{
    public override int ScreenWidth => Raylib.IsWindowReady() ? Raylib.GetScreenWidth() : base.ScreenWidth;
    public override int ScreenHeight => Raylib.IsWindowReady() ? Raylib.GetScreenHeight() : base.ScreenHeight;

    /// <summary>Full screen and the window's size are the player's stored options: the host applies them as they change.</summary>
    public override bool FullScreen
    {
        get => Raylib.IsWindowReady() ? Window.IsFullScreen : base.FullScreen;
        set
        {
            if (Engine.CurrentOrNull is { } e) e.Settings.SetInt(PlayerOptions.FullScreenKey, value ? 1 : 0);
            else base.FullScreen = value;
        }
    }

    public override void SetResolution(int width, int height, bool fullScreen)
    {
        base.SetResolution(width, height, fullScreen);
        if (Engine.CurrentOrNull is not { } e || width <= 0 || height <= 0) return;
        e.Settings.SetInt(PlayerOptions.FullScreenKey, fullScreen ? 1 : 0);
        if (fullScreen) return;
        e.Settings.SetInt(PlayerOptions.WindowWidthKey, width);
        e.Settings.SetInt(PlayerOptions.WindowHeightKey, height);
    }

    public override int DisplayWidth => Raylib.IsWindowReady() && Raylib.GetMonitorCount() > 0 ? Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()) : base.DisplayWidth;
    public override int DisplayHeight => Raylib.IsWindowReady() && Raylib.GetMonitorCount() > 0 ? Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()) : base.DisplayHeight;

    protected override bool Launch(string url)
    {
        Log.Info($"Open link: {url}");
        return DesktopLinkLauncher.Launch(url);
    }
}

/// <summary>Window operations shared by the host and the services.</summary>
internal static class Window
{
    public static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>Borderless full screen on the window's monitor; logs a clear line when the window system refuses.</summary>
    public static bool SetFullScreen(bool on)
    {
        if (IsFullScreen == on) return true;
        if (on && Raylib.GetMonitorCount() == 0)
        {
            Log.Warning("Full screen is not available: no monitor was found. The game stays in a window.");
            return false;
        }
        Raylib.ToggleBorderlessWindowed();
        if (IsFullScreen != on)
        {
            Log.Warning($"The window system did not {(on ? "enter" : "leave")} full screen. The window is unchanged.");
            return false;
        }
        Log.Info(on ? "Full screen on." : "Full screen off.");
        return true;
    }

    /// <summary>Whether a window can be opened at all (a display server is reachable).</summary>
    public static bool HasDisplay(out string reason) => DisplayProbe.HasDisplay(out reason);
}

/// <summary>
/// Runs the engine in a raylib window: input, engine frame, audio, 3D scene, UI, F3 overlay. Pauses
/// the game (pause moment delivered, game time still) while the window is unfocused or minimised,
/// unless told not to. Host keys: F3 overlay, F9 screenshot, F11 and Alt+Enter full screen.
/// </summary>
public sealed class DesktopHost : IGameHost, IDisposable
{
    private readonly HostOptions options;
    private readonly Engine.CurrentScope currentScope;
    private readonly SceneRenderer renderer;
    private readonly FrameOverlay overlay = new();
    private readonly NoticeStrip notices = new();
    private readonly AdOverlay adverts = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double lastFrameStart = -1;
    private double engineMs, renderMs;
    private bool paused, everFocused, disposed;
    private Scene? drawnScene;
    private readonly Func<string> memorySource;

    /// <summary>The name the window holds game time under while unfocused or minimised.</summary>
    public const string FocusHold = "window focus";

    private readonly int? forcedFps;
    private readonly int monitorHz;
    private readonly Aquila.Platform.Rendering.RenderScaleGovernor governor = new();
    private double workMs;
    private bool lastFullScreen, lastVSync;
    private (int, int)? lastSize;
    private int lastCap = -1;

    private DesktopHost(HostOptions options, Engine engine, int? forcedFps, int monitorHz)
    {
        this.forcedFps = forcedFps;
        this.monitorHz = monitorHz;
        this.options = options;
        Engine = engine;
        currentScope = engine.MakeCurrent();
        engine.GetSystem<InputSystem>();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        DesktopEntry.SetWindowIcon();
        // Our cameras set their own projection; this covers raylib's own 3D mode for a large landscape.
        Rlgl.SetClipPlanes(0.1, 5000.0);
        renderer = new SceneRenderer();
        engine.SceneUnloaded += _ => renderer.Forget();
        memorySource = () => renderer.Cache.Summary() + " " + UiRenderer.Summary();
        MemoryLog.Sources.Add(memorySource);
        RaylibInput.Attach(engine);
        UiRenderer.Load();
        adverts.Load();
        engine.AddSystem(adverts);
        ApplyStartOptions();
        int targetFps = lastCap;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {(targetFps > 0 ? targetFps + " fps target" : "no frame limit")}, vertical sync {(lastVSync ? "on" : "off")}, renderer: {Rlgl.GetVersion()} {RendererName}{(SoftwareRenderer ? " (software)" : "")}, {(Multisampled ? "MSAA 4x" : "no MSAA")}{(renderer.InstancingAvailable ? ", instanced drawing" : "")}."));
    }

    /// <summary>
    /// Opens the window and the engine. Returns null with the reason when no window can be had (no
    /// display, the window system refused); nothing is left open then.
    /// </summary>
    /// <param name="targetFps">Frame limit; null follows the monitor (60 when it reports 0), 0 means none.</param>
    public static DesktopHost? Open(HostOptions options, EngineOptions engineOptions, out string error, int? targetFps = null)
    {
        if (!Window.HasDisplay(out error)) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling follows the build setting "msaa" (AQUILA_MSAA): on a software renderer it
        // costs a fifth of the frame, so "auto" drops it there. Which renderer draws is known only
        // once a window is open; the window is opened the way the last run found right (on a first
        // run, a machine without GPU devices is taken to render in software), and opened again
        // only when the renderer turns out to be of the other kind.
        string? msaaSetting = (engineOptions.Config ?? BuildSettings.LoadDefault()).GetRaw("msaa");
        string? folder = RendererMemo.FolderFor(options.DataDir);
        bool msaa = GlRenderer.WantsMsaa(msaaSetting, software: RendererMemo.LastWasSoftware(folder) ?? GlRenderer.NoGpuDevice());
        try
        {
            if (!OpenWindow(options, msaa))
            {
                error = "the window system did not open a window";
                return null;
            }
            string glName = GlRenderer.CurrentName();
            bool software = GlRenderer.IsSoftware(glName);
            RendererMemo.Remember(folder, software);
            bool wanted = GlRenderer.WantsMsaa(msaaSetting, software);
            if (wanted != msaa)
            {
                Raylib.CloseWindow();
                if (OpenWindow(options, wanted)) msaa = wanted;
                else
                {
                    // The window system refused the second window: take the first kind again.
                    Log.Warning($"The window could not be reopened {(wanted ? "with" : "without")} multisampling; keeping it {(msaa ? "on" : "off")}.");
                    if (!OpenWindow(options, msaa))
                    {
                        error = "the window system did not open a window";
                        return null;
                    }
                }
            }
            RendererName = glName;
            SoftwareRenderer = software;
        }
        finally
        {
            // Held until the last window is open: an X server left without clients resets, and a
            // window opened during the reset fails.
            DisplayProbe.Release();
        }
        Multisampled = msaa;
        // AQUILA_TARGET_FPS overrides the frame limit (0: none), for measuring; otherwise the
        // player's frame cap holds, by default 60 (120 on a monitor that shows 120 or more).
        if (targetFps is null && int.TryParse(Environment.GetEnvironmentVariable("AQUILA_TARGET_FPS"), out int forced) && forced >= 0) targetFps = forced;
        int hz = Raylib.GetMonitorCount() > 0 ? Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) : 0;
        Engine engine;
        try
        {
            engine = new Engine(WithServices(engineOptions, new DesktopAppServices()));
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
        RaylibAudio.Attach(engine, options.Mute);
        return new DesktopHost(options, engine, targetFps, hz);
    }

    private static bool OpenWindow(HostOptions options, bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Aquila");
        return Raylib.IsWindowReady();
    }

    private static EngineOptions WithServices(EngineOptions o, IAppServices services) => new()
    {
        BuildList = o.BuildList,
        DataFolder = o.DataFolder,
        InMemorySettings = o.InMemorySettings,
        LogToConsole = o.LogToConsole,
        LogToFile = o.LogToFile,
        ConsoleLevel = o.ConsoleLevel,
        Services = o.Services ?? services,
        Config = o.Config,
        OnGameStart = o.OnGameStart,
        OnSceneUnloaded = o.OnSceneUnloaded,
        RandomSeed = o.RandomSeed,
        RealTime = o.RealTime,
        ReturnMemoryAfterSceneChange = o.ReturnMemoryAfterSceneChange,
    };

    /// <summary>The GL renderer of the last window opened, whether it is a software one, and whether the window is multisampled.</summary>
    public static string RendererName { get; private set; } = "";
    public static bool SoftwareRenderer { get; private set; }
    public static bool Multisampled { get; private set; }

    public Engine Engine { get; }
    public bool IsHeadless => false;
    public bool IsPaused => paused;
    internal SceneRenderer Renderer => renderer;
    /// <summary>Real seconds spent in the last engine frame and the last draw.</summary>
    public (double EngineMs, double RenderMs) LastFrameCost => (engineMs, renderMs);

    public void Start(int sceneIndex = 0) => Engine.Start(sceneIndex);
    public void Start(string sceneName) => Engine.Start(sceneName);

    public void RunFrame()
    {
        double now = clock.Elapsed.TotalSeconds;
        if (lastFrameStart >= 0) overlay.Record(now - lastFrameStart);
        lastFrameStart = now;

        if (Raylib.WindowShouldClose()) Engine.RequestQuit();
        UpdatePause();
        double dt = options.FixedDt ?? Math.Clamp(Raylib.GetFrameTime(), 0.0, 0.25);
        // Game time stands still while something holds it (the focus loss below, a full-screen
        // advert); real time, and with it the script's timeouts, goes on.
        if (!Engine.Started) Engine.Start();

        long t0 = Stopwatch.GetTimestamp();
        Engine.Frame(dt);
        RaylibAudio.Update(Engine);
        HandleHostKeys();
        ApplyOptions(dt);
        long t1 = Stopwatch.GetTimestamp();
        engineMs = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        var capture = Engine.FindSystem<ScreenCapture>();
        if (capture is not null && capture.TryTake(out string picture))
        {
            // The game's picture: this frame as drawn, without the host's layers.
            string? error = PrepareFolder(picture);
            if (error is null) Draw(null, out _, picture, out error);
            else Draw(null, out _);
            capture.Complete(picture, error);
            if (error is null) Log.Info($"Picture saved: {picture}");
            else Log.Warning($"Picture not saved: {error}");
        }
        else Draw(null, out _);
        renderMs = (Stopwatch.GetTimestamp() - t1) * 1000.0 / Stopwatch.Frequency;
        if (!ReferenceEquals(Engine.ActiveScene, drawnScene))
        {
            // The first scene replaced none: there is nothing to free yet.
            if (drawnScene is not null) AfterSceneChange();
            drawnScene = Engine.ActiveScene;
        }
    }

    /// <summary>
    /// The frame that brought a scene in has been drawn: the GPU copies of what collected scenes
    /// uploaded are freed (a scene change's collection runs in that frame, or behind the loading
    /// screen before it), and the native heap hands its free pages back to the system (the
    /// driver's and raylib's allocations of a scene leave them scattered, and glibc keeps them otherwise).
    /// </summary>
    private void AfterSceneChange()
    {
        renderer.Cache.SweepNow();
        if (OperatingSystem.IsLinux()) NativeHeap.Trim();
    }

    /// <summary>
    /// The stored display options at the start: the window's size (unless the command line gave
    /// one; on a first run, 1280 x 720 times the monitor's scale), vertical sync, the frame cap
    /// and full screen (also when --fullscreen asks for it).
    /// </summary>
    private void ApplyStartOptions()
    {
        var s = Engine.Settings;
        lastSize = PlayerOptions.WindowSize(s);
        if (!options.SizeGiven)
        {
            var size = lastSize ?? DpiSize();
            if (size is var (w, h) && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())) Raylib.SetWindowSize(w, h);
        }
        lastVSync = PlayerOptions.VSync(s);
        SetVSync(lastVSync && forcedFps != 0);
        ApplyFrameCap();
        lastFullScreen = PlayerOptions.FullScreen(s);
        if (options.FullScreen || lastFullScreen) Window.SetFullScreen(true);
    }

    /// <summary>The first window on a high-density monitor: the usual size times the monitor's scale, kept on the monitor.</summary>
    private static (int, int)? DpiSize()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        float scale = MathF.Max(dpi.X, dpi.Y);
        if (!float.IsFinite(scale) || scale < 1.1f || Raylib.GetMonitorCount() == 0) return null;
        int m = Raylib.GetCurrentMonitor();
        scale = MathF.Min(scale, MathF.Min(Raylib.GetMonitorWidth(m) * 0.9f / PlayerOptions.DefaultWidth, Raylib.GetMonitorHeight(m) * 0.9f / PlayerOptions.DefaultHeight));
        if (scale < 1.1f) return null;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"The monitor's scale is {dpi.X:0.##}: the window opens {scale:0.##} times the usual size."));
        return ((int)(PlayerOptions.DefaultWidth * scale), (int)(PlayerOptions.DefaultHeight * scale));
    }

    private static void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void ApplyFrameCap()
    {
        int cap = forcedFps ?? PlayerOptions.FrameCap(Engine.Settings) ?? PlayerOptions.DefaultFrameCap(monitorHz);
        Engine.GetSystem<PlayerOptionsSystem>().FrameCap = cap;
        if (cap == lastCap) return;
        lastCap = cap;
        Raylib.SetTargetFPS(cap);
    }

    /// <summary>The display options as they change (the options page, F11, a script), and the window's own resizes kept as its size.</summary>
    private void ApplyOptions(double dt)
    {
        var s = Engine.Settings;
        bool fs = PlayerOptions.FullScreen(s);
        if (fs != lastFullScreen)
        {
            lastFullScreen = fs;
            Window.SetFullScreen(fs);
        }
        var size = PlayerOptions.WindowSize(s);
        if (size != lastSize)
        {
            lastSize = size;
            if (size is var (w, h) && !Window.IsFullScreen && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()))
            {
                Raylib.SetWindowSize(w, h);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window size {w} x {h}."));
            }
        }
        else if (Raylib.IsWindowResized() && !Window.IsFullScreen && !Raylib.IsWindowMaximized())
        {
            // The player dragged the window to a new size: the next run opens it so.
            var now = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (now != lastSize)
            {
                lastSize = now;
                s.SetInt(PlayerOptions.WindowWidthKey, now.Item1);
                s.SetInt(PlayerOptions.WindowHeightKey, now.Item2);
            }
        }
        bool vs = PlayerOptions.VSync(s);
        if (vs != lastVSync)
        {
            lastVSync = vs;
            SetVSync(vs && forcedFps != 0); // a measuring run without frame limit stays without sync
            Log.Info("Vertical sync " + (vs ? "on." : "off."));
        }
        ApplyFrameCap();
        float chosen = PlayerOptions.RenderScale(s);
        if (chosen > 0) governor.Reset();
        else governor.Frame(workMs / 1000.0, 1.0 / (lastCap > 0 ? lastCap : 60), dt);
        float scale = chosen > 0 ? chosen : governor.Scale;
        if (scale != renderer.RenderScale) Log.Info(string.Create(CultureInfo.InvariantCulture, $"Render scale {scale * 100:0} %{(chosen > 0 ? "" : " (automatic)")}."));
        renderer.RenderScale = scale;
        Engine.GetSystem<PlayerOptionsSystem>().RenderScale = scale;
    }

    /// <summary>Draws the current state again and writes it to a PNG at the given full path.</summary>
    public bool TryScreenshot(string path, out string? error)
    {
        if (string.IsNullOrWhiteSpace(path)) { error = "no file name"; return false; }
        path = Path.GetFullPath(path);
        if (Path.GetExtension(path).Length == 0) path += ".png";
        error = PrepareFolder(path);
        if (error is not null)
        {
            Log.Warning($"Screenshot failed: {error}");
            return false;
        }
        Draw(path, out error);
        if (error is null) Log.Info($"Screenshot saved: {path}");
        else Log.Warning($"Screenshot failed: {error}");
        return error is null;
    }

    private static string? PrepareFolder(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot create the folder for {path}: {ex.Message}";
        }
    }

    private void Draw(string? capturePath, out string? captureError) => Draw(capturePath, out captureError, null, out _);

    /// <summary>
    /// Draws the frame; <paramref name="capturePath"/> takes the whole screen as presented,
    /// <paramref name="picturePath"/> the 3D view and the game's interface before the host's layers.
    /// </summary>
    private void Draw(string? capturePath, out string? captureError, string? picturePath, out string? pictureError)
    {
        captureError = null;
        pictureError = null;
        long drawStart = Stopwatch.GetTimestamp();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        // The renderer clears the screen: once, with the sky or the camera's colour where a camera covers it all.
        using (Engine.MakeCurrent()) renderer.Render(Engine, w, h);
        UiRenderer.Draw(Engine, w, h);
        if (picturePath is not null) pictureError = Capture(picturePath);
        adverts.Draw(w, h);
        overlay.Draw(renderer.Stats, engineMs, renderMs, renderer.InstancingAvailable);
        notices.Draw(Engine.Notices, w);
        workMs = engineMs + (Stopwatch.GetTimestamp() - drawStart) * 1000.0 / Stopwatch.Frequency;
        if (capturePath is not null)
        {
            // Read the back buffer before it is presented; after the swap its contents are undefined.
            captureError = Capture(capturePath);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Writes what the back buffer holds so far as a PNG at the window's size.</summary>
    private static string? Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok ? null : $"raylib could not write {path}";
    }

    /// <summary>Host keys, from the keyboard or from the engine's input (so scripts can press them too).</summary>
    private void HandleHostKeys()
    {
        var input = Engine.GetSystem<InputSystem>();
        bool Pressed(KeyboardKey rk, Key k) => Raylib.IsKeyPressed(rk) || input.GetKeyDown(k);
        if (Pressed(KeyboardKey.F3, Key.F3)) overlay.Visible = !overlay.Visible;
        // While the game takes its own shots (a photo mode) the key is the game's.
        if (Pressed(KeyboardKey.F9, Key.F9) && Engine.FindSystem<ScreenCapture>() is not { GameTakesShots: true })
        {
            string folder = Engine.DataFolder ?? Path.Combine(AppContext.BaseDirectory, "screenshots");
            string name = $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            TryScreenshot(Path.Combine(folder, name), out _);
        }
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) || input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (Pressed(KeyboardKey.F11, Key.F11) || (alt && Pressed(KeyboardKey.Enter, Key.Enter)))
            Engine.Settings.SetInt(PlayerOptions.FullScreenKey, Window.IsFullScreen ? 0 : 1);
    }

    private void UpdatePause()
    {
        if (options.NoPauseOnFocusLoss) return;
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        if (focused) everFocused = true;
        // Some window systems (a bare X server) never give focus; only a loss after focus counts.
        bool pause = minimised || (everFocused && !focused);
        if (pause == paused) return;
        paused = pause;
        Log.Info(pause ? $"Window {(minimised ? "minimised" : "lost focus")}: game paused." : "Window active again: game resumed.");
        // The hold delivers the pause moment at the next frame and stops game time until released.
        Engine.TimeHolds.Set(FocusHold, pause);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (overlay.Summary() is { } summary) Log.Info(summary);
        MemoryLog.Sources.Remove(memorySource);
        try { Engine.Quit(); }
        finally
        {
            UiRenderer.Unload();
            adverts.Unload();
            RaylibAudio.Shutdown();
            renderer.Dispose();
            currentScope.Dispose();
            Raylib.CloseWindow();
        }
    }
}
