using System.Numerics;
using Aquila.Desktop;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PCamera = Aquila.Platform.Rendering.Camera;
using PMesh = Aquila.Platform.Rendering.Mesh;

namespace Aquila.Bench;

/// <summary>
/// Draws the renderer's last draw lists straight through raylib, following the frame's plan: the
/// radar's (a texture camera, at its own refresh pace, into a texture of the replay's own), then
/// each screen camera's into the scene (the window, or a picture at the frame's render scale
/// stretched over it), through a picture of the replay's own where the camera keeps one, redrawn
/// when the renderer redrew its own. Each list with the opaque batches instanced (each copy's
/// colour in its matrix), the terrain chunks at their chosen detail, the ground shadows, the sky,
/// the transparent surfaces back to front and the particles, with the same shaders and the
/// renderer's meshes on the GPU; then the radar's picture in its corner and the canvas.
/// </summary>
internal sealed unsafe class ListReplay : IBareFrame
{
    private readonly SceneRenderer renderer;
    private readonly LitShaders shaders = new();
    private readonly SkyPass sky;
    private readonly Texture2D softCircle = GpuCache.LoadTexture(TextureData.SoftCircle(64));
    private Matrix4x4[] matrices = new Matrix4x4[1024];
    private readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private RenderTexture2D radarTarget, sceneTarget;
    private readonly List<RenderTexture2D> kept = new();
    private readonly ShadowPass shadowPass = new();
    private int radarFrames;
    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }

    public ListReplay(SceneRenderer renderer)
    {
        this.renderer = renderer;
        sky = new SkyPass(softCircle);
    }

    public void Draw(Engine engine)
    {
        if (renderer.ScreenDrawCount == 0) return;
        var sys = engine.GetSystem<RenderSystem>();
        var env = sys.Environment;
        DrawCalls = Triangles = 0;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        // The radar (a texture camera) at its own pace, into a texture of the replay's own.
        var radarList = renderer.LastTextureList;
        if (radarList.Camera is { TargetTexture: { } rt } radar)
        {
            Fit(ref radarTarget, rt.Width, rt.Height);
            if (radarFrames++ % Math.Max(1, radar.RefreshEvery) == 0)
            {
                Raylib.BeginTextureMode(radarTarget);
                DrawList(radarList, radar, sys, new PixelBox(0, 0, rt.Width, rt.Height), rt.Width, rt.Height);
                SceneRenderer.DrawMarkers(sys, radar);
                Raylib.EndTextureMode();
            }
        }
        // The screen cameras as the renderer drew them: into the scene (the window, or a picture at
        // the frame's render scale or for its grade), those that keep a picture through one of the replay's own,
        // redrawn when the renderer redrew theirs.
        var (sw, sh) = renderer.SceneSize;
        bool scaled = renderer.FrameThroughPicture;
        if (scaled)
        {
            Fit(ref sceneTarget, sw, sh);
            Raylib.BeginTextureMode(sceneTarget);
        }
        // Cleared as a whole only when the engine's frame was (each camera clears its own part).
        if (renderer.SceneCleared) Raylib.ClearBackground(renderer.ScreenDrawCount > 0 ? Color.Black : SceneRenderer.ToColour(env.SkyHorizon));
        for (int i = 0; i < renderer.ScreenDrawCount; i++)
        {
            var d = renderer.ScreenDrawAt(i);
            if (d.Camera is not { } cam) continue;
            if (!d.Kept)
            {
                DrawList(d.List, cam, sys, d.Dest, scaled ? sw : w, scaled ? sh : h);
                continue;
            }
            while (kept.Count <= i) kept.Add(default);
            var k = kept[i];
            bool fresh = Fit(ref k, d.KeptSize.W, d.KeptSize.H);
            kept[i] = k;
            if (d.Refreshed || fresh)
            {
                if (scaled) Raylib.EndTextureMode();
                Raylib.BeginTextureMode(k);
                if (cam.Clear is not (CameraClear.Sky or CameraClear.SolidColour)) Raylib.ClearBackground(Color.Blank);
                DrawList(d.List, cam, sys, new PixelBox(0, 0, d.KeptSize.W, d.KeptSize.H), d.KeptSize.W, d.KeptSize.H);
                Raylib.EndTextureMode();
                if (scaled) Raylib.BeginTextureMode(sceneTarget);
            }
            SceneRenderer.Blit(k, d.Dest, scaled ? sceneTarget.Id : 0, scaled ? sh : h);
            DrawCalls++;
        }
        if (scaled)
        {
            Raylib.EndTextureMode();
            renderer.LayScene(sceneTarget.Texture, w, h);
        }
        var overlays = sys.Overlays;
        for (int i = 0; i < overlays.Count; i++)
            if (radarList.Camera?.TargetTexture is { } t && overlays[i].Texture == t && radarTarget.Id != 0)
                renderer.DrawOverlay(overlays[i], radarTarget.Texture, w, h);
        // The canvas through the UI renderer: it is raylib's own 2D drawing of the laid-out canvas.
        UiRenderer.Draw(engine, w, h);
        Raylib.EndDrawing();
    }

    /// <summary>Makes <paramref name="target"/> a render texture of the given size; true when it was (re)made.</summary>
    private static bool Fit(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return false;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    /// <summary>One camera's list: terrain, opaque batches, the sky dome for a sky camera, transparent surfaces, particles.</summary>
    /// <param name="box">Where in the target (of <paramref name="targetW"/> x <paramref name="targetH"/> pixels) to draw.</param>
    private void DrawList(RenderList list, PCamera cam, RenderSystem sys, PixelBox box, int targetW, int targetH)
    {
        Rlgl.DrawRenderBatchActive();
        int glY = targetH - box.Y - box.H;
        Rlgl.Viewport(box.X, glY, box.W, box.H);
        // The camera's own clear, as the renderer does it, within its box.
        bool partial = box.X != 0 || box.Y != 0 || box.W != targetW || box.H != targetH;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.X, glY, box.W, box.H);
        }
        switch (cam.Clear)
        {
            case CameraClear.Sky: Raylib.ClearBackground(SceneRenderer.ToColour(sys.Environment.SkyHorizon)); break;
            case CameraClear.SolidColour: Raylib.ClearBackground(SceneRenderer.ToColour(cam.BackgroundColour)); break;
            case CameraClear.DepthOnly:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (partial) Rlgl.DisableScissorTest();
        var env = sys.Environment;
        var sun = sys.Sun;
        var cache = renderer.Cache;
        var (pos, rot) = cam.Pose;
        var (near, far) = cam.ClipPlanes;
        Vector3 eye = SceneRenderer.ToRl(pos);
        var camera = cam.IsOrthographic
            ? new Camera3D(eye, eye + SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitZ, rot)), SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitY, rot)), 2f * cam.SafeOrthographicSize, Raylib_cs.CameraProjection.Orthographic)
            : new Camera3D(eye, eye + SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitZ, rot)), SceneRenderer.ToRl(Vector3.Transform(Vector3.UnitY, rot)), cam.SafeFieldOfView, Raylib_cs.CameraProjection.Perspective);
        var light = sys.LightingFor(cam);
        float fog = cam.Fog && env.FogEnabled ? env.FogDensity : 0f;
        shaders.BeginCamera(SceneRenderer.ToRl(light.TowardsLight), light.LightColour, light.Ambient, eye, Rgb(env.EffectiveFogColour), fog);
        sky.SetCamera(env, light);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        // As the renderer: the opaque copies first, then the ground near to far.
        foreach (var b in list.Opaque)
        {
            if (cache.Get(b.Mesh) is not { } g) continue;
            if (b.State.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (matrices.Length < b.Count) matrices = new Matrix4x4[b.Count * 2];
            for (int i = 0; i < b.Count; i++) matrices[i] = SceneRenderer.ToRl(b.Matrices[i]);
            // Each copy carries its colour, and a fading one its coverage, in its matrix.
            var material = Surface(b.State, Color.White, fog, true, b.Dithered);
            foreach (var p in g.Parts) Raylib.DrawMeshInstanced(p, material, matrices, b.Count);
            Rlgl.EnableBackfaceCulling();
            DrawCalls += g.Parts.Length;
            Triangles += g.Triangles * b.Count;
        }
        var identity = SceneRenderer.ToRl(Matrix4x4.Identity);
        var ground = Surface(null, Color.White, fog, false, false);
        foreach (var c in list.TerrainChunks)
            if (cache.Get(c.Mesh) is { } g)
            {
                foreach (var p in g.Parts) Raylib.DrawMesh(p, ground, identity);
                DrawCalls += g.Parts.Length;
                Triangles += g.Triangles;
            }
        DrawCalls += shadowPass.Draw(cache, list.Shadows, pos, fog);
        // The sky at the far plane after the opaque scene, as the renderer draws it.
        if (cam.Clear == CameraClear.Sky) DrawCalls += sky.Draw(cache, pos, near, far);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var item in list.Transparent)
            if (cache.Get(item.Mesh) is { } g)
            {
                if (item.Material.DoubleSided) Rlgl.DisableBackfaceCulling();
                else Rlgl.EnableBackfaceCulling();
                var material = Surface(MaterialState.Of(item.Material), SceneRenderer.ToColour(item.Material.Colour), fog, false, false);
                foreach (var p in g.Parts) Raylib.DrawMesh(p, material, SceneRenderer.ToRl(item.World));
                DrawCalls += g.Parts.Length;
                Triangles += g.Triangles;
            }
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Billboards through the renderer's own quad code (the same quads, fog and blending).
        renderer.DrawParticles(list, rot);
        DrawCalls += list.Effects.Count;
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    /// <summary>The lit shader's form for a surface, its colour, texture, lighting and fog set.</summary>
    private Raylib_cs.Material Surface(MaterialState? state, Color colour, float fog, bool instanced, bool dithered)
    {
        var p = shaders.For(instanced, dithered, state is { DoubleSided: true }, state?.Texture is not null);
        var m = p.Material;
        m.Maps[0].Color = colour;
        m.Maps[0].Texture = state?.Texture is { } t ? renderer.Cache.Get(t) : white;
        p.SetSurface(state is { Unlit: true } ? 1f : 0f, state is null || state.Value.ReceiveFog ? fog : 0f);
        return m;
    }

    private static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (radarTarget.Id != 0) Raylib.UnloadRenderTexture(radarTarget);
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        foreach (var k in kept) if (k.Id != 0) Raylib.UnloadRenderTexture(k);
        shadowPass.Dispose();
        shaders.Dispose();
        sky.Dispose();
        Raylib.UnloadTexture(softCircle);
    }
}
