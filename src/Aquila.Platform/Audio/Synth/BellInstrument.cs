/*
 * Adds one bell note to a buffer by frequency modulation. Render works out per-sample factors
 * once, then steps two phases, an amplitude and a modulation depth in a single loop, keeping no
 * state between calls. It mixes into output instead of overwriting it.
 */
namespace Aquila.Platform.Audio.Synth;

/// <summary>A bell or chime by two-operator FM: a sine carrier modulated at a non-integer ratio, the brightness decaying faster than the tone.</summary>
public sealed class BellInstrument : Instrument
{
    public float Ratio { get; init; } = 3.5f;
    public float Index { get; init; } = 3f;
    /// <summary>Seconds for the tone to halve in level.</summary>
    public float HalfLife { get; init; } = 0.45f;
    public float Level { get; init; } = 0.5f;

    /// <summary>
    /// Eight half-lives bring the tone down to 1/256 of its starting level before it is cut.
    /// </summary>
    public override float Release => HalfLife * 8f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, in NoteContext note, ref SynthRandom rng)
    {
        int rate = note.SampleRate;
        int n = Math.Min(output.Length, (int)((note.Gate + Release) * rate));
        float gain = Level * Math.Clamp(note.Velocity, 0f, 1f);
        double phaseC = 0, phaseM = rng.NextFloat();
        double incC = note.Hz / rate, incM = note.Hz * Ratio / rate;
        float decayPerSample = MathF.Pow(0.5f, 1f / (HalfLife * rate));
        float indexDecay = MathF.Pow(0.5f, 1f / (HalfLife * 0.4f * rate));
        float amp = 1f, idx = Index;
        int attack = Math.Max(1, rate / 500);
        for (int i = 0; i < n; i++)
        {
            float m = MathF.Sin((float)(2 * Math.PI * phaseM)) * idx;
            float y = MathF.Sin((float)(2 * Math.PI * phaseC) + m);
            float env = amp * (i < attack ? i / (float)attack : 1f);
            // Counted back from n, so a note cut short by the buffer also fades out, ending at
            // 1/attack.
            if (i > n - attack) env *= (n - i) / (float)attack;
            output[i] += y * env * gain;
            amp *= decayPerSample;
            // Settles towards 0.3 instead of 0, so a little modulation stays in the tail.
            idx = idx * indexDecay + 0.3f * (1f - indexDecay);
            phaseC += incC; if (phaseC >= 1) phaseC -= 1;
            phaseM += incM; if (phaseM >= 1) phaseM -= 1;
        }
    }
}
