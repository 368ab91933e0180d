namespace Aquila.Platform.Audio.Synth;

/// <summary>What an instrument is asked to play.</summary>
public readonly record struct NoteContext(float Hz, float Gate, float Velocity, int SampleRate)
{
    /// <summary>Frequency the pitch glides to during the note (0 = no glide).</summary>
    public float GlideToHz { get; init; }
}

/// <summary>
/// Renders one note into a mono span (adding to what is there). The span is Gate + Release seconds
/// long; instruments start and end on silence (a few milliseconds of ramp) so notes never click.
/// </summary>
public abstract class Instrument
{
    /// <summary>Seconds the instrument keeps sounding after the note's gate closes.</summary>
    public abstract float Release { get; }

    public abstract void Render(Span<float> output, in NoteContext note, ref SynthRandom rng);

    /// <summary>Frames a note of this gate needs at a sample rate.</summary>
    public int FramesFor(float gate, int sampleRate) => (int)MathF.Ceiling((Math.Max(0f, gate) + Release) * sampleRate) + 1;

    /// <summary>Renders a single note to its own mono buffer (for effects and tests).</summary>
    public PcmBuffer RenderNote(float hz, float gate, float velocity = 1f, int seed = 1, int sampleRate = PcmBuffer.DefaultRate, float glideToHz = 0f)
    {
        var b = new PcmBuffer(FramesFor(gate, sampleRate), 1, sampleRate);
        var rng = new SynthRandom(seed);
        Render(b.Data, new NoteContext(hz, gate, velocity, sampleRate) { GlideToHz = glideToHz }, ref rng);
        return b;
    }

    /// <summary>Short linear ramps at both ends of a span so it starts and stops on zero.</summary>
    protected static void Declick(Span<float> s, int sampleRate, float seconds = 0.003f)
    {
        int n = Math.Min(s.Length / 2, Math.Max(1, (int)(seconds * sampleRate)));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            s[i] *= g;
            s[s.Length - 1 - i] *= g;
        }
    }
}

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

/// <summary>A bell or chime by two-operator FM: a sine carrier modulated at a non-integer ratio, the brightness decaying faster than the tone.</summary>
public sealed class BellInstrument : Instrument
{
    public float Ratio { get; init; } = 3.5f;
    public float Index { get; init; } = 3f;
    /// <summary>Seconds for the tone to halve in level.</summary>
    public float HalfLife { get; init; } = 0.45f;
    public float Level { get; init; } = 0.5f;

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
            if (i > n - attack) env *= (n - i) / (float)attack;
            output[i] += y * env * gain;
            amp *= decayPerSample;
            idx = idx * indexDecay + 0.3f * (1f - indexDecay);
            phaseC += incC; if (phaseC >= 1) phaseC -= 1;
            phaseM += incM; if (phaseM >= 1) phaseM -= 1;
        }
    }
}

public enum DrumKind { Kick, Snare, HiHat, OpenHat, Clap, Tom }

/// <summary>
/// Synthesised drums: kick (a sine falling fast in pitch with a soft click), snare (tone plus
/// band-passed noise), hats (high-passed noise), clap (noise bursts) and tom (a pitched sine drop).
/// The note's pitch tunes toms and kicks; other drums ignore it.
/// </summary>
public sealed class DrumInstrument : Instrument
{
    public DrumInstrument(DrumKind kind) => Kind = kind;

    public DrumKind Kind { get; }
    public float Level { get; init; } = 0.8f;

