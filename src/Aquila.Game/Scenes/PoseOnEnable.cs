using Aquila.Platform.Animation;

namespace Aquila.Game.Scenes;

/// <summary>
/// Puts a model into one of its poses (an animation bool set true) each time its object is shown:
/// an animator forgets its parameters while its object is hidden, so a pose set beforehand is lost.
/// </summary>
public sealed class PoseOnEnable : Behaviour
{
    /// <summary>The animation bool to set, such as "Eat" or "Fly".</summary>
    public string pose = "";

    public override void OnEnable()
    {
        if (pose.Length > 0) GetComponentInChildren<Animator>(true)?.SetBool(pose, true);
    }
}
