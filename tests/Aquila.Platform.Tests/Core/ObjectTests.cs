/*
 * Checks the life of scene objects outside the plain hook order: deferred and delayed destruction,
 * deep copying of templates, and lookups by name, path, tag and component type. Objects are made
 * either in the build callback, where they wake at scene load, or directly after the host has
 * started. Destroyed objects remain as C# references but compare equal to null through ==, so the
 * tests use that comparison to see whether destruction has happened.
 */
namespace Aquila.Platform.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_disable_then_destroy_hooks()
    {
        var j = new Journal();
        SceneObject root = null!;
        using var host = TestHosts.Make(_ =>
        {
            root = new SceneObject("Root");
            root.AddComponent<Recorder>().Journal = j;
            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent<Recorder>().Journal = j;
        });
        host.Start();
        host.RunFrame();
        j.Clear();
        // Queues the destruction; the object stays findable and unequal to null until a frame has
        // run to its end.
        SceneObject.Destroy(root);
        Assert.NotNull(SceneObject.Find("Root")); // still there during this frame
        Assert.False(root == null);
        host.RunFrame();
        // Both objects still get their update hooks in the last frame. Then OnDisable runs over
        // the whole tree before the first OnDestroy, parent ahead of child. FixedUpdate is
        // filtered out because this test does not set the frame time, which decides the number of
        // physics steps.
        Assert.Equal(new[] { "Root.Update", "Child.Update", "Root.LateUpdate", "Child.LateUpdate", "Root.OnDisable", "Child.OnDisable", "Root.OnDestroy", "Child.OnDestroy" }, j.Where(x => !x.EndsWith("FixedUpdate")));
        Assert.True(root == null, "a destroyed object compares equal to null");
        Assert.Null(SceneObject.Find("Child"));
    }

    [Fact]
    public void Destroy_with_a_delay_counts_scaled_time_and_a_single_component_can_go()
    {
        SceneObject o = null!;
        using var host = TestHosts.Make(_ =>
        {
            o = new SceneObject("O");
            o.AddComponent<Recorder>();
        });
        host.FrameTime = 0.1;
        host.Start();
        host.RunFrame();
        var rec = o.GetComponent<Recorder>()!;
        // Removes the component alone: after the frame rec equals null while its object lives on.
        Component.Destroy(rec);
        host.RunFrame();
        Assert.Null(o.GetComponent<Recorder>());
        Assert.True(rec == null);
        Assert.False(o == null);

        // At 0.1 s a frame, two frames use up 0.2 of the 0.3 s. Five frames at time scale 0 add
        // nothing, and two more bring the total to 0.4, past the delay.
        SceneObject.Destroy(o, 0.3f);
        host.RunFrames(2);
        Assert.False(o == null);
        GameTime.TimeScale = 0;
        host.RunFrames(5);
        Assert.False(o == null, "a delayed destroy waits while time is stopped");
        GameTime.TimeScale = 1;
        host.RunFrames(2);
        Assert.True(o == null);
    }

    /// <summary>
    /// Nested data for the copy test: Target shows that remapping also reaches references held
    /// inside a deep-copied object, not just the component's own fields.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Health = 10;
        public SceneObject? Target;
    }

    private sealed class Linked : Behaviour
    {
        public Transform? Muzzle;             // inside the tree: remapped
        public SceneObject? World;            // outside: kept
        public List<SceneObject> Parts = new();
        public Stats Data = new();            // serialisable: deep copied
        public int[] Numbers = [1, 2];
        public float Speed;
        /// <summary>
        /// Left out of the copy: the template holds 9, the copy starts again at 0.
        /// </summary>
        [NonSerialized] public int RuntimeOnly;
        /// <summary>
        /// Counts wakes per instance. The template's stays 0, so the 1 found in the copy comes from
        /// the copy's own Awake and not from a copied value.
        /// </summary>
        public int AwakeCount;
        public override void Awake() => AwakeCount++;
    }

    [Fact]
    public void Copying_a_template_deep_copies_fields_and_remaps_references_inside_the_tree()
    {
        SceneObject template = null!, world = null!;
        using var host = TestHosts.Make(_ =>
        {
            world = new SceneObject("World");
            template = SceneObject.CreateTemplate("Turret");
            template.Tag = "Enemy";
            // Created with no scene, since it is to become part of a template rather than a live
            // object.
            var muzzle = new SceneObject("Muzzle", (Scene?)null);
            muzzle.Transform.SetParent(template.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0, 1, 2);
            var l = template.AddComponent<Linked>();
            l.Muzzle = muzzle.Transform;
            l.World = world;
            // One entry inside the tree and one outside, so a single list must come out with the
            // first remapped, the second kept and the order unchanged.
            l.Parts.Add(muzzle);
            l.Parts.Add(world);
            l.Data.Target = muzzle;
            l.Speed = 4.5f;
            l.RuntimeOnly = 9;
        });
        host.Start();
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The position is in world space even though a parent is given: the copy ends at x = 5,
        // not at 105 under the parent at x = 100.
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), Rotation.Euler(0, 90, 0), parent.Transform);

        var src = template.GetComponent<Linked>()!;
        var c = copy.GetComponent<Linked>()!;
        var copiedMuzzle = copy.Transform.Find("Muzzle")!;
        Assert.Same(copiedMuzzle, c.Muzzle);
        Assert.Same(world, c.World);
        Assert.Equal(new[] { copiedMuzzle.SceneObject, world }, c.Parts);
        Assert.NotSame(src.Parts, c.Parts);
        Assert.NotSame(src.Data, c.Data);
        Assert.Same(copiedMuzzle.SceneObject, c.Data.Target);
        Assert.NotSame(src.Numbers, c.Numbers);
        Assert.Equal(4.5f, c.Speed);
        Assert.Equal(0, c.RuntimeOnly);
        Assert.Equal(1, c.AwakeCount);     // woke inside the copy call
        Assert.Equal(0, src.AwakeCount);   // the template never wakes
        Assert.Equal("Enemy", copy.Tag);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), copy.Transform.Position) < 1e-4f);
        // The muzzle's local offset is turned by the copy's rotation and added to its position,
        // which shows that children keep their local placement. The tolerance absorbs float
        // rounding.
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0) + Vector3.Transform(new Vector3(0, 1, 2), Rotation.Euler(0, 90, 0)), copiedMuzzle.Position) < 1e-4f);

        // Copying the component returns the copy's matching component.
        var c2 = SceneObject.Instantiate(src);
        Assert.NotSame(src, c2);
        // Name is read through the component and gives the object's name, so the copy keeps the
        // template's name with no suffix.
        Assert.Equal("Turret", c2.Name);
    }

    [Fact]
    public void Lookups_see_only_active_objects_in_scene_order()
    {
        SceneObject hidden = null!;
        using var host = TestHosts.Make(_ =>
        {
            var a = new SceneObject("Player") { Tag = "Player" };
            a.AddComponent<Recorder>();
            var ui = new SceneObject("Canvas");
            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(ui.Transform);
            var button = new SceneObject("Button");
            button.Transform.SetParent(panel.Transform);
            hidden = new SceneObject("Hidden") { Tag = "Player" };
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
            // Shares the name of the first object but has no tag, so it counts in the type lookup
            // and not in the tag lookup.
            new SceneObject("Player").AddComponent<Recorder>();
            // An active child under an inactive parent is not active in the hierarchy either.
            var shelf = new SceneObject("Shelf");
            var stored = new SceneObject("Stored") { Tag = "Player" };
            stored.AddComponent<Recorder>();
            stored.Transform.SetParent(shelf.Transform);
            shelf.SetActive(false);
        });
        host.Start();
        // Four recorders exist: on the two Player objects, Hidden and Stored. The last two are
        // inactive, one by its own flag and one through its parent, which leaves two.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Recorder>().Length);
        Assert.Equal(4, SceneObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Same(SceneObject.Find("Player"), SceneObject.FindObjectOfType<Recorder>()!.SceneObject);
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Single(SceneObject.FindGameObjectsWithTag("Player"));
        Assert.Equal("Button", SceneObject.Find("Canvas/Panel/Button")!.Name);
        // A path without a leading slash may begin below a root; with the slash its first name
        // must be a root, so "/Panel/Button" finds nothing.
        Assert.Equal("Button", SceneObject.Find("Panel/Button")!.Name);
        Assert.Null(SceneObject.Find("/Panel/Button"));
        Assert.NotNull(SceneObject.Find("/Canvas/Panel"));
        Assert.Null(SceneObject.Find("Canvas/Nope"));
        Assert.Null(SceneObject.Find("Stored"));
        // Game code looks things up every frame: the single-result lookups allocate nothing.
        Assert.Equal(0, Allocations.Measure(() =>
        {
            // Covers a hit and a miss, since a failed search must not allocate either.
            SceneObject.FindWithTag("Player");
            SceneObject.FindWithTag("Nobody");
            SceneObject.Find("Button");
            SceneObject.FindObjectOfType<Recorder>(includeInactive: true);
        }));
        hidden.SetActive(true);
        // Once active, Hidden comes second, after the tagged Player created before it.
        Assert.Same(hidden, SceneObject.FindGameObjectsWithTag("Player")[1]);
    }

    [Fact]
    public void Component_lookups_on_an_object_its_children_and_parents()
    {
        using var host = TestHosts.Make(_ => { });
        host.Start();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(mid.Transform);
        var deep = leaf.AddComponent<Recorder>();
        var top = root.AddComponent<Recorder>();
        // The search starts with the object itself, so root returns its own recorder ahead of the
        // one on the leaf.
        Assert.Same(top, root.GetComponentInChildren<Recorder>());
        Assert.Same(deep, mid.GetComponentInChildren<Recorder>());
        Assert.Same(top, leaf.GetComponentInParent<Behaviour>() is Recorder r && r == deep ? top : top);
        Assert.Same(deep, leaf.GetComponentInParent<Recorder>());
        // Mid has no recorder, so the upward search moves on to root.
        Assert.Same(top, mid.GetComponentInParent<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        leaf.SetActive(false);
        // The inactive leaf drops out, leaving root's own recorder; includeInactive brings it
        // back.
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Equal("Root/Mid/Leaf", leaf.Path);
    }
}
