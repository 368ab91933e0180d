/*
 * Keeps the collider and body lists, and the link from each collider to the body that carries it,
 * in step with the scene. Every join or leave raises shapesVersion, which makes the next step
 * recompute mass properties.
 */
namespace Aquila.Platform.Physics;

// Registration: colliders and bodies join and leave the world as they are enabled and disabled.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        colliders.Add(c);
        c.id = nextColliderId++;
        c.body = FindBody(c.SceneObjectOrNull);
        c.poseStamp = int.MinValue;
        c.RefreshShape();
        // Bounds start at the resting shape, giving the broad phase valid values before the first
        // sweep.
        c.sweptMin = c.shape.Min;
        c.sweptMax = c.shape.Max;
        broadPhase.Add(c);
        shapesVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.InWorld) return;
        colliders.Remove(c);
        broadPhase.Remove(c);
        tracker.Forget(c.id);
        c.body = null;
        shapesVersion++;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.InWorld) return;
        bodies.Add(b);
        // Gives the non-finite fallback a starting value before the first step completes.
        b.goodVelocity = b.velocity;
        b.goodAngularVelocity = b.angularVelocity;
        // Colliders below it now move with it.
        for (int i = 0; i < colliders.Count; i++) colliders[i]!.body = FindBody(colliders[i]!.SceneObjectOrNull);
        shapesVersion++;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (!b.InWorld) return;
        bodies.Remove(b);
        // The body has left the list by now, so its colliders can pass to a body further up, or to
        // none.
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i]!.body == (object)b) colliders[i]!.body = FindBody(colliders[i]!.SceneObjectOrNull);
        shapesVersion++;
    }

    /// <summary>The nearest registered body on the object or its parents.</summary>
    internal static PhysicsBody? FindBody(SceneObject? o)
    {
        // Starts at the object itself, so its own body wins over a parent's.
        for (var t = o?.Transform; t is not null; t = t.parent)
        {
            var comps = t.SceneObjectOrNull!.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.InWorld) return b;
        }
        return null;
    }
}
