using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;

namespace Aquila.Game.Scenes;

/// <summary>
/// A young eagle that goes where its parent leads. With a path (family step 6) it walks the path
/// only while the eagle is within <see cref="leadRange"/>, so the eagle has to lead it out; without
/// one it walks after the eagle, stopping <see cref="followDistance"/> short.
/// </summary>
public sealed class FamilyYoung : Behaviour
{
    public float leadRange = 30f;
    public float followDistance = 5f;
    public float speed = 3.2f;
    /// <summary>Place in the line behind the eagle, so the brood does not walk in one spot.</summary>
    public Vector3 offset;

    [NonSerialized] private SceneObject? eagle;
    [NonSerialized] private PathMover? path;
    [NonSerialized] private Animator? anim;
    [NonSerialized] private bool walking;

    public override void Start()
    {
        eagle = SceneObject.FindWithTag("Player");
        path = GetComponent<PathMover>();
        anim = GetComponentInChildren<Animator>(true);
    }

    public override void Update()
    {
        if (eagle == null || !eagle.ActiveInHierarchy) { Walk(false); return; }
        var me = Transform.Position;
        var to = eagle.Transform.Position - me;
        to.Y = 0;
        float d = to.Length();
        if (path != null)
        {
            if (path.IsComplete) { Walk(false); return; }
            bool go = d < leadRange;
            if (path.Enabled != go) path.Enabled = go;
            Walk(go);
            return;
        }
        var goal = eagle.Transform.Position + Vector3.Transform(offset, eagle.Transform.Rotation) - me;
        goal.Y = 0;
        float g = goal.Length();
        bool move = g > followDistance;
        Walk(move);
        if (!move) return;
        var step = goal / g * MathF.Min(speed * GameTime.DeltaTime, g - followDistance);
        var p = me + step;
        p.Y = World.Terrain.Heights.SampleHeight(p.X, p.Z);
        Transform.Position = p;
        Transform.Rotation = Rotation.LookRotation(goal / g, Vector3.UnitY);
    }

    private void Walk(bool on)
    {
        if (on == walking) return;
        walking = on;
        anim?.SetBool(CreatureAnim.Walk, on);
    }
}
