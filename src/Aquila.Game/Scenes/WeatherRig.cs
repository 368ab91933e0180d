/*
 * Puts together the rain and snow of a scene under one root object. Create calls Effect once for
 * each, and Effect builds an object that follows the camera, with particles and a looped sound,
 * and leaves it switched off. The WeatherController receives both objects and turns them on, at
 * which point WeatherSound starts the loop if sound effects are enabled. RainParticles and
 * SnowParticles each pass their figures through Falling and then add their own colours and limits.
 */
using Aquila.Game.Missions;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The weather of a gameplay scene as one piece: a <see cref="WeatherController"/> with rain and
/// snow around the camera, each with its sound; rain also darkens the sky and thickens the fog.
/// Both start switched off; the controller switches on what the player chose.
/// </summary>
public static class WeatherRig
{
    public const string Name = "Weather";

    public static WeatherController Create()
    {
        var root = new SceneObject(Name);
        var rain = Effect(root, "Rain", RainParticles, "rainSound", volume: 0.55f, pitch: 1f);
        // Sits on the rain object itself, so it is switched on and off together with the rain.
        rain.AddComponent<RainyLight>();
        var snow = Effect(root, "Snow", SnowParticles, "wind", volume: 0.22f, pitch: 0.6f);
        return root.AddComponent<WeatherController>(w => { w.Rain = rain; w.Snow = snow; });
    }

    private static SceneObject Effect(SceneObject root, string name, Action<ParticleEffect> particles, string clip, float volume, float pitch)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<FollowMainCamera>(f => f.Offset = new Vector3(0, 14f, 0));
        o.AddComponent<ParticleEffect>(particles);
        o.AddComponent<AudioSource>(s =>
        {
            s.Clip = Content.Audio.GameAudio.Get(clip);
            s.Loop = true;
            // Starting the loop is left to WeatherSound, which checks the player's sound setting
            // first.
            s.PlayOnAwake = false;
            s.Volume = volume;
            s.Pitch = pitch;
        });
        o.AddComponent<WeatherSound>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A soft vertical streak, computed once. Alpha fades to nothing within 1.6 pixels of the
    /// centre line and more gently towards the ends: at (7, 7) it is 0.6875 × 1, stored as 175, and
    /// at (7, 0) 0.6875 × 0.0875, stored as 15.
    /// </summary>
    private static readonly Lazy<TextureData> streak = new(() =>
    {
        var t = new TextureData(16, 16, null, "RainStreak");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                float across = 1f - MathF.Abs(x - 7.5f) / 1.6f;
                float along = 1f - MathF.Abs(y - 7.5f) / 8f;
                float a = Mathx.Clamp01(across) * Mathx.Clamp01(along * 1.4f);
                t[x, y] = new Rgba(255, 255, 255, (byte)(a * 255));
            }
        t.Repeat = false;
        return t;
    });

    private static void RainParticles(ParticleEffect p)
    {
        Falling(p, 900f, life: (1.1f, 1.5f), speed: (17f, 21f), new Vector3(0.08f, -1f, 0.05f), spread: 3f, radius: 26f, size: (0.9f, 1.3f));
        p.ColourOverLife = new Gradient(
            new GradientKey(0f, Rgba.FromHex("#DDE8F2", 0f)),
            new GradientKey(0.1f, Rgba.FromHex("#DDE8F2", 0.7f)),
            new GradientKey(1f, Rgba.FromHex("#C9D6E3", 0.55f)));
        p.Texture = streak.Value;
        // Must cover the rate times the longest life, 900 × 1.5 = 1350, or the cap would thin the
        // rain.
        p.MaxParticles = 1400;
        p.Seed = 71;
    }

    private static void SnowParticles(ParticleEffect p)
    {
        Falling(p, 220f, life: (6f, 8f), speed: (1.6f, 2.6f), new Vector3(0.2f, -1f, 0.1f), spread: 25f, radius: 24f, size: (0.18f, 0.34f));
        // Flakes fade out before they end, because the slow ones fall only about 1.6 × 6 = 9.6
        // units, less than the 14 they start above the camera, and would otherwise vanish in plain
        // view.
        p.ColourOverLife = new Gradient(
            new GradientKey(0f, Rgba.FromHex("#FFFFFF", 0f)),
            new GradientKey(0.1f, Rgba.FromHex("#FFFFFF", 0.95f)),
            new GradientKey(0.9f, Rgba.FromHex("#F2F4F6", 0.9f)),
            new GradientKey(1f, Rgba.FromHex("#F2F4F6", 0f)));
        p.SpinSpeed = 60f;
        // Above the most that can be alive at once, 220 × 8 = 1760.
        p.MaxParticles = 1800;
        p.Seed = 73;
    }

    /// <summary>What rain and snow share: a steady fall from a wide disc round the eagle.</summary>
    private static void Falling(ParticleEffect p, float rate, (float Min, float Max) life, (float Min, float Max) speed, Vector3 direction,
        float spread, float radius, (float Min, float Max) size)
    {
        p.RatePerSecond = rate;
        p.LifetimeMin = life.Min; p.LifetimeMax = life.Max;
        p.SpeedMin = speed.Min; p.SpeedMax = speed.Max;
        p.Direction = direction;
        p.SpreadAngle = spread;
        p.EmitterRadius = radius;
        p.StartSizeMin = size.Min; p.StartSizeMax = size.Max;
    }
}
