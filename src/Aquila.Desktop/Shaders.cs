using System.Numerics;

namespace Aquila.Desktop;

/// <summary>GLSL 330 sources of the renderer, loaded from memory.</summary>
internal static class Shaders
{
    // Lighting, the material's colour and fog are all worked out per vertex: the world is
    // flat-shaded low-poly art (one normal per facet), so per-vertex light looks the same as
    // per-pixel light, and a software renderer spends most of its frame in the fragment stage:
    // there each pixel only takes its interpolated colour (times the texture, for the few
    // textured materials). The shader is built in forms by defines: INSTANCED (each copy's matrix
    // a per-instance attribute, mvp is view x projection), DITHERED (a screen-door fade),
    // TWO_SIDED (both faces' colours, so leaves and water stay lit from below; one-sided
    // surfaces light each vertex once) and TEXTURED.
    public const string LitVertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        out float fragFog;
        #endif
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float unlit;
        out vec4 fragFront;
        #ifdef TWO_SIDED
        out vec4 fragBack;
        #endif
        #ifdef DITHERED
        #ifndef INSTANCED
        uniform float coverage;
        #endif
        flat out float fragCoverage;
        #endif

        // Soft light: the sun wraps a little past the terminator, and the sky light comes mostly
        // from above with some bounce from the ground. Balanced so that ground lit by a sun at 35
        // degrees shows about its own colour and shaded faces about half.
        vec3 light(vec3 n)
        {
            float ndl = clamp((dot(n, sunDirection) + 0.3) / 1.3, 0.0, 1.0);
            float sky = 0.85 + 0.15 * n.y;
            return sunColor * ndl * 0.62 + ambientColor * sky * 2.2;
        }

        vec4 face(vec4 base, vec3 n, float fog)
        {
            vec3 c = unlit < 0.5 ? base.rgb * light(n) : base.rgb;
        #ifdef TEXTURED
            return vec4(c, base.a);
        #else
            return vec4(mix(c, fogColor, fog), base.a);
        #endif
        }

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // A copy's coverage rides in its placement's unused M14 and its colour in M24
            // (1 + packed RGB; 0: the material's colour).
        #ifdef DITHERED
            fragCoverage = model[0][3];
        #endif
            float tintCode = model[1][3];
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            vec4 tint = colDiffuse;
            if (tintCode >= 1.0)
            {
                float v = tintCode - 1.0;
                float r = floor(v / 65536.0);
                float g = floor((v - r * 65536.0) / 256.0);
                tint = vec4(r, g, v - r * 65536.0 - g * 256.0, 255.0) / 255.0;
            }
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 normal = mat3(model) * vertexNormal;
            gl_Position = mvp * world;
        #else
        #ifdef DITHERED
            fragCoverage = coverage;
        #endif
            vec4 tint = colDiffuse;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec4 base = vertexColor * tint;
            float d = length(world.xyz - viewPos) * fogDensity;
            float fog = clamp(1.0 - exp(-d * d), 0.0, 1.0);
            vec3 n = normalize(normal);
            fragFront = face(base, n, fog);
        #ifdef TWO_SIDED
            fragBack = face(base, -n, fog);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            fragFog = fog;
        #endif
        }
        """;

    public const string LitFragmentSource = """
        in vec4 fragFront;
        #ifdef TWO_SIDED
        in vec4 fragBack;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        #endif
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
        #ifdef TWO_SIDED
            vec4 c = gl_FrontFacing ? fragFront : fragBack;
        #else
            vec4 c = fragFront;
        #endif
        #ifdef TEXTURED
            c *= texture(texture0, fragTexCoord);
            c.rgb = mix(c.rgb, fogColor, fragFog);
        #endif
            finalColor = c;
        }
        """;

    /// <summary>The lighting shader's source in one form: the version line, the form's defines, the body.</summary>
    public static string LitSource(string body, LitForm form)
    {
        var sb = new System.Text.StringBuilder("#version 330\n");
        if (form.HasFlag(LitForm.Instanced)) sb.Append("#define INSTANCED\n");
        if (form.HasFlag(LitForm.Dithered)) sb.Append("#define DITHERED\n");
        if (form.HasFlag(LitForm.TwoSided)) sb.Append("#define TWO_SIDED\n");
        if (form.HasFlag(LitForm.Textured)) sb.Append("#define TEXTURED\n");
        return sb.Append(body).ToString();
    }

    /// <summary>
    /// The sky dome: a gradient from the horizon to the zenith by view elevation and a soft glow
    /// round the sun, both per vertex (the sun's small disc is drawn apart, see <c>SkyPass</c>),
    /// at the far plane.
    /// </summary>
    public const string SkyVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 zenithColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        out vec3 fragSky;
        void main()
        {
            vec3 d = normalize(vertexPosition);
            float t = clamp(d.y, 0.0, 1.0);
            float s = max(dot(d, sunDirection), 0.0);
            fragSky = min(mix(horizonColor, zenithColor, pow(t, 0.55)) + sunColor * pow(s, 12.0) * 0.12, vec3(1.0));
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    /// <summary>
    /// The night's stars: small quads on the unit sphere round the eye, their brightness in their
    /// vertex colours, times how much the night lets through; fainter in the haze near the horizon.
    /// </summary>
    public const string StarVertex = "#version 330\n" + """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform float starBrightness;
        out vec3 fragSky;
        void main()
        {
            float haze = smoothstep(0.0, 0.3, normalize(vertexPosition).y);
            fragSky = vertexColor.rgb * starBrightness * haze;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = "#version 330\n" + """
        in vec3 fragSky;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragSky, 1.0); }
        """;

}

