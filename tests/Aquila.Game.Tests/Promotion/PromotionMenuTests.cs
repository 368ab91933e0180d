using Aquila.Game.Promotion;
using Aquila.Game.Tests.Flow;
using static Aquila.Game.Tests.Promotion.PromotionFixture;

namespace Aquila.Game.Tests.Promotion;

/// <summary>The promotion places of the real main menu and selection scene, with and without a server.</summary>
public class PromotionMenuTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menus_show_the_promoted_apps_when_the_server_answers_and_keep_their_places_hidden_when_none_does(bool online)
    {
        using var server = new PromotionServer()
            .On("hawk.png", new PromotionServer.Body(Pictures.Png(64, 64), "image/png"))
            .On("owl.jpg", new PromotionServer.Body(Pictures.Jpeg(64, 64), "image/jpeg"));
        server.On("list", "[" + Record("org.example.hawkhunt", server.Url("hawk.png"), true) + "," + Record("org.example.owlnight", server.Url("owl.jpg"), true) + "]");
        // Offline: nothing listens on the address, as when no server can be reached.
        string url = online ? server.Url("list") : "http://127.0.0.1:9/list";
        using var host = FlowFixture.NewGame(config: new Dictionary<string, string> { ["promotion.url"] = url });
        host.Start();
        host.Script("set-pref IsFirstTime 1\nwait-scene MainMenu 10");
        if (online) Spin(host, () => Shown("PromotionStatic").Length == 1, "the main menu's promoted app");
        else Spin(host, () => host.Engine.LogCapture.Contains("No promotion list this run"), "the failed list request");
        Assert.Equal(online ? 1 : 0, Shown("PromotionStatic").Length);

        // The menu works as ever; the selection scene's rotating view opens after the manager told the menu's.
        host.Script("click PLAY\nwait-scene SelectionScene 10\nwait 0.5");
        Assert.Single(SceneObject.FindObjectsOfType<InGamePromotion>(true));
        Assert.Equal(online ? new[] { "org.example.hawkhunt" } : [], Shown("PromotionDynamic"));
        host.RunSeconds(3);
        Assert.Equal(online ? new[] { "org.example.owlnight" } : [], Shown("PromotionDynamic"));

        // Back in the main menu, whose build holds a second manager: it leaves the first in charge.
        host.Script("click Home\nwait-scene MainMenu 10\nwait 0.5");
        Assert.Single(SceneObject.FindObjectsOfType<InGamePromotion>(true));
        Assert.Equal(online ? 1 : 0, Shown("PromotionStatic").Length);
    }
}
