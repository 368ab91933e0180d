namespace Aquila.Platform.Animation;

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private PoseClip? clip;

    internal AnimatorState(AnimatorLayer layer, string name, PoseClip? clip, bool isAny)
    {
        Layer = layer;
        Name = name;
        FullPath = $"{layer.Name}.{name}";
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
        IsAnyState = isAny;
        this.clip = clip;
        Loop = clip?.Loop ?? false;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary>"&lt;Layer&gt;.&lt;State&gt;", e.g. "Base Layer.Gliding".</summary>
    public string FullPath { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public bool IsAnyState { get; }

    /// <summary>The pose the state plays; a state without a clip lasts one second and poses nothing of its own.</summary>
    public PoseClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value is not null) Loop = value.Loop;
            Layer.Controller.Touch();
        }
    }

    /// <summary>Playback speed of the state (times the animator's speed).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Whether the state wraps around; taken from the clip when it is set, and can be changed.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>
    /// Adds a transition to <paramref name="destination"/> blending over <paramref name="duration"/>
    /// seconds; with <paramref name="exitTime"/> it can fire only once the state's normalised time
    /// reaches it. Add conditions with <see cref="AnimatorTransition.When(string)"/> and friends.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState destination, float duration = 0.25f, float? exitTime = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(this, destination)
        {
            Duration = duration,
            HasExitTime = exitTime is not null,
            ExitTime = exitTime ?? 1f,
        };
        if (destination.IsAnyState || destination.Layer != Layer)
        {
            Log.Warning($"Transition from '{FullPath}' to '{destination.FullPath}' must go to a state of the same layer; ignored.");
            t.Invalid = true;
        }
        transitions.Add(t);
        Layer.Controller.Touch();
        return t;
    }

    public override string ToString() => FullPath;
}
