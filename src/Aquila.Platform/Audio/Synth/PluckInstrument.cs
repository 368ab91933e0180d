namespace Aquila.Platform.Audio.Synth;

/// <summary>A plucked string by the Karplus-Strong method: a burst of seeded noise circulating in a tuned, softly damped delay line.</summary>
public sealed class PluckInstrument : Instrument
{
    /// <summary>0..1: brighter plucks keep more of the burst's highs.</summary>
    public float Brightness { get; init; } = 0.6f;
    /// <summary>Seconds for the string to die away by about 60 dB.</summary>
    public float Sustain { get; init; } = 1.6f;
    public float Level { get; init; } = 0.6f;

    public override float Release => 0.08f;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, in NoteContext note, ref SynthRandom rng)
    {
        int rate = note.SampleRate;
        int period = Math.Clamp((int)MathF.Round(rate / Math.Max(20f, note.Hz)), 2, rate / 10);
        var line = new float[period];
        var lp = new OnePole(FilterType.LowPass, 800f + 9000f * Math.Clamp(Brightness, 0f, 1f), rate);
        for (int i = 0; i < period; i++) line[i] = lp.Process(rng.NextSigned());
        float mean = 0f;
        foreach (float v in line) mean += v;
        mean /= period;
        for (int i = 0; i < period; i++) line[i] -= mean;
        // Loss per trip round the loop so the level falls 60 dB in Sustain seconds.
        float loss = MathF.Pow(0.001f, period / (Math.Max(0.05f, Sustain) * rate));
        float gain = Level * Math.Clamp(note.Velocity, 0f, 1f);
        float gate = Math.Max(0f, note.Gate);
        int n = Math.Min(output.Length, (int)((gate + Release) * rate));
        int releaseStart = (int)(gate * rate);
        int pos = 0;
        float prev = 0f;
        int ramp = Math.Max(1, rate / 500);
        for (int i = 0; i < n; i++)
        {
            float cur = line[pos];
            float next = line[pos + 1 == period ? 0 : pos + 1];
            line[pos] = 0.5f * (cur + next) * loss;
            float y = 0.5f * (cur + prev);
            prev = cur;
            float env = i < ramp ? i / (float)ramp : 1f;
            if (i >= releaseStart) env *= 1f - (i - releaseStart) / (float)Math.Max(1, n - releaseStart);
            output[i] += y * env * gain;
            if (++pos == period) pos = 0;
        }
    }
}
