using Aquila.Platform.Animation;
using Aquila.Platform.Motion;

namespace Aquila.Game.Scenes;

/// <summary>The partner beats her wings while her path flies her home, and stands once she lands.</summary>
public sealed class PartnerFlight : Behaviour
{
    [NonSerialized] private PathMover? path;
    [NonSerialized] private Animator? anim;
    [NonSerialized] private bool flying;

    public override void Start()
    {
        path = GetComponent<PathMover>();
        anim = GetComponentInChildren<Animator>(true);
    }

    public override void Update()
    {
        bool fly = path != null && path.Enabled && !path.IsComplete;
        if (fly == flying) return;
        flying = fly;
        anim?.SetBool("Fly", fly);
    }
}
