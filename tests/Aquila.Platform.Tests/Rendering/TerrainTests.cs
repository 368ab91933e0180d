/*
 * Checks that terrain meshes agree with the heightfield they are made from, and when they are
 * built, shared and refilled. A helper makes a hilly field, another puts a Terrain on it in a
 * running headless host, and the tests read the terrain's chunks. Those are brought up to date
 * when they are read, so a test writes heights, calls MarkChanged and then asks for the chunks
 * again, watching the mesh version to count rebuilds. A point lookup on the triangles gives a
 * height that does not rely on the field's own sampling. The palette is tested alone, by sample.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class TerrainTests
{
    /// <summary>
    /// With the defaults, 41 samples make 40 cells of 2 m, so the field runs from -40 to 40 on both
    /// axes.
    /// </summary>
    private static Heightfield Hills(int n = 41, float cell = 2f)
    {
        var hf = new Heightfield(n, n, cell, new Vector3(-40, 3, -40));
        // The product of two waves leaves the cells uneven rather than flat, so a mesh that splits
        // them along the other diagonal gives different heights. The slope along i keeps the hills
        // from repeating exactly.
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
                hf[i, j] = 6f * MathF.Sin(i * 0.37f) * MathF.Cos(j * 0.23f) + 0.2f * i;
        // Writing samples does not announce itself; the mark belongs after the last write.
        hf.MarkChanged();
        return hf;
    }

    private static (HeadlessHost, Terrain) Make(Heightfield hf, Action<Terrain>? setup = null)
    {
        Terrain? t = null;
        // The setup runs after the defaults, so a test can override the chunk size of 16.
        var list = new BuildList().Add("Test", _ => t = new SceneObject("Ground").AddComponent<Terrain>(x => { x.Heightfield = hf; x.ChunkCells = 16; setup?.Invoke(x); }));
        var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        // The host is running, and the caller has to dispose of it.
        return (host, t!);
    }

    // The drawn surface must be the one physics and placement use: interpolating the chunk triangles
    // gives Heightfield.SampleHeight everywhere (same diagonal split), and triangles face up.
    [Fact]
    public void Chunks_cover_the_field_and_match_the_sampled_height_everywhere()
    {
        var hf = Hills();
        var (host, terrain) = Make(hf);
        using (host)
        {
            var chunks = terrain.Chunks;
            Assert.Equal(9, chunks.Count); // 40 cells in chunks of 16: 16 + 16 + 8 per side
            // Every cell belongs to exactly one chunk, so overlaps and gaps would change the sum.
            Assert.Equal(40 * 40, chunks.Sum(c => c.CellsX * c.CellsZ));
            // A fixed seed gives the same points on each run, so a failure can be repeated.
            var rng = new Random(3);
            for (int k = 0; k < 400; k++)
            {
                float x = -40 + (float)rng.NextDouble() * 80, z = -40 + (float)rng.NextDouble() * 80;
                // The bounds include both edges, so a point on a border fits two chunks. Either
                // will do, as they share the heights there.
                var chunk = chunks.First(c => c.Bounds.Min.X <= x && x <= c.Bounds.Max.X && c.Bounds.Min.Z <= z && z <= c.Bounds.Max.Z);
                Assert.True(TryHeightOnMesh(chunk.Mesh, x, z, out float y), $"no triangle under ({x}, {z})");
                Assert.Equal(hf.SampleHeight(x, z), y, 3);
            }
            foreach (var c in chunks)
            {
                var v = c.Mesh.Vertices;
                // The cross product of two edges taken in index order points to the side the
                // triangle faces, so a positive Y means up.
                for (int t = 0; t < c.Mesh.Indices.Length; t += 3)
                    Assert.True(Vector3.Cross(v[c.Mesh.Indices[t + 1]] - v[c.Mesh.Indices[t]], v[c.Mesh.Indices[t + 2]] - v[c.Mesh.Indices[t]]).Y > 0);
            }
        }
    }

    [Fact]
    public void Chunks_meet_without_seams_and_rebuild_only_when_the_heights_change()
    {
        var hf = Hills();
        var (host, terrain) = Make(hf);
        using (host)
        {
            var a = terrain.Chunks[0].Mesh;
            var b = terrain.Chunks[1].Mesh;
            // The shared edge (i = 16) has the same positions and normals in both neighbours.
            int nx = 17;
            // A chunk of 16 cells has 17 vertices in a row. Column 16 of the first chunk is
            // therefore column 0 of its neighbour along X, for each of the 17 rows.
            for (int j = 0; j <= 16; j++)
            {
                int ia = j * nx + 16, ib = j * nx + 0;
                Assert.Equal(a.Vertices[ia], b.Vertices[ib]);
                Assert.True(Vector3.Distance(a.Normals[ia], b.Normals[ib]) < 1e-5f);
            }

            int version = a.Version;
            // Merely reading the chunks could trigger a rebuild, so the version must stay the same
            // after it.
            _ = terrain.Chunks;
            Assert.Equal(version, a.Version);
            hf[5, 5] += 10f;
            hf.MarkChanged();
            Assert.Same(a, terrain.Chunks[0].Mesh);   // the same mesh object is refilled, so GPU copies are replaced, not leaked
            Assert.True(a.Version > version);
            Assert.Equal(hf.SamplePosition(5, 5).Y, a.Vertices[5 * nx + 5].Y, 4);
        }
    }

    [Fact]
    public void Distant_chunks_use_coarser_meshes_with_skirts_below_their_edges()
    {
        var hf = Hills(129, 2f);
        var (host, terrain) = Make(hf, t => { t.ChunkCells = 32; t.LodLevels = 2; t.LodDistance = 40f; });
        using (host)
        {
            var chunk = terrain.Chunks[0];
            // The full mesh comes first, followed by the two coarser levels asked for.
            Assert.Equal(3, chunk.Lods.Length);
            // Halving the cells per side leaves a quarter of the triangles; asking for less than a
            // third leaves room for the skirt.
            Assert.True(chunk.Lods[1].TriangleCount < chunk.Lods[0].TriangleCount / 3);
            Assert.True(chunk.Lods[2].TriangleCount < chunk.Lods[1].TriangleCount / 3);
            Assert.True(chunk.Lods[1].Bounds.Min.Y < chunk.Lods[0].Bounds.Min.Y, "the skirt hangs below the surface");

            Vector3 centre = chunk.Bounds.Center;
            // With a level distance of 40, a viewer 10 m above the centre gets the full mesh, one
            // 60 m past the edge the next level, and one 500 m away the coarsest.
            Assert.Equal(0, terrain.LodFor(chunk, centre + new Vector3(0, 10, 0)));
            Assert.Equal(1, terrain.LodFor(chunk, new Vector3(chunk.Bounds.Max.X + 60, centre.Y, centre.Z)));
            Assert.Equal(2, terrain.LodFor(chunk, new Vector3(chunk.Bounds.Max.X + 500, centre.Y, centre.Z)));
        }
    }

    // Every scene that shows the landscape has a terrain of its own: the meshes are built once and
    // shared (the next scene's first frame finds them built), while another way of drawing gets
    // meshes of its own.
    [Fact]
    public void Terrains_drawing_one_heightfield_alike_share_their_meshes()
    {
        var hf = Hills();
        var (host, first) = Make(hf, t => t.HasWater = true);
        var (host2, second) = Make(hf, t => t.HasWater = true);
        var (host3, snowy) = Make(hf, t => { t.HasWater = true; t.Palette.SnowFrom = 0.1f; });
        using (host)
        using (host2)
        using (host3)
        {
            // The first read builds the meshes, and the version is noted before the second terrain
            // asks for them.
            var mesh = first.Chunks[0].Mesh;
            int version = mesh.Version;
            Assert.Same(mesh, second.Chunks[0].Mesh);
            Assert.Same(first.WaterMesh, second.WaterMesh);
            Assert.NotSame(mesh, snowy.Chunks[0].Mesh);
            Assert.Equal(version, mesh.Version);   // the second terrain found the meshes built

            // A change of the heights refills the shared meshes once, for both.
            hf[5, 5] += 10f;
            hf.MarkChanged();
            // The second terrain asks first and causes the refill, then the first finds it done.
            // Two refills would raise the version by 2.
            Assert.Same(mesh, second.Chunks[0].Mesh);
            Assert.Same(mesh, first.Chunks[0].Mesh);
            Assert.Equal(version + 1, mesh.Version);
            Assert.Equal(hf.SamplePosition(5, 5).Y, mesh.Vertices[5 * 17 + 5].Y, 4);

            // A terrain whose settings change draws other meshes from then on.
            second.ChunkCells = 8;
            Assert.NotSame(mesh, second.Chunks[0].Mesh);
            // With chunks of 8, the 40 cells make 5 per side, so 25 in all.
            Assert.Equal(25, second.Chunks.Count);
            // Changing one terrain must not take the shared meshes away from the other.
            Assert.Same(mesh, first.Chunks[0].Mesh);
        }
    }

    /// <summary>
    /// Each case tests relations between the colour channels, not exact values. In the rock case
    /// the slope of 51 matches its normal: the arctangent of 1 / 0.8 is about 51 degrees.
    /// </summary>
    public static TheoryData<string, TerrainSample, Func<Rgba, bool>> PaletteCases => new()
    {
        { "flat low ground is meadow green", new TerrainSample(new Vector3(10, 5, 10), Vector3.UnitY, 2, 0.1f, 5, true), c => c.G > c.R + 20 && c.G > c.B + 40 },
        { "the shore is sand", new TerrainSample(new Vector3(10, 2.2f, 10), Vector3.UnitY, 2, 0.05f, 0.2f, true), c => c.R > 180 && c.R > c.B + 40 && Math.Abs(c.R - c.G) < 30 },
        { "steep slopes are grey rock", new TerrainSample(new Vector3(10, 40, 10), Vector3.Normalize(new Vector3(1, 0.8f, 0)), 51, 0.4f, 40, true), c => Math.Abs(c.R - c.G) < 15 && Math.Abs(c.G - c.B) < 15 && c.R < 150 },
        { "high gentle peaks are snow", new TerrainSample(new Vector3(10, 200, 10), Vector3.UnitY, 10, 0.95f, 200, true), c => c.R > 225 && c.G > 225 && c.B > 225 },
    };

    [Theory]
    [MemberData(nameof(PaletteCases))]
    public void The_palette_colours_ground_by_height_and_slope(string name, TerrainSample sample, Func<Rgba, bool> looksRight)
    {
        var c = new TerrainPalette().Colour(sample);
        Assert.True(looksRight(c), $"{name}: got {c}");
    }

    /// <summary>
    /// Looks straight down for the triangle over (x, z) and blends its corner heights by their
    /// weights there. With a at (0, 0), b at (0, 2) and c at (2, 0), the point (0.5, 0.5) gives d =
    /// -4 and weights 0.5, 0.25 and 0.25. The first hit wins.
    /// </summary>
    private static bool TryHeightOnMesh(Mesh m, float x, float z, out float y)
    {
        var v = m.Vertices;
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            // An upright triangle has no area seen from above, and dividing by it would give
            // useless weights.
            if (MathF.Abs(d) < 1e-9f) continue;
            float w1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w3 = 1 - w1 - w2;
            // A weight below zero means outside. The small allowance keeps a point on a shared
            // edge from being lost by both triangles through rounding.
            if (w1 < -1e-5f || w2 < -1e-5f || w3 < -1e-5f) continue;
            y = w1 * a.Y + w2 * b.Y + w3 * c.Y;
            return true;
        }
        y = 0;
        return false;
    }
}
