using Aquila.Platform.Animation;

namespace Aquila.Game.Content.Creatures;

public static partial class CreatureAnimation
{
    /// <summary>Keys per cycle of a walk or a run: enough that a planted foot keeps its place between them.</summary>
    public const int GaitKeys = 32;
    /// <summary>Ground speed of a fleeing prey's run, and of a grounded hostile's charge.</summary>
    public const float PreyRunSpeed = 4.5f, HostileRunSpeed = 5f;

    /// <summary>
    /// The walk (or the run) of <paramref name="kind"/>: its speed, cycle and footfalls. A stance
    /// covers most of what the leg can reach; a small creature at the same speed takes quicker
    /// steps, and when even those would blur it spends more of each step in the air.
    /// </summary>
    public static Gait GaitOf(CreatureKind kind, bool run)
    {
        var rig = new CreatureRig(kind);
        if (rig.Legs.Length == 0) return new Gait(0, 1, 1, 0, 0, 0, 1, 0, 0, new Dictionary<string, float>());
        var leg = rig.Legs[0];
        float reach = leg.Upper + leg.Lower;
        bool biped = rig.Legs.Length == 2;
        float speed = run ? (kind.Role == CreatureRole.Grounded ? HostileRunSpeed : PreyRunSpeed) : kind.WalkSpeed;
        float stance = reach * (run ? 0.75f : 0.62f);
        float duty = run ? (biped ? 0.36f : 0.4f) : (biped ? 0.6f : 0.65f);
        float shortest = run ? 0.28f : 0.32f;
        if (stance / (speed * duty) < shortest) duty = MathF.Max(run ? 0.2f : 0.3f, stance / (speed * shortest));
        float period = stance / (speed * duty);
        var phases = biped
            ? new Dictionary<string, float> { ["LegL"] = 0f, ["LegR"] = 0.5f }
            : run
                ? new Dictionary<string, float> { ["LegBL"] = 0f, ["LegBR"] = 0.1f, ["LegFL"] = 0.5f, ["LegFR"] = 0.6f }
                : new Dictionary<string, float> { ["LegBL"] = 0f, ["LegFL"] = 0.25f, ["LegBR"] = 0.5f, ["LegFR"] = 0.75f };
        return new Gait(speed, period, duty, stance, MathF.Max(0.05f, reach * (run ? 0.2f : 0.12f)), reach * (run ? 0.05f : 0.025f), biped || !run ? 2 : 1,
            run ? reach * 0.06f : 0f, run && !biped ? 2.5f : 0f, phases);
    }

    /// <summary>A walk or run clip: the body bobs and pitches with the gait, every foot is planted for its stance and swings forward between.</summary>
    private static PoseClip GaitClip(string name, CreatureRig rig, Gait g, Vector3 lean = default)
    {
        var c = new PoseClip(name, loop: true);
        BodyAndLegs(c, rig, g.Period, GaitKeys, t =>
        {
            // The body only rises, sinks and pitches: a turn or a roll would swing the hips sideways,
            // which legs bending in their own plane cannot follow.
            var (rise, pitch) = g.BodyAt(t);
            return (new Vector3(0, rise, 0), lean + new Vector3(pitch, 0, 0));
        }, (leg, t) =>
        {
            var (along, up) = g.FootOffset(leg.Name, t);
            var rest = Standing(rig, leg);
            return new Vector3(rest.X, rig.Ground + up, rest.Z + along);
        });
        return c;
    }

    // ---- four legs, and leaning two-legged dinosaurs ----

