using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Content.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The cast at a glance: every creature, the eagles and their family and the home tree, each
/// in four views (side, front three-quarter, rear three-quarter, from above) laid out on one
/// picture for review. An orthographic camera looks at a wall of cells; each view is a copy
/// of the model turned and scaled to fill its cell, with the subject's name and real size.
/// </summary>
public static class LookSheetScene
{
    public const string Name = "LookSheet";
    /// <summary>Subjects side by side on one row of the sheet (four views each).</summary>
    public const int SubjectsPerRow = 3;
    public const int Views = 4;
    /// <summary>A cell's width in metres on the wall; its height follows the window's shape.</summary>
    public const float CellWidth = 2.4f;
    /// <summary>How the four views turn a subject: (tilt towards the camera, yaw), degrees.</summary>
    public static readonly (string Name, float Tilt, float Yaw)[] Angles = [("side", 0f, 90f), ("front", -18f, 215f), ("back", -18f, 35f), ("above", -72f, 90f)];

    public static void Build(SceneBuildContext ctx)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(35f, 60f, 0f);
        sun.AddComponent<Light>();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -20f);
        var cam = camObj.AddComponent<Camera>(c =>
        {
            c.Projection = CameraProjection.Orthographic;
            c.Clear = CameraClear.SolidColour;
            c.BackgroundColour = Rgba.FromHex("#D9ECF7");
            c.FarClip = 60f;
        });

        var canvas = Canvas();
        var sheet = new SceneObject("LookSheet").AddComponent<LookSheet>();
        sheet.cam = cam;
        sheet.canvas = canvas;
        foreach (var (name, size, make) in Subjects())
        {
            var views = new Transform[Views];
            for (int v = 0; v < Views; v++)
            {
                var holder = new SceneObject(name + " " + Angles[v].Name);
                var model = make(holder.Transform);
                // A far model would stand in beyond its distance: the sheet shows the near one.
                foreach (var d in model.GetComponentsInChildren<CreatureDetail>()) { d.FarDistance = 1e6f; d.HideDistance = 1e6f; }
                views[v] = holder.Transform;
            }
            var label = Label(canvas, "Name " + name, name + "  " + size, TL, Vector2.Zero, new Vector2(360, 24), 16, TextAnchor.MiddleLeft, bold: true);
            label.Effect = TextEffect.Outline;
            sheet.subjects.Add(new LookSheet.Subject(views, label.SceneObject.GetComponent<UiRect>()!));
        }
    }

    private static string Metres(float m) => m.ToString("0.0", CultureInfo.InvariantCulture) + " m";

    /// <summary>What the sheet shows, in order: the bestiary, the player's eagles, the family, the home tree.</summary>
    private static IEnumerable<(string Name, string Size, Func<Transform, SceneObject> Make)> Subjects()
    {
        foreach (var kind in Bestiary.All)
            yield return (kind.Number.ToString(CultureInfo.InvariantCulture) + " " + kind.Name, Metres(kind.Height), t => Creature(kind, t));
        foreach (var look in EagleLook.All)
            yield return (look.Name, "", t => EagleModel.Create(t, look));
        // The family stands in the poses its state machines start in, as the family steps show it.
        yield return ("Partner", "", t => Posed(t, FamilyModels.Partner, FamilyModels.PartnerController));
        yield return ("Chick", "", t => Posed(t, FamilyModels.Chick, FamilyModels.ChickController));
        yield return ("Fledgling", "", t => Posed(t, FamilyModels.Fledgling, FamilyModels.FledglingController));
        yield return ("Juvenile", "", t => Posed(t, FamilyModels.Young, FamilyModels.JuvenileController));
        yield return ("Home tree", Metres(World.HomeScale * NatureMeshes.NestTree.Bounds.Size.Y), HomeTree);
    }

    /// <summary>A creature's model standing as the game stands it (raised by its lift).</summary>
    private static SceneObject Creature(CreatureKind kind, Transform parent)
    {
        var model = CreatureModel.Create(kind, parent);
        model.Transform.LocalPosition = new Vector3(0, kind.Lift, 0);
        return model;
    }

    private static SceneObject Posed(Transform parent, EagleLook look, AnimatorController controller)
    {
        var model = EagleModel.Create(parent, look);
        model.AddComponent<Animator>(x => x.Controller = controller);
        return model;
    }

    private static SceneObject HomeTree(Transform parent)
    {
        var o = new SceneObject("home");
        o.Transform.SetParent(parent, false);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = NatureMeshes.NestTree; r.Material = Material.Lit(Rgba.White, "Nest tree"); });
        return o;
    }
}
