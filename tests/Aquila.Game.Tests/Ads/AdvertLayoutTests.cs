using Aquila.Game.Ads;
using Aquila.Game.Flow;
using Aquila.Platform.Ads;
using Aquila.Platform.UI;

namespace Aquila.Game.Tests.Ads;

/// <summary>
/// Adverts never cover what the player must read or press: every screen of the game is opened
/// with each of its pop-up panels in turn, the top banner and the 300 x 250 rectangle are put up,
/// and no button, bar, title or text of what is open lies under either (a text by the lines it draws,
/// not its box). The screen alone is checked against the banner, and the loading screen against
/// both (elsewhere the rectangle belongs to the panels). In a 16:9 window and in 4:3 and 21:9 ones.
/// </summary>
public class AdvertLayoutTests
{
    public static TheoryData<string> Scenes => new()
    {
        "MainMenu", "ZeltInGameLoading", "SelectionScene", "TimeManagerDailyReward", "LevelSelection", "GamePlay", "FamilyMood",
        "GamePlay_FreeMood", "GamePlaySceneEagle", "FieldGuide", "AnimalHunts", "FieldGuideWild",
    };

    /// <summary>The in-between loading screen shows the rectangle on the screen itself.</summary>
    private static readonly string[] RectangleOnScreen = ["ZeltInGameLoading"];

