/*
 * Builds the wild view from top to bottom in one call to Build. The world comes first, then the
 * eagle and its mate, the creatures with their patrol points, the camera, and last the buttons.
 * Nearly everything is placed relative to Centre, and ground creatures are snapped to the
 * navigation grid. Afterwards WildEagle moves the eagle, and WildWatch moves the camera and
 * answers the buttons by looking creatures up by name.
 */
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
/// and a pterosaur go about their lives while an eagle and its mate circle over them, so the player can watch
/// how each behaves (grazing, fleeing, throwing, falling).
/// </summary>
public static class WildScene
{
    public const string Name = "FieldGuideWild";

    /// <summary>
    /// Worked out from the terrain on each read; the first read generates the landscape if nothing
    /// has done so yet.
    /// </summary>
    public static Vector3 Centre => World.Terrain.StartPosition + new Vector3(30, 0, -60);

    public static void Build(SceneBuildContext ctx)
    {
        // Has to run before any Ground call: with its default options it installs the walkable
        // grid that NearestWalkable searches.
        World.Build();
        SoundManager();
        var centre = Centre;
        // Moves a point to the nearest walkable spot within 60 units, or leaves it as it is when
        // there is none.
        Vector3 Ground(Vector3 p) => Navigation.NearestWalkable(p, 60f, out var q) ? q : p;
        Transform Point(string name, Vector3 p)
        {
            var o = new SceneObject(name);
            o.Transform.Position = Ground(p);
            return o.Transform;
        }
        // Four new patrol points around c, one on each side; every call makes its own objects, so
        // creatures do not share them.
        List<Transform> Ring(Vector3 c, float r) => [Point("Patrol", c + new Vector3(r, 0, 0)), Point("Patrol", c + new Vector3(0, 0, r)), Point("Patrol", c + new Vector3(-r, 0, 0)), Point("Patrol", c + new Vector3(0, 0, -r))];

        var eagle = new SceneObject("Eagle") { Tag = "Player" };
        eagle.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        eagle.AddComponent<SphereCollider>(c => c.Radius = 0.4f);
        // The circle has the same centre as the herd below, so the two offsets should change
        // together. At 12 degrees a second a lap takes 30 seconds.
        var flyer = eagle.AddComponent<WildEagle>(c => { c.Centre = centre + new Vector3(-14, 0, 10); c.Radius = 26f; c.Height = 7f; c.DegreesPerSecond = 12f; });
        var model = EagleModel.Create(eagle.Transform);
        model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);
        model.GetComponent<Animator>()!.SetBool("Flying", true);
        // Its mate keeps after it for good, a few lengths behind.
        var mate = new SceneObject("EagleMate");
        mate.Transform.Position = centre + new Vector3(-14, 0, 10) + new Vector3(-30f, 0, 20f);
        mate.Transform.Position += new Vector3(0, World.Terrain.Heights.SampleHeight(mate.Transform.Position.X, mate.Transform.Position.Z) + 9f, 0);
        // The eagle covers about 26 × 0.21 = 5.4 units a second on its circle, so a speed of 6 is
        // only just enough for the mate to keep up.
        mate.AddComponent<FollowPlayer_ByPosition>(f => { f.MoveSpeed = 6; f.MinDist = 6; });
        var mateModel = EagleModel.Create(mate.Transform, FamilyModels.Partner);
        mateModel.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);
        mateModel.GetComponent<Animator>()!.SetBool("Flying", true);

        var refuge = Point("Refuge", centre + new Vector3(-80, 0, 70)).SceneObject;
        var herd = centre + new Vector3(-14, 0, 10);
        for (int i = 0; i < 8; i++)
        {
            // Eight animals 45 degrees apart on a circle of radius 5, each also turned by its own
            // angle.
            float a = i * 45f * MathF.PI / 180f;
            // On level ground the eagle, 26 out and 7 up, is about 22.1 from an animal at radius
            // 5, just beyond this radius of 22. One that wanders 10 towards it is only about 17.5
            // away, so the herd is disturbed now and then, not constantly.
            CreatureFactory.Create(3, Ground(herd + new Vector3(MathF.Cos(a) * 5, 0, MathF.Sin(a) * 5)), i * 45f, new CreatureSetup { Patrol = Ring(herd, 10), Refuge = refuge, DetectionRadius = 22f });
        }
        var boars = centre + new Vector3(24, 0, -16);
        for (int i = 0; i < 4; i++)
            CreatureFactory.Create(2, Ground(boars + new Vector3(i * 3, 0, i % 2 * 3)), 90f, new CreatureSetup { Patrol = Ring(boars, 7), Refuge = refuge });
        // The eagle's circle passes within about 7 units of this spot and 9 of the next one, but
        // its far side lies well beyond 34, so it comes into and goes out of reach on every lap.
        CreatureFactory.Create(15, Ground(centre + new Vector3(6, 0, 36)), 180f, new CreatureSetup { Patrol = Ring(centre + new Vector3(6, 0, 36), 5), DetectionRadius = 34f });
        CreatureFactory.Create(15, Ground(centre + new Vector3(-40, 0, -14)), 60f, new CreatureSetup { Patrol = Ring(centre + new Vector3(-40, 0, -14), 5), DetectionRadius = 34f });
        CreatureFactory.Create(14, Ground(centre + new Vector3(-4, 0, -22)), 20f, new CreatureSetup { Patrol = Ring(centre + new Vector3(-4, 0, -22), 6), Refuge = refuge });
        CreatureFactory.Create(13, Ground(centre + new Vector3(36, 0, 24)), 200f, new CreatureSetup { Patrol = Ring(centre + new Vector3(36, 0, 24), 8), Refuge = refuge });
        // Placed 22 above the centre's height without Ground, which would pull it down to the
        // walkable surface.
        CreatureFactory.Create(4, centre + new Vector3(10, 22, 40), 180f);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 2200f; });
        // Starts on the eagle, so there is something in view before a button is pressed.
        var watch = camObj.AddComponent<WildWatch>(w => { w.Focus = eagle.Transform; w.Eagle = flyer; });

        var canvas = Canvas();
        ScreenTitle(canvas, "In the wild");
        Button(canvas, "FollowEagle", "Eagle", UiTheme.Sky, BC, new Vector2(-330, 24), new Vector2(190, 68), () => watch.Watch("Eagle"), GameIcons.EagleHead);
        // Watch compares this text with the object's full name, so it is the singular "Zebra" and
        // not the label; a name with no living match leaves the view where it was.
        Button(canvas, "WatchHerd", "Zebras", UiTheme.Sky, BC, new Vector2(-110, 24), new Vector2(190, 68), () => watch.Watch("Zebra"));
        Button(canvas, "WatchTroll", "Troll", UiTheme.Red, BC, new Vector2(110, 24), new Vector2(190, 68), () => watch.Watch("Troll"));
        Button(canvas, "WatchFlyer", "Pterosaur", UiTheme.Red, BC, new Vector2(330, 24), new Vector2(190, 68), () => watch.Watch("Pterosaur"));
        IconButton(canvas, "Back", IconKind.BackArrow, UiColor.FromHex("#4A5B6E"), TL, new Vector2(30, -30), () => SceneManager.LoadScene(FieldGuideScene.Name));
    }
}
