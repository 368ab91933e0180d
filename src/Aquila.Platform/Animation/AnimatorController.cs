namespace Aquila.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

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

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
        Id = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int Id { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>
/// A state machine for <see cref="Animator"/>s: parameters, layers, states with pose clips, and
/// transitions. Asset-like data built by code; animators (and copies of them) share it and keep
/// their own parameter values and states. A new controller has one layer, "Base Layer".
/// <code>
/// var c = new AnimatorController("Eagle").AddFloat("Speed").AddTrigger("Flapping");
/// var glide = c.AddState("Gliding", glideClip);
/// var flap = c.AddState("Flapping", flapClip);
/// glide.AddTransition(flap, duration: 0.1f).When("Flapping");
/// flap.AddTransition(glide, duration: 0.1f, exitTime: 1f);
/// </code>
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorLayer> layers = new();
    private ControllerPlan? plan;

    public AnimatorController(string name = "Controller")
    {
        Name = name ?? "";
        AddLayer("Base Layer");
    }

    public string Name { get; set; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public AnimatorLayer BaseLayer => layers[0];

    /// <summary>Increases with every structural change (parameters, layers, states, transitions, clips).</summary>
    internal int Version { get; private set; }
    internal void Touch() => Version++;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) { AddParameter(name, AnimatorParameterType.Float)?.DefaultFloat = defaultValue; return this; }
    public AnimatorController AddInt(string name, int defaultValue = 0) { AddParameter(name, AnimatorParameterType.Int)?.DefaultInt = defaultValue; return this; }
    public AnimatorController AddBool(string name, bool defaultValue = false) { AddParameter(name, AnimatorParameterType.Bool)?.DefaultBool = defaultValue; return this; }
    public AnimatorController AddTrigger(string name) { AddParameter(name, AnimatorParameterType.Trigger); return this; }

    /// <summary>Adds a parameter; a name already used is logged and keeps its first definition.</summary>
    public AnimatorParameter? AddParameter(string name, AnimatorParameterType type)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Animator controller '{Name}': a parameter needs a name.");
            return null;
        }
        foreach (var p in parameters)
        {
            if (p.Name != name) continue;
            Log.Warning($"Animator controller '{Name}': parameter '{name}' is already defined as {p.Type}.");
            return null;
        }
        var np = new AnimatorParameter(name, type);
        parameters.Add(np);
        Touch();
        return np;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters) if (p.Name == name) return p;
        return null;
    }

    public AnimatorLayer AddLayer(string name, float weight = 1f)
    {
        var l = new AnimatorLayer(this, name ?? "", layers.Count) { Weight = weight };
        layers.Add(l);
        Touch();
        return l;
    }

    public AnimatorLayer? FindLayer(string name)
    {
        foreach (var l in layers) if (l.Name == name) return l;
        return null;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, PoseClip? clip = null, float speed = 1f) => BaseLayer.AddState(name, clip, speed);

    /// <summary>The base layer's "any state", whose transitions apply from every state.</summary>
    public AnimatorState AnyState => BaseLayer.AnyState;

    /// <summary>The compiled form, rebuilt after a change of the controller or of one of its clips.</summary>
    internal ControllerPlan GetPlan()
    {
        var p = plan;
        if (p is not null && p.Version == Version && p.ClipsUnchanged()) return p;
        p = ControllerPlan.Compile(this);
        plan = p;
        return p;
    }

    public override string ToString() => $"AnimatorController {Name}";
}

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
        AnyState = new AnimatorState(this, "Any State", null, isAny: true);
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public int Index { get; }

    /// <summary>How much this layer's pose overrides the layers below (the base layer always counts fully).</summary>
    public float Weight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> States => states;
    public AnimatorState AnyState { get; }

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null && value.Layer != this)
            {
                Log.Warning($"State '{value.FullPath}' does not belong to layer '{Name}'.");
                return;
            }
            defaultState = value;
            Controller.Touch();
        }
    }

    public AnimatorState AddState(string name, PoseClip? clip = null, float speed = 1f)
    {
        name ??= "";
        if (FindState(name) is not null) Log.Warning($"Layer '{Name}' already has a state named '{name}'; queries find the first.");
        var s = new AnimatorState(this, name, clip, isAny: false) { Speed = speed };
        states.Add(s);
        Controller.Touch();
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name || s.FullPath == name) return s;
        return null;
    }
}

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
