using System.Numerics;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PMesh = Aquila.Platform.Rendering.Mesh;

namespace Aquila.Desktop;

/// <summary>
/// The sky, drawn after the opaque scene at the far plane so the depth test leaves only open sky
/// to shade: a dome round the eye whose gradient from the horizon to the zenith and soft glow round
/// the sun are worked out per vertex (the dome is smooth enough; a software renderer pays per
/// pixel), then the sun's small bright disc as one soft quad added over it. The renderer and the
/// benchmarks' replay draw with it alike.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly int zenith, horizon, sunDirection, sunColour;
    private readonly PMesh dome = Primitives.Sphere(1f, 32, 16);
    private readonly Texture2D disc;
    private Vector3 toSun, sunLight;

    public SkyPass(Texture2D softDisc)
    {
        disc = softDisc;
        shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        zenith = Raylib.GetShaderLocation(shader, "zenithColor");
        horizon = Raylib.GetShaderLocation(shader, "horizonColor");
        sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColour = Raylib.GetShaderLocation(shader, "sunColor");
    }

    /// <summary>The colours and the sun (the direction towards it, in the world's frame) of the camera about to draw.</summary>
    public void SetCamera(RenderEnvironment env, Vector3 towardsSun, Vector3 sun)
    {
        toSun = towardsSun;
        sunLight = sun;
        // The sky shader works in the world's own frame (its dome carries the mirror in its matrix).
        Set(zenith, Rgb(env.SkyZenith));
        Set(horizon, Rgb(env.SkyHorizon));
        Set(sunDirection, towardsSun);
        Set(sunColour, sun);
    }

    /// <summary>Draws the sky round <paramref name="eye"/> (world frame); returns the draw calls made.</summary>
    public int Draw(GpuCache cache, Vector3 eye, float near, float far)
    {
        if (cache.Get(dome) is not { } g) return 0;
        float radius = MathF.Min(far * 0.5f, MathF.Max(near * 4f, 10f));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var model = SceneRenderer.ToRl(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye));
        foreach (var p in g.Parts) Raylib.DrawMesh(p, material, model);
        int calls = 1;
        if (sunLight.LengthSquared() > 1e-6f && toSun.Y > -0.2f)
        {
            // The disc: about four degrees across, at nine tenths of the dome (inside the far plane),
            // added over the sky and hidden by anything in front.
            Vector3 c = eye + toSun * (radius * 0.9f);
            Vector3 side = Vector3.Normalize(Vector3.Cross(toSun, MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
            Vector3 up = Vector3.Cross(side, toSun);
            float half = radius * 0.9f * 0.035f;
            Vector3 a = SceneRenderer.ToRl(c - side * half - up * half), b = SceneRenderer.ToRl(c + side * half - up * half);
            Vector3 d = SceneRenderer.ToRl(c + side * half + up * half), e = SceneRenderer.ToRl(c - side * half + up * half);
            var tint = new Color((byte)Math.Clamp(sunLight.X * 255f, 0, 255), (byte)Math.Clamp(sunLight.Y * 255f, 0, 255), (byte)Math.Clamp(sunLight.Z * 255f, 0, 255), (byte)230);
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            Rlgl.SetTexture(disc.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            calls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return calls;
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);
    private static Vector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
