/*
 * Exercises AnimationPlayer by running a headless host a counted number of frames and then reading
 * the left wing's Z angle and the player's own state. Most tests get host, player and wing from
 * Setup, start a clip, advance 1/16 s per frame, and compare the pose with linear interpolation
 * worked out by hand. The event test builds its own host because it also needs a MessageRecorder
 * on the model. The returned host is already started, so a test has to dispose it and must change
 * clip settings before the frames that depend on them.
 */
using Aquila.Platform.Animation;
using static Aquila.Platform.Tests.Animation.AnimationTestKit;

namespace Aquila.Platform.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// The locals are filled by the build callback, which has run by the time Host returns, so the
    /// null! values are gone before the tuple is made. The optional configure runs last and can add
    /// to or override the two standard clips.
    /// </summary>
    private static (Aquila.Platform.Hosting.HeadlessHost Host, AnimationPlayer Player, Transform Wing) Setup(
        Action<AnimationPlayer>? configure = null, bool autoPlay = false)
    {
        AnimationPlayer player = null!;
        SceneObject model = null!;
        var host = Host(_ =>
        {
            model = Model();
            player = model.AddComponent<AnimationPlayer>(p =>
            {
                p.PlayAutomatically = autoPlay;
                p.AddClip(Swing("raise", "Body/WingL", 0, 90, 1f));
                p.AddClip(Hold("fold", "Body/WingL", -30f));
                configure?.Invoke(p);
            });
        });
        return (host, player, Part(model, "Body/WingL"));
    }

    // "raise" turns the wing 0 -> 90 degrees over 1 s; frames are 1/16 s.
    [Theory]
    [InlineData(WrapMode.Once, 8, true, 45f)]
    [InlineData(WrapMode.Once, 20, false, 90f)]        // shows the last pose, then stops
    [InlineData(WrapMode.Loop, 20, true, 22.5f)]
    [InlineData(WrapMode.PingPong, 20, true, 67.5f)]
    [InlineData(WrapMode.ClampForever, 20, true, 90f)] // holds the last pose and keeps playing
    public void WrapModeDecidesWhatHappensPastTheEnd(WrapMode mode, int frames, bool playing, float angle)
    {
        var (host, player, wing) = Setup();
        using var _ = host;
        // Set before Play so the whole run uses it. Twenty frames are 1.25 s on a 1 s clip: Loop
        // wraps to 0.25 s (22.5 degrees), PingPong is 0.25 s into the way back, at 0.75 s (67.5
        // degrees).
        player["raise"]!.WrapMode = mode;
        Assert.True(player.Play("raise"));
        host.RunFrames(frames);
        Assert.Equal(playing, player.IsPlaying("raise"));
        Assert.Equal(playing, player.IsPlaying());
        Assert.Equal(angle, AngleZ(wing), 2);
        // Stopping by itself rewinds the clip's time to 0, yet the wing stays at 90 degrees: time
        // and pose are separate.
        if (!playing) Assert.Equal(0f, player["raise"]!.Time);
    }

    [Fact]
    public void PlayRestartsAndStopsTheOthersAndStopKeepsThePose()
    {
        var (host, player, wing) = Setup();
        using var _ = host;
        Assert.Equal(1f, player["raise"]!.Length);
        Assert.False(player.IsPlaying());
        player.Play("raise");
        host.RunFrames(8);
        player.Play("raise");              // restarts from 0
        host.RunFrames(4);
        // Four frames after the restart give 0.25 s; without the restart the clip would be at 0.75
        // s and the wing at 67.5 degrees.
        Assert.Equal(0.25f, player["raise"]!.Time, 5);
        Assert.Equal(22.5f, AngleZ(wing), 2);

        player.Play("fold");
        // Checked before any frame runs: Play stops the other clip during the call itself, not at
        // the next update.
        Assert.False(player.IsPlaying("raise"));
        host.RunFrame();
        Assert.Equal(-30f, AngleZ(wing), 3);

        player.Stop("fold");
        Assert.False(player.IsPlaying());
        // With nothing playing, no one writes the wing, so it must keep the last angle instead of
        // going back to rest.
        host.RunFrames(3);
        Assert.Equal(-30f, AngleZ(wing), 3);

        player["raise"]!.Speed = 2f;
        player.Play("raise");
        host.RunFrames(4);                  // 0.25 s at speed 2
        Assert.Equal(45f, AngleZ(wing), 2);
        player.Stop();
        Assert.False(player.IsPlaying("raise"));
        Assert.Equal(0f, player["raise"]!.Time);
    }

    [Fact]
    public void UnknownClipIsLoggedOnceAndNothingPlays()
    {
        var (host, player, _) = Setup();
        using var __ = host;
        Assert.False(player.Play("nope"));
        Assert.False(player.Play("nope"));
        Assert.Null(player["nope"]);
        Assert.False(player.IsPlaying("nope"));
        // Two failed Play calls, an indexer read and an IsPlaying query on the same name still
        // leave a single log line.
        Assert.Equal(1, host.Engine.LogCapture.Count("no clip named 'nope'"));
    }

    [Fact]
    public void DefaultClipPlaysAutomaticallyWhenEnabled()
    {
        // Assigning Clip is enough to make "idle" known by name, with no AddClip call. Half of its
        // 1 s swing from 10 to 50 degrees is 30.
        var (host, player, wing) = Setup(p => p.Clip = Swing("idle", "Body/WingL", 10, 50, 1f, loop: true), autoPlay: true);
        using var _ = host;
        host.RunFrames(8);
        Assert.True(player.IsPlaying("idle"));
        Assert.Equal(30f, AngleZ(wing), 2);
        player.Enabled = false;
        host.RunFrames(4);
        Assert.Equal(30f, AngleZ(wing), 2); // a disabled player does not advance
    }

    [Fact]
    public void CrossFadeBlendsThenStopsTheFadedClip()
    {
        // "flat" needs ClampForever too, or it would have ended by itself before the fade and
        // there would be nothing to blend from.
        var (host, player, wing) = Setup(p => p.AddClip(Hold("flat", "Body/WingL", 0f), wrapMode: WrapMode.ClampForever));
        using var _ = host;
        player["fold"]!.WrapMode = WrapMode.ClampForever; // a one-key clip played once would stop at once
        player.Play("flat");
        host.RunFrame();
        player.CrossFade("fold", 0.5f);
        host.RunFrames(4);                 // fold at weight 0.5
        Assert.Equal(-15f, AngleZ(wing), 2);
        Assert.True(player.IsPlaying("flat"));
        // Nine frames in all, one more than the 8 that make up the 0.5 s fade, so "flat" has
        // reached weight 0 and been stopped.
        host.RunFrames(5);
        Assert.False(player.IsPlaying("flat"));
        Assert.Equal(-30f, AngleZ(wing), 3);
    }

    [Fact]
    public void ClipEventsReachTheObjectsBehaviours()
    {
        MessageRecorder rec = null!;
        AnimationPlayer player = null!;
        using var host = Host(_ =>
        {
            var m = Model();
            player = m.AddComponent<AnimationPlayer>(p =>
            {
                p.PlayAutomatically = false;
                p.AddClip(Swing("strike", "Body/WingL", 0, 90, 0.5f).Event(0f, "Ping").Event(0.5f, "Ended"));
            });
            rec = m.AddComponent<MessageRecorder>();
        });
        // Play is called outside a frame, so this is the time of the last finished frame and the
        // event times are measured from it.
        float t0 = GameTime.Time;
        player.Play("strike");
        // The clip lasts 8 frames; running 20 would expose an event that is sent again after the
        // end.
        host.RunFrames(20);
        Assert.Equal(["Ping", "Ended"], rec.Names);
        // The first update moves the clip from 0 to 1/16 s, and an event at exactly 0 has to count
        // as passed in that step.
        Assert.Equal((float)Frame, rec.Calls[0].Time - t0, 5); // the first update after Play
        Assert.Equal(0.5f, rec.Calls[1].Time - t0, 5);         // the update that reaches the end
    }
}
