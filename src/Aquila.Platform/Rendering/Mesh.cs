namespace Aquila.Platform.Rendering;

/// <summary>A named range of a mesh made from parts (see <see cref="MeshBuilder.Part"/>).</summary>
public readonly record struct MeshPart(string Name, int VertexStart, int VertexCount, int IndexStart, int IndexCount);

/// <summary>
/// Indexed triangle geometry: positions, normals, vertex colours, optional texture coordinates.
/// Front faces wind clockwise seen from the front (the side their normal points to), the usual
/// convention of a left-handed world; <see cref="RecalculateNormals"/> uses cross(b - a, c - a).
/// Shared like an asset: copying a scene object shares its meshes. Change the arrays in place and
/// call <see cref="MarkChanged"/>, or replace them with <see cref="SetData"/>; either bumps
/// <see cref="Version"/> so the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Rgba[] colours = [];
    private Vector2[]? uv;
    private int[] indices = [];
    private MeshPart[] parts = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices => vertices;
    public Vector3[] Normals => normals;
    public Rgba[] Colours => colours;
    public Vector2[]? Uv => uv;
    public int[] Indices => indices;
    public IReadOnlyList<MeshPart> Parts => parts;
    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;
    public Aabb Bounds { get; private set; } = Aabb.Empty;

    /// <summary>Increases whenever the data changes; the renderer re-uploads on a new version.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the data. Missing normals are computed, missing colours are white. Data that does not fit
    /// (mismatched lengths, indices out of range, a count not a multiple of 3, non-finite positions) is
    /// logged once and repaired, never thrown.
    /// </summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Rgba[]? colours = null, Vector2[]? uv = null, MeshPart[]? parts = null)
    {
        this.vertices = vertices ?? [];
        this.indices = indices ?? [];
        this.colours = colours is not null && colours.Length == this.vertices.Length ? colours : Fill(this.vertices.Length, Rgba.White, colours, "colours");
        this.uv = uv is null ? null : uv.Length == this.vertices.Length ? uv : Mismatch<Vector2>(uv, "uv");
        this.parts = parts ?? [];
        Repair();
        if (normals is not null && normals.Length == this.vertices.Length) this.normals = normals;
        else
        {
            if (normals is not null) Log.Warning($"Mesh '{Name}': {normals.Length} normals for {this.vertices.Length} vertices; normals were recomputed.");
            this.normals = new Vector3[this.vertices.Length];
            RecalculateNormals();
        }
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: recomputes the bounds and bumps the version.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        var b = Aabb.Empty;
        foreach (var v in vertices) b = b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals: area-weighted face normals summed at shared vertices.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Array.Clear(normals);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float l = normals[i].Length();
            normals[i] = l > 1e-12f ? normals[i] / l : Vector3.UnitY;
        }
    }

    /// <summary>Every vertex colour set to one colour (keeps the data, bumps the version).</summary>
    public void SetColour(Rgba colour)
    {
        Array.Fill(colours, colour);
        Version++;
    }

    public bool TryGetPart(string name, out MeshPart part)
    {
        foreach (var p in parts)
            if (p.Name == name) { part = p; return true; }
        part = default;
        return false;
    }

    private void Repair()
    {
        int n = vertices.Length;
        for (int i = 0; i < n; i++)
        {
            if (Mathx.IsFinite(vertices[i])) continue;
            Log.WarningOnce($"mesh-nan:{Name}", $"Mesh '{Name}' has non-finite vertex positions; they were set to zero.");
            vertices[i] = Vector3.Zero;
        }
        int count = indices.Length - indices.Length % 3;
        bool bad = count != indices.Length;
        for (int i = 0; i < count && !bad; i++) bad = (uint)indices[i] >= (uint)n;
        if (!bad) return;
        Log.Warning($"Mesh '{Name}': {indices.Length} indices for {n} vertices do not form whole triangles in range; bad triangles were dropped.");
        var kept = new List<int>(count);
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a < (uint)n && (uint)b < (uint)n && (uint)c < (uint)n) kept.AddRange([a, b, c]);
        }
        indices = kept.ToArray();
    }

    private Rgba[] Fill(int n, Rgba value, Rgba[]? given, string what)
    {
        if (given is not null) Log.Warning($"Mesh '{Name}': {given.Length} {what} for {n} vertices; white was used.");
        var a = new Rgba[n];
        Array.Fill(a, value);
        return a;
    }

    private T[]? Mismatch<T>(T[] given, string what)
    {
        Log.Warning($"Mesh '{Name}': {given.Length} {what} entries for {vertices.Length} vertices; they were dropped.");
        return null;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
