/*
 * Drives the game from the main menu through story level 1 into level 2 by script commands alone,
 * then checks objective texts, time taken and stars. The script pieces run in a fixed order:
 * ToTheFirstLevel, Approach, repeated Search steps until two targets are down, and OnToLevel2.
 * Each piece relies on the screen the one before it left open.
 */
using System.Text;
using Aquila.Game.Flow;
using Aquila.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Missions;

/// <summary>Story level 1 played as a newcomer would, with only what the screen shows: texts, buttons and the stick.</summary>
public class StoryPlaythroughTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each command ends with a line break, so the result can be followed by more script. Fire(30)
    /// waits about 9 s in all.
    /// </summary>
    private static string Fire(int shots)
    {
        var b = new StringBuilder();
        for (int i = 0; i < shots; i++) b.Append("click FIRE\nwait 0.3\n");
        return b.ToString();
    }

    private const string ToTheFirstLevel = """
        set-pref IsFirstTime 1
        wait-scene MainMenu 20
        click PLAY
        wait-scene SelectionScene 20
        wait 0.5
        click PLAY
        wait 0.5
        click StoryMode
        wait-scene GamePlay 40
        wait 0.5
        """;

    private static readonly string Approach = $"""
        wait 0.5
        click Hunt!
        wait 1.5
        # Fly towards the hunting ground (the red diamond on the radar), then fire at what is in sight.
        axis Vertical 1 1.2
        wait 1.4
        {Fire(30)}
        """;

    /// <summary>Looking round for what is left: a turn of about 25 degrees and a burst of shots, or a little closer in.</summary>
    private static string Search(int step) => step % 15 == 14
        ? "axis Vertical 1 0.6\nwait 0.7\n"
        : "axis Horizontal 1 0.25\nwait 0.3\n" + Fire(6);

    private const string OnToLevel2 = """
        expect-pref TotalLevelsUnlock 1
        wait 0.5
        click Next
        wait-scene GamePlay 40
        wait 1
        expect LevelManager/LevelManager.lvlNoShow_txt.Value == "Level No: 2"
        """;

    [Fact]
    public void A_newcomer_wins_story_level_1_by_hunting_and_lands_in_level_2_with_the_stars_earned()
    {
        using var host = FlowFixture.NewGame();
        host.Start();
        host.Script(ToTheFirstLevel);
        Assert.Equal("0/1\n\n0/1", SceneObject.FindObjectOfType<Aquila.Game.Missions.ANIMOBJ>()!.objText!.Value);
        // Real time, not game time, so time spent on the objective screen counts towards the
        // limit.
        double started = GameTime.RealtimeSinceStartup;
        host.Script(Approach);
        var tracker = SceneObject.FindObjectOfType<Aquila.Game.Missions.LevelsTargetHandler>()!;
        // Stops at the second kill or after 60 steps. Fourteen turns of about 25 degrees make some
        // 350, nearly a full circle, before every fifteenth step moves closer.
        for (int step = 0; step < 60 && tracker.increment < 2; step++) host.Script(Search(step));
        // The loop can also end by running out of steps; this is where too few kills fail the
        // test.
        host.Script("expect LevelsTargetHandler/LevelsTargetHandler.increment >= 2 5\nexpect ANIMOBJ/ANIMOBJ.gameCompletePanel.ActiveSelf == True 6");
        double took = GameTime.RealtimeSinceStartup - started;
        output.WriteLine($"level 1 won {took:0.0} s after it loaded (objective screen included)");
        Assert.True(took < 300, $"level 1 took {took:0} s");

        // Read before moving on, to compare with the total that level 2 shows.
        int stars = Constant.GetTotalStars();
        Assert.InRange(stars, 200, 598);
        host.Script(OnToLevel2);
        var a = SceneObject.FindObjectOfType<Aquila.Game.Missions.ANIMOBJ>()!;
        Assert.Equal(stars.ToString(), a.totalScoreTxt!.Value);
        Assert.Equal("0/2\n\n0/1", a.objText!.Value);
    }
}
