using Aquila.Game.Content;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Flow;

/// <summary>What rain does to the light: its sky colours (for a clear afternoon), and factors on the fog and the sun.</summary>
public readonly record struct OvercastSky(Rgba Zenith, Rgba Horizon, float FogFactor, float SunFactor);

/// <summary>
/// The hour of a gameplay world and what it looks like: the sun (or the moon) turned to where it
/// stands, its colour and the sky's light, the sky, fog and stars from <see cref="Daylight"/>. In
/// free flight and hunts the day turns, one hour a minute of play (paused play stops it), unless
/// the player fixed the hour in the options; elsewhere the scene's hour holds. Rain greys the
/// hour's sky and thickens its fog (<see cref="Overcast"/>). Leaving hands the next scene a clear
/// sky.
/// </summary>
public sealed class DayClock : Behaviour
{
    /// <summary>"FixedHour": the hour (0 to 24) the player fixed for free flight and hunts; absent or negative, the day turns.</summary>
    public const string FixedHourKey = "FixedHour";
    /// <summary>The look a rainy sky is darkened from: the clear sky of the world's usual hour.</summary>
    private static readonly Rgba ClearHorizon = Rgba.FromHex("#D9ECF7");

    /// <summary>The light the clock turns and colours.</summary>
    public Light? Sun;
    /// <summary>The clouds' material, tinted with the hour (clouds take no light of their own).</summary>
    public Material? Clouds;
    /// <summary>The hour now, 0 to 24.</summary>
    public float Hour = Daylight.StoryHour;
    /// <summary>Whether the day passes here (free flight, hunts); the player's fixed hour applies only then.</summary>
    public bool Turns;
    /// <summary>The world's fog density in clear weather.</summary>
    public float FogDensity = 0.0013f;

    /// <summary>The rain's light while it rains.</summary>
    [NonSerialized] public OvercastSky? Overcast;
    [NonSerialized] private float shownHour = float.NaN;
    [NonSerialized] private OvercastSky? shownOvercast;

    /// <summary>What the options offer: the turning day, then the hours it can be fixed at.</summary>
    public static readonly (float? Hour, string Name)[] Choices =
    [
        (null, "Day passes"), (Daylight.Dawn, "Dawn"), (9f, "Morning"), (Daylight.Noon, "Noon"),
        (Daylight.StoryHour, "Afternoon"), (Daylight.Dusk, "Dusk"), (Daylight.Night, "Night"),
    ];

    /// <summary>The options' name of a fixed hour (null: the turning day), or the hour itself as hh:mm.</summary>
    public static string ChoiceName(float? hour)
    {
        foreach (var c in Choices) if (c.Hour == hour) return c.Name;
        float h = hour ?? 0f;
        int minutes = (int)MathF.Round(h * 60f) % (24 * 60);
        return (minutes / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The hour the player fixed, or null while the day turns.</summary>
    public static float? StoredFixedHour()
    {
        float h = SettingsStore.GetFloat(FixedHourKey, -1f);
        return float.IsFinite(h) && h >= 0f ? Daylight.Wrap(h) : null;
    }

    /// <summary>Whether the day passes now: a turning scene with no hour fixed by the player.</summary>
    public bool Turning => Turns && StoredFixedHour() is null;

    public override void Awake()
    {
        if (Turns && StoredFixedHour() is { } h) Hour = h;
        Apply();
    }

    public override void Update()
    {
        if (Turns)
        {
            // The options can fix or free the hour in play; a freed day goes on from the fixed hour.
            if (StoredFixedHour() is { } h) Hour = h;
            else Hour = Daylight.Wrap(Hour + GameTime.DeltaTime * 24f / Daylight.DayLengthSeconds);
        }
        Apply();
    }

    public override void OnDestroy() => RenderSettings.Environment.Reset();

    /// <summary>Puts the hour's light, sky and fog in place (nothing when neither the hour nor the weather changed).</summary>
    public void Apply()
    {
        Hour = Daylight.Wrap(Hour);
        if (Hour == shownHour && Overcast == shownOvercast) return;
        shownHour = Hour;
        shownOvercast = Overcast;
        var k = Daylight.At(Hour);
        Rgba zenith = k.Zenith, horizon = k.Horizon, fog = k.Fog, cloud = k.Cloud;
        float density = FogDensity, intensity = k.Intensity;
        if (Overcast is { } rain)
        {
            // The rain's grey, as dark as the hour's sky is against a clear afternoon.
            float dim = Math.Clamp(Luma(k.Horizon) / Luma(ClearHorizon), 0.1f, 1f);
            zenith = Scale(rain.Zenith, dim);
            horizon = fog = Scale(rain.Horizon, dim);
            cloud = Rgba.Lerp(cloud, horizon, 0.5f);
            density *= rain.FogFactor;
            intensity *= rain.SunFactor;
        }
        var env = RenderSettings.Environment;
        env.SkyZenith = zenith;
        env.SkyHorizon = horizon;
        env.FogColour = fog;
        env.FogDensity = density;
        env.StarBrightness = Overcast is null ? k.Stars : 0f;
        env.SkyGlow = k.Glow;
        env.ShadowStrength = k.Shadows;
        env.ParticleLight = Daylight.ParticleLight(k with { Intensity = intensity });
        if (Clouds != null) Clouds.Colour = cloud;
        if (Sun == null) return;
        Sun.Transform.Rotation = Daylight.LightRotation(Hour);
        Sun.Colour = k.Light;
        Sun.Intensity = intensity;
        Sun.AmbientColour = k.Ambient;
        Sun.AmbientStrength = k.AmbientStrength;
    }

    private static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
    private static Rgba Scale(Rgba c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
