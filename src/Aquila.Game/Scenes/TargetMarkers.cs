using System.Globalization;
using Aquila.Game.Creatures;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Shows the player where the level's targets are: a marker over each target creature in sight,
/// and, for the nearest one out of sight, an arrow at the screen's edge pointing the way with the
/// distance in metres under it. On the radar the targets wear their own mark (an amber star),
/// so they stand out from the prey and hostiles that do not count. Which creatures count is the
/// story's kill table for the level played; the markers follow the creatures of the scene's pools.
/// Nothing here allocates per frame: the markers are made once and the distance texts are made
/// once per metre count and reused.
/// </summary>
public sealed class TargetMarkers : Behaviour
{
    public Canvas? canvas;
    /// <summary>The eagle: distances are measured from it.</summary>
    public Transform? eagle;
    /// <summary>Markers over targets in sight, used in order; inactive when not needed.</summary>
    public Image[] markers = [];
    /// <summary>The edge arrow's root (moved to the edge), its arrow (turned) and its distance text.</summary>
    public UiRect? arrow;
    public UiRect? arrowIcon;
    public Text? arrowText;

    /// <summary>
    /// The arrow runs round an ellipse about the middle of the screen (canvas units: half-widths,
    /// and how far above the middle its centre is), inside the corners that hold the HUD's panels,
    /// radar and buttons.
    /// </summary>
    public Vector2 Radii = new(400f, 210f);
    public float CentreLift = 30f;
    /// <summary>A marker stands this far above the creature's health bar.</summary>
    public float MarkerLift = 0.9f;

    public static readonly Rgba RadarColour = Rgba.FromHex("#F2A93B");

    [NonSerialized] private int level = -1;
    [NonSerialized] private bool story;
    [NonSerialized] private EnemyHealth[] tracked = [];
    [NonSerialized] private Transform?[] heads = [];
    [NonSerialized] private int shownMetres = -1;
    [NonSerialized] private bool gathered;

    // Texts only, made once for the whole run.
    [ProcessWide] private static string[]? metreTexts;

    /// <summary>Number of targets marked in sight in the last frame (for the HUD's own tests).</summary>
    public int InSight { get; private set; }

    public override void Start()
    {
        story = SettingsStore.GetInt("IsFamilyMood") == 1;
        level = SettingsStore.GetInt("TotalLevelsUnlock");
        metreTexts ??= BuildMetreTexts();
    }

    /// <summary>Whether killing this creature counts for the level played (every kill counts outside the story).</summary>
    public bool Counts(SceneObject? creature)
    {
        if (creature == null || creature.GetComponent<EnemyHealth>() is not { } h) return false;
        return Counts(h);
    }

    private bool Counts(EnemyHealth h) =>
        !story || EnemyHealth.CreditFor(level, h.enemyNumber) is EnemyHealth.Credit.Type1 or EnemyHealth.Credit.Type2;

    /// <summary>The level's target creatures among the pools' copies, once the pooler has made them; their radar marks change to the target mark.</summary>
    private void Gather()
    {
        var pooler = ObjectPooler.instance;
        if (pooler == null || pooler.poolDictionary.Count == 0) return;
        gathered = true;
        var found = new List<EnemyHealth>();
        foreach (var queue in pooler.poolDictionary.Values)
            foreach (var o in queue)
                if (o != null && o.GetComponent<EnemyHealth>() is { } h && Counts(h)) found.Add(h);
        tracked = found.ToArray();
        heads = new Transform?[tracked.Length];
        for (int i = 0; i < tracked.Length; i++)
        {
            heads[i] = tracked[i].healthImg != null ? tracked[i].healthImg!.Transform : null;
            if (tracked[i].GetComponent<MinimapMarker>() is { } m)
            {
                m.Icon = MarkerIcon.Star;
                m.Colour = RadarColour;
                m.Size = 17f;
            }
        }
    }

