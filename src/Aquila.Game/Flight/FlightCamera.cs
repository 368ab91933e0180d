using Aquila.Platform.Motion;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Flight;

/// <summary>The game camera behind (or at the head of) the flying eagle, swinging up and back while it flares.</summary>
public class FlightCamera : Behaviour
{
    public SceneObject? cam;
    public SceneObject? target;
    public bool thirdPersonMode;
    public Vector3 firstPersonPosition = new(0f, 0f, 0.5f);
    public Vector3 thirdPersonPosition = new(0f, 0.1f, -2.5f);
    public float thirdPersonLag = 1.8f;
    public float rotationLag = 1f;
    public float flareCamHeight = 2f;
    public float flareCamDist = -3f;
    public float flareCamAngle = 50f;
    public float flareDuration = 1f;
    public float flareLag = 0.3f;
    public float flareLookTimer;
    public FreeFlight? ff;
    /// <summary>Brings the camera in front of scenery that would hide the eagle (on the camera's object).</summary>
    public KeepEagleInView? keepInView;
    /// <summary>The point on the eagle that must stay in view, above its position.</summary>
    public float focusHeight = 0.3f;

    /// <summary>
    /// Keeps up with the eagle at any speed: the smoothing eases the camera's place relative to the
    /// eagle (it swings round behind it in a turn) instead of chasing it through the world, where
    /// it fell behind by a third of a second of flight. Speed also brings a camera behind the eagle
    /// closer and widens the view, most at <see cref="fastSpeed"/>.
    /// </summary>
    public bool keepUp;
    /// <summary>Air speeds (km/h) from which the view starts to close in, and at which it is closest and widest.</summary>
    public float cruiseSpeed = 90f, fastSpeed = 250f;
    /// <summary>At <see cref="fastSpeed"/>: the share of the distance behind the eagle kept, and the degrees the view widens by.</summary>
    public float fastDistance = 0.72f, fastWiden = 14f;
    /// <summary>Seconds over which distance and view follow a change of speed.</summary>
    public float speedSmoothing = 0.6f;

    // The smoothed place before keepInView moved it, and where the camera was put.
    [NonSerialized] private Vector3 free, placed;
    [NonSerialized] private bool hasFree;
    [NonSerialized] private Camera? lens;
    [NonSerialized] private float baseFov = -1f, fastness;
    [NonSerialized] private Vector3 followOffset;
    [NonSerialized] private bool settled;
    [NonSerialized] private bool hasOffset;

    public override void Awake()
    {
        cam ??= SceneObject.FindWithTag("MainCamera");
        target ??= SceneObject.FindWithTag("Player") ?? SceneObject;
        ff = target.GetComponent<FreeFlight>();
        keepInView ??= cam?.GetComponent<KeepEagleInView>();
        lens = cam?.GetComponent<Camera>();
        if (lens != null) baseFov = lens.FieldOfView;
        if (ff == null)
        {
            Log.Error(Name + ": Flight Camera: This script was designed to work with free flight objects, please set the 'target' to one.");
            Enabled = false;
        }
    }

    public override void OnEnable()
    {
        hasOffset = false;
        settled = false;
    }

    public override void Update()
    {
        if (ff == null || cam == null || target == null) return;
        // With time stopped (paused, a photo being framed) the view holds exactly where it was.
        if (settled && !(GameTime.DeltaTime > 0f)) return;
        settled = true;
        if (ff.InputFlaring || flareLookTimer > 0f)
        {
            flareLook();
            return;
        }
        var t = target.Transform;
        Vector3 local = thirdPersonMode ? thirdPersonPosition : firstPersonPosition;
        if (keepUp)
        {
            FollowSpeed();
            // Only a camera behind the eagle closes in; one at its head stays where it is.
            if (local.Z < 0f) local *= Mathx.Lerp(1f, fastDistance, fastness);
        }
        Vector3 goal = t.TransformPoint(local);
        float lag = thirdPersonMode ? thirdPersonLag : 0.1f;
        MoveTo(goal, lag);
        Smooth.RotateUpdate(cam.Transform, t.EulerAngles, rotationLag);
        FaceEagleWhenRisen();
    }

