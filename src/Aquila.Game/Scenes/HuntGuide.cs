using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Leads the player through a hunt. The current goal (<see cref="HuntObjective"/>) wears one
/// marker with its distance under it: over the goal while it is in view, on an ellipse near the
/// screen's edge pointing the way while it is not; the radar shows the same goal with a large
/// amber diamond. While prey is the goal, those within <see cref="HighlightMetres"/> of the eagle wear a ring, and the
/// prey in the talons' strike window a red ring marked STRIKE. Everything is placed in the GUI
/// phase, after the camera has moved, and nothing allocates per frame.
/// </summary>
public sealed class HuntGuide : Behaviour
{
    public const float HighlightMetres = 60f;

    public Canvas? canvas;
    public HuntObjective? objective;
    public TalonGrip? talons;
    public Transform? eagle;
    /// <summary>The goal's marker: its root (moved), its pointer (turned at the edge) and its distance.</summary>
    public UiRect? marker;
    public UiRect? pointer;
    public Text? distance;
    /// <summary>Follows the goal so the radar shows it.</summary>
    public Transform? radarMark;
    public Image[] highlights = [];
    public Image? strikeRing;

    /// <summary>
    /// The ring the edge marker runs round, in canvas units about a point <see cref="CentreDrop"/>
    /// below the middle: its upper half (<see cref="UpperRadii"/>) stays under the hint strip and
    /// inside the radar's column, its lower half (<see cref="LowerRadii"/>) passes under the eagle
    /// and inside the stick and the buttons.
    /// </summary>
    public Vector2 UpperRadii = new(380f, 150f), LowerRadii = new(300f, 230f);
    public float CentreDrop = 40f;
    /// <summary>In view means inside this margin of the view's edges (a goal at the very edge is shown at the edge).</summary>
    public float ViewMargin = 0.05f;

    [NonSerialized] private int shownMetres = -1;

    /// <summary>Whether the goal's marker is over the goal (in view) rather than at the edge.</summary>
    public bool OnTarget { get; private set; }
    /// <summary>Prey highlighted in the last frame.</summary>
    public int Highlighted { get; private set; }

    private Vector2 CanvasSize => canvas != null ? canvas.Size : new Vector2(1280, 720);

    public override void OnGui()
    {
        var cam = Platform.Rendering.Camera.Main;
        var goal = objective?.Target;
        bool show = cam != null && eagle != null && goal != null && !goal.SceneObject.IsDestroyed;
        if (marker != null && marker.SceneObject.ActiveSelf != show) marker.SceneObject.SetActive(show);
        if (radarMark != null)
        {
            if (radarMark.SceneObject.ActiveSelf != show) radarMark.SceneObject.SetActive(show);
            if (show) radarMark.Position = goal!.Position;
        }
        if (show) Mark(cam!, goal!);
        Highlight(cam);
        Strike(cam);
    }

    private void Mark(Platform.Rendering.Camera cam, Transform goal)
    {
        var at = goal.Position + new Vector3(0, 2.2f, 0);
        var vp = cam.WorldToViewportPoint(at);
        var size = CanvasSize;
        OnTarget = vp.Z > cam.ClipPlanes.Near && vp.X > ViewMargin && vp.X < 1f - ViewMargin && vp.Y > ViewMargin && vp.Y < 1f - ViewMargin;
        if (OnTarget)
        {
            marker!.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y + 30f);
            if (pointer != null) pointer.Transform.LocalRotation = Rotation.Euler(0f, 0f, 180f);
        }
        else
        {
            var local = Vector3.Transform(at - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
            var dir = new Vector2(local.X, local.Y);
            // Behind the camera: at the side it lies on, so the marker says "turn this way".
            if (local.Z < 0f) dir = new Vector2(local.X >= 0f ? 1f : -1f, 0f);
            if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, 1f);
            dir = Vector2.Normalize(dir);
            var radii = dir.Y >= 0f ? UpperRadii : LowerRadii;
            float s = 1f / MathF.Sqrt(dir.X * dir.X / (radii.X * radii.X) + dir.Y * dir.Y / (radii.Y * radii.Y));
            marker!.AnchoredPosition = size * 0.5f - new Vector2(0f, CentreDrop) + dir * s;
            // The pointer's icon points up; turn it clockwise on screen by the direction's angle from up.
            if (pointer != null) pointer.Transform.LocalRotation = Rotation.Euler(0f, 0f, -MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg);
        }
        int m = (int)MathF.Round(Vector3.Distance(eagle!.Position, goal.Position));
        if (m != shownMetres && distance != null)
        {
            shownMetres = m;
            distance.Value = TargetMarkers.MetreText(m);
        }
    }

    private void Highlight(Platform.Rendering.Camera? cam)
    {
        int used = 0;
        // Only while prey is what the hunt asks for: with a catch in the talons they would only distract.
        if (cam != null && eagle != null && objective != null && objective.Goal == HuntGoal.Prey)
        {
            var from = eagle.Position;
            var strike = talons?.StrikeTarget;
            foreach (var h in objective.Prey)
            {
                if (used >= highlights.Length) break;
                if (h == strike || !HuntObjective.Catchable(h)) continue;
                if (Vector3.DistanceSquared(from, h.Transform.Position) > HighlightMetres * HighlightMetres) continue;
                if (!Place(highlights[used], cam, h, 0f)) continue;
                used++;
            }
        }
        Highlighted = used;
        for (int i = used; i < highlights.Length; i++)
            if (highlights[i] != null && highlights[i].SceneObject.ActiveSelf) highlights[i].SceneObject.SetActive(false);
    }

    private void Strike(Platform.Rendering.Camera? cam)
    {
        if (strikeRing == null) return;
        var target = talons?.StrikeTarget;
        bool shown = cam != null && HuntObjective.Catchable(target) && Place(strikeRing, cam, target!, 0f);
        if (!shown && strikeRing.SceneObject.ActiveSelf) strikeRing.SceneObject.SetActive(false);
    }

    /// <summary>Puts a ring on the middle of a creature's body; false (and hidden) when it is not in view.</summary>
    private bool Place(Image ring, Platform.Rendering.Camera cam, EnemyHealth h, float lift)
    {
        var vp = cam.WorldToViewportPoint(h.Transform.Position + new Vector3(0, 0.6f + lift, 0));
        bool inView = vp.Z > cam.ClipPlanes.Near && vp.X is > 0f and < 1f && vp.Y is > 0f and < 1f;
        if (ring.SceneObject.ActiveSelf != inView) ring.SceneObject.SetActive(inView);
        if (!inView) return false;
        var size = CanvasSize;
        ring.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
        return true;
    }
}
