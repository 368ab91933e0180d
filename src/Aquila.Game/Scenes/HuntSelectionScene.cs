/*
 * Builds the screen where the player picks a hunt. Build first makes the canvas and its
 * SelectionUI, then in one loop gives each HuntPlan entry a card on the canvas and a model with
 * its own camera out in the world, and last adds the buttons and overlays that SelectionUI
 * switches. PortraitView ties the two halves together: every frame it fits a camera's viewport to
 * its card. The cards, handlers and models are matched purely by index, so all the lists must keep
 * the same order.
 */
using Aquila.Game.Content.Creatures;
using Aquila.Game.Flow;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The hunt list ("AnimalHunts"): ten cards, each a live portrait of its animal (a camera drawing
/// into the card's rectangle), with the highlight, the lock, the go-hunt and back buttons, the
/// "not available" marker and the loading overlay.
/// </summary>
public static class HuntSelectionScene
{
    public const string Name = "AnimalHunts";
    /// <summary>
    /// Same order as HuntPlan.All: Titles[4] is "Stag" and so is All[4].Animal. A shorter list
    /// would fail with an index error inside the loop.
    /// </summary>
    private static readonly string[] Titles = ["Zebra", "Sheep", "Rabbit", "Pig", "Stag", "Elephant", "Hippo", "Bear", "Boar", "Rhino"];

    public static void Build(SceneBuildContext ctx)
    {
        SoundManager();
        SkyCamera();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, 120f, 0f);
        sun.AddComponent<Light>();
        // The ground material and the mesh below are made once and shared by all the portraits.
        var pad = Material.Lit(Rgba.FromHex("#93C45A"), "Portrait ground");
        var padMesh = Primitives.Cylinder(2.4f, 0.1f, 20, Rgba.White, flat: true);

        var canvas = Canvas();
        // The title and the hint stand either side of the banner band at the top centre, outlined
        // so they read against the light sky.
        var title = Label(canvas, "Title", "Animal hunts", TL, new Vector2(40, -18), new Vector2(420, 56), 40, TextAnchor.MiddleLeft, bold: true);
        title.Effect = TextEffect.Outline;
        title.EffectColor = UiColor.FromHex("#1E2A38");
        var hint = Label(canvas, "Hint", "Choose your prey. Each hunt you finish opens the next.", TR, new Vector2(-40, -16), new Vector2(420, 64), 20, TextAnchor.MiddleRight, bold: true);
        hint.Effect = TextEffect.Outline;
        hint.EffectColor = UiColor.FromHex("#1E2A38");
        // Added before the cards because the loop needs its press handlers and fills its
        // ImagesArr.
        var ui = canvas.SceneObject.AddComponent<SelectionUI>(s => s.ButtonAudioClip = Content.Audio.GameAudio.Get("btnClickSound"));
        // One handler per card, in the order of HuntPlan.All; StageButtonPress sits at index 4 and
        // so serves the stag.
        Action[] presses = [ui.ZebraButtonPress, ui.SheepButtonPress, ui.RabbitButtonPress, ui.PigButtonPress, ui.StageButtonPress,
            ui.ElephantButtonPress, ui.HippoButtonPress, ui.BearButtonPress, ui.BoarButtonPress, ui.RhinoButtonPress];
        const float card = 184f, gap = 30f;
        for (int i = 0; i < HuntPlan.All.Length; i++)
        {
            int col = i % 5, row = i / 5;
            // Five cards to a row, centred on the middle column. The step across is 184 + 30 =
            // 214, giving x from -428 to 428; the step down is 34 more, which leaves room for the
            // name hanging below the card. Card 7 has column 2 and row 1, so it lands at (0,
            // -108).
            var pos = new Vector2((col - 2) * (card + gap), 140 - row * (card + gap + 34));
            var picture = UiBuilder.Image(canvas, SelectionUI.ImageNames[i], UiBuilder.ButtonSprite, new UiColor(1f, 1f, 1f, 0.08f), MC, pos, new Vector2(card, card));
            // Child 0: the highlight; child 1: the lock.
            var glow = UiBuilder.Image(picture, "Highlight", UiBuilder.ButtonSprite, UiColor.FromHex("#F2A93B", 0.3f), MC, Vector2.Zero, new Vector2(card, card));
            var chosen = Label(glow, "Chosen", "CHOSEN", TC, new Vector2(0, -6), new Vector2(card, 28), 18, bold: true, colour: UiTheme.Amber);
            chosen.Effect = TextEffect.Outline;
            chosen.EffectColor = UiColor.FromHex("#1E2A38");
            // The highlight and the lock shade cover the whole card, so they let pointer hits pass
            // to the card's own Button.
            glow.RaycastTarget = false;
            var lockShade = UiBuilder.Image(picture, "Lock", UiBuilder.ButtonSprite, UiColor.FromHex("#1E2A38", 0.62f), MC, Vector2.Zero, new Vector2(card, card));
            lockShade.RaycastTarget = false;
            UiBuilder.Image(lockShade, "LockIcon", UiBuilder.Icon(IconKind.Lock), UiColor.White, MC, Vector2.Zero, new Vector2(64, 64)).RaycastTarget = false;
            // Made after the highlight and the lock so that those two keep child positions 0 and
            // 1.
            var name = Label(picture, "Name", Titles[i], BC, new Vector2(0, -28), new Vector2(card, 30), 22, bold: true);
            name.Effect = TextEffect.Outline;
            name.EffectColor = UiColor.FromHex("#1E2A38");
            picture.SceneObject.AddComponent<Button>().OnClick.AddListener(presses[i]);
            ui.ImagesArr[i] = picture.SceneObject;

            // Each Kind in the plan must exist in the bestiary; the null result of an unknown one
            // would go unchecked into Specimen.
            var kind = Bestiary.Find(HuntPlan.All[i].Kind)!;
            var spot = new SceneObject("Portrait " + Titles[i]);
            // Portraits stand 40 units apart along x, so card 7 is at x = 280. A camera about 6
            // units from its model sees roughly 2 units to either side, which keeps the neighbours
            // out of the picture.
            spot.Transform.Position = new Vector3(i * 40f, 0, 200f);
            spot.AddComponent<MeshRenderer>(r => { r.Mesh = padMesh; r.Material = pad; });
            FieldGuideScene.Specimen(kind, spot.Transform, 3.2f, out var anim);
            // Alternates the poses along the list: Zebra (0) idles, Sheep (1) walks.
            anim.SetBool(i % 2 == 0 ? "Idle" : "Walk", true);
            var camObj = new SceneObject("Portrait Camera " + Titles[i]);
            camObj.Transform.Position = spot.Transform.Position + new Vector3(0, 2.4f, -6.2f);
            // Aims at 1.1 above the ground from a height of 2.4 and 6.2 back, a downward tilt of
            // about 12 degrees.
            camObj.Transform.LookAt(spot.Transform.Position + new Vector3(0, 1.1f, 0));
            var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 36f; c.FarClip = 60f; c.Depth = 1f; c.Fog = false; });
            camObj.AddComponent<PortraitView>(p => { p.cam = cam; p.rect = picture.Rect; });
        }

        var go = Button(canvas, "GoHunt", "Go hunt", UiTheme.Amber, BR, new Vector2(-40, 36), new Vector2(300, 84), ui.GoHunt, IconKind.Play);
        ui.gohuntbutton = go.SceneObject;
        // Takes the same corner and offset as the go-hunt button, so the two overlap if both are
        // shown.
        var wrong = Panel(canvas, "NotAvailable", BR, new Vector2(-40, 36), new Vector2(520, 84));
        Label(wrong, "Text", "Not available yet: finish the hunt before it", MC, Vector2.Zero, new Vector2(500, 76), 20, bold: true, colour: UiTheme.Red);
        wrong.RaycastTarget = false;
        ui.wrong = wrong.SceneObject;
        Button(canvas, "Back", "Back", UiColor.FromHex("#4A5B6E"), BL, new Vector2(40, 36), new Vector2(220, 84), ui.Back, IconKind.BackArrow).Action = "Back";
        var loading = UiBuilder.Stretch(canvas, "Loading");
        loading.SceneObject.AddComponent<Image>(i => i.Color = new UiColor(0.04f, 0.06f, 0.09f, 0.85f));
        Label(loading, "Text", "Loading the hunt...", MC, Vector2.Zero, new Vector2(600, 60), 40, bold: true);
        ui.loading = loading.SceneObject;
        loading.SceneObject.SetActive(false);
    }
}

/// <summary>Keeps a portrait camera drawing exactly into its card's rectangle on screen.</summary>
public sealed class PortraitView : Behaviour
{
    public Camera? cam;
    public UiRect? rect;

    /// <summary>
    /// Runs every frame, so the portrait follows its card when the layout or the window size
    /// changes.
    /// </summary>
    public override void LateUpdate()
    {
        if (cam == null || rect == null) return;
        var (w, h) = cam.TargetSize;
        var r = rect.ScreenRect;
        // Inside the card's rounded border.
        float inset = 6f;
        // The viewport is given in fractions of the target. A card 184 pixels wide loses 6 on each
        // side, and on a target 1280 wide its 172 pixels become about 0.134. The floor of 1 keeps
        // the size positive when the card is narrower than the two insets.
        cam.Viewport = new ViewportRect((r.X + inset) / w, (r.Y + inset) / h, MathF.Max(1f, r.Width - 2 * inset) / w, MathF.Max(1f, r.Height - 2 * inset) / h);
        // A hidden card, or one not yet wider than 2 pixels, turns its camera off rather than
        // drawing a sliver.
        cam.Enabled = rect.SceneObject.ActiveInHierarchy && r.Width > 2f;
    }
}