    public override float Release => Kind switch
    {
        DrumKind.Kick => 0.45f,
        DrumKind.Snare => 0.3f,
        DrumKind.HiHat => 0.08f,
        DrumKind.OpenHat => 0.4f,
        DrumKind.Clap => 0.3f,
        _ => 0.5f,
    };

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public override void Render(Span<float> output, in NoteContext note, ref SynthRandom rng)
    {
        int rate = note.SampleRate;
        int n = Math.Min(output.Length, (int)(Release * rate));
        float gain = Level * Math.Clamp(note.Velocity, 0f, 1f);
        var noise = new NoiseGenerator(NoiseColor.White, (int)rng.NextUInt());
        var osc = new Oscillator(Waveform.Sine);
        switch (Kind)
        {
            case DrumKind.Kick:
            {
                Decay sweep = new(28f, rate), body = new(9f, rate), click = new(400f, rate);
                for (int i = 0; i < n; i++)
                {
                    float y = osc.Next(45f + 110f * sweep.Next(), rate) * body.Next() + noise.Next() * 0.15f * click.Next();
                    output[i] += y * gain;
                }
                break;
            }
            case DrumKind.Snare:
            {
                var bp = new Biquad(FilterType.BandPass, 3500f, 0.7f, rate);
                Decay toneEnv = new(30f, rate), hissEnv = new(14f, rate);
                for (int i = 0; i < n; i++)
                {
                    float tone = osc.Next(185f, rate) * toneEnv.Next() * 0.5f;
                    float hiss = bp.Process(noise.Next()) * hissEnv.Next() * 1.4f;
                    output[i] += (tone + hiss) * gain;
                }
                break;
            }
            case DrumKind.HiHat:
            case DrumKind.OpenHat:
            {
                var hp = new Biquad(FilterType.HighPass, 7000f, 0.8f, rate);
                var env = new Decay(Kind == DrumKind.HiHat ? 60f : 9f, rate);
                for (int i = 0; i < n; i++) output[i] += hp.Process(noise.Next()) * env.Next() * gain * 0.6f;
                break;
            }
            case DrumKind.Clap:
            {
                var bp = new Biquad(FilterType.BandPass, 1200f, 0.9f, rate);
                for (int i = 0; i < n; i++)
                {
                    float t = i / (float)rate;
                    float burst = t < 0.03f ? MathF.Exp(-(t % 0.01f) * 300f) : MathF.Exp(-(t - 0.03f) * 18f);
                    output[i] += bp.Process(noise.Next()) * burst * gain * 1.5f;
                }
                break;
            }
            default:
            {
                float baseHz = note.Hz > 0f ? note.Hz : 110f;
                Decay drop = new(20f, rate), body = new(7f, rate);
                for (int i = 0; i < n; i++) output[i] += osc.Next(baseHz * (1f + 0.5f * drop.Next()), rate) * body.Next() * gain;
                break;
            }
        }
        Declick(output[..n], rate, 0.002f);
    }
}

/// <summary>exp(-rate * t) stepped by multiplication, one sample at a time.</summary>
internal struct Decay
{
    private float value;
    private readonly float factor;

    public Decay(float perSecond, int sampleRate)
    {
        value = 1f;
        factor = MathF.Exp(-perSecond / sampleRate);
    }

    public float Next()
    {
        float v = value;
        value *= factor;
        if (value < 1e-12f) value = 0f; // no denormals
        return v;
    }
}

/// <summary>Ready-made instruments in the game's soft, unharsh palette.</summary>
public static class Instruments
{
    /// <summary>A wide, slow pad: detuned saws through a low-pass, with a little vibrato.</summary>
    public static ToneInstrument Pad() => new()
    {
        Waveform = Waveform.Saw, Unison = 3, DetuneCents = 12f,
        Envelope = new Adsr(0.6f, 0.8f, 0.75f, 1.2f),
        Cutoff = 1100f, Resonance = 0.7f, FilterEnvelope = 1.6f,
        VibratoCents = 6f, VibratoRate = 4.5f, VibratoDelay = 0.8f, Level = 0.35f,
    };

    /// <summary>A round bass: a soft square with a sine sub and a short filter pluck.</summary>
    public static ToneInstrument Bass() => new()
    {
        Waveform = Waveform.SoftSquare, SubLevel = 0.6f,
        Envelope = new Adsr(0.008f, 0.25f, 0.6f, 0.12f),
        Cutoff = 350f, Resonance = 0.9f, FilterEnvelope = 4f, Drive = 0.8f, Level = 0.5f,
    };

    /// <summary>A singing lead: a triangle with delayed vibrato.</summary>
    public static ToneInstrument Lead() => new()
    {
        Waveform = Waveform.Triangle, Envelope = new Adsr(0.02f, 0.15f, 0.7f, 0.25f),
        Cutoff = 3500f, FilterEnvelope = 1.5f, VibratoCents = 15f, VibratoRate = 5.5f, VibratoDelay = 0.25f, Level = 0.45f,
    };

    public static PluckInstrument Pluck() => new();
    public static BellInstrument Bell() => new();
    public static DrumInstrument Kick() => new(DrumKind.Kick);
    public static DrumInstrument Snare() => new(DrumKind.Snare);
    public static DrumInstrument HiHat() => new(DrumKind.HiHat);
}
