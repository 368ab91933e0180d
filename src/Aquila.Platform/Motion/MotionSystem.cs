namespace Aquila.Platform.Motion;

/// <summary>
/// Steps the motion components. Tweens and path movers run in the animation phase (after Update
/// and the routines, before LateUpdate); follow-camera rigs run after the late hooks, so they see
/// where every target ended the frame. Path movers use scaled time; tweens and rigs choose.
/// </summary>
public sealed class MotionSystem : EngineSystem
{
    internal readonly SlotList<Tween> Tweens = new();
    internal readonly SlotList<PathMover> Movers = new();
    internal readonly SlotList<FollowCameraRig> Rigs = new();

    /// <summary>After navigation (-100), before animation and cameras.</summary>
    public override int Order => -50;

    /// <summary>Real frame time, capped like scaled time so a stall does not make things jump.</summary>
    internal float UnscaledDelta => MathF.Min(Engine.Clock.UnscaledDeltaTime, Engine.Clock.MaxFrameTime);

    protected internal override void Animate(float dt)
    {
        float real = UnscaledDelta;
        int n = Tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = Tweens[i];
            if (t is null) continue;
            try { t.Tick(dt, real); }
            catch (Exception ex) { Log.Exception(ex, t); }
        }
        if (dt <= 0f) return;
        n = Movers.Count;
        for (int i = 0; i < n; i++)
        {
            var m = Movers[i];
            if (m is null) continue;
            try { m.Step(dt); }
            catch (Exception ex) { Log.Exception(ex, m); }
        }
    }

    protected internal override void AfterLateUpdate()
    {
        float dt = Engine.Clock.DeltaTime, real = UnscaledDelta;
        int n = Rigs.Count;
        for (int i = 0; i < n; i++)
        {
            var r = Rigs[i];
            if (r is null) continue;
            try { r.Step(r.IgnoreTimeScale ? real : dt); }
            catch (Exception ex) { Log.Exception(ex, r); }
        }
    }

    protected internal override void EndOfFrame()
    {
        Tweens.Compact();
        Movers.Compact();
        Rigs.Compact();
    }
}
