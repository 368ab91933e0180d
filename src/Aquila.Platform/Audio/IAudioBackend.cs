namespace Aquila.Platform.Audio;

/// <summary>
/// Where sound goes. The audio system gives each enabled source one voice; a voice plays one main
/// clip (optionally looping) plus any number of overlapping one-shots that share its volume, pitch and pan.
/// Volumes, pitches and pans handed to the backend are final (source volume, mute, master volume
/// and distance already applied). Everything is called on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Short name for logs ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>True when sound reaches a device.</summary>
    bool HasDevice { get; }

    /// <summary>Reserves a voice and returns its handle (never 0).</summary>
    int CreateVoice();

    /// <summary>Stops the voice and frees its handle.</summary>
    void DestroyVoice(int voice);

    /// <summary>Starts the main clip at <paramref name="fromSeconds"/>, replacing what the voice played.</summary>
    void Play(int voice, AudioClip clip, double fromSeconds, bool loop);

    /// <summary>Stops the main clip and every one-shot of the voice.</summary>
    void Stop(int voice);

    /// <summary>Stops the main clip only (one-shots go on).</summary>
    void StopMain(int voice);

    /// <summary>Holds the voice (main clip and one-shots): its time stops until released.</summary>
    void SetPaused(int voice, bool paused);
    void SetLoop(int voice, bool loop);
    void Seek(int voice, double seconds);

    /// <summary>Final gain 0..1, pitch (playback-rate factor, 0..3) and pan (-1 left .. +1 right).</summary>
    void SetOutput(int voice, float volume, float pitch, float pan);

    /// <summary>Whether the main clip is started and has not ended or been stopped (a held voice still counts).</summary>
    bool IsPlaying(int voice);

    /// <summary>Whether the voice is held.</summary>
    bool IsPaused(int voice);

    /// <summary>Position of the main clip in seconds.</summary>
    double GetTime(int voice);

    /// <summary>Plays a clip once over whatever the voice plays; returns false when it was refused.</summary>
    bool PlayOneShot(int voice, AudioClip clip, float volumeScale);

    /// <summary>One-shots of this voice still sounding.</summary>
    int OneShotCount(int voice);

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time (times its pitch).</summary>
    void Advance(float seconds);
}
