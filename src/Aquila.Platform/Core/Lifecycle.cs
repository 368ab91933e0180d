namespace Aquila.Platform;

/// <summary>The enable/disable/awake transitions of components, in the engine's order.</summary>
internal static class Lifecycle
{
    /// <summary>The object became active in the hierarchy: awake and enable it, then its active children.</summary>
    public static void ActivateTree(SceneObject root)
    {
        root.activeInHierarchy = true;
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!root.activeInHierarchy) return; // a hook deactivated it again
            ActivateComponent(comps[i]);
        }
        var kids = root.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!root.activeInHierarchy) return;
            var o = kids[i].SceneObject;
            if (o.activeSelf && !o.activeInHierarchy && !o.destroyed) ActivateTree(o);
        }
    }

    /// <summary>The object stopped being active in the hierarchy: disable it and its children.</summary>
    public static void DeactivateTree(SceneObject root)
    {
        if (!root.activeInHierarchy) return;
        root.activeInHierarchy = false;
        var comps = root.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.live) DisableComponent(c);
            if (c is Behaviour b) b.StopAllRoutines();
        }
        var kids = root.Transform.children;
        for (int i = 0; i < kids.Count; i++) DeactivateTree(kids[i].SceneObject);
    }

    public static void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, static x => x.EngineAwake());
            Guard(c, static x => x.Awake());
            if (c.destroyed || c.owner is null || !c.owner.activeInHierarchy) return;
        }
        if (c.enabled && !c.live) EnableComponent(c);
    }

    public static void EnableComponent(Component c)
    {
        if (c.live || c.destroyed) return;
        if (!c.awoken)
        {
            ActivateComponent(c);
            return;
        }
        c.live = true;
        var e = Engine.Current;
        if (c is Behaviour b) e.Behaviours.Register(b);
        Guard(c, static x => x.EngineEnable());
        Guard(c, static x => x.OnEnable());
    }

    public static void DisableComponent(Component c)
    {
        if (!c.live) return;
        c.live = false;
        if (c is Behaviour b) Engine.Current.Behaviours.Unregister(b);
        Guard(c, static x => x.EngineDisable());
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>Runs a hook; an exception is logged with the object's path and the frame goes on.</summary>
    public static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, c); }
    }
}

/// <summary>Per-frame hook lists of the live behaviours, in registration order.</summary>
internal sealed class BehaviourRegistry
{
    private readonly Engine engine;
    // One list per per-frame hook, indexed by HookList; a behaviour is in the lists of the hooks it overrides.
    private readonly SlotList<Behaviour>[] lists = [new((int)HookList.Update), new((int)HookList.Fixed), new((int)HookList.Late), new((int)HookList.Gui)];
    private static readonly HookFlags[] listHooks = [HookFlags.Update, HookFlags.FixedUpdate, HookFlags.LateUpdate, HookFlags.OnGui];
    public SlotList<Behaviour> Update => lists[(int)HookList.Update];
    public SlotList<Behaviour> Fixed => lists[(int)HookList.Fixed];
    public SlotList<Behaviour> Late => lists[(int)HookList.Late];
    public SlotList<Behaviour> Gui => lists[(int)HookList.Gui];
    public readonly List<Behaviour> PendingStarts = new();
    private readonly List<Behaviour> all = new();

    public BehaviourRegistry(Engine engine) => this.engine = engine;

    public int LiveCount => all.Count;

    public void Register(Behaviour b)
    {
        var h = b.hooks;
        for (int i = 0; i < lists.Length; i++)
            if (h.Has(listHooks[i])) lists[i].Add(b);
        all.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            PendingStarts.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        foreach (var l in lists) l.Remove(b);
        all.Remove(b);
    }

    /// <summary>Live behaviours in registration order (for application-wide hooks).</summary>
    public Behaviour[] Snapshot() => all.ToArray();

    /// <summary>Runs the start hooks of every live behaviour that has not started yet.</summary>
    public void DrainStarts()
    {
        var list = PendingStarts;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.startQueued = false;
            if (b.started || !b.live || b.destroyed) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
        list.Clear();
    }

    /// <summary>Closes the holes of every list; call between phases only.</summary>
    public void Compact()
    {
        foreach (var l in lists) l.Compact();
    }

    public void Clear()
    {
        foreach (var l in lists) l.Clear();
        PendingStarts.Clear();
        all.Clear();
    }
}
