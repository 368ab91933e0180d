namespace Aquila.Platform;

/// <summary>A platform subsystem that runs at fixed moments of the frame (physics, animation, UI, input).</summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    protected internal virtual void FrameStart() { }
    /// <summary>Inside each fixed step, after the physics-step hooks.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>After the fixed steps, before the per-frame hooks (input events, UI pointer events).</summary>
    protected internal virtual void BeforeUpdate() { }
    /// <summary>After the per-frame hooks and routines (animation).</summary>
    protected internal virtual void Animate(float dt) { }
    /// <summary>After the late hooks (cameras, UI layout).</summary>
    protected internal virtual void AfterLateUpdate() { }
    /// <summary>After destroys and scene changes, before render.</summary>
    protected internal virtual void EndOfFrame() { }
    protected internal virtual void SceneLoaded(Scene scene) { }
    /// <summary>
    /// After the objects of a scene that is gone (replaced by a load, or a background build that was
    /// dropped) have been destroyed: a system lets go of whatever it still holds of them (scratch
    /// slots, last-frame lists), so nothing keeps the old scene reachable.
    /// </summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
    protected internal virtual void Shutdown() { }
}
