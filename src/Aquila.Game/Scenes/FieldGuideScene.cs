/*
 * Builds the field guide scene in code: light, meadow, camera, one spot and name button per
 * bestiary creature, a larger stage, and the gallery and detail interfaces. Build fills in the
 * fields of a single FieldGuide component, which then runs the scene by paging spots, moving
 * labels and swapping the creature on the stage. Specimen makes the turning models for both views:
 * Build calls it for the gallery, and FieldGuide.Select calls it again for each creature chosen.
 * Spots, labels and Bestiary.All are matched by index, so the three must stay in the same order.
 */
using Aquila.Game.Content.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The field guide scene, reached from the main menu's extras: a meadow with every creature of the game on show.</summary>
public static class FieldGuideScene
{
    public const string Name = "FieldGuide";
    /// <summary>
    /// PageSize must stay a multiple of this, because the row count comes from an integer division.
    /// A page of 10 would still count as 2 rows, and its third row would fall outside the centred
    /// layout.
    /// </summary>
    private const int Columns = 4;
    /// <summary>Creatures on one page of the gallery.</summary>
    public const int PageSize = 8;
    /// <summary>
    /// Column spacing in metres. Pads are 3.8 across (twice SpotRadius), which leaves 1.4 between
    /// neighbours.
    /// </summary>
    private const float Cell = 5.2f;
    /// <summary>Rows stand further apart than columns, so a front-row creature stays clear of the name of the one behind it.</summary>
    private const float RowGap = 9f;
    /// <summary>The radius of a creature's spot; its name hangs from the spot's front edge, clear of the feet.</summary>
    public const float SpotRadius = 1.9f;

    /// <summary>
    /// The guide's fields must be filled before its Start runs, since Start goes through ShowAll,
    /// which places the camera and shows the first page from them.
    /// </summary>
    public static void Build(SceneBuildContext ctx)
    {
        SoundManager();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, 120f, 0f);
        sun.AddComponent<Light>();

