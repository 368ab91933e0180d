/*
 * Shapes and paints the parts of a creature, one mesh per part, and hangs them on a tree of scene
 * objects in their rest pose. Create asks for the near and the far mesh set; on a first request
 * each goes through Build, which fills one builder part by part with the help of BuildLegs and
 * BuildHead. Both sets are kept by kind number and shared by the creatures of that kind. One lock
 * guards the two caches and the static detail setting that is changed during a build. Build and
 * Create each make a rig from the same kind, so meshes and joints agree.
 */
using Aquila.Platform.Rendering;
using static Aquila.Game.Content.Creatures.CreatureMeshes;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Builds a creature's low-poly model from its kind: named parts ("Body"; under it the legs,
/// "Neck" with "Head", "Tail", and "ArmL"/"ArmR" or "WingL"/"WingR" with their "_Outer" halves)
/// placed by <see cref="CreatureRig"/>, so the clips of <see cref="CreatureAnimation"/> can pose
/// them. Colours and markings are baked into the meshes; every part shares one material, so many
/// creatures of a kind draw as instances. Meshes are built once per kind.
/// </summary>
public static partial class CreatureModel
{
    public const string RootName = "Model";
    /// <summary>Share of the facets of the far model's shapes.</summary>
    public const float FarDetail = 0.4f;
    /// <summary>
    /// Keyed by the kind's number alone: two kinds with the same number would share whichever
    /// meshes were built first.
    /// </summary>
    [ProcessWide] private static readonly Dictionary<int, Dictionary<string, Mesh>> cache = new();
    [ProcessWide] private static readonly Dictionary<int, Dictionary<string, Mesh>> farCache = new();
    /// <summary>
    /// Guards both caches and also CreatureMeshes.Detail, which holds for the whole process while a
    /// build runs.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>The one material of every creature (the colours are in the meshes).</summary>
    public static Material Skin { get; } = Material.Lit(Rgba.White, "Creature skin");

    /// <summary>
    /// Hands out the cached dictionary itself, so a change to one of its meshes shows on the other
    /// creatures of the kind.
    /// </summary>
    public static IReadOnlyDictionary<string, Mesh> MeshesOf(CreatureKind kind) => MeshesOf(kind, far: false);

    /// <summary>The parts with under half the facets round each shape, for creatures seen from afar (same names, shapes, colours and markings).</summary>
    public static IReadOnlyDictionary<string, Mesh> FarMeshesOf(CreatureKind kind) => MeshesOf(kind, far: true);

    private static Dictionary<string, Mesh> MeshesOf(CreatureKind kind, bool far)
    {
        lock (gate)
        {
            var c = far ? farCache : cache;
            if (c.TryGetValue(kind.Number, out var d)) return d;
            // The detail is a static setting rather than an argument, so it must be set before
            // Build and put back even if Build throws; otherwise later shapes could come out
            // coarse. A failed build stores nothing, and the next call tries again.
            CreatureMeshes.Detail = far ? FarDetail : 1f;
            try { d = Build(kind, new CreatureRig(kind)); }
            finally { CreatureMeshes.Detail = 1f; }
            // Only the meshes' own names change. The dictionary keys stay equal to the near set's,
            // which lets Create look up both with one name.
            if (far) foreach (var m in d.Values) m.Name += " (far)";
            c[kind.Number] = d;
            return d;
        }
    }

