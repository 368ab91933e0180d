/*
 * Builds the groups of objects for the six family steps and the free family flight, one start
 * point for each, and the nest and partner they share. Build creates all seven groups whichever
 * step is played, leaves them switched off, and returns them with the starts for the level manager
 * to pick from. While building, it hands the pieces a step needs at play time (attackers, finds,
 * home markers, egg points, chicks) to the FamilyMoodTargetsHandler and ANIMOBJ passed in, so
 * those must exist first. The nest comes before the step groups because step 1 measures the
 * partner's landing against it. Callbacks on the path movers carry the story on: a landing, a
 * chick leaving the nest, the brood arriving to hunt.
 */
using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using Aquila.Platform.Navigation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The family steps' own objects, one group per step (and one for the free family flight), each
/// switched on by the level layout; and what all steps share: the nest in front of the tree and
/// the partner beside it.
/// </summary>
public static class FamilyStepObjects
{
    /// <summary>The attackers of step 1, brought on one after another.</summary>
    public const int Attackers = 3;
    /// <summary>
    /// Also the number of chicks and young, so steps 4, 5 and 6 and the free flight all follow it.
    /// The spacings are written for five: rings of young use 72° (360 / 5), and the egg layout is
    /// one in the middle plus four at 90°. A sixth egg would get 5 × 90° = 450° and lie on top of
    /// the second.
    /// </summary>
    public const int Eggs = 5;
    /// <summary>Creature numbers: the step-1 attackers and the step-4 teasers, the buffalo, the free flight's prey.</summary>
    public const int AttackerKind = 15, TeaserKind = 17, Buffalo = 8;
    /// <summary>Where the brooding partner sits: this far behind the nest's middle, on the nest this high.</summary>
    public const float BroodBack = 0.55f, BroodSeat = 0.8f;
    /// <summary>The young's sizes at each age (of the grown model): chick, fledgling, juvenile.</summary>
    public const float ChickScale = 0.36f, FledglingScale = 0.95f, JuvenileScale = 1.3f;

    /// <summary>
    /// The two arrays run in parallel: index 0 to 5 is step 1 to 6 and index 6 is the free flight,
    /// the same numbering FamilyPlaces.Start and FamilyMoodScene.FreePlayIndex use.
    /// </summary>
    public sealed record Result(SceneObject?[] Objects, SceneObject?[] Starts);

    private static readonly Rgba Glow = Rgba.FromHex("#FFE08A");

