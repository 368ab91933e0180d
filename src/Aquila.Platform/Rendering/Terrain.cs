namespace Aquila.Platform.Rendering;

/// <summary>
/// What the terrain colouring sees at one sample. RelativeHeight is 0 at the lowest sample of the
/// field and 1 at the highest; HeightAboveWater is metres above the water (above the lowest sample
/// when there is no water).
/// </summary>
public readonly record struct TerrainSample(Vector3 Position, Vector3 Normal, float SlopeDegrees, float RelativeHeight, float HeightAboveWater, bool HasWater);

/// <summary>
/// Ground colours by height and slope: sand at the shore, meadow in two greens, dry grass higher up,
/// rock on steep slopes, snow on the highest peaks, each varied by a few per cent so fields are not flat.
/// </summary>
public sealed class TerrainPalette
{
    public Rgba Meadow = Rgba.FromHex("#7DB24A");
    public Rgba MeadowLight = Rgba.FromHex("#93C45A");
    public Rgba DryGrass = Rgba.FromHex("#C2B566");
    public Rgba Dirt = Rgba.FromHex("#9C7A4F");
    public Rgba Rock = Rgba.FromHex("#8D8A85");
    public Rgba RockDark = Rgba.FromHex("#6F6C68");
    public Rgba Sand = Rgba.FromHex("#D8C68E");
    public Rgba Snow = Rgba.FromHex("#F2F4F6");

    /// <summary>Sand up to this many metres above the water.</summary>
    public float SandHeight = 1.5f;
    /// <summary>Dry grass takes over from this relative height.</summary>
    public float DryGrassFrom = 0.5f;
    /// <summary>Snow from this relative height.</summary>
    public float SnowFrom = 0.72f;
    /// <summary>Rock from this slope (degrees); dark rock from <see cref="SteepRockSlope"/>.</summary>
    public float RockSlope = 34f;
    public float SteepRockSlope = 48f;
    /// <summary>Random brightness variation, ± this fraction.</summary>
    public float Variation = 0.06f;

    /// <summary>The palette's values as they are now (what a terrain's shared meshes are keyed on).</summary>
    internal TerrainPaletteValues Snapshot() =>
        new(Meadow, MeadowLight, DryGrass, Dirt, Rock, RockDark, Sand, Snow, SandHeight, DryGrassFrom, SnowFrom, RockSlope, SteepRockSlope, Variation);

    internal static TerrainPalette From(in TerrainPaletteValues v) => new()
    {
        Meadow = v.Meadow, MeadowLight = v.MeadowLight, DryGrass = v.DryGrass, Dirt = v.Dirt, Rock = v.Rock, RockDark = v.RockDark, Sand = v.Sand, Snow = v.Snow,
        SandHeight = v.SandHeight, DryGrassFrom = v.DryGrassFrom, SnowFrom = v.SnowFrom, RockSlope = v.RockSlope, SteepRockSlope = v.SteepRockSlope, Variation = v.Variation,
    };

