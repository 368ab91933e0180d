using Aquila.Game.Missions;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Missions;

/// <summary>The real story scene started at a stored level, and helpers to reach its parts.</summary>
internal static class StoryFixture
{
    /// <summary>"GamePlay" in story mode at level index <paramref name="level"/> (after <paramref name="prefs"/>), two frames in.</summary>
    public static HeadlessHost Story(int level, Action<KeyValueStore>? prefs = null, string scene = "GamePlay")
    {
        var host = Flow.FlowFixture.NewGame();
        host.Engine.Settings.SetInt("IsFirstTime", 1);
        host.Engine.Settings.SetInt("IsFamilyMood", 1);
        host.Engine.Settings.SetInt("TotalLevelsUnlock", level);
        prefs?.Invoke(host.Engine.Settings);
        host.Start(scene);
        host.RunFrames(2);
        return host;
    }

    public static ANIMOBJ Manager => SceneObject.FindObjectOfType<ANIMOBJ>()!;
    public static LevelsTargetHandler Tracker => SceneObject.FindObjectOfType<LevelsTargetHandler>()!;

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public static void Run(this HeadlessHost host, double seconds) => host.RunSeconds(seconds);

    /// <summary>Credits a kill of the level's target as the creature's death does, inside a frame's step.</summary>
    public static void CreditKill(this HeadlessHost host, int reward = 150)
    {
        var at = new SceneObject("Fallen");
        at.Transform.Position = new Vector3(60, 30, 60);
        Tracker.EnemyDieText_Gen(at, reward);
    }
}
