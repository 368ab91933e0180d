namespace Aquila.Platform.Audio.Synth;

/// <summary>Target peak levels of the game's sounds.</summary>
public static class Loudness
{
    /// <summary>Peak of sound effects: at or below -12 dBFS.</summary>
    public const float Effects = -12f;
    /// <summary>Peak of music: about -18 dBFS, so effects sit clearly on top.</summary>
    public const float Music = -18f;

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain > 0f ? 20f * MathF.Log10(gain) : float.NegativeInfinity;
}

/// <summary>
/// A working buffer of interleaved float samples (mono or stereo) that sounds are rendered into,
/// mixed, shaped and finally turned into an <see cref="AudioClip"/>. Operations work in place and
/// return the buffer so they chain.
/// </summary>
public sealed class PcmBuffer
{
    public const int DefaultRate = 44100;

    public PcmBuffer(int frames, int channels = 1, int sampleRate = DefaultRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "1000..192000 Hz");
        Channels = channels;
        SampleRate = sampleRate;
        Data = new float[Math.Max(0, frames) * channels];
    }

    public PcmBuffer(float[] interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        Channels = channels;
        SampleRate = sampleRate;
        Data = interleaved;
    }

    public static PcmBuffer Seconds(float seconds, int channels = 1, int sampleRate = DefaultRate) =>
        new((int)MathF.Ceiling(Math.Max(0f, seconds) * sampleRate), channels, sampleRate);

    public float[] Data { get; private set; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int Frames => Data.Length / Channels;
    public float Duration => Frames / (float)SampleRate;

    public float this[int frame, int channel]
    {
        get => Data[frame * Channels + channel];
        set => Data[frame * Channels + channel] = value;
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            var d = Data;
            for (int i = 0; i < d.Length; i++)
            {
                float a = MathF.Abs(d[i]);
                if (a > p) p = a;
            }
            return p;
        }
    }

    public float PeakDb => Loudness.GainToDb(Peak);

    public PcmBuffer Clone() => new((float[])Data.Clone(), Channels, SampleRate);

    /// <summary>Fills every channel with <paramref name="generator"/>(frame index, seconds).</summary>
    public PcmBuffer Generate(Func<int, float, float> generator)
    {
        int n = Frames, c = Channels;
        for (int i = 0; i < n; i++)
        {
            float v = generator(i, i / (float)SampleRate);
            for (int ch = 0; ch < c; ch++) Data[i * c + ch] = v;
        }
        return this;
    }

    public PcmBuffer Gain(float gain)
    {
        var d = Data;
        for (int i = 0; i < d.Length; i++) d[i] *= gain;
        return this;
    }

    /// <summary>
    /// Mixes <paramref name="source"/> in at <paramref name="atSeconds"/>, scaled by <paramref name="gain"/>;
    /// a mono source into a stereo buffer is placed by <paramref name="pan"/> (-1 left .. +1 right, constant power).
    /// Whatever runs past the end is cut.
    /// </summary>
    public PcmBuffer Mix(PcmBuffer source, float atSeconds = 0f, float gain = 1f, float pan = 0f)
    {
        int start = (int)MathF.Round(atSeconds * SampleRate);
        MixFrames(source.Data, source.Channels, start, gain, pan);
        return this;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal void MixFrames(ReadOnlySpan<float> src, int srcChannels, int startFrame, float gain, float pan)
    {
        int frames = src.Length / srcChannels;
        int c = Channels;
        var d = Data;
        int total = Frames;
        Pan(pan, out float gl, out float gr);
        for (int i = 0; i < frames; i++)
        {
            int f = startFrame + i;
            if (f < 0) continue;
            if (f >= total) break;
            if (c == 1)
            {
                float v = srcChannels == 1 ? src[i] : 0.5f * (src[2 * i] + src[2 * i + 1]);
                d[f] += v * gain;
            }
            else if (srcChannels == 1)
            {
                float v = src[i] * gain;
                d[2 * f] += v * gl;
                d[2 * f + 1] += v * gr;
            }
            else
            {
                d[2 * f] += src[2 * i] * gain * gl * 1.41421356f;
                d[2 * f + 1] += src[2 * i + 1] * gain * gr * 1.41421356f;
            }
        }
    }

    /// <summary>Constant-power pan gains (each 0.707 in the centre).</summary>
    public static void Pan(float pan, out float left, out float right)
    {
        float p = (Math.Clamp(pan, -1f, 1f) + 1f) * 0.25f * MathF.PI;
        left = MathF.Cos(p);
        right = MathF.Sin(p);
    }

    /// <summary>Scales so the peak lands exactly at <paramref name="dbfs"/> (0 dBFS = full scale); silence stays silent.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer NormalizeTo(float dbfs)
    {
        if (!float.IsFinite(dbfs) || dbfs > 0f)
        {
            Log.Warning($"Normalising to {dbfs} dBFS would clip; using -1 dBFS.");
            dbfs = -1f;
        }
        float peak = Peak;
        if (peak <= 1e-9f) return this;
        return Gain(Loudness.DbToGain(dbfs) / peak);
    }

    /// <summary>A smooth rise from silence over <paramref name="seconds"/>.</summary>
    public PcmBuffer FadeIn(float seconds)
    {
        int n = Math.Min(Frames, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = Curve.SmoothStep(i / (float)n);
            for (int ch = 0; ch < Channels; ch++) Data[i * Channels + ch] *= g;
        }
        return this;
    }

    /// <summary>A smooth fall to silence over the last <paramref name="seconds"/>.</summary>
    public PcmBuffer FadeOut(float seconds)
    {
        int total = Frames;
        int n = Math.Min(total, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = Curve.SmoothStep(i / (float)n);
            int f = total - 1 - i;
            for (int ch = 0; ch < Channels; ch++) Data[f * Channels + ch] *= g;
        }
        return this;
    }

    /// <summary>Removes any constant offset (a gentle 10 Hz high-pass) so loops and fades do not thump.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer RemoveDc()
    {
        var d = Data;
        if (Channels == 1)
        {
            var hp = new OnePole(FilterType.HighPass, 10f, SampleRate);
            for (int i = 0; i < d.Length; i++) d[i] = hp.Process(d[i]);
            return this;
        }
        // Both channels in one pass: two independent filter chains overlap in the CPU.
        OnePole l = new(FilterType.HighPass, 10f, SampleRate), r = new(FilterType.HighPass, 10f, SampleRate);
        for (int i = 0; i + 1 < d.Length; i += 2)
        {
            d[i] = l.Process(d[i]);
            d[i + 1] = r.Process(d[i + 1]);
        }
        return this;
    }

    /// <summary>Gentle saturation (tanh) for warmth; <paramref name="drive"/> 1 is subtle.</summary>
    public PcmBuffer Saturate(float drive = 1f)
    {
        if (drive <= 0f) return this;
        float norm = 1f / MathF.Tanh(drive);
        var d = Data;
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Tanh(d[i] * drive) * norm;
        return this;
    }

    /// <summary>
    /// Makes the buffer loop without a seam by crossfading its last <paramref name="crossfadeSeconds"/>
    /// into its head (equal power) and cutting them off: the loop is that much shorter, and its last
    /// sample leads into its first exactly as the original ran on. For textures such as wind and rain.
    /// </summary>
    public PcmBuffer MakeSeamlessLoop(float crossfadeSeconds)
    {
        int total = Frames;
        int x = Math.Clamp((int)(crossfadeSeconds * SampleRate), 0, total / 2);
        if (x == 0) return this;
        int loop = total - x, c = Channels;
        var d = Data;
        for (int i = 0; i < x; i++)
        {
            float t = (i + 0.5f) / x;
            float head = MathF.Sin(0.5f * MathF.PI * t), tail = MathF.Cos(0.5f * MathF.PI * t);
            for (int ch = 0; ch < c; ch++)
                d[i * c + ch] = d[i * c + ch] * head + d[(loop + i) * c + ch] * tail;
        }
        Data = d.AsSpan(0, loop * c).ToArray();
        return this;
    }

    /// <summary>
    /// Loops rendered music: everything after <paramref name="loopFrames"/> (ringing notes, echoes,
    /// reverb) is added onto the head, then the buffer is cut to the loop. A pattern that repeats
    /// every loop then plays on seamlessly, tails included.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer WrapTail(int loopFrames)
    {
        int c = Channels;
        loopFrames = Math.Clamp(loopFrames, 1, Frames);
        var d = Data;
        for (int i = loopFrames * c, j = 0; i < d.Length; i++, j++)
            d[j % (loopFrames * c)] += d[i];
        Data = d.AsSpan(0, loopFrames * c).ToArray();
        return this;
    }

    /// <summary>Mono to stereo (same signal both sides) or stereo to mono (average).</summary>
    public PcmBuffer ToChannels(int channels)
    {
        if (channels == Channels) return this;
        var outBuf = new PcmBuffer(Frames, channels, SampleRate);
        outBuf.MixFrames(Data, Channels, 0, channels == 2 ? 1.41421356f : 1f, 0f);
        return outBuf;
    }

    /// <summary>
    /// The sum of two loops (each repeated as often as needed, scaled by its gain) over
    /// <paramref name="frames"/> frames, normalised to <paramref name="peakDbfs"/> and written
    /// straight into a 16-bit clip: the same samples as mixing into one buffer and calling
    /// <see cref="ToClip"/>, without holding the full-length float mix. Both loops must have the
    /// same channel count and rate.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static AudioClip LoopsToClip(string name, int frames, PcmBuffer a, float gainA, PcmBuffer b, float gainB, float peakDbfs = Loudness.Music)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Channels != b.Channels || a.SampleRate != b.SampleRate)
            throw new ArgumentException($"Loops differ in layout ({a.Channels} ch {a.SampleRate} Hz, {b.Channels} ch {b.SampleRate} Hz).", nameof(b));
        if (a.Data.Length == 0 || b.Data.Length == 0 || frames <= 0)
            return AudioClip.Silent(name, a.Channels, a.SampleRate);
        if (!float.IsFinite(peakDbfs) || peakDbfs > 0f)
        {
            Log.Warning($"Normalising to {peakDbfs} dBFS would clip; using -1 dBFS.");
            peakDbfs = -1f;
        }
        var da = a.Data;
        var db = b.Data;
        int la = da.Length, lb = db.Length, n = frames * a.Channels;
        // First pass: the peak of the sum, read in place (the index wraps instead of a modulo per sample).
        float peak = 0f;
        for (int i = 0, ia = 0, ib = 0; i < n; i++)
        {
            float v = MathF.Abs(da[ia] * gainA + db[ib] * gainB);
            if (v > peak) peak = v;
            if (++ia == la) ia = 0;
            if (++ib == lb) ib = 0;
        }
        bool scale = peak > 1e-9f;
        float gain = scale ? Loudness.DbToGain(peakDbfs) / peak : 1f;
        var pcm = new short[n];
        for (int i = 0, ia = 0, ib = 0; i < n; i++)
        {
            float v = da[ia] * gainA + db[ib] * gainB;
            if (scale) v *= gain;
            pcm[i] = AudioClip.ToPcm16Sample(float.IsNaN(v) ? 0f : v);
            if (++ia == la) ia = 0;
            if (++ib == lb) ib = 0;
        }
        return AudioClip.Adopt(name, pcm, a.Channels, a.SampleRate);
    }

    /// <summary>Turns the buffer into a clip, normalising its peak to <paramref name="peakDbfs"/> first (null keeps the level; samples are clamped to -1..1).</summary>
    public AudioClip ToClip(string name, float? peakDbfs = Loudness.Effects)
    {
        if (peakDbfs is { } db) NormalizeTo(db);
        var d = Data;
        for (int i = 0; i < d.Length; i++)
        {
            float v = d[i];
            if (float.IsNaN(v)) d[i] = 0f;
            else if (v > 1f) d[i] = 1f;
            else if (v < -1f) d[i] = -1f;
        }
        return AudioClip.Create(name, d, Channels, SampleRate);
    }
}
