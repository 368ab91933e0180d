using Aquila.Platform.Motion;
using Aquila.Platform.Physics;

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

    // The smoothed place before keepInView moved it, and where the camera was put.
    [NonSerialized] private Vector3 free, placed;
    [NonSerialized] private bool hasFree;

    public override void Awake()
    {
        cam ??= SceneObject.FindWithTag("MainCamera");
        target ??= SceneObject.FindWithTag("Player") ?? SceneObject;
        ff = target.GetComponent<FreeFlight>();
        keepInView ??= cam?.GetComponent<KeepEagleInView>();
        if (ff == null)
        {
            Log.Error(Name + ": Flight Camera: This script was designed to work with free flight objects, please set the 'target' to one.");
            Enabled = false;
        }
    }

    public override void Update()
    {
        if (ff == null || cam == null || target == null) return;
        if (ff.InputFlaring || flareLookTimer > 0f)
        {
            flareLook();
            return;
        }
        var t = target.Transform;
        Vector3 goal = t.TransformPoint(thirdPersonMode ? thirdPersonPosition : firstPersonPosition);
        float lag = thirdPersonMode ? thirdPersonLag : 0.1f;
        MoveTo(goal, lag);
        Smooth.RotateUpdate(cam.Transform, t.EulerAngles, rotationLag);
        FaceEagleWhenRisen();
    }

    /// <summary>Eases the camera towards <paramref name="goal"/>, then keeps the eagle in view; smoothing goes on from the unmoved place.</summary>
    private void MoveTo(Vector3 goal, float lag)
    {
        var ct = cam!.Transform;
        if (hasFree && ct.Position == placed) ct.Position = free;
        Smooth.MoveUpdate(ct, goal, lag);
        free = ct.Position;
        hasFree = true;
        if (keepInView != null && keepInView.IsActiveAndEnabled)
            ct.Position = keepInView.Place(target!.Transform.Position + new Vector3(0f, focusHeight, 0f), free, GameTime.DeltaTime);
        placed = ct.Position;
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
