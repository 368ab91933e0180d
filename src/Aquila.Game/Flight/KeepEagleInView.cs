using Aquila.Game.Sight;
using Aquila.Platform.Motion;

namespace Aquila.Game.Flight;

/// <summary>
/// Keeps the followed bird in view: when the ground, a tree, the home tree or a rock stands between
/// the bird and the place its camera wants to be, the camera comes forward along that line to just
/// in front of the obstacle (a sphere cast against the scenery). It comes in at once, so the bird is
/// never hidden, and eases back out once the way is clear, so it does not jitter. The flight camera
/// calls it; a follow rig on the same object is hooked up by it.
/// </summary>
public sealed class KeepEagleInView : Behaviour
{
    /// <summary>The camera's own size: it stays this far off the scenery.</summary>
    public float Radius = 0.35f;
    /// <summary>The camera never comes closer to the bird than this.</summary>
    public float MinDistance = 1.2f;
    /// <summary>Seconds to ease back out once nothing is in the way.</summary>
    public float EaseOutTime = 0.45f;

    /// <summary>Seconds to rise over scenery right behind the bird, and to come down again.</summary>
    public float LiftTime = 0.35f;

    /// <summary>Whether the last wanted place was hidden from the bird.</summary>
    public bool Obstructed { get; private set; }

    /// <summary>How far (0 to 1) the camera has risen to look down on the bird; a camera that does not look at the bird turns to it by as much.</summary>
    public float Lift { get; private set; }

    [NonSerialized] private bool rising;
    [NonSerialized] private float liftVelocity;

    // How much nearer than wanted the camera is: set at once when scenery is in the way, eased back
    // to nothing once it is clear; with nothing to make up the camera is exactly where it wants to be.
    [NonSerialized] private float pull;
    [NonSerialized] private float velocity;

    public override void OnEnable()
    {
        if (GetComponent<FollowCameraRig>() is { } rig) rig.Constrain = Place;
        pull = 0f;
        velocity = 0f;
        rising = false;
        Lift = liftVelocity = 0f;
    }

    public override void OnDisable()
    {
        if (GetComponent<FollowCameraRig>() is { } rig && rig.Constrain == Place) rig.Constrain = null;
    }

    /// <summary>Where the camera goes this frame, given the point it looks at on the bird and the place it wants.</summary>
    public Vector3 Place(Vector3 focus, Vector3 wanted, float dt)
    {
        Vector3 offset = wanted - focus;
        float want = offset.Length();
        if (!(want > 1e-3f) || !Mathx.IsFinite(offset))
        {
            pull = 0f;
            Obstructed = false;
            return wanted with { Y = MathF.Max(wanted.Y, SceneryOccluders.ClearOfFoliage(wanted, Radius)) };
        }
        float clear = SceneryOccluders.SightCast(focus, wanted, Radius, foliage: true);
        // Scenery right behind the bird (in the nest among the tree's limbs): the camera rises to
        // look down on it instead, easing up and staying up until the way behind is well clear.
        var over = focus + (offset with { Y = 0f }) * 0.4f + new Vector3(0f, want * 0.8f, 0f);
        if (!rising && clear < MinDistance && SceneryOccluders.SightCast(focus, over, Radius, foliage: true) > clear) rising = true;
        else if (rising && clear >= 2f * MinDistance) rising = false;
        if (dt > 0f) Lift = Mathx.SmoothDamp(Lift, rising ? 1f : 0f, ref liftVelocity, LiftTime, dt);
        else Lift = rising ? 1f : 0f;
        if (Lift < 1e-3f && !rising) Lift = 0f;
        if (Lift > 0f)
        {
            wanted = Vector3.Lerp(wanted, over, Lift);
            offset = wanted - focus;
            want = offset.Length();
            clear = SceneryOccluders.SightCast(focus, wanted, Radius, foliage: true);
        }
        Obstructed = clear < want - 1e-3f;
        float goal = Obstructed ? want - MathF.Min(want, MathF.Max(MinDistance, clear)) : 0f;
        if (goal >= pull || !(dt > 0f))
        {
            pull = goal;
            velocity = 0f;
        }
        else
        {
            pull = Mathx.SmoothDamp(pull, goal, ref velocity, EaseOutTime, dt);
            if (pull < 1e-3f) pull = 0f;
        }
        var at = pull <= 0f ? wanted : focus + offset * (MathF.Max(want - pull, MathF.Min(want, MinDistance)) / want);
        // Never inside a crown (the bird itself may be in one, where the cast sees nothing of it):
        // rise straight up out of the foliage.
        float clearY = SceneryOccluders.ClearOfFoliage(at, Radius);
        if (clearY > at.Y)
        {
            at.Y = clearY;
            // Looking down on the bird from up there: a camera that does not look at it turns to it.
            Lift = 1f;
        }
        return at;
    }
}