    public Rgba Colour(TerrainSample s)
    {
        Vector3 p = s.Position;
        float patch = Noise.Value2(p.X * 0.02f, p.Z * 0.02f);          // large soft patches
        float fine = Noise.Hash(MathF.Floor(p.X * 2f), MathF.Floor(p.Z * 2f)); // per-vertex speckle

        Rgba c = Rgba.Lerp(Meadow, MeadowLight, Smooth(0.35f, 0.65f, patch));
        c = Rgba.Lerp(c, DryGrass, Smooth(DryGrassFrom - 0.08f, DryGrassFrom + 0.08f, s.RelativeHeight + (patch - 0.5f) * 0.1f));
        float dirt = Noise.Value2(p.X * 0.05f + 31.7f, p.Z * 0.05f - 11.3f);
        c = Rgba.Lerp(c, Dirt, Smooth(0.78f, 0.86f, dirt) * (1f - Smooth(15f, 25f, s.SlopeDegrees)));
        if (s.HasWater) c = Rgba.Lerp(Sand, c, Smooth(SandHeight * 0.6f, SandHeight * 1.2f, s.HeightAboveWater));
        Rgba rock = Rgba.Lerp(Rock, RockDark, Smooth(SteepRockSlope - 4f, SteepRockSlope + 4f, s.SlopeDegrees));
        c = Rgba.Lerp(c, rock, Smooth(RockSlope - 4f, RockSlope + 3f, s.SlopeDegrees));
        float snow = Smooth(SnowFrom - 0.02f, SnowFrom + 0.04f, s.RelativeHeight + (patch - 0.5f) * 0.06f) * (1f - Smooth(SteepRockSlope + 6f, SteepRockSlope + 14f, s.SlopeDegrees));
        c = Rgba.Lerp(c, Snow, snow);
        return c.Scaled(1f + (fine * 2f - 1f) * Variation);
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Mathx.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}

/// <summary>A <see cref="TerrainPalette"/>'s values, compared as a whole.</summary>
internal readonly record struct TerrainPaletteValues(Rgba Meadow, Rgba MeadowLight, Rgba DryGrass, Rgba Dirt, Rgba Rock, Rgba RockDark, Rgba Sand, Rgba Snow,
    float SandHeight, float DryGrassFrom, float SnowFrom, float RockSlope, float SteepRockSlope, float Variation);

/// <summary>Cheap deterministic noise for colours and procedural shapes.</summary>
public static class Noise
{
    /// <summary>A pseudo-random value in [0, 1) for an integer lattice point.</summary>
    public static float Hash(float x, float z)
    {
        unchecked
        {
            uint h = (uint)(int)x * 374761393u + (uint)(int)z * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1).</summary>
    public static float Value2(float x, float z)
    {
        float xf = MathF.Floor(x), zf = MathF.Floor(z);
        float u = x - xf, v = z - zf;
        u = u * u * (3 - 2 * u);
        v = v * v * (3 - 2 * v);
        float a = Hash(xf, zf), b = Hash(xf + 1, zf), c = Hash(xf, zf + 1), d = Hash(xf + 1, zf + 1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal value noise: octaves of halving size and weight, in [0, 1).</summary>
    public static float Fractal(float x, float z, int octaves = 4)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value2(x, z) * amp;
            norm += amp;
            amp *= 0.5f;
            x = x * 2f + 17.1f;
            z = z * 2f - 9.7f;
        }
        return sum / norm;
    }
}

/// <summary>
/// One drawable square of a terrain: indexed meshes in world space, the full one and coarser levels
/// of detail (every 2nd, 4th, ... sample, with skirts hanging down their edges so that neighbours of
/// different detail meet without gaps).
/// </summary>
public sealed class TerrainChunk
{
    internal TerrainChunk(int i0, int j0, int cellsX, int cellsZ, Mesh[] lods)
    {
        I0 = i0;
        J0 = j0;
        CellsX = cellsX;
        CellsZ = cellsZ;
        Lods = lods;
    }

    public int I0 { get; }
    public int J0 { get; }
    public int CellsX { get; }
    public int CellsZ { get; }
    /// <summary>The full-detail mesh.</summary>
    public Mesh Mesh => Lods[0];
    /// <summary>Level 0 is full detail; level k uses every 2^k-th sample.</summary>
    public Mesh[] Lods { get; }
    public Aabb Bounds => Lods[0].Bounds;
}

/// <summary>
/// Ground drawn from a <see cref="Heightfield"/> (in world space; the object's placement is not
/// applied) as square chunks of indexed triangles with smooth normals and colours by height and
/// slope, rebuilt when <see cref="Heightfield.Version"/> changes. Optional water at a level.
/// </summary>
public sealed class Terrain : Component
{
    public Heightfield? Heightfield;
    public TerrainPalette Palette = new();
    /// <summary>Replaces the palette when set.</summary>
    public Func<TerrainSample, Rgba>? ColourFunction;
    /// <summary>Cells along each side of a chunk (at most 254, so a chunk fits 16-bit indices).</summary>
    public int ChunkCells = 32;
    public bool HasWater;
    public float WaterLevel;
    public Rgba WaterColour = Rgba.FromHex("#3A89C9", 0.7f);
    /// <summary>Height of the water's gentle bob, in metres.</summary>
    public float WaterBob = 0.05f;
    /// <summary>Coarser levels of detail besides the full one (0: always full detail).</summary>
    public int LodLevels = 2;
    /// <summary>Chunks farther than this from the camera use level 1, beyond twice this level 2, and so on.</summary>
    public float LodDistance = 200f;

    [NonSerialized] private RenderSystem? system;
    [NonSerialized] private TerrainMeshSet? meshes;
    [NonSerialized] private Material? waterMaterial;

