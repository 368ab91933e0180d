using Aquila.Game.Creatures;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>Keeps a ring over the current aim target on screen; hidden while there is none or it is behind the camera.</summary>
public sealed class AimRing : Behaviour
{
    public Image? ring;
    public Canvas? canvas;

    public override void LateUpdate()
    {
        if (ring == null) return;
        var target = PlayerBullet.enemyTarget;
        var cam = Platform.Rendering.Camera.Main;
        bool show = cam != null && LionController.Usable(target);
        Vector3 vp = default;
        if (show)
        {
            vp = cam!.WorldToViewportPoint(target!.Transform.Position + new Vector3(0, 1.2f, 0));
            show = vp.Z > 0.5f && vp.X is > -0.1f and < 1.1f && vp.Y is > -0.1f and < 1.1f;
        }
        if (ring.SceneObject.ActiveSelf != show) ring.SceneObject.SetActive(show);
        if (!show) return;
        var size = canvas != null ? canvas.Size : new Vector2(1280, 720);
        ring.Rect.AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y);
        float pulse = 1f + 0.08f * MathF.Sin(GameTime.UnscaledTime * 6f);
        ring.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
    }
}
