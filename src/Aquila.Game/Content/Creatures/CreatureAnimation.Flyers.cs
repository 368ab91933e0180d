/*
 * Builds the clips of a winged creature: idle, walk, run, attack, hit and death. The three loops
 * are put together from shared helpers for the wing beat, the body's rise and fall and the
 * drawn-up legs, each given the same beat length so that they stay in step. The other three are
 * keyed by hand and play once. Rotations are in degrees, and body positions are absolute, so they
 * start from the rig's rest position.
 */
using Aquila.Platform.Animation;

namespace Aquila.Game.Content.Creatures;

public static partial class CreatureAnimation
{
    /// <summary>
    /// The left wing takes the negated angles of the right, so the beat is symmetrical. The outer
    /// wings get 0.6 of the amplitude, no bias and a shifted phase: an amp of 28 gives them 16.8.
    /// </summary>
    private static void Flap(PoseClip c, float t, float amp, float bias, float outerLag = 0.12f)
    {
        Swing(c, "WingR", new Vector3(0, 0, amp), t, 0, new Vector3(0, 0, bias));
        Swing(c, "WingL", new Vector3(0, 0, -amp), t, 0, new Vector3(0, 0, -bias));
        Swing(c, "WingR_Outer", new Vector3(0, 0, amp * 0.6f), t, -outerLag);
        Swing(c, "WingL_Outer", new Vector3(0, 0, -amp * 0.6f), t, -outerLag);
    }

    /// <summary>Legs drawn up under a flyer by <paramref name="tuck"/> degrees more than they hang at rest.</summary>
    private static void Tucked(PoseClip c, CreatureRig rig, float t, float tuck)
    {
        foreach (var leg in rig.Legs)
        {
            var (u, l) = rig.RestAngles(leg);
            // The clip's angles replace the rest pose, so the rest angles are added in. A tuck of
            // 20 turns the upper leg by +20 and the lower by -10.
            Hold(c, leg.Name, t, new Vector3(u + tuck, 0, 0));
            Hold(c, leg.LowerName, t, new Vector3(l - tuck * 0.5f, 0, 0));
        }
    }

