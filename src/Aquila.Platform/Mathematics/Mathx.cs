/*
 * Computes stateless blends, angle wraps and smoothing steps that the rotation and motion code
 * shares. Angle functions rest on Repeat, which DeltaAngle turns into a signed shortest turn;
 * blended angles are left unwrapped. The SmoothDamp family runs one spring step per call:
 * SpringDecay supplies the factors, and the caller owns velocity and passes it back next time for
 * the motion to carry on.
 */
namespace Aquila.Platform;

/// <summary>Scalar helpers in the engine's conventions (degrees, frame-rate independent smoothing).</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1.17549435E-38f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a != b ? Clamp01((v - a) / (b - a)) : 0f;

    /// <summary>Interpolates between angles in degrees the short way round.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float d = DeltaAngle(current, target);
        // Within reach the given target itself is returned, otherwise an unwrapped angle: from 350
        // to 10 with maxDelta 5, d is 20 and the result 355.
        if (-maxDelta < d && d < maxDelta) return target;
        return MoveTowards(current, current + d, maxDelta);
    }

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    public static float PingPong(float t, float length)
    {
        // The doubled period holds one trip up and one down: with length 5, 7 stays 7 here and
        // folds back to 3.
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference from current to target, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // Going from 10 to 350 wraps to 340, which becomes -20 below; from 350 to 10, -340 wraps
        // to 20.
        float d = Repeat(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, so it grows with the values; the
    /// Epsilon term keeps it above zero when both are 0.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring towards target; see the engine notes for the exact formula.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float k = SpringDecay(ref smoothTime, deltaTime, out float omega);
        float change = current - target;
        float originalTarget = target;
        // SpringDecay must run first, because this limit uses the smoothTime it raised to a
        // positive value.
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        float output = target + (change + temp) * k;
        // Both sides of the comparison agree when output has passed the target, whether rising or
        // falling; snapping there stops the spring from overshooting.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    // The spring of one step: smoothTime made positive, omega = 2 / smoothTime and the decay (a cubic fit of e^(-omega dt)).
    private static float SpringDecay(ref float smoothTime, float deltaTime, out float omega)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // With smoothTime 0.5 and deltaTime 0.25, omega is 4 and x is 1, giving 1 / 2.715, about
        // 0.368.
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>SmoothDamp on angles: the target is moved next to current first; the result is not wrapped.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // From 350 to 10 the target becomes 370, so the spring runs forward by 20 instead of back
        // by 340.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float k = SpringDecay(ref smoothTime, deltaTime, out float omega);
        Vector3 change = current - target;
        Vector3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        // The limit acts on the vector's length, not per axis, so direction is kept; a zero change
        // fails the test and is not divided by its length.
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        Vector3 temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * k;
        Vector3 output = target + (change + temp) * k;
        // A positive dot product means output lies beyond the target along the direction of
        // travel.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// The double nearest to the decimal the float was written as (0.2f gives 0.2, not 0.200000003),
    /// so delays given in floats add up on the double clock without drifting past a frame.
    /// </summary>
    public static double ToDoubleAsWritten(float f)
    {
        // Decimal conversion throws on NaN, infinity and magnitudes beyond its range, so those
        // floats are widened directly.
        if (!float.IsFinite(f) || MathF.Abs(f) > 7.9e27f) return f;
        // Conversion from float to decimal rounds to seven significant digits, which drops the
        // binary tail.
        return (double)(decimal)f;
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
