namespace Aquila.Platform.Animation;

/// <summary>
/// Runs the animation phase of the frame (after the per-frame hooks and routines, before the late
/// hooks) with the frame's scaled time: cutscene players first (their events may set animator
/// parameters or start clips for this very frame), then animators, then named-clip players.
/// Only enabled components on active objects are registered, so anything else does not advance.
/// Animators set to <see cref="AnimatorUpdateMode.AnimatePhysics"/> advance in the physics steps instead.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly SlotList<CutscenePlayer> Cutscenes = new();
    internal readonly SlotList<Animator> Animators = new();
    internal readonly SlotList<AnimationPlayer> Players = new();

    public int ActiveAnimatorCount => Animators.LiveCount;
    public int ActivePlayerCount => Players.LiveCount;
    public int ActiveCutsceneCount => Cutscenes.LiveCount;

    protected internal override void Animate(float dt)
    {
        AdvanceAll(Cutscenes, dt);
        AdvanceAnimators(AnimatorUpdateMode.Normal, dt);
        AdvanceAll(Players, dt);
        Cutscenes.Compact();
        Animators.Compact();
        Players.Compact();
    }

    /// <summary>Animators in <see cref="AnimatorUpdateMode.AnimatePhysics"/> advance after the physics-step hooks, by the step.</summary>
    protected internal override void FixedStep(float dt) => AdvanceAnimators(AnimatorUpdateMode.AnimatePhysics, dt);

    private void AdvanceAnimators(AnimatorUpdateMode mode, float dt)
    {
        for (int i = 0; i < Animators.Count; i++)
        {
            var a = Animators[i];
            if (a is null || a.UpdateMode != mode || !a.IsActiveAndEnabled) continue;
            try { a.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, a); }
        }
    }

    private static void AdvanceAll<T>(SlotList<T> list, float dt) where T : Component, IAnimated
    {
        // Items registered during the loop (an event activating an object) run this frame too.
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            if (it is null || !it.IsActiveAndEnabled) continue;
            try { it.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, it); }
        }
    }

    protected internal override void Shutdown()
    {
        Cutscenes.Clear();
        Animators.Clear();
        Players.Clear();
    }
}

