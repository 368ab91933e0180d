/*
 * Assembles the player's eagle for the arcade scenes in code and returns an ArcadeRig holding
 * references to the pieces other scene builders wire up further. Build makes the physics body,
 * then the nested model, the two trigger volumes, the controllers and attacks, the camera, and
 * last the HUD. Hud comes at the end because it reads the controllers already stored on the rig,
 * binds buttons to their methods and hands sliders, images and button objects back to them.
 * PausePanels is public and needs only a canvas, so it also works without a rig.
 */
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Missions;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Motion;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// The arcade eagle of the story and family scenes, as one reusable piece: the eagle moved by
/// <see cref="FishController"/> and <see cref="FishAttackBehaviour"/>, its model four levels down
/// under <see cref="My_AnimationHandler"/>, its health, attacks, aim and pick-up triggers, the
/// follow camera, the rain and the HUD.
/// </summary>
public sealed class ArcadeRig
{
    public const string EagleName = "Eagle";
    /// <summary>The eagle model is drawn larger than life so it reads beside the creatures.</summary>
    public const float ModelScale = 1.6f;

    /// <summary>
    /// These fields start out null despite their types: "null!" only quiets the compiler. Build and
    /// Hud fill them, so a rig made with plain "new" is unusable.
    /// </summary>
    public SceneObject Eagle = null!;
    public FishController Fish = null!;
    public FishAttackBehaviour Mode = null!;
    public My_AnimationHandler Animation = null!;
    public PlayerHealth Health = null!;
    public LionController Attacks = null!;
    public EatButtonEnablerScript Reach = null!;
    public TriangleTest Aim = null!;
    public Camera Camera = null!;
    public Canvas Canvas = null!;
    public Pause Panels = null!;
    /// <summary>
    /// In attack order: 0 fire, 1 freeze, 2 circle, 3 thunder. Hud binds the handlers by these
    /// indices.
    /// </summary>
    public Button[] FireButtons = [];
    public SceneObject EatButton = null!, MovementButtons = null!, FightButtons = null!, FindTargetHint = null!;

