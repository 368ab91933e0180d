using System.Runtime.CompilerServices;
using Aquila.Game.Creatures;
using Aquila.Game.Flow;
using Aquila.Game.Scenes;
using Aquila.Game.Tests.Flow;
using Aquila.Platform.Hosting;

namespace Aquila.Game.Tests.Memory;

/// <summary>
/// A scene that is unloaded leaves nothing behind: after a few rounds of a scene and another one,
/// every object of every scene unloaded so far (its objects, their components, the scene itself)
/// is collected by a full collection. A class-wide pool, cache or "current" field that still points
/// into an old scene keeps that whole scene alive, and with it every later copy of it.
/// </summary>
public class SceneUnloadTests
{
    /// <summary>How a case is entered: its stored progress, then the scene by name (through the loading scene for play scenes).</summary>
    public sealed record Case(string Scene, string Prefs, bool ThroughLoading, int HuntLevel = -1, string Away = MainMenuScene.Name, string Play = "")
    {
        public override string ToString() => Prefs.Length == 0 ? Scene : $"{Scene} ({Prefs})";
    }

    private const string Story = "IsFamilyMood=1";
    private const string FireFiveTimes = "key 1\nwait 1\nkey 1\nwait 1\nkey 1\nwait 1\nkey 1\nwait 1\nkey 1\nwait 1";

    public static TheoryData<Case> Cases => new()
    {
        new Case(GamePlayScene.Name, Story + ";TotalLevelsUnlock=0", true, Play: "click Hunt!\n" + FireFiveTimes),
        new Case(GamePlayScene.Name, Story + ";TotalLevelsUnlock=1", true, Play: "click Hunt!\n" + FireFiveTimes),
        new Case(GamePlayScene.Name, Story + ";TotalLevelsUnlock=9", true, Play: "click Hunt!\n" + FireFiveTimes),
        new Case(GamePlayScene.Name, Story + ";TotalLevelsUnlock=20", true, Play: "click Hunt!\n" + FireFiveTimes),
        new Case(FamilyMoodScene.Name, "IsFamilyMood=2;TotalLevelsUnlock=3;prevLevel_In_Family=1;TotalLevelsUnlockInFamilyMood=1", true),
        new Case(FamilyMoodScene.Name, "IsFamilyMood=2;TotalLevelsUnlock=3;prevLevel_In_Family=4;TotalLevelsUnlockInFamilyMood=4", true),
        new Case(FreeFlightScene.Name, "TotalLevelsUnlock=4", true, Play: "hold Space 2\naxis Vertical 0.4 2"),
        new Case(EagleHuntScene.Name, "tutorials=2", false, HuntLevel: 0),
        new Case(EagleHuntScene.Name, "tutorials=2", false, HuntLevel: 5),
        new Case(EagleTrainingScene.Name, "", false, Play: FireFiveTimes),
        new Case(EagleTrainingScene.HuntName, "", false),
        new Case(MainMenuScene.Name, "", false, Away: SelectionScene.Name),
        new Case(SelectionScene.Name, "", false),
        new Case(LevelSelectionScene.Name, "TotalLevelsUnlock=6", false),
        new Case(HuntSelectionScene.Name, "", false),
        new Case(DailyRewardScene.Name, "", false),
        new Case(FieldGuideScene.Name, "", false),
        new Case(WildScene.Name, "", false),
    };

    private const int Rounds = 3;
    private const double PlaySeconds = 6;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_of_an_unloaded_scene_stays_reachable(Case c)
    {
        using var host = FlowFixture.NewGame();
        var kept = new List<Kept>();
        host.Engine.SceneLoaded += s => kept.Add(Keep(s, "loaded"));
        var s = host.Engine.Settings;
        s.SetInt("IsFirstTime", 1);
        foreach (var kv in c.Prefs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = kv.Split('=');
            s.SetInt(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        host.Start(c.Away);
        host.RunSeconds(1);
        bool shot = false;
        for (int round = 0; round < Rounds; round++) kept.Add(PlayRound(host, c, ref shot));
        if (c.Scene == EagleTrainingScene.Name) Assert.True(shot, "no pooled shot was made on the training ground: the case does not reach the shot pools");

        // The scene shown now is the only one allowed to stay.
        var live = host.Engine.ActiveScene!;
        var dead = kept.Where(k => !ReferenceEquals(k.Scene.Target, live)).ToList();
        Collect();
        var survivors = Survivors(dead);
        if (survivors.Count == 0) return;
        var paths = Retainers.PathsTo(survivors.Select(x => x.Object).ToArray(), 8, ("engine", host.Engine));
        Assert.Fail($"{survivors.Count} objects of unloaded scenes are still reachable, e.g. {string.Join(", ", survivors.Take(6).Select(x => x.What))}.\n" +
                    (paths.Count == 0 ? "No chain of fields from a class-wide field or the engine leads to them (a thread, timer or handle holds them)."
                                      : "Held by:\n  " + string.Join("\n  ", paths)));
    }

    /// <summary>Enters the case's scene, plays it, keeps weak references to all it holds then, and goes away.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Kept PlayRound(HeadlessHost host, Case c, ref bool shot)
    {
        Enter(host, c);
        if (c.Play.Length > 0) host.Script(c.Play);
        host.RunSeconds(PlaySeconds);
        Assert.Equal(c.Scene, SceneManager.ActiveSceneName);
        var scene = host.Engine.ActiveScene!;
        shot |= scene.AllObjects().Any(o => o.GetComponent<PooledShot>() is not null);
        // Everything the scene holds now, shots and bursts made while it ran included.
        var kept = Keep(scene, "played");
        SceneManager.LoadScene(c.Away);
        host.RunSeconds(1);
        return kept;
    }

    private static void Enter(HeadlessHost host, Case c)
    {
        if (c.HuntLevel >= 0) GameConstants.levelNo = c.HuntLevel;
        if (c.ThroughLoading) ZeltApplication.LoadLevel(c.Scene);
        else SceneManager.LoadScene(c.Scene);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == c.Scene, 30), $"'{c.Scene}' was not reached (at '{SceneManager.ActiveSceneName}')");
    }

    private sealed record Kept(WeakReference Scene, List<(WeakReference Ref, string What)> Objects);

    /// <summary>Weak references to a scene and everything in it (made here so no local of the test holds them).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Kept Keep(Scene scene, string when)
    {
        var list = new List<(WeakReference, string)>();
        foreach (var o in scene.AllObjects())
        {
            string where = $"'{o.Name}' of {scene.Name} ({when})";
            list.Add((new WeakReference(o), where));
            foreach (var comp in o.GetComponents<Component>()) list.Add((new WeakReference(comp), $"{comp.GetType().Name} on {where}"));
        }
        list.Add((new WeakReference(scene), $"scene {scene.Name} ({when})"));
        return new Kept(new WeakReference(scene), list);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(object Object, string What)> Survivors(List<Kept> dead) =>
        dead.SelectMany(k => k.Objects).Select(x => (x.Ref.Target, x.What)).Where(x => x.Target is not null).Select(x => (x.Target!, x.What)).ToList();

    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
    }
}
