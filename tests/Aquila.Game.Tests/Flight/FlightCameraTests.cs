using Aquila.Platform.Input;
using Xunit.Abstractions;

namespace Aquila.Game.Tests.Flight;

/// <summary>The free-flight camera keeps the eagle in view: flying, flaring, after the flare and down to a landing.</summary>
public class FlightCameraTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(120f)]
    [InlineData(6f)]
    public void The_eagle_stays_in_view_during_and_after_a_flare(float height)
    {
        using var f = new FlightRun();
        var ground = Scenes.World.Terrain.Heights.SampleHeight(40, 0);
        f.Launch(new Vector3(40, ground + height, 0), 270, 22f);
        var cam = SceneObject.Find("Main Camera")!;
        float worst = 0, lowest = float.MaxValue;
        void Check()
        {
            var c = cam.Transform.Position;
            var toEagle = f.Position - c;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toEagle), cam.Transform.Forward), -1f, 1f)) * Mathx.Rad2Deg;
            worst = MathF.Max(worst, angle);
            lowest = MathF.Min(lowest, c.Y - Scenes.World.Terrain.Heights.SampleHeight(c.X, c.Z));
        }
        // The camera catches up with the launched eagle, then follows it.
        f.Run(1.5);
        f.Run(1, Check);
        float follow = worst;
        f.Hold(Key.F, true);
        f.Run(2.5, Check);
        float flare = worst;
        f.Hold(Key.F, false);
        f.Run(2.5, Check);
        output.WriteLine($"worst so far: following {follow:0}, flaring {flare:0}, after {worst:0}");
        output.WriteLine($"from {height} m: the eagle at most {worst:0} degrees off the view's centre; camera at least {lowest:0.0} m above the ground");
        // The vertical field of view is 62 degrees: within 28 the eagle is on screen.
        Assert.True(worst < 28f, $"the eagle was {worst:0} degrees off the centre of the view");
        Assert.True(lowest > 0.3f, $"the camera went {lowest:0.0} m into the ground");
    }
}
