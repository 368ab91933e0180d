namespace Aquila.Platform.Audio;

/// <summary>How a 3D source's volume falls off between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = MinDistance / distance (an inverse-distance law), held beyond MaxDistance.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at MinDistance to 0 at MaxDistance.</summary>
    Linear,
}

/// <summary>
/// Plays clips on its scene object: one main clip (Play/Stop/Pause, optionally looping) and
/// overlapping one-shots (PlayOneShot) that share the source's volume, pitch and position.
/// The source holds a voice of the engine's audio backend while it is enabled on an active
/// object; disabling or destroying it (a scene load included) stops everything it plays.
/// Playback runs on real (unscaled) time: a non-looping clip stops by itself after
/// Length / Pitch seconds.
/// </summary>
public sealed class AudioSource : Component, ISlotted
{
    private AudioClip? clip;
    private bool loop;
    private float volume = 1f;
    private float pitch = 1f;
    private float panStereo;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private int priority = 128;

    [NonSerialized] internal AudioSystem? system;
    [NonSerialized] internal int voice;
    [NonSerialized] private int slot;
    ref int ISlotted.SlotOf(int list) => ref slot;
    [NonSerialized] internal bool userPaused;
    [NonSerialized] internal bool isVirtual;
    [NonSerialized] internal bool destroyWhenDone;
    [NonSerialized] private double pendingTime;

    /// <summary>The main clip. Assigning a different clip while it plays stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (system is not null && voice != 0) { system.Backend.StopMain(voice); userPaused = false; }
        }
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (system is not null && voice != 0) system.Backend.SetLoop(voice, value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Checked(value, 0f, 1f, volume, nameof(Volume));
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. 0..3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Checked(value, 0f, 3f, pitch, nameof(Pitch));
    }

    /// <summary>Stereo position of the 2D part of the sound, -1 left .. +1 right.</summary>
    public float PanStereo
    {
        get => panStereo;
        set => panStereo = Checked(value, -1f, 1f, panStereo, nameof(PanStereo));
    }

    /// <summary>0 = 2D (no distance or direction), 1 = fully 3D relative to the audio listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Checked(value, 0f, 1f, spatialBlend, nameof(SpatialBlend));
    }

    /// <summary>Within this distance (metres) the 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Checked(value, 0.01f, float.MaxValue, minDistance, nameof(MinDistance));
    }

    /// <summary>Beyond this distance the 3D sound stops falling off (linear roll-off: is silent).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Checked(value, 0.01f, float.MaxValue, maxDistance, nameof(MaxDistance));
    }

    /// <summary>0 is the most important, 256 the least; decides which voices are kept when too many play.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, 256);
    }

    public bool Mute { get; set; }
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Plays the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Keeps playing while the listener (the whole game's audio) is paused.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not affected by the master volume (AudioListener.Volume).</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>True while the main clip plays (false when stopped, ended or paused with Pause()).</summary>
    public bool IsPlaying => system is not null && voice != 0 && !userPaused && system.Backend.IsPlaying(voice);

    /// <summary>Paused with Pause() and not yet resumed.</summary>
    public bool IsPaused => userPaused && system is not null && voice != 0 && system.Backend.IsPlaying(voice);

    /// <summary>One-shots of this source still sounding.</summary>
    public int ActiveOneShots => system is not null && voice != 0 ? system.Backend.OneShotCount(voice) : 0;

    /// <summary>Playing but silenced because more voices play than the audio system allows.</summary>
    public bool IsVirtual => isVirtual;

    /// <summary>Position of the main clip in seconds; set it to seek (or to choose where the next Play starts).</summary>
    public float Time
    {
        get
        {
            if (system is not null && voice != 0 && system.Backend.IsPlaying(voice)) return (float)system.Backend.GetTime(voice);
            return (float)pendingTime;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"AudioSource.Time {value} is not a valid position; ignored.", this);
                return;
            }
            if (system is not null && voice != 0 && system.Backend.IsPlaying(voice)) system.Backend.Seek(voice, value);
            else pendingTime = value;
        }
    }

    /// <summary>Starts the main clip from the beginning (or from a position set with Time while stopped).</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (clip is null) return; // a missing clip plays nothing
        userPaused = false;
        isVirtual = false;
        double from = pendingTime;
        pendingTime = 0;
        system!.ApplyOutput(this);
        system.Backend.Play(voice, clip, from, loop);
    }

    /// <summary>Plays a clip once over whatever the source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.WarningOnce("audio.oneshot.null", "PlayOneShot was called without a clip; nothing plays.", this);
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            Log.Warning($"PlayOneShot volume scale {volumeScale} is not valid; nothing plays.", this);
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        system!.ApplyOutput(this);
        system.Backend.PlayOneShot(voice, oneShot, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        userPaused = false;
        pendingTime = 0;
        if (system is not null && voice != 0) system.Backend.Stop(voice);
    }

    /// <summary>Pauses the main clip and one-shots; UnPause resumes where they were.</summary>
    public void Pause()
    {
        if (system is null || voice == 0) return;
        userPaused = true;
        system.RefreshHold(this);
    }

    public void UnPause()
    {
        if (!userPaused) return;
        userPaused = false;
        system?.RefreshHold(this);
    }

    /// <summary>Plays a clip once at a point in the world on a temporary object that removes itself when done.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return null;
        var o = new SceneObject("One shot audio");
        o.Transform.Position = position;
        var s = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = clip;
            a.SpatialBlend = 1f;
            a.PlayOnAwake = false;
            a.Volume = volume;
        });
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    private bool CanPlay(string what)
    {
        if (system is not null && voice != 0) return true;
        if (owner is null || destroyed) return false;
        Log.WarningOnce($"audio.disabled.{owner.Path}.{what}",
            $"Cannot {what} on a disabled audio source (its object or the source is inactive); nothing plays.", this);
        return false;
    }

    private float Checked(float value, float min, float max, float old, string what)
    {
        if (float.IsNaN(value))
        {
            Log.Warning($"AudioSource.{what} cannot be NaN; kept {old}.", owner is null ? null : this);
            return old;
        }
        return Math.Clamp(value, min, max);
    }

    internal override void EngineEnable()
    {
        Engine.Current.GetSystem<AudioSystem>().Register(this);
        if (PlayOnAwake && clip is not null) Play();
    }

    internal override void EngineDisable()
    {
        system?.Unregister(this);
        userPaused = false;
        isVirtual = false;
    }
}
