using Aquila.Game.Creatures;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// Rings round the hostile shots on screen that are coming at the eagle, so a slow throw reads
/// against the landscape in time to move out of its way. Only shots in view are marked (one from
/// behind shows as the damage flash when it lands), and only those within <see cref="Range"/> that
/// close on the eagle. The rings are made once and reused.
/// </summary>
public sealed class ShotMarkers : Behaviour
{
    public Canvas? canvas;
    public Transform? eagle;
    public Image[] rings = [];

    /// <summary>Shots further than this from the eagle are not marked, in metres.</summary>
    public float Range = 40f;

    public static readonly UiColor Colour = UiColor.FromHex("#FF8A3D");

    /// <summary>Shots marked in the last frame (for the HUD's own tests).</summary>
    public int Marked { get; private set; }

    public override void OnGui()
    {
        var cam = Platform.Rendering.Camera.Main;
        int used = 0;
        if (cam != null && eagle != null)
        {
            var at = eagle.Position;
            var flying = EnemyBullet.InFlight;
            var size = canvas != null ? canvas.Size : new Vector2(1280, 720);
            for (int i = 0; i < flying.Count && used < rings.Length; i++)
            {
                var shot = flying[i];
                if (shot == null || shot.SceneObject.IsDestroyed || !shot.SceneObject.ActiveInHierarchy) continue;
                var p = shot.Transform.Position;
                var towards = at - p;
                if (towards.LengthSquared() > Range * Range || Vector3.Dot(shot.moveDir, towards) <= 0f) continue;
                var vp = cam.WorldToViewportPoint(p);
                if (vp.Z <= cam.ClipPlanes.Near || vp.X is < 0f or > 1f || vp.Y is < 0f or > 1f) continue;
                var ring = rings[used++];
                if (!ring.SceneObject.ActiveSelf) ring.SceneObject.SetActive(true);
                ring.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
            }
        }
        Marked = used;
        for (int i = used; i < rings.Length; i++)
            if (rings[i] != null && rings[i].SceneObject.ActiveSelf) rings[i].SceneObject.SetActive(false);
    }
}
