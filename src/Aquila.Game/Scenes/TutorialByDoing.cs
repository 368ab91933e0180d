using Aquila.Game.Flight;

namespace Aquila.Game.Scenes;

/// <summary>
/// Moves the first-flight hints on when the player does what the shown one asks: flying (JUMP held
/// to take off), then DIVE, then FLARE, the last completing the tutorial. The hints' own buttons
/// do the same for a player who only reads them.
/// </summary>
public sealed class TutorialByDoing : Behaviour
{
    public tutorial? steps;
    public FreeFlight? eagle;

    public override void Update()
    {
        if (steps == null || eagle == null) return;
        if (steps.toggle is { ActiveSelf: true } toggle && eagle.isFlying())
        {
            toggle.SetActive(false);
            steps.eagletoggle();
        }
        else if (steps.Dive is { ActiveSelf: true } dive && eagle.DiveInputValue)
        {
            dive.SetActive(false);
            steps.eagledive();
        }
        else if (steps.flarewings is { ActiveSelf: true } flare && eagle.FlareInputValue)
        {
            flare.SetActive(false);
            steps.eagleflare();
            steps.ok();
        }
    }
}
