using Aquila.Game.Flow;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// While it rains: a greyer sky, thicker fog and a dimmer sun. In a world with a <see cref="DayClock"/>
/// the clock greys the hour's own sky; elsewhere the scene's sky is changed here and comes back when it stops.
/// </summary>
public sealed class RainyLight : Behaviour
{
    public Rgba Zenith = Rgba.FromHex("#6F7F8F"), Horizon = Rgba.FromHex("#A9B4BE");
    public float FogFactor = 2.2f, SunFactor = 0.55f;

    [NonSerialized] private bool applied;
    [NonSerialized] private Rgba zenith, horizon;
    [NonSerialized] private Rgba? fogColour;
    [NonSerialized] private float fog, sun;
    [NonSerialized] private Light? light;
    [NonSerialized] private DayClock? clock;

    public override void OnEnable()
    {
        if (applied) return;
        applied = true;
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColour = Horizon;
        clock = FindObjectOfType<DayClock>();
        if (clock != null)
        {
            clock.Overcast = new OvercastSky(Zenith, Horizon, FogFactor, SunFactor);
            clock.Apply();
            return;
        }
        zenith = RenderSettings.SkyZenith;
        horizon = RenderSettings.SkyHorizon;
        fogColour = RenderSettings.FogColour;
        fog = RenderSettings.FogDensity;
        RenderSettings.SkyZenith = Zenith;
        RenderSettings.SkyHorizon = Horizon;
        RenderSettings.FogColour = null;
        RenderSettings.FogDensity = fog * FogFactor;
        light = Light.Main;
        if (light != null)
        {
            sun = light.Intensity;
            light.Intensity = sun * SunFactor;
        }
    }

    public override void OnDisable()
    {
        if (!applied) return;
        applied = false;
        if (clock != null)
        {
            clock.Overcast = null;
            clock = null;
            return;
        }
        RenderSettings.SkyZenith = zenith;
        RenderSettings.SkyHorizon = horizon;
        RenderSettings.FogColour = fogColour;
        RenderSettings.FogDensity = fog;
        if (light != null) light.Intensity = sun;
    }
}
