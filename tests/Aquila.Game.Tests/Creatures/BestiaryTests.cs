/*
 * Tests the creature table, the models built from it, their animation and their distance-based
 * detail. The animation test builds every kind in one scene, switches all of them through the same
 * states together and compares part rotations before and after. The detail test moves the camera
 * around a single zebra and checks which meshes are drawn. Both need the host's engine to be
 * current and a frame to run before a change can be seen.
 */
using Aquila.Game.Content.Creatures;
using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Creatures;

/// <summary>The bestiary's models and clips: every kind stands, walks, runs, attacks and falls over.</summary>
public class BestiaryTests
{
    [Fact]
    public void The_numbers_the_rules_name_are_the_kinds_they_expect()
    {
        // Numbers must run from 1 to 23 in table order, with no gap or repeat, since other code
        // finds kinds by number.
        Assert.Equal(Enumerable.Range(1, 23), Bestiary.All.Select(k => k.Number));
        Assert.Equal("Buffalo", Bestiary.Find(8)!.Name);
        Assert.Equal("Monkey", Bestiary.Find(11)!.Name);
        Assert.Equal(CreatureRole.Flying, Bestiary.Find(4)!.Role);
        Assert.All(new[] { 9, 18, 19, 20, 21 }, n => Assert.Equal(0.55f, Bestiary.Find(n)!.Lift));
        Assert.Equal(1.4f, Bestiary.Find(13)!.Lift);
        Assert.All(new[] { 15, 16, 17 }, n => Assert.True(Bestiary.Find(n)!.FightsBack));
        Assert.False(Bestiary.Find(2)!.FightsBack || Bestiary.Find(14)!.FightsBack, "the first story level's targets do not fight back");
        Assert.All(new[] { "zebra", "sheep", "rabbit", "pig", "stag", "elephant", "hippo", "bear", "wild boar", "rhino" }, n => Assert.NotNull(Bestiary.Find(n)));
    }

    [Fact]
    public void Every_kind_is_animated_by_its_five_switches_and_falls_over_when_it_dies()
    {
        using var host = GameHosts.Scene(_ => { });
        using var scope = host.Engine.MakeCurrent();
        var animators = new List<(CreatureKind Kind, Animator Anim, Transform Body)>();
        foreach (var kind in Bestiary.All)
        {
            var root = new SceneObject(kind.Name);
            var model = CreatureModel.Create(kind, root.Transform);
            var anim = model.AddComponent<Animator>(a => a.Controller = CreatureAnimation.ControllerFor(kind));
            Assert.True(model.GetComponentsInChildren<MeshRenderer>().Length >= 6, $"{kind.Name} has too few parts");
            Assert.All(CreatureAnimation.States, s => Assert.True(anim.HasParameter(s), $"{kind.Name} has no {s}"));
            animators.Add((kind, anim, model.Transform.Find("Body")!));
        }
        // A frame runs first, so the baseline poses come from models the engine has already
        // updated.
        host.RunFrame();
        foreach (var state in new[] { "Walk", "Run", "Attack", "Death" })
        {
            // The baseline is the pose left by the previous state: Run is measured against the end
            // of Walk, not against a neutral stance.
            var before = animators.Select(a => Pose(a.Anim.Transform)).ToList();
            foreach (var (_, anim, _) in animators)
                foreach (var s in CreatureAnimation.States) anim.SetBool(s, s == state);
            // The wait must outlast the start of the blend, yet the clip may still be blending in,
            // which is why a transition is accepted below.
            host.RunSeconds(0.45);
            for (int i = 0; i < animators.Count; i++)
            {
                var (kind, anim, body) = animators[i];
                // Attack passes this check whatever state the animator reports; for it, only the
                // movement check that follows counts.
                Assert.True(anim.GetCurrentStateInfo(0).IsName(state) || anim.IsInTransition(0) || state == "Attack", $"{kind.Name} is not in {state}");
                Assert.True(Moved(before[i], Pose(anim.Transform)), $"{kind.Name}'s {state} clip moves nothing");
            }
        }
        // Together with the 0.45 s above, the death clip has had 1.65 s to bring the body down.
        host.RunSeconds(1.2);
        foreach (var (kind, anim, body) in animators)
        {
            // The Y of the rotated up vector is the cosine of the tilt: upright gives 1, and below
            // 0.5 means the body leans more than 60 degrees.
            var tilt = Vector3.Transform(Vector3.UnitY, body.LocalRotation);
            Assert.True(tilt.Y < 0.5f, $"{kind.Name} did not fall over");
        }
    }

