/*
 * Builds the eagle-selection scene in code: a landscape, a turning preview eagle on a rock, two
 * cameras, and a canvas of panels and pop-ups. Build is the entry point. It creates UI_Controller
 * and LevelController on the canvas, then fills their fields with the objects it makes and points
 * button clicks at their methods, so it holds the layout while those controllers hold the
 * behaviour. ShowOff and OnLayer prepare the eagle, and ModeCard and LevelGrid make the repeated
 * buttons. Most pop-ups start hidden through the kit's Popup default, and the stacking order is
 * settled at the very end.
 */
using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Content.Audio;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Promotion;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The selection scene: the eagle shop with a live preview, modes, level lists, reset and exit.</summary>
public static class SelectionScene
{
    public const string Name = "SelectionScene";
    /// <summary>
    /// The constant hides the StoryLevels type inside this class, so the type has to be written as
    /// Scenes.StoryLevels. Its Count must stay a compile-time constant for this line to compile.
    /// </summary>
    public const int StoryLevels = Scenes.StoryLevels.Count, FamilyLevels = 10;
    /// <summary>
    /// Read by position: entry i names shop card i, whose eagle number is i + 1. The shop loop
    /// reads four entries, so a shorter array would fail while the scene is being built.
    /// </summary>
    public static readonly string[] EagleNames = ["Bald Eagle", "Golden Eagle", "Harpy Eagle", "Snowy Eagle"];

    /// <summary>The clips the preview eagle shows off in turn: two idles, a hop and a spread of the wings with its cry.</summary>
    public static readonly string[] PreviewClips = ["idleBranch1", "idleBranch2", "jumpAttack", "glidePrey"];

    /// <summary>
    /// Registers four clips under the names in PreviewClips and hands the same names to
    /// LionAnimation. The names are the only link between the two components, so clips and list
    /// must change together.
    /// </summary>
    private static void ShowOff(SceneObject eagle)
    {
        // Each idle breathes and looks round for 3 s and then stands still a while; the spread holds for 4 s.
        var idle = EagleAnimation.Idle();
        // The two idles come from separate Idle calls because their lengths differ: with 3 s of
        // movement, this one then stands for 3 s and the next one for 1.5 s.
        idle.Length = 6f;
        var look = EagleAnimation.Idle();
        look.Length = 4.5f;
        var spread = EagleAnimation.Glide();
        spread.Length = 4f;
        var hop = EagleAnimation.Jump();
        hop.Length = 1.2f;
        eagle.AddComponent<AnimationPlayer>(p =>
        {
            // The player does not start by itself; the choice of clip is left to LionAnimation.
            p.PlayAutomatically = false;
            p.AddClip(idle, PreviewClips[0], WrapMode.Once);
            p.AddClip(look, PreviewClips[1], WrapMode.Once);
            p.AddClip(hop, PreviewClips[2], WrapMode.Once);
            // The spread is the one clip that loops; the other three play once and end.
            p.AddClip(spread, PreviewClips[3], WrapMode.Loop);
        });
        eagle.AddComponent<LionAnimation>(l =>
        {
            // The spread makes a new collection, so a change to the component's list does not
            // reach the shared PreviewClips.
            l.LionAnimationNames = [.. PreviewClips];
            l.LionAudioClip = GameAudio.Get("dragonVoiceIdle");
            l.LionJumpAudioClip = GameAudio.Get("flap");
        });
    }

    /// <summary>The preview eagle's layer, drawn by its own camera over the landscape.</summary>
    public const int PreviewLayer = 24;

