/*
 * Turns clicks in the options pop-up into stored settings and shows them back. Handlers write
 * through SettingsStore, Controls or the quality code; those whose text or highlight must follow
 * then call Refresh, which reads the values again and rewrites the widgets. The step handlers
 * share one pattern: find the current value in a list of choices, move round it with Cycle, store
 * the result. Opening runs Refresh and then ShowPage with the page last shown, after which Update
 * keeps the render scale's line current.
 */
using System.Globalization;
using Aquila.Platform.Input;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>
/// The settings pop-up's pages beyond sound: display (full screen, window size, vertical sync,
/// frame cap, render scale, field of view), graphics (quality, the time of day) and controls (invert, flight assist,
/// stick sensitivity, the key bindings page). Every choice is stored at once and applied by the
/// host or the engine as it changes, so it holds for the rest of the run and the next one.
/// </summary>
public class OptionsMenu : Behaviour
{
    /// <summary>"FlightAssist": 1 the flight assist is on (the default), 0 off.</summary>
    public const string FlightAssistKey = "FlightAssist";

    public SceneObject[] pages = [];
    public Button[] tabs = [];
    public Toggle? fullScreenToggle, vsyncToggle, invertToggle, assistToggle;
    public Text? windowSizeText, frameCapText, renderScaleText, fovLabel, sensitivityLabel, timeOfDayText;
    public Slider? fovSlider, sensitivitySlider;
    public Image[] qualityButtons = [];
    public SceneObject? bindingsPage;
    public int page;

    /// <summary>
    /// The render scale text last written, by Refresh or Update, so that Update touches the widget
    /// only when the wording differs.
    /// </summary>
    [NonSerialized] private string shownScale = "";

    public override void OnEnable()
    {
        Refresh();
        ShowPage(page);
    }

    public override void Update()
    {
        // The automatic render scale moves on its own: its line follows it.
        if (renderScaleText != null && pages.Length > 1 && pages[1] != null && pages[1].ActiveSelf)
        {
            string s = RenderScaleLine();
            if (s != shownScale) renderScaleText.Value = shownScale = s;
        }
    }

