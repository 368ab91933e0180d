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

    /// <summary>Renders the song to a stereo buffer (not normalised).</summary>
    public PcmBuffer Render(bool loop, int sampleRate = PcmBuffer.DefaultRate)
    {
        float spb = SecondsPerBeat;
        float lengthSec = EndBeat() * spb;
        float tail = 0f;
        foreach (var t in Tracks) tail = Math.Max(tail, t.Instrument.Release);
        if (Reverb is not null) tail += Reverb.TailSeconds;
        if (Echo is not null) tail += Echo.Time * 6f;
        int loopFrames = Math.Max(1, (int)MathF.Round(lengthSec * sampleRate));
        int total = loopFrames + (int)MathF.Ceiling(tail * sampleRate);

        var mix = new PcmBuffer(total, 2, sampleRate);
        var reverbBus = Reverb is not null ? new PcmBuffer(total, 2, sampleRate) : null;
        var echoBus = Echo is not null ? new PcmBuffer(total, 2, sampleRate) : null;
        var trackBuf = new PcmBuffer(total, 1, sampleRate);
        float[] scratch = Array.Empty<float>();
        var rng = new SynthRandom(Seed);

        foreach (var track in Tracks)
        {
            Array.Clear(trackBuf.Data);
            foreach (var n in track.Notes)
            {
                float start = n.Start, vel = n.Velocity;
                if (track.Humanize > 0f)
                {
                    start += rng.NextSigned() * track.Humanize;
                    vel *= 1f - 0.15f * rng.NextFloat();
                }
                float gate = Math.Max(0.01f, n.Duration * spb);
                int frames = track.Instrument.FramesFor(gate, sampleRate);
                if (scratch.Length < frames) scratch = new float[Math.Max(frames, scratch.Length * 2)];
                var span = scratch.AsSpan(0, frames);
                span.Clear();
                var ctx = new NoteContext(Note.ToHz(n.Midi), gate, vel, sampleRate)
                {
                    GlideToHz = float.IsNaN(n.GlideTo) ? 0f : Note.ToHz(n.GlideTo),
                };
                track.Instrument.Render(span, ctx, ref rng);
                int at = (int)MathF.Round(Math.Max(0f, start) * spb * sampleRate);
                AddInto(trackBuf.Data, span, at);
            }
            mix.MixFrames(trackBuf.Data, 1, 0, track.Gain, track.Pan);
            if (reverbBus is not null && track.ReverbSend > 0f) reverbBus.MixFrames(trackBuf.Data, 1, 0, track.Gain * track.ReverbSend, track.Pan);
            if (echoBus is not null && track.EchoSend > 0f) echoBus.MixFrames(trackBuf.Data, 1, 0, track.Gain * track.EchoSend, track.Pan);
        }

        if (echoBus is not null)
        {
            Echo!.Apply(echoBus, dryLevel: 0f);
            if (reverbBus is not null) reverbBus.MixFrames(echoBus.Data, 2, 0, 0.5f, 0f);
            mix.MixFrames(echoBus.Data, 2, 0, 1f, 0f);
        }
        if (reverbBus is not null)
        {
            // The track buffer and the echo bus are spent by now: they lend the reverb its work areas.
            var input = trackBuf.Data.AsSpan();
            var wet = echoBus is not null ? echoBus.Data.AsSpan(0, total) : new float[total];
            Reverb!.Apply(reverbBus, input, wet);
            mix.MixFrames(reverbBus.Data, 2, 0, 1f, 0f);
        }

        mix.RemoveDc();
        if (loop) mix.WrapTail(loopFrames);
        else mix.FadeOut(Math.Min(0.5f, tail * 0.5f));
        return mix;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void AddInto(float[] dest, ReadOnlySpan<float> src, int at)
    {
        int n = Math.Min(src.Length, dest.Length - at);
        for (int i = 0; i < n; i++) dest[at + i] += src[i];
    }

    /// <summary>Renders and normalises the song to a clip (music at about -18 dBFS by default).</summary>
    public AudioClip ToClip(string name, bool loop, float peakDbfs = Loudness.Music, int sampleRate = PcmBuffer.DefaultRate) =>
        Render(loop, sampleRate).ToClip(name, peakDbfs);
}
