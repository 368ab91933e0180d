namespace Aquila.Platform.Audio.Synth;

/// <summary>A feedback delay (echo). Stereo buffers can ping-pong between the sides.</summary>
public sealed class Echo
{
    /// <summary>Seconds between repeats.</summary>
    public float Time { get; init; } = 0.3f;
    /// <summary>How much of each repeat feeds the next, 0..0.95.</summary>
    public float Feedback { get; init; } = 0.35f;
    /// <summary>Level of the echoes added to the dry signal.</summary>
    public float Mix { get; init; } = 0.3f;
    /// <summary>Each repeat gets darker through a low-pass at this frequency.</summary>
    public float Damping { get; init; } = 4000f;
    public bool PingPong { get; init; } = true;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer Apply(PcmBuffer buffer, float dryLevel = 1f)
    {
        int rate = buffer.SampleRate, c = buffer.Channels;
        int delay = Math.Max(1, (int)(Time * rate));
        float fb = Math.Clamp(Feedback, 0f, 0.95f);
        var lines = new float[c][];
        var lp = new OnePole[c];
        for (int ch = 0; ch < c; ch++)
        {
            lines[ch] = new float[delay];
            lp[ch] = new OnePole(FilterType.LowPass, Damping, rate);
        }
        var d = buffer.Data;
        int frames = buffer.Frames, pos = 0;
        bool cross = PingPong && c == 2;
        for (int i = 0; i < frames; i++)
        {
            if (cross)
            {
                float l = lines[0][pos], r = lines[1][pos];
                float inL = d[2 * i], inR = d[2 * i + 1];
                lines[0][pos] = lp[0].Process(0.5f * (inL + inR) + r * fb);
                lines[1][pos] = lp[1].Process(l * fb);
                d[2 * i] = inL * dryLevel + l * Mix;
                d[2 * i + 1] = inR * dryLevel + r * Mix;
            }
            else
            {
                for (int ch = 0; ch < c; ch++)
                {
                    float wet = lines[ch][pos];
                    float x = d[i * c + ch];
                    lines[ch][pos] = lp[ch].Process(x + wet * fb);
                    d[i * c + ch] = x * dryLevel + wet * Mix;
                }
            }
            if (++pos == delay) pos = 0;
        }
        return buffer;
    }
}

/// <summary>
/// A simple room reverb: parallel damped comb filters into series all-pass filters per channel
/// (the classic Schroeder/Moorer layout), with slightly different delays left and right for width.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTunings = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    /// <summary>0..1: bigger rooms ring longer.</summary>
    public float RoomSize { get; init; } = 0.7f;
    /// <summary>0..1: more damping makes the tail darker.</summary>
    public float Damping { get; init; } = 0.5f;
    /// <summary>Level of the reverberation added.</summary>
    public float Wet { get; init; } = 0.25f;
    /// <summary>Level of the original signal kept.</summary>
    public float Dry { get; init; } = 1f;

    /// <summary>Seconds of tail to leave room for after the last sound.</summary>
    public float TailSeconds => 0.5f + 3f * Math.Clamp(RoomSize, 0f, 1f);

    public PcmBuffer Apply(PcmBuffer buffer) => Apply(buffer, new float[buffer.Frames], new float[buffer.Frames]);

    /// <summary>
    /// Applies the reverb using two caller-provided work areas of at least one sample per frame
    /// (their contents are overwritten), so a long render can lend buffers it no longer needs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public PcmBuffer Apply(PcmBuffer buffer, Span<float> inputScratch, Span<float> wetScratch)
    {
        int c = buffer.Channels, rate = buffer.SampleRate;
        float scale = rate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(RoomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(Damping, 0f, 1f);
        var d = buffer.Data;
        int frames = buffer.Frames;
        if (inputScratch.Length < frames || wetScratch.Length < frames)
            throw new ArgumentException($"The reverb's work areas need {frames} samples each.");
        var wet = wetScratch[..frames];
        var input = inputScratch[..frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int ch = 0; ch < c; ch++) sum += d[i * c + ch];
            input[i] = sum / c * 0.015f * 8f / CombTunings.Length;
        }
        for (int ch = 0; ch < c; ch++)
        {
            wet.Clear();
            int spread = ch == 1 ? StereoSpread : 0;
            for (int k = 0; k < CombTunings.Length; k += 4)
                Comb4(input, wet, k, spread, scale, feedback, damp);
            foreach (int tuning in AllPassTunings)
                AllPass(wet, Math.Max(1, (int)((tuning + spread) * scale)));
            for (int i = 0; i < frames; i++)
                d[i * c + ch] = d[i * c + ch] * Dry + wet[i] * Wet * 3f;
        }
        return buffer;
    }

    /// <summary>Four damped combs side by side in one pass: their feedback chains are independent, so they overlap in the CPU.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Comb4(ReadOnlySpan<float> input, Span<float> output, int first, int spread, float scale, float feedback, float damp)
    {
        int la = Math.Max(1, (int)((CombTunings[first] + spread) * scale));
        int lb = Math.Max(1, (int)((CombTunings[first + 1] + spread) * scale));
        int lc = Math.Max(1, (int)((CombTunings[first + 2] + spread) * scale));
        int ld = Math.Max(1, (int)((CombTunings[first + 3] + spread) * scale));
        float[] a = new float[la], b = new float[lb], c = new float[lc], d = new float[ld];
        float sa = 0f, sb = 0f, sc = 0f, sd = 0f, keep = 1f - damp;
        int pa = 0, pb = 0, pc = 0, pd = 0;
        int n = Math.Min(input.Length, output.Length);
        for (int i = 0; i < n; i++)
        {
            float x = input[i];
            float ya = a[pa], yb = b[pb], yc = c[pc], yd = d[pd];
            sa = ya * keep + sa * damp;
            sb = yb * keep + sb * damp;
            sc = yc * keep + sc * damp;
            sd = yd * keep + sd * damp;
            a[pa] = x + sa * feedback;
            b[pb] = x + sb * feedback;
            c[pc] = x + sc * feedback;
            d[pd] = x + sd * feedback;
            output[i] += ya + yb + yc + yd;
            if (++pa == la) pa = 0;
            if (++pb == lb) pb = 0;
            if (++pc == lc) pc = 0;
            if (++pd == ld) { pd = 0; FlushDenormals(ref sa, ref sb, ref sc, ref sd); }
        }
    }

    /// <summary>Very small states go to zero so a dying tail never drops into slow denormal arithmetic.</summary>
    private static void FlushDenormals(ref float a, ref float b, ref float c, ref float d)
    {
        if (MathF.Abs(a) < 1e-25f) a = 0f;
        if (MathF.Abs(b) < 1e-25f) b = 0f;
        if (MathF.Abs(c) < 1e-25f) c = 0f;
        if (MathF.Abs(d) < 1e-25f) d = 0f;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AllPass(Span<float> signal, int length)
    {
        const float g = 0.5f;
        var line = new float[length];
        int pos = 0, n = signal.Length;
        for (int i = 0; i < n; i++)
        {
            float buf = line[pos];
            float x = signal[i];
            line[pos] = x + buf * g;
            signal[i] = buf - x;
            if (++pos == length) pos = 0;
        }
    }
}
