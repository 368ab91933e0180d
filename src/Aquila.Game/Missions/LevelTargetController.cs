namespace Aquila.Game.Missions;

/// <summary>One level's kill targets and counts; sits on the level's entry of <see cref="ANIMOBJ.gameControllerGet"/>.</summary>
public class LevelTargetController : Behaviour
{
    public int totalEnemiesToKill;
    public int enemytype_1;
    public int killedEnemytype_1;
    public int enemyType_2;
    public int killedEnemytype_2;
}
