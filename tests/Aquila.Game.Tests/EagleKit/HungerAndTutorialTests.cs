/*
 * Checks the hunger bar and the tutorial in small scenes holding just the objects they refer to.
 * The nested Hunger fixture wires a bars component to its slider, label and warning objects. Tests
 * then either let simulated time tick it or call HTBARS by hand. The tutorial test instead starts
 * three hosts on one settings folder, because what it checks is the progress kept between runs.
 */
using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The hunger bar's ticks, warnings, refill and game over, and the first-flight tutorial.</summary>
public class HungerAndTutorialTests
{
    /// <summary>
    /// Owns the host, so a test must dispose it. The other fields are filled while the scene is
    /// built and can be read once the constructor returns.
    /// </summary>
    private sealed class Hunger : IDisposable
    {
        public HeadlessHost Host = null!;
        public bars Bar = null!;
        public UIHandler Ui = null!;
        public SceneObject Warning = null!, Thirst = null!;
        public Behaviour Blink = null!;

        /// <summary>
        /// The factor is the amount one tick takes off a bar that starts at 100. Tests passing 0
        /// for every call HTBARS themselves and rely on no tick coming from the timer.
        /// </summary>
        public Hunger(float factor, float every = 1f)
        {
            Host = GameHosts.Scene(_ =>
            {
                var canvas = SceneKit.Canvas();
                var slider = UiBuilder.Slider(canvas, "Hunger", 0, 100, 100, SceneKit.TL, Vector2.Zero, new Vector2(200, 40));
                var label = SceneKit.Label(canvas, "Count", "100 /100", SceneKit.TL, new Vector2(0, -50), new Vector2(200, 40));
                Warning = new SceneObject("Warning");
                Warning.SetActive(false);
                Thirst = new SceneObject("Thirst");
                Blink = new SceneObject("Blink").AddComponent<HungerPulse>(b => b.Enabled = false);
                Ui = new SceneObject("UIHandler").AddComponent<UIHandler>();
                Bar = new SceneObject("Bars").AddComponent<bars>(b =>
                {
                    b.Hunger_Thurst = slider; b.counttext = label; b.txt = Warning; b.ThBtn = Thirst; b.anim = Blink;
                    b.uihandl = Ui; b.Hunger_ThurstDecreasingFactor = factor; b.tickEvery = every;
                });
            });
            // At 0.05 s a frame, one second is 20 frames. The first frame runs here so the
            // components have started before a test touches them.
            Host.FrameTime = 0.05;
            Host.RunFrame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Ten_ticks_of_10_reach_0_end_the_game_once_and_stop_ticking()
    {
        using var h = new Hunger(10f);
        // Ten one-second ticks of 10 bring 100 to 0; the extra 0.1 s makes sure the tenth has
        // happened.
        h.Host.RunSeconds(10.1);
        Assert.Equal(0f, h.Bar.HungerThurst);
        Assert.Equal("0 /100", h.Bar.counttext!.Value);
        Assert.False(h.Bar.IsInvoking(nameof(bars.HTBARS)));
        // Five more seconds would hold five more ticks if the timer were still going, and the log
        // would then show the game ending again.
        h.Host.RunSeconds(5);
        // A tick called directly after that (a scene event) changes nothing either.
        h.Bar.HTBARS();
        Assert.Equal(1, h.Host.Engine.LogCapture.Count("Game Over "));
        Assert.Equal(0f, h.Bar.HungerThurst);
        Assert.Equal("0 /100", h.Bar.counttext.Value);
    }

    /// <summary>Below 30 the warning animation runs; below 20 the text shows as well.</summary>
    [Theory]
    [InlineData(75f, false, false)]
    [InlineData(25f, true, false)]
    [InlineData(15f, true, true)]
    public void Warnings_by_level_after_a_tick(float after, bool animating, bool textShown)
    {
        // The factor is chosen so that one tick from 100 lands on the level under test: for 25 it
        // is 75.
        using var h = new Hunger(100f - after, every: 0f);
        h.Bar.HTBARS();
        Assert.Equal(after, h.Bar.HungerThurst);
        Assert.Equal((animating, textShown), (h.Blink.Enabled, h.Warning.ActiveSelf));
    }

    [Fact]
    public void A_refill_past_100_keeps_the_value_while_the_slider_shows_its_maximum_and_the_next_tick_starts_from_it()
    {
        using var h = new Hunger(10f, every: 0f);
        // The refill adds 25, so 90 becomes 115. The slider cannot go past its maximum of 100,
        // while the stored value and the label can.
        h.Bar.HungerThurst = 90f;
        h.Bar.fullheath();
        Assert.Equal(115f, h.Bar.HungerThurst);
        Assert.Equal(100f, h.Bar.Hunger_Thurst!.Value);
        Assert.Equal("115 /100", h.Bar.counttext!.Value);
        // The tick starts from 115; the slider still shows its maximum, so the value is held at 100
        // and the thirst button hidden.
        h.Bar.HTBARS();
        Assert.Equal(100f, h.Bar.HungerThurst);
        Assert.False(h.Thirst.ActiveSelf);
        // With the value back at 100, an ordinary tick of 10 gives 90, so the surplus of 15 is
        // gone.
        h.Bar.HTBARS();
        Assert.Equal(90f, h.Bar.HungerThurst);
    }

    [Fact]
    public void Slow_refill_moves_a_tenth_towards_the_ceiling()
    {
        using var h = new Hunger(10f, every: 0f);
        h.Bar.maxHingerThrust = 80f;
        // A step of 0.1 would reach 80.05, so the ceiling of 80 must cut it. Starting at 90, above
        // the ceiling, one call lands on 80 instead of easing down.
        h.Bar.HungerThurst = 79.95f;
        h.Bar.hungerbarfill();
        Assert.Equal(80f, h.Bar.HungerThurst);
        h.Bar.HungerThurst = 90f;
        h.Bar.hungerbarfill();
        Assert.Equal(80f, h.Bar.HungerThurst);
    }

    [Fact]
    public void The_tutorial_shows_its_first_hint_until_the_flare_step_stores_tutorials_2()
    {
        // Shared by the three hosts, so a run sees what an earlier one saved.
        string folder = GameHosts.TempFolder();
        // Run 0 only looks and leaves, run 1 sees the first hint again and completes the steps,
        // and run 2 finds them done and shows Original instead.
        for (int run = 0; run < 3; run++)
        {
            tutorial t = null!;
            SceneObject toggle = null!, dive = null!, flare = null!, original = null!;
            using var host = GameHosts.Scene(_ =>
            {
                SceneObject P(string n) { var o = new SceneObject(n); o.SetActive(false); return o; }
                toggle = P("Toggle"); dive = P("Dive"); flare = P("Flare"); original = P("Original");
                t = new SceneObject("Tutorial").AddComponent<tutorial>(x => { x.toggle = toggle; x.Dive = dive; x.flarewings = flare; x.Original = original; });
            }, folder);
            host.RunFrame();
            bool done = run == 2;
            Assert.Equal((!done, done), (toggle.ActiveSelf, original.ActiveSelf));
            if (run == 0) continue;   // a player who leaves halfway sees the first hint again
            t.eagletoggle();
            t.eagledive();
            // Toggle opens the dive hint and dive opens the flare hint; earlier panels need not be
            // closed by these calls.
            Assert.True(dive.ActiveSelf && flare.ActiveSelf);
            t.eagleflare();
            Assert.Equal(2, SettingsStore.GetInt(tutorial.Key));
            // Written out before this run's host is disposed, so that the next host on the folder
            // can load it.
            SettingsStore.Save();
        }
    }
}
