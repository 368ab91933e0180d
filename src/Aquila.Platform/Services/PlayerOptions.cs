using System.Globalization;

namespace Aquila.Platform;

/// <summary>
/// The player's display, sound and view options, kept in the settings store under keys of their
/// own (each read with its default when absent or out of range):
/// "FullScreen" (int 1/0), "WindowWidth" and "WindowHeight" (ints, the window's size),
/// "VSync" (int 1/0, on by default), "FrameCap" (int frames a second: 30, 60, 120, or 0 for
/// none), "RenderScale" (float: 0 automatic, else 0.5 to 1 of the window's pixels for the 3D
/// view), "FieldOfView" (float degrees of the flight view, 50 to 90, 62 by default) and
/// "MasterVolume" (float 0 to 1). The host applies them as they change.
/// </summary>
public static class PlayerOptions
{
    public const string FullScreenKey = "FullScreen", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";
    public const string VSyncKey = "VSync", FrameCapKey = "FrameCap", RenderScaleKey = "RenderScale";
    public const string FieldOfViewKey = "FieldOfView", MasterVolumeKey = "MasterVolume";

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    /// <summary>The render scales offered; 0 lets the game choose one that holds the frame rate.</summary>
    public static readonly float[] RenderScales = [0f, 1f, 0.85f, 0.7f, 0.5f];
    /// <summary>The window sizes offered (the ones that fit the monitor).</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const float DefaultFieldOfView = 62f, MinFieldOfView = 50f, MaxFieldOfView = 90f;
    public const float MinRenderScale = 0.5f;

    public static bool FullScreen(KeyValueStore s) => s.GetInt(FullScreenKey, 0) == 1;
    public static bool VSync(KeyValueStore s) => s.GetInt(VSyncKey, 1) != 0;

    /// <summary>The stored window size, or null when none (or a senseless one) is stored.</summary>
    public static (int Width, int Height)? WindowSize(KeyValueStore s)
    {
        int w = s.GetInt(WindowWidthKey, 0), h = s.GetInt(WindowHeightKey, 0);
        return w is >= 320 and <= 16384 && h is >= 180 and <= 16384 ? (w, h) : null;
    }

    /// <summary>The stored frame cap (one of <see cref="FrameCaps"/>), or null when the player chose none.</summary>
    public static int? FrameCap(KeyValueStore s)
    {
        if (!s.HasKey(FrameCapKey)) return null;
        int v = s.GetInt(FrameCapKey, 60);
        return Array.IndexOf(FrameCaps, v) >= 0 ? v : null;
    }

    /// <summary>The frame cap a player gets before choosing: 120 on a monitor that shows 120 or more, else 60.</summary>
    public static int DefaultFrameCap(int monitorHz) => monitorHz >= 120 ? 120 : 60;

    /// <summary>0 for automatic, else the fixed scale (0.5 to 1).</summary>
    public static float RenderScale(KeyValueStore s)
    {
        float v = s.GetFloat(RenderScaleKey, 1f);
        if (!float.IsFinite(v)) return 1f;
        return v <= 0f ? 0f : Math.Clamp(v, MinRenderScale, 1f);
    }

    public static float FieldOfView(KeyValueStore s)
    {
        float v = s.GetFloat(FieldOfViewKey, DefaultFieldOfView);
        return float.IsFinite(v) ? Math.Clamp(v, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
    }

    public static float MasterVolume(KeyValueStore s)
    {
        float v = s.GetFloat(MasterVolumeKey, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>How the options page names a frame cap and a render scale.</summary>
    public static string FrameCapName(int cap) => cap <= 0 ? "Unlimited" : cap.ToString(CultureInfo.InvariantCulture) + " fps";
    public static string RenderScaleName(float scale) => scale <= 0 ? "Automatic" : (scale * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}

/// <summary>
/// Applies the options the engine itself owns, once a frame: the master volume and the field of
/// view (as a shift of every perspective camera that draws to the window).
/// </summary>
public sealed class PlayerOptionsSystem : EngineSystem
{
    public override int Order => -900;

    /// <summary>Degrees added to window cameras' field of view: the chosen flight view against the default.</summary>
    public float FieldOfViewOffset { get; private set; }

    /// <summary>The frame cap in force (the host sets it: the chosen one, or its default for the monitor); 0 is none.</summary>
    public int FrameCap { get; set; } = 60;

    /// <summary>The render scale in force (with the automatic choice, the one it has settled on).</summary>
    public float RenderScale { get; set; } = 1f;

    protected internal override void FrameStart()
    {
        var s = Engine.Settings;
        FieldOfViewOffset = PlayerOptions.FieldOfView(s) - PlayerOptions.DefaultFieldOfView;
        float master = PlayerOptions.MasterVolume(s);
        if (Engine.FindSystem<Audio.AudioSystem>() is { } audio && audio.MasterVolume != master) audio.MasterVolume = master;
    }
}
