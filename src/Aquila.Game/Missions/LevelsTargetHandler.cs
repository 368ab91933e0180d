namespace Aquila.Game.Missions;

/// <summary>Turns credited kills into floating rewards, stars and level progress.</summary>
public class LevelsTargetHandler : Behaviour
{
    public ANIMOBJ? animObj;

    /// <summary>A credited kill of <paramref name="enemy"/>: floating reward, score and the completion check.</summary>
    public void EnemyDieText_Gen(SceneObject enemy, int reward) { }

    /// <summary>A prey kill: only adds the reward to the score.</summary>
    public void scoreCounterForPreEnemies(int reward) { }

    /// <summary>A finished family step unlocks the next.</summary>
    public void ForUnlockNextLevel_Code_InFamily() { }
}
