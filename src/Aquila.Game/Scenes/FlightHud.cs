using Aquila.Game.Flight;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>Shows air speed, height above the ground and the climb rate (green while climbing).</summary>
public sealed class FlightHud : Behaviour
{
    public FreeFlight? Eagle;
    public Text? SpeedText, HeightText, ClimbText;
    public Variometer? Vario;
    /// <summary>From this climb (m/s) the figure shows green.</summary>
    public float ClimbShown = 0.4f;

    [NonSerialized] private int shownSpeed = -1, shownHeight = -1, shownClimb = int.MinValue;

    /// <summary>The climb figures in tenths of m/s from -99.9 to +99.9, made together once, so showing one never allocates.</summary>
    private static readonly string[] ClimbLabels = MakeClimbLabels();

    private static string[] MakeClimbLabels()
    {
        var labels = new string[1999];
        for (int tenths = -999; tenths <= 999; tenths++)
            labels[tenths + 999] = (tenths > 0 ? "+" : tenths < 0 ? "-" : "")
                + (Math.Abs(tenths) / 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "."
                + (Math.Abs(tenths) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m/s";
        return labels;
    }

    public static string ClimbLabel(float metresPerSecond) =>
        ClimbLabels[Math.Clamp((int)MathF.Round(metresPerSecond * 10f), -999, 999) + 999];

    public override void Update()
    {
        if (Eagle == null) return;
        var p = Eagle.Transform.Position;
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z);
        // Texts change only when the whole number shown changes, and each number's text is made once.
        int speed = (int)MathF.Round(Eagle.flightPhysics.Speed), height = (int)MathF.Round(MathF.Max(0f, p.Y - ground));
        if (SpeedText != null && speed != shownSpeed) SpeedText.Value = NumberLabels.Of(speed, " km/h");
        if (HeightText != null && height != shownHeight) HeightText.Value = NumberLabels.Of(height, " m");
        shownSpeed = speed;
        shownHeight = height;
        if (ClimbText == null || Vario == null) return;
        // On the ground the figure rests at zero.
        float climb = Eagle.isFlying() ? Vario.ClimbRate : 0f;
        int tenths = (int)MathF.Round(climb * 10f);
        if (tenths == shownClimb) return;
        shownClimb = tenths;
        ClimbText.Value = ClimbLabel(climb);
        ClimbText.Color = climb >= ClimbShown ? UiTheme.Green : climb <= -ClimbShown ? UiTheme.MutedText : UiTheme.Text;
    }
}