    /// <summary>
    /// Sets the object's own layer and then recurses into its children, ending where a node has
    /// none. It touches just the children present at the time of the call, so it has to run after
    /// the model is complete; a part attached later would keep its own layer and be drawn by the
    /// wrong camera.
    /// </summary>
    private static void OnLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) OnLayer(t.GetChild(i), layer);
    }

    /// <summary>
    /// Three orders matter here: the world is built before its terrain is read, the eagle is
    /// complete before it is moved to its layer, and both controllers exist before the buttons,
    /// because listeners such as ui.FreeMode are bound to the instance when the button is made.
    /// </summary>
    public static void Build(SceneBuildContext ctx)
    {
        World.Build(new World.Options { Colliders = false, GrassDensity = 0.5f });
        var w = World.Terrain;
        // The preview eagle on a rock in front of the camera, slowly turning.
        var stand = w.StartPosition;
        // The rock and the turntable are separate objects at the same spot, so the eagle neither
        // inherits the rock's uneven scale nor makes the rock turn with it. The rock stays on the
        // landscape's layer.
        var pedestal = new SceneObject("Pedestal");
        pedestal.Transform.Position = stand;
        pedestal.AddComponent<MeshRenderer>(r => { r.Mesh = NatureMeshes.Rock; r.Material = Material.Lit(Rgba.White, "Pedestal"); });
        pedestal.Transform.LocalScale = new Vector3(1.2f, 0.9f, 1.2f);
        var turntable = new SceneObject("PreviewTurntable");
        turntable.Transform.Position = stand + new Vector3(0, 1.25f, 0);
        turntable.AddComponent<Turntable>();
        // The eagle is a child of the turntable and turns with it. It starts with the first look;
        // the whole set of looks goes to UI_Controller further down, together with this object.
        var eagle = EagleModel.Create(turntable.Transform, EagleLook.All[0], "PreviewEagle");
        eagle.Transform.LocalScale = new Vector3(1.6f);
        ShowOff(eagle);

        // The still landscape behind the menu at half the pixels, ten times a second; the turning
        // eagle over it every frame at full resolution, by a camera of its own in the same place.
        OnLayer(eagle.Transform, PreviewLayer);
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<Aquila.Platform.Audio.AudioListener>();
        // The mask is every bit except the preview layer's, and the preview camera's mask is that
        // bit alone, so neither camera draws what the other does. If the eagle were in both, a
        // coarse, late copy would show behind the sharp one. RefreshEvery = 6 gives the ten
        // pictures a second at 60 frames a second.
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.FarClip = 2200f; c.CullingMask = ~(1 << PreviewLayer); c.RenderScale = 0.5f; c.RefreshEvery = 6; });
        var look = stand + new Vector3(0, 1.5f, 0);
        camObj.Transform.Position = look + new Vector3(2.2f, 1.2f, -6.5f);
        // The aim point lies 1.9 to the side of the eagle, not on it, which puts the eagle about
        // 13 degrees off the centre of the view, while the main and shop panels are anchored to
        // the left edge.
        camObj.Transform.LookAt(look + new Vector3(-1.9f, -0.5f, 0));
        var previewCam = new SceneObject("Preview Camera");
        // Passing false keeps the local position and rotation at their defaults, so this camera
        // shares the main camera's place and direction and follows it if it moves.
        previewCam.Transform.SetParent(camObj.Transform, false);
        // The field of view must equal the main camera's or the eagle would not sit on its rock.
        // Depth 1 draws it second, and clearing depth alone keeps the landscape picture while
        // letting nothing in it hide the eagle. The eagle is about 7 units away, well inside the
        // far clip of 60.
        previewCam.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.FarClip = 60f; c.Clear = CameraClear.DepthOnly; c.Depth = 1f; c.CullingMask = 1 << PreviewLayer; });

        SoundManager();
        new SceneObject("SelectionScreenBackHandler").AddComponent<SelectionScreenBackHandler>();

        var canvas = Canvas();
        // Both controllers are added before the panels they manage, and the rest of Build fills in
        // their fields. Until Build returns, some of those fields are still unset.
        var ui = canvas.SceneObject.AddComponent<UI_Controller>(u => u.newMaterials = EagleLook.All.ToArray());
        ui.playerMaterialObj = eagle;
        var levels = canvas.SceneObject.AddComponent<LevelController>();

        // Top bar: home and the star balance.
        IconButton(canvas, "Home", IconKind.Home, UiTheme.Sky, TL, new Vector2(24, -24), () => SceneManager.LoadScene("MainMenu"));
        var balance = Panel(canvas, "StarBalance", TR, new Vector2(-24, -24), new Vector2(260, 76));
        UiBuilder.Image(balance, "StarIcon", UiBuilder.Icon(IconKind.Star), UiTheme.Amber, ML, new Vector2(14, 0), new Vector2(48, 48)).RaycastTarget = false;
        ui.totalScoreText = Label(balance, "TotalStars", "0", MR, new Vector2(-20, 0), new Vector2(170, 56), 36, TextAnchor.MiddleRight, bold: true);

        // Main panel.
        var main = Panel(canvas, "MainMenuPanel", ML, new Vector2(30, -40), new Vector2(400, 560));
        ui.mainMenuPanel = main.SceneObject;
        Title(main, "Eagle Nest", 360, -18, 34);
        // The main panel is switched off before the mode pop-up opens; the Back button of that
        // pop-up does the reverse, so the two handlers need to stay a pair.
        Button(main, "Play", "PLAY", UiTheme.Amber, TC, new Vector2(0, -80), new Vector2(340, 88), () => { ui.MainMenuPanel_Off(); ui.MoodSelection(); }, IconKind.Play);
        // EnablePopUp is driven by plain strings which the compiler cannot check. Three closing
        // keys add " Exit" to the opening key, but the exit pop-up is opened with "Exit" and
        // closed with "Exit Off".
        Button(main, "Eagles", "Eagles", UiTheme.Sky, TC, new Vector2(0, -180), new Vector2(340, 72), () => ui.EnablePopUp("PlayerSelection"), GameIcons.EagleHead);
        // LevelGrid leaves its buttons locked and their stars hidden, so the level state is
        // brought up to date before the list is shown.
        Button(main, "Levels", "Levels", UiTheme.Sky, TC, new Vector2(0, -264), new Vector2(340, 72), () => { levels.UpdateLevelsUI(); ui.EnablePopUp("Levels"); }, IconKind.Star);
        Button(main, "WatchVideo", "+500 stars", UiTheme.Green, TC, new Vector2(0, -348), new Vector2(340, 72), ui.WatchRewardedVideoHub, IconKind.Play);
        Button(main, "SettingsButton", "Settings", UiColor.FromHex("#4A5B6E"), BL, new Vector2(30, 30), new Vector2(160, 64), () => ui.EnablePopUp("Setting"), IconKind.Gear);
        Button(main, "Exit", "Exit", UiTheme.Red, BR, new Vector2(-30, 30), new Vector2(160, 64), () => ui.EnablePopUp("Exit"), IconKind.Close);
        // The star balance reaches 24 + 260 = 284 in from the right edge, so an offset of 300
        // leaves a gap of 16. Widening the balance means moving this button too.
        ui.rateUsBtn = IconButton(canvas, "RateUs", IconKind.Star, UiTheme.Sky, TR, new Vector2(-300, -24), () => App.OpenUrl(BuildLinks.AppPage), 76).SceneObject;

        // Promoted apps.
        var more = Panel(canvas, "MoreGames", BR, new Vector2(-24, 24), new Vector2(560, 110));
        Label(more, "MoreGamesTitle", "More games", TL, new Vector2(16, -8), new Vector2(200, 30), 20, TextAnchor.MiddleLeft, bold: true);
        Button(more, "FalconRun", "Falcon Run", UiTheme.Sky, BL, new Vector2(12, 12), new Vector2(170, 60), ui.Game_1_Link);
        Button(more, "OwlNight", "Owl Night", UiTheme.Sky, BC, new Vector2(0, 12), new Vector2(170, 60), ui.Game_2_Link);
        Button(more, "HawkHunt", "Hawk Hunt", UiTheme.Sky, BR, new Vector2(-12, 12), new Vector2(170, 60), ui.Game_3_Link);
        // The same reckoning as at the top: the panel beside it ends 24 + 560 = 584 from the
        // right, which leaves 16 between them.
        PromotionLayout.View(canvas, "PromotionDynamic", PromotionType.Dynamic, BR, new Vector2(-600, 24));

        // Mode selection.
        var (modes, modesPanel) = Popup(canvas, "ModeSelection", new Vector2(1180, 500), "Choose a mode");
        // Popup creates its slide-in tween disabled, so something has to start it when the pop-up
        // is shown; this component is added for that. The story level, shop, settings and exit
        // pop-ups are built without it.
        modes.AddComponent<PlayTweenOnEnable>();
        ui.moodSelection = modes;
        // Cards are 260 wide and 290 apart, measured from the panel's centre. The outer ones end
        // at 435 + 130 = 565, inside the half width of 590, so a fifth card would need a wider
        // panel or a second row.
        ModeCard(modesPanel, "StoryMode", "Story", $"{Scenes.StoryLevels.Count} levels of hunting and fighting", UiTheme.Amber, new Vector2(-435, 20), levels.StartGame);
        var family = ModeCard(modesPanel, "FamilyMode", "Family", "Raise a family in six steps", UiTheme.Green, new Vector2(-145, 20), ui.FamilyModePAnel);
        var familyLock = UiBuilder.Image(family, "FamilyLock", UiBuilder.Icon(IconKind.Lock), UiColor.White, TR, new Vector2(-10, -10), new Vector2(44, 44));
        familyLock.RaycastTarget = false;
        // ModeCard has already added the title and blurb, so this makes the lock child 0 instead
        // of the last child. UI_Controller is given the card and not the lock, so keep the lock's
        // position and name steady for code that looks it up from the card.
        familyLock.SceneObject.Transform.SetAsFirstSibling();
        ui.familyMoodEnable = family.SceneObject;
        var free = ModeCard(modesPanel, "FreeMode", "Free flight", "Fly anywhere, no goals", UiTheme.Sky, new Vector2(145, 20), ui.FreeMode);
        ModeCard(modesPanel, "AnimalHunts", "Animal hunts", "Ten hunts: stoop and strike with your talons", UiTheme.Red, new Vector2(435, 20), () => SceneManager.LoadScene(HuntSelectionScene.Name));
        // Covers the lower 170 of the card's 250, hiding the blurb and taking the clicks there,
        // while the title, 30 to 80 from the top, stays readable. The button's object is handed
        // over on its own so that it can be hidden without touching the card.
        var freeLock = UiBuilder.Button(free, "FreeModeLocked", "Locked", UiColor.FromHex("#2B3A4C"), BC, Vector2.Zero, new Vector2(260, 170), IconKind.Lock);
        freeLock.OnClick.AddListener(ui.freeMoodPAnelEnable);
        ui.freeMoodUnlockBtn = freeLock.SceneObject;
        Button(modesPanel, "ModeBack", "Back", UiColor.FromHex("#4A5B6E"), BC, new Vector2(0, 24), new Vector2(220, 64), () => { ui.MoodSelection_Off(); ui.MainMenuPanel(); }, IconKind.BackArrow);

        var (freeInfo, freeInfoPanel) = Popup(canvas, "FreeModeUnlockPanel", new Vector2(680, 340), "Free flight is locked");
        freeInfo.AddComponent<PlayTweenOnEnable>();
        ui.freeMoodUnlockPanel = freeInfo;
        Label(freeInfoPanel, "FreeInfoText", "Complete the first four story levels to fly freely, or watch a short video to fly once now.", TC, new Vector2(0, -96), new Vector2(600, 80), 22, colour: UiTheme.MutedText);
        Button(freeInfoPanel, "FreeInfoClose", "OK", UiColor.FromHex("#4A5B6E"), BL, new Vector2(30, 28), new Vector2(200, 68), ui.freeMoodPAnelDisable);
        // A watched video opens one free flight (and pays its stars as every rewarded video does).
        Button(freeInfoPanel, "FlyNow", "Fly now", UiTheme.Green, BR, new Vector2(-30, 28), new Vector2(300, 68),
            () => Ads.AdsController.instance?.ShowRewardedVideo(ui.FreeMode), IconKind.Play);

        // Family panel with its level list; its buttons stand in the middle, clear of the rectangle
        // advert the mode panel under it shows at the bottom right.
        var (familyRoot, familyPanel) = Popup(canvas, "FamilyModePanel", new Vector2(1000, 560), "Family mode");
        familyRoot.AddComponent<PlayTweenOnEnable>();
        ui.familyMoodPAnel = familyRoot;
        var familyButtons = LevelGrid(familyPanel, FamilyLevels, 5, new Vector2(0, -90), n => levels.LevelClickedFamilyMood(n));
        Button(familyPanel, "PlayFamily", "Continue", UiTheme.Green, BC, new Vector2(160, 28), new Vector2(260, 68), levels.FamilyMood, IconKind.Play);
        Button(familyPanel, "FamilyBack", "Back", UiColor.FromHex("#4A5B6E"), BC, new Vector2(-160, 28), new Vector2(220, 68), ui.FamilyModePAnel_Off, IconKind.BackArrow);
        // Despite its general name, levelsList holds the family buttons; the story buttons go into
        // storyLevelsList.
        levels.levelsList = familyButtons;

        // Story level list.
        var (levelRoot, levelPanel) = Popup(canvas, "LevelSelectionPanel", new Vector2(1060, 620), "Story levels");
        ui.levelSelection_Panel = levelRoot;
        levels.storyLevelsList = LevelGrid(levelPanel, StoryLevels, 7, new Vector2(0, -90), n => levels.LevelClicked(n));
        // In the middle: the list slides out with the rectangle advert up in the corner.
        Button(levelPanel, "MoreLevels", "More levels", UiTheme.Sky, BC, new Vector2(0, 28), new Vector2(260, 68), ui.MoreLevelPanel);
        Button(levelPanel, "LevelsBack", "Back", UiColor.FromHex("#4A5B6E"), BL, new Vector2(30, 28), new Vector2(220, 68), () => { ui.EnablePopUp("Levels Exit"); ui.MainMenuPanel(); }, IconKind.BackArrow);
        var (moreLevels, moreLevelsPanel) = Popup(canvas, "MoreLevelPanel", new Vector2(600, 300), "More levels");
        moreLevels.AddComponent<PlayTweenOnEnable>();
        ui.moreLevelPanel = moreLevels;
        Label(moreLevelsPanel, "MoreLevelsText", "New levels are on their way. Keep flying!", TC, new Vector2(0, -100), new Vector2(540, 60), 22, colour: UiTheme.MutedText);
        Button(moreLevelsPanel, "MoreLevelsClose", "OK", UiTheme.Green, BC, new Vector2(0, 28), new Vector2(220, 68), ui.MoreLevelPanel_Off, IconKind.Check);

        // Eagle shop.
        var (shopRoot, shopPanel) = Popup(canvas, "PlayerBuyPanel", new Vector2(620, 640), "Eagles");
        ui.playerBuy_Panel = shopRoot;
        // The lookup cannot come back null, because Popup puts an Image on the root of each pop-up
        // it makes.
        shopRoot.GetComponent<Image>()!.Color = UiColor.Clear; // keep the preview eagle visible
        // Popup has centred the window, so it is placed again at the left edge.
        shopPanel.Rect.Place(ML, new Vector2(30, 0), new Vector2(620, 640));
        ui.eagleNames = EagleNames;
        ui.cardColour = UiTheme.Sky;
        ui.selectedCardColour = UiTheme.Green;
        ui.purchaseInfo_txt = Label(shopPanel, "PurchaseInfo", "Your Eagle", BC, new Vector2(0, 104), new Vector2(560, 40), 22, colour: UiTheme.MutedText);
        for (int i = 0; i < 4; i++)
        {
            // A copy made inside the loop, so each listener keeps its own number. Capturing i
            // would give all of them its final value, 4.
            int n = i + 1;
            // Cards are 86 high and 102 apart. The last starts 90 + 3 * 102 = 396 down and ends at
            // 482, just above the purchase line, whose top is at 496 of the panel's 640; a fifth
            // card would run over it.
            var select = UiBuilder.Button(shopPanel, "Eagle" + n, EagleNames[i], UiTheme.Sky, TL, new Vector2(30, -90 - i * 102), new Vector2(300, 86), GameIcons.EagleHead);
            select.OnClick.AddListener(() => ui.SelectedPlayer(n));
            // Cards start unselectable and nothing in Build changes that, so enabling the owned
            // ones falls to UI_Controller.
            select.Interactable = false;
            ui.eagleCards[i] = select.SceneObject.GetComponent<Image>();
            // Beside the card, where the price stood before the eagle was owned.
            var mark = Label(select, "Selected" + n, "SELECTED", MR, new Vector2(172, 0), new Vector2(150, 34), 22, bold: true, colour: UiTheme.Green);
            mark.RaycastTarget = false;
            UiBuilder.Image(mark, "Check", UiBuilder.Icon(IconKind.Check), UiTheme.Green, ML, new Vector2(-18, 0), new Vector2(28, 28)).RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            ui.selectedMarks[i] = mark.SceneObject;
            // Prices is indexed by the eagle number from 1, unlike EagleNames: the second card
            // uses EagleNames[1] and Prices[2]. The first eagle shows "Free" and its price is not
            // read. The invariant culture keeps the digits the same on every device.
            var buy = UiBuilder.Button(select, "Buy" + n, n == 1 ? "Free" : UI_Controller.Prices[n].ToString(CultureInfo.InvariantCulture), UiTheme.Amber, MR, new Vector2(200, 0), new Vector2(180, 80), IconKind.Star);
            buy.OnClick.AddListener(() => ui.PurchasePlayer(n));
            ui.btnOfPurchasePlayer[i] = buy.SceneObject;
            // The lock beside the price goes with it once the eagle is owned.
            var hint = UiBuilder.ActionButton(buy, "Info" + n, IconKind.Lock, "", UiColor.FromHex("#4A5B6E"), MR, new Vector2(62, 0), 52);
            hint.OnClick.AddListener(() => ui.LockedSelectedPlayer(n));
        }
        Button(shopPanel, "ShopBack", "Done", UiTheme.Green, BC, new Vector2(0, 24), new Vector2(240, 68), () => ui.EnablePopUp("PlayerSelection Exit"), IconKind.Check);

        var (cash, cashPanel) = Popup(canvas, "NotEnoughCash", new Vector2(620, 340), "Not enough stars");
        cash.AddComponent<PlayTweenOnEnable>();
        ui.notEnoughCash = cash;
        Label(cashPanel, "CashText", "Earn stars in play, or watch a video for 500 stars.", TC, new Vector2(0, -100), new Vector2(560, 70), 22, colour: UiTheme.MutedText);
        // This pop-up is closed before the video is requested, so it is not left open behind it.
        Button(cashPanel, "CashWatch", "+500 stars", UiTheme.Green, BR, new Vector2(-30, 28), new Vector2(250, 68), () => { ui.NotEnoughcashPanel_Off(); ui.WatchRewardedVideoHub(); }, IconKind.Play);
        Button(cashPanel, "CashClose", "Close", UiColor.FromHex("#4A5B6E"), BL, new Vector2(30, 28), new Vector2(200, 68), ui.NotEnoughcashPanel_Off);

        // Settings, reset and exit.
        var (settings, settingsPanel) = Popup(canvas, "SettingPanel", new Vector2(640, 400), "Settings");
        ui.settingPanel = settings;
        // The icons are told apart by position alone: sound on, sound off, music on, music off.
        // The component is created before the two buttons because they need its click methods, and
        // the images are assigned after them because they belong to the buttons.
        var popup = settings.AddComponent<SettingsPopUp>(p =>
            p.btnImgList = [UiBuilder.Icon(IconKind.SoundOn), UiBuilder.Icon(IconKind.SoundOff), UiBuilder.Icon(IconKind.MusicOn), UiBuilder.Icon(IconKind.MusicOff)]);
        var soundBtn = UiBuilder.ActionButton(settingsPanel, "Sound", IconKind.SoundOn, "", UiTheme.Sky, TC, new Vector2(-110, -100), 100);
        soundBtn.OnClick.AddListener(popup.SoundBtnClick);
        var musicBtn = UiBuilder.ActionButton(settingsPanel, "Music", IconKind.MusicOn, "", UiTheme.Sky, TC, new Vector2(110, -100), 100);
        musicBtn.OnClick.AddListener(popup.MusicBtnClick);
        // Relies on ActionButton naming its image child "Icon". If that name changed, Find would
        // return null and the build of the scene would stop here with an exception.
        popup.soundImg = soundBtn.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        popup.musicImg = musicBtn.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        // Opens the confirmation and erases nothing itself; ResetGAme is bound to the "Reset"
        // button of that pop-up.
        Button(settingsPanel, "ResetGame", "Reset progress", UiTheme.Red, BL, new Vector2(30, 28), new Vector2(280, 68), ui.ResetGAmePanel, IconKind.Retry);
        Button(settingsPanel, "SettingsClose", "Close", UiTheme.Green, BR, new Vector2(-30, 28), new Vector2(220, 68), () => { ui.EnablePopUp("Setting Exit"); ui.MainMenuPanel(); }, IconKind.Check);

        var (reset, resetPanel) = Popup(canvas, "ResetGamePanel", new Vector2(620, 340), "Reset all progress?");
        reset.AddComponent<PlayTweenOnEnable>();
        ui.resetGamePanel = reset;
        Label(resetPanel, "ResetText", "Stars, eagles, levels and settings are erased. This cannot be undone.", TC, new Vector2(0, -100), new Vector2(560, 70), 22, colour: UiTheme.MutedText);
        Button(resetPanel, "ResetYes", "Reset", UiTheme.Red, BR, new Vector2(-30, 28), new Vector2(220, 68), ui.ResetGAme, IconKind.Retry);
        Button(resetPanel, "ResetNo", "Keep", UiTheme.Green, BL, new Vector2(30, 28), new Vector2(220, 68), ui.ResetGAmePanel_Off, IconKind.Check);

        var (exit, exitPanel) = Popup(canvas, "ExitPanel", new Vector2(600, 320), "Leave Aquila?");
        ui.exit_Panel = exit;
        Button(exitPanel, "ExitYes", "Quit", UiTheme.Red, BR, new Vector2(-30, 28), new Vector2(220, 68), ui.GameQuit, IconKind.Close);
        Button(exitPanel, "ExitNo", "Stay", UiTheme.Green, BL, new Vector2(30, 28), new Vector2(220, 68), () => { ui.EnablePopUp("Exit Off"); ui.MainMenuPanel(); }, IconKind.Check);
        // Has to stay last, as it sees just the pop-ups that already exist. They keep their build
        // order, and later ones cover earlier ones: the reset question lies over the settings, and
        // the star notice over the shop.
        PopupsOnTop(canvas);
    }

    /// <summary>
    /// Makes a coloured image clickable by adding a Button to it, and returns the image so that the
    /// caller can attach a lock or keep its object. The position is measured from the centre of the
    /// parent.
    /// </summary>
    private static Image ModeCard(Component parent, string name, string title, string blurb, UiColor colour, Vector2 position, Action onClick)
    {
        var card = UiBuilder.Image(parent, name, UiBuilder.ButtonSprite, colour, MC, position, new Vector2(260, 250));
        card.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(card, "ModeTitle", title, TC, new Vector2(0, -30), new Vector2(240, 50), 30, bold: true);
        Label(card, "ModeBlurb", blurb, BC, new Vector2(0, 30), new Vector2(230, 80), 20);
        return card;
    }

    /// <summary>Numbered level buttons with a "Text" child and hidden "Star1".."Star3" images; locked until unlocked.</summary>
    public static Button?[] LevelGrid(Component parent, int count, int columns, Vector2 topCentre, Action<int> onClick)
    {
        // Entry i holds level i + 1. A count of 0 gives an empty array, while columns must not be
        // 0 when there are levels, since the row is found by dividing by it.
        var list = new Button?[count];
        float size = 84, gap = 14;
        // Full width of a row with gaps between buttons but none outside: 7 columns give 7 * 84 +
        // 6 * 14 = 672, and 5 give 476.
        float width = columns * size + (columns - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            int n = i + 1, row = i / columns, col = i % columns;
            // Centres the row on topCentre and steps down 122 a row, the extra 24 making room for
            // the stars. With 7 columns and a top of -90, level 9 has i = 8, so row 1 and column
            // 1: x = -336 + 42 + 98 = -196 and y = -90 - 122 = -212.
            var pos = topCentre + new Vector2(-width / 2 + size / 2 + col * (size + gap), -row * (size + gap + 24));
            var img = UiBuilder.Image(parent, "Level" + n, UiBuilder.ButtonSprite, UiColor.FromHex("#3A4B5E"), TC, pos, new Vector2(size, size));
            var b = img.SceneObject.AddComponent<Button>();
            b.Interactable = false;
            // Captures n, which is new on each pass, so the handler receives this button's own
            // level number, counted from 1.
            b.OnClick.AddListener(() => onClick(n));
            var text = Label(img, "Text", n.ToString(CultureInfo.InvariantCulture), MC, new Vector2(0, 6), new Vector2(size, 50), 32, bold: true);
            text.Effect = TextEffect.Shadow;
            for (int s = 1; s <= 3; s++)
            {
                // Offsets of -24, 0 and 24 set the three stars edge to edge under the middle of
                // the button, hanging 14 below it into the space between rows.
                var star = UiBuilder.Image(img, "Star" + s, UiBuilder.Icon(IconKind.Star), UiTheme.Amber, BC, new Vector2((s - 2) * 24, -14), new Vector2(24, 24));
                star.RaycastTarget = false;
                star.SceneObject.SetActive(false);
            }
            list[i] = b;
        }
        return list;
    }
}
