namespace Aquila.Platform.Audio.Synth;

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
