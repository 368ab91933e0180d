namespace Aquila.Platform.Audio;

/// <summary>
/// A sound as PCM in memory: interleaved signed 16-bit samples (full scale = -1..1), mono or
/// stereo, at a sample rate. Sixteen bits are what the sound device plays and half the memory of
/// floats (the generated music alone is a minute of stereo per theme). Clips are immutable once
/// made and shared like assets: copies of a template point to the same clip, and a backend loads
/// each clip into the device once.
/// </summary>
public sealed class AudioClip
{
    private const float FullScale = 32767f;
    private static int nextId;
    private readonly short[] data;

    private AudioClip(string name, short[] interleaved, int channels, int frequency)
    {
        Name = name;
        data = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
        Length = Samples / (float)frequency;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A process-wide number that identifies the clip (for caches keyed by clip).</summary>
    public int Id { get; }
    public string Name { get; }
    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }
    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>The interleaved 16-bit samples (read-only view; the clip never changes).</summary>
    public ReadOnlySpan<short> Pcm => data;

    /// <summary>Sample <paramref name="index"/> of the interleaved data in -1..1.</summary>
    public float this[int index] => ToFloat(data[index]);

    /// <summary>All interleaved samples as floats in -1..1 (a new array).</summary>
    public float[] ToFloats()
    {
        var f = new float[data.Length];
        for (int i = 0; i < f.Length; i++) f[i] = ToFloat(data[i]);
        return f;
    }

    private static float ToFloat(short s) => MathF.Max(s / FullScale, -1f);
    private static short ToShort(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * FullScale);

    /// <summary>One float sample (clamped to -1..1) as the 16-bit value a clip stores.</summary>
    internal static short ToPcm16Sample(float v) => ToShort(v);

    /// <summary>A clip over <paramref name="interleaved"/> itself (not copied): the caller hands the array over and never touches it again.</summary>
    internal static AudioClip Adopt(string name, short[] interleaved, int channels, int frequency) =>
        new(name ?? "clip", interleaved, channels, frequency);

    /// <summary>
    /// Makes a clip from interleaved float samples (copied). Values outside -1..1 are clamped and
    /// NaN becomes 0, each reported once; a bad channel count or rate gives a short silent clip.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        name ??= "clip";
        if (!Validate(name, ref channels, ref frequency, interleaved.Length))
            return Silent(name, channels, frequency);
        int usable = interleaved.Length - interleaved.Length % channels;
        var pcm = new short[usable];
        int fixedCount = 0;
        for (int i = 0; i < usable; i++)
        {
            float v = interleaved[i];
            if (float.IsNaN(v)) { v = 0f; fixedCount++; }
            else if (v > 1f || v < -1f) fixedCount++;
            pcm[i] = ToShort(v);
        }
        if (fixedCount > 0)
            Log.Warning($"Audio clip '{name}': {fixedCount} samples were NaN or outside -1..1 and were clamped.");
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>Makes a clip from interleaved signed 16-bit samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        name ??= "clip";
        if (!Validate(name, ref channels, ref frequency, interleaved.Length))
            return Silent(name, channels, frequency);
        int usable = interleaved.Length - interleaved.Length % channels;
        return new AudioClip(name, interleaved[..usable].ToArray(), channels, frequency);
    }

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silent(string name, int channels = 1, int frequency = 44100, float seconds = 0.01f)
    {
        channels = channels is 1 or 2 ? channels : 1;
        frequency = frequency > 0 ? frequency : 44100;
        int frames = Math.Max(1, (int)(seconds * frequency));
        return new AudioClip(name ?? "silence", new short[frames * channels], channels, frequency);
    }

    private static bool Validate(string name, ref int channels, ref int frequency, int length)
    {
        if (channels is not (1 or 2))
        {
            Log.Error($"Audio clip '{name}': {channels} channels is not supported (1 or 2); using a silent clip.");
            channels = 1;
            return false;
        }
        if (frequency is < 1000 or > 192000)
        {
            Log.Error($"Audio clip '{name}': sample rate {frequency} Hz is outside 1000..192000; using a silent clip.");
            frequency = 44100;
            return false;
        }
        if (length < channels)
        {
            Log.Warning($"Audio clip '{name}' has no samples; using a silent clip.");
            return false;
        }
        return true;
    }

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/> (interleaved).</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int n = Math.Min(destination.Length, data.Length - start);
        for (int i = 0; i < n; i++) destination[i] = ToFloat(data[start + i]);
        return n;
    }

    /// <summary>A copy of the interleaved signed 16-bit samples.</summary>
    public short[] ToPcm16() => (short[])data.Clone();

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            int p = 0;
            foreach (short v in data) p = Math.Max(p, Math.Abs((int)v));
            return MathF.Min(p / FullScale, 1f);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