/// <summary>The forms of the lighting shader (see <see cref="Shaders.LitVertexSource"/>).</summary>
[Flags]
internal enum LitForm
{
    Plain = 0,
    Instanced = 1,
    Dithered = 2,
    TwoSided = 4,
    Textured = 8,
}

/// <summary>One compiled form of the lighting shader, its raylib material and its uniforms' locations and last values.</summary>
internal sealed unsafe class LitProgram
{
    public Raylib_cs.Shader Shader;
    public Raylib_cs.Material Material;
    public bool Valid;
    public int SunDirection, SunColour, Ambient, ViewPos, FogColour, FogDensity, Unlit, Coverage;
    public float LastUnlit = -1, LastFog = -1;
    /// <summary>The camera whose light, eye and fog the uniforms hold.</summary>
    public int CameraSerial = -1;

    public void Locate()
    {
        SunDirection = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunDirection");
        SunColour = Raylib_cs.Raylib.GetShaderLocation(Shader, "sunColor");
        Ambient = Raylib_cs.Raylib.GetShaderLocation(Shader, "ambientColor");
        ViewPos = Raylib_cs.Raylib.GetShaderLocation(Shader, "viewPos");
        FogColour = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogColor");
        FogDensity = Raylib_cs.Raylib.GetShaderLocation(Shader, "fogDensity");
        Unlit = Raylib_cs.Raylib.GetShaderLocation(Shader, "unlit");
        Coverage = Raylib_cs.Raylib.GetShaderLocation(Shader, "coverage");
    }

    /// <summary>Sets the light, the eye and the fog for the camera about to draw.</summary>
    public void SetCamera(Vector3 toSunRl, Vector3 sunColour, Vector3 ambient, Vector3 eyeRl, Vector3 fogColour, float fogDensity)
    {
        if (!Valid) return;
        Set(SunDirection, toSunRl);
        Set(SunColour, sunColour);
        Set(Ambient, ambient);
        Set(ViewPos, eyeRl);
        Set(FogColour, fogColour);
        Raylib_cs.Raylib.SetShaderValue(Shader, FogDensity, fogDensity, Raylib_cs.ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(Shader, Unlit, 0f, Raylib_cs.ShaderUniformDataType.Float);
        LastFog = fogDensity;
        LastUnlit = 0;
    }

    /// <summary>Sets lighting on or off and the fog density, when they changed.</summary>
    public void SetSurface(float unlit, float fog)
    {
        if (unlit != LastUnlit)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, Unlit, unlit, Raylib_cs.ShaderUniformDataType.Float);
            LastUnlit = unlit;
        }
        if (fog != LastFog)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, FogDensity, fog, Raylib_cs.ShaderUniformDataType.Float);
            LastFog = fog;
        }
    }

    private void Set(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(Shader, loc, v, Raylib_cs.ShaderUniformDataType.Vec3);
}

/// <summary>
/// The lighting shader in all its forms, each compiled on first use with a raylib material. A form
/// that does not compile falls back: without the screen door to the form without it, without
/// instancing to drawing copies one by one, and without the lighting shader to raylib's default.
/// </summary>
internal sealed unsafe class LitShaders : IDisposable
{
    private readonly LitProgram?[] forms = new LitProgram?[16];

