namespace Aquila.Game.Flight;

/// <summary>
/// The wing geometry of the eagle's flight model, set from the scene: on creation the controller's
/// model takes these dimensions (as a custom body) with both wings open.
/// </summary>
public sealed class EagleWings : Behaviour
{
    public float wingChord = 0.7f;
    public float wingSpan = 1.715f;
    public float weight = 1.55f;

    public override void Awake()
    {
        var ff = GetComponent<FreeFlight>();
        if (ff == null)
        {
            Log.Warning(Name + ": EagleWings needs a FreeFlight on the same object; the default wings stay");
            return;
        }
        var model = ff.flightPhysics;
        model.Preset = FlightObject.Presets.Custom;
        model._wingChord = wingChord;
        model._wingSpan = wingSpan;
        model._weight = weight;
        model.setFromWingDimensions();
        model.setWingPosition(1f, 1f);
    }
}
