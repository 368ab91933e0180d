namespace Aquila.Game.Scenes;

/// <summary>Keeps a camera above its target looking straight down (the radar view).</summary>
public sealed class FollowFromAbove : Behaviour
{
    public Transform? Target;
    public float Height = 400f;

    public override void LateUpdate()
    {
        if (Target == null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
    }
}
