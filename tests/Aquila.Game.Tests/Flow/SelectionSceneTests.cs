/*
 * Plays the selection scene in a headless host and checks what the player would see and what is
 * stored. Each scene test opens the scene through AtSelection or AtMainMenu, often with
 * preferences given as script lines, then clicks and waits by script or calls UI_Controller
 * directly. Results are read back from three places: the objects on screen, their labels, and
 * SettingsStore. Obj, Comp and SettingsStore take no host argument, so they must be read while the
 * test's host is still open. The Assert helpers hold the rules that several tests share, such as a
 * fresh shop or a level list.
 */
using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Flow;

/// <summary>The selection scene: its start state, the eagle shop, modes, level lists, pop-ups and reset.</summary>
public class SelectionSceneTests
{
    /// <summary>
    /// Takes the object's name, not its caption: a script's "click 6000" presses the button whose
    /// object is looked up here as "Buy2".
    /// </summary>
    private static bool Interactable(string name) => Obj(name).GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Reads the label and not the stored total, so a comparison also fails when the store is right
    /// but the screen was not refreshed.
    /// </summary>
    private static string Balance => Comp<UI_Controller>().totalScoreText!.Value;

    /// <summary>
    /// Tests compare this by reference with the entries of EagleLook.All, so the skin must hold the
    /// listed object itself, not an equal copy.
    /// </summary>
    private static EagleLook? PreviewLook => Obj("PreviewEagle").GetComponent<EagleSkin>()!.Look;

    /// <summary>
    /// Eagle one is owned from the start and has no price to pay, while two to four need both
    /// halves: a visible buy button and a choice button that does not respond.
    /// </summary>
    private static void AssertFreshShop()
    {
        Assert.True(Interactable("Eagle1"));
        Assert.False(Obj("Buy1").ActiveSelf);
        for (int n = 2; n <= 4; n++)
        {
            Assert.True(Obj("Buy" + n).ActiveSelf, $"eagle {n} shows no buy button");
            Assert.False(Interactable("Eagle" + n), $"eagle {n} can be chosen without being bought");
        }
    }

    /// <summary>
    /// The family lock is derived as the exact opposite of the family button. The free flight lock
    /// is passed on its own because it opens at a different level count: after 3 levels family mode
    /// is open and this lock still shows.
    /// </summary>
    private static void AssertUnlocks(bool family, bool rateUs, bool freeLockShown)
    {
        Assert.Equal(family, Interactable("FamilyMode"));
        Assert.Equal(!family, Obj("FamilyLock").ActiveSelf);
        Assert.Equal(rateUs, Interactable("RateUs"));
        Assert.Equal(freeLockShown, Obj("FreeModeLocked").ActiveSelf);
    }

    [Fact]
    public void A_fresh_selection_scene_offers_only_the_first_eagle_and_locks_what_is_not_earned()
    {
        using var host = AtSelection();
        host.RunFrame();
        AssertFreshShop();
        Assert.Equal("0", Balance);
        AssertUnlocks(family: false, rateUs: false, freeLockShown: true);
        // A zero alone could also come from a missing key, so the HasKey check after it shows that
        // opening the scene really stored the value.
        Assert.Equal(0, SettingsStore.GetInt("FreeMood"));
        Assert.True(SettingsStore.HasKey("FreeMood"));
    }

    [Theory]
    [InlineData(1, false, false, true)]
    [InlineData(2, false, true, true)]
    [InlineData(3, true, true, true)]       // 3 > 2 opens family mode; 3 is not > 3, so free flight stays locked
    [InlineData(4, true, true, false)]
    [InlineData(25, true, true, false)]     // beyond the last level: everything open, nothing breaks
    public void Story_progress_unlocks_family_mode_rating_and_free_flight(int completed, bool family, bool rateUs, bool freeLockShown)
    {
        // The rows stand on both sides of each threshold: rating opens at 2 finished levels,
        // family mode at 3 and free flight at 4, so raising the count by one changes one column at
        // a time.
        using var host = AtSelection($"set-pref TotalLevelsUnlock {completed}");
        host.RunFrame();
        AssertUnlocks(family, rateUs, freeLockShown);
    }

