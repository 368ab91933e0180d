/*
 * Builds one animator controller on first use and hands that same instance to every caller. Build
 * pairs a list of names with a list of clips by position; each name serves as bool parameter,
 * state and transition condition. The clips come from EagleAnimation, some renamed or banked by
 * the helpers here, except the attack, which is keyed by hand.
 */
using Aquila.Platform.Animation;

namespace Aquila.Game.Content;

/// <summary>
/// The arcade eagle's state machine: eleven bool parameters, one state each ("Idle" hovers in the
/// air, "GroundedIdle" stands, "Forward" beats the wings, the turns bank, "SwimUp" climbs with
/// strong beats and "SwimDown" folds into a dive). Whichever bool is set moves the machine there.
/// </summary>
public static class ArcadeEagleAnimation
{
    private static readonly Lazy<AnimatorController> controller = new(Build);

    public static AnimatorController Controller => controller.Value;

    /// <summary>
    /// Changes the clip it is given and returns that same object, so pass one that nothing else
    /// uses.
    /// </summary>
    private static PoseClip Looping(PoseClip c, string name)
    {
        c.Name = name;
        c.Loop = true;
        return c;
    }

    private static PoseClip Bank(string name, float roll)
    {
        var c = EagleAnimation.Glide();
        c.Name = name;
        // The roll swells by a tenth midway and returns: for -24 the body goes -24, -26.4, -24, so
        // the clip's ends meet.
        c.EulerRotation("Body", (0, new Vector3(0, 0, roll)), (1f, new Vector3(0, 0, roll * 1.1f)), (2f, new Vector3(0, 0, roll)));
        c.EulerRotation("Tail", (0, new Vector3(4, roll * 0.3f, 0)), (2f, new Vector3(4, roll * 0.3f, 0)));
        return c;
    }

    /// <summary>
    /// The wings mirror each other through opposite Y and Z signs, and each track ends on its
    /// starting pose so the half-second loop has no jump. Legs and body hold still through two
    /// equal keys.
    /// </summary>
    private static PoseClip Strike()
    {
        var c = new PoseClip("Attack", loop: true);
        c.EulerRotation("WingR", (0, new Vector3(0, -20, 50)), (0.25f, new Vector3(0, -30, 62)), (0.5f, new Vector3(0, -20, 50)));
        c.EulerRotation("WingL", (0, new Vector3(0, 20, -50)), (0.25f, new Vector3(0, 30, -62)), (0.5f, new Vector3(0, 20, -50)));
        c.EulerRotation("LegL", (0, new Vector3(-70, 0, 0)), (0.5f, new Vector3(-70, 0, 0)));
        c.EulerRotation("LegR", (0, new Vector3(-70, 0, 0)), (0.5f, new Vector3(-70, 0, 0)));
        c.EulerRotation("Neck", (0, new Vector3(20, 0, 0)), (0.25f, new Vector3(28, 0, 0)), (0.5f, new Vector3(20, 0, 0)));
        c.EulerRotation("Body", (0, new Vector3(-25, 0, 0)), (0.5f, new Vector3(-25, 0, 0)));
        return c;
    }

    private static AnimatorController Build()
    {
        var ac = new AnimatorController("ArcadeEagle");
        string[] names = ["Idle", "Walk", "GroundedIdle", "Forward", "TurnLeft", "TurnRight", "Attack", "Jump", "Death", "SwimUp", "SwimDown"];
        foreach (var n in names) ac.AddBool(n);
        // Must keep the order and length of names, since the loop below matches them by index
        // alone.
        PoseClip[] clips =
        [
            Looping(EagleAnimation.Glide(), "Hover"),
            EagleAnimation.Walk(),
            EagleAnimation.Idle(),
            Looping(EagleAnimation.Flap(), "Forward"),
            Bank("TurnLeft", -24f),
            Bank("TurnRight", 24f),
            Strike(),
            EagleAnimation.Jump(),
            EagleAnimation.Die(),
            Looping(EagleAnimation.Flap(), "SwimUp"),
            EagleAnimation.Dive(),
        ];
        for (int i = 0; i < names.Length; i++)
        {
            // Index 9 is SwimUp, which uses the same flap as Forward and differs by its 1.3;
            // inserting a name earlier would move that factor to another state.
            var s = ac.AddState(names[i], clips[i], i == 9 ? 1.3f : 1f);
            ac.AnyState.AddTransition(s, names[i] == "Death" ? 0.15f : 0.2f).When(names[i]);
        }
        // Set after the loop because the state must exist to be found; the eagle thus begins
        // standing, not in Idle, the hover added first.
        ac.BaseLayer.DefaultState = ac.BaseLayer.FindState("GroundedIdle");
        return ac;
    }
}
