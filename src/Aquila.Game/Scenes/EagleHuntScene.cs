/*
 * Builds a whole hunt scene in code, from the level number to the wired result panels. Build is
 * the entry point and its order matters: the world comes first because Ground and Herd read its
 * terrain and walkable grid, then the eagle's rig, whose canvas, hunger and panels nearly
 * everything later is attached to. The private helpers each make one part and hand back the
 * objects that Build passes on to the next. Each hunt gets either a partner or a fledgling, chosen
 * by its plan. HuntObjective, HuntGuides and HuntDirector come near the end because they take
 * references to the finished parts.
 */
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// An animal hunt ("GamePlaySceneEagle"): the shared world, the physics-flown eagle with its talons,
/// the hunt's herd, the nest with its feeding point, the partner or the fledgling to win, drinking
/// stones on the river bank, the objective texts and the hunt panels.
/// </summary>
public static class EagleHuntScene
{
    public const string Name = "GamePlaySceneEagle";
    /// <summary>The hunting eagle's body flies through creatures (its talons strike them instead).</summary>
    public const int EagleLayer = 23, TalonLayer = 22;
    /// <summary>How near the partner and the fledgling answer the eagle, metres.</summary>
    public const float AnswerMetres = 30f;
    /// <summary>Where each hunt's herd grazes: meadows away from the nest, in hunt order.</summary>
    private static readonly Vector2[] HerdPlaces =
        [new(-60, 40), new(150, 60), new(-20, 240), new(160, 250), new(-120, 120), new(10, -60), new(-150, -40), new(200, -40), new(-100, 300), new(120, -120)];

