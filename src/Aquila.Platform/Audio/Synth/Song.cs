namespace Aquila.Platform.Audio.Synth;

/// <summary>
/// A piece of music: tempo, length and tracks, rendered to stereo PCM with a shared reverb and
/// echo. A looping song renders its tails past the end and wraps them onto the head, so it loops
/// without a seam; a one-off (a jingle) keeps its tail and fades it out.
/// Rendering is deterministic: the same song and seed give the same samples.
/// </summary>
public sealed class Song
{
    public float Bpm { get; set; } = 90f;
    /// <summary>Length in beats (for a loop: the loop length). 0 = up to the end of the last note.</summary>
    public float LengthBeats { get; set; }
    public int Seed { get; set; } = 1;
    public List<Track> Tracks { get; } = new();
    public Reverb? Reverb { get; set; } = new() { RoomSize = 0.75f, Damping = 0.5f, Wet = 1f, Dry = 0f };
    public Echo? Echo { get; set; } = new() { Time = 0.375f, Feedback = 0.35f, Mix = 1f };

    public float SecondsPerBeat => 60f / Math.Max(1f, Bpm);

    public Track Add(Instrument instrument, string name = "track")
    {
        var t = new Track(instrument, name);
        Tracks.Add(t);
        return t;
    }

    private float EndBeat()
    {
        if (LengthBeats > 0f) return LengthBeats;
        float end = 0f;
        foreach (var t in Tracks)
            foreach (var n in t.Notes) end = Math.Max(end, n.Start + n.Duration);
        return end;
    }

    /// <summary>Frames rendered at a time: the working buffers stay small, and only the result is song-long.</summary>
    internal const int DefaultBlock = 4096;

    /// <summary>A note as placed in the song: first frame, the frames it sounds, and what it plays.</summary>
    private readonly record struct Placed(int At, int Frames, NoteContext Context, int Index);

    /// <summary>
    /// Renders the song to a stereo buffer (not normalised). The song is rendered in blocks of a
    /// few thousand frames: each track's notes are rendered as their start comes up into a ring
    /// that holds the longest note, and the block runs through the mix, the echo and the reverb
    /// (which keep their state from block to block) straight into the result, where a loop's tail
    /// is added onto its head. What it holds besides the result is a ring per track (as long as
    /// the longest note) and block-sized buses, not song-long buses, so a long theme neither needs
    /// tens of megabytes nor leaves them to collect.
    /// Each note has a random source of its own (from the song's seed, the track and the note), so
    /// the order notes are rendered in does not change them. The work buffers come from the
    /// thread's <see cref="SongWorkspace"/> batch, if there is one.
    /// </summary>
    public PcmBuffer Render(bool loop, int sampleRate = PcmBuffer.DefaultRate) => Render(loop, sampleRate, DefaultBlock);