    private static readonly (int W, int H)[] Screens = [(1280, 720), (1024, 768), (1680, 720)];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_button_title_or_text_of_a_screen_or_its_panels_lies_under_an_advert(string scene)
    {
        using var g = new AdGame(new() { ["ads.closeDelay"] = "0" }, gameBuildList: true);
        SettingsStore.SetInt("IsFirstTime", 1);
        SettingsStore.SetString("GDPR", "0");
        // Everything a player can reach is open, so locked and unlocked looks are both on screen somewhere.
        SettingsStore.SetInt("TotalLevelsUnlock", 4);
        SettingsStore.SetInt("TotalLevelsUnlockInFamilyMood", 2);
        SettingsStore.SetInt("IsFamilyMood", 1);
        g.Until(() => SceneManager.ActiveSceneName == "MainMenu" && g.Manager.bannerView is { IsLoaded: true }
            && g.Manager.mediumRectangleBannerView is { IsLoaded: true }, "the main menu with both banners loaded", 30);
        SettingsStore.SetString("ZeltSceneToLoadName", "FamilyMood");
        SceneManager.LoadScene(scene);
        g.Until(() => SceneManager.ActiveSceneName == scene, scene);
        // The in-between scene's load is held before it activates, so the screen stays to be looked at.
        if (SceneObject.FindObjectOfType<ZeltInGameLoading>()?.operation is { } load) load.AllowSceneActivation = false;
        g.Host.RunFrames(5);
        while (g.Ads.Display.BlocksGame) { g.Ads.Display.Close(); g.Host.RunFrame(); }

        var faults = new List<string>();
        var popups = SceneObject.FindObjectsOfType<PopupCloser>(includeInactive: true).Select(p => p.SceneObject).ToList();
        foreach (var p in popups) p.SetActive(false);
        Check(g, faults, scene, null, popups);
        foreach (var p in popups) Check(g, faults, scene, p, popups);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Puts the adverts up, opens <paramref name="panel"/> over them (or looks at the screen) and
    /// notes what they cover at each window size. A pop-up that puts the rectangle aside while it is
    /// open (it fills the screen) is looked at without it, and must have put it back when it closes.
    /// </summary>
    private static void Check(AdGame g, List<string> faults, string scene, SceneObject? panel, List<SceneObject> popups)
    {
        var ads = g.Manager;
        ads.ShowBanner();
        bool rectangle = panel is not null || RectangleOnScreen.Contains(scene);
        if (rectangle) ads.ShowMediumRectangleBannerAd();
        else ads.HideMediumRectangleBannerAd();
        g.Host.RunFrames(2);
        panel?.SetActive(true);
        if (panel?.GetComponent<MediumRectangleAside>() is not null) rectangle = false;
        // Panels slide in over a quarter of a second (on real time, also when the game is paused).
        g.Host.RunFrames(8);
        while (g.Ads.Display.BlocksGame) { g.Ads.Display.Close(); g.Host.RunFrame(); }
        foreach (var (w, h) in Screens)
        {
            App.SetResolution(w, h, false);
            g.Host.RunFrames(1);
            var covers = g.Ads.Display.Entries.Where(e => !e.IsFullScreen)
                .Select(e => (Name: e.Size.Equals(AdSize.MediumRectangle) ? "the rectangle" : "the banner", Rect: Bounds(e, w, h))).ToList();
            Assert.Contains(covers, c => c.Name == "the banner");
            Assert.Equal(rectangle, covers.Any(c => c.Name == "the rectangle"));
            foreach (var (what, rect) in Visible(panel, popups, MathF.Min(w / 1280f, h / 720f)))
                foreach (var (advert, at) in covers)
                    if (rect.Overlaps(at))
                        faults.Add($"{scene} {w}x{h}, {(panel is null ? "the screen" : panel.Name)}: {what} {rect} lies under {advert} {at}");
        }
        App.SetResolution(1280, 720, false);
        if (panel is null) return;
        panel.SetActive(false);
        g.Host.RunFrames(2);
        Assert.True(g.Manager.mediumRectangleBannerView is { IsOnScreen: true }, $"{scene}: the rectangle is not back when {panel.Name} closes");
    }

    private static ScreenRect Bounds(AdDisplayEntry e, int w, int h)
    {
        var (x, y, bw, bh) = AdDisplay.BannerBounds(e.Position, e.Size, w, h);
        return new ScreenRect(x, y, bw, bh);
    }

    /// <summary>The buttons, bars and drawn texts that are open: those of the panel, or of the screen outside every pop-up.</summary>
    private static IEnumerable<(string What, ScreenRect Rect)> Visible(SceneObject? panel, List<SceneObject> popups, float scale)
    {
        bool Inside(SceneObject o, SceneObject root)
        {
            for (var t = o.Transform; t != null; t = t.Parent) if (t.SceneObject == root) return true;
            return false;
        }
        bool Open(SceneObject o) => o.ActiveInHierarchy && (panel is null ? !popups.Any(p => Inside(o, p)) : Inside(o, panel));

        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (Open(b.SceneObject) && b.GetComponent<UiRect>() is { } r && r.ScreenRect.Width > 1 && b.GetComponent<Image>() is not { Color.A: <= 0.01f })
                yield return ($"button '{b.SceneObject.Name}'", r.ScreenRect);
        foreach (var sl in SceneObject.FindObjectsOfType<Slider>())
            if (Open(sl.SceneObject) && sl.GetComponent<UiRect>() is { } r && r.ScreenRect.Width > 1)
                yield return ($"bar '{sl.SceneObject.Name}'", r.ScreenRect);
        foreach (var t in SceneObject.FindObjectsOfType<Text>())
            if (Open(t.SceneObject) && t.Value.Trim().Length > 0 && t.Color.A > 0.01f && Ink(t, scale) is { } ink)
                yield return ($"text '{t.Value}'", ink);
    }

    /// <summary>Where a text's lines are drawn: the union of its laid-out lines inside its box.</summary>
    private static ScreenRect? Ink(Text t, float s)
    {
        var box = t.Rect.ScreenRect;
        if (box.Width < 1 || box.Height < 1) return null;
        var lines = t.Layout(box.Width / s, box.Height / s);
        if (lines.Count == 0) return null;
        float lh = TextMetrics.Measurer.LineHeight(t.LayoutFontSize) * t.LineSpacing;
        float x0 = lines.Min(l => l.X), x1 = lines.Max(l => l.X + l.Width);
        float y0 = lines.Min(l => l.Y), y1 = lines.Max(l => l.Y) + lh;
        return new ScreenRect(box.X + x0 * s, box.Y + y0 * s, (x1 - x0) * s, (y1 - y0) * s);
    }
}
