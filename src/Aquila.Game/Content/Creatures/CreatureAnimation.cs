using Aquila.Platform.Animation;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Each creature's animation state machine: states "Idle", "Walk", "Run", "Attack" and "Death"
/// switched by the bool parameters of the same names. An attack plays to its end before the
/// creature goes back to standing, walking or running; "Death" wins over everything and stays
/// until "Death" is cleared (a pooled creature spawned again). Clips are made per kind from its
/// rig, so a long-legged zebra strides slower than a rabbit scampers.
/// </summary>
public static class CreatureAnimation
{
    public static readonly string[] States = ["Idle", "Walk", "Run", "Attack", "Death"];
    private static readonly Dictionary<int, AnimatorController> cache = new();
    private static readonly object gate = new();

    public static AnimatorController ControllerFor(CreatureKind kind)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(kind.Number, out var c)) cache[kind.Number] = c = Build(kind);
            return c;
        }
    }

    private static AnimatorController Build(CreatureKind k)
    {
        var rig = new CreatureRig(k);
        var ac = new AnimatorController(k.Name);
        foreach (var s in States) ac.AddBool(s);
        var clips = Clips(k, rig);
        var idle = ac.AddState("Idle", clips.Idle);
        var walk = ac.AddState("Walk", clips.Walk);
        var run = ac.AddState("Run", clips.Run);
        var attack = ac.AddState("Attack", clips.Attack);
        var death = ac.AddState("Death", clips.Death);
        ac.BaseLayer.DefaultState = idle;

        ac.AnyState.AddTransition(death, 0.15f).When("Death");
        var moving = new[] { (idle, "Idle"), (walk, "Walk"), (run, "Run") };
        foreach (var (from, _) in moving)
        {
            foreach (var (to, p) in moving)
                if (to != from) from.AddTransition(to, 0.2f).When(p).WhenNot("Death");
            from.AddTransition(attack, 0.08f).When("Attack").WhenNot("Death");
        }
        foreach (var (to, p) in moving) attack.AddTransition(to, 0.2f, exitTime: 0.95f).When(p).WhenNot("Death");
        attack.AddTransition(idle, 0.2f, exitTime: 1f).WhenNot("Death");
        foreach (var (to, p) in moving) death.AddTransition(to, 0.1f).When(p).WhenNot("Death");
        return ac;
    }

    private readonly record struct ClipSet(PoseClip Idle, PoseClip Walk, PoseClip Run, PoseClip Attack, PoseClip Death);

    // ---- building blocks ----

    /// <summary>A looping sine swing about one axis: <paramref name="amp"/> degrees, period <paramref name="t"/>, phase 0..1.</summary>
    private static void Swing(PoseClip c, string part, Vector3 axisDeg, float t, float phase, Vector3 offset = default)
    {
        const int n = 8;
        var keys = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = (float)i / n;
            keys[i] = (u * t, offset + axisDeg * MathF.Sin((u + phase) * MathF.Tau));
        }
        c.EulerRotation(part, keys);
    }

    private static void Bob(PoseClip c, Vector3 rest, float height, float t, int beats, Vector3 drift = default)
    {
        const int n = 8;
        var keys = new (float, Vector3)[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float u = (float)i / n;
            keys[i] = (u * t, rest + drift + new Vector3(0, height * MathF.Abs(MathF.Sin(u * MathF.PI * beats)), 0));
        }
        c.Position("Body", keys);
    }

    private static void Hold(PoseClip c, string part, float t, Vector3 degrees = default) => c.EulerRotation(part, (0, degrees), (t, degrees));

    private static float Stride(CreatureKind k, float baseSeconds) => Math.Clamp(baseSeconds * MathF.Sqrt(MathF.Max(0.12f, k.Leg) / 0.7f), 0.3f, 1.6f);

    private static ClipSet Clips(CreatureKind k, CreatureRig rig) => k.Plan switch
    {
        BodyPlan.Flyer => FlyerClips(k, rig),
        BodyPlan.Biped when k.Upright => UprightClips(k, rig),
        _ => WalkerClips(k, rig),
    };

    private static void RestLimbs(PoseClip c, CreatureRig rig, float t)
    {
        foreach (var (name, _) in rig.Legs) Hold(c, name, t);
        foreach (var (name, _) in rig.Arms) Hold(c, name, t);
    }

    // ---- four legs, and leaning two-legged dinosaurs ----

    private static ClipSet WalkerClips(CreatureKind k, CreatureRig rig)
    {
        bool biped = k.Plan == BodyPlan.Biped;
        var idle = new PoseClip("Idle", loop: true);
        Bob(idle, rig.Body, k.Depth * 0.015f, 3f, 2);
        RestLimbs(idle, rig, 3f);
        idle.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(4, -22, 0)), (1.5f, new Vector3(biped ? 8 : 28, 0, 0)), (2.2f, new Vector3(6, 20, 0)), (3f, Vector3.Zero));
        Swing(idle, "Tail", new Vector3(0, 14, 0), 1.5f, 0);

        float tw = Stride(k, 0.9f);
        var walk = new PoseClip("Walk", loop: true);
        Bob(walk, rig.Body, k.Depth * 0.04f, tw, 2);
        float amp = biped ? 28f : 24f;
        foreach (var (name, _) in rig.Legs)
        {
            float phase = name switch { "LegFL" or "LegBR" or "LegL" => 0f, _ => 0.5f };
            Swing(walk, name, new Vector3(amp, 0, 0), tw, phase);
        }
        foreach (var (name, _) in rig.Arms) Swing(walk, name, new Vector3(12, 0, 0), tw, name.EndsWith('L') ? 0.5f : 0f);
        Swing(walk, "Neck", new Vector3(5, 0, 0), tw / 2, 0.25f);
        Swing(walk, "Tail", new Vector3(4, 12, 0), tw, 0);

        float tr = Stride(k, 0.5f);
        var run = new PoseClip("Run", loop: true);
        Bob(run, rig.Body, k.Depth * 0.1f, tr, 1);
        foreach (var (name, _) in rig.Legs)
        {
            float phase = biped ? (name == "LegL" ? 0f : 0.5f) : name switch { "LegFL" => 0f, "LegFR" => 0.1f, "LegBL" => 0.5f, _ => 0.6f };
            Swing(run, name, new Vector3(biped ? 48 : 42, 0, 0), tr, phase);
        }
        foreach (var (name, _) in rig.Arms) Swing(run, name, new Vector3(20, 0, 0), tr, name.EndsWith('L') ? 0.5f : 0f, new Vector3(-30, 0, 0));
        Swing(run, "Neck", new Vector3(8, 0, 0), tr, 0.3f, new Vector3(biped ? 15 : 10, 0, 0));
        Swing(run, "Tail", new Vector3(10, 6, 0), tr, 0.2f, new Vector3(-12, 0, 0));

        // Attack: rear up and lunge with the head.
        var attack = new PoseClip("Attack", loop: false);
        var up = rig.Body + new Vector3(0, k.Depth * 0.3f, -k.Length * 0.05f);
        attack.Position("Body", (0, rig.Body), (0.3f, up), (0.55f, rig.Body + new Vector3(0, 0, k.Length * 0.08f)), (0.8f, rig.Body));
        attack.EulerRotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(-24, 0, 0)), (0.55f, new Vector3(6, 0, 0)), (0.8f, Vector3.Zero));
        foreach (var (name, _) in rig.Legs)
        {
            bool front = name is "LegFL" or "LegFR";
            var pose = front ? new Vector3(-55, 0, 0) : new Vector3(18, 0, 0);
            attack.EulerRotation(name, (0, Vector3.Zero), (0.3f, pose), (0.55f, pose * 0.3f), (0.8f, Vector3.Zero));
        }
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.3f, new Vector3(-20, 0, 0)), (0.5f, new Vector3(22, 0, 0)), (0.8f, Vector3.Zero));
        Hold(attack, "Tail", 0.8f, new Vector3(-20, 0, 0));

        var death = Death(k, rig, new Vector3(4, 0, 88));
        foreach (var (name, _) in rig.Legs)
            death.EulerRotation(name, (0, Vector3.Zero), (0.6f, new Vector3(-10, 0, 0)), (1.2f, new Vector3(name.Contains('F') ? -25 : 20, 0, 0)));
        return new ClipSet(idle, walk, run, attack, death);
    }

    /// <summary>Falls over: the body turns to <paramref name="fallen"/> and comes down to lie on the ground; the head droops.</summary>
    private static PoseClip Death(CreatureKind k, CreatureRig rig, Vector3 fallen)
    {
        var c = new PoseClip("Death", loop: false);
        var lying = new Vector3(rig.Body.X, rig.LyingHeight, rig.Body.Z);
        c.Position("Body", (0, rig.Body), (0.25f, rig.Body + new Vector3(0, k.Depth * 0.08f, 0)), (0.8f, lying), (0.95f, lying + new Vector3(0, k.Depth * 0.04f, 0)), (1.2f, lying));
        c.EulerRotation("Body", (0, Vector3.Zero), (0.25f, fallen * 0.1f), (0.8f, fallen), (1.2f, fallen));
        c.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(20, 0, 10)), (1.2f, new Vector3(35, 0, 15)));
        c.EulerRotation("Tail", (0, Vector3.Zero), (1.2f, new Vector3(-10, 20, 0)));
        return c;
    }

    // ---- upright two-legged (troll, monkey) ----

    private static ClipSet UprightClips(CreatureKind k, CreatureRig rig)
    {
        var idle = new PoseClip("Idle", loop: true);
        Bob(idle, rig.Body, k.Length * 0.02f, 2.4f, 2);
        Swing(idle, "Body", new Vector3(0, 6, 2), 2.4f, 0);
        foreach (var (name, _) in rig.Legs) Hold(idle, name, 2.4f);
        foreach (var (name, _) in rig.Arms) Swing(idle, name, new Vector3(5, 0, 0), 2.4f, name.EndsWith('L') ? 0.5f : 0f, new Vector3(0, 0, name.EndsWith('L') ? -8 : 8));
        idle.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(0, 25, 0)), (1.6f, new Vector3(0, -25, 0)), (2.4f, Vector3.Zero));
        Swing(idle, "Tail", new Vector3(0, 20, 0), 2.4f, 0);

        float tw = Stride(k, 0.8f);
        var walk = new PoseClip("Walk", loop: true);
        Bob(walk, rig.Body, k.Length * 0.04f, tw, 2);
        Swing(walk, "Body", new Vector3(0, 6, 4), tw, 0);
        foreach (var (name, _) in rig.Legs) Swing(walk, name, new Vector3(28, 0, 0), tw, name.EndsWith('L') ? 0f : 0.5f);
        foreach (var (name, _) in rig.Arms) Swing(walk, name, new Vector3(24, 0, 0), tw, name.EndsWith('L') ? 0.5f : 0f);
        Swing(walk, "Tail", new Vector3(0, 18, 0), tw, 0);

        float tr = Stride(k, 0.5f);
        var run = new PoseClip("Run", loop: true);
        Bob(run, rig.Body, k.Length * 0.08f, tr, 2);
        Swing(run, "Body", new Vector3(4, 8, 0), tr, 0, new Vector3(14, 0, 0));
        foreach (var (name, _) in rig.Legs) Swing(run, name, new Vector3(48, 0, 0), tr, name.EndsWith('L') ? 0f : 0.5f, new Vector3(-10, 0, 0));
        foreach (var (name, _) in rig.Arms) Swing(run, name, new Vector3(45, 0, 0), tr, name.EndsWith('L') ? 0.5f : 0f);
        Hold(run, "Neck", tr, new Vector3(-12, 0, 0));

        // Attack: the right arm winds back, swings over the head and throws.
        var attack = new PoseClip("Attack", loop: false);
        attack.EulerRotation("Body", (0, Vector3.Zero), (0.25f, new Vector3(-10, -25, 0)), (0.45f, new Vector3(18, 20, 0)), (0.9f, Vector3.Zero));
        attack.Position("Body", (0, rig.Body), (0.25f, rig.Body + new Vector3(0, -k.Leg * 0.08f, 0)), (0.45f, rig.Body + new Vector3(0, k.Leg * 0.05f, 0)), (0.9f, rig.Body));
        attack.EulerRotation("ArmR", (0, Vector3.Zero), (0.25f, new Vector3(60, 0, 20)), (0.45f, new Vector3(-170, 0, 10)), (0.6f, new Vector3(-80, 0, 0)), (0.9f, Vector3.Zero));
        attack.EulerRotation("ArmL", (0, Vector3.Zero), (0.25f, new Vector3(-40, 0, -20)), (0.6f, new Vector3(20, 0, -10)), (0.9f, Vector3.Zero));
        attack.EulerRotation("LegL", (0, Vector3.Zero), (0.25f, new Vector3(-25, 0, 0)), (0.9f, Vector3.Zero));
        attack.EulerRotation("LegR", (0, Vector3.Zero), (0.25f, new Vector3(15, 0, 0)), (0.9f, Vector3.Zero));
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.45f, new Vector3(15, 0, 0)), (0.9f, Vector3.Zero));

        var death = new PoseClip("Death", loop: false);
        var lying = new Vector3(0, k.Depth * 0.45f, -k.Leg * 0.4f);
        death.Position("Body", (0, rig.Body), (0.3f, rig.Body + new Vector3(0, -k.Leg * 0.25f, 0)), (0.9f, lying), (1.05f, lying + new Vector3(0, k.Depth * 0.1f, 0)), (1.3f, lying));
        death.EulerRotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(12, 0, 0)), (0.9f, new Vector3(-88, 0, 6)), (1.3f, new Vector3(-90, 0, 6)));
        foreach (var (name, _) in rig.Legs) death.EulerRotation(name, (0, Vector3.Zero), (0.3f, new Vector3(-30, 0, 0)), (1.3f, new Vector3(-80, 0, name.EndsWith('L') ? -12 : 12)));
        foreach (var (name, _) in rig.Arms) death.EulerRotation(name, (0, Vector3.Zero), (1.3f, new Vector3(-150, 0, name.EndsWith('L') ? -40 : 40)));
        death.EulerRotation("Neck", (0, Vector3.Zero), (1.3f, new Vector3(-20, 30, 0)));
        return new ClipSet(idle, walk, run, attack, death);
    }

    // ---- flyers ----

    private static void Flap(PoseClip c, float t, float amp, float bias, float outerLag = 0.12f)
    {
        Swing(c, "WingR", new Vector3(0, 0, amp), t, 0, new Vector3(0, 0, bias));
        Swing(c, "WingL", new Vector3(0, 0, -amp), t, 0, new Vector3(0, 0, -bias));
        Swing(c, "WingR_Outer", new Vector3(0, 0, amp * 0.6f), t, -outerLag);
        Swing(c, "WingL_Outer", new Vector3(0, 0, -amp * 0.6f), t, -outerLag);
    }

    private static ClipSet FlyerClips(CreatureKind k, CreatureRig rig)
    {
        var idle = new PoseClip("Idle", loop: true);
        Flap(idle, 1.2f, 28, 5);
        Bob(idle, rig.Body, 0.12f, 1.2f, 1);
        Swing(idle, "Neck", new Vector3(6, 10, 0), 2.4f, 0);
        Swing(idle, "Tail", new Vector3(8, 0, 0), 1.2f, 0.3f);
        foreach (var (name, _) in rig.Legs) Hold(idle, name, 1.2f, new Vector3(60, 0, 0));

        var walk = new PoseClip("Walk", loop: true);
        Flap(walk, 0.9f, 34, 4);
        Bob(walk, rig.Body, 0.15f, 0.9f, 1);
        foreach (var (name, _) in rig.Legs) Hold(walk, name, 0.9f, new Vector3(70, 0, 0));

        var run = new PoseClip("Run", loop: true);
        Flap(run, 0.6f, 38, 2);
        Bob(run, rig.Body, 0.1f, 0.6f, 1);
        Hold(run, "Body", 0.6f, new Vector3(8, 0, 0));
        Hold(run, "Neck", 0.6f, new Vector3(-10, 0, 0));
        foreach (var (name, _) in rig.Legs) Hold(run, name, 0.6f, new Vector3(80, 0, 0));

        var attack = new PoseClip("Attack", loop: false);
        attack.EulerRotation("WingR", (0, Vector3.Zero), (0.25f, new Vector3(0, -10, 55)), (0.5f, new Vector3(0, 10, -30)), (0.8f, Vector3.Zero));
        attack.EulerRotation("WingL", (0, Vector3.Zero), (0.25f, new Vector3(0, 10, -55)), (0.5f, new Vector3(0, -10, 30)), (0.8f, Vector3.Zero));
        attack.EulerRotation("Neck", (0, Vector3.Zero), (0.25f, new Vector3(-30, 0, 0)), (0.45f, new Vector3(25, 0, 0)), (0.8f, Vector3.Zero));
        attack.EulerRotation("Body", (0, Vector3.Zero), (0.25f, new Vector3(-15, 0, 0)), (0.8f, Vector3.Zero));

        var death = new PoseClip("Death", loop: false);
        var low = rig.Body + new Vector3(0, -0.6f, 0);
        death.Position("Body", (0, rig.Body), (0.3f, rig.Body + new Vector3(0, 0.3f, 0)), (1.2f, low));
        death.EulerRotation("Body", (0, Vector3.Zero), (0.3f, new Vector3(-20, 0, 30)), (1.2f, new Vector3(20, 0, 160)));
        death.EulerRotation("WingR", (0, Vector3.Zero), (1.2f, new Vector3(0, 40, -70)));
        death.EulerRotation("WingL", (0, Vector3.Zero), (1.2f, new Vector3(0, -40, 70)));
        death.EulerRotation("WingR_Outer", (0, Vector3.Zero), (1.2f, new Vector3(0, 0, -90)));
        death.EulerRotation("WingL_Outer", (0, Vector3.Zero), (1.2f, new Vector3(0, 0, 90)));
        death.EulerRotation("Neck", (0, Vector3.Zero), (1.2f, new Vector3(40, 0, 0)));
        return new ClipSet(idle, walk, run, attack, death);
    }
}
