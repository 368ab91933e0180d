namespace Aquila.Platform.Physics;

// Registration: colliders and bodies join and leave the world as they are enabled and disabled.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.slot >= 0) return;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.id = nextColliderId++;
        c.body = FindBody(c.SceneObjectOrNull);
        c.poseStamp = int.MinValue;
        c.RefreshShape();
        c.sweptMin = c.shape.Min;
        c.sweptMax = c.shape.Max;
        broadPhase.Add(c);
        shapesVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        broadPhase.Remove(c);
        tracker.Forget(c.id);
        c.body = null;
        shapesVersion++;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        b.goodVelocity = b.velocity;
        b.goodAngularVelocity = b.angularVelocity;
        // Colliders below it now move with it.
        for (int i = 0; i < colliders.Count; i++) colliders[i].body = FindBody(colliders[i].SceneObjectOrNull);
        shapesVersion++;
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.slot < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.slot] = moved;
        moved.slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].body == (object)b) colliders[i].body = FindBody(colliders[i].SceneObjectOrNull);
        shapesVersion++;
    }

    /// <summary>The nearest registered body on the object or its parents.</summary>
    internal static PhysicsBody? FindBody(SceneObject? o)
    {
        for (var t = o?.Transform; t is not null; t = t.parent)
        {
            var comps = t.SceneObjectOrNull!.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.slot >= 0) return b;
        }
        return null;
    }
}
