/*
 * Checks that the first manager to wake claims a static slot, keeps it across scene loads while
 * later copies give way, and frees it when destroyed. Awake logs both the claim and what a lookup
 * finds at that moment.
 */
namespace Aquila.Platform.Tests.Core;

public class PersistentInstanceTests
{
    private sealed class Manager : Behaviour
    {
        public static Manager? instance;
        public static List<string> Seen = new();
        public override void Awake()
        {
            if (PersistentInstance.Claim(ref instance, this)) Seen.Add("claimed " + Name);
            // What another screen's lookup finds while the copy is still waking.
            Seen.Add("found " + FindObjectOfType<Manager>()?.Name);
        }
        public override void OnDestroy() => PersistentInstance.Release(ref instance, this);
    }

    [Fact]
    public void The_first_manager_survives_loads_a_copy_gives_way_at_once_and_a_destroyed_one_frees_the_slot()
    {
        // Static state outlives a host, so both fields are reset before the scene is built.
        Manager.instance = null;
        Manager.Seen = new();
        var list = new BuildList()
            .Add("A", _ => new SceneObject("First").AddComponent<Manager>())
            .Add("B", _ => new SceneObject("Copy").AddComponent<Manager>());
        using var host = TestHosts.Make(list);
        host.Start();
        host.Engine.LoadScene("B");
        host.RunFrames(2);
        // The copy logs no claim, and the lookup inside its own Awake already finds First, so it
        // is hidden before its waking ends.
        Assert.Equal(["claimed First", "found First", "found First"], Manager.Seen);
        var survivor = Assert.Single(SceneObject.FindObjectsOfType<Manager>(includeInactive: true));
        Assert.Equal("First", survivor.Name);
        Assert.Same(survivor, Manager.instance);

        SceneObject.Destroy(survivor.SceneObject);
        host.RunFrame();
        Assert.Null(Manager.instance);
        host.Engine.LoadScene("B");
        host.RunFrames(2);
        Assert.Equal("Copy", Manager.instance?.Name);
    }
}
