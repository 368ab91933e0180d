using System.Globalization;
using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>A chord symbol read: its pitch classes (root first) and the bass pitch class.</summary>
internal readonly record struct ChordSymbol(int Root, int[] Intervals, int Bass)
{
    /// <summary>The chord's notes placed closely around <paramref name="centre"/> (within half an octave either side), so successive chords lead smoothly.</summary>
    public int[] Voiced(int centre)
    {
        var notes = new int[Intervals.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            int pc = (Root + Intervals[i]) % 12;
            int n = centre - 6 + ((pc - (centre - 6)) % 12 + 12) % 12;
            notes[i] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>The bass note in the octave starting at <paramref name="low"/>.</summary>
    public int BassNote(int low) => low + ((Bass - low) % 12 + 12) % 12;

    /// <summary>Chord tone <paramref name="index"/> counted upwards from the root at <paramref name="rootNote"/>, wrapping by octaves (for arpeggios).</summary>
    public int Tone(int rootNote, int index)
    {
        int n = Intervals.Length;
        int oct = (int)Math.Floor(index / (double)n);
        return rootNote + oct * 12 + Intervals[index - oct * n];
    }
}

/// <summary>
/// A compact way to write music into tracks: melodies as "E5:1.5 D5:.5 r:1" (note or rest, then
/// length in beats, optionally a velocity after a second colon) and chords as symbols such as
/// "Em", "F#m7", "Bbmaj7", "Asus4", "G/B".
/// </summary>
internal static class Score
{
    /// <summary>Writes a phrase into <paramref name="track"/> from <paramref name="start"/> (beats); returns the beat after it.</summary>
    public static float Line(Track track, float start, string phrase, float velocity = 0.8f, int transpose = 0)
    {
        float beat = start;
        foreach (var token in phrase.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            float len = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 1f;
            float vel = parts.Length > 2 ? float.Parse(parts[2], CultureInfo.InvariantCulture) : velocity;
            if (parts[0] != "r")
                track.Add(beat, len, Note.Parse(parts[0]) + transpose, vel);
            beat += len;
        }
        return beat;
    }

    /// <summary>Reads a chord symbol; an unreadable one is a programming slip, so it throws.</summary>
    public static ChordSymbol Chord(string symbol)
    {
        string main = symbol, bass = "";
        int slash = symbol.IndexOf('/');
        if (slash > 0)
        {
            main = symbol[..slash];
            bass = symbol[(slash + 1)..];
        }
        int root = PitchClass(main, out int used);
        string quality = main[used..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "7sus4" => [0, 5, 7, 10],
            "add9" => [0, 4, 7, 14],
            "madd9" => [0, 3, 7, 14],
            "dim" => [0, 3, 6],
            "5" => [0, 7],
            _ => throw new FormatException($"Unknown chord quality in '{symbol}'"),
        };
        int bassPc = bass.Length > 0 ? PitchClass(bass, out _) : root;
        return new ChordSymbol(root, intervals, bassPc);
    }

    private static int PitchClass(string s, out int used)
    {
        int pc = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note letter in '{s}'"),
        };
        used = 1;
        while (used < s.Length && (s[used] == '#' || s[used] == 'b'))
        {
            pc += s[used] == '#' ? 1 : -1;
            used++;
        }
        return (pc + 12) % 12;
    }
}
