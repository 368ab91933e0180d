/*
 * Builds the eagle as a tree of scene objects, one per part, on a single set of meshes that the
 * eagles share. Create fetches the meshes, hangs each part on its parent at the joint and then has
 * EagleSkin paint the whole. BuildMeshes runs on the first use of Meshes and shapes each part
 * about its own pivot, from ellipsoids, flat slabs and a few builder primitives. The offsets in
 * Create and the outlines in BuildMeshes must agree, or the joints come apart. The vertex colours
 * hold only white and greys; the hues come from the look's materials.
 */
using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>
/// The eagle: a low-poly model built from named parts so clips can pose them ("Body", "Neck",
/// "Head", "Beak", "WingL", "WingL_Outer", "WingR", "WingR_Outer", "Tail", "LegL", "LegR").
/// It faces +Z with its wings spread along X (the rest pose), about 1.9 m from tip to tip.
/// </summary>
public static class EagleModel
{
    public const string RootName = "EagleModel";
    private static readonly Rgba Top = Rgba.White;
    private static readonly Rgba Under = Rgba.FromFloats(0.72f, 0.72f, 0.72f);
    /// <summary>
    /// Null until the first use and touched only under the gate; a build that throws leaves it
    /// null, so the next caller tries again.
    /// </summary>
    [ProcessWide] private static Dictionary<string, Mesh>? meshes;
    private static readonly object gate = new();

    /// <summary>The shared meshes of every part, built once.</summary>
    public static IReadOnlyDictionary<string, Mesh> Meshes
    {
        get
        {
            lock (gate) return meshes ??= BuildMeshes();
        }
    }

    /// <summary>Creates the model under <paramref name="parent"/> (or as a root) with the given look.</summary>
    public static SceneObject Create(Transform? parent, EagleLook? look = null, string name = RootName)
    {
        var m = Meshes;
        var root = new SceneObject(name);
        if (parent is not null) root.Transform.SetParent(parent, false);

        var body = Part(root.Transform, "Body", m["Body"], EaglePartGroup.Body, Vector3.Zero);
        var neck = Part(body, "Neck", m["Neck"], EaglePartGroup.Head, new Vector3(0, 0.07f, 0.36f));
        // Offsets count from the parent's pivot: the head stands 0.07 + 0.09 = 0.16 above and 0.36
        // + 0.13 = 0.49 ahead of the body's, and turning the neck carries it along.
        var head = Part(neck, "Head", m["Head"], EaglePartGroup.Head, new Vector3(0, 0.09f, 0.13f));
        Part(head, "Beak", m["Beak"], EaglePartGroup.Beak, new Vector3(0, -0.01f, 0.13f));
        Part(head, "EyeL", m["Eye"], EaglePartGroup.Eye, new Vector3(-0.075f, 0.04f, 0.07f));
        Part(head, "EyeR", m["Eye"], EaglePartGroup.Eye, new Vector3(0.075f, 0.04f, 0.07f));

        // Sign -1 puts the left side at -X. Object names and mesh keys differ here: "WingL" wears
        // the mesh "WingInnerL".
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var wing = Part(body, "Wing" + side, m["WingInner" + side], EaglePartGroup.Wing, new Vector3(sign * 0.16f, 0.08f, 0.06f));
            var outer = Part(wing, "Wing" + side + "_Outer", m["WingOuter" + side], EaglePartGroup.Wing, new Vector3(sign * 0.5f, 0, 0));
            Part(outer, "Wing" + side + "_Tip", m["WingTip" + side], EaglePartGroup.WingTip, new Vector3(sign * 0.38f, 0, -0.02f));
            // Legs and feet are in the Beak group, so they take the beak's colour in each look.
            var leg = Part(body, "Leg" + side, m["Leg"], EaglePartGroup.Beak, new Vector3(sign * 0.09f, -0.17f, 0.02f));
            Part(leg, "Foot" + side, m["Foot"], EaglePartGroup.Beak, new Vector3(0, -0.2f, 0.03f));
        }
        Part(body, "Tail", m["Tail"], EaglePartGroup.Tail, new Vector3(0, 0.03f, -0.42f));

