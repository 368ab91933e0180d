using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>The light, sky and fog of one hour (see <see cref="Daylight"/>).</summary>
public readonly record struct DaylightKey(
    float Hour,
    Rgba Zenith,
    Rgba Horizon,
    Rgba Fog,
    /// <summary>The sun's colour by day, the moon's by night (also the tint of its disc).</summary>
    Rgba Light,
    float Intensity,
    Rgba Ambient,
    float AmbientStrength,
    float Stars,
    /// <summary>How strongly the sky glows round the disc.</summary>
    float Glow,
    float Shadows,
    /// <summary>The clouds' colour (they take no light of their own).</summary>
    Rgba Cloud);

/// <summary>
/// The world's day: where the sun and the moon stand at each hour, and the colours of the light,
/// the sky and the fog, keyed at the hours where they change most and blended between. The sun
/// rises in the east at six, stands 70 degrees high at noon and sets in the west at eighteen; the
/// full moon follows twelve hours behind, lower. At <see cref="StoryHour"/> the table gives the
/// world's usual late-afternoon look exactly (sun from the west at 35 degrees).
/// </summary>
public static class Daylight
{
    /// <summary>The four hours each look is known by.</summary>
    public const float Dawn = 6.5f, Noon = 12f, Dusk = 17.5f, Night = 22f;
    /// <summary>The late-afternoon hour of story and family levels and the menus' landscapes.</summary>
    public const float StoryHour = 16f;
    /// <summary>The hour a turning day starts at in free flight and hunts.</summary>
    public const float StartHour = 9f;
    /// <summary>Seconds of play per day (one hour of the world each minute).</summary>
    public const float DayLengthSeconds = 24f * 60f;
    /// <summary>Prey rest from this hour of the evening to <see cref="WakeHour"/>.</summary>
    public const float RestHour = 19.5f, WakeHour = 5.5f;

    private const float SunHeight = 70f, MoonHeight = 28f;

    private static Rgba C(string hex) => Rgba.FromHex(hex);

    private static readonly DaylightKey NightKey = new(0f, C("#0B1733"), C("#25385C"), C("#1E2E4C"), C("#BCCBF2"), 0.55f, C("#4660A0"), 0.28f, 1f, 0.35f, 0.35f, C("#3C4A6C"));

    /// <summary>The keys in hour order; the day wraps from the last to the first.</summary>
    public static readonly DaylightKey[] Keys =
    [
        NightKey,
        NightKey with { Hour = 4.5f },
        // Blue hour before sunrise: the moon low in the west, the east lightening.
        new(5.5f, C("#2B416F"), C("#8A80A2"), C("#6C6A8A"), C("#BCCBF2"), 0.12f, C("#5A6E9A"), 0.24f, 0.4f, 0.5f, 0.1f, C("#8E86A8")),
        // Sunrise: the light hands over from the moon to the sun on the horizon, so it is nil there.
        new(6f, C("#4A6FA5"), C("#F0A070"), C("#D09A80"), C("#FF9A50"), 0f, C("#8090B8"), 0.27f, 0.1f, 1.6f, 0f, C("#F2B49A")),
        new(Dawn, C("#5B86C0"), C("#F6C08A"), C("#E8BE98"), C("#FFB070"), 0.7f, C("#9AAECF"), 0.3f, 0f, 1.5f, 0.6f, C("#FFE0C4")),
        new(8f, C("#5A9FDC"), C("#D5E6F2"), C("#D5E6F2"), C("#FFF0DA"), 0.92f, C("#9CC3E6"), 0.33f, 0f, 1f, 1f, C("#FFFFFF")),
        new(Noon, C("#4A9BE0"), C("#CFE6F7"), C("#CFE6F7"), C("#FFFDF2"), 0.88f, C("#A4C8EA"), 0.32f, 0f, 0.8f, 1f, C("#FFFFFF")),
        // The world's usual look.
        new(StoryHour, C("#5FA8E0"), C("#D9ECF7"), C("#D9ECF7"), C("#FFF1D6"), 1f, C("#9CC3E6"), 0.35f, 0f, 1f, 1f, C("#FFFFFF")),
        new(Dusk, C("#4E6FA8"), C("#F2A868"), C("#D99C74"), C("#FF9848"), 0.7f, C("#A08CB0"), 0.3f, 0f, 1.8f, 0.6f, C("#F8C49C")),
        // Sunset: the hand-over back to the moon.
        new(18f, C("#3A4F86"), C("#D9805A"), C("#A87468"), C("#FF7A3A"), 0f, C("#7A6A9A"), 0.26f, 0.05f, 1.6f, 0f, C("#D89A8A")),
        new(19f, C("#16264A"), C("#4A4A70"), C("#3A4060"), C("#BCCBF2"), 0.2f, C("#4A5A88"), 0.2f, 0.7f, 0.5f, 0.2f, C("#5C5E82")),
        NightKey with { Hour = 20f },
    ];

