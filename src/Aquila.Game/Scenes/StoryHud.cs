using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The story's fighting HUD on the arcade rig's canvas: target markers and the edge arrow, the
/// floating hit numbers, the damage flash on the screen's edges and the health bar's loss strip.
/// Everything is made here once; the behaviours only move, show and hide it.
/// </summary>
public static class StoryHud
{
    /// <summary>Markers kept for targets in sight at once (the busiest level has more alive, rarely all in view).</summary>
    public const int MarkerCount = 16;
    public const int NumberCount = 10;
    /// <summary>Incoming shots ringed at once.</summary>
    public const int ShotRingCount = 8;

    private static readonly Lazy<Sprite> markerSprite = new(() => Sprite.IconOf(IconKind.DownArrow, shadow: 4));
    private static readonly Lazy<Sprite> arrowSprite = new(() => Sprite.IconOf(IconKind.UpArrow, shadow: 3));
    private static readonly Lazy<Sprite[]> edgeSprites = new(EdgeSprites);

    public static void Build(ArcadeRig rig)
    {
        var canvas = rig.Canvas;
        var layer = Combat(rig);

        var markers = layer.SceneObject.AddComponent<TargetMarkers>(m => { m.canvas = canvas; m.eagle = rig.Eagle.Transform; });
        markers.markers = new Image[MarkerCount];
        for (int i = 0; i < MarkerCount; i++)
        {
            var img = UiBuilder.Image(layer, "TargetMarker", markerSprite.Value, UiTheme.Amber, BL, Vector2.Zero, new Vector2(38, 38));
            img.RaycastTarget = false;
            img.Rect.Pivot = new Vector2(0.5f, 0f);
            img.SceneObject.SetActive(false);
            markers.markers[i] = img;
        }
        (markers.arrow, markers.arrowIcon, markers.arrowText) = GoalPointer(layer, "TargetArrow", "Arrow", arrowSprite.Value, 64, 44, -4);

        if (canvas.Transform.Find("TargetRing")?.SceneObject.GetComponent<Image>() is { } ring
            && canvas.SceneObject.GetComponent<AimRing>() is { } aim)
        {
            aim.targets = markers;
            // How far the creature in the ring is, to its right: the hostiles' reach is a matter of metres.
            var far = Label(ring, "RingDistance", "0 m", MR, new Vector2(60, 0), new Vector2(110, 28), 20, TextAnchor.MiddleLeft, bold: true);
            far.Wrap = false;
            far.Effect = TextEffect.Outline;
            far.EffectColor = UiColor.FromHex("#1E2A38");
            aim.distance = far;
            aim.eagle = rig.Eagle.Transform;
        }

        var shots = layer.SceneObject.AddComponent<ShotMarkers>(m => { m.canvas = canvas; m.eagle = rig.Eagle.Transform; });
        shots.rings = new Image[ShotRingCount];
        for (int i = 0; i < ShotRingCount; i++)
        {
            var shotRing = UiBuilder.Image(layer, "ShotMarker", UiBuilder.RingSprite, ShotMarkers.Colour with { A = 0.85f }, BL, Vector2.Zero, new Vector2(56, 56));
            shotRing.RaycastTarget = false;
            shotRing.Rect.Pivot = new Vector2(0.5f, 0.5f);
            shotRing.SceneObject.SetActive(false);
            shots.rings[i] = shotRing;
        }

        LossTrail(rig);
    }

    /// <summary>
    /// The hit numbers, kill bursts and damage flash alone (the family scene fights with them too),
    /// on a layer under the buttons: the flash and the markers never take a touch.
    /// </summary>
    public static UiRect Combat(ArcadeRig rig)
    {
        var canvas = rig.Canvas;
        var layer = UiBuilder.Stretch(canvas, "CombatLayer");
        layer.SceneObject.Transform.SetSiblingIndex(0);
        var hud = layer.SceneObject.AddComponent<CombatHud>(h =>
        {
            h.canvas = canvas;
            h.eagle = rig.Eagle.Transform;
            h.killBurst = CombatHud.KillBurstTemplate();
        });
        hud.edges = Edges(layer);
        hud.numbers = Numbers(layer);
        return layer;
    }

    private static Image[] Edges(UiRect layer)
    {
        var s = edgeSprites.Value;
        var e = new Image[4];
        string[] names = ["DamageLeft", "DamageRight", "DamageTop", "DamageBottom"];
        for (int i = 0; i < 4; i++)
        {
            var img = UiBuilder.Image(layer, names[i], s[i], CombatHud.FlashColour, MC, Vector2.Zero, Vector2.Zero);
            img.RaycastTarget = false;
            img.Rect.Set(i switch { 0 => new(0, 0), 1 => new(1, 0), 2 => new(0, 1), _ => new(0, 0) },
                i switch { 0 => new(0, 1), 1 => new(1, 1), 2 => new(1, 1), _ => new(1, 0) },
                i switch { 0 => new(0, 0.5f), 1 => new(1, 0.5f), 2 => new(0.5f, 1), _ => new(0.5f, 0) },
                Vector2.Zero, i < 2 ? new Vector2(150, 0) : new Vector2(0, 120));
            img.SceneObject.SetActive(false);
            e[i] = img;
        }
        return e;
    }

    private static Text[] Numbers(UiRect layer)
    {
        var t = new Text[NumberCount];
        for (int i = 0; i < NumberCount; i++)
        {
            var l = UiBuilder.Label(layer, "HitNumber", "-10", 30, BL, Vector2.Zero, new Vector2(120, 48), TextAnchor.MiddleCenter, bold: true);
            l.Rect.Pivot = new Vector2(0.5f, 0.5f);
            l.Wrap = false;
            l.Effect = TextEffect.Outline;
            l.EffectColor = UiColor.FromHex("#1E2A38");
            l.SceneObject.SetActive(false);
            t[i] = l;
        }
        return t;
    }

    /// <summary>The light strip over the part of the health bar a hit just took.</summary>
    private static void LossTrail(ArcadeRig rig)
    {
        var slider = rig.Health.slider;
        if (slider?.FillRect is not { } fill || fill.Transform.Parent is not { } area) return;
        var strip = UiBuilder.Image(area.SceneObject.GetComponent<UiRect>()!, "HealthLoss", UiBuilder.TrackSprite, UiColor.FromHex("#FFE3C2"), MC, Vector2.Zero, Vector2.Zero);
        strip.RaycastTarget = false;
        strip.Rect.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        strip.SceneObject.SetActive(false);
        slider.SceneObject.AddComponent<HealthLossTrail>(t => { t.slider = slider; t.trail = strip.Rect; });
    }

    /// <summary>Four soft gradients, opaque at the screen's edge and clear inwards: left, right, top, bottom.</summary>
    private static Sprite[] EdgeSprites()
    {
        const int n = 64;
        var s = new Sprite[4];
        for (int side = 0; side < 4; side++)
        {
            bool horizontal = side < 2;
            int w = horizontal ? n : 4, h = horizontal ? 4 : n;
            var px = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Distance from the screen's edge, 0 at the edge, 1 inwards (rows run top down).
                    float d = side switch { 0 => x, 1 => n - 1 - x, 2 => y, _ => n - 1 - y } / (float)(n - 1);
                    float a = (1f - d) * (1f - d);
                    int k = (y * w + x) * 4;
                    px[k] = px[k + 1] = px[k + 2] = 255;
                    px[k + 3] = (byte)(a * 255f);
                }
            s[side] = Sprite.FromPixels(w, h, px, "damage-edge-" + side.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return s;
    }
}
