using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The weather screen: rain and snow for the next game, and the side menu toggle.</summary>
public class Wheather : Behaviour
{
    public SceneObject? back, background, mainmenu, setting, setting1;
    /// <summary>Marks on the rain and snow buttons, shown while that weather is chosen.</summary>
    public SceneObject? rainSelected, snowSelected;
    /// <summary>The line saying what the next flight's weather is.</summary>
    public Text? chosenText;

    [NonSerialized] private int shown = -1;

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

    /// <summary>Clear skies: neither rain nor snow (the same "no weather" value a new game stores).</summary>
    public void Clear()
    {
        SettingsStore.SetInt("Rain", 5);
        SettingsStore.SetInt("Snow", 5);
        Log.Info("clear");
    }

    /// <summary>Shows the chosen weather whenever it changes.</summary>
    public override void Update()
    {
        bool rain = SettingsStore.GetInt("Rain") == 1, snow = SettingsStore.GetInt("Snow") == 2;
        int state = (rain ? 1 : 0) | (snow ? 2 : 0);
        if (state == shown) return;
        shown = state;
        rainSelected?.SetActive(rain);
        snowSelected?.SetActive(snow);
        if (chosenText != null)
            chosenText.Value = "Next flight: " + (rain && snow ? "rain and snow" : rain ? "rain" : snow ? "snow" : "clear skies");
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
