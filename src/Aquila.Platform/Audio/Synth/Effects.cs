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

    public PcmBuffer Apply(PcmBuffer buffer)
    {
        int c = buffer.Channels, rate = buffer.SampleRate;
        float scale = rate / 44100f;
        float feedback = 0.7f + 0.28f * Math.Clamp(RoomSize, 0f, 1f);
        float damp = 0.4f * Math.Clamp(Damping, 0f, 1f);
        var d = buffer.Data;
        int frames = buffer.Frames;
        var wet = new float[frames];
        var input = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float sum = 0f;
            for (int ch = 0; ch < c; ch++) sum += d[i * c + ch];
            input[i] = sum / c * 0.015f * 8f / CombTunings.Length;
        }
        for (int ch = 0; ch < c; ch++)
        {
            Array.Clear(wet);
            int spread = ch == 1 ? StereoSpread : 0;
            foreach (int tuning in CombTunings)
                Comb(input, wet, Math.Max(1, (int)((tuning + spread) * scale)), feedback, damp);
            foreach (int tuning in AllPassTunings)
                AllPass(wet, Math.Max(1, (int)((tuning + spread) * scale)));
            for (int i = 0; i < frames; i++)
                d[i * c + ch] = d[i * c + ch] * Dry + wet[i] * Wet * 3f;
        }
        return buffer;
    }

    private static void Comb(float[] input, float[] output, int length, float feedback, float damp)
    {
        var line = new float[length];
        float store = 0f;
        int pos = 0, n = input.Length;
        for (int i = 0; i < n; i++)
        {
            float y = line[pos];
            store = y * (1f - damp) + store * damp;
            line[pos] = input[i] + store * feedback;
            output[i] += y;
            if (++pos == length) pos = 0;
        }
    }

    private static void AllPass(float[] signal, int length)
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
