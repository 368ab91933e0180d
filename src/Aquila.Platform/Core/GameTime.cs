namespace Aquila.Platform;

/// <summary>
/// The pure frame clock: fed elapsed real time, it says how far scaled time moves and how many
/// fixed steps to run. It never reads a stopwatch.
/// </summary>
public sealed class FrameClock
{
    public const float DefaultFixedStep = 0.02f;
    public const float DefaultMaxFrameTime = 1f / 3f;

    private double accumulator;
    private float timeScale = 1f;
    private float pendingTimeScale = 1f;

    public float FixedStep { get; set; } = DefaultFixedStep;
    public float MaxFrameTime { get; set; } = DefaultMaxFrameTime;

    /// <summary>The most fixed steps one frame runs: as many as fit in the longest frame (16 by default).</summary>
    public int MaxStepsPerFrame => Math.Max(1, (int)Math.Floor(MaxFrameTime / FixedStep + 1e-6));

    /// <summary>Scale in force this frame.</summary>
    public float TimeScale => timeScale;

    /// <summary>Scale asked for; it applies from the next frame.</summary>
    public float RequestedTimeScale
    {
        get => pendingTimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value >= 0");
            pendingTimeScale = value;
        }
    }

    public int FrameCount { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }

    /// <summary>
    /// Starts a frame with the given real elapsed time; returns the number of fixed steps to run.
    /// With <paramref name="holdGameTime"/> (a full-screen advert, a lost focus) real time still
    /// passes but scaled time does not.
    /// </summary>
    public int BeginFrame(double realDeltaSeconds, bool holdGameTime = false)
    {
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0) realDeltaSeconds = 0;
        timeScale = pendingTimeScale;
        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        UnscaledTime += realDeltaSeconds;
        double dt = holdGameTime ? 0 : Math.Min(realDeltaSeconds, MaxFrameTime) * timeScale;
        DeltaTime = (float)dt;
        Time += dt;
        accumulator += dt;
        int steps = 0, maxSteps = MaxStepsPerFrame;
        // A small tolerance keeps 0.02 + 0.02 + ... from losing a step to rounding.
        while (accumulator >= FixedStep - 1e-9 && steps < maxSteps)
        {
            accumulator -= FixedStep;
            steps++;
        }
        // A slow frame after a carry-over would need one step more than the cap: that time is
        // dropped (the simulation slows down rather than spiralling), the part of a step kept.
        if (accumulator >= FixedStep - 1e-9) accumulator %= FixedStep;
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    /// <summary>Fixed steps run so far; inside a step, the number of steps before it.</summary>
    public long FixedStepCount { get; private set; }

    public void AdvanceFixed()
    {
        FixedTime += FixedStep;
        FixedStepCount++;
    }

    public void ResetAccumulator() => accumulator = 0;
}

/// <summary>Frame time as game code sees it; reads the engine current on this thread.</summary>
public static class GameTime
{
    private static Engine E => Engine.Current;

    /// <summary>Scaled time of this frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => E.InFixedStep ? E.Clock.FixedStep : E.Clock.DeltaTime;
    public static float UnscaledDeltaTime => E.Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => E.Clock.FixedStep;
    public static float SmoothDeltaTime => E.Clock.DeltaTime;

    /// <summary>Global time scale; a change applies from the next frame and survives scene loads.</summary>
    public static float TimeScale
    {
        get => E.Clock.RequestedTimeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Time scale {value} is out of range (it must be a finite value of 0 or more); ignored.");
                return;
            }
            E.Clock.RequestedTimeScale = value;
        }
    }

    public static int FrameCount => E.Clock.FrameCount;

    /// <summary>Fixed steps run so far; inside a physics step, the number of steps before it (so it names the step).</summary>
    public static long FixedStepCount => E.Clock.FixedStepCount;

    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public static float Time => (float)(E.InFixedStep ? E.Clock.FixedTime : E.Clock.Time);
    public static double TimeAsDouble => E.Clock.Time;
    public static float UnscaledTime => (float)E.Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)E.Clock.UnscaledTime;
    public static float TimeSinceLevelLoad => (float)(E.Clock.Time - E.SceneStartTime);
    public static bool InFixedStep => E.InFixedStep;
}
