/*
 * Follows the game from its first scene to the menu, and the two ways of changing scene
 * afterwards. A start goes from Logo, with its consent question on a first run, through the start
 * loading screen at build index 1 to MainMenu. Later changes go through ZeltApplication.LoadLevel
 * and the in-between scene, or straight to the target as the selection back key does. Many tests
 * watch the passage itself, using the RunUntil condition as a probe or counting scene loads in the
 * log.
 */
using Aquila.Game.Ads;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The first scene's consent question, the start loading screen and the in-between scene.</summary>
public class StartAndLoadingTests
{
    [Theory]
    [InlineData("Accept", "0")]
    [InlineData("No, thanks", "1")]
    public void A_fresh_start_asks_for_consent_and_the_answer_leads_to_the_menu_with_its_music(string button, string gdpr)
    {
        using var host = NewGame();
        host.Start();
        Assert.True(host.RunUntil(() => Obj("ConsentPanel").ActiveInHierarchy, 5), "the consent panel never showed");
        Assert.False(Obj("Logo").ActiveSelf);
        // No advert controller may exist before the question is answered. Either answer then
        // creates it; the choice itself is kept in GDPR as the text "0" for Accept or "1" for the
        // refusal.
        Assert.Null(AdsController.instance);
        Assert.False(SettingsStore.HasKey("IsFirstTime"));

        int loadsOfIndex1 = 0;
        host.Script($"wait 0.3\nclick \"{button}\"");
        Assert.Equal(1, SettingsStore.GetInt("IsFirstTime"));
        Assert.Equal(gdpr, SettingsStore.GetString("GDPR"));
        Assert.NotNull(AdsController.instance);
        Assert.True(host.RunUntil(() =>
        {
            // The condition doubles as a probe: it counts the times build index 1 is active before
            // testing for the menu, since that scene is gone once the wait ends.
            if (SceneManager.ActiveSceneIndex == 1) loadsOfIndex1++;
            return SceneManager.ActiveSceneName == "MainMenu";
        }, 10));
        Assert.True(loadsOfIndex1 > 0, "build index 1 (the start loading screen) was skipped");
        host.RunFrames(2);

        var sound = SceneObject.Find("SoundController")!;
        // Relies on the order of components: the first AudioSource on SoundController is the one
        // that plays music.
        var music = sound.GetComponents<AudioSource>()[0];
        Assert.True(music.IsPlaying);
        Assert.Same(sound.GetComponent<SoundController>()!.menuMusic, music.Clip);
    }

    [Fact]
    public void A_second_start_on_the_same_data_shows_no_dialog()
    {
        string dir = GameHosts.TempFolder();
        // The first game is closed before the second opens the same folder, so the answer must
        // have reached the disk.
        using (var first = NewGame(dir))
        {
            first.Start();
            first.Script("wait 2\nclick Accept\nwait-scene MainMenu 10");
        }
        using var host = NewGame(dir);
        host.Start();
        bool asked = false;
        Assert.True(host.RunUntil(() =>
        {
            // Tested before the panel is looked up, so ConsentPanel is sought just while the first
            // scene is up. The flag is accumulated, so a panel shown for a single check is still
            // caught.
            if (SceneManager.ActiveSceneIndex == 1) return true;
            asked |= Obj("ConsentPanel").ActiveInHierarchy;
            return false;
        }, 5));
        Assert.False(asked);
        Assert.NotNull(AdsController.instance);
        host.Script("wait-scene MainMenu 10");
    }

    [Fact]
    public void The_privacy_policy_opens_its_link_and_the_question_stays()
    {
        var services = new HeadlessAppServices();
        using var host = NewGame(services: services);
        host.Start();
        host.Script("wait 2\nclick \"Privacy policy\"");
        // Compares the whole list, so opening the link twice or opening another one fails too.
        Assert.Equal([BuildLinks.PrivacyPolicy], services.OpenedUrls);
        Assert.True(Obj("ConsentPanel").ActiveInHierarchy);
        // Reading the policy is not an answer, so the first-start mark must still be missing.
        Assert.False(SettingsStore.HasKey("IsFirstTime"));
    }

