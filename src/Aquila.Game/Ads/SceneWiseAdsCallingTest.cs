namespace Aquila.Game.Ads;

/// <summary>Moves between scenes directly (without the loading scene), for testing adverts at scene changes.</summary>
public class SceneWiseAdsCallingTest : Behaviour
{
    public string NextSceneToLoadName = "LevelSelection";
    public string PreviousSceneToLoadName = "MainMenu";

    public void NextSceneButtonOnClick() => SceneManager.LoadScene(NextSceneToLoadName);
    public void PreviousSceneButtonOnClick() => SceneManager.LoadScene(PreviousSceneToLoadName);
}