    /// <summary>Eases the camera towards <paramref name="goal"/>, then keeps the eagle in view; smoothing goes on from the unmoved place.</summary>
    private void MoveTo(Vector3 goal, float lag)
    {
        var ct = cam!.Transform;
        if (keepUp)
        {
            // The place relative to the eagle is what is eased, so the eagle's own flight does not
            // leave the camera behind; a camera moved by someone else starts again from where it is.
            var at = target!.Transform.Position;
            if (!hasOffset || ct.Position != placed) followOffset = ct.Position - at;
            hasOffset = true;
            var velocity = Vector3.Zero;
            followOffset = Smooth.Position(followOffset, goal - at, ref velocity, lag * Smooth.TimeUnit, GameTime.DeltaTime);
            ct.Position = at + followOffset;
        }
        else
        {
            if (hasFree && ct.Position == placed) ct.Position = free;
            Smooth.MoveUpdate(ct, goal, lag);
        }
        free = ct.Position;
        hasFree = true;
        if (keepInView != null && keepInView.IsActiveAndEnabled)
            ct.Position = keepInView.Place(target!.Transform.Position + new Vector3(0f, focusHeight, 0f), free, GameTime.DeltaTime);
        placed = ct.Position;
    }

    /// <summary>Eases how fast the eagle flies (0 at cruise, 1 at <see cref="fastSpeed"/>) and widens the view by it.</summary>
    private void FollowSpeed()
    {
        float want = ff != null ? Mathx.InverseLerp(cruiseSpeed, fastSpeed, ff.flightPhysics.Speed) : 0f;
        fastness += (want - fastness) * Smooth.Fraction(1f / MathF.Max(0.01f, speedSmoothing), GameTime.DeltaTime);
        if (lens != null && baseFov > 0f) lens.FieldOfView = baseFov + fastWiden * fastness;
    }

    /// <summary>A camera risen over scenery behind the eagle turns down to it, by as much as it has risen.</summary>
    private void FaceEagleWhenRisen()
    {
        if (keepInView is not { Lift: > 0f } k || cam == null || target == null) return;
        var ct = cam.Transform;
        Vector3 look = target.Transform.Position + new Vector3(0f, focusHeight, 0f) - ct.Position;
        if (look.LengthSquared() < 1e-6f) return;
        ct.Rotation = Quaternion.Slerp(ct.Rotation, Rotation.LookRotation(look), k.Lift);
    }

    /// <summary>Pulls the view up while flaring; the extra pitch fades over flareDuration after release.</summary>
    public void flareLook()
    {
        if (ff == null || cam == null || target == null) return;
        if (ff.state != FreeFlight.FlightState.Flight)
        {
            flareLookTimer = -1f;
            return;
        }
        var t = target.Transform;
        float d = Mathx.DeltaAngle(t.EulerAngles.X, 0f);
        float time;
        if (ff.InputFlaring)
        {
            flareLookTimer = flareDuration;
            time = flareDuration;
        }
        else
        {
            flareLookTimer -= GameTime.DeltaTime;
            time = flareLookTimer;
        }
        Quaternion look = t.Rotation * Rotation.AngleAxis(MathF.Abs(d + flareCamAngle) * time / flareDuration, Vector3.UnitX);
        if (thirdPersonMode)
        {
            MoveTo(t.TransformPoint(new Vector3(0f, flareCamHeight, flareCamDist)), flareLag);
            Smooth.RotateUpdate(cam.Transform, Rotation.ToEuler(look), rotationLag);
        }
        else
        {
            MoveTo(t.TransformPoint(firstPersonPosition), flareLag);
            Smooth.RotateUpdate(cam.Transform, Rotation.ToEuler(look), rotationLag * 5f);
        }
        FaceEagleWhenRisen();
    }
}

/// <summary>
/// On an object the eagle can touch: shows the hunger bar's thirst button while the eagle touches
/// it, and lights a flash when an attacking eagle enters its trigger volume.
/// </summary>
public class flyeagle : Behaviour
{
    public FreeFlight? eglfly;
    public bool isflying;
    public SceneObject? Foot;
    public bars? br;
    public Component? playercon;
    public SceneObject? flash;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player") && eglfly != null && eglfly.AttackInput) flash?.SetActive(true);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag("Player")) br?.ThBtn?.SetActive(true);
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (collision.SceneObject.CompareTag("Player")) br?.ThBtn?.SetActive(false);
    }
}

/// <summary>A tilt operation for its own object, on the pattern of the flight controller's model tilt.</summary>
public class EagleRotationHandler : Behaviour
{
    public Transform? upPos, downPos, IdlePos;
    public SceneObject? c;
    public static float flyValue;

    public void FlyAnim()
    {
        float a;
        if (flyValue == 0f) a = 340f;
        else if (flyValue > 0.1f) a = 40f;
        else if (flyValue <= -0.001f) a = -40f;
        else return;
        Smooth.RotateUpdate(Transform, new Vector3(a, 0f, 0f), 5f);
        // Keep only the tilt about the local x axis.
        float x = Transform.LocalEulerAngles.X;
        Transform.LocalRotation = Rotation.AngleAxis(x, Vector3.UnitX);
    }
}
