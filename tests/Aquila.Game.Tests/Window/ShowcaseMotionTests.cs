using System.Globalization;
using System.Text;
using Aquila.Desktop;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Tests.Window;

public class ShowcaseMotionTests
{
    private const double Settle = 5.0;

    // The showcase's motion in a real window: every dropped body comes to rest on the ground or the
    // slab (the three crates still stacked), the deer has walked its path swinging its legs, a crate
    // is drawn where the camera maths puts it, and the cutscene flies the camera away from its default place.
    [WindowFact]
    public void Bodies_settle_the_deer_walks_and_the_cutscene_flies_the_camera()
    {
        string dir = GameHosts.TempFolder();
        string rest = Path.Combine(dir, "rest.png"), flight = Path.Combine(dir, "flight.png");
        var inv = CultureInfo.InvariantCulture;
        var script = new StringBuilder().AppendLine(inv, $"wait {Settle}");
        foreach (var (name, start, _, _) in ShowcaseMotion.Drops)
        {
            script.AppendLine(inv, $"expect {name}/PhysicsBody.Speed < 0.05");
            script.AppendLine(inv, $"expect {name}/Transform.position.y < {start.Y - 5f}");
            script.AppendLine(inv, $"expect {name}/Transform.position.y > {Showcase.GroundHeight}");
        }
        // The top crate rests on two others on the slab.
        float stackTop = ShowcaseMotion.PlatformCentre.Y + ShowcaseMotion.PlatformSize.Y / 2 + ShowcaseMotion.CrateSize * 2.5f;
        script.AppendLine(inv, $"expect Box3/Transform.position.y > {stackTop - 0.1f}")
            .AppendLine("expect Deer/ShowcaseWalker.DistanceWalked > 3")
            // The walk clip swings the front leg forward (it hangs straight while idle).
            .AppendLine("expect Deer/Body/LegFL/Transform.localEulerAngles.x > 10 5")
            .AppendLine("print \"Deer/Transform.position\"")
            .AppendLine(inv, $"screenshot \"{rest}\"")
            .AppendLine("print \"Main Camera/Transform.position\"")
            .AppendLine("call ShowcaseCutscene/CutscenePlayer.ActivateCutscene()")
            .AppendLine("wait 3")
            .AppendLine("expect ShowcaseCutscene/CutscenePlayer.IsPlaying == true")
            .AppendLine("print \"Main Camera/Transform.position\"")
            .AppendLine(inv, $"screenshot \"{flight}\"");
        var run = WindowRun.Run(script.ToString(), dir, headless: false, "--showcase", "--fixed-dt", "0.0166667");
        Assert.True(run.ExitCode == 0, run.Output);

        var deer = Printed(run.Output, "Deer/Transform.position");
        Assert.True(Vector3.Distance(deer.Single(), ShowcaseMotion.CreatureStart) > 0.5f, $"the deer left its start: {run.Output}");
        var camera = Printed(run.Output, "Main Camera/Transform.position");
        Assert.Equal(2, camera.Count);
        Assert.True(Vector3.Distance(camera[0], Showcase.CameraPosition) < 0.01f, $"the camera waits at its default place: {camera[0]}");
        Assert.True(Vector3.Distance(camera[0], camera[1]) > 5f, $"the cutscene moved the camera from {camera[0]} to {camera[1]}");

        var pixel = RestingCratePixel();
        using (var image = new Screenshot(rest))
        {
            var c = image[(int)pixel.X, (int)pixel.Y];
            Assert.True(c.R > c.G && c.G > c.B && c.R > c.B + 40, $"the middle crate at {pixel} is wood brown, not meadow or sky: ({c.R}, {c.G}, {c.B})");
        }
        Assert.True(File.Exists(flight));
        Directory.Delete(dir, true);
    }

    /// <summary>Where the middle crate of the stack is on screen once it rests, from a headless run of the same scene.</summary>
    private static Vector2 RestingCratePixel()
    {
        using var host = GameHosts.Create(Showcase.Options(null, inMemory: true));
        host.Start();
        host.RunFrames((int)(Settle * 60));
        var crate = Aquila.Platform.SceneObject.Find("Box2")!;
        var s = Camera.Main!.WorldToScreenPoint(crate.Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    private static List<Vector3> Printed(string output, string path) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith(path + " = ", StringComparison.Ordinal))
            .Select(l => l[(path.Length + 3)..].Trim('(', ')').Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray())
            .Select(v => new Vector3(v[0], v[1], v[2])).ToList();
}
