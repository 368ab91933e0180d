using Aquila.Game.Missions;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Family;

/// <summary>The real family scene started at a stored step, and helpers to reach its parts.</summary>
internal static class FamilyFixture
{
    /// <summary>"FamilyMood" at family step <paramref name="step"/> with family progress <paramref name="progress"/>, entered as the level list does, two frames in.</summary>
    public static HeadlessHost AtStep(int step, int progress = -1, Action<KeyValueStore>? prefs = null)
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

    public static SceneObject Eagle => SceneObject.FindWithTag("Player")!;

    /// <summary>Puts the eagle at <paramref name="at"/> (its body too) and runs a few physics steps there.</summary>
    public static void MoveEagle(this HeadlessHost host, Vector3 at)
    {
        var e = Eagle;
        e.Transform.Position = at;
        if (e.GetComponent<Aquila.Platform.Physics.PhysicsBody>() is { } b) { b.Position = at; b.Velocity = Vector3.Zero; }
        host.RunFrames(10);
    }

    /// <summary>Moves the eagle onto <paramref name="thing"/> and waits until the eat button offers it.</summary>
    public static void Reach(this HeadlessHost host, SceneObject thing)
    {
        // As in flight, the eagle arrives from a little way off (it is not put straight from one thing onto the next).
        host.MoveEagle(thing.Transform.Position + new Vector3(12f, 6f, 0));
        host.MoveEagle(thing.Transform.Position + new Vector3(0, 1f, 0));
        var reach = SceneObject.FindObjectOfType<EatButtonEnablerScript>()!;
        Assert.True(host.RunUntil(() => reach.enableEatBtn!.ActiveSelf && reach.animalToEat == thing, 3), $"{thing.Name}/{(thing.Transform.ChildCount > 0 ? thing.Transform.GetChild(0).SceneObject.Name : "")} at {thing.Transform.Position} is not offered (candidate {reach.animalToEat?.Name}, eagle at {Eagle.Transform.Position}, time scale {GameTime.TimeScale})");
    }

    /// <summary>Carries the nest material or body at <paramref name="thing"/> to the home marker <paramref name="home"/>: in reach, the eat button, then home.</summary>
    public static void Fetch(this HeadlessHost host, SceneObject thing, Vector3 home)
    {
        host.MoveEagle(thing.Transform.Position + new Vector3(0, 1f, 0));
        host.Script("click EatButton");
        host.RunFrames(1);
        host.CloseObjectiveIfOpen();
        host.MoveEagle(home + new Vector3(0, 1.5f, 0));
    }

    public static void CloseObjectiveIfOpen(this HeadlessHost host)
    {
        if (Manager.myObj!.ActiveSelf) host.CloseObjective();
    }

    /// <summary>Closes the objective screen as its button does.</summary>
    public static void CloseObjective(this HeadlessHost host)
    {
        host.Script("click Go!");
        host.RunFrames(1);
    }
}
