namespace Aquila.Platform.Rendering;

/// <summary>One draw: a mesh with a material at a world placement (row-vector matrix).</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public float DistanceSq;
}

/// <summary>A visible terrain chunk at the level of detail chosen for the camera.</summary>
public readonly record struct TerrainDraw(TerrainChunk Chunk, Mesh Mesh, int Lod);

/// <summary>
/// How an opaque material draws, apart from its colour: copies of one mesh whose materials agree
/// on this share a batch, each copy carrying its own colour (see <see cref="RenderBatch.ColourOf"/>).
/// </summary>
public readonly record struct MaterialState(TextureData? Texture, bool Unlit, bool DoubleSided, bool ReceiveFog)
{
    public static MaterialState Of(Material m) => new(m.Texture, m.Unlit, m.DoubleSided, m.ReceiveFog);
}

/// <summary>
/// Every visible copy of one mesh with opaque materials of one <see cref="MaterialState"/>: drawn
/// in one instanced call. Materials that differ only in colour share the batch (the creatures of a
/// scene each with a material of their own, for instance): each copy's colour rides in its matrix.
/// </summary>
public sealed class RenderBatch
{
    internal RenderBatch(Mesh mesh, Material material, bool dithered)
    {
        Mesh = mesh;
        Material = material;
        State = MaterialState.Of(material);
        Dithered = dithered;
    }

    public Mesh Mesh { get; }
    /// <summary>The first material the batch was made for (its colour is not every copy's: see <see cref="ColourOf"/>).</summary>
    public Material Material { get; }
    /// <summary>What every copy's material shares.</summary>
    public MaterialState State { get; }

    /// <summary>
    /// A copy's material colour rides in M24 of its matrix (0 in any placement) as 1 + the packed
    /// 24-bit RGB, a whole number a float holds exactly; 0 means white. Opaque colours have full alpha.
    /// </summary>
    public static float PackColour(Rgba c) => 1f + (c.R << 16 | c.G << 8 | c.B);

    /// <summary>The colour a copy's matrix carries (white when it carries none).</summary>
    public static Rgba ColourOf(in Matrix4x4 m)
    {
        if (!(m.M24 >= 1f)) return Rgba.White;
        int v = (int)m.M24 - 1;
        return new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>A copy's placement alone: its matrix without the coverage and the colour it carries.</summary>
    public static Matrix4x4 Placement(Matrix4x4 m)
    {
        m.M14 = 0;
        m.M24 = 0;
        return m;
    }

    /// <summary>
    /// Copies that fade: each draws only part of its pixels through a fixed screen-space pattern.
    /// The coverage rides in M14 of the copy's matrix (0 in any placement, and restored to 0 before
    /// the matrix is used): see <see cref="Coverage"/>.
    /// </summary>
    public bool Dithered { get; }

    /// <summary>
    /// The coverage code of a dithered copy: c in [0, 1] draws the pattern cells whose threshold
    /// is below c (a fraction c of the pixels); <c>-1 - c</c> draws exactly the other cells, so a
    /// copy handed over to another at c covers each pixel once between the two.
    /// </summary>
    public static float Coverage(float c, bool complement) => complement ? -1f - c : c;

    /// <summary>The fraction of its pixels a coverage code draws.</summary>
    public static float CoveredFraction(float code) => code >= 0 ? MathF.Min(code, 1f) : 1f - MathF.Min(-1f - code, 1f);
    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[4];
    public int Count { get; private set; }
    internal int LastUsed;

    internal void Add(in Matrix4x4 m)
    {
        // Doubling from 4 means 100 copies end in an array of 128, which later frames fill again
        // without growing.
        if (Count == Matrices.Length)
        {
            var n = new Matrix4x4[Matrices.Length * 2];
            Array.Copy(Matrices, n, Count);
            Matrices = n;
        }
        Matrices[Count++] = m;
    }

    /// <summary>
    /// Keeps the array, so its capacity survives into the next frame.
    /// </summary>
    internal void Reset() => Count = 0;
}

/// <summary>
/// What one camera sees this frame: visible terrain chunks, opaque batches grouped by mesh and
/// material, transparent draws sorted back to front, visible particle effects. Culled against the
/// camera's view volume and culling mask. Reused frame after frame without allocating.
/// </summary>
public sealed class RenderList
{
    private readonly Dictionary<(Mesh, MaterialState, bool), RenderBatch> batches = new();
    private readonly List<(Mesh, MaterialState, bool)> stale = new();
    private int frame;

