namespace Aquila.Game.Missions;

/// <summary>
/// One level's kill targets and counts; sits on the level's entry of <see cref="ANIMOBJ.gameControllerGet"/>.
/// Only <see cref="totalEnemiesToKill"/> decides completion; the counts of each kind are shown.
/// </summary>
public class LevelTargetController : Behaviour
{
    /// <summary>Credited kills that fill the progress bar.</summary>
    public int totalEnemiesToKill;
    public int enemytype_1;
    public int killedEnemytype_1;
    public int enemyType_2;
    public int killedEnemytype_2;
}
