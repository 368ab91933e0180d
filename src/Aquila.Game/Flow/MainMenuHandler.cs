/*
 * Sends a button click to "AdsTestScene" through ZeltApplication.LoadLevel.
 */
namespace Aquila.Game.Flow;

public class MainMenuHandler : Behaviour
{
    public void LoadAdsTestSceneWithLoadingScreen() => ZeltApplication.LoadLevel("AdsTestScene");
}
