namespace Aquila.Game.Tests.Window;

/// <summary>The photo mode in the real window: what the shot writes and what the screen says.</summary>
public class PhotoWindowTests
{
    // A window of an odd size (960 x 540 on a 1280 x 720 screen), adverts on: photo mode, the black
    // and white look, F9. The photo lands in the data folder's photos folder at the window's size,
    // is grey all over (the grade was applied to the 3D view), holds none of the photo panel's
    // amber button nor the banner advert, and the screen says where it went.
    [WindowFact]
    public void A_shot_writes_a_graded_png_at_the_window_size_into_the_photos_folder_and_says_where()
    {
        string dir = GameHosts.TempFolder();
        string screen = Path.Combine(dir, "screen.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            load-scene GamePlay_FreeMood
            wait-scene GamePlay_FreeMood 60
            wait 1
            key P
            expect PhotoMode/PhotoMode.IsOn == True 3
            key V
            key V
            key V
            wait 0.3
            key F9
            expect-log "Photo saved: {Path.Combine(dir, "photos", "photo-")}" 10
            wait 0.3
            screenshot "{screen}"
            """, dir, headless: false, "--width", "960", "--height", "540");
        Assert.True(run.ExitCode == 0, run.Output);

        string folder = Path.Combine(dir, "photos");
        var photos = Directory.GetFiles(folder, "photo-*.png");
        Assert.Single(photos);
        using (var photo = new Screenshot(photos[0]))
        {
            Assert.Equal((960, 540), (photo.Width, photo.Height));
            int total = (960 / 2) * (540 / 2);
            int grey = photo.Count(c => Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3, 0, 0, 960, 540);
            Assert.True(grey > total * 0.98, $"{grey} of {total} pixels grey");
        }
        using var shot = new Screenshot(screen);
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        // The screen keeps the panel (the amber Photo button at the bottom) over the grey picture.
        int amber = shot.Count(c => c.R > 200 && c.G is > 140 and < 190 && c.B < 90, 0, 470, 960, 540);
        Assert.True(amber > 100, $"amber pixels of the Photo button on screen: {amber}");
    }
}
