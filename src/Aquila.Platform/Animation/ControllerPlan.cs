/*
 * Turns an AnimatorController into index-based arrays. AnimatorController.GetPlan calls Compile
 * and keeps the result until the controller's version or a clip's version differs from the one
 * recorded here. Compile stores parameters first, because conditions become parameter slots, then
 * binds the clips, then builds each layer's states before its transitions, because destinations
 * become state indexes. Transitions that cannot fire for lack of a condition or exit time are
 * dropped, while a condition that cannot hold stays in its transition with slot -1.
 */
namespace Aquila.Platform.Animation;

/// <summary>
/// A controller compiled for fast per-frame use: parameters by id, states and transitions by
/// index, conditions resolved to parameter slots, and the part slots every clip writes to. The
/// authoring objects stay referenced, so tuning values (speeds, durations, weights) are read live.
/// </summary>
internal sealed class ControllerPlan
{
    public int Version;
    public AnimatorController Source = null!;
    public AnimatorParameter[] Parameters = [];
    public Dictionary<int, int> ParameterById = new();
    public LayerPlan[] Layers = [];
    public string[] PartPaths = [];
    public Channels[] PartChannels = [];
    /// <summary>
    /// Parallel to clipVersions: entry i of each describes the same clip, as it was when compiled.
    /// </summary>
    private PoseClip[] clips = [];
    private int[] clipVersions = [];

    /// <summary>
    /// Catches edits inside a clip, which GetPlan checks apart from the controller's version;
    /// giving a state another clip goes through Touch instead.
    /// </summary>
    public bool ClipsUnchanged()
    {
        for (int i = 0; i < clips.Length; i++) if (clips[i].Version != clipVersions[i]) return false;
        return true;
    }

    public int FindParameter(int id) => ParameterById.TryGetValue(id, out int i) ? i : -1;

    public static ControllerPlan Compile(AnimatorController c)
    {
        var plan = new ControllerPlan { Version = c.Version, Source = c };
        plan.Parameters = c.Parameters.ToArray();
        // Two names can hash to the same id. TryAdd then keeps the first slot instead of throwing,
        // and CompileCondition compares names to notice the mismatch.
        for (int i = 0; i < plan.Parameters.Length; i++) plan.ParameterById.TryAdd(plan.Parameters[i].Id, i);

        var allClips = new List<PoseClip>();
        // A clip shared by several states is bound once, and those states get the same map.
        foreach (var l in c.Layers)
            foreach (var s in l.States)
                if (s.Clip is not null && !allClips.Contains(s.Clip)) allClips.Add(s.Clip);
        var (paths, channels, maps) = BindingBuilder.Build(allClips);
        plan.PartPaths = paths;
        plan.PartChannels = channels;
        plan.clips = allClips.ToArray();
        plan.clipVersions = allClips.Select(x => x.Version).ToArray();

        plan.Layers = new LayerPlan[c.Layers.Count];
        for (int li = 0; li < c.Layers.Count; li++)
        {
            var layer = c.Layers[li];
            var lp = new LayerPlan { Source = layer };
            lp.States = new StatePlan[layer.States.Count];
            for (int si = 0; si < layer.States.Count; si++)
            {
                var s = layer.States[si];
                lp.States[si] = new StatePlan
                {
                    Source = s,
                    Map = s.Clip is not null ? maps[s.Clip] : [],
                };
            }
            // Needs a second pass: state 0 may lead to state 2, whose index exists only once the
            // whole States array is filled.
            for (int si = 0; si < layer.States.Count; si++)
                lp.States[si].Transitions = CompileTransitions(plan, lp, layer.States[si]);
            lp.AnyTransitions = CompileTransitions(plan, lp, layer.AnyState);
            // Gives -1 for a layer without states, and also if the default was set to the layer's
            // "any state", which is not in States.
            lp.DefaultState = layer.DefaultState is { } d ? IndexOf(lp, d) : -1;
            plan.Layers[li] = lp;
        }
        return plan;
    }

    /// <summary>
    /// Compares references because a layer may hold several states with the same name.
    /// </summary>
    private static int IndexOf(LayerPlan lp, AnimatorState s)
    {
        for (int i = 0; i < lp.States.Length; i++) if (ReferenceEquals(lp.States[i].Source, s)) return i;
        return -1;
    }

