using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>Keeps its object at the main camera (plus an offset), so an effect falls round the player wherever they fly.</summary>
public sealed class FollowMainCamera : Behaviour
{
    public Vector3 Offset;

    public override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam != null) Transform.Position = cam.Transform.Position + Offset;
    }
}
