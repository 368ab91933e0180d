using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>A wanderer on the walkable grid: heads for a point and, on arriving, draws the next from the first three.</summary>
public class playerHandler : Behaviour
{
    public List<Transform> randomPoint = new();
    [NonSerialized] public Vector3 currentPosition;
    [NonSerialized] public NavAgent? agent;

    public override void Start()
    {
        agent = GetComponent<NavAgent>();
        if (randomPoint.Count > 0 && randomPoint[0] != null) currentPosition = randomPoint[0].Position;
    }

    public override void Update()
    {
        if (agent is null || !agent.IsActiveAndEnabled || randomPoint.Count == 0) return;
        agent.SetDestination(currentPosition);
        if (agent.RemainingDistance == 0f)
        {
            int k = RandomRange.Range(0, Math.Min(3, randomPoint.Count));
            if (randomPoint[k] != null) currentPosition = randomPoint[k].Position;
        }
    }
}
