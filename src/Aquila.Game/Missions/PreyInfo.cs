using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>On the hunting eagle: how many prey this hunt needs, what is carried, and whether the eagle may go home.</summary>
public class PreyInfo : Behaviour
{
    /// <summary>Prey to catch per hunt index.</summary>
    public int[] MinPreysToCatchLevels = [];
    public int MinPreysToCatch;
    public bool hasPrey;
    public int preyCapturedCount;
    public UIHandler? GPHandler;
    public SceneObject? CapturedPrey;
    /// <summary>The hunt's condition for going home is met.</summary>
    public bool check;

    public override void Start()
    {
        int h = GameConstants.levelNo;
        if (h >= 0 && h < MinPreysToCatchLevels.Length) MinPreysToCatch = MinPreysToCatchLevels[h];
        else
        {
            // A hunt without an entry still needs one catch, never none.
            MinPreysToCatch = 1;
            Log.Warning($"No prey count for hunt {h}; one catch is needed.", this);
        }
    }
}
