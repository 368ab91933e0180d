using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>Low-poly meshes of the landscape's trees, rocks, bushes, grass, clouds and the nest tree.</summary>
public static class NatureMeshes
{
    private static readonly Lazy<Mesh> pine = new(BuildPine), broadleaf = new(BuildBroadleaf), dead = new(BuildDeadTree),
        rock = new(BuildRock), bush = new(BuildBush), grass = new(BuildGrass), cloud = new(BuildCloud), nestTree = new(BuildNestTree),
        farPine = new(BuildFarPine), farBroadleaf = new(BuildFarBroadleaf);

    public static Mesh Pine => pine.Value;
    public static Mesh Broadleaf => broadleaf.Value;
    public static Mesh DeadTree => dead.Value;
    public static Mesh Rock => rock.Value;
    public static Mesh Bush => bush.Value;
    public static Mesh Grass => grass.Value;
    public static Mesh Cloud => cloud.Value;
    /// <summary>The big old tree with the nest in its crown (the nest sits at <see cref="NestHeight"/>).</summary>
    public static Mesh NestTree => nestTree.Value;
    /// <summary>
    /// BuildNestTree places the sticks and the cup from this value, but the trunk's height of 13 is
    /// written separately, so moving the nest means adjusting the trunk too.
    /// </summary>
    public const float NestHeight = 13.2f;

    /// <summary>
    /// Stand-ins for trees seen from afar: the same outline, height and colours in a tenth of the
    /// triangles, so forests can reach the fog line on a software renderer.
    /// </summary>
    public static Mesh? FarFor(Scatter kind) => kind switch
    {
        Scatter.Pine => farPine.Value,
        Scatter.Broadleaf => farBroadleaf.Value,
        _ => null,
    };

    /// <summary>
    /// Kinds not listed get grass instead of an exception, so a new kind needs its own line here.
    /// </summary>
    public static Mesh For(Scatter kind) => kind switch
    {
        Scatter.Pine => Pine,
        Scatter.Broadleaf => Broadleaf,
        Scatter.DeadTree => DeadTree,
        Scatter.Rock => Rock,
        Scatter.Bush => Bush,
        _ => Grass,
    };

    private static readonly Rgba Trunk = Rgba.FromHex("#6D4C31"), TrunkDark = Rgba.FromHex("#5A3E28");

    private static Mesh BuildPine()
    {
        var b = new MeshBuilder();
        b.Part("Trunk").AddFrustum(MeshBuilder.TRS(new Vector3(0, 1.6f, 0), Quaternion.Identity, Vector3.One), 0.34f, 0.2f, 3.2f, 6, Trunk, flat: true);
        b.Part("Crown");
        for (int k = 0; k < 4; k++)
        {
            // Four tiers rise in steps of 1.55 while their radius shrinks from 2.5 to 0.85. Each
            // cone is 2.7 high, more than the step, so the tiers overlap without gaps, and the
            // 23-degree turn per tier keeps their facets from lining up.
            float y = 2.4f + k * 1.55f, r = 2.5f - k * 0.55f;
            var c = Rgba.Lerp(Rgba.FromHex("#2F6B3A"), Rgba.FromHex("#3E8A47"), k / 3f);
            b.AddCone(MeshBuilder.TRS(new Vector3(0, y + 1.3f, 0), Rotation.Euler(0, k * 23f, 0), Vector3.One), r, 2.7f, 7, c, flat: true);
        }
        return Shade(b.Build("Pine"), 0.78f);
    }

