using System.Runtime.InteropServices;
using Aquila.Platform;
using Aquila.Platform.Audio;
using Raylib_cs;

namespace Aquila.Desktop;

/// <summary>
/// Connects the engine's audio to the sound device through raylib. Without a device (CI, Xvfb) or
/// with --mute the engine keeps its null backend, which keeps every source's state by time, so the
/// game behaves the same either way.
/// </summary>
public static class RaylibAudio
{
    private static RaylibAudioBackend? backend;
    private static bool deviceOpen;

    /// <summary>Opens the device (or falls back to the null backend with one warning) and attaches it to the engine.</summary>
    public static void Attach(Engine engine, bool mute)
    {
        using var _ = engine.MakeCurrent();
        var system = engine.GetSystem<AudioSystem>();
        if (mute)
        {
            Log.Info("Audio is muted (--mute): no sound device is opened; sources keep their state by time.");
            return;
        }
        if (backend is not null)
        {
            system.SetBackend(backend);
            return;
        }
        // Music streams refill in the frame loop; larger buffers ride out slow frames without gaps.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        // Without a sound card the sound libraries would fill the terminal: ALSA's probes are
        // silenced and raylib's own line is left out (the warning below says it once, in the log).
        AlsaQuiet.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silent and keeps every sound's state by time.");
            return;
        }
        deviceOpen = true;
        backend = new RaylibAudioBackend();
        system.SetBackend(backend);
    }

    /// <summary>Call once per frame after the engine frame: refills music streams and restarts looping sounds.</summary>
    public static void Update(Engine engine) => backend?.Pump();

    /// <summary>Unloads every sound and closes the device.</summary>
    public static void Shutdown()
    {
        backend?.Dispose();
        backend = null;
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }
}

