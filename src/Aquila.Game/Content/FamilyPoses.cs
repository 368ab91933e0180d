using Aquila.Platform.Animation;

namespace Aquila.Game.Content;

/// <summary>
/// The eagle family's poses on the eagle model's parts: the partner perching, brooding, feeding and
/// flying; the young at three ages (a downy chick, a fledgling that hops and flaps, a juvenile).
/// Every standing pose is keyed from its joint angles: the body is placed so that the lower foot
/// rests on the surface the family member's root stands on (<see cref="Surface"/> below the model's
/// origin), and the brooding body rests on it with its belly.
/// </summary>
public static class FamilyPoses
{
    /// <summary>The root's surface in model units below the model's origin (the holders lift the model 0.28 of its scale).</summary>
    public const float Surface = -0.28f;

    /// <summary>How each age differs from the grown eagle: part scales that every clip of that age keys.</summary>
    public enum Age { Grown, Chick, Fledgling }

    // The model's rest joints (EagleModel): hip in the body, ankle in the leg, and the sole under the ankle.
    private static readonly Vector3 Hip = new(0, -0.17f, 0.02f);
    private static readonly Vector3 Ankle = new(0, -0.2f, 0.03f);
    private const float Sole = 0.01f;

    /// <summary>The lowest point of the body's two ellipsoids, below the body's origin, at a nose-up pitch (degrees, negative up).</summary>
    private static float BellyDrop(float pitch)
    {
        float a = pitch * Mathx.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        float main = MathF.Sqrt(0.22f * c * 0.22f * c + 0.46f * s * 0.46f * s);
        float chestCentre = -0.05f * c - 0.16f * s;
        float chest = -chestCentre + MathF.Sqrt(0.18f * c * 0.18f * c + 0.24f * s * 0.24f * s);
        return MathF.Max(main, chest);
    }

    /// <summary>How long the legs are kept: the family's legs are feathered down to short, thick shanks.</summary>
    private static float LegScale(Age age) => age == Age.Chick ? 0.9f : 0.75f;

    /// <summary>Where the sole of a leg is below the body's origin for the body's and the leg's angles.</summary>
    private static float FootY(Vector3 body, Vector3 leg, float legScale)
    {
        var inBody = Hip + Vector3.Transform((Ankle - new Vector3(0, Sole, 0)) * legScale, Rotation.Euler(leg));
        return Vector3.Transform(inBody, Rotation.Euler(body)).Y;
    }

    /// <summary>One key of a standing pose: body angles, each leg's angles, and how high the body is lifted off the planted foot.</summary>
    private readonly record struct Stance(float T, Vector3 Body, Vector3 LegL, Vector3 LegR, float Lift = 0f);

    /// <summary>Keys the body, its height and the legs so that the lower sole rests on the surface (plus the stance's lift).</summary>
    private static PoseClip Stand(PoseClip c, Age age, params Stance[] keys)
    {
        float s = LegScale(age);
        c.EulerRotation("Body", keys.Select(k => (k.T, k.Body)).ToArray());
        c.Position("Body", keys.Select(k =>
        {
            float foot = MathF.Min(FootY(k.Body, k.LegL, s), FootY(k.Body, k.LegR, s));
            return (k.T, new Vector3(0, Surface - foot + k.Lift, 0));
        }).ToArray());
        c.EulerRotation("LegL", keys.Select(k => (k.T, k.LegL)).ToArray());
        c.EulerRotation("LegR", keys.Select(k => (k.T, k.LegR)).ToArray());
        // The feet stay flat on the ground whatever the legs swing to, so the toes never dig in.
        c.EulerRotation("LegL/FootL", keys.Select(k => (k.T, new Vector3(-k.Body.X - k.LegL.X, 0, 0))).ToArray());
        c.EulerRotation("LegR/FootR", keys.Select(k => (k.T, new Vector3(-k.Body.X - k.LegR.X, 0, 0))).ToArray());
        return Shape(c, age, keys[^1].T);
    }

