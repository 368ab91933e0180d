/*
 * Measures the memory a running hunt allocates per frame in two steady situations: a won partner
 * in reach of the eagle, and the guidance looking at a herd. Both tests load the scene, hold the
 * eagle still as a kinematic body and run frames until things settle. Only then do they count the
 * bytes allocated on the current thread, and they also check that the measured work really took
 * place.
 */
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Hunts;

/// <summary>What runs every frame of a hunt must not make garbage: a won partner telling the eagle it is in reach, the guidance over a grazing herd.</summary>
public class HuntSteadyStateTests
{
    [Fact]
    public void A_partner_following_the_eagle_allocates_next_to_nothing_per_frame()
    {
        using var host = NewGame();
        host.Start("GamePlaySceneEagle");
        // Hunt 4 is used because its partner is won by reaching her, so placing the eagle is
        // enough to make her follow.
        GameConstants.levelNo = 4;
        SceneManager.LoadScene(EagleHuntScene.Name);
        host.RunFrames(3);
        var partner = SceneObject.Find("Partner")!;
        var eagle = Component.FindObjectOfType<FreeFlight>()!;
        eagle.rigidbody.IsKinematic = true;
        eagle.rigidbody.Position = partner.Transform.Position + new Vector3(0, 3, 0);
        // Winning her and other first-time work allocate too, so they are left to these frames,
        // before the count starts.
        host.RunFrames(120);
        Assert.True(partner.GetComponent<ObjectFollower>()!.Enabled);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(120);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
        // This proves that she was in reach; a partner left behind could pass the limit without
        // doing the work.
        Assert.True(partner.GetComponent<FemaleEagle>()!.Distance < 16f);
        // Sending the three messages by name cost about 630 bytes a frame.
        Assert.True(perFrame < 32, $"{perFrame:0} bytes per frame");
    }

    [Fact]
    public void Guiding_the_eagle_over_a_grazing_herd_allocates_next_to_nothing_per_frame()
    {
        using var host = NewGame();
        host.Start("GamePlaySceneEagle");
        GameConstants.levelNo = 1;
        SettingsStore.SetInt("tutorials", 2);
        SceneManager.LoadScene(EagleHuntScene.Name);
        host.RunFrames(3);
        var herd = Component.FindObjectOfType<HuntObjective>()!.Prey;
        var eagle = Component.FindObjectOfType<FreeFlight>()!;
        eagle.rigidbody.IsKinematic = true;
        // Hovering behind the herd, facing it, with the chase camera settled behind.
        eagle.rigidbody.Position = herd[0].Transform.Position + new Vector3(0, 14, -30);
        eagle.rigidbody.Rotation = Quaternion.Identity;
        eagle.Transform.Rotation = Quaternion.Identity;
        host.RunFrames(240);
        var guide = Component.FindObjectOfType<HuntGuide>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int ringed = 0;
        for (int i = 0; i < 240; i++)
        {
            host.RunFrame();
            // The highest count is kept, as the rings may come and go between frames.
            ringed = Math.Max(ringed, guide.Highlighted);
        }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 240.0;
        Assert.True(ringed > 0, "the herd should be ringed while it is looked at");
        Assert.True(perFrame < 32, $"{perFrame:0} bytes per frame");
    }
}
