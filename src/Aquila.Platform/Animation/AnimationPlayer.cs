namespace Aquila.Platform.Animation;

/// <summary>One clip of an <see cref="AnimationPlayer"/> and how it plays: time, speed, wrap mode, weight.</summary>
public sealed class AnimationClipState
{
    private float speed = 1f;
    private float time;

    internal AnimationClipState(string name, PoseClip clip, WrapMode wrap)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrap;
    }

    public string Name { get; }
    public PoseClip Clip { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    /// <summary>Playback time in seconds (it keeps growing past the end for looping and clamped clips).</summary>
    public float Time
    {
        get => time;
        set { if (float.IsFinite(value)) time = value; }
    }

    public float NormalizedTime
    {
        get => time / Clip.CycleLength;
        set { if (float.IsFinite(value)) time = value * Clip.CycleLength; }
    }

    public WrapMode WrapMode { get; set; }

    /// <summary>The wrap mode in effect (Default resolved from the clip).</summary>
    public WrapMode EffectiveWrapMode => WrapMode == WrapMode.Default ? (Clip.Loop ? WrapMode.Loop : WrapMode.Once) : WrapMode;

    /// <summary>Whether the clip is playing.</summary>
    public bool Enabled { get; set; }

    public float Weight { get; set; }

    internal float TargetWeight;
    internal float FadeRate; // weight per second towards the target; 0: no fade
    internal int[] Map = [];
    internal int MapVersion = int.MinValue;
    internal bool Finished;
    internal bool Fresh;
}

/// <summary>
/// The named-clip ("legacy") player: clips by name, played, cross-faded and stopped by code, in
/// the animation phase with scaled time. Playing a clip stops the others (a cross-fade fades them
/// out). Clips write only the channels they key; parts keep their pose after a stop. Clip events
/// are sent as messages to this object. With <see cref="PlayAutomatically"/> the default
/// <see cref="Clip"/> starts whenever the player is enabled.
///
/// Per-clip settings made through <c>this[name]</c> are runtime state (a copy of the object
/// starts from each clip's own wrap mode and speed 1); give <see cref="AddClip"/> the wrap mode
/// to make it part of the scene data.
/// </summary>
public sealed class AnimationPlayer : Component, IAnimated
{
    /// <summary>The default clip, played by <see cref="Play()"/> and automatically.</summary>
    public PoseClip? Clip;

    public bool PlayAutomatically = true;

    private List<ClipEntry> clips = new();