    /// <summary>The material the water is drawn with (follows <see cref="WaterColour"/>).</summary>
    public Material WaterMaterial
    {
        get
        {
            waterMaterial ??= new Material(WaterColour, $"{Name} water") { Blend = BlendMode.Transparent, DoubleSided = true };
            waterMaterial.Colour = WaterColour;
            return waterMaterial;
        }
    }

    /// <summary>The water's height at a time (its gentle bob).</summary>
    public float WaterHeightAt(double time) => WaterLevel + WaterBob * MathF.Sin((float)(time * 0.9));

    /// <summary>The chunks, rebuilt first if the heights or settings changed.</summary>
    public IReadOnlyList<TerrainChunk> Chunks => Heightfield is { } hf ? MeshSet(hf).Chunks : Array.Empty<TerrainChunk>();

    /// <summary>The water surface (a flat grid covering the field), or null without water.</summary>
    public Mesh? WaterMesh => HasWater && Heightfield is { } hf ? MeshSet(hf).Water : null;

    public Aabb Bounds
    {
        get
        {
            var b = Aabb.Empty;
            foreach (var c in Chunks) b = b.Encapsulate(c.Bounds);
            return b;
        }
    }

    /// <summary>Rebuilds every chunk now (normally done when the heights change).</summary>
    public void Rebuild()
    {
        if (Heightfield is { } hf) MeshSet(hf).Rebuild();
    }

    /// <summary>The shared set for this heightfield and the current settings (found again when they change).</summary>
    private TerrainMeshSet MeshSet(Heightfield hf)
    {
        var key = new TerrainMeshKey(Math.Clamp(ChunkCells, 2, 254), Math.Clamp(LodLevels, 0, 4), HasWater, WaterLevel, ColourFunction, ColourFunction is null ? Palette.Snapshot() : default);
        var m = meshes;
        if (m is null || !m.Serves(hf, key)) meshes = m = TerrainMeshSet.For(hf, key, Name);
        return m;
    }

    /// <summary>The level of detail for a chunk seen from a point; the detail scale stretches the distances (quality presets).</summary>
    public int LodFor(TerrainChunk chunk, Vector3 viewPoint, float detailScale = 1f)
    {
        int max = chunk.Lods.Length - 1;
        if (max <= 0 || !(LodDistance > 0)) return 0;
        float first = LodDistance * (float.IsFinite(detailScale) && detailScale > 0 ? detailScale : 1f);
        var b = chunk.Bounds;
        // Distance to the chunk's box, so a chunk under the camera is always full detail.
        Vector3 q = Vector3.Clamp(viewPoint, b.Min, b.Max);
        float d = Vector3.Distance(q, viewPoint);
        int level = 0;
        for (float limit = first; d > limit && level < max; limit *= 2f) level++;
        return level;
    }

    internal override void EngineEnable() => (system = Engine.Current.GetSystem<RenderSystem>()).Add(this);
    internal override void EngineDisable() => system?.Remove(this);
}

/// <summary>Turns a heightfield into chunk meshes (pure data; safe on a worker thread).</summary>
public static class TerrainMesher
{
    public static (float Min, float Max) HeightRange(Heightfield hf)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (float h in hf.Heights)
        {
            if (!float.IsFinite(h)) continue;
            if (h < min) min = h;
            if (h > max) max = h;
        }
        if (min > max) min = max = 0;
        return (hf.Origin.Y + min, hf.Origin.Y + max);
    }