    /// <summary>An hour brought into [0, 24).</summary>
    public static float Wrap(float hour)
    {
        if (!float.IsFinite(hour)) return StoryHour;
        float h = hour % 24f;
        return h < 0f ? h + 24f : h;
    }

    /// <summary>The light, sky and fog at an hour, blended between the two keys round it.</summary>
    public static DaylightKey At(float hour)
    {
        float h = Wrap(hour);
        var keys = Keys;
        int i = keys.Length - 1;
        while (i > 0 && keys[i].Hour > h) i--;
        var a = keys[i];
        var b = i + 1 < keys.Length ? keys[i + 1] : keys[0] with { Hour = keys[0].Hour + 24f };
        float t = (h - a.Hour) / MathF.Max(1e-4f, b.Hour - a.Hour);
        if (t <= 0f) return a with { Hour = h };
        return new DaylightKey(h,
            Rgba.Lerp(a.Zenith, b.Zenith, t), Rgba.Lerp(a.Horizon, b.Horizon, t), Rgba.Lerp(a.Fog, b.Fog, t),
            Rgba.Lerp(a.Light, b.Light, t), Mathx.Lerp(a.Intensity, b.Intensity, t),
            Rgba.Lerp(a.Ambient, b.Ambient, t), Mathx.Lerp(a.AmbientStrength, b.AmbientStrength, t),
            Mathx.Lerp(a.Stars, b.Stars, t), Mathx.Lerp(a.Glow, b.Glow, t), Mathx.Lerp(a.Shadows, b.Shadows, t), Rgba.Lerp(a.Cloud, b.Cloud, t));
    }

    /// <summary>
    /// What the hour's light makes of a blended particle's colour (dust, rain, snow): the light on
    /// open ground against that of the world's usual afternoon, so the afternoon leaves them as they are.
    /// </summary>
    public static Rgba ParticleLight(in DaylightKey k)
    {
        static Vector3 Ground(Rgba light, float intensity, Rgba ambient, float strength) =>
            light.ToVector().AsVector3() * intensity * 0.45f + ambient.ToVector().AsVector3() * strength * 2.2f;
        var usual = At(StoryHour);
        var a = Ground(usual.Light, usual.Intensity, usual.Ambient, usual.AmbientStrength);
        var now = Ground(k.Light, k.Intensity, k.Ambient, k.AmbientStrength) / a;
        return Rgba.FromFloats(now.X, now.Y, now.Z);
    }

    /// <summary>The sun's height over the horizon in degrees (negative below).</summary>
    public static float SunElevation(float hour) => SunHeight * MathF.Sin(MathF.PI * (Wrap(hour) - 6f) / 12f);

    /// <summary>The moon's height over the horizon in degrees (it rises as the sun sets).</summary>
    public static float MoonElevation(float hour) => MoonHeight * MathF.Sin(MathF.PI * (Wrap(hour) - 18f) / 12f);

    /// <summary>Whether the sun (else the moon) is the light at this hour.</summary>
    public static bool SunIsUp(float hour) => SunElevation(hour) >= 0f;

    /// <summary>
    /// The light's rotation (its forward is the way the light travels): from the sun by day, from
    /// the moon by night. The sun's bearing turns 15 degrees an hour, east-south-east at six.
    /// </summary>
    public static Quaternion LightRotation(float hour)
    {
        float h = Wrap(hour);
        float bearing = 110f + (h - 6f) * 15f;   // where the sun stands, clockwise from +Z
        return SunIsUp(h)
            ? Rotation.Euler(SunElevation(h), bearing - 180f, 0f)
            : Rotation.Euler(MoonElevation(h), bearing, 0f);
    }

    /// <summary>Whether prey rest at this hour.</summary>
    public static bool PreyRest(float hour)
    {
        float h = Wrap(hour);
        return h >= RestHour || h < WakeHour;
    }
}
