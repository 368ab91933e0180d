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

    public PcmBuffer Apply(PcmBuffer buffer, float dryLevel = 1f)
    {
        new Stream(this, buffer.Channels, buffer.SampleRate).Process(buffer.Data, buffer.Frames, dryLevel);
        return buffer;
    }

    /// <summary>
    /// The echo over a signal that comes block by block: the delay lines run on from one block to
    /// the next, so the blocks of a signal in turn give the samples of the whole signal at once.
    /// </summary>
    public sealed class Stream
    {
        private readonly float[][] lines;
        private readonly OnePole[] lp;
        private readonly int channels, delay;
        private readonly float feedback, mix;
        private readonly bool cross;
        private int pos;

        public Stream(Echo echo, int channels, int sampleRate)
        {
            this.channels = channels;
            delay = Math.Max(1, (int)(echo.Time * sampleRate));
            feedback = Math.Clamp(echo.Feedback, 0f, 0.95f);
            mix = echo.Mix;
            cross = echo.PingPong && channels == 2;
            lines = new float[channels][];
            lp = new OnePole[channels];
            for (int ch = 0; ch < channels; ch++)
            {
                lines[ch] = new float[delay];
                lp[ch] = new OnePole(FilterType.LowPass, echo.Damping, sampleRate);
            }
        }

        /// <summary>Echoes the next <paramref name="frames"/> frames of the signal in place, keeping <paramref name="dryLevel"/> of it.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Process(Span<float> d, int frames, float dryLevel)
        {
            int c = channels, p = pos;
            float fb = feedback;
            for (int i = 0; i < frames; i++)
            {
                if (cross)
                {
                    float l = lines[0][p], r = lines[1][p];
                    float inL = d[2 * i], inR = d[2 * i + 1];
                    lines[0][p] = lp[0].Process(0.5f * (inL + inR) + r * fb);
                    lines[1][p] = lp[1].Process(l * fb);
                    d[2 * i] = inL * dryLevel + l * mix;
                    d[2 * i + 1] = inR * dryLevel + r * mix;
                }
                else
                {
                    for (int ch = 0; ch < c; ch++)
                    {
                        float wet = lines[ch][p];
                        float x = d[i * c + ch];
                        lines[ch][p] = lp[ch].Process(x + wet * fb);
                        d[i * c + ch] = x * dryLevel + wet * mix;
                    }
                }
                if (++p == delay) p = 0;
            }
            pos = p;
        }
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
    public PcmBuffer Apply(PcmBuffer buffer, Span<float> inputScratch, Span<float> wetScratch)
    {
        int frames = buffer.Frames;
        if (inputScratch.Length < frames || wetScratch.Length < frames)
            throw new ArgumentException($"The reverb's work areas need {frames} samples each.");
        new Stream(this, buffer.Channels, buffer.SampleRate).Process(buffer.Data, frames, inputScratch, wetScratch);
        return buffer;
    }

    /// <summary>
    /// The reverb over a signal that comes block by block: every comb and all-pass line runs on from
    /// one block to the next, so the blocks of a signal in turn give the samples of the whole signal at once.
    /// </summary>
    public sealed class Stream
    {
        private readonly Reverb reverb;
        private readonly int channels;
        private readonly float scale, feedback, damp;
        // Per channel: the eight combs (line, position, damping state) and the four all-passes (line, position).
        private readonly float[][][] combs, allPasses;
        private readonly int[][] combPos, allPassPos;
        private readonly float[][] combState;

        public Stream(Reverb reverb, int channels, int sampleRate)
        {
            this.reverb = reverb;
            this.channels = channels;
            scale = sampleRate / 44100f;
            feedback = 0.7f + 0.28f * Math.Clamp(reverb.RoomSize, 0f, 1f);
            damp = 0.4f * Math.Clamp(reverb.Damping, 0f, 1f);
            combs = new float[channels][][];
            allPasses = new float[channels][][];
            combPos = new int[channels][];
            allPassPos = new int[channels][];
            combState = new float[channels][];
            for (int ch = 0; ch < channels; ch++)
            {
                int spread = ch == 1 ? StereoSpread : 0;
                combs[ch] = CombTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
                allPasses[ch] = AllPassTunings.Select(t => new float[Math.Max(1, (int)((t + spread) * scale))]).ToArray();
                combPos[ch] = new int[CombTunings.Length];
                allPassPos[ch] = new int[AllPassTunings.Length];
                combState[ch] = new float[CombTunings.Length];
            }
        }

        /// <summary>Reverberates the next <paramref name="frames"/> frames in place, with two work areas of at least <paramref name="frames"/> samples.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public void Process(Span<float> d, int frames, Span<float> inputScratch, Span<float> wetScratch)
        {
            int c = channels;
            var wet = wetScratch[..frames];
            var input = inputScratch[..frames];
            for (int i = 0; i < frames; i++)
            {
                float sum = 0f;
                for (int ch = 0; ch < c; ch++) sum += d[i * c + ch];
                input[i] = sum / c * 0.015f * 8f / CombTunings.Length;
            }
            float dry = reverb.Dry, wetLevel = reverb.Wet;
            for (int ch = 0; ch < c; ch++)
            {
                wet.Clear();
                for (int k = 0; k < CombTunings.Length; k += 4)
                    Comb4(input, wet, combs[ch], combPos[ch], combState[ch], k, feedback, damp);
                for (int k = 0; k < AllPassTunings.Length; k++)
                    AllPass(wet, allPasses[ch][k], ref allPassPos[ch][k]);
                for (int i = 0; i < frames; i++)
                    d[i * c + ch] = d[i * c + ch] * dry + wet[i] * wetLevel * 3f;
            }
        }
    }

    /// <summary>Four damped combs side by side in one pass: their feedback chains are independent, so they overlap in the CPU.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Comb4(ReadOnlySpan<float> input, Span<float> output, float[][] lines, int[] positions, float[] states, int first, float feedback, float damp)
    {
        float[] a = lines[first], b = lines[first + 1], c = lines[first + 2], d = lines[first + 3];
        int la = a.Length, lb = b.Length, lc = c.Length, ld = d.Length;
        float sa = states[first], sb = states[first + 1], sc = states[first + 2], sd = states[first + 3], keep = 1f - damp;
        int pa = positions[first], pb = positions[first + 1], pc = positions[first + 2], pd = positions[first + 3];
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
        (states[first], states[first + 1], states[first + 2], states[first + 3]) = (sa, sb, sc, sd);
        (positions[first], positions[first + 1], positions[first + 2], positions[first + 3]) = (pa, pb, pc, pd);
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
    private static void AllPass(Span<float> signal, float[] line, ref int position)
    {
        const float g = 0.5f;
        int pos = position, n = signal.Length, length = line.Length;
        for (int i = 0; i < n; i++)
        {
            float buf = line[pos];
            float x = signal[i];
            line[pos] = x + buf * g;
            signal[i] = buf - x;
            if (++pos == length) pos = 0;
        }
        position = pos;
    }
}
