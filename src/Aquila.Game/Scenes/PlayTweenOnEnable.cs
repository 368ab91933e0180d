using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Platform.Motion;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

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