    [Theory]
    [InlineData(6000, true, "0")]
    [InlineData(5999, false, "5999")]
    public void Eagle_two_costs_6000_stars(int stars, bool bought, string balanceAfter)
    {
        // One row holds exactly the price and must end at 0; the other is a single star short and
        // must keep all 5999.
        using var host = AtSelection($"set-pref TotalStars {stars}");
        host.Script("click Eagles\nwait 0.3\nclick 6000\nwait 0.3");
        // The stored total is checked in both rows, the label further down just after a purchase,
        // where it has to change.
        Assert.Equal(int.Parse(balanceAfter, System.Globalization.CultureInfo.InvariantCulture), Constant.GetTotalStars());
        Assert.Equal(bought ? 1 : 0, SettingsStore.GetInt("Player_2"));
        // A refused purchase opens the NotEnoughCash panel and leaves the buy button in place; a
        // successful one does the reverse.
        Assert.Equal(!bought, Obj("NotEnoughCash").ActiveSelf);
        Assert.Equal(bought, !Obj("Buy2").ActiveSelf);
        Assert.Equal(bought, Interactable("Eagle2"));
        if (bought) Assert.Equal(balanceAfter, Balance);
        // The preview moves to eagle two even when the purchase is refused. Looks are counted from
        // 0 and eagles from 1, hence index 1.
        Assert.Same(EagleLook.All[1], PreviewLook);
    }

    /// <summary>
    /// Buying shows the new eagle and says it is bought, while the mark stays on the eagle that
    /// flies (buying does not choose it); choosing moves the mark and the line; leaving the shop
    /// shows the flown eagle again, whatever was looked at in it.
    /// </summary>
    [Fact]
    public void A_bought_eagle_is_flown_only_once_it_is_selected_and_the_labels_say_which_is_which()
    {
        using var host = AtSelection("set-pref TotalStars 7000");
        host.Script("click Eagles\nwait 0.3\nclick 7000");
        // Two numberings meet here: Player_3 and the card names count from 1, SelectedDragon and
        // EagleLook.All from 0, so the Harpy Eagle is 3 in the first and 2 in the second.
        Assert.Equal(1, SettingsStore.GetInt("Player_3"));
        // Asks for the key and not its value, because 0 is a real choice, the Bald Eagle. With the
        // key missing the mark still has to stand on card 1.
        Assert.False(SettingsStore.HasKey("SelectedDragon"));
        Assert.Same(EagleLook.All[2], PreviewLook);
        AssertMarked(1, "Harpy Eagle is yours! Tap it to fly it.");
        host.Script("click \"Harpy Eagle\"");
        Assert.Equal(2, SettingsStore.GetInt("SelectedDragon"));
        Assert.Same(EagleLook.All[2], PreviewLook);
        AssertMarked(3, "Your Eagle: Harpy Eagle");
        host.Script("click \"Bald Eagle\"");
        Assert.Equal(0, SettingsStore.GetInt("SelectedDragon"));
        AssertMarked(1, "Your Eagle: Bald Eagle");

        // A look at a locked eagle, then Done: the preview goes back to the eagle that flies.
        host.Script("click 10000\nwait 0.3\nclick Close\nclick Done\nwait 1.2");
        // The 7000 stars are spent, so the click on 10000 cannot buy and just changes the preview.
        // The 1.2 s wait lets the shop close before the preview is read.
        Assert.Same(EagleLook.All[0], PreviewLook);
        AssertMarked(1, "Your Eagle: Bald Eagle");
    }