    public Camera? Camera { get; private set; }
    public Frustum Frustum { get; private set; }
    public Vector3 ViewPosition { get; private set; }
    /// <summary>Sorted near to far.</summary>
    public readonly List<TerrainDraw> TerrainChunks = new();
    public readonly List<RenderBatch> Opaque = new();
    /// <summary>Sorted far to near.</summary>
    public readonly List<DrawItem> Transparent = new();
    public readonly List<ParticleEffect> Effects = new();
    /// <summary>The ground shadows (screen cameras with fog, the ones that show a landscape; none for a radar's top-down view).</summary>
    public readonly ShadowList Shadows = new();
    public int Culled { get; private set; }
    public int Considered { get; private set; }

    public void Build(RenderSystem system, Camera camera, double time)
    {
        frame++;
        Camera = camera;
        var fr = camera.GetFrustum();
        Frustum = fr;
        Vector3 eye = camera.Transform.Position;
        ViewPosition = eye;
        float far = camera.ClipPlanes.Far;
        float detail = system.DetailScale;
        TerrainChunks.Clear();
        Opaque.Clear();
        Transparent.Clear();
        Effects.Clear();
        foreach (var b in batches.Values) b.Reset();
        int culled = 0, considered = 0;

        // Index loops: foreach over an interface list would allocate an enumerator every frame.
        var terrains = system.Terrains;
        for (int ti = 0; ti < terrains.Count; ti++)
        {
            var t = terrains[ti];
            if (!camera.SeesLayer(t.SceneObject.Layer)) continue;
            var chunks = t.Chunks;
            for (int ci = 0; ci < chunks.Count; ci++)
            {
                var c = chunks[ci];
                considered++;
                if (!fr.Intersects(c.Bounds)) { culled++; continue; }
                int lod = t.LodFor(c, eye, detail);
                TerrainChunks.Add(new TerrainDraw(c, c.Lods[lod], lod));
            }
            if (t.WaterMesh is { } wm)
            {
                var world = Matrix4x4.CreateTranslation(0, t.WaterHeightAt(time), 0);
                var wb = wm.Bounds.Transformed(world);
                if (fr.Intersects(wb))
                    Transparent.Add(new DrawItem { Mesh = wm, Material = t.WaterMaterial, World = world, DistanceSq = DistanceSq(wb, eye) });
            }
        }

        var renderers = system.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            if (r.Mesh is not { } mesh || r.Material is not { } mat) continue;
            if (!camera.SeesLayer(r.SceneObject.Layer)) continue;
            considered++;
            var world = r.Transform.LocalToWorld;
            var wb = mesh.Bounds.Transformed(world);
            if (!fr.Intersects(wb)) { culled++; continue; }
            Add(mesh, mat, world, wb, eye);
        }

