namespace Aquila.Game.Tests.Window;

public class DaylightWindowTests
{
    // Free flight at noon, then the hour fixed at night in play: the open sky above the land turns
    // from blue to a dark sky with stars, and the radar reads as before (it keeps the daylight).
    [WindowFact]
    public void The_night_sky_is_dark_with_stars_and_the_radar_keeps_its_daylight()
    {
        string dir = GameHosts.TempFolder();
        string noon = Path.Combine(dir, "noon.png"), night = Path.Combine(dir, "night.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            set-pref TotalLevelsUnlock 4
            set-pref FixedHour 12 float
            wait-scene MainMenu 30
            click Play
            wait-scene SelectionScene 40
            click Play
            wait 0.5
            click "Free flight"
            wait-scene GamePlay_FreeMood 40
            wait 2
            screenshot "{noon}"
            set-pref FixedHour 22 float
            wait 1
            screenshot "{night}"
            """, dir, headless: false, new Dictionary<string, string> { ["AQUILA_ADS_SELK_FILL"] = "0", ["AQUILA_ADS_NORVA_FILL"] = "0" });
        Assert.True(run.ExitCode == 0, run.Output);

        using var day = new Screenshot(noon);
        using var dark = new Screenshot(night);
        int w = day.Width, h = day.Height;
        // Open sky between the flight panel and the radar, above the hills.
        int x0 = w * 38 / 100, x1 = w * 83 / 100, y0 = h * 8 / 100, y1 = h * 22 / 100;
        int cells = ((x1 - x0) / 2) * ((y1 - y0) / 2);
        int blue = day.Count(c => c.B > c.R + 30 && c.B > 170, x0, y0, x1, y1);
        int darkSky = dark.Count(c => Math.Max(c.R, Math.Max(c.G, c.B)) < 90 && c.B >= c.R, x0, y0, x1, y1);
        Assert.True(blue > cells * 0.8 && darkSky > cells * 0.8, $"{blue} blue pixels at noon, {darkSky} dark at night, of {cells}");
        // Stars: small bright points with dark sky a few pixels round them (the moon is a wide disc).
        bool Bright(int x, int y) { var c = dark[x, y]; return c.R > 110 && c.G > 110 && c.B > 110; }
        int stars = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Bright(x, y) && !Bright(x - 4, y) && !Bright(x + 4, y) && !Bright(x, y - 4) && !Bright(x, y + 4)) stars++;
        Assert.True(stars >= 4, $"{stars} star pixels");

        // The radar in the top-right corner: its land as green at night as at noon.
        static double Green(Screenshot s, int x0, int y0, int x1, int y1)
        {
            double g = 0; int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2) { g += s[x, y].G; n++; }
            return g / n;
        }
        int rx0 = w * 89 / 100, rx1 = w * 95 / 100, ry0 = h * 10 / 100, ry1 = h * 19 / 100;
        double gDay = Green(day, rx0, ry0, rx1, ry1), gNight = Green(dark, rx0, ry0, rx1, ry1);
        Assert.True(gDay > 90 && Math.Abs(gNight - gDay) < gDay * 0.15, $"radar green {gDay:0} at noon, {gNight:0} at night");
        Directory.Delete(dir, true);
    }
}
