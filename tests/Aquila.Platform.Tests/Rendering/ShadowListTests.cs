/*
 * Checks the blob shadows that a RenderList gathers in its ShadowList, and the light a camera is
 * given. A shared helper starts a headless host with flat ground, a slanted sun, a raised camera
 * and one caster, and a test may add objects of its own to that scene. Building a list then yields
 * one matrix per shadow, whose translation is the place on the ground and from which the darkness
 * is read. Expected places follow from the height above the ground and the direction of the light.
 * The helper hands over a running host, so each test disposes of it.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class ShadowListTests
{
    private static readonly Mesh Cube = Primitives.Cube(1f);

    /// <summary>Flat ground at height 2 with the sun 45 degrees up, shining towards +X; a camera looking down the +Z axis.</summary>
    private static (HeadlessHost Host, Camera Cam, ShadowCaster Caster) Scene(float casterHeight, float casterZ = 30f, Action? more = null)
    {
        // These are filled by the callback below, which runs during the start, so they are null
        // until then.
        Camera? cam = null;
        ShadowCaster? caster = null;
        var list = new BuildList().Add("Test", _ =>
        {
            // The rotation gives the way the light travels: equally far along +X as down. A shadow
            // therefore moves one metre along X for each metre of height.
            new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0)));
            // The field has 64 cells of 8 m, from -256 to 256 on both axes, so the shadows tested
            // here land well inside it.
            var hf = new Heightfield(65, 65, 8f, new Vector3(-256, 2, -256));
            new SceneObject("Ground").AddComponent<Terrain>(t => t.Heightfield = hf);
            cam = new SceneObject("Cam").AddComponent<Camera>(c => c.FarClip = 1000);
            cam.Transform.Position = new Vector3(0, 20, 0);
            var o = new SceneObject("Bird");
            // The height is given above the ground, so the ground's own 2 m are added.
            o.Transform.Position = new Vector3(0, 2 + casterHeight, casterZ);
            o.AddComponent<MeshRenderer>(r => { r.Mesh = Cube; r.Material = Material.Lit("#4E342E"); });
            caster = o.AddComponent<ShadowCaster>(c => { c.Radius = 1f; c.Centre = Vector3.Zero; });
            // Runs inside the same callback, so extra objects belong to the scene from its first
            // frame.
            more?.Invoke();
        });
        var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        return (host, cam!, caster!);
    }

    /// <summary>
    /// Uses a new list each time, so no shadow of an earlier build can pass for a result of this
    /// one.
    /// </summary>
    private static RenderList Build(HeadlessHost host, Camera cam)
    {
        var rl = new RenderList();
        rl.Build(host.Engine.GetSystem<RenderSystem>(), cam, 0);
        return rl;
    }

    [Fact]
    public void A_caster_lays_its_shadow_where_the_sun_ray_meets_the_ground_fainter_the_higher_it_is()
    {
        float Darkness(float height, out Vector3 at)
        {
            // Every height gets a scene and a host of its own, disposed before the next one
            // starts.
            var (host, cam, _) = Scene(height);
            using (host)
            {
                var rl = Build(host, cam);
                var blob = Assert.Single(rl.Shadows.Matrices.Take(rl.Shadows.Count));
                at = blob.Translation;
                return ShadowList.DarknessOf(blob);
            }
        }
        float low = Darkness(1f, out var lowAt), high = Darkness(30f, out var highAt);
        // The sun at 45 degrees: the shadow lies as far along the sun's way (+X) as the caster is high.
        Assert.Equal(1f, lowAt.X, 1);
        // From (0, 32, 30) the ray falls 30 m to the ground at height 2 and travels 30 m along X
        // on the way, while Z stays at 30. The lift on top holds the blob just above the ground.
        Assert.Equal(30f, highAt.X, 1);
        Assert.Equal(2f + ShadowList.Lift, highAt.Y, 2);
        Assert.Equal(30f, highAt.Z, 1);
        Assert.True(high < low && high > 0.05f, $"{high} at 30 m, {low} at 1 m");
        // Past the fade height there is no shadow at all.
        var (h, c, _) = Scene(120f);
        using (h) Assert.Equal(0, Build(h, c).Shadows.Count);
        // A flyer's shadow can lie straight under it instead, round.
        var (h2, c2, flyer) = Scene(30f);
        using (h2)
        {
            // The sun still slants, so without this flag the blob would lie near X 30 instead of X
            // 0.
            flyer.StraightDown = true;
            var blob = Assert.Single(Build(h2, c2).Shadows.Matrices.Take(1));
            Assert.True(Vector3.Distance(new Vector3(0, 2f + ShadowList.Lift, 30f), blob.Translation) < 0.05f, $"{blob.Translation}");
            // The first and third rows are the blob's two axes along the ground. Equal lengths
            // mean a round shadow, where slanted light would stretch it one way.
            Assert.Equal(new Vector3(blob.M11, blob.M12, blob.M13).Length(), new Vector3(blob.M31, blob.M32, blob.M33).Length(), 3);
        }
    }

    [Fact]
    public void Shadows_fade_out_before_their_distance_and_follow_the_camera_and_its_layers()
    {
        float reach = ShadowList.CasterDistance; // the default quality preset
        float At(float z)
        {
            var (host, cam, _) = Scene(0.5f, z);
            using (host)
            {
                var rl = Build(host, cam);
                return rl.Shadows.Count == 0 ? 0f : ShadowList.DarknessOf(rl.Shadows.Matrices[0]);
            }
        }
        // Samples well inside the reach, halfway through the fade band, one metre before its end
        // and just past it. The camera stands at height 20, so the true distance is a little more
        // than Z, and the bounds leave room for that.
        float near = At(50f), inBand = At(reach - ShadowList.FadeBand / 2), edge = At(reach - 1f), beyond = At(reach + 5f);
        Assert.True(near > 0.4f);
        // Halfway into the band, about half as dark: it thins out rather than popping.
        Assert.InRange(inBand, near * 0.4f, near * 0.6f);
        Assert.True(edge < near * 0.05f);
        Assert.Equal(0f, beyond);

        var (h, c, caster) = Scene(0.5f);
        using (h)
        {
            Assert.Equal(1, Build(h, c).Shadows.Count);
            caster.SceneObject.Layer = 4;
            // Clears bit 4 alone, the layer the caster has just been put on.
            c.CullingMask = ~(1 << 4);
            Assert.Equal(0, Build(h, c).Shadows.Count);
            // All layers show again, so the next empty result can only come from the target
            // texture.
            c.CullingMask = -1;
            // A radar's top-down view into a texture has none.
            c.TargetTexture = new RenderTexture(32, 32);
            Assert.Equal(0, Build(h, c).Shadows.Count);
        }
    }

    [Fact]
    public void Copies_of_a_shadow_casting_group_near_the_camera_cast_shadows_and_lists_rebuild_without_allocating()
    {
        InstancedMeshGroup? trees = null, grass = null;
        var (host, cam, _) = Scene(0.5f, 30f, () =>
        {
            // Only the trees ask for shadows; the grass gets the same depths on the other side, so
            // any shadow of it would raise the count.
            trees = new SceneObject("Trees").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.Material = Material.Lit("#2F6B3A"); g.CastShadows = true; });
            grass = new SceneObject("Grass").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.Material = Material.Lit("#7DB24A"); });
            foreach (float z in new[] { 40f, 70f, 100f, 400f, -40f })
            {
                trees!.Add(new Vector3(-5, 2, z));
                grass!.Add(new Vector3(5, 2, z));
            }
        });
        using (host)
        {
            var sys = host.Engine.GetSystem<RenderSystem>();
            var rl = new RenderList();
            rl.Build(sys, cam, 0);
            // The caster and the trees in front within reach (40, 70, 100 m); not the far one, not the one behind, no grass.
            var zs = rl.Shadows.Matrices.Take(rl.Shadows.Count).Where(m => m.Translation.X < 0).Select(m => m.Translation.Z).OrderBy(z => z).ToArray();
            // The trees stand at X -5 on the ground and the single caster's shadow falls at X
            // above 0, so the filter on negative X leaves just the trees.
            Assert.Equal(new[] { 40f, 70f, 100f }, zs.Select(z => MathF.Round(z)).ToArray());
            // Three trees and the single caster; a grass shadow would make it more.
            Assert.Equal(4, rl.Shadows.Count);
            // Moved copies move their shadows.
            trees!.Instances[0] = MeshBuilder.TRS(new Vector3(-5, 2, 50), Quaternion.Identity, Vector3.One);
            // The instance was written directly, so the group has to be told before the next
            // build.
            trees.MarkChanged();
            rl.Build(sys, cam, 1);
            Assert.Contains(rl.Shadows.Matrices.Take(rl.Shadows.Count), m => MathF.Abs(m.Translation.Z - 50f) < 0.5f);
            Assert.Equal(0, Allocations.Measure(() => { for (int i = 0; i < 20; i++) rl.Build(sys, cam, i); }));
        }
    }

    [Fact]
    public void A_turning_sun_moves_group_shadows_without_allocating_and_a_dim_light_fades_every_shadow()
    {
        InstancedMeshGroup? trees = null;
        Light? sun = null;
        var (host, cam, _) = Scene(0.5f, 30f, () =>
        {
            trees = new SceneObject("Trees").AddComponent<InstancedMeshGroup>(g => { g.Mesh = Cube; g.Material = Material.Lit("#2F6B3A"); g.CastShadows = true; });
            // At height 12 the trees are 10 m above the ground, so their shadows fall about 10 m
            // away: near X 5 with the first sun and near X -15 once it is turned round.
            foreach (float z in new[] { 40f, 70f }) trees!.Add(new Vector3(-5, 12, z));
        });
        using (host)
        {
            var sys = host.Engine.GetSystem<RenderSystem>();
            sun = sys.Sun!;
            var rl = new RenderList();
            // Finds the tree by its shadow's Z, which works only while the light has no Z part.
            // Otherwise the shadow moves away from 40 and nothing may match.
            float TreeShadowX() { rl.Build(sys, cam, 0); return rl.Shadows.Matrices.Take(rl.Shadows.Count).First(m => MathF.Abs(m.Translation.Z - 40f) < 1f).Translation.X; }
            float before = TreeShadowX();
            // The sun swings a degree a build, as a day does over minutes: each refresh lays the shadows anew in the same arrays.
            var bytes = Allocations.Measure(() =>
            {
                for (int i = 1; i <= 20; i++)
                {
                    // The horizontal part keeps length 1, so the sun stays 45 degrees up and only
                    // its heading turns, from +X towards +Z. At 20 degrees the shadow's offset is
                    // about (9.4, 3.4) instead of (10, 0).
                    sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(MathF.Cos(i * Mathx.Deg2Rad), -1, MathF.Sin(i * Mathx.Deg2Rad))));
                    rl.Build(sys, cam, i);
                }
            });
            Assert.Equal(0, bytes);
            // Takes the Z part out again, so the shadow is back at Z 40 for the lookup.
            sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(-1, -1, 0)));
            float after = TreeShadowX();
            Assert.True(before > -5f && after < -5f, $"the tree's shadow lies on the sun's far side: {before} then {after}");

            float Darkest() { rl.Build(sys, cam, 0); return rl.Shadows.Count == 0 ? 0f : rl.Shadows.Matrices.Take(rl.Shadows.Count).Max(m => ShadowList.DarknessOf(m)); }
            float full = Darkest();
            sys.Environment.ShadowStrength = 0.5f;
            // The strength multiplies the darkness, so half of it gives half the darkest value,
            // and at 0 no shadow is listed at all.
            Assert.Equal(full * 0.5f, Darkest(), 3);
            sys.Environment.ShadowStrength = 0f;
            rl.Build(sys, cam, 0);
            Assert.Equal(0, rl.Shadows.Count);
        }
    }

    [Fact]
    public void A_steady_light_camera_keeps_the_daylight_whatever_the_sun_does()
    {
        var (host, cam, _) = Scene(1f);
        using (host)
        {
            var sys = host.Engine.GetSystem<RenderSystem>();
            var sun = sys.Sun!;
            sun.Colour = Rgba.FromHex("#203050");
            sun.Intensity = 0.3f;
            sun.AmbientStrength = 0.1f;
            sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0, -1, 1)));
            var lit = sys.LightingFor(cam);
            // The light's colour is scaled by its intensity: red is 32 / 255 * 0.3, about 0.038.
            Assert.Equal(new Vector3(0x20, 0x30, 0x50) / 255f * 0.3f, lit.LightColour);
            // The light travels along (0, -1, 1), and the lighting stores the opposite way, back
            // towards it.
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 1, -1)), lit.TowardsLight) < 1e-4f);
            cam.SteadyLight = true;
            // The sun is still dim, blue and turned, so equality shows that none of its settings
            // reach this camera.
            Assert.Equal(SceneLighting.Daylight, sys.LightingFor(cam));
            Assert.True(SceneLighting.Daylight.TowardsLight.Y > 0.5f && SceneLighting.Daylight.LightColour.X > 0.9f);
        }
    }
}
