/*
 * Builds repeatable height noise from a seed. The constructor shuffles a table, Lattice turns grid
 * corners into fixed heights from it, and Value blends the four corners around a point. Fbm and
 * Ridged call Value on rescaled coordinates, then divide by the total weight to keep the range
 * steady.
 */
namespace Aquila.Game.Content;

/// <summary>Deterministic smooth value noise and fractal sums for generated landscapes.</summary>
public sealed class Noise
{
    private readonly int[] perm = new int[512];

    public Noise(int seed)
    {
        var rng = new Random(seed);
        var p = Enumerable.Range(0, 256).ToArray();
        for (int i = 255; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (p[i], p[j]) = (p[j], p[i]);
        }
        // The shuffle is stored twice so that Lattice's & 511 index, also for negative z, lands on
        // a filled slot.
        for (int i = 0; i < 512; i++) perm[i] = p[i & 255];
    }

    private float Lattice(int x, int z) => perm[(perm[x & 255] + z) & 511] / 255f * 2f - 1f;

    /// <summary>
    /// The slope is zero at t = 0 and t = 1, so neighbouring cells join without a crease.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Smooth noise in -1..1 with features about one unit apart.</summary>
    public float Value(float x, float z)
    {
        int x0 = (int)MathF.Floor(x), z0 = (int)MathF.Floor(z);
        float fx = Fade(x - x0), fz = Fade(z - z0);
        float a = Lattice(x0, z0), b = Lattice(x0 + 1, z0), c = Lattice(x0, z0 + 1), d = Lattice(x0 + 1, z0 + 1);
        float ab = a + (b - a) * fx, cd = c + (d - c) * fx;
        return ab + (cd - ab) * fz;
    }

    /// <summary>Fractal sum of octaves, roughly in -1..1.</summary>
    public float Fbm(float x, float z, int octaves = 5, float lacunarity = 2.03f, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, z) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity;
            z *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal in 0..1: sharp crests for mountain ranges.</summary>
    public float Ridged(float x, float z, int octaves = 5)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            // A Value of 0 gives 1, the crest, while 1 or -1 gives 0.
            float n = 1f - MathF.Abs(Value(x, z));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2.1f;
            z *= 2.1f;
        }
        return sum / norm;
    }
}
