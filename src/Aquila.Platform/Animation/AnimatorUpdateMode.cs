namespace Aquila.Platform.Animation;

/// <summary>When an <see cref="Animator"/> advances.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>In the animation phase of each frame, by the frame's scaled time.</summary>
    Normal = 0,
    /// <summary>In each physics step, by the fixed step (after the physics-step hooks).</summary>
    AnimatePhysics = 1,
}
