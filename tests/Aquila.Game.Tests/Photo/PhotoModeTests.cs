using Aquila.Game.Flow;
using Aquila.Game.Journal;
using Aquila.Game.Photo;
using Aquila.Platform.Input;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;
using static Aquila.Game.Tests.Photo.PhotoFixture;

namespace Aquila.Game.Tests.Photo;

/// <summary>The photo mode in each kind of flight, through the keys a player presses.</summary>
public class PhotoModeTests
{
    // In, a little of everything (orbit, distance, roll, looks, exposure), and out again with P or
    // with Back: time, the cameras, the interface and the grade are what they were, the eagle did
    // not move meanwhile, and Back did not also open the pause panel.
    [Theory]
    [InlineData("free", "P")]
    [InlineData("story", "Escape")]
    [InlineData("hunt", "P")]
    [InlineData("family", "Escape")]
    public void Photo_mode_stops_time_hides_the_game_and_leaving_puts_everything_back(string scene, string leaveKey)
    {
        using var host = StartFlight(scene);
        var before = Look(host);
        Assert.Equal(1f, before.TimeScale);
        var eagle = SceneObject.FindWithTag("Player")!.Transform;
        var gameCamera = Camera.Main!;

        // The frame that takes the key still runs at the old time scale; the view stands still from its end.
        host.Script("key P");
        before = before with { CameraPosition = gameCamera.Transform.Position, CameraRotation = gameCamera.Transform.Rotation };
        host.RunFrames(2);
        Assert.Equal(before.CameraRotation, gameCamera.Transform.Rotation);
        Assert.True(Mode.IsOn, Tail(host));
        var during = Look(host);
        var eagleAt = eagle.Position;
        Assert.Equal(0f, during.TimeScale);
        // Only the photo camera and the photo panel are left.
        Assert.Equal("camera PhotoCamera, canvas PhotoCanvas", during.Enabled);
        Assert.Same(Mode.PhotoCamera, Camera.Main);
        Assert.True(during.GameTakesShots);

        host.Script("""
            hold A 0.5
            hold Minus 0.5
            hold X 0.3
            key V
            key V
            hold Period 0.3
            """);
        var moved = Look(host);
        Assert.NotEqual(during.CameraPosition, moved.CameraPosition);
        Assert.False(moved.GradeNeutral);
        Assert.Equal(PictureLook.Cold, host.Engine.GetSystem<RenderSystem>().Grade.Look);
        Assert.True(Mode.Orbit.Roll > 5f);
        Assert.Equal(eagleAt, eagle.Position);

        // As the frame that left ends, before time moves the eagle and its camera on.
        var input = host.Engine.GetSystem<InputSystem>();
        Assert.True(InputSystem.TryParseKey(leaveKey, out var leave));
        input.HoldKey(leave, -1);
        host.RunFrame();
        input.ReleaseKey(leave);
        Assert.False(Mode.IsOn);
        Assert.Equal(before, Look(host));
        // The pause panel comes 2 s after its key: it must not come at all.
        double t0 = GameTime.TimeAsDouble;
        host.RunFrames(180);
        Assert.Null(PopupCloser.Top());
        Assert.True(GameTime.TimeAsDouble - t0 > 2.5, "game time runs again");
    }

    [Fact]
    public void Photo_mode_does_not_open_over_a_panel_that_stopped_time()
    {
        using var host = StartFlight("free");
        host.Script("key Escape");
        host.RunFrames(180);
        Assert.NotNull(PopupCloser.Top());
        Assert.Equal(0f, GameTime.TimeScale);
        host.Script("key P");
        host.RunFrames(2);
        Assert.False(Mode.IsOn);
        Assert.Equal(0f, GameTime.TimeScale);
    }

