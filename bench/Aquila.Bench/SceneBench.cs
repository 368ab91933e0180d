using System.Numerics;
using Aquila.Game;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Game.Scenes;
using Aquila.Platform;
using Aquila.Platform.Hosting;
using Aquila.Platform.Physics;

namespace Aquila.Bench;

/// <summary>
/// Every other kind of screen in the benchmark window with the settings a player gets, each
/// against the replay of its own draw lists (<see cref="ReplayedFrames"/>): the main menu and the
/// eagle selection over their landscapes, a hunt and family step 4 with the eagle circling low
/// over the ground where the creatures are. AQUILA_BENCH_SHOTS=DIR keeps a view of each.
/// </summary>
public static class SceneBench
{
    private const int WarmUpFrames = 240, MeasuredFrames = 600, HuntLevel = 3;

    private static EngineOptions Options(int seed)
    {
        var o = AquilaGame.Options(null, inMemory: true);
        return new EngineOptions
        {
            BuildList = o.BuildList,
            InMemorySettings = true,
            LogToFile = false,
            OnGameStart = o.OnGameStart,
            RandomSeed = seed,
            // No advert covers the screen at a moment that depends on the machine's speed.
            Config = new BuildSettings(new Dictionary<string, string> { ["ads.fill"] = "0" }, _ => null),
        };
    }

    [Benchmark("render.menu")]
    public static void MainMenu() => Run("render.menu", "menu", "main menu", MainMenuScene.Name, s => s.SetInt("IsFirstTime", 1), null);

    [Benchmark("render.selection")]
    public static void Selection() => Run("render.selection", "selection", "eagle selection", SelectionScene.Name, s => s.SetInt("IsFirstTime", 1), null);

    /// <summary>The pig hunt (five pigs about the meadow) of a player past the flying lessons.</summary>
    [Benchmark("render.hunt")]
    public static void Hunt() => Run("render.hunt", "hunt", "pig hunt", EagleHuntScene.Name, s =>
    {
        s.SetInt("IsFirstTime", 1);
        s.SetInt(tutorial.Key, 2);
    }, Circle);

    [Benchmark("render.family4")]
    public static void Family4() => Run("render.family4", "family4", "family step 4", FamilyMoodScene.Name, s =>
    {
        s.SetInt("IsFirstTime", 1);
        s.SetInt("IsFamilyMood", 2);
        s.SetInt("TotalLevelsUnlock", 3);
        s.SetInt("prevLevel_In_Family", 4);
        s.SetInt("TotalLevelsUnlockInFamilyMood", 4);
    }, () =>
    {
        if (SceneObject.FindObjectOfType<ANIMOBJ>() is { } a) a.MyObjectiveScreen_Off();
        Circle();
    });

    /// <summary>Hands the eagle to <see cref="Circler"/>: its flight model off, its body kinematic.</summary>
    private static void Circle()
    {
        var eagle = SceneObject.FindObjectOfType<FreeFlight>()?.SceneObject ?? SceneObject.FindWithTag("Player") ?? throw new InvalidOperationException("no eagle in the scene");
        if (eagle.GetComponent<FreeFlight>() is { } ff) ff.Enabled = false;
        if (eagle.GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        eagle.AddComponent<Circler>();
    }

    private static void Run(string bench, string key, string title, string scene, Action<KeyValueStore> prefs, Action? setUp)
    {
        using var host = BenchWindow.Open(bench, Options(7));
        if (host is null) return;
        prefs(host.Engine.Settings);
        host.Start(scene);
        for (int i = 0; i < 3; i++) host.RunFrame();
        if (scene == EagleHuntScene.Name)
        {
            // The game's start resets the hunt number: the hunt is entered again, as its list does.
            using (host.Engine.MakeCurrent())
            {
                GameConstants.levelNo = HuntLevel;
                SceneManager.LoadScene(scene);
            }
        }
        for (int i = 0; i < 10; i++) host.RunFrame();
        if (setUp is not null) using (host.Engine.MakeCurrent()) setUp();
        using var frames = new ReplayedFrames(host, MeasuredFrames);
        frames.WarmUp(WarmUpFrames, 60);
        string? shots = Environment.GetEnvironmentVariable("AQUILA_BENCH_SHOTS");
        frames.Measure(MeasuredFrames, i =>
        {
            if (shots is not null && i == MeasuredFrames / 2) host.TryScreenshot(Path.Combine(shots, $"{key}.png"), out _);
        });
        using (host.Engine.MakeCurrent())
            if (SceneManager.ActiveSceneName != scene) Report.Fail(bench, $"the scene is {SceneManager.ActiveSceneName}, not {scene}");
        Console.WriteLine(BenchWindow.Renderer(host));
        frames.Print(key, $"{title} frame ({BenchWindow.SizeLabel})");
    }
}

/// <summary>Carries the eagle round a circle 30 m across, 14 m over the ground where it started, once a minute, the flight camera following.</summary>
internal sealed class Circler : Behaviour
{
    private Vector3 centre;
    private double from;

    public override void Start()
    {
        centre = Transform.Position;
        from = GameTime.TimeAsDouble;
    }

    public override void Update()
    {
        float a = (float)((GameTime.TimeAsDouble - from) * Math.Tau / 60.0);
        var p = centre + new Vector3(MathF.Cos(a) * 30f, 0, MathF.Sin(a) * 30f);
        p.Y = MathF.Max(World.Terrain.Heights.SampleHeight(p.X, p.Z), 2f) + 14f;
        Transform.Position = p;
        Transform.Rotation = Rotation.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)));
    }
}
