namespace Aquila.Platform.Rendering;

/// <summary>
/// The soft ground shadows one camera sees this frame: a blob (<see cref="Blob"/>, a disc whose
/// vertex alpha falls from the centre to the rim) for each <see cref="ShadowCaster"/> and for each
/// copy of a shadow-casting <see cref="InstancedMeshGroup"/> near the camera, laid on the terrain
/// where the sun's ray through the caster's centre meets it, tilted to the slope and stretched
/// along the sun's way. Each placement is a row-vector matrix of the blob; its M14 (0 in any
/// placement) carries the blob's darkness, which fades out over a band before the shadow distance
/// so shadows never pop. Drawn by one instanced call after the opaque scene. Reused frame after
/// frame without allocating; the blobs of a group are worked out once (again when it changes).
/// </summary>
public sealed class ShadowList
{
    /// <summary>Group copies cast shadows up to this far (metres at the default quality preset) ...</summary>
    public const float GroupDistance = 130f;
    /// <summary>... and casters up to this far; each fades out over <see cref="FadeBand"/> before it.</summary>
    public const float CasterDistance = 220f;
    public const float FadeBand = 30f;
    /// <summary>Blobs lie this far above the ground (and the shader pulls them a little towards the eye).</summary>
    public const float Lift = 0.06f;

    private static readonly Lazy<Mesh> blob = new(BuildBlob);

    /// <summary>The blob: a unit disc in the XZ plane, opaque in the middle, fading to nothing at the rim.</summary>
    public static Mesh Blob => blob.Value;

    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[64];
    public int Count { get; private set; }

    /// <summary>The darkness a placement carries (0..1).</summary>
    public static float DarknessOf(in Matrix4x4 m) => m.M14;

    internal void Clear() => Count = 0;

