namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// Building blocks for sound effects: pitched tones with glides and vibrato, shaped and filtered
/// noise, and layering. Content code combines them (a cry is a gliding tone with vibrato, a roar
/// is low-passed noise over a falling low tone, wind is band-passed noise made into a seamless loop).
/// </summary>
public static class Sfx
{
    /// <summary>
    /// A tone gliding exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/> over
    /// <paramref name="seconds"/>, shaped by <paramref name="envelope"/> (its release ends at <paramref name="seconds"/>).
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Tone(Waveform waveform, float fromHz, float toHz, float seconds, Adsr envelope,
        float vibratoCents = 0f, float vibratoRate = 6f, int sampleRate = PcmBuffer.DefaultRate)
    {
        var b = PcmBuffer.Seconds(seconds, 1, sampleRate);
        var osc = new Oscillator(waveform);
        float gate = Math.Max(0f, seconds - envelope.Release);
        int n = b.Frames;
        var d = b.Data;
        float hz = fromHz;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            if ((i & 15) == 0)
            {
                hz = Curve.Exp(fromHz, toHz, t / Math.Max(1e-3f, seconds));
                if (vibratoCents > 0f) hz *= Curve.Vibrato(t, vibratoRate, vibratoCents);
            }
            d[i] = osc.Next(hz, sampleRate) * envelope.Level(t, gate);
        }
        return b;
    }

    /// <summary>
    /// Seeded noise of a colour, shaped by <paramref name="envelope"/> and, when <paramref name="filter"/>
    /// is given, filtered with a cutoff sweeping from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static PcmBuffer Noise(NoiseColor color, float seconds, Adsr envelope, int seed,
        FilterType? filter = null, float fromHz = 1000f, float toHz = 1000f, float q = 0.707f, int sampleRate = PcmBuffer.DefaultRate)
    {
        var b = PcmBuffer.Seconds(seconds, 1, sampleRate);
        var gen = new NoiseGenerator(color, seed);
        var d = b.Data;
        for (int i = 0; i < d.Length; i++) d[i] = gen.Next();
        if (filter is { } type) Biquad.Sweep(d, type, fromHz, toHz, q, sampleRate);
        float gate = Math.Max(0f, seconds - envelope.Release);
        for (int i = 0; i < d.Length; i++) d[i] *= envelope.Level(i / (float)sampleRate, gate);
        return b;
    }

    /// <summary>Adds layers into one mono buffer as long as the longest, each at its own gain.</summary>
    public static PcmBuffer Layer(params (PcmBuffer Sound, float Gain)[] layers)
    {
        int rate = layers.Length > 0 ? layers[0].Sound.SampleRate : PcmBuffer.DefaultRate;
        int frames = 0;
        foreach (var (s, _) in layers) frames = Math.Max(frames, s.Frames);
        var outBuf = new PcmBuffer(frames, 1, rate);
        foreach (var (s, g) in layers) outBuf.MixFrames(s.Data, s.Channels, 0, g, 0f);
        return outBuf;
    }
}
