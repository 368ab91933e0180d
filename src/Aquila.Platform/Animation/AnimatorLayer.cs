/*
 * Keeps one layer's states in the order they were added. Adding a state or setting the default
 * calls the controller's Touch, so its next GetPlan compiles a new plan; setting Weight does not.
 */
namespace Aquila.Platform.Animation;

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private AnimatorState? defaultState;

    internal AnimatorLayer(AnimatorController controller, string name, int index)
    {
        Controller = controller;
        Name = name;
        Index = index;
        // Needs Name set first, since the state's constructor builds its FullPath from it. It
        // stays out of the states list, so FindState does not return it.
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
            // Null is accepted and brings back the fallback to the first state added.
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
        // Either form matches: in "Base Layer", both "Gliding" and "Base Layer.Gliding" find the
        // same state, and the earliest added wins.
        foreach (var s in states) if (s.Name == name || s.FullPath == name) return s;
        return null;
    }
}
