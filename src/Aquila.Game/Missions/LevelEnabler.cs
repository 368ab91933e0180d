namespace Aquila.Game.Missions;

/// <summary>A small panel switch with a direct restart of the current scene.</summary>
public class LevelEnabler : Behaviour
{
    public SceneObject? gameCompletePanel;

    public void GameCompletePanel() => gameCompletePanel?.SetActive(true);
    public void GameCompletePanel_Off() => gameCompletePanel?.SetActive(false);

    public void Restart()
    {
        GameTime.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }
}
