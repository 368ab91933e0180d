using System.Reflection;
using Aquila.Game.Content.Audio;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Content;

public class GameAudioTests
{
    public static TheoryData<string> AllNames => new(GameAudio.AllNames);
    public static TheoryData<string> LoopNames => new(GameAudio.LoopNames);

    /// <summary>
    /// Converts linear gain to decibels: 1.0 gives 0 dB and 0.126 about -18 dB. The floor of 1e-12
    /// turns silence into -240 dB instead of minus infinity, so levels can still be subtracted and
    /// compared.
    /// </summary>
    private static float Db(double gain) => 20f * (float)Math.Log10(Math.Max(gain, 1e-12));

    /// <summary>
    /// Averages the interleaved channels of each frame, so index i is the same moment in time
    /// whatever the channel count. A stereo frame of 0.2 and 0.4 becomes 0.3.
    /// </summary>
    private static float[] Mono(AudioClip c)
    {
        var d = c.ToFloats();
        var m = new float[c.Samples];
        for (int i = 0; i < m.Length; i++)
        {
            float s = 0f;
            for (int ch = 0; ch < c.Channels; ch++) s += d[i * c.Channels + ch];
            m[i] = s / c.Channels;
        }
        return m;
    }

    /// <summary>
    /// Root mean square of the span. An empty span gives 0, because the divisor is at least 1.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (float v in s) e += v * v;
        return Math.Sqrt(e / Math.Max(1, s.Length));
    }

    /// <summary>Share of the energy below about 700 Hz (two one-pole low-passes): high for roars and thuds, low for cries and chimes.</summary>
    private static double LowShare(AudioClip c)
    {
        var m = Mono(c);
        // The smoothing factor follows from the clip's own sample rate, which keeps the cutoff
        // near 700 Hz at any rate; at 44100 Hz it is about 0.095.
        float a = 1f - MathF.Exp(-2f * MathF.PI * 700f / c.Frequency), z1 = 0f, z2 = 0f;
        double low = 0, all = 0;
        foreach (float v in m)
        {
            z1 += a * (v - z1);
            // The second stage filters the output of the first, so what lies above the cutoff
            // falls off more steeply than with one stage.
            z2 += a * (z1 - z2);
            low += z2 * z2;
            all += v * v;
        }
        return low / all;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_renders_within_its_level_budget(string name)
    {
        bool theme = name is "menuMusic" or "ingameMusic" or "inGameMusic_2" or "inGameMusic_3";
        bool music = GameAudio.MusicNames.Contains(name);
        // The arms are tried in order, so the four themes are settled first. Names not listed get
        // the last range, which suits short effects; a new long clip needs its own arm here.
        var (minSec, maxSec) = name switch
        {
            _ when theme => (30f, 60f),
            "gameOverMusic" or "gameComplete" => (2f, 5f),
            "rainSound" => (7.5f, 8.5f),
            "wind" => (5.5f, 6.5f),
            _ => (0.03f, 3f),
        };
        var clip = GameAudio.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.Equal(music ? 2 : 1, clip.Channels);
        Assert.InRange(clip.Length, minSec, maxSec);
        int notFinite = 0;
        // NaN and infinity are counted first, because they would make the level figures below
        // meaningless.
        foreach (float v in clip.ToFloats()) if (!float.IsFinite(v)) notFinite++;
        Assert.Equal(0, notFinite);
        // Music must peak within 1 dB of -18 dB, a linear peak of about 0.11 to 0.14. Effects may
        // range from about 0.06 to 0.25; the odd upper bound leaves room for rounding in a clip
        // that peaks at exactly -12 dB.
        float peak = Db(clip.Peak);
        if (music) Assert.InRange(peak, -19f, -17f);
        else Assert.InRange(peak, -24f, -11.999f);
        // Not a lone blip in silence: the clip carries sound for most of its length.
        Assert.True(Db(Rms(clip.ToFloats())) > peak - 30f, $"{name}: RMS {Db(Rms(clip.ToFloats())):0.0} dB against peak {peak:0.0} dB");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_without_a_click_or_a_dip(string name)
    {
        var clip = GameAudio.Get(name);
        var d = clip.ToFloats();
        int c = clip.Channels;
        var steps = new float[d.Length - c];
        // Comparing samples c apart keeps each step within one channel; neighbouring values in a
        // stereo clip belong to left and right.
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(d[i + c] - d[i]);
        Array.Sort(steps);
        // The 99th percentile stands for a large but ordinary step, so a few sharp transients
        // cannot raise the limit for the seam.
        float typical = steps[(int)(steps.Length * 0.99)];
        for (int ch = 0; ch < c; ch++)
        {
            // On looping, the last frame is followed by the first, so this is the jump the ear
            // would meet. With a typical step of 0.01 a seam of up to 0.0201 passes; the constant
            // keeps very quiet loops from failing on tiny steps.
            float seam = MathF.Abs(d[ch] - d[d.Length - c + ch]);
            Assert.True(seam <= 2f * typical + 1e-4f, $"{name} ch{ch}: step {seam:0.0000} across the loop point, 99% of steps are below {typical:0.0000}");
        }
        var m = Mono(clip);
        // A quarter of a second at each end, 11025 samples at 44100 Hz, is compared to find a fade
        // that would be heard as a dip on each pass.
        int w = clip.Frequency / 4;
        float head = Db(Rms(m.AsSpan(0, w))), tail = Db(Rms(m.AsSpan(m.Length - w)));
        Assert.True(Math.Abs(head - tail) < 8f, $"{name}: level {tail:0.0} dB before the loop point, {head:0.0} dB after");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Rendering_is_deterministic(string name)
    {
        // Render makes a new clip where Get returns the shared one. NotSame proves that two
        // separate renders are compared, not one clip with itself.
        var again = GameAudio.Render(name);
        Assert.NotSame(GameAudio.Get(name), again);
        Assert.True(GameAudio.Get(name).Pcm.SequenceEqual(again.Pcm), $"{name} rendered differently the second time");
    }

    [Fact]
    public void Clips_of_different_names_differ()
    {
        var names = GameAudio.AllNames.ToArray();
        // A name listed twice would be compared with itself below and reported as a correlation of
        // 1, so duplicates are ruled out first.
        Assert.Equal(names.Length, names.Distinct().Count());
        var mono = names.Select(n => Mono(GameAudio.Get(n))).ToArray();
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
            {
                // Clips are compared from their first sample over the length of the shorter one,
                // with no time shift; the same sound delayed would not be recognised.
                int n = Math.Min(mono[i].Length, mono[j].Length);
                double ab = 0, aa = 0, bb = 0;
                for (int k = 0; k < n; k++)
                {
                    ab += mono[i][k] * mono[j][k];
                    aa += mono[i][k] * mono[i][k];
                    bb += mono[j][k] * mono[j][k];
                }
                // Normalising by both energies makes loudness irrelevant: a copy at half volume
                // still gives 1. The absolute value below also catches an inverted copy, and the
                // tiny constant avoids dividing zero by zero.
                double corr = ab / Math.Sqrt(aa * bb + 1e-30);
                Assert.True(Math.Abs(corr) < 0.9, $"{names[i]} and {names[j]} are nearly the same sound (correlation {corr:0.00})");
            }
    }

    [Theory]
    [InlineData("lionRoarSound", 0.4, 1.0)]
    [InlineData("dinoRoar_Sound_1", 0.4, 1.0)]
    [InlineData("dinoRoar_Sound_2", 0.4, 1.0)]
    [InlineData("dragonIdleSound", 0.4, 1.0)]
    [InlineData("dinasourDeathSound", 0.4, 1.0)]
    [InlineData("enemyWalkSound", 0.8, 1.0)]
    [InlineData("landing", 0.8, 1.0)]
    [InlineData("crash", 0.8, 1.0)]
    [InlineData("dragonVoiceIdle", 0.0, 0.15)]
    [InlineData("flyDinoSound", 0.0, 0.15)]
    [InlineData("checkPointSound", 0.0, 0.15)]
    [InlineData("cashCountSound", 0.0, 0.15)]
    [InlineData("getPointSound", 0.0, 0.15)]
    [InlineData("getPointSound_2", 0.0, 0.15)]
    [InlineData("eggGiving", 0.0, 0.15)]
    public void Each_sound_has_the_body_of_its_role(string name, double minLowShare, double maxLowShare)
    {
        // Roars and footsteps live low, cries and chimes high: a clip under the wrong name shows here.
        Assert.InRange(LowShare(GameAudio.Get(name)), minLowShare, maxLowShare);
    }

    [Fact]
    public void Themes_are_written_to_tile_exactly()
    {
        var scores = new[] { GameMusic.MenuScore(), GameMusic.AdventureScore(), GameMusic.TensionScore(), GameMusic.TriumphScore() };
        Assert.Equal(scores.Length, scores.Select(s => s.Bed.Bpm).Distinct().Count());
        foreach (var s in scores)
        {
            Assert.Equal(s.Melody.LengthBeats, s.Bed.LengthBeats * s.Repeats);
            Assert.Equal(s.Bed.Bpm, s.Melody.Bpm);
            // A whole number of samples per beat: the repeated accompaniment stays on the melody's grid.
            double samplesPerBeat = 44100.0 * 60.0 / s.Bed.Bpm;
            // 2,646,000 divided by the tempo has to come out whole: 120 bpm gives 22050 and
            // passes, 110 bpm gives about 24054.55 and fails.
            Assert.Equal(Math.Round(samplesPerBeat), samplesPerBeat, 6);
            foreach (var (song, label) in new[] { (s.Bed, "accompaniment"), (s.Melody, "melody") })
                foreach (var t in song.Tracks)
                {
                    Assert.NotEmpty(t.Notes);
                    Assert.All(t.Notes, n => Assert.True(n.Start >= 0 && n.Start + n.Duration <= song.LengthBeats + 1e-3f,
                        $"{label} {t.Name}: a note at beat {n.Start} runs past the loop of {song.LengthBeats} beats"));
                }
        }
    }

    [Fact]
    public void An_unknown_name_warns_once_and_gives_a_short_silence()
    {
        using var host = GameHosts.Create(new EngineOptions { BuildList = new BuildList().Add("Empty", _ => { }), InMemorySettings = true, LogToFile = false });
        host.Start();
        // A fresh name for each run cannot have been cached or warned about earlier, which the
        // count of exactly one log entry depends on.
        string name = "noSuchSound_" + Guid.NewGuid().ToString("N");

        var first = GameAudio.Get(name);
        var second = GameAudio.Get(name);

        Assert.Same(first, second);
        Assert.Equal(0f, first.Peak);
        Assert.InRange(first.Length, 0.001f, 0.1f);
        Assert.Equal(1, host.Engine.LogCapture.Count(name));
        Assert.False(GameAudio.IsKnown(name));
        // A null name must also yield a silent clip and not throw.
        Assert.Equal(0f, GameAudio.Get(null!).Peak);
    }

    [Fact]
    public async Task Clips_are_rendered_once_and_shared_across_threads()
    {
        var seen = new AudioClip[16];
        // Sixteen calls compete for one name; if each rendered for itself, the instances would
        // differ.
        Parallel.For(0, seen.Length, i => seen[i] = GameAudio.Get("dogBarkSound"));
        Assert.All(seen, c => Assert.Same(seen[0], c));

        var preload = GameAudio.PreloadAsync();
        // A second call while preloading, or after it, must return the same task and not start the
        // work again.
        Assert.Same(preload, GameAudio.PreloadAsync());
        await preload.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(GameAudio.AllNames, n => Assert.True(GameAudio.IsReady(n), n));
        // Preloading must keep a clip that was already handed out, not replace it with a new
        // render.
        Assert.Same(seen[0], GameAudio.Get("dogBarkSound"));
    }

    [Fact]
    public async Task The_audio_manager_gets_a_clip_for_every_slot()
    {
        using var host = GameHosts.Create(new EngineOptions { BuildList = new BuildList().Add("Empty", _ => { }), InMemorySettings = true, LogToFile = false });
        host.Start();
        var controller = new SceneObject("Sound").AddComponent<SoundController>();

        SoundClips.AssignTo(controller);

        // Slots are found by reflection and matched to clips by field name. Adding or renaming a
        // public AudioClip field on the controller therefore fails the next assertion until
        // GameAudio has the same name.
        var slots = typeof(SoundController).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioClip)).ToArray();
        Assert.Equal(GameAudio.MusicNames.Concat(GameAudio.EffectNames).Order(), slots.Select(f => f.Name).Order());
        // Effects at once; a theme still rendering in the background arrives when it is done.
        Assert.All(slots.Where(f => GameAudio.EffectNames.Contains(f.Name)), f => Assert.Same(GameAudio.Get(f.Name), f.GetValue(controller)));
        await GameAudio.PreloadAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(slots, f => Assert.Same(GameAudio.Get(f.Name), f.GetValue(controller)));
    }

    [Fact]
    public async Task A_theme_asked_for_before_it_is_rendered_is_handed_over_once_it_is()
    {
        // Continuations run asynchronously so that the rest of this test does not run inside the
        // thread that delivers the clip.
        var got = new TaskCompletionSource<AudioClip>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Another test may have rendered this theme already, so the callback has to come for a
        // finished clip too. If it never comes, the timeout fails the test instead of letting it
        // hang.
        GameAudio.WhenReady("inGameMusic_3", c => got.TrySetResult(c));
        var clip = await got.Task.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.Same(GameAudio.Get("inGameMusic_3"), clip);
        await GameAudio.PreloadAsync().WaitAsync(TimeSpan.FromMinutes(2));
        Assert.All(GameAudio.AllNames, n => Assert.True(GameAudio.IsReady(n), n));
    }
}
