using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>Building blocks for the game's effects: voices, thuds, whooshes, crackles, chimes and small buffer tools.</summary>
internal static class AudioKit
{
    public const int Rate = PcmBuffer.DefaultRate;

    /// <summary>Renders a creature voice to a mono buffer.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Voice(VoiceShape v)
    {
        var b = PcmBuffer.Seconds(v.Seconds, 1, Rate);
        var d = b.Data;
        var rng = new SynthRandom(v.Seed);
        var osc = new Oscillator(v.Wave, rng.NextFloat());
        var noise = new NoiseSource(v.BreathColor, v.Seed * 7 + 3);
        var wander = new NoiseGenerator(NoiseColor.White, v.Seed * 13 + 5);
        var wanderLp = new OnePole(FilterType.LowPass, 7f, Rate);
        var roughNoise = new NoiseGenerator(NoiseColor.White, v.Seed * 17 + 11);
        var roughLp = new OnePole(FilterType.LowPass, v.RoughHz, Rate);
        int nf = v.Formants.Length;
        var filters = new Biquad[nf];
        for (int k = 0; k < nf; k++) filters[k] = new Biquad(FilterType.BandPass, v.Formants[k].Hz, v.Formants[k].Q, Rate);
        var lp1 = new OnePole(FilterType.LowPass, v.LowPass, Rate);
        var lp2 = new OnePole(FilterType.LowPass, v.LowPass, Rate);
        bool shifting = !v.FormantShift.IsEmpty;
        float roughPhase = rng.NextFloat(), roughPhase2 = rng.NextFloat();
        float hz = v.Pitch.AtExp(0f), amp = 0f, ampNext = v.Amp.At(0f);
        // Smoothed white noise is scaled back to about unit spread, whatever its cutoff.
        float wanderScale = LowPassNoiseScale(7f), roughScale = LowPassNoiseScale(v.RoughHz);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0)
            {
                hz = v.Pitch.AtExp(t);
                if (v.VibratoCents > 0f) hz *= Curve.Vibrato(t, v.VibratoHz, v.VibratoCents, 0.03f);
                amp = ampNext;
                ampNext = v.Amp.At((i + 16) / (float)Rate);
                if (shifting && (i & 63) == 0)
                {
                    float s = v.FormantShift.At(t);
                    for (int k = 0; k < nf; k++) filters[k].Set(FilterType.BandPass, v.Formants[k].Hz * s, v.Formants[k].Q, Rate);
                }
            }
            float w = wanderLp.Process(wander.Next()) * wanderScale;
            float r = v.Rough > 0f ? Math.Clamp(roughLp.Process(roughNoise.Next()) * roughScale, -1.5f, 1.5f) : 0f;
            // Slow wander plus fast cycle-to-cycle unsteadiness when the voice is rough.
            float f = hz * (1f + v.Jitter * w + 0.06f * v.Rough * r);
            float x = osc.Next(f, Rate) + v.Breath * noise.Next();
            if (v.Rough > 0f)
            {
                // Two incommensurate sines plus smoothed noise: an irregular flutter, never a clean tremolo.
                roughPhase += v.RoughHz / Rate;
                roughPhase2 += v.RoughHz * 1.618f / Rate;
                if (roughPhase >= 1f) roughPhase -= 1f;
                if (roughPhase2 >= 1f) roughPhase2 -= 1f;
                float m = 0.3f * MathF.Sin(2f * MathF.PI * roughPhase) + 0.2f * MathF.Sin(2f * MathF.PI * roughPhase2) + 0.7f * r;
                x *= 1f - v.Rough * (0.5f + 0.5f * Math.Clamp(m, -1f, 1f));
            }
            float y = v.Direct * x;
            for (int k = 0; k < nf; k++) y += filters[k].Process(x) * v.Formants[k].Gain;
            y = lp2.Process(lp1.Process(y));
            float a = amp + (ampNext - amp) * ((i & 15) / 16f);
            d[i] = y * a;
        }
        return b;
    }

    /// <summary>Gain that brings white noise smoothed by a one-pole low-pass at <paramref name="hz"/> back to roughly its original spread.</summary>
    private static float LowPassNoiseScale(float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(1f, hz) / Rate);
        return 1f / MathF.Sqrt(a / (2f - a));
    }

    /// <summary>A body hitting something: a sine falling in pitch with a quick decay, and a short low-passed noise knock.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Thud(float seconds, float fromHz, float toHz, float halfLife, float noise = 0.3f, float noiseCutoff = 900f, int seed = 1)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        var d = b.Data;
        var osc = new Oscillator(Waveform.Sine);
        var gen = new NoiseGenerator(NoiseColor.White, seed);
        var lp = new Biquad(FilterType.LowPass, noiseCutoff, 0.7f, Rate);
        float bodyDecay = MathF.Pow(0.5f, 1f / (halfLife * Rate));
        float knockDecay = MathF.Pow(0.5f, 1f / (0.012f * Rate));
        float body = 1f, knock = 1f;
        int attack = Rate / 500;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = toHz + (fromHz - toHz) * MathF.Exp(-t * 30f);
            float y = osc.Next(hz, Rate) * body + lp.Process(gen.Next()) * noise * knock * 2f;
            if (i < attack) y *= i / (float)attack;
            d[i] = y;
            body *= bodyDecay;
            knock *= knockDecay;
        }
        return FadeEnd(b, 0.01f);
    }

    /// <summary>Air moving: band-passed noise whose centre and level follow contours.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Whoosh(float seconds, Contour centreHz, Contour amp, float q, int seed, NoiseColor color = NoiseColor.Pink)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        var d = b.Data;
        var gen = new NoiseSource(color, seed);
        var bp = new Biquad(FilterType.BandPass, centreHz.AtExp(0f), q, Rate);
        var bp2 = new Biquad(FilterType.BandPass, centreHz.AtExp(0f), q, Rate);
        float level = amp.At(0f);
        for (int i = 0; i < d.Length; i++)
        {
            if ((i & 31) == 0)
            {
                float t = i / (float)Rate;
                float c = centreHz.AtExp(t);
                bp.Set(FilterType.BandPass, c, q, Rate);
                bp2.Set(FilterType.BandPass, c, q, Rate);
                level = amp.At(t);
            }
            // Two band-passes in series: a rounder band, more "air" than "hiss".
            d[i] = bp2.Process(bp.Process(gen.Next())) * level;
        }
        return b;
    }

    /// <summary>
    /// Sparse clicks at random moments (<paramref name="perSecond"/> on average), each a tiny decaying
    /// burst through a band-pass: fire crackle, gravel, rustling feathers, crunching.
    /// </summary>
    public static PcmBuffer Crackle(float seconds, float perSecond, float bandHz, Contour amp, int seed, float clickSeconds = 0.004f, float q = 1f)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        var d = b.Data;
        var rng = new SynthRandom(seed);
        var gen = new NoiseGenerator(NoiseColor.White, seed + 1);
        float p = perSecond / Rate;
        float env = 0f, gain = 0f, decay = MathF.Pow(0.001f, 1f / (Math.Max(0.0005f, clickSeconds) * Rate));
        var bp = new Biquad(FilterType.BandPass, bandHz, q, Rate);
        for (int i = 0; i < d.Length; i++)
        {
            if (rng.NextFloat() < p)
            {
                env = 1f;
                gain = 0.3f + 0.7f * rng.NextFloat();
            }
            float x = env > 1e-4f ? gen.Next() * env * gain : 0f;
            env *= decay;
            d[i] = bp.Process(x) * amp.At(i / (float)Rate);
        }
        return b;
    }

    /// <summary>Bell notes (seconds, MIDI pitch, velocity) on one instrument into a mono buffer, its glassiest partials rounded off.</summary>
    public static PcmBuffer Chime(BellInstrument bell, float seconds, params (float At, float Midi, float Velocity)[] notes)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        int seed = 1;
        foreach (var (at, midi, vel) in notes)
            b.Mix(bell.RenderNote(Note.ToHz(midi), 0.05f, vel, seed++, Rate), at);
        return FadeEnd(LowPass(b, 7500f), 0.05f);
    }

    /// <summary>A tone with a pitch contour and an amplitude contour (blips, whistles, sub rumbles).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Tone(Waveform wave, float seconds, Contour hz, Contour amp, float vibratoCents = 0f, float vibratoHz = 5f)
    {
        var b = PcmBuffer.Seconds(seconds, 1, Rate);
        var d = b.Data;
        var osc = new Oscillator(wave);
        float f = hz.AtExp(0f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Rate;
            if ((i & 15) == 0)
            {
                f = hz.AtExp(t);
                if (vibratoCents > 0f) f *= Curve.Vibrato(t, vibratoHz, vibratoCents);
            }
            d[i] = osc.Next(f, Rate) * amp.At(t);
        }
        return b;
    }

    /// <summary>Low-passes in place (two one-poles: a gentle 12 dB per octave).</summary>
    public static PcmBuffer LowPass(PcmBuffer b, float hz) => Filter(b, FilterType.LowPass, hz);

    /// <summary>High-passes in place, the same way.</summary>
    public static PcmBuffer HighPass(PcmBuffer b, float hz) => Filter(b, FilterType.HighPass, hz);

    private static PcmBuffer Filter(PcmBuffer b, FilterType type, float hz)
    {
        var a = new OnePole(type, hz, b.SampleRate);
        var c = new OnePole(type, hz, b.SampleRate);
        var d = b.Data;
        for (int i = 0; i < d.Length; i++) d[i] = c.Process(a.Process(d[i]));
        return b;
    }

    /// <summary>Cuts the buffer to <paramref name="seconds"/> and fades its last <paramref name="fade"/> seconds out.</summary>
    public static PcmBuffer Trim(PcmBuffer b, float seconds, float fade)
    {
        int frames = Math.Min(b.Frames, (int)MathF.Round(seconds * b.SampleRate));
        var cut = new PcmBuffer(b.Data.AsSpan(0, frames * b.Channels).ToArray(), b.Channels, b.SampleRate);
        return cut.FadeOut(fade);
    }

    /// <summary>Short fades at the very ends so a one-shot starts and stops on silence.</summary>
    public static PcmBuffer FadeEnd(PcmBuffer b, float seconds) => b.FadeOut(seconds);

    /// <summary>The finishing touch for an effect: no DC, clean ends, peak at <paramref name="peakDbfs"/>.</summary>
    public static Platform.Audio.AudioClip Finish(string name, PcmBuffer b, float peakDbfs = Loudness.Effects)
    {
        b.RemoveDc();
        b.FadeIn(0.002f);
        b.FadeOut(0.015f);
        return b.ToClip(name, peakDbfs);
    }
}
