namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// A subtractive synth voice: one or more (detuned) oscillators, an amplitude envelope, an optional
/// filter whose cutoff follows the envelope (a sweep), vibrato, pitch glide and gentle drive.
/// Pads, basses, leads and most effects are presets of it.
/// </summary>
public sealed class ToneInstrument : Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Saw;
    public Adsr Envelope { get; init; } = new(0.01f, 0.2f, 0.7f, 0.3f);
    /// <summary>Number of oscillators spread over <see cref="DetuneCents"/> (1 = a single one).</summary>
    public int Unison { get; init; } = 1;
    public float DetuneCents { get; init; } = 8f;
    /// <summary>A second oscillator an octave below, at this level (0 = none).</summary>
    public float SubLevel { get; init; }
    public FilterType? Filter { get; init; } = FilterType.LowPass;
    public float Cutoff { get; init; } = 2000f;
    public float Resonance { get; init; } = 0.8f;
    /// <summary>Cutoff multiplier at the envelope's peak: 4 opens the filter two octaves on the attack.</summary>
    public float FilterEnvelope { get; init; } = 1f;
    public float VibratoRate { get; init; } = 5f;
    public float VibratoCents { get; init; }
    public float VibratoDelay { get; init; } = 0.2f;
    /// <summary>Seconds the glide to NoteContext.GlideToHz takes (0 = the whole note).</summary>
    public float GlideTime { get; init; }
    public float Drive { get; init; }
    public float Level { get; init; } = 0.5f;

    public override float Release => Math.Max(0f, Envelope.Release);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, in NoteContext note, ref SynthRandom rng)
    {
        const int Block = 16;
        int rate = note.SampleRate;
        int n = Math.Min(output.Length, (int)(Envelope.Length(note.Gate) * rate) + 1);
        int voices = Math.Clamp(Unison, 1, 8);
        Span<Oscillator> osc = stackalloc Oscillator[voices];
        Span<float> detune = stackalloc float[voices];
        Span<float> block = stackalloc float[Block];
        for (int v = 0; v < voices; v++)
        {
            osc[v] = new Oscillator(Waveform, rng.NextFloat());
            float spread = voices == 1 ? 0f : (v / (float)(voices - 1) - 0.5f) * 2f;
            detune[v] = MathF.Pow(2f, spread * DetuneCents / 1200f);
        }
        var sub = new Oscillator(Waveform.Sine);
        bool filtered = Filter.HasValue;
        var type = Filter ?? FilterType.LowPass;
        var filter = filtered ? new Biquad(type, Cutoff, Resonance, rate) : default;
        float glideTime = GlideTime > 0f ? GlideTime : Math.Max(0.001f, note.Gate);
        float gain = Level * Math.Clamp(note.Velocity, 0f, 1f) / MathF.Sqrt(voices);
        float subGain = SubLevel * MathF.Sqrt(voices);
        float drive = Drive, driveNorm = drive > 0f ? 1f / Shape.SoftClip(drive) : 1f;
        float gate = note.Gate;
        float envEnd = Envelope.Level(0f, gate);
        // Pitch, filter and envelope move per block of 16 samples (0.36 ms): smooth to the ear, and
        // the oscillators run in tight loops.
        for (int start = 0, blockIndex = 0; start < n; start += Block, blockIndex++)
        {
            int len = Math.Min(Block, n - start);
            var b = block[..len];
            b.Clear();
            float t0 = start / (float)rate;
            float hz = note.GlideToHz > 0f ? Curve.Exp(note.Hz, note.GlideToHz, t0 / glideTime) : note.Hz;
            if (VibratoCents > 0f) hz *= Curve.Vibrato(t0, VibratoRate, VibratoCents, VibratoDelay);
            for (int v = 0; v < voices; v++) osc[v].Add(b, hz * detune[v], rate);
            if (subGain > 0f) sub.Add(b, hz * 0.5f, rate, subGain);
            float envStart = envEnd;
            envEnd = Envelope.Level((start + len) / (float)rate, gate);
            if (filtered && (blockIndex & 1) == 0) filter.Set(type, Cutoff * (1f + (FilterEnvelope - 1f) * envStart), Resonance, rate);
            float envStep = (envEnd - envStart) / len;
            var o = output.Slice(start, len);
            for (int i = 0; i < len; i++)
            {
                float s = b[i];
                if (filtered) s = filter.Process(s);
                if (drive > 0f) s = Shape.SoftClip(s * drive) * driveNorm;
                o[i] += s * (envStart + envStep * i) * gain;
            }
        }
    }
}
