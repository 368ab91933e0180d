namespace Aquila.Platform.Animation;

/// <summary>
/// Plays a cutscene timeline built by code: moves a camera transform along a path of points (each
/// with a travel time and easing, facing a set rotation or a target) and runs keyed events at
/// their times, then an end event (the <see cref="OnEnd"/> callback and/or a message).
///
/// Timing: <see cref="ActivateCutscene"/> starts from time 0; the animation phase of that frame
/// places the camera and runs the events at time 0, and each later frame advances the time by the
/// frame's scaled time (a time scale of 0 holds the cutscene). An event at time t runs in the
/// first frame whose cutscene time is at or after t; events at the same time run in the order
/// they were added. The cutscene ends in the frame its time reaches <see cref="Duration"/> (the
/// later of the path's end and the last event).
///
/// Disabling the component, deactivating its object or destroying it stops the cutscene without
/// the end event; <see cref="Stop"/> does the same. <see cref="Skip"/> jumps to the end: the camera
/// goes to the last point, pending events run in order (unless asked not to), then the end event.
/// Events and points added while playing take effect at the next activation.
/// </summary>
public sealed class CutscenePlayer : Component, IAnimated
{
    /// <summary>The transform moved along the path (default: this object's own).</summary>
    public Transform? Camera;

    /// <summary>Curve through the points (Catmull-Rom) instead of straight segments.</summary>
    public bool SmoothPath;

    public List<CutscenePoint> Points = new();
    public List<CutsceneEvent> Events = new();

    /// <summary>Called when the cutscene reaches its end (or is skipped), not when it is stopped.</summary>
    public Action? OnEnd;

    /// <summary>A message sent when the cutscene ends, to <see cref="EndTarget"/> or the object named <see cref="EndTargetName"/>.</summary>
    public string? EndMessage;
    public SceneObject? EndTarget;
    public string? EndTargetName;
    public object? EndArgument;

    [NonSerialized] private bool playing;
    [NonSerialized] private bool firstFrame;
    [NonSerialized] private double time;
    [NonSerialized] private float duration;
    [NonSerialized] private int nextEvent;
    [NonSerialized] private CutsceneEvent[] order = [];
    [NonSerialized] private CutscenePoint[] path = [];
    [NonSerialized] private float[] arrivals = [];
    [NonSerialized] private AnimationSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    public bool IsPlaying => playing;

    /// <summary>Seconds since the cutscene started.</summary>
    public float Time => (float)time;

    /// <summary>The later of the path's end and the last event's time.</summary>
    public float Duration => playing ? duration : ComputeDuration(Points, Events);

    // ---- building ----

    public CutscenePlayer AddPoint(Vector3 position, Quaternion rotation, float duration = 0f, CutsceneEase ease = CutsceneEase.EaseInOut)
    {
        Points.Add(new CutscenePoint { Position = position, Rotation = rotation, Duration = duration, Ease = ease });
        return this;
    }

    public CutscenePlayer AddLookPoint(Vector3 position, Transform lookAt, float duration = 0f, CutsceneEase ease = CutsceneEase.EaseInOut)
    {
        Points.Add(new CutscenePoint { Position = position, LookAt = lookAt, Duration = duration, Ease = ease });
        return this;
    }

    public CutscenePlayer AddLookPoint(Vector3 position, Vector3 lookAtPoint, float duration = 0f, CutsceneEase ease = CutsceneEase.EaseInOut)
    {
        Points.Add(new CutscenePoint { Position = position, LookAtPoint = lookAtPoint, Duration = duration, Ease = ease });
        return this;
    }

    public CutscenePlayer AddEvent(CutsceneEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Events.Add(e);
        return this;
    }

