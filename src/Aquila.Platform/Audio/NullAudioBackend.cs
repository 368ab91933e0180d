namespace Aquila.Platform.Audio;

/// <summary>
/// A backend that keeps every voice's state by time: a main clip plays for its length divided by
/// its pitch and then stops by itself (or wraps when looping), one-shots run out the same way.
/// Device backends derive from it and only render, so game code sees the same state with and
/// without a sound device. Steady-state calls do not allocate.
/// </summary>
public abstract class TimedAudioBackend : IAudioBackend
{
    /// <summary>One-shots per voice; a new one beyond this replaces the oldest of that voice.</summary>
    public const int MaxOneShotsPerVoice = 16;

    /// <summary>One-shots across all voices; a new one beyond this replaces the oldest overall.</summary>
    public const int MaxOneShots = 96;

    protected struct Voice
    {
        public bool Used;
        public AudioClip? Clip;
        public double Time;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume, Pitch, Pan;
        public int OneShots;
    }

    protected struct OneShot
    {
        public int Id;
        public int Voice;
        public AudioClip Clip;
        public double Time;
        public float Scale;
        public long Serial;
    }

    private Voice[] voices = new Voice[64];
    private readonly Stack<int> freeVoices = new();
    private int voiceHigh = 1;                 // handle 0 is never used
    private OneShot[] shots = new OneShot[MaxOneShots];
    private int shotCount;
    private int nextShotId = 1;
    private long shotSerial;
    private bool disposed;

    public abstract string Name { get; }
    public virtual bool HasDevice => false;

    /// <summary>Voices in use, for diagnostics.</summary>
    public int VoiceCount { get; private set; }

    /// <summary>One-shots sounding across all voices.</summary>
    public int TotalOneShots => shotCount;

    protected ref Voice VoiceAt(int voice) => ref voices[voice];

    private bool Valid(int voice) => voice > 0 && voice < voiceHigh && voices[voice].Used;

    public int CreateVoice()
    {
        int v;
        if (freeVoices.Count > 0) v = freeVoices.Pop();
        else
        {
            v = voiceHigh++;
            if (v >= voices.Length) Array.Resize(ref voices, voices.Length * 2);
        }
        voices[v] = new Voice { Used = true, Volume = 1f, Pitch = 1f };
        VoiceCount++;
        OnVoiceCreated(v);
        return v;
    }

    public void DestroyVoice(int voice)
    {
        if (!Valid(voice)) return;
        Stop(voice);
        OnVoiceDestroyed(voice);
        voices[voice] = default;
        freeVoices.Push(voice);
        VoiceCount--;
    }

    public void Play(int voice, AudioClip clip, double fromSeconds, bool loop)
    {
        if (!Valid(voice) || clip is null) return;
        ref var v = ref voices[voice];
        if (v.Playing) { v.Playing = false; OnMainStop(voice); }
        double t = double.IsFinite(fromSeconds) && fromSeconds > 0 ? fromSeconds : 0;
        if (t >= clip.Length) t = 0;
        v.Clip = clip;
        v.Time = t;
        v.Loop = loop;
        v.Playing = true;
        OnMainStart(voice, clip, t, loop);
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        StopMain(voice);
        if (voices[voice].OneShots == 0) return;
        for (int i = shotCount - 1; i >= 0; i--)
            if (shots[i].Voice == voice) RemoveShotAt(i);
    }

