using Aquila.Game.Creatures;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Keeps a ring over the current aim target on screen; hidden while there is none or it is behind
/// the camera. It is placed in the GUI phase, after the follow camera has moved for the frame, so
/// the ring and the drawn creature share one camera pose, and on the middle of the creature's
/// drawn body, so a small creature is not missed above and a large one not marked at its feet.
/// With the level's targets known (<see cref="targets"/>) the ring also says whether the creature
/// in it counts: red with "TARGET" under it when it does, grey with "not a target" when it does not.
/// </summary>
public sealed class AimRing : Behaviour
{
    public Image? ring;
    public Canvas? canvas;
    /// <summary>The level's targets; without them every creature counts.</summary>
    public TargetMarkers? targets;
    /// <summary>Shown under the ring when its creature counts, and when it does not.</summary>
    public SceneObject? countsTag, noCountTag;
    /// <summary>The ring's dot, tinted with it.</summary>
    public Image? dot;

    public static readonly UiColor CountsColour = UiColor.FromHex("#D9534F");
    public static readonly UiColor NoCountColour = UiColor.FromHex("#B8C4D0");

    /// <summary>Whether the creature in the ring counts for the level (meaningful while the ring shows).</summary>
    public bool TargetCounts { get; private set; } = true;

    [NonSerialized] private SceneObject? judged;

    /// <summary>The point marked when the creature has no drawn parts: this far above its root.</summary>
    public const float FallbackHeight = 1.2f;

    private SceneObject? partsOf;
    private MeshRenderer[] parts = [];

    public override void OnGui()
    {
        if (ring == null) return;
        var target = PlayerBullet.enemyTarget;
        var cam = Platform.Rendering.Camera.Main;
        bool show = cam != null && LionController.Usable(target);
        Vector3 vp = default;
        if (show)
        {
            vp = cam!.WorldToViewportPoint(BodyCentre(target!));
            show = vp.Z > cam.ClipPlanes.Near && vp.X is > -0.1f and < 1.1f && vp.Y is > -0.1f and < 1.1f;
        }
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
        if (!show) return;
        if (judged != target)
        {
            judged = target;
            TargetCounts = targets == null || targets.Counts(target);
            ring.Color = TargetCounts ? CountsColour : NoCountColour;
            if (dot != null) dot.Color = ring.Color;
            countsTag?.SetActive(TargetCounts && targets != null);
            noCountTag?.SetActive(!TargetCounts);
        }
        var size = canvas != null ? canvas.Size : new Vector2(1280, 720);
        ring.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
        float pulse = 1f + 0.08f * MathF.Sin(GameTime.UnscaledTime * 6f);
        ring.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }

    /// <summary>
    /// The centre of the bounds of the creature's body parts (the renderers that cast shadows: its
    /// health bar and its hit effects do not), else a point above its root.
    /// </summary>
    public Vector3 BodyCentre(SceneObject creature)
    {
        if (partsOf != creature)
        {
            partsOf = creature;
            parts = creature.GetComponentsInChildren<MeshRenderer>(true);
        }
        var box = Aabb.Empty;
        foreach (var r in parts)
            if (r != null && r.IsActiveAndEnabled && r.CastShadows) box = box.Encapsulate(r.WorldBounds);
        return box.IsEmpty ? creature.Transform.Position + new Vector3(0, FallbackHeight, 0) : box.Center;
    }
}
