/*
 * Builds the main menu in code, from the backdrop and sound manager to the canvas with its
 * buttons, pop-ups and side panel. Steps is the staged way in: it waits for the warm-up, then
 * calls Build, which creates everything in one go. Build's order matters. A component is created
 * before the buttons whose clicks call its methods, and the objects those methods work on are put
 * into its fields once they exist. PopupsOnTop closes the method because it needs the finished
 * canvas.
 */
using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Game.Promotion;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The main menu over the circling landscape.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>
    /// Being an iterator, this does nothing until it is enumerated. The 0.5 arrives after the
    /// warm-up and before any object exists, the 1 after Build has finished, so a caller that stops
    /// at the first value gets no menu.
    /// </summary>
    public static IEnumerable<float> Steps(SceneBuildContext ctx)
    {
        // Normally done long before (it starts with the logo); otherwise this build waits for it.
        Warmup.Begin().Wait();
        yield return 0.5f;
        Build(ctx);
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        HideMediumRectangle();
        WorldBackdrop();
        // Comes before the menu component, which takes its click sound from here.
        var sound = SoundManager();
        // Created early, but its quitQuestion is filled in near the end of the method, once that
        // pop-up has been built.
        var back = new SceneObject("MainMenuBackHandler").AddComponent<MainMenuBackHandler>();
        new SceneObject("FullScreenOption").AddComponent<FullScreenOption>();

        var canvas = Canvas();
        var menu = canvas.SceneObject.AddComponent<MainMenuUI>(m => m.ButtonAudioClip = sound.btnClickSound);
        Logo(canvas, TL, new Vector2(40, -30), 0.7f);

        var column = UiBuilder.Element(canvas, "Menu", ML, new Vector2(60, -70), new Vector2(380, 380));
        // The column adds up to its 380 height: Play takes 96 plus a gap of 20, Settings and
        // Weather 80 plus 16 each, and the last row starts at 308 and is 72 high. That row holds
        // Help and Journal, 184 + 12 + 184 = 380 wide. Changing one height means moving everything
        // below it.
        Button(column, "Play", "PLAY", UiTheme.Amber, TL, new Vector2(0, 0), new Vector2(380, 96), menu.StartGame, IconKind.Play).DefaultFocus = true;

        // Settings: sound (the two switches and volumes), display, graphics, controls and key bindings.
        var (settingsRoot, _, _) = OptionsScreen.Build(canvas);

        // The sound controller is looked up at the click, not now; if it is null the click is
        // silent and the settings still open.
        Button(column, "Settings", "Settings", UiTheme.Sky, TL, new Vector2(0, -116), new Vector2(380, 80), () => { menu.soundController?.ButtonClickPlay(); settingsRoot.SetActive(true); }, IconKind.Gear);

        // Weather screen.
        var (weatherRoot, weatherPanel) = Popup(canvas, "WeatherScreen", new Vector2(720, 430), "Weather");
        weatherRoot.AddComponent<PlayTweenOnEnable>();
        // Sits on the canvas rather than on the pop-up it controls, so hiding the pop-up does not
        // deactivate it. The toggles of the side menu further down use the same component.
        var weather = canvas.SceneObject.AddComponent<Wheather>(w => w.background = weatherRoot);
        Label(weatherPanel, "WeatherText", "Choose the weather of your next flight.", TC, new Vector2(0, -90), new Vector2(640, 40), 22, colour: UiTheme.MutedText);
        var rainButton = Button(weatherPanel, "Rain", "Rain", UiTheme.Sky, TL, new Vector2(40, -150), new Vector2(200, 90), weather.Rain, GameIcons.Lightning);
        var snowButton = Button(weatherPanel, "Snow", "Snow", UiColor.FromHex("#8FB8D8"), TC, new Vector2(0, -150), new Vector2(200, 90), weather.Snow, GameIcons.Snowflake);
        Button(weatherPanel, "ClearWeather", "Clear", UiColor.FromHex("#4A5B6E"), TR, new Vector2(-40, -150), new Vector2(200, 90), weather.Clear, IconKind.Close);
        // Adds a tick to a button's top right corner and returns it hidden, for the weather
        // component to switch on. It ignores the pointer, otherwise it would take clicks meant for
        // the button beneath it.
        SceneObject Mark(Button b)
        {
            var m = UiBuilder.Image(b, "Selected", UiBuilder.Icon(IconKind.Check), UiTheme.Green, TR, new Vector2(10, 10), new Vector2(40, 40));
            m.RaycastTarget = false;
            m.SceneObject.SetActive(false);
            return m.SceneObject;
        }
        weather.rainSelected = Mark(rainButton);
        weather.snowSelected = Mark(snowButton);
        // The starting text agrees with the two ticks, which are both hidden at this point.
        weather.chosenText = Label(weatherPanel, "WeatherChosen", "Next flight: clear skies", TC, new Vector2(0, -262), new Vector2(640, 40), 24, bold: true);
        weather.back = Button(weatherPanel, "WeatherBack", "Back", UiTheme.Green, BC, new Vector2(0, 30), new Vector2(260, 72), weather.Back, IconKind.BackArrow).SceneObject;
        Button(column, "Weather", "Weather", UiTheme.Sky, TL, new Vector2(0, -212), new Vector2(380, 80), () => { menu.soundController?.ButtonClickPlay(); weatherRoot.SetActive(true); }, GameIcons.Snowflake);

        // Help dialog.
        var (helpRoot, helpPanel) = Popup(canvas, "HelpDialog", new Vector2(860, 520), "How to play");
        helpRoot.AddComponent<PlayTweenOnEnable>();
        // The keys named are the player's own bindings (the pad's buttons while a pad is in use).
        var help = Label(helpPanel, "HelpText", "", TC, new Vector2(0, -88), new Vector2(780, 320), 21, TextAnchor.UpperLeft);
        // The label is made empty and its text goes in as a template, with actions named in
        // braces. This is deliberately a plain string: with a $ in front, C# would try to evaluate
        // the braces itself.
        help.SceneObject.AddComponent<BindingCaption>(c => c.Template =
            "Steer with the stick ({Up} {Left} {Down} {Right}).\n\n" +
            "Story: each level tells you what to hunt. Fly to the red diamond on the radar, hold UP or DOWN " +
            "({Flare}, {Dive}) to change height and press FIRE ({Fire1}) at the creature in the red ring. " +
            "A full bar wins the level; more attacks open as you go.\n\n" +
            "Free flight: hold FLAP ({Jump}) to take off and beat your wings, FLARE ({Flare}) to brake and land softly, " +
            "DIVE ({Dive}) to fold your wings and gain speed.\n\n" +
            "Earn stars in every level and spend them on new eagles. {Back} pauses a flight.");
        // Help and HelpExitButton, used by the two buttons below, belong to the menu component, so
        // it is handed the dialog here.
        menu.helpDiaglog = helpRoot;
        Button(helpPanel, "HelpClose", "Got it", UiTheme.Green, BC, new Vector2(0, 30), new Vector2(260, 72), menu.HelpExitButton, IconKind.Check);
        Button(column, "Help", "Help", UiTheme.Sky, TL, new Vector2(0, -308), new Vector2(184, 72), menu.Help);
        var journal = JournalPopup.Build(canvas);
        Button(column, "Journal", "Journal", UiTheme.Sky, TL, new Vector2(196, -308), new Vector2(184, 72), () => journal.SetActive(true), IconKind.Star);

        // Store links along the bottom.
        Button(canvas, "MoreApps", "More games", UiColor.FromHex("#4A5B6E"), BL, new Vector2(40, 30), new Vector2(250, 68), menu.MoreApp, IconKind.Plus);
        Button(canvas, "RateUs", "Rate us", UiColor.FromHex("#4A5B6E"), BL, new Vector2(310, 30), new Vector2(220, 68), menu.LikeGame, IconKind.Star);
        // Promoted games beside them: the manager lives for the whole run, the card shows one app once its thumbnail is in.
        new SceneObject("InGamePromotion").AddComponent<InGamePromotion>();
        // Continues the bottom row with gaps of 20: 40 + 250 + 20 = 310 for the second button, 310
        // + 220 + 20 = 550 for this card.
        PromotionLayout.View(canvas, "PromotionStatic", PromotionType.Static, BL, new Vector2(550, 30));

        // The side menu of extras, opened and closed by the weather component's toggles.
        // The advert test screens are for developers: offered only with the build setting "dev.menu" (or --dev).
        bool dev = Engine.Current.Config.GetBool("dev.menu", false);
        // Above the corner of the rectangle advert (the developers' longer menu reaches into it).
        var extras = Panel(canvas, "ExtrasMenu", MR, new Vector2(-40, dev ? -20 : 62), new Vector2(330, dev ? 512 : 340), active: false);
        var buttons = extras.SceneObject.AddComponent<MainMenuButtons>();
        canvas.SceneObject.AddComponent<MainMenuHandler>();
        Title(extras, "More", 300, -14, 30);
        Button(extras, "DailyReward", "Daily reward", UiTheme.Amber, TC, new Vector2(0, -70), new Vector2(280, 72), buttons.PlayButtonOnClick, IconKind.Star);
        Button(extras, "FreeStars", "Free stars", UiTheme.Green, TC, new Vector2(0, -156), new Vector2(280, 72), buttons.RewardedVideoButtonOnClick, IconKind.Star);
        Button(extras, "FieldGuide", "Field guide", UiTheme.Amber, TC, new Vector2(0, -242), new Vector2(280, 72), () => SceneManager.LoadScene(FieldGuideScene.Name), GameIcons.EagleHead);
        // The extra rows keep the step of 86. The last one ends at 414 + 72 = 486, leaving 26 in
        // the 512 high panel, just as Field guide ends at 314 in the 340 high one. Another row
        // needs a taller panel too.
        if (dev)
        {
            Button(extras, "AdsTest", "Advert test", UiTheme.Sky, TC, new Vector2(0, -328), new Vector2(280, 72), buttons.PlayButtonOnClickk, IconKind.Play);
            Button(extras, "AdCallingTest", "Advert calling test", UiTheme.Sky, TC, new Vector2(0, -414), new Vector2(280, 72), () => ZeltApplication.LoadLevel("AdCallingTest"), IconKind.Play);
        }
        // Belongs to the canvas, not to the extras panel, so it is not hidden along with that
        // panel.
        var (rewardRoot, rewardPanel) = Popup(canvas, "RewardedVideoDialogue", new Vector2(640, 360), "Free stars");
        rewardRoot.AddComponent<PlayTweenOnEnable>();
        Label(rewardPanel, "RewardText", "Watch a short video in the eagle shop to earn 500 stars.", TC, new Vector2(0, -100), new Vector2(560, 80), 22, colour: UiTheme.MutedText);
        Button(rewardPanel, "RewardClose", "OK", UiTheme.Green, BC, new Vector2(0, 30), new Vector2(240, 72), buttons.NotWatchingRewardedVideoButtonOnClick, IconKind.Check);
        buttons.RewardedVideoDialogue = rewardRoot;

        // Open and close share one spot, so only one of them may show at a time. The menu starts
        // closed, which is why the close button is hidden and the panel was made inactive.
        var open = IconButton(canvas, "OpenMore", IconKind.Plus, UiTheme.Sky, TR, new Vector2(-30, -30), weather.buttonOn);
        var close = IconButton(canvas, "CloseMore", IconKind.Close, UiTheme.Red, TR, new Vector2(-30, -30), weather.buttonOff);
        close.SceneObject.SetActive(false);
        weather.mainmenu = extras.SceneObject;
        weather.setting = open.SceneObject;
        weather.setting1 = close.SceneObject;
        // The extras come from Panel, so the closer is added by hand; windows made by Popup
        // already carry one.
        extras.SceneObject.AddComponent<PopupCloser>(p => p.closeButton = close);

        // Esc with nothing open asks before leaving the game.
        var (quitRoot, quitPanel) = Popup(canvas, "QuitQuestion", new Vector2(600, 320), "Quit Aquila?");
        quitRoot.AddComponent<PlayTweenOnEnable>();
        back.quitQuestion = quitRoot;
        Label(quitPanel, "QuitText", "Your progress is saved.", TC, new Vector2(0, -100), new Vector2(520, 40), 22, colour: UiTheme.MutedText);
        Button(quitPanel, "QuitYes", "Quit", UiTheme.Red, BR, new Vector2(-30, 28), new Vector2(220, 68), back.Quit, IconKind.Close);
        Button(quitPanel, "QuitNo", "Stay", UiTheme.Green, BL, new Vector2(30, 28), new Vector2(220, 68), back.Stay, IconKind.Check);
        // Has to stay last. Pop-ups are created in between ordinary controls, so an early one such
        // as the settings has later neighbours, the Weather button for one, that would otherwise
        // be drawn over it.
        PopupsOnTop(canvas);
    }
}
