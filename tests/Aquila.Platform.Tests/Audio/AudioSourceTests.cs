/*
 * Checks how audio sources start, end, mix, fade with distance and release their voices, using a
 * headless engine whose clock moves only when a test runs frames. A test passes a scene-building
 * callback to Host, which starts the engine and so fills the captured source variables before the
 * first assertion. The test then steps time with RunFrame or RunSeconds and reads the state of the
 * source, or the volume, pan and voice counts of the backend. Static calls made after start-up,
 * such as AudioListener.Pause or SceneObject.Instantiate, need the engine made current first.
 */
using Aquila.Platform.Audio;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Has to equal the time one RunFrame advances, because the elapsed time summed from it is
    /// compared with when the source really stops.
    /// </summary>
    private const double Dt = 1.0 / 60.0;

    /// <summary>
    /// Mono at 8000 Hz and silent: these tests look at timing, gain and voices, never at sample
    /// content, so a 0.5 s clip needs just 4000 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Silent(name, 1, 8000, seconds);

    /// <summary>
    /// Returns a host that is already started, so scene "A" has been built and its sources are
    /// enabled. Scene "B" exists only when a second callback is given, and is entered by
    /// LoadScene("B"). The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Host(Action<SceneBuildContext> build, Action<SceneBuildContext>? second = null)
    {
        var list = new BuildList().Add("A", build);
        if (second is not null) list.Add("B", second);
        var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        return host;
    }

    /// <summary>
    /// The cast is a precondition: it throws if the engine runs on a backend that is not a
    /// TimedAudioBackend, the type whose output and one-shot counts are read here.
    /// </summary>
    private static TimedAudioBackend Backend(HeadlessHost h) => (TimedAudioBackend)h.Engine.GetSystem<AudioSystem>().Backend;

    /// <summary>
    /// Playing time is length divided by pitch: 0.5 s at pitch 2 lasts 0.25 s, and 0.4 s at pitch
    /// 0.5 lasts 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5)]
    [InlineData(0.5f, 2f, 0.25)]
    [InlineData(0.4f, 0.5f, 0.8)]
    public void NonLoopingClipPlaysForLengthOverPitchThenStopsByItself(float length, float pitch, double expected)
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(length); a.Pitch = pitch; }));
        Assert.True(src.IsPlaying); // play on awake, before the first frame
        double elapsed = 0;
        // 120 frames make 2 s, well past the longest expected end of 0.8 s, so a source that
        // started again by itself would be caught too.
        for (int f = 0; f < 120; f++)
        {
            host.RunFrame();
            elapsed += Dt;
            // The expected ends fall on whole frames (0.25 s is frame 15), where rounding may tip
            // the result either way. The 1e-4 margin leaves just that one frame unchecked, as a
            // frame lasts about 0.0167 s.
            if (elapsed < expected - 1e-4) Assert.True(src.IsPlaying, $"stopped early at {elapsed:0.000} s");
            if (elapsed > expected + 1e-4) Assert.False(src.IsPlaying, $"still playing at {elapsed:0.000} s");
        }
        // A clip that ends by itself rewinds, so Time reads 0 and not the clip's length.
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void LoopingClipKeepsPlayingAndItsTimeWraps()
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(0.3f); a.Loop = true; }));
        for (int f = 0; f < 90; f++)
        {
            host.RunFrame();
            Assert.True(src.IsPlaying);
            Assert.InRange(src.Time, 0f, 0.3f);
        }
        // 1.5 s is five whole loops: back at the start.
        Assert.True(src.Time < 0.02f || src.Time > 0.28f, $"time {src.Time}");
        // Clearing Loop lets the current pass run out instead of cutting it. 0.35 s is longer than
        // a whole 0.3 s pass, so the source must have ended wherever in the loop it was.
        src.Loop = false;
        host.RunSeconds(0.35);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void OneShotsOverlapWithoutStoppingTheMainClipAndStopCutsThemAll()
    {
        AudioSource src = null!;
        var shot = Clip(0.3f, "shot");
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(2f); }));
        src.PlayOneShot(shot);
        host.RunSeconds(0.1);
        src.PlayOneShot(shot, 0.5f);
        src.PlayOneShot(shot);
        // The first shot began at 0 s and ends at 0.3 s; the two others began at 0.1 s and end at
        // 0.4 s. The counts at 0.1, 0.35 and 0.45 s are therefore 3, 2 and 0, while the 2 s main
        // clip plays on.
        Assert.Equal(3, src.ActiveOneShots);
        Assert.True(src.IsPlaying);
        host.RunSeconds(0.25); // the first has ended, the two later ones still sound
        Assert.Equal(2, src.ActiveOneShots);
        host.RunSeconds(0.1);
        Assert.Equal(0, src.ActiveOneShots);
        Assert.True(src.IsPlaying);

        src.PlayOneShot(shot);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.ActiveOneShots);
        // Asks the backend as well, so that shots dropped from the source's own count but still
        // sounding would fail the test.
        Assert.Equal(0, Backend(host).TotalOneShots);

        // One-shots play on a source whose main clip is stopped, and Play restarts the main clip from 0.
        src.PlayOneShot(shot);
        Assert.False(src.IsPlaying);
        Assert.Equal(1, src.ActiveOneShots);
        src.Play();
        host.RunSeconds(0.5);
        src.Play();
        // Read with no frame in between: Play on a source already 0.5 s into its clip rewinds it
        // at once.
        Assert.Equal(0f, src.Time);
    }

    /// <summary>
    /// The 5 s clip outlasts the test, so only disabling can stop it. Enabling again starts the
    /// clip when PlayOnAwake is set and otherwise leaves the source stopped.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PlayOnAwakeStartsTheClipWheneverTheSourceIsEnabled(bool playOnAwake)
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(5f); a.PlayOnAwake = playOnAwake; }));
        Assert.Equal(playOnAwake, src.IsPlaying);
        host.RunFrame();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        Assert.Equal(playOnAwake, src.IsPlaying);
    }

    [Fact]
    public void CopiesOfATemplateKeepItsSettingsAndPlayOnTheirOwnVoices()
    {
        SceneObject template = null!;
        using var host = Host(_ =>
        {
            template = SceneObject.CreateTemplate("Crow");
            template.AddComponent<AudioSource>(a => { a.Clip = Clip(1f); a.Volume = 0.3f; a.Rolloff = AudioRolloff.Linear; a.Loop = true; });
        });
        // Instantiate is static and runs here outside the scene callback, so it needs this engine
        // to be the current one.
        using var _ = host.Engine.MakeCurrent();
        var a = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        var b = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.Equal((0.3f, AudioRolloff.Linear, true), (b.Volume, b.Rolloff, b.Loop));
        Assert.Same(template.GetComponent<AudioSource>()!.Clip, b.Clip); // clips are shared, not copied
        Assert.NotEqual(a.voice, b.voice);
        a.Stop();
        Assert.True(b.IsPlaying);
        // Counted after a has stopped: the expected total is still one voice per copy, so stopping
        // a source does not give up its voice, and the template is not expected to add one.
        Assert.Equal(2, Backend(host).VoiceCount);
    }

    /// <summary>
    /// These strings must match the case labels in the test below. A name without a case would
    /// change nothing, and the test would then fail because its looping clip is still playing.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable source", "deactivate object", "deactivate parent", "destroy object", "destroy source" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void DisabledOrDestroyedSourceStopsAndFreesItsVoice(string how)
    {
        AudioSource src = null!;
        SceneObject parent = null!;
        using var host = Host(_ =>
        {
            parent = new SceneObject("Parent");
            var o = new SceneObject("S");
            o.Transform.SetParent(parent.Transform);
            src = o.AddComponent<AudioSource>(a => { a.Clip = Clip(5f); a.Loop = true; });
        });
        // Adds a one-shot to the looping main clip, so both kinds of sound have to be released.
        // They share the single voice counted below.
        src.PlayOneShot(Clip(3f));
        host.RunFrame();
        var backend = Backend(host);
        Assert.Equal(1, backend.VoiceCount);
        switch (how)
        {
            case "disable source": src.Enabled = false; break;
            case "deactivate object": src.SceneObject.SetActive(false); break;
            // The source's own object stays untouched here; the change has to reach it through the
            // transform hierarchy.
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(src.SceneObject); break;
            case "destroy source": Component.Destroy(src); break;
        }
        // The frame gives a removal that completes during the frame time to take effect before the
        // checks.
        host.RunFrame();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.ActiveOneShots);
        Assert.Equal(0, backend.VoiceCount);
        Assert.Equal(0, backend.TotalOneShots);
        // Besides falling silent, the source must leave the system's list, or a removed source
        // would go on being held and updated.
        Assert.Empty(host.Engine.GetSystem<AudioSystem>().Sources);
    }

    [Fact]
    public void SceneLoadStopsTheOldScenesSourcesButNotAPersistentObjects()
    {
        AudioSource music = null!, ambience = null!;
        using var host = Host(_ =>
        {
            var keep = new SceneObject("SoundController");
            music = keep.AddComponent<AudioSource>(a => { a.Clip = Clip(4f); a.Loop = true; });
            // Marks the object to outlive the scene load. The ambience object differs only in
            // lacking this call, which makes it the control.
            SceneObject.DontDestroyOnLoad(keep);
            ambience = new SceneObject("Ambience").AddComponent<AudioSource>(a => { a.Clip = Clip(4f); a.Loop = true; });
        }, _ => new SceneObject("Empty"));
        host.RunSeconds(0.5);
        float before = music.Time;
        host.Engine.LoadScene("B");
        host.RunFrames(2);
        Assert.True(music.IsPlaying);
        // The position is about 0.5 s before the load and two frames more after it. That is far
        // from the 4 s loop end, so a smaller value could only mean a restart, not a wrap.
        Assert.True(music.Time > before, "the music kept its place");
        Assert.False(ambience.IsPlaying);
        Assert.Same(music, Assert.Single(host.Engine.GetSystem<AudioSystem>().Sources));
    }

    /// <summary>
    /// Linear gain is (max - distance) / (max - min): at 11 m, 9 / 18 = 0.5. Logarithmic gain is
    /// min / distance with the distance held between min and max: 2 / 4 = 0.5 at 4 m, and 2 / 20 =
    /// 0.1 at 100 m. Spatial blend mixes that with full gain, so half of 0.5 and half of 1 give
    /// 0.75.
    /// </summary>
    public static TheoryData<AudioRolloff, float, float, float> Distances => new()
    {
        // rolloff, spatial blend, distance, expected gain (min 2 m, max 20 m)
        { AudioRolloff.Linear, 1f, 1f, 1f },
        { AudioRolloff.Linear, 1f, 2f, 1f },
        { AudioRolloff.Linear, 1f, 11f, 0.5f },
        { AudioRolloff.Linear, 1f, 20f, 0f },
        { AudioRolloff.Linear, 1f, 50f, 0f },
        { AudioRolloff.Logarithmic, 1f, 1f, 1f },
        { AudioRolloff.Logarithmic, 1f, 4f, 0.5f },
        { AudioRolloff.Logarithmic, 1f, 10f, 0.2f },
        { AudioRolloff.Logarithmic, 1f, 100f, 0.1f },
        { AudioRolloff.Linear, 0f, 50f, 1f },     // 2D: distance does not matter
        { AudioRolloff.Linear, 0.5f, 11f, 0.75f }, // half 3D
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void DistanceAttenuatesBetweenMinAndMaxDistance(AudioRolloff rolloff, float blend, float distance, float gain)
    {
        AudioSource src = null!;
        using var host = Host(_ =>
        {
            // The listener stays at the origin, so the source's z coordinate is the distance under
            // test.
            new SceneObject("Camera").AddComponent<AudioListener>();
            var o = new SceneObject("S");
            o.Transform.Position = new Vector3(0, 0, distance);
            src = o.AddComponent<AudioSource>(a =>
            {
                a.Clip = Clip(5f); a.Loop = true; a.Volume = 0.8f;
                a.SpatialBlend = blend; a.Rolloff = rolloff; a.MinDistance = 2f; a.MaxDistance = 20f;
            });
        });
        host.RunFrame();
        var (vol, _, pan) = Backend(host).GetOutput(src.voice);
        // The backend receives one combined volume, the source's own times the distance gain: 0.8
        // * 0.5 = 0.4 for the linear case at 11 m.
        Assert.Equal(0.8f * gain, vol, 3);
        Assert.Equal(0f, pan, 3); // straight ahead
    }

    [Theory]
    [InlineData(0f, 1f)]    // listener facing +Z: a source on +X is on the right
    [InlineData(180f, -1f)] // turned round: the same source is on the left
    [InlineData(90f, 0f)]   // facing it
    public void PanFollowsTheSourceDirectionInTheListenersFrame(float listenerYaw, float expectedPan)
    {
        AudioSource src = null!;
        using var host = Host(_ =>
        {
            var cam = new SceneObject("Camera");
            cam.Transform.Rotation = Rotation.Euler(0, listenerYaw, 0);
            cam.AddComponent<AudioListener>();
            var o = new SceneObject("S");
            o.Transform.Position = new Vector3(5, 0, 0);
            // MinDistance is 10 m and the source is 5 m away, so distance takes nothing off the
            // volume and pan is the only thing that varies with the listener's yaw.
            src = o.AddComponent<AudioSource>(a => { a.Clip = Clip(5f); a.Loop = true; a.SpatialBlend = 1f; a.MinDistance = 10f; });
        });
        host.RunFrame();
        var (vol, _, pan) = Backend(host).GetOutput(src.voice);
        Assert.Equal(1f, vol, 3);
        Assert.Equal(expectedPan, pan, 3);
    }

    [Fact]
    public void ListenerPauseHoldsTimeExceptForSourcesThatIgnoreIt()
    {
        AudioSource music = null!, ui = null!;
        using var host = Host(_ =>
        {
            music = new SceneObject("M").AddComponent<AudioSource>(a => a.Clip = Clip(0.5f));
            ui = new SceneObject("U").AddComponent<AudioSource>(a => { a.Clip = Clip(0.5f); a.IgnoreListenerPause = true; });
        });
        host.RunSeconds(0.2);
        // Pause is static and acts on the current engine, hence the short MakeCurrent scope around
        // the assignment.
        using (host.Engine.MakeCurrent()) AudioListener.Pause = true;
        host.RunSeconds(1.0);
        Assert.True(music.IsPlaying, "held, not ended");
        // The music stands at the 0.2 s it had reached, while the other source used the paused
        // second to play its last 0.3 s.
        Assert.InRange(music.Time, 0.19f, 0.22f);
        Assert.False(ui.IsPlaying);
        using (host.Engine.MakeCurrent()) AudioListener.Pause = false;
        // 0.2 + 0.25 = 0.45 s is still inside the 0.5 s clip; the further 0.1 s takes it past the
        // end. Had the pause moved the position at all noticeably, the first check would fail.
        host.RunSeconds(0.25);
        Assert.True(music.IsPlaying);
        host.RunSeconds(0.1);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void PauseAndUnPauseResumeWhereTheClipWas()
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => a.Clip = Clip(0.5f)));
        host.RunSeconds(0.2);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // Twice the clip's length, so a position that kept moving while paused would have reached
        // the end.
        host.RunSeconds(1.0);
        src.UnPause();
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.19f, 0.22f);
        host.RunSeconds(0.35);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void AssigningAnotherClipStopsTheMainClip()
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(2f); a.Loop = true; }));
        host.RunFrame();
        src.Clip = src.Clip; // the same clip changes nothing
        Assert.True(src.IsPlaying);
        // A different clip stops playback without starting the new one; that takes an explicit
        // Play.
        src.Clip = Clip(1f, "other");
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void TooManyVoicesSilenceTheLeastImportantUntilRoomFreesUp()
    {
        var s = new AudioSource[4];
        using var host = Host(_ =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The loop variable is shared by the lambdas made in a for loop, so a copy per
                // pass fixes the index each one uses.
                int k = i;
                s[i] = new SceneObject("S" + i).AddComponent<AudioSource>(a =>
                {
                    // A larger Priority number means less important. Source 3 is last by priority
                    // and also the quietest at 0.7, so it must be the one to lose its place.
                    a.Clip = Clip(k == 0 ? 0.2f : 5f); a.Priority = k == 3 ? 200 : 128; a.Volume = 1f - k * 0.1f;
                });
            }
        });
        // The limit is set after all four sources have started, so it takes a frame for the system
        // to choose who is silenced.
        host.Engine.GetSystem<AudioSystem>().MaxAudibleVoices = 3;
        host.RunFrame();
        Assert.True(s[3].IsVirtual, "lowest priority is silenced");
        Assert.Equal(0f, Backend(host).GetOutput(s[3].voice).Volume);
        Assert.True(s[3].IsPlaying, "but keeps playing in time");
        Assert.False(s[0].IsVirtual || s[1].IsVirtual || s[2].IsVirtual);
        host.RunSeconds(0.3); // s[0] ends: room for s[3]
        Assert.False(s[3].IsVirtual);
        Assert.True(Backend(host).GetOutput(s[3].voice).Volume > 0f);
    }

    [Fact]
    public void BadInputIsLoggedAndIgnored()
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => { a.Clip = Clip(1f); a.PlayOnAwake = false; }));
        using var _ = host.Engine.MakeCurrent();
        // Announces in advance the error that the three-channel clip at the end of this test
        // causes.
        host.ExpectError("is not supported (1 or 2)");
        src.Volume = 0.4f;
        src.Volume = float.NaN;
        // NaN leaves the last good volume in place, whereas numbers out of range are clamped:
        // volume 3 becomes 1 and pitch -1 becomes 0.
        Assert.Equal(0.4f, src.Volume);
        src.Volume = 3f;
        Assert.Equal(1f, src.Volume);
        src.Pitch = -1f;
        Assert.Equal(0f, src.Pitch);
        src.PlayOneShot(null);
        src.PlayOneShot(null);
        Assert.Equal(0, src.ActiveOneShots);
        src.Enabled = false;
        src.Play();
        src.PlayOneShot(Clip(1f));
        Assert.False(src.IsPlaying);
        var log = host.Engine.LogCapture.Snapshot();
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("NaN"));
        // Two null one-shots were requested, yet one message is expected: the warning is not
        // repeated per call.
        Assert.Single(log, e => e.Message.Contains("without a clip"));
        Assert.Contains(log, e => e.Message.Contains("disabled audio source"));

        var bad = AudioClip.Create("bad", [0.5f, float.NaN, 2f], 1, 44100);
        // The NaN sample reads as silence and 2 is clamped to 1, which becomes the peak. No sample
        // is dropped, so the count stays 3.
        Assert.Equal(1f, bad.Peak);
        Assert.Equal(3, bad.Samples);
        Assert.Contains(host.Engine.LogCapture.Snapshot(), e => e.Message.Contains("'bad'"));
        var none = AudioClip.Create("none", [0.5f, 0.5f], 3, 44100);
        // An unsupported channel count logs an error but still yields a clip with a length, so
        // callers need not handle an exception or an empty clip.
        Assert.True(none.Length > 0f);
    }

    /// <summary>
    /// PlayClipAtPoint creates an object of its own for the sound. The 0.3 s clip is still held at
    /// 0.25 s, and its object is gone by 0.35 s with no call from the test.
    /// </summary>
    [Fact]
    public void ClipPlayedAtAPointRemovesItsObjectWhenDone()
    {
        using var host = Host(_ => new SceneObject("Camera").AddComponent<AudioListener>());
        AudioSource? s;
        using (host.Engine.MakeCurrent()) s = AudioSource.PlayClipAtPoint(Clip(0.3f), new Vector3(3, 0, 0));
        Assert.NotNull(s);
        var obj = s!.SceneObject;
        Assert.True(s.IsPlaying);
        host.RunSeconds(0.25);
        Assert.False(obj.IsDestroyed);
        host.RunSeconds(0.1);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void SwitchingBackendKeepsPlayingSourcesWhereTheyWere()
    {
        AudioSource src = null!;
        using var host = Host(_ => src = new SceneObject("S").AddComponent<AudioSource>(a => a.Clip = Clip(1f)));
        host.RunSeconds(0.4);
        var next = new NullAudioBackend();
        host.Engine.GetSystem<AudioSystem>().SetBackend(next);
        Assert.True(src.IsPlaying);
        // The new backend takes over at the 0.4 s already played. Another 0.65 s passes the 1 s
        // end, which a clip restarted from 0 would not reach.
        Assert.InRange(src.Time, 0.39f, 0.42f);
        Assert.Equal(1, next.VoiceCount);
        host.RunSeconds(0.65);
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Counts calls and not just the fact of disposal, so that a backend disposed twice shows up as
    /// 2.
    /// </summary>
    private sealed class CountingBackend : TimedAudioBackend
    {
        public int Disposals;
        public override string Name => "counting";
        protected override void Dispose(bool disposing)
        {
            Disposals++;
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void The_backend_is_disposed_when_replaced_and_the_last_one_when_the_engine_ends()
    {
        var first = new CountingBackend();
        var second = new CountingBackend();
        // Held without using, because disposing the host is the step under test.
        var host = Host(_ => new SceneObject("S").AddComponent<AudioSource>(a => a.Clip = Clip(1f)));
        var audio = host.Engine.GetSystem<AudioSystem>();
        audio.SetBackend(first);
        audio.SetBackend(second);
        Assert.Equal((1, 0), (first.Disposals, second.Disposals));
        host.Dispose();
        // Disposing the host again must not reach the backend a second time.
        host.Dispose();
        Assert.Equal((1, 1), (first.Disposals, second.Disposals));
        // After the engine ends, the system exposes a backend named "null" in place of the
        // disposed one, so late calls do not land on a dead backend.
        Assert.Equal("null", audio.Backend.Name);
    }
}