    private static ClipSet WalkerClips(CreatureKind k, CreatureRig rig)
    {
        bool biped = k.Plan == BodyPlan.Biped;
        var idle = new PoseClip("Idle", loop: true);
        PlantedBody(idle, rig, 3f, 12, t => (new Vector3(0, -k.Depth * 0.012f * 0.5f * (1f - MathF.Cos(MathF.Tau * t / 1.5f)), 0), Vector3.Zero), _ => true);
        idle.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(4, -22, 0)), (1.5f, new Vector3(biped ? 8 : 28, 0, 0)), (2.2f, new Vector3(6, 20, 0)), (3f, Vector3.Zero));
        Swing(idle, "Tail", new Vector3(0, 14, 0), 1.5f, 0);
        foreach (var (name, _) in rig.Arms) Hold(idle, name, 3f, new Vector3(-20, 0, 0));

        var gw = GaitOf(k, run: false);
        var walk = GaitClip("Walk", rig, gw);
        foreach (var (name, _) in rig.Arms) Swing(walk, name, new Vector3(12, 0, 0), gw.Period, name.EndsWith('L') ? 0.5f : 0f, new Vector3(-20, 0, 0));
        Swing(walk, "Neck", new Vector3(5, 0, 0), gw.Period / 2, 0.25f);
        Swing(walk, "Tail", new Vector3(4, 12, 0), gw.Period, 0);

        var gr = GaitOf(k, run: true);
        var run = GaitClip("Run", rig, gr, lean: biped ? new Vector3(6, 0, 0) : default);
        foreach (var (name, _) in rig.Arms) Swing(run, name, new Vector3(20, 0, 0), gr.Period, name.EndsWith('L') ? 0.5f : 0f, new Vector3(-40, 0, 0));
        Swing(run, "Neck", new Vector3(8, 0, 0), gr.Period, 0.3f, new Vector3(biped ? 15 : 10, 0, 0));
        Swing(run, "Tail", new Vector3(10, 6, 0), gr.Period, 0.2f, new Vector3(-12, 0, 0));

        // Attack: a four-legged creature rears up on its hind legs and lunges with its head; a
        // dinosaur lunges forward and snaps. The feet that stay down keep their place.
        var attack = new PoseClip("Attack", loop: false);
        (float, Vector3)[] lift = biped
            ? [(0, Vector3.Zero), (0.3f, new Vector3(0, k.Depth * 0.08f, -k.Length * 0.06f)), (0.5f, new Vector3(0, -k.Depth * 0.1f, k.Length * 0.1f)), (0.8f, Vector3.Zero)]
            : [(0, Vector3.Zero), (0.3f, new Vector3(0, k.Depth * 0.3f, -k.Length * 0.05f)), (0.55f, new Vector3(0, 0, k.Length * 0.08f)), (0.8f, Vector3.Zero)];
        (float, Vector3)[] tilt = biped
            ? [(0, Vector3.Zero), (0.3f, new Vector3(-10, 0, 0)), (0.5f, new Vector3(14, 0, 0)), (0.8f, Vector3.Zero)]
            : [(0, Vector3.Zero), (0.3f, new Vector3(-24, 0, 0)), (0.55f, new Vector3(6, 0, 0)), (0.8f, Vector3.Zero)];
        PlantedBody(attack, rig, 0.8f, 16, t => (Along(lift, t), Along(tilt, t)), leg => biped || !leg.Front);
        foreach (var leg in rig.Legs.Where(l => !biped && l.Front))
        {
            var (u, l) = rig.RestAngles(leg);
            attack.EulerRotation(leg.Name, (0, new Vector3(u, 0, 0)), (0.3f, new Vector3(u - 50, 0, 0)), (0.55f, new Vector3(u - 15, 0, 0)), (0.8f, new Vector3(u, 0, 0)));
            attack.EulerRotation(leg.LowerName, (0, new Vector3(l, 0, 0)), (0.3f, new Vector3(l + 70, 0, 0)), (0.55f, new Vector3(l + 20, 0, 0)), (0.8f, new Vector3(l, 0, 0)));
        }
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.3f, new Vector3(-20, 0, 0)), (0.5f, new Vector3(22, 0, 0)), (0.8f, Vector3.Zero));
        Hold(attack, "Tail", 0.8f, new Vector3(-20, 0, 0));
        foreach (var (name, _) in rig.Arms) attack.EulerRotation(name, (0, new Vector3(-20, 0, 0)), (0.4f, new Vector3(-70, 0, 0)), (0.8f, new Vector3(-20, 0, 0)));

        var hit = Flinch(k, rig, new Vector3(0, k.Depth * 0.04f, -k.Length * 0.05f), new Vector3(-8, 0, 4));
        foreach (var (name, _) in rig.Arms) Hold(hit, name, 0.4f, new Vector3(-30, 0, 0));

        var death = Death(k, rig, new Vector3(4, 0, 90), new Vector3(0, rig.LyingHeight, 0));
        return new ClipSet(idle, walk, run, attack, hit, death);
    }

    /// <summary>The flinch when a shot hurts: the body jerks by <paramref name="jolt"/> and turns by <paramref name="turn"/>, then settles; the feet stay put.</summary>
    private static PoseClip Flinch(CreatureKind k, CreatureRig rig, Vector3 jolt, Vector3 turn)
    {
        var c = new PoseClip("Hit", loop: false);
        (float, Vector3)[] move = [(0, Vector3.Zero), (0.08f, jolt), (0.4f, Vector3.Zero)];
        (float, Vector3)[] tilt = [(0, Vector3.Zero), (0.08f, turn), (0.4f, Vector3.Zero)];
        PlantedBody(c, rig, 0.4f, 10, t => (Along(move, t), Along(tilt, t)), _ => true);
        c.EulerRotation("Neck", (0, Vector3.Zero), (0.08f, new Vector3(-22, 8, 0)), (0.4f, Vector3.Zero));
        c.EulerRotation("Tail", (0, Vector3.Zero), (0.1f, new Vector3(-25, 0, 0)), (0.4f, Vector3.Zero));
        return c;
    }

    // ---- upright two-legged (troll, monkey) ----

    private static ClipSet UprightClips(CreatureKind k, CreatureRig rig)
    {
        var idle = new PoseClip("Idle", loop: true);
        PlantedBody(idle, rig, 2.4f, 12, t => (new Vector3(0, -k.Length * 0.02f * 0.5f * (1f - MathF.Cos(MathF.Tau * t / 1.2f)), 0), new Vector3(0, 6, 2) * MathF.Sin(MathF.Tau * t / 2.4f)), _ => true);
        foreach (var (name, _) in rig.Arms) Swing(idle, name, new Vector3(5, 0, 0), 2.4f, name.EndsWith('L') ? 0.5f : 0f, new Vector3(0, 0, name.EndsWith('L') ? -8 : 8));
        idle.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(0, 25, 0)), (1.6f, new Vector3(0, -25, 0)), (2.4f, Vector3.Zero));
        Swing(idle, "Tail", new Vector3(0, 20, 0), 2.4f, 0);

        var gw = GaitOf(k, run: false);
        var walk = GaitClip("Walk", rig, gw);
        Swing(walk, "Neck", new Vector3(0, 6, 3), gw.Period, 0.5f);
        foreach (var (name, _) in rig.Arms) Swing(walk, name, new Vector3(24, 0, 0), gw.Period, name.EndsWith('L') ? 0.25f : 0.75f);
        Swing(walk, "Tail", new Vector3(0, 18, 0), gw.Period, 0);

        var gr = GaitOf(k, run: true);
        var run = GaitClip("Run", rig, gr, lean: new Vector3(14, 0, 0));
        foreach (var (name, _) in rig.Arms) Swing(run, name, new Vector3(45, 0, 0), gr.Period, name.EndsWith('L') ? 0.25f : 0.75f, new Vector3(-10, 0, 0));
        Hold(run, "Neck", gr.Period, new Vector3(-12, 0, 0));

        // Attack: the right arm winds back, swings over the head and throws; the feet stay planted.
        var attack = new PoseClip("Attack", loop: false);
        (float, Vector3)[] turn = [(0, Vector3.Zero), (0.25f, new Vector3(-10, -25, 0)), (0.45f, new Vector3(18, 20, 0)), (0.9f, Vector3.Zero)];
        (float, Vector3)[] dip = [(0, Vector3.Zero), (0.25f, new Vector3(0, -k.Leg * 0.08f, 0)), (0.45f, new Vector3(0, k.Leg * 0.03f, 0)), (0.9f, Vector3.Zero)];
        PlantedBody(attack, rig, 0.9f, 18, t => (Along(dip, t), Along(turn, t)), _ => true);
        attack.EulerRotation("ArmR", (0, Vector3.Zero), (0.25f, new Vector3(60, 0, 20)), (0.45f, new Vector3(-170, 0, 10)), (0.6f, new Vector3(-80, 0, 0)), (0.9f, Vector3.Zero));
        attack.EulerRotation("ArmL", (0, Vector3.Zero), (0.25f, new Vector3(-40, 0, -20)), (0.6f, new Vector3(20, 0, -10)), (0.9f, Vector3.Zero));
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.45f, new Vector3(15, 0, 0)), (0.9f, Vector3.Zero));

        var hit = Flinch(k, rig, new Vector3(0, 0, -k.Depth * 0.1f), new Vector3(-10, 10, 0));
        hit.EulerRotation("ArmL", (0, Vector3.Zero), (0.08f, new Vector3(-50, 0, -25)), (0.4f, Vector3.Zero));
        hit.EulerRotation("ArmR", (0, Vector3.Zero), (0.08f, new Vector3(-50, 0, 25)), (0.4f, Vector3.Zero));

        // Death: the knees give, then the body falls on its back and lies there.
        var death = new PoseClip("Death", loop: false);
        var stood = rig.Body + new Vector3(0, k.Lift, 0);
        var lying = new Vector3(0, k.Depth * 0.45f, -k.Leg * 0.4f);
        death.Position("Body", (0, stood), (0.3f, stood + new Vector3(0, -k.Leg * 0.25f, 0)), (0.9f, lying), (1.05f, lying + new Vector3(0, k.Depth * 0.1f, 0)), (1.3f, lying));
        death.EulerRotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(12, 0, 0)), (0.9f, new Vector3(-88, 0, 6)), (1.3f, new Vector3(-90, 0, 6)));
        foreach (var leg in rig.Legs)
        {
            var (u, l) = rig.RestAngles(leg);
            death.EulerRotation(leg.Name, (0, new Vector3(u, 0, 0)), (0.3f, new Vector3(u - 40, 0, 0)), (1.3f, new Vector3(-70, 0, leg.Name.EndsWith('L') ? -12 : 12)));
            death.EulerRotation(leg.LowerName, (0, new Vector3(l, 0, 0)), (0.3f, new Vector3(l + 40, 0, 0)), (1.3f, new Vector3(25, 0, 0)));
        }
        foreach (var (name, _) in rig.Arms) death.EulerRotation(name, (0, Vector3.Zero), (1.3f, new Vector3(-150, 0, name.EndsWith('L') ? -40 : 40)));
        var (neck, tail) = Resting(k, rig, lying, new Vector3(-90, 0, 6));
        death.EulerRotation("Neck", (0, Vector3.Zero), (1.3f, neck));
        death.EulerRotation("Tail", (0, Vector3.Zero), (1.3f, tail));
        return new ClipSet(idle, walk, run, attack, hit, death);
    }
}
