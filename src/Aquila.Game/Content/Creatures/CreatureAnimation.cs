using Aquila.Platform.Animation;

namespace Aquila.Game.Content.Creatures;

/// <summary>
/// Each creature's animation state machine: states "Idle", "Walk", "Run", "Attack" and "Death"
/// switched by the bool parameters of the same names, and a short flinch, "Hit", fired by the
/// trigger of that name. An attack or a flinch plays to its end before the creature goes back
/// to standing, walking or running; "Death" wins over everything and stays until "Death" is
/// cleared (a pooled creature spawned again). Clips are made per kind from its rig: the walk and
/// the run plant each foot on the ground for its stance at the speed the gait is made for (see
/// <see cref="GaitOf"/>), so a long-legged zebra strides slower than a rabbit scampers.
/// </summary>
public static partial class CreatureAnimation
{
    public static readonly string[] States = ["Idle", "Walk", "Run", "Attack", "Death"];
    /// <summary>The trigger of the flinch a creature gives when a shot hurts it.</summary>
    public const string HitTrigger = "Hit";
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

    /// <summary>The clips of <paramref name="kind"/> by state name ("Idle", "Walk", "Run", "Attack", "Hit", "Death"), for tools and tests.</summary>
    public static IReadOnlyDictionary<string, PoseClip> ClipsOf(CreatureKind kind)
    {
        var c = Clips(kind, new CreatureRig(kind));
        return new Dictionary<string, PoseClip> { ["Idle"] = c.Idle, ["Walk"] = c.Walk, ["Run"] = c.Run, ["Attack"] = c.Attack, ["Hit"] = c.Hit, ["Death"] = c.Death };
    }

    private static AnimatorController Build(CreatureKind k)
    {
        var rig = new CreatureRig(k);
        var ac = new AnimatorController(k.Name);
        foreach (var s in States) ac.AddBool(s);
        ac.AddTrigger(HitTrigger);
        var clips = Clips(k, rig);
        var idle = ac.AddState("Idle", clips.Idle);
        var walk = ac.AddState("Walk", clips.Walk);
        var run = ac.AddState("Run", clips.Run);
        var attack = ac.AddState("Attack", clips.Attack);
        var hit = ac.AddState("Hit", clips.Hit);
        var death = ac.AddState("Death", clips.Death);
        ac.BaseLayer.DefaultState = idle;

        ac.AnyState.AddTransition(death, 0.15f).When("Death");
        var moving = new[] { (idle, "Idle"), (walk, "Walk"), (run, "Run") };
        foreach (var (from, _) in moving)
        {
            foreach (var (to, p) in moving)
                if (to != from) from.AddTransition(to, 0.2f).When(p).WhenNot("Death");
            from.AddTransition(attack, 0.08f).When("Attack").WhenNot("Death");
            from.AddTransition(hit, 0.05f).When(HitTrigger).WhenNot("Death");
        }
        foreach (var (to, p) in moving) attack.AddTransition(to, 0.2f, exitTime: 0.95f).When(p).WhenNot("Death");
        attack.AddTransition(idle, 0.2f, exitTime: 1f).WhenNot("Death");
        hit.AddTransition(attack, 0.08f).When("Attack").WhenNot("Death");
        foreach (var (to, p) in moving) hit.AddTransition(to, 0.15f, exitTime: 0.9f).When(p).WhenNot("Death");
        hit.AddTransition(idle, 0.15f, exitTime: 1f).WhenNot("Death");
        foreach (var (to, p) in moving) death.AddTransition(to, 0.1f).When(p).WhenNot("Death");
        return ac;
    }

    private readonly record struct ClipSet(PoseClip Idle, PoseClip Walk, PoseClip Run, PoseClip Attack, PoseClip Hit, PoseClip Death);

    private static ClipSet Clips(CreatureKind k, CreatureRig rig) => k.Plan switch
    {
        BodyPlan.Flyer => FlyerClips(k, rig),
        BodyPlan.Biped when k.Upright => UprightClips(k, rig),
        _ => WalkerClips(k, rig),
    };

    // ---- building blocks ----

    /// <summary>A looping sine swing about one axis: <paramref name="axisDeg"/> degrees, period <paramref name="t"/>, phase 0..1.</summary>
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

    private static void Hold(PoseClip c, string part, float t, Vector3 degrees = default) => c.EulerRotation(part, (0, degrees), (t, degrees));