    [Fact]
    public void Offline_the_start_loading_screen_says_so_and_still_reaches_the_menu_after_its_delay()
    {
        var services = new HeadlessAppServices { ForcedReachability = NetworkReachability.NotReachable };
        using var host = NewGame(services: services);
        host.Start();
        // Storing IsFirstTime right after the start skips the consent question, so no click is
        // needed to reach the loading screen.
        host.Script("set-pref IsFirstTime 1\nwait-scene ZeltStartLoading 5");
        Assert.Equal("Please Check Your Internet Connection !", Comp<ZeltStartLoading>().UserMessage!.Value);
        double shownAt = host.Engine.Clock.UnscaledTime;
        host.Script("wait-scene MainMenu 10");
        // The menu is built behind the screen during the delay and opens the frame the delay ends
        // (within float rounding of the clock), not several frames of building later.
        double waited = host.Engine.Clock.UnscaledTime - shownAt;
        // The lower limit allows 1 ms for rounding and the upper one a frame and a half, so both a
        // skipped delay and a menu built after it are caught.
        Assert.True(waited >= 1.2 - 1e-3, $"the start loading screen did not wait its 1.2 s ({waited:0.000} s)");
        Assert.True(waited <= 1.2 + 1.5 * host.Engine.Clock.UnscaledDeltaTime, $"the menu opened {waited:0.000} s after the start loading screen");
        host.RunFrame();
        Assert.True(host.Engine.LogCapture.Contains("Please Check Your Internet Connection !"));
    }

    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    public void The_loading_percentage_counts_0_9_as_complete(float raw, float bar, string text)
    {
        // The raw value is divided by 0.9 and capped at 1: 0.45 gives 0.5 and "50%", while 1 would
        // give 1.11 and is held at "100%".
        Assert.Equal(text, LoadingScreenBase.ProgressLabel(raw, out float shown));
        Assert.Equal(bar, shown, 5);
    }

    [Fact]
    public void LoadLevel_from_a_paused_game_reaches_the_menu_with_time_running_and_the_bar_never_passes_100()
    {
        using var host = AtSelection();
        // With time stopped, a loading screen that waited on scaled time would never finish.
        GameTime.TimeScale = 0f;
        ZeltApplication.LoadLevel("MainMenu");
        var shown = new List<string>();
        Assert.True(host.RunUntil(() =>
        {
            // The loading screen exists for part of the wait, so frames without it, or without its
            // text and slider, are passed over.
            if (SceneObject.FindObjectOfType<ZeltInGameLoading>() is { ProgressText: { } t, slider: { } s })
            {
                shown.Add(t.Value);
                Assert.InRange(s.Value, 0f, 1f);
            }
            return SceneManager.ActiveSceneName == "MainMenu";
        }, 10));
        // Assert.All passes on an empty list, so this makes sure that the screen was seen at all.
        Assert.NotEmpty(shown);
        Assert.All(shown, s => Assert.InRange(float.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture), 0f, 100f));
        host.RunFrame();
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void The_selection_back_key_goes_straight_to_the_menu()
    {
        using var host = AtSelection();
        // Taken as a starting count, because reaching the selection scene may already have used
        // the in-between scene.
        int inBetween = LoadsOf(host, "ZeltInGameLoading");
        host.Script("key Escape\nwait-scene MainMenu 2");
        Assert.Equal(inBetween, LoadsOf(host, "ZeltInGameLoading"));
        Assert.True(host.Engine.LogCapture.Contains("selectionscene Back1 "));
        Assert.True(host.Engine.LogCapture.Contains("selectionscene Back 2"));
    }

    [Fact]
    public void A_target_that_is_not_a_scene_does_not_leave_the_player_on_the_loading_screen()
    {
        // The error is announced to the host beforehand because this test provokes it. The player
        // must still see the in-between scene and then land in the menu.
        using var host = AtMainMenu().ExpectError("NoSuchScene");
        ZeltApplication.LoadLevel("NoSuchScene");
        host.Script("wait-scene ZeltInGameLoading 2\nwait-scene MainMenu 5");
        Assert.True(host.Engine.LogCapture.Contains("NoSuchScene", LogLevel.Error));
    }

    /// <summary>
    /// Counts loads by the wording of the engine's log, so a change to that message breaks it. The
    /// closing quote keeps 'GamePlay' from matching 'GamePlay_FreeMood'.
    /// </summary>
    internal static int LoadsOf(Aquila.Platform.Hosting.HeadlessHost host, string scene) =>
        host.Engine.LogCapture.Snapshot().Count(e => e.Message.StartsWith($"Scene '{scene}'", StringComparison.Ordinal) && e.Message.Contains("loaded"));
}
