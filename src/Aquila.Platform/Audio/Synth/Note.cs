namespace Aquila.Platform.Audio.Synth;

/// <summary>MIDI note numbers and frequencies (A4 = note 69 = 440 Hz, middle C = C4 = 60).</summary>
public static class Note
{
    public const int C4 = 60, A4 = 69;

    /// <summary>Frequency in Hz of a (possibly fractional) MIDI note.</summary>
    public static float ToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The (fractional) MIDI note of a frequency.</summary>
    public static float FromHz(float hz) => hz > 0f ? 69f + 12f * MathF.Log2(hz / 440f) : 0f;

    /// <summary>A frequency moved by cents (100 cents = one semitone).</summary>
    public static float Detune(float hz, float cents) => hz * MathF.Pow(2f, cents / 1200f);

    private static readonly int[] LetterSemitone = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    /// <summary>
    /// Parses a note name such as "C4", "F#3", "Bb2" or "A-1" into a MIDI note. A name that cannot
    /// be read is logged and gives middle C.
    /// </summary>
    public static int Parse(string name)
    {
        if (TryParse(name, out int midi)) return midi;
        Log.Warning($"'{name}' is not a note name (like C4, F#3 or Bb2); using C4.");
        return C4;
    }

    public static bool TryParse(string? name, out int midi)
    {
        midi = C4;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        char letter = char.ToUpperInvariant(s[0]);
        if (letter is < 'A' or > 'G') return false;
        int semi = LetterSemitone[letter - 'A'];
        int i = 1;
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            semi += s[i] == '#' ? 1 : -1;
            i++;
        }
        if (i >= s.Length || !int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + semi;
        return midi is >= 0 and <= 127;
    }
}

