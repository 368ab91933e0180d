using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// Keeps a creature standing when navigation or physics hands it a non-finite position: the
/// first time is logged, the creature goes back to its last good place and its agent stops.
/// </summary>
public struct CreatureGuard
{
    private Vector3 lastGood;
    private bool hasGood, logged;

    /// <summary>False (and the creature put back) when its position is not finite.</summary>
    public bool Check(Component c, NavAgent? agent)
    {
        var p = c.Transform.Position;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
        {
            lastGood = p;
            hasGood = true;
            return true;
        }
        if (!logged)
        {
            logged = true;
            Log.Warning($"'{c.SceneObject.Path}' was given a non-finite position; it stands where it last was.", c);
        }
        c.Transform.Position = hasGood ? lastGood : Vector3.Zero;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            agent.Warp(c.Transform.Position);
            agent.ResetPath();
        }
        return false;
    }
}
