/*
 * Builds two loading screens of the same shape: a circling backdrop, a logo, and a loader
 * component that is handed to LoadingDisplay to be shown on the canvas.
 */
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>Build index 1 and the in-between scene: a loading screen over the landscape.</summary>
public static class LoadingScenes
{
    public static void BuildStart(SceneBuildContext ctx)
    {
        WorldBackdrop(radius: 90, height: 45, degreesPerSecond: 4);
        var canvas = Canvas();
        Logo(canvas, TC, new Vector2(0, -40), 0.8f);
        var loader = new SceneObject("ZeltStartLoading").AddComponent<ZeltStartLoading>();
        // LoadingDisplay creates the message label, so the loader can receive it only after this
        // call.
        LoadingDisplay(canvas, loader, out var message);
        loader.UserMessage = message;
    }

    public static void BuildInGame(SceneBuildContext ctx)
    {
        WorldBackdrop(radius: 60, height: 25, degreesPerSecond: 6);
        var canvas = Canvas();
        Logo(canvas, TC, new Vector2(0, -40), 0.6f);
        Label(canvas, "Hint", "Tip: hold the jump button to take off, flare to land softly.", BC, new Vector2(0, 250), new Vector2(900, 40), 22, colour: UiTheme.MutedText);
        var loader = new SceneObject("ZeltInGameLoading").AddComponent<ZeltInGameLoading>();
        // The message label is discarded here, as this loader is not given one to write to.
        LoadingDisplay(canvas, loader, out _);
    }
}
