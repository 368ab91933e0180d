/*
 * Checks what a render list holds after a build, by laying out small scenes in a headless host and
 * reading the batches back. Each scene is filled by a build-list callback that runs when the host
 * starts, so objects captured there are used only afterwards. A test then builds a RenderList from
 * the host's RenderSystem and a camera, and compares the copies' positions, colours and cover with
 * numbers worked out from the placements. Several tests build the same list again to show that
 * edits are picked up and that a rebuild allocates nothing. The refresh pace of cameras and the
 * packing of colours are checked directly, without a host.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// One mesh instance serves the whole class. Opaque copies can therefore share a batch, and a
    /// batch can be recognised by comparing its mesh with this one.
    /// </summary>
    private static readonly Mesh Cube = Primitives.Cube(1f);

    private static MeshRenderer Renderer(string name, Vector3 at, Material m, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return o.AddComponent<MeshRenderer>(r => { r.Mesh = Cube; r.Material = m; });
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_form_one_batch_and_the_rest_is_culled_or_sorted()
    {
        // The stones all use this one instance, which the batch must later hand back as the very
        // same object.
        var stone = Material.Lit("#8D8A85");
        var glass = Material.Transparent(Rgba.FromHex("#9FD8F5", 0.5f));
        Camera? cam = null;
        MeshRenderer? hidden = null;
        var list = new BuildList().Add("Test", _ =>
        {
            // The mask has every bit set but bit 5, so a renderer on layer 5 is left out and layer
            // 0 still shows.
            cam = new SceneObject("Cam").AddComponent<Camera>(c => c.CullingMask = ~(1 << 5));
            // X runs from -2 to 2 at Z 20, so the first stone stands at (-2, 0, 20), the
            // translation expected in the first matrix of the batch.
            for (int i = 0; i < 5; i++) Renderer($"Stone {i}", new Vector3(i - 2, 0, 20), stone);
            Renderer("Behind", new Vector3(0, 0, -20), stone);
            Renderer("Other layer", new Vector3(0, 0, 20), stone, layer: 5);
            hidden = Renderer("Disabled", new Vector3(0, 0, 20), stone);
            // The glass is added in the order 5, 40, 15, neither rising nor falling, so a list
            // that only kept the order of adding would fail the sort check.
            Renderer("Near glass", new Vector3(0, 0, 5), glass);
            Renderer("Far glass", new Vector3(0, 0, 40), glass);
            Renderer("Mid glass", new Vector3(1, 0, 15), glass);
        });
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        // Switched off after the scene has loaded but before the build, so the list has to look at
        // the flag when it is built, not when the renderer was added.
        hidden!.Enabled = false;
        var rl = new RenderList();
        rl.Build(host.Engine.GetSystem<RenderSystem>(), cam!, 0);

        var batch = Assert.Single(rl.Opaque);
        Assert.Same(stone, batch.Material);
        Assert.Equal(5, batch.Count);
        Assert.Equal(new Vector3(-2, 0, 20), batch.Matrices[0].Translation);
        // Blended surfaces have to be drawn from back to front, so the depths come out falling.
        Assert.Equal(new[] { 40f, 15f, 5f }, rl.Transparent.Select(t => t.World.Translation.Z));
        // Three stones are missing from the batch: one behind the camera, one on the masked layer
        // and one disabled. The count is still 1, so being left out is not the same as being
        // counted as culled.
        Assert.Equal(1, rl.Culled);
    }

    /// <summary>
    /// The strong references to the mesh and the camera must live only in this method's frame. Were
    /// it inlined, they could stay in the caller's frame and keep both objects alive through the
    /// collection, whatever the list does. Only weak references are returned.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Mesh, WeakReference Camera) DrawAScene(HeadlessHost host, RenderList rl)
    {
        var mesh = Primitives.Cube(1f);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var o = new SceneObject("Box");
        o.Transform.Position = new Vector3(0, 0, 10);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Material.Lit("#8D8A85"); });
        rl.Build(host.Engine.GetSystem<RenderSystem>(), cam, 0);
        // Proves that the list really took the mesh in; otherwise its release later would show
        // nothing.
        Assert.Single(rl.Opaque);
        return (new WeakReference(mesh), new WeakReference(cam));
    }

    [Fact]
    public void A_list_that_forgets_its_scene_keeps_none_of_its_meshes_or_camera()
    {
        var list = new BuildList().Add("Scene", _ => { }).Add("Next", _ => { });
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        var rl = new RenderList();
        var (mesh, cam) = DrawAScene(host, rl);
        // The order matters: the scene is replaced and a frame run so the engine lets go of the
        // old objects, then the list forgets them, and only then is memory collected. Any holder
        // left at that point keeps a weak reference alive.
        SceneManager.LoadScene("Next");
        host.RunFrame();
        rl.Forget();
        // Generation 2 is collected because the objects may have been promoted by then, and the
        // blocking form finishes before the checks run.
        for (int i = 0; i < 3; i++) GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Assert.False(mesh.IsAlive, "the mesh of the unloaded scene is still reachable");
        Assert.False(cam.IsAlive, "the camera of the unloaded scene is still reachable");
        // Using the list here also keeps it reachable during the collection, so the objects died
        // because it let go of them, not because it died too.
        Assert.Null(rl.Camera);
        Assert.Empty(rl.Opaque);
    }

    [Fact]
    public void Instanced_groups_cull_each_copy_and_respect_the_draw_distance_and_lists_rebuild_without_allocating()
    {
        Camera? cam = null;
        var list = new BuildList().Add("Test", _ =>
        {
            // The far plane at 500 lies well past the farthest copy, at 160, so only the draw
            // distance can reject that one.
            cam = new SceneObject("Cam").AddComponent<Camera>(c => c.FarClip = 500);
            var g = new SceneObject("Grass").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.Material = Material.Lit("#7DB24A"); g.MaxDrawDistance = 100; });
            g.Transform.Position = new Vector3(0, 0, 10); // placements are relative to the group
            g.Add(new Vector3(0, 0, 0));
            g.Add(new Vector3(0, 0, 80));
            g.Add(new Vector3(0, 0, 150));   // beyond the draw distance
            g.Add(new Vector3(0, 0, -40));   // behind the camera
            // Terrain with water and a transparent renderer too, so every path of the list is walked.
            var hf = new Heightfield(33, 33, 4f, new Vector3(-64, -5, 0));
            // The field is 32 cells of 4 m, from -64 to 64 on both axes, which gives 4 by 4 chunks
            // of 8 cells around the camera.
            new SceneObject("Ground").AddComponent<Terrain>(t => { t.Heightfield = hf; t.ChunkCells = 8; t.HasWater = true; t.WaterLevel = -4; });
            Renderer("Glass", new Vector3(0, 0, 30), Material.Transparent(Rgba.White.WithAlpha(0.5f)));
            Renderer("Glass 2", new Vector3(2, 0, 20), Material.Transparent(Rgba.White.WithAlpha(0.5f)));
        });
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        var sys = host.Engine.GetSystem<RenderSystem>();
        var rl = new RenderList();
        rl.Build(sys, cam!, 0);
        var batch = Assert.Single(rl.Opaque);
        // The group stands at Z 10, so the copies are at 10, 90, 160 and -30. The third is past
        // 100 and the fourth is behind. Only the first Count matrices belong to the batch, so the
        // array is cut before it is compared.
        Assert.Equal(new[] { 10f, 90f }, batch.Matrices.Take(batch.Count).Select(m => m.Translation.Z));
        Assert.NotEmpty(rl.TerrainChunks);
        Assert.Equal(3, rl.Transparent.Count); // two glass boxes and the water

        int frame = 0;
        // The list was already built once above, so its arrays have their size. From then on, 50
        // builds of an unchanged scene must allocate zero bytes.
        Assert.Equal(0, Allocations.Measure(() => { for (int i = 0; i < 50; i++) rl.Build(sys, cam!, frame++); }));

        // The list follows edited placements (once marked) and a moved group.
        var grp = sys.InstancedGroups[0];
        // Writing into the instances does not announce itself, so MarkChanged has to follow. The
        // new local Z of 30 plus the group's 10 gives 40; the copy at 90 stays.
        grp.Instances[0] = MeshBuilder.TRS(new Vector3(0, 0, 30), Quaternion.Identity, Vector3.One);
        grp.MarkChanged();
        rl.Build(sys, cam!, frame++);
        Assert.Equal(new[] { 40f, 90f }, Assert.Single(rl.Opaque).Matrices.Take(2).Select(m => m.Translation.Z).Order());
        // Moving the group needs no mark. Local 30 and 80 plus 20 give 50 and 100, and the copy
        // right at the draw distance of 100 is still expected. The results are sorted since the
        // order within a batch is not part of the check.
        grp.Transform.Position = new Vector3(0, 0, 20);
        rl.Build(sys, cam!, frame++);
        Assert.Equal(new[] { 50f, 100f }, Assert.Single(rl.Opaque).Matrices.Take(2).Select(m => m.Translation.Z).Order());
    }

    // Copies beyond the far distance are drawn with the stand-in mesh; the quality preset
    // stretches the distances (1 at the default preset 3), and transparent groups never switch.
    [Theory]
    [InlineData(3, new[] { 10f, 90f }, new[] { 190f })]
    [InlineData(0, new[] { 10f }, new[] { 90f })]  // 0.55: far from 55 m, drawn to 165 m
    [InlineData(5, new[] { 10f, 90f }, new[] { 190f, 400f })]  // 1.5: far from 150 m, drawn to 450 m
    public void Far_copies_switch_to_the_stand_in_mesh_at_distances_scaled_by_the_quality_preset(int quality, float[] near, float[] far)
    {
        Camera? cam = null;
        var stand = Primitives.Box(new Vector3(0.5f));
        var list = new BuildList().Add("Test", _ =>
        {
            cam = new SceneObject("Cam").AddComponent<Camera>(c => c.FarClip = 1000);
            var g = new SceneObject("Trees").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.FarMesh = stand; g.FarDistance = 100; g.MaxDrawDistance = 300; g.Material = Material.Lit("#2F6B3A"); });
            foreach (float z in new[] { 10f, 90f, 190f, 400f }) g.Add(new Vector3(0, 0, z));
        });
        using var host = new HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        // Set before the start, so the scene loads and the list is built under the preset being
        // tested.
        host.Engine.Services.QualityLevel = quality;
        host.Start();
        var rl = new RenderList();
        rl.Build(host.Engine.GetSystem<RenderSystem>(), cam!, 0);
        // Gathers the depths over all batches of one mesh, so the check does not depend on how
        // many batches the copies are split into.
        float[] Zs(Mesh m) => rl.Opaque.Where(b => b.Mesh == m).SelectMany(b => b.Matrices.Take(b.Count)).Select(x => x.Translation.Z).ToArray();
        Assert.Equal(near, Zs(Cube));
        Assert.Equal(far, Zs(stand));
    }

    // Over the fade band before the far distance a copy is drawn twice, the mesh keeping the part
    // of the pattern the stand-in leaves; over the band before the draw distance it thins out.
    [Theory]
    [InlineData(3, 50f, 1f, 0f)]      // near, whole
    [InlineData(3, 85f, 0.75f, 0.25f)] // swap band 80..100
    [InlineData(3, 99f, 0.05f, 0.95f)]
    [InlineData(3, 150f, 0f, 1f)]     // stand-in, whole
    [InlineData(3, 290f, 0f, 0.5f)]   // end band 280..300
    [InlineData(0, 49.5f, 0.5f, 0.5f)] // 0.55: swap band 44..55, end band 154..165
    [InlineData(0, 159.5f, 0f, 0.5f)]
    [InlineData(5, 127.5f, 0.75f, 0.25f)] // 1.5: swap band 120..150
    public void Copies_fade_between_the_mesh_and_its_stand_in_and_out_at_the_draw_distance(int quality, float z, float meshCover, float standInCover)
    {
        Camera? cam = null;
        InstancedMeshGroup? g = null;
        var stand = Primitives.Box(new Vector3(0.5f));
        var list = new BuildList().Add("Test", _ =>
        {
            cam = new SceneObject("Cam").AddComponent<Camera>(c => c.FarClip = 1000);
            g = new SceneObject("Trees").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.FarMesh = stand; g.FarDistance = 100; g.FadeBand = 20; g.MaxDrawDistance = 300; g.Material = Material.Lit("#2F6B3A"); });
            g.Add(new Vector3(0, 0, z));
        });
        using var host = new HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Engine.Services.QualityLevel = quality;
        host.Start();
        var sys = host.Engine.GetSystem<RenderSystem>();
        var rl = new RenderList();
        rl.Build(sys, cam!, 0);
        // Adds up how much of the pattern one mesh covers. A copy in a plain batch counts as 1,
        // one in a dithered batch by the fraction carried in M14, which an ordinary placement
        // matrix leaves at 0. A mesh with no batch gives 0.
        float Cover(Mesh m)
        {
            float sum = 0;
            foreach (var b in rl.Opaque.Where(b => b.Mesh == m))
                for (int i = 0; i < b.Count; i++)
                {
                    // Carrying the fraction must not disturb where the copy stands.
                    Assert.Equal(z, b.Matrices[i].Translation.Z);
                    sum += b.Dithered ? RenderBatch.CoveredFraction(b.Matrices[i].M14) : 1f;
                }
            return sum;
        }
        Assert.Equal(meshCover, Cover(Cube), 3);
        Assert.Equal(standInCover, Cover(stand), 3);
        // A whole copy is never in a dithered batch, and the stand-in's share is the mesh's complement.
        Assert.DoesNotContain(rl.Opaque, b => b.Dithered && b.Count > 0 && b.Matrices.Take(b.Count).Any(m => RenderBatch.CoveredFraction(m.M14) >= 1f));
        Assert.Equal(0, Allocations.Measure(() => { for (int i = 0; i < 20; i++) rl.Build(sys, cam!, i); }));
    }

    [Fact]
    public void A_texture_camera_refreshes_on_its_first_frame_and_then_every_nth()
    {
        var cam = new Camera { TargetTexture = new RenderTexture(8, 8), RefreshEvery = 3 };
        // Each call counts as one frame, so the array is filled once and then compared. Frames 0,
        // 3 and 6 are due.
        var due = Enumerable.Range(0, 7).Select(_ => cam.DueForRefresh()).ToArray();
        Assert.Equal(new[] { true, false, false, true, false, false, true }, due);
        // A screen camera that keeps its picture (scenery behind a menu) has the same pace.
        var screen = new Camera { RefreshEvery = 3 };
        Assert.Equal(due, Enumerable.Range(0, 7).Select(_ => screen.DueForRefresh()).ToArray());
        Assert.True(screen.KeepsPicture);
        Assert.False(new Camera().KeepsPicture);
        // A scale below 1 needs a picture of its own as well, while NaN behaves like a scale that
        // was not set.
        Assert.True(new Camera { RenderScale = 0.5f }.KeepsPicture);
        Assert.False(new Camera { RenderScale = float.NaN }.KeepsPicture);
        Assert.False(cam.KeepsPicture); // a texture camera has its own texture
    }

    [Fact]
    public void Copies_whose_materials_differ_only_in_colour_share_a_batch_each_carrying_its_colour()
    {
        // Each creature of a scene with materials of its own: one batch per mesh and way of drawing.
        var red = Material.Lit("#D9534F");
        var green = Material.Lit("#5CB85C");
        // A colour can travel with each copy, but two-sidedness is a state of the whole draw, so
        // this one needs a separate batch.
        var twoSided = new Material(Rgba.FromHex("#3FA7D6")) { DoubleSided = true };
        Camera? cam = null;
        var list = new BuildList().Add("Test", _ =>
        {
            cam = new SceneObject("Cam").AddComponent<Camera>();
            Renderer("Red", new Vector3(-2, 0, 20), red);
            Renderer("Green", new Vector3(0, 0, 20), green);
            // A separate material of equal colour: batching goes by what the materials say, not by
            // whether they are the same object.
            Renderer("Green 2", new Vector3(1, 0, 20), Material.Lit("#5CB85C"));
            Renderer("Two-sided", new Vector3(2, 0, 20), twoSided);
        });
        using var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        var rl = new RenderList();
        rl.Build(host.Engine.GetSystem<RenderSystem>(), cam!, 0);

        Assert.Equal(2, rl.Opaque.Count);
        var one = Assert.Single(rl.Opaque, b => !b.State.DoubleSided);
        // Sorted by X, the copies at -2, 0 and 1 must read red, green, green, which ties each
        // colour to its own placement whatever the order in the batch.
        var colours = one.Matrices.Take(one.Count).OrderBy(m => m.Translation.X).Select(m => RenderBatch.ColourOf(m)).ToArray();
        Assert.Equal(new[] { red.Colour, green.Colour, green.Colour }, colours);
        Assert.Equal(twoSided.Colour, RenderBatch.ColourOf(Assert.Single(rl.Opaque, b => b.State.DoubleSided).Matrices[0]));
        // The placement itself is untouched once the colour is taken off.
        var placed = RenderBatch.Placement(one.Matrices[0]);
        // Exact equality with a pure translation shows that nothing of the packed colour is left
        // behind.
        Assert.Equal(Matrix4x4.CreateTranslation(placed.Translation), placed);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(255, 255, 255)]
    [InlineData(255, 0, 1)]
    [InlineData(1, 128, 254)]
    public void A_copy_colour_rides_in_its_matrix_exactly(byte r, byte g, byte b)
    {
        var m = Matrix4x4.CreateTranslation(3, 4, 5);
        m.M24 = RenderBatch.PackColour(new Rgba(r, g, b));
        Assert.Equal(new Rgba(r, g, b), RenderBatch.ColourOf(m));
        // A matrix that carries no colour has 0 in M24 and reads as white. Black must read as
        // black, as the first case checks, so packed black cannot be 0.
        Assert.Equal(Rgba.White, RenderBatch.ColourOf(Matrix4x4.Identity));
    }
}
