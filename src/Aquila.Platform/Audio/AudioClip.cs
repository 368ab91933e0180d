namespace Aquila.Platform.Audio;

/// <summary>
/// A sound as PCM in memory: interleaved float samples in -1..1, mono or stereo, at a sample rate.
/// Clips are immutable once made and shared like assets: copies of a template point to the same clip,
/// and a backend loads each clip into the device once.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;
    private readonly float[] data;

    private AudioClip(string name, float[] interleaved, int channels, int frequency)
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

    /// <summary>The interleaved samples (read-only view; the clip never changes).</summary>
    public ReadOnlySpan<float> Data => data;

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
        var copy = interleaved[..usable].ToArray();
        int fixedCount = 0;
        for (int i = 0; i < copy.Length; i++)
        {
            float v = copy[i];
            if (float.IsNaN(v)) { copy[i] = 0f; fixedCount++; }
            else if (v > 1f) { copy[i] = 1f; fixedCount++; }
            else if (v < -1f) { copy[i] = -1f; fixedCount++; }
        }
        if (fixedCount > 0)
            Log.Warning($"Audio clip '{name}': {fixedCount} samples were NaN or outside -1..1 and were clamped.");
        return new AudioClip(name, copy, channels, frequency);
    }

    /// <summary>Makes a clip from interleaved signed 16-bit samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        name ??= "clip";
        if (!Validate(name, ref channels, ref frequency, interleaved.Length))
            return Silent(name, channels, frequency);
        int usable = interleaved.Length - interleaved.Length % channels;
        var f = new float[usable];
        for (int i = 0; i < usable; i++) f[i] = interleaved[i] / 32768f;
        return new AudioClip(name, f, channels, frequency);
    }

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silent(string name, int channels = 1, int frequency = 44100, float seconds = 0.01f)
    {
        channels = channels is 1 or 2 ? channels : 1;
        frequency = frequency > 0 ? frequency : 44100;
        int frames = Math.Max(1, (int)(seconds * frequency));
        return new AudioClip(name ?? "silence", new float[frames * channels], channels, frequency);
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
        data.AsSpan(start, n).CopyTo(destination);
        return n;
    }

    /// <summary>Interleaved signed 16-bit samples (rounded, clamped), for devices that take integers.</summary>
    public short[] ToPcm16()
    {
        var s = new short[data.Length];
        for (int i = 0; i < data.Length; i++) s[i] = (short)Math.Clamp(MathF.Round(data[i] * 32767f), -32768f, 32767f);
        return s;
    }

    /// <summary>The largest absolute sample.</summary>
    public float Peak
    {
        get
        {
            float p = 0f;
            foreach (float v in data) p = MathF.Max(p, MathF.Abs(v));
            return p;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