/// <summary>
/// Renders the time-kept voices through raylib. Each clip becomes a raylib Sound (from a Wave over
/// the clip's pinned float samples) when first played; overlapping plays of one clip use sound
/// aliases that share its samples. A looping main clip plays as a music stream over an in-memory
/// WAV copy of the clip (seamless wrap, refilled in Pump). The playing state the game reads stays
/// the time-kept one of the base class, so it matches the null backend exactly.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : TimedAudioBackend
{
    // raylib 5.5 mixes the left channel with `pan` and the right with `1 - pan`: 1 is full left.
    private static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    private sealed class NativeClip
    {
        public readonly AudioClip Clip;
        public Sound Base;
        public bool BaseLoaded, BaseInUse;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> Aliases = new();
        public byte* Wav;
        public int WavBytes;
        public bool MusicFailed;

        public NativeClip(AudioClip clip) => Clip = clip;
    }

    private enum Kind : byte { None, Sound, Music }

    /// <summary>What plays on the device for a voice's main clip or for a one-shot.</summary>
    private struct Instance
    {
        public Kind Kind;
        public Sound Sound;
        public Music Music;
        public NativeClip? Clip;
        public bool IsBase, IsTemp;
    }

    private readonly Dictionary<AudioClip, NativeClip> clips = new(ReferenceEqualityComparer.Instance);
    private Instance[] mains = new Instance[64];
    private readonly Dictionary<int, (int Voice, Instance Instance, float Scale)> shots = new();
    private readonly List<int> shotScratch = new();
    private bool closed;

    public override string Name => "raylib";
    public override bool HasDevice => !closed;

    public RaylibAudioBackend() => Log.Info("Audio device ready (raylib).");

    // ---- clips ----

    private NativeClip Native(AudioClip clip)
    {
        if (!clips.TryGetValue(clip, out var nc))
        {
            nc = new NativeClip(clip);
            clips[clip] = nc;
        }
        return nc;
    }

    private static Sound SoundFrom(AudioClip clip, int offsetFrames)
    {
        fixed (short* p = clip.Pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(clip.Samples - offsetFrames), // raylib 5.5 reads this field as the frame count
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = p + offsetFrames * clip.Channels,
            };
            return Raylib.LoadSoundFromWave(wave); // copies (and converts) the samples
        }
    }

    private Instance AcquireSound(NativeClip nc)
    {
        if (!nc.BaseLoaded)
        {
            nc.Base = SoundFrom(nc.Clip, 0);
            nc.BaseLoaded = true;
        }
        if (!nc.BaseInUse)
        {
            nc.BaseInUse = true;
            return new Instance { Kind = Kind.Sound, Sound = nc.Base, Clip = nc, IsBase = true };
        }
        if (!nc.FreeAliases.TryPop(out var alias))
        {
            alias = Raylib.LoadSoundAlias(nc.Base);
            nc.Aliases.Add(alias);
        }
        return new Instance { Kind = Kind.Sound, Sound = alias, Clip = nc };
    }

    private bool TryAcquireMusic(NativeClip nc, out Instance inst)
    {
        inst = default;
        if (nc.MusicFailed) return false;
        if (nc.Wav is null) BuildWav(nc);
        fixed (byte* ext = ".wav\0"u8)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, nc.Wav, nc.WavBytes);
            if (!Raylib.IsMusicValid(music))
            {
                nc.MusicFailed = true;
                Log.Error($"Audio clip '{nc.Clip.Name}' could not be opened as a music stream; it loops as a restarted sound instead.");
                return false;
            }
            music.Looping = true;
            inst = new Instance { Kind = Kind.Music, Music = music, Clip = nc };
            return true;
        }
    }

    /// <summary>A 16-bit PCM WAV image of the clip in native memory (music streams read it in place while they play).</summary>
    private static void BuildWav(NativeClip nc)
    {
        var clip = nc.Clip;
        int dataBytes = clip.Samples * clip.Channels * 2;
        int total = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)total);
        var span = new Span<byte>(p, total);
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], total - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1); // PCM
        BitConverter.TryWriteBytes(span[22..], (short)clip.Channels);
        BitConverter.TryWriteBytes(span[24..], clip.Frequency);
        BitConverter.TryWriteBytes(span[28..], clip.Frequency * clip.Channels * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(clip.Channels * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        clip.Pcm.CopyTo(new Span<short>(p + 44, clip.Samples * clip.Channels));
        nc.Wav = p;
        nc.WavBytes = total;
    }

    private static void Release(ref Instance inst)
    {
        switch (inst.Kind)
        {
            case Kind.Sound:
                Raylib.StopSound(inst.Sound);
                if (inst.IsTemp) Raylib.UnloadSound(inst.Sound);
                else if (inst.IsBase) inst.Clip!.BaseInUse = false;
                else inst.Clip!.FreeAliases.Push(inst.Sound);
                break;
            case Kind.Music:
                Raylib.StopMusicStream(inst.Music);
                Raylib.UnloadMusicStream(inst.Music);
                break;
        }
        inst = default;
    }

    private static void ApplyOutput(in Instance inst, float volume, float pitch, float pan)
    {
        pitch = Math.Max(0.05f, pitch); // raylib's resampler cannot run at rate 0
        float rp = ToRaylibPan(pan);
        switch (inst.Kind)
        {
            case Kind.Sound:
                Raylib.SetSoundVolume(inst.Sound, volume);
                Raylib.SetSoundPitch(inst.Sound, pitch);
                Raylib.SetSoundPan(inst.Sound, rp);
                break;
            case Kind.Music:
                Raylib.SetMusicVolume(inst.Music, volume);
                Raylib.SetMusicPitch(inst.Music, pitch);
                Raylib.SetMusicPan(inst.Music, rp);
                break;
        }
    }

    private static void SetPausedNative(in Instance inst, bool paused)
    {
        switch (inst.Kind)
        {
            case Kind.Sound:
                if (paused) Raylib.PauseSound(inst.Sound); else Raylib.ResumeSound(inst.Sound);
                break;
            case Kind.Music:
                if (paused) Raylib.PauseMusicStream(inst.Music); else Raylib.ResumeMusicStream(inst.Music);
                break;
        }
    }

    private ref Instance Main(int voice)
    {
        if (voice >= mains.Length) Array.Resize(ref mains, Math.Max(voice + 1, mains.Length * 2));
        return ref mains[voice];
    }

    // ---- render hooks ----

    protected override void OnMainStart(int voice, AudioClip clip, double fromSeconds, bool loop)
    {
        if (closed) return;
        ref var main = ref Main(voice);
        Release(ref main);
        var nc = Native(clip);
        int offset = (int)(fromSeconds * clip.Frequency);
        if (loop && TryAcquireMusic(nc, out var music))
        {
            main = music;
            Raylib.PlayMusicStream(main.Music);
            if (fromSeconds > 0) Raylib.SeekMusicStream(main.Music, (float)fromSeconds);
        }
        else if (offset > 0 && offset < clip.Samples)
            main = new Instance { Kind = Kind.Sound, Sound = SoundFrom(clip, offset), Clip = nc, IsTemp = true };
        else main = AcquireSound(nc);
        ref var v = ref VoiceAt(voice);
        ApplyOutput(main, v.Volume, v.Pitch, v.Pan);
        if (main.Kind == Kind.Sound) Raylib.PlaySound(main.Sound);
        if (v.Paused) SetPausedNative(main, true);
    }

    protected override void OnMainStop(int voice)
    {
        if (closed || voice >= mains.Length) return;
        Release(ref mains[voice]);
    }

    protected override void OnSeek(int voice, double seconds)
    {
        if (closed || voice >= mains.Length) return;
        ref var main = ref mains[voice];
        if (main.Kind == Kind.Music) Raylib.SeekMusicStream(main.Music, (float)seconds);
        else if (main.Kind == Kind.Sound && main.Clip is { } nc)
        {
            // Sounds cannot seek: restart from the new position on a sound of the remaining samples.
            ref var v = ref VoiceAt(voice);
            OnMainStart(voice, nc.Clip, seconds, v.Loop);
        }
    }

    protected override void OnLoopChanged(int voice, bool loop)
    {
        if (closed || voice >= mains.Length) return;
        ref var main = ref mains[voice];
        if (main.Kind == Kind.Music) main.Music.Looping = loop;
    }

    protected override void OnPauseChanged(int voice, bool paused)
    {
        if (closed) return;
        if (voice < mains.Length) SetPausedNative(mains[voice], paused);
        foreach (var kv in shots)
            if (kv.Value.Voice == voice) SetPausedNative(kv.Value.Instance, paused);
    }

    protected override void OnOutputChanged(int voice, float volume, float pitch, float pan)
    {
        if (closed) return;
        if (voice < mains.Length) ApplyOutput(mains[voice], volume, pitch, pan);
        foreach (var kv in shots)
            if (kv.Value.Voice == voice) ApplyOutput(kv.Value.Instance, Math.Min(1f, volume * kv.Value.Scale), pitch, pan);
    }

    protected override void OnOneShotStart(int voice, int shotId, AudioClip clip, float volumeScale)
    {
        if (closed) return;
        var inst = AcquireSound(Native(clip));
        ref var v = ref VoiceAt(voice);
        ApplyOutput(inst, Math.Min(1f, v.Volume * volumeScale), v.Pitch, v.Pan);
        Raylib.PlaySound(inst.Sound);
        if (v.Paused) SetPausedNative(inst, true);
        shots[shotId] = (voice, inst, volumeScale);
    }

    protected override void OnOneShotEnd(int voice, int shotId)
    {
        if (closed || !shots.Remove(shotId, out var s)) return;
        var inst = s.Instance;
        Release(ref inst);
    }

    protected override void OnVoiceDestroyed(int voice)
    {
        if (closed || voice >= mains.Length) return;
        Release(ref mains[voice]);
    }

    /// <summary>Once per frame: refills music streams; a looping main clip that plays as a plain sound starts over when it ends.</summary>
    public void Pump()
    {
        if (closed) return;
        for (int i = 1; i < mains.Length; i++)
        {
            ref var main = ref mains[i];
            switch (main.Kind)
            {
                case Kind.Music:
                    Raylib.UpdateMusicStream(main.Music);
                    break;
                case Kind.Sound:
                    ref var v = ref VoiceAt(i);
                    if (v.Loop && v.Playing && !v.Paused && !Raylib.IsSoundPlaying(main.Sound)) Raylib.PlaySound(main.Sound);
                    break;
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (closed) return;
        for (int i = 0; i < mains.Length; i++) Release(ref mains[i]);
        shotScratch.Clear();
        shotScratch.AddRange(shots.Keys);
        foreach (int id in shotScratch)
        {
            var inst = shots[id].Instance;
            Release(ref inst);
        }
        shots.Clear();
        foreach (var nc in clips.Values)
        {
            foreach (var a in nc.Aliases) Raylib.UnloadSoundAlias(a);
            if (nc.BaseLoaded) Raylib.UnloadSound(nc.Base);
            if (nc.Wav is not null) NativeMemory.Free(nc.Wav);
            nc.Wav = null;
        }
        clips.Clear();
        closed = true;
        base.Dispose(disposing);
    }
}