    private static TransitionPlan[] CompileTransitions(ControllerPlan plan, LayerPlan lp, AnimatorState from)
    {
        var list = new List<TransitionPlan>();
        foreach (var t in from.Transitions)
        {
            if (t.Invalid) continue;
            int dest = IndexOf(lp, t.Destination);
            if (dest < 0) continue;
            if (!t.HasExitTime && t.Conditions.Count == 0)
            {
                // The key holds names rather than a version, so recompiling the same controller
                // produces the same key.
                Log.WarningOnce($"animator-transition:{plan.Source.Name}:{t}",
                    $"Animator controller '{plan.Source.Name}': transition {t} has neither conditions nor an exit time and never fires.");
                continue;
            }
            var conds = new ConditionPlan[t.Conditions.Count];
            for (int i = 0; i < conds.Length; i++) conds[i] = CompileCondition(plan, t, t.Conditions[i]);
            list.Add(new TransitionPlan { Source = t, Destination = dest, Conditions = conds });
        }
        return list.ToArray();
    }

    private static ConditionPlan CompileCondition(ControllerPlan plan, AnimatorTransition t, AnimatorCondition c)
    {
        int p = plan.FindParameter(Animator.StringToHash(c.Parameter));
        if (p < 0 || plan.Parameters[p].Name != c.Parameter)
        {
            Log.WarningOnce($"animator-condition:{plan.Source.Name}:{c.Parameter}",
                $"Animator controller '{plan.Source.Name}': transition {t} tests parameter '{c.Parameter}', which does not exist; the condition never holds.");
            // Keeps the condition instead of dropping it. With a missing "Flapping" and Speed > 5,
            // dropping the first would let the transition fire on speed alone.
            return new ConditionPlan { Parameter = -1, Mode = c.Mode, Threshold = c.Threshold };
        }
        var type = plan.Parameters[p].Type;
        // For example, IfNot on a trigger or Greater on a bool does not fit, while Equals fits
        // both floats and ints.
        bool fits = c.Mode switch
        {
            AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
            _ => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
        };
        if (!fits)
        {
            Log.WarningOnce($"animator-condition-type:{plan.Source.Name}:{t}:{c.Parameter}",
                $"Animator controller '{plan.Source.Name}': transition {t} tests {type} parameter '{c.Parameter}' with {c.Mode}; the condition never holds.");
            return new ConditionPlan { Parameter = -1, Mode = c.Mode, Threshold = c.Threshold };
        }
        return new ConditionPlan { Parameter = p, Mode = c.Mode, Threshold = c.Threshold, IsTrigger = type == AnimatorParameterType.Trigger, IsInt = type == AnimatorParameterType.Int };
    }
}

/// <summary>
/// States follows the order of the source layer's list; "any state" transitions are held apart
/// because that state has no index.
/// </summary>
internal sealed class LayerPlan
{
    public AnimatorLayer Source = null!;
    public StatePlan[] States = [];
    public TransitionPlan[] AnyTransitions = [];
    public int DefaultState = -1;
}

internal sealed class StatePlan
{
    public AnimatorState Source = null!;
    /// <summary>
    /// Built from the clip present at compile time, whereas Clip reads the current one; setting a
    /// state's clip changes the version, so the next GetPlan rebuilds the map.
    /// </summary>
    public int[] Map = [];
    public TransitionPlan[] Transitions = [];

    public PoseClip? Clip => Source.Clip;

    /// <summary>Seconds of one cycle at speed 1 (a state without a clip lasts one second).</summary>
    public float CycleLength => Source.Clip?.CycleLength ?? 1f;
}

internal sealed class TransitionPlan
{
    public AnimatorTransition Source = null!;
    /// <summary>
    /// Index into States of the same layer's plan.
    /// </summary>
    public int Destination;
    public ConditionPlan[] Conditions = [];
}

internal struct ConditionPlan
{
    /// <summary>
    /// Slot in ControllerPlan.Parameters, or -1 if the condition never holds. A default struct
    /// would have 0, a real slot, so -1 must be set explicitly.
    /// </summary>
    public int Parameter;
    public AnimatorConditionMode Mode;
    public float Threshold;
    public bool IsTrigger;
    public bool IsInt;
}
