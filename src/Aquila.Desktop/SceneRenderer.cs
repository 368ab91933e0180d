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
    /// <summary>
    /// Negates Z. It is its own inverse, so applying it twice gives back the world frame.
    /// </summary>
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
    private readonly GradePass grade = new();
    private Shader roundMask;
    private readonly Texture2D white;
    private readonly Texture2D softCircle;
    private Matrix4x4[] rlMatrices = new Matrix4x4[256];
    private RenderStats stats;

    // Per-camera state handed to the draws.
    private float cameraFog;
    /// <summary>
    /// Camera position in the engine's own frame, not mirrored. Particle fog measures distances
    /// with it directly, and the lighting upload mirrors it first.
    /// </summary>
    private Vector3 eyeWorld;
    /// <summary>
    /// Starts with defaults so that Render has a horizon colour to clear with before a render
    /// system exists; afterwards it refers to that system's environment.
    /// </summary>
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

    /// <summary>A scene was unloaded: the draw lists, the camera list and the pictures its cameras kept let go of it before the collection that follows.</summary>
    public void Forget()
    {
        for (int i = 0; i < screenDraws.Count; i++)
        {
            screenDraws[i].List.Forget();
            screenDraws[i].Camera = null;
        }
        screenDrawCount = 0;
        textureList.Forget();
        cameras.Clear();
        ForgetKept();
    }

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
        // A graded picture goes through the scene picture too, so the grade can read it.
        bool graded = !sys.Grade.IsNeutral && grade.Valid;
        FrameGrade = graded ? sys.Grade : null;
        bool scaled = FrameScale < 0.999f || graded;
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
            LayScene(sceneTarget.Texture, screenWidth, screenHeight);
        }
        DrawOverlays(sys, screenWidth, screenHeight);
    }

    /// <summary>The grade the last frame's scene picture went through, or null when none did.</summary>
    internal PictureGrade? FrameGrade { get; private set; }

    /// <summary>Whether the last frame's 3D view went through a scene picture (scaled or graded) rather than straight to the window.</summary>
    internal bool FrameThroughPicture => FrameScale < 0.999f || FrameGrade is not null;

    /// <summary>Lays a scene picture over the window as the last frame did: through its grade, else stretched.</summary>
    internal void LayScene(Texture2D picture, int screenWidth, int screenHeight)
    {
        if (FrameGrade is { } g) grade.Draw(picture, screenWidth, screenHeight, g);
        else Stretch(picture, screenWidth, screenHeight);
    }

    /// <summary>
    /// The share of the window's pixels the 3D view is drawn with (0.25 to 1; the host sets it from
    /// the player's options and its automatic choice); below 1 the cameras that draw to the window
    /// draw into a smaller picture, stretched over the window before the overlays and the
    /// interface, which keep every pixel.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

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
        var light = sys.LightingFor(cam);
        cameraFog = cam.Fog && env.FogEnabled ? MathF.Max(0, env.FogDensity) : 0f;
        Vector3 fogColour = Rgb(env.EffectiveFogColour);
        shaders.BeginCamera(ToRl(light.TowardsLight), light.LightColour, light.Ambient, ToRl(eyeWorld), fogColour, cameraFog);
        sky.SetCamera(env, light);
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
        Rgba lit = env.ParticleLight;
        bool dimmed = lit != Rgba.White;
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
                if (dimmed && !additive) c = new Rgba((byte)(c.R * lit.R / 255), (byte)(c.G * lit.G / 255), (byte)(c.B * lit.B / 255), c.A);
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

    /// <summary>
    /// Returns straight down for a vector that is almost zero, infinite or NaN, so that a light
    /// without a usable direction shines from above instead of sending NaN to the shaders.
    /// </summary>
    private static Vector3 SafeNormal(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : new Vector3(0, -1, 0);
    }

    public void Dispose()
    {
        cache.Dispose();
        DisposeTargets();
        shadows.Dispose();
        Raylib.UnloadTexture(softCircle);
        shaders.Dispose();
        sky.Dispose();
        grade.Dispose();
        if (roundMask.Id != 0 && roundMask.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(roundMask);
    }
}
