namespace Aquila.Platform.Audio;

/// <summary>
/// Owns the engine's audio backend (the null backend until a device backend is attached), gives
/// each enabled source a voice, moves playback on by real time at the start of every frame, and
/// at the end of the frame hands each voice its final volume, pitch and pan: source volume, mute,
/// master volume, distance roll-off and direction relative to the listener. When more voices
/// sound than <see cref="MaxAudibleVoices"/>, the least important (priority, then loudness) are
/// silenced but keep their time, and come back when room frees up. Disposed with its engine,
/// which disposes the backend.
/// </summary>
public sealed class AudioSystem : EngineSystem, IDisposable
{
    public const int DefaultMaxAudibleVoices = 32;

    private IAudioBackend backend = new NullAudioBackend();
    private readonly SlotList<AudioSource> sources = new(ordered: false);
    private readonly List<AudioListener> listeners = new();
    private float masterVolume = 1f;
    private bool paused;
    private bool holdAll;
    private bool disposed;
    private int warnedListeners;
    private Candidate[] candidates = new Candidate[64];
    private Vector2[] outputs = new Vector2[64];   // volume, pan per source

    // Listener frame for this frame's output pass.
    private Vector3 listenerPos;
    private Quaternion listenerInverse = Quaternion.Identity;
    private bool hasListener;

    public override int Order => 1000;

    public IAudioBackend Backend => backend;

