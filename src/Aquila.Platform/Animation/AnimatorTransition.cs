namespace Aquila.Platform.Animation;

public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();
    private float duration;

    internal AnimatorTransition(AnimatorState source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    public AnimatorState Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    internal bool Invalid { get; set; }

    /// <summary>Blend time in seconds (0: the destination pose at once).</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>When set, the transition waits until the source's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>
    /// Normalised time of the source at which the transition may fire. Below 1 on a looping state it
    /// applies in every cycle; otherwise once the state's time has reached it.
    /// </summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }

    /// <summary>For "any state" transitions: whether it may fire while its destination is already playing (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition AddCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        conditions.Add(new AnimatorCondition(parameter ?? "", mode, threshold));
        Source.Layer.Controller.Touch();
        return this;
    }

    /// <summary>Fires while the bool is true, or when the trigger is set (and consumes it).</summary>
    public AnimatorTransition When(string parameter) => AddCondition(parameter, AnimatorConditionMode.If);
    public AnimatorTransition WhenNot(string parameter) => AddCondition(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition WhenGreater(string parameter, float threshold) => AddCondition(parameter, AnimatorConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string parameter, float threshold) => AddCondition(parameter, AnimatorConditionMode.Less, threshold);
    public AnimatorTransition WhenEquals(string parameter, float value) => AddCondition(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEquals(string parameter, float value) => AddCondition(parameter, AnimatorConditionMode.NotEquals, value);

    public override string ToString() => $"{Source.FullPath} -> {Destination.FullPath}";
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEquals,
}