    internal void Build(RenderSystem system, Camera camera, in Frustum fr, Vector3 eye, float detail)
    {
        Count = 0;
        // Shadows lie on the first terrain, for a camera that draws it; each caster for a camera that draws it.
        if (system.Terrains.Count == 0 || system.Terrains[0] is not { Heightfield: { } hf } terrain || !camera.SeesLayer(terrain.SceneObject.Layer)) return;
        Vector3 light = system.Sun is { } sun ? SunWay(sun.Direction) : SunWay(new Vector3(0.6f, -0.6f, -0.3f));
        float water = terrain.HasWater ? terrain.WaterLevel : float.NegativeInfinity;
        // A low or dim light (dusk, the night) casts fainter shadows.
        float light01 = Mathx.Clamp01(system.Environment.ShadowStrength);
        if (light01 <= 0.01f) return;

        var casters = system.Casters;
        float reach = CasterDistance * detail;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i]!;
            if (!camera.SeesLayer(c.SceneObject.Layer)) continue;
            var (radius, centre) = c.Shape;
            var world = c.Transform.LocalToWorld;
            float r = radius * MaxScale(world);
            Vector3 from = Vector3.Transform(centre, world);
            float ground = Ground(hf, water, from.X, from.Z);
            float height = from.Y - ground;
            if (!(height > -r) || !float.IsFinite(height)) continue;
            float fade = 1f - Mathx.Clamp01(MathF.Max(0f, height - r) / MathF.Max(1f, c.FadeHeight));
            float darkness = Mathx.Clamp01(c.Strength) * fade * fade * light01;
            if (darkness <= 0.01f) continue;
            // Where the sun's ray (or the plumb line) through the centre meets the ground (a few refinements over the heights).
            Vector3 way = c.StraightDown ? -Vector3.UnitY : light;
            float t = MathF.Max(0f, height) / -way.Y;
            Vector3 hit = from;
            for (int k = 0; k < 3; k++)
            {
                hit = from + way * t;
                t = MathF.Max(0f, from.Y - Ground(hf, water, hit.X, hit.Z)) / -way.Y;
            }
            hit = from + way * t;
            hit.Y = Ground(hf, water, hit.X, hit.Z);
            // The blob widens a little as the caster rises (a softer shadow from higher up).
            Add(hf, water, hit, r * (1f + MathF.Max(0f, height) * 0.012f), way, darkness, fr, eye, reach);
        }

        var groups = system.Groups;
        float groupReach = GroupDistance * detail;
        for (int g = 0; g < groups.Count; g++)
        {
            var grp = groups[g]!;
            if (!grp.CastShadows || grp.Mesh is null || grp.Material is null || grp.Material.IsTransparent || !camera.SeesLayer(grp.SceneObject.Layer)) continue;
            var cache = grp.ShadowCache ??= new GroupShadows();
            cache.Refresh(grp, terrain, hf, water, light);
            cache.Visit(this, fr, eye, groupReach, light01);
        }
    }

    /// <summary>The way sunlight travels, kept at least a little downwards.</summary>
    private static Vector3 SunWay(Vector3 d)
    {
        if (!(d.LengthSquared() > 1e-8f) || !float.IsFinite(d.X + d.Y + d.Z)) d = new Vector3(0, -1, 0);
        d = Vector3.Normalize(d);
        if (d.Y > -0.2f) d = Vector3.Normalize(new Vector3(d.X, 0, d.Z) * 0.98f + new Vector3(0, -0.2f, 0));
        return d;
    }

    internal static float Ground(Heightfield hf, float water, float x, float z) => MathF.Max(hf.SampleHeight(x, z), water);

    /// <summary>
    /// The placement of a blob of radius <paramref name="r"/> on the ground at <paramref name="at"/>:
    /// tilted to the slope, stretched along the sun's way on the ground (as a round body's shadow is
    /// at that sun height), lifted off the ground. Null where the ground is too steep for a blob.
    /// </summary>
    internal static Matrix4x4 Placement(Heightfield hf, float water, Vector3 at, float r, Vector3 light)
    {
        Vector3 n = at.Y <= water + 1e-3f ? Vector3.UnitY : hf.SampleNormal(at.X, at.Z);
        if (!(n.Y > 0.2f)) n = Vector3.UnitY;
        Vector3 way = new(light.X, 0, light.Z);
        way = way.LengthSquared() > 1e-6f ? Vector3.Normalize(way) : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(way - n * Vector3.Dot(way, n));
        Vector3 v = Vector3.Cross(n, u);
        float stretch = Math.Clamp(1f / MathF.Max(-light.Y, 0.1f), 1f, 2.2f);
        Vector3 lu = u * (r * stretch), lv = v * r, p = at + n * Lift;
        return new Matrix4x4(lu.X, lu.Y, lu.Z, 0, n.X, n.Y, n.Z, 0, lv.X, lv.Y, lv.Z, 0, p.X, p.Y, p.Z, 1);
    }

    private void Add(Heightfield hf, float water, Vector3 at, float r, Vector3 light, float darkness, in Frustum fr, Vector3 eye, float reach)
    {
        float d = Vector3.Distance(at, eye);
        if (d > reach + r || !fr.IntersectsSphere(at, r * 2.2f)) return;
        darkness *= Mathx.Clamp01((reach - d) / FadeBand);
        if (darkness <= 0.01f) return;
        var m = Placement(hf, water, at, r, light);
        m.M14 = darkness;
        Push(m);
    }

    internal void Push(in Matrix4x4 m)
    {
        if (Count == Matrices.Length)
        {
            var n = new Matrix4x4[Matrices.Length * 2];
            Array.Copy(Matrices, n, Count);
            Matrices = n;
        }
        Matrices[Count++] = m;
    }

    internal static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Mesh BuildBlob()
    {
        // A centre, an inner ring at 55 % of the radius still fairly dark, and the rim at nothing.
        const int segments = 14;
        var verts = new List<Vector3> { Vector3.Zero };
        var cols = new List<Rgba> { new(0, 0, 0, 255) };
        foreach (var (radius, alpha) in new[] { (0.55f, (byte)200), (1f, (byte)0) })
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                verts.Add(new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
                cols.Add(new Rgba(0, 0, 0, alpha));
            }
        var idx = new List<int>();
        for (int i = 0; i < segments; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % segments;
            idx.AddRange([0, b, a]);
            int oa = a + segments, ob = b + segments;
            idx.AddRange([a, b, ob, a, ob, oa]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Count).ToArray();
        var m = new Mesh("Shadow blob");
        m.SetData(verts.ToArray(), idx.ToArray(), normals, cols.ToArray());
        return m;
    }
}

/// <summary>
/// The blobs of one group's copies, worked out once for its placements, the ground and the sun, and
/// sorted into square cells so that a frame visits only the cells round the camera.
/// </summary>
internal sealed class GroupShadows
{
    private const float CellSize = 32f;
    private int groupVersion = -1, heightsVersion = -1;
    private Heightfield? heights;
    private Mesh? mesh;
    private Vector3 light;
    private Matrix4x4 parent;
    private Matrix4x4[] blobs = [];
    private Vector4[] spheres = [];   // centre and radius of each blob, for culling
    private int[] cellStart = [];
    private Matrix4x4[] mats = [];
    private Vector4[] sph = [];
    private int[] cellOf = [], counts = [];
    private int cellsX, cellsZ;
    private float originX, originZ;

