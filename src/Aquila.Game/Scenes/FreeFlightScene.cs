using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Content.Audio;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;
using Aquila.Platform.Physics;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The player's eagle, shared by every gameplay scene: body, collider, controller, model and sounds.</summary>
public static class PlayerEagle
{
    public const string Name = "Eagle";

    /// <summary>
    /// Tuning of the body and controller chosen for play. Broad wings on a 3 kg body with no extra
    /// body drag glide at about 80 km/h losing a metre of height every 9 m; a wing beat adds about
    /// 8 m/s, so held flapping climbs about 2 m/s and with the stick back about 5 m/s. The mass
    /// keeps the forward push of a right-hand turn a boost rather than a rocket.
    /// </summary>
    public static class Tuning
    {
        public const float Mass = 3f;
        public const float AirDrag = 0f;
        public const float GroundDrag = 4f;
        public const float WingChord = 0.9f;
        public const float WingSpan = 3f;
        public const float FlapStrength = 1200f;
        public const float MaxPitch = 25f;
        public const float DirectionalSensitivity = 2.2f;
    }

    public static FreeFlight Create(Vector3 position, float yaw)
    {
        var o = new SceneObject(Name) { Tag = "Player" };
        o.Transform.Position = position;
        o.Transform.Rotation = Rotation.Euler(0, yaw, 0);
        o.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = Tuning.Mass;
            b.Drag = Tuning.AirDrag;
            b.AngularDrag = 3f;
        });
        o.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0, 0.02f, 0); c.Radius = 0.24f; c.Height = 0.84f; });
        o.AddComponent<MinimapMarker>(m => { m.Icon = MarkerIcon.Arrow; m.Colour = Rgba.White; m.Size = 16f; });

        var model = EagleModel.Create(o.Transform, EagleLook.All[0]);
        model.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        model.AddComponent<Animator>(a => a.Controller = EagleAnimation.Controller);

        AudioSource Source(string clip, bool loop = false, float volume = 0.8f) =>
            o.AddComponent<AudioSource>(s => { s.Clip = GameAudio.Get(clip); s.Loop = loop; s.PlayOnAwake = false; s.Volume = volume; });

        var ff = o.AddComponent<FreeFlight>(f =>
        {
            f.eagle_ = model;
            f.enabledFlaring = true;
            f.enabledDiving = true;
            f.enabledCrashing = false;
            f.enabledJumping = false;
            f.flapStrength = Tuning.FlapStrength;
            f.maxPitch = Tuning.MaxPitch;
            f.directionalSensitivity = Tuning.DirectionalSensitivity;
            f.groundDrag = Tuning.GroundDrag;
            f.maxGroundForwardSpeed = 30f;
            f.maxGroundTurningDegreesSecond = 90f;
            f.flapSoundSource = Source("flap", volume: 0.7f);
            f.windNoiseClip = GameAudio.Get("wind");
            f.windNoiseSource = Source("wind", loop: true, volume: 0f);
            f.flareSoundClip = GameAudio.Get("flare");
            f.flareSoundSource = Source("flare");
            f.divingSoundClip = GameAudio.Get("dive");
            f.divingSoundSource = Source("dive");
            f.takeoffSoundClip = GameAudio.Get("takeoff");
            f.takeoffSoundSource = Source("takeoff");
            f.landingSoundClip = GameAudio.Get("landing");
            f.landingSoundSource = Source("landing");
            f.crashSoundClip = GameAudio.Get("crash");
            f.crashSoundSource = Source("crash");
            f.walkingNoiseClip = GameAudio.Get("walk");
            f.jumpingNoiseClip = GameAudio.Get("jump");
        });
        o.AddComponent<EagleWings>(w => { w.wingChord = Tuning.WingChord; w.wingSpan = Tuning.WingSpan; w.weight = Tuning.Mass; });
        return ff;
    }
}

/// <summary>The free-flight scene: the world, the eagle, the flight camera and the on-screen flight controls.</summary>
public static class FreeFlightScene
{
    public const string Name = "GamePlay_FreeMood";