        // A bird's shadow right under it tells its height over the ground.
        root.AddComponent<ShadowCaster>(c => { c.Radius = 0.75f; c.Centre = Vector3.Zero; c.StraightDown = true; });
        // Look is set only after AddComponent, so an Awake run during that call finds none and
        // paints nothing. An active root is therefore painted here, an inactive one when it
        // awakes. The parts must exist first, since Apply searches the children.
        var skin = root.AddComponent<EagleSkin>();
        skin.Look = look ?? EagleLook.All[0];
        if (root.ActiveInHierarchy) skin.Apply(skin.Look);
        return root;
    }

    /// <summary>
    /// The bald eagle's material is only a start; the EaglePart tag is what lets EagleSkin find the
    /// part and replace it.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, EaglePartGroup group, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = localPosition;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = EagleLook.All[0][group]; });
        o.AddComponent<EaglePart>(p => p.Group = group);
        return o.Transform;
    }

    private static Transform Part(Component parent, string name, Mesh mesh, EaglePartGroup group, Vector3 localPosition) =>
        Part(parent.Transform, name, mesh, group, localPosition);

    private static Dictionary<string, Mesh> BuildMeshes()
    {
        var d = new Dictionary<string, Mesh>();
        // One builder serves the parts in turn, so a part's shapes must all be added before its
        // Take.
        var b = new MeshBuilder();

        Ellipsoid(b, Vector3.Zero, new Vector3(0.24f, 0.22f, 0.46f));
        Ellipsoid(b, new Vector3(0, -0.05f, 0.16f), new Vector3(0.2f, 0.18f, 0.24f)); // chest
        d["Body"] = Take(b, "Body");
        Ellipsoid(b, Vector3.Zero, new Vector3(0.13f, 0.14f, 0.17f));
        d["Neck"] = Take(b, "Neck");
        Ellipsoid(b, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.15f));
        Ellipsoid(b, new Vector3(0, 0.055f, 0.03f), new Vector3(0.1f, 0.05f, 0.11f)); // brow
        d["Head"] = Take(b, "Head");
        // Hooked beak: a cone forward, its tip bent down.
        b.AddCone(MeshBuilder.TRS(new Vector3(0, 0, 0), Rotation.Euler(95, 0, 0), new Vector3(1, 1, 0.8f)), 0.045f, 0.13f, 6, Top, flat: true);
        b.AddCone(MeshBuilder.TRS(new Vector3(0, -0.01f, 0.11f), Rotation.Euler(150, 0, 0), Vector3.One), 0.02f, 0.05f, 5, Top, flat: true);
        d["Beak"] = Take(b, "Beak");
        b.AddSphere(Matrix4x4.Identity, 0.022f, 6, 4, Top, flat: true);
        d["Eye"] = Take(b, "Eye");

        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Ends at x 0.5, where Create hangs the outer wing, with the front and back edges
            // (0.16 and -0.2) that the outer wing starts with, so the outlines meet at rest.
            Slab(b, Mirror(sign, [new(0, 0.19f), new(0.5f, 0.16f), new(0.5f, -0.2f), new(0.25f, -0.24f), new(0, -0.2f)]), 0.05f, 0f);
            d["WingInner" + side] = Take(b, "WingInner" + side);
            Slab(b, Mirror(sign, [new(0, 0.16f), new(0.36f, 0.1f), new(0.4f, -0.08f), new(0.3f, -0.2f), new(0, -0.2f)]), 0.035f, 0f);
            d["WingOuter" + side] = Take(b, "WingOuter" + side);
            // Primary feathers: fingers spreading from the wing tip.
            for (int k = 0; k < 5; k++)
            {
                // From k = 0 to 4 the roots step from 0.08 to -0.14, the lengths are 0.2025,
                // 0.2275, 0.2275, 0.2025 and 0.1775, and the yaw goes from 18 to -18 degrees.
                float z = 0.08f - k * 0.055f;
                float len = 0.24f - MathF.Abs(k - 1.5f) * 0.025f;
                float angle = (k - 2f) * -9f;
                // The yaw takes the sign just as X does; with only one of them flipped, the left
                // tip would not mirror the right.
                var rot = Rotation.Euler(0, sign * angle, 0);
                var pts = new Vector2[] { new(0, 0.025f), new(len * 0.85f, 0.02f), new(len, 0f), new(len * 0.85f, -0.02f), new(0, -0.025f) };
                var moved = pts.Select(p =>
                {
                    // Turned first and moved along Z afterwards, so each feather turns about its
                    // own root and not about the tip's pivot.
                    var v = Vector3.Transform(new Vector3(sign * p.X, 0, p.Y), rot);
                    return new Vector2(v.X, v.Z + z);
                }).ToArray();
                Slab(b, moved, 0.018f, 0f);
            }
            d["WingTip" + side] = Take(b, "WingTip" + side);
        }

        Slab(b, [new(0.07f, 0.02f), new(0.2f, -0.3f), new(0.1f, -0.38f), new(0, -0.4f), new(-0.1f, -0.38f), new(-0.2f, -0.3f), new(-0.07f, 0.02f)], 0.03f, 0f);
        d["Tail"] = Take(b, "Tail");
        b.AddCylinder(MeshBuilder.TRS(new Vector3(0, -0.1f, 0), Quaternion.Identity, Vector3.One), 0.03f, 0.2f, 6, Top, flat: true);
        d["Leg"] = Take(b, "Leg");
        // Three toes in front, 25 degrees apart, then a shorter one behind.
        for (int k = -1; k <= 1; k++)
            b.AddBox(MeshBuilder.TRS(new Vector3(k * 0.03f, 0, 0.04f), Rotation.Euler(0, k * 25f, 0), Vector3.One), new Vector3(0.02f, 0.02f, 0.09f), Top);
        b.AddBox(MeshBuilder.TRS(new Vector3(0, 0, -0.03f), Quaternion.Identity, Vector3.One), new Vector3(0.02f, 0.02f, 0.05f), Top);
        d["Foot"] = Take(b, "Foot");
        return d;
    }

    /// <summary>
    /// Flipping X reverses the order of the corners, which Slab allows because it directs each face
    /// by a normal.
    /// </summary>
    private static Vector2[] Mirror(float sign, Vector2[] pts) => pts.Select(p => new Vector2(sign * p.X, p.Y)).ToArray();

    /// <summary>
    /// Without the Clear, this part's shapes would turn up again in the next mesh.
    /// </summary>
    private static Mesh Take(MeshBuilder b, string name)
    {
        var m = b.Build(name);
        b.Clear();
        return m;
    }

    /// <summary>A faceted ellipsoid, lighter on top and darker underneath.</summary>
    private static void Ellipsoid(MeshBuilder b, Vector3 centre, Vector3 radii)
    {
        // Seven rows of points run from the top pole to the bottom one. Each pole row falls
        // together in one point, so of 108 triangles the 18 with no area are dropped by Face and
        // 90 remain.
        const int seg = 9, rings = 6;
        var pts = new Vector3[rings + 1, seg];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < seg; s++)
            {
                float th = MathF.Tau * s / seg;
                pts[r, s] = centre + new Vector3(MathF.Sin(phi) * MathF.Cos(th) * radii.X, MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Sin(th) * radii.Z);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < seg; s++)
            {
                var a = pts[r, s]; var c = pts[r, (s + 1) % seg]; var d = pts[r + 1, (s + 1) % seg]; var e = pts[r + 1, s];
                Face(b, centre, a, c, d);
                Face(b, centre, a, d, e);
            }
    }

    /// <summary>
    /// Each face gets three vertices of its own with one shared normal, which makes the facets look
    /// flat.
    /// </summary>
    private static void Face(MeshBuilder b, Vector3 centre, Vector3 a, Vector3 c, Vector3 d)
    {
        var n = Vector3.Cross(c - a, d - a);
        // Normalizing a zero cross product would give NaN.
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        var mid = (a + c + d) / 3f;
        // Away from the centre is outward on any convex shape, so the order of the corners does
        // not matter.
        if (Vector3.Dot(n, mid - centre) < 0) n = -n;
        var col = Shade(mid.Y - centre.Y);
        int i0 = b.AddVertex(a, n, col), i1 = b.AddVertex(c, n, col), i2 = b.AddVertex(d, n, col);
        b.AddTriangleFacing(i0, i1, i2, n);
    }

    /// <summary>
    /// Full shade is reached 0.125 m below the ellipsoid's own centre; at 0.05 m below, the blend
    /// is 0.4.
    /// </summary>
    private static Rgba Shade(float relativeHeight) => relativeHeight >= 0 ? Top : Rgba.Lerp(Top, Under, MathF.Min(1f, -relativeHeight * 8f));

    /// <summary>A flat convex plate (polygon in X/Z) with some thickness: top, bottom and rim faces.</summary>
    private static void Slab(MeshBuilder b, Vector2[] poly, float thickness, float y)
    {
        float h = thickness / 2;
        int n = poly.Length;
        var top = new int[n];
        var bottom = new int[n];
        for (int i = 0; i < n; i++) top[i] = b.AddVertex(new Vector3(poly[i].X, y + h, poly[i].Y), Vector3.UnitY, Top);
        for (int i = 0; i < n; i++) bottom[i] = b.AddVertex(new Vector3(poly[i].X, y - h, poly[i].Y), -Vector3.UnitY, Under);
        // A fan from corner 0 covers the plate only if the polygon is convex; the tail's 7 corners
        // give 5 triangles a side.
        for (int i = 1; i < n - 1; i++)
        {
            b.AddTriangleFacing(top[0], top[i], top[i + 1], Vector3.UnitY);
            b.AddTriangleFacing(bottom[0], bottom[i], bottom[i + 1], -Vector3.UnitY);
        }
        // The mean of the corners lies inside a convex polygon, so it tells which perpendicular of
        // an edge points outward.
        var c = poly.Aggregate(Vector2.Zero, (s, p) => s + p) / n;
        for (int i = 0; i < n; i++)
        {
            var p0 = poly[i]; var p1 = poly[(i + 1) % n];
            var edge = p1 - p0;
            var outward = new Vector3(edge.Y, 0, -edge.X);
            var mid = (p0 + p1) / 2 - c;
            if (Vector3.Dot(outward, new Vector3(mid.X, 0, mid.Y)) < 0) outward = -outward;
            // Two equal corners in a row make an edge without a direction, which needs no rim.
            if (outward.LengthSquared() < 1e-12f) continue;
            outward = Vector3.Normalize(outward);
            var col = Rgba.Lerp(Top, Under, 0.5f);
            // The rim has its own vertices because its normals differ from those of the top and
            // bottom.
            int a = b.AddVertex(new Vector3(p0.X, y + h, p0.Y), outward, col);
            int bb = b.AddVertex(new Vector3(p1.X, y + h, p1.Y), outward, col);
            int cc = b.AddVertex(new Vector3(p1.X, y - h, p1.Y), outward, col);
            int d = b.AddVertex(new Vector3(p0.X, y - h, p0.Y), outward, col);
            b.AddTriangleFacing(a, bb, cc, outward);
            b.AddTriangleFacing(a, cc, d, outward);
        }
    }
}
