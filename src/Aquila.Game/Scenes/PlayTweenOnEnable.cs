using Aquila.Platform.Motion;

namespace Aquila.Game.Scenes;

/// <summary>Plays the slide-in tween of a pop-up's window each time the pop-up opens.</summary>
public sealed class PlayTweenOnEnable : Behaviour
{
    public override void OnEnable()
    {
        if (Transform.ChildCount == 0) return;
        var t = Transform.GetChild(0).SceneObject.GetComponent<Tween>();
        if (t == null) return;
        t.Enabled = true;
        t.RewindToStart();
        t.PlayForward();
    }
}
