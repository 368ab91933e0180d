using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>Per-level values kept with the level's objects; it has no behaviour.</summary>
public class GameController_ : Behaviour
{
    public float gameTimer;
    public int rewardCash;
    public bool timerStart = true;
    public bool overCheck = true;
    public bool gameCompleteCorutineCheck;
    public SoundController? soundController;
}