    [NonSerialized] private readonly List<AnimationClipState> states = new();
    [NonSerialized] private readonly PartBinding binding = new();
    [NonSerialized] private readonly Pose pose = new(), scratch = new();
    [NonSerialized] private readonly List<(PoseClip Clip, float From, float To, bool Loop, bool Fresh)> pendingEvents = new(4);
    [NonSerialized] private int bindingVersion = -1;
    [NonSerialized] private Dictionary<PoseClip, int[]> maps = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private int structureVersion;
    [NonSerialized] private AnimationSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    private readonly record struct ClipEntry(string Name, PoseClip Clip, WrapMode Wrap);

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/> (default: the clip's name).</summary>
    public void AddClip(PoseClip clip, string? name = null, WrapMode wrapMode = WrapMode.Default)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name != name) continue;
            clips[i] = new ClipEntry(name, clip, wrapMode);
            RemoveState(name);
            structureVersion++;
            return;
        }
        clips.Add(new ClipEntry(name, clip, wrapMode));
        structureVersion++;
    }

    public void RemoveClip(string name)
    {
        for (int i = clips.Count - 1; i >= 0; i--)
            if (clips[i].Name == name) clips.RemoveAt(i);
        RemoveState(name);
        structureVersion++;
    }

    public int ClipCount => clips.Count;

    public PoseClip? GetClip(string name)
    {
        foreach (var e in clips) if (e.Name == name) return e.Clip;
        return null;
    }

    /// <summary>The state of the named clip, or null (logged once) when there is none.</summary>
    public AnimationClipState? this[string name] => State(name, warn: true);

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            Log.WarningOnce($"animation-player-default:{GetHashCode()}", "Animation player has no default clip to play.", this);
            return false;
        }
        return Play(NameOf(Clip));
    }

    /// <summary>Plays the named clip from its start (restarting it if it plays) and stops the others.</summary>
    public bool Play(string name)
    {
        var s = State(name, warn: true);
        if (s is null) return false;
        foreach (var o in states)
        {
            if (ReferenceEquals(o, s)) continue;
            o.Enabled = false;
            o.Time = 0f;
            o.Weight = 0f;
        }
        s.Time = 0f;
        s.Enabled = true;
        s.Finished = false;
        s.Fresh = true;
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds and the others out; a clip not playing starts from its start.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = State(name, warn: true);
        if (s is null) return false;
        if (!(fadeLength > 0f) || !float.IsFinite(fadeLength)) return Play(name);
        float rate = 1f / fadeLength;
        foreach (var o in states)
        {
            if (ReferenceEquals(o, s) || !o.Enabled) continue;
            o.TargetWeight = 0f;
            o.FadeRate = rate;
        }
        if (!s.Enabled)
        {
            s.Time = 0f;
            s.Weight = 0f;
            s.Enabled = true;
            s.Finished = false;
            s.Fresh = true;
        }
        s.TargetWeight = 1f;
        s.FadeRate = rate;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the parts keep their current pose.</summary>
    public void Stop()
    {
        foreach (var s in states) StopState(s);
    }

    public void Stop(string name)
    {
        var s = State(name, warn: false);
        if (s is not null) StopState(s);
    }

    public bool IsPlaying()
    {
        foreach (var s in states) if (s.Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => State(name, warn: false) is { Enabled: true };

    private static void StopState(AnimationClipState s)
    {
        s.Enabled = false;
        s.Finished = false;
        s.Time = 0f;
        s.Weight = 0f;
        s.FadeRate = 0f;
    }

    private string NameOf(PoseClip clip)
    {
        foreach (var e in clips) if (ReferenceEquals(e.Clip, clip)) return e.Name;
        AddClip(clip);
        return clip.Name;
    }

    private AnimationClipState? State(string name, bool warn)
    {
        foreach (var s in states) if (s.Name == name) return s;
        foreach (var e in clips)
        {
            if (e.Name != name) continue;
            var s = new AnimationClipState(e.Name, e.Clip, e.Wrap);
            states.Add(s);
            return s;
        }
        if (warn)
            Log.WarningOnce($"animation-player-clip:{SceneObjectOrNull?.Path}:{name}", $"Animation player has no clip named '{name}'.", this);
        return null;
    }

    private void RemoveState(string name)
    {
        for (int i = states.Count - 1; i >= 0; i--) if (states[i].Name == name) states.RemoveAt(i);
    }

    // ---- lifecycle ----

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<AnimationSystem>();
        system.Players.Add(this);
        if (PlayAutomatically && Clip is not null) Play();
    }

    internal override void EngineDisable() => system?.Players.Remove(this);

    // ---- the update ----

    void IAnimated.Advance(float dt)
    {
        EnsureBinding();
        binding.Refresh(Transform);
        bool any = false;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            AdvanceState(s, dt);
            any |= s.Enabled;
        }
        if (any && binding.Count > 0)
        {
            // Running weighted average over the playing clips.
            pose.Clear();
            float acc = 0f;
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (!s.Enabled || s.Weight <= 0f) continue;
                if (s.MapVersion != bindingVersion)
                {
                    s.Map = maps.TryGetValue(s.Clip, out var m) ? m : [];
                    s.MapVersion = bindingVersion;
                }
                scratch.Clear();
                scratch.Sample(s.Clip, s.Map, PoseMath.WrapTime(s.Time, s.Clip.Length, s.EffectiveWrapMode));
                acc += s.Weight;
                pose.BlendTowards(scratch, s.Weight / acc);
            }
            if (acc > 0f) binding.Apply(pose);
        }
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.Enabled && s.Finished) StopState(s); // a once clip showed its last pose; it stops rewound
        }
        if (pendingEvents.Count > 0)
        {
            var o = SceneObject;
            for (int i = 0; i < pendingEvents.Count; i++)
            {
                var (clip, from, to, loop, fresh) = pendingEvents[i];
                PoseMath.FireEvents(clip, from, to, loop, fresh, o);
            }
            pendingEvents.Clear();
        }
    }

    private void AdvanceState(AnimationClipState s, float dt)
    {
        if (s.FadeRate > 0f)
        {
            s.Weight = Mathx.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
            if (s.Weight == s.TargetWeight)
            {
                s.FadeRate = 0f;
                if (s.TargetWeight <= 0f) { StopState(s); return; }
            }
        }
        float prev = s.Time;
        s.Time = prev + dt * s.Speed;
        var mode = s.EffectiveWrapMode;
        float len = s.Clip.Length;
        bool once = mode == WrapMode.Once;
        bool fresh = s.Fresh;
        if (s.Time > prev) s.Fresh = false;
        if (s.Clip.Events.Count > 0 && s.Time > prev)
            pendingEvents.Add((s.Clip, prev, s.Time, mode == WrapMode.Loop, fresh));
        if (once && (s.Time >= len || s.Time < 0f))
        {
            s.Time = s.Time < 0f ? 0f : len;
            s.Finished = true;
        }
    }

    private void EnsureBinding()
    {
        if (Clip is not null && !HasClip(Clip)) AddClip(Clip);
        int v = structureVersion * 7919;
        for (int i = 0; i < clips.Count; i++) v += clips[i].Clip.Version * (i + 7);
        if (v == bindingVersion) return;
        bindingVersion = v;
        var list = new List<PoseClip>(clips.Count);
        foreach (var e in clips) list.Add(e.Clip);
        var (paths, channels, m) = BindingBuilder.Build(list);
        maps = m;
        binding.Configure(paths, channels);
        pose.Resize(paths.Length);
        scratch.Resize(paths.Length);
    }

    private bool HasClip(PoseClip clip)
    {
        foreach (var e in clips) if (ReferenceEquals(e.Clip, clip)) return true;
        return false;
    }
}
