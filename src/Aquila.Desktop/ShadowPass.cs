using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// Draws a list's ground shadows (<see cref="ShadowList"/>) in one instanced call: dark, see-through
/// blobs blended over the terrain after the opaque scene, depth-tested but not written, faded by
/// the fog like the ground under them. Each copy's darkness rides in its matrix. The renderer and
/// the benchmarks' replay draw with it alike.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    /// <summary>A cool dark blue: shade lit by the sky.</summary>
    public static readonly Color ShadowColour = new(20, 26, 44, 255);

    private readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly int viewPos, fogDensity;
    private Matrix4x4[] matrices = new Matrix4x4[256];

    public ShadowPass()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        int attr = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Available = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() && attr >= 0;
        if (Available) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = attr;
        else Log.Warning("The shadow shader is not available; the scene is drawn without ground shadows.");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        material.Maps[0].Color = ShadowColour;
        viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        fogDensity = Raylib.GetShaderLocation(shader, "fogDensity");
    }

    public bool Available { get; }

    /// <summary>Draws the shadows of <paramref name="list"/> for an eye at <paramref name="eyeWorld"/>; returns the draw calls made.</summary>
    public int Draw(GpuCache cache, ShadowList list, Vector3 eyeWorld, float fog)
    {
        int n = list.Count;
        if (n == 0 || !Available || cache.Get(ShadowList.Blob) is not { } g) return 0;
        if (matrices.Length < n) matrices = new Matrix4x4[Math.Max(n, matrices.Length * 2)];
        var src = list.Matrices;
        for (int i = 0; i < n; i++) matrices[i] = SceneRenderer.ToRl(src[i]);
        var eye = SceneRenderer.ToRl(eyeWorld);
        Raylib.SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogDensity, fog, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var p in g.Parts) Raylib.DrawMeshInstanced(p, material, matrices, n);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return g.Parts.Length;
    }

    private const string VertexSource = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanceTransform;
            // The blob's darkness rides in its placement's unused M14.
            float darkness = model[0][3];
            model[0][3] = 0.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 toEye = viewPos - world.xyz;
            float dist = length(toEye);
            // Pulled a little towards the eye, more far off, so coarse far ground does not cover it.
            world.xyz += toEye / max(dist, 0.001) * min(0.02 + dist * 0.004, 1.5);
            float d = dist * fogDensity;
            fragColor = vec4(colDiffuse.rgb, vertexColor.a * darkness * exp(-d * d));
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = "#version 330\n" + """
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        Raylib.MemFree(material.Maps);
    }
}
