using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Content;

/// <summary>
/// The family's things: the nest built in front of the home tree (three layers: grass, rocks,
/// leaves), eggs in two halves that crack open, nest material to carry, the partner's and the
/// young's state machines and the egg's hatching.
/// </summary>
public static class FamilyModels
{
    public static readonly EagleLook Partner = new("Partner", body: "#6B4A2E", wing: "#55391F", wingTip: "#2E1E12", head: "#EDE7DC", beak: "#F5B50A", tail: "#E8E2D6");
    /// <summary>A hatchling in pale grey down, with a dark bill and no flight feathers yet.</summary>
    public static readonly EagleLook Chick = new("Chick", body: "#D9D6D0", wing: "#C9C4BB", wingTip: "#B5AFA5", head: "#EEECE8", beak: "#3A3A3A", tail: "#CFCAC2");
    /// <summary>A fledgling: brown feathers coming through the down, still buff about the head.</summary>
    public static readonly EagleLook Fledgling = new("Fledgling", body: "#7A5C42", wing: "#5E4632", wingTip: "#3E2E22", head: "#B9A58C", beak: "#4A4036", tail: "#8C7660");
    /// <summary>A juvenile: grown, in the dark plumage of its first years, head as dark as its body.</summary>
    public static readonly EagleLook Young = new("Young", body: "#3B2A20", wing: "#33241B", wingTip: "#1F1611", head: "#4A382B", beak: "#6A5A3A", tail: "#6B5746");

    private static readonly Rgba Straw = Rgba.FromHex("#C2B566"), Stick = Rgba.FromHex("#8A6A45"), Stone = Rgba.FromHex("#8D8A85"), Leaf = Rgba.FromHex("#6FB046");
    private static readonly Rgba Shell = Rgba.FromHex("#F3EEDC");

    private static readonly Lazy<Mesh> nestGrass = new(() => Ring(1.0f, 18, 0.3f, Straw, Stick, 0.18f));
    private static readonly Lazy<Mesh> nestRocks = new(() => Stones(1.75f, 14, 0.4f));
    private static readonly Lazy<Mesh> nestLeaves = new(() => Ring(1.2f, 18, 0.9f, Leaf, Rgba.FromHex("#4C9A3F"), 0.34f));
    private static readonly Lazy<Mesh> eggBottom = new(() => EggHalf(false));
    private static readonly Lazy<Mesh> eggTop = new(() => EggHalf(true));
    private static readonly Lazy<Mesh> grassBundle = new(() => Bundle(Straw, Rgba.FromHex("#93C45A")));
    private static readonly Lazy<Mesh> leafBundle = new(() => Bundle(Leaf, Rgba.FromHex("#4C9A3F")));
    private static readonly Lazy<Mesh> rockPile = new(() => Stones(0.45f, 5, 0.28f));

    public static Mesh NestGrass => nestGrass.Value;
    public static Mesh NestRocks => nestRocks.Value;
    public static Mesh NestLeaves => nestLeaves.Value;
    public static Mesh EggBottom => eggBottom.Value;
    public static Mesh EggTop => eggTop.Value;
    public static Mesh GrassBundle => grassBundle.Value;
    public static Mesh LeafBundle => leafBundle.Value;
    public static Mesh RockPile => rockPile.Value;

    /// <summary>Egg size: about a hand high, so five of them read in the nest from the eagle's camera.</summary>
    public const float EggHeight = 0.5f;

    private static Mesh Ring(float radius, int count, float height, Rgba a, Rgba b, float thickness)
    {
        var m = new MeshBuilder();
        for (int k = 0; k < count; k++)
        {
            float ang = k * 360f / count;
            var q = Rotation.Euler(10f * (k % 3 - 1), ang, 90f - 20f * (k % 2));
            var p = new Vector3(MathF.Cos(ang * Mathx.Deg2Rad) * radius, height * 0.5f + 0.08f * (k % 2), MathF.Sin(ang * Mathx.Deg2Rad) * radius);
            m.AddBox(MeshBuilder.TRS(p, Rotation.Euler(0, -ang, 0) * q, Vector3.One), new Vector3(thickness, radius * 1.1f, thickness), k % 2 == 0 ? a : b);
        }
        return m.Build("Nest ring");
    }

    private static Mesh Stones(float radius, int count, float size)
    {
        var m = new MeshBuilder();
        for (int k = 0; k < count; k++)
        {
            float ang = k * 360f / count + 7f * (k % 3);
            float r = count > 6 ? radius : radius * (0.3f + 0.5f * (k % 2));
            var p = new Vector3(MathF.Cos(ang * Mathx.Deg2Rad) * r, size * 0.4f, MathF.Sin(ang * Mathx.Deg2Rad) * r);
            m.AddSphere(MeshBuilder.TRS(p, Rotation.Euler(0, ang, 0), new Vector3(1.2f, 0.8f, 1f)), size * (0.8f + 0.15f * (k % 3)), 6, 4, k % 2 == 0 ? Stone : Rgba.FromHex("#6F6C68"), flat: true);
        }
        return m.Build("Stones");
    }

    private static Mesh Bundle(Rgba a, Rgba b)
    {
        var m = new MeshBuilder();
        for (int k = 0; k < 9; k++)
        {
            float ang = k * 40f;
            var q = Rotation.Euler(70f + 8f * (k % 3), ang, 0);
            m.AddBox(MeshBuilder.TRS(new Vector3(0, 0.25f, 0), q, Vector3.One), new Vector3(0.08f, 0.08f, 1.1f), k % 2 == 0 ? a : b);
        }
        return m.Build("Bundle");
    }