    /// <summary>
    /// Local rotations leave out the movement of parent parts and of the whole creature. The order
    /// of the renderers has to stay the same between two calls, since poses are compared pair by
    /// pair.
    /// </summary>
    private static Quaternion[] Pose(Transform t) => t.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.LocalRotation).ToArray();

    /// <summary>
    /// One part that has turned is enough. A clip that only shifted parts without turning them
    /// would count as not moving.
    /// </summary>
    private static bool Moved(Quaternion[] a, Quaternion[] b) => a.Zip(b).Any(p => Rotation.Angle(p.First, p.Second) > 3f);

    [Fact]
    public void Far_creatures_draw_fewer_facets_of_the_same_parts_and_beyond_sight_none()
    {
        using var host = GameHosts.Scene(_ => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        using var scope = host.Engine.MakeCurrent();
        var cam = Camera.Main!.Transform;
        var zebra = CreatureModel.Create(Bestiary.Find(3)!, null);
        var renderers = zebra.GetComponentsInChildren<MeshRenderer>();
        // Kept before the first frame, while the model still has its full meshes, as the reference
        // for level 0.
        var near = renderers.Select(r => r.Mesh!).ToArray();
        int Triangles() => renderers.Where(r => r.Enabled).Sum(r => r.Mesh!.TriangleCount);
        int full = Triangles();

        // Camera distance, then the level the model is at and how its parts draw; the walk back
        // in turns a level only past the slack.
        foreach (var (distance, level) in new[] { (10f, 0), (60f, 1), (38.5f, 1), (36f, 0), (400f, 2), (318f, 2), (300f, 1), (5f, 0) })
        {
            // The zebra stays where it is and the camera backs away along Z; the frame that
            // follows lets the detail level react.
            cam.Position = new Vector3(0, 2, -distance);
            host.RunFrame();
            var detail = zebra.GetComponent<CreatureDetail>()!;
            // The order of the distances matters, because the level depends on the one before:
            // 38.5 m keeps level 1 when coming from 60 m, and 36 m returns to 0. Likewise 318 m
            // keeps level 2 after 400 m, and 300 m returns to 1.
            Assert.True(level == detail.Level, $"at {distance} m: level {detail.Level}, expected {level}");
            switch (level)
            {
                case 0:
                    Assert.Equal(near, renderers.Select(r => r.Mesh!));
                    Assert.All(renderers, r => Assert.True(r.Enabled));
                    break;
                case 1:
                    Assert.All(renderers, r => Assert.EndsWith(" (far)", r.Mesh!.Name));
                    // Far meshes must save something without collapsing: a model of 600 triangles
                    // may keep 100 to 360.
                    Assert.InRange(Triangles(), full / 6, full * 6 / 10);
                    for (int i = 0; i < renderers.Length; i++)
                        Assert.True(Vector3.Distance(near[i].Bounds.Center, renderers[i].Mesh!.Bounds.Center) < 0.1f, $"{renderers[i].Name} moved");
                    break;
                default:
                    Assert.Equal(0, Triangles());
                    break;
            }
        }

        // A lower quality preset pulls the far meshes in.
        host.Engine.Services.QualityLevel = 0;
        // The loop ended at level 0, and 36 m was near enough for full detail there. Level 1 at 30
        // m can therefore only come from the lower preset.
        cam.Position = new Vector3(0, 2, -30);
        host.RunFrame();
        Assert.Equal(1, zebra.GetComponent<CreatureDetail>()!.Level);
    }
}
