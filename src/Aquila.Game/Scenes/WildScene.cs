using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The field guide's "In the wild" view: a corner of the world where a zebra herd, boars, trolls
/// and a pterosaur go about their lives while an eagle circles over them, so the player can watch
/// how each behaves (grazing, fleeing, throwing, falling).
/// </summary>
public static class WildScene
{
    public const string Name = "FieldGuideWild";

    public static Vector3 Centre => World.Terrain.StartPosition + new Vector3(30, 0, -60);

    public static void Build(SceneBuildContext ctx)
    {
        World.Build();
        SoundManager();
        var centre = Centre;
        Vector3 Ground(Vector3 p) => Navigation.NearestWalkable(p, 60f, out var q) ? q : p;
        Transform Point(string name, Vector3 p)
        {
            var o = new SceneObject(name);
            o.Transform.Position = Ground(p);
            return o.Transform;
        }
        List<Transform> Ring(Vector3 c, float r) => [Point("Patrol", c + new Vector3(r, 0, 0)), Point("Patrol", c + new Vector3(0, 0, r)), Point("Patrol", c + new Vector3(-r, 0, 0)), Point("Patrol", c + new Vector3(0, 0, -r))];

        var eagle = new SceneObject("Eagle") { Tag = "Player" };
        eagle.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        eagle.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        var flyer = eagle.AddComponent<WildEagle>(c => { c.Centre = centre + new Vector3(-14, 0, 10); c.Radius = 26f; c.Height = 7f; c.DegreesPerSecond = 12f; });
        var model = EagleModel.Create(eagle.Transform);
        model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);
        model.GetComponent<Animator>()!.SetBool("Flying", true);

        var refuge = Point("Refuge", centre + new Vector3(-80, 0, 70)).SceneObject;
        var herd = centre + new Vector3(-14, 0, 10);
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45f * MathF.PI / 180f;
            CreatureFactory.Create(3, Ground(herd + new Vector3(MathF.Cos(a) * 5, 0, MathF.Sin(a) * 5)), i * 45f, new CreatureSetup { Patrol = Ring(herd, 10), Refuge = refuge, DetectionRadius = 22f });
        }
        var boars = centre + new Vector3(24, 0, -16);
        for (int i = 0; i < 4; i++)
            CreatureFactory.Create(2, Ground(boars + new Vector3(i * 3, 0, i % 2 * 3)), 90f, new CreatureSetup { Patrol = Ring(boars, 7), Refuge = refuge });
        CreatureFactory.Create(15, Ground(centre + new Vector3(6, 0, 36)), 180f, new CreatureSetup { Patrol = Ring(centre + new Vector3(6, 0, 36), 5), DetectionRadius = 34f });
        CreatureFactory.Create(15, Ground(centre + new Vector3(-40, 0, -14)), 60f, new CreatureSetup { Patrol = Ring(centre + new Vector3(-40, 0, -14), 5), DetectionRadius = 34f });
        CreatureFactory.Create(14, Ground(centre + new Vector3(-4, 0, -22)), 20f, new CreatureSetup { Patrol = Ring(centre + new Vector3(-4, 0, -22), 6), Refuge = refuge });
        CreatureFactory.Create(13, Ground(centre + new Vector3(36, 0, 24)), 200f, new CreatureSetup { Patrol = Ring(centre + new Vector3(36, 0, 24), 8), Refuge = refuge });
        CreatureFactory.Create(4, centre + new Vector3(10, 22, 40), 180f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 2200f; });
        var watch = camObj.AddComponent<WildWatch>(w => { w.Focus = eagle.Transform; w.Eagle = flyer; });

        var canvas = Canvas();
        Title(canvas, "In the wild", 600, -18, 40).Effect = TextEffect.Outline;
        Button(canvas, "FollowEagle", "Eagle", UiTheme.Sky, BC, new Vector2(-330, 24), new Vector2(190, 68), () => watch.Watch("Eagle"), IconKind.EagleHead);
        Button(canvas, "WatchHerd", "Zebras", UiTheme.Sky, BC, new Vector2(-110, 24), new Vector2(190, 68), () => watch.Watch("Zebra"));
        Button(canvas, "WatchTroll", "Troll", UiTheme.Red, BC, new Vector2(110, 24), new Vector2(190, 68), () => watch.Watch("Troll"));
        Button(canvas, "WatchFlyer", "Pterosaur", UiTheme.Red, BC, new Vector2(330, 24), new Vector2(190, 68), () => watch.Watch("Pterosaur"));
        IconButton(canvas, "Back", IconKind.BackArrow, UiColor.FromHex("#4A5B6E"), TL, new Vector2(30, -30), () => SceneManager.LoadScene(FieldGuideScene.Name));
    }
}

/// <summary>Flies a circle at a height above the ground, the eagle of the wild view.</summary>
public sealed class WildEagle : Behaviour
{
    public Vector3 Centre;
    public float Radius = 30f, Height = 8f, DegreesPerSecond = 10f;
    [NonSerialized] private float angle;

    public override void FixedUpdate()
    {
        angle += DegreesPerSecond * GameTime.DeltaTime;
        float a = angle * MathF.PI / 180f;
        var p = Centre + new Vector3(MathF.Cos(a) * Radius, 0, MathF.Sin(a) * Radius);
        p.Y = World.Terrain.Heights.SampleHeight(p.X, p.Z) + Height;
        var ahead = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
        Transform.SetPositionAndRotation(p, Rotation.LookRotation(ahead, Vector3.UnitY) * Rotation.Euler(0, 0, 18f));
    }
}

/// <summary>The wild view's camera: keeps a chosen creature (or the eagle) in view from a slowly turning angle; scripts and buttons choose it.</summary>
public sealed class WildWatch : Behaviour
{
    public Transform? Focus;
    public WildEagle? Eagle;
    public float Distance = 14f, Height = 6f, DegreesPerSecond = 6f;
    [NonSerialized] private float angle = 200f;

    /// <summary>Watches the living creature of that name nearest the eagle, or the eagle for "Eagle".</summary>
    public void Watch(string name)
    {
        if (name == "Eagle") { Focus = Eagle?.Transform; Distance = 16f; return; }
        var from = Eagle != null ? Eagle.Transform.Position : Transform.Position;
        EnemyHealth? best = null;
        foreach (var h in FindObjectsOfType<EnemyHealth>())
            if (h.SceneObject.Name == name && !h.IsDead && (best == null || Vector3.DistanceSquared(h.Transform.Position, from) < Vector3.DistanceSquared(best.Transform.Position, from)))
                best = h;
        if (best == null) return;
        Focus = best.Transform;
        Distance = name == "Pterosaur" ? 18f : 13f;
    }

    /// <summary>Hurts the creature being watched (for trying out the health bar and the fall).</summary>
    public void Hurt(int damage)
    {
        var h = Focus != null ? Focus.SceneObject.GetComponent<EnemyHealth>() : null;
        h?.EnemyDemage(damage);
    }

    public override void LateUpdate()
    {
        if (Focus == null) return;
        angle += DegreesPerSecond * GameTime.UnscaledDeltaTime;
        float a = angle * MathF.PI / 180f;
        var target = Focus.Position + new Vector3(0, 1.2f, 0);
        var p = target + new Vector3(MathF.Cos(a) * Distance, Height, MathF.Sin(a) * Distance);
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z) + 2f;
        if (p.Y < ground) p.Y = ground;
        Transform.Position = p;
        Transform.LookAt(target);
    }
}