    internal PcmBuffer Render(bool loop, int sampleRate, int block)
    {
        float spb = SecondsPerBeat;
        float lengthSec = EndBeat() * spb;
        float tail = 0f;
        foreach (var t in Tracks) tail = Math.Max(tail, t.Instrument.Release);
        if (Reverb is not null) tail += Reverb.TailSeconds;
        if (Echo is not null) tail += Echo.Time * 6f;
        int loopFrames = Math.Max(1, (int)MathF.Round(lengthSec * sampleRate));
        int total = loopFrames + (int)MathF.Ceiling(tail * sampleRate);
        block = Math.Clamp(block, 1, total);

        // Where every note goes, the humanised timing and velocity drawn in track and note order.
        var rng = new SynthRandom(Seed);
        var placed = new List<Placed>[Tracks.Count];
        var ringSizes = new int[Tracks.Count];
        int longest = 1;
        for (int ti = 0; ti < Tracks.Count; ti++)
        {
            var track = Tracks[ti];
            var list = placed[ti] = new List<Placed>(track.Notes.Count);
            for (int ni = 0; ni < track.Notes.Count; ni++)
            {
                var n = track.Notes[ni];
                float start = n.Start, vel = n.Velocity;
                if (track.Humanize > 0f)
                {
                    start += rng.NextSigned() * track.Humanize;
                    vel *= 1f - 0.15f * rng.NextFloat();
                }
                float gate = Math.Max(0.01f, n.Duration * spb);
                int at = (int)MathF.Round(Math.Max(0f, start) * spb * sampleRate);
                int frames = Math.Min(track.Instrument.FramesFor(gate, sampleRate), Math.Max(0, total - at));
                if (frames <= 0) continue;
                var ctx = new NoteContext(Note.ToHz(n.Midi), gate, vel, sampleRate)
                {
                    GlideToHz = float.IsNaN(n.GlideTo) ? 0f : Note.ToHz(n.GlideTo),
                };
                list.Add(new Placed(at, frames, ctx, ni));
                ringSizes[ti] = Math.Max(ringSizes[ti], frames);
            }
            longest = Math.Max(longest, ringSizes[ti]);
            // A ring holds the block under way and the longest note that can start in it.
            ringSizes[ti] = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(ringSizes[ti] + block));
            // By first frame; notes that start together keep their written order.
            list.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Index.CompareTo(b.Index));
        }

        var result = new PcmBuffer(loop ? loopFrames : total, 2, sampleRate);
        var work = SongWorkspace.ForRender();
        var rings = new float[Tracks.Count][];
        float[] note = work.Take(longest), mix = work.Take(2 * block), input = work.Take(block), wet = work.Take(block);
        float[]? reverbBus = Reverb is not null ? work.Take(2 * block) : null;
        float[]? echoBus = Echo is not null ? work.Take(2 * block) : null;
        try
        {
            for (int ti = 0; ti < rings.Length; ti++)
            {
                rings[ti] = work.Take(ringSizes[ti]);
                Array.Clear(rings[ti], 0, ringSizes[ti]);
            }
            var echo = Echo is not null ? new Echo.Stream(Echo, 2, sampleRate) : null;
            var reverb = Reverb is not null ? new Reverb.Stream(Reverb, 2, sampleRate) : null;
            OnePole dcL = new(FilterType.HighPass, 10f, sampleRate), dcR = new(FilterType.HighPass, 10f, sampleRate);
            var next = new int[Tracks.Count];
            var outData = result.Data;
            for (int t0 = 0; t0 < total; t0 += block)
            {
                int n = Math.Min(block, total - t0), t1 = t0 + n;
                Array.Clear(mix, 0, 2 * n);
                if (reverbBus is not null) Array.Clear(reverbBus, 0, 2 * n);
                if (echoBus is not null) Array.Clear(echoBus, 0, 2 * n);
                for (int ti = 0; ti < Tracks.Count; ti++)
                {
                    var track = Tracks[ti];
                    var ring = rings[ti];
                    int mask = ringSizes[ti] - 1;
                    var list = placed[ti];
                    for (; next[ti] < list.Count && list[next[ti]].At < t1; next[ti]++)
                    {
                        var p = list[next[ti]];
                        var span = note.AsSpan(0, p.Frames);
                        span.Clear();
                        var noteRng = new SynthRandom(NoteSeed(Seed, ti, p.Index));
                        track.Instrument.Render(span, p.Context, ref noteRng);
                        AddInto(ring, mask, span, p.At);
                    }
                    PcmBuffer.Pan(track.Pan, out float gl, out float gr);
                    MixTrack(mix, ring, mask, t0, n, track.Gain, gl, gr);
                    if (reverbBus is not null && track.ReverbSend > 0f) MixTrack(reverbBus, ring, mask, t0, n, track.Gain * track.ReverbSend, gl, gr);
                    if (echoBus is not null && track.EchoSend > 0f) MixTrack(echoBus, ring, mask, t0, n, track.Gain * track.EchoSend, gl, gr);
                    for (int f = t0; f < t1; f++) ring[f & mask] = 0f;
                }
                if (echo is not null)
                {
                    echo.Process(echoBus!, n, dryLevel: 0f);
                    if (reverbBus is not null) MixStereo(reverbBus, echoBus!, n, 0.5f);
                    MixStereo(mix, echoBus!, n, 1f);
                }
                if (reverb is not null)
                {
                    reverb.Process(reverbBus!, n, input, wet);
                    MixStereo(mix, reverbBus!, n, 1f);
                }
                for (int i = 0; i < n; i++)
                {
                    mix[2 * i] = dcL.Process(mix[2 * i]);
                    mix[2 * i + 1] = dcR.Process(mix[2 * i + 1]);
                }
                Emit(outData, loop ? loopFrames : total, mix, t0, n);
            }
        }
        finally
        {
            foreach (var r in rings) if (r is not null) work.Give(r);
            work.Give(note);
            work.Give(mix);
            work.Give(input);
            work.Give(wet);
            if (reverbBus is not null) work.Give(reverbBus);
            if (echoBus is not null) work.Give(echoBus);
        }
        if (!loop) result.FadeOut(Math.Min(0.5f, tail * 0.5f));
        return result;
    }

    /// <summary>The seed of one note's random source: the song's seed, the track and the note, well mixed.</summary>
    internal static int NoteSeed(int seed, int track, int note)
    {
        uint h = (uint)seed * 0x9E3779B1u;
        h = (h ^ (uint)track * 0x85EBCA77u) * 0xC2B2AE3Du;
        h = (h ^ (uint)note * 0x27D4EB2Fu) * 0x165667B1u;
        return (int)(h ^ (h >> 15));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AddInto(float[] ring, int mask, ReadOnlySpan<float> src, int at)
    {
        for (int i = 0; i < src.Length; i++) ring[(at + i) & mask] += src[i];
    }

    /// <summary>A mono track's frames [t0, t0 + n) into a stereo block, at a gain and pan (as a mono source mixes into stereo).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MixTrack(float[] bus, float[] ring, int mask, int t0, int n, float gain, float gl, float gr)
    {
        for (int i = 0; i < n; i++)
        {
            float v = ring[(t0 + i) & mask] * gain;
            bus[2 * i] += v * gl;
            bus[2 * i + 1] += v * gr;
        }
    }

    /// <summary>A stereo block into another, centred (as a stereo source mixes into stereo).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MixStereo(float[] bus, float[] src, int n, float gain)
    {
        PcmBuffer.Pan(0f, out float gl, out float gr);
        for (int i = 0; i < n; i++)
        {
            bus[2 * i] += src[2 * i] * gain * gl * 1.41421356f;
            bus[2 * i + 1] += src[2 * i + 1] * gain * gr * 1.41421356f;
        }
    }

    /// <summary>The block's frames into the result; past the end of a loop they wrap onto its head (a loop's tails ring into its start).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Emit(float[] result, int length, float[] block, int t0, int n)
    {
        int at = t0 % length;
        for (int i = 0; i < n; i++)
        {
            result[2 * at] += block[2 * i];
            result[2 * at + 1] += block[2 * i + 1];
            if (++at == length) at = 0;
        }
    }

    /// <summary>Renders and normalises the song to a clip (music at about -18 dBFS by default).</summary>
    public AudioClip ToClip(string name, bool loop, float peakDbfs = Loudness.Music, int sampleRate = PcmBuffer.DefaultRate) =>
        Render(loop, sampleRate).ToClip(name, peakDbfs);
}
