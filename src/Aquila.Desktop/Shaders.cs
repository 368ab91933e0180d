namespace Aquila.Desktop;

/// <summary>GLSL 330 sources of the renderer, loaded from memory.</summary>
internal static class Shaders
{
    // Lighting and fog are worked out per vertex: the world is flat-shaded low-poly art (one normal
    // per facet), so per-vertex light looks the same as per-pixel light, and a software renderer
    // spends most of its frame in the fragment stage. Both faces' colours are passed so
    // double-sided surfaces (water, leaves) stay lit from below.
    private const string LitVaryings = """
        out vec2 fragTexCoord;
        out vec4 fragFront;
        out vec4 fragBack;
        out float fragFog;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float fogDensity;
        uniform float unlit;
        #ifdef DITHERED
        flat out float fragCoverage;
        #endif
        """;

    // Soft light: the sun wraps a little past the terminator, and the sky light comes mostly from
    // above with some bounce from the ground. Balanced so that ground lit by a sun at 35 degrees
    // shows about its own colour and shaded faces about half.
    private const string LightFunctions = """
        vec3 light(vec3 n)
        {
            float ndl = clamp((dot(n, sunDirection) + 0.3) / 1.3, 0.0, 1.0);
            float sky = 0.85 + 0.15 * n.y;
            return sunColor * ndl * 0.62 + ambientColor * sky * 2.2;
        }
        void shade(vec3 world, vec3 normal)
        {
            if (unlit < 0.5)
            {
                vec3 n = normalize(normal);
                fragFront = vec4(vertexColor.rgb * light(n), vertexColor.a);
                fragBack = vec4(vertexColor.rgb * light(-n), vertexColor.a);
            }
            else
            {
                fragFront = vertexColor;
                fragBack = vertexColor;
            }
            float d = length(world - viewPos) * fogDensity;
            fragFog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
        }
        """;

