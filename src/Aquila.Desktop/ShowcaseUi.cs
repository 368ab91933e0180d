/*
 * Builds a demonstration screen of canvas widgets and wires them together with listeners, so that
 * the widgets can be tried by hand. Build runs once per scene: it creates each widget under the
 * canvas and leaves its state (a sound flag, a click count) in locals that the listeners capture.
 * The slider is the one control that drives other widgets, pushing its value into the ring and two
 * labels. The joystick is read the other way round: ShowcaseReadout polls the input axes in its
 * Update and writes them to the label that Build handed it.
 */
using System.Globalization;
using System.Numerics;
using Aquila.Game.Content;
using Aquila.Platform;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Desktop;

/// <summary>The canvas part of the platform showcase scene.</summary>
public static class ShowcaseUi
{
    /// <summary>Builds a canvas with text, a button, a slider, a filled image and a joystick in the scene being built.</summary>
    public static void Build()
    {
        var canvas = UiBuilder.Canvas("ShowcaseCanvas");

        // Title bar.
        var bar = UiBuilder.Panel(canvas, "TitleBar", UiRect.TopCenter, new(0, -16), new(600, 84));
        // Decoration is taken out of raycasts, here and on the images below, so that it does not
        // catch pointer input meant for controls.
        UiBuilder.Image(bar, "Logo", UiBuilder.Icon(GameIcons.EagleHead), UiTheme.Amber, UiRect.MiddleLeft, new(22, 0), new(56, 56)).RaycastTarget = false;
        var title = UiBuilder.Label(bar, "Title", "AQUILA  PLATFORM", UiTheme.TitleSize, UiRect.Center, new(30, 0), new(500, 60), bold: true, color: UiTheme.Amber);
        title.Effect = TextEffect.Shadow;

        // Top-right round buttons.
        var pause = UiBuilder.ActionButton(canvas, "PauseButton", IconKind.Pause, "Back", UiTheme.Sky, UiRect.TopRight, new(-24, -24), 76);
        // Offsets along the top right step by 88: a 76-wide button and a gap of 12, giving -24,
        // -112 and -200. A change of size must move the neighbours too.
        var sound = UiBuilder.ActionButton(canvas, "SoundButton", IconKind.SoundOn, "", UiTheme.Sky, UiRect.TopRight, new(-112, -24), 76);
        // Found by name, so the child that ActionButton makes must stay called "Icon"; without it
        // this line throws while the canvas is being built.
        var soundIcon = sound.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        bool soundOn = true;
        // The first click turns the flag from true to false and shows the SoundOff icon. Clearing
        // the override brings back the SoundOn icon given at creation. Only the flag, the icon and
        // the log change here.
        sound.OnClick.AddListener(() =>
        {
            soundOn = !soundOn;
            soundIcon.OverrideSprite = soundOn ? null : UiBuilder.Icon(IconKind.SoundOff);
            Log.Info($"Showcase: sound {(soundOn ? "on" : "off")}");
        });
        UiBuilder.ActionButton(canvas, "MusicButton", IconKind.MusicOn, "", UiTheme.Sky, UiRect.TopRight, new(-200, -24), 76);

        // Settings panel: a slider driving the ring, and buttons.
        var panel = UiBuilder.Panel(canvas, "Panel", UiRect.TopLeft, new(24, -112), new(470, 380));
        UiBuilder.Label(panel, "Heading", "Flight settings", UiTheme.ButtonSize, UiRect.TopLeft, new(28, -20), new(420, 40), TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(panel, "VolumeLabel", "Wind strength", UiTheme.BodySize, UiRect.TopLeft, new(28, -76), new(300, 30), TextAnchor.MiddleLeft, color: UiTheme.MutedText);
        // The starting 60 is written by hand here, in the slider, in the ring's fill (0.6) and in
        // its text, because the slider's listener is added only after they exist. Change all four
        // together.
        var valueText = UiBuilder.Label(panel, "VolumeValue", "60 %", UiTheme.BodySize, UiRect.TopRight, new(-28, -76), new(120, 30), TextAnchor.MiddleRight, bold: true);
        var slider = UiBuilder.Slider(panel, "WindSlider", 0, 100, 60, UiRect.TopCenter, new(0, -112), new(420, 48), wholeNumbers: true);

        // Shared by the two listeners below: Play raises it and the other button sets it back to
        // zero.
        var clicks = 0;
        var play = UiBuilder.Button(panel, "PlayButton", "Play", UiTheme.Amber, UiRect.TopLeft, new(28, -176), new(200, 72), IconKind.Play);
        var settings = UiBuilder.Button(panel, "SettingsButton", "Retry", UiTheme.Sky, UiRect.TopRight, new(-28, -176), new(200, 72), IconKind.Retry);
        var counter = UiBuilder.Label(panel, "ClickCount", "Press Play to start", UiTheme.BodySize, UiRect.BottomCenter, new(0, 92), new(420, 30), color: UiTheme.MutedText);
        play.OnClick.AddListener(() =>
        {
            clicks++;
            // One click gives "Played once", the second "Played 2 times".
            counter.Value = clicks == 1 ? "Played once" : string.Create(CultureInfo.InvariantCulture, $"Played {clicks} times");
            Log.Info($"Showcase: Play clicked ({clicks})");
        });
        // With the count back at zero, the next Play reads "Played once" again.
        settings.OnClick.AddListener(() => { clicks = 0; counter.Value = "Press Play to start"; });
        var quit = UiBuilder.Button(panel, "QuitButton", "Disabled", UiTheme.Red, UiRect.BottomCenter, new(0, 20), new(414, 64), IconKind.Lock);
        quit.Interactable = false;

        // The ring: a dim track and a radially filled amber arc with the value in its middle.
        var ringRoot = UiBuilder.Element(canvas, "Ring", UiRect.Center, new(300, 60), new(220, 220));
        // The disc is 236 wide against the ring's 220, so it shows 8 units beyond it all round.
        UiBuilder.Image(ringRoot, "Disc", Sprite.Circle(UiTheme.Panel, 2, UiTheme.PanelBorder, shadow: 8), UiColor.White, UiRect.Center, Vector2.Zero, new(236, 236)).RaycastTarget = false;
        UiBuilder.Image(ringRoot, "Track", UiBuilder.RingSprite, new UiColor(1, 1, 1, 0.18f), UiRect.Center, Vector2.Zero, new(220, 220)).RaycastTarget = false;
        var ring = UiBuilder.Image(ringRoot, "Fill", UiBuilder.RingSprite, UiTheme.Amber, UiRect.Center, Vector2.Zero, new(220, 220));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillAmount = 0.6f;
        ring.RaycastTarget = false;
        var ringText = UiBuilder.Label(ringRoot, "RingValue", "60", UiTheme.LogoSize, UiRect.Center, new(0, 8), new(200, 80), bold: true);
        ringText.Effect = TextEffect.Outline;
        UiBuilder.Label(ringRoot, "RingCaption", "wind", UiTheme.BodySize, UiRect.Center, new(0, -44), new(200, 30), color: UiTheme.MutedText);
        // The division by 100 matches the slider's maximum, so a new range needs a new divisor. At
        // 25 the arc fills to 0.25 and the texts read "25" and "25 %".
        slider.OnValueChanged.AddListener(v =>
        {
            ring.FillAmount = v / 100f;
            ringText.Value = v.ToString("0", CultureInfo.InvariantCulture);
            valueText.Value = v.ToString("0", CultureInfo.InvariantCulture) + " %";
        });

        // Hunger bar: a horizontally filled image on a rounded track.
        var hunger = UiBuilder.Panel(canvas, "HungerBar", UiRect.TopLeft, new(24, -24), new(300, 56));
        UiBuilder.Image(hunger, "Icon", UiBuilder.Icon(GameIcons.Egg), UiColor.White, UiRect.MiddleLeft, new(14, 0), new(32, 32)).RaycastTarget = false;
        var track = UiBuilder.Image(hunger, "Track", UiBuilder.TrackSprite, UiColor.FromHex("#0F1620", 0.9f), UiRect.MiddleLeft, new(58, 0), new(222, 18));
        track.RaycastTarget = false;
        var fill = UiBuilder.Image(track, "Fill", UiBuilder.TrackSprite, UiTheme.Green, UiRect.Center, Vector2.Zero, Vector2.Zero);
        // The image is created with zero size and takes its extent from the track it is parented
        // to, so resizing the track is enough.
        fill.Rect.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // A fixed level: about 160 of the track's 222 units.
        fill.FillAmount = 0.72f;
        fill.RaycastTarget = false;

        // Flight controls: the stick at the bottom left and round action buttons at the bottom right.
        UiBuilder.Joystick(canvas);
        var jump = UiBuilder.ActionButton(canvas, "JumpButton", GameIcons.EagleHead, "Jump", UiTheme.Amber, UiRect.BottomRight, new(-40, 40), 124);
        UiBuilder.ActionButton(canvas, "DiveButton", GameIcons.Lightning, "Dive", UiTheme.Sky, UiRect.BottomRight, new(-184, 32), 96);
        UiBuilder.ActionButton(canvas, "FlareButton", GameIcons.Snowflake, "Flare", UiTheme.Sky, UiRect.BottomRight, new(-64, 184), 96);
        UiBuilder.ActionButton(canvas, "AttackButton", GameIcons.Fire, "Attack", UiTheme.Red, UiRect.BottomRight, new(-196, 152), 84);
        jump.OnPress.AddListener(() => Log.Info("Showcase: TurnJumpInput(True)"));
        jump.OnRelease.AddListener(() => Log.Info("Showcase: TurnJumpInput(False)"));
        pause.OnClick.AddListener(() => Log.Info("Showcase: pause"));

        var readout = UiBuilder.Label(canvas, "AxisReadout", "", UiTheme.BodySize, UiRect.BottomLeft, new(250, 40), new(340, 30), TextAnchor.MiddleLeft, color: UiTheme.MutedText);
        readout.Effect = TextEffect.Shadow;
        // Hands the label to the component, which does nothing in Update while it has none.
        readout.SceneObject.AddComponent<ShowcaseReadout>(r => r.Label = readout);
    }
}

/// <summary>Shows the joystick's axes under the stick.</summary>
public sealed class ShowcaseReadout : Behaviour
{
    public Text? Label;
    /// <summary>
    /// The last pair written to the label. NaN equals no number, so the first Update writes the
    /// text even when the stick rests at zero.
    /// </summary>
    [NonSerialized] private (float, float) shown = (float.NaN, float.NaN);

    public override void Update()
    {
        if (Label is null) return;
        // Rounded to the two decimals that are displayed, so the text is rebuilt only when its
        // digits would change: 0.498 and 0.503 both become 0.5 and count as the same.
        var v = (MathF.Round(Controls.GetAxis("Horizontal"), 2), MathF.Round(Controls.GetAxis("Vertical"), 2));
        if (v == shown) return;
        shown = v;
        Label.Value = string.Create(CultureInfo.InvariantCulture, $"Horizontal {v.Item1:0.00}   Vertical {v.Item2:0.00}");
    }
}
