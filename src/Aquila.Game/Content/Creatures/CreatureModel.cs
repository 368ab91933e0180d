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
public static class CreatureModel
{
    public const string RootName = "Model";
    /// <summary>Share of the facets of the far model's shapes.</summary>
    public const float FarDetail = 0.5f;
    [ProcessWide] private static readonly Dictionary<int, Dictionary<string, Mesh>> cache = new();
    [ProcessWide] private static readonly Dictionary<int, Dictionary<string, Mesh>> farCache = new();
    private static readonly object gate = new();

    /// <summary>The one material of every creature (the colours are in the meshes).</summary>
    public static Material Skin { get; } = Material.Lit(Rgba.White, "Creature skin");

    public static IReadOnlyDictionary<string, Mesh> MeshesOf(CreatureKind kind) => MeshesOf(kind, far: false);

    /// <summary>The parts with half the facets round each shape, for creatures seen from afar (same names, shapes, colours and markings).</summary>
    public static IReadOnlyDictionary<string, Mesh> FarMeshesOf(CreatureKind kind) => MeshesOf(kind, far: true);

    private static Dictionary<string, Mesh> MeshesOf(CreatureKind kind, bool far)
    {
        lock (gate)
        {
            var c = far ? farCache : cache;
            if (c.TryGetValue(kind.Number, out var d)) return d;
            CreatureMeshes.Detail = far ? FarDetail : 1f;
            try { d = Build(kind, new CreatureRig(kind)); }
            finally { CreatureMeshes.Detail = 1f; }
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
        var parts = new List<(MeshRenderer, Mesh, Mesh)>();
        var body = Part(root.Transform, "Body", rig.Body);
        foreach (var (name, pivot) in rig.Legs) Part(body, name, pivot, mesh: name.EndsWith('L') ? "LegL" : "LegR");
        foreach (var (name, pivot) in rig.Arms) Part(body, name, pivot);
        foreach (var (name, pivot) in rig.Wings)
        {
            var wing = Part(body, name, pivot);
            float sign = name.EndsWith('L') ? -1f : 1f;
            Part(wing, name + "_Outer", new Vector3(sign * rig.WingHalf, 0, 0));
        }
        var neck = Part(body, "Neck", rig.Neck);
        Part(neck, "Head", rig.Head);
        if (meshes.ContainsKey("Tail")) Part(body, "Tail", rig.Tail);
        root.AddComponent<ShadowCaster>();
        root.AddComponent<CreatureDetail>(d =>
        {
            d.Renderers = parts.ConvertAll(p => p.Item1).ToArray();
            d.Near = parts.ConvertAll(p => p.Item2).ToArray();
            d.Far = parts.ConvertAll(p => p.Item3).ToArray();
        });
        return root;

        Transform Part(Transform parent, string name, Vector3 at, string? mesh = null)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = at;
            if (meshes.TryGetValue(mesh ?? name, out var m))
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
        float h = Hash((int)MathF.Floor(p.X * 9), (int)MathF.Floor(p.Y * 9), (int)MathF.Floor(p.Z * 9));
        float f = 0.95f + h * 0.1f;
        return Rgba.FromFloats(MathF.Min(1, c.R / 255f * f), MathF.Min(1, c.G / 255f * f), MathF.Min(1, c.B / 255f * f), c.A / 255f);
    }

    /// <summary>The coat with its markings, the darker underside and a little per-facet variation.</summary>
    private static Paint Coat(CreatureKind k, float scale)
    {
        return (p, n) =>
        {
            if (n.Y < -0.45f) return Vary(k.Under, p);
            var c = k.Coat;
            switch (k.Marking)
            {
                case Marking.Stripes:
                {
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
                    if (n.Y < -0.1f || (p.Z < -scale * 0.32f && n.Z < -0.2f)) c = k.Under;
                    break;
            }
            return Vary(c, p);
        };
    }

    private static Rgba Darker(Rgba c, float f) => Rgba.FromFloats(c.R / 255f * f, c.G / 255f * f, c.B / 255f * f);

    // ---- meshes ----

    private static Dictionary<string, Mesh> Build(CreatureKind k, CreatureRig rig)
    {
        var d = new Dictionary<string, Mesh>();
        var b = new MeshBuilder();
        var coat = Coat(k, k.Length);
        bool fine = k.Marking is Marking.Stripes or Marking.Spots or Marking.Rosettes or Marking.Patches;
        int seg = fine ? 14 : 10, rings = fine ? 20 : 8;
        var hoof = Darker(k.Plan == BodyPlan.Flyer ? k.Under : k.Coat, 0.45f);

        // Body.
        switch (k.Plan)
        {
            case BodyPlan.Quadruped:
                Blob(b, Vector3.Zero, new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.5f, k.Length * 0.5f), coat, seg, rings, poleAxis: 2, markings: fine);
                if (k.Features.HasFlag(Features.Hump))
                    Blob(b, new Vector3(0, k.Depth * 0.32f, k.Length * 0.22f), new Vector3(k.BodyWidth * 0.36f, k.Depth * 0.32f, k.Length * 0.24f), coat, 8, 6);
                if (k.Features.HasFlag(Features.Wool))
                    for (int i = 0; i < 10; i++)
                    {
                        float a = i * 1.7f;
                        var at = new Vector3(MathF.Cos(a) * k.BodyWidth * 0.32f, k.Depth * (0.12f + 0.2f * MathF.Abs(MathF.Sin(a * 1.3f))), (i / 9f - 0.5f) * k.Length * 0.75f);
                        Blob(b, at, new Vector3(k.Depth * 0.24f), Solid(Vary(k.Coat, at)), 6, 4);
                    }
                if (k.Features.HasFlag(Features.Tuft) && k.Features.HasFlag(Features.Tusks))
                    for (int i = 0; i < 6; i++)
                    {
                        float z = k.Length * (0.35f - i * 0.12f);
                        Limb(b, new Vector3(0, k.Depth * 0.42f, z), new Vector3(0, k.Depth * 0.62f, z - 0.04f), k.Depth * 0.07f, 0f, k.Under, 4);
                    }
                break;
            case BodyPlan.Biped when k.Upright:
                Blob(b, new Vector3(0, k.Length * 0.5f, 0), new Vector3(k.BodyWidth * 0.5f, k.Length * 0.55f, k.Depth * 0.5f), coat, 10, 8);
                Blob(b, new Vector3(0, k.Length * 0.1f, 0), new Vector3(k.BodyWidth * 0.42f, k.Length * 0.16f, k.Depth * 0.44f), Solid(k.Accent), 8, 5);
                break;
            case BodyPlan.Biped:
                Blob(b, Vector3.Zero, new Vector3(k.BodyWidth * 0.5f, k.Depth * 0.5f, k.Length * 0.55f), coat, seg, rings, poleAxis: 2, markings: fine);
                break;
            default:
                Blob(b, Vector3.Zero, new Vector3(k.Depth * 0.45f, k.Depth * 0.5f, k.Length * 0.5f), coat, 10, 8, poleAxis: 2);
                break;
        }
        d["Body"] = Take(b, "Body");

        // Legs (one mesh each side, shared by front and back).
        foreach (var side in new[] { "LegL", "LegR" })
        {
            float len = rig.LegLength, r = rig.LegRadius;
            if (k.Plan == BodyPlan.Biped && !k.Upright)
            {
                // Thick thigh, shin angled back, clawed foot.
                var knee = new Vector3(0, -len * 0.5f, len * 0.12f);
                var ankle = new Vector3(0, -len * 0.85f, -len * 0.08f);
                Blob(b, new Vector3(0, -len * 0.2f, 0.02f), new Vector3(r * 1.5f, len * 0.3f, r * 2f), coat, 7, 5);
                Limb(b, knee, ankle, r * 0.9f, r * 0.6f, k.Coat);
                Limb(b, ankle, new Vector3(0, -len, len * 0.05f), r * 0.6f, r * 0.5f, k.Coat);
                Limb(b, new Vector3(0, -len + 0.03f, 0), new Vector3(0, -len + 0.02f, r * 3.5f), r * 0.45f, 0f, hoof, 4);
            }
            else
            {
                Limb(b, Vector3.Zero, new Vector3(0, -len * 0.55f, 0), r * 1.25f, r, k.Coat);
                Limb(b, new Vector3(0, -len * 0.55f, 0), new Vector3(0, -len * 0.9f, 0), r, r * 0.8f, k.Coat);
                Limb(b, new Vector3(0, -len * 0.9f, 0), new Vector3(0, -len, r * 0.3f), r * 0.85f, r * 0.95f, hoof);
            }
            d[side] = Take(b, side);
        }

        // Arms.
        foreach (var (name, _) in rig.Arms)
        {
            float len = rig.ArmLength, r = k.Upright ? k.BodyWidth * 0.11f : rig.LegRadius * 0.5f;
            Limb(b, Vector3.Zero, new Vector3(0, -len * 0.5f, 0), r * 1.2f, r, k.Coat);
            Limb(b, new Vector3(0, -len * 0.5f, 0), new Vector3(0, -len * 0.95f, len * 0.08f), r, r * 0.9f, k.Coat);
            Blob(b, new Vector3(0, -len, len * 0.08f), new Vector3(r * 1.3f), Solid(Darker(k.Coat, 0.8f)), 6, 4);
            d[name] = Take(b, name);
        }

        // Wings: an inner and an outer membrane on a finger bone.
        foreach (var (name, _) in rig.Wings)
        {
            float s = name.EndsWith('L') ? -1f : 1f, h = rig.WingHalf;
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
        if (k.Neck > 0.06f) Limb(b, -dir * nr * 0.5f, dir * k.Neck, nr * 1.2f, nr * 0.8f, k.Coat, 8);
        if (k.Features.HasFlag(Features.Mane))
        {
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
            Vector3[] pts = k.Upright
                ? [Vector3.Zero, new(0, -0.05f, -k.Tail * 0.4f), new(0, k.Tail * 0.3f, -k.Tail * 0.7f), new(0, k.Tail * 0.55f, -k.Tail * 0.55f)]
                : k.Plan == BodyPlan.Biped
                    ? [Vector3.Zero, new(0, -k.Tail * 0.08f, -k.Tail * 0.5f), new(0, -k.Tail * 0.12f, -k.Tail)]
                    : [Vector3.Zero, new(0, -k.Tail * 0.35f, -k.Tail * 0.45f), new(0, -k.Tail * 0.8f, -k.Tail * 0.62f)];
            float tr = MathF.Max(k.TailThickness, 0.015f);
            Chain(b, pts, tr, k.Plan == BodyPlan.Biped && !k.Upright ? tr * 0.15f : tr * 0.6f, k.Coat, 6);
            if (k.Features.HasFlag(Features.Tuft) && !k.Features.HasFlag(Features.Tusks))
                Blob(b, pts[^1], new Vector3(tr * 2.6f, tr * 3.2f, tr * 2.6f), Solid(k.Accent), 6, 4);
            d["Tail"] = Take(b, "Tail");
        }
        return d;
    }

    /// <summary>The head: skull and muzzle, eyes, ears and what makes the kind: horns, antlers, tusks, trunk, bill, crest or frill.</summary>
    private static void BuildHead(MeshBuilder b, CreatureKind k, CreatureMeshes.Paint coat)
    {
        float h = k.Head;
        var f = k.Features;
        var eye = Rgba.FromHex("#141414");
        bool flyer = k.Plan == BodyPlan.Flyer;
        if (k.Upright)
        {
            Blob(b, new Vector3(0, h * 0.45f, 0), new Vector3(h * 0.45f, h * 0.48f, h * 0.45f), coat, 9, 7);
            Blob(b, new Vector3(0, h * 0.32f, h * 0.35f), new Vector3(h * 0.3f, h * 0.22f, h * 0.2f), Solid(k.Under), 7, 5);
            foreach (float s in new[] { -1f, 1f })
            {
                Blob(b, new Vector3(s * h * 0.18f, h * 0.55f, h * 0.4f), new Vector3(h * 0.06f), Solid(eye), 5, 3);
                if (f.HasFlag(Features.BigEars))
                    Limb(b, new Vector3(s * h * 0.4f, h * 0.55f, 0), new Vector3(s * h * 0.85f, h * 0.75f, -h * 0.1f), h * 0.12f, 0f, k.Under, 5);
                if (f.HasFlag(Features.Tusks))
                    Limb(b, new Vector3(s * h * 0.15f, h * 0.2f, h * 0.45f), new Vector3(s * h * 0.22f, h * 0.45f, h * 0.55f), h * 0.05f, 0f, Rgba.FromHex("#EFE8D8"), 4);
            }
            return;
        }

        float skullLen = flyer ? h * 0.35f : h * 0.55f;
        Blob(b, new Vector3(0, 0, skullLen * 0.4f), new Vector3(h * 0.36f, h * 0.36f, skullLen * 0.65f), coat, 9, 6);
        // Muzzle (a long beak for the flyer, a flat bill for the duck-bill, a snout for pigs).
        if (flyer)
            Limb(b, new Vector3(0, -h * 0.02f, skullLen * 0.7f), new Vector3(0, -h * 0.08f, h * 1.05f), h * 0.1f, 0f, k.Under, 5);
        else if (f.HasFlag(Features.Bill))
            Blob(b, new Vector3(0, -h * 0.08f, h * 0.75f), new Vector3(h * 0.26f, h * 0.1f, h * 0.32f), Solid(k.Under), 8, 5);
        else if (f.HasFlag(Features.Trunk))
            Chain(b, [new(0, -h * 0.05f, h * 0.55f), new(0, -h * 0.45f, h * 0.75f), new(0, -h * 0.95f, h * 0.8f), new(0, -h * 1.25f, h * 0.95f)], h * 0.16f, h * 0.08f, k.Coat, 7);
        else
        {
            float ml = k.Number == 23 ? h * 0.5f : h * 0.38f;
            Blob(b, new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 0.4f), new Vector3(h * (k.Number == 23 ? 0.36f : 0.2f), h * 0.2f, ml * 0.6f), (p, n) => Vary(n.Y < -0.3f ? k.Under : k.Coat, p), 8, 5);
            if (f.HasFlag(Features.Snout))
                Limb(b, new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 0.9f), new Vector3(0, -h * 0.08f, skullLen * 0.85f + ml * 1.05f), h * 0.14f, h * 0.15f, Darker(k.Coat, 0.8f), 8);
            if (k.Coat.R > 200 && k.Coat.G > 200 && f.HasFlag(Features.Wool))
                Blob(b, new Vector3(0, -h * 0.02f, skullLen * 0.7f), new Vector3(h * 0.26f, h * 0.26f, h * 0.42f), Solid(k.Accent), 7, 5);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            Blob(b, new Vector3(s * h * 0.28f, h * 0.1f, skullLen * 0.65f), new Vector3(h * 0.05f), Solid(eye), 5, 3);
            if (f.HasFlag(Features.LongEars))
            {
                float el = k.Number == 10 ? h * 1.1f : h * 0.45f;
                var tip = k.Number == 10 ? new Vector3(s * h * 0.2f, el, -h * 0.1f) : new Vector3(s * el, h * 0.05f, 0);
                Limb(b, new Vector3(s * h * 0.15f, h * 0.25f, skullLen * 0.1f), tip, h * 0.09f, h * 0.04f, k.Coat, 5);
            }
            else if (f.HasFlag(Features.BigEars))
            {
                if (k.Number == 13)
                    // A big flap hanging down and back beside the head (outline X runs downwards once turned).
                    Plate(b, [new(s * -0.15f * h, 0.25f * h), new(s * h * 0.95f, 0.1f * h), new(s * h * 0.8f, -0.75f * h), new(s * -0.1f * h, -0.55f * h)], 0, k.Coat, k.Under,
                        Rotation.Euler(0, s * -12f, -s * 90f), new Vector3(s * h * 0.36f, h * 0.15f, skullLen * 0.15f));
                else
                    Limb(b, new Vector3(s * h * 0.18f, h * 0.22f, skullLen * 0.2f), new Vector3(s * h * 0.32f, h * 0.62f, skullLen * 0.1f), h * 0.13f, 0f, k.Coat, 4);
            }
            else if (!flyer && k.Plan == BodyPlan.Quadruped)
                Limb(b, new Vector3(s * h * 0.18f, h * 0.22f, skullLen * 0.15f), new Vector3(s * h * 0.3f, h * 0.42f, skullLen * 0.05f), h * 0.08f, 0f, k.Coat, 4);

            var ivory = k.Accent;
            if (f.HasFlag(Features.Horns))
            {
                if (k.Number == 12)
                    Limb(b, new Vector3(s * h * 0.2f, h * 0.25f, skullLen * 0.6f), new Vector3(s * h * 0.3f, h * 0.65f, skullLen * 1.3f), h * 0.08f, 0f, ivory, 5);
                else
                    Chain(b, [new(s * h * 0.25f, h * 0.25f, skullLen * 0.3f), new(s * h * 0.7f, h * 0.2f, skullLen * 0.25f), new(s * h * 0.8f, h * 0.55f, skullLen * 0.3f)], h * 0.1f, h * 0.03f, ivory, 5);
            }
            if (f.HasFlag(Features.Antlers))
            {
                var baseP = new Vector3(s * h * 0.15f, h * 0.3f, skullLen * 0.3f);
                var mid = baseP + new Vector3(s * h * 0.45f, h * 0.75f, -h * 0.15f);
                var top = mid + new Vector3(s * h * 0.25f, h * 0.65f, -h * 0.1f);
                Chain(b, [baseP, mid, top], h * 0.06f, h * 0.025f, ivory, 4);
                Limb(b, baseP + (mid - baseP) * 0.4f, baseP + (mid - baseP) * 0.4f + new Vector3(0, h * 0.4f, h * 0.3f), h * 0.04f, 0f, ivory, 4);
                Limb(b, mid, mid + new Vector3(-s * h * 0.1f, h * 0.5f, h * 0.2f), h * 0.035f, 0f, ivory, 4);
                Limb(b, mid, mid + new Vector3(s * h * 0.4f, h * 0.3f, h * 0.1f), h * 0.03f, 0f, ivory, 4);
            }
            if (f.HasFlag(Features.Tusks))
            {
                float z = f.HasFlag(Features.Trunk) ? h * 0.6f : skullLen * 0.85f + h * 0.3f;
                var from = new Vector3(s * h * 0.15f, -h * 0.18f, z);
                var to = f.HasFlag(Features.Trunk) ? from + new Vector3(s * h * 0.1f, -h * 0.25f, h * 0.7f) : from + new Vector3(s * h * 0.08f, h * 0.2f, h * 0.12f);
                Limb(b, from, to, h * (f.HasFlag(Features.Trunk) ? 0.07f : 0.05f), 0f, ivory, 5);
            }
        }
        if (f.HasFlag(Features.NoseHorn))
        {
            float z = skullLen * 0.85f + h * 0.3f;
            Limb(b, new Vector3(0, h * 0.08f, z), new Vector3(0, h * 0.55f, z + h * 0.15f), h * 0.12f, 0f, k.Accent, 6);
            if (k.Number == 1) Limb(b, new Vector3(0, h * 0.15f, z - h * 0.25f), new Vector3(0, h * 0.38f, z - h * 0.2f), h * 0.08f, 0f, k.Accent, 5);
        }
        if (f.HasFlag(Features.Frill))
            Plate(b, [new(-h * 0.75f, 0), new(-h * 0.55f, h * 0.75f), new(0, h * 0.95f), new(h * 0.55f, h * 0.75f), new(h * 0.75f, 0)], 0, k.Coat, k.Under,
                Rotation.Euler(-70f, 0, 0), new Vector3(0, h * 0.1f, -h * 0.05f));
        if (f.HasFlag(Features.Crest))
        {
            var crest = k.Accent;
            if (flyer)
                Plate(b, [new(0, 0), new(0.02f, h * 0.15f), new(h * 0.1f, -h * 0.75f), new(-0.02f, -h * 0.1f)], 0, crest, crest, Rotation.Euler(0, 0, 90f), new Vector3(0, h * 0.3f, 0));
            else
                Chain(b, [new(0, h * 0.25f, skullLen * 0.4f), new(0, h * 0.55f, 0), new(0, h * 0.6f, -h * 0.4f)], h * 0.09f, h * 0.03f, crest, 5);
        }
    }
}
