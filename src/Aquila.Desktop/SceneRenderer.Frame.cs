using Aquila.Platform.Rendering;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>A rectangle of a render target in whole pixels from the top-left.</summary>
internal readonly record struct PixelBox(int X, int Y, int W, int H);

/// <summary>How one screen camera was drawn this frame, for a replay to repeat it.</summary>
internal sealed class ScreenDraw
{
    public Camera? Camera;
    /// <summary>What it saw when last drawn (this frame unless its kept picture was shown again).</summary>
    public readonly RenderList List = new();
    /// <summary>Where its picture lies in the scene, in scene pixels.</summary>
    public PixelBox Dest;
    /// <summary>Whether it draws into a picture of its own (see <see cref="Camera.KeepsPicture"/>), of what size.</summary>
    public bool Kept;
    public (int W, int H) KeptSize;
    /// <summary>Whether its scene was drawn this frame (always, unless it kept its picture).</summary>
    public bool Refreshed;
}

/// <summary>The frame's plan (scene scale, screen cameras, kept pictures), read by the benchmarks' replay.</summary>
internal sealed partial class SceneRenderer
{
    private sealed class KeptPicture
    {
        public RenderTexture2D Target;
        public int LastUsed;
    }

    private readonly List<ScreenDraw> screenDraws = new();
    private int screenDrawCount;
    private readonly Dictionary<Camera, KeptPicture> kept = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> unusedKept = new();

    /// <summary>The fraction of the window's pixels the last frame's 3D view was drawn at.</summary>
    internal float FrameScale { get; private set; } = 1f;
    /// <summary>Whether the last frame's scene was cleared as a whole before its cameras (each camera clears its own part as well).</summary>
    internal bool SceneCleared { get; private set; }
    /// <summary>The size of the last frame's scene (the window's, or the scaled picture's).</summary>
    internal (int W, int H) SceneSize { get; private set; }
    /// <summary>The last frame's screen cameras in drawing order.</summary>
    internal int ScreenDrawCount => screenDrawCount;
    internal ScreenDraw ScreenDrawAt(int i) => screenDraws[i];

    private ScreenDraw NextScreenDraw(Camera cam)
    {
        if (screenDrawCount == screenDraws.Count) screenDraws.Add(new ScreenDraw());
        // A camera keeps its slot (and so its list) from frame to frame while the cameras stay the same.
        var d = screenDraws[screenDrawCount++];
        d.Camera = cam;
        return d;
    }

    private KeptPicture KeptFor(Camera cam)
    {
        if (!kept.TryGetValue(cam, out var k))
        {
            k = new KeptPicture();
            kept.Add(cam, k);
        }
        return k;
    }

    /// <summary>Counts a frame; pictures of cameras gone for a second are freed.</summary>
    private void SweepKept()
    {
        frameNumber++;
        if (kept.Count == 0 || frameNumber % 60 != 0) return;
        unusedKept.Clear();
        foreach (var (cam, k) in kept) if (frameNumber - k.LastUsed > 60) unusedKept.Add(cam);
        foreach (var cam in unusedKept)
        {
            if (kept[cam].Target.Id != 0) Raylib.UnloadRenderTexture(kept[cam].Target);
            kept.Remove(cam);
        }
        unusedKept.Clear();
    }

    private void DisposeTargets()
    {
        foreach (var k in kept.Values) if (k.Target.Id != 0) Raylib.UnloadRenderTexture(k.Target);
        kept.Clear();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
    }
}
