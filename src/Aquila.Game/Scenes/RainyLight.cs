using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>While it rains: a greyer sky, thicker fog and a dimmer sun; the scene's own light comes back when it stops.</summary>
public sealed class RainyLight : Behaviour
{
    public Rgba Zenith = Rgba.FromHex("#6F7F8F"), Horizon = Rgba.FromHex("#A9B4BE");
    public float FogFactor = 2.2f, SunFactor = 0.55f;

    [NonSerialized] private bool applied;
    [NonSerialized] private Rgba zenith, horizon;
    [NonSerialized] private Rgba? fogColour;
    [NonSerialized] private float fog, sun;
    [NonSerialized] private Light? light;

    public override void OnEnable()
    {
        if (applied) return;
        applied = true;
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
        var cam = Camera.Main;
        if (cam != null) cam.BackgroundColour = Horizon;
    }

    public override void OnDisable()
    {
        if (!applied) return;
        applied = false;
        RenderSettings.SkyZenith = zenith;
        RenderSettings.SkyHorizon = horizon;
        RenderSettings.FogColour = fogColour;
        RenderSettings.FogDensity = fog;
        if (light != null) light.Intensity = sun;
    }
}
