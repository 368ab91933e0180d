using Aquila.Game.Content;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>The free-flight scene: the world, the eagle, the flight camera and the on-screen flight controls.</summary>
public static class FreeFlightScene
{
    public const string Name = "GamePlay_FreeMood";

    public static void Build(SceneBuildContext ctx)
    {
        HideMediumRectangle();
        World.Build(new World.Options { Hour = Daylight.StartHour, DayTurns = true });
        EagleLifeRig.Build();
        SoundManager();
        new SceneObject("InGameMusic").AddComponent<InGameMusicStarter>();
        // Esc pauses (the level play manager's panel), Backspace is the phone's back key.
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

        var camObj = ChaseCamera("Main Camera", eagle, new Vector3(0f, 1.1f, -4.6f), yaw, from: new Vector3(0, 1.6f, -5f), setup: f =>
        {
            // The flare view: a negative angle keeps the view's pitch a fixed 35 degrees below the
            // eagle's nose while the nose is up, and the camera sits 18 degrees above the eagle's
            // back axis, so the bird stays in frame while it flares and while the view eases back.
            f.flareCamAngle = -35f;
            f.flareCamHeight = 1.4f;
            f.flareCamDist = -4.3f;
            f.flareLag = 0.3f;
        });
        camObj.AddComponent<CameraAboveGround>();

        WeatherRig.Create();
        Radar(eagle.Transform);
        // The level play manager brings the pause panel (resume, restart, home, the level list); no objective here.
        var manager = GamePanels.Build(Canvas("PanelCanvas", sortOrder: 2), new GamePanels.Options { FreeMode = true });
        Hud(eagle, manager);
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

    private static void Hud(FreeFlight eagle, Missions.ANIMOBJ manager)
    {
        var canvas = Canvas("GameCanvas");
        UiBuilder.Joystick(canvas);
        // Held buttons: pressed and released call the controller's input operations.
        var jump = UiBuilder.ActionButton(canvas, "JumpButton", GameIcons.WingBeat, "Jump", UiTheme.Amber, BR, new Vector2(-40, 40), 130);
        jump.OnPress.AddListener(() => eagle.TurnJumpInput(true));
        jump.OnRelease.AddListener(() => eagle.TurnJumpInput(false));
        var flare = UiBuilder.ActionButton(canvas, "FlareButton", GameIcons.Flare, "Flare", UiTheme.Sky, BR, new Vector2(-200, 40), 96);
        flare.OnPress.AddListener(() => eagle.TurnWingFlareInput(true));
        flare.OnRelease.AddListener(() => eagle.TurnWingFlareInput(false));
        var dive = UiBuilder.ActionButton(canvas, "DiveButton", GameIcons.Dive, "Dive", UiTheme.Sky, BR, new Vector2(-60, 200), 96);
        dive.OnPress.AddListener(() => eagle.TurnDiveInput(true));
        dive.OnRelease.AddListener(() => eagle.TurnDiveInput(false));
        var attack = UiBuilder.ActionButton(canvas, "AttackButton", GameIcons.Fire, "Attack", UiTheme.Red, BR, new Vector2(-210, 170), 84);
        attack.OnClick.AddListener(eagle.StartAttack);
        // Each button says what it does and which key does the same.
        void KeyLabel(string name, string text, Vector2 at, float width) =>
            UiBuilder.Label(canvas, name, text, 15, BR, at, new Vector2(width, 22), TextAnchor.MiddleCenter, bold: true).Effect = TextEffect.Outline;
        KeyLabel("FlapLabel", "FLAP [SPACE]", new Vector2(-40, 18), 130);
        KeyLabel("FlareLabel", "FLARE [F]", new Vector2(-200, 18), 96);
        KeyLabel("DiveLabel", "DIVE [SHIFT]", new Vector2(-60, 178), 96);
        KeyLabel("AttackLabel", "FIRE [T]", new Vector2(-210, 148), 84);
        // Pause (also the back key): the level list is one of the pause panel's choices.
        IconButton(canvas, "PauseButton", IconKind.Pause, UiColor.FromHex("#4A5B6E"), TL, new Vector2(24, -24), manager.PauseGame, 72).Action = "Back";

        // Ends left of the top banner's place (the middle quarter of the width).
        var panel = Panel(canvas, "FlightInfo", TL, new Vector2(110, -24), new Vector2(360, 72));
        var speed = Label(panel, "SpeedText", "0 km/h", ML, new Vector2(14, 0), new Vector2(120, 40), 22, TextAnchor.MiddleLeft, bold: true);
        var height = Label(panel, "HeightText", "0 m", MC, new Vector2(-14, 0), new Vector2(90, 40), 22, TextAnchor.MiddleRight, bold: true);
        // The climb rate beside them, from the eagle's variometer: green while the eagle climbs.
        var climb = Label(panel, "ClimbText", "0.0 m/s", MR, new Vector2(-12, 0), new Vector2(120, 40), 22, TextAnchor.MiddleRight, bold: true);
        canvas.SceneObject.AddComponent<FlightHud>(h =>
        {
            h.Eagle = eagle; h.SpeedText = speed; h.HeightText = height; h.ClimbText = climb;
            h.Vario = eagle.GetComponent<Variometer>();
        });
    }
}
