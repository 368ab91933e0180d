/*
 * Checks the hunt list screen against the progress in the settings store: which hunts are locked,
 * which one is highlighted, and whether the go button leads into the hunt scene. AtHunts writes
 * any stored values first and then starts the screen, which reads them as it opens. The button
 * tests press through SelectionUI and run frames before looking at the result. The last test
 * raises the progress through HuntProgress and loads the screen again to see the locks change.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Hosting;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>The hunt list: locks from the stored progress, the go-hunt check, its sounds and bad stored values.</summary>
public class HuntSelectionTests
{
    /// <summary>
    /// The stored values must be in place before Start, because the screen takes its locks and its
    /// choice from them when it opens.
    /// </summary>
    private static HeadlessHost AtHunts(Action<KeyValueStore>? prefs = null)
    {
        var host = NewGame();
        prefs?.Invoke(host.Engine.Settings);
        host.Start("AnimalHunts");
        host.RunFrames(2);
        return host;
    }

    private static SelectionUI Ui => Component.FindObjectOfType<SelectionUI>()!;
    /// <summary>
    /// The image's children are found by position: child 1 is the lock and child 0 the highlight.
    /// Changing their order in the scene breaks both lookups.
    /// </summary>
    private static bool Locked(int i) => Ui.ImagesArr[i]!.Transform.GetChild(1).SceneObject.ActiveSelf;
    private static bool Highlighted(int i) => Ui.ImagesArr[i]!.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Fact]
    public void A_fresh_store_opens_the_zebra_hunt_only_and_the_go_hunt_check_lets_the_elephant_through_but_not_the_hippo()
    {
        using var host = AtHunts();
        Assert.Equal(1, SettingsStore.GetInt("CompletedLevels"));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i >= 1), Enumerable.Range(0, 10).Select(Locked));
        Assert.True(Highlighted(0));
        Assert.True(Ui.gohuntbutton!.ActiveSelf);
        Assert.False(Ui.wrong!.ActiveSelf);

        var source = Ui.ButtonAudioSource!;
        Ui.HippoButtonPress();
        host.RunFrame();
        // A closed hunt can still be chosen, but it sounds at 0.2 of full volume, shows the wrong
        // mark and hides the go button. GoHunt then stays on this screen.
        Assert.Equal(0.2f, source.Volume);
        Assert.True(Highlighted(6) && !Highlighted(0));
        Assert.True(Locked(6), "a closed hunt keeps its lock when chosen");
        Assert.True(Ui.wrong!.ActiveSelf);
        Assert.False(Ui.gohuntbutton!.ActiveSelf);
        Ui.GoHunt();
        host.RunFrame();
        Assert.Equal("AnimalHunts", SceneManager.ActiveSceneName);

        // The elephant, hunt 5, is also locked at a progress of 1, yet GoHunt lets it through and
        // sets the level number to 5.
        Ui.ElephantButtonPress();
        Ui.GoHunt();
        Assert.Equal(1f, source.Volume);
        Assert.True(Ui.loading!.ActiveSelf);
        host.RunFrames(2);
        Assert.Equal("GamePlaySceneEagle", SceneManager.ActiveSceneName);
        Assert.Equal(5, GameConstants.levelNo);
    }

    [Fact]
    public void Back_plays_the_button_at_full_volume_and_returns_to_the_main_menu()
    {
        using var host = AtHunts();
        var source = Ui.ButtonAudioSource!;
        Ui.Back();
        Assert.Equal(1f, source.Volume);
        host.RunFrame();
        Assert.Equal("MainMenu", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Progress is held within 1 to 10, so -3 gives 1 and 40 gives 10, while text gives 1. A bad
    /// selection is not moved to the nearest hunt but falls back to 0, as 12, -1 and text do.
    /// </summary>
    public static TheoryData<string, object, string, object, int, int> BadStores => new()
    {
        { "CompletedLevels", -3, "SelectedLevel", 0, 1, 0 },
        { "CompletedLevels", 40, "SelectedLevel", 4, 10, 4 },
        { "CompletedLevels", "seven", "SelectedLevel", 12, 1, 0 },
        { "CompletedLevels", 3, "SelectedLevel", "rabbit", 3, 0 },
        { "CompletedLevels", 2, "SelectedLevel", -1, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(BadStores))]
    public void Stored_values_out_of_range_or_of_the_wrong_type_start_the_screen_in_a_sound_state(string k1, object v1, string k2, object v2, int open, int chosen)
    {
        using var host = AtHunts(s =>
        {
            if (v1 is int a) s.SetInt(k1, a); else s.SetString(k1, (string)v1);
            if (v2 is int b) s.SetInt(k2, b); else s.SetString(k2, (string)v2);
        });
        Assert.Equal(open, GameConstants.LockFrom);
        Assert.Equal(chosen, GameConstants.levelNo);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i >= open), Enumerable.Range(0, 10).Select(Locked));
        Assert.True(Highlighted(chosen));
    }

    [Fact]
    public void Completing_each_highest_open_hunt_opens_the_next_through_all_ten_and_an_older_hunt_opens_nothing()
    {
        using var host = AtHunts();
        // Only the highest open hunt moves progress on. With one hunt open, finishing hunt 3
        // changes nothing.
        HuntProgress.Complete(3);
        Assert.Equal(1, SettingsStore.GetInt("CompletedLevels"));
        for (int h = 0; h < 10; h++)
        {
            HuntProgress.Complete(h);
            // Hunt h opens hunt h + 1, so h + 2 are open: hunt 0 gives 2 and hunt 8 gives 10. Hunt
            // 9 would give 11 and is held at 10.
            Assert.Equal(Math.Min(10, h + 2), SettingsStore.GetInt("CompletedLevels"));
        }
        HuntProgress.Complete(2);
        Assert.Equal(10, SettingsStore.GetInt("CompletedLevels"));
        // The screen is loaded again so that it sets its locks from the new progress.
        SceneManager.LoadScene("AnimalHunts");
        host.RunFrames(2);
        Assert.All(Enumerable.Range(0, 10), i => Assert.False(Locked(i)));
        Ui.RhinoButtonPress();
        host.RunFrame();
        Assert.True(Ui.gohuntbutton!.ActiveSelf);
        Ui.GoHunt();
        host.RunFrames(2);
        Assert.Equal("GamePlaySceneEagle", SceneManager.ActiveSceneName);
    }
}
