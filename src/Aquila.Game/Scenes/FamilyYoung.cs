using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Scenes;

/// <summary>
/// A young eagle that goes where its parent leads. With a path (family step 6) it walks the path
/// only while the eagle is within <see cref="leadRange"/>, so the eagle has to lead it out; without
/// one its navigation agent takes it after the eagle (<see cref="PlayerChildHandler"/>) and it
/// walks while the agent moves it.
/// </summary>
public sealed class FamilyYoung : Behaviour
{
    public float leadRange = 30f;
    /// <summary>Below this speed (metres a second) the agent counts as standing.</summary>
    public const float WalkingSpeed = 0.3f;

    [NonSerialized] private SceneObject? eagle;
    [NonSerialized] private PathMover? path;
    [NonSerialized] private NavAgent? agent;
    [NonSerialized] private Animator? anim;
    [NonSerialized] private bool walking;

    public override void Start()
    {
        eagle = SceneObject.FindWithTag("Player");
        path = GetComponent<PathMover>();
        agent = GetComponent<NavAgent>();
        anim = GetComponentInChildren<Animator>(true);
    }

    public override void Update()
    {
        if (path != null)
        {
            if (eagle == null || !eagle.ActiveInHierarchy || path.IsComplete) { Walk(false); return; }
            var to = eagle.Transform.Position - Transform.Position;
            to.Y = 0;
            bool go = to.Length() < leadRange;
            if (path.Enabled != go) path.Enabled = go;
            Walk(go);
            return;
        }
        Walk(agent is not null && agent.IsActiveAndEnabled && agent.Velocity.LengthSquared() > WalkingSpeed * WalkingSpeed);
    }

    private void Walk(bool on)
    {
        if (on == walking) return;
        walking = on;
        anim?.SetBool(CreatureAnim.Walk, on);
    }
}
