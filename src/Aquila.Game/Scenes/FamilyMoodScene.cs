using System.Globalization;
using Aquila.Game.Content;
using Aquila.Game.Creatures;
using Aquila.Game.Flight;
using Aquila.Game.Flow;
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
/// The family scene: the shared world round the home tree with the arcade eagle, the story scene's
/// panels and HUD, the opening cutscene, and the objects of the six family steps (only the one
/// played is switched on) plus a seventh set for the steps beyond six: free flight with the family.
/// </summary>
public static class FamilyMoodScene
{
    public const string Name = "FamilyMood";

    /// <summary>Family steps with a story of their own; every other stored step plays the free family flight.</summary>
    public const int Steps = 6;

    /// <summary>The level objects' index of the free family flight.</summary>
    public const int FreePlayIndex = Steps;

    /// <summary>Family kill records: one per family level number the stored keys reach (0…10).</summary>
    public const int Records = 11;

    /// <summary>Kills in one round of the free family flight.</summary>
    public const int FreePlayRound = 5;

    /// <summary>The stored step this scene plays (a value that is not a number reads as 0).</summary>
    public static int StoredStep() => SettingsStore.GetInt("prevLevel_In_Family");

    public static void Build(SceneBuildContext ctx)
    {
        // The family scene always plays family mode (the story sends players here past its last level).
        if (SettingsStore.GetInt("IsFamilyMood") != 2) SettingsStore.SetInt("IsFamilyMood", 2);
        // A player who never played a step continues at the first.
        if (!SettingsStore.HasKey("prevLevel_In_Family")) SettingsStore.SetInt("prevLevel_In_Family", 1);
        int step = StoredStep();
        // The level list's selection is the step being played: the family card ("Continue") does not
        // set it, and the unlock rule and the level layout both read it.
        LevelController.SelectedLevel = step;

        World.Build();
        EagleLifeRig.Build();
        SoundManager();
        new SceneObject("InGameMusic").AddComponent<InGameMusicStarter>();
        new SceneObject("GamePlaySceneBackHandler").AddComponent<GamePlaySceneBackHandler>();
        WeatherRig.Create();
        ParticleAreas.BuildVolumes();

        var place = new FamilyPlaces();
        var (startAt, startYaw) = place.Start(step is >= 1 and <= Steps ? step - 1 : FreePlayIndex);
        var rig = ArcadeRig.Build(startAt, startYaw);
        var eagle = rig.Eagle;
        ArcadeLevelKit.DressEagle(eagle);
        FishingWater.Build(eagle);
        eagle.AddComponent<Player_Fight_Handler>();
        // Under the eagle, so the radar is hidden with it while the opening cutscene plays.
        ArcadeLevelKit.Radar(eagle, underEagle: true);

        var hud = rig.Canvas;
        // Hits show their damage as they land, as in the story.
        StoryHud.Combat(rig);
        var (a, panels) = ArcadeLevelKit.Panels(rig);
        FamilyPanels(a, panels);
        EagleHud.Unlock(rig.FireButtons[0]);
        a.fireBtnsEnable = [rig.FireButtons[1].SceneObject, rig.FireButtons[2].SceneObject, rig.FireButtons[3].SceneObject, null];
        // The eagle and its controls wait for the level play manager: hidden on step 1 until the
        // opening cutscene hands over. The normal attack buttons come with the steps that fight.
        eagle.SetActive(false);
        hud.SceneObject.SetActive(false);
        rig.FightButtons.SetActive(false);
        // The ambush buttons of step 1: fire only, the eagle stands its ground.
        var ambush = UiBuilder.Stretch(hud, "AmbushButtons");
        EagleHud.Round(ambush, "AmbushFire", GameIcons.Fire, "FIRE", "Fire1", UiTheme.Amber, BR, new Vector2(-60, 60), 132).OnClick.AddListener(rig.Attacks.BulletGenrator);
        ambush.SceneObject.SetActive(false);
        a.fightBtns = ambush.SceneObject;

        var (levelNo, progress) = ArcadeLevelKit.LevelHeader(hud, progressMax: FreePlayRound);
        // Kills fill the bar on step 1 and in the free flight; the other steps count other things.
        if (step is >= 2 and <= Steps) progress.SceneObject.SetActive(false);

        // Family records: entry 0 is step 1's fight (three attackers); every entry counts kills.
        var records = new SceneObject("FamilyRecords");
        var recordList = new SceneObject[Records];
        for (int i = 0; i < Records; i++)
        {
            var o = new SceneObject("LevelTargets_" + i.ToString(CultureInfo.InvariantCulture));
            o.Transform.SetParent(records.Transform, false);
            int target = i == 0 ? FamilyStepObjects.Attackers : FreePlayRound;
            o.AddComponent<LevelTargetController>(r => { r.totalEnemiesToKill = target; r.enemytype_1 = target; });
            recordList[i] = o;
        }
        a.gameControllerGet = recordList;

        var family = new SceneObject("FamilyMoodTargetsHandler").AddComponent<FamilyMoodTargetsHandler>();
        family.playerMainCamera = rig.Camera.SceneObject;
        family.fightCamera = FightCamera(eagle, startAt);
        var steps = FamilyStepObjects.Build(place, a, family, rig, step);
        if (family.playerFemale?.GetComponent<PartnerHomecoming>() is { } homecoming)
        {
            var skipFlight = Button(panels, "SkipFlight", "Skip", GamePanels.Slate, TR, new Vector2(-124, -28), new Vector2(180, 68), homecoming.Skip, IconKind.NextArrow);
            skipFlight.SceneObject.SetActive(false);
            homecoming.skipButton = skipFlight.SceneObject;
        }

        new SceneObject("LevelManager").AddComponent<LevelManager>(m =>
        {
            m.LevelList = steps.Objects;
            m.playerPos = steps.Starts;
            m.player = eagle;
            m.lvlNoShow_txt = levelNo;
            // Steps beyond six (and stored values that are no step) play the free family flight.
            if (step is < 1 or > Steps) m.curLevel = FreePlayIndex;
        });

        ArcadeLevelKit.TargetHandler(progress);

        FamilyCutscene.Build(place, a, rig.Camera);
        // Development: scripted playthroughs fly the eagle through the stick with it.
        new SceneObject("FamilyAutopilot").AddComponent<FamilyAutopilot>();
        PopupsOnTop(panels);
    }

