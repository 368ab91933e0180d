using System.Collections.Concurrent;
using System.Diagnostics;
using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;

namespace Aquila.Game.Content.Audio;

/// <summary>
/// Every music track and sound effect of the game, synthesised on first use and kept for the rest
/// of the process. <see cref="Get"/> renders a clip the first time it is asked for (once, even when
/// several threads ask together); <see cref="PreloadAsync"/> renders them all on worker threads so a
/// loading screen can wait for it. Names are the ones the audio manager and the flight controller use.
/// </summary>
public static class GameAudio
{
    /// <summary>Looping themes (stereo, seamless) and the two jingles (stereo, one-off), at about -18 dBFS.</summary>
    public static IReadOnlyList<string> MusicNames { get; } =
        ["menuMusic", "ingameMusic", "inGameMusic_2", "inGameMusic_3", "gameOverMusic", "gameComplete"];

    /// <summary>Effects of the audio manager (mono, -12 dBFS peak or below); <c>rainSound</c> loops seamlessly.</summary>
    public static IReadOnlyList<string> EffectNames { get; } =
    [
        "btnClickSound", "cashCountSound", "checkPointSound", "eagleHitSound", "getPointSound", "getPointSound_2",
        "enemyDeathSound", "fireSound", "dragonIdleSound", "trollAttackSound", "baffoloSound", "dragonFireNewSound",
        "dinasourDeathSound", "dragonVoiceIdle", "dogBarkSound", "dragonDemage", "enemyDemage", "enemyDeath", "rainSound",
        "flyDinoSound", "monkeySound", "lionRoarSound", "dinoRoar_Sound_1", "dinoRoar_Sound_2", "eatingSound",
        "enemyWalkSound", "eggGiving",
    ];

    /// <summary>Sounds of the eagle's body in flight and on the ground (mono); <c>wind</c> and <c>vario</c> loop seamlessly.</summary>
    public static IReadOnlyList<string> FlightNames { get; } = ["wind", "flap", "flare", "dive", "takeoff", "landing", "crash", "walk", "jump", "skid", "tumble", "vario"];

    /// <summary>Clips meant to play on a loop.</summary>
    public static IReadOnlyList<string> LoopNames { get; } = ["menuMusic", "ingameMusic", "inGameMusic_2", "inGameMusic_3", "rainSound", "wind", "vario"];

    private static readonly Dictionary<string, Func<string, AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        ["menuMusic"] = GameMusic.Menu,
        ["ingameMusic"] = GameMusic.Adventure,
        ["inGameMusic_2"] = GameMusic.Tension,
        ["inGameMusic_3"] = GameMusic.Triumph,
        ["gameOverMusic"] = GameMusic.GameOver,
        ["gameComplete"] = GameMusic.LevelComplete,

        ["btnClickSound"] = GameEffects.Click,
        ["cashCountSound"] = GameEffects.CoinTick,
        ["checkPointSound"] = GameEffects.CheckpointChime,
        ["eagleHitSound"] = GameEffects.EagleHit,
        ["getPointSound"] = GameEffects.PointBlip,
        ["getPointSound_2"] = GameEffects.PointSparkle,
        ["enemyDeathSound"] = GameEffects.EnemyDeathGroan,
        ["fireSound"] = GameEffects.Fireball,
        ["dragonIdleSound"] = GameEffects.DragonGrowl,
        ["trollAttackSound"] = GameEffects.TrollAttack,
        ["baffoloSound"] = GameEffects.BuffaloStampede,
        ["dragonFireNewSound"] = GameEffects.FireBurst,
        ["dinasourDeathSound"] = GameEffects.DinosaurDeath,
        ["dragonVoiceIdle"] = GameEffects.DragonScreech,
        ["dogBarkSound"] = GameEffects.DogBark,
        ["dragonDemage"] = GameEffects.DragonHurt,
        ["enemyDemage"] = GameEffects.EnemyHurt,
        ["enemyDeath"] = GameEffects.EnemyDeathPoof,
        ["rainSound"] = GameEffects.Rain,
        ["flyDinoSound"] = GameEffects.FlyingShriek,
        ["monkeySound"] = GameEffects.MonkeyChatter,
        ["lionRoarSound"] = GameEffects.LionRoar,
        ["dinoRoar_Sound_1"] = GameEffects.DinoRoarDeep,
        ["dinoRoar_Sound_2"] = GameEffects.DinoRoarBellow,
        ["eatingSound"] = GameEffects.Chewing,
        ["enemyWalkSound"] = GameEffects.Footsteps,
        ["eggGiving"] = GameEffects.EggChime,

