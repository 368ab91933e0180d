using Aquila.Desktop;
using Aquila.Platform.Rendering;
using Raylib_cs;

namespace Aquila.Game.Tests.Window;

public class ShowcaseWindowTests
{
    /// <summary>Where the showcase camera puts each primitive on a 1280 x 720 screen, from the platform's own camera maths.</summary>
    private static List<(string Name, Vector2 Pixel, Rgba Colour)> ExpectedPrimitives()
    {
        using var host = GameHosts.Create(Showcase.Options(null, inMemory: true));
        host.Start();
        var cam = Camera.Main!;
        return Showcase.Primitives.Select(p =>
        {
            var s = cam.WorldToScreenPoint(p.Position);
            return (p.Name, new Vector2(s.X, s.Y), p.Colour);
        }).ToList();
    }

    // Automation in the real window: a click lands on the button under the pointer, the axis
    // command moves the stick's knob, and held keys drive the bound on-screen controls.
    [WindowFact]
    public void Scripted_click_axis_and_keys_drive_the_controls_in_the_window()
    {
        string dir = GameHosts.TempFolder();
        string script = """
            wait 0.3
            click Play
            expect-log "Showcase: Play clicked (1)" 2
            expect ClickCount/Text.Value == "Played once"
            axis Horizontal 1
            wait 0.2
            expect MoveJoystick/Joystick.Horizontal == 1
            expect MoveJoystick/Joystick.Knob.X > 30
            axis Horizontal 0
            hold Space 0.3
            expect-log "Showcase: TurnJumpInput(True)" 1
            expect-log "Showcase: TurnJumpInput(False)" 1
            """;
        var run = WindowRun.Run(script, dir, headless: false, "--showcase", "--fixed-dt", "0.0166667");
        Assert.True(run.ExitCode == 0, run.Output);
        Directory.Delete(dir, true);
    }

    // The picture must match the scene: sky at the top, lit ground below, and each primitive in its
    // colour where the camera maths puts it. A wrong Z mirror swaps left and right (the red cube would
    // show where the white capsule stands); a wrong winding or missing light shows black or nothing.
    [WindowFact]
    public void Showcase_draws_sky_ground_and_primitives_where_the_camera_puts_them()
    {
        string dir = GameHosts.TempFolder();
        string shot = Path.Combine(dir, "shot.png");
        var run = WindowRun.Run($"wait 0.5\nscreenshot \"{shot}\"\nkey F9\nwait 0.2\n", dir, headless: false, "--showcase", "--fixed-dt", "0.0166667");
        Assert.True(run.ExitCode == 0, run.Output);

        using (var image = new Screenshot(shot))
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var sky = image[640, 8];
            Assert.True(sky.B > 180 && sky.B > sky.R + 30 && sky.G > sky.R, $"the top of the screen is sky blue: {sky}");
            var ground = image[640, 680];
            Assert.True(ground.G > 90 && ground.G > ground.B + 20 && ground.G > ground.R, $"the ground in front is lit meadow: {ground}");

            foreach (var (name, px, colour) in ExpectedPrimitives())
            {
                var c = image[(int)px.X, (int)px.Y];
                Assert.True(LooksLike(colour, c), $"{name} at {px} should look like {colour} but is ({c.R}, {c.G}, {c.B})");
            }
        }
        // F9 (pressed by the script through the engine's input) saved a timestamped picture into the data folder.
        Assert.Single(Directory.GetFiles(dir, "screenshot-*.png"));
        Directory.Delete(dir, true);
    }

    // Lighting darkens a colour, so compare which channels dominate rather than exact values.
    private static bool LooksLike(Rgba expected, Color c)
    {
        int er = expected.R, eg = expected.G, eb = expected.B;
        if (er > 200 && eg > 200 && eb > 200) return c.R > 140 && c.G > 140 && c.B > 140;
        int max = Math.Max(er, Math.Max(eg, eb));
        bool Dominant(int e, int got, int other, int otherE) => e < max - 60 || otherE >= max - 60 || got > other + 15;
        return Dominant(er, c.R, c.G, eg) && Dominant(er, c.R, c.B, eb)
            && Dominant(eg, c.G, c.R, er) && Dominant(eg, c.G, c.B, eb)
            && Dominant(eb, c.B, c.R, er) && Dominant(eb, c.B, c.G, eg)
            && c.R + c.G + c.B > 90;
    }

    // The window only adds drawing: the same script with the same fixed frame time leaves the
    // scene in the same state with or without it.
    [WindowFact]
    public void A_scripted_run_reaches_the_same_state_in_a_window_and_headless()
    {
        const string script = """
            wait 1.5
            print "Red Cube/Transform.rotation"
            print "Flames/ParticleEffect.ParticleCount"
            print "Smoke/ParticleEffect.Bounds"
            """;
        string a = GameHosts.TempFolder(), b = GameHosts.TempFolder();
        var windowed = WindowRun.Run(script, a, headless: false, "--showcase", "--fixed-dt", "0.02");
        var headless = WindowRun.Run(script, b, headless: true, "--showcase", "--fixed-dt", "0.02");
        Assert.True(windowed.ExitCode == 0, windowed.Output);
        Assert.True(headless.ExitCode == 0, headless.Output);
        static string[] Printed(string output) => output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains(" = ")).ToArray();
        Assert.Equal(3, Printed(headless.Output).Length);
        Assert.Equal(Printed(headless.Output), Printed(windowed.Output));
        Directory.Delete(a, true);
        Directory.Delete(b, true);
    }
}