    /// <summary>
    /// The step is the raw stored number and may lie outside 1 to 6, which means the free flight.
    /// It decides how the shared nest and partner are set up; the groups themselves are built the
    /// same way for any value, except for who becomes the family's playerFemale.
    /// </summary>
    public static Result Build(FamilyPlaces place, ANIMOBJ a, FamilyMoodTargetsHandler family, ArcadeRig rig, int step)
    {
        var root = new SceneObject("FamilySteps");
        var objects = new SceneObject?[FamilyMoodScene.Steps + 1];
        var starts = new SceneObject?[FamilyMoodScene.Steps + 1];
        for (int i = 0; i < objects.Length; i++)
        {
            var g = new SceneObject(i < FamilyMoodScene.Steps ? "Step_" + (i + 1).ToString(CultureInfo.InvariantCulture) : "FreeFlight");
            g.Transform.SetParent(root.Transform, false);
            objects[i] = g;
            var (p, yaw) = place.Start(i);
            // The starts hang under the root and not under their step's group, so switching the
            // groups off leaves them active.
            var s = new SceneObject("PlayerPos_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            s.Transform.SetParent(root.Transform, false);
            s.Transform.Position = p;
            s.Transform.Rotation = Rotation.Euler(0, yaw, 0);
            starts[i] = s;
        }

        var nest = Nest(place, rig.Reach, step);
        family.nextTargetFor_FemaleEggs = nest;
        // She stands 2.1 m to the side of the nest and looks at it. Step 1 lands the rescued
        // partner on this same spot, so keep the two in step. She has no step group as parent, so
        // switching the groups on or off does not touch her.
        var partner = Partner("Partner", place.Near(place.Nest, 2.1f, 90f), FamilyPlaces.YawTo(place.Near(place.Nest, 2.1f, 90f), place.Nest));
        // While the eggs are laid and hatch she sits on them, at the back of the nest and facing out.
        if (step is 4 or 5)
        {
            // Front is a ground direction whose Y is the world's Z, so its negative points from
            // the nest back towards the tree. The seat is 0.55 m that way and 0.8 m up.
            var seat = place.Nest + new Vector3(-place.Front.X, 0, -place.Front.Y) * BroodBack + new Vector3(0, BroodSeat, 0);
            partner.Transform.Position = seat;
            // Facing out is got by aiming at a point 5 m in front of the nest; the distance only
            // has to put the point beyond the seat.
            partner.Transform.Rotation = Rotation.Euler(0, FamilyPlaces.YawTo(seat, place.Nest + new Vector3(place.Front.X, 0, place.Front.Y) * 5f), 0);
        }
        // The animator sits on the model below the partner's root, hence the search through her
        // children. FamilyNest uses it to make her brood or eat.
        nest.GetComponent<FamilyNest>()!.partner = partner.GetComponentInChildren<Animator>(true);
        // On step 1 the partner is in the attackers' hands until she is rescued.
        if (step == 1) partner.SetActive(false);

        Step1(objects[0]!, place, family, nest);
        // Step1 itself assigns the captive when step 1 is stored, so here the partner at home is
        // set for the other steps only. Without the test this line would replace the captive, and
        // the rescue would act on the hidden partner.
        if (step != 1) family.playerFemale = partner;
        Step2(objects[1]!, place, family);
        Step3(objects[2]!, place, family);
        Step4(objects[3]!, place, a);
        Step5(objects[4]!, place, a);
        Step6(objects[5]!, place);
        FreeFlight(objects[6]!, place, rig.Eagle);
        // In the free family flight the partner flies with the eagle.
        if (step is < 1 or > FamilyMoodScene.Steps) FlyWith(partner, rig.Eagle);
        // Switched off last, once everything has been built and positioned beneath them. Objects
        // that were switched off one by one, such as the attackers and the finds, stay off when
        // their group comes on and need switching on themselves.
        foreach (var g in objects) g!.SetActive(false);
        return new Result(objects, starts);
    }

    // ---- shared ----

    private static SceneObject Nest(FamilyPlaces place, EatButtonEnablerScript reach, int step)
    {
        var nest = new SceneObject("FamilyNest");
        nest.Transform.Position = place.Nest;
        // The order matters: FamilyNest shows the first n layers, so after two deliveries grass
        // and rocks are visible and leaves are not. The layers rise by 0.12 m each, to 0, 0.12 and
        // 0.24 m.
        var layers = new SceneObject?[3];
        Mesh[] meshes = [FamilyModels.NestGrass, FamilyModels.NestRocks, FamilyModels.NestLeaves];
        string[] names = ["NestGrass", "NestRocks", "NestLeaves"];
        for (int i = 0; i < 3; i++)
        {
            var l = new SceneObject(names[i]);
            l.Transform.SetParent(nest.Transform, false);
            l.Transform.LocalPosition = new Vector3(0, i * 0.12f, 0);
            var mesh = meshes[i];
            l.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Material.Lit(Rgba.White, "Nest"); });
            layers[i] = l;
        }
        // The nest reads its delivery count from the eagle's reach volume each update, so nobody
        // has to tell it to grow.
        nest.AddComponent<FamilyNest>(n => { n.layers = layers; n.deliveries = reach; });
        return nest;
    }

    /// <summary>A grown eagle of the family: the partner model (standing, eating or flying) on a root that paths and tweens move.</summary>
    public static SceneObject Partner(string name, Vector3 at, float yaw, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // The parent is set before the position, and the position is in world space, so the
        // caller's point holds whatever the parent's place. A caller that wants a local offset, as
        // the cutscene does for the carried partner, sets it afterwards.
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        // The body is lowered in proportion to its scale, so the same height of the model meets
        // the root at any size. Young does this with its own scale; changing a scale without the
        // offset would make the bird float or sink.
        body.Transform.LocalPosition = new Vector3(0, -FamilyPoses.Surface * ArcadeRig.ModelScale, 0);
        body.Transform.LocalScale = new Vector3(ArcadeRig.ModelScale);
        var model = EagleModel.Create(body.Transform, FamilyModels.Partner);
        model.AddComponent<Animator>(x => x.Controller = FamilyModels.PartnerController);
        return o;
    }

    /// <summary>A young eagle of the given age (its size, look and state machine), with <see cref="EggHatching"/>.</summary>
    public static SceneObject Young(string name, Transform? parent, Vector3 at, float yaw, float scale, EagleLook look, AnimatorController controller)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        var body = new SceneObject("Body");
        body.Transform.SetParent(o.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, -FamilyPoses.Surface * scale, 0);
        body.Transform.LocalScale = new Vector3(scale);
        var model = EagleModel.Create(body.Transform, look);
        model.AddComponent<Animator>(x => x.Controller = controller);
        // It goes on the root, not on the model, because steps 5 and 6 fetch it from the young's
        // root with GetComponent.
        o.AddComponent<EggHatching>();
        return o;
    }

    /// <summary>
    /// Adds a fading, glowing particle source 0.4 m above the parent's origin. Particles live 0.8
    /// to 1.6 s, so the default rate of 14 a second keeps roughly 11 to 22 in the air. The name
    /// matters where other code looks the object up, as with "particle" in step 2.
    /// </summary>
    private static ParticleEffect Sparkle(SceneObject parent, string name, Rgba colour, float radius, float rate = 14f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        return o.AddComponent<ParticleEffect>(p =>
        {
            p.RatePerSecond = rate;
            p.LifetimeMin = 0.8f;
            p.LifetimeMax = 1.6f;
            p.SpeedMin = 0.6f;
            p.SpeedMax = 1.6f;
            p.SpreadAngle = 35f;
            p.EmitterRadius = radius;
            p.StartSizeMin = 0.18f;
            p.StartSizeMax = 0.34f;
            p.ColourOverLife = Gradient.Between(colour, colour.WithAlpha(0));
            p.Blend = BlendMode.Additive;
        });
    }

    /// <summary>
    /// With on false the marker is still added, only disabled, so it is there to be enabled later.
    /// </summary>
    private static MinimapMarker Marker(SceneObject o, string colour, bool on, MarkerIcon icon = MarkerIcon.Diamond) =>
        o.AddComponent<MinimapMarker>(m => { m.Icon = icon; m.Colour = Rgba.FromHex(colour); m.Size = 16f; m.RotateWithObject = false; m.Enabled = on; });

    /// <summary>
    /// Spreads count points evenly on a circle, starting at +Z and turning towards +X: four points
    /// lie at 0°, 90°, 180° and 270°. Each is put at terrain height, then moved to walkable ground
    /// if some is found within 30 m; otherwise it stays where it was.
    /// </summary>
    private static Transform[] PatrolAround(SceneObject parent, Vector3 centre, float radius, int count)
    {
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            float ang = i * 360f / count;
            var p = FamilyPlaces.Ground(new Vector2(centre.X, centre.Z) + FamilyPlaces.Turn(new Vector2(0, 1), ang) * radius);
            if (World.Walkable.NearestWalkable(p, 30f, out var snapped)) p = snapped;
            var o = new SceneObject("PatrolPoint_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.Position = p;
            points[i] = o.Transform;
        }
        return points;
    }

    /// <summary>
    /// Moves the wanted place to walkable ground within 30 m if there is any, then creates the
    /// creature 5 cm above it. The yaw is not recomputed after the move. The result is null when
    /// the factory makes nothing, so callers either allow for that or assert it. Parenting keeps
    /// the world position.
    /// </summary>
    private static SceneObject? Creature(SceneObject parent, int kind, Vector3 at, float yaw, CreatureSetup setup)
    {
        if (World.Walkable.NearestWalkable(at, 30f, out var snapped)) at = snapped;
        var c = CreatureFactory.Create(kind, at + new Vector3(0, 0.05f, 0), yaw, setup);
        c?.Transform.SetParent(parent.Transform, true);
        return c;
    }

    /// <summary>The partner takes to the air after the eagle while he is within reach, and keeps to the air beside him when he stops.</summary>
    private static void FlyWith(SceneObject partner, SceneObject eagle)
    {
        // Her place: a little above and behind his right wing.
        var beside = new SceneObject("PartnerPlace");
        beside.Transform.SetParent(eagle.Transform, false);
        beside.Transform.LocalPosition = new Vector3(3f, 4f, -3f);
        partner.AddComponent<FollowTargetScript>(f =>
        {
            f.target = beside.Transform;
            f.moveSpeed = 14f;
            f.rotationSpeed = 2.5f;
            f.range = 90f;
            f.stop = 4f;
        });
        partner.AddComponent<CameraAboveGround>(c => c.Clearance = 0f);
        partner.AddComponent<PartnerFlight>();
    }

    // ---- step 1: the ambush and the rescue ----

    private static void Step1(SceneObject g, FamilyPlaces place, FamilyMoodTargetsHandler family, SceneObject nest)
    {
        var stop = new SceneObject("Stop");
        stop.Transform.SetParent(g.Transform, false);
        stop.Transform.Position = place.Checkpoint;
        // The box reaches from 2 m below the checkpoint to 42 m above it (20 ± 22) and is 26 m
        // square, so an eagle flying over sets it off as well as one walking in.
        stop.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = new Vector3(0, 20f, 0); b.Size = new Vector3(26f, 44f, 26f); });
        Marker(stop, "#D9534F", true);
        Sparkle(stop, "CheckpointGlow", Rgba.FromHex("#FF8A6A"), 4f, 20f);

        // The height is dropped before normalising, so the distances below are measured along the
        // ground. The side vector is this direction turned a quarter: for (0, 0, 1) it is (1, 0,
        // 0).
        var toCamp = Vector3.Normalize((place.Camp - place.Checkpoint) with { Y = 0 });
        var side = new Vector3(toCamp.Z, 0, -toCamp.X);
        var holdPoint = new SceneObject("AttackersPost");
        holdPoint.Transform.SetParent(g.Transform, false);
        holdPoint.Transform.Position = place.Camp;
        var attackers = new SceneObject[Attackers];
        // Needs one entry for each of the Attackers; raising that constant alone would run past
        // the end of this array.
        float[] lateral = [0f, -6f, 6f];
        for (int i = 0; i < Attackers; i++)
        {
            // The three stand 28, 30 and 32 m past the checkpoint, in the middle, 6 m to one side
            // and 6 m to the other. The camp is 36 m past it, so they wait just in front of their
            // post.
            var at = place.Checkpoint + toCamp * (28f + 2f * i) + side * lateral[i];
            var c = Creature(g, AttackerKind, FamilyPlaces.Ground(new Vector2(at.X, at.Z)), FamilyPlaces.YawTo(at, place.Checkpoint),
                new CreatureSetup { FamilyAttacker = true, Patrol = [holdPoint.Transform], Delay = 5f, DetectionRadius = 50f, Health = 30f })!;
            c.Name = "Attacker_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            // Hidden even when the step's group is switched on; the handler gets them through
            // totalEnemies in this order.
            c.SetActive(false);
            attackers[i] = c;
        }
        family.totalEnemies = attackers;

        // The captive partner behind them; the rescue flies her home along this path.
        var held = place.Camp + toCamp * 6f;
        var partner = Partner("PartnerCaptive", held, FamilyPlaces.YawTo(held, place.Checkpoint), g.Transform);
        var land = place.Near(place.Nest, 2.1f, 90f);
        var mover = partner.AddComponent<PathMover>(m =>
        {
            // She rises 14 m straight up, crosses a midpoint raised by 30 m, comes in 8 m over the
            // landing spot and then drops onto it. The last point must be the landing itself,
            // since the end of the path is what finishes the rescue.
            m.Waypoints = [held + new Vector3(0, 14, 0), Vector3.Lerp(held, land, 0.5f) + new Vector3(0, 30, 0), land + new Vector3(0, 8, 0), land];
            // About 8 s home, the camera following her.
            m.Speed = 15f;
            m.TurnSpeed = 180f;
            // Disabled so that she stays with her captors when the group is switched on, until the
            // rescue starts the mover.
            m.Enabled = false;
        });
        partner.AddComponent<PartnerFlight>();
        // Her flight home is shown: the camera follows her (skippable) until she lands.
        partner.AddComponent<PartnerHomecoming>(h => h.family = family);
        var trail = Sparkle(partner, "FemaleParticle", Rgba.FromHex("#FFD58A"), 0.8f, 30f);
        trail.SceneObject.SetActive(false);
        family.femaleParticle = trail.SceneObject;
        // Her landing at home is the rescue's end: how far from the nest she came down, and the level-complete panel.
        var landing = partner.AddComponent<mapDistanceCalculation>(m => m.home = nest);
        partner.AddComponent<PathEndEvent>(e => e.call = () =>
        {
            // The stored step is read again at the moment of landing, so the arrival completes the
            // level only while step 1 is still the stored one.
            if (SettingsStore.GetInt("prevLevel_In_Family") != 1) return;
            Log.Info("The partner is home");
            landing.Example();
            Component.FindObjectOfType<SoundController>()?.GameComplete();
            Component.FindObjectOfType<ANIMOBJ>()?.GameCompletePanel();
        });
        // This has to happen during the build: the scene looks for PartnerHomecoming on
        // playerFemale right afterwards to attach the button that skips the flight, and only the
        // captive has it.
        if (SettingsStore.GetInt("prevLevel_In_Family") == 1) family.playerFemale = partner;
    }

    // ---- step 2: nest material ----

    private static void Step2(SceneObject g, FamilyPlaces place, FamilyMoodTargetsHandler family)
    {
        (string Name, Mesh Mesh, Vector3 At, string Colour)[] things =
        [
            ("Grass", FamilyModels.GrassBundle, place.Around(48f, -55f), "#93C45A"),
            ("Rocks", FamilyModels.RockPile, place.Around(58f, 40f), "#B8C4D0"),
            ("Leaves", FamilyModels.LeafBundle, place.Around(52f, 150f), "#6FB046"),
        ];
        // Three finds and, in the last slot, the home marker. The handler receives them as one
        // array, so another find means a longer array and a new index for home.
        var leafs = new SceneObject?[4];
        for (int i = 0; i < things.Length; i++)
        {
            var (label, mesh, at, colour) = things[i];
            var o = new SceneObject("Leafs");
            o.Transform.SetParent(g.Transform, false);
            o.Transform.Position = at + new Vector3(0, 0.1f, 0);
            var model = new SceneObject(label);
            model.Transform.SetParent(o.Transform, false);
            model.Transform.LocalScale = new Vector3(1.4f);
            model.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Material.Lit(Rgba.White, label); });
            // The box spans from 0.3 m below to 1.3 m above the object's origin, so the eagle has
            // to come right down to the find to touch it.
            o.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = new Vector3(0, 0.5f, 0); b.Size = new Vector3(2.2f, 1.6f, 2.2f); });
            Marker(o, colour, false, MarkerIcon.Star);
            // The glow that shows it from afar; picked up, it goes (the eat button removes "particle").
            Sparkle(o, "particle", Glow, 0.9f, 18f);
            o.SetActive(false);
            leafs[i] = o;
        }
        // The home marker: where the eagle brings each find.
        var home = new SceneObject("home");
        home.Transform.SetParent(g.Transform, false);
        home.Transform.Position = place.Nest;
        // Both this box and the object start off, as does the marker, so all three must be
        // switched on before a find can be delivered. The box is 7 m square and reaches 7 m up.
        home.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = new Vector3(0, 3f, 0); b.Size = new Vector3(7f, 8f, 7f); b.Enabled = false; });
        Marker(home, "#F2A93B", false, MarkerIcon.Star);
        Sparkle(home, "HomeGlow", Rgba.FromHex("#F2A93B"), 2.2f, 24f);
        home.SetActive(false);
        leafs[3] = home;
        family.leafs = leafs;
    }

    // ---- step 3: the buffalo ----

    private static void Step3(SceneObject g, FamilyPlaces place, FamilyMoodTargetsHandler family)
    {
        var patrol = PatrolAround(g, place.Meadow, 10f, 4);
        var refuge = new SceneObject("Refuge");
        refuge.Transform.SetParent(g.Transform, false);
        refuge.Transform.Position = place.Near(place.Meadow, 25f, -30f);
        Creature(g, Buffalo, place.Meadow, 0f, new CreatureSetup { Patrol = patrol, Refuge = refuge, Health = 40f });
        // Named "home": bringing the body here is the delivery.
        var home = new SceneObject("home");
        home.Transform.SetParent(g.Transform, false);
        home.Transform.Position = place.Nest;
        home.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Center = new Vector3(0, 3f, 0); b.Size = new Vector3(7f, 8f, 7f); });
        Marker(home, "#F2A93B", true, MarkerIcon.Star);
        Sparkle(home, "HomeGlow", Rgba.FromHex("#F2A93B"), 2.2f, 24f);
        // Unlike step 2's home, the box and marker here are already enabled, so switching on the
        // object is enough to open the delivery.
        home.SetActive(false);
        family.homeForLvl_3 = home;
    }

    // ---- step 4: attackers at the nest, then the eggs ----

    private static void Step4(SceneObject g, FamilyPlaces place, ANIMOBJ a)
    {
        var post = new SceneObject("TeasersPost");
        post.Transform.SetParent(g.Transform, false);
        post.Transform.Position = place.Near(place.Nest, 14f, 10f);
        var teasers = new EnemyHealth?[3];
        // Bearings round the nest from the tree's front, one for each teaser. With the growing
        // distance they stand at 20 m and -35°, 22 m and 10°, and 24 m and 50°, each facing the
        // nest.
        float[] round = [-35f, 10f, 50f];
        for (int i = 0; i < teasers.Length; i++)
        {
            var at = place.Near(place.Nest, 20f + 2f * i, round[i]);
            var c = Creature(g, TeaserKind, at, FamilyPlaces.YawTo(at, place.Nest), new CreatureSetup { FamilyAttacker = true, Patrol = [post.Transform], Delay = 5f, DetectionRadius = 40f, Health = 30f });
            teasers[i] = c?.GetComponent<EnemyHealth>();
        }
        // The retreat point is 140 m from the tree on the same 10° bearing as their post, so they
        // leave outwards and not across the nest. An entry in teasers is null if its creature
        // could not be made.
        g.AddComponent<AttackersRetreat>(r => { r.attackers = teasers; r.away = place.Around(140f, 10f); });

        var points = EggPoints(g, place);
        a.pointOfGenEgg = points;
        var egg = FamilyModels.Egg("Egg", template: true);
        a.eggToBeInstan = egg;
    }

    private static SceneObject?[] EggPoints(SceneObject g, FamilyPlaces place)
    {
        var points = new SceneObject?[Eggs];
        for (int i = 0; i < Eggs; i++)
        {
            var o = new SceneObject("PointOfGenEgg_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            o.Transform.SetParent(g.Transform, false);
            // The first egg lies in the middle and the others 0.55 m round it: the second gives
            // (0.55, 0), the third (0, -0.55), the fourth (-0.55, 0) and the fifth (0, 0.55).
            var off = i == 0 ? Vector2.Zero : FamilyPlaces.Turn(new Vector2(0, 0.55f), i * 90f);
            // On top of the nest's layers, where the camera sees them.
            o.Transform.Position = place.Nest + new Vector3(off.X, 0.62f, off.Y);
            points[i] = o;
        }
        return points;
    }

    // ---- step 5: hatching ----

    private static void Step5(SceneObject g, FamilyPlaces place, ANIMOBJ a)
    {
        // The same layout as step 4, built again under this group, so the eggs hatch exactly where
        // they were laid.
        var points = EggPoints(g, place);
        var toddle = PatrolAround(g, place.Near(place.Nest, 4.5f, 0f), 2.5f, 3);
        // Eggs and chicks share an index: chick i starts at the place of egg i. Keep both arrays
        // in the same order.
        var eggs = new SceneObject?[Eggs];
        var chicks = new SceneObject?[Eggs];
        for (int i = 0; i < Eggs; i++)
        {
            var at = points[i]!.Transform.Position;
            var egg = FamilyModels.Egg("HatchingEgg_" + (i + 1).ToString(CultureInfo.InvariantCulture), g.Transform);
            egg.Transform.Position = at;
            // Disabled so that the egg lies still when the group is switched on, until the
            // hatching starts its animation.
            egg.AddComponent<Animator>(x => { x.Controller = FamilyModels.Hatch; x.Enabled = false; });
            eggs[i] = egg;
            float yaw = i * 72f + 20f;
            var chick = Young("Chick_" + (i + 1).ToString(CultureInfo.InvariantCulture), g.Transform, at, yaw, ChickScale, FamilyModels.Chick, FamilyModels.ChickController);
            // Turning +Z by the yaw gives the direction the chick already faces (yaw 92° is almost
            // +X), so it sets off straight ahead. The yaws 20°, 92°, 164°, 236° and 308° send the
            // five apart.
            var dir = FamilyPlaces.Turn(new Vector2(0, 1), yaw);
            var c = chick.GetComponent<EggHatching>()!;
            chick.AddComponent<PathMover>(m =>
            {
                // Both points are at terrain height, so the first leg also brings the chick down
                // from the nest, 1.6 m out. The second is 3.2 m out and 0.8 m to its right.
                m.Waypoints = [FamilyPlaces.Ground(new Vector2(at.X, at.Z) + dir * 1.6f), FamilyPlaces.Ground(new Vector2(at.X, at.Z) + dir * 3.2f + FamilyPlaces.Turn(dir, 90f) * 0.8f)];
                m.Speed = 0.7f;
                m.TurnSpeed = 120f;
                m.Enabled = false;
            });
            // Out of its egg and down from the nest, it toddles between three spots in front of it.
            var agent = chick.AddComponent<NavAgent>(n => { n.Speed = 0.7f; n.Acceleration = 4f; n.AngularSpeed = 240f; n.Radius = 0.2f; n.Height = 0.3f; n.Enabled = false; });
            // The spread gives each chick a list of its own, so a change to one chick's list does
            // not reach the others.
            chick.AddComponent<playerHandler>(h => h.randomPoint = [.. toddle]);
            // The path mover and the walking agent must not steer the chick together, so the agent
            // is enabled only here, when the path down has ended.
            chick.AddComponent<PathEndEvent>(e => e.call = () => { c.ChildAnimWalk(); agent.Enabled = true; });
            chicks[i] = chick;
        }
        a.hetchingEggs = eggs;
        a.childsWalk = chicks;
    }

    // ---- step 6: leading the young out to hunt ----

    private static void Step6(SceneObject g, FamilyPlaces place)
    {
        // Five points at 20, 40, 60, 80 and 100 percent of the way. The nest itself is left out
        // because the young start there; the blended heights are discarded when each path is put
        // on the ground.
        var route = new List<Vector3>();
        for (int k = 1; k <= 5; k++) route.Add(Vector3.Lerp(place.Nest, place.HuntingGround, k / 5f));
        for (int i = 0; i < Eggs; i++)
        {
            var off = FamilyPlaces.Turn(new Vector2(0, 1), i * 72f) * 1.6f;
            var at = FamilyPlaces.Ground(new Vector2(place.Nest.X, place.Nest.Z) + off);
            var young = Young("Young_" + (i + 1).ToString(CultureInfo.InvariantCulture), g.Transform, at, FamilyPlaces.YawTo(at, place.HuntingGround), FledglingScale, FamilyModels.Fledgling, FamilyModels.FledglingController);
            // The young's own offset from the nest is added to every point, so the five walk side
            // by side and end 1.6 m round the hunting ground's centre instead of in one spot.
            var path = route.Select(p => FamilyPlaces.Ground(new Vector2(p.X + off.X, p.Z + off.Y))).ToList();
            // Speeds fall from 2.6 to 2.12 m a second in steps of 0.12, which strings the brood
            // out behind the first one.
            young.AddComponent<PathMover>(m => { m.Waypoints = path; m.Speed = 2.6f - 0.12f * i; m.TurnSpeed = 180f; m.Enabled = false; });
            young.AddComponent<FamilyYoung>(y => y.leadRange = 28f);
            var c = young.GetComponent<EggHatching>()!;
            // Only this young one's arrival ends the level; the others just stop and idle. It is
            // also the fastest, so a change to the speeds can alter when the lesson ends.
            bool lead = i == 0;
            // The first of the brood to reach the hunting ground ends the lesson (panel 3 s later).
            young.AddComponent<PathEndEvent>(e => e.call = () => { c.ChildAnimIdle(0); if (lead) c.CompleteGameAfter_Walk(); });
        }
        HuntingPrey(g, place.HuntingGround);
    }

    /// <summary>
    /// Puts four animals on a shared patrol ring of 12 m radius with one refuge about 32 m from the
    /// centre. Step 6 uses it once and the free flight twice, giving eight animals there.
    /// </summary>
    private static void HuntingPrey(SceneObject g, Vector3 centre)
    {
        var patrol = PatrolAround(g, centre, 12f, 5);
        var refuge = new SceneObject("Refuge");
        refuge.Transform.SetParent(g.Transform, false);
        refuge.Transform.Position = FamilyPlaces.Ground(new Vector2(centre.X + 30f, centre.Z + 10f));
        // Each animal starts at the patrol point of the same index, so this list may not grow
        // beyond the five points made above.
        int[] kinds = [10, 10, 3, 14];
        for (int i = 0; i < kinds.Length; i++)
            Creature(g, kinds[i], patrol[i].Position, i * 90f, new CreatureSetup { Patrol = patrol, Refuge = refuge });
    }

    // ---- beyond step 6: the free family flight ----

    private static void FreeFlight(SceneObject g, FamilyPlaces place, SceneObject eagle)
    {
        g.AddComponent<FamilyFreeFlight>();
        for (int i = 0; i < Eggs; i++)
        {
            var off = FamilyPlaces.Turn(new Vector2(0, 1), i * 72f) * 2f;
            var at = FamilyPlaces.Ground(new Vector2(place.Nest.X, place.Nest.Z) + off);
            var young = Young("Young_" + (i + 1).ToString(CultureInfo.InvariantCulture), g.Transform, at, 0f, JuvenileScale, FamilyModels.Young, FamilyModels.JuvenileController);
            // Each walks after its own place in a line behind the eagle, stopping a little short of it.
            var spot = new SceneObject("YoungPlace_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            spot.Transform.SetParent(eagle.Transform, false);
            // In the eagle's own space the places run from 3.6 m left and 4 m back to 3.6 m right
            // and 8 m back, a slanting line that turns with him.
            spot.Transform.LocalPosition = new Vector3((i - 2) * 1.8f, 0, -4f - i);
            // The stopping distance grows with the place, from 4 m for the first to 10 m for the
            // last, so those further back also halt sooner.
            float stop = 4f + i * 1.5f;
            young.AddComponent<NavAgent>(n => { n.Speed = 4.5f; n.Acceleration = 12f; n.AngularSpeed = 360f; n.StoppingDistance = stop; n.Radius = 0.4f; n.Height = 0.8f; });
            young.AddComponent<PlayerChildHandler>(c => c.destination = spot.Transform);
            young.AddComponent<FamilyYoung>();
        }
        HuntingPrey(g, place.Meadow);
        HuntingPrey(g, place.HuntingGround);
    }
}