    /// <summary>Exactly the selected eagle's card carries the mark, and the info line says <paramref name="line"/>.</summary>
    private static void AssertMarked(int eagle, string line)
    {
        // Goes through all four cards, so a mark left behind on the previous eagle fails as surely
        // as one missing from the new eagle.
        for (int n = 1; n <= 4; n++) Assert.Equal(n == eagle, Obj("Selected" + n).ActiveSelf);
        Assert.Equal(line, Comp<UI_Controller>().purchaseInfo_txt!.Value);
    }

    [Fact]
    public void A_finished_rewarded_video_pays_500_stars_and_an_abandoned_one_nothing()
    {
        using var host = AtSelection("set-pref TotalStars 100");
        var ui = Comp<UI_Controller>();
        // The advert callback is called directly, so no video has to play. The unfinished one
        // comes first and must leave 100, which makes the later 600 the result of one payment of
        // 500.
        ui.CompleteMethod(false, "Norva");
        Assert.Equal(100, Constant.GetTotalStars());
        ui.CompleteMethod(true, "Norva");
        Assert.Equal(600, Constant.GetTotalStars());
        Assert.Equal("600", Balance);
        Assert.True(host.Engine.LogCapture.Contains("Closed rewarded from: Norva -> Completed True"));
    }

    [Fact]
    public void Stars_paid_while_the_scene_is_open_show_at_once()
    {
        // The advert manager pays a watched video's 500 stars straight into the store.
        using var host = AtSelection("set-pref TotalStars 100");
        // SetTotalStars adds its argument to the balance: 100 + 500 = 600. No method of the scene
        // is called here, so the label has to pick up the change by itself within the one frame
        // that follows.
        Constant.SetTotalStars(500);
        host.RunFrames(1);
        Assert.Equal("600", Balance);
    }

