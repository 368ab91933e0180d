/*
 * Gathers geometry in parallel vertex lists plus an index list, then hands copies of them to a
 * Mesh. The primitive methods shape their faces in a scratch builder around the local origin, and
 * AppendBuilt moves the result through the caller's transform into this builder; Append does the
 * same for a finished mesh. Both paths end in AddTriangles, which shifts indices past the vertices
 * already present and corrects the winding of mirrored copies. Part must be called before the
 * geometry it names, since a part is just the range added until the next Part or Build. The static
 * class at the end wraps single primitives as ready meshes.
 */
using System.Runtime.InteropServices;

namespace Aquila.Platform.Rendering;

/// <summary>
/// Builds meshes from code: single triangles, primitives and whole meshes appended through a
/// transform with a colour, grouped into named parts ("Body", "WingL", ...) so models can be made
/// of parts. Triangles are oriented clockwise seen from the front, like every mesh here.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Entry i of positions, normals, colours and uvs together describes vertex i, so code that
    /// adds to one list must add to all four. If the lengths drifted apart, Mesh.SetData would
    /// replace the normals or colours and drop the texture coordinates.
    /// </summary>
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Rgba> colours = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly List<MeshPart> parts = new();
    /// <summary>
    /// Null while no part is open; geometry added then belongs to no part. The two start values
    /// below mean something only while a name is set.
    /// </summary>
    private string? partName;
    private int partVertexStart, partIndexStart;

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;

    /// <summary>Starts a named part; the previous part ends here.</summary>
    public MeshBuilder Part(string name)
    {
        // Closing comes first because the old part's counts are measured from the start values
        // overwritten below. With a box of 24 vertices and 36 indices in "Body", calling
        // Part("WingL") records Body as 0, 24, 0, 36 and starts the wing at vertex 24, index 36.
        ClosePart();
        partName = name;
        partVertexStart = positions.Count;
        partIndexStart = indices.Count;
        return this;
    }

    private void ClosePart()
    {
        // Makes a second close harmless, so Part and Build can both call this without checking.
        if (partName is null) return;
        parts.Add(new MeshPart(partName, partVertexStart, positions.Count - partVertexStart, partIndexStart, indices.Count - partIndexStart));
        partName = null;
    }

    /// <summary>
    /// Returns the index to use in the triangle methods. The normal is stored as given, so callers
    /// pass unit length.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Rgba colour, Vector2 uv = default)
    {
        positions.Add(position);
        normals.Add(normal);
        colours.Add(colour);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>A triangle of existing vertices, wound clockwise seen from the front.</summary>
    public MeshBuilder AddTriangle(int a, int b, int c)
    {
        // Indices are not checked here; a triangle that points outside the vertices is dropped
        // with a warning when Build passes the data to Mesh.SetData.
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
        return this;
    }

    /// <summary>A triangle of existing vertices turned so that its front faces <paramref name="outward"/>.</summary>
    public MeshBuilder AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        // The cross product points to the side from which a, b, c run clockwise. For a = (0,0,0),
        // b = (1,0,0), c = (0,0,1) it is (0,-1,0); with outward +Y the dot product is -1, so the
        // triangle is stored as a, c, b and faces up.
        Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        // The cross product's length is twice the area, so this drops triangles whose doubled area
        // is under 1e-7. Primitives are tested before their transform is applied, so the limit is
        // in local units: legs of 0.0003 give 9e-8 and are dropped even if the transform would
        // enlarge them.
        if (n.LengthSquared() < 1e-14f) return this; // degenerate (a pole), nothing to draw
        return Vector3.Dot(n, outward) >= 0 ? AddTriangle(a, b, c) : AddTriangle(a, c, b);
    }

    /// <summary>A flat-shaded triangle with its own vertices (clockwise seen from the front).</summary>
    public MeshBuilder AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba colour)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        // A zero-area triangle gets an upward normal instead of a division by zero, and unlike in
        // AddTriangleFacing it is still added.
        n = l > 1e-12f ? n / l : Vector3.UnitY;
        int i = AddVertex(a, n, colour, new Vector2(0, 0));
        AddVertex(b, n, colour, new Vector2(1, 0));
        AddVertex(c, n, colour, new Vector2(0, 1));
        return AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from the front.</summary>
    public MeshBuilder AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        // Only a, b and c decide the normal, so d has to lie in their plane for the shading to
        // match.
        Vector3 n = Vector3.Cross(b - a, c - a);
        float l = n.Length();
        n = l > 1e-12f ? n / l : Vector3.UnitY;
        int i = AddVertex(a, n, colour, new Vector2(0, 0));
        AddVertex(b, n, colour, new Vector2(0, 1));
        AddVertex(c, n, colour, new Vector2(1, 1));
        AddVertex(d, n, colour, new Vector2(1, 0));
        // Both triangles share the diagonal a-c, which must run inside the quad.
        AddTriangle(i, i + 1, i + 2);
        return AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Appends a mesh moved by a row-vector transform (v * m), optionally tinted; mirroring transforms keep faces outward.</summary>
    public MeshBuilder Append(Mesh mesh, in Matrix4x4 transform, Rgba? tint = null)
    {
        // The source's part names are not carried over; its geometry falls into whichever part is
        // open here.
        ArgumentNullException.ThrowIfNull(mesh);
        // Taken before the loop adds vertices, because the source's index 0 has to land on this
        // position.
        int start = positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale. Scaling X by 2
        // turns a slope along (1,-1,0) into (2,-1,0); its normal (1,1,0) becomes (0.5,1,0), and
        // their dot product is still 0. Lengths change, hence the division below.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var src = mesh.Vertices;
        var srcN = mesh.Normals;
        var srcC = mesh.Colours;
        var srcUv = mesh.Uv;
        for (int i = 0; i < src.Length; i++)
        {
            Vector3 n = Vector3.TransformNormal(srcN[i], normalMatrix);
            float l = n.Length();
            positions.Add(Vector3.Transform(src[i], transform));
            // The comparison is false for a NaN length as well as a tiny one, so both fall back to
            // up.
            normals.Add(l > 1e-12f ? n / l : Vector3.UnitY);
            colours.Add(tint is { } t ? srcC[i] * t : srcC[i]);
            uvs.Add(srcUv is null ? default : srcUv[i]);
        }
        AddTriangles(start, mesh.Indices, transform);
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Rgba? tint = null) =>
        Append(mesh, TRS(position, rotation, scale), tint);

    public MeshBuilder Append(Mesh mesh, Vector3 position, Rgba? tint = null) => Append(mesh, Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Row-vector placement matrix: scale, then rotation, then translation.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// The lists are kept, so a later Build contains this geometry again plus whatever was added
    /// since; call Clear to start afresh. The open part ends here, and further geometry is unnamed
    /// until Part is called.
    /// </summary>
    public Mesh Build(string name = "Mesh")
    {
        ClosePart();
        var mesh = new Mesh(name);
        // ToArray gives the mesh its own arrays, so further building does not disturb it. The
        // normals match the vertex count, so SetData keeps them instead of computing smooth ones.
        mesh.SetData(positions.ToArray(), indices.ToArray(), normals.ToArray(), colours.ToArray(), uvs.ToArray(), parts.ToArray());
        return mesh;
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); colours.Clear(); uvs.Clear(); indices.Clear(); parts.Clear();
        // An open part is dropped without being recorded. Its start values can stay, as Part sets
        // them anew.
        partName = null;
    }

    // ---- primitives, each centred on the origin of the given transform ----

    /// <summary>A box of the given size (flat faces).</summary>
    public MeshBuilder AddBox(in Matrix4x4 transform, Vector3 size, Rgba colour)
    {
        // A scratch builder lets the facing tests run in local space, where the outward direction
        // is known, and leaves the transform and mirroring to AppendBuilt.
        var tmp = new MeshBuilder();
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face; the face's corners go around and the triangles are turned outward.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // u must not be parallel to n or this would be zero, which is why the Y faces use X.
            // For n = +X, u is Y and v is Z. Corners are not shared between faces, so edges stay
            // hard: 6 x 4 = 24 vertices.
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h;
            Vector3 hu = u * h, hv = v * h;
            int i0 = tmp.AddVertex(c - hu - hv, n, colour, new Vector2(0, 0));
            int i1 = tmp.AddVertex(c + hu - hv, n, colour, new Vector2(1, 0));
            int i2 = tmp.AddVertex(c + hu + hv, n, colour, new Vector2(1, 1));
            int i3 = tmp.AddVertex(c - hu + hv, n, colour, new Vector2(0, 1));
            tmp.AddTriangleFacing(i0, i1, i2, n).AddTriangleFacing(i0, i2, i3, n);
        }
        return AppendBuilt(tmp, transform);
    }

    /// <summary>A UV sphere; <paramref name="flat"/> gives low-poly facets.</summary>
    public MeshBuilder AddSphere(in Matrix4x4 transform, float radius, int segments, int rings, Rgba colour, bool flat = false)
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, so smaller values are raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var tmp = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // The last column repeats the first position with u = 1 instead of 0, so the texture
            // does not run backwards across the seam. With 16 segments and 10 rings that makes 17
            // x 11 = 187 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                tmp.AddVertex(n * radius, n, colour, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        GridFaces(tmp, rings, segments, Vector3.Zero);
        return AppendBuilt(flat ? tmp.Flattened() : tmp, transform);
    }

    /// <summary>A cylinder along Y, centred, with caps.</summary>
    public MeshBuilder AddCylinder(in Matrix4x4 transform, float radius, float height, int segments, Rgba colour, bool flat = false) =>
        AddFrustum(transform, radius, radius, height, segments, colour, flat);

    /// <summary>A cone along Y, centred (base at -height/2, apex at +height/2).</summary>
    public MeshBuilder AddCone(in Matrix4x4 transform, float radius, float height, int segments, Rgba colour, bool flat = false) =>
        AddFrustum(transform, radius, 0f, height, segments, colour, flat);

    /// <summary>A truncated cone along Y, centred: bottom radius, top radius, height.</summary>
    public MeshBuilder AddFrustum(in Matrix4x4 transform, float bottomRadius, float topRadius, float height, int segments, Rgba colour, bool flat = false)
    {
        segments = Math.Max(3, segments);
        var tmp = new MeshBuilder();
        float hy = height * 0.5f;
        // Tilts the side normals to stand square on the slanted wall. A cone of radius 0.5 and
        // height 1 has slope 0.5, so the normal at angle 0 is about (0.89, 0.45, 0), perpendicular
        // to the edge (-0.5, 1, 0). The lower limit on height avoids dividing by zero.
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? -hy : hy, rad = row == 0 ? bottomRadius : topRadius;
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                // A cone's top row is a set of coincident points, kept apart so that each column
                // has its own normal at the apex.
                tmp.AddVertex(dir * rad + new Vector3(0, y, 0), n, colour, new Vector2((float)s / segments, row));
            }
        }
        int stride = segments + 1;
        for (int s = 0; s < segments; s++)
        {
            // a and b lie on the bottom row, c and d above b and a. On a cone c and d coincide, so
            // the second triangle is dropped as degenerate.
            int a = s, b = s + 1, c = stride + s + 1, d = stride + s;
            float phi = 2f * MathF.PI * (s + 0.5f) / segments;
            var outward = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            tmp.AddTriangleFacing(a, b, c, outward).AddTriangleFacing(a, c, d, outward);
        }
        // Caps have their own rim vertices because their normals point along Y, unlike the wall's;
        // a zero radius needs no cap.
        if (bottomRadius > 0) Cap(tmp, -hy, bottomRadius, segments, -Vector3.UnitY, colour);
        if (topRadius > 0) Cap(tmp, hy, topRadius, segments, Vector3.UnitY, colour);
        return AppendBuilt(flat ? tmp.Flattened() : tmp, transform);
    }

    /// <summary>A capsule along Y, centred; <paramref name="height"/> is the whole length including the round ends.</summary>
    public MeshBuilder AddCapsule(in Matrix4x4 transform, float radius, float height, int segments, int rings, Rgba colour)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        // Distance from the middle to each round end's centre. A height below twice the radius
        // gives 0, so the result is a full sphere, taller than asked: radius 0.5 with height 0.5
        // is 1 tall.
        float offset = MathF.Max(0f, height * 0.5f - radius);
        var tmp = new MeshBuilder();
        int ringCount = 0;
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int k = 0; k <= half; k++)
            {
                // The equator row is made twice, once at +offset and once at -offset, and the
                // quads between the two form the straight wall. With rings = 8, half is 4 and
                // there are 10 rows, so v runs from 0/9 to 9/9.
                int r = hemi == 0 ? k : half + k;
                float theta = MathF.PI * r / (2 * half);
                float y0 = hemi == 0 ? offset : -offset;
                for (int s = 0; s <= segments; s++)
                {
                    float phi = 2f * MathF.PI * s / segments;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                    tmp.AddVertex(n * radius + new Vector3(0, y0, 0), n, colour, new Vector2((float)s / segments, (float)ringCount / (2 * half + 1)));
                }
                ringCount++;
            }
        }
        // Ten rows have nine gaps to fill, hence the minus one.
        GridFaces(tmp, ringCount - 1, segments, Vector3.Zero);
        return AppendBuilt(tmp, transform);
    }

    /// <summary>A flat grid in the XZ plane facing +Y.</summary>
    public MeshBuilder AddPlane(in Matrix4x4 transform, float sizeX, float sizeZ, int subdivisions, Rgba colour)
    {
        int n = Math.Max(1, subdivisions);
        var tmp = new MeshBuilder();
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
                tmp.AddVertex(new Vector3((i / (float)n - 0.5f) * sizeX, 0, (j / (float)n - 0.5f) * sizeZ), Vector3.UnitY, colour, new Vector2(i / (float)n, j / (float)n));
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                // For n = 1 this gives a = 0, b = 1, c = 3, d = 2. GridFaces would not do here:
                // its direction from the centre lies within the plane and could not tell up from
                // down.
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 2, d = a + n + 1;
                tmp.AddTriangleFacing(a, c, b, Vector3.UnitY).AddTriangleFacing(a, d, c, Vector3.UnitY);
            }
        return AppendBuilt(tmp, transform);
    }

    // Rows of (columns + 1) vertices joined into quads turned away from the centre.
    private static void GridFaces(MeshBuilder b, int rows, int columns, Vector3 centre)
    {
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < columns; s++)
            {
                int a = r * stride + s, bb = a + 1, c = a + stride + 1, d = a + stride;
                // The quad's middle, seen from the centre, serves as the outward direction. That
                // holds for shapes bulging around the centre, such as the sphere and capsule, but
                // not for hollows.
                Vector3 mid = (b.positions[a] + b.positions[bb] + b.positions[c] + b.positions[d]) * 0.25f - centre;
                if (mid.LengthSquared() < 1e-12f) mid = Vector3.UnitY;
                b.AddTriangleFacing(a, bb, c, mid).AddTriangleFacing(a, c, d, mid);
            }
    }

    private static void Cap(MeshBuilder b, float y, float radius, int segments, Vector3 normal, Rgba colour)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, colour, new Vector2(0.5f, 0.5f));
        // Read after the centre vertex is added, so it is the index of the first rim vertex. The
        // rim repeats its first point at the end, so first + s + 1 needs no wrap-around.
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = 2f * MathF.PI * s / segments;
            b.AddVertex(new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius), normal, colour,
                new Vector2(0.5f + 0.5f * MathF.Cos(phi), 0.5f + 0.5f * MathF.Sin(phi)));
        }
        for (int s = 0; s < segments; s++) b.AddTriangleFacing(centre, first + s, first + s + 1, normal);
    }

    /// <summary>The same triangles with their own vertices and face normals (low-poly facets).</summary>
    private MeshBuilder Flattened()
    {
        // Vertices are no longer shared, so their number becomes the index count: 288 triangles
        // yield 864 vertices. The winding is kept as it was.
        var f = new MeshBuilder();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            float l = n.Length();
            n = l > 1e-12f ? n / l : normals[a];
            int i = f.AddVertex(positions[a], n, colours[a], uvs[a]);
            f.AddVertex(positions[b], n, colours[b], uvs[b]);
            f.AddVertex(positions[c], n, colours[c], uvs[c]);
            f.AddTriangle(i, i + 1, i + 2);
        }
        return f;
    }

    private MeshBuilder AppendBuilt(MeshBuilder tmp, in Matrix4x4 transform)
    {
        int start = positions.Count;
        // Normals go through the inverse transpose, as in Append.
        Matrix4x4.Invert(transform, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < tmp.positions.Count; i++)
        {
            Vector3 n = Vector3.TransformNormal(tmp.normals[i], nm);
            float l = n.Length();
            positions.Add(Vector3.Transform(tmp.positions[i], transform));
            normals.Add(l > 1e-12f ? n / l : Vector3.UnitY);
            colours.Add(tmp.colours[i]);
            uvs.Add(tmp.uvs[i]);
        }
        // The span looks straight into the scratch list, which must not change size meanwhile; the
        // triangles are added to this builder's own list, so tmp has to be a different builder.
        AddTriangles(start, CollectionsMarshal.AsSpan(tmp.indices), transform);
        return this;
    }

    // Appends triangles of vertices from start on; a mirroring transform flips their winding so they still face out.
    private void AddTriangles(int start, ReadOnlySpan<int> idx, in Matrix4x4 transform)
    {
        // A negative determinant means the transform mirrors. Scale (-1,1,1) gives -1, and
        // triangle 0, 1, 2 is stored as 0, 2, 1; scale (-1,-1,1) gives +1, being a half turn, and
        // keeps its order.
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
    }
}