        var ground = new SceneObject("Meadow");
        var gb = new MeshBuilder();
        gb.AddPlane(Matrix4x4.Identity, 160f, 160f, 16, Rgba.FromHex("#7DB24A"));
        var groundMesh = gb.Build("Meadow");
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = groundMesh; r.Material = Material.Lit(Rgba.White, "Meadow"); });

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<AudioListener>();
        var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.FarClip = 400f; });

        var canvas = Canvas();
        var gallery = UiBuilder.Stretch(canvas, "Gallery");
        var detail = UiBuilder.Stretch(canvas, "Detail");
        var guide = new SceneObject("FieldGuide").AddComponent<FieldGuide>();
        guide.cam = cam;
        guide.canvas = canvas;
        guide.galleryUi = gallery.SceneObject;
        guide.detailUi = detail.SceneObject;

        // One material and one mesh serve every spot and the stage, so a change to either shows on
        // all of them.
        var pad = Material.Lit(Rgba.FromHex("#93C45A"), "Spot");
        var padMesh = Primitives.Cylinder(SpotRadius, 0.08f, 20, Rgba.White, flat: true);
        var all = Bestiary.All;
        const int rows = PageSize / Columns;
        for (int i = 0; i < all.Count; i++)
        {
            var kind = all[i];
            // Pages share the same eight places, and ShowPage keeps one page active at a time. For
            // i = 13, 13 % 8 = 5 gives column 1, row 1, so x = (1 - 1.5) * 5.2 = -2.6 and z = (0.5
            // - 1) * 9 = -4.5.
            int col = i % PageSize % Columns, row = i % PageSize / Columns;
            var at = new Vector3((col - (Columns - 1) * 0.5f) * Cell, 0, ((rows - 1) * 0.5f - row) * RowGap);
            var spot = new SceneObject("Spot " + kind.Name);
            spot.Transform.Position = at;
            spot.AddComponent<MeshRenderer>(r => { r.Mesh = padMesh; r.Material = pad; });
            Specimen(kind, spot.Transform, 2.9f, out var anim);
            anim.SetBool(i % 3 == 0 ? "Idle" : "Walk", true);
            guide.spots.Add(spot.Transform);

            // The click handler needs its own copy: a for loop has one shared i, so every button
            // would otherwise select all.Count, which Select wraps to creature 0.
            int index = i;
            var label = UiBuilder.Button(gallery, "Guide " + kind.Name, kind.Name, kind.FightsBack ? UiTheme.Red : UiColor.FromHex("#4A5B6E"), BL, Vector2.Zero, new Vector2(150, 28));
            label.OnClick.AddListener(() => guide.Select(index));
            var text = label.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
            if (text is not null) text.FontSize = 15;
            var rect = label.SceneObject.GetComponent<UiRect>()!;
            // The zero position given above is only a start; LateUpdate moves the label while the
            // gallery shows, and the pivot at half width centres the name on its spot.
            rect.Pivot = new Vector2(0.5f, 1f);
            guide.labels.Add(rect);
        }
        // Two rows give 18, so the camera stands at z = -15.3 and looks at z = -0.9. Its height of
        // 17 does not follow the row count, so more rows would flatten the view.
        float depth = rows * RowGap;
        // Looking down steeply enough that the far edge of the meadow (and the sky) stays above the
        // top of the view, behind the title, and the rows stand apart on screen.
        guide.galleryCamera = new Vector3(0, 17f, -depth * 0.85f);
        guide.galleryLook = new Vector3(0, 0.4f, -depth * 0.05f);

        var stage = new SceneObject("Stage");
        stage.Transform.Position = new Vector3(0, 0, 60f);
        stage.AddComponent<MeshRenderer>(r => { r.Mesh = padMesh; r.Material = pad; });
        stage.Transform.LocalScale = new Vector3(1.6f, 1f, 1.6f);
        var turn = new SceneObject("Turn");
        turn.Transform.SetParent(stage.Transform, false);
        // Cancels the stage's widening (1.6 * 1/1.6 = 1), so only the pad grows and a specimen
        // parented here keeps its proportions and its fitted size.
        turn.Transform.LocalScale = new Vector3(1f / 1.6f, 1f, 1f / 1.6f);
        guide.stage = turn.Transform;
        guide.stageCamera = new Vector3(1.2f, 3.2f, 60f - 8.5f);
        // Aims left of the stage's centre, so the creature appears right of the middle, away from
        // the info panel on the left.
        guide.stageLook = new Vector3(-1.8f, 1.4f, 60f);

        ScreenTitle(gallery, "Field guide");
        Button(gallery, "PreviousPage", "Previous", UiColor.FromHex("#4A5B6E"), BC, new Vector2(-230, 24), new Vector2(200, 68), guide.PreviousPage, IconKind.BackArrow);
        guide.pageText = Label(gallery, "PageText", "", BC, new Vector2(0, 34), new Vector2(200, 48), 24, bold: true);
        Button(gallery, "NextPage", "Next", UiColor.FromHex("#4A5B6E"), BC, new Vector2(230, 24), new Vector2(200, 68), guide.NextPage, IconKind.NextArrow);
        Label(gallery, "Hint", "Every creature of the wild. Choose one to see it up close. Red: fights back.", TC, new Vector2(0, -66), new Vector2(900, 30), 20).Effect = TextEffect.Outline;

        var info = Panel(detail, "InfoPanel", ML, new Vector2(30, 20), new Vector2(420, 330));
        guide.nameText = Label(info, "CreatureName", "", TL, new Vector2(24, -20), new Vector2(380, 50), 34, TextAnchor.MiddleLeft, bold: true);
        guide.roleText = Label(info, "CreatureRole", "", TL, new Vector2(24, -74), new Vector2(380, 36), 26, TextAnchor.MiddleLeft, bold: true);
        guide.noteText = Label(info, "CreatureNote", "", TL, new Vector2(24, -118), new Vector2(380, 90), 20, TextAnchor.UpperLeft, colour: UiTheme.MutedText);
        string[] clips = ["Idle", "Walk", "Run", "Attack", "Death"];
        // Captions for the clips above, matched by position. Play compares the clip names with the
        // animator's states, so captions can be reworded freely but the names cannot.
        string[] shown = ["Stand", "Walk", "Run", "Attack", "Fall"];
        for (int k = 0; k < clips.Length; k++)
        {
            string clip = clips[k];
            // Three buttons to a row, 128 apart, with the next row 64 lower: k = 4 ("Death") lands
            // at x = 152, y = 32.
            Button(info, "Clip " + clip, shown[k], UiTheme.Sky, BL, new Vector2(24 + (k % 3) * 128, 96 - (k / 3) * 64), new Vector2(118, 56), () => guide.Play(clip));
        }
        Button(detail, "PreviousCreature", "Previous", UiColor.FromHex("#4A5B6E"), BC, new Vector2(-250, 30), new Vector2(200, 68), guide.Previous, IconKind.BackArrow);
        Button(detail, "AllCreatures", "All creatures", UiTheme.Amber, BC, new Vector2(0, 30), new Vector2(260, 68), guide.ShowAll, IconKind.Home);
        Button(detail, "NextCreature", "Next", UiColor.FromHex("#4A5B6E"), BC, new Vector2(250, 30), new Vector2(200, 68), guide.Next, IconKind.NextArrow);
        // Parented to the canvas itself, so this and the home button stay visible when the guide
        // switches between gallery and detail.
        Button(canvas, "InTheWild", "In the wild", UiTheme.Green, TR, new Vector2(-30, -30), new Vector2(230, 68), () => SceneManager.LoadScene(WildScene.Name), IconKind.Play);
        IconButton(canvas, "Home", IconKind.Home, UiTheme.Sky, TL, new Vector2(30, -30), () => SceneManager.LoadScene(MainMenuScene.Name));
    }

    /// <summary>
    /// A turning display model of <paramref name="kind"/> under <paramref name="parent"/>, scaled so
    /// its length or height fits <paramref name="fit"/> metres, standing with its feet on the spot.
    /// </summary>
    public static SceneObject Specimen(CreatureKind kind, Transform? parent, float fit, out Animator anim)
    {
        var holder = new SceneObject("Specimen " + kind.Name);
        if (parent is not null) holder.Transform.SetParent(parent, false);
        holder.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        // Start three-quarters on to the camera, which looks along +Z.
        holder.Transform.LocalRotation = Rotation.Euler(0, 215f, 0);
        // A flyer is measured by three quarters of its width, others by body length plus parts of
        // neck, tail and head; height wins if larger. Length 2, neck 0.5, tail 1 and head 0.5 give
        // 2 + 0.3 + 0.5 + 0.3 = 3.1.
        float span = MathF.Max(kind.Height, kind.Plan == BodyPlan.Flyer ? kind.Width * 0.75f : kind.Length + kind.Neck * 0.6f + kind.Tail * 0.5f + kind.Head * 0.6f);
        // The floor of 0.3 limits how far a tiny creature is enlarged: with a fit of 2.9 the scale
        // stops at about 9.7.
        float scale = fit / MathF.Max(span, 0.3f);
        holder.Transform.LocalScale = new Vector3(scale);
        holder.AddComponent<Turntable>(t => t.DegreesPerSecond = 25f);
        var model = CreatureModel.Create(kind, holder.Transform);
        // Lift is applied inside the scaled holder, so it grows with the model. FieldGuide.Play
        // sets this same local position again, dropping it to 0 for "Death".
        model.Transform.LocalPosition = new Vector3(0, kind.Lift, 0);
        anim = model.AddComponent<Animator>(a => a.Controller = CreatureAnimation.ControllerFor(kind));
        return holder;
    }
}