    /// <summary>The panels' family parts: the level-complete panel's Next goes to the next step; the skip, egg and hatch buttons.</summary>
    private static void FamilyPanels(ANIMOBJ a, Canvas panels)
    {
        foreach (var b in a.gameCompletePanel!.GetComponentsInChildren<Button>(true))
        {
            if (b.SceneObject.Name != "Next") continue;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(a.Next_LevelFoeFamily);
        }
        if (a.gameCompletePanel.Transform.FindDeep("CompleteText")?.SceneObject.GetComponent<Text>() is { } done) done.Value = "Your family is safe and proud of you!";
        // The objective screen carries sentences here, not kill counts.
        if (a.objText is { } t)
        {
            t.Rect.Place(TC, new Vector2(0, -84), new Vector2(580, 250));
            t.FontSize = 26;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = UiColor.White;
        }
        if (a.myObj!.Transform.FindDeep("CloseObjective")?.SceneObject.GetComponentInChildren<Text>(true) is { } go) go.Value = "Go!";

        var skip = Button(panels, "SkipButton", "Skip", GamePanels.Slate, TR, new Vector2(-24, -24), new Vector2(180, 68), a.ForSkipBtn, IconKind.NextArrow);
        skip.SceneObject.SetActive(false);
        a.skipBtn = skip.SceneObject;

        var egg = EagleHud.Round(panels, "EggButton", GameIcons.Egg, "LAY EGG", "Eat", UiTheme.Amber, BR, new Vector2(-230, 50), 132);
        egg.OnClick.AddListener(() => a.GenrateEgg(1));
        egg.SceneObject.SetActive(false);
        a.eggBtn = egg.SceneObject;

        var hatch = EagleHud.Round(panels, "HatchButton", GameIcons.Egg, "HATCH", "Eat", UiTheme.Green, BR, new Vector2(-230, 50), 132);
        hatch.OnClick.AddListener(() => a.HetchingEggs(1));
        hatch.SceneObject.SetActive(false);
        a.hetchingBtn = hatch.SceneObject;
    }

    /// <summary>The camera of the ambush: further back and higher, so the attackers and the eagle are both in view.</summary>
    private static SceneObject FightCamera(SceneObject eagle, Vector3 near)
    {
        var o = new SceneObject("FightCamera");
        o.Transform.Position = near + new Vector3(0, 8, -14);
        o.AddComponent<AudioListener>();
        o.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.2f; c.FarClip = 2200f; c.Depth = 1; });
        o.AddComponent<FollowCameraRig>(f =>
        {
            f.Target = eagle.Transform;
            f.Distance = 15f;
            f.Height = 7f;
            f.PositionSmoothTime = 0.3f;
            f.RotationSharpness = 5f;
            f.LookOffset = new Vector3(0, 1f, 0);
        });
        o.AddComponent<KeepEagleInView>();
        o.SetActive(false);
        return o;
    }
}