    /// <summary>The age's proportions: a chick is a big head on a round body with stubs for wings; a fledgling's wings and tail are still short.</summary>
    private static PoseClip Shape(PoseClip c, Age age, float end)
    {
        void Hold(string part, Vector3 v) => c.Scale(part, (0, v), (end, v));
        switch (age)
        {
            case Age.Grown:
                Hold("LegL", new Vector3(1.35f, LegScale(age), 1.35f));
                Hold("LegR", new Vector3(1.35f, LegScale(age), 1.35f));
                break;
            case Age.Chick:
                Hold("Head", new Vector3(1.55f));
                Hold("Neck", new Vector3(1.1f, 0.7f, 0.6f));
                Hold("WingL", new Vector3(0.42f));
                Hold("WingR", new Vector3(0.42f));
                Hold("WingL_Tip", new Vector3(0.01f));
                Hold("WingR_Tip", new Vector3(0.01f));
                Hold("Tail", new Vector3(0.45f, 1f, 0.3f));
                Hold("LegL", new Vector3(1.5f, LegScale(age), 1.5f));
                Hold("LegR", new Vector3(1.5f, LegScale(age), 1.5f));
                break;
            case Age.Fledgling:
                Hold("LegL", new Vector3(1.35f, LegScale(age), 1.35f));
                Hold("LegR", new Vector3(1.35f, LegScale(age), 1.35f));
                Hold("Head", new Vector3(1.18f));
                Hold("WingL_Tip", new Vector3(0.7f));
                Hold("WingR_Tip", new Vector3(0.7f));
                Hold("Tail", new Vector3(0.8f, 1f, 0.6f));
                break;
        }
        return c;
    }

    private static PoseClip Wings(PoseClip c, string part, params (float T, Vector3 Right)[] keys)
    {
        c.EulerRotation(part.Replace("#", "R"), keys.Select(k => (k.T, k.Right)).ToArray());
        c.EulerRotation(part.Replace("#", "L"), keys.Select(k => (k.T, new Vector3(k.Right.X, -k.Right.Y, -k.Right.Z))).ToArray());
        return c;
    }