        ["wind"] = FlightSounds.Wind,
        ["flap"] = FlightSounds.Flap,
        ["flare"] = FlightSounds.Flare,
        ["dive"] = FlightSounds.Dive,
        ["takeoff"] = FlightSounds.Takeoff,
        ["landing"] = FlightSounds.Landing,
        ["crash"] = FlightSounds.Crash,
        ["walk"] = FlightSounds.Walk,
        ["jump"] = FlightSounds.Jump,
        ["skid"] = FlightSounds.Skid,
        ["tumble"] = FlightSounds.Tumble,
        ["vario"] = FlightSounds.Vario,
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, AudioClip> Unknown = new(StringComparer.Ordinal);
    private static readonly Lazy<Task> Essentials = new(() => Task.Run(RenderEssentials), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Task> Preload = new(() => Essentials.Value.ContinueWith(_ => RenderLater(), TaskScheduler.Default), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Setters waiting for a clip that is still being rendered, by name, with the component they fill (if any).</summary>
    private static readonly Dictionary<string, List<(Component? Owner, Action<AudioClip> Set)>> Waiting = new(StringComparer.Ordinal);

    /// <summary>What the first screens need: the menu theme, every effect and flight sound (short and quick to make).</summary>
    public static IReadOnlyList<string> EssentialNames { get; } = ["menuMusic", .. EffectNames, .. FlightNames];

    /// <summary>Every known name: music, then effects, then flight sounds.</summary>
    public static IEnumerable<string> AllNames => MusicNames.Concat(EffectNames).Concat(FlightNames);

    /// <summary>Wall-clock time the last full preload took (zero until one finishes).</summary>
    [field: ProcessWide] public static TimeSpan PreloadTime { get; private set; }

    public static bool IsKnown(string? name) => name is not null && Makers.ContainsKey(name);

    /// <summary>True once the clip has been rendered.</summary>
    public static bool IsReady(string name) => Cache.TryGetValue(name, out var lazy) && lazy.IsValueCreated;

    /// <summary>
    /// The clip of that name, rendered now if it is not ready yet. An unknown name logs one warning
    /// and gives a short silent clip (the same one every time).
    /// </summary>
    public static AudioClip Get(string name)
    {
        if (!IsKnown(name))
        {
            string key = name ?? "(null)";
            return Unknown.GetOrAdd(key, k =>
            {
                Log.Warning($"GameAudio: no sound is called '{k}'; using a short silence.");
                return AudioClip.Silent(k, 1, Platform.Audio.Synth.PcmBuffer.DefaultRate, 0.05f);
            });
        }
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>
    /// Renders what the first screens need (<see cref="EssentialNames"/>) on worker threads; the
    /// same task for every caller. The other themes follow in the background (<see cref="PreloadAsync"/>).
    /// </summary>
    public static Task EssentialsAsync() => Essentials.Value;

    /// <summary>
    /// Renders every clip in the background: the essentials first, then the other themes one at a
    /// time. The same task is returned to every caller; clips already asked for are not rendered again.
    /// </summary>
    public static Task PreloadAsync() => Preload.Value;

    /// <summary>
    /// Hands the clip to <paramref name="set"/> now when it is ready, otherwise from the worker that
    /// finishes it (the later themes), starting the background rendering if need be. A wait for a
    /// scene's <paramref name="owner"/> is dropped when the owner's scene is gone (<see cref="ReleaseScene"/>).
    /// </summary>
    public static void WhenReady(string name, Action<AudioClip> set, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(set);
        if (!IsKnown(name) || IsReady(name)) { set(Get(name)); return; }
        lock (Waiting)
        {
            if (!IsReady(name))
            {
                if (!Waiting.TryGetValue(name, out var list)) Waiting[name] = list = new();
                list.Add((owner, set));
                _ = PreloadAsync();
                return;
            }
        }
        set(Get(name));
    }

    /// <summary>
    /// Workers for the first screens' sounds: enough to have them long before the main menu, few
    /// enough that the window's thread keeps a core and their work buffers do not pile up (each
    /// worker holds a sound's full-length buffers while it renders).
    /// </summary>
    private static int EssentialWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private static void RenderEssentials()
    {
        long t0 = Stopwatch.GetTimestamp();
        // The theme first: it takes longest, and the short effects then fill the cores around it.
        var parts = Partitioner.Create(EssentialNames, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(parts, new ParallelOptions { MaxDegreeOfParallelism = EssentialWorkers }, n =>
        {
            // A theme's two stems share their work buffers.
            using var batch = SongWorkspace.Use();
            Get(n);
        });
        Log.Info($"GameAudio: {EssentialNames.Count} clips for the first screens rendered in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms.");
    }

    private static void RenderLater()
    {
        long t0 = Stopwatch.GetTimestamp();
        // The in-game theme first (free flight starts with it); one theme at a time keeps the peak
        // memory down (a theme needs its two loops and its clip while it renders).
        // The menu theme is ready by now; it comes first only to reach anyone who asked for it early.
        string[] order = ["menuMusic", "ingameMusic", "gameOverMusic", "gameComplete", "inGameMusic_2", "inGameMusic_3"];
        // The themes in turn share their work buffers, which go with the batch.
        using var batch = SongWorkspace.Use();
        foreach (var n in order)
        {
            HandOver(n, Get(n));
        }
        PreloadTime = Stopwatch.GetElapsedTime(t0);
        Log.Info($"GameAudio: every clip rendered; the later themes took {PreloadTime.TotalMilliseconds:0} ms.");
    }

    /// <summary>
    /// Gives a finished clip to those waiting for it (in a method of its own, so no local of the
    /// long rendering loop keeps the last one's component reachable while the next theme renders).
    /// </summary>
    private static void HandOver(string name, AudioClip clip)
    {
        List<(Component? Owner, Action<AudioClip> Set)>? sets;
        lock (Waiting)
            if (!Waiting.Remove(name, out sets)) return;
        foreach (var (owner, set) in sets)
        {
            if (owner is { IsDestroyed: true }) continue;
            try { set(clip); }
            catch (Exception ex) { Log.Error($"GameAudio: handing over '{name}' failed ({ex.GetType().Name}: {ex.Message})."); }
        }
    }

    /// <summary>After a scene is gone: the waits of its components (destroyed now) are dropped, so they do not keep it.</summary>
    public static void ReleaseScene()
    {
        lock (Waiting)
            foreach (var list in Waiting.Values) list.RemoveAll(w => w.Owner is { IsDestroyed: true });
    }

    /// <summary>Renders a clip afresh, bypassing the cache. A failing renderer is logged and gives silence.</summary>
    internal static AudioClip Render(string name)
    {
        try
        {
            return Makers[name](name);
        }
        catch (Exception ex)
        {
            Log.Error($"GameAudio: rendering '{name}' failed ({ex.GetType().Name}: {ex.Message}); using a short silence.");
            return AudioClip.Silent(name, 1, Platform.Audio.Synth.PcmBuffer.DefaultRate, 0.05f);
        }
    }
}
