/*
 * Holds destroy requests until the end of the frame and then tears objects down in a fixed order.
 * Requests with a delay wait in their own list until Flush finds them due and moves them to the
 * queue. Flush then works through the queue by index, so requests added by hooks are handled in
 * the same pass. Teardown runs disable hooks, then destroy hooks, and only then marks things
 * destroyed, so hooks still see a whole object.
 */
namespace Aquila.Platform;

/// <summary>Destroys objects and components at the end of the frame (or after a scaled delay).</summary>
internal sealed class Destroyer
{
    private readonly Engine engine;
    private readonly List<object> queue = new();
    private readonly List<(object Target, double Due)> delayed = new();

    public Destroyer(Engine engine) => this.engine = engine;

    public void Queue(object target, float delay)
    {
        if (delay > 0f)
        {
            // The queued flag stays unset here, so a delayed target can still be destroyed earlier
            // by a request without delay.
            delayed.Add((target, engine.Clock.Time + Mathx.ToDoubleAsWritten(delay)));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.destroyQueued: o.destroyQueued = true; queue.Add(o); break;
            case Component c when !c.destroyQueued: c.destroyQueued = true; queue.Add(c); break;
        }
    }

    /// <summary>End of frame: move due delayed destroys to the queue, then destroy everything queued.</summary>
    public void Flush()
    {
        if (delayed.Count > 0)
        {
            double now = engine.Clock.Time;
            for (int i = 0; i < delayed.Count; i++)
            {
                if (delayed[i].Due <= now + 1e-9)
                {
                    Queue(delayed[i].Target, 0f);
                    delayed.RemoveAt(i);
                    // Steps back because RemoveAt moved the next entry into this position.
                    i--;
                }
            }
        }
        // Destroy hooks may queue more; keep going until the queue is empty.
        for (int i = 0; i < queue.Count; i++)
        {
            switch (queue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyNow(c); break;
            }
        }
        queue.Clear();
    }

    public static void DestroyNow(SceneObject o)
    {
        // An object queued on its own may already have gone down with its parent earlier in the
        // same flush.
        if (o.destroyed) return;
        // Disable hooks for the whole subtree first, then destroy hooks, then removal.
        if (o.activeInHierarchy) Lifecycle.DeactivateTree(o);
        CallDestroyHooks(o);
        o.Transform.DetachFromParentOrScene();
        MarkDestroyed(o);
    }

    private static void CallDestroyHooks(SceneObject o)
    {
        // Iterates over a copy because a hook may add or remove components. Parents get their
        // hooks before their children, and components that never awoke get none.
        foreach (var c in o.components.ToArray())
        {
            if (c is Behaviour b) { b.StopAllRoutines(); b.CancelInvoke(); }
            if (c.awoken && !c.destroyed)
            {
                Lifecycle.Guard(c, static x => x.EngineDestroy());
                Lifecycle.Guard(c, static x => x.OnDestroy());
            }
        }
        foreach (var ch in o.Transform.children.ToArray()) CallDestroyHooks(ch.SceneObject);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        // Runs after every hook in the subtree, since setting destroyed makes a component compare
        // equal to null.
        o.destroyed = true;
        o.activeInHierarchy = false;
        foreach (var c in o.components) { c.destroyed = true; c.live = false; }
        foreach (var ch in o.Transform.children) MarkDestroyed(ch.SceneObject);
    }

    public static void DestroyNow(Component c)
    {
        // A transform cannot be removed alone, because the teardown and the lookups reach an
        // object's children and parent through it.
        if (c.destroyed || c is Transform) return;
        if (c.live) Lifecycle.DisableComponent(c);
        if (c is Behaviour b) { b.StopAllRoutines(); b.CancelInvoke(); }
        if (c.awoken)
        {
            Lifecycle.Guard(c, static x => x.EngineDestroy());
            Lifecycle.Guard(c, static x => x.OnDestroy());
        }
        c.destroyed = true;
        c.owner?.components.Remove(c);
    }

    public void Clear()
    {
        queue.Clear();
        delayed.Clear();
    }
}
