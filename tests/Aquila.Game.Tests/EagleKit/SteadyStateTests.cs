using Aquila.Game.Scenes;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.EagleKit;

/// <summary>With nobody shooting, a gameplay frame among walking creatures makes no garbage.</summary>
public class SteadyStateTests
{
    [Fact]
    public void Creatures_walking_the_training_ground_allocate_nothing_per_frame()
    {
        using var host = NewGame(config: new Dictionary<string, string> { [EagleTrainingScene.PerKindSetting] = "8" });
        host.Start(EagleTrainingScene.Name);
        // The eagle high above, out of every creature's reach and aim; the creatures patrol below,
        // their triggers touching the ground, the patrol points and one another.
        SceneObject.Find("Eagle")!.Transform.Position += new Vector3(0, 400, 0);
        host.RunFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        // Passing the death animation as a method group made a delegate on every trigger contact.
        Assert.True(perFrame == 0, $"{perFrame:0.##} bytes per frame");
    }
}
