using System.Runtime.CompilerServices;

namespace Aquila.Platform.Rendering;

/// <summary>What a terrain's meshes depend on besides the heightfield's samples.</summary>
internal readonly record struct TerrainMeshKey(int Cells, int Levels, bool HasWater, float WaterLevel, Func<TerrainSample, Rgba>? Colour, TerrainPaletteValues Palette);

/// <summary>
/// The chunk meshes and water grid of one heightfield drawn one way, shared by every terrain that
/// draws it so: scenes that show the same landscape build it once (and upload it once), engines
/// on other threads included. Rebuilt in place when the heightfield's version changes, so the mesh
/// objects, and with them the GPU copies, are replaced rather than leaked.
/// </summary>
internal sealed class TerrainMeshSet
{
    // Held as long as the heightfield lives, and no longer.
    private static readonly ConditionalWeakTable<Heightfield, List<TerrainMeshSet>> sets = new();

    private readonly Heightfield field;
    private readonly TerrainMeshKey key;
    private readonly Func<TerrainSample, Rgba> colour;
    private readonly string name;
    private readonly object gate = new();
    private readonly List<TerrainChunk> chunks = new();
    private readonly Mesh water;
    private int builtVersion = -1;

    private TerrainMeshSet(Heightfield field, TerrainMeshKey key, string name)
    {
        this.field = field;
        this.key = key;
        this.name = name;
        // The palette as it was when the set was made: a terrain that changes its palette later finds another set.
        colour = key.Colour ?? TerrainPalette.From(key.Palette).Colour;
        water = new Mesh($"{name} water");
    }

    /// <summary>The set for this heightfield and key, made on first use (any thread).</summary>
    public static TerrainMeshSet For(Heightfield field, in TerrainMeshKey key, string name)
    {
        var list = sets.GetValue(field, static _ => new List<TerrainMeshSet>());
        lock (list)
        {
            foreach (var s in list)
                if (s.key.Equals(key)) return s;
            var made = new TerrainMeshSet(field, key, name);
            list.Add(made);
            return made;
        }
    }

    public bool Serves(Heightfield hf, in TerrainMeshKey k) => ReferenceEquals(hf, field) && key.Equals(k);

    public IReadOnlyList<TerrainChunk> Chunks
    {
        get
        {
            EnsureBuilt();
            return chunks;
        }
    }

    public Mesh Water
    {
        get
        {
            EnsureBuilt();
            return water;
        }
    }

    public void Rebuild()
    {
        lock (gate) Build();
    }

    private void EnsureBuilt()
    {
        // Published after the meshes are filled, so a thread that sees the version sees them too.
        if (Volatile.Read(ref builtVersion) == field.Version) return;
        lock (gate)
            if (builtVersion != field.Version) Build();
    }

    private void Build()
    {
        var hf = field;
        int version = hf.Version;
        int cells = key.Cells, levels = key.Levels;
        var (minH, maxH) = TerrainMesher.HeightRange(hf);
        int k = 0;
        for (int j0 = 0; j0 < hf.SamplesZ - 1; j0 += cells)
            for (int i0 = 0; i0 < hf.SamplesX - 1; i0 += cells)
            {
                int cx = Math.Min(cells, hf.SamplesX - 1 - i0), cz = Math.Min(cells, hf.SamplesZ - 1 - j0);
                // The field's size and the set's chunk size never change: a rebuild refills the meshes it made.
                bool refill = k < chunks.Count;
                var lods = refill ? chunks[k].Lods : new Mesh[levels + 1];
                for (int l = 0; l <= levels; l++)
                    lods[l] = TerrainMesher.BuildChunk(hf, i0, j0, cx, cz, colour, key.HasWater, key.WaterLevel, minH, maxH, lods[l] ?? new Mesh($"{name} chunk {i0},{j0} lod {l}"), 1 << l);
                if (!refill) chunks.Add(new TerrainChunk(i0, j0, cx, cz, lods));
                k++;
            }
        var wm = new MeshBuilder().AddPlane(Matrix4x4.CreateTranslation(hf.Origin + new Vector3(hf.SizeX * 0.5f, 0, hf.SizeZ * 0.5f)), hf.SizeX, hf.SizeZ, 16, Rgba.White).Build();
        water.SetData(wm.Vertices, wm.Indices, wm.Normals, wm.Colours, wm.Uv);
        Volatile.Write(ref builtVersion, version);
    }
}
