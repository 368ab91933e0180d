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
    public readonly SlotList<Behaviour> Update = new();
    public readonly SlotList<Behaviour> Fixed = new();
    public readonly SlotList<Behaviour> Late = new();
    public readonly SlotList<Behaviour> Gui = new();
    public readonly List<Behaviour> PendingStarts = new();
    private readonly List<Behaviour> all = new();

    public BehaviourRegistry(Engine engine) => this.engine = engine;

    public int LiveCount => all.Count;

    public void Register(Behaviour b)
    {
        var h = b.hooks;
        if (h.Has(HookFlags.Update)) b.updateSlot = Update.Add(b);
        if (h.Has(HookFlags.FixedUpdate)) b.fixedSlot = Fixed.Add(b);
        if (h.Has(HookFlags.LateUpdate)) b.lateSlot = Late.Add(b);
        if (h.Has(HookFlags.OnGui)) b.guiSlot = Gui.Add(b);
        all.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            PendingStarts.Add(b);
        }
    }

    public void Unregister(Behaviour b)
    {
        if (b.updateSlot >= 0) { Update.RemoveAt(b.updateSlot); b.updateSlot = -1; }
        if (b.fixedSlot >= 0) { Fixed.RemoveAt(b.fixedSlot); b.fixedSlot = -1; }
        if (b.lateSlot >= 0) { Late.RemoveAt(b.lateSlot); b.lateSlot = -1; }
        if (b.guiSlot >= 0) { Gui.RemoveAt(b.guiSlot); b.guiSlot = -1; }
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

    public void Clear()
    {
        Update.Clear(); Fixed.Clear(); Late.Clear(); Gui.Clear(); PendingStarts.Clear(); all.Clear();
    }
}

/// <summary>
/// A list with stable slots: removal leaves a hole (filled at compaction), so iteration by index
/// stays valid while hooks add and remove entries.
/// </summary>
internal sealed class SlotList<T> where T : Behaviour
{
    private T?[] items = new T?[64];
    private int count;
    private int holes;

    public int Count => count;
    public T? this[int i] => items[i];

    public int Add(T item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        return count++;
    }

    public void RemoveAt(int slot)
    {
        if (slot < count && items[slot] is not null) { items[slot] = null; holes++; }
    }

    /// <summary>Closes holes and renumbers the slots; call between phases only.</summary>
    public void Compact(Action<T, int> setSlot)
    {
        if (holes == 0) return;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var it = items[i];
            if (it is null) continue;
            items[w] = it;
            setSlot(it, w);
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
