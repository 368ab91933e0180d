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

/// <summary>Chords as MIDI note lists built on a root.</summary>
public static class Chord
{
    public static int[] Major(int root) => [root, root + 4, root + 7];
    public static int[] Minor(int root) => [root, root + 3, root + 7];
    public static int[] Sus2(int root) => [root, root + 2, root + 7];
    public static int[] Sus4(int root) => [root, root + 5, root + 7];
    public static int[] Diminished(int root) => [root, root + 3, root + 6];
    public static int[] Major7(int root) => [root, root + 4, root + 7, root + 11];
    public static int[] Minor7(int root) => [root, root + 3, root + 7, root + 10];
    public static int[] Dominant7(int root) => [root, root + 4, root + 7, root + 10];
    public static int[] Add9(int root) => [root, root + 4, root + 7, root + 14];
    public static int[] Power(int root) => [root, root + 7, root + 12];

    /// <summary>Moves the lowest notes up an octave, <paramref name="inversion"/> times.</summary>
    public static int[] Invert(int[] chord, int inversion)
    {
        var c = (int[])chord.Clone();
        for (int k = 0; k < inversion; k++)
        {
            Array.Sort(c);
            c[0] += 12;
        }
        Array.Sort(c);
        return c;
    }
}

/// <summary>Scales as semitone steps from the root, and scale degrees as MIDI notes.</summary>
public static class Scale
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] NaturalMinor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] HarmonicMinor = [0, 2, 3, 5, 7, 8, 11];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    public static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];

    /// <summary>The MIDI note of a scale degree (0 = root; negative and beyond the octave wrap by octaves).</summary>
    public static int Degree(int root, int[] scale, int degree)
    {
        int n = scale.Length;
        int octave = (int)Math.Floor(degree / (double)n);
        int idx = degree - octave * n;
        return root + octave * 12 + scale[idx];
    }
}
