/*
 * Makes the placeholder screen for an unfinished mode: a message panel over a slowly turning
 * world, with a way back. For only returns a builder that holds the title; the objects are made
 * when that builder is run.
 */
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Screens of modes that come in later updates: a clear message and the way back.</summary>
public static class ComingSoonScene
{
    public static SceneBuilder For(string title) => ctx =>
    {
        WorldBackdrop(radius: 70, height: 30, degreesPerSecond: 3);
        SoundManager();
        // The same scene name is given to the Back button below, so change both together or the
        // two ways out will disagree.
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>(b => b.BackSceneName = "SelectionScene");
        HideMediumRectangle();
        var canvas = Canvas();
        var panel = Panel(canvas, "ComingSoon", MC, Vector2.Zero, new Vector2(720, 360));
        Title(panel, title, 660);
        Label(panel, "ComingSoonText", "This part of Aquila is still being made. Try free flight in the meantime!", TC, new Vector2(0, -110), new Vector2(640, 90), 24, colour: UiTheme.MutedText);
        var back = Button(panel, "Back", "Back", UiTheme.Green, BC, new Vector2(0, 30), new Vector2(260, 72), () => SceneManager.LoadScene("SelectionScene"), IconKind.BackArrow);
        canvas.SceneObject.AddComponent<MenuBackKey>(k => k.backButton = back);
        return null;
    };
}
