using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.Rendering;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// Lays the finished 3D picture over the window through the picture grade (see
/// <see cref="PictureGrade"/>): the exposure's gain, the look's tint or black and white, clamped.
/// It stands apart from the sky and the light: it only reads the picture they made.
/// </summary>
internal sealed class GradePass : IDisposable
{
    private readonly Shader shader;
    private readonly int gainLoc, tintLoc, monoLoc;

    public GradePass()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        gainLoc = Raylib.GetShaderLocation(shader, "gain");
        tintLoc = Raylib.GetShaderLocation(shader, "tint");
        monoLoc = Raylib.GetShaderLocation(shader, "mono");
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Warning("The picture grade shader did not compile; photo looks are drawn without grading.");
    }

    public bool Valid { get; }

    /// <summary>Stretches <paramref name="picture"/> (a render texture, stored upside down) over the window, graded.</summary>
    public void Draw(Texture2D picture, int screenWidth, int screenHeight, PictureGrade grade)
    {
        if (!Valid)
        {
            SceneRenderer.Stretch(picture, screenWidth, screenHeight);
            return;
        }
        float gain = grade.Gain;
        var (r, g, b) = grade.Tint;
        var tint = new Vector3(r, g, b);
        float mono = grade.Look == PictureLook.BlackAndWhite ? 1f : 0f;
        Raylib.SetShaderValue(shader, gainLoc, gain, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, tintLoc, tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, monoLoc, mono, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(shader);
    }

    // The same formula as PictureGrade.Apply.
    private const string Fragment = "#version 330\n" + """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float gain;
        uniform vec3 tint;
        uniform float mono;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * gain;
            c *= tint;
            float y = dot(c, vec3(0.2126, 0.7152, 0.0722));
            y = (y - 0.5) * 1.25 + 0.45;
            c = mix(c, vec3(y), mono);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