    public static void Build(SceneBuildContext ctx)
    {
        // A level number outside the list falls back to the nearest hunt, so -1 plays hunt 0. The
        // result also indexes HerdPlaces, which therefore needs an entry for every hunt.
        int hunt = Math.Clamp(GameConstants.levelNo, 0, HuntProgress.HuntCount - 1);
        babyEagle? babyCall = null;
        // Written back so that code reading the level number later sees the hunt that is really
        // being played.
        GameConstants.levelNo = hunt;
        var plan = HuntPlan.All[hunt];
        HideMediumRectangle();
        World.Build(new World.Options { Hour = Daylight.StartHour, DayTurns = true });
        EagleLifeRig.Build();
        SoundManager();
        var w = World.Terrain;
        var start = w.StartPosition + new Vector3(0, 0.45f, 0);
        // The first hunt has a fixed spot for the partner. In the others the place is 25 m and 10
        // m off the herd's centre, about 27 m in all, which is within AnswerMetres of it. The lift
        // of 0.2 is added after Ground, since Ground throws away the height it is given.
        var partnerAt = hunt == 0 ? Ground(new Vector3(230f, 0, 40f)) + new Vector3(0, 0.2f, 0) : Ground(Herd(hunt) + new Vector3(25f, 0, 10f)) + new Vector3(0, 0.2f, 0);
        // The eagle starts facing its first goal: the partner where there is one, else the herd.
        var first = plan.Partner ? partnerAt : Herd(hunt);
        // X goes before Z in Atan2 because the heading is measured from +Z: a goal straight along
        // +Z gives 0 degrees, one along +X gives 90.
        var rig = HuntRig.Build(start, MathF.Atan2(first.X - start.X, first.Z - start.Z) * Mathx.Rad2Deg);
        var eagle = rig.Eagle;
        eagle.SceneObject.Layer = EagleLayer;
        // The layer pairs split the work between body and talons. The eagle's body passes through
        // creatures, while the talon sphere ignores the ground, sense volumes, the default layer
        // and the eagle itself but still meets the creature layer. A new layer that talons should
        // not touch needs its own line here.
        Physics.IgnoreLayerCollision(EagleLayer, CreatureFactory.CreatureLayer);
        Physics.IgnoreLayerCollision(TalonLayer, Layers.Ground);
        Physics.IgnoreLayerCollision(TalonLayer, CreatureFactory.SenseLayer);
        Physics.IgnoreLayerCollision(TalonLayer, EagleLayer);
        Physics.IgnoreLayerCollision(TalonLayer, Layers.Default);

        // The minimum catches are listed for all hunts in the order of HuntPlan.All, the same
        // order the level number counts in, so the two must stay aligned.
        var preyInfo = eagle.SceneObject.AddComponent<PreyInfo>(p =>
        {
            p.MinPreysToCatchLevels = HuntPlan.All.Select(h => h.MinCatch).ToArray();
            p.GPHandler = rig.Ui;
        });
        // The talons are a child of the eagle, so they travel with it, but have their own layer
        // and body so that their contacts are kept apart from the eagle's. With both offsets
        // added, the trigger sphere is centred 0.75 below and 0.45 ahead of the eagle's origin and
        // reaches 1.7 from there.
        var talons = new SceneObject("Talons") { Layer = TalonLayer };
        talons.Transform.SetParent(eagle.Transform, false);
        talons.Transform.LocalPosition = new Vector3(0, -0.35f, 0.15f);
        // Kinematic and without gravity, so the body keeps to its parent instead of falling away
        // from it.
        talons.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        talons.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.7f; c.Center = new Vector3(0, -0.4f, 0.3f); });
        // Two strikes bring down the largest prey.
        var grip = talons.AddComponent<TalonGrip>(t => { t.eagle = eagle; t.preyInfo = preyInfo; t.shareTemplate = Share(); t.hunger = rig.Hunger; t.strikeDamage = 75; });
        var miss = HuntRig.StripHint(rig.Canvas, "MissHint", "Missed! Stoop at it and press ATTACK while the red ring shows.");
        FadingHint.On(miss.SceneObject, rig.Canvas.SceneObject, 2.5f);
        // Starts switched off. Each later activation runs FadingHint.OnEnable, which restarts the
        // 2.5 seconds, so the hint has to be deactivated and activated again to be seen a second
        // time.
        miss.SceneObject.SetActive(false);
        grip.missHint = miss.SceneObject;
        eagle.SceneObject.AddComponent<TalonReach>(r => r.talons = grip);

        // Nest must run before ObjectiveTexts: it creates the controller that ObjectiveTexts then
        // fills with labels.
        var (home, objectives) = Nest(rig, preyInfo);
        var fallback = ObjectiveTexts(rig.Canvas, objectives, hunt, plan);
        var attack = FindButton(rig.Canvas.SceneObject, "AttackButton")?.SceneObject;
        // The caption is more than a label: AttractionButton compares it with "LOVE" to choose the
        // hint's words, and any other caption gets the fledgling's text.
        var love = AttractionButton(rig.Canvas, "LoveButton", "LOVE", UiTheme.Red, out var loveBar, out var loveHint);
        // The branch on plan.Partner sets one of these and leaves the other null. HuntObjective is
        // wired by testing which one is there.
        FemaleEagle? partner = null, fledgling = null;
        // Added in every hunt, also where there is no partner; femaleeagle is then not set here
        // and the LOVE controls stay as hidden as they are left below.
        var female = eagle.SceneObject.AddComponent<FemaleAttraction>(f =>
        {
            f.FemaleAttractionButton = love.SceneObject; f.FemaleAttractionBar = loveBar; f.femaleAttractionAngle = loveHint;
            f.FemaleAttractionSpeed = 0.45f; f.AttackButtonHide = attack; f.preinfoo = preyInfo; f.objcont = objectives;
            f.Home = home; f.GPHandler = rig.Ui;
        });
        Hold(love, female.StartAttractingFemale, female.TestFemaleCapture, female.CancelFemaleAttraction);
        love.SceneObject.SetActive(false);
        loveBar.SetActive(false);
        loveHint.SetActive(false);

        if (plan.Partner)
        {
            female.femaleeagle = partner = Companion("Partner", partnerAt, EagleLook.All[1], 1f, AnswerMetres, out _);
            // The link runs both ways: the attraction knows its eagle and the eagle its
            // attraction. It can only be closed here, once both exist.
            female.femaleeagle.femaleattraction = female;
        }
        else
        {
            var call = AttractionButton(rig.Canvas, "CallButton", "CALL", UiTheme.Green, out var callBar, out var callHint);
            // Hidden until HintWithButton, added below, shows it together with the button.
            callHint.SetActive(false);
            // The fledgling's counterpart of FemaleAttraction, with twice the speed value (0.9
            // against 0.45).
            var baby = eagle.SceneObject.AddComponent<babyEagle>(b =>
            {
                b.FemaleAttractionButton = call.SceneObject; b.FemaleAttractionBar = callBar; b.FemaleAttractionSpeed = 0.9f;
                b.preinfoo = preyInfo; b.Home = home; b.GPHandler = rig.Ui;
            });
            Hold(call, baby.StartAttractingFemale, baby.TestFemaleCapture, baby.CancelFemaleAttraction);
            // The perch is 22 m and 14 m off the nest, about 26 m on the flat. That is inside
            // AnswerMetres, so moving it much further out would put it beyond answering range of
            // the nest.
            var perch = Ground(w.HomePosition + new Vector3(-22f, 0, -14f)) + new Vector3(0, 0.2f, 0);
            fledgling = Companion("Fledgling", perch, EagleLook.All[3], 0.6f, AnswerMetres, out _);
            // The call's hint shows each time the CALL button does.
            call.SceneObject.AddComponent<HintWithButton>(h => h.hint = callHint);
            // Carried out of the branch because HuntObjective needs it further down.
            babyCall = baby;
        }

        Herd(hunt, plan);
        var stones = DrinkingStones(rig, eagle);
        // Needs the talons, nest, companion and stones, so it is made after all of them. Only the
        // companion that exists is handed over, together with its own call.
        var goal = new SceneObject("HuntObjective").AddComponent<HuntObjective>(o =>
        {
            o.talons = grip; o.preyInfo = preyInfo; o.home = home; o.hunger = rig.Hunger;
            o.nest = home.Transform; o.water = stones;
            if (partner != null) { o.partner = partner.Transform; o.partnerCall = female; }
            if (fledgling != null) { o.fledgling = fledgling.Transform; o.fledglingCall = babyCall; }
        });
        HuntGuides.Build(rig, goal, grip);
        var director = new SceneObject("HuntDirector").AddComponent<HuntDirector>(d =>
        {
            d.ui = rig.Ui; d.preyInfo = preyInfo; d.home = home; d.talons = grip; d.objectives = objectives; d.fallback = fallback;
        });
        Counter(rig.Canvas, director, plan, hunt != 0);
        BindPanels(rig.Canvas.SceneObject, director);
        // The panels cover everything this scene added to the canvas.
        foreach (var panel in new[] { rig.Ui.PausedController, rig.Ui.GameoverController, rig.Ui.GamecompleteController }) panel?.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// Replaces the height with the terrain's at that X and Z. The Y passed in is ignored, so any
    /// lift must be added to the result.
    /// </summary>
    private static Vector3 Ground(Vector3 p) => new(p.X, World.Terrain.Heights.SampleHeight(p.X, p.Z), p.Z);

    /// <summary>
    /// The centre of a hunt's meadow, on the ground. The partner's place, the eagle's first heading
    /// and the herd all take it from here, so they agree with one another. The Y of a HerdPlaces
    /// entry is world Z.
    /// </summary>
    private static Vector3 Herd(int hunt)
    {
        var c = HerdPlaces[hunt];
        var p = new Vector3(c.X, 0, c.Y);
        // Moves to the nearest walkable point within 60 m; if there is none, the listed place is
        // kept as it is.
        if (World.Walkable.NearestWalkable(p, 60f, out var q)) p = q;
        return Ground(p);
    }

    /// <summary>The hunt's animals grazing round their meadow, fleeing towards a refuge 60 m away.</summary>
    private static void Herd(int hunt, HuntPlan plan)
    {
        var centre = Herd(hunt);
        var root = new SceneObject("Herd");
        var refuge = new SceneObject("Refuge");
        refuge.Transform.SetParent(root.Transform, false);
        // The flat direction from the nest through the herd, so the animals flee away from the
        // eagle's home. The small push in X keeps a herd standing exactly on the nest from
        // normalising a zero vector, which would give NaN positions; it would flee along +X
        // instead.
        var away = Vector3.Normalize(new Vector3(centre.X - World.Terrain.HomePosition.X, 0, centre.Z - World.Terrain.HomePosition.Z) + new Vector3(0.01f, 0, 0));
        var r = centre + away * 60f;
        // The refuge may shift by up to 40 m to reach walkable ground, so it can end up between 20
        // and 100 m from the centre.
        if (World.Walkable.NearestWalkable(r, 40f, out var rq)) r = rq;
        refuge.Transform.Position = Ground(r);
        for (int i = 0; i < plan.Herd; i++)
        {
            // Steps of 137.5 degrees spread the animals without lining them up: 0, 137.5, 275,
            // then 412.5, which is 52.5 again past the full turn. The distance below cycles
            // through 6, 10 and 14 m.
            float a = i * 137.5f * Mathx.Deg2Rad;
            float d = 6f + 4f * (i % 3);
            var patrol = new List<Transform>();
            for (int j = 0; j < 3; j++)
            {
                // 2.1 radians is about 120 degrees, so the three markers form a rough triangle
                // round the herd's centre, 8 m outside the animal's own ring. The first lies on
                // the animal's own bearing.
                float pa = a + j * 2.1f;
                var pp = centre + new Vector3(MathF.Cos(pa) * (d + 8f), 0, MathF.Sin(pa) * (d + 8f));
                if (World.Walkable.NearestWalkable(pp, 20f, out var q)) pp = q;
                var marker = new SceneObject(plan.Animal + " path " + (i + 1) + "." + (j + 1));
                marker.Transform.SetParent(root.Transform, false);
                marker.Transform.Position = Ground(pp);
                patrol.Add(marker.Transform);
            }
            var at = centre + new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d);
            if (World.Walkable.NearestWalkable(at, 20f, out var aq)) at = aq;
            var c = CreatureFactory.Create(plan.Kind, Ground(at), i * 71f % 360f, new CreatureSetup { Patrol = patrol, Refuge = refuge.Transform.SceneObject });
            // An animal that could not be created is skipped: its path markers stay, its number is
            // missing from the names, and the herd is smaller than planned.
            if (c == null) continue;
            c.Name = plan.Animal + " " + (i + 1);
            c.Transform.SetParent(root.Transform, true);
            c.AddComponent<CatchableByBird>();
        }
    }

    /// <summary>The nest's trigger with its feeding point, and the objective texts' holder.</summary>
    private static (HomeSweetHome Home, ObjectiveController Objectives) Nest(HuntRig rig, PreyInfo preyInfo)
    {
        // Just above the rim: the nest mesh's height follows the scale the home was built with, so
        // the feeding point moves with it.
        var top = World.Terrain.HomePosition + new Vector3(0, NatureMeshes.NestHeight * World.HomeScale + 0.2f, 0);
        var food = new SceneObject("EagleDroppingFood") { Tag = "EagleDroppingFood" };
        food.Transform.Position = top;
        var objectives = new SceneObject("ObjectiveController").AddComponent<ObjectiveController>();
        var nest = new SceneObject("NestTrigger");
        nest.Transform.Position = top + new Vector3(0, 1.5f, 0);
        // The sphere's centre is 1.5 above the feeding point, so the trigger reaches from 4.5
        // below that point to 7.5 above it.
        nest.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 6f; });
        var home = nest.AddComponent<HomeSweetHome>(h => { h.GPHandler = rig.Ui; h.preinfoo = preyInfo; h.objcont = objectives; });
        return (home, objectives);
    }

    /// <summary>The objective panel at the top: entry h is the hunt's objective; follow-ups fill their entries.</summary>
    private static SceneObject ObjectiveTexts(Canvas canvas, ObjectiveController objectives, int hunt, HuntPlan plan)
    {
        var panel = Panel(canvas, "ObjectivePanel", TC, new Vector2(0, -(EagleHud.BannerHeight + 16)), new Vector2(620, 76));
        // The panel and its labels take no pointer, so they do not block touches meant for what
        // lies under them.
        panel.RaycastTarget = false;
        // Indexed by hunt number, with null where there is nothing to say. In hunt 2 with one
        // follow-up for entry 3, only entries 2 and 3 get a label.
        var entries = new SceneObject?[HuntProgress.HuntCount];
        for (int i = 0; i < entries.Length; i++)
        {
            string text = i == hunt ? plan.Objective : "";
            // The hunt's own objective wins over a follow-up for the same entry; if two follow-ups
            // name one entry, the last is used.
            foreach (var (entry, t) in plan.FollowUps) if (entry == i && i != hunt) text = t;
            if (text.Length == 0) continue;
            var label = Label(panel, "Objective " + i, text, MC, Vector2.Zero, new Vector2(590, 68), 20);
            label.RaycastTarget = false;
            entries[i] = label.SceneObject;
        }
        objectives.ObjTextArr = entries;
        var done = Label(panel, "ObjectiveDone", "Hunt complete! Well done.", MC, Vector2.Zero, new Vector2(590, 68), 22, bold: true);
        done.RaycastTarget = false;
        done.SceneObject.SetActive(false);
        objectives.completedText = done.SceneObject;
        // Returned rather than stored in the controller: Build hands it to HuntDirector as the
        // fallback text.
        var home = Label(panel, "ObjectiveHome", "Fly home to the nest: the star on the radar.", MC, Vector2.Zero, new Vector2(590, 68), 20);
        home.RaycastTarget = false;
        home.SceneObject.SetActive(false);
        return home.SceneObject;
    }

    /// <summary>A held button with its bar (the bar's fill is scaled in x) and a hint above it.</summary>
    private static Button AttractionButton(Canvas canvas, string name, string caption, UiColor colour, out SceneObject bar, out SceneObject hint)
    {
        // Beside the attack cluster, with its bar just above it: clear of the eagle in the middle of the view.
        var b = EagleHud.Round(canvas, name, GameIcons.EagleHead, caption, "Eat", colour, BR, HuntRig.SideColumn, 96);
        // The bar is the whole pill (its frame and fill), growing from the left as the button is held.
        var frame = Panel(b.SceneObject.GetComponent<UiRect>()!, name + "Bar", TL, new Vector2(0, 8), new Vector2(96, 26));
        frame.RaycastTarget = false;
        // With the pivot at the bottom left, the offset of 8 puts the bar's lower edge above the
        // button's top edge instead of laying the bar across the button.
        frame.Rect.Pivot = new Vector2(0, 0);
        var fill = UiBuilder.Image(frame, name + "Fill", UiBuilder.TrackSprite, colour, MC, Vector2.Zero, new Vector2(86, 14));
        fill.RaycastTarget = false;
        bar = frame.SceneObject;
        // What to do shows in the strip at the top, fading once the button is held or after a while.
        var h = HuntRig.StripHint(canvas, name + "Hint", caption == "LOVE" ? "She is near! Hold LOVE until her heart is full." : "Your fledgling hears you! Hold CALL.");
        var button = b;
        // FadingHint polls this condition each frame, so pressing the button ends the hint before
        // its 6 seconds are up.
        FadingHint.On(h.SceneObject, canvas.SceneObject, 6f, () => button.IsPressed);
        hint = h.SceneObject;
        return b;
    }

    /// <summary>
    /// Splits one button into three calls: press once when it goes down, hold from WhileHeld while
    /// it is down, and release each time it is let go, whether or not the hold achieved anything.
    /// </summary>
    private static void Hold(Button button, Action press, Action hold, Action release)
    {
        button.OnPress.AddListener(() => press());
        button.OnRelease.AddListener(() => release());
        button.SceneObject.AddComponent<WhileHeld>(h => { h.button = button; h.held = hold; });
    }

    /// <summary>A perched eagle (the partner or a fledgling) that follows once won, with its close-up camera.</summary>
    private static FemaleEagle Companion(string name, Vector3 at, EagleLook look, float scale, float reach, out ObjectFollower follower)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Rotation.Euler(0, 200f, 0);
        var model = EagleModel.Create(o.Transform, look);
        // Only the model is scaled, not the object that carries it. The camera's offsets below are
        // therefore multiplied by the scale by hand: at 0.6 it sits at 0.96, 0.6 and 1.56.
        model.Transform.LocalScale = new Vector3(scale);
        model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);
        o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Star; m.Colour = Rgba.FromHex("#D9534F"); m.Size = 12f; });
        var f = o.AddComponent<ObjectFollower>(x => { x.detRange = 600f; x.speed = 26f; x.position = new Vector3(0, 2f, 0); });
        follower = f;
        o.AddComponent<CompanionPose>(p => p.follower = f);
        var camObj = new SceneObject(name + "Camera");
        camObj.Transform.SetParent(o.Transform, false);
        camObj.Transform.LocalPosition = new Vector3(1.6f * scale, 1.0f * scale, 2.6f * scale);
        // LookAt takes a world point and turns the camera from where it stands, so it must follow
        // the parenting and the local position.
        camObj.Transform.LookAt(at + new Vector3(0, 0.5f * scale, 0));
        // The viewport is in fractions of the screen: an inset from 0.74 to 0.98 across and 0.2 to
        // 0.46 up.
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 40f; c.NearClip = 0.1f; c.FarClip = 300f; c.Depth = 2f; c.Viewport = new ViewportRect(0.74f, 0.2f, 0.24f, 0.26f); });
        return o.AddComponent<FemaleEagle>(e => { e.MinAppealableDistance = reach; e.Follower = f; e.femaleEagleCamera = camObj; });
    }

    /// <summary>A share of meat torn from a large prey.</summary>
    private static SceneObject Share()
    {
        var o = SceneObject.CreateTemplate("Share");
        var meat = new SceneObject("Meat");
        meat.Transform.SetParent(o.Transform, false);
        meat.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(0.28f, 8, 6, flat: true); r.Material = Material.Lit(Rgba.FromHex("#9E3B32"), "Meat"); });
        meat.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1f);
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(o.Transform, false);
        bone.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        bone.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Cylinder(0.05f, 0.8f, 6, flat: true); r.Material = Material.Lit(Rgba.FromHex("#EFE8D8"), "Bone"); });
        return o;
    }

    /// <summary>Flat stones at the river's edge: landing on one shows the DRINK button.</summary>
    private static Transform[] DrinkingStones(HuntRig rig, FreeFlight eagle)
    {
        var w = World.Terrain;
        var root = new SceneObject("DrinkingStones");
        int placed = 0;
        // Walks from 20 m off the nest towards lower Z in 4 m steps, looking for a bank in one
        // column at a time. It ends at three stones or at Z -200, so a column without a bank ends
        // the search and fewer stones, even none, may result.
        for (float z = w.HomePosition.Z - 20f; z > -200f && placed < 3; z -= 4f)
        {
            // The column depends on the stones already placed: 30 m to the low side of the nest's
            // X, then 10 m and 50 m to the high side.
            float x = w.HomePosition.X - 30f + placed * 40f;
            // A bank is a dry point with water one step further on; everything else is passed
            // over.
            if (!w.IsWater(x, z - 4f) || w.IsWater(x, z)) continue;
            var stone = new SceneObject("DrinkingStone " + (placed + 1));
            stone.Transform.SetParent(root.Transform, false);
            stone.Transform.Position = Ground(new Vector3(x, 0, z)) + new Vector3(0, 0.2f, 0);
            stone.Transform.LocalScale = new Vector3(2.2f, 0.5f, 2.2f);
            stone.AddComponent<MeshRenderer>(r => { r.Mesh = NatureMeshes.Rock; r.Material = Material.Lit(Rgba.White, "Drinking stone"); });
            stone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.4f, 0.8f, 2.4f));
            stone.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Dot; m.Colour = Rgba.FromHex("#3FA7D6"); m.Size = 9f; });
            stone.AddComponent<flyeagle>(f => { f.eglfly = eagle; f.br = rig.Hunger; });
            placed++;
            // Restarts the walk for the next column. The extra 4 cancels the loop's own step: with
            // the nest at Z 0 this sets -16, and the next pass begins at -20.
            z = w.HomePosition.Z - 20f + 4f;
        }
        // The root holds nothing but stones, so its children are the stones in the order they were
        // placed.
        var all = new Transform[root.Transform.ChildCount];
        for (int i = 0; i < all.Length; i++) all[i] = root.Transform.GetChild(i);
        return all;
    }

    /// <summary>
    /// The label and animal name are given to the director even when the panel is hidden, so it has
    /// a counter to write to in every hunt.
    /// </summary>
    private static void Counter(Canvas canvas, HuntDirector director, HuntPlan plan, bool shown)
    {
        var panel = Panel(canvas, "CatchPanel", TL, new Vector2(24, -160), new Vector2(250, 48));
        panel.Rect.Pivot = new Vector2(0, 1);
        panel.RaycastTarget = false;
        director.counter = Label(panel, "CatchText", "", MC, Vector2.Zero, new Vector2(240, 44), 20, bold: true);
        director.animal = plan.Animal;
        // The first hunt is the partner's: no catch is counted there.
        panel.SceneObject.SetActive(shown);
    }

    /// <summary>In a hunt, retry plays the same hunt again and next leads to the hunt list with the next hunt chosen.</summary>
    private static void BindPanels(SceneObject canvas, HuntDirector director)
    {
        // The true includes inactive objects, so buttons on panels that are still hidden are
        // found. There is no early exit, because more than one panel may have a RetryButton.
        foreach (var b in canvas.GetComponentsInChildren<Button>(true))
        {
            if (b.SceneObject.Name != "RetryButton") continue;
            var retry = b;
            // The listeners already on the button are dropped first; otherwise a click would run
            // them as well as the director's.
            retry.OnClick.RemoveAllListeners();
            retry.OnClick.AddListener(director.Retry);
        }
        if (FindButton(canvas, "NextButton") is { } next)
        {
            next.OnClick.RemoveAllListeners();
            next.OnClick.AddListener(director.NextHunt);
        }
    }

    /// <summary>
    /// Returns the first button with exactly this name, inactive ones included, or null, which
    /// callers must allow for.
    /// </summary>
    private static Button? FindButton(SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(true)) if (b.SceneObject.Name == name) return b;
        return null;
    }
}
