using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>The glowing particles of shots and hits: trails that stream while a shot flies, and one-shot bursts.</summary>
internal static class GlowParticles
{
    /// <summary>Makes <paramref name="p"/> emit <paramref name="count"/> additive particles at once and stop after <paramref name="duration"/>.</summary>
    public static void OneShot(ParticleEffect p, float duration, int count, (float Min, float Max) life, (float Min, float Max) speed,
        float spread, (float Min, float Max) size, int maxParticles)
    {
        p.Looping = false;
        p.Duration = duration;
        p.RatePerSecond = 0f;
        p.Bursts = [new ParticleBurst(0f, count)];
        p.LifetimeMin = life.Min; p.LifetimeMax = life.Max;
        p.SpeedMin = speed.Min; p.SpeedMax = speed.Max;
        p.SpreadAngle = spread;
        p.StartSizeMin = size.Min; p.StartSizeMax = size.Max;
        p.Blend = BlendMode.Additive;
        p.MaxParticles = maxParticles;
    }

    /// <summary>Makes <paramref name="p"/> stream <paramref name="rate"/> additive particles a second, drifting slowly in every direction.</summary>
    public static void Trail(ParticleEffect p, float rate, (float Min, float Max) life, (float Min, float Max) speed, (float Min, float Max) size, int maxParticles)
    {
        p.RatePerSecond = rate;
        p.LifetimeMin = life.Min; p.LifetimeMax = life.Max;
        p.SpeedMin = speed.Min; p.SpeedMax = speed.Max;
        p.SpreadAngle = 180f;
        p.StartSizeMin = size.Min; p.StartSizeMax = size.Max;
        p.Blend = BlendMode.Additive;
        p.MaxParticles = maxParticles;
    }
}
