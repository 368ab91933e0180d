namespace Aquila.Platform.Animation;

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

