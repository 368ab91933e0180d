/*
 * Walks the advert calling test screen with scripted clicks on a headless game, checking its coin
 * total, its panels, its advert buttons and the scenes its links lead to. Script fails the test
 * when a click, wait or expect step makes the script return non-zero.
 */
using Aquila.Game.Ads;

namespace Aquila.Game.Tests.Ads;

public class AdCallingTestScreenTests
{
    [Fact]
    public void The_calling_test_is_reached_from_the_main_menu_and_its_buttons_work()
    {
        // The game's own build list is needed here, since the default AdGame holds a single small
        // scene without these menus.
        using var g = new AdGame(new() { ["dev.menu"] = "true" }, gameBuildList: true, startScene: "MainMenu");
        // Stored before the screen opens, so its first total is known to be 20.
        SettingsStore.SetInt("TotalEarnedCoins", 20);
        g.Script("click OpenMore\nclick AdCallingTest\nwait-scene ZeltInGameLoading 1\nwait-scene AdCallingTest 5");
        g.Host.RunFrame();
        var screen = SceneObject.FindObjectOfType<AdCallingTest>()!;
        Assert.Equal("20", screen.TotalScore!.Value);

        // Coins from scene events add to the stored total, which the screen shows every frame.
        g.Script("click CoinsAfterAd\nclick CoinsAfterGameComplete\nclick CoinsAfterFreePlay");
        // The three clicks together add 175: 20 + 175 = 195.
        Assert.Equal(195, SettingsStore.GetInt("TotalEarnedCoins"));
        Assert.Equal("195", screen.TotalScore.Value);

        g.Script("click ShowButton\nexpect OBJ/SceneObject.ActiveSelf == true\nclick HideButton");
        Assert.False(screen.OBJ!.ActiveSelf);
        g.Script("click FreeCoins\nexpect RewardedVideoDialogue/SceneObject.ActiveSelf == true\nwait 0.4\nclick NoVideo");
        // The closed dialogue is inactive, so the search has to include inactive objects to find
        // it.
        Assert.False(SceneObject.FindObjectOfType<RewardedVideoDialogueController>(includeInactive: true)!.SceneObject.ActiveSelf);

        // The call-site buttons are bound and do nothing.
        foreach (var b in new[] { "ShowBackToMainMenuAd", "ShowGameCompleteAd", "ShowGameFailAd", "ShowSelkIntestetial", "ShowBoostNet",
                     "ShowBoostNetRewardedVideo", "ShowNorvaAds", "NorvaCoinsRewardedVideo", "ShowAllAds", "ShowBanner", "HideBanner" })
            g.Script("click " + b);
        Assert.Equal("AdCallingTest", SceneManager.ActiveSceneName);

        // Play goes to the advert test screen through the loading scene; back returns to the main menu the same way.
        g.Script("click Play\nwait-scene ZeltInGameLoading 1\nwait-scene AdsTestScene 5");
        // Each link leaves the screen, so it is loaded again directly before the next one is
        // tried.
        SceneManager.LoadScene("AdCallingTest");
        g.Script("wait-scene AdCallingTest 1\nclick Back\nwait-scene ZeltInGameLoading 1\nwait-scene MainMenu 5");
        SceneManager.LoadScene("AdCallingTest");
        g.Script("wait-scene AdCallingTest 1\nclick NextScene\nwait-scene LevelSelection 1");
        SceneManager.LoadScene("AdCallingTest");
        g.Script("wait-scene AdCallingTest 1\nclick PreviousScene\nwait-scene MainMenu 1");
    }
}
