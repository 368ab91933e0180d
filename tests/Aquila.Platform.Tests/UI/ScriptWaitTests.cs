/*
 * Checks that script commands wait for an element which appears late, and fail with a reason once
 * their timeout is over. Screen builds a panel that starts hidden and a Reveal behaviour that
 * shows it after a second, sliding it in if asked. Run plays a whole script through the host and
 * returns its exit code and output, and the engine's unscaled clock tells how long that took. The
 * last test ticks a ScriptRunner by hand, since it has to release a time hold midway.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.UI;

namespace Aquila.Platform.Tests.UI;

/// <summary>Scripted click, key, axis and expect wait for their element like a person, within a timeout.</summary>
public class ScriptWaitTests
{
    /// <summary>Shows its object after a delay; slides it up to its place from <see cref="From"/> pixels below at <see cref="Speed"/> when asked.</summary>
    private sealed class Reveal : Behaviour
    {
        public SceneObject? Target;
        public float After = 1f;
        public float From, Speed;
        /// <summary>
        /// Summed from GameTime.DeltaTime, so the reveal follows game time, not the unscaled clock
        /// the tests measure with.
        /// </summary>
        private float t;

        public override void Update()
        {
            t += GameTime.DeltaTime;
            if (t >= After && Target is { ActiveSelf: false }) Target.SetActive(true);
            // With From 500, Speed 1000 and After 1, y is -500 until t = 1, -250 at 1.25 and 0
            // from 1.5 on, where Min stops it. A Speed of 0 leaves the position alone.
            if (Speed > 0 && Target?.GetComponent<UiRect>() is { } r)
                r.AnchoredPosition = new Vector2(0, MathF.Min(0, -From + Speed * MathF.Max(0, t - After)));
        }
    }

    private static (UiFixture F, Dictionary<string, int> Clicks) Screen(float slideFrom = 0, float slideSpeed = 0)
    {
        // Both counters start at 0, so the listeners can increment them and the asserts can read a
        // button that was never clicked.
        var clicks = new Dictionary<string, int> { ["Later"] = 0, ["Jump"] = 0 };
        var f = new UiFixture(() =>
        {
            var c = UiBuilder.Canvas();
            var panel = UiBuilder.Panel(c, "Panel", UiRect.Center, Vector2.Zero, new(600, 400));
            UiBuilder.Button(panel, "Later", "Later", UiTheme.Amber, UiRect.Center, Vector2.Zero, new(200, 64))
                .OnClick.AddListener(() => clicks["Later"]++);
            UiBuilder.ActionButton(panel, "JumpButton", IconKind.Play, "Jump", UiTheme.Sky, UiRect.Center, new(0, 120))
                .OnClick.AddListener(() => clicks["Jump"]++);
            UiBuilder.Joystick(panel, "Stick");
            panel.SceneObject.SetActive(false);
            // Reveal sits on an object of its own, outside the panel it has to switch on. The
            // failing expect scripts address it as Director/Reveal.
            new SceneObject("Director").AddComponent<Reveal>(r => { r.Target = panel.SceneObject; r.From = slideFrom; r.Speed = slideSpeed; });
        });
        return (f, clicks);
    }

    private static (int Code, string Output) Run(UiFixture f, string script)
    {
        var output = new StringWriter();
        return (f.Host.RunScript(script, output), output.ToString());
    }

    [Theory]
    [InlineData(0f, 0f, 1.2)]
    [InlineData(500f, 1000f, 1.7)]    // a panel sliding in from below the screen: the click waits until it stands still on screen
    [InlineData(200f, 3000f, 1.2)]    // one whose first frame shown is on screen already, mid-slide, as on a slow frame
    public void Click_waits_for_an_element_that_shows_later(float slideFrom, float slideSpeed, double latest)
    {
        var (f, clicks) = Screen(slideFrom, slideSpeed);
        using var _ = f;
        var (code, output) = Run(f, "click Later");
        Assert.True(code == 0, output);
        Assert.Equal(1, clicks["Later"]);
        Assert.InRange(f.Host.Engine.Clock.UnscaledTime, 1.0, latest);
    }

    [Fact]
    public void Key_and_axis_wait_for_the_on_screen_control_they_drive()
    {
        var (f, clicks) = Screen();
        using var _ = f;
        var (code, output) = Run(f, "key Space\naxis Horizontal 1 0.2");
        Assert.True(code == 0, output);
        Assert.Equal(1, clicks["Jump"]);
        // 1 s until the Jump button shows, then 0.2 s of holding the axis.
        Assert.True(f.Host.Engine.Clock.UnscaledTime >= 1.2);
    }

    /// <summary>
    /// A number at the end sets the timeout, 5 s without one. In "== 3 0.25" the 3 is the expected
    /// value and 0.25 the timeout.
    /// </summary>
    [Theory]
    [InlineData("click Nowhere", "no visible element named or showing 'Nowhere' (waited 5 s)", 5.0)]
    [InlineData("click Nowhere 0.5", "(waited 0.5 s)", 0.5)]
    [InlineData("expect Director/Reveal.After == 3", "Director/Reveal.After is 1", 5.0)]
    [InlineData("expect Director/Reveal.After == 3 0.25", "Director/Reveal.After is 1", 0.25)]
    public void A_wait_that_never_succeeds_fails_after_its_timeout_with_the_reason(string script, string reason, double seconds)
    {
        var (f, _) = Screen();
        using var __ = f;
        // A failed script logs an error, which has to be declared beforehand or the host's error
        // watch would fail the test.
        f.Host.ExpectError("Script failed");
        double start = f.Host.Engine.Clock.UnscaledTime;
        var (code, output) = Run(f, script);
        Assert.Equal(1, code);
        Assert.Contains(reason, output);
        Assert.InRange(f.Host.Engine.Clock.UnscaledTime - start, seconds, seconds + 0.1);
    }

    [Theory]
    [InlineData("click Later 2", "Later")]
    [InlineData("key Space 2", "Jump")]
    [InlineData("hold Space 0.3", "Jump")]
    public void Clicks_and_keys_on_buttons_wait_while_game_time_is_held_then_for_their_element(string script, string button)
    {
        var (f, clicks) = Screen();
        using var _ = f;
        f.Host.Engine.TimeHolds.Hold("advert");
        var runner = ScriptRunner.Parse(script);
        // 600 frames at 60 a second.
        for (int i = 0; i < 10 * 60; i++)
        {
            runner.Tick(f.Host);
            f.Host.RunFrame();
        }
        Assert.Equal(ScriptStatus.Running, runner.Status);   // 10 s held: far more than the click's own timeout
        f.Host.Engine.TimeHolds.Release("advert");
        // 180 frames, or 3 s, leave room for the 1 s reveal and the command after it; the loop
        // ends as soon as the script does.
        for (int i = 0; i < 3 * 60 && runner.Status == ScriptStatus.Running; i++)
        {
            runner.Tick(f.Host);
            f.Host.RunFrame();
        }
        Assert.Equal(ScriptStatus.Passed, runner.Status);
        Assert.Equal(1, clicks[button]);
    }
}
