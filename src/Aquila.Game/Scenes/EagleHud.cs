using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// HUD pieces both eagle rigs share, laid out on the 1280 x 720 canvas. The top centre band
/// (<see cref="BannerBand"/>) stays free for the advert banner; the corners hold the health bar and
/// stars (left) and pause (right); the stick sits bottom left and the action buttons bottom right.
/// </summary>
public static class EagleHud
{
    /// <summary>The width of the top band kept free for the banner, centred.</summary>
    public const float BannerBand = 740f;
    public const float BannerHeight = 100f;

    public static readonly UiColor Violet = UiColor.FromHex("#8E6BEF");
    public static readonly UiColor Slate = UiColor.FromHex("#4A5B6E");

    /// <summary>The eagle's health bar: a slider whose fill is the first child of the first child of the first child.</summary>
    public static Slider HealthBar(Component parent)
    {
        var panel = Panel(parent, "HealthPanel", TL, new Vector2(24, -24), new Vector2(250, 60));
        panel.Rect.Pivot = new Vector2(0, 1);
        UiBuilder.Image(panel, "Heart", UiBuilder.Icon(GameIcons.EagleHead), UiColor.White, ML, new Vector2(30, 0), new Vector2(36, 36)).RaycastTarget = false;
        var s = UiBuilder.Slider(panel, "HealthSlider", 0, 100, 100, ML, new Vector2(62, 0), new Vector2(172, 40), wholeNumbers: true);
        s.Interactable = false;
        if (s.HandleRect is { } h) h.SceneObject.SetActive(false);
        return s;
    }

    /// <summary>The star total under the health bar.</summary>
    public static Text Stars(Component parent)
    {
        var panel = Panel(parent, "StarPanel", TL, new Vector2(24, -94), new Vector2(160, 48));
        panel.Rect.Pivot = new Vector2(0, 1);
        UiBuilder.Image(panel, "Star", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, ML, new Vector2(26, 0), new Vector2(30, 30)).RaycastTarget = false;
        // Right of the star, inside the panel: a five-figure total fits, a longer one shrinks.
        var t = Label(panel, "StarsText", "0", ML, new Vector2(64, 0), new Vector2(84, 40), 26, TextAnchor.MiddleRight, bold: true);
        t.Wrap = false;
        t.ShrinkToFit = true;
        panel.SceneObject.AddComponent<StarTotal>(c => c.text = t);
        return t;
    }

    /// <summary>The "find a target" hint under the banner band, hidden until a shot has no target.</summary>
    public static SceneObject FindTargetHint(Component parent)
    {
        var p = Panel(parent, "FindTargetTxt", TC, new Vector2(0, -(BannerHeight + 40)), new Vector2(360, 56));
        Label(p, "Text", "Find a target!", MC, Vector2.Zero, new Vector2(340, 48), 26, bold: true, colour: UiTheme.Amber);
        p.RaycastTarget = false;
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }

    /// <summary>The ring marking the current aim target on screen.</summary>
    public static AimRing TargetRing(Component parent, Canvas canvas)
    {
        var r = UiBuilder.Image(parent, "TargetRing", UiBuilder.RingSprite, UiTheme.Red, BL, Vector2.Zero, new Vector2(90, 90));
        r.RaycastTarget = false;
        // Centred on the point it is moved to (placing at the bottom-left corner would pivot there too).
        r.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var dot = UiBuilder.Image(r, "Dot", UiBuilder.CircleSprite, UiTheme.Red, MC, Vector2.Zero, new Vector2(10, 10));
        dot.RaycastTarget = false;
        var counts = Tag(r, "TargetTag", "TARGET", AimRing.CountsColour, UiColor.White);
        var noCount = Tag(r, "NotTargetTag", "not a target", UiColor.FromHex("#4A5B6E"), UiColor.FromHex("#E6ECF2"));
        var ring = parent.SceneObject.AddComponent<AimRing>(a => { a.ring = r; a.canvas = canvas; a.dot = dot; a.countsTag = counts; a.noCountTag = noCount; });
        return ring;
    }

