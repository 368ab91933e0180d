using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// A creature voice: a pitched source (with vibrato, random wander and rough amplitude modulation
/// for growls) plus breath noise, through formant resonances and a low-pass, under an amplitude
/// contour. Cries, roars, barks, grunts and chatter are all settings of it.
/// </summary>
internal sealed class VoiceShape
{
    public float Seconds { get; init; } = 1f;
    /// <summary>Fundamental frequency in Hz over time.</summary>
    public Contour Pitch { get; init; } = Contour.Constant(200f);
    /// <summary>Level 0..1 over time.</summary>
    public Contour Amp { get; init; } = new(0f, 0f, 0.05f, 1f, 0.8f, 0.8f, 1f, 0f);
    public Waveform Wave { get; init; } = Waveform.Saw;
    public float VibratoCents { get; init; }
    public float VibratoHz { get; init; } = 6f;
    /// <summary>Random pitch wander as a fraction of the pitch (0.03 = about half a semitone).</summary>
    public float Jitter { get; init; }
    /// <summary>Depth 0..1 of a fast irregular amplitude modulation: the rasp of a growl or roar.</summary>
    public float Rough { get; init; }
    public float RoughHz { get; init; } = 30f;
    /// <summary>Level of noise added to the source, relative to it.</summary>
    public float Breath { get; init; }
    public NoiseColor BreathColor { get; init; } = NoiseColor.Pink;
    public Formant[] Formants { get; init; } = [new(600f, 1.5f, 1f)];
    /// <summary>Multiplier on every formant frequency over time (a mouth opening and closing). Empty = 1.</summary>
    public Contour FormantShift { get; init; }
    /// <summary>Part of the source that bypasses the formants.</summary>
    public float Direct { get; init; }
    public float LowPass { get; init; } = 7000f;
    public int Seed { get; init; } = 1;
}

/// <summary>A resonance of a voice: centre frequency, sharpness and level.</summary>
internal readonly record struct Formant(float Hz, float Q, float Gain);