    /// <summary>One mesh per call; raylib supplies mvp, matModel and matNormal.</summary>
    public const string LitVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #ifdef DITHERED
        uniform float coverage;
        #endif
        """ + "\n" + LitVaryings + "\n" + LightFunctions + "\n" + """
        void main()
        {
        #ifdef DITHERED
            fragCoverage = coverage;
        #endif
            fragTexCoord = vertexTexCoord;
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Many copies per call: each copy's model matrix is a per-instance attribute; mvp is view x projection.</summary>
    public const string LitInstancedVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        """ + "\n" + LitVaryings + "\n" + LightFunctions + "\n" + """
        void main()
        {
            mat4 model = instanceTransform;
        #ifdef DITHERED
            // The copy's coverage rides in the placement's unused bottom-left element.
            fragCoverage = model[0][3];
            model[0][3] = 0.0;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            shade(world.xyz, mat3(model) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Lit vertex colour x material colour x texture, faded into the fog colour.</summary>
    public const string LitFragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragFront;
        in vec4 fragBack;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        #ifdef DITHERED
        flat in float fragCoverage;
        // A 4 x 4 ordered-dither matrix: each cell's threshold, in sixteenths.
        const float pattern[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
        #endif
        void main()
        {
        #ifdef DITHERED
            // Screen-door fade: coverage c >= 0 keeps the pixels whose threshold is below c,
            // -1 - c keeps exactly the others, so two copies handed over at c cover each pixel once.
            ivec2 cell = ivec2(gl_FragCoord.xy) & 3;
            float threshold = (pattern[cell.y * 4 + cell.x] + 0.5) / 16.0;
            if (fragCoverage >= 0.0 ? threshold >= fragCoverage : threshold < -1.0 - fragCoverage) discard;
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * (gl_FrontFacing ? fragFront : fragBack);
            finalColor = vec4(mix(base.rgb, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>
    /// The sky dome: a gradient from the horizon to the zenith by view elevation (per vertex, the
    /// dome is smooth enough) with a soft glow and a small disc round the sun. It is drawn after
    /// the opaque scene at the far plane, so only the pixels where sky shows are shaded.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        out vec3 direction;
        out vec3 gradient;
        void main()
        {
            direction = vertexPosition;
            float t = clamp(normalize(vertexPosition).y, 0.0, 1.0);
            gradient = mix(horizonColor, zenithColor, pow(t, 0.55));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = "#version 330\n" + """
        in vec3 direction;
        in vec3 gradient;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            float s = max(dot(normalize(direction), sunDirection), 0.0);
            vec3 c = gradient + sunColor * (pow(s, 600.0) * 0.9 + pow(s, 12.0) * 0.12);
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;
}

/// <summary>The lighting shader in its two forms (one mesh per call, many copies per call) with a raylib material for each.</summary>
internal sealed unsafe class LitShaders : IDisposable
{
    public LitShaders()
    {
        Lit = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        Instanced = LoadInstanced(Shaders.LitInstancedVertex, Shaders.LitFragment, out bool valid);
        InstancingAvailable = valid && Environment.GetEnvironmentVariable("AQUILA_NO_INSTANCING") != "1";
        LitValid = Raylib_cs.Raylib.IsShaderValid(Lit);
        LitMaterial = MaterialFor(Lit, LitValid);
        InstancedMaterial = MaterialFor(Instanced, true);
        // The screen-door variants; without them the fading copies are drawn whole.
        DitheredLit = Raylib_cs.Raylib.LoadShaderFromMemory(Dithered(Shaders.LitVertex), Dithered(Shaders.LitFragment));
        DitheredInstanced = LoadInstanced(Dithered(Shaders.LitInstancedVertex), Dithered(Shaders.LitFragment), out bool ditheredValid);
        DitherValid = Raylib_cs.Raylib.IsShaderValid(DitheredLit) && ditheredValid;
        DitheredLitMaterial = MaterialFor(DitheredLit, DitherValid);
        DitheredInstancedMaterial = MaterialFor(DitheredInstanced, DitherValid);
        CoverageLocation = Raylib_cs.Raylib.GetShaderLocation(DitheredLit, "coverage");
    }

    private static string Dithered(string source) => source.Replace("#version 330\n", "#version 330\n#define DITHERED\n");

    private static Raylib_cs.Shader LoadInstanced(string vertex, string fragment, out bool valid)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        int attr = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        // raylib 5.5 feeds the per-instance matrices to the attribute at the model-matrix location.
        valid = Raylib_cs.Raylib.IsShaderValid(shader) && attr >= 0;
        if (valid) shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = attr;
        return shader;
    }

    private static Raylib_cs.Material MaterialFor(Raylib_cs.Shader shader, bool valid)
    {
        var m = Raylib_cs.Raylib.LoadMaterialDefault();
        if (valid) m.Shader = shader;
        return m;
    }

    public Raylib_cs.Shader Lit;
    public Raylib_cs.Shader Instanced;
    public Raylib_cs.Material LitMaterial;
    public Raylib_cs.Material InstancedMaterial;
    /// <summary>The same lighting drawing only part of each copy's pixels (see <c>RenderBatch.Dithered</c>).</summary>
    public Raylib_cs.Shader DitheredLit;
    public Raylib_cs.Shader DitheredInstanced;
    public Raylib_cs.Material DitheredLitMaterial;
    public Raylib_cs.Material DitheredInstancedMaterial;
    /// <summary>The location of the one-copy dithered shader's coverage.</summary>
    public int CoverageLocation { get; }
    public bool InstancingAvailable { get; }
    public bool LitValid { get; }
    public bool DitherValid { get; }

    public void Dispose()
    {
        uint def = Raylib_cs.Rlgl.GetShaderIdDefault();
        foreach (var s in new[] { Lit, Instanced, DitheredLit, DitheredInstanced })
            if (s.Id != 0 && s.Id != def) Raylib_cs.Raylib.UnloadShader(s);
        // The materials' maps are ours; their shaders were unloaded above.
        Raylib_cs.Raylib.MemFree(LitMaterial.Maps);
        Raylib_cs.Raylib.MemFree(InstancedMaterial.Maps);
        Raylib_cs.Raylib.MemFree(DitheredLitMaterial.Maps);
        Raylib_cs.Raylib.MemFree(DitheredInstancedMaterial.Maps);
    }
}
