using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The animal hunts' eagle as one reusable piece: the physics-flown eagle (<see cref="FreeFlight"/>)
/// with the grounded walker (<see cref="ThirdPersonController"/>) the panel buttons talk to, three
/// cameras to switch between, the hunger bar, the first-flight tutorial and the hunt's panels.
/// </summary>
public sealed class HuntRig
{
    public FreeFlight Eagle = null!;
    public ThirdPersonController Walker = null!;
    public UIHandler Ui = null!;
    public bars Hunger = null!;
    public tutorial Tutorial = null!;
    public SceneObject[] Cameras = [];
    public Canvas Canvas = null!;

    /// <summary>Seconds between hunger ticks and what one tick costs: a full bar lasts about five minutes.</summary>
    public const float HungerTickSeconds = 6f, HungerPerTick = 2f;

    public static HuntRig Build(Vector3 position, float yaw)
    {
        var rig = new HuntRig();
        var eagle = PlayerEagle.Create(position, yaw);
        rig.Eagle = eagle;
        rig.Walker = eagle.SceneObject.AddComponent<ThirdPersonController>(t =>
        {
            t.target = eagle.rigidbody;
            // The flight controller walks the eagle; the walker only answers the panel's jump.
            t.speed = 0f;
            t.jumpSpeed = 4f;
            // The eagle stands about 0.4 m above its feet; the ray starts just above the ground.
            t.groundedCheckOffset = 0.2f;
        });
        rig.Cameras =
        [
            Chase("Main Camera", eagle, new Vector3(0f, 1.1f, -4.6f), yaw, true),
            Chase("High Camera", eagle, new Vector3(0f, 4.5f, -9f), yaw, false),
            Chase("Head Camera", eagle, new Vector3(0f, 0.25f, 0.6f), yaw, false),
        ];
        Hud(rig);
        return rig;
    }

    private static SceneObject Chase(string name, FreeFlight eagle, Vector3 offset, float yaw, bool active)
    {
        var o = ChaseCamera(name, eagle, offset, yaw);
        o.SetActive(active);
        return o;
    }

    private static void Hud(HuntRig rig)
    {
        var canvas = Canvas("GameCanvas");
        rig.Canvas = canvas;
        var eagle = rig.Eagle;
        var ui = new SceneObject("UIHandler").AddComponent<UIHandler>(u => { u.player = rig.Walker; u.mainCamera = rig.Cameras; });
        rig.Ui = ui;

        var damage = UiBuilder.Stretch(canvas, "DamageOverlay");
        damage.SceneObject.AddComponent<Image>(i => { i.Color = new UiColor(1, 1, 1, 0); i.RaycastTarget = false; });
        ui.damage = damage.SceneObject;

        // The regular flight buttons.
        var buttons = UiBuilder.Stretch(canvas, "FlightButtons");
        UiBuilder.Joystick(buttons);
        var jump = EagleHud.Round(buttons, "JumpButton", GameIcons.WingBeat, "FLAP [{Jump}]", "Jump", UiTheme.Amber, BR, new Vector2(-40, 40), 120);
        jump.OnPress.AddListener(() => eagle.TurnJumpInput(true));
        jump.OnRelease.AddListener(() => eagle.TurnJumpInput(false));
        jump.OnClick.AddListener(ui.JumpButtonClick);
        rig.Walker.jumpButton = jump;
        var flare = EagleHud.Round(buttons, "FlareButton", GameIcons.Flare, "FLARE [{Flare}]", "Flare", UiTheme.Sky, BR, new Vector2(-200, 40), 92);
        flare.OnPress.AddListener(() => eagle.TurnWingFlareInput(true));
        flare.OnRelease.AddListener(() => eagle.TurnWingFlareInput(false));
        var dive = EagleHud.Round(buttons, "DiveButton", GameIcons.Dive, "DIVE [{Dive}]", "Dive", UiTheme.Sky, BR, new Vector2(-56, 206), 92);
        dive.OnPress.AddListener(() => eagle.TurnDiveInput(true));
        dive.OnRelease.AddListener(() => eagle.TurnDiveInput(false));
        var attack = EagleHud.Round(buttons, "AttackButton", GameIcons.Fire, "ATTACK", "Fire1", UiTheme.Red, BR, new Vector2(-206, 180), 84);
        attack.OnClick.AddListener(eagle.StartAttack);
        attack.OnClick.AddListener(ui.AttackButtonClick);

        // Beside the attack cluster, clear of the eagle in the middle of the view.
        var eat = EagleHud.Round(canvas, "EatButton", GameIcons.Egg, "EAT", "Eat", UiTheme.Green, BR, SideColumn + new Vector2(0, 260), 96);
        eat.OnPress.AddListener(() => ui.EatButtonPressedUI(true));
        eat.OnRelease.AddListener(() => ui.EatButtonPressedUI(false));
        eat.OnClick.AddListener(ui.EatButtonClick);
        eat.SceneObject.SetActive(false);
        ui.EatButton = eat.SceneObject;

        // Pause and camera sit under the radar in the top-right corner.
        IconButton(canvas, "PauseButton", IconKind.Pause, EagleHud.Slate, TR, new Vector2(-24, -188), ui.PauseButtonClick, 76).Action = "Back";
        IconButton(canvas, "CameraButton", IconKind.Retry, EagleHud.Slate, TR, new Vector2(-112, -188), () => ui.SwitchCamera(1), 76).Action = "Camera";
        var radar = Minimap.Create("Radar", eagle.Transform.Position + new Vector3(0, 400f, 0), 120f, 150f);
        radar.CullingMask = ~(1 << World.SceneryLayer);
        radar.SceneObject.AddComponent<FollowFromAbove>(f => { f.Target = eagle.Transform; f.Height = 400f; });

        EagleHud.Stars(canvas);
        rig.Hunger = HungerBar(canvas, ui);
        eagle.b = rig.Hunger;
        FlightReadout(canvas, eagle);
        rig.Tutorial = TutorialHints(canvas, eagle);
        Panels(canvas, ui);
    }

