namespace Aquila.Platform.Motion;

/// <summary>
/// Per-frame smoothing helpers for following a position or a rotation. MoveUpdate and
/// RotateUpdate ease a transform one frame towards a goal the way the game's camera and model tilt
/// expect: per axis, in world space, with the engine's smooth damp restarted from zero velocity
/// every frame and a smoothing time of <c>time x 0.05</c> seconds, on the frame time.
/// </summary>
public static class Smooth
{
    /// <summary>Seconds of smoothing per unit of the time argument of MoveUpdate and RotateUpdate.</summary>
    public const float TimeUnit = 0.05f;

    /// <summary>Eases the world position one frame towards goal.</summary>
    public static void MoveUpdate(Transform transform, Vector3 goal, float time)
    {
        if (Usable(nameof(MoveUpdate), transform, goal, time)) transform.Position = Ease(transform.Position, goal, time, angles: false);
    }

    /// <summary>Eases the world Euler angles (degrees) one frame towards goal, each the short way round.</summary>
    public static void RotateUpdate(Transform transform, Vector3 goalEuler, float time)
    {
        if (Usable(nameof(RotateUpdate), transform, goalEuler, time)) transform.EulerAngles = Ease(transform.EulerAngles, goalEuler, time, angles: true);
    }

    private static bool Usable(string operation, Transform transform, Vector3 goal, float time)
    {
        if (Mathx.IsFinite(goal) && float.IsFinite(time)) return true;
        Log.Warning($"Smooth.{operation} got goal {goal} and time {time}; ignored.", transform);
        return false;
    }

    // One frame of smooth damp per axis from zero velocity; angles go the short way round.
    private static Vector3 Ease(Vector3 from, Vector3 goal, float time, bool angles)
    {
        float dt = GameTime.DeltaTime, st = time * TimeUnit;
        float vx = 0f, vy = 0f, vz = 0f;
        return angles
            ? new Vector3(Mathx.SmoothDampAngle(from.X, goal.X, ref vx, st, dt), Mathx.SmoothDampAngle(from.Y, goal.Y, ref vy, st, dt), Mathx.SmoothDampAngle(from.Z, goal.Z, ref vz, st, dt))
            : new Vector3(Mathx.SmoothDamp(from.X, goal.X, ref vx, st, dt), Mathx.SmoothDamp(from.Y, goal.Y, ref vy, st, dt), Mathx.SmoothDamp(from.Z, goal.Z, ref vz, st, dt));
    }

    /// <summary>A followed position with its own velocity (keep the velocity between frames).</summary>
    public static Vector3 Position(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt) =>
        Mathx.SmoothDamp(current, target, ref velocity, smoothTime, dt);

    /// <summary>
    /// Turns current towards target so that the gap shrinks by the same share every second whatever
    /// the frame rate: the fraction taken this frame is 1 - e^(-sharpness dt).
    /// </summary>
    public static Quaternion Rotation(Quaternion current, Quaternion target, float sharpness, float dt) =>
        Platform.Rotation.Slerp(current, target, Fraction(sharpness, dt));

    /// <summary>The frame-rate independent blend fraction for a sharpness per second.</summary>
    public static float Fraction(float sharpness, float dt) => sharpness <= 0f ? 1f : 1f - MathF.Exp(-sharpness * MathF.Max(0f, dt));
}
