/*
 * Steers by easing the rotation towards the target each frame and stepping along the current
 * forward, so the path curves until the turn has caught up.
 */
namespace Aquila.Game.Creatures;

/// <summary>Turns towards its target within <c>range2</c>, and closes in while nearer than <c>range</c> but beyond <c>stop</c>.</summary>
public class FollowTargetScript : Behaviour
{
    public Transform? target;
    public float moveSpeed = 3f;
    public float rotationSpeed = 3f;
    public float range = 10f;
    public float range2 = 1000f;
    public float stop;

    public override void Update()
    {
        if (target == null) return;
        float d = Vector3.Distance(Transform.Position, target.Position);
        if (d > range2) return;
        var to = target.Position - Transform.Position;
        // Within 0.0001 units there is no usable direction to look along, so the rotation is left
        // alone.
        if (to.LengthSquared() > 1e-8f)
        {
            var look = Rotation.LookRotation(to, Vector3.UnitY);
            Transform.Rotation = Rotation.Slerp(Transform.Rotation, look, rotationSpeed * GameTime.DeltaTime);
        }
        // With the defaults it turns from up to 1000 units away but moves only inside 10.
        if (d > stop && d < range) Transform.Position += Transform.Forward * (moveSpeed * GameTime.DeltaTime);
    }
}