    public void ShowPage(int index)
    {
        // An index without a page leaves the current page and tab colours as they are; this also
        // covers an empty page list.
        if (index < 0 || index >= pages.Length) return;
        page = index;
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == index);
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i]?.GetComponent<Image>() is { } img) img.Color = i == index ? UiTheme.Amber : UiColor.FromHex("#4A5B6E");
    }

    private static KeyValueStore Store => Engine.Current.Settings;

    /// <summary>Shows every stored choice.</summary>
    public void Refresh()
    {
        var s = Store;
        // Values go in without notifying, because a notification would run the change handlers:
        // they would store the value again, and the slider ones would call Refresh from inside
        // itself.
        fullScreenToggle?.SetIsOnWithoutNotify(PlayerOptions.FullScreen(s));
        vsyncToggle?.SetIsOnWithoutNotify(PlayerOptions.VSync(s));
        invertToggle?.SetIsOnWithoutNotify(Controls.InvertVertical);
        assistToggle?.SetIsOnWithoutNotify(SettingsStore.GetInt(FlightAssistKey, 1) != 0);
        fovSlider?.SetValueWithoutNotify(PlayerOptions.FieldOfView(s));
        sensitivitySlider?.SetValueWithoutNotify(Controls.StickSensitivity);
        if (windowSizeText != null)
        {
            var (w, h) = CurrentSize();
            windowSizeText.Value = SizeName(w, h);
        }
        if (frameCapText != null) frameCapText.Value = PlayerOptions.FrameCapName(CurrentFrameCap());
        if (renderScaleText != null) renderScaleText.Value = shownScale = RenderScaleLine();
        if (fovLabel != null) fovLabel.Value = "Field of view: " + PlayerOptions.FieldOfView(s).ToString("0", CultureInfo.InvariantCulture) + "°";
        if (sensitivityLabel != null) sensitivityLabel.Value = "Stick sensitivity: " + Controls.StickSensitivity.ToString("0.0#", CultureInfo.InvariantCulture) + "×";
        if (timeOfDayText != null) timeOfDayText.Value = DayClock.ChoiceName(DayClock.StoredFixedHour());
        // Stored is -1 before any choice, so the first button, Simple, is highlighted then.
        int q = Math.Max(0, GraphicsQuality.Stored);
        for (int i = 0; i < qualityButtons.Length; i++)
            if (qualityButtons[i] != null) qualityButtons[i].Color = i == q ? UiTheme.Amber : UiTheme.Sky;
    }

    private static string SizeName(int w, int h) => string.Create(CultureInfo.InvariantCulture, $"{w} × {h}");

    private static PlayerOptionsSystem Applied => Engine.Current.GetSystem<PlayerOptionsSystem>();

    /// <summary>
    /// A stored size wins. Without one, full screen gives the default size, as the screen's own
    /// size is no window size there, and a window gives its actual size.
    /// </summary>
    private static (int W, int H) CurrentSize() =>
        PlayerOptions.WindowSize(Store) ?? (App.FullScreen ? (PlayerOptions.DefaultWidth, PlayerOptions.DefaultHeight) : (App.ScreenWidth, App.ScreenHeight));

    private static int CurrentFrameCap() => PlayerOptions.FrameCap(Store) ?? Applied.FrameCap;

    private static string RenderScaleLine()
    {
        // Zero or less means automatic, and the line then shows the scale currently applied in
        // brackets.
        float chosen = PlayerOptions.RenderScale(Store);
        if (chosen > 0) return PlayerOptions.RenderScaleName(chosen);
        return "Automatic (" + PlayerOptions.RenderScaleName(Applied.RenderScale) + ")";
    }

    /// <summary>
    /// Wraps in both directions: C#'s % keeps the sign of the left side, so count is added before
    /// the second %. Stepping -1 from 0 of 7 gives -1, then 6. The count must be above zero.
    /// </summary>
    private static int Cycle(int i, int count, int step) => ((i + step) % count + count) % count;

    // ---- display ----

    public void SetFullScreen(bool on)
    {
        SettingsStore.SetInt(PlayerOptions.FullScreenKey, on ? 1 : 0);
        Log.Info("Options: full screen " + (on ? "on" : "off"));
    }

    /// <summary>The next window size that fits the display (a step of -1 goes back).</summary>
    public void StepWindowSize(int step)
    {
        var sizes = PlayerOptions.WindowSizes.Where(z => z.Width <= App.DisplayWidth && z.Height <= App.DisplayHeight).ToArray();
        // With no size small enough for the display, the first listed one is still offered, so the
        // indexing below has an entry.
        if (sizes.Length == 0) sizes = [PlayerOptions.WindowSizes[0]];
        var (w, h) = CurrentSize();
        int i = Array.FindIndex(sizes, z => z.Width == w && z.Height == h);
        // A size not in the list, such as that of a freely sized window, has no neighbours: a
        // forward step starts at the first entry, any other at the last.
        i = i < 0 ? (step > 0 ? 0 : sizes.Length - 1) : Cycle(i, sizes.Length, step);
        SettingsStore.SetInt(PlayerOptions.WindowWidthKey, sizes[i].Width);
        SettingsStore.SetInt(PlayerOptions.WindowHeightKey, sizes[i].Height);
        Log.Info("Options: window size " + SizeName(sizes[i].Width, sizes[i].Height));
        Refresh();
    }

    public void SetVSync(bool on)
    {
        SettingsStore.SetInt(PlayerOptions.VSyncKey, on ? 1 : 0);
        Log.Info("Options: vertical sync " + (on ? "on" : "off"));
    }

    public void StepFrameCap(int step)
    {
        var caps = PlayerOptions.FrameCaps;
        int i = Array.IndexOf(caps, CurrentFrameCap());
        // A cap that is not listed moves to the second entry whatever the direction, so the list
        // needs at least two.
        i = i < 0 ? 1 : Cycle(i, caps.Length, step);
        SettingsStore.SetInt(PlayerOptions.FrameCapKey, caps[i]);
        Log.Info("Options: frame cap " + PlayerOptions.FrameCapName(caps[i]));
        Refresh();
    }

    public void StepRenderScale(int step)
    {
        var scales = PlayerOptions.RenderScales;
        // The match is exact float equality; a stored scale that equals no entry goes to the
        // second one.
        int i = Array.IndexOf(scales, PlayerOptions.RenderScale(Store));
        i = i < 0 ? 1 : Cycle(i, scales.Length, step);
        SettingsStore.SetFloat(PlayerOptions.RenderScaleKey, scales[i]);
        Log.Info("Options: render scale " + PlayerOptions.RenderScaleName(scales[i]));
        Refresh();
    }

    public void SetFieldOfView(float degrees)
    {
        // Limited first, then rounded to whole degrees; Refresh moves the slider to the stored
        // value, so it snaps while dragged.
        SettingsStore.SetFloat(PlayerOptions.FieldOfViewKey, MathF.Round(Math.Clamp(degrees, PlayerOptions.MinFieldOfView, PlayerOptions.MaxFieldOfView)));
        Refresh();
    }

    // ---- graphics ----

    /// <summary>A quality choice; in a level the pause panel's buttons show it too.</summary>
    public void SetQuality(int index)
    {
        // In a level the choice goes through the level's own handler instead of directly to
        // GraphicsQuality.
        if (FindObjectOfType<Missions.ANIMOBJ>() is { } level) level.QualityChangeClick(index);
        else GraphicsQuality.Choose(index);
        Log.Info("Options: graphics " + GraphicsQuality.Names[Math.Clamp(index, 0, 2)]);
        Refresh();
    }

    /// <summary>The next hour to fix (or the turning day), stored at once; a world in play follows at the next frame.</summary>
    public void StepTimeOfDay(int step)
    {
        var hours = DayClock.Choices;
        float? now = DayClock.StoredFixedHour();
        // The turning day is null on both sides and so matches the first entry. A stored hour that
        // is not offered, say 10, matches none and the step lands on the turning day.
        int i = Array.FindIndex(hours, c => c.Hour == now);
        i = i < 0 ? 0 : Cycle(i, hours.Length, step);
        if (hours[i].Hour is { } h) SettingsStore.SetFloat(DayClock.FixedHourKey, h);
        else SettingsStore.DeleteKey(DayClock.FixedHourKey);
        // The turning day is stored as a missing key, which StoredFixedHour reads as -1 and
        // returns as null.
        Log.Info("Options: time of day " + hours[i].Name);
        Refresh();
    }

    // ---- controls ----

    public void SetInvert(bool on)
    {
        Controls.InvertVertical = on;
        Log.Info("Options: invert vertical " + (on ? "on" : "off"));
    }

    public void SetFlightAssist(bool on)
    {
        SettingsStore.SetInt(FlightAssistKey, on ? 1 : 0);
        Log.Info("Options: flight assist " + (on ? "on" : "off"));
    }

    public void SetSensitivity(float gain)
    {
        // Rounds to steps of 0.05: a gain of 1.37 becomes 27.4, then 27, and is kept as 1.35.
        Controls.StickSensitivity = MathF.Round(gain * 20f) / 20f;
        Refresh();
    }

    public void OpenBindings() => bindingsPage?.SetActive(true);
}
