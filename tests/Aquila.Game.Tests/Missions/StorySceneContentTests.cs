/*
 * Plays the first story level and moves the eagle by hand to set off what the scene places around
 * it. Playing opens the level and closes its objective; each test then puts the eagle somewhere or
 * clicks the jump button, lets frames or seconds pass, and looks at which objects are active. The
 * waits are part of the checks, since the splash, the returning fish and the puff all end or
 * appear after a delay.
 */
using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Family;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Hosting;
using static Aquila.Game.Tests.Missions.StoryFixture;

namespace Aquila.Game.Tests.Missions;

/// <summary>What the story scene places round the arcade eagle: the area effects, the fish and their catcher, the jump's puff.</summary>
public class StorySceneContentTests
{
    /// <summary>The first story level with its objective closed, so time runs.</summary>
    private static HeadlessHost Playing()
    {
        var host = Story(0);
        host.Script("click Hunt!");
        host.RunFrames(2);
        return host;
    }

    private static FishAttackBehaviour Mode => SceneObject.FindObjectOfType<FishAttackBehaviour>()!;

    [Theory]
    [InlineData(ParticleAreas.GreenLand, nameof(FishAttackBehaviour.greeneryPArticle))]
    [InlineData(ParticleAreas.Desert, nameof(FishAttackBehaviour.desertPArticle))]
    [InlineData(ParticleAreas.Ice, nameof(FishAttackBehaviour.icePArticle))]
    public void Flying_into_an_area_switches_its_effect_on_round_the_eagle_and_leaving_switches_it_off(string area, string field)
    {
        using var host = Playing();
        var volume = SceneObject.Find(area)!;
        // The theory passes the field's name, and GetField without flags finds public fields only.
        var effect = (SceneObject)typeof(FishAttackBehaviour).GetField(field)!.GetValue(Mode)!;
        Assert.True(effect.Transform.IsChildOf(FamilyFixture.Eagle.Transform), "the effect goes with the eagle");
        var inside = volume.Transform.Position;
        // The volume's own height is replaced by 20 m above the ground at its centre, so the eagle
        // is not put inside the terrain.
        inside.Y = World.Terrain.Heights.SampleHeight(inside.X, inside.Z) + 20f;
        // Over the river valley, outside every area.
        var outside = new Vector3(-150f, 40f, -20f);
        // Starting outside gives a known off state, so the next move shows the effect being
        // switched on.
        host.MoveEagle(outside);
        Assert.False(effect.ActiveSelf);
        host.MoveEagle(inside);
        Assert.True(effect.ActiveSelf, $"{area} on inside");
        foreach (var other in new[] { Mode.greeneryPArticle, Mode.desertPArticle, Mode.icePArticle })
            if (other != effect) Assert.False(other!.ActiveSelf, $"{other.Name} stays off in {area}");
        host.MoveEagle(outside);
        Assert.False(effect.ActiveSelf, $"{area} off outside");
    }

    [Fact]
    public void Skimming_a_fish_catches_it_with_a_splash_and_two_fish_come_back_there_20_s_later()
    {
        using var host = Playing();
        var catcher = SceneObject.FindObjectOfType<fishdestroy>()!;
        Assert.True(catcher.IsActiveAndEnabled);
        var school = SceneObject.FindGameObjectsWithTag(FishingWater.FishTag);
        Assert.Equal(FishingWater.School, school.Length);
        var fish = school[0];
        var at = fish.Transform.Position;
        Assert.InRange(at.Y, WorldTerrain.WaterLevel - 0.5f, WorldTerrain.WaterLevel);

        host.MoveEagle(at + new Vector3(0, 0.4f, 0));
        Assert.True(fish.IsDestroyed, "the fish is taken");
        Assert.Equal(1, catcher.catches);
        Assert.True(catcher.blood!.ActiveSelf);
        Assert.True(SceneObject.Find("2DController")!.GetComponent<AudioSource>()!.IsPlaying, "the catch is heard");
        Assert.Equal(Vector3.One, catcher.Transform.LocalScale);
        // Thirty metres up, the eagle is away from the water while the clock runs and does not
        // take another fish.
        host.MoveEagle(at + new Vector3(0, 30f, 0));
        host.RunSeconds(3);
        Assert.False(catcher.blood.ActiveSelf, "the splash is over after 3 s");

        // With the 3 s above this makes 19.5 s since the catch, just short of the return; one more
        // second passes it.
        host.RunSeconds(16.5);
        Assert.Equal(FishingWater.School - 1, SceneObject.FindGameObjectsWithTag(FishingWater.FishTag).Length);
        host.RunSeconds(1);
        var back = SceneObject.FindGameObjectsWithTag(FishingWater.FishTag);
        // One fish was taken and two come back, so the school ends one larger than it began.
        Assert.Equal(FishingWater.School + 1, back.Length);
        // The two newcomers swim their circles from the place of the catch.
        Assert.Equal(2, back.Count(f => Vector3.Distance(f.Transform.Position, at) < 6f));

        // From the tenth catch the catcher grows.
        catcher.catches = 9;
        // The counter was set to nine directly, so this single catch is the tenth and no long
        // fishing run is needed.
        var next = back[0];
        host.MoveEagle(next.Transform.Position + new Vector3(0, 0.4f, 0));
        Assert.Equal(10, catcher.catches);
        Assert.Equal(new Vector3(1.2f), catcher.Transform.LocalScale);
    }

    [Fact]
    public void Each_jump_throws_a_puff_of_feathers_that_clears_itself()
    {
        using var host = Playing();
        var puff = SceneObject.FindObjectOfType<buttt>()!;
        Assert.Equal("JumpButton", puff.SceneObject.Name);
        Assert.False(puff.particales!.ActiveSelf);
        // The second round shows that the puff can start again after it has cleared itself.
        for (int jump = 0; jump < 2; jump++)
        {
            host.Script("click JumpButton");
            host.RunFrames(2);
            Assert.True(puff.particales.ActiveSelf, $"jump {jump + 1} shows the puff");
            Assert.True(puff.particales.GetComponent<Aquila.Platform.Rendering.ParticleEffect>()!.ParticleCount > 0);
            host.RunSeconds(1.5);
            Assert.False(puff.particales.ActiveSelf, "gone once its feathers have settled");
        }
    }
}
