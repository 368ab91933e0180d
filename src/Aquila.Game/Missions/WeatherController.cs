namespace Aquila.Game.Missions;

/// <summary>
/// Switches on the weather chosen in the main menu: rain when the stored "Rain" is 1, snow when
/// "Snow" is 2 (both can be on). <see cref="isattack"/> is switched on at start; <see cref="ok"/>
/// hides the notice picture.
/// </summary>
public class WeatherController : Behaviour
{
    public SceneObject? Rain, Snow;
    public SceneObject? isattack;
    public SceneObject? img;

    public override void Start()
    {
        isattack?.SetActive(true);
        if (SettingsStore.GetInt("Rain") == 1)
        {
            Log.Info("rain");
            Rain?.SetActive(true);
        }
        if (SettingsStore.GetInt("Snow") == 2) Snow?.SetActive(true);
    }

    public void ok() => img?.SetActive(false);
}
