using Aquila.Game.Flight;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>Shows air speed and height above the ground.</summary>
public sealed class FlightHud : Behaviour
{
    public FreeFlight? Eagle;
    public Text? SpeedText, HeightText;

    [NonSerialized] private int shownSpeed = -1, shownHeight = -1;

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
    }
}
