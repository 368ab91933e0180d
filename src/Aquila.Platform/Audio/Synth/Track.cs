namespace Aquila.Platform.Audio.Synth;

/// <summary>One instrument's part: its notes, level, stereo position and effect sends.</summary>
public sealed class Track
{
    public Track(Instrument instrument, string name = "track")
    {
        Instrument = instrument ?? throw new ArgumentNullException(nameof(instrument));
        Name = name;
    }

    public string Name { get; }
    public Instrument Instrument { get; }
    public List<NoteEvent> Notes { get; } = new();
    /// <summary>Linear level of the track in the mix.</summary>
    public float Gain { get; set; } = 1f;
    /// <summary>-1 left .. +1 right.</summary>
    public float Pan { get; set; }
    /// <summary>Amount sent to the song's reverb, 0..1.</summary>
    public float ReverbSend { get; set; } = 0.2f;
    /// <summary>Amount sent to the song's echo, 0..1.</summary>
    public float EchoSend { get; set; }
    /// <summary>Small random timing (beats) and velocity changes per note, from the song's seed, so parts breathe.</summary>
    public float Humanize { get; set; }

    public Track Add(float start, float duration, float midi, float velocity = 0.8f)
    {
        Notes.Add(new NoteEvent(start, duration, midi, velocity));
        return this;
    }

    public Track Add(float start, float duration, string noteName, float velocity = 0.8f) =>
        Add(start, duration, Note.Parse(noteName), velocity);

    /// <summary>Adds every note of a chord; <paramref name="strum"/> beats between successive notes.</summary>
    public Track AddChord(float start, float duration, int[] chord, float velocity = 0.7f, float strum = 0f)
    {
        for (int i = 0; i < chord.Length; i++) Notes.Add(new NoteEvent(start + i * strum, duration - i * strum, chord[i], velocity));
        return this;
    }

    public Track Glide(float start, float duration, float fromMidi, float toMidi, float velocity = 0.8f)
    {
        Notes.Add(new NoteEvent(start, duration, fromMidi, velocity) { GlideTo = toMidi });
        return this;
    }

    /// <summary>Repeats a drum or figure: a hit every <paramref name="every"/> beats from <paramref name="start"/> until <paramref name="end"/>.</summary>
    public Track Pattern(float start, float end, float every, float midi = 60, float velocity = 0.8f, float duration = 0.1f)
    {
        if (every <= 0f) return this;
        for (float b = start; b < end - 1e-4f; b += every) Notes.Add(new NoteEvent(b, duration, midi, velocity));
        return this;
    }
}

/// <summary>A note in a track: start and length in beats, MIDI pitch (fractional allowed), velocity 0..1.</summary>
public readonly record struct NoteEvent(float Start, float Duration, float Midi, float Velocity = 0.8f)
{
    /// <summary>MIDI pitch the note glides to over its length (NaN = no glide).</summary>
    public float GlideTo { get; init; } = float.NaN;
}