    /// <summary>The hunger bar under the stars: slider, count, the low-hunger warning and the thirst button.</summary>
    public static bars HungerBar(Canvas canvas, UIHandler ui)
    {
        var panel = Panel(canvas, "HungerPanel", TL, new Vector2(24, -24), new Vector2(250, 60));
        panel.Rect.Pivot = new Vector2(0, 1);
        UiBuilder.Image(panel, "Icon", UiBuilder.Icon(GameIcons.Egg), UiTheme.Amber, ML, new Vector2(30, 0), new Vector2(32, 32)).RaycastTarget = false;
        var slider = UiBuilder.Slider(panel, "HungerSlider", 0, 100, 100, ML, new Vector2(58, 0), new Vector2(120, 40));
        slider.Interactable = false;
        if (slider.HandleRect is { } h) h.SceneObject.SetActive(false);
        if (slider.FillRect?.SceneObject.GetComponent<Image>() is { } f) f.Color = UiTheme.Green;
        var count = Label(panel, "CountText", "100 /100", MR, new Vector2(-12, 0), new Vector2(80, 40), 17, TextAnchor.MiddleRight, bold: true);
        // Under the left column's panels, clear of the middle of the view.
        var warning = Panel(canvas, "HungerWarning", TL, new Vector2(24, -ReadoutTop - 52), new Vector2(400, 48));
        warning.Rect.Pivot = new Vector2(0, 1);
        Label(warning, "Text", "You are hungry! Hunt some prey.", MC, Vector2.Zero, new Vector2(380, 44), 22, bold: true, colour: UiTheme.Red);
        warning.SceneObject.SetActive(false);
        var pulse = panel.SceneObject.AddComponent<HungerPulse>(p => { p.target = panel; p.Enabled = false; });
        var thirst = EagleHud.Round(canvas, "ThirstButton", IconKind.Plus, "DRINK", "Eat", UiTheme.Sky, BR, SideColumn + new Vector2(-6, 156), 84);
        thirst.SceneObject.SetActive(false);
        var bar = new SceneObject("HungerBar").AddComponent<bars>(b =>
        {
            b.Hunger_Thurst = slider; b.counttext = count; b.txt = warning.SceneObject; b.anim = pulse; b.uihandl = ui;
            b.ThBtn = thirst.SceneObject; b.Hunger_ThurstDecreasingFactor = HungerPerTick; b.tickEvery = HungerTickSeconds; b.maxHingerThrust = 100f;
        });
        thirst.OnPress.AddListener(bar.IsThirstBtnDown);
        thirst.OnRelease.AddListener(bar.IsThirstBtnUp);
        thirst.OnClick.AddListener(bar.fullheath);
        return bar;
    }

