using Aquila.Game.Flight;
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Game.Tests.Flight;

/// <summary>The free-flight scene through the real loop, flown with the keys and the stick as a player would.</summary>
internal sealed class FlightRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly FreeFlight Eagle;
    private readonly InputSystem input;

    public FlightRun(float startHeight = 0f, string? prefs = null)
    {
        Host = GameHosts.Game();
        Host.Start(Scenes.FreeFlightScene.Name);
        Host.RunFrames(5);
        Eagle = SceneObject.Find("Eagle")!.GetComponent<FreeFlight>()!;
        input = Host.Engine.GetSystem<InputSystem>();
        if (startHeight > 0) Eagle.rigidbody.Position += new Vector3(0, startHeight, 0);
    }

    public Vector3 Position => Eagle.Transform.Position;
    public float SpeedKmh => Eagle.flightPhysics.Speed;
    public float Yaw => Eagle.Transform.EulerAngles.Y;
    public float Ground => Scenes.World.Terrain.Heights.SampleHeight(Position.X, Position.Z);

    /// <summary>Puts the eagle in the air at a world point, flying level along <paramref name="yaw"/> at a speed.</summary>
    public void Launch(Vector3 at, float yaw, float speed)
    {
        var rb = Eagle.rigidbody;
        rb.Position = at;
        rb.Rotation = Rotation.Euler(0, yaw, 0);
        rb.Velocity = Vector3.Transform(Vector3.UnitZ, rb.Rotation) * speed;
        Eagle.takeoff(false);
    }

    public void Hold(Key key, bool down)
    {
        if (down) input.HoldKey(key, -1);
        else input.ReleaseKey(key);
    }

    public void Stick(string axis, float value)
    {
        if (value == 0) input.ClearAxisOverride(axis);
        else input.OverrideAxis(axis, value, -1);
    }

    public void Run(double seconds, Action? eachFrame = null)
    {
        int n = (int)Math.Round(seconds / Host.FrameTime);
        for (int i = 0; i < n; i++) { eachFrame?.Invoke(); Host.RunFrame(); }
    }

    /// <summary>Seconds until the condition holds (stepping frames), or infinity.</summary>
    public double Until(Func<bool> condition, double timeout)
    {
        double t = 0;
        while (!condition())
        {
            if (t > timeout) return double.PositiveInfinity;
            Host.RunFrame();
            t += Host.FrameTime;
        }
        return t;
    }

    public void Dispose() => Host.Dispose();
}
