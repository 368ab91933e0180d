using Aquila.Platform.Audio;

namespace Aquila.Game.Flow;

/// <summary>In-memory globals of the animal-hunt selection screen and a factory for button-click sources.</summary>
public static class GameConstants
{
    public static int levelNo;
    public static int unlockLevelNo = 5;
    public static int LockFrom = 1;
    public static int Locked;

    public static void Reset() { }

    /// <summary>Puts their start values back (the game's reset when a host starts).</summary>
    internal static void ResetStatics()
    {
        levelNo = 0;
        unlockLevelNo = 5;
        LockFrom = 1;
        Locked = 0;
    }

    /// <summary>A new stopped, non-looping source with linear roll-off that does not play on awake.</summary>
    public static AudioSource CreateAudioSource(AudioClip? clip, SceneObject gameObject)
    {
        var source = gameObject.AddComponent<AudioSource>(s =>
        {
            s.PlayOnAwake = false;
            s.Loop = false;
            s.Rolloff = AudioRolloff.Linear;
            s.Clip = clip;
        });
        source.Stop();
        return source;
    }
}
