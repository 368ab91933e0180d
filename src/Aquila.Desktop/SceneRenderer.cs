using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PBatch = Aquila.Platform.Rendering.RenderBatch;
using PBlend = Aquila.Platform.Rendering.BlendMode;
using PMaterial = Aquila.Platform.Rendering.Material;
using PMesh = Aquila.Platform.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Aquila.Desktop;

/// <summary>What the last frame drew (the F3 overlay shows it).</summary>
internal struct RenderStats
{
    public int Cameras, DrawCalls, Triangles, Chunks, ChunksCulled, Instances, Transparent, Particles, Culled, Shadows;
}

/// <summary>
/// Draws the scene of the engine through raylib: for each enabled camera in drawing order (render
/// texture cameras first, then by depth) the sky, terrain chunks, opaque batches (instanced when a
/// mesh and material repeat), transparent surfaces back to front, particles as billboards and
/// minimap markers; then screen overlays of render textures.
///
/// The world is left-handed and raylib right-handed: every position, direction and model matrix is
/// mirrored in Z on its way to raylib (see <see cref="ToRl(Vector3)"/>), and meshes are uploaded with
/// reversed winding (see <see cref="GpuCache"/>), so the game's right is the screen's right and front
/// faces stay front faces.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix (row vectors, left-handed) as raylib's column-vector matrix in its right-handed frame.</summary>
    public static Matrix4x4 ToRl(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    private readonly GpuCache cache = new();
    // Texture cameras share a list; each screen camera of a frame has one of its own, so a replay can draw them all.
    private readonly RenderList textureList = new();
    private RenderList list;
    private RenderTexture2D sceneTarget;
    private int frameNumber;
    private readonly List<Camera> cameras = new();
    private readonly LitShaders shaders = new();
    private readonly ShadowPass shadows = new();
    private readonly SkyPass sky;
    private Shader roundMask;
    private readonly Texture2D white;
    private readonly Texture2D softCircle;
    private Matrix4x4[] rlMatrices = new Matrix4x4[256];
    private RenderStats stats;

    // Per-camera state handed to the draws.
    private float cameraFog;
    private Vector3 eyeWorld;
    private RenderEnvironment env = new();

    public SceneRenderer()
    {
        list = textureList;
        roundMask = Raylib.LoadShaderFromMemory(null, RoundMaskFragment);
        InstancingAvailable = shaders.InstancingAvailable;
        if (!InstancingAvailable) Log.Warning("Instanced drawing is not available; repeated meshes are drawn one by one.");
        if (!shaders.LitValid) Log.Error("The lighting shader did not compile; the scene is drawn with raylib's default shader.");
        else if (!shaders.DitherValid) Log.Warning("The dithered lighting shader did not compile; fading scenery switches at half way instead.");
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        softCircle = GpuCache.LoadTexture(TextureData.SoftCircle(64));
        sky = new SkyPass(softCircle);
    }

    public bool InstancingAvailable { get; }
    public RenderStats Stats => stats;
    public int UploadedMeshes => cache.MeshCount;
    /// <summary>The draw lists of the last screen camera and the last texture camera drawn and the meshes on the GPU, for baselines that replay a frame.</summary>
    internal RenderList LastList => screenDrawCount > 0 ? screenDraws[screenDrawCount - 1].List : textureList;
    internal RenderList LastTextureList => textureList;
    internal GpuCache Cache => cache;

    /// <summary>
    /// Draws every camera of the engine, then the render-texture overlays. Call between BeginDrawing
    /// and EndDrawing. With a render scale below 1 the screen cameras draw into a scene picture of
    /// that fraction of the window's pixels, stretched over the window before the overlays (and the
    /// interface, drawn after this) at full resolution. A screen camera that keeps its picture (see
    /// <see cref="Camera.KeepsPicture"/>) draws into a texture of its own, at its own scale and pace,
    /// which is laid into place every frame.
    /// </summary>
    public void Render(Engine engine, int screenWidth, int screenHeight)
    {
        stats = default;
        cache.BeginFrame();
        SweepKept();
        screenDrawCount = 0;
        var sys = engine.FindSystem<RenderSystem>();
        if (sys is null)
        {
            FrameScale = 1f;
            SceneCleared = true;
            Raylib.ClearBackground(ToColour(env.SkyHorizon));
            return;
        }
        env = sys.Environment;
        sys.CamerasInDrawOrder(cameras);
        double time = engine.Clock.Time;
        FrameScale = float.IsFinite(RenderScale) ? Math.Clamp(RenderScale, 0.25f, 1f) : 1f;
        bool scaled = FrameScale < 0.999f;
        int sceneW = scaled ? Math.Max(1, (int)MathF.Round(screenWidth * FrameScale)) : screenWidth;
        int sceneH = scaled ? Math.Max(1, (int)MathF.Round(screenHeight * FrameScale)) : screenHeight;
        SceneSize = (sceneW, sceneH);
        bool begun = false;
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture is { } rt)
            {
                // A texture camera between refreshes keeps its last picture.
                if (!cam.DueForRefresh() && cache.HasCurrent(rt)) continue;
                var target = cache.Get(rt);
                Raylib.BeginTextureMode(target);
                var r = cam.PixelRect;
                RenderCamera(sys, cam, Round(r), rt.Width, rt.Height, time, textureList, 1f);
                Raylib.EndTextureMode();
                stats.Cameras++;
                continue;
            }
            if (!begun)
            {
                // The screen (or the scene picture) is cleared once, with the sky or the camera's
                // colour where a camera covers it all.
                begun = true;
                BeginScene(scaled, sceneW, sceneH);
            }
            DrawScreenCamera(sys, cam, sceneW, sceneH, scaled, time);
            stats.Cameras++;
        }
        if (!begun) BeginScene(scaled, sceneW, sceneH);
        if (scaled)
        {
            Raylib.EndTextureMode();
            Stretch(sceneTarget.Texture, screenWidth, screenHeight);
        }
        DrawOverlays(sys, screenWidth, screenHeight);
    }

    /// <summary>
    /// The share of the window's pixels the 3D view is drawn with (0.25 to 1; the host sets it from
    /// the player's options and its automatic choice); below 1 the cameras that draw to the window
    /// draw into a smaller picture, stretched over the window before the overlays and the
    /// interface, which keep every pixel.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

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

    /// <param name="box">Where to draw in the target, in its pixels from the top-left.</param>
    /// <param name="markerScale">Target pixels per pixel of the camera's own rectangle (for the minimap markers).</param>
    private void RenderCamera(RenderSystem sys, Camera cam, PixelBox box, int targetWidth, int targetHeight, double time, RenderList into, float markerScale)
    {
        int x = box.X, y = box.Y, w = box.W, h = box.H;
        int glY = targetHeight - y - h;
        bool partial = x != 0 || y != 0 || w != targetWidth || h != targetHeight;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, glY, w, h);
        }
        switch (cam.Clear)
        {
            case CameraClear.Sky: Raylib.ClearBackground(ToColour(env.SkyHorizon)); break;
            case CameraClear.SolidColour: Raylib.ClearBackground(ToColour(cam.BackgroundColour)); break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var (pos, rot) = cam.Pose;
        var (near, far) = cam.ClipPlanes;
        eyeWorld = pos;
        Vector3 eye = ToRl(pos);
        Vector3 fwd = ToRl(Vector3.Transform(Vector3.UnitZ, rot));
        Vector3 up = ToRl(Vector3.Transform(Vector3.UnitY, rot));
        float aspect = w / (float)h;
        Matrix4x4 view = Raymath.MatrixLookAt(eye, eye + fwd, up);
        Matrix4x4 proj;
        if (cam.IsOrthographic)
        {
            float s = cam.SafeOrthographicSize;
            proj = Raymath.MatrixOrtho(-s * aspect, s * aspect, -s, s, near, far);
        }
        else proj = Raymath.MatrixPerspective(cam.SafeFieldOfView * Mathx.Deg2Rad, aspect, near, far);
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        SetLighting(sys, cam);

        list = into;
        list.Build(sys, cam, time);
        stats.Culled += list.Culled;
        // Scenery and creatures before the ground they stand on, the ground near to far: a software
        // renderer then skips shading the ground behind them.
        DrawOpaque();
        DrawTerrain();
        int shadowCalls = shadows.Draw(cache, list.Shadows, eyeWorld, cameraFog);
        stats.DrawCalls += shadowCalls;
        if (shadowCalls > 0) stats.Shadows += list.Shadows.Count;
        if (cam.Clear == CameraClear.Sky) stats.DrawCalls += sky.Draw(cache, pos, near, far);
        DrawTransparent();
        DrawParticles(list, rot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        if (cam.DrawMinimapMarkers)
        {
            if (!partial)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, glY, w, h);
            }
            // Markers are placed in the camera's own pixels: moved and scaled onto the box.
            var r = cam.PixelRect;
            Rlgl.PushMatrix();
            Rlgl.Translatef(x - r.X * markerScale, y - r.Y * markerScale, 0);
            Rlgl.Scalef(markerScale, markerScale, 1);
            DrawMarkers(sys, cam);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            partial = true;
        }
        if (partial) Rlgl.DisableScissorTest();
    }

    private void SetLighting(RenderSystem sys, Camera cam)
    {
        var sun = sys.Sun;
        Vector3 toSun = sun is null ? Vector3.Normalize(new Vector3(-0.6f, 0.6f, 0.3f)) : -SafeNormal(sun.Direction);
        Vector3 sunColour = sun is null ? Vector3.Zero : Rgb(sun.Colour) * MathF.Max(0, sun.Intensity);
        Vector3 ambient = sun is null ? Vector3.One : Rgb(sun.AmbientColour) * MathF.Max(0, sun.AmbientStrength);
        cameraFog = cam.Fog && env.FogEnabled ? MathF.Max(0, env.FogDensity) : 0f;
        Vector3 fogColour = Rgb(env.EffectiveFogColour);
        shaders.BeginCamera(ToRl(toSun), sunColour, ambient, ToRl(eyeWorld), fogColour, cameraFog);
        sky.SetCamera(env, toSun, sun is null ? Vector3.Zero : Rgb(sun.Colour));
    }

    private void DrawTerrain()
    {
        if (list.TerrainChunks.Count == 0) return;
        var lit = shaders.For(false, false, false, false);
        ApplyMaterial(null, Rgba.White, lit);
        var model = ToRl(Matrix4x4.Identity);
        foreach (var c in list.TerrainChunks)
        {
            if (cache.Get(c.Mesh) is not { } g) continue;
            foreach (var p in g.Parts) Raylib.DrawMesh(p, lit.Material, model);
            stats.DrawCalls += g.Parts.Length;
            stats.Triangles += g.Triangles;
            stats.Chunks++;
        }
    }

    private void DrawOpaque()
    {
        foreach (var b in list.Opaque)
        {
            if (cache.Get(b.Mesh) is not { } g) continue;
            int n = b.Count;
            var src = b.Matrices;
            bool dithered = b.Dithered && shaders.DitherValid;
            // Fading copies go through the instanced shader even alone: their coverage rides in the matrix.
            bool instanced = InstancingAvailable && (n >= 2 || dithered);
            var v = shaders.For(instanced, dithered, b.State.DoubleSided, b.State.Texture is not null);
            // Instanced copies carry their colours in their matrices; copies drawn one by one set it each.
            ApplyMaterial(b.State, Rgba.White, v);
            if (instanced)
            {
                if (rlMatrices.Length < n) rlMatrices = new Matrix4x4[Math.Max(n, rlMatrices.Length * 2)];
                int k = 0;
                for (int i = 0; i < n; i++)
                {
                    if (dithered) rlMatrices[k++] = ToRl(src[i]);
                    else if (!b.Dithered || Whole(src[i])) rlMatrices[k++] = ToRl(NoCoverage(src[i]));
                }
                if (k > 0)
                {
                    foreach (var p in g.Parts) Raylib.DrawMeshInstanced(p, v.Material, rlMatrices, k);
                    stats.DrawCalls += g.Parts.Length;
                }
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    if (dithered) Raylib.SetShaderValue(v.Shader, v.Coverage, src[i].M14, ShaderUniformDataType.Float);
                    else if (b.Dithered && !Whole(src[i])) continue;
                    v.Material.Maps[0].Color = ToColour(PBatch.ColourOf(src[i]));
                    foreach (var p in g.Parts) Raylib.DrawMesh(p, v.Material, ToRl(PBatch.Placement(src[i])));
                    stats.DrawCalls += g.Parts.Length;
                }
            }
            stats.Instances += n;
            stats.Triangles += g.Triangles * n;
        }
        EndMaterial();
    }

    private void DrawTransparent()
    {
        if (list.Transparent.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        PBlend current = PBlend.Transparent;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var item in list.Transparent)
        {
            if (cache.Get(item.Mesh) is not { } g) continue;
            var blend = item.Material.Blend == PBlend.Additive ? PBlend.Additive : PBlend.Transparent;
            if (blend != current)
            {
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(blend == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                current = blend;
            }
            var m = item.Material;
            var lit = shaders.For(false, false, m.DoubleSided, m.Texture is not null);
            ApplyMaterial(MaterialState.Of(m), m.Colour, lit);
            foreach (var p in g.Parts) Raylib.DrawMesh(p, lit.Material, ToRl(item.World));
            stats.DrawCalls += g.Parts.Length;
            stats.Triangles += g.Triangles;
            stats.Transparent++;
        }
        EndMaterial();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The list's particles as billboards facing the camera, faded by the fog of the camera drawn last.</summary>
    internal void DrawParticles(RenderList list, Quaternion camRotation)
    {
        if (list.Effects.Count == 0) return;
        Vector3 right = ToRl(Vector3.Transform(Vector3.UnitX, camRotation));
        Vector3 up = ToRl(Vector3.Transform(Vector3.UnitY, camRotation));
        Rgba fog = env.EffectiveFogColour;
        bool fogOn = cameraFog > 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var e in list.Effects)
        {
            bool additive = e.Blend == PBlend.Additive;
            Raylib.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            uint tex = e.Texture is { } t ? cache.Get(t).Id : softCircle.Id;
            bool local = e.Space == ParticleSpace.Local;
            var m = e.EmitterMatrix;
            foreach (ref readonly var p in e.Particles)
            {
                Vector3 w = local ? Vector3.Transform(p.Position, m) : p.Position;
                Rgba c = p.Colour;
                if (fogOn)
                {
                    float d = Vector3.Distance(w, eyeWorld) * cameraFog;
                    float vis = MathF.Exp(-d * d);
                    c = additive ? c.Scaled(vis) : Rgba.Lerp(fog.WithAlpha(c.A / 255f), c, vis);
                }
                float half = p.Size * 0.5f;
                if (half <= 0 || c.A == 0) continue;
                float rad = p.Rotation * Mathx.Deg2Rad;
                float cs = MathF.Cos(rad) * half, sn = MathF.Sin(rad) * half;
                Vector3 ax = right * cs + up * sn, ay = up * cs - right * sn;
                Vector3 centre = ToRl(w);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(centre - ax + ay, 0, 0);
                Vertex(centre - ax - ay, 0, 1);
                Vertex(centre + ax - ay, 1, 1);
                Vertex(centre + ax + ay, 1, 0);
                Rlgl.End();
                Rlgl.SetTexture(0);
                stats.Particles++;
            }
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        stats.DrawCalls += list.Effects.Count;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v, float u, float t)
    {
        Rlgl.TexCoord2f(u, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    internal static void DrawMarkers(RenderSystem sys, Camera cam)
    {
        var markers = sys.MinimapMarkers;
        var rect = cam.PixelRect;
        for (int i = 0; i < markers.Count; i++)
        {
            var mk = markers[i];
            if (!mk.ShowOnMinimap) continue;
            Vector3 wp = mk.Transform.Position;
            Vector3 s = cam.WorldToScreenPoint(wp);
            float size = float.IsFinite(mk.Size) && mk.Size > 0 ? mk.Size : 10f;
            var centre = new Vector2(s.X, s.Y);
            if (s.Z < 0 || !new ViewportRect(rect.X - size, rect.Y - size, rect.Width + 2 * size, rect.Height + 2 * size).Contains(centre)) continue;
            float angle = 0f;
            if (mk.RotateWithObject)
            {
                Vector3 ahead = cam.WorldToScreenPoint(wp + mk.Transform.Forward);
                var d = new Vector2(ahead.X - s.X, ahead.Y - s.Y);
                if (d.LengthSquared() > 1e-8f) angle = MathF.Atan2(d.X, -d.Y); // 0 = up the screen, clockwise positive
            }
            DrawIcon(mk.Icon, centre, size, angle, ToColour(mk.Colour));
        }
    }

    internal static void DrawIcon(MarkerIcon icon, Vector2 c, float size, float angle, Color colour)
    {
        float r = size * 0.5f;
        var outline = new Color(20, 28, 38, 220);
        switch (icon)
        {
            case MarkerIcon.Arrow:
            {
                Vector2 Rot(float x, float y) => c + new Vector2(x * MathF.Cos(angle) - y * MathF.Sin(angle), x * MathF.Sin(angle) + y * MathF.Cos(angle));
                Vector2 tip = Rot(0, -r * 1.2f), left = Rot(-r * 0.8f, r * 0.9f), back = Rot(0, r * 0.45f), right = Rot(r * 0.8f, r * 0.9f);
                // raylib wants counter-clockwise triangles on screen (y down).
                Raylib.DrawTriangle(tip, left, back, colour);
                Raylib.DrawTriangle(tip, back, right, colour);
                Raylib.DrawLineV(tip, left, outline); Raylib.DrawLineV(left, back, outline);
                Raylib.DrawLineV(back, right, outline); Raylib.DrawLineV(right, tip, outline);
                break;
            }
            case MarkerIcon.Square:
                Raylib.DrawRectanglePro(new Rectangle(c.X, c.Y, size * 0.8f, size * 0.8f), new Vector2(size * 0.4f), angle * Mathx.Rad2Deg, colour);
                break;
            case MarkerIcon.Diamond:
                Raylib.DrawPoly(c, 4, r, 0, colour);
                Raylib.DrawPolyLines(c, 4, r, 0, outline);
                break;
            case MarkerIcon.Star:
            {
                for (int k = 0; k < 5; k++)
                {
                    float a0 = -MathF.PI / 2 + k * 2 * MathF.PI / 5;
                    var p0 = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r * 1.1f;
                    var p1 = c + new Vector2(MathF.Cos(a0 + MathF.PI / 5), MathF.Sin(a0 + MathF.PI / 5)) * r * 0.45f;
                    var p2 = c + new Vector2(MathF.Cos(a0 - MathF.PI / 5), MathF.Sin(a0 - MathF.PI / 5)) * r * 0.45f;
                    Raylib.DrawTriangle(p0, p2, p1, colour);
                    Raylib.DrawTriangle(c, p1, p2, colour);
                }
                break;
            }
            case MarkerIcon.Cross:
                Raylib.DrawLineEx(c - new Vector2(r, r), c + new Vector2(r, r), MathF.Max(2, size * 0.25f), colour);
                Raylib.DrawLineEx(c - new Vector2(r, -r), c + new Vector2(r, -r), MathF.Max(2, size * 0.25f), colour);
                break;
            default:
                Raylib.DrawCircleV(c, r, colour);
                Raylib.DrawCircleLinesV(c, r, outline);
                break;
        }
    }

    private void DrawOverlays(RenderSystem sys, int screenWidth, int screenHeight)
    {
        var overlays = sys.Overlays;
        for (int i = 0; i < overlays.Count; i++)
        {
            var o = overlays[i];
            if (o.Texture is { } rt && cache.TryGetTarget(rt, out var target)) DrawOverlay(o, target.Texture, screenWidth, screenHeight);
        }
    }

    /// <summary>A render texture's picture in its place on the screen, round or square, with its shadow and border.</summary>
    internal void DrawOverlay(RenderTextureOverlay o, Texture2D texture, int screenWidth, int screenHeight)
    {
        var r = o.ScreenRect(screenWidth, screenHeight);
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        // GL render textures are stored upside down: draw with a negative source height.
        var src = new Rectangle(0, 0, texture.Width, -texture.Height);
        float bw = float.IsFinite(o.BorderWidth) ? MathF.Max(0, o.BorderWidth) * screenHeight / 720f : 0f;
        if (o.Round)
        {
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            Raylib.DrawCircleV(centre + new Vector2(0, 3), rad + bw + 2, new Color(0, 0, 0, 60));
            Raylib.BeginShaderMode(roundMask);
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            if (bw > 0) Raylib.DrawRing(centre, rad, rad + bw, 0, 360, 64, ToColour(o.BorderColour));
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X - bw + 2, r.Y - bw + 4, r.Width + 2 * bw, r.Height + 2 * bw), new Color(0, 0, 0, 60));
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0, Color.White);
            if (bw > 0) Raylib.DrawRectangleLinesEx(new Rectangle(r.X - bw, r.Y - bw, r.Width + 2 * bw, r.Height + 2 * bw), bw, ToColour(o.BorderColour));
        }
    }

    /// <summary>Sets a surface's colour, texture, lighting, fog and culling on the shader about to draw (no state: lit, fogged, one-sided).</summary>
    private void ApplyMaterial(MaterialState? state, Rgba colour, LitProgram p)
    {
        var rm = p.Material;
        rm.Maps[0].Color = ToColour(colour);
        rm.Maps[0].Texture = state?.Texture is { } t ? cache.Get(t) : white;
        p.SetSurface(state is { Unlit: true } ? 1f : 0f, state is null || state.Value.ReceiveFog ? cameraFog : 0f);
        if (state is { DoubleSided: true }) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private static void EndMaterial() => Rlgl.EnableBackfaceCulling();

    /// <summary>A dithered copy's matrix without its coverage (see <see cref="PBatch.Dithered"/>), its colour kept for the instanced shader.</summary>
    private static Matrix4x4 NoCoverage(Matrix4x4 m)
    {
        m.M14 = 0;
        return m;
    }

    /// <summary>Without the dithered shader a fading copy is drawn whole while it covers half its pixels or more.</summary>
    private static bool Whole(in Matrix4x4 m) => PBatch.CoveredFraction(m.M14) >= 0.5f;

    private static void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    public static Color ToColour(Rgba c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 SafeNormal(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : new Vector3(0, -1, 0);
    }

    /// <summary>Raylib's default vertex shader feeds this: the texture cut to a disc.</summary>
    private const string RoundMaskFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 d = fragTexCoord - vec2(0.5);
            if (dot(d, d) > 0.25) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    public bool TryGetRenderTexture(RenderTexture rt, out Texture2D texture)
    {
        bool ok = cache.TryGetTarget(rt, out var target);
        texture = target.Texture;
        return ok;
    }

    public void Dispose()
    {
        cache.Dispose();
        DisposeTargets();
        shadows.Dispose();
        Raylib.UnloadTexture(softCircle);
        shaders.Dispose();
        sky.Dispose();
        if (roundMask.Id != 0 && roundMask.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(roundMask);
    }
}
