namespace Aquila.Platform.Motion;

public enum TweenLoop
{
    /// <summary>Play once to the end of the current direction, then disable and call OnComplete.</summary>
    Once,
    /// <summary>Start over from the beginning at each end.</summary>
    Loop,
    /// <summary>Turn round at each end.</summary>
    PingPong,
}

/// <summary>
/// Moves a value from From to To over Duration seconds after Delay, shaped by an Ease. The
/// component being enabled means playing: disabling pauses it where it is, enabling resumes in the
/// direction it last played. A Once tween that reaches the end of its direction samples the end
/// value, disables itself and calls OnComplete (again each time it is played to an end, even when
/// it already stood there). Tweens run in the animation phase; by default on real time, so that
/// menus animate while the game is paused at time scale 0 (set IgnoreTimeScale false for game time).
/// OnComplete, like every delegate field, is shared with copies made from a template.
/// </summary>
public abstract class Tween : Component, ISlotted
{
    private float duration = 1f;
    private float delay;

    public Ease Ease { get; set; } = Ease.Linear;
    public TweenLoop Loop { get; set; } = TweenLoop.Once;

    /// <summary>Run on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>Called when a Once tween reaches the end of its direction.</summary>
    public Action? OnComplete;

    [NonSerialized] private float factor;
    [NonSerialized] private int direction = 1;
    [NonSerialized] private float delayLeft = float.NaN; // NaN: the delay has not been armed yet
    [NonSerialized] private MotionSystem? system;
    [NonSerialized] private int slot;

    ref int ISlotted.SlotOf(int list) => ref slot;

    /// <summary>Seconds from one end to the other (0 jumps to the end at the next step).</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Tween duration {value} is invalid; kept {duration}.", owner is null ? null : this); return; }
            duration = value;
        }
    }

    /// <summary>Seconds to wait before moving, whenever it starts from an end.</summary>
    public float Delay
    {
        get => delay;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"Tween delay {value} is invalid; kept {delay}.", owner is null ? null : this); return; }
            delay = value;
        }
    }

    /// <summary>Progress from From (0) to To (1), before easing.</summary>
    public float Factor => factor;

    /// <summary>Whether it plays (or last played) from From towards To.</summary>
    public bool IsForward => direction > 0;

    /// <summary>Plays towards To from where it stands.</summary>
    public void PlayForward() => Play(1);

    /// <summary>Plays towards From from where it stands.</summary>
    public void PlayBackwards() => Play(-1);

    /// <summary>Jumps to the start of the current direction (From forwards, To backwards) and plays.</summary>
    public void Restart()
    {
        RewindToStart();
        Enabled = true;
    }

    /// <summary>Jumps to the start of the current direction (From forwards, To backwards) without changing whether it plays.</summary>
    public void RewindToStart()
    {
        factor = direction > 0 ? 0f : 1f;
        delayLeft = delay;
        Sample();
    }

    /// <summary>Applies the value for the current progress now.</summary>
    public void Sample() => Apply(Easing.Evaluate(Ease, factor));

    /// <summary>Sets the target to the value at eased progress e (0 = From, 1 = To; may lie outside for overshooting eases).</summary>
    protected abstract void Apply(float e);

    private void Play(int dir)
    {
        direction = dir;
        if (AtStart) delayLeft = delay;
        Enabled = true;
        Sample();
    }

    private bool AtStart => direction > 0 ? factor <= 0f : factor >= 1f;

    internal override void EngineEnable()
    {
        system = Engine.Current.GetSystem<MotionSystem>();
        system.Tweens.Add(this);
        if (float.IsNaN(delayLeft)) delayLeft = delay;
    }

    internal override void EngineDisable() => system?.Tweens.Remove(this);

    internal void Tick(float scaledDt, float realDt)
    {
        float dt = IgnoreTimeScale ? realDt : scaledDt;
        if (float.IsNaN(delayLeft)) delayLeft = delay;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        factor += direction * (duration > 0f ? dt / duration : float.PositiveInfinity);
        switch (Loop)
        {
            case TweenLoop.Once:
                if (direction > 0 ? factor < 1f : factor > 0f) break;
                factor = direction > 0 ? 1f : 0f;
                Sample();
                Enabled = false;
                try { OnComplete?.Invoke(); }
                catch (Exception ex) { Log.Exception(ex, this); }
                return;
            case TweenLoop.Loop:
                if (!float.IsFinite(factor)) factor = direction > 0 ? 1f : 0f;
                else if (factor > 1f || factor < 0f) factor -= MathF.Floor(factor);
                break;
            case TweenLoop.PingPong:
                if (!float.IsFinite(factor)) factor = direction > 0 ? 1f : 0f;
                // Reflect off the ends, turning round at each.
                for (int guard = 0; guard < 8 && (factor > 1f || factor < 0f); guard++)
                {
                    if (factor > 1f) { factor = 2f - factor; direction = -1; }
                    else { factor = -factor; direction = 1; }
                }
                factor = Mathx.Clamp01(factor);
                break;
        }
        Sample();
    }
}
