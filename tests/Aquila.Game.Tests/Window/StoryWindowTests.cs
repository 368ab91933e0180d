namespace Aquila.Game.Tests.Window;

/// <summary>The story in the real window: a newcomer's first level from the main menu on to level 2.</summary>
public class StoryWindowTests
{
    // Through the menus to story level 1, past its objective, on to the hunting ground with the FIRE
    // button; its two targets (a stag and a boar) are then brought down by hand, so the run does not
    // depend on the aim. The complete panel must show its stars and Next, and Next (past the advert
    // and the loading scene) must open level 2.
    [WindowFact]
    public void Story_level_1_is_won_in_the_window_and_next_opens_level_2()
    {
        string dir = GameHosts.TempFolder();
        string complete = Path.Combine(dir, "complete.png");
        var run = WindowRun.Run($"""
            set-pref IsFirstTime 1
            wait-scene MainMenu 30
            click PLAY
            wait-scene SelectionScene 40
            click PLAY
            click StoryMode
            wait-scene GamePlay 60
            expect LevelManager/LevelManager.lvlNoShow_txt.Value == "Level No: 1"
            click Hunt!
            wait 1.5
            axis Vertical 1 1.2
            wait 1.4
            click FIRE
            wait 0.3
            click FIRE
            call "Stag/EnemyHealth.EnemyDemage(1000)"
            expect LevelsTargetHandler/LevelsTargetHandler.increment >= 1 3
            call "Wild boar/EnemyHealth.EnemyDemage(1000)"
            expect LevelsTargetHandler/LevelsTargetHandler.increment >= 2 3
            expect ANIMOBJ/ANIMOBJ.gameCompletePanel.ActiveSelf == True 6
            expect-pref TotalLevelsUnlock 1
            wait 0.5
            screenshot "{complete}"
            click Next 30
            wait-new-scene GamePlay 60
            expect LevelManager/LevelManager.lvlNoShow_txt.Value == "Level No: 2"
            """, dir, headless: false);
        Assert.True(run.ExitCode == 0, run.Output);

        using var shot = new Screenshot(complete);
        // Three gold stars across the panel's top, and the green Next button below them.
        int gold = shot.Count(c => c.R > 220 && c.G is > 140 and < 200 && c.B < 100, 500, 235, 780, 325);
        int green = shot.Count(c => c.G > 160 && c.G > c.R + 50 && c.G > c.B + 50, 500, 400, 780, 460);
        Assert.True(gold > 400, $"gold star pixels on the complete panel: {gold}");
        Assert.True(green > 1000, $"green pixels of the Next button: {green}");
    }
}