    private static Mesh BuildBroadleaf()
    {
        var b = new MeshBuilder();
        b.Part("Trunk").AddFrustum(MeshBuilder.TRS(new Vector3(0, 1.6f, 0), Quaternion.Identity, Vector3.One), 0.38f, 0.24f, 3.2f, 6, Trunk, flat: true);
        b.AddBox(MeshBuilder.TRS(new Vector3(0.55f, 3.1f, 0), Rotation.Euler(0, 0, -40), Vector3.One), new Vector3(0.16f, 1.3f, 0.16f), TrunkDark);
        b.Part("Canopy")
            .AddSphere(MeshBuilder.TRS(new Vector3(0, 4.6f, 0), Quaternion.Identity, new Vector3(1f, 0.82f, 1f)), 2.5f, 8, 5, Rgba.FromHex("#4C9A3F"), flat: true)
            .AddSphere(MeshBuilder.TRS(new Vector3(1.1f, 5.5f, 0.5f), Quaternion.Identity, Vector3.One), 1.6f, 7, 4, Rgba.FromHex("#6FB046"), flat: true)
            .AddSphere(MeshBuilder.TRS(new Vector3(-1.2f, 5.1f, -0.6f), Quaternion.Identity, Vector3.One), 1.4f, 7, 4, Rgba.FromHex("#5AA543"), flat: true);
        return Shade(b.Build("Broadleaf"), 0.75f);
    }

