/*
 * Builds the settings pop-up with its four tabbed pages, and the separate key bindings pop-up.
 * Build creates the window and its two components, SettingsPopUp for sound and OptionsMenu for the
 * rest, then passes each page to a method that makes the controls, stores them in the component's
 * fields and connects their events to its methods. Stepper and Switch are the building blocks
 * those pages share. Controls only get fixed starting values here; reading and applying the
 * player's settings is left to the components.
 */
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The settings pop-up of the main menu and the pause panels: tabs for sound (the switches and
/// volumes), display, graphics and controls, and the key bindings page it opens.
/// </summary>
public static class OptionsScreen
{
    public const string Name = "SettingsPopUp", BindingsName = "BindingsPopUp";
    private static readonly UiColor Slate = UiColor.FromHex("#4A5B6E");
    private static readonly Vector2 Size = new(1000, 640);

    /// <summary>Builds the pop-up (hidden) on the canvas; returns its root and the sound page's component.</summary>
    public static (SceneObject Root, SettingsPopUp Sound, OptionsMenu Options) Build(Canvas canvas)
    {
        // The root is what gets shown and hidden, and it carries the components; the window inside
        // it holds the visible controls.
        var (root, window) = Popup(canvas, Name, Size, "Settings");
        root.AddComponent<PlayTweenOnEnable>();
        root.AddComponent<Ads.MediumRectangleAside>();
        // Keep this order: sound on, sound off, music on, music off. The list holds bare icons, so
        // position alone tells them apart.
        var popup = root.AddComponent<SettingsPopUp>(p =>
            p.btnImgList = [UiBuilder.Icon(IconKind.SoundOn), UiBuilder.Icon(IconKind.SoundOff), UiBuilder.Icon(IconKind.MusicOn), UiBuilder.Icon(IconKind.MusicOff)]);
        var options = root.AddComponent<OptionsMenu>();

        string[] tabNames = ["Audio", "Display", "Graphics", "Controls"];
        var pages = new SceneObject[tabNames.Length];
        var tabs = new Button[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a handler using i directly would
            // see its final value, 4, whichever tab was clicked. The copy gives each handler its
            // own number.
            int page = i;
            // Centres four tabs on the window: the offsets are -330, -110, 110 and 330, and a
            // width of 204 leaves gaps of 16. A fifth tab would need another middle than 1.5.
            tabs[i] = Button(window, "Tab" + tabNames[i], tabNames[i], Slate, TC, new Vector2((i - 1.5f) * 220, -78), new Vector2(204, 64), () => options.ShowPage(page));
            // The pages lie on top of one another and none is hidden here; showing one at a time
            // is up to OptionsMenu.
            pages[i] = UiBuilder.Stretch(window, tabNames[i] + "Page").SceneObject;
        }
        options.pages = pages;
        options.tabs = tabs;

        // These indexes follow the order of tabNames, so reordering the tabs means reordering
        // these calls as well.
        SoundPage(pages[0], popup);
        DisplayPage(pages[1], options);
        GraphicsPage(pages[2], options);
        ControlsPage(pages[3], options);

        var close = Button(window, "CloseSettings", "Close", UiTheme.Green, BC, new Vector2(0, 26), new Vector2(260, 72), popup.CloseBtnClick, IconKind.Check);
        // Relies on Popup having put a PopupCloser on the root; without one the build would fail
        // here.
        root.GetComponent<PopupCloser>()!.closeButton = close;
        // The bindings window is a pop-up of its own on the canvas, not a child of this one, so
        // OptionsMenu needs a reference to open it.
        options.bindingsPage = BindingsPopUp(canvas);
        return (root, popup, options);
    }

    private static void SoundPage(SceneObject page, SettingsPopUp popup)
    {
        var p = page.Transform.SceneObject.GetComponent<UiRect>()!;
        Label(p, "MasterLabel", "Master volume", TL, new Vector2(170, -166), new Vector2(400, 40), 22, TextAnchor.MiddleLeft);
        popup.masterSlider = UiBuilder.Slider(p, "MasterVolume", 0, 1, 1, TL, new Vector2(170, -204), new Vector2(760, 48));
        // MasterSlider takes no argument, so the event's value is dropped and the component is
        // given the slider itself through the field. Listening starts after the slider has its
        // initial value, so creating it does not trigger the handler. The two sliders below work
        // the same way.
        popup.masterSlider.OnValueChanged.AddListener(_ => popup.MasterSlider());

        var soundBtn = UiBuilder.ActionButton(p, "Sound", IconKind.SoundOn, "", UiTheme.Sky, TL, new Vector2(50, -270), 96);
        soundBtn.OnClick.AddListener(popup.SoundBtnClick);
        var musicBtn = UiBuilder.ActionButton(p, "Music", IconKind.MusicOn, "", UiTheme.Sky, TL, new Vector2(50, -396), 96);
        musicBtn.OnClick.AddListener(popup.MusicBtnClick);
        // Finds the picture by the child name "Icon", which ActionButton has to provide. The
        // component gets the image itself so that it can swap the icon.
        popup.soundImg = soundBtn.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        popup.musicImg = musicBtn.Transform.Find("Icon")!.SceneObject.GetComponent<Image>();
        Label(p, "SoundLabel", "Sound effects", TL, new Vector2(170, -270), new Vector2(300, 40), 22, TextAnchor.MiddleLeft);
        Label(p, "MusicLabel", "Music", TL, new Vector2(170, -396), new Vector2(300, 40), 22, TextAnchor.MiddleLeft);
        popup.soundSlider = UiBuilder.Slider(p, "SoundVolume", 0, 1, 1, TL, new Vector2(170, -310), new Vector2(760, 48));
        popup.soundSlider.OnValueChanged.AddListener(_ => popup.SoundSlider());
        popup.musicSlider = UiBuilder.Slider(p, "MusicVolume", 0, 1, 0.8f, TL, new Vector2(170, -436), new Vector2(760, 48));
        popup.musicSlider.OnValueChanged.AddListener(_ => popup.MusicSlider());
    }

    /// <summary>A value with a button on each side that steps it back and forth (the value itself steps forward).</summary>
    private static Text Stepper(Component parent, string name, Vector2 position, Action<int> step)
    {
        // The parts span 64 + 8 + 260 + 8 + 64 = 404, the width of the captions above them. Only a
        // direction, -1 or 1, is passed on; what happens at either end of the choices is decided
        // by the step callback.
        Button(parent, name + "Less", "◀", Slate, TL, position, new Vector2(64, 64), () => step(-1));
        var value = Button(parent, name, "", UiColor.FromHex("#33475C"), TL, position + new Vector2(72, 0), new Vector2(260, 64), () => step(1));
        Button(parent, name + "More", "▶", Slate, TL, position + new Vector2(340, 0), new Vector2(64, 64), () => step(1));
        // The value button was made without a caption; its text is returned so that the page can
        // hand it to OptionsMenu to fill in.
        var text = value.GetComponentInChildren<Text>(true)!;
        text.FontSize = 24;
        return text;
    }

    /// <summary>
    /// Makes a switch that starts off and starts listening only afterwards, so building it does not
    /// report a change. The caller stores the result, which lets OptionsMenu set the real state.
    /// </summary>
    private static Toggle Switch(Component parent, string name, string label, Vector2 position, Action<bool> changed, float width = 420)
    {
        var t = UiBuilder.Toggle(parent, name, label, false, TL, position, width);
        t.SceneObject.GetComponentInChildren<Text>(true)!.FontSize = 22;
        t.OnValueChanged.AddListener(v => changed(v));
        return t;
    }

    /// <summary>
    /// Fills two columns, starting at 50 and 530, with blocks 404 wide.
    /// </summary>
    private static void DisplayPage(SceneObject page, OptionsMenu o)
    {
        var p = page.GetComponent<UiRect>()!;
        o.fullScreenToggle = Switch(p, "FullScreen", "Full screen", new Vector2(50, -170), o.SetFullScreen);
        Label(p, "WindowSizeLabel", "Window size", TL, new Vector2(50, -258), new Vector2(404, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        o.windowSizeText = Stepper(p, "WindowSize", new Vector2(50, -296), o.StepWindowSize);
        o.vsyncToggle = Switch(p, "VSync", "Vertical sync", new Vector2(50, -400), o.SetVSync);

        Label(p, "FrameCapLabel", "Frame cap", TL, new Vector2(530, -164), new Vector2(404, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        o.frameCapText = Stepper(p, "FrameCap", new Vector2(530, -202), o.StepFrameCap);
        Label(p, "RenderScaleLabel", "Render scale of the 3D view", TL, new Vector2(530, -282), new Vector2(404, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        o.renderScaleText = Stepper(p, "RenderScale", new Vector2(530, -320), o.StepRenderScale);
        o.fovLabel = Label(p, "FieldOfViewLabel", "Field of view", TL, new Vector2(530, -400), new Vector2(404, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        // The limits come from PlayerOptions, so the slider follows if they change there. Its
        // caption is kept in a field as well, unlike the plain captions above.
        o.fovSlider = UiBuilder.Slider(p, "FieldOfView", PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView, PlayerOptions.DefaultFieldOfView, TL, new Vector2(530, -436), new Vector2(404, 48), wholeNumbers: true);
        o.fovSlider.OnValueChanged.AddListener(o.SetFieldOfView);
    }

    private static void GraphicsPage(SceneObject page, OptionsMenu o)
    {
        var p = page.GetComponent<UiRect>()!;
        Label(p, "QualityTitle", "Graphics quality", TC, new Vector2(0, -170), new Vector2(600, 36), 22, colour: UiTheme.MutedText);
        // The count of three is fixed here and in the loop: GraphicsQuality.Names needs at least
        // three entries, and a fourth would get no button. An image's index is the same number its
        // button passes to SetQuality.
        o.qualityButtons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            int q = i;
            var b = Button(p, "Options" + GraphicsQuality.Names[i], GraphicsQuality.Names[i], UiTheme.Sky, TC, new Vector2((i - 1) * 280, -222), new Vector2(260, 80), () => o.SetQuality(q));
            o.qualityButtons[i] = b.GetComponent<Image>()!;
        }
        Label(p, "QualityText",
            "Simple draws the least detail and the shortest distance, for slow machines. Good draws the scene as it is made. " +
            "Fantastic reaches furthest. The level you play keeps your choice.",
            TC, new Vector2(0, -330), new Vector2(860, 110), 20, colour: UiTheme.MutedText);
        Label(p, "TimeOfDayLabel", "Time of day in free flight and hunts", TL, new Vector2(50, -476), new Vector2(440, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        // The caption starts 14 lower than the stepper because it is shorter: their middles, at
        // 493 and 494, then line up.
        o.timeOfDayText = Stepper(p, "TimeOfDay", new Vector2(520, -462), o.StepTimeOfDay);
    }

    private static void ControlsPage(SceneObject page, OptionsMenu o)
    {
        var p = page.GetComponent<UiRect>()!;
        o.invertToggle = Switch(p, "InvertVertical", "Invert vertical (stick up dives)", new Vector2(50, -170), o.SetInvert, 460);
        o.assistToggle = Switch(p, "FlightAssist", "Flight assist", new Vector2(50, -250), o.SetFlightAssist, 460);
        Label(p, "FlightAssistText", "Steadies the eagle when you let go of the stick.", TL, new Vector2(110, -312), new Vector2(420, 30), 18, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        o.sensitivityLabel = Label(p, "SensitivityLabel", "Stick sensitivity", TL, new Vector2(50, -368), new Vector2(460, 34), 20, TextAnchor.MiddleLeft, colour: UiTheme.MutedText);
        o.sensitivitySlider = UiBuilder.Slider(p, "StickSensitivity", Aquila.Platform.Input.ControlBindings.MinStickSensitivity, Aquila.Platform.Input.ControlBindings.MaxStickSensitivity, 1, TL, new Vector2(50, -406), new Vector2(460, 48));
        o.sensitivitySlider.OnValueChanged.AddListener(o.SetSensitivity);
        // bindingsPage is still empty when this button is made. Build sets it after the pages, in
        // time for the first click.
        Button(p, "KeyBindings", "Key bindings", UiTheme.Amber, TL, new Vector2(580, -170), new Vector2(360, 80), o.OpenBindings, IconKind.Gear);
        Label(p, "KeyBindingsText", "Every action of the keyboard and the gamepad, with a reset to the defaults.", TL, new Vector2(580, -262), new Vector2(360, 90), 18, TextAnchor.UpperLeft, colour: UiTheme.MutedText);
    }

    /// <summary>The key bindings page: group tabs, a table of actions and their cells, reset and back.</summary>
    private static SceneObject BindingsPopUp(Canvas canvas)
    {
        var (root, window) = Popup(canvas, BindingsName, new Vector2(1160, 700), "Key bindings");
        root.AddComponent<PlayTweenOnEnable>();
        root.AddComponent<Ads.MediumRectangleAside>();
        var page = root.AddComponent<BindingsPage>();
        // The title stands at the left, clear of the banner advert at the top centre.
        var title = window.Transform.Find("Title")!.SceneObject.GetComponent<Text>()!;
        title.Rect.Place(TL, new Vector2(40, -14), new Vector2(300, 50));
        title.Alignment = TextAnchor.MiddleLeft;
        title.FontSize = 32;
        // Sized by Groups but captioned from GroupNames, so the two must match in length and
        // order. The 1.5 below centres exactly four tabs.
        page.tabs = new Button[BindingsPage.Groups.Length];
        for (int g = 0; g < page.tabs.Length; g++)
        {
            int group = g;
            page.tabs[g] = Button(window, "Group" + BindingsPage.GroupNames[g], BindingsPage.GroupNames[g], Slate, TC,
                new Vector2((g - 1.5f) * 250, -66), new Vector2(236, 64), () => page.ShowGroup(group));
        }
        string[] headers = ["Action", "Key", "Second key", "Gamepad"];
        // Left edges that the headers and the cells share. Entry 0 is the action name, so a cell
        // reads entry slot + 1: slot 0 stands at 400, slot 2 at 840.
        float[] columns = [40, 400, 620, 840];
        for (int c = 0; c < headers.Length; c++)
            Label(window, "Header" + c, headers[c], TL, new Vector2(columns[c], -136), new Vector2(c == 0 ? 340 : 200, 26), 18, c == 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: true, colour: UiTheme.MutedText);
        // A fixed number of blank rows; which action a row shows is for BindingsPage to decide.
        // Seven is the most that fit: the seventh ends at 166 + 6 * 66 + 64 = 626, just where the
        // bottom buttons begin (700 - 74).
        page.rows = new BindingsPage.Row[BindingsPage.Rows];
        for (int r = 0; r < page.rows.Length; r++)
        {
            int row = r;
            var line = UiBuilder.Element(window, "Row" + (r + 1), TL, new Vector2(0, -166 - r * 66), new Vector2(1160, 64));
            var entry = new BindingsPage.Row { root = line.SceneObject };
            entry.name = Label(line, "Action", "", TL, new Vector2(40, 0), new Vector2(340, 64), 22, TextAnchor.MiddleLeft);
            for (int slot = 0; slot < 3; slot++)
            {
                int s = slot;
                // Object names count rows from one while Capture counts from zero: the second key
                // of the first row is "Row1Key2" and calls Capture(0, 1).
                string cellName = $"Row{r + 1}" + (slot switch { 0 => "Key", 1 => "Key2", _ => "Pad" });
                var cell = Button(line, cellName, "", UiColor.FromHex("#33475C"), TL, new Vector2(columns[slot + 1], 0), new Vector2(200, 64), () => page.Capture(row, s));
                var t = cell.GetComponentInChildren<Text>(true)!;
                t.FontSize = 24;
                // The Row object brings its own arrays, which need room for the three slots.
                entry.cells[slot] = cell;
                entry.cellTexts[slot] = t;
            }
            // Stands 20 to the right of the gamepad cell, which ends at 840 + 200 = 1040. It stays
            // hidden until the component reports a clash, and lets the pointer through.
            var mark = UiBuilder.Image(line, "Conflict", UiBuilder.Icon(IconKind.Close), UiTheme.Red, TL, new Vector2(1060, -12), new Vector2(40, 40));
            mark.RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            entry.conflict = mark.SceneObject;
            page.rows[r] = entry;
        }
        page.status = Label(window, "BindingsStatus", "", BC, new Vector2(0, 24), new Vector2(520, 60), 18, colour: UiTheme.MutedText);
        Button(window, "ResetBindings", "Reset to defaults", UiTheme.Red, BL, new Vector2(30, 10), new Vector2(290, 64), page.ResetToDefaults, IconKind.Retry);
        // Only hides this window. The settings pop-up has its own root and is left as it was, and
        // key changes are not undone.
        var back = Button(window, "BindingsBack", "Back", UiTheme.Green, BR, new Vector2(-30, 10), new Vector2(220, 64), () => root.SetActive(false), IconKind.BackArrow);
        root.GetComponent<PopupCloser>()!.closeButton = back;
        return root;
    }
}
