using System.Numerics;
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

/// <summary>
/// The frame's plan: the scene (the window, or a picture at the render scale), the screen cameras
/// drawn into it straight or through the pictures they keep, and how each was drawn, which the
/// benchmarks' replay reads to repeat the frame.
/// </summary>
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

    private void BeginScene(bool scaled, int w, int h)
    {
        if (scaled)
        {
            if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != w || sceneTarget.Texture.Height != h)
            {
                if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
                sceneTarget = Raylib.LoadRenderTexture(w, h);
                Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(sceneTarget);
        }
        Clear(cameras);
    }

    private void Clear(List<Camera> all)
    {
        bool anyScreen = false, covered = false;
        foreach (var c in all)
        {
            if (c.TargetTexture is not null) continue;
            anyScreen = true;
            if (c.Clear is CameraClear.Sky or CameraClear.SolidColour && c.Viewport.CoversAll) covered = true;
        }
        if (!anyScreen) Raylib.ClearBackground(ToColour(env.SkyHorizon));
        else if (!covered) Raylib.ClearBackground(Color.Black);   // screen cameras leave part of the screen undrawn
        SceneCleared = !anyScreen || !covered;
    }

    /// <summary>
    /// A screen camera into the scene (<paramref name="sceneW"/> x <paramref name="sceneH"/>, the
    /// window or the scaled scene picture): straight, or through the picture it keeps.
    /// </summary>
    private void DrawScreenCamera(RenderSystem sys, Camera cam, int sceneW, int sceneH, bool scaled, double time)
    {
        var draw = NextScreenDraw(cam);
        // The camera's rectangle is in window pixels; the scene may be a scaled picture of the window.
        var (tw, th) = cam.TargetSize;
        float kx = sceneW / (float)Math.Max(1, tw), ky = sceneH / (float)Math.Max(1, th), k = kx;
        var r = cam.PixelRect;
        var dest = Round(new ViewportRect(r.X * kx, r.Y * ky, r.Width * kx, r.Height * ky));
        draw.Dest = dest;
        if (!cam.KeepsPicture)
        {
            draw.Kept = false;
            draw.Refreshed = true;
            RenderCamera(sys, cam, dest, sceneW, sceneH, time, draw.List, k);
            return;
        }
        float own = cam.SafeRenderScale;
        int w = Math.Max(1, (int)MathF.Round(dest.W * own)), h = Math.Max(1, (int)MathF.Round(dest.H * own));
        var kept = KeptFor(cam);
        bool fresh = kept.Target.Id == 0 || kept.Target.Texture.Width != w || kept.Target.Texture.Height != h;
        if (fresh)
        {
            if (kept.Target.Id != 0) Raylib.UnloadRenderTexture(kept.Target);
            kept.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(kept.Target.Texture, TextureFilter.Bilinear);
        }
        kept.LastUsed = frameNumber;
        bool due = cam.DueForRefresh();
        draw.Kept = true;
        draw.Refreshed = due || fresh;
        draw.KeptSize = (w, h);
        if (draw.Refreshed)
        {
            // Texture modes do not nest: the scene picture is left and taken up again (it keeps its pixels).
            if (scaled) Raylib.EndTextureMode();
            Raylib.BeginTextureMode(kept.Target);
            if (cam.Clear is not (CameraClear.Sky or CameraClear.SolidColour)) Raylib.ClearBackground(Color.Blank);
            RenderCamera(sys, cam, new PixelBox(0, 0, w, h), w, h, time, draw.List, w / MathF.Max(1f, r.Width));
            Raylib.EndTextureMode();
            if (scaled) Raylib.BeginTextureMode(sceneTarget);
        }
        Blit(kept.Target, dest, scaled ? sceneTarget.Id : 0, sceneH);
        stats.DrawCalls++;
    }

    /// <summary>
    /// Lays a render texture's picture over a rectangle of the target <paramref name="intoFbo"/> (0:
    /// the window) of height <paramref name="intoHeight"/>, replacing what is there: a framebuffer
    /// copy, which a software renderer does as a plain copy at the same size (a textured quad over
    /// the whole window would cost as much as drawing a scene) and by doubling pixels when stretching.
    /// </summary>
    internal static void Blit(RenderTexture2D source, PixelBox dest, uint intoFbo, int intoHeight)
    {
        Rlgl.DrawRenderBatchActive();
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBit = 0x4000;
        Rlgl.BindFramebuffer(ReadFramebuffer, source.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, intoFbo);
        // Both are stored bottom row first: no flip.
        NativeBlit(0, 0, source.Texture.Width, source.Texture.Height, dest.X, intoHeight - dest.Y - dest.H, dest.W, dest.H, ColourBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, intoFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, intoFbo);
    }

    /// <summary>The scaled scene over the whole window, smoothly (bilinear), replacing what is there.</summary>
    internal static void Stretch(Texture2D picture, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // GL render textures are stored upside down: the source height is negative.
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // raylib's own framebuffer copy (nearest filtering); its binding in Raylib-cs 7.0.2 has lost the arguments.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void NativeBlit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private static PixelBox Round(ViewportRect r)
    {
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        return new PixelBox(x, y, Math.Max(1, (int)MathF.Round(r.Width)), Math.Max(1, (int)MathF.Round(r.Height)));
    }

    private void ForgetKept()
    {
        foreach (var k in kept.Values) if (k.Target.Id != 0) Raylib.UnloadRenderTexture(k.Target);
        kept.Clear();
    }

    private void DisposeTargets()
    {
        ForgetKept();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        sceneTarget = default;
    }
}
