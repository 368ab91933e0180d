/*
 * Checks the stored values behind sound, stars and scene changes with as little scene as possible:
 * most tests run in an almost empty host and call Constant or ZeltApplication directly. They fix
 * the rules other code leans on: switches are stored inverted, SetTotalStars adds and saves at
 * once, the balance stops at int.MaxValue, and LoadLevel passes its target through the settings
 * store.
 */
using Aquila.Game.Flow;

namespace Aquila.Game.Tests.Flow;

public class StoredProgressTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_sound_and_music_switches_are_stored_inverted(int? stored, bool on)
    {
        using var host = GameHosts.Scene(_ => { });
        // A null row leaves both keys missing, which must read as on, just like a stored 0; a
        // stored 1 means off.
        if (stored is { } v)
        {
            SettingsStore.SetInt("IsSoundOn", v);
            SettingsStore.SetInt("IsMusicOn", v);
        }
        Assert.Equal(on, Constant.IsSoundOn());
        Assert.Equal(on, Constant.IsMusicOn());
    }

    [Fact]
    public void SetTotalStars_adds_and_saves_at_once()
    {
        string dir = GameHosts.TempFolder();
        using var host = GameHosts.Scene(_ => { }, dir);
        Constant.SetTotalStars(6000);
        // The same method spends stars when given a negative amount: 6000 - 6000 = 0.
        Constant.SetTotalStars(-6000);
        Assert.Equal(0, Constant.GetTotalStars());
        Constant.SetTotalStars(250);
        // Handed to the writer without waiting for a frame.
        Assert.False(host.Engine.Settings.IsDirty);
        Assert.True(host.Engine.Settings.Flush());
        // A second store opened on the same file reads what was written to disk, not the running
        // game's memory. Flush has to come first so the write is finished.
        Assert.Equal(250, new KeyValueStore(Path.Combine(dir, "settings.json")).GetInt("TotalStars"));
        // With 250 already there the sum would pass the range of an int, so the balance must stop
        // at int.MaxValue.
        Constant.SetTotalStars(int.MaxValue);
        Assert.Equal(int.MaxValue, Constant.GetTotalStars());
    }

    [Theory]
    [InlineData("level reward")]
    [InlineData("rewarded video")]
    public void A_reward_on_a_nearly_full_balance_stops_at_the_largest_balance_instead_of_wrapping(string path)
    {
        // Leaves room for 100 stars while the reward is 500, so a plain sum would overflow by 400
        // and turn negative. Both ways of paying must stop at the limit and log a warning.
        using var host = FlowFixture.AtSelection($"set-pref TotalStars {int.MaxValue - 100}");
        if (path == "level reward") Constant.SetTotalStars(500);
        else FlowFixture.Comp<UI_Controller>().reward();
        Assert.Equal(int.MaxValue, Constant.GetTotalStars());
        Assert.False(host.Engine.Settings.IsDirty); // saved at once
        Assert.True(host.Engine.LogCapture.Contains("star balance is held at 2147483647", LogLevel.Warning));
    }

    [Fact]
    public void LoadLevel_stores_the_target_and_goes_through_the_in_between_scene()
    {
        using var host = GameHosts.Scene(_ => { });
        ZeltApplication.LoadLevel("MainMenu");
        host.RunFrame();
        // The in-between scene is told where to go through this key, so it must be stored by the
        // time that scene is active.
        Assert.Equal("MainMenu", SettingsStore.GetString("ZeltSceneToLoadName"));
        Assert.Equal("ZeltInGameLoading", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void The_selection_back_key_loads_its_scene_directly()
    {
        // The scene holds nothing but the handler, which shows that the back key needs no other
        // part of the selection scene.
        using var host = GameHosts.Scene(_ => new SceneObject("Back").AddComponent<SelectionScreenBackHandler>());
        host.RunFrame();
        Assert.Equal(0, host.RunScript("key Escape\nwait-scene MainMenu 1"));
        Assert.True(host.Engine.LogCapture.Contains("selectionscene Back1 "));
        Assert.True(host.Engine.LogCapture.Contains("selectionscene Back 2"));
        // LoadLevel would have stored "MainMenu" under this key, so its absence shows that the
        // handler did not go that way.
        Assert.Equal("", SettingsStore.GetString("ZeltSceneToLoadName"));
    }
}
