using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Creatures;

/// <summary>
/// What the creatures that walk the grid share: patrol points visited in order, the navigation
/// agent, the model's animator and the countdown that pauses them at each point.
/// </summary>
public abstract class GroundWalker : Behaviour
{
    /// <summary>Patrol points, visited in order and then from the first again.</summary>
    public List<Transform> targets = new();
    /// <summary>Pause at each patrol point, and the running countdown.</summary>
    public float delayForNextDestination;

    [NonSerialized] public float resetDealyTime;
    [NonSerialized] public int i;
    [NonSerialized] public Vector3 tempPos;
    [NonSerialized] public bool shouldRun;
    [NonSerialized] public NavAgent? agent;
    [NonSerialized] public Animator? anim;
    [NonSerialized] public SoundController? soundController;
    [NonSerialized] public SceneObject? player;

    protected GroundWalker(float delay) => delayForNextDestination = delay;

    /// <summary>Whether the model plays the hostile clip set.</summary>
    protected abstract bool Hostile { get; }

    /// <summary>Finds what the walker needs; a patrolling one heads for its current point at once.</summary>
    protected void StartWalking(bool patrol)
    {
        soundController = FindObjectOfType<SoundController>();
        if (i < targets.Count && targets[i] != null) tempPos = targets[i].Position;
        anim = CreatureParts.ModelAnimator(this);
        resetDealyTime = delayForNextDestination;
        agent = GetComponent<NavAgent>();
        if (patrol && agent is not null && agent.IsActiveAndEnabled && targets.Count > 0) agent.SetDestination(tempPos);
        player = SceneObject.FindWithTag("Player");
    }

    /// <summary>One frame of the patrol: walk to the point, pause there, then on to the next.</summary>
    protected void Patrol(NavAgent walker)
    {
        Walk_Anim();
        if (targets.Count == 0 || walker.RemainingDistance > 2f) return;
        delayForNextDestination -= GameTime.DeltaTime;
        Idle_Anim();
        if (delayForNextDestination > 0f) return;
        i = i + 1 < targets.Count ? i + 1 : 0;
        if (targets[i] != null) tempPos = targets[i].Position;
        walker.SetDestination(tempPos);
        delayForNextDestination = resetDealyTime;
    }

    public void Idle_Anim() => CreatureAnim.Only(anim, CreatureAnim.Idle, Hostile);
    public void Walk_Anim() => CreatureAnim.Only(anim, CreatureAnim.Walk, Hostile);
    public void Run_Anim() => CreatureAnim.Only(anim, CreatureAnim.Run, Hostile);
    public void Death_Anim() => CreatureAnim.Only(anim, CreatureAnim.Death, Hostile);
}
