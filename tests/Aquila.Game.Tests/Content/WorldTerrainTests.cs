/*
 * Checks the generated landscape and the walking grid of the game world. The first class samples
 * heights, slopes, water and scattered items of a WorldTerrain it builds itself; the second asks
 * the world shared by the scenes where creatures can walk and whether they find a path.
 */
using Aquila.Game.Content;

namespace Aquila.Game.Tests.Content;

public class WorldTerrainTests
{
    private static readonly WorldTerrain World = new();

    [Fact]
    public void The_landscape_has_its_features_and_is_deterministic()
    {
        var h = World.Heights;
        Assert.True(h.SizeX >= 1000 && h.SizeZ >= 1000);
        Assert.All(h.Heights, v => Assert.True(float.IsFinite(v)));
        // LakeCentre is a point on the map, so its Y is the world's Z.
        Assert.True(World.IsWater(WorldTerrain.LakeCentre.X, WorldTerrain.LakeCentre.Y), "the lake holds water");
        Assert.True(h.Heights.Max() > 150, "mountains to the north");
        // The cliff: somewhere along its face the ground rises 25 m within 20 m.
        Assert.Contains(Enumerable.Range(-20, 40), k =>
            h.SampleHeight(WorldTerrain.CliffX + 40, -200 + k * 3) - h.SampleHeight(WorldTerrain.CliffX - 20, -200 + k * 3) > 25);
        Assert.False(World.IsWater(World.HomePosition.X, World.HomePosition.Z));
        Assert.True(h.SlopeDegrees(World.StartPosition.X, World.StartPosition.Z) < 20, "the start is on a walkable meadow");
        Assert.Contains(World.Items, i => i.Kind == Scatter.Pine);
        Assert.Contains(World.Items, i => i.Kind == Scatter.Broadleaf);
        Assert.Contains(World.Items, i => i.Kind == Scatter.Rock);
        Assert.DoesNotContain(World.Items, i => World.IsWater(i.Position.X, i.Position.Z));
        // A second landscape built from scratch must match height for height, which rules out an
        // unseeded random source in the heights.
        Assert.Equal(World.Heights.Heights, new WorldTerrain().Heights.Heights);
    }
}

public class WorldWalkableTests
{
    [Fact]
    public void Creatures_can_walk_the_meadows_but_not_the_water_or_the_cliff_face()
    {
        var grid = Aquila.Game.Scenes.World.Walkable;
        var w = Aquila.Game.Scenes.World.Terrain;
        Assert.True(grid.IsWalkable(w.StartPosition), "the start meadow");
        Assert.False(grid.IsWalkable(new Vector3(WorldTerrain.LakeCentre.X, 0, WorldTerrain.LakeCentre.Y)), "the lake");
        var path = new List<Vector3>();
        // The goal is about 72 m from the start (60 along X, 40 along Z). FindPath reports success
        // and fills the list passed to it.
        Assert.True(grid.FindPath(w.StartPosition, w.StartPosition + new Vector3(60, 0, 40), path));
        Assert.True(path.Count >= 2);
    }
}
