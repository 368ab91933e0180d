/*
 * Follows one prey through its patrol, its flight from the eagle, its death and a corrupted
 * position. Each test gets its world from Patrol, then advances it by frames or seconds and reads
 * the controller and agent. The controller's index i says which patrol point is the current goal,
 * and it is kept during a flight so that the prey can resume there.
 */
using Aquila.Game.Creatures;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Navigation;

namespace Aquila.Game.Tests.Creatures;

/// <summary>A prey's patrol, its pauses and its flight to the refuge while the eagle is near.</summary>
public class PreyTests
{
    private static Transform Point(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>
    /// The callback has run by the time Open returns, so the tuple holds finished objects. The
    /// caller owns the world and must dispose it.
    /// </summary>
    private static (CreatureWorld W, SceneObject Prey, Transform[] Points, SceneObject Refuge) Patrol(int number = 3)
    {
        SceneObject prey = null!, refuge = null!;
        Transform[] pts = [];
        var w = CreatureWorld.Open(x =>
        {
            pts = [Point("A", new Vector3(0, 0, 10)), Point("B", new Vector3(14, 0, 10)), Point("C", new Vector3(14, 0, 24))];
            refuge = Point("Refuge", new Vector3(-40, 0, 40)).SceneObject;
            prey = CreatureFactory.Create(number, new Vector3(0, 0, 4), 0, new CreatureSetup { Patrol = pts, Refuge = refuge, Delay = 3f })!;
        });
        return (w, prey, pts, refuge);
    }

    [Fact]
    public void A_prey_walks_its_points_in_order_pausing_about_3_s_at_each_then_starts_again()
    {
        var (w, prey, pts, _) = Patrol();
        // Here the underscore is a real local, not a discard, and it disposes the world when the
        // test ends.
        using var _ = w;
        var c = prey.GetComponent<PreEnemyController>()!;
        var anim = CreatureParts.ModelAnimator(c)!;
        var visits = new List<(int Index, double Arrived, double Left)>();
        double t = 0;
        int current = 0;
        double arrived = -1;
        // The 80 s limit ends the loop if the prey gets stuck; the check on the visited indices
        // then fails for want of entries.
        while (visits.Count < 4 && t < 80)
        {
            w.Host.RunFrame();
            t += w.Host.FrameTime;
            // The first half second after arrival is left out, giving the animation time to change
            // to Idle.
            if (arrived >= 0 && t - arrived > 0.5 && c.i == current) Assert.True(anim.GetBool("Idle"), "pausing shows Idle");
            if (arrived < 0 && c.agent!.RemainingDistance <= 2f) arrived = t;
            if (c.i != current)
            {
                // A change of index marks the departure. Had no arrival been seen, arrived would
                // still be -1 and the pause would come out too long for the range check.
                visits.Add((current, arrived, t));
                current = c.i;
                arrived = -1;
            }
        }
        Assert.Equal([0, 1, 2, 0], visits.Select(v => v.Index));
        Assert.All(visits, v => Assert.InRange(v.Left - v.Arrived, 2.8, 3.2));
        Assert.Equal(pts[1].Position.X, c.agent!.Destination.X, 0);
    }

    [Fact]
    public void The_eagle_coming_near_sends_a_prey_to_its_refuge_crying_once_and_leaving_sends_it_back()
    {
        var (w, prey, pts, refuge) = Patrol(number: 9);
        using var _ = w;
        var rec = RecordingAudioBackend.Install();
        var c = prey.GetComponent<PreEnemyController>()!;
        var agent = prey.GetComponent<NavAgent>()!;
        w.Eagle.Transform.Position = prey.Transform.Position + new Vector3(0, 3, 0);
        w.Seconds(0.5);
        Assert.True(c.shouldRun);
        Assert.Equal(4.5f, agent.Speed);
        Assert.Equal(refuge.Transform.Position.X, agent.Destination.X, 0);
        Assert.True(CreatureParts.ModelAnimator(c)!.GetBool("Run"));
        w.Seconds(1);
        // The eagle has been near for 1.5 s, so a cry repeated during the flight would show up as
        // a second entry.
        Assert.Equal(["lionRoarSound"], rec.OneShots);
        w.Eagle.Transform.Position = new Vector3(90, 60, -90);
        w.Seconds(0.5);
        Assert.False(c.shouldRun);
        Assert.Equal(2.5f, agent.Speed);
        Assert.Equal(pts[c.i].Position.X, agent.Destination.X, 0);
    }

    [Fact]
    public void A_dead_prey_ignores_the_eagle()
    {
        var (w, prey, _, _) = Patrol();
        using var _ = w;
        var c = prey.GetComponent<PreEnemyController>()!;
        prey.GetComponent<EnemyHealth>()!.EnemyDemage(1000);
        w.Eagle.Transform.Position = prey.Transform.Position + new Vector3(0, 3, 0);
        w.Seconds(0.5);
        Assert.False(c.shouldRun);
    }

    [Fact]
    public void A_creature_handed_a_non_finite_position_says_so_once_stands_where_it_was_and_walks_on()
    {
        var (w, prey, _, _) = Patrol();
        using var _ = w;
        w.Seconds(1);
        var before = prey.Transform.Position;
        prey.Transform.Position = new Vector3(float.NaN, 0, 0);
        w.Seconds(0.2);
        prey.Transform.Position = new Vector3(0, float.PositiveInfinity, 0);
        w.Seconds(0.2);
        var after = prey.Transform.Position;
        // One sum tests all three coordinates, since a NaN or infinity in any of them makes it
        // non-finite.
        Assert.True(float.IsFinite(after.X + after.Y + after.Z));
        Assert.True(Vector3.Distance(before, after) < 1.5f);
        // Two bad positions were written, NaN and then infinity, but the message may appear just
        // once.
        Assert.Equal(1, w.Host.Engine.LogCapture.Snapshot().Count(e => e.Message.Contains("non-finite placement")));
        w.Seconds(1);
        Assert.True(Vector3.Distance(after, prey.Transform.Position) > 0.5f, "it walks on");
    }
}