    /// <summary>Enabled sources, in registration order (swap-removed).</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener in use: the first enabled one.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    public int MaxAudibleVoices { get; set; } = DefaultMaxAudibleVoices;

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value)) { Log.Warning("AudioListener.Volume cannot be NaN; ignored."); return; }
            masterVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            RefreshHolds();
        }
    }

    /// <summary>Replaces the backend. Sources keep their voices: playing main clips continue on the new backend where they were (one-shots in flight are dropped).</summary>
    public void SetBackend(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (ReferenceEquals(next, backend)) return;
        var old = backend;
        backend = next;
        foreach (var s in sources)
        {
            int oldVoice = s.voice;
            bool playing = old.IsPlaying(oldVoice);
            double t = old.GetTime(oldVoice);
            s.voice = next.CreateVoice();
            next.SetPaused(s.voice, Held(s));
            ApplyOutput(s);
            if (playing && s.Clip is not null) next.Play(s.voice, s.Clip, t, s.Loop);
            old.DestroyVoice(oldVoice);
        }
        try { old.Dispose(); }
        catch (Exception ex) { Log.Exception(ex); }
        Log.Info($"Audio backend: {next.Name}.");
    }

    internal void Register(AudioSource s)
    {
        if (s.system is not null) return;
        s.system = this;
        s.voice = backend.CreateVoice();
        sources.Add(s);
        if (Held(s)) backend.SetPaused(s.voice, true);
    }

    internal void Unregister(AudioSource s)
    {
        if (s.system != this) return;
        backend.DestroyVoice(s.voice);
        sources.Remove(s);
        s.system = null;
        s.voice = 0;
    }

    internal void AddListener(AudioListener l)
    {
        if (listeners.Contains(l)) return;
        listeners.Add(l);
        if (listeners.Count > 1 && warnedListeners < 1)
        {
            warnedListeners++;
            Log.Warning($"There are {listeners.Count} audio listeners enabled; the first ('{listeners[0].Name}') is used.", l);
        }
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    private bool Held(AudioSource s) => s.userPaused || (holdAll && !s.IgnoreListenerPause);

    internal void RefreshHold(AudioSource s)
    {
        if (s.voice != 0) backend.SetPaused(s.voice, Held(s));
    }

    private void RefreshHolds()
    {
        holdAll = paused || Engine.IsPaused;
        for (int i = 0; i < sources.Count; i++) RefreshHold(sources[i]!);
    }

    protected internal override void FrameStart()
    {
        if (holdAll != (paused || Engine.IsPaused)) RefreshHolds();
        backend.Advance(Engine.Clock.UnscaledDeltaTime);
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i]!;
            if (s.destroyWhenDone && !backend.IsPlaying(s.voice) && backend.OneShotCount(s.voice) == 0)
            {
                s.destroyWhenDone = false;
                SceneObject.Destroy(s.SceneObject);
            }
        }
    }

    protected internal override void EndOfFrame() => ApplyOutputs();

    /// <summary>
    /// Disposes the backend (a device backend closes its device); late calls from sources that are
    /// still being torn down reach a null backend instead.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        var old = backend;
        backend = new NullAudioBackend();
        old.Dispose();
    }

    private void UpdateListenerFrame()
    {
        var l = Listener;
        hasListener = l is not null && !l.IsDestroyed;
        if (!hasListener) return;
        var t = l!.Transform;
        listenerPos = t.Position;
        listenerInverse = Quaternion.Inverse(t.Rotation);
    }

    /// <summary>Gain of a 3D source at <paramref name="distance"/> metres, 0..1.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        if (!(distance > minDistance)) return 1f;
        if (maxDistance < minDistance) maxDistance = minDistance;
        return rolloff switch
        {
            AudioRolloff.Linear => distance >= maxDistance ? 0f : 1f - (distance - minDistance) / (maxDistance - minDistance),
            _ => minDistance / Math.Min(distance, maxDistance),
        };
    }

    /// <summary>Computes a source's final volume, pitch and pan and hands them to its voice.</summary>
    internal void ApplyOutput(AudioSource s)
    {
        if (s.voice == 0) return;
        UpdateListenerFrame();
        Compute(s, out float vol, out float pan);
        backend.SetOutput(s.voice, vol, s.Pitch, pan);
    }

    private void Compute(AudioSource s, out float volume, out float pan)
    {
        volume = s.Mute ? 0f : s.Volume * (s.IgnoreListenerVolume ? 1f : masterVolume);
        pan = s.PanStereo;
        float blend = s.SpatialBlend;
        if (blend <= 0f || volume <= 0f) return;
        if (!hasListener)
        {
            Log.WarningOnce("audio.nolistener", "A 3D audio source plays but no audio listener is enabled; it is heard without distance or direction.", s);
            return;
        }
        var rel = s.Transform.Position - listenerPos;
        float d = rel.Length();
        float gain = Attenuation(s.Rolloff, d, s.MinDistance, s.MaxDistance);
        float pan3 = 0f;
        if (d > 1e-4f)
        {
            var local = Vector3.Transform(rel, listenerInverse);
            pan3 = Math.Clamp(local.X / d, -1f, 1f);
            // Fade the direction in over the first metre so a source at the ears does not jump sides.
            pan3 *= Math.Min(1f, d);
        }
        volume *= 1f + (gain - 1f) * blend;
        pan += (pan3 - pan) * blend;
    }

    private struct Candidate
    {
        public int Source;
        public int Priority;
        public float Volume;
    }

    // A cached delegate: sorting a span with it allocates nothing.
    private static readonly Comparison<Candidate> ByImportance = static (a, b) =>
    {
        int c = a.Priority.CompareTo(b.Priority);
        return c != 0 ? c : b.Volume.CompareTo(a.Volume);
    };

    private void ApplyOutputs()
    {
        UpdateListenerFrame();
        int count = sources.Count;
        if (candidates.Length < count) candidates = new Candidate[Math.Max(count, candidates.Length * 2)];
        if (outputs.Length < count) outputs = new Vector2[Math.Max(count, outputs.Length * 2)];
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var s = sources[i]!;
            Compute(s, out float vol, out float pan);
            outputs[i] = new Vector2(vol, pan);
            s.isVirtual = false;
            bool sounding = backend.IsPlaying(s.voice) || backend.OneShotCount(s.voice) > 0;
            if (sounding && vol > 0f) candidates[n++] = new Candidate { Source = i, Priority = s.Priority, Volume = vol };
        }
        int max = Math.Max(0, MaxAudibleVoices);
        if (n > max)
        {
            candidates.AsSpan(0, n).Sort(ByImportance);
            for (int k = max; k < n; k++)
            {
                int i = candidates[k].Source;
                sources[i]!.isVirtual = true;
                outputs[i].X = 0f;
            }
        }
        for (int i = 0; i < count; i++)
        {
            var s = sources[i]!;
            backend.SetOutput(s.voice, outputs[i].X, s.Pitch, outputs[i].Y);
        }
    }
}