    public void StopMain(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        bool was = v.Playing;
        v.Playing = false;
        v.Time = 0;
        if (was) OnMainStop(voice);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        if (v.Paused == paused) return;
        v.Paused = paused;
        OnPauseChanged(voice, paused);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!Valid(voice) || voices[voice].Loop == loop) return;
        voices[voice].Loop = loop;
        OnLoopChanged(voice, loop);
    }

    public void Seek(int voice, double seconds)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        if (v.Clip is null || !double.IsFinite(seconds)) return;
        v.Time = Math.Clamp(seconds, 0, v.Clip.Length);
        if (v.Playing) OnSeek(voice, v.Time);
    }

    public void SetOutput(int voice, float volume, float pitch, float pan)
    {
        if (!Valid(voice)) return;
        ref var v = ref voices[voice];
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 3f) : 1f;
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        if (v.Volume == volume && v.Pitch == pitch && v.Pan == pan) return;
        v.Volume = volume; v.Pitch = pitch; v.Pan = pan;
        OnOutputChanged(voice, volume, pitch, pan);
    }

    public bool IsPlaying(int voice) => Valid(voice) && voices[voice].Playing;
    public bool IsPaused(int voice) => Valid(voice) && voices[voice].Paused;
    public double GetTime(int voice) => Valid(voice) ? voices[voice].Time : 0;
    public int OneShotCount(int voice) => Valid(voice) ? voices[voice].OneShots : 0;

    /// <summary>The final volume, pitch and pan last handed to a voice (for overlays and tests).</summary>
    public (float Volume, float Pitch, float Pan) GetOutput(int voice) =>
        Valid(voice) ? (voices[voice].Volume, voices[voice].Pitch, voices[voice].Pan) : (0f, 1f, 0f);

    public bool PlayOneShot(int voice, AudioClip clip, float volumeScale)
    {
        if (!Valid(voice) || clip is null) return false;
        if (!float.IsFinite(volumeScale) || volumeScale <= 0f) return false;
        if (voices[voice].OneShots >= MaxOneShotsPerVoice) RemoveShotAt(OldestShot(voice));
        if (shotCount >= MaxOneShots) RemoveShotAt(OldestShot(0));
        int id = nextShotId++;
        if (nextShotId == int.MaxValue) nextShotId = 1;
        shots[shotCount++] = new OneShot { Id = id, Voice = voice, Clip = clip, Scale = volumeScale, Serial = shotSerial++ };
        voices[voice].OneShots++;
        OnOneShotStart(voice, id, clip, volumeScale);
        return true;
    }

    /// <summary>Index of the oldest one-shot of a voice (any voice when 0).</summary>
    private int OldestShot(int voice)
    {
        int best = -1;
        for (int i = 0; i < shotCount; i++)
            if ((voice == 0 || shots[i].Voice == voice) && (best < 0 || shots[i].Serial < shots[best].Serial)) best = i;
        return best;
    }

    private void RemoveShotAt(int i)
    {
        if (i < 0 || i >= shotCount) return;
        var s = shots[i];
        voices[s.Voice].OneShots--;
        shots[i] = shots[--shotCount];
        shots[shotCount] = default;
        OnOneShotEnd(s.Voice, s.Id);
    }

    public void Advance(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds)) return;
        for (int i = 1; i < voiceHigh; i++)
        {
            ref var v = ref voices[i];
            if (!v.Used || !v.Playing || v.Paused || v.Clip is null) continue;
            v.Time += seconds * v.Pitch;
            double len = v.Clip.Length;
            if (v.Time < len) continue;
            if (v.Loop && len > 0) v.Time %= len;
            else
            {
                v.Playing = false;
                v.Time = 0;
                OnMainEnded(i);
            }
        }
        for (int i = shotCount - 1; i >= 0; i--)
        {
            ref var s = ref shots[i];
            ref var v = ref voices[s.Voice];
            if (v.Paused) continue;
            s.Time += seconds * v.Pitch;
            if (s.Time >= s.Clip.Length) RemoveShotAt(i);
        }
        OnAdvanced();
    }

    // ---- render hooks for device backends (the null backend renders nothing) ----

    protected virtual void OnVoiceCreated(int voice) { }
    protected virtual void OnVoiceDestroyed(int voice) { }
    protected virtual void OnMainStart(int voice, AudioClip clip, double fromSeconds, bool loop) { }
    /// <summary>The main clip was stopped or replaced.</summary>
    protected virtual void OnMainStop(int voice) { }
    /// <summary>A non-looping main clip reached its end.</summary>
    protected virtual void OnMainEnded(int voice) => OnMainStop(voice);
    protected virtual void OnPauseChanged(int voice, bool paused) { }
    protected virtual void OnLoopChanged(int voice, bool loop) { }
    protected virtual void OnSeek(int voice, double seconds) { }
    protected virtual void OnOutputChanged(int voice, float volume, float pitch, float pan) { }
    protected virtual void OnOneShotStart(int voice, int shotId, AudioClip clip, float volumeScale) { }
    /// <summary>A one-shot ran out or was stopped.</summary>
    protected virtual void OnOneShotEnd(int voice, int shotId) { }
    protected virtual void OnAdvanced() { }

    /// <summary>Stops every voice; device backends then free their device resources.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 1; i < voiceHigh; i++) if (voices[i].Used) Stop(i);
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing) { }
}

/// <summary>The backend without a device: keeps every voice's state by time and makes no sound.</summary>
public sealed class NullAudioBackend : TimedAudioBackend
{
    public override string Name => "null";
}
