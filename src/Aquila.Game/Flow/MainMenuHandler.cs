using Aquila.Game.Ads;
using Aquila.Platform.Audio;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

public class MainMenuHandler : Behaviour
{
    public void LoadAdsTestSceneWithLoadingScreen() => ZeltApplication.LoadLevel("AdsTestScene");
}
