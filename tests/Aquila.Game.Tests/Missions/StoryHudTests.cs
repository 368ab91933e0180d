/*
 * Places creatures around the eagle in a running story scene and checks what the HUD draws for
 * them: target ring, radar marks, edge arrow, damage flashes and floating numbers. Spawned takes a
 * creature from the scene's pools, and the test then moves it, aims at it or reports a hit to
 * CombatHud directly. The HUD catches up on later frames, so each change is followed by a frame or
 * two before anything is read.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>What the story HUD tells the player: which creatures count, where the targets are, what a hit did and where it came from.</summary>
public class StoryHudTests
{
    private static SceneObject Obj(string name) => FlowFixture.Obj(name);

    /// <summary>
    /// Needs a started scene, for both the pooler instance and the player. The creature appears 20
    /// units along the world's Z axis from the player, not ahead of the eagle, so tests that depend
    /// on sight move it afterwards.
    /// </summary>
    private static EnemyHealth Spawned(int creature)
    {
        var o = ObjectPooler.instance!.SpawnFromPool(GamePlayScene.PoolTag(creature), SceneObject.FindWithTag("Player")!.Transform.Position + new Vector3(0, 0, 20), Quaternion.Identity)!;
        return o.GetComponent<EnemyHealth>()!;
    }

    [Fact]
    public void The_ring_says_whether_its_creature_counts_and_targets_wear_their_own_radar_mark()
    {
        // Level 2: trolls and elephants count, the buffalo roaming there does not.
        using var host = Story(1);
        Manager.MyObjectiveScreen_Off();
        host.RunFrames(3);
        var troll = Spawned(15);
        var buffalo = Spawned(8);
        host.RunFrames(2);
        Assert.Equal(MarkerIcon.Star, troll.GetComponent<MinimapMarker>()!.Icon);
        Assert.NotEqual(MarkerIcon.Star, buffalo.GetComponent<MinimapMarker>()!.Icon);

        // The buffalo comes first and the troll second within one scene, so the ring has to swap
        // its tag when the aim moves from one to the other.
        foreach (var (creature, counts) in new[] { (buffalo, false), (troll, true) })
        {
            // The aim target is a static field; setting it takes the place of aiming, and the HUD
            // picks it up in the frames below.
            PlayerBullet.enemyTarget = creature.SceneObject;
            host.RunFrames(2);
            Assert.True(Obj("TargetRing").ActiveInHierarchy, "no ring on the aim target");
            Assert.Equal(counts, Obj("TargetTag").ActiveInHierarchy);
            Assert.Equal(!counts, Obj("NotTargetTag").ActiveInHierarchy);
        }
    }

    [Fact]
    public void Targets_in_sight_are_marked_and_the_nearest_out_of_sight_gets_the_edge_arrow_with_its_distance()
    {
        using var host = Story(0);
        Manager.MyObjectiveScreen_Off();
        host.RunFrames(3);
        var eagle = SceneObject.FindWithTag("Player")!.Transform;
        var stag = Spawned(14);
        // In front of the eagle, in view: a marker, no arrow for it.
        stag.Transform.Position = eagle.Position + eagle.Forward * 25f;
        host.RunFrames(2);
        var markers = FlowFixture.Comp<TargetMarkers>();
        // Exactly one also shows that no other target of the level is in view, which would blur
        // the arrow check below.
        Assert.Equal(1, markers.InSight);
        Assert.False(Obj("TargetArrow").ActiveInHierarchy);

        // Behind the eagle, 60 m off: no marker, the arrow with the distance, at a screen edge side.
        stag.Transform.Position = eagle.Position - eagle.Forward * 60f;
        host.RunFrames(2);
        Assert.Equal(0, markers.InSight);
        Assert.True(Obj("TargetArrow").ActiveInHierarchy);
        // Measured again after the two frames, since eagle and stag may have moved and the
        // distance need no longer be exactly 60.
        int metres = (int)MathF.Round(Vector3.Distance(eagle.Position, stag.Transform.Position));
        Assert.Equal($"{metres} m", Obj("TargetArrow").Transform.Find("Distance")!.SceneObject.GetComponent<Text>()!.Value);
        var at = Obj("TargetArrow").GetComponent<UiRect>()!.ScreenRect.Center;
        // Screen Y grows downwards, so a larger value lies lower on the screen.
        Assert.True(at.Y > 360, $"an arrow to a target behind stands low on the screen, not at {at}");

        // A dead target is not marked.
        stag.currentHealth = 0f;
        stag.Death();
        host.RunFrames(2);
        Assert.False(Obj("TargetArrow").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1f, 0f, "DamageRight")]
    [InlineData(-1f, 0f, "DamageLeft")]
    [InlineData(0f, 1f, "DamageTop")]
    [InlineData(0f, -1f, "DamageBottom")]
    public void A_hit_on_the_eagle_flashes_the_edge_it_came_from(float right, float ahead, string edge)
    {
        using var host = Story(2);
        Manager.MyObjectiveScreen_Off();
        host.RunFrames(3);
        var eagle = SceneObject.FindWithTag("Player")!.Transform;
        var cam = Camera.Main!.Transform;
        // Directions are taken from the camera, as the screen edges are relative to the view.
        // Dropping Y and normalizing keeps the camera's tilt from shortening or bending them.
        var flatRight = Vector3.Normalize(cam.Right with { Y = 0 });
        var flatAhead = Vector3.Normalize(cam.Forward with { Y = 0 });
        // With right 1 and ahead 0 the hit comes from 15 units to the camera's right, which must
        // light DamageRight.
        FlowFixture.Comp<CombatHud>().EagleHit(eagle.Position + (flatRight * right + flatAhead * ahead) * 15f);
        host.RunFrames(1);
        // All four edges are checked, so a flash that also lights a neighbouring edge fails.
        foreach (var side in new[] { "DamageLeft", "DamageRight", "DamageTop", "DamageBottom" })
            Assert.Equal(side == edge, Obj(side).ActiveInHierarchy);
        host.RunSeconds(1.2);
        Assert.False(Obj(edge).ActiveInHierarchy, "the flash does not fade");
    }

    [Fact]
    public void A_hit_floats_its_damage_and_a_kill_floats_in_gold_with_a_burst()
    {
        using var host = Story(0);
        Manager.MyObjectiveScreen_Off();
        host.RunFrames(3);
        var eagle = SceneObject.FindWithTag("Player")!.Transform;
        var stag = Spawned(14);
        stag.Transform.Position = eagle.Position + eagle.Forward * 20f;
        var hud = FlowFixture.Comp<CombatHud>();
        // Tells the HUD about a hit without touching the stag's health, so only the display is
        // tested.
        hud.CreatureHit(stag, 10, killed: false);
        host.RunFrames(1);
        // Only visible numbers are counted, because a HitNumber object may exist while it is
        // switched off.
        var shown = SceneObject.FindObjectsOfType<Text>().Where(t => t.SceneObject.Name == "HitNumber" && t.SceneObject.ActiveInHierarchy).ToList();
        Assert.Single(shown);
        Assert.Equal("-10", shown[0].Value);
        hud.CreatureHit(stag, 50, killed: true);
        host.RunFrames(1);
        // The earlier -10 may still be floating, so this looks for a matching number among them
        // instead of expecting a single one. The colour is compared by its red channel alone.
        Assert.Contains(SceneObject.FindObjectsOfType<Text>(), t => t.SceneObject.Name == "HitNumber" && t.Value == "-50" && t.Color.R == CombatHud.KillColour.R);
        Assert.Contains(SceneObject.FindObjectsOfType<ParticleEffect>(), p => p.SceneObject.Name.StartsWith("KillBurst", StringComparison.Ordinal));
        host.RunSeconds(1.5);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Text>(), t => t.SceneObject.Name == "HitNumber" && t.SceneObject.ActiveInHierarchy);
    }
}
