/*
 * Builds chords as fresh arrays of semitone offsets added to a root, which Invert can then
 * re-voice; notes are not checked against the MIDI range.
 */
namespace Aquila.Platform.Audio.Synth;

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
        // Works on a copy, so the caller's array stays as it was.
        var c = (int[])chord.Clone();
        for (int k = 0; k < inversion; k++)
        {
            // Sorting again each pass keeps the lowest note at index 0: 60, 64, 67 inverted twice
            // goes through 64, 67, 72 to 67, 72, 76.
            Array.Sort(c);
            c[0] += 12;
        }
        Array.Sort(c);
        return c;
    }
}
