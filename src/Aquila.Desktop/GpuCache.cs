using System.Numerics;
using Aquila.Platform.Rendering;
using Raylib_cs;
using PMesh = Aquila.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Aquila.Desktop;

/// <summary>
/// GPU copies of platform data: meshes (uploaded once, again on a new version), textures and render
/// targets. Meshes are handed to raylib in the world's left-handed frame with each triangle's winding
/// reversed: the Z mirror in the model matrix turns them into raylib's right-handed frame, where the
/// reversed order is counter-clockwise from the front again. An entry does not keep its platform
/// object alive: once the object is gone (its scene was unloaded and collected) the next sweep frees
/// the copy; entries unused for a while are freed too.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int MaxVerticesPerPart = 65535; // raylib meshes use 16-bit indices

    /// <summary>What every cache entry keeps: the data version it holds and the frame it was last used in.</summary>
    internal abstract class GpuEntry
    {
        public int Version = -1;
        public int LastUsed;
    }

    internal sealed class GpuMesh : GpuEntry
    {
        public RlMesh[] Parts = [];
        /// <summary>
        /// Counted over the whole mesh, not per part.
        /// </summary>
        public int Triangles;
    }

    internal sealed class GpuTexture : GpuEntry
    {
        public Texture2D Texture;
    }

    internal sealed class GpuTarget : GpuEntry
    {
        public RenderTexture2D Target;
    }

    private readonly WeakIdentityMap<GpuMesh> meshes = new();
    private readonly WeakIdentityMap<GpuTexture> textures = new();
    private readonly WeakIdentityMap<GpuTarget> targets = new();
    private int frame;

    public int MeshCount => meshes.Count;

    /// <summary>What the GPU copies hold: meshes, their vertices and triangles, textures and their pixels.</summary>
    public string Summary()
    {
        long verts = 0, tris = 0, texels = 0;
        foreach (var g in meshes.Values)
            foreach (var p in g.Parts) { verts += p.VertexCount; tris += p.TriangleCount; }
        foreach (var t in textures.Values) texels += (long)t.Texture.Width * t.Texture.Height;
        foreach (var r in targets.Values) texels += (long)r.Target.Texture.Width * r.Target.Texture.Height;
        return $"GPU: {meshes.Count} meshes, {verts} vertices, {tris} triangles, {textures.Count + targets.Count} textures, {texels / 1e6:0.0} Mpixels.";
    }

    public void BeginFrame()
    {
        frame++;
        // With a sweep every 300 frames and a limit of 600, an entry goes 601 to 900 frames after
        // its last use: one last used in frame 299 is freed at 900, one last used in frame 300
        // only at 1200.
        if (frame % 300 == 0) Sweep();
    }

    /// <summary>A scene was unloaded and collected: the copies of what it uploaded go now.</summary>
    public void SweepNow() => Sweep();

    public GpuMesh? Get(PMesh mesh)
    {
        var g = Use(meshes, mesh);
        if (g.Version != mesh.Version)
        {
            Free(g);
            Upload(mesh, g);
            g.Version = mesh.Version;
        }
        return g.Parts.Length == 0 ? null : g;
    }

    public Texture2D Get(TextureData data)
    {
        var g = Use(textures, data);
        if (g.Version != data.Version)
        {
            if (g.Texture.Id != 0) Raylib.UnloadTexture(g.Texture);
            g.Texture = LoadTexture(data);
            g.Version = data.Version;
        }
        return g.Texture;
    }

    public RenderTexture2D Get(RenderTexture rt)
    {
        var g = Use(targets, rt);
        if (g.Version != rt.Version)
        {
            if (g.Target.Id != 0) Raylib.UnloadRenderTexture(g.Target);
            g.Target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Raylib.SetTextureFilter(g.Target.Texture, TextureFilter.Bilinear);
            g.Version = rt.Version;
        }
        return g.Target;
    }

    // The entry of the object, made on first use, marked as used this frame.
    private T Use<T>(WeakIdentityMap<T> map, object o) where T : GpuEntry, new()
    {
        var g = map.GetOrAdd(o);
        g.LastUsed = frame;
        return g;
    }

    /// <summary>Whether a render texture exists on the GPU at its current size (so it holds a picture to keep).</summary>
    public bool HasCurrent(RenderTexture rt) => targets.TryGetValue(rt, out var g) && g.Target.Id != 0 && g.Version == rt.Version;

    /// <summary>The texture a render texture was last drawn into, if it exists.</summary>
    public bool TryGetTarget(RenderTexture rt, out RenderTexture2D target)
    {
        // Neither creates a target nor updates LastUsed, so reading a target through here does not
        // keep it from being swept.
        if (targets.TryGetValue(rt, out var g) && g.Target.Id != 0)
        {
            target = g.Target;
            return true;
        }
        target = default;
        return false;
    }

    /// <summary>
    /// Does not touch the cache: a caller that uses this directly owns the texture and has to
    /// unload it.
    /// </summary>
    public static Texture2D LoadTexture(TextureData data)
    {
        var image = new Image
        {
            Width = data.Width,
            Height = data.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        // The image is only read while the texture is created, so the pinned pixels serve as its data.
        fixed (Rgba* p = data.Pixels)
        {
            image.Data = p;
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, data.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(tex, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return tex;
        }
    }

    private static void Upload(PMesh mesh, GpuMesh g)
    {
        var idx = mesh.Indices;
        g.Triangles = idx.Length / 3;
        if (mesh.VertexCount == 0 || idx.Length < 3)
        {
            g.Parts = [];
            return;
        }
        if (mesh.VertexCount <= MaxVerticesPerPart)
        {
            g.Parts = [UploadPart(mesh, null, idx)];
            return;
        }
        // Too many vertices for 16-bit indices: split the triangles into parts with their own vertices.
        var parts = new List<RlMesh>();
        // For the part being built, map goes from mesh vertex to local index, verts back again,
        // and local is the triangle list. Triangles (70000, 5, 9) and (9, 5, 12) give verts 70000,
        // 5, 9, 12 and local 0, 1, 2, 2, 1, 3.
        var map = new Dictionary<int, int>();
        var verts = new List<int>();
        var local = new List<int>();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // Assumes three new vertices, so a triangle is never divided between parts. At 65532
            // vertices it still fits, giving 65535 with a highest index of 65534; at 65533 a new
            // part begins.
            if (verts.Count + 3 > MaxVerticesPerPart)
            {
                parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
                map.Clear(); verts.Clear(); local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (!map.TryGetValue(v, out int li))
                {
                    li = verts.Count;
                    map[v] = li;
                    verts.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
        g.Parts = parts.ToArray();
    }

    /// <summary>Uploads the vertices <paramref name="vertexMap"/> (all when null) with the given triangle list.</summary>
    private static RlMesh UploadPart(PMesh mesh, int[]? vertexMap, int[] tris)
    {
        int n = vertexMap?.Length ?? mesh.VertexCount;
        // These buffers come from raylib's allocator because raylib's MemFree and UnloadMesh
        // release them.
        var rm = new RlMesh
        {
            VertexCount = n,
            TriangleCount = tris.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(n * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort))),
        };
        var pos = mesh.Vertices;
        var nrm = mesh.Normals;
        var col = mesh.Colours;
        var uv = mesh.Uv;
        for (int i = 0; i < n; i++)
        {
            int s = vertexMap is null ? i : vertexMap[i];
            rm.Vertices[i * 3] = pos[s].X;
            rm.Vertices[i * 3 + 1] = pos[s].Y;
            rm.Vertices[i * 3 + 2] = pos[s].Z;
            rm.Normals[i * 3] = nrm[s].X;
            rm.Normals[i * 3 + 1] = nrm[s].Y;
            rm.Normals[i * 3 + 2] = nrm[s].Z;
            // Only texture coordinates may be absent, and then become (0, 0); normals and colours
            // are read for every vertex used.
            Vector2 t = uv is null ? default : uv[s];
            rm.TexCoords[i * 2] = t.X;
            rm.TexCoords[i * 2 + 1] = t.Y;
            rm.Colors[i * 4] = col[s].R;
            rm.Colors[i * 4 + 1] = col[s].G;
            rm.Colors[i * 4 + 2] = col[s].B;
            rm.Colors[i * 4 + 3] = col[s].A;
        }
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // Reversed winding (a, c, b): see the class summary.
            rm.Indices[t] = (ushort)tris[t];
            rm.Indices[t + 1] = (ushort)tris[t + 2];
            rm.Indices[t + 2] = (ushort)tris[t + 1];
        }
        // Passed by reference because raylib writes the GPU buffer ids into the struct, which is
        // why it is returned only after this call.
        Raylib.UploadMesh(ref rm, false);
        // The GPU has its copy; the CPU arrays are not needed any more, except the indices: raylib
        // draws indexed only while the mesh still points at them.
        Raylib.MemFree(rm.Vertices); rm.Vertices = null;
        // Each freed pointer is set to null, since UnloadMesh later frees whatever the struct
        // still points at.
        Raylib.MemFree(rm.Normals); rm.Normals = null;
        Raylib.MemFree(rm.TexCoords); rm.TexCoords = null;
        Raylib.MemFree(rm.Colors); rm.Colors = null;
        return rm;
    }

    private static void Free(GpuMesh g)
    {
        // Also releases the index array that UploadPart left allocated.
        foreach (var p in g.Parts) Raylib.UnloadMesh(p);
        g.Parts = [];
    }

    // Two minutes at 60 fps: long enough that terrain and scenery behind the camera stay on the
    // GPU for a whole flight (a re-upload is a hitch and fresh allocations). What an unloaded scene
    // left goes sooner, with its platform objects.
    private const int UnusedFrames = 7200;

    private static readonly Action<GpuMesh> FreeMesh = Free;
    private static readonly Action<GpuTexture> FreeTexture = static t => { if (t.Texture.Id != 0) Raylib.UnloadTexture(t.Texture); };
    private static readonly Action<GpuTarget> FreeTarget = static r => { if (r.Target.Id != 0) Raylib.UnloadRenderTexture(r.Target); };

    private void Sweep()
    {
        meshes.Sweep(frame, UnusedFrames, FreeMesh);
        textures.Sweep(frame, UnusedFrames, FreeTexture);
        targets.Sweep(frame, UnusedFrames, FreeTarget);
    }

    public void Dispose()
    {
        meshes.Clear(FreeMesh);
        textures.Clear(FreeTexture);
        targets.Clear(FreeTarget);
    }
}
