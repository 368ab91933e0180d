using Aquila.Game.Scenes;
using Aquila.Platform.Hosting;
using Aquila.Platform.Input;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>
/// A gameplay scene for the eagle's kit: the world, the audio manager, the arcade rig standing at
/// the start facing north, and creatures placed where a test wants them. The host fails the test on
/// any error logged while it ran.
/// </summary>
internal sealed class KitScene : IDisposable
{
    public const float Yaw = 0f;
    public readonly HeadlessHost Host;
    public ArcadeRig Rig = null!;
    public Vector3 Start;
    private readonly InputSystem input;

    public KitScene(Action<KitScene>? more = null, bool flying = true)
    {
        KitScene self = this;
        Host = GameHosts.Scene(_ =>
        {
            World.Build();
            SceneKit.SoundManager();
            var w = World.Terrain;
            self.Start = w.StartPosition;
            self.Start.Y = w.Heights.SampleHeight(self.Start.X, self.Start.Z) + (flying ? 12f : 0.05f);
            self.Rig = ArcadeRig.Build(self.Start, Yaw);
            foreach (var b in self.Rig.FireButtons) EagleHud.Unlock(b);
            more?.Invoke(self);
        });
        input = Host.Engine.GetSystem<InputSystem>();
        Host.RunFrames(3);
    }

    public SceneObject Eagle => Rig.Eagle;

    /// <summary>A standing creature (no patrol) at a point relative to the eagle's start: x right, z ahead.</summary>
    public SceneObject Creature(float x, float z, TrainingCreatures.Kind kind = TrainingCreatures.Kind.Prey, float dy = 0f)
    {
        var p = Start + new Vector3(x, 0, z);
        p.Y = World.Terrain.Heights.SampleHeight(p.X, p.Z) + dy;
        return TrainingCreatures.Create(kind, p, new List<Transform>(), TrainingCreatures.EnemyShot(), 0);
    }

    public void Stick(string axis, float value)
    {
        if (value == 0) input.ClearAxisOverride(axis);
        else input.OverrideAxis(axis, value, -1);
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Runs code inside a frame's update (as a button would), re-throwing what it threw.</summary>
    public void Frame() => Host.RunFrame();

    public int LogCount(string text) => Host.Engine.LogCapture.Count(text);

    public void Dispose() => Host.Dispose();
}