    public override void OnGui()
    {
        if (!gathered) Gather();
        var cam = Platform.Rendering.Camera.Main;
        int used = 0;
        float nearest = float.MaxValue;
        Vector3 nearestAt = default;
        if (cam != null && eagle != null)
        {
            var from = eagle.Position;
            for (int i = 0; i < tracked.Length; i++)
            {
                var h = tracked[i];
                if (h == null || h.SceneObject.IsDestroyed || !h.SceneObject.ActiveInHierarchy || h.IsDead) continue;
                var top = heads[i] != null ? heads[i]!.Position : h.Transform.Position + new Vector3(0, 2f, 0);
                top.Y += MarkerLift;
                var vp = cam.WorldToViewportPoint(top);
                if (vp.Z > cam.ClipPlanes.Near && vp.X is >= 0f and <= 1f && vp.Y is >= 0f and <= 1f)
                {
                    if (used < markers.Length) Place(markers[used++], vp);
                    continue;
                }
                float d = Vector3.Distance(from, h.Transform.Position);
                if (d < nearest)
                {
                    nearest = d;
                    nearestAt = h.Transform.Position;
                }
            }
        }
        InSight = used;
        for (int i = used; i < markers.Length; i++)
            if (markers[i] != null && markers[i].SceneObject.ActiveSelf) markers[i].SceneObject.SetActive(false);
        bool pointing = nearest < float.MaxValue;
        if (arrow != null && arrow.SceneObject.ActiveSelf != pointing) arrow.SceneObject.SetActive(pointing);
        if (pointing) PointAt(cam!, nearestAt, nearest);
    }

    private Vector2 CanvasSize => canvas != null ? canvas.Size : new Vector2(1280, 720);

    private void Place(Image marker, Vector3 vp)
    {
        if (!marker.SceneObject.ActiveSelf) marker.SceneObject.SetActive(true);
        var size = CanvasSize;
        // A gentle bob, so the marker reads as a pointer and not as part of the landscape.
        float bob = 5f * MathF.Sin(GameTime.UnscaledTime * 4f);
        marker.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y + 14f + bob);
    }

    /// <summary>Puts the arrow on the screen's edge in the direction of <paramref name="target"/> as the camera sees it.</summary>
    private void PointAt(Platform.Rendering.Camera cam, Vector3 target, float metres)
    {
        if (arrow == null) return;
        var local = Vector3.Transform(target - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        // On screen +x is right and +y up; a target behind the camera still lies to the side it is on.
        var dir = new Vector2(local.X, local.Y);
        // Behind the camera: low on the side it lies on, so the arrow says "turn this way".
        if (local.Z < 0f) dir = new Vector2(local.X >= 0f ? 1f : -1f, -0.35f);
        if (dir.LengthSquared() < 1e-8f) dir = new Vector2(0f, 1f);
        dir = Vector2.Normalize(dir);
        var size = CanvasSize;
        // Out along the direction to the ellipse: the point (a cos, b sin) the direction passes through.
        float s = 1f / MathF.Sqrt(dir.X * dir.X / (Radii.X * Radii.X) + dir.Y * dir.Y / (Radii.Y * Radii.Y));
        arrow.AnchoredPosition = size * 0.5f + new Vector2(0f, CentreLift) + dir * s;
        if (arrowIcon != null)
        {
            // The icon points up; turn it clockwise on screen by the direction's angle from up.
            float angle = MathF.Atan2(dir.X, dir.Y) * Mathx.Rad2Deg;
            arrowIcon.Transform.LocalRotation = Rotation.Euler(0f, 0f, -angle);
        }
        int m = Math.Clamp((int)MathF.Round(metres), 0, metreTexts!.Length - 1);
        if (m != shownMetres && arrowText != null)
        {
            shownMetres = m;
            arrowText.Value = metreTexts[m];
        }
    }

    private static string[] BuildMetreTexts()
    {
        var t = new string[1000];
        for (int i = 0; i < t.Length - 1; i++) t[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        t[^1] = "999+ m";
        return t;
    }
}
