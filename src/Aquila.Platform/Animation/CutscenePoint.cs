namespace Aquila.Platform.Animation;

/// <summary>A point of the camera path: where the camera is and where it faces when it arrives.</summary>
[Serializable]
public sealed class CutscenePoint
{
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>When set (and not destroyed) the camera faces this object instead of using <see cref="Rotation"/>.</summary>
    public Transform? LookAt;

    /// <summary>When set (and no <see cref="LookAt"/>) the camera faces this world point.</summary>
    public Vector3? LookAtPoint;

    /// <summary>Seconds to travel here from the previous point; for the first point, a hold at the start.</summary>
    public float Duration;

    public CutsceneEase Ease = CutsceneEase.EaseInOut;
}

/// <summary>How the camera moves between two points of a cutscene path.</summary>
public enum CutsceneEase { Linear, EaseIn, EaseOut, EaseInOut }
