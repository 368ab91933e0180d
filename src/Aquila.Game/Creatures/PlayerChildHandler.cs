/*
 * Looks the agent up once in Start, then re-sends the destination's current position each frame,
 * so a destination that moves is still followed.
 */
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>Sends its own agent to its destination every frame.</summary>
public class PlayerChildHandler : Behaviour
{
    public Transform? destination;
    [NonSerialized] public NavAgent? agent;

    public override void Start() => agent = GetComponent<NavAgent>();

    public override void Update()
    {
        if (destination != null && agent is not null && agent.IsActiveAndEnabled) agent.SetDestination(destination.Position);
    }
}