    public void Refresh(InstancedMeshGroup grp, Terrain terrain, Heightfield hf, float water, Vector3 sun)
    {
        var world = grp.Transform.LocalToWorld;
        if (grp.Version == groupVersion && ReferenceEquals(hf, heights) && hf.Version == heightsVersion && ReferenceEquals(mesh, grp.Mesh)
            && Vector3.Dot(sun, light) > 0.9998f && world == parent) return;
        groupVersion = grp.Version;
        heights = hf;
        heightsVersion = hf.Version;
        mesh = grp.Mesh;
        light = sun;
        parent = world;
        var b = mesh!.Bounds;
        var list = grp.Instances;
        int n = list.Count;
        // The sun moves through the day: each refresh reuses the last one's arrays when the count is the same.
        if (mats.Length != n) { mats = new Matrix4x4[n]; sph = new Vector4[n]; cellOf = new int[n]; blobs = new Matrix4x4[n]; spheres = new Vector4[n]; }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        float strength = Mathx.Clamp01(grp.ShadowStrength);
        for (int i = 0; i < n; i++)
        {
            var m = list[i] * world;
            float s = ShadowList.MaxScale(m);
            Vector3 from = Vector3.Transform(b.Center, m);
            float r = MathF.Max(b.Extents.X, b.Extents.Z) * s * 0.95f;
            // Along the sun's ray from the middle of the copy down to the ground.
            float ground = ShadowList.Ground(hf, water, from.X, from.Z);
            float t = MathF.Max(0f, from.Y - ground) / -sun.Y;
            Vector3 hit = from + sun * t;
            hit.Y = ShadowList.Ground(hf, water, hit.X, hit.Z);
            var p = ShadowList.Placement(hf, water, hit, r, sun);
            p.M14 = strength;
            mats[i] = p;
            sph[i] = new Vector4(hit, r * 2.2f);
            minX = MathF.Min(minX, hit.X); maxX = MathF.Max(maxX, hit.X);
            minZ = MathF.Min(minZ, hit.Z); maxZ = MathF.Max(maxZ, hit.Z);
        }
        if (n == 0) { minX = minZ = maxX = maxZ = 0; }
        originX = minX;
        originZ = minZ;
        cellsX = Math.Max(1, (int)((maxX - minX) / CellSize) + 1);
        cellsZ = Math.Max(1, (int)((maxZ - minZ) / CellSize) + 1);
        // Counting sort by cell: cellStart[c] .. cellStart[c + 1] are the blobs of cell c.
        if (counts.Length != cellsX * cellsZ + 1) { counts = new int[cellsX * cellsZ + 1]; cellStart = new int[counts.Length]; }
        else Array.Clear(counts);
        for (int i = 0; i < n; i++)
        {
            int cx = Math.Clamp((int)((sph[i].X - originX) / CellSize), 0, cellsX - 1);
            int cz = Math.Clamp((int)((sph[i].Z - originZ) / CellSize), 0, cellsZ - 1);
            cellOf[i] = cz * cellsX + cx;
            counts[cellOf[i] + 1]++;
        }
        for (int c = 1; c < counts.Length; c++) counts[c] += counts[c - 1];
        Array.Copy(counts, cellStart, counts.Length);
        for (int i = 0; i < n; i++)
        {
            int at = counts[cellOf[i]]++;
            blobs[at] = mats[i];
            spheres[at] = sph[i];
        }
    }

    public void Visit(ShadowList into, in Frustum fr, Vector3 eye, float reach, float strength)
    {
        if (blobs.Length == 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor((eye.X - reach - originX) / CellSize)), x1 = Math.Min(cellsX - 1, (int)MathF.Floor((eye.X + reach - originX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((eye.Z - reach - originZ) / CellSize)), z1 = Math.Min(cellsZ - 1, (int)MathF.Floor((eye.Z + reach - originZ) / CellSize));
        float reachSq = reach * reach;
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cz * cellsX + cx;
                for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                {
                    var s = spheres[i];
                    var centre = new Vector3(s.X, s.Y, s.Z);
                    float dSq = Vector3.DistanceSquared(centre, eye);
                    if (dSq > reachSq || !fr.IntersectsSphere(centre, s.W)) continue;
                    float fade = Mathx.Clamp01((reach - MathF.Sqrt(dSq)) / ShadowList.FadeBand);
                    var m = blobs[i];
                    m.M14 *= fade * strength;
                    if (m.M14 > 0.01f) into.Push(m);
                }
            }
    }
}
