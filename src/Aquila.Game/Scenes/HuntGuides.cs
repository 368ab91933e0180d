/*
 * Builds the hunt's on-screen guidance in one pass and hands it to a HuntGuide, which then runs
 * it. The rings, strike tag and goal pointer hang under one layer of the rig's canvas, while the
 * radar mark is a separate scene object. Build only creates and wires the pieces; HuntGuide moves
 * them and switches them on and off in its GUI phase.
 */
using Aquila.Game.Missions;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Makes the hunt's guidance once: the goal's marker with its distance, its radar mark, the prey rings and the strike ring.</summary>
public static class HuntGuides
{
    /// <summary>
    /// Caps the prey ringed at once: HuntGuide fills the rings in the objective's list order, so
    /// with ten in range the first eight listed get one, not the nearest eight.
    /// </summary>
    public const int HighlightCount = 8;

    private static readonly Lazy<Sprite> pointerSprite = new(() => Sprite.IconOf(IconKind.UpArrow, shadow: 3));

    public static readonly UiColor PreyColour = UiColor.FromHex("#F2A93B");
    public static readonly UiColor StrikeColour = UiColor.FromHex("#D9534F");

    public static HuntGuide Build(HuntRig rig, HuntObjective goal, TalonGrip talons)
    {
        var canvas = rig.Canvas;
        // Under every other piece of the HUD, so no marker covers a button or a panel.
        var layer = UiBuilder.Stretch(canvas, "HuntGuide");
        layer.Transform.SetSiblingIndex(1);
        var guide = layer.SceneObject.AddComponent<HuntGuide>(g => { g.canvas = canvas; g.objective = goal; g.talons = talons; g.eagle = rig.Eagle.Transform; });

        guide.highlights = new Image[HighlightCount];
        for (int i = 0; i < HighlightCount; i++)
        {
            var ring = UiBuilder.Image(layer, "PreyHighlight", UiBuilder.RingSprite, PreyColour with { A = 0.85f }, BL, Vector2.Zero, new Vector2(64, 64));
            ring.RaycastTarget = false;
            // HuntGuide puts the pivot on the prey's screen point, so it must be the ring's
            // middle; a corner pivot would shift this 64-unit ring by 32 each way.
            ring.Rect.Pivot = new Vector2(0.5f, 0.5f);
            ring.SceneObject.SetActive(false);
            guide.highlights[i] = ring;
        }

        var strike = UiBuilder.Image(layer, "StrikeRing", UiBuilder.RingSprite, StrikeColour, BL, Vector2.Zero, new Vector2(96, 96));
        strike.RaycastTarget = false;
        strike.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // A child of the strike ring, so it moves and hides with it.
        var plate = UiBuilder.Image(strike, "StrikeTag", UiBuilder.ButtonSprite, StrikeColour with { A = 0.92f }, BC, new Vector2(0, -34), new Vector2(110, 30));
        plate.RaycastTarget = false;
        var word = UiBuilder.Label(plate, "Text", "STRIKE!", 18, MC, Vector2.Zero, new Vector2(106, 28), TextAnchor.MiddleCenter, bold: true);
        word.Wrap = false;
        strike.SceneObject.SetActive(false);
        guide.strikeRing = strike;

        (guide.marker, guide.pointer, guide.distance) = GoalPointer(layer, "ObjectiveMarker", "Pointer", pointerSprite.Value, 60, 42, -6);

        var radar = new SceneObject("ObjectiveRadarMark");
        radar.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Diamond; m.Colour = Rgba.FromHex("#F2A93B"); m.Size = 22f; m.RotateWithObject = false; });
        // Stays off until HuntGuide has a goal whose position it can copy.
        radar.SetActive(false);
        guide.radarMark = radar.Transform;
        return guide;
    }
}
