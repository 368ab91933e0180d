using Aquila.Game.Sight;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Flow;

/// <summary>Sight lines against the scenery model: the ground, trunks, crowns and the start inside a shape.</summary>
public class SceneryOccluderTests
{
    private static HeadlessHost Scene() => GameHosts.Scene(_ =>
    {
        // Flat ground at 0 with a ridge 20 m high along x = 50.
        var hf = new Heightfield(101, 101, 1f, new Vector3(0, 0, -50));
        for (int j = 0; j < 101; j++) for (int i = 48; i <= 52; i++) hf[i, j] = 20f;
        new SceneObject("Scenery").AddComponent<SceneryOccluders>(o =>
        {
            o.Ground = hf;
            o.AddColumn(new Vector3(20, 0, 0), 0f, 4f, 0.4f, foliage: false);     // a trunk
            o.AddSphere(new Vector3(30, 6, 0), 2f, foliage: true);                 // a crown
        });
    });

    // from, to, radius, foliage -> distance travelled (the whole length when clear)
    public static TheoryData<Vector3, Vector3, float, bool, float> Lines => new()
    {
        { new(10, 1, 0), new(25, 1, 0), 0f, false, 9.6f },      // into the trunk
        { new(10, 1, 0), new(25, 1, 0), 0.5f, false, 9.1f },    // a sphere stops its radius sooner
        { new(10, 6, 0), new(25, 6, 0), 0f, false, 15f },       // over the trunk's top
        { new(10, 5, 2), new(25, 1, 2), 0f, false, 15.5f },     // beside it
        { new(25, 6, 0), new(35, 6, 0), 0f, false, 10f },       // crowns only count with foliage
        { new(25, 6, 0), new(35, 6, 0), 0f, true, 3f },
        { new(30, 6, 0), new(40, 6, 0), 0f, true, 10f },        // starting inside a crown sees out
        { new(40, 2, 10), new(60, 2, 10), 0f, false, 7.1f },    // the ridge, found between ground samples
        { new(20, 8, 0), new(20, 2, 0), 0f, false, 4f },        // down onto the trunk's top
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_sight_line_stops_at_the_first_scenery_it_touches(Vector3 from, Vector3 to, float radius, bool foliage, float expected)
    {
        using var host = Scene();
        host.RunFrame();
        Assert.Equal(expected, SceneryOccluders.SightCast(from, to, radius, foliage), 0.15f);
    }

    [Fact]
    public void Without_a_world_nothing_blocks()
    {
        using var host = GameHosts.Scene(_ => new SceneObject("Empty"));
        host.RunFrame();
        Assert.Null(SceneryOccluders.Current);
        Assert.True(SceneryOccluders.InSight(new Vector3(0, -5, 0), new Vector3(0, 5, 0)));
    }
}
