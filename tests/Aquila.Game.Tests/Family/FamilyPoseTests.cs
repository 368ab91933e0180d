using Aquila.Game.Content;
using Aquila.Game.Scenes;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Family;

/// <summary>
/// The family members' poses as the scenes build them: upright, standing on the surface their root
/// is put on (not sunk into it, not floating over it) and never rolled onto a side.
/// </summary>
public class FamilyPoseTests
{
    private enum Member { Partner, Chick, Fledgling, Juvenile }

    /// <summary>How far from the surface the resting part may be (a hand's breadth reads as floating or sunk).</summary>
    private const float Tolerance = 0.05f;

    private static SceneObject Build(Member m) => m switch
    {
        Member.Partner => FamilyStepObjects.Partner("Partner", Vector3.Zero, 0f),
        Member.Chick => FamilyStepObjects.Young("Chick", null, Vector3.Zero, 0f, FamilyStepObjects.ChickScale, FamilyModels.Chick, FamilyModels.ChickController),
        Member.Fledgling => FamilyStepObjects.Young("Fledgling", null, Vector3.Zero, 0f, FamilyStepObjects.FledglingScale, FamilyModels.Fledgling, FamilyModels.FledglingController),
        _ => FamilyStepObjects.Young("Juvenile", null, Vector3.Zero, 0f, FamilyStepObjects.JuvenileScale, FamilyModels.Young, FamilyModels.JuvenileController),
    };

    /// <summary>The lowest point of the parts <paramref name="part"/> picks, and which part it is on.</summary>
    private static (float Y, string Part) Lowest(SceneObject model, Func<string, bool> part)
    {
        (float Y, string Part) low = (float.MaxValue, "");
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!part(r.SceneObject.Name)) continue;
            var m = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                float y = Vector3.Transform(v, m).Y;
                if (y < low.Y) low = (y, r.SceneObject.Name);
            }
        }
        return low;
    }

    private static bool Foot(string name) => name.StartsWith("Foot", StringComparison.Ordinal);

    /// <summary>
    /// Member, state, what rests on the surface (the feet, or the belly when brooding), the least
    /// nose-up angle of the body, whether the head stays above the body, and the share of the clip
    /// the resting part is down (a hop leaves the ground).
    /// </summary>
    public static TheoryData<string, string, bool, float, bool, float> Poses => new()
    {
        { nameof(Member.Partner), "Idle", true, 25f, true, 1f },
        { nameof(Member.Partner), "Walk", true, 25f, true, 1f },
        { nameof(Member.Partner), "Eat", true, 5f, false, 1f },
        { nameof(Member.Partner), "Brood", false, 0f, true, 1f },
        { nameof(Member.Chick), "Idle", true, 15f, true, 1f },
        { nameof(Member.Chick), "Walk", true, 12f, true, 1f },
        { nameof(Member.Fledgling), "Idle", true, 25f, true, 1f },
        { nameof(Member.Fledgling), "Walk", true, 25f, true, 0.5f },
        { nameof(Member.Juvenile), "Idle", true, 25f, true, 1f },
        { nameof(Member.Juvenile), "Walk", true, 25f, true, 1f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Each_family_member_stands_upright_on_its_surface_through_the_whole_pose(string member, string state, bool onFeet, float minNoseUp, bool headUp, float downShare)
    {
        using var host = GameHosts.Scene(_ => { });
        var root = Build(Enum.Parse<Member>(member));
        var animator = root.GetComponentInChildren<Animator>(true)!;
        var clip = animator.Controller!.BaseLayer.FindState(state)!.Clip!;
        var model = animator.Transform;
        const int samples = 24;
        int down = 0;
        for (int i = 0; i < samples; i++)
        {
            float t = clip.Length * i / samples;
            clip.SampleOnto(model, t);
            string at = $"{member} {state} at {t:0.00} s";
            var (all, sunk) = Lowest(root, _ => true);
            Assert.True(all > -Tolerance, $"{at}: {sunk} sinks {-all:0.000} m into the surface");
            float rest = onFeet ? Lowest(root, Foot).Y : all;
            if (rest < Tolerance) down++;
            else if (downShare >= 1f) Assert.Fail($"{at}: {(onFeet ? "the feet float" : "the belly floats")} {rest:0.000} m over the surface");

            var body = model.Find("Body")!;
            Assert.True(MathF.Abs(body.Right.Y) < MathF.Sin(12f * Mathx.Deg2Rad), $"{at}: the body rolls onto a side (right axis {body.Right})");
            float noseUp = MathF.Asin(Math.Clamp(body.Forward.Y, -1f, 1f)) * Mathx.Rad2Deg;
            Assert.True(noseUp >= minNoseUp, $"{at}: the body is pitched {noseUp:0} degrees up, at least {minNoseUp} expected");
            if (headUp)
            {
                var head = body.Find("Neck")!.Find("Head")!;
                Assert.True(head.Position.Y > body.Position.Y, $"{at}: the head hangs below the body");
            }
        }
        Assert.True(down >= samples * downShare - 0.01f, $"{member} {state}: the resting part is down in {down} of {samples} samples");
    }
}
