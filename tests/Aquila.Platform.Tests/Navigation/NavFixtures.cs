using Aquila.Platform.Hosting;
using Aquila.Platform.Navigation;

namespace Aquila.Platform.Tests.Navigation;

/// <summary>Small terrains and a running engine for navigation tests.</summary>
internal static class NavFixtures
{
    /// <summary>A square terrain of the given side, origin at (0, 0, 0), with heights from a function of (x, z).</summary>
    public static Heightfield Terrain(float size, Func<float, float, float>? height = null, float cell = 0.5f)
    {
        int n = (int)MathF.Round(size / cell) + 1;
        var hf = new Heightfield(n, n, cell, Vector3.Zero);
        if (height is not null)
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                    hf[i, j] = height(i * cell, j * cell);
        return hf;
    }

    public static NavGrid Grid(float size = 20f, IEnumerable<NavObstacle>? obstacles = null, Func<float, float, float>? height = null, NavGridSettings? settings = null) =>
        NavGrid.Build(Terrain(size, height), settings, obstacles);

    /// <summary>A wall across the middle of a 20 m terrain: x 9..11, z 2..18, 2 m high.</summary>
    public static NavObstacle Wall => NavObstacle.Box(new Vector3(10f, 1f, 10f), new Vector3(2f, 2f, 16f));

    /// <summary>Makes the grid the current scene's walkable surface through the public facade.</summary>
    public static void UseGrid(NavGrid grid) => Aquila.Platform.Navigation.Navigation.SetGrid(grid);

    public static HeadlessHost Host()
    {
        var list = new BuildList().Add("Nav", _ => { });
        var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false });
        host.Start();
        return host;
    }

    public static NavAgent Agent(Vector3 at, string name = "Walker")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavAgent>();
    }

    public static float Length(IReadOnlyList<Vector3> path)
    {
        float sum = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            var d = path[i] - path[i - 1];
            sum += MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        return sum;
    }

    public static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    /// <summary>Points every 5 cm along a path.</summary>
    public static IEnumerable<Vector3> Walk(IReadOnlyList<Vector3> path)
    {
        for (int i = 1; i < path.Count; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            int n = Math.Max(1, (int)(FlatDistance(a, b) / 0.05f));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }
}
