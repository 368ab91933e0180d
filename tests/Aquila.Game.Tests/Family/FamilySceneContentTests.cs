/*
 * Checks the pieces that support the family steps once the scene has been built: references
 * between components, the putting away of the cutscene, and how the partner, the young and the
 * chicks move. The tests start the scene through AtStep, let game time pass in seconds or frames,
 * and compare positions and animator flags before and after. Movement is judged by distance
 * covered and by stopping distance, so changes to speeds or spacing can fail these tests without
 * any error in logic.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using Aquila.Platform.Navigation;
using static Aquila.Game.Tests.Family.FamilyFixture;

namespace Aquila.Game.Tests.Family;

/// <summary>The family scene's helpers in place: the fight handler, the cutscene set under the level play manager, the followers and wanderers.</summary>
public class FamilySceneContentTests
{
    /// <summary>
    /// Reads the "Walk" flag from the animator on the component's object or below it; a creature
    /// without one would throw here instead of returning false.
    /// </summary>
    private static bool Walking(Component c) => c.GetComponentInChildren<Animator>(true)!.GetBool("Walk");

    [Fact]
    public void The_eagle_carries_the_fight_handler_which_knows_the_manager_and_the_family_targets()
    {
        using var host = AtStep(3);
        var handler = Eagle.GetComponent<Player_Fight_Handler>()!;
        Assert.True(handler.IsActiveAndEnabled);
        Assert.Same(Manager, handler.animObj);
        Assert.Same(Targets, handler.familyMood);
    }

    [Fact]
    public void The_level_play_manager_puts_the_cutscene_away_and_a_second_hand_over_finds_it_gone()
    {
        // The skip setting has to be stored before the scene starts, hence the prefs callback.
        using var host = AtStep(1, prefs: s => s.SetInt("isSkipAvailable", 1));
        Assert.Same(Cutscene, Manager.cutSceneManager);
        Assert.True(Cutscene.IsRunning);
        Manager.ForSkipBtn();
        // The check waits one frame after the press, and the search that follows includes inactive
        // objects, so a cutscene that was merely hidden would still be found.
        host.RunFrames(1);
        Assert.False(Cutscene.destroCutScens!.ActiveSelf);
        Assert.Null(SceneObject.FindObjectOfType<CutscenePlayer>(true));
        Assert.Null(SceneObject.Find("CutScene_1"));
        // Nothing is left to put away: the skip pressed again (or a lost cutscene) must not fail.
        Manager.ForSkipBtn();
        host.RunFrames(1);
        Assert.True(Manager.EnablePlayer!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_partner_sits_on_the_eggs_in_the_nest_only_while_they_are_laid_and_hatch(int step, bool brooding)
    {
        using var host = AtStep(step);
        var partner = SceneObject.Find("Partner")!;
        Assert.Equal(brooding, partner.GetComponentInChildren<Animator>(true)!.GetBool("Brood"));
        // The offset is split into a horizontal and a vertical part. Brooding needs her less than
        // 1 m from the middle and at seat height, give or take 5 cm below; otherwise she must be
        // over 1.5 m away, whatever her height.
        var off = partner.Transform.Position - SceneObject.FindObjectOfType<FamilyNest>()!.Transform.Position;
        float across = new Vector2(off.X, off.Z).Length();
        if (brooding) Assert.True(across < 1f && off.Y > FamilyStepObjects.BroodSeat - 0.05f, $"she sits on the nest, {off} from its foot");
        else Assert.True(across > 1.5f, $"she stands beside the nest, {off} from its foot");
    }

    [Fact]
    public void The_cutscene_eagle_walks_straight_to_the_nest_and_stops_a_step_short()
    {
        using var host = AtStep(1);
        var eagle = FlowFixture.Obj("CutSceneEagle");
        var walker = eagle.GetComponent<GoTowardPlayer>()!;
        Assert.True(host.RunUntil(() => Manager.myObj!.ActiveSelf, 20));
        host.CloseObjective();
        // The eagle appears only after the objective is closed, so the starting distance is
        // measured from here on.
        Assert.True(host.RunUntil(() => eagle.ActiveSelf, 10), "the cutscene brings the eagle in");
        float from = Vector3.Distance(eagle.Transform.Position, walker.player!.Transform.Position);
        host.RunSeconds(1);
        Assert.True(Walking(walker), "it walks while it goes");
        // One second of walking has to close about 4 m of the gap. A detour at the same speed
        // would close less, which is how the straight path is tested.
        Assert.InRange(from - Vector3.Distance(eagle.Transform.Position, walker.player.Transform.Position), 3.5f, 4.5f);
        Assert.True(host.RunUntil(() => !Walking(walker), 6), "it stands once there");
        // The walker's own stopping distance is the limit, with 0.2 m of slack.
        Assert.True(Vector3.Distance(eagle.Transform.Position, walker.player.Transform.Position) <= walker.MaxDist + 0.2f);
    }

    [Fact]
    public void In_the_free_family_flight_the_young_walk_after_the_eagle_and_the_partner_flies_to_him()
    {
        using var host = AtStep(10, 10);
        var young = SceneObject.FindObjectsOfType<PlayerChildHandler>();
        Assert.Equal(FamilyStepObjects.Eggs, young.Length);
        var partner = SceneObject.Find("Partner")!.GetComponent<FollowTargetScript>()!;
        Assert.Same(Eagle.Transform, partner.target!.Parent);

        // The eagle lands 40 m off across the meadow.
        var away = FamilyPlaces.Ground(new Vector2(Eagle.Transform.Position.X + 40f, Eagle.Transform.Position.Z));
        // The eagle is put half a metre above the ground point, while the distances of the young
        // are measured to the ground point itself, which stays fixed.
        host.MoveEagle(away + new Vector3(0, 0.5f, 0));
        float[] before = young.Select(y => Vector3.Distance(y.Transform.Position, away)).ToArray();
        float partnerBefore = Vector3.Distance(partner.Transform.Position, partner.target.Position);
        host.RunSeconds(2);
        Assert.All(young, y => Assert.True(Walking(y), $"{y.SceneObject.Name} walks"));
        Assert.True(partner.GetComponentInChildren<Animator>(true)!.GetBool("Fly"), "she flies");
        host.RunSeconds(10);
        for (int i = 0; i < young.Length; i++)
        {
            float d = Vector3.Distance(young[i].Transform.Position, away);
            // After 12 s in all, each must be more than 20 m nearer: one that began 40 m away has
            // to be within 20 m.
            Assert.True(d < before[i] - 20f, $"{young[i].SceneObject.Name} came from {before[i]:0} to {d:0} m");
            // Each stops short of its place in the line: they do not walk into one another or the eagle.
            var spot = young[i].destination!.Position - young[i].Transform.Position;
            Assert.True(new Vector2(spot.X, spot.Z).Length() > 3f, $"{young[i].SceneObject.Name} keeps its distance");
        }
        float dp = Vector3.Distance(partner.Transform.Position, partner.target.Position);
        // She has to come over 20 m closer, yet remain more than 3 m from the target she follows.
        // The 2 s comparison below then allows less than half a metre of drift, so she has to have
        // arrived by now.
        Assert.True(dp < partnerBefore - 20f && dp > 3f, $"she came from {partnerBefore:0} to {dp:0} m of her place beside him");
        Assert.True(partner.GetComponentInChildren<Animator>(true)!.GetBool("Fly"), "and stays up beside him");
        var waiting = partner.Transform.Position;
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(waiting, partner.Transform.Position) < 0.5f, "waiting there, not circling him");
    }

    [Fact]
    public void A_hatched_chick_walks_out_and_then_toddles_between_spots_before_the_nest()
    {
        using var host = AtStep(5);
        host.CloseObjective();
        // Hatching is called directly with 1, and the chick it sets walking is read from index 0.
        Manager.HetchingEggs(1);
        var chick = Manager.childsWalk[0]!;
        var path = chick.GetComponent<PathMover>()!;
        // The walk out of the egg has to be complete before the wandering is checked; the two
        // frames below give the wanderer time to pick its first spot.
        Assert.True(host.RunUntil(() => path.IsComplete, 20), "the chick leaves its egg");
        var wanderer = chick.GetComponent<playerHandler>()!;
        var agent = chick.GetComponent<NavAgent>()!;
        host.RunFrames(2);
        Assert.True(agent.IsActiveAndEnabled, "on its feet it is on the walkable ground");
        // Just the first three points count as the chick's spots, and its current goal has to be
        // one of them.
        var spots = wanderer.randomPoint.Take(3).Select(t => t.Position).ToArray();
        Assert.Contains(wanderer.currentPosition, spots);
        var end = chick.Transform.Position;
        host.RunSeconds(4);
        Assert.True(Vector3.Distance(end, chick.Transform.Position) > 1f, "it toddles on");
        Assert.True(Walking(chick.GetComponent<EggHatching>()!));
        // It stays among its spots.
        Assert.All(spots, p => Assert.True(Vector3.Distance(p, chick.Transform.Position) < 8f));
    }
}