    // The camera is driven as far and as low as the keys take it: down under the eagle and out to
    // the end of the reach. It stays within 40 m of the eagle and above the land every frame.
    [Fact]
    public void The_photo_camera_stays_within_reach_and_above_the_ground()
    {
        using var host = StartFlight("free");
        host.Script("key P");
        host.RunFrames(2);
        var eagle = SceneObject.FindWithTag("Player")!.Transform.Position;
        var cam = Mode.PhotoCamera!.Transform;
        float lowest = float.MaxValue, farthest = 0;
        var input = host.Engine.GetSystem<Aquila.Platform.Input.InputSystem>();
        // Out to the end of the reach looking down and moving the focus away, then round and up
        // from below with the focus lowered into the ground.
        input.HoldKey(Key.Minus, -1);
        input.HoldKey(Key.K, -1);
        input.OverrideAxis("Vertical", 1f, -1);
        for (int i = 0; i < 1200; i++)
        {
            if (i == 600)
            {
                input.OverrideAxis("Vertical", -1f, -1);
                input.OverrideAxis("Horizontal", 1f, -1);
                input.HoldKey(Key.PageDown, -1);
            }
            host.RunFrame();
            var p = cam.Position;
            float ground = MathF.Max(Aquila.Game.Scenes.World.Terrain.Heights.SampleHeight(p.X, p.Z), Aquila.Game.Content.WorldTerrain.WaterLevel);
            lowest = MathF.Min(lowest, p.Y - ground);
            farthest = MathF.Max(farthest, Vector3.Distance(p, eagle));
        }
        Assert.True(lowest >= PhotoOrbit.Clearance - 1e-3f, $"the camera came {lowest:0.00} m above the ground");
        Assert.True(farthest <= PhotoOrbit.Reach + 1e-3f, $"the camera went {farthest:0.00} m from the eagle");
        Assert.True(farthest > PhotoOrbit.Reach - 1f, $"the keys took the camera only {farthest:0.0} m out");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]      // level, behind
    [InlineData(0f, -80f, 30f, 0f)]    // from below: the floor lifts it
    [InlineData(45f, 60f, 40f, 20f)]   // far, high, rolled
    [InlineData(180f, -30f, 40f, -45f)]
    public void A_pose_is_in_reach_above_the_floor_and_rolled_about_its_view(float yaw, float pitch, float distance, float roll)
    {
        var eagle = new Vector3(10, 3, -4);
        // A hillside rising to the east: one metre for every two.
        Func<Vector3, float> floor = p => p.X * 0.5f;
        foreach (var offset in new[] { Vector3.Zero, new Vector3(0, 0, 60), new Vector3(-30, -20, 0) })
        {
            var o = new PhotoOrbit { Yaw = yaw, Pitch = pitch, Distance = distance, Roll = roll, FieldOfView = 60, FocusOffset = offset };
            o.Clamp();
            var (pos, rot) = o.Pose(eagle, floor);
            Assert.True(Vector3.Distance(pos, eagle) <= PhotoOrbit.Reach + 1e-3f, $"{Vector3.Distance(pos, eagle)} m from the eagle");
            Assert.True(pos.Y >= floor(pos) + PhotoOrbit.Clearance - 1e-3f, $"{pos.Y - floor(pos)} m above the floor");
            Assert.True(o.FocusOffset.Length() <= PhotoOrbit.Reach + 1e-3f);
            // It looks at the focus, and its up is the world's up turned by the roll about the view.
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var toFocus = Vector3.Normalize(eagle + o.FocusOffset - pos);
            Assert.True(Vector3.Dot(fwd, toFocus) > 0.999f);
            // Unrolled, the right side is level; the roll lifts it by sin(roll) times the up's share of the vertical.
            var right = Vector3.Transform(Vector3.UnitX, rot);
            float expected = MathF.Sin(roll * MathF.PI / 180f) * MathF.Sqrt(1f - fwd.Y * fwd.Y);
            Assert.True(MathF.Abs(right.Y - expected) < 0.01f, $"the right side rises {right.Y:0.000} for a roll of {roll} (expected {expected:0.000})");
        }
    }

    // Headless there is no screen: the shot fails, says so where the player reads it, and counts
    // no photo; the panel is back for the next try.
    [Fact]
    public void A_shot_that_cannot_be_written_says_why_and_counts_nothing()
    {
        using var host = StartFlight("free");
        host.Script("key P");
        host.RunFrames(2);
        host.Script("key F9");
        host.RunFrames(3);
        Assert.StartsWith("Photo not saved: the headless host has no screen", Mode.Message!.Value);
        Assert.True(Mode.Ui!.SceneObject.ActiveSelf);
        Assert.Equal(0f, EagleJournal.Get(0, JournalFigure.Photos));
    }

    [Theory]
    [InlineData(PictureLook.Natural, 0f, 0.4f, 0.5f, 0.6f, 0.4f, 0.5f, 0.6f)]
    [InlineData(PictureLook.Natural, 1f, 0.4f, 0.5f, 0.6f, 0.8f, 1f, 1f)]
    [InlineData(PictureLook.Natural, -1f, 0.4f, 0.5f, 0.6f, 0.2f, 0.25f, 0.3f)]
    [InlineData(PictureLook.Warm, 0f, 0.5f, 0.5f, 0.5f, 0.56f, 0.5f, 0.4f)]
    [InlineData(PictureLook.Cold, 0f, 0.5f, 0.5f, 0.5f, 0.41f, 0.48f, 0.58f)]
    [InlineData(PictureLook.BlackAndWhite, 0f, 1f, 0f, 0f, 0.0908f, 0.0908f, 0.0908f)]
    [InlineData(PictureLook.BlackAndWhite, 0f, 0.5f, 0.5f, 0.5f, 0.45f, 0.45f, 0.45f)]
    public void The_grade_applies_its_gain_then_its_look(PictureLook look, float stops, float r, float g, float b, float er, float eg, float eb)
    {
        var grade = new PictureGrade { Look = look, Exposure = stops };
        var (gr, gg, gb) = grade.Apply(r, g, b);
        Assert.Equal(er, gr, 3);
        Assert.Equal(eg, gg, 3);
        Assert.Equal(eb, gb, 3);
        grade.Exposure = 9f;
        Assert.Equal(PictureGrade.MaxExposure, grade.Exposure);
        grade.Exposure = float.NaN;
        Assert.Equal(0f, grade.Exposure);
        grade.Reset();
        Assert.True(grade.IsNeutral);
    }

    [Fact]
    public void A_still_photo_mode_allocates_nothing_per_frame()
    {
        using var host = StartFlight("free");
        host.Script("key P");
        host.RunFrames(120);
        Assert.True(Mode.IsOn);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Assert.True(perFrame == 0, $"{perFrame:0.##} bytes per frame");
    }
}