    public LitShaders()
    {
        var plain = Get(LitForm.Plain);
        LitValid = plain.Valid;
        var inst = Get(LitForm.Instanced);
        InstancingAvailable = inst.Valid && Environment.GetEnvironmentVariable("AQUILA_NO_INSTANCING") != "1";
        DitherValid = Get(LitForm.Dithered).Valid && Get(LitForm.Dithered | LitForm.Instanced).Valid;
    }

    private int cameraSerial;
    private Vector3 toSun, sunColour, ambient, eye, fogColour;
    private float fogDensity;

    /// <summary>
    /// The light, the eye (in raylib's frame) and the fog of the camera about to draw: each form
    /// takes them when it is next handed out by <see cref="For"/> or <see cref="Get"/>.
    /// </summary>
    public void BeginCamera(Vector3 toSunRl, Vector3 sun, Vector3 ambientLight, Vector3 eyeRl, Vector3 fog, float density)
    {
        cameraSerial++;
        (toSun, sunColour, ambient, eye, fogColour, fogDensity) = (toSunRl, sun, ambientLight, eyeRl, fog, density);
    }

    /// <summary>The fog density of the camera drawing.</summary>
    public float CameraFog => fogDensity;

    /// <summary>The form asked for, compiled on first use (check <see cref="LitProgram.Valid"/>), with the camera's uniforms.</summary>
    public LitProgram Get(LitForm form)
    {
        var p = Compile(form);
        if (p.Valid && p.CameraSerial != cameraSerial)
        {
            p.SetCamera(toSun, sunColour, ambient, eye, fogColour, fogDensity);
            p.CameraSerial = cameraSerial;
        }
        return p;
    }

    private LitProgram Compile(LitForm form)
    {
        var p = forms[(int)form];
        if (p is not null) return p;
        p = new LitProgram();
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitSource(Shaders.LitVertexSource, form), Shaders.LitSource(Shaders.LitFragmentSource, form));
        p.Valid = Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();
        if (p.Valid && form.HasFlag(LitForm.Instanced))
        {
            int attr = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            // raylib 5.5 feeds the per-instance matrices to the attribute at the model-matrix location.
            p.Valid = attr >= 0;
            if (p.Valid) shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = attr;
        }
        p.Shader = shader;
        p.Material = Raylib_cs.Raylib.LoadMaterialDefault();
        if (p.Valid)
        {
            p.Material.Shader = shader;
            p.Locate();
        }
        forms[(int)form] = p;
        return p;
    }

    /// <summary>
    /// The form that draws a surface with <paramref name="state"/>: <paramref name="instanced"/> and
    /// <paramref name="dithered"/> as asked when they compiled (the caller checks the availability).
    /// </summary>
    public LitProgram For(bool instanced, bool dithered, bool twoSided, bool textured)
    {
        var form = (instanced ? LitForm.Instanced : 0) | (dithered ? LitForm.Dithered : 0) | (twoSided ? LitForm.TwoSided : 0) | (textured ? LitForm.Textured : 0);
        var p = Get(form);
        if (p.Valid) return p;
        // A form that does not compile: the same without two sides and texture, then the plain one.
        p = Get(form & (LitForm.Instanced | LitForm.Dithered));
        return p.Valid ? p : Get(form & LitForm.Instanced);
    }

    /// <summary>The one-copy and the instanced plain forms, for simple bare loops.</summary>
    public Raylib_cs.Shader Lit => Get(LitForm.Plain).Shader;
    public Raylib_cs.Shader Instanced => Get(LitForm.Instanced).Shader;
    public Raylib_cs.Material LitMaterial => Get(LitForm.Plain).Material;
    public Raylib_cs.Material InstancedMaterial => Get(LitForm.Instanced).Material;
    public bool InstancingAvailable { get; }
    public bool LitValid { get; }
    public bool DitherValid { get; }

    public void Dispose()
    {
        uint def = Raylib_cs.Rlgl.GetShaderIdDefault();
        for (int i = 0; i < forms.Length; i++)
        {
            if (forms[i] is not { } p) continue;
            if (p.Shader.Id != 0 && p.Shader.Id != def) Raylib_cs.Raylib.UnloadShader(p.Shader);
            // The materials' maps are ours; their shaders were unloaded above.
            Raylib_cs.Raylib.MemFree(p.Material.Maps);
            forms[i] = null;
        }
    }
}