    /// <summary>Builds the eagle standing at <paramref name="position"/> facing <paramref name="yaw"/>, and its HUD.</summary>
    public static ArcadeRig Build(Vector3 position, float yaw, EagleLook? look = null)
    {
        var rig = new ArcadeRig();
        var o = new SceneObject(EagleName) { Tag = "Player" };
        rig.Eagle = o;
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        // Flying is the start: gravity off, upright, moved by the rig; drag brings the held
        // height buttons' climb to rest.
        o.AddComponent<PhysicsBody>(b => { b.Mass = 1f; b.Drag = 2.5f; b.UseGravity = false; b.Constraints = BodyConstraints.FreezeRotation; });
        // The box reaches from 0.45 - 0.9 / 2 = 0 up to 0.9, so the eagle's root lies on its
        // underside, and from -0.7 to 0.7 along its length.
        o.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, 0.45f, 0); c.Size = new Vector3(1.0f, 0.9f, 1.4f); });
        o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Arrow; m.Colour = Rgba.White; m.Size = 16f; });

        // Dragon_Char / Armature / Root / EagleModel (with the state machine) / parts.
        var dragon = Child(o.Transform, "Dragon_Char");
        // Only the model branch is scaled. The collider, triggers, muzzle and carry point hang on
        // the eagle itself and keep their plain sizes, so a change of ModelScale does not alter
        // reach or aim.
        dragon.Transform.LocalScale = new Vector3(ModelScale);
        var armature = Child(dragon.Transform, "Armature");
        // ArcadeLevelKit.DressEagle looks up the path "Dragon_Char/Armature/Root" and takes Root's
        // first child as the model. Keep these names, and keep the model first under Root. The 0.3
        // lift below is inside the scaled branch, so it comes to 0.3 * 1.6 = 0.48 on the eagle.
        var root = Child(armature.Transform, "Root");
        root.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var model = EagleModel.Create(root.Transform, look ?? EagleLook.All[0]);
        model.AddComponent<Animator>(a => a.Controller = ArcadeEagleAnimation.Controller);

        // 1.4 ahead of the root is 0.7 beyond the front face of the body's box, so the point
        // handed to the attacks lies outside the eagle's own collider.
        var muzzle = Child(o.Transform, "Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0, 0.6f, 1.4f);
        var carry = Child(o.Transform, "CarryPoint");
        carry.Transform.LocalPosition = new Vector3(0, -0.9f, 0.1f);

        // Triggers on bodies of their own, so the eagle's controllers do not mistake them for ground contact.
        var reach = Child(o.Transform, "EagleTrigger");
        reach.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // Centred 0.4 above the root, the sphere covers heights from -2.2 to 3.0 and reaches 2.6
        // to each side.
        reach.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 2.6f; c.Center = new Vector3(0, 0.4f, 0); });
        // In the eagle's own space the volume below runs from 3 to 57 ahead (30 ± 27), 9 to either
        // side, and from 21 below to 9 above (-6 ± 15). It is a child of the eagle, so it turns
        // with the heading.
        var aim = Child(o.Transform, "AimVolume");
        aim.AddComponent<PhysicsBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // A box ahead of the eagle: 54 units deep, 18 wide and reaching down to the ground below.
        aim.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, -6f, 30f); c.Size = new Vector3(18f, 30f, 54f); });

        rig.Fish = o.AddComponent<FishController>();
        rig.Mode = o.AddComponent<FishAttackBehaviour>();
        // Takes the mode controller as an argument, so it has to follow the line that adds it.
        ParticleAreas.BuildEffects(o.Transform, rig.Mode);
        rig.Animation = o.AddComponent<My_AnimationHandler>();
        o.AddComponent<ArcadeFlightPose>();
        rig.Health = o.AddComponent<PlayerHealth>(h => h.maxHealth = 100);
        rig.Aim = aim.AddComponent<TriangleTest>();
        rig.Reach = reach.AddComponent<EatButtonEnablerScript>(e => e.setParent = carry);

        var burstFire = AttackEffects.Bolt("Bullet", AttackEffects.Fire, AttackEffects.FireDeep);
        var burstFreeze = AttackEffects.Bolt("FreezeBullet", AttackEffects.Freeze, AttackEffects.FreezeDeep);
        var rain = AttackEffects.Rain(o.Transform);
        // The fields set here are what exists so far. Hud adds the circle and thunder button
        // objects and the find-target hint later.
        rig.Attacks = o.AddComponent<LionController>(l =>
        {
            l.bullet = burstFire;
            l.freezeBullet = burstFreeze;
            l.cicleBullet = AttackEffects.FireCircle();
            l.thunderBullet = AttackEffects.ThunderStrike();
            l.pointToBeSpawnBullet = muzzle;
            l.rainAffect = rain;
        });

        rig.Camera = FollowCamera(o.Transform, position, yaw);
        // Must stay after the controllers are added: Hud reads Eagle, Health, Mode, Fish, Attacks
        // and Reach from the rig, and an earlier call would meet null fields.
        Hud(rig);
        return rig;
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent, false);
        return c;
    }

    private static Camera FollowCamera(Transform eagle, Vector3 position, float yaw)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Starts the camera behind and above the eagle, turned with its heading: at yaw 0 the
        // offset is (0, 4, -10), at yaw 180 it is (0, 4, 10). The numbers match Distance and
        // Height below; change them together, or the view opens away from the pose it then
        // follows.
        camObj.Transform.Position = position + Vector3.Transform(new Vector3(0, 4f, -10f), Rotation.Euler(0, yaw, 0));
        camObj.AddComponent<AudioListener>();
        var cam = camObj.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.NearClip = 0.2f; c.FarClip = 2200f; });
        camObj.AddComponent<FollowCameraRig>(f =>
        {
            f.Target = eagle;
            f.Distance = 10f;
            f.Height = 4f;
            f.PositionSmoothTime = 0.25f;
            f.RotationSharpness = 6f;
            f.LookOffset = new Vector3(0, 1.4f, 0);
        });
        camObj.AddComponent<KeepEagleInView>();
        return cam;
    }

    private static void Hud(ArcadeRig rig)
    {
        var canvas = Canvas("GameCanvas");
        rig.Canvas = canvas;
        var health = EagleHud.HealthBar(canvas);
        rig.Health.slider = health;
        EagleHud.Stars(canvas);
        EagleHud.TargetRing(canvas, canvas);

        // Movement: stick, jump, the two height buttons, walk/fly, run with its stamina.
        var move = UiBuilder.Stretch(canvas, "MovementButtons");
        // The group can be hidden as a whole. The fight buttons have a group of their own, while
        // the eat and pause buttons sit directly on the canvas and are not affected by either.
        rig.MovementButtons = move.SceneObject;
        UiBuilder.Joystick(move);
        var m = rig.Mode;
        var jump = EagleHud.Round(move, "JumpButton", GameIcons.EagleHead, "JUMP", "Jump", UiTheme.Amber, BR, new Vector2(-40, 40), 116);
        jump.OnClick.AddListener(m.JumpBtnPress);
        // A puff of feathers at the eagle's feet with each jump it makes.
        var puff = jump.SceneObject.AddComponent<buttt>(b => b.particales = JumpPuff(rig.Eagle.Transform));
        // The lock is read at each click, not while building. A click under the lock still reaches
        // JumpBtnPress above, but throws no feathers.
        jump.OnClick.AddListener(() => { if (!My_AnimationHandler.ControlsLocked) puff.butt(); });
        // Holding "up" makes the body climb (the controller's "down" flag) and "down" sink.
        var up = EagleHud.Round(move, "UpButton", IconKind.UpArrow, "UP", "Flare", UiTheme.Sky, BR, new Vector2(-44, 196), 84);
        up.OnPress.AddListener(m.IsDownBtnDown);
        // A hold needs both events: with only OnPress bound, the controller would not be told that
        // the finger was lifted.
        up.OnRelease.AddListener(m.IsDownBtnUp);
        var down = EagleHud.Round(move, "DownButton", IconKind.DownArrow, "DOWN", "Dive", UiTheme.Sky, BR, new Vector2(-44, 316), 84);
        down.OnPress.AddListener(m.IsUpBtnDown);
        down.OnRelease.AddListener(m.IsUpBtnUp);
        var mode = EagleHud.Round(move, "ModeButton", IconKind.Home, "WALK / FLY", "Mode", EagleHud.Slate, BR, new Vector2(-44, 436), 84);
        mode.OnClick.AddListener(() => m.WalkMood(1));
        // Relies on the button's first child carrying the icon image; another child order in the
        // button would hand over the wrong image or null.
        m.myFlyImg = mode.Transform.GetChild(0).SceneObject.GetComponent<Image>();
        m.flyImg = UiBuilder.Icon(GameIcons.EagleHead);
        m.walkImg = UiBuilder.Icon(IconKind.Home);
        var run = EagleHud.Round(move, "RunButton", IconKind.NextArrow, "RUN", "Run", UiTheme.Green, BR, new Vector2(-160, 436), 84);
        var fish = rig.Fish;
        run.OnClick.AddListener(() => fish.RunButton(1));
        var stamina = UiBuilder.Slider(move, "StaminaSlider", 0, 100, 100, BR, new Vector2(-250, 454), new Vector2(150, 48));
        // The slider only displays stamina: a drag must not change the value, and the handle is
        // hidden if the slider has one.
        stamina.Interactable = false;
        if (stamina.HandleRect is { } sh) sh.SceneObject.SetActive(false);
        if (stamina.FillRect?.SceneObject.GetComponent<Image>() is { } sf) sf.Color = UiTheme.Green;
        fish.playerStamina = stamina;

        // Fire: the four attacks, each behind its lock until the level play manager unlocks it.
        var fight = UiBuilder.Stretch(canvas, "FightButtons");
        rig.FightButtons = fight.SceneObject;
        var a = rig.Attacks;
        // The last argument of each button equals its place in the array, and the positions step
        // 110 to the left. Reordering means changing the handler bindings and the [2] and [3]
        // references below as well.
        rig.FireButtons =
        [
            EagleHud.FireButton(fight, "FireButton", GameIcons.Fire, "FIRE", "Fire1", UiTheme.Amber, new Vector2(-186, 36), 0),
            EagleHud.FireButton(fight, "FreezeButton", GameIcons.Snowflake, "FREEZE", "Fire2", UiTheme.Sky, new Vector2(-296, 36), 1),
            EagleHud.FireButton(fight, "CircleButton", GameIcons.CircleOfFire, "CIRCLE", "Fire3", UiTheme.Red, new Vector2(-406, 36), 2),
            EagleHud.FireButton(fight, "ThunderButton", GameIcons.Lightning, "THUNDER", "Fire4", EagleHud.Violet, new Vector2(-516, 36), 3),
        ];
        rig.FireButtons[0].OnClick.AddListener(a.BulletGenrator);
        rig.FireButtons[1].OnClick.AddListener(a.FreezeBulletGenrator);
        rig.FireButtons[2].OnClick.AddListener(a.CircleGenrator);
        rig.FireButtons[3].OnClick.AddListener(a.ThunderGenrator);
        // The click handlers are already bound at this point, so unlocking a button does not
        // require binding them again.
        foreach (var b in rig.FireButtons) b.Interactable = false;
        a.circleFireBtn = rig.FireButtons[2].SceneObject;
        a.thunderFireBtn = rig.FireButtons[3].SceneObject;

        // Eat: shown only while something carryable is in reach.
        var eat = EagleHud.Round(canvas, "EatButton", GameIcons.Egg, "PICK UP", "Eat", UiTheme.Green, BC, new Vector2(0, 150), 104);
        var reach = rig.Reach;
        eat.OnClick.AddListener(reach.EatAnimal_Btn);
        eat.SceneObject.SetActive(false);
        rig.EatButton = eat.SceneObject;
        reach.enableEatBtn = eat.SceneObject;

        rig.FindTargetHint = EagleHud.FindTargetHint(canvas);
        // The rig and the attacks hold the same hint object, and ArcadeLevelKit.Panels passes it
        // to the level play manager too, so a change made through one shows for the others.
        a.findTargetHint = rig.FindTargetHint;

        rig.Panels = PausePanels(canvas);
        // ArcadeLevelKit.Panels finds this button by the name "PauseButton" and replaces its click
        // handler with the manager's own pause. Under another name the button would keep opening
        // this rig's panel.
        IconButton(canvas, "PauseButton", IconKind.Pause, EagleHud.Slate, TR, new Vector2(-24, -24), rig.Panels.PauseGame, 76).Action = "Back";
        rig.Mode.pause = rig.Panels;
    }

    /// <summary>Feathers and a breath of dust thrown out round the feet, off until a jump shows it.</summary>
    private static SceneObject JumpPuff(Transform eagle)
    {
        var o = Child(eagle, "JumpPuff");
        o.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        o.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = false;
            p.Duration = 0.2f;
            // No steady stream: the one burst of 26 at time 0 is the whole effect. It fits under
            // the limit of 40 below, and its last particle is gone 1.1 s later.
            p.RatePerSecond = 0f;
            p.Bursts = [new ParticleBurst(0f, 26)];
            p.EmitterRadius = 0.5f;
            p.Direction = Vector3.UnitY;
            p.SpreadAngle = 80f;
            p.LifetimeMin = 0.6f; p.LifetimeMax = 1.1f;
            p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
            p.GravityScale = 0.25f;
            p.Drag = 2.5f;
            p.StartSizeMin = 0.12f; p.StartSizeMax = 0.28f;
            p.SpinSpeed = 180f;
            // Opacity falls to 0 at the end of life, so particles fade instead of vanishing
            // abruptly. One that lives 1 s has the dust colour at 0.6 s.
            p.ColourOverLife = new Gradient(
                new GradientKey(0f, Rgba.FromHex("#F5F5F5", 0.95f)),
                new GradientKey(0.6f, Rgba.FromHex("#D8C6A8", 0.7f)),
                new GradientKey(1f, Rgba.FromHex("#C2B59A", 0f)));
            p.MaxParticles = 40;
            p.PlayOnAwake = false;
        });
        o.AddComponent<ReplayOnShow>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The pause panel (resume, restart, home, graphics quality) and its time stop.</summary>
    public static Pause PausePanels(Canvas canvas)
    {
        // A separate root object rather than a child of the canvas, so switching the canvas off
        // does not switch off the pause logic.
        var holder = new SceneObject("PanelHandler");
        var pause = holder.AddComponent<Pause>();
        var (root, panel) = Popup(canvas, "PausePanel", new Vector2(560, 500), "Paused");
        Button(panel, "ResumeButton", "Resume", UiTheme.Green, TC, new Vector2(0, -110), new Vector2(300, 64), pause.Resume, IconKind.Play).Action = "Back";
        // TimeScale is static and outlives the scene, so it is set back to 1 before leaving;
        // otherwise the next scene could start with time still stopped. Home does the same.
        Button(panel, "RestartButton", "Restart", UiTheme.Sky, TC, new Vector2(0, -190), new Vector2(300, 64), () => { GameTime.TimeScale = 1f; pause.Restart(); }, IconKind.Retry);
        Button(panel, "HomeButton", "Home", UiTheme.Red, TC, new Vector2(0, -270), new Vector2(300, 64), () => { GameTime.TimeScale = 1f; pause.Home(); }, IconKind.Home);
        Label(panel, "QualityLabel", "Graphics", BC, new Vector2(0, 104), new Vector2(300, 30), 20, colour: UiTheme.MutedText);
        var quality = panel.SceneObject.AddComponent<QualityButtons>();
        string[] names = ["Simple", "Good", "Best"];
        quality.buttons = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // A C# "for" loop has one variable shared by all its lambdas. Without this copy each
            // button would call Choose(3), the value of i after the loop, instead of 0, 1 or 2.
            int k = i;
            var b = Button(panel, "Quality" + i, names[i], UiTheme.Sky, BC, new Vector2(-170 + 170 * i, 30), new Vector2(150, 64), () => quality.Choose(k));
            // Stored at the index its button passes to Choose, so image and quality level stay
            // paired.
            quality.buttons[i] = b.SceneObject.GetComponent<Image>()!;
        }
        // Pause receives the popup's root, not the inner panel that holds the buttons, so it
        // handles the popup as a whole.
        pause.pausePanel = root;
        return pause;
    }
}
