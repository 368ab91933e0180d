using System.Numerics;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PMesh = Aquila.Platform.Rendering.Mesh;

namespace Aquila.Desktop;

/// <summary>
/// The sky, drawn after the opaque scene at the far plane so the depth test leaves only open sky
/// to shade: a dome round the eye whose gradient from the horizon to the zenith and soft glow round
/// the sun are worked out per vertex (the dome is smooth enough; a software renderer pays per
/// pixel), then at night the stars (one mesh of small quads, one draw), then the disc of the light
/// (the sun by day, the moon by night) as one soft quad added over it. The renderer and the
/// benchmarks' replay draw with it alike.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly int zenith, horizon, sunDirection, sunColour;
    private readonly Shader starShader;
    private Raylib_cs.Material starMaterial;
    private readonly int starBrightness;
    private readonly PMesh dome = Primitives.Sphere(1f, 32, 16);
    private readonly PMesh stars = StarField(900, 29);
    private readonly Texture2D disc;
    private Vector3 toSun, sunLight;
    private float starLight;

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
        starShader = Raylib.LoadShaderFromMemory(Shaders.StarVertex, Shaders.SkyFragment);
        starMaterial = Raylib.LoadMaterialDefault();
        starMaterial.Shader = starShader;
        starBrightness = Raylib.GetShaderLocation(starShader, "starBrightness");
    }

    /// <summary>
    /// Stars as tiny quads on the unit sphere, none far below the horizon: a few bright ones, many
    /// faint, some a little warm or blue. Their brightness rides in the vertex colours.
    /// </summary>
    internal static PMesh StarField(int count, int seed)
    {
        var rng = new Random(seed);
        var v = new Vector3[count * 4];
        var c = new Rgba[count * 4];
        var idx = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            // Uniform over the sphere above -5 degrees.
            float y = -0.09f + (float)rng.NextDouble() * 1.09f, a = (float)rng.NextDouble() * MathF.Tau, r = MathF.Sqrt(1f - y * y);
            var d = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY));
            var up = Vector3.Cross(side, d);
            float m = (float)rng.NextDouble();
            float half = 0.0008f + 0.0012f * m * m * m;
            float bright = 0.3f + 0.7f * m * m;
            float warmth = (float)rng.NextDouble() - 0.5f;
            var col = Rgba.FromFloats(bright * (1f + 0.25f * warmth), bright * (1f + 0.05f * warmth), bright * (1f - 0.25f * warmth));
            for (int k = 0; k < 4; k++)
            {
                float sx = k is 0 or 3 ? -1f : 1f, sy = k < 2 ? -1f : 1f;
                v[i * 4 + k] = d + (side * sx + up * sy) * half;
                c[i * 4 + k] = col;
            }
            int b = i * 4;
            idx[i * 6] = b; idx[i * 6 + 1] = b + 2; idx[i * 6 + 2] = b + 1;
            idx[i * 6 + 3] = b; idx[i * 6 + 4] = b + 3; idx[i * 6 + 5] = b + 2;
        }
        var mesh = new PMesh("Stars");
        mesh.SetData(v, idx, normals: v, colours: c);
        return mesh;
    }

    /// <summary>The colours, the stars and the light (the direction towards it, in the world's frame) of the camera about to draw.</summary>
    public void SetCamera(RenderEnvironment env, in SceneLighting light)
    {
        toSun = light.TowardsLight;
        sunLight = light.DiscColour;
        starLight = float.IsFinite(env.StarBrightness) ? Math.Clamp(env.StarBrightness, 0f, 1f) : 0f;
        // The sky shader works in the world's own frame (its dome carries the mirror in its matrix).
        Set(zenith, Rgb(env.SkyZenith));
        Set(horizon, Rgb(env.SkyHorizon));
        Set(sunDirection, toSun);
        Set(sunColour, sunLight * (float.IsFinite(env.SkyGlow) ? Math.Max(0f, env.SkyGlow) : 1f));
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
        if (starLight > 0.01f && cache.Get(stars) is { } sg)
        {
            // The stars a little inside the dome, added over it and hidden by anything in front.
            Raylib.SetShaderValue(starShader, starBrightness, starLight, ShaderUniformDataType.Float);
            var starModel = SceneRenderer.ToRl(Matrix4x4.CreateScale(radius * 0.95f) * Matrix4x4.CreateTranslation(eye));
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            foreach (var p in sg.Parts) Raylib.DrawMesh(p, starMaterial, starModel);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            calls += sg.Parts.Length;
        }
        // The disc sinks below the horizon with its light (the far ground hides what is left).
        if (sunLight.LengthSquared() > 1e-6f && toSun.Y > -0.05f)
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
        if (starShader.Id != 0 && starShader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(starShader);
        Raylib.MemFree(material.Maps);
        Raylib.MemFree(starMaterial.Maps);
    }
}
