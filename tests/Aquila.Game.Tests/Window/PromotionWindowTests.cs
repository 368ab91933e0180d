using Aquila.Game.Tests.Promotion;

namespace Aquila.Game.Tests.Window;

public class PromotionWindowTests
{
    private static readonly (byte R, byte G, byte B) Magenta = (230, 40, 200), Cyan = (40, 200, 230);

    // Thumbnails from a loopback server, decoded and drawn as textures in the real window: the main
    // menu's card shows the PNG app, the selection scene's rotating card the PNG app and then the JPEG one.
    [WindowFact]
    public void Downloaded_thumbnails_are_drawn_in_the_menus_promotion_cards()
    {
        using var server = new PromotionServer()
            .On("a.png", new PromotionServer.Body(Pictures.Png(96, 96, Magenta, Magenta), "image/png"))
            .On("b.jpg", new PromotionServer.Body(Pictures.Jpeg(96, 96, Cyan, Cyan), "image/jpeg"));
        server.On("list", "[" + PromotionFixture.Record("org.example.a", server.Url("a.png"), true) + ","
            + PromotionFixture.Record("org.example.b", server.Url("b.jpg"), false) + "]");
        string dir = GameHosts.TempFolder();
        string menu = Path.Combine(dir, "menu.png"), first = Path.Combine(dir, "first.png"), second = Path.Combine(dir, "second.png");
        string script = $"""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            expect PromotionStatic/UiGroup.Alpha == 1 15
            wait 0.2
            screenshot "{menu}"
            click PLAY
            wait-scene SelectionScene 30
            expect PromotionDynamic/UiGroup.Alpha == 1 5
            wait 0.2
            screenshot "{first}"
            wait 3.3
            screenshot "{second}"
            """;
        var env = new Dictionary<string, string> { ["AQUILA_PROMOTION_URL"] = server.Url("list"), ["AQUILA_ADS_FILL"] = "0" };
        var run = WindowRun.Run(script, dir, headless: false, env);
        Assert.True(run.ExitCode == 0, run.Output);

        // Thumbnail centres on the 1280 x 720 canvas: the main menu card at the bottom left, the selection card beside "More games".
        AssertColour(menu, 648, 556, Magenta);
        AssertColour(first, 582, 562, Magenta);
        AssertColour(second, 582, 562, Cyan);
        Directory.Delete(dir, true);
    }

    private static void AssertColour(string file, int x, int y, (byte R, byte G, byte B) want)
    {
        using var image = new Screenshot(file);
        var c = image[x, y];
        Assert.True(Math.Abs(c.R - want.R) < 30 && Math.Abs(c.G - want.G) < 30 && Math.Abs(c.B - want.B) < 30,
            $"{Path.GetFileName(file)} at ({x}, {y}) is ({c.R}, {c.G}, {c.B}), not the thumbnail's ({want.R}, {want.G}, {want.B})");
    }
}
