namespace Aquila.Game.Content;

/// <summary>Kinds of things scattered over the landscape.</summary>
public enum Scatter { Pine, Broadleaf, DeadTree, Rock, Bush, Grass }

public readonly record struct ScatterItem(Scatter Kind, Vector3 Position, float Yaw, float Scale);

/// <summary>
/// The shared gameplay landscape: 1.2 km square with rolling meadows, a mountain range to the
/// north, an east-west valley with a river, a lake to the south-west and a cliff terrace to the
/// east. Pure data (heights, water, named places, scatter), deterministic for a seed.
/// </summary>
public sealed class WorldTerrain
{
    public const float Size = 1200f;
    public const float CellSize = 4f;
    public const float WaterLevel = 2f;

    public static readonly Vector2 LakeCentre = new(-300f, -280f);
    public const float LakeRadius = 120f;
    public const float CliffX = 260f;
    public const float ValleyZ = 0f;

    public Heightfield Heights { get; }
    public Noise Noise { get; }
    public List<ScatterItem> Items { get; } = new();

    /// <summary>Where the big nest tree ("home") stands.</summary>
    public Vector3 HomePosition { get; private set; }
    /// <summary>A meadow start point for the eagle, near home.</summary>
    public Vector3 StartPosition { get; private set; }
    /// <summary>Top of the cliff face, a good launching spot.</summary>
    public Vector3 CliffTop { get; private set; }

    public WorldTerrain(int seed = 20261223)
    {
        Noise = new Noise(seed);
        int n = (int)(Size / CellSize) + 1;
        Heights = new Heightfield(n, n, CellSize, new Vector3(-Size / 2, 0, -Size / 2));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                var p = Heights.SamplePosition(i, j);
                Heights[i, j] = HeightAt(p.X, p.Z);
            }
        Heights.MarkChanged();
        PlacePlaces();
        ScatterNature(seed);
    }

    /// <summary>The generating function (before sampling onto the grid).</summary>
    public float HeightAt(float x, float z)
    {
        // Rolling meadows.
        float h = 24f + Noise.Fbm(x / 240f, z / 240f, 5) * 26f + Noise.Fbm(x / 60f + 31f, z / 60f - 17f, 3) * 3f;

        // Mountain range rising to the north.
        float north = Mathx.SmoothStep(0f, 1f, (z - 220f) / 330f);
        h += north * (45f + Noise.Ridged(x / 210f + 7f, z / 210f, 5) * 95f);

        // The valley: a broad trough along x with the river winding on its floor.
        float riverZ = ValleyZ + MathF.Sin(x / 140f) * 38f + Noise.Fbm(x / 300f, 3f, 2) * 20f;
        float dv = MathF.Abs(z - riverZ);
        float valley = 1f - Mathx.SmoothStep(0f, 1f, (dv - 30f) / 140f);
        h = Mathx.LerpUnclamped(h, 4.5f + Noise.Fbm(x / 80f, z / 80f, 2) * 1.5f, valley * 0.92f);
        float channel = 1f - Mathx.SmoothStep(0f, 1f, dv / 11f);
        h = Mathx.LerpUnclamped(h, WaterLevel - 2.2f, channel);

        // The lake basin.
        float dl = Vector2.Distance(new Vector2(x, z), LakeCentre) + Noise.Value(x / 40f, z / 40f) * 14f;
        float lake = 1f - Mathx.SmoothStep(0f, 1f, (dl - LakeRadius * 0.55f) / (LakeRadius * 0.6f));
        h = Mathx.LerpUnclamped(h, WaterLevel - 7f, lake);

        // The cliff: a raised terrace east of CliffX with a steep face.
        float face = CliffX + Noise.Fbm(z / 90f, 11f, 3) * 25f;
        float terrace = Mathx.SmoothStep(0f, 1f, (x - face) / 10f);
        float south = 1f - Mathx.SmoothStep(0f, 1f, (MathF.Abs(z - riverZ) - 35f) / 70f); // the river cuts a gorge through the terrace
        h += terrace * 38f * (1f - south * 0.85f);

        // Keep the rim of the world high so the edge looks like distant hills.
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) / (Size / 2);
        h += Mathx.SmoothStep(0f, 1f, (edge - 0.86f) / 0.14f) * 40f;
        return h;
    }

    private void PlacePlaces()
    {
        float y(float x, float z) => Heights.SampleHeight(x, z);
        HomePosition = new Vector3(70f, y(70f, 170f), 170f);
        StartPosition = new Vector3(40f, y(40f, 120f), 120f);
        CliffTop = new Vector3(CliffX + 30f, y(CliffX + 30f, -160f), -160f);
    }

    public bool IsWater(float x, float z) => Heights.SampleHeight(x, z) < WaterLevel + 0.3f;

    private void ScatterNature(int seed)
    {
        var rng = new Random(seed ^ 0x5f3759df);
        float half = Size / 2 - 30f;
        // Forests: noise-shaped patches of pines (higher, steeper) and broadleaf (lower meadows).
        for (int k = 0; k < 16000 && Items.Count < 4000; k++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * half, z = (float)(rng.NextDouble() * 2 - 1) * half;
            if (IsWater(x, z) || Near(x, z, HomePosition, 18f) || Near(x, z, StartPosition, 25f)) continue;
            float h = Heights.SampleHeight(x, z), slope = Heights.SlopeDegrees(x, z);
            float forest = Noise.Fbm(x / 170f + 50f, z / 170f - 20f, 3);
            var pos = new Vector3(x, h - 0.2f, z);
            float yaw = (float)rng.NextDouble() * 360f;
            if (slope > 38f)
            {
                if (rng.NextDouble() < 0.25) Items.Add(new ScatterItem(Scatter.Rock, pos, yaw, 1.5f + (float)rng.NextDouble() * 3f));
                else if (rng.NextDouble() < 0.06) Items.Add(new ScatterItem(Scatter.DeadTree, pos, yaw, 0.8f + (float)rng.NextDouble() * 0.5f));
                continue;
            }
            if (h > 115f) { if (rng.NextDouble() < 0.1) Items.Add(new ScatterItem(Scatter.Rock, pos, yaw, 1f + (float)rng.NextDouble() * 2f)); continue; }
            if (forest > 0.06f)
            {
                var kind = h > 40f || forest > 0.35f ? Scatter.Pine : Scatter.Broadleaf;
                Items.Add(new ScatterItem(kind, pos, yaw, 0.75f + (float)rng.NextDouble() * 0.6f));
            }
            else if (rng.NextDouble() < 0.05) Items.Add(new ScatterItem(Scatter.Rock, pos, yaw, 0.6f + (float)rng.NextDouble() * 1.4f));
            else if (rng.NextDouble() < 0.08) Items.Add(new ScatterItem(Scatter.Bush, pos, yaw, 0.6f + (float)rng.NextDouble() * 0.6f));
        }
        // Grass tufts on the meadows.
        for (int k = 0; k < 6000; k++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * half, z = (float)(rng.NextDouble() * 2 - 1) * half;
            if (IsWater(x, z) || Heights.SlopeDegrees(x, z) > 25f || Heights.SampleHeight(x, z) > 70f) continue;
            Items.Add(new ScatterItem(Scatter.Grass, new Vector3(x, Heights.SampleHeight(x, z), z), (float)rng.NextDouble() * 360f, 0.7f + (float)rng.NextDouble() * 0.8f));
        }
    }

    private static bool Near(float x, float z, Vector3 p, float r) => (x - p.X) * (x - p.X) + (z - p.Z) * (z - p.Z) < r * r;
}
