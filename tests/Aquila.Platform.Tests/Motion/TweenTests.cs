/*
 * Checks the tween components by stepping a headless host, and the easing curves by calling them
 * directly. MotionFixtures starts the host and builds a slide from 0 to 10 on X over one second. A
 * frame lasts 1/60 s, so a linear slide moves one unit every six frames, and the expected
 * positions follow from the frame counts. The host is created before the tweens, which advance as
 * frames are run.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Motion;

namespace Aquila.Platform.Tests.Motion;

internal static class MotionFixtures
{
    public static HeadlessHost Host()
    {
        // Settings stay in memory and no log file is written, so a test run leaves neither behind.
        var host = TestHosts.Create(new EngineOptions { BuildList = new BuildList().Add("Motion", _ => { }), InMemorySettings = true, LogToFile = false });
        host.Start();
        return host;
    }

    /// <summary>A position tween over 1 s from the origin to (10, 0, 0) on game time.</summary>
    public static PositionTween Slide(Action<PositionTween>? more = null) =>
        new SceneObject("Panel").AddComponent<PositionTween>(t =>
        {
            t.To = new Vector3(10f, 0f, 0f);
            // Set explicitly so that the slide follows game time and stops at time scale 0.
            t.IgnoreTimeScale = false;
            // Runs last, so a test can override what was set above.
            more?.Invoke(t);
        });
}

public class TweenTests
{
    private static float X(Tween t) => t.Transform.LocalPosition.X;

    [Fact]
    public void Tween_plays_forwards_backwards_and_rewinds()
    {
        using var host = MotionFixtures.Host();
        int done = 0;
        var tween = MotionFixtures.Slide(t => t.OnComplete = () => done++);

        host.RunFrames(30);
        Assert.Equal(5f, X(tween), 2);
        // 70 frames pass the end at 60. The position must stop at exactly 10, the tween must
        // disable itself and the callback must run once.
        host.RunFrames(40);
        Assert.Equal(10f, X(tween));
        Assert.False(tween.Enabled);
        Assert.Equal(1, done);

        // Playing backwards enables the finished tween again. 15 frames take it from 10 to 7.5,
        // and reaching the start counts as a second completion.
        tween.PlayBackwards();
        Assert.True(tween.Enabled);
        host.RunFrames(15);
        Assert.Equal(7.5f, X(tween), 2);
        host.RunFrames(60);
        Assert.Equal(0f, X(tween));
        Assert.Equal(2, done);

        tween.PlayForward();
        host.RunFrames(30);
        tween.RewindToStart(); // playing forwards: back to From, still playing
        Assert.Equal(0f, X(tween));
        host.RunFrames(6);
        Assert.Equal(1f, X(tween), 2);

        // Rewinding a disabled tween moves it to the start but does not set it going; Restart does
        // both. The play cut short here never completed, so the count goes from 2 to 3.
        tween.Enabled = false;
        tween.RewindToStart();
        host.RunFrames(30);
        Assert.Equal(0f, X(tween));
        tween.Restart();
        host.RunFrames(90);
        Assert.Equal(10f, X(tween));
        Assert.Equal(3, done);
    }

    [Fact]
    public void Disabling_pauses_and_the_delay_holds_the_start()
    {
        using var host = MotionFixtures.Host();
        var tween = MotionFixtures.Slide(t => t.Delay = 0.5f);

        // The delay takes 30 frames, so nothing has moved after 29. After 60, half a second of
        // motion gives 5.
        host.RunFrames(29);
        Assert.Equal(0f, X(tween));
        host.RunFrames(31);
        Assert.Equal(5f, X(tween), 2);

        tween.Enabled = false;
        host.RunFrames(30);
        Assert.Equal(5f, X(tween), 2);
        tween.Enabled = true;
        // The 30 remaining frames and two spare. If enabling applied the delay again, the tween
        // would still be near 5.
        host.RunFrames(32);
        Assert.Equal(10f, X(tween));
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void Ignoring_the_time_scale_keeps_playing_at_time_scale_zero()
    {
        using var host = MotionFixtures.Host();
        var game = MotionFixtures.Slide();
        var menu = MotionFixtures.Slide(t => t.IgnoreTimeScale = true);
        GameTime.TimeScale = 0f;

        host.RunFrames(30);

        Assert.Equal(0f, X(game));
        Assert.Equal(5f, X(menu), 1);
    }

    /// <summary>
    /// 75 frames are 1.25 s: Loop wraps to 0.25 of the way, while PingPong is on its way back at
    /// 0.75. A round trip takes 120 frames, so 150 and 255 count as 30 and 15.
    /// </summary>
    [Theory]
    [InlineData(TweenLoop.Loop, 75, 2.5f)]
    [InlineData(TweenLoop.PingPong, 75, 7.5f)]
    [InlineData(TweenLoop.PingPong, 150, 5f)]
    [InlineData(TweenLoop.PingPong, 255, 2.5f)]
    public void Looping_tweens_wrap_or_turn_round_and_never_complete(TweenLoop loop, int frames, float expected)
    {
        using var host = MotionFixtures.Host();
        int done = 0;
        var tween = MotionFixtures.Slide(t => { t.Loop = loop; t.OnComplete = () => done++; });

        host.RunFrames(frames);

        Assert.Equal(expected, X(tween), 1);
        Assert.True(tween.Enabled);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Ui_and_value_tweens_drive_their_targets()
    {
        using var host = MotionFixtures.Host();
        var panel = new SceneObject("Panel");
        // The tweens are given no target; they find this one on their own object.
        var rect = panel.AddComponent<FakeRect>();
        panel.AddComponent<UiPositionTween>(t => { t.From = new Vector2(0f, -100f); t.To = new Vector2(0f, 0f); t.Ease = Ease.OutQuad; });
        panel.AddComponent<UiScaleTween>(t => { t.From = Vector3.Zero; t.To = Vector3.One; });
        var seen = new List<Vector3>();
        panel.AddComponent<ValueTween>(t => { t.To = new Vector3(1f, 0f, 0f); t.Setter = seen.Add; });

        host.RunFrames(30);
        Assert.Equal(-25f, rect.TweenPosition.Y, 1);  // out-quad at half time: three quarters of the way
        Assert.Equal(0.5f, rect.TweenScale.X, 1);
        host.RunFrames(40);

        Assert.Equal(Vector2.Zero, rect.TweenPosition);
        Assert.Equal(Vector3.One, rect.TweenScale);
        // The UI tweens write to the target and leave the object's own transform alone.
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(1f, seen[^1].X);
        // The one-second tween calls its setter about once a frame, so at least 60 values are
        // expected.
        Assert.True(seen.Count >= 60);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Input past the end is clamped: 7 gives the same result as 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
    }

    /// <summary>
    /// InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, and OutCubic at 0.5 is 1 - 0.5 * 0.5 * 0.5 =
    /// 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_have_their_shape_in_between(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot()
    {
        float peak = 0f, dip = 0f;
        // Samples the curve in steps of a hundredth, so the extremes found are approximate and are
        // checked against a range.
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, t));
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InBack, t));
        }
        Assert.InRange(peak, 1.05f, 1.15f);
        Assert.InRange(dip, -0.15f, -0.05f);
    }

    private sealed class FakeRect : Behaviour, IUiTweenTarget
    {
        public Vector2 TweenPosition { get; set; }
        /// <summary>
        /// Starts at full size, so the halfway check of 0.5 proves that the tween wrote here; the
        /// final value alone would not.
        /// </summary>
        public Vector3 TweenScale { get; set; } = Vector3.One;
    }
}
