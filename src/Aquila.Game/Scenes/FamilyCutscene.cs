using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Content.Creatures;
using Aquila.Game.Creatures;
using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.Motion;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;

namespace Aquila.Game.Scenes;

/// <summary>
/// The opening cutscene of family step 1. The camera flies round the home tree while the partner
/// eats by the nest; three creatures walk up, the first roars, they take the partner and walk
/// back; grass falls from the tree; the eagle walks in. Its timed messages open the two objective
/// screens (the second 18 s after the first), whose closing hands control to the player.
/// </summary>
public static class FamilyCutscene
{
    public const int Creatures = 3;
    public const float WalkUp = 6f, WalkIn = 5f;
    /// <summary>The cutscene eagle's walk to the nest, in metres a second: it arrives within <see cref="WalkIn"/>.</summary>
    public const int EagleWalkSpeed = 4;
    /// <summary>When the objective screens' messages are sent (cutscene time).</summary>
    public const float FirstObjectiveAt = 13f;

    public static CutSceneManager Build(FamilyPlaces place, ANIMOBJ a, Camera playerCamera)
    {
        var set = new SceneObject("CutScene");
        var group = new SceneObject("CutScene_1");
        group.Transform.SetParent(set.Transform, false);

        var eatAt = place.Near(place.Nest, 2.4f, 0f);
        var food = new SceneObject("Food");
        food.Transform.SetParent(group.Transform, false);
        food.Transform.Position = eatAt + new Vector3(0, 0.1f, 0) + Forward(place) * 1.4f;
        // Her meal: a big fish from the river, lying on its side.
        food.Transform.LocalScale = new Vector3(1.4f);
        food.AddComponent<MeshRenderer>(r => { r.Mesh = FishModels.Fish; r.Material = Material.Lit(Rgba.White, "Food"); });
        food.Transform.Rotation = Rotation.Euler(0, FamilyPlaces.YawTo(eatAt, food.Transform.Position) + 70f, 88f);

        // The partner at the nest (seen until the creatures take her) and the partner as they carry her.
        var atNest = FamilyStepObjects.Partner("PartnerAtNest", eatAt, FamilyPlaces.YawTo(eatAt, food.Transform.Position), group.Transform);
        atNest.AddComponent<PoseOnEnable>(e => e.pose = "Eat");

        // Grass high in the tree's nest, shaken down when the creatures roar.
        var grass = new SceneObject("FallingGrass");
        grass.Transform.SetParent(group.Transform, false);
        grass.Transform.Position = place.Home + new Vector3(1.6f, NatureMeshes.NestHeight * World.HomeScale + 0.4f, 0.8f);
        grass.Transform.LocalScale = new Vector3(1.5f);
        grass.AddComponent<MeshRenderer>(r => { r.Mesh = FamilyModels.GrassBundle; r.Material = Material.Lit(Rgba.White, "Grass"); });
        grass.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0, 0.2f, 0); b.Size = new Vector3(0.8f, 0.4f, 0.8f); });
        var dropper = new SceneObject("GrassDrop");
        dropper.Transform.SetParent(group.Transform, false);
        dropper.AddComponent<CutSceneHandler>(h => h.grass = grass);

        var kind = Bestiary.Find(FamilyStepObjects.AttackerKind)!;
        var toCamp = Vector3.Normalize((place.Camp - place.Nest) with { Y = 0 });
        var side = new Vector3(toCamp.Z, 0, -toCamp.X);
        var look = new SceneObject("EnemyLookTarget");
        look.Transform.SetParent(group.Transform, false);
        look.Transform.Position = place.Camp;
        var creatures = new SceneObject[Creatures];
        SceneObject? carried = null;
        for (int i = 0; i < Creatures; i++)
        {
            float lateral = (i - 1) * 3.2f;
            var from = Ground(place.Nest + toCamp * 40f + side * lateral * 2f);
            var to = Ground(eatAt + toCamp * (2.6f + (i == 0 ? 0 : 1.5f)) + side * lateral);
            // The same creatures as the attackers the eagle fights afterwards, here only acting.
            var c = CreatureFactory.Create(FamilyStepObjects.AttackerKind, from, FamilyPlaces.YawTo(from, to), new CreatureSetup { FamilyAttacker = true })!;
            c.Name = "CutSceneCreature_" + (i + 1).ToString(CultureInfo.InvariantCulture);
            c.Transform.SetParent(group.Transform, true);
            Actor(c);
            var model = CreatureParts.Model(c.Transform)!.SceneObject;
            var handler = c.AddComponent<CutSceneAnimationHandler>(h => { h.enemyLookTarget = look; h.onleOneCanRoar = i == 0 ? 1 : 0; });
            var walk = c.AddComponent<PositionTween>(t => { t.From = from; t.To = to; t.WorldSpace = true; t.Duration = WalkUp; t.IgnoreTimeScale = false; t.Ease = Ease.Linear; t.Enabled = false; });
            var anim = model.GetComponent<Animator>()!;
            // The walk up ends in the roar (or an idle); the walk back ends out of sight.
            walk.OnComplete = () =>
            {
                if (walk.IsForward) { anim.SetBool("Walk", false); handler.OnCompletePath(); }
                else { anim.SetBool("Walk", false); c.SetActive(false); }
            };
            creatures[i] = c;
            if (i == 0)
            {
                // Held up over its shoulder, she beats her wings to get free.
                carried = FamilyStepObjects.Partner("PartnerCarried", Vector3.Zero, 0f, c.Transform);
                carried.Transform.LocalPosition = new Vector3(0.35f, kind.Height * 0.8f, -0.15f);
                carried.Transform.LocalRotation = Rotation.Euler(-15, 160, 0);
                carried.AddComponent<PoseOnEnable>(e => e.pose = "Fly");
                carried.SetActive(false);
            }
        }

        // The eagle as the cutscene shows it: it walks in to the empty nest.
        var eagleFrom = Ground(place.Nest + Forward(place) * 22f + side * 6f);
        var eagleTo = Ground(place.Nest + Forward(place) * 4.5f);
        var cutEagle = new SceneObject("CutSceneEagle");
        cutEagle.Transform.SetParent(set.Transform, false);
        cutEagle.Transform.Position = eagleFrom;
        cutEagle.Transform.Rotation = Rotation.Euler(0, FamilyPlaces.YawTo(eagleFrom, eagleTo), 0);
        var body = new SceneObject("Body");
        body.Transform.SetParent(cutEagle.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        body.Transform.LocalScale = new Vector3(ArcadeRig.ModelScale);
        var cutEagleAnim = EagleModel.Create(body.Transform).AddComponent<Animator>(x => x.Controller = ArcadeEagleAnimation.Controller);
        // It walks straight up to the nest once the cutscene shows it, and stops a step short.
        var walkTo = new SceneObject("CutSceneEagleTarget");
        walkTo.Transform.SetParent(set.Transform, false);
        walkTo.Transform.Position = eagleTo;
        cutEagle.AddComponent<GoTowardPlayer>(g => { g.player = walkTo; g.MoveSpeed = EagleWalkSpeed; g.anim = cutEagleAnim; });
        cutEagle.SetActive(false);

        // The eagle's entrance is directed from an object of its own, which stays while the creatures go.
        var director = new SceneObject("CutSceneDirector");
        director.Transform.SetParent(group.Transform, false);
        director.AddComponent<CutSceneAnimationHandler>();

        var cam = new SceneObject("CutSceneCamera");
        cam.Transform.SetParent(set.Transform, false);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearClip = 0.2f; c.FarClip = 2200f; c.Depth = 5; });
        var player = cam.AddComponent<CutscenePlayer>(p => p.SmoothPath = true);
        Timeline(player, place, eatAt, toCamp, side, creatures, eagleTo);

        var manager = new SceneObject("CutSceneManager").AddComponent<CutSceneManager>(m =>
        {
            m.destroCutScens = set;
            m.cutSceneEnable = [group];
            m.cutScenePlay = [cam];
            m.disableDino_lvl_1 = atNest;
            m.enableDinoOnEnemy = carried;
            m.enablePlayer = cutEagle;
            m.playerCamera = playerCamera;
        });
        group.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Turns a creature the factory made into one that only acts: no fighting behaviour, walking
    /// agent, bodies, senses, health bar or marker, and not an enemy to anything that looks for one;
    /// the cutscene moves it and sets its animation.
    /// </summary>
    private static void Actor(SceneObject c)
    {
        c.Tag = "Untagged";
        foreach (var b in c.GetComponents<Behaviour>()) b.Enabled = false;
        foreach (var col in c.GetComponents<Collider>()) col.Enabled = false;
        if (c.GetComponent<MinimapMarker>() is { } marker) marker.Enabled = false;
        if (c.GetComponent<Platform.Navigation.NavAgent>() is { } agent) agent.Enabled = false;
        for (int i = c.Transform.ChildCount - 1; i > 0; i--) c.Transform.GetChild(i).SceneObject.SetActive(false);
    }

    private static Vector3 Forward(FamilyPlaces place) => new(place.Front.X, 0, place.Front.Y);

    private static Vector3 Ground(Vector3 p) => FamilyPlaces.Ground(new Vector2(p.X, p.Z));

    /// <summary>A camera point <paramref name="height"/> above the ground there (never inside a slope).</summary>
    private static Vector3 Lift(Vector3 p, float height) => Ground(p) + new Vector3(0, height, 0);

    private static void Timeline(CutscenePlayer p, FamilyPlaces place, Vector3 eatAt, Vector3 toCamp, Vector3 side, SceneObject[] creatures, Vector3 eagleTo)
    {
        var f = Forward(place);
        var nest = eatAt + new Vector3(0, 1f, 0);
        // The camera: high over the tree, down to the partner eating, round to the creatures, back to the nest for the eagle.
        var eat = eatAt + new Vector3(0, 0.8f, 0);
        p.AddLookPoint(Lift(eatAt + f * 6f - side * 2.5f, 2.2f), eat, 1.5f);
        p.AddLookPoint(Lift(eatAt - side * 7f + f * 3f, 2.4f), eat + toCamp * 3f, 6f);
        p.AddLookPoint(Lift(eatAt - side * 6f - toCamp * 0.5f + f * 2f, 2.4f), eat + toCamp * 2.5f, 4f);
        p.AddLookPoint(Lift(eatAt + f * 6f + side * 4f, 3.2f), eat + toCamp * 10f, 5f);
        p.AddLookPoint(Lift(eagleTo + f * 7f - side * 3f, 2.5f), eagleTo + new Vector3(0, 1, 0), 5f);
        p.AddLookPoint(Lift(eagleTo - f * 5f + side * 7f, 3.5f), eagleTo + new Vector3(0, 1, 0), 10f);
        p.AddLookPoint(Lift(place.Home + f * 26f, 14), place.Home + new Vector3(0, 8, 0), 15f);

        // The creatures walk up at 2 s; they reach the partner at 8 s and turn back 3 s later.
        p.CallAt(2f, () =>
        {
            foreach (var c in creatures)
            {
                c.GetComponentInChildren<Animator>(true)?.SetBool("Walk", true);
                c.GetComponent<PositionTween>()?.PlayForward();
            }
        });
        p.SendMessageAt(9f, "GrassDrop", nameof(CutSceneHandler.PlyerTest));
        p.SendMessageAt(FirstObjectiveAt, "ANIMOBJ", nameof(ANIMOBJ.shortObjectivesBelow_1));
        p.SendMessageAt(FirstObjectiveAt, "ANIMOBJ", nameof(ANIMOBJ.shortObjectivesBelow_2));
        // The walk back: the creatures set off again (walking) once they have turned.
        p.CallAt(11.2f, () => { foreach (var c in creatures) c.GetComponentInChildren<Animator>(true)?.SetBool("Walk", true); });
        p.SendMessageAt(16f, "CutSceneDirector", nameof(CutSceneAnimationHandler.PlayerComeAnim_Enable));
        p.SendMessageAt(16f + WalkIn, "CutSceneDirector", nameof(CutSceneAnimationHandler.PlayerComeAnimDisable));
    }
}
