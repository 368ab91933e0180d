/*
 * Plays the training ground through to its end in the real scene, with one creature of each kind.
 * It kills the creatures through EnemyHealth, watches the completion panel, and then takes both of
 * its buttons in turn: "Keep flying", which hides the panel, and "Again", which loads the scene
 * afresh.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>The training ground's drill: once every creature is down its panel offers a fresh ground or more flying.</summary>
public class TrainingGroundTests
{
    [Fact]
    public void With_every_creature_down_the_drill_panel_shows_and_again_reloads_a_fresh_ground()
    {
        using var host = NewGame(config: new Dictionary<string, string> { [EagleTrainingScene.PerKindSetting] = "1" });
        host.Start(EagleTrainingScene.Name);
        host.RunFrames(3);
        var enabler = Comp<LevelEnabler>();
        var panel = enabler.gameCompletePanel!;
        var creatures = SceneObject.FindObjectsOfType<EnemyHealth>();
        Assert.Equal(3, creatures.Length);
        // The first creature is spared so that the panel can be seen to wait for the last one.
        foreach (var c in creatures.Skip(1)) c.EnemyDemage(10000);
        host.RunFrames(2);
        Assert.False(panel.ActiveSelf, "one is still standing");
        creatures[0].EnemyDemage(10000);
        host.RunFrames(2);
        Assert.True(panel.ActiveSelf);

        host.Script("click \"Keep flying\"");
        host.RunFrames(1);
        Assert.False(panel.ActiveSelf);
        // "Keep flying" has closed the panel, so it is opened again by hand to reach its other
        // button.
        enabler.GameCompletePanel();
        var range = Comp<TrainingRange>();
        host.Script("click Again");
        host.RunFrames(2);
        Assert.Equal(EagleTrainingScene.Name, SceneManager.ActiveSceneName);
        // The scene name is the same before and after, so a different TrainingRange instance is
        // what proves the reload.
        Assert.NotSame(range, Comp<TrainingRange>());
        Assert.All(SceneObject.FindObjectsOfType<EnemyHealth>(), c => Assert.False(c.IsDead));
    }
}
