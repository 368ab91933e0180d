/*
 * Builds the eagle's pose clips in code and wires them into one animator controller, which Build
 * makes when Controller is first read. Each clip method returns a new clip keyed by part name,
 * with Wings, Legs and Folded writing the paired left and right tracks. Build gives each clip a
 * state and joins the states with transitions driven by named parameters. Part names must match
 * those EagleModel creates, and looping clips repeat their first key as their last so that the
 * loop has no jump.
 */
using Aquila.Platform.Animation;

namespace Aquila.Game.Content;

/// <summary>
/// The eagle's animation state machine: standing, walking, jumping on the ground; gliding,
/// flapping, flaring and diving in the air; dying. Clips pose the model's named parts
/// (see <see cref="EagleModel"/>); the rest pose is the gliding spread.
/// </summary>
public static class EagleAnimation
{
    /// <summary>
    /// Static fields initialise from top to bottom, so running Build here at once would read Tucked
    /// while it is still zero. Lazy defers it to the first read of Controller, when Tucked has been
    /// set.
    /// </summary>
    private static readonly Lazy<AnimatorController> controller = new(Build);

    /// <summary>The shared controller (like an asset: every eagle uses the same one).</summary>
    public static AnimatorController Controller => controller.Value;

    // Right-wing angles; the left wing mirrors them (y and z negated).
    private static Vector3 L(Vector3 r) => new(r.X, -r.Y, -r.Z);

    /// <summary>
    /// Writes one track per side from right-wing keys. The # becomes R or L, so Wing#_Outer gives
    /// WingR_Outer and WingL_Outer, and the left keys pass through L: (0, 0, 6) on the right
    /// becomes (0, 0, -6) on the left.
    /// </summary>
    private static PoseClip Wings(PoseClip c, string part, params (float T, Vector3 Right)[] keys)
    {
        c.EulerRotation(part.Replace("#", "R"), keys.Select(k => (k.T, k.Right)).ToArray());
        c.EulerRotation(part.Replace("#", "L"), keys.Select(k => (k.T, L(k.Right))).ToArray());
        return c;
    }

    /// <summary>
    /// Takes both sides explicitly and mirrors nothing, unlike Wings, because the walk needs the
    /// legs in opposite phase.
    /// </summary>
    private static PoseClip Legs(PoseClip c, params (float T, Vector3 Left, Vector3 Right)[] keys)
    {
        c.EulerRotation("LegL", keys.Select(k => (k.T, k.Left)).ToArray());
        c.EulerRotation("LegR", keys.Select(k => (k.T, k.Right)).ToArray());
        return c;
    }

    /// <summary>
    /// Swings a leg 80 degrees about the side axis, nearly along the body. Glide and Flap hold it
    /// throughout and Die starts from it.
    /// </summary>
    private static readonly Vector3 Tucked = new(80, 0, 0);

    /// <summary>Wings folded along the body, as when standing.</summary>
    private static PoseClip Folded(PoseClip c, float t0, float t1)
    {
        // Both keys hold the same angles, so the pose is constant from t0 to t1; callers pass the
        // first and last key times of their clip. The outer wing is a child of the inner one, so
        // its 168 degrees turn it almost straight back along the inner wing.
        Wings(c, "Wing#", (t0, new Vector3(0, 82, -18)), (t1, new Vector3(0, 82, -18)));
        Wings(c, "Wing#_Outer", (t0, new Vector3(0, 168, 4)), (t1, new Vector3(0, 168, 4)));
        Wings(c, "Wing#_Tip", (t0, new Vector3(0, 8, 0)), (t1, new Vector3(0, 8, 0)));
        return c;
    }