    /// <summary>
    /// Wings folded along the back, as an eagle holds them standing; <paramref name="lift"/> raises
    /// the folded wings' tips about the body's cross axis so they stay along an upright back.
    /// </summary>
    private static PoseClip Folded(PoseClip c, float end, float droop = 0f, float lift = 0f)
    {
        var raise = Rotation.Euler(lift, 0, 0);
        var right = raise * Rotation.Euler(0, 82, -18 - droop);
        var left = raise * Rotation.Euler(0, -82, 18 + droop);
        c.Rotation("WingR", (0, right), (end, right));
        c.Rotation("WingL", (0, left), (end, left));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 168, 4)), (end, new Vector3(0, 168, 4)));
        Wings(c, "Wing#_Tip", (0, new Vector3(0, 8, 0)), (end, new Vector3(0, 8, 0)));
        return c;
    }

    private static Vector3 Up(float pitch) => new(pitch, 0, 0);

    /// <summary>Perched upright: the body raised 40 degrees, legs straight under it, the tail down behind, the head turning.</summary>
    public static PoseClip Perch(Age age = Age.Grown)
    {
        float pitch = age == Age.Chick ? -24f : -33f;
        var c = Folded(new PoseClip("Idle", loop: true), 3f, lift: -pitch * 0.7f);
        var legs = Up(-pitch);
        Stand(c, age, new Stance(0, Up(pitch), legs, legs), new Stance(1.5f, Up(pitch + 3f), legs - Up(3f), legs - Up(3f), 0.004f), new Stance(3f, Up(pitch), legs, legs));
        // The neck brings the head level again; the tail hangs near the surface behind the feet.
        float neck = -pitch * 0.8f;
        c.EulerRotation("Neck", (0, Up(neck)), (0.8f, new Vector3(neck, 30, 0)), (1.5f, Up(neck + 4f)), (2.2f, new Vector3(neck, -26, 0)), (3f, Up(neck)));
        c.EulerRotation("Tail", (0, Up(-pitch + 4f)), (3f, Up(-pitch + 4f)));
        return c;
    }

    /// <summary>Feeding: standing over the food and tearing at it, the head dipping and pulling back.</summary>
    public static PoseClip Feed()
    {
        const float pitch = -18f;
        var c = Folded(new PoseClip("Eat", loop: true), 2f, 6f);
        var legs = Up(-pitch + 6f);
        Stand(c, Age.Grown, new Stance(0, Up(pitch), legs, legs), new Stance(0.3f, Up(pitch + 6f), legs, legs), new Stance(0.6f, Up(pitch), legs, legs),
            new Stance(1.3f, Up(pitch + 6f), legs, legs), new Stance(2f, Up(pitch), legs, legs));
        c.EulerRotation("Neck", (0, Up(30)), (0.3f, Up(62)), (0.45f, Up(50)), (0.6f, Up(30)), (1.3f, new Vector3(62, 12, 0)), (1.5f, new Vector3(48, -8, 0)), (2f, Up(30)));
        c.EulerRotation("Tail", (0, Up(14)), (2f, Up(14)));
        return c;
    }

    /// <summary>Brooding: settled low on the eggs, belly on the nest, the wings loosened over them, the head up and watchful.</summary>
    public static PoseClip Brood()
    {
        const float pitch = -8f;
        var c = new PoseClip("Brood", loop: true);
        Wings(c, "Wing#", (0, new Vector3(0, 78, -22)), (2f, new Vector3(0, 76, -24)), (4f, new Vector3(0, 78, -22)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 160, 6)), (4f, new Vector3(0, 160, 6)));
        Wings(c, "Wing#_Tip", (0, new Vector3(0, 8, 0)), (4f, new Vector3(0, 8, 0)));
        float rest = Surface + BellyDrop(pitch);
        c.EulerRotation("Body", (0, Up(pitch)), (2f, Up(pitch - 2f)), (4f, Up(pitch)));
        c.Position("Body", (0, new Vector3(0, rest, 0)), (2f, new Vector3(0, Surface + BellyDrop(pitch - 2f) + 0.006f, 0)), (4f, new Vector3(0, rest, 0)));
        // Legs folded under the belly, out of sight.
        c.EulerRotation("LegL", (0, Up(-70)), (4f, Up(-70)));
        c.EulerRotation("LegR", (0, Up(-70)), (4f, Up(-70)));
        c.Scale("LegL", (0, new Vector3(1f, 0.5f, 1f)), (4f, new Vector3(1f, 0.5f, 1f)));
        c.Scale("LegR", (0, new Vector3(1f, 0.5f, 1f)), (4f, new Vector3(1f, 0.5f, 1f)));
        c.EulerRotation("Neck", (0, Up(-4)), (1.2f, new Vector3(-6, 24, 0)), (2.4f, Up(-2)), (3.2f, new Vector3(-6, -22, 0)), (4f, Up(-4)));
        c.EulerRotation("Tail", (0, Up(-6)), (4f, Up(-6)));
        return c;
    }

    /// <summary>Walking: upright, a step of each foot, the body rocking over the planted one.</summary>
    public static PoseClip Walk(Age age = Age.Grown)
    {
        float pitch = age == Age.Chick ? -20f : -34f;
        var c = Folded(new PoseClip("Walk", loop: true), 0.6f, lift: -pitch * 0.7f);
        var v = Up(-pitch);
        Stand(c, age,
            new Stance(0, new Vector3(pitch, 0, -5), v + Up(24), v - Up(22)),
            new Stance(0.15f, new Vector3(pitch, 0, 0), v, v - Up(8)),
            new Stance(0.3f, new Vector3(pitch, 0, 5), v - Up(22), v + Up(24)),
            new Stance(0.45f, new Vector3(pitch, 0, 0), v - Up(8), v),
            new Stance(0.6f, new Vector3(pitch, 0, -5), v + Up(24), v - Up(22)));
        float neck = -pitch * 0.8f;
        c.EulerRotation("Neck", (0, Up(neck - 6)), (0.15f, Up(neck + 8)), (0.3f, Up(neck - 6)), (0.45f, Up(neck + 8)), (0.6f, Up(neck - 6)));
        c.EulerRotation("Tail", (0, Up(-pitch + 4f)), (0.6f, Up(-pitch + 4f)));
        return c;
    }

    /// <summary>The fledgling's way about: short hops on both feet, the half-grown wings opening and beating with each.</summary>
    public static PoseClip Hop()
    {
        const float pitch = -38f;
        var c = new PoseClip("Walk", loop: true);
        var v = Up(-pitch);
        Stand(c, Age.Fledgling,
            new Stance(0, Up(pitch + 4), v + Up(8), v + Up(8), 0.03f),
            new Stance(0.1f, Up(pitch - 4), v - Up(16), v - Up(16), 0.15f),
            new Stance(0.2f, Up(pitch), v - Up(6), v - Up(6), 0.08f),
            new Stance(0.28f, Up(pitch + 4), v + Up(8), v + Up(8), 0.03f),
            new Stance(0.5f, Up(pitch + 4), v + Up(8), v + Up(8), 0.03f));
        // The wings open on the push and beat down as it lands.
        Wings(c, "Wing#", (0, new Vector3(0, 82, 0)), (0.1f, new Vector3(0, 10, 50)), (0.22f, new Vector3(0, 16, 6)), (0.34f, new Vector3(0, 60, 4)), (0.44f, new Vector3(0, 82, 0)), (0.5f, new Vector3(0, 82, 0)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 168, 4)), (0.1f, new Vector3(0, 20, -10)), (0.22f, new Vector3(0, 14, 6)), (0.34f, new Vector3(0, 120, 4)), (0.44f, new Vector3(0, 168, 4)), (0.5f, new Vector3(0, 168, 4)));
        Wings(c, "Wing#_Tip", (0, new Vector3(0, 8, 0)), (0.5f, new Vector3(0, 8, 0)));
        c.EulerRotation("Neck", (0, Up(26)), (0.12f, Up(16)), (0.34f, Up(30)), (0.5f, Up(26)));
        c.EulerRotation("Tail", (0, Up(36)), (0.12f, Up(14)), (0.34f, Up(38)), (0.5f, Up(36)));
        return c;
    }

    /// <summary>Flying home: steady wing beats, legs tucked, the head held level.</summary>
    public static PoseClip Fly()
    {
        var c = EagleAnimation.Flap();
        c.Name = "Fly";
        c.Loop = true;
        return c;
    }

    /// <summary>Death (the young's "Die"): a fall onto the side that stays down.</summary>
    public static PoseClip Die(Age age)
    {
        var c = EagleAnimation.Die();
        return Shape(c, age, c.Length);
    }

    /// <summary>The fledgling at rest: it stands and now and then stretches its wings in a quick practice beat.</summary>
    public static PoseClip FledglingIdle()
    {
        var c = Perch(Age.Fledgling);
        Wings(c, "Wing#", (0, new Vector3(0, 82, -18)), (1.9f, new Vector3(0, 82, -18)), (2.1f, new Vector3(0, 12, 46)), (2.3f, new Vector3(0, 14, -20)), (2.5f, new Vector3(0, 16, 40)), (2.8f, new Vector3(0, 82, -18)), (3f, new Vector3(0, 82, -18)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 168, 4)), (1.9f, new Vector3(0, 168, 4)), (2.1f, new Vector3(0, 16, -8)), (2.5f, new Vector3(0, 16, -8)), (2.8f, new Vector3(0, 168, 4)), (3f, new Vector3(0, 168, 4)));
        return c;
    }
}