    private static Mesh EggHalf(bool top)
    {
        var m = new MeshBuilder();
        float r = EggHeight * 0.36f;
        // An ellipsoid cut at its middle: the bottom half sits on the ground, the top half is the cap that lifts off.
        var full = Primitives.Sphere(r, 12, 8, Shell);
        var mesh = new MeshBuilder().Append(full, MeshBuilder.TRS(new Vector3(0, EggHeight * 0.5f, 0), Quaternion.Identity, new Vector3(1f, EggHeight / (2f * r), 1f))).Build("Egg");
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            float cy = (mesh.Vertices[a].Y + mesh.Vertices[b].Y + mesh.Vertices[c].Y) / 3f;
            bool isTop = cy > EggHeight * 0.55f;
            if (isTop != top) continue;
            m.AddFlatTriangle(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c], top ? Shell : Shell.Scaled(0.94f));
        }
        return m.Build(top ? "Egg top" : "Egg bottom");
    }

    /// <summary>An egg: bottom and top halves ("Bottom", "Top") under one root.</summary>
    public static SceneObject Egg(string name, Transform? parent = null, bool template = false)
    {
        var root = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var bottom = new SceneObject("Bottom");
        bottom.Transform.SetParent(root.Transform, false);
        bottom.AddComponent<MeshRenderer>(r => { r.Mesh = EggBottom; r.Material = Material.Lit(Rgba.White, "Egg"); });
        var topObj = new SceneObject("Top");
        topObj.Transform.SetParent(root.Transform, false);
        topObj.AddComponent<MeshRenderer>(r => { r.Mesh = EggTop; r.Material = Material.Lit(Rgba.White, "Egg"); });
        return root;
    }

    private static readonly Lazy<AnimatorController> hatch = new(BuildHatch);
    private static readonly Lazy<AnimatorController> partner = new(() => Simple("Partner",
        ("Idle", FamilyPoses.Perch()), ("Eat", FamilyPoses.Feed()), ("Walk", FamilyPoses.Walk()), ("Fly", FamilyPoses.Fly()), ("Brood", FamilyPoses.Brood())));
    private static readonly Lazy<AnimatorController> chick = new(() => Simple("Chick",
        ("Idle", FamilyPoses.Perch(FamilyPoses.Age.Chick)), ("Walk", FamilyPoses.Walk(FamilyPoses.Age.Chick)), ("Die", FamilyPoses.Die(FamilyPoses.Age.Chick))));
    private static readonly Lazy<AnimatorController> fledgling = new(() => Simple("Fledgling",
        ("Idle", FamilyPoses.FledglingIdle()), ("Walk", FamilyPoses.Hop()), ("Die", FamilyPoses.Die(FamilyPoses.Age.Fledgling))));
    private static readonly Lazy<AnimatorController> juvenile = new(() => Simple("Juvenile",
        ("Idle", FamilyPoses.Perch()), ("Walk", FamilyPoses.Walk()), ("Die", FamilyPoses.Die(FamilyPoses.Age.Grown))));

    /// <summary>The egg's hatching: it rocks, cracks, and its top lifts off and falls aside (plays once when the animator is enabled).</summary>
    public static AnimatorController Hatch => hatch.Value;

    /// <summary>The partner: "Idle" perches, "Eat" feeds, "Walk", "Fly" flies, "Brood" sits on the eggs.</summary>
    public static AnimatorController PartnerController => partner.Value;

    /// <summary>A downy chick: "Idle" stands, "Walk" toddles, "Die" lies down.</summary>
    public static AnimatorController ChickController => chick.Value;

    /// <summary>A fledgling: "Idle" stands and tries its wings, "Walk" hops and flaps, "Die" lies down.</summary>
    public static AnimatorController FledglingController => fledgling.Value;

    /// <summary>A juvenile: "Idle" perches, "Walk", "Die" lies down.</summary>
    public static AnimatorController JuvenileController => juvenile.Value;

    private static AnimatorController BuildHatch()
    {
        var c = new PoseClip("Hatch", loop: false);
        c.EulerRotation("Bottom", (0, Vector3.Zero), (0.2f, new Vector3(0, 0, 10)), (0.4f, new Vector3(0, 0, -10)), (0.6f, new Vector3(0, 0, 8)), (0.8f, Vector3.Zero), (2.5f, Vector3.Zero));
        c.EulerRotation("Top", (0, Vector3.Zero), (0.2f, new Vector3(0, 0, 10)), (0.4f, new Vector3(0, 0, -10)), (0.6f, new Vector3(0, 0, 8)), (0.8f, Vector3.Zero), (1.1f, new Vector3(-30, 0, 20)), (1.6f, new Vector3(-120, 0, 70)), (2.5f, new Vector3(-160, 0, 90)));
        c.Position("Top", (0, Vector3.Zero), (0.8f, Vector3.Zero), (1.1f, new Vector3(0, 0.25f, 0)), (1.6f, new Vector3(0.35f, 0.05f, 0)), (2.5f, new Vector3(0.45f, -0.2f, 0)));
        var ac = new AnimatorController("Egg");
        ac.BaseLayer.DefaultState = ac.AddState("Hatch", c);
        return ac;
    }

    /// <summary>One bool per state; setting a bool moves the machine there, clearing it returns to the first state.</summary>
    private static AnimatorController Simple(string name, params (string Name, PoseClip Clip)[] states)
    {
        var ac = new AnimatorController(name);
        foreach (var (n, _) in states) ac.AddBool(n);
        var list = new List<AnimatorState>();
        foreach (var (n, clip) in states) list.Add(ac.AddState(n, clip));
        ac.BaseLayer.DefaultState = list[0];
        for (int i = 1; i < list.Count; i++)
        {
            ac.AnyState.AddTransition(list[i], 0.2f).When(states[i].Name);
            list[i].AddTransition(list[0], 0.2f).WhenNot(states[i].Name);
        }
        return ac;
    }
}