    /// <summary>Every leg bent as it stands at rest, for the whole of a clip.</summary>
    private static void RestLegs(PoseClip c, CreatureRig rig, float t)
    {
        foreach (var leg in rig.Legs)
        {
            var (u, l) = rig.RestAngles(leg);
            Hold(c, leg.Name, t, new Vector3(u, 0, 0));
            Hold(c, leg.LowerName, t, new Vector3(l, 0, 0));
        }
    }

    /// <summary>
    /// Keys "Body" at the poses <paramref name="body"/> gives for <paramref name="keys"/> + 1 times
    /// over <paramref name="length"/> seconds, and every leg for which <paramref name="foot"/> gives
    /// a sole position (model space) bent to put its sole there while the body moves above it.
    /// </summary>
    private static void BodyAndLegs(PoseClip c, CreatureRig rig, float length, int keys, Func<float, (Vector3 Offset, Vector3 Degrees)> body, Func<CreatureRig.Leg, float, Vector3?> foot)
    {
        var pos = new (float, Vector3)[keys + 1];
        var rot = new (float, Vector3)[keys + 1];
        var legs = rig.Legs.Where(l => foot(l, 0f).HasValue).ToArray();
        var upper = legs.Select(_ => new (float, Vector3)[keys + 1]).ToArray();
        var lower = legs.Select(_ => new (float, Vector3)[keys + 1]).ToArray();
        for (int i = 0; i <= keys; i++)
        {
            float t = length * i / keys;
            var (offset, deg) = body(t);
            var p = rig.Body + offset;
            pos[i] = (t, p);
            rot[i] = (t, deg);
            var inv = Quaternion.Inverse(Rotation.Euler(deg.X, deg.Y, deg.Z));
            for (int j = 0; j < legs.Length; j++)
            {
                var (u, l) = Solve(rig, legs[j], foot(legs[j], t)!.Value, p, inv);
                upper[j][i] = (t, new Vector3(u, 0, 0));
                lower[j][i] = (t, new Vector3(l, 0, 0));
            }
        }
        c.Position("Body", pos);
        c.EulerRotation("Body", rot);
        for (int j = 0; j < legs.Length; j++)
        {
            c.EulerRotation(legs[j].Name, upper[j]);
            c.EulerRotation(legs[j].LowerName, lower[j]);
        }
    }

    /// <summary>Where a leg's sole stands at rest: on the ground straight below its hip.</summary>
    private static Vector3 Standing(CreatureRig rig, CreatureRig.Leg leg) => new(rig.Body.X + leg.Hip.X, rig.Ground, rig.Body.Z + leg.Hip.Z);

    /// <summary>As <see cref="BodyAndLegs"/> with the chosen legs' soles kept where they stand at rest.</summary>
    private static void PlantedBody(PoseClip c, CreatureRig rig, float length, int keys, Func<float, (Vector3 Offset, Vector3 Degrees)> body, Func<CreatureRig.Leg, bool> planted) =>
        BodyAndLegs(c, rig, length, keys, body, (leg, _) => planted(leg) ? Standing(rig, leg) : null);

    /// <summary>A value at <paramref name="t"/> along straight lines between keys (held before the first and after the last).</summary>
    private static Vector3 Along((float Time, Vector3 Value)[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
            if (t <= keys[i].Time)
            {
                float f = (t - keys[i - 1].Time) / MathF.Max(1e-6f, keys[i].Time - keys[i - 1].Time);
                float e = f * f * (3f - 2f * f);
                return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, e);
            }
        return keys[^1].Value;
    }

    /// <summary>The leg's angles that put its sole on <paramref name="foot"/> (model space) with the body at <paramref name="bodyAt"/>, turned by the inverse of <paramref name="bodyInverse"/>.</summary>
    private static (float Upper, float Lower) Solve(CreatureRig rig, CreatureRig.Leg leg, Vector3 foot, Vector3 bodyAt, Quaternion bodyInverse)
    {
        var local = Vector3.Transform(foot - bodyAt, bodyInverse) - leg.Hip;
        return LegIk.Solve(new Vector2(local.Z, local.Y), leg.Upper, leg.Lower, leg.KneeForward);
    }

