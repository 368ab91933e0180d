namespace Aquila.Platform.Animation;

/// <summary>
/// Runs the animation phase of the frame (after the per-frame hooks and routines, before the late
/// hooks) with the frame's scaled time: cutscene players first (their events may set animator
/// parameters or start clips for this very frame), then animators, then named-clip players.
/// Only enabled components on active objects are registered, so anything else does not advance.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    internal readonly SlotRegistry<CutscenePlayer> Cutscenes = new();
    internal readonly SlotRegistry<Animator> Animators = new();
    internal readonly SlotRegistry<AnimationPlayer> Players = new();

    public int ActiveAnimatorCount => Animators.LiveCount;
    public int ActivePlayerCount => Players.LiveCount;
    public int ActiveCutsceneCount => Cutscenes.LiveCount;

    protected internal override void Animate(float dt)
    {
        Cutscenes.AdvanceAll(dt);
        Animators.AdvanceAll(dt);
        Players.AdvanceAll(dt);
        Cutscenes.Compact();
        Animators.Compact();
        Players.Compact();
    }

    protected internal override void Shutdown()
    {
        Cutscenes.Clear();
        Animators.Clear();
        Players.Clear();
    }
}