    /// <summary>
    /// The column beside the attack cluster (bottom right, from the canvas's corner) where the
    /// buttons that come and go stand: CALL or LOVE at its foot, DRINK and EAT above.
    /// </summary>
    public static readonly Vector2 SideColumn = new(-300, 40);

    /// <summary>The top of the flight readout in the left column (under the hunger bar, stars and catch count).</summary>
    public const float ReadoutTop = 216f;

    /// <summary>The top of the hint strip, under the banner's band and the objective panel.</summary>
    public const float StripTop = EagleHud.BannerHeight + 96f;
    public const float StripHeight = 44f, StripWidth = 620f;

    /// <summary>A hint panel in the strip at the top of the view.</summary>
    public static Image StripHint(Component parent, string name, string text)
    {
        var p = Panel(parent, name, TC, new Vector2(0, -StripTop), new Vector2(StripWidth, StripHeight));
        p.RaycastTarget = false;
        var l = Label(p, "Text", text, ML, new Vector2(16, 0), new Vector2(StripWidth - 32, StripHeight - 4), 20, TextAnchor.MiddleLeft, bold: true);
        l.RaycastTarget = false;
        l.Wrap = false;
        l.ShrinkToFit = true;
        return p;
    }

    /// <summary>Speed and height above the ground, in the left column.</summary>
    private static void FlightReadout(Canvas canvas, FreeFlight eagle)
    {
        var panel = Panel(canvas, "FlightReadout", TL, new Vector2(24, -ReadoutTop), new Vector2(250, 44));
        panel.Rect.Pivot = new Vector2(0, 1);
        panel.RaycastTarget = false;
        var speed = Label(panel, "SpeedText", "0 km/h", ML, new Vector2(14, 0), new Vector2(120, 40), 19, TextAnchor.MiddleLeft, bold: true);
        var height = Label(panel, "HeightText", "0 m", MR, new Vector2(-14, 0), new Vector2(100, 40), 19, TextAnchor.MiddleRight, bold: true);
        speed.RaycastTarget = height.RaycastTarget = false;
        canvas.SceneObject.AddComponent<FlightHud>(h => { h.Eagle = eagle; h.SpeedText = speed; h.HeightText = height; });
    }

    /// <summary>
    /// The first-flight hints ("OBJECT") in the strip at the top, one at a time, each advancing when
    /// its action is done (or its button is pressed) and fading after a while; and the regular tips
    /// panel for later flights.
    /// </summary>
    public static tutorial TutorialHints(Canvas canvas, FreeFlight eagle)
    {
        var root = UiBuilder.Stretch(canvas, "OBJECT");
        var t = root.SceneObject.AddComponent<tutorial>();
        SceneObject Hint(string name, string text, string button, Action next)
        {
            var p = StripHint(root, name, text);
            var hint = p.SceneObject;
            // The button stands at the strip's right end, beside the middle of the view rather than over it.
            var b = Button(p, "Next", button, UiTheme.Green, TR, Vector2.Zero, new Vector2(96, 64), () => { hint.SetActive(false); next(); });
            if (b.SceneObject.GetComponentInChildren<Text>() is { } caption) caption.FontSize = 20;
            FadingHint.On(hint, canvas.SceneObject, 12f);
            hint.SetActive(false);
            return hint;
        }
        t.toggle = Hint("ToggleHint", "Hold JUMP to take off and beat your wings.", "Got it", t.eagletoggle);
        t.Dive = Hint("DiveHint", "Hold DIVE to fold your wings and drop fast.", "Next", t.eagledive);
        t.flarewings = Hint("FlareHint", "Hold FLARE to brake and land softly.", "Done", () => { t.eagleflare(); t.ok(); });
        root.SceneObject.AddComponent<TutorialByDoing>(d => { d.steps = t; d.eagle = eagle; });
        var tips = Panel(root, "Original", BL, new Vector2(40, 240), new Vector2(300, 56));
        Label(tips, "Text", "JUMP fly  ·  DIVE drop  ·  FLARE land", MC, Vector2.Zero, new Vector2(290, 48), 17, colour: UiTheme.MutedText);
        tips.RaycastTarget = false;
        FadingHint.On(tips.SceneObject, canvas.SceneObject, 8f);
        tips.SceneObject.SetActive(false);
        t.Original = tips.SceneObject;
        return t;
    }