    /// <summary>A flyer's body rises and sinks with its wing beats: up on the down-stroke.</summary>
    private static void Bob(PoseClip c, Vector3 rest, float height, float t)
    {
        const int n = 8;
        // One key more than the steps, so the last lands on t and repeats the first, closing the
        // loop.
        var keys = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = (float)i / n;
            // The quarter-turn offset makes the sine start at its peak: with height 0.12 the body
            // is at +0.12 at the start, -0.12 halfway and +0.12 at the end.
            keys[i] = (u * t, rest + new Vector3(0, height * MathF.Sin(u * MathF.Tau + MathF.PI * 0.5f), 0));
        }
        c.Position("Body", keys);
    }

    /// <summary>
    /// Beat lengths are fixed here (1.2, 0.9, 0.6) and do not come from GaitOf, so WalkSpeed does
    /// not change them.
    /// </summary>
    private static ClipSet FlyerClips(CreatureKind k, CreatureRig rig)
    {
        var idle = new PoseClip("Idle", loop: true);
        Flap(idle, 1.2f, 28, 5);
        Bob(idle, rig.Body, 0.12f, 1.2f);
        Swing(idle, "Neck", new Vector3(6, 10, 0), 2.4f, 0);
        Swing(idle, "Tail", new Vector3(8, 0, 0), 1.2f, 0.3f);
        Tucked(idle, rig, 1.2f, 10);

        var walk = new PoseClip("Walk", loop: true);
        Flap(walk, 0.9f, 34, 4);
        Bob(walk, rig.Body, 0.15f, 0.9f);
        Tucked(walk, rig, 0.9f, 20);

        var run = new PoseClip("Run", loop: true);
        Flap(run, 0.6f, 38, 2);
        Bob(run, rig.Body, 0.1f, 0.6f);
        Hold(run, "Body", 0.6f, new Vector3(8, 0, 0));
        Hold(run, "Neck", 0.6f, new Vector3(-10, 0, 0));
        Tucked(run, rig, 0.6f, 30);

        var attack = new PoseClip("Attack", loop: false);
        // The wings reach their far swing at 0.5, just after the neck's lunge at 0.45; each track
        // is back at zero by 0.8.
        attack.EulerRotation("WingR", (0, Vector3.Zero), (0.25f, new Vector3(0, -10, 55)), (0.5f, new Vector3(0, 10, -30)), (0.8f, Vector3.Zero));
        attack.EulerRotation("WingL", (0, Vector3.Zero), (0.25f, new Vector3(0, 10, -55)), (0.5f, new Vector3(0, -10, 30)), (0.8f, Vector3.Zero));
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.25f, new Vector3(-30, 0, 0)), (0.45f, new Vector3(25, 0, 0)), (0.8f, Vector3.Zero));
        attack.EulerRotation("Body", (0, Vector3.Zero), (0.25f, new Vector3(-15, 0, 0)), (0.8f, Vector3.Zero));
        Tucked(attack, rig, 0.8f, 10);

        var hit = new PoseClip("Hit", loop: false);
        hit.EulerRotation("Body", (0, Vector3.Zero), (0.08f, new Vector3(-12, 0, 14)), (0.4f, Vector3.Zero));
        hit.Position("Body", (0, rig.Body), (0.08f, rig.Body + new Vector3(0, 0.15f, -0.1f)), (0.4f, rig.Body));
        hit.EulerRotation("WingR", (0, Vector3.Zero), (0.08f, new Vector3(0, 0, 40)), (0.4f, Vector3.Zero));
        hit.EulerRotation("WingL", (0, Vector3.Zero), (0.08f, new Vector3(0, 0, -40)), (0.4f, Vector3.Zero));
        hit.EulerRotation("Neck", (0, Vector3.Zero), (0.08f, new Vector3(-25, 0, 0)), (0.4f, Vector3.Zero));
        Tucked(hit, rig, 0.4f, 10);

        // Death: a tumble, then it lies on its back with its wings spread on the ground (the
        // creature itself drops to the ground as it dies).
        var death = new PoseClip("Death", loop: false);
        // Depth 0.42 puts the body's centre 0.189 above the ground.
        var lying = new Vector3(0, k.Depth * 0.45f, 0);
        death.Position("Body", (0, rig.Body), (0.3f, rig.Body + new Vector3(0, 0.3f, 0)), (1.2f, lying));
        // The roll goes through 40 and 120 on its way to 180, so no step turns more than 80
        // degrees.
        death.EulerRotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(-20, 0, 40)), (0.8f, new Vector3(10, 0, 120)), (1.2f, new Vector3(8, 0, 180)));
        // Upside down the wings' roots are below the body's middle: their tips bend the rest of the way down.
        float droop = MathF.Atan2(k.Depth * 0.25f, MathF.Max(0.1f, rig.WingHalf * 2f)) * 180f / MathF.PI;
        // With Depth 0.42 and a WingHalf of 1.3, droop is atan(0.105 / 2.6), about 2.3 degrees;
        // the floor of 0.1 limits it to about 46 for a tiny span.
        death.EulerRotation("WingR", (0, Vector3.Zero), (0.5f, new Vector3(0, 20, 50)), (1.2f, new Vector3(0, 10, droop)));
        death.EulerRotation("WingL", (0, Vector3.Zero), (0.5f, new Vector3(0, -20, -50)), (1.2f, new Vector3(0, -10, -droop)));
        death.EulerRotation("WingR_Outer", (0, Vector3.Zero), (1.2f, Vector3.Zero));
        death.EulerRotation("WingL_Outer", (0, Vector3.Zero), (1.2f, Vector3.Zero));
        // Takes the same position and rotation as the body's last keys; change them together, or
        // neck and tail are posed for another body.
        var (neck, tail) = Resting(k, rig, lying, new Vector3(8, 0, 180));
        death.EulerRotation("Neck", (0, Vector3.Zero), (1.2f, neck));
        death.EulerRotation("Tail", (0, Vector3.Zero), (1.2f, tail));
        Tucked(death, rig, 1.2f, 40);
        // The arguments share one type, so the compiler would not notice two swapped clips.
        return new ClipSet(idle, walk, run, attack, hit, death);
    }
}
