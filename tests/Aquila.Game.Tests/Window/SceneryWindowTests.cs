namespace Aquila.Game.Tests.Window;

public class SceneryWindowTests
{
    private static bool Sky(Raylib_cs.Color c) => c.B > c.R + 20 && c.B > 150;
    private static bool Ground(Raylib_cs.Color c) => c.G > c.R && c.G > c.B + 10;

    // The main menu keeps its landscape in a picture of half the pixels, redrawn every third
    // frame and laid under the interface each frame: in the window it stands the right way up
    // (sky above, meadows and trees below) behind a Play button drawn whole. Likewise at a 70 %
    // render scale in flight, where the whole 3D view is a smaller picture stretched over the window.
    [WindowFact]
    public void Pictures_drawn_smaller_or_kept_between_frames_fill_the_window_the_right_way_up_under_the_interface()
    {
        string dir = GameHosts.TempFolder();
        string menu = Path.Combine(dir, "menu.png"), flight = Path.Combine(dir, "flight.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            set-pref TotalLevelsUnlock 4
            wait-scene MainMenu 30
            wait 1
            screenshot "{menu}"
            set-pref RenderScale 0.7
            click Play
            wait-scene SelectionScene 40
            click Play
            wait 0.5
            click "Free flight"
            wait-scene GamePlay_FreeMood 40
            wait 2
            screenshot "{flight}"
            """, dir, headless: false, new Dictionary<string, string> { ["AQUILA_ADS_SELK_FILL"] = "0", ["AQUILA_ADS_NORVA_FILL"] = "0" });
        Assert.True(run.ExitCode == 0, run.Output);

        foreach (string path in new[] { menu, flight })
        {
            using var shot = new Screenshot(path);
            int w = shot.Width, h = shot.Height, cells = (w / 8 / 2) * (h / 20 / 2);
            // A strip along the top is open sky, a strip along the bottom right is land.
            int sky = shot.Count(Sky, w / 2, 0, w / 2 + w / 8, h / 20);
            int ground = shot.Count(Ground, w * 5 / 8, h - h / 20, w * 6 / 8, h);
            Assert.True(sky > cells * 0.8 && ground > cells * 0.5, $"{Path.GetFileName(path)}: {sky} sky and {ground} ground pixels of {cells}");
        }
        using (var shot = new Screenshot(menu))
        {
            // The Play button's amber, untouched by the picture under it.
            bool amber(Raylib_cs.Color c) => Math.Abs(c.R - 0xF2) < 12 && Math.Abs(c.G - 0xA9) < 12 && Math.Abs(c.B - 0x3B) < 16;
            int n = shot.Count(amber, 0, 0, shot.Width / 2, shot.Height);
            Assert.True(n > 4000, $"{n} amber pixels");
        }
        Directory.Delete(dir, true);
    }
}
