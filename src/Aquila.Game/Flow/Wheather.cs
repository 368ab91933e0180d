using Aquila.Game.Ads;
using Aquila.Platform.Audio;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The weather screen: rain and snow for the next game, and the side menu toggle.</summary>
public class Wheather : Behaviour
{
    public SceneObject? back, background, mainmenu, setting, setting1;

    public override void Start()
    {
        Log.Info("MainMenu");
        SettingsStore.SetInt("tutorials", 0);
    }

    public void Rain()
    {
        SettingsStore.SetInt("Rain", 1);
        Log.Info("rain");
    }

    public void Snow()
    {
        SettingsStore.SetInt("Snow", 2);
        Log.Info("snow");
    }

    public void Back()
    {
        SettingsStore.SetInt("Rai", 2);
        background?.SetActive(false);
    }

    public void buttonOn()
    {
        mainmenu?.SetActive(true);
        setting?.SetActive(false);
        setting1?.SetActive(true);
        Log.Info("onnnn");
    }

    public void buttonOff()
    {
        Log.Info("onnnnffffffff");
        setting1?.SetActive(false);
        mainmenu?.SetActive(false);
        setting?.SetActive(true);
    }
}