    public static void Build(SceneBuildContext ctx)
    {
        HideMediumRectangle();
        World.Build();
        SoundManager();
        new SceneObject("InGameMusic").AddComponent<InGameMusicStarter>();
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();

        var w = World.Terrain;
        var start = w.StartPosition + new Vector3(0, 0.45f, 0);
        // Facing south, down over the river valley, with the nest tree off to the left.
        float yaw = 160f;
        var eagle = PlayerEagle.Create(start, yaw);

        new SceneObject("EagleLook").AddComponent<ChangePlayerMaterial>(c =>
        {
            c.playerObj = eagle.eagle_;
            c.newMaterials = EagleLook.All.ToArray();
        });

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = start + Vector3.Transform(new Vector3(0, 1.6f, -5f), Rotation.Euler(0, yaw, 0));
        camObj.Transform.Rotation = Rotation.Euler(8, yaw, 0);
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.1f; c.FarClip = 2200f; });
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<FlightCamera>(f =>
        {
            f.cam = camObj;
            f.target = eagle.SceneObject;
            f.thirdPersonMode = true;
            f.thirdPersonPosition = new Vector3(0f, 1.1f, -4.6f);
            f.thirdPersonLag = 1.8f;
            f.rotationLag = 1.6f;
        });

        Radar(eagle.Transform);
        Hud(eagle);
    }

    /// <summary>A round top-down radar in the top-right corner following the eagle.</summary>
    private static void Radar(Transform eagle)
    {
        var radar = Minimap.Create("Radar", eagle.Position + new Vector3(0, 400f, 0), 120f, 170f);
        // The radar shows the land, the nest tree and the markers; the scattered scenery would
        // cost a second full draw of the forests for a few pixels.
        radar.CullingMask = ~(1 << World.SceneryLayer);
        radar.SceneObject.AddComponent<FollowFromAbove>(f => { f.Target = eagle; f.Height = 400f; });
    }

    private static void Hud(FreeFlight eagle)
    {
        var canvas = Canvas("GameCanvas");
        UiBuilder.Joystick(canvas);
        // Held buttons: pressed and released call the controller's input operations.
        var jump = UiBuilder.ActionButton(canvas, "JumpButton", IconKind.EagleHead, "Jump", UiTheme.Amber, BR, new Vector2(-40, 40), 130);
        jump.OnPress.AddListener(() => eagle.TurnJumpInput(true));
        jump.OnRelease.AddListener(() => eagle.TurnJumpInput(false));
        var flare = UiBuilder.ActionButton(canvas, "FlareButton", IconKind.Pause, "Flare", UiTheme.Sky, BR, new Vector2(-200, 40), 96);
        flare.OnPress.AddListener(() => eagle.TurnWingFlareInput(true));
        flare.OnRelease.AddListener(() => eagle.TurnWingFlareInput(false));
        var dive = UiBuilder.ActionButton(canvas, "DiveButton", IconKind.NextArrow, "Dive", UiTheme.Sky, BR, new Vector2(-60, 200), 96);
        dive.OnPress.AddListener(() => eagle.TurnDiveInput(true));
        dive.OnRelease.AddListener(() => eagle.TurnDiveInput(false));
        var attack = UiBuilder.ActionButton(canvas, "AttackButton", IconKind.Fire, "Attack", UiTheme.Red, BR, new Vector2(-210, 170), 84);
        attack.OnClick.AddListener(eagle.StartAttack);
        UiBuilder.Label(canvas, "FlareLabel", "FLARE", 16, BR, new Vector2(-200, 20), new Vector2(96, 24), TextAnchor.MiddleCenter, bold: true);
        UiBuilder.Label(canvas, "DiveLabel", "DIVE", 16, BR, new Vector2(-60, 180), new Vector2(96, 24), TextAnchor.MiddleCenter, bold: true);
        IconButton(canvas, "Back", IconKind.BackArrow, UiColor.FromHex("#4A5B6E"), TL, new Vector2(24, -24), () => SceneManager.LoadScene("LevelSelection"), 72);

        var panel = Panel(canvas, "FlightInfo", TL, new Vector2(110, -24), new Vector2(300, 72));
        var speed = Label(panel, "SpeedText", "0 km/h", ML, new Vector2(16, 0), new Vector2(140, 40), 24, TextAnchor.MiddleLeft, bold: true);
        var height = Label(panel, "HeightText", "0 m", MR, new Vector2(-16, 0), new Vector2(130, 40), 24, TextAnchor.MiddleRight, bold: true);
        canvas.SceneObject.AddComponent<FlightHud>(h => { h.Eagle = eagle; h.SpeedText = speed; h.HeightText = height; });
    }
}

/// <summary>Starts the in-game music once the scene runs.</summary>
public sealed class InGameMusicStarter : Behaviour
{
    public override void Start() => SoundController.instance?.InGamePlay();
}

/// <summary>Keeps a camera above its target looking straight down (the radar view).</summary>
public sealed class FollowFromAbove : Behaviour
{
    public Transform? Target;
    public float Height = 400f;

    public override void LateUpdate()
    {
        if (Target == null) return;
        var p = Target.Position;
        Transform.Position = new Vector3(p.X, p.Y + Height, p.Z);
    }
}

/// <summary>Shows air speed and height above the ground.</summary>
public sealed class FlightHud : Behaviour
{
    public FreeFlight? Eagle;
    public Text? SpeedText, HeightText;

    [NonSerialized] private int shownSpeed = -1, shownHeight = -1;

    public override void Update()
    {
        if (Eagle == null) return;
        var p = Eagle.Transform.Position;
        float ground = World.Terrain.Heights.SampleHeight(p.X, p.Z);
        // Texts are rebuilt only when the whole number shown changes, so a steady flight allocates nothing.
        int speed = (int)MathF.Round(Eagle.flightPhysics.Speed), height = (int)MathF.Round(MathF.Max(0f, p.Y - ground));
        if (SpeedText != null && speed != shownSpeed) SpeedText.Value = speed.ToString(CultureInfo.InvariantCulture) + " km/h";
        if (HeightText != null && height != shownHeight) HeightText.Value = height.ToString(CultureInfo.InvariantCulture) + " m";
        shownSpeed = speed;
        shownHeight = height;
    }
}
