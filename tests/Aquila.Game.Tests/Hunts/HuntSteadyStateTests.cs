using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>A won partner keeps telling the eagle it is in reach every frame; that must not make garbage.</summary>
public class HuntSteadyStateTests
{
    [Fact]
    public void A_partner_following_the_eagle_allocates_next_to_nothing_per_frame()
    {
        using var host = NewGame();
        host.Start("GamePlaySceneEagle");
        GameConstants.levelNo = 4;
        SceneManager.LoadScene(EagleHuntScene.Name);
        host.RunFrames(3);
        var partner = SceneObject.Find("Partner")!;
        var eagle = Component.FindObjectOfType<FreeFlight>()!;
        eagle.rigidbody.IsKinematic = true;
        eagle.rigidbody.Position = partner.Transform.Position + new Vector3(0, 3, 0);
        host.RunFrames(120);
        Assert.True(partner.GetComponent<ObjectFollower>()!.Enabled);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
        Assert.True(partner.GetComponent<FemaleEagle>()!.Distance < 16f);
        // Sending the three messages by name cost about 630 bytes a frame.
        Assert.True(perFrame < 32, $"{perFrame:0} bytes per frame");
    }
}
