namespace Aquila.Game.Missions;

/// <summary>The level play manager of a gameplay scene: panels, objectives, pools and the level's records.</summary>
public class ANIMOBJ : Behaviour
{
    /// <summary>One entry per level, each carrying that level's <see cref="LevelTargetController"/>.</summary>
    public SceneObject[] gameControllerGet = [];
    public SceneObject? enableUI;
    public SceneObject? fightBtns;
    public SceneObject? movmentBtns;
    public SceneObject? eggBtn;
    /// <summary>The hint that no target is in sight, shown by a shot without one.</summary>
    public SceneObject? findTargetTxt;

    /// <summary>The record at <paramref name="index"/> of <see cref="gameControllerGet"/>, or null when the scene has none there.</summary>
    public LevelTargetController? RecordAt(int index) =>
        index >= 0 && index < gameControllerGet.Length ? gameControllerGet[index]?.GetComponent<LevelTargetController>() : null;

    public void Level_Objectives() { }
    public void ForLeafsTextLvl_2(string text, int leaf) { }
    public void TestObjective(string text) { }
    public void MyObjectiveScreen() { }
    public void PlayerDemageAffect() { }
    public void GameOverPanel() { }
    public void GameCompletePanel() { }
    public void GameCompleteAfter_3_Sec() { }
    public void PauseGame() { }
    public void Resume() { }
}
