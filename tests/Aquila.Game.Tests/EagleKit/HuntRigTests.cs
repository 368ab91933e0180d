/*
 * Runs the hunt rig in a headless host and drives it as a player would, through UI clicks and
 * passing time. Hunt builds the world, the sound manager and the rig, in that order, and runs
 * three frames before handing them over; its caller disposes the host. Settings live in a folder
 * that can be passed in, which lets the last test fly twice with the same progress.
 */
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The hunts' rig through the real loop: the walker, the hunger bar ending the game, cameras and the tutorial.</summary>
public class HuntRigTests
{
    /// <summary>
    /// Passing the same folder to two calls makes the second hunt start from the settings the first
    /// one saved.
    /// </summary>
    private static (HeadlessHost Host, HuntRig Rig) Hunt(string? folder = null)
    {
        HuntRig rig = null!;
        var host = GameHosts.Scene(_ =>
        {
            World.Build();
            SceneKit.SoundManager();
            rig = HuntRig.Build(World.Terrain.StartPosition + new Vector3(0, 0.45f, 0), 160f);
        }, folder);
        host.RunFrames(3);
        return (host, rig);
    }

    [Fact]
    public void The_walker_without_a_body_says_so_and_switches_itself_off()
    {
        ThirdPersonController walker = null!;
        // The walker is added to a bare object, so one frame is enough for it to find no body, log
        // once and disable itself.
        using var host = GameHosts.Scene(_ => walker = new SceneObject("Walker").AddComponent<ThirdPersonController>());
        host.RunFrame();
        Assert.False(walker.Enabled);
        Assert.Equal(1, host.Engine.LogCapture.Count("No target assigned. Please correct and restart."));
    }

    [Fact]
    public void The_walker_calls_attack_and_eat_once_per_scene_and_jumps_off_the_ground()
    {
        var (host, rig) = Hunt();
        using var _ = host;
        int attacks = 0, eats = 0, jumps = 0;
        rig.Walker.onAttack = () => attacks++;
        rig.Walker.onEating = () => eats++;
        rig.Walker.onJump = () => jumps++;
        // Three clicks on both buttons, yet the callbacks count 1: later clicks in the same scene
        // are ignored. No frame runs before the check, so the callbacks fire within the click.
        for (int i = 0; i < 3; i++) { rig.Ui.AttackButtonClick(); rig.Ui.EatButtonClick(); }
        Assert.Equal((1, 1), (attacks, eats));
        // The rig is built 0.45 above the start position, so it needs time to settle on the ground
        // before the jump.
        host.RunSeconds(0.5);
        Assert.True(rig.Walker.Grounded);
        rig.Ui.JumpButtonClick();
        host.RunSeconds(0.1);
        Assert.Equal(1, jumps);
        // The flag is already cleared 0.1 s after the click, while the body is still rising at
        // more than 1 unit per second.
        Assert.False(rig.Walker.isJumping);
        Assert.True(rig.Eagle.rigidbody.Velocity.Y > 1f);
    }

    [Fact]
    public void Hunger_running_out_opens_the_game_over_panel_5_s_later()
    {
        var (host, rig) = Hunt();
        using var _ = host;
        // Only 2 is left, so a single tick must empty the bar, and the value must stop at 0.
        rig.Hunger.HungerThurst = 2f;
        host.FrameTime = 0.05;
        host.RunSeconds(HuntRig.HungerTickSeconds + 0.1);
        Assert.Equal(0f, rig.Hunger.HungerThurst);
        Assert.False(rig.Ui.GameoverController!.ActiveSelf);
        // The panel is still closed right after the tick; 5.1 s covers the delay of 5. Opening it
        // also stops time, which is why the time scale is checked last.
        host.RunSeconds(5.1);
        Assert.True(rig.Ui.GameoverController.ActiveSelf);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    [Fact]
    public void The_camera_button_cycles_the_three_cameras()
    {
        var (host, rig) = Hunt();
        using var _ = host;
        var button = SceneObject.Find("CameraButton")!.GetComponent<Platform.UI.Button>()!;
        for (int i = 1; i <= 3; i++)
        {
            // Camera 0 is active at the start. Click i leaves only camera i % 3 on, so clicks 1, 2
            // and 3 give cameras 1, 2 and 0.
            button.Click();
            host.RunFrame();
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == i % 3), rig.Cameras.Select(c => c.ActiveSelf));
        }
    }

    [Fact]
    public void The_first_flight_walks_through_the_hints_and_later_flights_show_the_tips()
    {
        string folder = GameHosts.TempFolder();
        var (host, rig) = Hunt(folder);
        using (host)
        {
            Assert.True(rig.Tutorial.toggle!.ActiveInHierarchy);
            // The attack button shows near prey: the hints must leave its place free too.
            var flightButtons = new[] { "JumpButton", "FlareButton", "DiveButton", "AttackButton" }
                .Select(n => SceneObject.Find("FlightButtons")!.Transform.Find(n)!.SceneObject).ToList();
            // Buttons that are hidden at this moment are switched on too, so their areas are
            // compared as they would be with all four showing.
            foreach (var b in flightButtons) b.SetActive(true);
            string[] hints = ["ToggleHint", "DiveHint", "FlareHint"];
            foreach (var hint in hints)
            {
                host.RunFrame();
                // Find returns only objects active in the scene, so this demands that exactly one
                // hint is visible, in the listed order.
                Assert.Equal([hint], hints.Where(h => SceneObject.Find(h) != null));
                var shown = SceneObject.Find(hint)!;
                var area = shown.GetComponent<Platform.UI.UiRect>()!.ScreenRect;
                foreach (var b in flightButtons)
                    Assert.False(area.Overlaps(b.GetComponent<Platform.UI.UiRect>()!.ScreenRect), $"{hint} ({area}) covers {b.Name}");
                var next = shown.Transform.Find("Next")!.SceneObject.GetComponent<Platform.UI.Button>()!;
                // The hint's own Next button moves the tutorial on; the frame after it lets the
                // next hint appear before the loop looks for it.
                next.Click();
                host.RunFrame();
            }
            Assert.Equal(2, SettingsStore.GetInt("tutorials"));
            Assert.Null(SceneObject.Find("OBJECT"));
            // The progress has to be saved before this host is disposed, or the second hunt would
            // start with the hints again.
            SettingsStore.Save();
        }
        var (again, rig2) = Hunt(folder);
        using (again)
        {
            Assert.False(rig2.Tutorial.toggle!.ActiveSelf);
            Assert.True(rig2.Tutorial.Original!.ActiveInHierarchy);
        }
    }
}