        var groups = system.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g]!;
            if (grp.Mesh is not { } mesh || grp.Material is not { } mat) continue;
            if (!camera.SeesLayer(grp.SceneObject.Layer)) continue;
            grp.WorldPlacements(grp.Transform.LocalToWorld, mesh, out var worlds, out var spheres);
            float maxDist = grp.MaxDrawDistance > 0 ? MathF.Min(grp.MaxDrawDistance * detail, far) : far;
            // Opaque copies beyond the far distance switch to the stand-in mesh.
            var farMesh = grp.FarMesh is { } fm && grp.FarDistance > 0 && !mat.IsTransparent ? fm : null;
            float farDist = farMesh is null ? float.PositiveInfinity : grp.FarDistance * detail;
            float farSq = farDist * farDist;
            // Fade bands (opaque copies only): over the band before the far distance the mesh
            // dissolves into the stand-in, and over the band before the draw distance the copy
            // dissolves into nothing, so neither hand-over pops.
            float band = mat.IsTransparent || !float.IsFinite(grp.FadeBand) ? 0f : MathF.Max(0f, grp.FadeBand * detail);
            float swapBand = MathF.Min(band, farDist), swapStart = farDist - swapBand;
            float swapStartSq = swapBand > 0 ? swapStart * swapStart : farSq;
            float endBand = MathF.Min(band, maxDist), endStart = maxDist - endBand;
            float endStartSq = endBand > 0 ? endStart * endStart : float.PositiveInfinity;
            RenderBatch? nearBatch = null, farBatch = null, nearFade = null, farFade = null;
            float colour = RenderBatch.PackColour(mat.Colour);
            for (int i = 0; i < worlds.Length; i++)
            {
                considered++;
                var s = spheres[i];
                var c = new Vector3(s.X, s.Y, s.Z);
                float rad = s.W;
                float dSq = Vector3.DistanceSquared(c, eye);
                if (dSq > (maxDist + rad) * (maxDist + rad) || !fr.IntersectsSphere(c, rad)) { culled++; continue; }
                var world = worlds[i];
                if (mat.IsTransparent)
                {
                    Transparent.Add(new DrawItem { Mesh = mesh, Material = mat, World = world, DistanceSq = dSq });
                    continue;
                }
                world.M24 = colour;
                if (dSq <= swapStartSq && dSq <= endStartSq)
                {
                    (nearBatch ??= Batch(mesh, mat)).Add(world);
                    continue;
                }
                float d = MathF.Sqrt(dSq);
                // What is left of the copy before the draw distance (1 until its band begins).
                float left = endBand > 0 ? Math.Clamp((maxDist - d) / endBand, 0f, 1f) : 1f;
                if (d > farDist)
                {
                    if (left >= 1f) (farBatch ??= Batch(farMesh!, mat)).Add(world);
                    else (farFade ??= Batch(farMesh!, mat, true)).Add(WithCoverage(world, RenderBatch.Coverage(left, false)));
                }
                else if (d > swapStart && swapBand > 0)
                {
                    // Both meshes, in complementary halves of the pattern: the mesh keeps 1 - t.
                    float keep = 1f - (d - swapStart) / swapBand;
                    (nearFade ??= Batch(mesh, mat, true)).Add(WithCoverage(world, RenderBatch.Coverage(keep * left, false)));
                    (farFade ??= Batch(farMesh!, mat, true)).Add(WithCoverage(world, RenderBatch.Coverage(keep, true)));
                }
                else if (left >= 1f) (nearBatch ??= Batch(mesh, mat)).Add(world);
                else (nearFade ??= Batch(mesh, mat, true)).Add(WithCoverage(world, RenderBatch.Coverage(left, false)));
            }
        }

        var effects = system.Effects;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i]!;
            if (e.ParticleCount == 0 || !camera.SeesLayer(e.SceneObject.Layer)) continue;
            considered++;
            if (fr.Intersects(e.Bounds)) Effects.Add(e);
            else culled++;
        }

        foreach (var b in batches.Values)
        {
            if (b.Count > 0)
            {
                b.LastUsed = frame;
                Opaque.Add(b);
            }
        }
        Transparent.Sort(FarToNear);
        TerrainChunks.Sort(nearToFar);
        if (camera.TargetTexture is null && !camera.IsOrthographic) Shadows.Build(system, camera, fr, eye, detail);
        else Shadows.Clear();
        Culled = culled;
        Considered = considered;
        if ((frame & 511) == 0) DropStale();
    }

    private void Add(Mesh mesh, Material mat, in Matrix4x4 world, in Aabb wb, Vector3 eye)
    {
        if (mat.IsTransparent) Transparent.Add(new DrawItem { Mesh = mesh, Material = mat, World = world, DistanceSq = DistanceSq(wb, eye) });
        else
        {
            var m = world;
            m.M24 = RenderBatch.PackColour(mat.Colour);
            Batch(mesh, mat).Add(m);
        }
    }

    private RenderBatch Batch(Mesh mesh, Material mat, bool dithered = false)
    {
        var key = (mesh, MaterialState.Of(mat), dithered);
        if (!batches.TryGetValue(key, out var b))
        {
            b = new RenderBatch(mesh, mat, dithered);
            batches.Add(key, b);
        }
        return b;
    }

    private static Matrix4x4 WithCoverage(Matrix4x4 world, float code)
    {
        world.M14 = code;
        return world;
    }

    /// <summary>
    /// The scene this list drew is gone: its batches (meshes, materials), camera and items are let
    /// go of, so nothing of that scene stays reachable through the list; the next build makes the
    /// batches the new scene needs.
    /// </summary>
    public void Forget()
    {
        batches.Clear();
        stale.Clear();
        Camera = null;
        TerrainChunks.Clear();
        Opaque.Clear();
        Transparent.Clear();
        Effects.Clear();
        Shadows.Clear();
    }

    // Batches unused for a while are forgotten so meshes and materials of scenes that are not drawn any more can be collected.
    private void DropStale()
    {
        stale.Clear();
        foreach (var kv in batches) if (frame - kv.Value.LastUsed > 7200) stale.Add(kv.Key);
        foreach (var k in stale) batches.Remove(k);
    }

    /// <summary>
    /// Measured to the centre of the box, so a large transparent mesh is ordered by its middle and
    /// not by its nearest point.
    /// </summary>
    private static float DistanceSq(in Aabb b, Vector3 eye) => Vector3.DistanceSquared(b.Center, eye);

    private readonly Comparison<TerrainDraw> nearToFar;

    public RenderList() => nearToFar = (a, b) => Vector3.DistanceSquared(a.Chunk.Bounds.Center, ViewPosition).CompareTo(Vector3.DistanceSquared(b.Chunk.Bounds.Center, ViewPosition));

    // A cached delegate: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawItem> FarToNear = static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);
}
