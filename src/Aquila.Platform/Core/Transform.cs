/*
 * Stores position, rotation and scale relative to the parent and works out world values on demand
 * by recursing up the parent chain, so no world state is kept. World setters go the other way:
 * they take the value back through the parent and store the local result. The property setters
 * drop bad input through Guard and bump the version counter. The hierarchy lives in the parent and
 * children fields and the scene's root list, which SetParent keeps in agreement: an object with a
 * parent is in that parent's children, one without is in the roots of its scene, if it has one.
 */
namespace Aquila.Platform;

/// <summary>
/// Placement of a scene object and its place in the hierarchy. Local values are stored; world
/// values are computed through the parents. Left-handed: forward is +Z, up +Y, right +X.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// One link is held at both ends, here and in the parent's children list, so code that changes
    /// one end must change the other, as SetParent does.
    /// </summary>
    [NonSerialized] internal Transform? parent;
    [NonSerialized] internal readonly List<Transform> children = new();
    [NonSerialized] private Vector3 localPosition;
    [NonSerialized] private Quaternion localRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Counts writes, not differences: storing the same position again still adds one. A parent's
    /// move alters Position here but leaves this number alone.
    /// </summary>
    [NonSerialized] private int version;

    /// <summary>Increases whenever this transform's local placement changes (used by caches).</summary>
    public int Version => version;

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (Guard(value)) { localPosition = value; version++; } }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (Guard(value)) { localRotation = Normalize(value); version++; } }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (Guard(value)) { localScale = value; version++; } }
    }

    public Vector3 LocalEulerAngles
    {
        get => Platform.Rotation.ToEuler(localRotation);
        set => LocalRotation = Platform.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set
        {
            if (!Guard(value)) return;
            // The world point is taken back through the ancestors' inverse, so reading Position
            // afterwards gives the value again, apart from rounding and axes where an ancestor's
            // scale is zero.
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            version++;
        }
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set
        {
            if (!Guard(value)) return;
            value = Normalize(value);
            // World rotation is parent * local, hence local is inverse(parent) * world.
            // Normalizing the product keeps rounding errors from building up over many writes.
            localRotation = parent is null ? value : Normalize(Quaternion.Inverse(parent.Rotation) * value);
            version++;
        }
    }

    public Vector3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Platform.Rotation.LookRotation(value);
    }

    /// <summary>
    /// Setting this replaces the whole world rotation with one computed from +Y and the given
    /// direction; the earlier heading plays no part in the result.
    /// </summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Platform.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Platform.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Local-to-world matrix in System.Numerics row-vector form (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost factor applies first: scale, then rotate, then
            // translate, then the parent's matrix. TransformPoint uses the same order, so both
            // must change together.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent is null ? local : local * parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        // With no parent, no rotation, position (1,0,0) and scale 2, the point (2,0,0) gives 1 + 2
        // * 2 = (5,0,0). InverseTransformPoint takes that back: (5 - 1) / 2 = 2.
        var r = localPosition + Vector3.Transform(localScale * p, localRotation);
        return parent is null ? r : parent.TransformPoint(r);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // The outermost ancestor has to be undone first, so the recursion comes before this
        // transform's own steps, which reverse TransformPoint: subtract, unrotate, unscale.
        if (parent is not null) p = parent.InverseTransformPoint(p);
        var r = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(r, localScale);
    }

    /// <summary>Rotates a direction (unaffected by scale or position).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, not position.</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var r = Vector3.Transform(localScale * v, localRotation);
        return parent is null ? r : parent.TransformVector(r);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        if (parent is not null) v = parent.InverseTransformVector(v);
        return SafeDivide(Vector3.Transform(v, Quaternion.Inverse(localRotation)), localScale);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each value is guarded on its own, so a rejected rotation still lets the position
        // through. When both are accepted the version rises by two.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>
    /// A Self delta is turned by the world rotation but not scaled: an object whose Forward is
    /// world +X moves two world units along +X for (0,0,2), whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler angles about the object's own axes (Self) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Platform.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right factor applies first. Multiplying on the right
        // therefore turns about the object's own axes, and multiplying on the left about the
        // world's.
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(new Vector3(x, y, z), space);

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        if (space == Space.Self) LocalRotation = localRotation * Platform.Rotation.AngleAxis(degrees, axis);
        else Rotation = Platform.Rotation.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Platform.Rotation.AngleAxis(degrees, axis);
        // Swings the offset from the pivot: with point (1,0,0), Position (3,0,0) and half a turn
        // about Y, the offset (2,0,0) becomes (-2,0,0) and the new Position is (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Platform.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (IsDestroyed) return;
        // Walks up from the new parent; meeting this transform would close a loop, and the
        // recursive world getters would then never end. Starting at newParent itself also refuses
        // self-parenting.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                Log.Error($"Cannot make '{Name}' a child of its own descendant '{newParent!.Name}'.", this);
                return;
            }
        }
        var obj = SceneObject;
        if (obj.persistent && newParent is not null)
        {
            // Gaining a parent clears the persistent flag, and detaching later does not set it
            // again here.
            obj.persistent = false;
        }
        // World values depend on the current parent, so they must be captured before the detach
        // below.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;

        bool wasActive = obj.activeInHierarchy;
        DetachFromParentOrScene();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            obj.AssignScene(newParent.SceneObject.scene);
        }
        else
        {
            var scene = obj.scene;
            // An object that loses its parent stays in the scene it was in and becomes one of its
            // roots.
            scene?.roots.Add(obj);
        }

        if (worldPositionStays)
        {
            // These setters now convert through the new parent, which is why they run after the
            // link is made.
            Position = wp;
            Rotation = wr;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of world scale 2 is stored as 3.
            localScale = SafeDivide(ws, ps);
        }
        // Needed for the scale, which was written straight to its field, and for the case where
        // the local values were kept but the parent changed.
        version++;
        obj.RefreshActiveState(wasActive);
    }

    internal void DetachFromParentOrScene()
    {
        // Must run while parent still holds the old value, since that decides which list the
        // object is removed from.
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.scene?.roots.Remove(SceneObject);
        parent = null;
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return SceneObject.scene?.roots.IndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            // The count is taken after the removal, so it is the largest valid slot: with three
            // siblings, int.MaxValue clamps to 2, the last place.
            parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        }
        else if (SceneObject.scene is { } s)
        {
            s.roots.Remove(SceneObject);
            s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), SceneObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or relative slash path, including inactive ones.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty segments are skipped, so "/a//b" means the same as "a/b". A path made of
            // slashes alone never leaves this transform and gives null at the end.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t!.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t == this ? null : t;
    }

    /// <summary>Finds a descendant by name at any depth (depth-first), including inactive ones.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's whole subtree is searched before the next sibling, so a deep match under
        // the first child beats a direct child further along.
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r is not null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk begins at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // SetParent removes entries from children, so the loop needs a copy of the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Writes without Guard or Normalize, so the caller must pass finite values and a unit
    /// quaternion. The three writes count as one version step.
    /// </summary>
    internal void SetLocalsRaw(Vector3 p, Quaternion r, Vector3 s)
    {
        localPosition = p;
        localRotation = r;
        localScale = s;
        version++;
    }

    private bool Guard(Vector3 v)
    {
        if (Mathx.IsFinite(v)) return true;
        Log.WarningOnce($"nan-transform:{GetHashCode()}", $"Ignored a non-finite placement {v} for '{Name}'.", this);
        return false;
    }

    private bool Guard(Quaternion q)
    {
        // A zero quaternion has no direction, and normalizing it would divide by zero, so it is
        // refused along with NaN and infinity.
        if (Mathx.IsFinite(q) && q.LengthSquared() > 1e-12f) return true;
        Log.WarningOnce($"nan-transform:{GetHashCode()}", $"Ignored a non-finite or zero rotation {q} for '{Name}'.", this);
        return false;
    }

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        // Values already close to unit length are returned untouched, so storing a rotation that
        // was just read does not alter its bits.
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    /// <summary>
    /// An axis with zero scale gives 0 instead of infinity or NaN, which would otherwise spread
    /// into the stored local values.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) => new(
        b.X != 0 ? a.X / b.X : 0f, b.Y != 0 ? a.Y / b.Y : 0f, b.Z != 0 ? a.Z / b.Z : 0f);
}

public enum Space { World, Self }