    /// <summary>A small label on a coloured plate under the aim ring; hidden until the ring says which applies.</summary>
    private static SceneObject Tag(Component ring, string name, string text, UiColor plate, UiColor colour)
    {
        var p = UiBuilder.Image(ring, name, UiBuilder.ButtonSprite, plate with { A = 0.9f }, BC, new Vector2(0, -34), new Vector2(text.Length * 11 + 24, 28));
        p.RaycastTarget = false;
        var l = UiBuilder.Label(p, "Text", text, 17, MC, Vector2.Zero, new Vector2(text.Length * 11 + 20, 26), TextAnchor.MiddleCenter, bold: true);
        l.Color = colour;
        l.Wrap = false;
        p.SceneObject.SetActive(false);
        return p.SceneObject;
    }

    /// <summary>
    /// A round button with a caption under its icon; held and released reach the given calls. The
    /// key or pad button of its action shows on a badge at its top right, or, when the caption
    /// names it ("FLAP [{Jump}]"), in the caption itself; either follows a rebind.
    /// </summary>
    public static Button Round(Component parent, string name, IconShape icon, string caption, string action, UiColor colour, Vector2 anchor, Vector2 position, float diameter = 96)
    {
        var b = UiBuilder.ActionButton(parent, name, icon, action, colour, anchor, position, diameter);
        bool named = caption.Contains('{', StringComparison.Ordinal);
        if (caption.Length > 0)
        {
            var l = UiBuilder.Label(b, "Caption", named ? "" : caption, 15, BC, new Vector2(0, -22), new Vector2(diameter + 30, 22), TextAnchor.MiddleCenter, bold: true);
            l.Effect = TextEffect.Outline;
            l.EffectColor = UiColor.FromHex("#1E2A38");
            l.Wrap = false;
            l.ShrinkToFit = true;
            if (named) l.SceneObject.AddComponent<BindingCaption>(c => { c.Template = caption; c.Upper = true; });
        }
        if (action.Length > 0 && !named) UiBuilder.KeyHint(b, action, TR, new Vector2(4, 4), diameter >= 100 ? 30 : 26);
        return b;
    }

    /// <summary>A fire button with its lock overlay as child 0 (a button that tells which level unlocks it).</summary>
    public static Button FireButton(Component parent, string name, IconShape icon, string caption, string action, UiColor colour, Vector2 position, int index)
    {
        var b = Round(parent, name, icon, caption, action, colour, BR, position, 92);
        var lockImg = UiBuilder.Image(b, "Lock", UiBuilder.CircleSprite, new UiColor(0.08f, 0.1f, 0.14f, 0.78f), MC, Vector2.Zero, new Vector2(92, 92));
        lockImg.SceneObject.Transform.SetSiblingIndex(0);
        UiBuilder.Image(lockImg, "LockIcon", UiBuilder.Icon(IconKind.Lock), UiColor.White, MC, Vector2.Zero, new Vector2(40, 40)).RaycastTarget = false;
        var lockBtn = lockImg.SceneObject.AddComponent<Button>();
        lockBtn.OnClick.AddListener(() =>
        {
            // The level play manager tells the player which level unlocks this attack.
            var manager = Component.FindObjectOfType<Missions.ANIMOBJ>();
            manager?.SendMessage("LockedFireBtns", index, false);
        });
        return b;
    }

    /// <summary>Takes the lock overlay off a fire button and makes it usable.</summary>
    public static void Unlock(Button fire)
    {
        fire.Interactable = true;
        var t = fire.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.Name == "Lock") { SceneObject.Destroy(t.GetChild(i).SceneObject); break; }
    }

    /// <summary>Shows the stored star total, rebuilding the text only when it changes.</summary>
    public sealed class StarTotal : Behaviour
    {
        public Text? text;
        [NonSerialized] private int shown = int.MinValue;

        public override void Update()
        {
            int stars = Constant.GetTotalStars();
            if (stars == shown || text == null) return;
            shown = stars;
            text.Value = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