    private static Mesh BuildDeadTree()
    {
        var b = new MeshBuilder();
        var grey = Rgba.FromHex("#7A6A5A");
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0, 2.2f, 0), Quaternion.Identity, Vector3.One), 0.3f, 0.12f, 4.4f, 5, grey, flat: true);
        (Vector3 P, Vector3 E, float L)[] branches = [(new(0, 2.6f, 0), new(0, 0, -50), 1.8f), (new(0, 3.3f, 0), new(20, 120, 55), 1.5f), (new(0, 3.9f, 0), new(-15, 230, 45), 1.2f)];
        foreach (var (p, e, l) in branches)
        {
            var q = Rotation.Euler(e);
            // Solids are centred on their position, so the branch is moved half its length along
            // its own tilted axis to make its lower end meet the trunk at p.
            b.AddFrustum(MeshBuilder.TRS(p + Vector3.Transform(new Vector3(0, l / 2, 0), q), q, Vector3.One), 0.09f, 0.03f, l, 4, grey, flat: true);
        }
        return b.Build("Dead tree");
    }

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        b.AddSphere(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(1f, 0.7f, 0.9f)), 1f, 6, 4, Rgba.FromHex("#8D8A85"), flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0.8f, -0.2f, 0.4f), Rotation.Euler(0, 40, 10), new Vector3(0.6f, 0.45f, 0.55f)), 1f, 5, 4, Rgba.FromHex("#85827C"), flat: true);
        var m = b.Build("Rock");
        // Maps the normal's Y from -1..1 to 0..1: faces pointing up keep their own colour,
        // sideways ones are half blended and downward ones take the dark grey. The colours are
        // edited after Build, hence MarkChanged.
        for (int i = 0; i < m.VertexCount; i++)
            m.Colours[i] = Rgba.Lerp(Rgba.FromHex("#6F6C68"), m.Colours[i], m.Normals[i].Y * 0.5f + 0.5f);
        m.MarkChanged();
        return m;
    }

    private static Mesh BuildBush()
    {
        var b = new MeshBuilder();
        b.AddSphere(MeshBuilder.TRS(new Vector3(0, 0.5f, 0), Quaternion.Identity, new Vector3(1f, 0.75f, 1f)), 0.9f, 7, 4, Rgba.FromHex("#4C8F3A"), flat: true);
        b.AddSphere(MeshBuilder.TRS(new Vector3(0.6f, 0.4f, 0.2f), Quaternion.Identity, Vector3.One), 0.55f, 6, 4, Rgba.FromHex("#5EA444"), flat: true);
        return Shade(b.Build("Bush"), 0.7f);
    }

    private static Mesh BuildGrass()
    {
        var b = new MeshBuilder();
        for (int k = 0; k < 5; k++)
        {
            // Five blades spread evenly over 360 degrees, tilted from 12 to 28 degrees so that the
            // tuft looks uneven.
            float a = k * 72f;
            var q = Rotation.Euler(12f + k * 4f, a, 0);
            var c = k % 2 == 0 ? Rgba.FromHex("#6FA843") : Rgba.FromHex("#8CC05A");
            var p0 = Vector3.Transform(new Vector3(-0.06f, 0, 0), q);
            var p1 = Vector3.Transform(new Vector3(0.06f, 0, 0), q);
            var tip = Vector3.Transform(new Vector3(0, 0.55f, 0.05f), q);
            // Each blade is added twice with opposite corner order, so that it has a face on both
            // sides.
            b.AddFlatTriangle(p0, tip, p1, c);
            b.AddFlatTriangle(p1, tip, p0, c);
        }
        return b.Build("Grass");
    }

    private static Mesh BuildCloud()
    {
        var b = new MeshBuilder();
        (Vector3 P, float R)[] puffs = [(new(0, 0, 0), 3f), (new(3.3f, -0.5f, 0.5f), 2.3f), (new(-3.1f, -0.6f, -0.3f), 2.2f), (new(1.1f, 1.3f, -0.7f), 2.1f), (new(-1.5f, 0.9f, 1.1f), 1.7f)];
        foreach (var (p, r) in puffs) b.AddSphere(MeshBuilder.TRS(p, Quaternion.Identity, new Vector3(1f, 0.68f, 1f)), r, 8, 5, Rgba.White, flat: true);
        var m = b.Build("Cloud");
        // Upward faces get the full warm white, sideways ones 0.4 of the way to it.
        for (int i = 0; i < m.VertexCount; i++)
            m.Colours[i] = Rgba.Lerp(Rgba.FromHex("#C9D6E3"), Rgba.FromHex("#FFFDF7"), m.Normals[i].Y * 0.6f + 0.4f);
        m.MarkChanged();
        return m;
    }

    /// <summary>The nest tree's limbs (tilt, height on the trunk, length), each with a leafy tuft at its end.</summary>
    public static readonly (Vector3 Tilt, float Height, float Length)[] NestTreeLimbs =
    [
        (new(0, 0, -58), 6.2f, 5.2f), (new(0, 72, -52), 7.4f, 5f), (new(0, 144, -60), 6.8f, 5.4f), (new(0, 216, -50), 8f, 4.6f),
        (new(0, 288, -56), 7.2f, 5f), (new(0, 36, -40), 10.4f, 4f), (new(0, 180, -42), 10.8f, 3.8f),
    ];
    public const float NestTreeTuftRadius = 2.6f;

    /// <summary>
    /// The crown's great clusters round the nest (centre in the tree's own space, radius): a low
    /// ring and a high ring, with the sky open over the nest so the eagles come down into it and a
    /// camera above sees them there.
    /// </summary>
    public static readonly (Vector3 Centre, float Radius)[] NestTreeCrown =
    [
        (new(4.2f, 13.6f, 0.6f), 3.4f), (new(1.0f, 14.2f, 4.3f), 3.3f), (new(-3.7f, 13.8f, 2.2f), 3.4f), (new(-3.0f, 14.4f, -3.0f), 3.3f),
        (new(1.6f, 13.9f, -4.2f), 3.4f), (new(3.2f, 17.0f, -1.6f), 2.6f), (new(-2.9f, 17.2f, 2.4f), 2.7f), (new(0.6f, 17.8f, 3.4f), 2.5f),
        (new(-1.4f, 17.4f, -3.2f), 2.5f),
    ];

    /// <summary>The centre of a limb's tuft, in the tree's own space.</summary>
    public static Vector3 LimbTuft(Vector3 tilt, float height, float length) =>
        new Vector3(0, height, 0) + Vector3.Transform(new Vector3(0, length, 0), Rotation.Euler(tilt));

    /// <summary>
    /// The great old tree of the eagles' home: a trunk that flares into buttress roots, limbs
    /// reaching out and up under a broad crown of leaf clusters, and the nest of sticks in the fork
    /// at <see cref="NestHeight"/>, open to the sky where the eagles come down. One mesh in one
    /// colour set, so it draws in one call with the landscape's other trees.
    /// </summary>
    private static Mesh BuildNestTree()
    {
        var b = new MeshBuilder();
        var leafDark = Rgba.FromHex("#3F8A38");
        Rgba[] leaves = [Rgba.FromHex("#4C9A3F"), Rgba.FromHex("#5AA543"), Rgba.FromHex("#6FB046")];
        b.Part("Trunk").AddFrustum(MeshBuilder.TRS(new Vector3(0, 6.5f, 0), Quaternion.Identity, Vector3.One), 0.95f, 0.5f, 13f, 9, Trunk, flat: true);
        // The flare: a wider foot and five buttress roots running out into the ground.
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0, 1.3f, 0), Quaternion.Identity, Vector3.One), 1.6f, 0.86f, 2.6f, 9, Trunk, flat: true);
        for (int k = 0; k < 5; k++)
        {
            float a = k * 72f + 18f;
            var q = Rotation.Euler(0, a, 0) * Rotation.Euler(108f, 0, 0);
            var foot = Vector3.Transform(new Vector3(0, 0.5f, 1.25f), Rotation.Euler(0, a, 0));
            b.AddFrustum(MeshBuilder.TRS(foot, q, new Vector3(0.5f, 1f, 1f)), 0.6f, 0.12f, 2.6f, 5, k % 2 == 0 ? Trunk : TrunkDark, flat: true);
        }
        foreach (var (e, y, l) in NestTreeLimbs)
        {
            var q = Rotation.Euler(e);
            b.AddFrustum(MeshBuilder.TRS(new Vector3(0, y, 0) + Vector3.Transform(new Vector3(0, l / 2, 0), q), q, Vector3.One), 0.42f, 0.16f, l, 6, TrunkDark, flat: true);
            // A side twig halfway out, and the tuft at the limb's end.
            var twig = q * Rotation.Euler(0, 0, 38f);
            var mid = new Vector3(0, y, 0) + Vector3.Transform(new Vector3(0, l * 0.55f, 0), q);
            b.AddFrustum(MeshBuilder.TRS(mid + Vector3.Transform(new Vector3(0, 1.1f, 0), twig), twig, Vector3.One), 0.16f, 0.06f, 2.2f, 4, TrunkDark, flat: true);
            b.AddSphere(MeshBuilder.TRS(mid + Vector3.Transform(new Vector3(0, 2.3f, 0), twig), Quaternion.Identity, new Vector3(1f, 0.7f, 1f)), NestTreeTuftRadius * 0.6f, 5, 3, leafDark, flat: true);
            b.AddSphere(MeshBuilder.TRS(LimbTuft(e, y, l), Rotation.Euler(0, y * 37f, 0), new Vector3(1f, 0.72f, 1f)), NestTreeTuftRadius, 6, 4, leaves[(int)y % 3], flat: true);
        }
        b.Part("Canopy");
        for (int k = 0; k < NestTreeCrown.Length; k++)
        {
            var (c, r) = NestTreeCrown[k];
            b.AddSphere(MeshBuilder.TRS(c, Rotation.Euler(0, k * 47f, 0), new Vector3(1f, 0.74f, 1f)), r, 7, 4, leaves[k % 3], flat: true);
        }
        // The nest: a ring of sticks in the fork below the crown.
        b.Part("Nest");
        var stick = Rgba.FromHex("#8A6A45");
        for (int k = 0; k < 14; k++)
        {
            float a = k * 360f / 14f;
            var q = Rotation.Euler(8f * (k % 3 - 1), a, 90f);
            var p = new Vector3(MathF.Cos(a * Mathx.Deg2Rad) * 1.1f, NestHeight + 0.15f * (k % 2), MathF.Sin(a * Mathx.Deg2Rad) * 1.1f);
            b.AddBox(MeshBuilder.TRS(p, Rotation.Euler(0, -a, 0) * q, Vector3.One), new Vector3(0.16f, 1.3f, 0.16f), k % 2 == 0 ? stick : TrunkDark);
        }
        b.AddFrustum(MeshBuilder.TRS(new Vector3(0, NestHeight - 0.1f, 0), Quaternion.Identity, Vector3.One), 0.7f, 1.2f, 0.5f, 10, stick, flat: true);
        return Shade(b.Build("Nest tree"), 0.72f);
    }

    // Two tiers of the pine's crown as open pyramids (the cones' bases are hidden from afar) over a three-sided trunk.
    private static Mesh BuildFarPine()
    {
        var b = new MeshBuilder();
        Spire(b, 0f, 2.5f, 0.34f, 0.2f, 3, Trunk);
        Spire(b, 2.35f, 5.6f, 2.5f, 0f, 5, Rgba.Lerp(Rgba.FromHex("#2F6B3A"), Rgba.FromHex("#3E8A47"), 0.2f));
        Spire(b, 5.4f, 9.7f, 1.75f, 0f, 5, Rgba.Lerp(Rgba.FromHex("#2F6B3A"), Rgba.FromHex("#3E8A47"), 0.8f));
        return Shade(b.Build("Pine (far)"), 0.78f);
    }

    // The broadleaf's three puffs as one faceted blob round their common outline over a three-sided trunk.
    private static Mesh BuildFarBroadleaf()
    {
        var b = new MeshBuilder();
        Spire(b, 0f, 3.2f, 0.38f, 0.24f, 3, Trunk);
        var centre = new Vector3(0f, 4.85f, 0f);
        Vector3 top = centre + new Vector3(0.2f, 2.6f, 0f), bottom = centre - new Vector3(0f, 2.2f, 0f);
        const int sides = 6;
        var ring = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float a = k * 2f * MathF.PI / sides;
            ring[k] = centre + new Vector3(MathF.Cos(a) * 2.9f, 0.3f * (k % 2), MathF.Sin(a) * 2.7f);
        }
        var light = Rgba.FromHex("#5AA543");
        var dark = Rgba.FromHex("#4C9A3F");
        for (int k = 0; k < sides; k++)
        {
            var p0 = ring[k];
            var p1 = ring[(k + 1) % sides];
            Outward(b, p0, p1, top, centre, k % 2 == 0 ? light : Rgba.FromHex("#6FB046"));
            Outward(b, p0, p1, bottom, centre, dark);
        }
        return Shade(b.Build("Broadleaf (far)"), 0.75f);
    }

    /// <summary>An open frustum (or pyramid with a zero top radius) from one height to another, flat-shaded.</summary>
    private static void Spire(MeshBuilder b, float y0, float y1, float r0, float r1, int sides, Rgba colour)
    {
        var axis = new Vector3(0, (y0 + y1) * 0.5f, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * 2f * MathF.PI / sides, a1 = (k + 1) * 2f * MathF.PI / sides;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 p0 = d0 * r0 + new Vector3(0, y0, 0), p1 = d1 * r0 + new Vector3(0, y0, 0);
            if (r1 <= 0) Outward(b, p0, p1, new Vector3(0, y1, 0), axis, colour);
            else
            {
                Vector3 q0 = d0 * r1 + new Vector3(0, y1, 0), q1 = d1 * r1 + new Vector3(0, y1, 0);
                Outward(b, p0, p1, q1, axis, colour);
                Outward(b, p0, q1, q0, axis, colour);
            }
        }
    }

    /// <summary>A flat triangle wound so its face looks away from a centre point.</summary>
    private static void Outward(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 centre, Rgba colour)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, (p0 + p1 + p2) / 3f - centre) >= 0) b.AddFlatTriangle(p0, p1, p2, colour);
        else b.AddFlatTriangle(p0, p2, p1, colour);
    }

    /// <summary>Darkens downward-facing vertices so undersides read at a distance.</summary>
    private static Mesh Shade(Mesh m, float underside)
    {
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Zero for upward and sideways faces, 1 for those pointing straight down. With
            // underside 0.78 and a normal Y of -0.5, the colour is scaled by 1 - 0.22 * 0.5 =
            // 0.89.
            float t = Math.Clamp(-m.Normals[i].Y, 0f, 1f);
            m.Colours[i] = m.Colours[i].Scaled(1f - (1f - underside) * t);
        }
        m.MarkChanged();
        return m;
    }
}
