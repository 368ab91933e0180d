using Aquila.Game.Scenes;

namespace Aquila.Game;

/// <summary>The game's entry: its build list and the reset of its class-wide state.</summary>
public static class AquilaGame
{
    public const string Version = "0.1.0";
    /// <summary>
    /// Taken from the Flow constant, so the name registered below follows any change made there.
    /// </summary>
    private const string ZeltApplicationScene = Flow.ZeltApplication.LoadingSceneName;

    /// <summary>The scenes in build order.</summary>
    public static BuildList CreateBuildList()
    {
        var list = new BuildList();
        list.Add(LogoScene.Name, LogoScene.Build);                       // 0: logo and consent
        list.Add("ZeltStartLoading", LoadingScenes.BuildStart);          // 1: start loading screen
        list.Add(MainMenuScene.Name, MainMenuScene.Steps);
        list.Add(ZeltApplicationScene, LoadingScenes.BuildInGame);
        list.Add(SelectionScene.Name, SelectionScene.Build);
        list.Add(DailyRewardScene.Name, DailyRewardScene.Build);
        list.Add(LevelSelectionScene.Name, LevelSelectionScene.Build);
        list.Add(GamePlayScene.Name, GamePlayScene.Build);
        list.Add(FamilyMoodScene.Name, FamilyMoodScene.Build);
        list.Add(FreeFlightScene.Name, FreeFlightScene.Build);
        list.Add(AdScenes.AdsTestSceneName, AdScenes.BuildAdsTest);
        list.Add(AdScenes.AdCallingTestName, AdScenes.BuildAdCallingTest);
        list.Add(EagleHuntScene.Name, EagleHuntScene.Build);
        list.Add(FieldGuideScene.Name, FieldGuideScene.Build);
        list.Add(HuntSelectionScene.Name, HuntSelectionScene.Build);
        list.Add(WildScene.Name, WildScene.Build);
        list.Add(EagleTrainingScene.Name, EagleTrainingScene.Build);      // development: the eagle's kit
        list.Add(EagleTrainingScene.HuntName, EagleTrainingScene.BuildHunt);
        list.Add(LookSheetScene.Name, LookSheetScene.Build);               // development: the cast for review
        return list;
    }

    /// <summary>Runs when a host starts a game: class-wide fields go back to their start values.</summary>
    public static void ResetStatics()
    {
        Flow.GameConstants.ResetStatics();
        Flow.SoundController.instance = null;
        Ads.AdsController.instance = null;
        Flow.LevelController.SelectedLevel = 0;
        Flow.UI_Controller.instance = null;
        Flow.TimeManager.sharedInstance = null;
        Creatures.PlayerBullet.enemyTarget = null;
        Creatures.ShotPool.Creatures.Clear();
        Creatures.EnemyBullet.InFlight.Clear();
        Content.Creatures.CreatureMeshes.Detail = 1f;
        Creatures.LionController.getThunderObject = null;
        Creatures.HustileEnemyController.canFollowPlayer = false;
        Creatures.ObjectPooler.instance = null;
        Promotion.InGamePromotion.ResetStatics();
        Flight.My_AnimationHandler.ResetStatics();
        Flight.FishAttackBehaviour.ResetStatics();
        Flight.FishController.canPlayerStop = true;
        Creatures.HustileEnemyController.canFollowPlayer = false;
        Creatures.ObjectPooler.instance = null;
        Flight.EagleRotationHandler.flyValue = 0f;
        Sight.SceneryOccluders.ResetStatics();
        Photo.PhotoMode.ResetStatics();
        Journal.JournalRecorder.ResetStatics();
    }

    /// <summary>
    /// Runs when a scene is gone (its objects destroyed): class-wide fields let go of what they
    /// hold of it, so a class-wide field never keeps a scene object past its scene. Pools and
    /// waiting lists that outlive a load are emptied of the old scene's objects; "current" fields
    /// that point at a destroyed object go back to null (persistent objects stay).
    /// </summary>
    public static void ReleaseScene(Scene unloaded)
    {
        Creatures.ShotPool.Creatures.Clear();
        Creatures.EnemyBullet.InFlight.Clear();
        Creatures.PlayerBullet.enemyTarget = Alive(Creatures.PlayerBullet.enemyTarget);
        Creatures.LionController.getThunderObject = Alive(Creatures.LionController.getThunderObject);
        Creatures.ObjectPooler.instance = Alive(Creatures.ObjectPooler.instance);
        Flow.SoundController.instance = Alive(Flow.SoundController.instance);
        Flow.UI_Controller.instance = Alive(Flow.UI_Controller.instance);
        Flow.TimeManager.sharedInstance = Alive(Flow.TimeManager.sharedInstance);
        Ads.AdsController.instance = Alive(Ads.AdsController.instance);
        Sight.SceneryOccluders.ReleaseScene();
        Promotion.InGamePromotion.ReleaseScene();
        Content.Audio.GameAudio.ReleaseScene();
        Photo.PhotoMode.ReleaseScene();
        Journal.JournalRecorder.ReleaseScene();
    }

    private static T? Alive<T>(T? c) where T : Component => SceneLife.Alive(c);

    private static SceneObject? Alive(SceneObject? o) => SceneLife.Alive(o);

    public static EngineOptions Options(string? dataFolder, bool logToConsole = false, bool inMemory = false, BuildSettings? config = null) => new()
    {
        Config = config,
        BuildList = CreateBuildList(),
        DataFolder = dataFolder,
        InMemorySettings = inMemory,
        LogToConsole = logToConsole,
        OnGameStart = () =>
        {
            ResetStatics();
            Flow.GraphicsQuality.ApplyStored();
        },
        OnSceneUnloaded = ReleaseScene,
    };
}
