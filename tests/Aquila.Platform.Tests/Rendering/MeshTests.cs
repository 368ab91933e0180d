/*
 * Checks the geometry that Primitives, MeshBuilder and Mesh.SetData produce, and how Rgba parses
 * text. The shape tests walk the index array three at a time, rebuild each face direction with a
 * cross product and compare it with a known outward direction. The tests that expect warnings
 * create an Engine and make it current first, because the code under test is handed no engine and
 * its messages are read back from that engine's LogCapture. CentreOf and AssertClose hold the
 * shared measuring and tolerance logic.
 */
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row is a label for failure messages, the mesh, and the full size its bounds must have.
    /// Radii count double: a sphere of radius 0.5 must measure 1 on each axis. The capsule's 3 is
    /// its whole height with the caps included, or its Y size would come out as 4.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> ClosedShapes => new()
    {
        { "cube", Primitives.Cube(2f), new Vector3(2, 2, 2) },
        { "box", Primitives.Box(new Vector3(1, 2, 3)), new Vector3(1, 2, 3) },
        { "sphere", Primitives.Sphere(0.5f, 12, 8), new Vector3(1, 1, 1) },
        { "faceted sphere", Primitives.Sphere(1f, 8, 6, flat: true), new Vector3(2, 2, 2) },
        { "cylinder", Primitives.Cylinder(0.5f, 2f, 12), new Vector3(1, 2, 1) },
        { "cone", Primitives.Cone(0.5f, 1f, 8, flat: true), new Vector3(1, 1, 1) },
        { "capsule", Primitives.Capsule(0.5f, 3f, 12, 8), new Vector3(1, 3, 1) },
    };

    // Segment counts are multiples of 4 so the round shapes reach their full width on both axes.
    // Front faces wind clockwise seen from outside: cross(b - a, c - a) points away from the centre,
    // and the stored normals agree with the faces. A wrong winding would be culled on screen.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Primitives_face_outwards_with_matching_normals_and_size(string name, Mesh mesh, Vector3 size)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // The centroid can stand in for the outward direction because these shapes are convex
            // and centred on the origin. A new shape that is hollow, concave or off centre would
            // need another reference point.
            Vector3 centroid = (a + b + c) / 3f;
            // The strict comparison also rejects degenerate triangles: two equal corners give a
            // zero cross product, so the dot product is 0.
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {t / 3} faces inwards");
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[idx[t + k]], face) > 0, $"{name}: a normal of triangle {t / 3} disagrees with its face");
        }
        AssertClose(size, mesh.Bounds.Size, 1e-3f);
        AssertClose(Vector3.Zero, mesh.Bounds.Center, 1e-3f);
    }

    [Fact]
    public void Plane_faces_up()
    {
        var mesh = Primitives.Plane(4, 2, 3);
        // Three segments per side make 3 * 3 = 9 quads, and two triangles per quad make 18.
        Assert.Equal(18, mesh.TriangleCount);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var v = mesh.Vertices;
            var face = Vector3.Cross(v[mesh.Indices[t + 1]] - v[mesh.Indices[t]], v[mesh.Indices[t + 2]] - v[mesh.Indices[t]]);
            Assert.True(face.Y > 0);
        }
        // The size arguments map to X and Z, and Y has no extent because the plane is flat.
        AssertClose(new Vector3(4, 0, 2), mesh.Bounds.Size, 1e-4f);
    }

    [Fact]
    public void Appended_parts_are_moved_tinted_named_and_stay_outward_under_a_mirror()
    {
        var part = Primitives.Cube(1f);
        var b = new MeshBuilder();
        b.Part("Body").Append(part, new Vector3(0, 1, 0), Rgba.FromHex("#FF0000"));
        // A mirroring placement (negative scale) must not turn the faces inside out.
        b.Part("WingL").Append(part, new Vector3(-2, 1, 0), Quaternion.Identity, new Vector3(-1, 1, 1));
        var mesh = b.Build("Model");

        Assert.True(mesh.TryGetPart("WingL", out var wing));
        Assert.True(mesh.TryGetPart("Body", out var body));
        // Both parts come from the same cube, so each must keep its vertex count; appending may
        // neither merge nor split vertices.
        Assert.Equal(part.VertexCount, wing.VertexCount);
        Assert.Equal(part.VertexCount, body.VertexCount);
        // Parts lie back to back in the vertex array in the order they were appended, so the wing
        // starts exactly where the body ends.
        Assert.Equal(body.VertexStart + body.VertexCount, wing.VertexStart);
        Assert.Equal(new Rgba(255, 0, 0), mesh.Colours[body.VertexStart]);
        // The wing was appended without a tint, so its vertices must be white and must not inherit
        // the red of the part before it.
        Assert.Equal(Rgba.White, mesh.Colours[wing.VertexStart]);
        AssertClose(new Vector3(-2, 1, 0), CentreOf(mesh, wing), 1e-4f);

        var v = mesh.Vertices;
        for (int t = wing.IndexStart; t < wing.IndexStart + wing.IndexCount; t += 3)
        {
            Vector3 a = v[mesh.Indices[t]], bb = v[mesh.Indices[t + 1]], c = v[mesh.Indices[t + 2]];
            var face = Vector3.Cross(bb - a, c - a);
            // The wing is not at the origin, so its own centre is subtracted from the centroid
            // before that serves as the outward direction.
            Assert.True(Vector3.Dot(face, (a + bb + c) / 3f - new Vector3(-2, 1, 0)) > 0, "mirrored part faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t]], face) > 0);
        }
    }

    [Fact]
    public void Bad_data_is_repaired_and_logged_once_not_thrown()
    {
        using var engine = new Engine(new EngineOptions { InMemorySettings = true, LogToFile = false });
        using var _ = engine.MakeCurrent();
        var mesh = new Mesh("Broken");
        var verts = new[] { Vector3.Zero, Vector3.UnitZ, new Vector3(float.NaN, 0, 0), Vector3.UnitX };
        // Taken before SetData so the later comparison shows that a change of data raises the
        // version.
        int version = mesh.Version;
        // One good triangle, one that points past the end, and a dangling index.
        mesh.SetData(verts, [0, 1, 3, 0, 9, 1, 2], colours: [Rgba.White]);

        // Seven indices go in. (0, 1, 3) is kept, (0, 9, 1) is dropped because there are four
        // vertices and 9 is past the end, and the last 2 has no partners to form a triangle.
        Assert.Equal([0, 1, 3], mesh.Indices);
        // The vertex holding NaN is replaced by zero and not removed, since removing it would
        // shift the later vertices and make index 3 point elsewhere.
        Assert.Equal(Vector3.Zero, mesh.Vertices[2]);
        // One colour was supplied for four vertices, and the array is brought up to the vertex
        // count.
        Assert.Equal(4, mesh.Colours.Length);
        // The kept triangle has edges +Z and +X from the origin, and cross(Z, X) is +Y, so a
        // computed normal must point up.
        Assert.True(mesh.Normals[0].Y > 0.99f, "normals are computed when missing (clockwise from above faces up)");
        Assert.True(mesh.Version > version);
        Assert.True(engine.LogCapture.Contains("non-finite", LogLevel.Warning));
        Assert.True(engine.LogCapture.Contains("bad triangles were dropped", LogLevel.Warning));
        Assert.True(engine.LogCapture.Contains("colours", LogLevel.Warning));
    }

    [Theory]
    [InlineData("#5FA8E0", 0x5F, 0xA8, 0xE0, 255)]
    [InlineData("d9ecf7", 0xD9, 0xEC, 0xF7, 255)]
    [InlineData("#3A89C9B3", 0x3A, 0x89, 0xC9, 0xB3)]
    public void Colours_parse_from_hex(string text, int r, int g, int b, int a)
    {
        // Two digits per channel, with alpha last. Six digits mean an alpha of 255.
        Assert.Equal(new Rgba((byte)r, (byte)g, (byte)b, (byte)a), Rgba.FromHex(text));
        // The round trip ignores the '#' and letter case. Opaque colours must be written back with
        // six digits, while B3 as alpha must survive as the last pair.
        Assert.Equal(text.TrimStart('#').ToUpperInvariant(), Rgba.FromHex(text).ToHex().TrimStart('#'));
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    public void Malformed_colours_give_magenta_with_a_warning(string text)
    {
        using var engine = new Engine(new EngineOptions { InMemorySettings = true, LogToFile = false });
        using var _ = engine.MakeCurrent();
        Assert.Equal(new Rgba(255, 0, 255), Rgba.FromHex(text));
        Assert.True(engine.LogCapture.Contains("is not a colour", LogLevel.Warning));
    }

    /// <summary>
    /// Gives the middle of the part's bounding box, not the average of its vertices, so uneven
    /// vertex density does not shift it. It relies on a part's vertices being one contiguous run.
    /// </summary>
    private static Vector3 CentreOf(Mesh m, MeshPart p)
    {
        var b = Aabb.Empty;
        for (int i = p.VertexStart; i < p.VertexStart + p.VertexCount; i++) b = b.Encapsulate(m.Vertices[i]);
        return b.Center;
    }

    /// <summary>
    /// Compares the straight-line distance, so the tolerance covers the three axes together and not
    /// each one separately.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tol) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
