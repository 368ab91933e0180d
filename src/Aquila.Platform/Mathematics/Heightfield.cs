namespace Aquila.Platform;

/// <summary>
/// A regular grid of heights: the shared data of terrain drawing, terrain collision and the
/// walkable grid. Sample (i, j) sits at Origin + (i * CellSize, height, j * CellSize); i runs along
/// +X, j along +Z. Pure data, safe to build on a worker thread.
/// </summary>
public sealed class Heightfield
{
    public Heightfield(int samplesX, int samplesZ, float cellSize, Vector3 origin)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentOutOfRangeException(nameof(samplesX), "a heightfield needs at least 2 x 2 samples");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        Heights = new float[samplesX * samplesZ];
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    /// <summary>World position of sample (0, 0) at height 0.</summary>
    public Vector3 Origin { get; set; }
    /// <summary>Heights relative to Origin.Y, row by row: index = j * SamplesX + i.</summary>
    public float[] Heights { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>Increases when heights are edited so caches (meshes, colliders, grids) can rebuild.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public float this[int i, int j]
    {
        get => Heights[Math.Clamp(j, 0, SamplesZ - 1) * SamplesX + Math.Clamp(i, 0, SamplesX - 1)];
        set => Heights[j * SamplesX + i] = value;
    }

    public bool Contains(float worldX, float worldZ)
    {
        float x = worldX - Origin.X, z = worldZ - Origin.Z;
        return x >= 0 && z >= 0 && x <= SizeX && z <= SizeZ;
    }

    /// <summary>World height at (x, z), bilinear over the cell's two triangles; clamped at the edges.</summary>
    public float SampleHeight(float worldX, float worldZ)
    {
        float fx = Math.Clamp((worldX - Origin.X) / CellSize, 0f, SamplesX - 1.000001f);
        float fz = Math.Clamp((worldZ - Origin.Z) / CellSize, 0f, SamplesZ - 1.000001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // Triangles split along the (0,0)-(1,1) diagonal, matching the drawn mesh.
        float h = u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return Origin.Y + h;
    }

    /// <summary>Smooth surface normal at (x, z) from central differences.</summary>
    public Vector3 SampleNormal(float worldX, float worldZ)
    {
        float d = CellSize;
        float hl = SampleHeight(worldX - d, worldZ), hr = SampleHeight(worldX + d, worldZ);
        float hd = SampleHeight(worldX, worldZ - d), hu = SampleHeight(worldX, worldZ + d);
        var n = new Vector3(hl - hr, 2f * d, hd - hu);
        return Vector3.Normalize(n);
    }

    /// <summary>Slope in degrees at (x, z).</summary>
    public float SlopeDegrees(float worldX, float worldZ) =>
        MathF.Acos(Math.Clamp(SampleNormal(worldX, worldZ).Y, -1f, 1f)) * Mathx.Rad2Deg;

    public Vector3 SamplePosition(int i, int j) => Origin + new Vector3(i * CellSize, this[i, j], j * CellSize);
}