    /// <summary>Falls over: the body turns to <paramref name="fallen"/> and comes down to lie on the ground; the head and tail come to rest on it; legs go limp.</summary>
    private static PoseClip Death(CreatureKind k, CreatureRig rig, Vector3 fallen, Vector3 lying)
    {
        // At death the game lowers a raised model onto its pivot: the fall starts from where the
        // body stood and ends on the ground at the pivot's height.
        var c = new PoseClip("Death", loop: false);
        var stood = rig.Body + new Vector3(0, k.Lift, 0);
        c.Position("Body", (0, stood), (0.25f, stood + new Vector3(0, k.Depth * 0.06f, 0)), (0.8f, lying), (0.95f, lying + new Vector3(0, k.Depth * 0.04f, 0)), (1.2f, lying));
        c.EulerRotation("Body", (0, Vector3.Zero), (0.25f, fallen * 0.1f), (0.8f, fallen), (1.2f, fallen));
        var (neck, tail) = Resting(k, rig, lying, fallen);
        c.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, neck * 0.6f), (1.2f, neck));
        c.EulerRotation("Tail", (0, Vector3.Zero), (1.2f, tail));
        foreach (var leg in rig.Legs)
        {
            var (u, l) = rig.RestAngles(leg);
            float limp = leg.KneeForward ? 1f : -1f;
            c.EulerRotation(leg.Name, (0, new Vector3(u, 0, 0)), (0.6f, new Vector3(u - 8, 0, 0)), (1.2f, new Vector3(u * 0.5f - limp * 15f, 0, 0)));
            c.EulerRotation(leg.LowerName, (0, new Vector3(l, 0, 0)), (1.2f, new Vector3(l * 0.6f + limp * 25f, 0, 0)));
        }
        return c;
    }

    /// <summary>
    /// How the neck and the tail turn (degrees) so that, with the body lying at <paramref name="at"/>
    /// turned by <paramref name="turned"/>, the head and the tail come to rest on the ground without
    /// sinking into it (the lowest point of their meshes as near the ground as a grid of turns
    /// allows, the head rather flat than on its nose or horns).
    /// </summary>
    private static (Vector3 Neck, Vector3 Tail) Resting(CreatureKind k, CreatureRig rig, Vector3 at, Vector3 turned)
    {
        var body = Rotation.Euler(turned.X, turned.Y, turned.Z);
        var meshes = CreatureModel.MeshesOf(k);
        var head = meshes.TryGetValue("Head", out var hm) ? hm.Vertices : [];
        var tail = meshes.TryGetValue("Tail", out var tm) ? tm.Vertices : [];
        Vector3 bestNeck = Vector3.Zero, bestTail = Vector3.Zero;
        float neckScore = float.MaxValue, tailScore = float.MaxValue;
        for (int p = -90; p <= 90; p += 15)
            for (int y = -60; y <= 60; y += 15)
                for (int r = -90; r <= 90; r += 15)
                {
                    var turn = Rotation.Euler(p, y, r);
                    float effort = 0.0005f * (MathF.Abs(p) + MathF.Abs(y) + MathF.Abs(r));
                    var whole = body * turn;
                    var headAt = at + Vector3.Transform(rig.Neck + Vector3.Transform(rig.Head, turn), body);
                    float ahead = MathF.Abs(Vector3.Transform(Vector3.UnitZ, whole).Y);
                    float s = MathF.Abs(Lowest(head, headAt, whole)) / MathF.Max(0.1f, k.Head) * 4f + ahead * 0.3f + effort;
                    if (s < neckScore) { neckScore = s; bestNeck = new Vector3(p, y, r); }
                    if (tail.Length == 0) continue;
                    float t = MathF.Abs(Lowest(tail, at + Vector3.Transform(rig.Tail, body), whole)) / MathF.Max(0.1f, k.Tail) + effort;
                    if (t < tailScore) { tailScore = t; bestTail = new Vector3(p, y, r); }
                }
        return (bestNeck, bestTail);
    }

    /// <summary>The lowest height of <paramref name="points"/> turned by <paramref name="turn"/> and placed at <paramref name="at"/>.</summary>
    private static float Lowest(Vector3[] points, Vector3 at, Quaternion turn)
    {
        // Only the height is needed: the second column of the rotation.
        var m = Matrix4x4.CreateFromQuaternion(turn);
        float low = float.MaxValue;
        foreach (var v in points) low = MathF.Min(low, v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32);
        return at.Y + low;
    }
}
