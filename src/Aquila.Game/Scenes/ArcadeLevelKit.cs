using Aquila.Game.Content;
using Aquila.Game.Flow;
using Aquila.Game.Missions;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Scenes.SceneKit;

namespace Aquila.Game.Scenes;

/// <summary>
/// What the story and family scenes build alike round the arcade eagle: its chosen look, the radar,
/// the level play manager's panels wired to the rig, the level header and the kill-progress handler.
/// </summary>
public static class ArcadeLevelKit
{
    /// <summary>The look chosen in the shop, on the eagle's model.</summary>
    public static void DressEagle(SceneObject eagle)
    {
        if (eagle.Transform.Find("Dragon_Char/Armature/Root") is { ChildCount: > 0 } modelRoot)
            new SceneObject("EagleLook").AddComponent<ChangePlayerMaterial>(c =>
            {
                c.playerObj = modelRoot.GetChild(0).SceneObject;
                c.newMaterials = EagleLook.All.ToArray();
            });
    }

    /// <summary>
    /// The radar: a rig whose camera looks straight down from <see cref="GamePlayScene.RadarHeight"/>
    /// and turns with the eagle's heading; under the eagle when it is to hide with it.
    /// </summary>
    public static void Radar(SceneObject eagle, bool underEagle)
    {
        var radarRig = new SceneObject("RadarRig");
        if (underEagle) radarRig.Transform.SetParent(eagle.Transform, false);
        float height = GamePlayScene.RadarHeight;
        var camera = Minimap.Create("Radar", eagle.Transform.Position + new Vector3(0, height, 0), 120f, 170f, ScreenCorner.TopLeft);
        camera.FarClip = height + 800f;
        camera.CullingMask = ~(1 << World.SceneryLayer);
        camera.Transform.SetParent(radarRig.Transform, false);
        camera.Transform.LocalPosition = Vector3.Zero;
        // Top left, under the health, stars and level progress.
        var dude = new SceneObject("DudeCamera");
        dude.AddComponent<OverlayPlacement>(p => { p.Overlay = "Radar View"; p.Margin = new Vector2(24, 244); });
        dude.AddComponent<DudeCamera>(d =>
        {
            d.radar = radarRig;
            d.radarCamera = camera.SceneObject;
            d.MainCharacter = eagle;
            d.targetHeight = height;
        });
    }

    /// <summary>The level play manager with its panels on a canvas of their own, wired to the rig's HUD and controls.</summary>
    public static (ANIMOBJ Manager, Canvas Panels) Panels(ArcadeRig rig)
    {
        var hud = rig.Canvas;
        // The star counter counts up on a reward, so the rig's own refresh of it is switched off.
        var starsText = hud.Transform.Find("StarPanel/StarsText")?.SceneObject.GetComponent<Text>();
        if (hud.Transform.Find("StarPanel")?.SceneObject.GetComponent<EagleHud.StarTotal>() is { } refresh) refresh.Enabled = false;

        var panels = Canvas("PanelCanvas", sortOrder: 2);
        var a = GamePanels.Build(panels, new GamePanels.Options { ScoreText = starsText });
        var stick = rig.MovementButtons.Transform.Find("MoveJoystick")?.SceneObject;
        a.joystick = [stick, stick?.Transform.Find("Knob")?.SceneObject, null];
        a.enableUI = hud.SceneObject;
        a.EnablePlayer = rig.Eagle;
        a.movmentBtns = rig.MovementButtons;
        a.orignalFightBtns = rig.FightButtons;
        a.findTargetTxt = rig.FindTargetHint;
        // The HUD's pause button (and the back key bound to it) opens the level play manager's pause panel.
        if (hud.Transform.Find("PauseButton")?.SceneObject.GetComponent<Button>() is { } pause)
        {
            pause.OnClick.RemoveAllListeners();
            pause.OnClick.AddListener(a.PauseGame);
        }
        return (a, panels);
    }

    /// <summary>The level number and the kill-progress bar (0 to <paramref name="progressMax"/>) below the HUD's top-left panels.</summary>
    public static (Text LevelNo, Slider Progress) LevelHeader(Canvas hud, int progressMax)
    {
        var levelNo = Label(hud, "LevelNo", "Level No: 1", TL, new Vector2(24, -154), new Vector2(250, 32), 22, TextAnchor.MiddleLeft, bold: true);
        levelNo.Rect.Pivot = new Vector2(0, 1);
        levelNo.Effect = TextEffect.Outline;
        levelNo.EffectColor = UiColor.FromHex("#1E2A38");

        var bar = UiBuilder.Slider(hud, "LevelProgress", 0, progressMax, 0, TL, new Vector2(24, -192), new Vector2(190, 40), wholeNumbers: true);
        bar.GetComponent<UiRect>()!.Pivot = new Vector2(0, 1);
        bar.Interactable = false;
        if (bar.HandleRect is { } h) h.SceneObject.SetActive(false);
        // The percentage can run to "33.33333%": one line, beside the bar rather than over its end.
        var pct = Label(bar, "PercentageForCompleteion", "0%", MR, new Vector2(10, 0), new Vector2(140, 36), 22, TextAnchor.MiddleLeft, bold: true);
        pct.Rect.Pivot = new Vector2(0, 0.5f);
        pct.Wrap = false;
        pct.ShrinkToFit = true;
        pct.Effect = TextEffect.Outline;
        pct.EffectColor = UiColor.FromHex("#1E2A38");
        return (levelNo, bar);
    }

    /// <summary>The kill counter that fills the progress bar and shows the floating reward.</summary>
    public static void TargetHandler(Slider progress) =>
        new SceneObject("LevelsTargetHandler").AddComponent<LevelsTargetHandler>(t =>
        {
            t.lvlCompletesSider = progress;
            t.enemyDieText = FloatingReward.CreateTemplate();
        });
}