    [Theory]
    [InlineData("", "click Play\nwait 0.3\nclick Story", "GamePlay", "IsFamilyMood=1")]
    [InlineData("set-pref TotalLevelsUnlock 2", "click Levels\nwait 0.3\nclick 2", "GamePlay", "LevelNo=2;IsFamilyMood=0;selected=2")]
    [InlineData("set-pref TotalLevelsUnlock 3", "click Play\nwait 0.3\nclick Family\nwait 0.3\nclick Continue", "FamilyMood", "IsFamilyMood=2")]
    [InlineData("set-pref TotalLevelsUnlock 3", "click Play\nwait 0.3\nclick Family\nwait 0.3\nclick 1", "FamilyMood", "IsFamilyMood=2;prevLevel_In_Family=1;selected=1")]
    [InlineData("set-pref TotalLevelsUnlock 4", "click Play\nwait 0.3\nclick \"Free flight\"", "GamePlay_FreeMood", "FreeMood=1")]
    public void Each_mode_stores_its_choice_and_loads_its_scene_through_the_in_between_scene(string prefs, string steps, string scene, string stored)
    {
        // Each row gives the starting preferences, the clicks, the scene reached and the values
        // expected afterwards. In the rows IsFamilyMood is 1 for Story, 0 for a level picked from
        // the story list and 2 for family mode.
        using var host = AtSelection(prefs);
        // Waiting for ZeltInGameLoading first makes a direct jump to the target fail; the target
        // then has its own, longer limit.
        host.Script(steps + $"\nwait-scene ZeltInGameLoading 1\nwait-scene {scene} 10");
        Assert.Equal(scene, SettingsStore.GetString("ZeltSceneToLoadName"));
        foreach (var pair in stored.Split(';'))
        {
            // A row such as "LevelNo=2;IsFamilyMood=0;selected=2" is cut at the semicolons, then
            // each piece at its equals sign into a name and a whole number.
            var (key, value) = (pair.Split('=')[0], int.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            // The name "selected" is no settings key: it stands for the static
            // LevelController.SelectedLevel, which the level buttons set. Other names are looked
            // up in the store.
            Assert.Equal(value, key == "selected" ? LevelController.SelectedLevel : SettingsStore.GetInt(key));
        }
    }

    [Fact]
    public void Locked_free_flight_explains_how_to_unlock_it()
    {
        using var host = AtSelection();
        host.Script("click Play\nwait 0.3\nclick Locked\nwait 0.3");
        Assert.True(Obj("FreeModeUnlockPanel").ActiveSelf);
        // The click on the lock must open the explanation without starting a load, so the scene
        // has to be the same one.
        Assert.Equal("SelectionScene", SceneManager.ActiveSceneName);
        host.Script("click OK");
        Assert.False(Obj("FreeModeUnlockPanel").ActiveSelf);
    }

    [Fact]
    public void Exit_asks_first_Stay_closes_the_question_and_Quit_ends_the_game()
    {
        using var host = AtSelection();
        // The 1.2 s after Stay gives the question time to disappear before its state is read.
        host.Script("click Exit\nwait 0.3\nclick Stay\nwait 1.2");
        Assert.False(Obj("ExitPanel").ActiveSelf);
        Assert.True(Obj("MainMenuPanel").ActiveSelf);
        // Checked before Quit is clicked, because the log keeps its entries: without this line the
        // later match could come from Exit or Stay.
        Assert.False(host.Engine.LogCapture.Contains("Quit requested."));
        host.Script("click Exit\nwait 0.3\nclick Quit");
        Assert.True(host.Engine.LogCapture.Contains("Quit requested."));
    }

    [Fact]
    public void Levels_Exit_hides_the_level_panel_one_second_later_unless_it_is_opened_again()
    {
        using var host = AtSelection();
        var ui = Comp<UI_Controller>();
        var panel = ui.levelSelection_Panel!;
        host.Script("click Levels\nwait 0.3");
        Assert.True(panel.ActiveSelf);
        // Calls the pop-up command directly, so the time runs from this line. The panel must be up
        // at 0.9 s and gone at 0.9 + 0.2 = 1.1 s, which brackets the one second delay.
        ui.EnablePopUp("Levels Exit");
        host.RunSeconds(0.9);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf);

        // Opened again while it slides out: it stays.
        ui.EnablePopUp("Levels");
        ui.EnablePopUp("Levels Exit");
        host.RunSeconds(0.5);
        ui.EnablePopUp("Levels");
        // Ends 2 s after the exit command and 1.5 s after the reopening, well past the moment the
        // first hide was due, so a pending hide that was not cancelled would show up here.
        host.RunSeconds(1.5);
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>"TotalLevelsUnlock" counts the story levels finished: those and the next one are open.</summary>
    [Fact]
    public void Level_buttons_light_the_stars_their_keys_give_and_the_family_list_starts_at_one()
    {
        // The 9 stars on level 3 are deliberately beyond the three a button can light, so the
        // expected list below has 3 there.
        using var host = AtSelection("set-pref TotalLevelsUnlock 3\nset-pref 1_Star_ 3\nset-pref 2_Star_ 1\nset-pref 3_Star_ 9");
        var levels = Comp<LevelController>();
        // No family progress was given, so the scene itself must have stored the starting value of
        // 1.
        Assert.Equal(1, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        // The family list's stars are the family steps' own: story level 1's three are not its.
        AssertLevels(levels.levelsList, [0]);

        host.Script("click Levels\nwait 0.3");
        // Three finished levels open four buttons. The last 0 means open without stars, which
        // differs from locked: a locked level has no entry in the list.
        AssertLevels(levels.storyLevelsList, [3, 1, 3, 0]);
    }

    [Fact]
    public void On_a_fresh_save_the_story_list_opens_the_first_level_and_it_plays()
    {
        using var host = AtSelection();
        var levels = Comp<LevelController>();
        host.Script("click Levels\nwait 0.3");
        // With no progress stored the count is 0, and the rule of finished levels plus the next
        // one leaves exactly level 1 open.
        AssertLevels(levels.storyLevelsList, [0]);
        host.Script("click 1\nwait-scene GamePlay 10");
        Assert.Equal(1, LevelController.SelectedLevel);
    }

    [Fact]
    public void Every_story_level_has_its_button_and_the_last_one_opens_once_all_are_played()
    {
        // With every level finished there is no next one to open, so this is the upper edge of the
        // unlock rule.
        using var host = AtSelection($"set-pref TotalLevelsUnlock {Scenes.StoryLevels.Count}");
        var levels = Comp<LevelController>();
        host.Script("click Levels\nwait 0.3");
        // Ties the button list to the number of story levels: a level added without a button fails
        // here.
        Assert.Equal(Scenes.StoryLevels.Count, levels.storyLevelsList.Length);
        Assert.True(levels.storyLevelsList[^1]!.Interactable);
        // ActiveInHierarchy also needs each parent to be active, so a button on a hidden page
        // would not pass.
        Assert.True(levels.storyLevelsList[^1]!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_stored_family_progress_is_kept_and_shown()
    {
        // The stored 4 must survive the start, which writes 1 when the key is missing. Family
        // progress is the number of open steps itself, so 4 opens four, while story progress opens
        // one more than its count. The stars under 3_Star_ belong to the story and must not light
        // family step 3.
        using var host = AtSelection("set-pref TotalLevelsUnlockInFamilyMood 4\nset-pref Family2_Star_ 2\nset-pref 3_Star_ 3");
        Assert.Equal(4, SettingsStore.GetInt("TotalLevelsUnlockInFamilyMood"));
        AssertLevels(Comp<LevelController>().levelsList, [0, 2, 0, 0]);
    }

    /// <summary>The first buttons are open with the given stars lit and their number shown; the rest are locked.</summary>
    private static void AssertLevels(Button?[] list, int[] stars)
    {
        // The length of the stars array says how many levels are open: [3, 1, 3, 0] means four
        // open buttons and every later one locked with no star lit.
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i]!;
            bool open = i < stars.Length;
            Assert.True(open == b.Interactable, $"level {i + 1} open: {b.Interactable}");
            // Counts the active objects among Star1 to Star3, so it checks how many are lit and
            // not which ones.
            int lit = Enumerable.Range(1, 3).Count(k => b.Transform.Find("Star" + k)!.SceneObject.ActiveSelf);
            Assert.True((open ? stars[i] : 0) == lit, $"level {i + 1} lights {lit} stars");
            if (open) Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), b.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.Value);
        }
    }