    private static void Panels(Canvas canvas, UIHandler ui)
    {
        var (paused, pausedPanel) = Popup(canvas, "PausedController", new Vector2(560, 580), "Paused");
        Button(pausedPanel, "ResumeButton", "Resume", UiTheme.Green, TC, new Vector2(0, -110), new Vector2(300, 64), ui.ResumeButtonClick, IconKind.Play).Action = "Back";
        Button(pausedPanel, "RetryButton", "Retry", UiTheme.Sky, TC, new Vector2(0, -190), new Vector2(300, 64), ui.RetryButtonClick, IconKind.Retry);
        Button(pausedPanel, "HomeButton", "Home", UiTheme.Red, TC, new Vector2(0, -270), new Vector2(300, 64), ui.HomeButtonClick, IconKind.Home);
        var journal = JournalPopup.Build(canvas);
        Button(pausedPanel, "JournalButton", "Journal", UiTheme.Sky, TC, new Vector2(0, -350), new Vector2(300, 64), () => journal.SetActive(true), IconKind.Star);
        Label(pausedPanel, "QualityLabel", "Graphics", BC, new Vector2(0, 104), new Vector2(300, 30), 20, colour: UiTheme.MutedText);
        var quality = pausedPanel.SceneObject.AddComponent<QualityButtons>();
        quality.buttons = new Image[3];
        string[] names = ["Simple", "Good", "Best"];
        for (int i = 0; i < 3; i++)
        {
            int k = i;
            quality.buttons[i] = Button(pausedPanel, "Quality" + i, names[i], UiTheme.Sky, BC, new Vector2(-170 + 170 * i, 30), new Vector2(150, 64), () => quality.Choose(k)).SceneObject.GetComponent<Image>()!;
        }
        ui.PausedController = paused;

        var (over, overPanel) = Popup(canvas, "GameoverController", new Vector2(560, 340), "Game Over");
        Label(overPanel, "Text", "Your eagle is too hungry to fly on.", TC, new Vector2(0, -100), new Vector2(500, 40), 22, colour: UiTheme.MutedText);
        Button(overPanel, "RetryButton", "Retry", UiTheme.Sky, BC, new Vector2(-130, 40), new Vector2(220, 64), ui.RetryButtonClick, IconKind.Retry);
        Button(overPanel, "HomeButton", "Home", UiTheme.Red, BC, new Vector2(130, 40), new Vector2(220, 64), ui.HomeButtonClick, IconKind.Home);
        ui.GameoverController = over;

        var (done, donePanel) = Popup(canvas, "GamecompleteController", new Vector2(560, 340), "Hunt Complete");
        Label(donePanel, "Text", "Well done! The nest is fed.", TC, new Vector2(0, -100), new Vector2(500, 40), 22, colour: UiTheme.MutedText);
        Button(donePanel, "NextButton", "Next", UiTheme.Green, BC, new Vector2(-130, 40), new Vector2(220, 64), ui.NextButtonClick, IconKind.NextArrow);
        Button(donePanel, "HomeButton", "Home", UiTheme.Red, BC, new Vector2(130, 40), new Vector2(220, 64), ui.HomeButtonClick, IconKind.Home);
        ui.GamecompleteController = done;
    }
}
