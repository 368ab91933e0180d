/*
 * Builds the level list over a moving landscape, with one LevelController behind both grids. The
 * controller is added first because the grids' callbacks call it and their results are stored in
 * it.
 */
using Aquila.Game.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The level list reached by the gameplay back key: story and family levels and a way home.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    public static void Build(SceneBuildContext ctx)
    {
        WorldBackdrop(radius: 80, height: 40, degreesPerSecond: 2);
        SoundManager();
        HideMediumRectangle();
        var canvas = Canvas();
        var levels = canvas.SceneObject.AddComponent<LevelController>();
        var panel = Panel(canvas, "LevelList", MC, new Vector2(0, -10), new Vector2(1120, 640));
        Title(panel, "Levels", 1000);
        Label(panel, "StoryTitle", "Story", TL, new Vector2(40, -80), new Vector2(300, 36), 26, TextAnchor.MiddleLeft, bold: true);
        // Each grid starts 50 below its heading, and the family block repeats the story block 280
        // lower. The story grid therefore has 230 units of height before it reaches the "Family"
        // heading.
        levels.storyLevelsList = SelectionScene.LevelGrid(panel, SelectionScene.StoryLevels, 11, new Vector2(0, -130), n => levels.LevelClicked(n));
        Label(panel, "FamilyTitle", "Family", TL, new Vector2(40, -360), new Vector2(300, 36), 26, TextAnchor.MiddleLeft, bold: true);
        levels.levelsList = SelectionScene.LevelGrid(panel, SelectionScene.FamilyLevels, 10, new Vector2(0, -410), n => levels.LevelClickedFamilyMood(n));
        canvas.SceneObject.AddComponent<RefreshStoryList>(r => r.Levels = levels);
        var home = Button(panel, "Home", "Main menu", UiTheme.Sky, BC, new Vector2(0, 26), new Vector2(300, 70), () => SceneManager.LoadScene("MainMenu"), IconKind.Home);
        // Needs the finished home button, so the back key can share its action of loading the main
        // menu.
        canvas.SceneObject.AddComponent<MenuBackKey>(k => k.backButton = home);
    }
}
