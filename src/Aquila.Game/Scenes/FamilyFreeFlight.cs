using Aquila.Game.Missions;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// The free family flight (the steps beyond six): no objective, the attack buttons and the stick
/// shown, the level label naming it, and rounds of kills on the bar.
/// </summary>
public sealed class FamilyFreeFlight : Behaviour
{
    public const string Label = "Family flight";

    public override void Start()
    {
        var a = FindObjectOfType<ANIMOBJ>();
        a?.orignalFightBtns?.SetActive(true);
        if (a != null)
            foreach (var j in a.joystick)
                if (j?.GetComponent<Image>() is { } img) img.Enabled = true;
        if (FindObjectOfType<LevelManager>()?.lvlNoShow_txt is { } t) t.Value = Label;
    }
}
