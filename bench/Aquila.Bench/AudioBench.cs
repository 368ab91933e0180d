/*
 * Times two audio workloads: rendering a synthesised song to a clip, and running a headless engine
 * frame with 64 spatial sources. The song benchmark builds its track from a seed, so a seed fixes
 * the random melody, and checks the length of each rendered clip. The frame benchmark builds its
 * own one-scene list, warms up, then times frames in batches while a local step function keeps
 * sources busy. Both hand their samples to the shared meter and report helpers.
 */
using Aquila.Platform;
using Aquila.Platform.Audio;
using Aquila.Platform.Audio.Synth;

namespace Aquila.Bench;

public static class AudioBench
{
    /// <summary>A 30 s looping track in the game's style: pad, plucked melody with echo, bass, drums, bells, reverb.</summary>
    internal static Song ThirtySecondSong(int seed)
    {
        var song = new Song { Bpm = 96, LengthBeats = 48, Seed = seed }; // 48 beats at 96 bpm = 30 s
        int[] roots = [57, 53, 48, 55];
        var pad = song.Add(Instruments.Pad(), "pad");
        var bass = song.Add(Instruments.Bass(), "bass");
        var pluck = song.Add(Instruments.Pluck(), "pluck");
        pluck.EchoSend = 0.35f;
        pluck.Pan = 0.3f;
        pluck.Humanize = 0.01f;
        var bell = song.Add(Instruments.Bell(), "bell");
        bell.Pan = -0.4f;
        var rng = new SynthRandom(seed);
        for (int bar = 0; bar < 12; bar++)
        {
            int root = roots[bar % 4];
            // Only the second bar of each group of four, the one on root 53, gets a major chord;
            // the other three are minor.
            pad.AddChord(bar * 4, 4, bar % 4 == 1 ? Chord.Major(root) : Chord.Minor(root), 0.6f);
            // Bar 2 has root 48, so it plays 36 at beat 8 and 43 at beat 10.
            bass.Add(bar * 4, 1.5f, root - 12).Add(bar * 4 + 2, 1.5f, root - 12 + 7);
            // Eight half-beat steps fill the four-beat bar. Each step draws pitch first and then
            // strength (0.5 up to 0.8) from the one generator, so adding or reordering draws
            // changes every later note.
            for (int s = 0; s < 8; s++)
                pluck.Add(bar * 4 + s * 0.5f, 0.5f, Scale.Degree(root + 12, Scale.MinorPentatonic, rng.Range(0, 7)), 0.5f + 0.3f * rng.NextFloat());
            if (bar % 2 == 1) bell.Add(bar * 4 + 3, 1, root + 24, 0.4f);
        }
        song.Add(Instruments.Kick(), "kick").Pattern(0, 48, 1, 36, 0.9f);
        song.Add(Instruments.Snare(), "snare").Pattern(1, 48, 2, 38, 0.6f);
        song.Add(Instruments.HiHat(), "hat").Pattern(0.5f, 48, 1, 42, 0.4f);
        return song;
    }

    [Benchmark("audio.synth")]
    public static void RenderSong()
    {
        // One render is thrown away first, so JIT compilation and other first-use costs stay out
        // of the samples.
        ThirtySecondSong(1).ToClip("warm-up", loop: true);
        var meter = new Meter(5);
        for (int i = 0; i < 5; i++)
        {
            meter.Start();
            // Seeds 2 to 6 give each sample another melody, and building the song is timed along
            // with rendering it.
            var clip = ThirtySecondSong(i + 2).ToClip("theme", loop: true);
            meter.Stop();
            if (Math.Abs(clip.Length - 30f) > 0.01f) Console.WriteLine($"unexpected length {clip.Length}");
        }
        Report.Table("render a 30 s stereo looping track", meter.Samples, "ms");
        Report.Line("audio.render_track30s_ms", Report.Percentile(meter.Samples, 0.5));
        meter.Print("audio.render_track30s", per: "track", allocation: false);
    }

    [Benchmark("audio.frame")]
    public static void FrameWith64Sources()
    {
        var shot = AudioClip.Silent("shot", 1, 22050, 0.2f);
        var loopClip = AudioClip.Silent("loop", 1, 22050, 3f);
        var list = new BuildList().Add("Bench", _ =>
        {
            new SceneObject("Camera").AddComponent<AudioListener>();
            for (int i = 0; i < 64; i++)
            {
                var o = new SceneObject("S" + i);
                o.Transform.Position = new System.Numerics.Vector3(i % 8 * 10f, 0, i / 8 * 10f);
                // The lambda captures the loop variable, so it has to run within this pass; run
                // after the loop, it would read 64 for every source. Even sources loop; odd ones
                // stop at the end of the clip until the step function restarts them.
                o.AddComponent<AudioSource>(a => { a.Clip = loopClip; a.Loop = i % 2 == 0; a.SpatialBlend = 1f; a.Priority = i; });
            }
        });
        using var host = new Aquila.Platform.Hosting.HeadlessHost(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        var sources = host.Engine.GetSystem<AudioSystem>().Sources.ToArray();
        void Step(int frame)
        {
            // Restart the non-looping ones and fire a one-shot now and then, as game code does.
            var s = sources[frame % sources.Length];
            if (!s.IsPlaying) s.Play();
            if (frame % 3 == 0) s.PlayOneShot(shot);
            host.RunFrame();
        }
        int warm = 0;
        Meter.WarmUp(() => Step(warm++), 600);
        const int Batches = 100, PerBatch = 50;
        var meter = new Meter(Batches);
        int frame = 0;
        // 100 batches of 50 frames make 5000 measured frames, and each batch gives one sample.
        for (int b = 0; b < Batches; b++)
        {
            meter.Start();
            for (int i = 0; i < PerBatch; i++) Step(frame++);
            meter.Stop(PerBatch);
        }
        var samples = meter.SamplesIn("us");
        Report.Table("frame with 64 3D sources", samples, "us");
        Report.Line("audio.frame64_us", Report.Percentile(samples, 0.5));
        meter.Print("audio.frame64", "us");
    }
}