    [Fact]
    public void Reset_erases_every_key_and_the_screen_shows_a_fresh_start_and_the_next_start_asks_for_consent_again()
    {
        // The folder outlives the first host, so the second game starts from what the reset left
        // on disk.
        string dir = GameHosts.TempFolder();
        // The switches are stored inverted, so 1 means off; finding both on after the reset shows
        // that the keys are really gone. GDPR is marked as a string because it is read with
        // GetString.
        using (var host = AtMainMenu(dir, "set-pref TotalStars 6000\nset-pref TotalLevelsUnlock 4\nset-pref IsSoundOn 1\nset-pref IsMusicOn 1\nset-pref GDPR 0 string"))
        {
            host.Script("click PLAY\nwait-scene SelectionScene 10");
            // Buys and selects an eagle first, so the reset has a purchase, a choice and a preview
            // to undo.
            host.Script("click Eagles\nwait 0.3\nclick 6000\nclick \"Golden Eagle\"\nclick Done\nwait 1.2");
            Assert.Equal(1, SettingsStore.GetInt("SelectedDragon"));
            host.Script("click Settings\nwait 0.3\nclick \"Reset progress\"\nwait 0.3\nclick Reset");
            // Opening the scene writes keys of its own, such as FreeMood, so the refresh after a
            // reset must not put them back: the store has to be completely empty here.
            Assert.Empty(host.Engine.Settings.Keys);
            Assert.Equal("0", Balance);
            AssertUnlocks(family: false, rateUs: false, freeLockShown: true);
            AssertFreshShop();
            Assert.Same(EagleLook.All[0], PreviewLook);
            Assert.True(Constant.IsSoundOn());
            Assert.True(Constant.IsMusicOn());
            Assert.False(Obj("ResetGamePanel").ActiveSelf);
        }
        using var again = NewGame(dir);
        again.Start();
        // With no keys left the start counts as a first one, so the consent question has to come
        // up in the Logo scene.
        Assert.True(again.RunUntil(() => SceneManager.ActiveSceneName == "Logo" && Obj("ConsentPanel").ActiveInHierarchy, 5));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, -1)]     // out of range: the default look stays
    [InlineData(-1, -1)]
    public void ChangePlayerMaterial_gives_both_eagles_the_chosen_look(int selected, int look)
    {
        SceneObject eagle = null!, second = null!;
        // Both eagles are created inside the scene callback and kept in outer variables, so the
        // checks can reach them. They start with look 0, which an out-of-range choice must leave
        // alone.
        using var host = GameHosts.Scene(_ =>
        {
            eagle = EagleModel.Create(null, EagleLook.All[0], "Eagle");
            second = EagleModel.Create(null, EagleLook.All[0], "Partner");
            new SceneObject("Looks").AddComponent<ChangePlayerMaterial>(c =>
            {
                c.playerObj = eagle;
                c.secondObj = second;
                c.newMaterials = EagleLook.All.ToArray();
            });
        });
        // Stored after the scene is built but before its first frame runs, so the component has to
        // read the choice in that frame.
        SettingsStore.SetInt("SelectedDragon", selected);
        host.RunFrame();
        // A row's -1 means no change and maps to index 0, the look both eagles were created with.
        var expected = EagleLook.All[Math.Max(look, 0)];
        Assert.Same(expected, eagle.GetComponent<EagleSkin>()!.Look);
        Assert.Same(expected, second.GetComponent<EagleSkin>()!.Look);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_preview_eagle_shows_off_its_clips_one_after_another_with_their_sounds_unless_sound_is_off(int storedSoundOff, bool heard)
    {
        using var host = AtSelection(prefs: $"set-pref IsSoundOn {storedSoundOff}");
        var eagle = Obj("PreviewEagle");
        var show = eagle.GetComponent<Aquila.Game.Creatures.LionAnimation>()!;
        var player = eagle.GetComponent<Aquila.Platform.Animation.AnimationPlayer>()!;
        Assert.True(show.IsActiveAndEnabled);
        var played = new HashSet<int>();
        int still = 0, switches = 0, last = -1;
        bool sounded = false;
        // The clips are drawn at random: 40 s, and longer until three kinds were seen (a run of
        // repeats is possible, a long one is not).
        for (int t = 0; t < 60 * 40 || (played.Count < 3 && t < 60 * 180); t++)
        {
            host.RunFrame();
            if (!player.IsPlaying()) still++;
            // A clip drawn twice in a row leaves AnimNum unchanged, so a clip time below 0.05 s is
            // taken as the sign of a restart. A new clip can meet this on several frames, so
            // switches counts start frames rather than clips.
            if (show.AnimNum != last || player[show.LionAnimationNames[show.AnimNum]]!.Time < 0.05f) switches++;
            last = show.AnimNum;
            played.Add(show.AnimNum);
            // Sampled on every frame and accumulated, because a sound may be over by the time the
            // loop ends. With sound off, one playing source on a single frame is enough to fail.
            sounded |= eagle.GetComponents<Aquila.Platform.Audio.AudioSource>().Any(a => a.IsPlaying);
        }
        Assert.True(played.Count >= 3, $"in 180 s it showed {played.Count} of its clips");
        // A clip ends and the next starts within a frame or two.
        Assert.True(still <= 2 * switches, $"{still} frames without a clip over {switches} changes");
        Assert.Equal(heard, sounded);
    }
}
