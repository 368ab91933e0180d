namespace Aquila.Platform.Audio;

/// <summary>
/// The ears of the game, normally on the camera: 3D sources are attenuated by their distance to it
/// and panned by their direction in its frame. Only one listener is used (the first enabled one).
/// The static members set the whole game's master volume and pause.
/// </summary>
public sealed class AudioListener : Component
{
    private static AudioSystem System => Engine.Current.GetSystem<AudioSystem>();

    /// <summary>Master volume 0..1 applied to every source (except those ignoring it).</summary>
    public static float Volume
    {
        get => System.MasterVolume;
        set => System.MasterVolume = value;
    }

    /// <summary>Pauses every source except those marked IgnoreListenerPause.</summary>
    public static bool Pause
    {
        get => System.Paused;
        set => System.Paused = value;
    }

    internal override void EngineEnable() => Engine.Current.GetSystem<AudioSystem>().AddListener(this);

    internal override void EngineDisable() => Engine.CurrentOrNull?.FindSystem<AudioSystem>()?.RemoveListener(this);
}
