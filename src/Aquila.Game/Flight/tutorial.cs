using System.Collections;

namespace Aquila.Game.Flight;

/// <summary>Walks a first-time player through the flight buttons once; "tutorials" = 2 remembers it was done.</summary>
public class tutorial : Behaviour
{
    public const string Key = "tutorials";

    public SceneObject? Dive, toggle, flarewings, Original;

    public override void Start()
    {
        if (SettingsStore.GetInt(Key) == 0)
        {
            StartRoutine(wait());
            toggle?.SetActive(true);
        }
        else Original?.SetActive(true);
    }

    public void eagletoggle()
    {
        StartRoutine(wait());
        Dive?.SetActive(true);
    }

    public void eagledive()
    {
        StartRoutine(wait());
        flarewings?.SetActive(true);
    }

    public void eagleflare() => SettingsStore.SetInt(Key, 2);

    public void ok() => SceneObject.Find("OBJECT")?.SetActive(false);

    /// <summary>Waits three frame times and does nothing else.</summary>
    public IEnumerator wait()
    {
        yield return new WaitForSeconds(3f * GameTime.DeltaTime);
    }
}
