using Aquila.Game.Missions;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Family;

/// <summary>The real family scene started at a stored step, and helpers to reach its parts.</summary>
internal static class FamilyFixture
{
    /// <summary>"FamilyMood" at family step <paramref name="step"/> with family progress <paramref name="progress"/>, entered as the level list does, two frames in.</summary>
    public static HeadlessHost Family(int step, int progress = -1, Action<KeyValueStore>? prefs = null)
    {
        var host = FlowFixture.NewGame();
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        s.SetInt("IsFamilyMood", 2);
        s.SetInt("TotalLevelsUnlock", 3);
        s.SetInt("prevLevel_In_Family", step);
        s.SetInt("TotalLevelsUnlockInFamilyMood", progress < 0 ? Math.Max(step, 1) : progress);
        prefs?.Invoke(s);
        host.Start("FamilyMood");
        host.RunFrames(2);
        return host;
    }

    public static ANIMOBJ Manager => SceneObject.FindObjectOfType<ANIMOBJ>()!;
    public static FamilyMoodTargetsHandler Targets => SceneObject.FindObjectOfType<FamilyMoodTargetsHandler>()!;
    public static LevelsTargetHandler Tracker => SceneObject.FindObjectOfType<LevelsTargetHandler>()!;
    public static CutSceneManager Cutscene => SceneObject.FindObjectOfType<CutSceneManager>()!;

    /// <summary>Closes the objective screen as its button does.</summary>
    public static void CloseObjective(this HeadlessHost host)
    {
        host.Script("click Go!");
        host.RunFrames(1);
    }
}