    /// <summary>Creates the model of <paramref name="kind"/> under <paramref name="parent"/>, at rest.</summary>
    public static SceneObject Create(CreatureKind kind, Transform? parent)
    {
        var rig = new CreatureRig(kind);
        var meshes = MeshesOf(kind);
        var far = FarMeshesOf(kind);
        var root = new SceneObject(RootName);
        if (parent is not null) root.Transform.SetParent(parent, false);
        // Filled by Part with a renderer, its near mesh and its far mesh, so the three arrays
        // given to CreatureDetail below line up index by index. Add new parts before that
        // component.
        var parts = new List<(MeshRenderer, Mesh, Mesh)>();
        var body = Part(root.Transform, "Body", rig.Body);
        foreach (var leg in rig.Legs)
        {
            // The angles put the sole on the ground straight below the hip. For a quadruped with
            // Leg 1 and Depth 0.5 the hip stands 1.1 above the ground and the leg reaches 1.1 /
            // 0.93 = 1.18, so the knee is slightly bent.
            var (upper, lower) = rig.RestAngles(leg);
            var thigh = Part(body, leg.Name, leg.Hip, mesh: "Leg");
            thigh.LocalRotation = Rotation.Euler(upper, 0, 0);
            // The knee lies the upper bone's length below the hip in the thigh's own space, so the
            // shin follows the thigh and its angle adds to the thigh's.
            Part(thigh, leg.LowerName, new Vector3(0, -leg.Upper, 0), mesh: "Shin").LocalRotation = Rotation.Euler(lower, 0, 0);
        }
        foreach (var (name, pivot) in rig.Arms) Part(body, name, pivot);
        foreach (var (name, pivot) in rig.Wings)
        {
            var wing = Part(body, name, pivot);
            // The side is read from the last letter of the name, as in Build, so wing names must
            // end in L or R. With a WingHalf of 0.5 the left outer half hangs at X = -0.5.
            float sign = name.EndsWith('L') ? -1f : 1f;
            Part(wing, name + "_Outer", new Vector3(sign * rig.WingHalf, 0, 0));
        }
        var neck = Part(body, "Neck", rig.Neck);
        Part(neck, "Head", rig.Head);
        // A kind with almost no tail has no "Tail" object at all, unlike "Neck", which exists even
        // when nothing is drawn for it.
        if (meshes.ContainsKey("Tail")) Part(body, "Tail", rig.Tail);
        root.AddComponent<ShadowCaster>();
        root.AddComponent<CreatureDetail>(d =>
        {
            d.Renderers = parts.ConvertAll(p => p.Item1).ToArray();
            d.Near = parts.ConvertAll(p => p.Item2).ToArray();
            d.Far = parts.ConvertAll(p => p.Item3).ToArray();
        });
        return root;

        // Adds one joint to the tree, drawing the mesh of the same name unless another is given,
        // as the legs do. The far lookup has no fallback: it relies on Build making the same keys
        // at either detail.
        Transform Part(Transform parent, string name, Vector3 at, string? mesh = null)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = at;
            // A part with nothing to draw (a neck too short to show) keeps its place but gets no renderer.
            if (meshes.TryGetValue(mesh ?? name, out var m) && m.TriangleCount > 0)
            {
                var r = o.AddComponent<MeshRenderer>(x => { x.Mesh = m; x.Material = Skin; });
                parts.Add((r, m, far[mesh ?? name]));
            }
            return o.Transform;
        }
    }

    // ---- colours ----

    private static Rgba Vary(Rgba c, Vector3 p)
    {
        // Cells are 1/9 of a unit wide. Flooring before the cast matters: -0.45 goes to cell -1,
        // where a bare cast would give 0 and make the cell around zero twice as wide. A hash of 0
        // scales the colour by 0.95 and a hash of 1 by 1.05, capped at full brightness.
        float h = Hash((int)MathF.Floor(p.X * 9), (int)MathF.Floor(p.Y * 9), (int)MathF.Floor(p.Z * 9));
        float f = 0.95f + h * 0.1f;
        return Rgba.FromFloats(MathF.Min(1, c.R / 255f * f), MathF.Min(1, c.G / 255f * f), MathF.Min(1, c.B / 255f * f), c.A / 255f);
    }

    /// <summary>The coat with its markings, the darker underside and a little per-facet variation.</summary>
    private static Paint Coat(CreatureKind k, float scale)
    {
        return (p, n) =>
        {
            // Facets tilted more than about 27 degrees downwards leave here, so no marking reaches
            // the underside.
            if (n.Y < -0.45f) return Vary(Darker(k.Under, 0.82f), p);
            var c = k.Coat;
            switch (k.Marking)
            {
                case Marking.Stripes:
                {
                    // One stripe cycle is 0.14 of the scale along Z: 0.28 units for a length of 2,
                    // about seven cycles over the body. The Y and X terms slant the bands, and the
                    // absolute X keeps both flanks alike. A threshold of 0.35 colours roughly 39%
                    // of each cycle.
                    float band = MathF.Sin(p.Z * MathF.Tau / (scale * 0.14f) + p.Y * 4f + MathF.Abs(p.X) * 2f);
                    if (band > 0.35f && n.Y > -0.3f) c = k.Accent;
                    break;
                }
                case Marking.Spots:
                {
                    float cell = scale * 0.09f;
                    if (Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell)) < 0.3f) c = k.Accent;
                    break;
                }
                case Marking.Rosettes:
                {
                    float cell = scale * 0.11f;
                    // One hash decides both tones, so the lower threshold must be tested first:
                    // 0.1 gives the full accent, 0.3 the blend and 0.5 the plain coat.
                    float h = Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
                    if (h < 0.22f) c = k.Accent;
                    else if (h < 0.34f) c = Rgba.Lerp(k.Coat, k.Accent, 0.45f);
                    break;
                }
                case Marking.Patches:
                {
                    float cell = scale * 0.2f;
                    float h = Hash((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
                    if (h < 0.35f) c = k.Accent;
                    else if (h < 0.55f) c = k.Under;
                    break;
                }
                case Marking.Belly:
                    // Carries the under colour a little way up the flanks and onto the
                    // backward-facing facets of the rump.
                    if (n.Y < -0.1f || (p.Z < -scale * 0.32f && n.Z < -0.2f)) c = k.Under;
                    break;
            }
            return Vary(c, p);
        };
    }

    /// <summary>
    /// Does not cap the channels as Vary does, so keep the factor between 0 and 1, and does not
    /// pass the alpha on. A channel of 200 at 0.45 becomes 90.
    /// </summary>
    private static Rgba Darker(Rgba c, float f) => Rgba.FromFloats(c.R / 255f * f, c.G / 255f * f, c.B / 255f * f);

    // ---- meshes ----

    private static Dictionary<string, Mesh> Build(CreatureKind k, CreatureRig rig)
    {
        var d = new Dictionary<string, Mesh>();
        // One builder serves all the parts in turn, so each part must be taken before the next
        // one's shapes are added, or they would end up in the same mesh.
        var b = new MeshBuilder();
        var coat = Coat(k, k.Length);
        // Markings are chosen facet by facet, so these patterns need a finer body to show; plain
        // and Belly coats do with fewer facets.
        bool fine = k.Marking is Marking.Stripes or Marking.Spots or Marking.Rosettes or Marking.Patches;
        int seg = fine ? 14 : 10, rings = fine ? 20 : 8;
        var hoof = Darker(k.Plan == BodyPlan.Flyer ? k.Under : k.Coat, 0.45f);

        // Body.
        switch (k.Plan)
        {
            case BodyPlan.Quadruped:
                Blob(b, Vector3.Zero, new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.5f, k.Length * 0.5f), coat, seg, rings, poleAxis: 2);
                // Shoulders and haunches, where the legs' muscles meet the body.
                foreach (var leg in rig.Legs.Where(l => l.Hip.X > 0))
                    Blob(b, new Vector3(0, leg.Hip.Y + k.Depth * 0.12f, leg.Hip.Z), new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.34f, k.Length * (leg.Front ? 0.13f : 0.17f)), coat, 8, 4);
                if (k.Features.HasFlag(Features.Hump))
                    Blob(b, new Vector3(0, k.Depth * 0.32f, k.Length * 0.22f), new Vector3(k.BodyWidth * 0.36f, k.Depth * 0.32f, k.Length * 0.24f), coat, 8, 6);
                if (k.Features.HasFlag(Features.Wool))
                {
                    // A fleece of round curls over the back and flanks, and a thick one over the rump.
                    for (int i = 0; i < 12; i++)
                    {
                        // Turning 2.4 radians per curl scatters them round the body while z runs
                        // from -0.4 to 0.4 of the length. The absolute sine keeps the centres
                        // between 0.08 and 0.3 of the depth, above the body's middle.
                        float a = i * 2.4f, z = (i / 11f - 0.5f) * k.Length * 0.8f;
                        var at = new Vector3(MathF.Cos(a) * k.BodyWidth * 0.3f, k.Depth * (0.08f + 0.22f * MathF.Abs(MathF.Sin(a))), z);
                        Blob(b, at, new Vector3(k.Depth * 0.27f), Solid(Vary(k.Coat, at)), 7, 5);
                    }
                    Blob(b, new Vector3(0, k.Depth * 0.05f, -k.Length * 0.32f), new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.45f, k.Length * 0.22f), coat, 10, 7);
                }
                // Tuft means back bristles when the kind also has Tusks, and a tail tuft
                // otherwise; the tail code below tests the opposite.
                if (k.Features.HasFlag(Features.Tuft) && k.Features.HasFlag(Features.Tusks))
                    for (int i = 0; i < 6; i++)
                    {
                        float z = k.Length * (0.35f - i * 0.12f);
                        Limb(b, new Vector3(0, k.Depth * 0.42f, z), new Vector3(0, k.Depth * 0.62f, z - 0.04f), k.Depth * 0.07f, 0f, k.Under, 4);
                    }
                break;
            case BodyPlan.Biped when k.Upright:
                // An upright body's joint is at the hips, so the shape is centred half a length
                // above it. Here Length is the height and Depth runs front to back.
                Blob(b, new Vector3(0, k.Length * 0.5f, 0), new Vector3(k.BodyWidth * 0.5f, k.Length * 0.55f, k.Depth * 0.5f), coat, 10, 8);
                Blob(b, new Vector3(0, k.Length * 0.1f, 0), new Vector3(k.BodyWidth * 0.42f, k.Length * 0.16f, k.Depth * 0.44f), Solid(k.Accent), 8, 5);
                break;
            case BodyPlan.Biped:
                Blob(b, Vector3.Zero, new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.5f, k.Length * 0.55f), coat, seg, rings, poleAxis: 2);
                break;
            default:
                Blob(b, Vector3.Zero, new Vector3(k.Depth * 0.45f, k.Depth * 0.5f, k.Length * 0.5f), coat, 10, 8, poleAxis: 2);
                break;
        }
        d["Body"] = Take(b, "Body");

        // Legs: one upper and one lower bone, shared by every leg of the kind.
        BuildLegs(b, k, rig, d);

        // Arms.
        foreach (var (name, _) in rig.Arms)
        {
            // Reading the first leg's radius is fine because the rig gives arms to bipeds alone,
            // and those have legs.
            float len = rig.ArmLength, r = k.Upright ? k.BodyWidth * 0.11f : rig.Legs[0].Radius * 0.55f;
            Limb(b, Vector3.Zero, new Vector3(0, -len * 0.5f, 0), r * 1.2f, r, k.Coat);
            Limb(b, new Vector3(0, -len * 0.5f, 0), new Vector3(0, -len * 0.95f, len * 0.08f), r, r * 0.9f, k.Coat);
            Blob(b, new Vector3(0, -len, len * 0.08f), new Vector3(r * 1.3f), Solid(Darker(k.Coat, 0.8f)), 6, 4);
            d[name] = Take(b, name);
        }

        // Wings: an inner and an outer membrane on a finger bone.
        foreach (var (name, _) in rig.Wings)
        {
            float s = name.EndsWith('L') ? -1f : 1f, h = rig.WingHalf;
            // The outline is X and Z. Its outer edge, from 0.22 to -0.15 of the length, must match
            // the inner edge of the outer membrane below, which starts at that joint, or the wing
            // shows a step.
            Plate(b, [new(0, k.Length * 0.3f), new(s * h, k.Length * 0.22f), new(s * h, -k.Length * 0.15f), new(0, -k.Length * 0.42f)], 0, k.Coat, k.Under);
            Limb(b, Vector3.Zero, new Vector3(s * h, 0, k.Length * 0.22f), 0.05f, 0.04f, Darker(k.Coat, 0.7f), 5);
            d[name] = Take(b, name);
            Plate(b, [new(0, k.Length * 0.22f), new(s * h * 1.05f, k.Length * 0.05f), new(s * h * 0.6f, -k.Length * 0.05f), new(0, -k.Length * 0.15f)], 0, k.Coat, k.Under);
            Limb(b, Vector3.Zero, new Vector3(s * h * 1.05f, 0, k.Length * 0.05f), 0.04f, 0.015f, Darker(k.Coat, 0.7f), 5);
            d[name + "_Outer"] = Take(b, name + "_Outer");
        }

        // Neck.
        var dir = rig.NeckDirection;
        float nr = k.Plan == BodyPlan.Flyer ? k.Depth * 0.14f : MathF.Min(k.BodyWidth, k.Depth) * (k.Upright ? 0.22f : 0.36f);
        // The neck starts half a radius behind its joint, inside the body, to hide the seam. At
        // 0.06 or shorter it is left out, and without a mane Create then finds no triangles to
        // draw.
        if (k.Neck > 0.06f) Limb(b, -dir * nr * 0.5f, dir * k.Neck, nr * 1.2f, nr * 0.8f, k.Coat, 8);
        if (k.Features.HasFlag(Features.Mane))
        {
            // Kind 3 gets seven tufts evenly spaced from the neck's root to its end; the others
            // get one thick ruff near the head. Both belong to the neck's mesh, so they follow the
            // neck and not the head's own turning.
            if (k.Number == 3)
                for (int i = 0; i < 7; i++)
                {
                    var at = dir * (k.Neck * (i / 6f)) + new Vector3(0, nr * 0.9f, -nr * 0.3f);
                    Limb(b, at, at + new Vector3(0, nr * 0.7f, -0.03f), nr * 0.28f, 0.01f, k.Accent, 4);
                }
            else
                Blob(b, dir * k.Neck * 0.8f + new Vector3(0, 0, -k.Head * 0.05f), new Vector3(k.Head * 0.62f, k.Head * 0.7f, k.Head * 0.5f), (p, n) => Vary(k.Accent, p), 10, 7);
        }
        d["Neck"] = Take(b, "Neck");

        BuildHead(b, k, coat);
        d["Head"] = Take(b, "Head");

        // Tail.
        if (k.Tail > 0.01f)
        {
            var pts = rig.TailPoints;
            float tr = MathF.Max(k.TailThickness, 0.015f);
            // A biped that is not upright has a tail tapering to 15% of its root thickness, the
            // others to 60%. The points come from the rig, already relative to the tail's joint.
            Chain(b, pts, tr, k.Plan == BodyPlan.Biped && !k.Upright ? tr * 0.15f : tr * 0.6f, k.Coat, 6);
            if (k.Features.HasFlag(Features.Tuft) && !k.Features.HasFlag(Features.Tusks))
                Blob(b, pts[^1], new Vector3(tr * 2.6f, tr * 3.2f, tr * 2.6f), Solid(k.Accent), 6, 4);
            d["Tail"] = Take(b, "Tail");
        }
        return d;
    }
}
