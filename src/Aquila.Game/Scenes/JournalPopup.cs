using Aquila.Game.Journal;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Builds the journal's pop-up: the eagle's name, its figures in two columns, the page turns and Close.</summary>
public static class JournalPopup
{
    /// <summary>The pop-up on <paramref name="canvas"/>, hidden until opened.</summary>
    public static SceneObject Build(Canvas canvas)
    {
        var (root, panel) = Popup(canvas, "JournalPopup", new Vector2(700, 560), "Journal");
        // Left of the middle: the pause panels show the rectangle advert in the bottom-right corner.
        panel.Rect.Place(MC, new Vector2(-90, 0), new Vector2(700, 560));
        var page = root.AddComponent<JournalPage>();
        page.EagleName = Label(panel, "JournalEagle", "", TC, new Vector2(0, -80), new Vector2(600, 36), 28, bold: true, colour: UiTheme.Amber);
        page.Names = Label(panel, "JournalNames", "", TL, new Vector2(40, -124), new Vector2(300, 330), 20, TextAnchor.UpperLeft, colour: UiTheme.MutedText);
        page.Values = Label(panel, "JournalValues", "", TR, new Vector2(-40, -124), new Vector2(340, 330), 20, TextAnchor.UpperRight, bold: true);
        page.Names.LineSpacing = page.Values.LineSpacing = 1.1f;
        page.Names.Wrap = page.Values.Wrap = false;
        page.PageNumber = Label(panel, "JournalPageNumber", "", BC, new Vector2(0, 44), new Vector2(200, 30), 18, colour: UiTheme.MutedText);
        Button(panel, "JournalPrevious", "", UiTheme.Sky, BL, new Vector2(40, 26), new Vector2(90, 64), () => page.Turn(-1), IconKind.BackArrow);
        Button(panel, "JournalNext", "", UiTheme.Sky, BL, new Vector2(140, 26), new Vector2(90, 64), () => page.Turn(1), IconKind.NextArrow);
        var close = Button(panel, "JournalClose", "Close", UiTheme.Green, BR, new Vector2(-40, 26), new Vector2(200, 64), () => root.SetActive(false), IconKind.Check);
        close.DefaultFocus = true;
        root.GetComponent<Flow.PopupCloser>()!.closeButton = close;
        return root;
    }
}