/// <summary>Ready-made meshes, centred on the origin, with one vertex colour (white by default, so a material colour shows as is).</summary>
public static class Primitives
{
    /// <summary>
    /// Each call builds a new mesh; keep and share the result where renderers should be drawn
    /// together in one instanced call.
    /// </summary>
    public static Mesh Cube(float size = 1f, Rgba? colour = null) => Box(new Vector3(size), colour);
    public static Mesh Box(Vector3 size, Rgba? colour = null) =>
        new MeshBuilder().AddBox(Matrix4x4.Identity, size, colour ?? Rgba.White).Build("Cube");
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, Rgba? colour = null, bool flat = false) =>
        new MeshBuilder().AddSphere(Matrix4x4.Identity, radius, segments, rings, colour ?? Rgba.White, flat).Build("Sphere");
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16, Rgba? colour = null, bool flat = false) =>
        new MeshBuilder().AddCylinder(Matrix4x4.Identity, radius, height, segments, colour ?? Rgba.White, flat).Build("Cylinder");
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, Rgba? colour = null, bool flat = false) =>
        new MeshBuilder().AddCone(Matrix4x4.Identity, radius, height, segments, colour ?? Rgba.White, flat).Build("Cone");
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8, Rgba? colour = null) =>
        new MeshBuilder().AddCapsule(Matrix4x4.Identity, radius, height, segments, rings, colour ?? Rgba.White).Build("Capsule");
    public static Mesh Plane(float sizeX = 10f, float sizeZ = 10f, int subdivisions = 1, Rgba? colour = null) =>
        new MeshBuilder().AddPlane(Matrix4x4.Identity, sizeX, sizeZ, subdivisions, colour ?? Rgba.White).Build("Plane");
}
