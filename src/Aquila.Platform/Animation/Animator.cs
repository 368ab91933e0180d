using System.Text;

namespace Aquila.Platform.Animation;

/// <summary>What an animator tells about the state a layer is playing.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length)
    {
        this.state = state;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    /// <summary>False when there is no such state (no controller, no layer, not in a transition).</summary>
    public bool IsValid => state is not null;

    /// <summary>Whether the state is called <paramref name="name"/>, by short name ("Gliding") or full path ("Base Layer.Gliding").</summary>
    public bool IsName(string name) => state is not null && (name == state.Name || name == state.FullPath);

    public string Name => state?.Name ?? "";
    public string FullPath => state?.FullPath ?? "";
    public int ShortNameHash => state?.ShortNameHash ?? 0;
    public int FullPathHash => state?.FullPathHash ?? 0;

    /// <summary>Time in the state over the length of one cycle: the integer part counts completed cycles.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one cycle takes at the state's own speed.</summary>
    public float Length { get; }

    public float Speed => state?.Speed ?? 0f;
    public bool Loop => state?.Loop ?? false;

    public override string ToString() => state is null ? "(no state)" : $"{state.FullPath} @ {NormalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the parts of its object: keeps per-instance
/// parameter values, runs each layer's state machine in the animation phase and writes the blended
/// pose onto the parts' local transforms. Parameters are addressed by name or by
/// <see cref="StringToHash"/> id; a missing one logs a warning once per name and is ignored. A
/// trigger stays set until a transition that tests it fires (consuming it) or it is reset.
///
/// Per update, per layer: the current state (and the destination during a blend) advance by
/// frame time x animator speed x state speed; then, unless blending, the "any state" transitions
/// and then the state's own transitions are tried in order and the first whose conditions (and
/// exit time) hold starts; triggers it tests are consumed. No transition interrupts a blend. The
/// current state stays the source until the blend completes (see <see cref="GetNextStateInfo"/>).
///
/// Every part channel a clip of the controller animates is written each update: the base layer
/// starts from the parts' rest pose (as found when bound), so a state that does not key a channel
/// puts it back to rest; higher layers override only the channels their clips key, by layer weight.
/// Clip events are sent as messages to this object after the pose is written.
///
/// A disabled animator, or one on an inactive object, does not advance and keeps its pose.
/// Deactivating the object resets parameters and states to their defaults (pooled objects come
/// back fresh) unless <see cref="KeepStateOnDisable"/>; disabling just the component keeps them.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? controller;
    private float speed = 1f;

    /// <summary>Keep parameters and states when the object is deactivated (default: reset them).</summary>
    public bool KeepStateOnDisable;

    /// <summary>
    /// When the state machine advances: with the frame (default), or in each physics step by the
    /// fixed step, so that code deciding in the physics step on the current state sees it move in
    /// the same steps at any frame rate.
    /// </summary>
    public AnimatorUpdateMode UpdateMode;

    [NonSerialized] private ControllerPlan? plan;
    [NonSerialized] private ParamValue[] values = [];
    [NonSerialized] private LayerRun[] runs = [];
    [NonSerialized] private float[] weights = [];
    [NonSerialized] private readonly PartBinding binding = new();
    [NonSerialized] private readonly Pose poseA = new(), poseB = new(), poseC = new();
    [NonSerialized] private readonly List<PendingEvents> pendingEvents = new(4);
    [NonSerialized] private HashSet<int>? warned;
    [NonSerialized] private AnimationSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    /// <summary>The state machine played; shared, like an asset. Setting it starts from its defaults.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            plan = null;
            values = [];
            runs = [];
        }
    }

    /// <summary>Playback speed multiplier for every layer (1 = normal; negative is treated as 0).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.WarningOnce($"animator-speed:{GetHashCode()}", $"Animator speed {value} is not finite; ignored.", this);
                return;
            }
            speed = value;
        }
    }

    // ---- hashing ----

    /// <summary>
    /// A stable 32-bit id of a name (FNV-1a over its UTF-8 bytes): the same name gives the same id
    /// in every run and on every machine. Parameters and states can be addressed by it.
    /// </summary>
    public static int StringToHash(string? name)
    {
        uint h = 2166136261u;
        if (string.IsNullOrEmpty(name)) return unchecked((int)h);
        Span<byte> buf = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(buf);
            for (int i = 0; i < n; i++)
            {
                h ^= buf[i];
                h *= 16777619u;
            }
        }
        return unchecked((int)h);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => Find(name, warn: false) >= 0;

    public void SetFloat(string name, float value) => SetFloat(Find(name), name, value);
    public void SetFloat(int id, float value) => SetFloat(Find(id), null, value);
    public float GetFloat(string name) => Read(Find(name), AnimatorParameterType.Float, name).F;
    public float GetFloat(int id) => Read(Find(id), AnimatorParameterType.Float, null).F;

    public void SetInt(string name, int value) => Write(Find(name), AnimatorParameterType.Int, name, new ParamValue { I = value });
    public void SetInt(int id, int value) => Write(Find(id), AnimatorParameterType.Int, null, new ParamValue { I = value });
    public int GetInt(string name) => Read(Find(name), AnimatorParameterType.Int, name).I;
    public int GetInt(int id) => Read(Find(id), AnimatorParameterType.Int, null).I;

    /// <summary>Sets a bool (or a trigger: true sets it, false resets it).</summary>
    public void SetBool(string name, bool value) => Write(Find(name), AnimatorParameterType.Bool, name, new ParamValue { B = value });
    public void SetBool(int id, bool value) => Write(Find(id), AnimatorParameterType.Bool, null, new ParamValue { B = value });

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Read(Find(name), AnimatorParameterType.Bool, name).B;
    public bool GetBool(int id) => Read(Find(id), AnimatorParameterType.Bool, null).B;

    public void SetTrigger(string name) => Write(Find(name), AnimatorParameterType.Trigger, name, new ParamValue { B = true });
    public void SetTrigger(int id) => Write(Find(id), AnimatorParameterType.Trigger, null, new ParamValue { B = true });
    public void ResetTrigger(string name) => Write(Find(name), AnimatorParameterType.Trigger, name, default);
    public void ResetTrigger(int id) => Write(Find(id), AnimatorParameterType.Trigger, null, default);

    private void SetFloat(int index, string? name, float value)
    {
        if (index >= 0 && !float.IsFinite(value))
        {
            var pname = plan!.Parameters[index].Name;
            Log.WarningOnce($"animator-parameter-nan:{pname}", $"Animator parameter '{pname}' was given the non-finite value {value}; ignored.", this);
            return;
        }
        Write(index, AnimatorParameterType.Float, name, new ParamValue { F = value });
    }

    private int Find(string name, bool warn = true)
    {
        if (!EnsurePlan(warn)) return -1;
        int id = StringToHash(name);
        int i = plan!.FindParameter(id);
        if (i >= 0 && plan.Parameters[i].Name == name) return i;
        if (warn) Missing(id, name);
        return -1;
    }

    private int Find(int id)
    {
        if (!EnsurePlan(true)) return -1;
        int i = plan!.FindParameter(id);
        if (i < 0) Missing(id, null);
        return i;
    }

    private void Missing(int id, string? name)
    {
        warned ??= new HashSet<int>();
        if (!warned.Add(id)) return;
        string label = name is null ? $"with id {id}" : $"'{name}'";
        Log.WarningOnce($"animator-parameter:{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            $"Animator parameter {label} does not exist in controller '{controller?.Name}'; ignored.", this);
    }

    private static bool Fits(AnimatorParameterType have, AnimatorParameterType want) =>
        have == want || (want == AnimatorParameterType.Bool && have == AnimatorParameterType.Trigger);

    private void Write(int index, AnimatorParameterType type, string? name, ParamValue v)
    {
        if (index < 0) return;
        var p = plan!.Parameters[index];
        if (!Fits(p.Type, type)) { Mismatch(p, type); return; }
        ref var slotValue = ref values[index];
        switch (p.Type)
        {
            case AnimatorParameterType.Float: slotValue.F = v.F; break;
            case AnimatorParameterType.Int: slotValue.I = v.I; break;
            default: slotValue.B = v.B; break;
        }
    }

    private ParamValue Read(int index, AnimatorParameterType type, string? name)
    {
        if (index < 0) return default;
        var p = plan!.Parameters[index];
        if (!Fits(p.Type, type)) { Mismatch(p, type); return default; }
        return values[index];
    }

    private void Mismatch(AnimatorParameter p, AnimatorParameterType asked) =>
        Log.WarningOnce($"animator-parameter-type:{p.Name}:{asked}",
            $"Animator parameter '{p.Name}' is a {p.Type}, not a {asked}; ignored.", this);

    // ---- layers and states ----

    public int LayerCount => EnsurePlan(false) ? plan!.Layers.Length : 0;

    public string GetLayerName(int layer) => ValidLayer(layer) ? plan!.Layers[layer].Source.Name : "";

    public int GetLayerIndex(string name)
    {
        if (!EnsurePlan(false)) return -1;
        for (int i = 0; i < plan!.Layers.Length; i++) if (plan.Layers[i].Source.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? (layer == 0 ? 1f : weights[layer]) : 0f;

    /// <summary>This animator's weight for a layer above the base layer (starts at the layer's own weight).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!ValidLayer(layer) || !float.IsFinite(weight)) return;
        weights[layer] = Mathx.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        ref var r = ref runs[layer];
        if (r.State < 0) return default;
        return Info(plan!.Layers[layer].States[r.State], r.Time);
    }

    /// <summary>The destination while a layer blends, else an invalid info.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        ref var r = ref runs[layer];
        if (!r.InTransition) return default;
        return Info(plan!.Layers[layer].States[r.Next], r.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && runs[layer].InTransition;

    private static AnimatorStateInfo Info(StatePlan s, float time)
    {
        float cycle = s.CycleLength;
        float sp = MathF.Abs(s.Source.Speed);
        return new AnimatorStateInfo(s.Source, time / cycle, sp > 1e-6f ? cycle / sp : cycle);
    }

    /// <summary>Switches to a state at once (short name or full path; layer -1 searches every layer).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(stateName, 0, layer, out int li, out int si)) Jump(li, si, normalizedTime);
    }

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(null, stateHash, layer, out int li, out int si)) Jump(li, si, normalizedTime);
    }

    /// <summary>Blends from what the layer plays now to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(stateName, 0, layer, out int li, out int si)) Fade(li, si, duration, normalizedTime);
    }

    public void CrossFade(int stateHash, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (FindState(null, stateHash, layer, out int li, out int si)) Fade(li, si, duration, normalizedTime);
    }

    /// <summary>Looks for the animated parts again (after parts were added, removed or renamed); keeps the states.</summary>
    public void Rebind()
    {
        if (!EnsurePlan(false)) return;
        binding.Refresh(Transform, force: true);
    }

    private void Jump(int li, int si, float normalizedTime)
    {
        ref var r = ref runs[li];
        r.State = si;
        r.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * plan!.Layers[li].States[si].CycleLength;
        r.InTransition = false;
        r.Next = -1;
        r.Fresh = true;
    }

    private void Fade(int li, int si, float duration, float normalizedTime)
    {
        if (!(duration > 0f) || !float.IsFinite(duration)) { Jump(li, si, normalizedTime); return; }
        ref var r = ref runs[li];
        if (r.InTransition)
        {
            r.State = r.Next;
            r.Time = r.NextTime;
            r.Fresh = r.NextFresh;
        }
        if (r.State < 0) { Jump(li, si, normalizedTime); return; }
        r.Next = si;
        r.NextTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * plan!.Layers[li].States[si].CycleLength;
        r.Elapsed = 0f;
        r.Duration = duration;
        r.InTransition = true;
        r.NextFresh = true;
    }

    private bool FindState(string? name, int hash, int layer, out int li, out int si)
    {
        li = si = -1;
        if (!EnsurePlan(true)) return false;
        var layers = plan!.Layers;
        if (layer >= layers.Length)
        {
            Log.WarningOnce($"animator-layer:{controller!.Name}:{layer}", $"Animator controller '{controller.Name}' has no layer {layer}.", this);
            return false;
        }
        int from = layer < 0 ? 0 : layer, to = layer < 0 ? layers.Length : layer + 1;
        for (int l = from; l < to; l++)
        {
            var states = layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                var st = states[s].Source;
                bool match = name is not null
                    ? st.Name == name || st.FullPath == name
                    : st.ShortNameHash == hash || st.FullPathHash == hash;
                if (!match) continue;
                li = l;
                si = s;
                return true;
            }
        }
        string label = name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Log.WarningOnce($"animator-state:{controller!.Name}:{label}", $"Animator controller '{controller.Name}' has no state '{label}'.", this);
        return false;
    }

    private bool ValidLayer(int layer) => EnsurePlan(false) && layer >= 0 && layer < runs.Length;

    // ---- lifecycle ----

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<AnimationSystem>();
        system.Animators.Add(this);
    }

    internal override void EngineDisable()
    {
        system?.Animators.Remove(this);
        var o = SceneObjectOrNull;
        if (o is not null && !o.ActiveInHierarchy && !KeepStateOnDisable && plan is not null) ResetToDefaults();
    }

    // ---- the update ----

    /// <summary>Builds the runtime data for the controller (again after it changed).</summary>
    private bool EnsurePlan(bool warn)
    {
        var c = controller;
        if (c is null)
        {
            if (warn) Log.WarningOnce($"animator-no-controller:{GetHashCode()}", "Animator has no controller; the call is ignored.", this);
            return false;
        }
        var p = c.GetPlan();
        if (!ReferenceEquals(p, plan)) Rebuild(p);
        return true;
    }

    private void Rebuild(ControllerPlan p)
    {
        var old = plan;
        var oldValues = values;
        var oldRuns = runs;
        plan = p;
        values = new ParamValue[p.Parameters.Length];
        runs = new LayerRun[p.Layers.Length];
        weights = new float[p.Layers.Length];
        ResetToDefaults();
        if (old is not null && ReferenceEquals(old.Source, p.Source))
        {
            // The same controller changed: keep parameter values and the states that still exist.
            for (int i = 0; i < old.Parameters.Length && i < oldValues.Length; i++)
            {
                int j = p.FindParameter(old.Parameters[i].Id);
                if (j >= 0 && p.Parameters[j].Type == old.Parameters[i].Type) values[j] = oldValues[i];
            }
            for (int l = 0; l < Math.Min(old.Layers.Length, p.Layers.Length) && l < oldRuns.Length; l++)
            {
                var r = oldRuns[l];
                if (r.State < 0 || r.State >= old.Layers[l].States.Length) continue;
                var was = old.Layers[l].States[r.State].Source;
                for (int s = 0; s < p.Layers[l].States.Length; s++)
                    if (ReferenceEquals(p.Layers[l].States[s].Source, was)) { runs[l] = new LayerRun { State = s, Time = r.Time, Next = -1 }; break; }
            }
        }
        binding.Configure(p.PartPaths, p.PartChannels);
        int n = p.PartPaths.Length;
        poseA.Resize(n);
        poseB.Resize(n);
        poseC.Resize(n);
    }

    private void ResetToDefaults()
    {
        var p = plan!;
        for (int i = 0; i < values.Length; i++)
        {
            var d = p.Parameters[i];
            values[i] = new ParamValue { F = d.DefaultFloat, I = d.DefaultInt, B = d.Type == AnimatorParameterType.Bool && d.DefaultBool };
        }
        for (int l = 0; l < runs.Length; l++)
        {
            runs[l] = new LayerRun { State = p.Layers[l].DefaultState, Next = -1, Fresh = true };
            weights[l] = Mathx.Clamp01(p.Layers[l].Source.Weight);
        }
    }

    void IAnimated.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        if (!EnsurePlan(false)) return;
        var p = plan!;
        binding.Refresh(Transform);
        float d = dt * (speed > 0f ? speed : 0f);
        if (!float.IsFinite(d)) d = 0f;

        for (int l = 0; l < runs.Length; l++) Step(p.Layers[l], ref runs[l], d);

        if (binding.Count > 0)
        {
            poseA.SetRest(binding);
            SampleLayer(p.Layers[0], ref runs[0], poseA, poseB, writeRest: true);
            for (int l = 1; l < runs.Length; l++)
            {
                float w = weights[l];
                if (w <= 0f || runs[l].State < 0) continue;
                poseB.Clear();
                SampleLayer(p.Layers[l], ref runs[l], poseB, poseC, writeRest: false);
                poseA.BlendTowards(poseB, w);
            }
            binding.Apply(poseA);
        }

        if (pendingEvents.Count > 0)
        {
            var o = SceneObject;
            for (int i = 0; i < pendingEvents.Count; i++)
            {
                var e = pendingEvents[i];
                PoseMath.FireEvents(e.Clip, e.From, e.To, e.Loop, e.Fresh, o);
            }
            pendingEvents.Clear();
        }
    }

    private void Step(LayerPlan lp, ref LayerRun r, float d)
    {
        if (r.State < 0) return;
        var st = lp.States[r.State];
        float prev = r.Time;
        r.Time += d * st.Source.Speed;
        QueueEvents(st, prev, r.Time, ref r.Fresh);

        if (r.InTransition)
        {
            var nx = lp.States[r.Next];
            float pn = r.NextTime;
            r.NextTime += d * nx.Source.Speed;
            QueueEvents(nx, pn, r.NextTime, ref r.NextFresh);
            r.Elapsed += d;
            if (r.Elapsed >= r.Duration)
            {
                r.State = r.Next;
                r.Time = r.NextTime;
                r.Fresh = r.NextFresh;
                r.Next = -1;
                r.InTransition = false;
            }
            return;
        }

        float cycle = st.CycleLength;
        float prevN = prev / cycle, nowN = r.Time / cycle;
        bool loop = st.Source.Loop;
        var any = lp.AnyTransitions;
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (t.Destination == r.State && !t.Source.CanTransitionToSelf) continue;
            if (Holds(t, prevN, nowN, loop)) { Begin(lp, ref r, t); return; }
        }
        var own = st.Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (Holds(t, prevN, nowN, loop)) { Begin(lp, ref r, t); return; }
        }
    }

    private bool Holds(TransitionPlan t, float prevN, float nowN, bool loop)
    {
        var src = t.Source;
        if (src.HasExitTime)
        {
            float e = src.ExitTime;
            bool reached = loop && e < 1f
                ? MathF.Floor(nowN - e) > MathF.Floor(prevN - e)   // passed e in some cycle this update
                : nowN >= e;
            if (!reached) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            ref readonly var c = ref conds[i];
            if (c.Parameter < 0) return false;
            var v = values[c.Parameter];
            float num = c.IsInt ? v.I : v.F;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v.B,
                AnimatorConditionMode.IfNot => !v.B,
                AnimatorConditionMode.Greater => num > c.Threshold,
                AnimatorConditionMode.Less => num < c.Threshold,
                AnimatorConditionMode.Equals => c.IsInt ? v.I == (int)MathF.Round(c.Threshold) : num == c.Threshold,
                AnimatorConditionMode.NotEquals => c.IsInt ? v.I != (int)MathF.Round(c.Threshold) : num != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Begin(LayerPlan lp, ref LayerRun r, TransitionPlan t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Length; i++)
            if (conds[i].IsTrigger) values[conds[i].Parameter].B = false; // the trigger is consumed
        var dest = lp.States[t.Destination];
        float start = t.Source.Offset * dest.CycleLength;
        if (t.Source.Duration <= 0f)
        {
            r.State = t.Destination;
            r.Time = start;
            r.Fresh = true;
            return;
        }
        r.Next = t.Destination;
        r.NextTime = start;
        r.Elapsed = 0f;
        r.Duration = t.Source.Duration;
        r.InTransition = true;
        r.NextFresh = true;
    }

    private void SampleLayer(LayerPlan lp, ref LayerRun r, Pose into, Pose scratch, bool writeRest)
    {
        var st = lp.States[r.State];
        SampleState(st, r.Time, into);
        if (!r.InTransition) return;
        if (writeRest) scratch.SetRest(binding); else scratch.Clear();
        SampleState(lp.States[r.Next], r.NextTime, scratch);
        into.BlendTowards(scratch, r.Duration > 0f ? r.Elapsed / r.Duration : 1f);
    }

    private static void SampleState(StatePlan st, float time, Pose into)
    {
        var clip = st.Clip;
        if (clip is null || st.Map.Length == 0) return;
        into.Sample(clip, st.Map, PoseMath.WrapTime(time, clip.Length, st.Source.Loop ? WrapMode.Loop : WrapMode.ClampForever));
    }

    private void QueueEvents(StatePlan st, float from, float to, ref bool fresh)
    {
        var clip = st.Clip;
        bool wasFresh = fresh;
        if (to > from) fresh = false;
        if (clip is null || clip.Events.Count == 0 || !(to > from)) return;
        pendingEvents.Add(new PendingEvents(clip, from, to, st.Source.Loop, wasFresh));
    }

    /// <summary>A readable summary for logs and automation.</summary>
    public string Describe()
    {
        if (!EnsurePlan(false)) return "Animator (no controller)";
        var sb = new StringBuilder();
        for (int l = 0; l < runs.Length; l++)
        {
            if (l > 0) sb.Append("; ");
            var info = GetCurrentStateInfo(l);
            sb.Append(info.ToString());
            if (runs[l].InTransition) sb.Append(" -> ").Append(GetNextStateInfo(l).FullPath);
        }
        return sb.ToString();
    }

    private struct ParamValue
    {
        public float F;
        public int I;
        public bool B;
    }

    private struct LayerRun
    {
        public int State;
        public float Time;      // seconds into the state's clip, at speed 1 units
        public int Next;
        public float NextTime;
        public float Elapsed;
        public float Duration;
        public bool InTransition;
        public bool Fresh;      // the state has just started: an event at its start time still fires
        public bool NextFresh;
    }

    private readonly record struct PendingEvents(PoseClip Clip, float From, float To, bool Loop, bool Fresh);
}
