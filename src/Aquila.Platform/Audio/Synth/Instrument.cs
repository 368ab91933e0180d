namespace Aquila.Platform.Audio.Synth;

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

/// <summary>What an instrument is asked to play.</summary>
public readonly record struct NoteContext(float Hz, float Gate, float Velocity, int SampleRate)
{
    /// <summary>Frequency the pitch glides to during the note (0 = no glide).</summary>
    public float GlideToHz { get; init; }
}
