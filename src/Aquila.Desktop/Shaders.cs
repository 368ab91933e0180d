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
        """ + "\n" + LitVaryings + "\n" + LightFunctions + "\n" + """
        void main()
        {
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
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            shade(world.xyz, mat3(instanceTransform) * vertexNormal);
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
        void main()
        {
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
        Instanced = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitFragment);
        int attr = Raylib_cs.Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        // raylib 5.5 feeds the per-instance matrices to the attribute at the model-matrix location.
        bool valid = Raylib_cs.Raylib.IsShaderValid(Instanced) && attr >= 0;
        if (valid) Instanced.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = attr;
        InstancingAvailable = valid && Environment.GetEnvironmentVariable("AQUILA_NO_INSTANCING") != "1";
        LitValid = Raylib_cs.Raylib.IsShaderValid(Lit);
        LitMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        if (LitValid) LitMaterial.Shader = Lit;
        InstancedMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        InstancedMaterial.Shader = Instanced;
    }

    public Raylib_cs.Shader Lit;
    public Raylib_cs.Shader Instanced;
    public Raylib_cs.Material LitMaterial;
    public Raylib_cs.Material InstancedMaterial;
    public bool InstancingAvailable { get; }
    public bool LitValid { get; }

    public void Dispose()
    {
        uint def = Raylib_cs.Rlgl.GetShaderIdDefault();
        if (Lit.Id != 0 && Lit.Id != def) Raylib_cs.Raylib.UnloadShader(Lit);
        if (Instanced.Id != 0 && Instanced.Id != def) Raylib_cs.Raylib.UnloadShader(Instanced);
        // The materials' maps are ours; their shaders were unloaded above.
        Raylib_cs.Raylib.MemFree(LitMaterial.Maps);
        Raylib_cs.Raylib.MemFree(InstancedMaterial.Maps);
    }
}
