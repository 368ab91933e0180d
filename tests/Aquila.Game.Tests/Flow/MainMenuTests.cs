/*
 * Clicks through the main menu and its pop-ups in a headless game and compares stored settings,
 * icons, audio channels, opened links and scenes with what each control should cause. Most tests
 * start from AtMainMenu; those that need build settings or their own services call NewGame and
 * repeat its opening steps. OpenSettings adds the open settings pop-up for the sound and music
 * tests. In the stored switches IsSoundOn and IsMusicOn, 0 means on and 1 means off, which every
 * expected value here depends on.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The main menu: play and the weather choice, the settings pop-up, help, links and full screen.</summary>
public class MainMenuTests
{
    /// <summary>
    /// The value 5 marks a cleared choice. In the first row Rain 1 and Snow 2 both turn into 5,
    /// because Rai was not set; in the third, Rai 2 protects them, so Snow stays 2 and Rain, never
    /// stored, reads as 0.
    /// </summary>
    [Theory]
    [InlineData("set-pref Rain 1\nset-pref Snow 2", 5, 5)]                         // "Rai" never set: the choice is cleared
    [InlineData("click Weather\nwait 0.3\nclick Rain\nclick Back", 1, 0)]            // left through its back button: rain survives
    [InlineData("set-pref Rai 2\nset-pref Snow 2", 0, 2)]                            // an earlier visit's back button counts too
    public void Play_clears_the_weather_unless_the_weather_screen_was_left_through_its_back_button(string steps, int rain, int snow)
    {
        using var host = AtMainMenu();
        host.Script(steps + "\nclick PLAY\nwait-scene SelectionScene 10");
        Assert.Equal(rain, SettingsStore.GetInt("Rain"));
        Assert.Equal(snow, SettingsStore.GetInt("Snow"));
        // The log line must appear in the clearing case and be absent in the other two.
        Assert.Equal(rain == 5, host.Engine.LogCapture.Contains("rai 2222"));
    }

    [Fact]
    public void The_menu_offers_the_first_flight_tutorial_again()
    {
        // AtMainMenu runs these prefs before it waits for the menu, so the 2 is already stored
        // when the menu comes up and resets it.
        using var host = AtMainMenu(prefs: "set-pref tutorials 2");
        host.RunFrame();
        Assert.Equal(0, SettingsStore.GetInt("tutorials"));
    }

    /// <summary>
    /// The caller owns the result: disposing it disposes the host. Comp throws when the pop-up is
    /// not in the scene, so a failed opening shows up here and not in a later assertion.
    /// </summary>
    private static HeadlessHostWithSettings OpenSettings()
    {
        var host = AtMainMenu();
        host.Script("click Settings\nwait 0.3");
        return new HeadlessHostWithSettings(host, Comp<SettingsPopUp>());
    }

    private sealed record HeadlessHostWithSettings(Aquila.Platform.Hosting.HeadlessHost Host, SettingsPopUp Popup) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_sound_button_twice_comes_back_to_where_it_was_and_its_click_is_heard_only_when_sound_is_on()
    {
        using var s = OpenSettings();
        var popup = s.Popup;
        // Installed after the pop-up is open, so the list starts empty and holds no click from
        // opening the settings.
        var rec = RecordingAudioBackend.Install();
        string click = SoundController.instance!.btnClickSound!.Name;
        Assert.Same(popup.btnImgList[0], popup.soundImg!.OverrideSprite);

        s.Host.Script("click Sound");
        Assert.Equal(1, SettingsStore.GetInt("IsSoundOn"));
        Assert.Same(popup.btnImgList[1], popup.soundImg.OverrideSprite);
        // The click follows the state after the press: the first press switches sound off and is
        // silent, the second switches it on and is heard.
        Assert.DoesNotContain(click, rec.OneShots);

        s.Host.Script("click Sound");
        Assert.Equal(0, SettingsStore.GetInt("IsSoundOn"));
        Assert.Same(popup.btnImgList[0], popup.soundImg.OverrideSprite);
        Assert.Contains(click, rec.OneShots);
        Assert.True(s.Host.Engine.LogCapture.Contains("sound == True"));
        Assert.True(s.Host.Engine.LogCapture.Contains("sound == False"));
    }

    /// <summary>
    /// The slider opens at the channel's volume, here 1, so the third row first moves to 0.5 to
    /// make reaching 1 a real change. In the last row sound is off and the slider shows 0; 0.5 and
    /// then 1 bring the switch back to 0 and the volume to 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0f }, 1, 0f)]           // down to 0: sound off
    [InlineData(0, new[] { 0f, 1f }, 0, 1f)]       // and up to 1: on again
    [InlineData(0, new[] { 0.5f, 1f }, 0, 1f)]     // reaching 1 with sound on leaves it on
    [InlineData(1, new[] { 0f }, 1, 1f)]           // sound off already shows 0: it stays off, its volume kept for later
    [InlineData(1, new[] { 0.5f, 1f }, 0, 1f)]     // reaching 1 with sound off turns it on
    public void The_effects_slider_switches_sound_off_at_0_and_on_at_1(int storedBefore, float[] values, int storedAfter, float volume)
    {
        using var s = OpenSettings();
        // Sound is switched off with the button, not by writing the setting, so that the pop-up,
        // its slider and the stored value agree before the slider moves.
        if (storedBefore == 1)
        {
            s.Host.Script("click Sound");
            Assert.Equal(0f, s.Popup.soundSlider!.Value);
        }
        foreach (float v in values) s.Popup.soundSlider!.Value = v;
        Assert.Equal(storedAfter, SettingsStore.GetInt("IsSoundOn"));
        Assert.Equal(volume, EffectsChannel.Volume);
        // The slider shows the volume only while sound is on. In the fourth row the channel keeps
        // 1 while the slider shows 0.
        Assert.Equal(storedAfter == 0 ? volume : 0f, s.Popup.soundSlider!.Value);
        Assert.Same(s.Popup.btnImgList[storedAfter == 0 ? 0 : 1], s.Popup.soundImg!.OverrideSprite);
    }

    [Fact]
    public void The_music_slider_sets_the_volume_and_icon_but_not_the_switch()
    {
        using var s = OpenSettings();
        s.Popup.musicSlider!.Value = 0f;
        Assert.Equal(0f, MusicChannel.Volume);
        Assert.Same(s.Popup.btnImgList[3], s.Popup.musicImg!.OverrideSprite);
        // The key must be absent, not just 0, since GetInt would give 0 for a missing key too.
        // Unlike the effects slider, this one leaves its switch alone even at 0.
        Assert.False(SettingsStore.HasKey("IsMusicOn"));
        s.Popup.musicSlider.Value = 0.4f;
        Assert.Equal(0.4f, MusicChannel.Volume);
        Assert.Same(s.Popup.btnImgList[2], s.Popup.musicImg.OverrideSprite);
    }

    [Fact]
    public void The_sliders_open_at_the_volumes_the_channels_have()
    {
        using var host = AtMainMenu();
        // Set before the pop-up opens, because that is when the sliders take their values. Two
        // different numbers show up a mix-up of the channels.
        MusicChannel.Volume = 0.25f;
        EffectsChannel.Volume = 0.6f;
        host.Script("click Settings\nwait 0.3");
        var popup = Comp<SettingsPopUp>();
        Assert.Equal(0.25f, popup.musicSlider!.Value);
        Assert.Equal(0.6f, popup.soundSlider!.Value);
        // Giving the sliders their opening values must not count as the player moving them, which
        // could write the switch.
        Assert.False(SettingsStore.HasKey("IsSoundOn"));
    }

    [Fact]
    public void Music_off_stops_the_channel_at_once_and_on_starts_the_menu_track_from_its_beginning()
    {
        using var s = OpenSettings();
        var sound = SoundController.instance!;
        // A minute of silence cannot run out during the test, and the two seconds played move the
        // position well past the 0.2 s limit used below, so a track that merely resumed would
        // fail.
        sound.menuMusic = AudioClip.Silent("long menu track", seconds: 60);
        sound.MenuMusicPlay();
        s.Host.RunSeconds(2);

        s.Host.Script("click Music");
        Assert.Equal(1, SettingsStore.GetInt("IsMusicOn"));
        Assert.False(MusicChannel.IsPlaying);
        Assert.Same(s.Popup.btnImgList[3], s.Popup.musicImg!.OverrideSprite);

        s.Host.Script("click Music");
        Assert.Equal(0, SettingsStore.GetInt("IsMusicOn"));
        Assert.True(MusicChannel.IsPlaying);
        Assert.Same(sound.menuMusic, MusicChannel.Clip);
        Assert.True(MusicChannel.Time < 0.2f, $"the track went on at {MusicChannel.Time} s");
        Assert.Same(s.Popup.btnImgList[2], s.Popup.musicImg.OverrideSprite);

        s.Host.Script("click Close\nwait 0.3");
        Assert.False(Obj("SettingsPopUp").ActiveSelf);
    }

    [Fact]
    public void Help_opens_and_closes_with_its_own_sound_whatever_the_switch()
    {
        // Stored 1 means sound is off, so the help sounds are tested against a switch that would
        // silence an ordinary click.
        using var host = AtMainMenu(prefs: "set-pref IsSoundOn 1");
        host.Script("click Help\nwait 0.3");
        var menu = Comp<MainMenuUI>();
        Assert.True(menu.helpDiaglog!.ActiveSelf);
        var source = menu.ButtonAudioSource!;
        // Five seconds keep the sound playing until it is checked; a short click could be over by
        // then.
        source.Clip = AudioClip.Silent("long click", seconds: 5);
        host.Script("click \"Got it\"");
        Assert.False(menu.helpDiaglog.ActiveSelf);
        Assert.True(source.IsPlaying);
        // Stopped so that the next check can only be met by the sound of the second Help click.
        source.Stop();
        host.Script("click Help");
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_store_links_open_the_developer_page_and_this_games_page()
    {
        var services = new HeadlessAppServices();
        using var host = NewGame(services: services);
        host.Start();
        host.Script("set-pref IsFirstTime 1\nwait-scene MainMenu 10\nclick \"More games\"\nclick \"Rate us\"");
        // Compares the whole list in order, so an extra or repeated link fails too.
        Assert.Equal([BuildLinks.DeveloperPage, BuildLinks.StoreAppDetails + BuildLinks.ApplicationId], services.OpenedUrls);
    }

    [Fact]
    public void F5_toggles_full_screen_at_the_display_size_and_back_to_a_1280_by_720_window()
    {
        using var host = AtMainMenu();
        host.Script("key F5");
        Assert.True(App.FullScreen);
        Assert.Equal((1920, 1080), (App.ScreenWidth, App.ScreenHeight));
        // A frame without the key in between, so the second press is a new one.
        host.Script("wait 0.05\nkey F5");
        Assert.False(App.FullScreen);
        Assert.Equal((1280, 720), (App.ScreenWidth, App.ScreenHeight));
    }

    [Fact]
    public void The_side_menu_opens_and_closes_and_leads_to_the_daily_reward_through_the_in_between_scene()
    {
        using var host = AtMainMenu();
        host.Script("click OpenMore");
        Assert.True(Obj("ExtrasMenu").ActiveSelf);
        Assert.False(Obj("OpenMore").ActiveSelf);
        host.Script("click CloseMore");
        Assert.False(Obj("ExtrasMenu").ActiveSelf);
        Assert.True(Obj("OpenMore").ActiveSelf);
        // The two waits are in order, so the loading scene must really be passed through and not
        // skipped.
        host.Script("click OpenMore\nclick \"Daily reward\"\nwait-scene ZeltInGameLoading 1\nwait-scene TimeManagerDailyReward 10");
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void The_advert_test_screens_are_offered_only_with_the_developer_setting(string? dev, bool offered)
    {
        using var host = NewGame(config: dev is null ? null : new Dictionary<string, string> { ["dev.menu"] = dev });
        host.Start();
        host.Script("set-pref IsFirstTime 1\nwait-scene MainMenu 10\nclick OpenMore");
        Assert.Equal(offered, SceneObject.Find("AdsTest") != null);
        Assert.Equal(offered, SceneObject.Find("AdCallingTest") != null);
        // Present in each case, which shows that the menu was built and that only the test screens
        // are missing.
        Assert.NotNull(SceneObject.Find("FreeStars"));
    }

    [Fact]
    public void Every_pop_up_dims_all_the_other_controls_of_its_screen()
    {
        using var host = AtMainMenu();
        var canvas = SceneObject.Find("Canvas")!.Transform;
        // Stays -1 until the first covering pop-up; from there on each later child must be one
        // too. Control, control, pop-up, pop-up passes with 2, while control, pop-up, control
        // fails at index 2.
        int firstPopup = -1;
        for (int i = 0; i < canvas.ChildCount; i++)
        {
            bool popup = canvas.GetChild(i).SceneObject.GetComponent<PopupCloser>() is { coversScreen: true };
            if (popup && firstPopup < 0) firstPopup = i;
            // Nothing that is not a pop-up is drawn after the first one (so over its dimmer).
            if (firstPopup >= 0) Assert.True(popup, canvas.GetChild(i).Name + " is drawn over the pop-ups");
        }
        // Rejects both -1, where no pop-up was found and the loop checked nothing, and 0, where no
        // control lies beneath the pop-ups.
        Assert.True(firstPopup > 0);
    }
}
