using Aquila.Game.Missions;
using Aquila.Platform.Motion;

namespace Aquila.Game.Scenes;

/// <summary>
/// The rescue's end on screen (family step 1): when the freed partner's path starts, the ambush
/// camera leaves the eagle and follows her home, and a Skip button lands her at once. Her landing (which opens the level-complete panel) gives the camera back to the eagle.
/// </summary>
public sealed class PartnerHomecoming : Behaviour
{
    public FamilyMoodTargetsHandler? family;
    /// <summary>Shown while the camera follows her; its click is <see cref="Skip"/>.</summary>
    public SceneObject? skipButton;
    /// <summary>The camera's distance behind her and height above her while it follows.</summary>
    public float Distance = 14f, Height = 6f;

    [NonSerialized] private PathMover? path;
    [NonSerialized] private FollowCameraRig? rig;
    [NonSerialized] private Transform? eagleTarget;
    [NonSerialized] private float distance, height;
    [NonSerialized] private bool following, done;

    public bool Following => following;

    public override void Start()
    {
        path = GetComponent<PathMover>();
        skipButton?.SetActive(false);
    }

    public override void Update()
    {
        if (done || following || path == null || !path.Enabled || path.IsComplete) return;
        Begin();
    }

    private void Begin()
    {
        following = true;
        rig = CameraRig();
        if (rig != null)
        {
            eagleTarget = rig.Target;
            distance = rig.Distance;
            height = rig.Height;
            rig.Target = Transform;
            rig.Distance = Distance;
            rig.Height = Height;
        }
        skipButton?.SetActive(true);
        Log.Info("The camera follows the partner home");
    }

    /// <summary>The follow camera on screen: the ambush camera, else the normal one.</summary>
    private FollowCameraRig? CameraRig()
    {
        if (family?.fightCamera is { ActiveInHierarchy: true } fight && fight.GetComponent<FollowCameraRig>() is { } f) return f;
        return family?.playerMainCamera?.GetComponent<FollowCameraRig>();
    }

    /// <summary>Lands her at once (the next frame's step takes her to the end of her path).</summary>
    public void Skip()
    {
        if (!following || path == null) return;
        Log.Info("The partner's flight home is skipped");
        path.Speed = 100000f;
    }

    /// <summary>Her path's end ("OnCompletePath", sent by the path mover): the camera goes back to the eagle.</summary>
    public void OnCompletePath()
    {
        if (!following) return;
        following = false;
        done = true;
        skipButton?.SetActive(false);
        if (rig == null) return;
        rig.Target = eagleTarget;
        rig.Distance = distance;
        rig.Height = height;
        rig.SnapToTarget();
    }
}
