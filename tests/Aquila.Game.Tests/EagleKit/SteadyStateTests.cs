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

    /// <summary>
    /// The story's first level with the eagle in the meadow's pollen over the fish of the river, and
    /// the free family flight with the young and the partner following the eagle across the meadow.
    /// </summary>
    [Theory]
    [InlineData("GamePlay")]
    [InlineData("FamilyMood")]
    public void Play_among_the_area_effects_fish_and_followers_allocates_nothing_per_frame(string scene)
    {
        using var host = NewGame();
        var prefs = host.Engine.Settings;
        prefs.SetInt("IsFirstTime", 1);
        prefs.SetInt("IsFamilyMood", scene == "GamePlay" ? 1 : 2);
        prefs.SetInt("prevLevel_In_Family", 10);
        prefs.SetInt("TotalLevelsUnlockInFamilyMood", 10);
        host.Start(scene);
        host.RunFrames(2);
        if (scene == "GamePlay") host.Script("click Hunt!");
        var eagle = SceneObject.FindWithTag("Player")!;
        var fish = SceneObject.FindGameObjectsWithTag(FishingWater.FishTag)[0].Transform.Position;
        // Hovering over the river a little off the fish, inside the meadow's area; in the family
        // flight the eagle turns circles on the far side of the tree from the prey (whose flight
        // from a passing eagle is not what this looks at), and the family keeps after it.
        var centre = fish + new Vector3(8f, 12f, 8f);
        var circle = new FamilyPlaces().Around(45f, 80f);
        float angle = 0f;
        void Steer()
        {
            if (scene == "GamePlay") { eagle.Transform.Position = centre; return; }
            angle += 0.6f;
            var p = new Vector3(MathF.Sin(angle * Mathx.Deg2Rad) * 15f, 0, MathF.Cos(angle * Mathx.Deg2Rad) * 15f) + circle;
            p.Y = Aquila.Game.Scenes.World.Terrain.Heights.SampleHeight(p.X, p.Z) + 3f;
            eagle.Transform.Position = p;
            if (eagle.GetComponent<Aquila.Platform.Physics.PhysicsBody>() is { } b) b.Position = p;
        }
        for (int i = 0; i < 600; i++) { Steer(); host.RunFrame(); }
        Assert.True(SceneObject.FindObjectOfType<Aquila.Game.Flight.FishAttackBehaviour>()!.greeneryPArticle!.ActiveSelf);
        if (scene == "FamilyMood")
            Assert.All(SceneObject.FindObjectsOfType<Aquila.Platform.Navigation.NavAgent>().Where(a => a.GetComponent<Aquila.Game.Creatures.PlayerChildHandler>() != null),
                a => Assert.True(a.Velocity.Length() > 1f, "the young are on the move"));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) { Steer(); host.RunFrame(); }
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300.0;
        Assert.True(perFrame == 0, $"{perFrame:0.##} bytes per frame");
    }

    /// <summary>
    /// The hostiles of the training ground shooting at an eagle among them: every shot in flight is
    /// a copy readied as its shooter started (shooters start as they come into play), so the
    /// shooting itself makes no copy.
    /// </summary>
    [Fact]
    public void Hostiles_shooting_at_the_eagle_use_the_shots_readied_when_they_started()
    {
        using var host = NewGame(config: new Dictionary<string, string> { [EagleTrainingScene.PerKindSetting] = "8" });
        host.Start(EagleTrainingScene.Name);
        host.RunFrames(2);
        var shooters = SceneObject.FindObjectsOfType<Aquila.Game.Creatures.OnGroundedHustile>();
        Assert.NotEmpty(shooters);
        var template = shooters[0].enemyBullet!;
        int readied = Aquila.Game.Creatures.ShotPool.Creatures.Made(template);
        Assert.True(readied >= shooters.Length, $"{readied} shots readied for {shooters.Length} shooters");
        // The eagle stands in the middle of them, where they charge and shoot, and is kept alive.
        var eagle = SceneObject.Find("Eagle")!;
        var health = eagle.GetComponent<Aquila.Game.Creatures.PlayerHealth>();
        int fired = 0;
        var flying = new HashSet<SceneObject>();
        var now = new HashSet<SceneObject>();
        for (int i = 0; i < 3000; i++)
        {
            eagle.Transform.Position = shooters[0].Transform.Position + new Vector3(6f, 1f, 0f);
            if (health != null) health.currentHealth = health.maxHealth;
            host.RunFrame();
            now.Clear();
            foreach (var b in SceneObject.FindObjectsOfType<Aquila.Game.Creatures.EnemyBullet>()) now.Add(b.SceneObject);
            foreach (var b in now) if (!flying.Contains(b)) fired++;
            (flying, now) = (now, flying);
        }
        var pool = Aquila.Game.Creatures.ShotPool.Creatures;
        Assert.True(fired > pool.Reserved(template), $"{fired} shots fired, {pool.Reserved(template)} readied: the copies were not used again");
        Assert.Equal(pool.Reserved(template), pool.Made(template));
    }
}