    public static PoseClip Glide()
    {
        var c = new PoseClip("Glide", loop: true);
        Wings(c, "Wing#", (0, new Vector3(0, 0, 6)), (1f, new Vector3(0, -2, 9)), (2f, new Vector3(0, 0, 6)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 0, -4)), (1f, new Vector3(0, 2, -6)), (2f, new Vector3(0, 0, -4)));
        Legs(c, (0, Tucked, Tucked), (2f, Tucked, Tucked));
        c.EulerRotation("Tail", (0, new Vector3(4, 0, 0)), (1f, new Vector3(1, 0, 0)), (2f, new Vector3(4, 0, 0)));
        c.EulerRotation("Neck", (0, new Vector3(-4, 0, 0)), (2f, new Vector3(-4, 0, 0)));
        return c;
    }

    /// <summary>One wing beat: a quick upstroke and a strong downstroke, about three beats a second.</summary>
    public static PoseClip Flap()
    {
        // Starts and ends on the wing, leg and tail angles that Glide has at time 0, so a beat can
        // leave and rejoin the glide without a visible step. Change the two clips together.
        var c = new PoseClip("Flap", loop: false);
        Wings(c, "Wing#", (0, new Vector3(0, 0, 6)), (0.08f, new Vector3(0, -12, 58)), (0.2f, new Vector3(0, 12, -42)), (0.3f, new Vector3(0, 0, 6)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 0, -4)), (0.08f, new Vector3(0, -6, -28)), (0.2f, new Vector3(0, 8, 18)), (0.3f, new Vector3(0, 0, -4)));
        Wings(c, "Wing#_Tip", (0, Vector3.Zero), (0.08f, new Vector3(0, 0, -12)), (0.2f, new Vector3(0, 0, 10)), (0.3f, Vector3.Zero));
        Legs(c, (0, Tucked, Tucked), (0.3f, Tucked, Tucked));
        c.Position("Body", (0, Vector3.Zero), (0.2f, new Vector3(0, -0.04f, 0)), (0.3f, Vector3.Zero));
        c.EulerRotation("Tail", (0, new Vector3(4, 0, 0)), (0.2f, new Vector3(-6, 0, 0)), (0.3f, new Vector3(4, 0, 0)));
        return c;
    }

    public static PoseClip Flare()
    {
        var c = new PoseClip("Flare", loop: true);
        Wings(c, "Wing#", (0, new Vector3(0, -28, 36)), (0.4f, new Vector3(0, -24, 30)), (0.8f, new Vector3(0, -28, 36)));
        // The outer wings run two cycles (0 to 0.4 and 0.4 to 0.8) in one cycle of the inner
        // wings, which reads as a flutter.
        Wings(c, "Wing#_Outer", (0, new Vector3(0, -10, 10)), (0.2f, new Vector3(0, -6, -4)), (0.4f, new Vector3(0, -10, 10)), (0.6f, new Vector3(0, -6, -4)), (0.8f, new Vector3(0, -10, 10)));
        Legs(c, (0, new Vector3(-50, 0, 0), new Vector3(-50, 0, 0)), (0.8f, new Vector3(-50, 0, 0), new Vector3(-50, 0, 0)));
        c.EulerRotation("Tail", (0, new Vector3(-32, 0, 0)), (0.8f, new Vector3(-32, 0, 0)));
        c.Scale("Tail", (0, new Vector3(1.35f, 1, 1)), (0.8f, new Vector3(1.35f, 1, 1)));
        c.EulerRotation("Neck", (0, new Vector3(18, 0, 0)), (0.8f, new Vector3(18, 0, 0)));
        return c;
    }

    public static PoseClip Dive()
    {
        var c = new PoseClip("Dive", loop: true);
        Wings(c, "Wing#", (0, new Vector3(0, 56, -8)), (0.3f, new Vector3(0, 58, -9)), (0.6f, new Vector3(0, 56, -8)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 62, 0)), (0.6f, new Vector3(0, 62, 0)));
        Wings(c, "Wing#_Tip", (0, new Vector3(0, 20, 0)), (0.6f, new Vector3(0, 20, 0)));
        Legs(c, (0, new Vector3(88, 0, 0), new Vector3(88, 0, 0)), (0.6f, new Vector3(88, 0, 0), new Vector3(88, 0, 0)));
        c.EulerRotation("Tail", (0, new Vector3(2, 0, 0)), (0.15f, new Vector3(-2, 0, 0)), (0.3f, new Vector3(2, 0, 0)), (0.45f, new Vector3(-2, 0, 0)), (0.6f, new Vector3(2, 0, 0)));
        c.Scale("Tail", (0, new Vector3(0.7f, 1, 1)), (0.6f, new Vector3(0.7f, 1, 1)));
        return c;
    }

    public static PoseClip Idle()
    {
        var c = Folded(new PoseClip("Idle", loop: true), 0, 3f);
        // The legs are children of Body, so their +22 cancels this -22 pitch and keeps them
        // upright; change both together.
        c.EulerRotation("Body", (0, new Vector3(-22, 0, 0)), (3f, new Vector3(-22, 0, 0)));
        c.Scale("Body", (0, Vector3.One), (1.5f, new Vector3(1.03f, 1.03f, 1f)), (3f, Vector3.One));
        Legs(c, (0, new Vector3(22, 0, 0), new Vector3(22, 0, 0)), (3f, new Vector3(22, 0, 0), new Vector3(22, 0, 0)));
        c.EulerRotation("Neck", (0, new Vector3(10, 0, 0)), (0.8f, new Vector3(10, 28, 0)), (1.5f, new Vector3(12, 0, 0)), (2.2f, new Vector3(10, -24, 0)), (3f, new Vector3(10, 0, 0)));
        c.EulerRotation("Tail", (0, new Vector3(-14, 0, 0)), (3f, new Vector3(-14, 0, 0)));
        return c;
    }

    public static PoseClip Walk()
    {
        var c = Folded(new PoseClip("Walk", loop: true), 0, 0.6f);
        c.EulerRotation("Body", (0, new Vector3(-16, 0, -4)), (0.3f, new Vector3(-16, 0, 4)), (0.6f, new Vector3(-16, 0, -4)));
        c.Position("Body", (0, Vector3.Zero), (0.15f, new Vector3(0, 0.04f, 0)), (0.3f, Vector3.Zero), (0.45f, new Vector3(0, 0.04f, 0)), (0.6f, Vector3.Zero));
        // The legs swap angles at 0.3 and are back at 0.6. Added to the body's pitch of -16, -10
        // and 45 become about -26 and 29, a nearly even swing around the vertical.
        Legs(c, (0, new Vector3(-10, 0, 0), new Vector3(45, 0, 0)), (0.3f, new Vector3(45, 0, 0), new Vector3(-10, 0, 0)), (0.6f, new Vector3(-10, 0, 0), new Vector3(45, 0, 0)));
        c.EulerRotation("Neck", (0, new Vector3(4, 0, 0)), (0.15f, new Vector3(16, 0, 0)), (0.3f, new Vector3(4, 0, 0)), (0.45f, new Vector3(16, 0, 0)), (0.6f, new Vector3(4, 0, 0)));
        c.EulerRotation("Tail", (0, new Vector3(-10, 0, 0)), (0.6f, new Vector3(-10, 0, 0)));
        return c;
    }

    public static PoseClip Jump()
    {
        var c = new PoseClip("Jump", loop: false);
        // Opens and closes on the wing angles used in Folded, and the body and legs end on Idle's
        // angles, because the jump's timed exit leads to idle.
        Wings(c, "Wing#", (0, new Vector3(0, 82, -18)), (0.2f, new Vector3(0, 30, 30)), (0.5f, new Vector3(0, 82, -18)));
        Wings(c, "Wing#_Outer", (0, new Vector3(0, 168, 4)), (0.2f, new Vector3(0, 40, 0)), (0.5f, new Vector3(0, 168, 4)));
        c.EulerRotation("Body", (0, new Vector3(-22, 0, 0)), (0.1f, new Vector3(-5, 0, 0)), (0.5f, new Vector3(-22, 0, 0)));
        Legs(c, (0, new Vector3(40, 0, 0), new Vector3(40, 0, 0)), (0.2f, new Vector3(-10, 0, 0), new Vector3(-10, 0, 0)), (0.5f, new Vector3(22, 0, 0), new Vector3(22, 0, 0)));
        return c;
    }

    public static PoseClip Die()
    {
        // Does not loop, and Build adds no transition out of the state that plays it, so the
        // controller has no way back from dying.
        var c = new PoseClip("Die", loop: false);
        c.EulerRotation("Body", (0, Vector3.Zero), (0.6f, new Vector3(10, 0, 85)), (1f, new Vector3(12, 0, 88)));
        c.Position("Body", (0, Vector3.Zero), (0.6f, new Vector3(0, -0.12f, 0)), (1f, new Vector3(0, -0.14f, 0)));
        Wings(c, "Wing#", (0, new Vector3(0, 0, 6)), (0.6f, new Vector3(0, 20, -35)), (1f, new Vector3(0, 24, -40)));
        Wings(c, "Wing#_Outer", (0, Vector3.Zero), (1f, new Vector3(0, 10, -20)));
        c.EulerRotation("Neck", (0, Vector3.Zero), (0.8f, new Vector3(45, 0, 0)), (1f, new Vector3(50, 0, 0)));
        Legs(c, (0, Tucked, Tucked), (1f, new Vector3(-30, 0, 0), new Vector3(-20, 0, 0)));
        return c;
    }

    private static AnimatorController Build()
    {
        var ac = new AnimatorController("Eagle")
            .AddFloat("Speed").AddFloat("AngularSpeed")
            .AddBool("Flying").AddTrigger("Flapping").AddBool("Flaring").AddBool("Diving")
            .AddTrigger("Dying").AddBool("Walking").AddBool("Attack").AddTrigger("Jumping");
        var idle = ac.AddState("Idle", Idle());
        var walk = ac.AddState("Walking", Walk());
        var jump = ac.AddState("Jumping", Jump());
        var glide = ac.AddState("Gliding", Glide());
        var flap = ac.AddState("Flapping", Flap());
        var flare = ac.AddState("Flaring", Flare());
        var dive = ac.AddState("Diving", Dive());
        var die = ac.AddState("Dying", Die());
        ac.BaseLayer.DefaultState = idle;

        ac.AnyState.AddTransition(die, 0.15f).When("Dying");
        idle.AddTransition(walk, 0.15f).When("Walking");
        walk.AddTransition(idle, 0.2f).WhenNot("Walking");
        idle.AddTransition(jump, 0.08f).When("Jumping");
        walk.AddTransition(jump, 0.08f).When("Jumping");
        jump.AddTransition(idle, 0.15f, exitTime: 1f);
        foreach (var ground in new[] { idle, walk, jump })
        {
            // With Flying and Flapping both set, both of these transitions qualify, so the one
            // with the extra condition is added first; Flying alone matches just the glide. Jump
            // counts as a ground state, so the eagle can take off from the middle of a jump.
            ground.AddTransition(flap, 0.05f).When("Flying").When("Flapping");
            ground.AddTransition(glide, 0.25f).When("Flying");
        }
        foreach (var air in new[] { glide, flare, dive })
            air.AddTransition(flap, 0.03f).When("Flapping");
        // Flare and dive have no direct transition to each other; switching between them goes
        // through glide or a flap.
        glide.AddTransition(flare, 0.2f).When("Flaring");
        glide.AddTransition(dive, 0.2f).When("Diving");
        flare.AddTransition(glide, 0.25f).WhenNot("Flaring");
        dive.AddTransition(glide, 0.25f).WhenNot("Diving");
        // Both ways on from a beat carry an exit time, so the beat can play out first. The second
        // has no condition, which brings the eagle back to the glide without any parameter being
        // set.
        flap.AddTransition(flare, 0.1f, exitTime: 1f).When("Flaring");
        flap.AddTransition(glide, 0.08f, exitTime: 1f);
        foreach (var air in new[] { glide, flap, flare, dive })
            air.AddTransition(idle, 0.3f).WhenNot("Flying");
        return ac;
    }
}
