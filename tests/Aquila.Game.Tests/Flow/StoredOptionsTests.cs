/*
 * Checks that options survive in the settings store and reach the part of the game they control.
 * Choices are made through the real menu pages or written straight to the store, then read back
 * both as stored keys and as their effect: the quality level, the channel volumes, the camera's
 * angle. One test closes the game and opens it again on the same folder to show that the values
 * come from disk.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>Options kept in the settings store and applied where they belong: levels, channels, the engine.</summary>
public class StoredOptionsTests
{
    [Theory]
    [InlineData(null, 2, 0)]       // no choice yet: a level starts on Simple, and that is not stored as a choice
    [InlineData(2, 5, 2)]          // Fantastic chosen: the level keeps it
    [InlineData(1, 3, 1)]
    [InlineData(7, 2, 0)]          // a value out of range reads as no choice
    public void A_level_start_applies_the_players_quality_instead_of_resetting_it(int? stored, int preset, int marked)
    {
        // The value is written during set-up and a null row writes nothing. Choices 0, 1 and 2
        // stand for engine levels 2, 3 and 5, and 7 falls back to choice 0.
        using var host = Missions.StoryFixture.Story(0, s => { if (stored is { } v) s.SetInt(GraphicsQuality.Key, v); });
        Assert.Equal(preset, App.QualityLevel);
        var a = Missions.StoryFixture.Manager;
        // The chosen button is recognised by its sprite, so the mark in the level's panel must
        // agree with the engine level.
        Assert.Equal(Scenes.GamePanels.QualityOn, a.qualityChange[marked].GetComponent<Aquila.Platform.UI.Image>()!.Sprite);
        if (stored is null) Assert.False(SettingsStore.HasKey(GraphicsQuality.Key));
        // Run for each row, so a click must store and apply choice 1 whether the level began with
        // a stored choice, none or an invalid one.
        a.QualityChangeClick(1);
        Assert.Equal(1, SettingsStore.GetInt(GraphicsQuality.Key));
        Assert.Equal(3, App.QualityLevel);
    }

    [Fact]
    public void Volumes_set_on_the_sound_page_are_the_channels_volumes_at_the_next_start()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"aquila-volumes-{Guid.NewGuid():N}");
        using (var host = AtMainMenu(folder))
        {
            host.Script("click Settings\nwait 0.4");
            var popup = Comp<SettingsPopUp>();
            // Three different values, so a slider saved under another channel's key would be
            // noticed after the restart.
            popup.musicSlider!.Value = 0.3f;
            popup.soundSlider!.Value = 0.6f;
            popup.masterSlider!.Value = 0.4f;
            host.RunFrames(2);
            Assert.Equal(0.4f, host.Engine.GetSystem<AudioSystem>().MasterVolume, 3);
        }
        using (var again = AtMainMenu(folder))
        {
            // Read before the settings page is opened in the second game, so the volumes must have
            // been applied by the start and not by the page.
            Assert.Equal(0.3f, MusicChannel.Volume, 3);
            Assert.Equal(0.6f, EffectsChannel.Volume, 3);
            Assert.Equal(0.4f, again.Engine.GetSystem<AudioSystem>().MasterVolume, 3);
            again.Script("click Settings\nwait 0.4");
            Assert.Equal(0.3f, Comp<SettingsPopUp>().musicSlider!.Value, 3);
            Assert.Equal(0.4f, Comp<SettingsPopUp>().masterSlider!.Value, 3);
        }
        Directory.Delete(folder, true);
    }

    [Theory]
    [InlineData("62", 0f)]
    [InlineData("80", 18f)]
    [InlineData("200", 28f)]       // clamped to 90
    public void The_field_of_view_shifts_the_window_cameras_and_leaves_texture_cameras(string stored, float shift)
    {
        using var host = AtMainMenu(prefs: $"set-pref FieldOfView {stored} float");
        host.RunFrames(2);
        var cam = SceneObject.Find("Main Camera")!.GetComponent<Camera>()!;
        // The stored angle acts as an offset from 62, after capping at 90: 80 gives 18, and 200
        // becomes 90 and gives 28. It is added to whatever angle the camera has.
        Assert.Equal(cam.FieldOfView + shift, cam.SafeFieldOfView, 3);
        // Once the camera draws into a texture the offset must vanish at once, with the setting
        // still stored.
        cam.TargetTexture = new RenderTexture(64, 64);
        Assert.Equal(cam.FieldOfView, cam.SafeFieldOfView, 3);
    }

    [Fact]
    public void The_options_pages_store_each_choice_under_its_key()
    {
        using var host = AtMainMenu();
        // The order matters: each tab has to be opened before the controls on its page are
        // clicked.
        host.Script("""
            click Settings
            click TabDisplay
            click FrameCapMore
            click RenderScaleLess
            click VSync
            click FullScreen
            click TabControls
            click FlightAssist
            click InvertVertical
            click TabGraphics
            click OptionsGood
            """);
        var s = host.Engine.Settings;
        Assert.Equal(120, s.GetInt(PlayerOptions.FrameCapKey));
        // The fallback of 1 differs from the expected 0, so a missing key cannot pass as a stored
        // choice. The vertical sync and flight assist checks work the same way.
        Assert.Equal(0f, s.GetFloat(PlayerOptions.RenderScaleKey, 1f));      // automatic
        Assert.Equal(0, s.GetInt(PlayerOptions.VSyncKey, 1));
        Assert.Equal(1, s.GetInt(PlayerOptions.FullScreenKey));
        Assert.Equal(0, s.GetInt(OptionsMenu.FlightAssistKey, 1));
        Assert.True(Aquila.Platform.Input.Controls.Bindings.InvertVertical);
        Assert.Equal(1, s.GetInt(GraphicsQuality.Key));
        Assert.Equal(3, App.QualityLevel);
        Assert.Equal("Automatic (100 %)", Obj("RenderScale").GetComponentInChildren<Aquila.Platform.UI.Text>(true)!.Value);
    }
}
