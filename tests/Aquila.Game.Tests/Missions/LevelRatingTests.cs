using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>The level-complete stars: time against par and damage taken decide one to three, kept for the level list.</summary>
public class LevelRatingTests
{
    private static int Lit(SceneObject panel) =>
        Enumerable.Range(1, 3).Count(k => panel.Transform.FindDeep("Star" + k)!.SceneObject.GetComponent<Image>()!.Color.Equals(UiColor.FromHex("#F2A93B")));

    /// <summary>Story level 1 (two targets, par 2:00) played in a given time with a given loss of health.</summary>
    [Theory]
    [InlineData(20, 0, 3)]
    [InlineData(20, 25, 3)]    // a quarter of the health may go
    [InlineData(20, 26, 2)]
    [InlineData(130, 0, 2)]    // over par
    [InlineData(130, 60, 1)]   // both missed: never fewer than one
    public void Time_against_par_and_damage_taken_give_the_stars_shown_and_stored(int seconds, int damage, int stars)
    {
        using var host = Story(0);
        Manager.MyObjectiveScreen_Off();
        host.RunFrame();
        var rating = FlowFixture.Comp<LevelRating>();
        Assert.Equal(120f, rating.ParTime);
        // Time behind a pause does not count.
        GameTime.TimeScale = 0f;
        host.Run(30);
        GameTime.TimeScale = 1f;
        host.Run(seconds - 3);
        if (damage > 0) SceneObject.FindObjectOfType<PlayerHealth>()!.PlayerDeamage(damage);
        host.CreditKill();
        host.CreditKill();
        Assert.True(host.RunUntil(() => Manager.gameCompletePanel!.ActiveSelf, 5));
        host.RunFrame();

        Assert.Equal(stars, rating.Stars);
        Assert.Equal(stars, Lit(Manager.gameCompletePanel!));
        Assert.Equal(stars, SettingsStore.GetInt("1_Star_"));
        Assert.Matches($@"^Time \d:\d\d \(par 2:00\)   Damage taken {damage}%$", rating.ratingText!.Value);
        Assert.InRange(rating.PlayTime, seconds - 0.5f, seconds + 0.5f);
    }

    /// <summary>A replay keeps the level's best; the story and family lists each light their own stars.</summary>
    [Fact]
    public void A_level_keeps_its_best_rating_and_the_story_and_family_lists_light_their_own()
    {
        using (var host = Story(0, s => { s.SetInt("1_Star_", 3); s.SetInt("Family1_Star_", 1); }))
        {
            Manager.MyObjectiveScreen_Off();
            host.RunFrame();
            SceneObject.FindObjectOfType<PlayerHealth>()!.PlayerDeamage(50);
            host.CreditKill();
            host.CreditKill();
            Assert.True(host.RunUntil(() => Manager.gameCompletePanel!.ActiveSelf, 5));
            host.RunFrame();
            Assert.Equal(2, FlowFixture.Comp<LevelRating>().Stars);
            Assert.Equal(3, SettingsStore.GetInt("1_Star_"));
        }

        using var selection = FlowFixture.NewGame();
        var s = selection.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt("TotalLevelsUnlock", 1);
        s.SetInt("1_Star_", 3);
        s.SetInt("Family1_Star_", 1);
        selection.Start("SelectionScene");
        selection.RunFrames(2);
        var levels = FlowFixture.Comp<LevelController>();
        levels.UpdateLevelsUI();
        int Stars(Button? b) => Enumerable.Range(1, 3).Count(k => b!.Transform.Find("Star" + k)!.SceneObject.ActiveSelf);
        Assert.Equal(3, Stars(levels.storyLevelsList[0]));
        Assert.Equal(1, Stars(levels.levelsList[0]));
    }
}