    public CutscenePlayer SendMessageAt(float time, string target, string message, object? argument = null) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.SendMessage, TargetName = target, Name = message, Argument = argument });

    public CutscenePlayer SetFloatAt(float time, string target, string parameter, float value) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.SetFloat, TargetName = target, Name = parameter, FloatValue = value });

    public CutscenePlayer SetIntAt(float time, string target, string parameter, int value) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.SetInt, TargetName = target, Name = parameter, IntValue = value });

    public CutscenePlayer SetBoolAt(float time, string target, string parameter, bool value) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.SetBool, TargetName = target, Name = parameter, BoolValue = value });

    public CutscenePlayer SetTriggerAt(float time, string target, string parameter) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.SetTrigger, TargetName = target, Name = parameter });

    public CutscenePlayer PlayClipAt(float time, string target, string clip) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.PlayClip, TargetName = target, Name = clip });

    public CutscenePlayer SetActiveAt(float time, string target, bool active) =>
        AddEvent(new CutsceneEvent { Time = time, Action = active ? CutsceneAction.Activate : CutsceneAction.Deactivate, TargetName = target });

    public CutscenePlayer CallAt(float time, Action callback) =>
        AddEvent(new CutsceneEvent { Time = time, Action = CutsceneAction.Callback, Callback = callback });

    // ---- playing ----

    /// <summary>Starts (or restarts) the cutscene from time 0.</summary>
    public void ActivateCutscene()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Cutscene cannot start: its player is disabled or its object inactive.", this);
            return;
        }
        path = Points.Where(p => p is not null).ToArray();
        arrivals = new float[path.Length];
        float at = 0f;
        for (int i = 0; i < path.Length; i++)
        {
            float d = path[i].Duration;
            if (!float.IsFinite(d) || d < 0f)
            {
                Log.Warning($"Cutscene point {i} has an invalid duration {d}; using 0.", this);
                d = 0f;
            }
            at += d;
            arrivals[i] = at;
        }
        var list = new List<CutsceneEvent>();
        foreach (var e in Events)
        {
            if (e is null) continue;
            if (!float.IsFinite(e.Time))
            {
                Log.Warning($"Cutscene event {e} has an invalid time; skipped.", this);
                continue;
            }
            list.Add(e);
        }
        // Stable: events at the same time keep the order they were added in.
        order = list.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();
        duration = ComputeDuration(Points, Events);
        time = 0;
        nextEvent = 0;
        firstFrame = true;
        playing = true;
    }

    /// <summary>Stops where it is, without the end event.</summary>
    public void Stop() => playing = false;

    /// <summary>Jumps to the end: last camera point, pending events (unless <paramref name="runPendingEvents"/> is false), then the end event.</summary>
    public void Skip(bool runPendingEvents = true)
    {
        if (!playing) return;
        time = duration;
        PlaceCamera((float)time);
        if (runPendingEvents) RunDue(double.PositiveInfinity);
        else nextEvent = order.Length;
        if (playing) Finish();
    }

    private static float ComputeDuration(List<CutscenePoint> points, List<CutsceneEvent> events)
    {
        float pathEnd = 0f, last = 0f;
        foreach (var p in points) if (p is not null && float.IsFinite(p.Duration) && p.Duration > 0f) pathEnd += p.Duration;
        foreach (var e in events) if (e is not null && float.IsFinite(e.Time) && e.Time > last) last = e.Time;
        return MathF.Max(pathEnd, last);
    }

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<AnimationSystem>();
        system.Cutscenes.Add(this);
    }

    internal override void EngineDisable()
    {
        playing = false;
        system?.Cutscenes.Remove(this);
    }

    void IAnimated.Advance(float dt)
    {
        if (!playing) return;
        if (firstFrame) firstFrame = false;
        else time += dt;
        PlaceCamera((float)time);
        RunDue(time);
        if (playing && time >= duration) Finish();
    }

    private void RunDue(double upTo)
    {
        while (playing && nextEvent < order.Length && order[nextEvent].Time <= upTo)
        {
            var e = order[nextEvent++];
            try { Run(e); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    private void Finish()
    {
        playing = false;
        if (OnEnd is { } cb)
        {
            try { cb(); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
        if (!string.IsNullOrEmpty(EndMessage))
        {
            var target = EndTarget is { IsDestroyed: false } t ? t : Lookup(EndTargetName, "end message");
            target?.SendMessage(EndMessage, EndArgument);
        }
    }

    private void Run(CutsceneEvent e)
    {
        if (e.Action == CutsceneAction.Callback)
        {
            e.Callback?.Invoke();
            return;
        }
        var target = e.Target is { IsDestroyed: false } t ? t : Lookup(e.TargetName, e.ToString());
        if (target is null) return;
        string name = e.Name ?? "";
        switch (e.Action)
        {
            case CutsceneAction.SendMessage:
                target.SendMessage(name, e.Argument);
                break;
            case CutsceneAction.Activate:
                target.SetActive(true);
                break;
            case CutsceneAction.Deactivate:
                target.SetActive(false);
                break;
            case CutsceneAction.PlayClip:
                var player = target.GetComponent<AnimationPlayer>() ?? target.GetComponentInChildren<AnimationPlayer>(true);
                if (player is null) Log.Warning($"Cutscene event {e}: '{target.Path}' has no animation player.", this);
                else player.Play(name);
                break;
            default:
                var anim = target.GetComponent<Animator>() ?? target.GetComponentInChildren<Animator>(true);
                if (anim is null)
                {
                    Log.Warning($"Cutscene event {e}: '{target.Path}' has no animator.", this);
                    break;
                }
                switch (e.Action)
                {
                    case CutsceneAction.SetFloat: anim.SetFloat(name, e.FloatValue); break;
                    case CutsceneAction.SetInt: anim.SetInt(name, e.IntValue); break;
                    case CutsceneAction.SetBool: anim.SetBool(name, e.BoolValue); break;
                    case CutsceneAction.SetTrigger: anim.SetTrigger(name); break;
                    case CutsceneAction.ResetTrigger: anim.ResetTrigger(name); break;
                }
                break;
        }
    }

    private SceneObject? Lookup(string? nameOrPath, string what)
    {
        if (string.IsNullOrEmpty(nameOrPath))
        {
            Log.Warning($"Cutscene {what}: no target object given.", this);
            return null;
        }
        var o = SceneLookup.FindIncludingInactive(nameOrPath);
        if (o is null) Log.Warning($"Cutscene {what}: no object named '{nameOrPath}' in the loaded scenes.", this);
        return o;
    }

    // ---- the camera path ----

    private void PlaceCamera(float t)
    {
        int n = path.Length;
        if (n == 0) return;
        var cam = Camera is { IsDestroyed: false } c ? c : Transform;
        Vector3 pos;
        Quaternion rot;
        if (n == 1 || t <= arrivals[0])
        {
            pos = path[0].Position;
            rot = Facing(path[0], pos);
        }
        else if (t >= arrivals[n - 1])
        {
            pos = path[n - 1].Position;
            rot = Facing(path[n - 1], pos);
        }
        else
        {
            int i = 1;
            while (i < n - 1 && arrivals[i] < t) i++;
            var a = path[i - 1];
            var b = path[i];
            float span = arrivals[i] - arrivals[i - 1];
            float u = span > 0f ? (t - arrivals[i - 1]) / span : 1f;
            float e = Ease(u, b.Ease);
            if (SmoothPath)
            {
                var p0 = path[Math.Max(0, i - 2)].Position;
                var p3 = path[Math.Min(n - 1, i + 1)].Position;
                pos = CatmullRom(p0, a.Position, b.Position, p3, e);
            }
            else pos = Vector3.Lerp(a.Position, b.Position, e);
            rot = Platform.Rotation.Slerp(Facing(a, pos), Facing(b, pos), e);
        }
        cam.SetPositionAndRotation(pos, rot);
    }

    private static Quaternion Facing(CutscenePoint p, Vector3 from)
    {
        Vector3? target = p.LookAt is { IsDestroyed: false } lt ? lt.Position : p.LookAtPoint;
        if (target is { } tp)
        {
            var d = tp - from;
            if (d.LengthSquared() > 1e-10f) return Platform.Rotation.LookRotation(d);
        }
        return p.Rotation;
    }

    internal static float Ease(float u, CutsceneEase ease)
    {
        u = Mathx.Clamp01(u);
        return ease switch
        {
            CutsceneEase.EaseIn => u * u,
            CutsceneEase.EaseOut => 1f - (1f - u) * (1f - u),
            CutsceneEase.EaseInOut => u * u * (3f - 2f * u),
            _ => u,
        };
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}

