/*
 * Checks how cameras map between world and screen, what their view volume keeps, and how they are
 * ranked. Each test starts a headless host before it uses a camera and disposes that host at the
 * end. The projection tests place one camera with MakeCamera after the start, while the ranking
 * test creates its cameras in the scene's build callback and then switches them off one by one.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class CameraTests
{
    private static HeadlessHost Host(Action<SceneBuildContext> build)
    {
        var host = TestHosts.Create(new EngineOptions { BuildList = new BuildList().Add("Test", build), InMemorySettings = true, LogToFile = false });
        host.Start();
        return host;
    }

    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, Action<Camera>? setup = null)
    {
        var o = new SceneObject("Cam");
        // LookAt turns the camera from where it stands, so the position must be set first.
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        setup?.Invoke(c);
        return c;
    }

    [Fact]
    public void Screen_points_follow_the_left_handed_view()
    {
        using var host = Host(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // Looking along +Z: +X is on the right, +Y up (smaller pixel Y), the centre is the middle of 1280 x 720.
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        MeshTests.AssertClose(new Vector3(640, 360, 10), centre, 1e-3f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 10)).Y < 360);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "behind the camera has a negative depth");
        // The top edge of a 60 degree view at depth d is d tan 30 above the axis.
        float top = 10f * MathF.Tan(30f * Mathx.Deg2Rad);
        // Pixel Y 0 is the top of the screen, and top is about 5.77 here. No setup is passed to
        // this camera, so the check also depends on the default vertical field of view being 60
        // degrees.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 2);
    }

    public static TheoryData<string, Action<Camera>> Setups => new()
    {
        { "perspective", c => { } },
        { "narrow perspective in a corner viewport", c => { c.FieldOfView = 25f; c.Viewport = new ViewportRect(0.5f, 0.25f, 0.5f, 0.5f); } },
        { "orthographic into a render texture", c => { c.Projection = CameraProjection.Orthographic; c.OrthographicSize = 40f; c.TargetTexture = new RenderTexture(256, 128); } },
    };

    /// <summary>
    /// A round trip shows that projection and its inverse agree, not that either is right alone;
    /// the fixed pixel values in the test above cover that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setups))]
    public void Rays_through_screen_points_pass_through_the_world_point(string name, Action<Camera> setup)
    {
        using var host = Host(_ => { });
        var cam = MakeCamera(new Vector3(5, 20, -30), new Vector3(0, 0, 10), setup);
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(-7, 3, 25), new Vector3(12, -4, 40) })
        {
            Vector3 s = cam.WorldToScreenPoint(p);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            // The point lies on the ray, and the screen point at its depth is the point again.
            Vector3 along = p - ray.Origin;
            // The dot product is the distance along the ray only if Direction has unit length, so
            // a direction of any other length fails the next check too.
            float t = Vector3.Dot(along, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(t), p) < 1e-2f, $"{name}: {p} is off the ray");
            MeshTests.AssertClose(p, cam.ScreenToWorldPoint(s), 2e-2f);
        }
    }

    /// <summary>
    /// The half-width at depth 50 is 50 x tan 30 x 16/9, about 51.3. The straddling box is centred
    /// at -51.5, just outside, so its extent alone makes it visible; a test of centres would drop
    /// it.
    /// </summary>
    public static TheoryData<string, Vector3, bool> FrustumCases => new()
    {
        { "ahead", new Vector3(0, 0, 50), true },
        { "behind", new Vector3(0, 0, -50), false },
        { "beyond the far plane", new Vector3(0, 0, 1200), false },
        { "just inside the far plane", new Vector3(0, 0, 995), true },
        { "far to the right, outside the view", new Vector3(200, 0, 50), false },
        { "straddling the left edge", new Vector3(-50 * 1.03f, 0, 50), true },
        { "above the view", new Vector3(0, 80, 50), false },
    };

    [Theory]
    [MemberData(nameof(FrustumCases))]
    public void The_view_volume_keeps_what_can_be_seen(string name, Vector3 centre, bool visible)
    {
        using var host = Host(_ => { });
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, c => { c.FarClip = 1000f; c.FieldOfView = 60f; });
        // At 16:9 and 60 degrees vertical, the half-width at depth 50 is about 51 m.
        Assert.Equal(visible, cam.GetFrustum().Intersects(Aabb.FromCenter(centre, new Vector3(4))));
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
    }

    [Fact]
    public void Main_is_the_first_enabled_tagged_camera_and_texture_cameras_draw_first()
    {
        Camera? plain = null, tagged = null, radar = null, overlay = null;
        using var host = Host(_ =>
        {
            plain = new SceneObject("Plain").AddComponent<Camera>();
            tagged = new SceneObject("Tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
            overlay = new SceneObject("Overlay").AddComponent<Camera>(c => c.Depth = -5);
            radar = new SceneObject("Radar").AddComponent<Camera>(c => { c.Depth = 10; c.TargetTexture = new RenderTexture(64, 64); });
        });
        // The tagged camera was created second, so the tag outranks creation order.
        Assert.Same(tagged, Camera.Main);
        var order = new List<Camera>();
        host.Engine.GetSystem<RenderSystem>().CamerasInDrawOrder(order);
        // Radar draws first despite having the largest Depth, because it renders to a texture. The
        // others follow by rising Depth: overlay at -5, then plain and tagged, which share the
        // default and appear in creation order.
        Assert.Equal(new[] { radar, overlay, plain, tagged }, order);

        tagged!.Enabled = false;
        // With no enabled tagged camera left, Main falls back to plain, although overlay has the
        // lower Depth and draws earlier.
        Assert.Same(plain, Camera.Main);
        plain!.SceneObject.SetActive(false);
        Assert.Same(overlay, Camera.Main);
    }
}
