using Aquila.Platform.Animation;
using Aquila.Platform.Hosting;

namespace Aquila.Platform.Tests.Animation;

/// <summary>Hosts and small models for the animation tests. Frames are 1/16 s so times add up exactly.</summary>
internal static class AnimationTestKit
{
    public const double Frame = 1.0 / 16.0;

    public static HeadlessHost Host(Action<SceneBuildContext> build)
    {
        var host = TestHosts.Create(new EngineOptions
        {
            BuildList = new BuildList().Add("Test", build),
            InMemorySettings = true,
            LogToFile = false,
        }, Frame);
        host.Start();
        return host;
    }

    /// <summary>"Eagle" with Body/WingL and Body/WingR.</summary>
    public static SceneObject Model(string name = "Eagle")
    {
        var root = new SceneObject(name);
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        foreach (var wing in new[] { "WingL", "WingR" })
            new SceneObject(wing).Transform.SetParent(body.Transform, false);
        return root;
    }

    public static Transform Part(SceneObject model, string path) => model.Transform.Find(path)!;

    /// <summary>A clip turning <paramref name="part"/> about Z from one angle to another over <paramref name="length"/> seconds.</summary>
    public static PoseClip Swing(string name, string part, float from, float to, float length = 1f, bool loop = false) =>
        new PoseClip(name, loop).EulerRotation(part, (0f, new Vector3(0, 0, from)), (length, new Vector3(0, 0, to)));

    /// <summary>A clip holding <paramref name="part"/> at a Z angle and position.</summary>
    public static PoseClip Hold(string name, string part, float angle, Vector3 position = default) =>
        new PoseClip(name).EulerRotation(part, (0f, new Vector3(0, 0, angle))).Position(part, (0f, position));

    /// <summary>The part's local turn about Z in degrees, signed in (-180, 180].</summary>
    public static float AngleZ(Transform t)
    {
        float z = Rotation.ToEuler(t.LocalRotation).Z;
        return z > 180f ? z - 360f : z;
    }
}

/// <summary>Records the messages it receives with the game time they arrived at.</summary>
public sealed class MessageRecorder : Behaviour
{
    [NonSerialized] public readonly List<(string Message, float Time, object? Argument)> Calls = new();

    public void Ping() => Calls.Add((nameof(Ping), GameTime.Time, null));
    public void Pong(string text) => Calls.Add((nameof(Pong), GameTime.Time, text));
    public void Ended() => Calls.Add((nameof(Ended), GameTime.Time, null));

    public string[] Names => Calls.Select(c => c.Message).ToArray();
}