    /// <summary>
    /// The mesh of cells [i0, i0 + cellsX) x [j0, j0 + cellsZ) taking every <paramref name="step"/>-th
    /// sample: normals from central differences over the whole field (so neighbouring chunks meet
    /// without seams), each cell split along its (0,0)-(1,1) diagonal like
    /// <see cref="Heightfield.SampleHeight"/>. Coarse meshes (step above 1) get skirts along their edges.
    /// </summary>
    public static Mesh BuildChunk(Heightfield hf, int i0, int j0, int cellsX, int cellsZ, Func<TerrainSample, Rgba> colour,
        bool hasWater, float waterLevel, float minHeight, float maxHeight, Mesh? into = null, int step = 1)
    {
        step = Math.Max(1, step);
        int[] xs = Offsets(cellsX, step), zs = Offsets(cellsZ, step);
        int nx = xs.Length, nz = zs.Length;
        float range = MathF.Max(1e-3f, maxHeight - minHeight);
        float baseLevel = hasWater ? waterLevel : minHeight;
        var pos = new List<Vector3>(nx * nz);
        var nrm = new List<Vector3>(nx * nz);
        var col = new List<Rgba>(nx * nz);
        var uv = new List<Vector2>(nx * nz);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int si = i0 + xs[i], sj = j0 + zs[j];
                Vector3 p = hf.SamplePosition(si, sj);
                if (!float.IsFinite(p.Y)) p.Y = hf.Origin.Y;
                // Central differences on the samples themselves (one-sided at the field's edges).
                float hl = H(hf, si - 1, sj), hr = H(hf, si + 1, sj), hd = H(hf, si, sj - 1), hu = H(hf, si, sj + 1);
                float dx = (Math.Min(si + 1, hf.SamplesX - 1) - Math.Max(si - 1, 0)) * hf.CellSize;
                float dz = (Math.Min(sj + 1, hf.SamplesZ - 1) - Math.Max(sj - 1, 0)) * hf.CellSize;
                var n = Vector3.Normalize(new Vector3((hl - hr) / dx, 1f, (hd - hu) / dz));
                pos.Add(p);
                nrm.Add(n);
                uv.Add(new Vector2(si / (float)(hf.SamplesX - 1), sj / (float)(hf.SamplesZ - 1)));
                float slope = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * Mathx.Rad2Deg;
                col.Add(colour(new TerrainSample(p, n, slope, (p.Y - minHeight) / range, p.Y - baseLevel, hasWater)));
            }
        var idx = new List<int>((nx - 1) * (nz - 1) * 6);
        for (int j = 0; j < nz - 1; j++)
            for (int i = 0; i < nx - 1; i++)
            {
                int a = j * nx + i, b = a + 1, c = a + nx, d = c + 1; // a=(0,0) b=(1,0) c=(0,1) d=(1,1)
                // Clockwise seen from above: (0,0)-(1,1)-(1,0) and (0,0)-(0,1)-(1,1).
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(a); idx.Add(c); idx.Add(d);
            }
        if (step > 1)
        {
            float depth = step * hf.CellSize;
            var south = new int[nx]; var north = new int[nx]; var west = new int[nz]; var east = new int[nz];
            for (int i = 0; i < nx; i++) { south[i] = i; north[i] = (nz - 1) * nx + i; }
            for (int j = 0; j < nz; j++) { west[j] = j * nx; east[j] = j * nx + nx - 1; }
            Skirt(south, -Vector3.UnitZ, depth, pos, nrm, col, uv, idx);
            Skirt(north, Vector3.UnitZ, depth, pos, nrm, col, uv, idx);
            Skirt(west, -Vector3.UnitX, depth, pos, nrm, col, uv, idx);
            Skirt(east, Vector3.UnitX, depth, pos, nrm, col, uv, idx);
        }
        var mesh = into ?? new Mesh("Terrain chunk");
        mesh.SetData(pos.ToArray(), idx.ToArray(), nrm.ToArray(), col.ToArray(), uv.ToArray());
        return mesh;
    }

    // 0, step, 2 step, ..., always ending on the last cell boundary.
    private static int[] Offsets(int cells, int step)
    {
        var list = new List<int>(cells / step + 2);
        for (int k = 0; k < cells; k += step) list.Add(k);
        list.Add(cells);
        return list.ToArray();
    }

    // A strip hanging below an edge, facing outwards, coloured and lit like the edge itself.
    private static void Skirt(int[] edge, Vector3 outward, float depth, List<Vector3> pos, List<Vector3> nrm, List<Rgba> col, List<Vector2> uv, List<int> idx)
    {
        int start = pos.Count;
        foreach (int v in edge)
        {
            pos.Add(pos[v] - new Vector3(0, depth, 0));
            nrm.Add(nrm[v]);
            col.Add(col[v]);
            uv.Add(uv[v]);
        }
        for (int k = 0; k + 1 < edge.Length; k++)
        {
            int a = edge[k], b = edge[k + 1], c = start + k + 1, d = start + k;
            Vector3 n = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(n, outward) >= 0) { idx.Add(a); idx.Add(b); idx.Add(c); idx.Add(a); idx.Add(c); idx.Add(d); }
            else { idx.Add(a); idx.Add(c); idx.Add(b); idx.Add(a); idx.Add(d); idx.Add(c); }
        }
    }

    private static float H(Heightfield hf, int i, int j)
    {
        float h = hf[i, j];
        return float.IsFinite(h) ? h : 0f;
    }
}
