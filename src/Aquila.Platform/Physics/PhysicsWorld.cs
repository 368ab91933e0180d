/*
 * Simulates rigid bodies in fixed steps and answers ray, sphere and overlap queries over one
 * shared collider list. Registration fills the lists and gives each collider and body a slot;
 * FixedStep then runs its stages in a fixed order, each reading the arrays and counts the previous
 * one left. Velocities live on the bodies themselves, so integration, warm start, solver and pose
 * update all change the same fields. Callbacks run last, when no internal loop is open, so they
 * may register or remove colliders. Queries refresh the collider shapes first and share the
 * scratch buffer with the step.
 */
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;

namespace Aquila.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one engine. Runs inside every fixed step, right after the
/// physics-step hooks:
///   1. pending MovePosition/MoveRotation are applied and every body reads its pose;
///   2. collider shapes follow their transforms; bodies integrate forces, gravity and drag;
///   3. a sweep-and-prune broad phase pairs the colliders (the terrain is tested against all movers);
///   4. solid pairs with a dynamic body get contacts, including predictive ones for the gap the
///      bodies may close this step, so fast bodies stop at the surface instead of passing through;
///   5. sequential impulses with friction solve the velocities, split impulses push overlaps apart,
///      and fast bodies are additionally swept against static colliders;
///   6. poses integrate and are written to the transforms;
///   7. triggers (and contacts with kinematic bodies, which are reported but never pushed) are
///      tested at the new poses; enter/stay/exit events are found against the previous step and
///      delivered to the behaviours.
/// A pair whose collider is disabled, deactivated or destroyed is forgotten without an exit.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Gap below which two solid colliders count as touching.</summary>
    public const float ContactOffset = 0.01f;
    /// <summary>
    /// Overlap left uncorrected. Pushing bodies fully apart would break the contact on the next
    /// step and make resting bodies jitter.
    /// </summary>
    private const float Slop = 0.005f;
    /// <summary>
    /// Share of the overlap beyond Slop that one step tries to remove; a full correction at once
    /// would pop bodies apart.
    /// </summary>
    private const float PositionCorrection = 0.4f;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;
    public int VelocityIterations = 8;
    public int PositionIterations = 3;

    internal readonly string[] layerNames = Layers.DefaultNames();
    /// <summary>
    /// Entry a has bit b set when layers a and b ignore each other. Both directions are written
    /// together, so a reader need test only one.
    /// </summary>
    private readonly uint[] layerIgnore = new uint[32];

    /// <summary>
    /// Unordered: removal moves the last entry into the gap. While c is registered,
    /// colliders[c.slot] is c; a slot of -1 means not registered. The body list follows the same
    /// rule.
    /// </summary>
    private readonly List<Collider> colliders = new();
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> large = new();      // terrain: paired with every mover, not swept
    private Collider[] sorted = new Collider[64];        // the rest, by swept min X
    private int sortedCount;
    /// <summary>
    /// Ids only count up and are not handed out again on removal, so a pair key built from two ids
    /// does not come to mean another pair.
    /// </summary>
    private int nextColliderId = 1;
    /// <summary>
    /// shapesVersion rises whenever the set of colliders or their owners changes. The different
    /// starting value of massVersion makes the first step compute the mass properties.
    /// </summary>
    private int shapesVersion, massVersion = -1;
    private int stepIndex;

    /// <summary>
    /// The step arrays below are reused between steps and double when full. Only entries below the
    /// matching count are valid; what lies beyond is left over from earlier steps.
    /// </summary>
    private ColliderPair[] candidates = new ColliderPair[256];
    private int candidateCount;
    /// <summary>
    /// Pairs with a trigger or a kinematic body. They get no solver contacts and wait here until
    /// OverlapPass tests them at the new poses.
    /// </summary>
    private ColliderPair[] deferred = new ColliderPair[128];
    private int deferredCount;
    private SolverContact[] contacts = new SolverContact[256];
    private int contactCount;
    private FrictionPatch[] patches = new FrictionPatch[128];
    private int patchCount;
    /// <summary>
    /// Impulses of the last step by pair key, used to start the solver close to its answer.
    /// </summary>
    private readonly Dictionary<long, WarmStartData> warm = new(256);
    private Touch[] touches = new Touch[256];
    private int touchCount;
    private RawContact[] touchPoints = new RawContact[512];
    private int touchPointCount;
    private PendingEvent[] events = new PendingEvent[128];
    private int eventCount;
    /// <summary>
    /// Output of the latest Narrowphase.Collide call, overwritten by the next one, queries
    /// included. Contacts that must live longer are copied to touchPoints.
    /// </summary>
    private readonly RawContact[] scratch = new RawContact[Narrowphase.MaxContacts];
    private readonly Dictionary<long, PairState> pairs = new(256);
    /// <summary>
    /// Shared work list for removals from pairs and warm. Each user clears it before and after, and
    /// no two uses may overlap.
    /// </summary>
    private readonly List<long> staleKeys = new(256);
    private readonly List<RaycastHit> hitList = new();
    private readonly List<Collider> overlapList = new();

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    /// <summary>Touching or overlapping collider pairs remembered from the last step.</summary>
    public int ActivePairCount => pairs.Count;

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        // A second registration is a no-op, so a collider cannot appear twice in the lists.
        if (c.slot >= 0) return;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.id = nextColliderId++;
        c.body = FindBody(c.SceneObjectOrNull);
        c.poseStamp = int.MinValue;
        c.RefreshShape();
        // The bounds must hold real values before the next broad phase. The collider is appended
        // to the end of sorted, out of order, and the insertion sort there moves it into place.
        c.sweptMin = c.shape.Min;
        c.sweptMax = c.shape.Max;
        if (c is TerrainCollider) large.Add(c);
        else
        {
            if (sortedCount == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
            sorted[sortedCount++] = c;
        }
        shapesVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.slot < 0) return;
        int last = colliders.Count - 1;
        // Swap removal: the last collider takes the freed slot and its own slot is updated. When c
        // is itself the last one, it is moved onto itself, so its slot must be set to -1 only
        // afterwards.
        var moved = colliders[last];
        colliders[c.slot] = moved;
        moved.slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        if (c is TerrainCollider) large.Remove(c);
        else
        {
            int i = Array.IndexOf(sorted, c, 0, sortedCount);
            if (i >= 0)
            {
                // Shifts the tail down instead of swapping, which keeps the array nearly sorted
                // for the next insertion sort. The freed last entry is nulled so the array does
                // not keep the collider alive.
                Array.Copy(sorted, i + 1, sorted, i, sortedCount - i - 1);
                sorted[--sortedCount] = null!;
            }
        }
        // Drops remembered pairs at once, so UpdatePairs finds nothing to raise an exit event for.
        ForgetPairs(c.id);
        c.body = null;
        shapesVersion++;
    }

    internal void AddBody(PhysicsBody b)
    {
        if (b.slot >= 0) return;
        // The slot must be set before the colliders look for their owner, because FindBody skips
        // bodies whose slot is negative.
        b.slot = bodies.Count;
        bodies.Add(b);
        // Gives the non-finite fallback a value before the body has completed its first step.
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
        // Must come before the search below: with the slot at -1, FindBody passes over this body
        // and returns the next registered one further up, or null. The cast to object there forces
        // a plain reference comparison.
        b.slot = -1;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].body == (object)b) colliders[i].body = FindBody(colliders[i].SceneObjectOrNull);
        shapesVersion++;
    }

    /// <summary>The nearest registered body on the object or its parents.</summary>
    internal static PhysicsBody? FindBody(SceneObject? o)
    {
        // Walks from the object itself towards the root and returns the first hit, so the
        // innermost body owns a collider when bodies are nested. A null object gives null.
        for (var t = o?.Transform; t is not null; t = t.parent)
        {
            var comps = t.SceneObjectOrNull!.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.slot >= 0) return b;
        }
        return null;
    }

    private void ForgetPairs(int id)
    {
        // Also spares the scan when colliders are removed before anything has touched.
        if (pairs.Count == 0) return;
        staleKeys.Clear();
        foreach (var kv in pairs)
            if (kv.Value.A.id == id || kv.Value.B.id == id) staleKeys.Add(kv.Key);
        foreach (var k in staleKeys) pairs.Remove(k);
        staleKeys.Clear();
    }

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Rejecting bad layers matters here because C# masks shift counts: 1u << 33 would silently
        // set the bit of layer 1.
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Error($"IgnoreLayerCollision: layers {a} and {b} must be in 0..31."); return; }
        // Sets or clears both directions to keep the table symmetric. For layers 3 and 8, row 3
        // gets bit 8 and row 8 gets bit 3.
        if (ignore) { layerIgnore[a] |= 1u << b; layerIgnore[b] |= 1u << a; }
        else { layerIgnore[a] &= ~(1u << b); layerIgnore[b] &= ~(1u << a); }
    }

    /// <summary>
    /// Layers outside 0..31 report false instead of throwing.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (layerIgnore[a] & (1u << b)) != 0;

    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (colliders.Count == 0 && bodies.Count == 0 && pairs.Count == 0) return;
        // Advanced before any stage runs. Pairs and warm-start entries stamped with this number
        // were seen in this step; others are stale.
        stepIndex++;
        // Must precede the collider sync, so shapes see the requested moves, and the mass
        // computation, which reads the body pose stored here.
        PrepareBodies();
        // Looks up owners again each step, which picks up changes in the hierarchy that no
        // registration call announced.
        SyncColliders(resolveBodies: true);
        if (massVersion != shapesVersion) ComputeMassProperties();
        IntegrateVelocities(dt);
        ComputeSweptBounds(dt);
        BroadPhase();
        BuildSolverContacts(dt);
        Solve();
        ForgetStaleWarmStarts();
        IntegratePoses(dt);
        // Shapes still stand at the old poses here; without this refresh the overlap tests would
        // report where the bodies were. Owners were already resolved at the start of the step.
        SyncColliders(resolveBodies: false);
        OverlapPass();
        UpdatePairs();
        Dispatch();
    }

    private void PrepareBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            // The request is consumed here, so one call moves the body for one step only.
            if (b.hasMovePosition) { t.Position = b.movePosition; b.hasMovePosition = false; }
            if (b.hasMoveRotation) { t.Rotation = b.moveRotation; b.hasMoveRotation = false; }
            b.pos = t.Position;
            b.rot = t.Rotation;
            b.dynamic = !b.IsKinematic;
            // The solver works about the world centre of mass; IntegratePoses later turns it back
            // into a transform position.
            b.com = b.pos + Vector3.Transform(b.CenterOfMass, b.rot);
            // Pseudo velocities must start at zero each step; otherwise an old overlap push would
            // keep moving the body.
            b.pseudoV = b.pseudoW = Vector3.Zero;
            var c = b.Constraints;
            // 1 for a free axis and 0 for a frozen one, so freezing is a multiplication by
            // component. The axes are world axes, because the masks are applied to world vectors.
            b.linMask = new Vector3((c & BodyConstraints.FreezePositionX) != 0 ? 0 : 1, (c & BodyConstraints.FreezePositionY) != 0 ? 0 : 1, (c & BodyConstraints.FreezePositionZ) != 0 ? 0 : 1);
            b.angMask = new Vector3((c & BodyConstraints.FreezeRotationX) != 0 ? 0 : 1, (c & BodyConstraints.FreezeRotationY) != 0 ? 0 : 1, (c & BodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);
            b.invMass = b.dynamic ? 1f / b.Mass : 0f;
        }
    }

    /// <summary>Brings every collider's world shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        var list = colliders;
        for (int i = 0; i < list.Count; i++) list[i].RefreshShape(poseOnly: true);
    }

    private void SyncColliders(bool resolveBodies)
    {
        // Any change of owner raises shapesVersion, which makes the step recompute mass properties
        // before it integrates.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.RefreshShape();
            if (!resolveBodies) continue;
            var b = FindBody(c.SceneObjectOrNull);
            if (!ReferenceEquals(b, c.body)) { c.body = b; shapesVersion++; }
        }
    }

    /// <summary>Inertia and sweep radii from the solid colliders of each body (when the set changed).</summary>
    private void ComputeMassProperties()
    {
        massVersion = shapesVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.solidColliders = 0;
            // Start values for the loops below: -1 marks not a single sphere, and the infinities
            // let the first Min or Max take over the real value.
            b.sphereRadius = -1f;
            b.innerRadius = float.PositiveInfinity;
            b.localMin = new Vector3(float.PositiveInfinity);
            b.localMax = new Vector3(float.NegativeInfinity);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = c.body;
            // Triggers and terrain add no mass or size, so a body that has only those falls back
            // to the default box below.
            if (b is null || c.IsTrigger || c.shape.Kind is ShapeKind.None or ShapeKind.Terrain) continue;
            // Brings the world shape back into the body's frame by undoing its position and
            // rotation; the result stays valid while the body moves.
            var inv = Quaternion.Conjugate(b.rot);
            ref readonly var s = ref c.shape;
            Vector3 center = Vector3.Transform(s.Center - b.pos, inv), ext;
            float inner;
            switch (s.Kind)
            {
                case ShapeKind.Sphere: ext = new Vector3(s.Radius); inner = s.Radius; break;
                case ShapeKind.Capsule:
                    // The extent of a capsule is the absolute half segment plus the radius on
                    // every axis.
                    ext = Vector3.Abs(Vector3.Transform((s.P1 - s.P0) * 0.5f, inv)) + new Vector3(s.Radius);
                    inner = s.Radius;
                    break;
                default:
                    // Fits an axis-aligned box around the rotated one by summing the absolute axes
                    // scaled by the half sizes. Half sizes (1, 0.5, 0.5) turned 90 degrees about Z
                    // give extents (0.5, 1, 0.5).
                    var rel = inv * s.Rotation;
                    ext = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rel)) * s.Half.X + Vector3.Abs(Vector3.Transform(Vector3.UnitY, rel)) * s.Half.Y + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rel)) * s.Half.Z;
                    inner = MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z));
                    break;
            }
            b.localMin = Vector3.Min(b.localMin, center - ext);
            b.localMax = Vector3.Max(b.localMax, center + ext);
            b.innerRadius = MathF.Min(b.innerRadius, inner);
            // Stays positive only when the body's sole solid collider is a sphere; a second
            // collider of any kind sets it back to -1. It must be read before the count goes up.
            b.sphereRadius = b.solidColliders == 0 && s.Kind == ShapeKind.Sphere ? s.Radius : -1f;
            b.solidColliders++;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Without solid colliders the bounds are still infinite, so the body is treated as a
            // cube with sides of 1.
            if (b.solidColliders == 0)
            {
                b.localMin = new Vector3(-0.5f);
                b.localMax = new Vector3(0.5f);
                b.innerRadius = 0.5f;
            }
            // The floor on the half sizes keeps the inertia above zero, as IntegrateVelocities
            // divides by it.
            var h = Vector3.Max((b.localMax - b.localMin) * 0.5f, new Vector3(0.01f));
            // Inertia per unit of mass about the body axes. A sphere of radius 0.5 gives 0.4 *
            // 0.25 = 0.1; a cube with half size 0.5 gives (0.25 + 0.25) / 3, about 0.167.
            b.unitInertia = b.solidColliders == 1 && b.sphereRadius > 0f
                ? new Vector3(0.4f * b.sphereRadius * b.sphereRadius)
                : new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y) / 3f;
            b.innerRadius = MathF.Max(b.innerRadius, 0.01f);
            // Distance from the body origin to the farthest corner its local box can have. It
            // turns a spin angle into an upper estimate of how far a surface point moves.
            b.boundRadius = Vector3.Max(Vector3.Abs(b.localMin), Vector3.Abs(b.localMax)).Length();
        }
    }

    private Vector3 g;

    private void IntegrateVelocities(float dt)
    {
        g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Forces gathered while kinematic are dropped, so they do not all act at once when the
            // body becomes dynamic.
            if (!b.dynamic) { b.ClearAccumulators(); continue; }
            float m = b.Mass;
            // Zero inverse inertia stands for infinite resistance, so no torque can turn the body.
            b.invInertia = b.FreezeRotation ? Vector3.Zero : Vector3.One / (b.unitInertia * m);
            // Forces and accelerations act over dt, impulses and velocity changes at once; only
            // forces and impulses are divided by mass. With mass 2 and dt 0.02, a force of 10 adds
            // 0.1 to the velocity and an impulse of 10 adds 5.
            var v = b.velocity + ((b.UseGravity ? g : Vector3.Zero) + b.accForce / m + b.accAccel) * dt + b.accImpulse / m + b.accDeltaV;
            var w = b.angularVelocity + InvInertia(b, b.accTorque * dt + b.accAngImpulse) + (b.accAngAccel * dt + b.accAngDeltaV) * b.angMask;
            // A drag of 2 at dt 0.02 keeps 0.96 of the velocity. The clamp matters once Drag * dt
            // passes 1: the body stops instead of flying backwards.
            v *= MathF.Max(0f, 1f - b.Drag * dt);
            w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
            float wl = w.Length(), wmax = b.MaxAngularVelocity;
            // Scales the whole vector, so the spin slows but keeps its axis.
            if (wl > wmax && wl > 0f) w *= wmax / wl;
            // Masked after all the inputs are summed, so gravity and forces cannot leak into a
            // frozen axis.
            v *= b.linMask;
            w *= b.angMask;
            // Cleared before the finite check, so a broken force is discarded with the step
            // instead of being applied again.
            b.ClearAccumulators();
            if (!Mathx.IsFinite(v) || !Mathx.IsFinite(w))
            {
                b.ReportNonFinite("velocity", v);
                // Falls back to the velocities of the last pose update that came out finite, which
                // IntegratePoses records.
                v = b.goodVelocity;
                w = b.goodAngularVelocity;
            }
            b.velocity = v;
            b.angularVelocity = w;
        }
    }

    /// <summary>World inverse inertia applied to a vector (zero on frozen rotation axes).</summary>
    private static Vector3 InvInertia(PhysicsBody b, Vector3 x)
    {
        if (b.invInertia == Vector3.Zero || x == Vector3.Zero) return Vector3.Zero;
        // The inverse inertia is stored per body axis, so the vector is rotated into the body
        // frame, scaled, and rotated back. The mask then works on world axes.
        var local = Vector3.Transform(x, Quaternion.Conjugate(b.rot)) * b.invInertia;
        return Vector3.Transform(local, b.rot) * b.angMask;
    }

    private void ComputeSweptBounds(float dt)
    {
        var off = new Vector3(ContactOffset);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var b = c.body;
            if (b is not null && b.dynamic && !c.IsTrigger)
            {
                var move = b.velocity * dt;
                // Angle turned this step times the bounding radius, an upper estimate of how far
                // rotation carries the surface.
                float spin = b.angularVelocity.Length() * dt * b.boundRadius;
                // The distance this collider may cover in the step. At speed 10, spin 5, radius
                // 0.5 and dt 0.02 it is 0.2 + 0.05 + 0.01 = 0.26. The margins of both colliders
                // are added to get the search distance for predictive contacts.
                c.margin = move.Length() + spin + ContactOffset;
                var grow = new Vector3(spin + ContactOffset);
                // The union of the bounds at the start and at the end of the move, padded for spin
                // and contact offset.
                c.sweptMin = Vector3.Min(c.shape.Min, c.shape.Min + move) - grow;
                c.sweptMax = Vector3.Max(c.shape.Max, c.shape.Max + move) + grow;
            }
            else if (b is not null && b.dynamic)
            {
                // A trigger on a dynamic body is tested after the move: cover where it will be.
                var move = b.velocity * dt;
                // Triggers need no predictive contacts, so only their bounds grow.
                c.margin = 0f;
                c.sweptMin = Vector3.Min(c.shape.Min, c.shape.Min + move) - off;
                c.sweptMax = Vector3.Max(c.shape.Max, c.shape.Max + move) + off;
            }
            else
            {
                // Colliders without a body and those on kinematic bodies are taken where they
                // stand.
                c.margin = ContactOffset;
                c.sweptMin = c.shape.Min - off;
                c.sweptMax = c.shape.Max + off;
            }
        }
    }

    private void BroadPhase()
    {
        candidateCount = 0;
        var arr = sorted;
        int n = sortedCount;
        // Insertion sort: the order barely changes between steps.
        for (int i = 1; i < n; i++)
        {
            var c = arr[i];
            float key = c.sweptMin.X;
            int j = i - 1;
            // Shifts larger keys right until c fits. Sorted order is what allows the early break
            // in the sweep below.
            while (j >= 0 && arr[j].sweptMin.X > key) { arr[j + 1] = arr[j]; j--; }
            arr[j + 1] = c;
        }
        for (int i = 0; i < n; i++)
        {
            var a = arr[i];
            // Skipped only as the first of a pair; Interacts rejects a shapeless second collider.
            if (a.shape.Kind == ShapeKind.None) continue;
            float maxX = a.sweptMax.X;
            var amin = a.sweptMin; var amax = a.sweptMax;
            bool aStatic = a.body is null;
            for (int j = i + 1; j < n; j++)
            {
                var b = arr[j];
                // Later entries start even further right, so none of them can overlap a on X.
                if (b.sweptMin.X > maxX) break;
                // Cheap early exit for two colliders without bodies; scenes full of static scenery
                // would otherwise reach the later tests often.
                if (aStatic && b.body is null) continue;
                // X overlap is already known from the sort, so only Y and Z remain.
                if (b.sweptMin.Y > amax.Y || b.sweptMax.Y < amin.Y || b.sweptMin.Z > amax.Z || b.sweptMax.Z < amin.Z) continue;
                if (Interacts(a, b)) AddCandidate(a, b);
            }
        }
        for (int k = 0; k < large.Count; k++)
        {
            var t = large[k];
            if (t.shape.Kind == ShapeKind.None) continue;
            for (int i = 0; i < n; i++)
            {
                var a = arr[i];
                // Terrain is tested only against colliders that belong to a body.
                if (a.body is null || a.shape.Kind == ShapeKind.None) continue;
                if (!Geometry.Overlaps(a.sweptMin, a.sweptMax, t.sweptMin, t.sweptMax)) continue;
                if (Interacts(a, t)) AddCandidate(a, t);
            }
        }
    }

    /// <summary>Whether a pair can produce contacts or callbacks at all.</summary>
    private bool Interacts(Collider a, Collider b)
    {
        var ba = a.body; var bb = b.body;
        if (ba is null && bb is null) return false;
        // Colliders of one body move as one and may overlap by design, so they must not push each
        // other.
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        // One lookup is enough because the table is symmetric.
        if ((layerIgnore[a.SceneObjectOrNull!.Layer] & (1u << b.SceneObjectOrNull!.Layer)) != 0) return false;
        if (b.shape.Kind == ShapeKind.None) return false;
        if (a.IsTrigger || b.IsTrigger) return true;
        // For solid pairs at least one side must be dynamic; two kinematic bodies, or a kinematic
        // and a static one, are dropped here.
        return (ba is not null && ba.dynamic) || (bb is not null && bb.dynamic);
    }

    private void AddCandidate(Collider a, Collider b)
    {
        if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
        candidates[candidateCount++] = new ColliderPair(a, b);
    }

    private void BuildSolverContacts(float dt)
    {
        contactCount = 0;
        patchCount = 0;
        touchCount = 0;
        touchPointCount = 0;
        deferredCount = 0;
        // Turns a distance into the velocity that covers it in one step.
        float invDt = 1f / dt;
        for (int p = 0; p < candidateCount; p++)
        {
            var (a, b) = (candidates[p].A, candidates[p].B);
            var ba = a.body; var bb = b.body;
            // Past this test each side of the pair is either a dynamic body or null for static.
            if (a.IsTrigger || b.IsTrigger || (ba is not null && !ba.dynamic) || (bb is not null && !bb.dynamic))
            {
                if (deferredCount == deferred.Length) Array.Resize(ref deferred, deferred.Length * 2);
                deferred[deferredCount++] = candidates[p];
                continue;
            }
            // Contacts within the summed margins come back in scratch with Sep positive for a gap
            // and negative for an overlap.
            int n = Narrowphase.Collide(in a.shape, in b.shape, a.margin + b.margin, scratch);
            if (n == 0) continue;
            int touch = AddTouch(a, b, PairKind.Collision, n);
            ref var tr = ref touches[touch];
            // Taken before the warm start and the solver change the velocities, so callbacks see
            // the speed of approach at impact. Spin is not included.
            tr.RelativeVelocity = (ba?.velocity ?? Vector3.Zero) - (bb?.velocity ?? Vector3.Zero);
            tr.Patch = patchCount;
            if (patchCount == patches.Length) Array.Resize(ref patches, patches.Length * 2);
            ref var patch = ref patches[patchCount++];
            // The slot holds data of an earlier step; clearing it resets the accumulated impulses
            // and the terms of a side that is null.
            patch = default;
            patch.A = ba; patch.B = bb;
            patch.Key = PairKey(a, b);
            patch.Start = contactCount;
            patch.Count = n;
            // Friction is the average of both colliders: 0.2 and 0.6 give 0.4. Bounciness takes
            // the larger one, so a single bouncy collider is enough.
            patch.Friction = 0.5f * (a.Friction + b.Friction);
            float bounce = MathF.Max(a.Bounciness, b.Bounciness);
            bool touching = false;
            Vector3 centre = Vector3.Zero, normal = Vector3.Zero;
            for (int k = 0; k < n; k++)
            {
                ref readonly var rc = ref scratch[k];
                // Gaps above ContactOffset are only predictions. They do not count as touching
                // unless Solve finds an impulse there.
                if (rc.Sep <= ContactOffset) touching = true;
                centre += rc.Point;
                normal += rc.Normal;
                if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
                PrepareContact(ref contacts[contactCount++], ba, bb, in rc, bounce, invDt);
            }
            tr.Touching = touching;
            centre /= n;
            float nl = normal.Length();
            // Normals that cancel out have no usable average, so the first contact's normal stands
            // in and avoids a division by zero.
            normal = nl > 1e-6f ? normal / nl : scratch[0].Normal;
            float twist = 0f;
            // The mean distance of the points from the centre acts as the lever arm for twist
            // friction. A single point gives 0, so it cannot resist spinning.
            for (int k = 0; k < n; k++) twist += Vector3.Distance(scratch[k].Point, centre);
            PreparePatch(ref patch, centre, normal, twist / n);
        }
        // Must wait until all contacts are prepared: it changes body velocities, and
        // PrepareContact reads them to decide on bounce.
        WarmStart();
    }

    /// <summary>
    /// The smaller id goes in the upper half, so the order of arguments does not matter. Ids 7 and
    /// 3 both ways give 3 &lt;&lt; 32 | 7.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private int AddTouch(Collider a, Collider b, PairKind kind, int points)
    {
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        while (touchPointCount + points > touchPoints.Length) Array.Resize(ref touchPoints, touchPoints.Length * 2);
        // Copies the points out of scratch, since the next Collide call overwrites them before the
        // callbacks need them.
        Array.Copy(scratch, 0, touchPoints, touchPointCount, points);
        // Patch -1 means no solver impulses belong to this touch. Touching starts true, which
        // suits overlap tests; BuildSolverContacts replaces it by its own result.
        touches[touchCount] = new Touch { A = a, B = b, Kind = kind, PointStart = touchPointCount, PointCount = points, Touching = true, Patch = -1 };
        touchPointCount += points;
        return touchCount++;
    }

    /// <summary>A normal constraint at one contact point (friction is solved per patch).</summary>
    private static void PrepareContact(ref SolverContact c, PhysicsBody? a, PhysicsBody? b, in RawContact rc, float bounce, float invDt)
    {
        var n = rc.Normal;
        // Slots are reused and the terms of a null side are not reset, so code that reads them
        // must check the body first.
        c.A = a; c.B = b;
        c.Point = rc.Point;
        // The normal points towards A: positive impulses push A along it and B against it.
        c.N = n;
        c.Jn = c.Jp = 0f;
        float kN = 0f;
        Vector3 vrel = Vector3.Zero;
        if (a is not null)
        {
            var r = rc.Point - a.com;
            // The lever arm starts at the centre of mass, because impulses there cause no spin.
            c.RaN = Vector3.Cross(r, n);
            c.IaN = InvInertia(a, c.RaN);
            // Inverse mass per axis; a frozen axis gets 0 and behaves as if infinitely heavy.
            c.LinA = a.linMask * a.invMass;
            // Adds up how much normal velocity one unit of impulse creates, through both movement
            // and spin.
            kN += Vector3.Dot(n * c.LinA, n) + Vector3.Dot(c.RaN, c.IaN);
            vrel += a.velocity + Vector3.Cross(a.angularVelocity, r);
        }
        if (b is not null)
        {
            var r = rc.Point - b.com;
            c.RbN = Vector3.Cross(r, n);
            c.IbN = InvInertia(b, c.RbN);
            c.LinB = b.linMask * b.invMass;
            kN += Vector3.Dot(n * c.LinB, n) + Vector3.Dot(c.RbN, c.IbN);
            vrel -= b.velocity + Vector3.Cross(b.angularVelocity, r);
        }
        // The impulse needed per unit of normal velocity. A body of mass 2 hit through its centre
        // against static ground gives kN 0.5 and MassN 2. If nothing can move, 0 turns the
        // constraint off.
        c.MassN = kN > 1e-12f ? 1f / kN : 0f;
        // Negative while the two surfaces approach each other.
        float vn = Vector3.Dot(vrel, n);
        float sep = rc.Sep;
        if (sep > 0f)
        {
            // Predictive: the gap may close this step, no further.
            float allowed = -sep * invDt;
            // With a gap of 0.1 and dt 0.02 the allowed velocity is -5. An approach at -8 is
            // slowed to -5, which just closes the gap; with bounce 0.5 the target becomes +4.
            // Approaches slower than 1 do not bounce, which lets bodies settle.
            c.Target = bounce > 0f && vn < allowed && vn < -1f ? -bounce * vn : allowed;
        }
        else c.Target = bounce > 0f && vn < -1f ? -bounce * vn : 0f;
        // An overlap of 0.025 at dt 0.02 gives 0.4 * 0.02 * 50 = 0.4 of separating velocity.
        // Overlaps up to Slop give 0, and the position pass skips them.
        c.TargetP = sep < -Slop ? PositionCorrection * (-sep - Slop) * invDt : 0f;
    }

    /// <summary>
    /// Friction of a whole contact patch: two tangent directions at its centre and a twist about
    /// its normal, bounded by the patch's total normal impulse. Solving friction once per patch
    /// (not per point) keeps resting bodies from creeping or slowly spinning.
    /// </summary>
    private static void PreparePatch(ref FrictionPatch f, Vector3 centre, Vector3 n, float twistRadius)
    {
        Geometry.Tangents(n, out var t1, out var t2);
        f.N = n; f.T1 = t1; f.T2 = t2;
        f.TwistRadius = twistRadius;
        float k1 = 0f, k2 = 0f, kw = 0f;
        var a = f.A; var b = f.B;
        if (a is not null)
        {
            // Same scheme as PrepareContact, for two tangents at the patch centre; the twist term
            // uses rotation only and needs no lever arm.
            var r = centre - a.com;
            f.RaT1 = Vector3.Cross(r, t1); f.RaT2 = Vector3.Cross(r, t2);
            f.IaT1 = InvInertia(a, f.RaT1); f.IaT2 = InvInertia(a, f.RaT2); f.IaTw = InvInertia(a, n);
            f.LinA = a.linMask * a.invMass;
            k1 += Vector3.Dot(t1 * f.LinA, t1) + Vector3.Dot(f.RaT1, f.IaT1);
            k2 += Vector3.Dot(t2 * f.LinA, t2) + Vector3.Dot(f.RaT2, f.IaT2);
            kw += Vector3.Dot(n, f.IaTw);
        }
        if (b is not null)
        {
            var r = centre - b.com;
            f.RbT1 = Vector3.Cross(r, t1); f.RbT2 = Vector3.Cross(r, t2);
            f.IbT1 = InvInertia(b, f.RbT1); f.IbT2 = InvInertia(b, f.RbT2); f.IbTw = InvInertia(b, n);
            f.LinB = b.linMask * b.invMass;
            k1 += Vector3.Dot(t1 * f.LinB, t1) + Vector3.Dot(f.RbT1, f.IbT1);
            k2 += Vector3.Dot(t2 * f.LinB, t2) + Vector3.Dot(f.RbT2, f.IbT2);
            kw += Vector3.Dot(n, f.IbTw);
        }
        // Zero when no body can move that way, so the solver yields no impulse instead of dividing
        // by zero.
        f.MassT1 = k1 > 1e-12f ? 1f / k1 : 0f;
        f.MassT2 = k2 > 1e-12f ? 1f / k2 : 0f;
        f.MassTw = kw > 1e-12f ? 1f / kw : 0f;
    }

    /// <summary>Starts each patch from the impulses it needed in the last step, so resting contacts converge.</summary>
    private void WarmStart()
    {
        for (int p = 0; p < patchCount; p++)
        {
            ref var f = ref patches[p];
            // A pair without an entry from the last step starts at zero impulse.
            if (!warm.TryGetValue(f.Key, out var old)) continue;
            // A contact takes the impulse of the old contact nearest to it (points move little at rest).
            for (int k = 0; k < f.Count; k++)
            {
                ref var c = ref contacts[f.Start + k];
                int best = -1;
                float bestD = WarmMatchDistance * WarmMatchDistance;
                for (int m = 0; m < old.Count; m++)
                {
                    float d = Vector3.DistanceSquared(old.Points[m], c.Point);
                    if (d < bestD) { bestD = d; best = m; }
                }
                // A contact with no old point within WarmMatchDistance is new and keeps its zero
                // impulse.
                if (best < 0) continue;
                c.Jn = old.Jn[best] * WarmFactor;
                // The stored impulse must also be applied to the bodies. The solver applies only
                // differences from Jn, so setting Jn alone would lose it.
                ApplyNormal(ref c, f.A, f.B, c.Jn);
            }
            // Friction is kept as a world vector because the tangents may turn between steps;
            // projecting it onto the new ones keeps its direction.
            var ft = old.Friction * WarmFactor;
            f.Jt1 = Vector3.Dot(ft, f.T1);
            f.Jt2 = Vector3.Dot(ft, f.T2);
            f.Jtw = old.Twist * WarmFactor;
            ApplyFriction(ref f, f.Jt1, f.Jt2, f.Jtw);
        }
    }

    private const float WarmFactor = 1f;
    private const float WarmMatchDistance = 0.05f;

    private static void ApplyNormal(ref SolverContact c, PhysicsBody? a, PhysicsBody? b, float j)
    {
        // Equal and opposite impulses on the two sides. LinA and IaN already contain inverse mass
        // and inertia, so j is a plain impulse.
        if (a is not null) { a.velocity += c.N * j * c.LinA; a.angularVelocity += c.IaN * j; }
        if (b is not null) { b.velocity -= c.N * j * c.LinB; b.angularVelocity -= c.IbN * j; }
    }

    private static void ApplyFriction(ref FrictionPatch f, float d1, float d2, float dw)
    {
        if (f.A is { } a)
        {
            a.velocity += (f.T1 * d1 + f.T2 * d2) * f.LinA;
            a.angularVelocity += f.IaT1 * d1 + f.IaT2 * d2 + f.IaTw * dw;
        }
        if (f.B is { } b)
        {
            b.velocity -= (f.T1 * d1 + f.T2 * d2) * f.LinB;
            b.angularVelocity -= f.IbT1 * d1 + f.IbT2 * d2 + f.IbTw * dw;
        }
    }

    private void Solve()
    {
        // Without patches nothing is stored, and leftover warm-start entries are dropped by
        // ForgetStaleWarmStarts right after.
        if (patchCount == 0) return;
        var cs = contacts;
        // Each contact sees the velocities its predecessors just changed, so repeated passes
        // spread impulses through stacks. More iterations give stiffer stacks at more cost.
        for (int it = 0; it < VelocityIterations; it++)
        {
            for (int p = 0; p < patchCount; p++)
            {
                ref var f = ref patches[p];
                var a = f.A; var b = f.B;
                float total = 0f;
                for (int i = f.Start; i < f.Start + f.Count; i++)
                {
                    ref var c = ref cs[i];
                    float vn = 0f;
                    // The dot product with RaN equals the normal part of the spin velocity at the
                    // contact point, without another cross product.
                    if (a is not null) vn += Vector3.Dot(a.velocity, c.N) + Vector3.Dot(a.angularVelocity, c.RaN);
                    if (b is not null) vn -= Vector3.Dot(b.velocity, c.N) + Vector3.Dot(b.angularVelocity, c.RbN);
                    // Clamps the running total, not the change, so a later pass can take back too
                    // large a push. With Jn 3 and a correction of -5 the total becomes 0 and dn is
                    // -3; the contact still never pulls.
                    float jn = MathF.Max(c.Jn + (c.Target - vn) * c.MassN, 0f);
                    float dn = jn - c.Jn;
                    c.Jn = jn;
                    total += jn;
                    if (dn != 0f) ApplyNormal(ref c, a, b, dn);
                }
                // Uses the normal impulses just updated, so friction is solved after the normals
                // of its patch.
                float maxF = f.Friction * total;
                float v1 = 0f, v2 = 0f, vw = 0f;
                if (a is not null)
                {
                    v1 += Vector3.Dot(a.velocity, f.T1) + Vector3.Dot(a.angularVelocity, f.RaT1);
                    v2 += Vector3.Dot(a.velocity, f.T2) + Vector3.Dot(a.angularVelocity, f.RaT2);
                    vw += Vector3.Dot(a.angularVelocity, f.N);
                }
                if (b is not null)
                {
                    v1 -= Vector3.Dot(b.velocity, f.T1) + Vector3.Dot(b.angularVelocity, f.RbT1);
                    v2 -= Vector3.Dot(b.velocity, f.T2) + Vector3.Dot(b.angularVelocity, f.RbT2);
                    vw -= Vector3.Dot(b.angularVelocity, f.N);
                }
                // Coulomb's cone as a disc: scale the tangent impulse back onto it.
                float j1 = f.Jt1 - v1 * f.MassT1, j2 = f.Jt2 - v2 * f.MassT2;
                float jl = MathF.Sqrt(j1 * j1 + j2 * j2);
                // With j1 3, j2 4 and a limit of 2.5 the length is 5, so both are halved to 1.5
                // and 2. The direction is kept, which clamping each tangent alone would not do.
                if (jl > maxF) { float s = maxF / jl; j1 *= s; j2 *= s; }
                float maxW = maxF * f.TwistRadius;
                float jw = Math.Clamp(f.Jtw - vw * f.MassTw, -maxW, maxW);
                // Only the change since the last pass is applied, because the bodies already carry
                // the earlier part.
                float d1 = j1 - f.Jt1, d2 = j2 - f.Jt2, dw = jw - f.Jtw;
                f.Jt1 = j1; f.Jt2 = j2; f.Jtw = jw;
                ApplyFriction(ref f, d1, d2, dw);
            }
        }
        // Split impulses: overlap is removed through pseudo velocities that do not stay in the body.
        for (int it = 0; it < PositionIterations; it++)
        {
            for (int i = 0; i < contactCount; i++)
            {
                ref var c = ref cs[i];
                // Contacts within Slop, and predictive ones, need no push.
                if (c.TargetP <= 0f) continue;
                var a = c.A; var b = c.B;
                float vn = 0f;
                if (a is not null) vn += Vector3.Dot(a.pseudoV, c.N) + Vector3.Dot(a.pseudoW, c.RaN);
                if (b is not null) vn -= Vector3.Dot(b.pseudoV, c.N) + Vector3.Dot(b.pseudoW, c.RbN);
                // The same clamped accumulation as for velocities, run on the pseudo velocities,
                // so overlap removal adds no lasting speed.
                float jp = MathF.Max(c.Jp + (c.TargetP - vn) * c.MassN, 0f);
                float dp = jp - c.Jp;
                c.Jp = jp;
                if (a is not null) { a.pseudoV += c.N * dp * c.LinA; a.pseudoW += c.IaN * dp; }
                if (b is not null) { b.pseudoV -= c.N * dp * c.LinB; b.pseudoW -= c.IbN * dp; }
            }
        }
        // Remember the impulses for the next step and report them.
        for (int p = 0; p < patchCount; p++)
        {
            ref var f = ref patches[p];
            // Writes straight into the dictionary's storage, adding the entry if needed. The
            // reference holds only until the next insertion, so it must not outlive this pass of
            // the loop.
            ref var w = ref CollectionsMarshal.GetValueRefOrAddDefault(warm, f.Key, out _);
            w.Step = stepIndex;
            w.Count = f.Count;
            w.Friction = f.T1 * f.Jt1 + f.T2 * f.Jt2;
            w.Twist = f.Jtw;
            for (int k = 0; k < f.Count; k++) { w.Jn[k] = cs[f.Start + k].Jn; w.Points[k] = cs[f.Start + k].Point; }
        }
        for (int t = 0; t < touchCount; t++)
        {
            ref var tr = ref touches[t];
            if (tr.Patch < 0) continue;
            ref readonly var f = ref patches[tr.Patch];
            var imp = Vector3.Zero;
            // Sums the normal impulses only; friction is not part of the reported impulse.
            for (int k = f.Start; k < f.Start + f.Count; k++) imp += cs[k].N * cs[k].Jn;
            tr.Impulse = imp;
            // A fast body may be stopped while a gap above ContactOffset was measured. The impulse
            // proves the hit, so it still raises an event.
            if (imp != Vector3.Zero) tr.Touching = true;
        }
    }

    private void ForgetStaleWarmStarts()
    {
        if (warm.Count == 0) return;
        staleKeys.Clear();
        // An entry lives for one step: a pair that had no contacts in this step starts cold when
        // it meets again.
        foreach (var kv in warm) if (kv.Value.Step != stepIndex) staleKeys.Add(kv.Key);
        foreach (var k in staleKeys) warm.Remove(k);
        staleKeys.Clear();
    }

    private void IntegratePoses(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.dynamic) continue;
            // This is the only place where the pseudo velocity moves the body; it is never added
            // to the real velocity.
            var disp = (b.velocity + b.pseudoV) * dt * b.linMask;
            float dl = disp.Length();
            // The extra sweep runs only when the centre travels more than half the inner radius in
            // a step, for example above 0.25 for a sphere of radius 0.5.
            if (b.solidColliders > 0 && dl > b.innerRadius * 0.5f) disp = SweepFast(b, disp, dl);
            var w = (b.angularVelocity + b.pseudoW) * b.angMask;
            var rot = b.rot;
            float angle = w.Length() * dt;
            // The new turn is multiplied on the left because the spin is given in world axes. The
            // angle test avoids dividing by a zero length, and normalizing stops rounding drift.
            if (angle > 1e-9f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * b.rot);
            var com = b.com + disp;
            // The body turns about its centre of mass, so the transform position follows from the
            // moved centre and the new rotation.
            var pos = com - Vector3.Transform(b.CenterOfMass, rot);
            if (!Mathx.IsFinite(pos) || !Mathx.IsFinite(rot))
            {
                b.ReportNonFinite("position", pos);
                // The transform keeps its old pose and the velocities return to the last good
                // ones. The continue keeps the bad values from being recorded as good.
                b.velocity = b.goodVelocity;
                b.angularVelocity = b.goodAngularVelocity;
                continue;
            }
            b.goodVelocity = b.velocity;
            b.goodAngularVelocity = b.angularVelocity;
            var t = b.Transform;
            // Writes only real changes, so a body at rest does not touch its transform.
            if (pos != b.pos) t.Position = pos;
            if (rot != b.rot) t.Rotation = rot;
        }
    }

    /// <summary>Keeps a fast body's centre from crossing a static surface within one step.</summary>
    private Vector3 SweepFast(PhysicsBody b, Vector3 disp, float dl)
    {
        var dir = disp / dl;
        // A zero component gives infinity, not an exception, under floating-point rules.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = dl;
        Vector3 bestN = default;
        bool hit = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            // Only solid colliders without a body are considered. Movement relative to other
            // bodies is left to the predictive contacts.
            if (c.body is not null || c.IsTrigger) continue;
            if (!Geometry.RayAabb(b.com, inv, c.shape.Min, c.shape.Max, best)) continue;
            // Casts the centre as a ray of radius 0. Each hit shortens best, so later colliders
            // are tested only up to the nearest hit so far.
            if (ShapeQueries.Ray(in c.shape, b.com, dir, best, 0f, out float t, out var n) && t < best)
            {
                best = t; bestN = n; hit = true;
            }
        }
        if (!hit) return disp;
        float into = Vector3.Dot(b.velocity, bestN);
        // Removes only the part of the velocity that points into the surface, so the body can
        // slide along it.
        if (into < 0f) b.velocity -= bestN * into;
        // Stops the centre the inner radius short of the surface: a hit at 2 with inner radius 0.5
        // allows a move of 1.5. Closer hits give no move instead of a backward one.
        return dir * MathF.Max(best - b.innerRadius, 0f);
    }

    private void OverlapPass()
    {
        for (int p = 0; p < deferredCount; p++)
        {
            var (a, b) = (deferred[p].A, deferred[p].B);
            if (a.slot < 0 || b.slot < 0) continue;
            // Candidates were chosen from swept bounds, so many do not meet at the final poses;
            // this box test rejects them cheaply.
            if (!Geometry.Overlaps(a.shape.Min - new Vector3(ContactOffset), a.shape.Max + new Vector3(ContactOffset), b.shape.Min, b.shape.Max)) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            // Triggers must really overlap, while a solid pair counts as touching within
            // ContactOffset.
            int n = Narrowphase.Collide(in a.shape, in b.shape, trigger ? 0f : ContactOffset, scratch);
            if (n == 0) continue;
            // Triggers store no points, since their callbacks receive only the other collider.
            int t = AddTouch(a, b, trigger ? PairKind.Trigger : PairKind.Collision, trigger ? 0 : n);
            touches[t].RelativeVelocity = (a.body?.velocity ?? Vector3.Zero) - (b.body?.velocity ?? Vector3.Zero);
        }
    }

    private void UpdatePairs()
    {
        eventCount = 0;
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly var t = ref touches[i];
            // A prediction that came to nothing does not refresh its pair, so a pair that has
            // drifted apart ends below.
            if (!t.Touching) continue;
            long key = PairKey(t.A, t.B);
            // Finds or creates the entry in one lookup. The reference stays valid because nothing
            // else is added to pairs before the next turn of the loop.
            ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
            if (!exists)
            {
                st = new PairState { A = t.A, B = t.B, Kind = t.Kind, Step = stepIndex };
                AddEvent(t.A, t.B, t.Kind, Phase.Enter, i);
            }
            else if (st.Kind != t.Kind)
            {
                // Became (or stopped being) a trigger while touching: the old kind ends, the new begins.
                AddEvent(st.A, st.B, st.Kind, Phase.Exit, -1);
                st = new PairState { A = t.A, B = t.B, Kind = t.Kind, Step = stepIndex };
                AddEvent(t.A, t.B, t.Kind, Phase.Enter, i);
            }
            else
            {
                st.Step = stepIndex;
                // Only triggers get stay events; a solid pair that keeps touching is just stamped
                // as current.
                if (t.Kind == PairKind.Trigger) AddEvent(st.A, st.B, t.Kind, Phase.Stay, i);
            }
        }
        staleKeys.Clear();
        foreach (var kv in pairs)
        {
            // Pairs not stamped in this step no longer touch, so they get an exit event and are
            // removed.
            if (kv.Value.Step == stepIndex) continue;
            staleKeys.Add(kv.Key);
            AddEvent(kv.Value.A, kv.Value.B, kv.Value.Kind, Phase.Exit, -1);
        }
        foreach (var k in staleKeys) pairs.Remove(k);
        staleKeys.Clear();
    }

    private void AddEvent(Collider a, Collider b, PairKind kind, Phase phase, int touch)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = new PendingEvent { A = a, B = b, Kind = kind, Phase = phase, Touch = touch };
    }

    // ---- callbacks ----

    private void Dispatch()
    {
        if (eventCount == 0) return;
        try
        {
            for (int i = 0; i < eventCount; i++)
            {
                var e = events[i];
                // A removed collider has slot -1, so the rest of its events are skipped.
                if (e.A.slot < 0 || e.B.slot < 0) continue;     // switched off by an earlier callback
                Deliver(in e, true);
                // Checked again because the callbacks for A may have removed either collider.
                if (e.A.slot < 0 || e.B.slot < 0) continue;
                Deliver(in e, false);
            }
        }
        finally
        {
            // Runs even if delivery throws, so old events are not delivered again and the array
            // holds no references to dead colliders.
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
        }
    }

    private void Deliver(in PendingEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        var obj = self.SceneObjectOrNull;
        if (obj is null) return;
        // Built on first need and shared by the collider's object and its body's object, so the
        // receivers on one side see the same instance.
        Collision? collision = null;
        DeliverToObject(obj, in e, other, toA, ref collision);
        var body = self.body;
        var bodyObj = body?.SceneObjectOrNull;
        // A collider on a child object also reports to the object that holds its body. The slot
        // check stops this if the first round removed the collider.
        if (bodyObj is not null && !ReferenceEquals(bodyObj, obj) && self.slot >= 0) DeliverToObject(bodyObj, in e, other, toA, ref collision);
    }

    private void DeliverToObject(SceneObject obj, in PendingEvent e, Collider other, bool toA, ref Collision? collision)
    {
        var comps = obj.components;
        var flag = e.Kind == PairKind.Trigger ? HookFlags.Trigger : HookFlags.Collision;
        // The count is fixed up front so components added by a callback miss this event; the
        // second loop condition covers components being removed.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken || !b.hooks.Has(flag)) continue;
            // Catches per behaviour, so one failing callback does not stop the others from getting
            // the event.
            try
            {
                if (e.Kind == PairKind.Trigger)
                {
                    switch (e.Phase)
                    {
                        case Phase.Enter: b.OnTriggerEnter(other); break;
                        case Phase.Stay: b.OnTriggerStay(other); break;
                        default: b.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    collision ??= MakeCollision(in e, other, toA);
                    if (e.Phase == Phase.Enter) b.OnCollisionEnter(collision);
                    else if (e.Phase == Phase.Exit) b.OnCollisionExit(collision);
                }
            }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
    }

    private Collision MakeCollision(in PendingEvent e, Collider other, bool toA)
    {
        // Exit events have no touch of the current step behind them, so they carry the other
        // collider but no points, velocity or impulse.
        if (e.Touch < 0 || e.Phase != Phase.Enter) return new Collision(other, Vector3.Zero, Array.Empty<ContactPoint>());
        ref readonly var t = ref touches[e.Touch];
        // Stored data is seen from A. For B the normals, relative velocity and impulse are
        // negated, so each side gets a normal that points towards itself.
        float s = toA ? 1f : -1f;
        var pts = t.PointCount == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[t.PointCount];
        for (int k = 0; k < pts.Length; k++)
        {
            ref readonly var rc = ref touchPoints[t.PointStart + k];
            pts[k] = new ContactPoint(rc.Point, rc.Normal * s, rc.Sep);
        }
        return new Collision(other, t.RelativeVelocity * s, pts, t.Impulse * s);
    }

    // ---- queries ----

    private static bool HitsTriggers(QueryTriggerInteraction q, bool global) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && global);

    private static bool Accepts(Collider c, int mask, bool triggers) =>
        (triggers || !c.IsTrigger) && (mask & (1 << c.SceneObjectOrNull!.Layer)) != 0 && c.shape.Kind != ShapeKind.None;

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        // Infinity is a valid maxDistance and means unlimited; only NaN is refused.
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.WarningOnce("physics-query-nan", $"A physics query was given a non-finite origin {origin} or direction {direction}; it hits nothing.");
            return false;
        }
        float len = direction.Length();
        // A direction without length cannot be normalized, and a negative distance reaches
        // nothing.
        if (len < 1e-12f || maxDistance < 0f) return false;
        // Normalizing makes the hit parameter a true distance, whatever length the caller's
        // direction has.
        dir = direction / len;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        Cast(origin, 0f, direction, out hit, maxDistance, layerMask, triggers);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers) =>
        Cast(origin, MathF.Max(radius, 0f), direction, out hit, maxDistance, layerMask, triggers);

    private bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        // Transforms may have changed since the last step, so shapes are refreshed before each
        // query.
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var grow = new Vector3(radius);
        float best = maxDistance;
        Collider? bestC = null;
        Vector3 bestN = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, trig)) continue;
            // Growing the bounds by the radius turns the sphere's path into a plain ray test, and
            // best narrows it as closer hits are found.
            if (!Geometry.RayAabb(origin, inv, c.shape.Min - grow, c.shape.Max + grow, best)) continue;
            // A hit exactly at maxDistance counts. At equal distances the collider later in the
            // list wins, and that order can change on removal.
            if (ShapeQueries.Ray(in c.shape, origin, dir, best, radius, out float t, out var n) && t <= best)
            {
                best = t; bestC = c; bestN = n;
            }
        }
        if (bestC is null) return false;
        // The sphere centre at the hit, moved back by the radius along the normal, is the contact
        // point. A sphere of radius 0.5 dropped from height 5 onto ground at 0 hits at 4.5: centre
        // at 0.5, point at 0.
        hit = new RaycastHit(bestC, origin + dir * best - bestN * radius, bestN, best);
        return true;
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        // Cleared before validation, so a rejected ray leaves an empty list and not old hits.
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return 0;
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, trig)) continue;
            if (!Geometry.RayAabb(origin, inv, c.shape.Min, c.shape.Max, maxDistance)) continue;
            // Each collider adds at most one hit, and no hit shortens the ray for the others.
            if (ShapeQueries.Ray(in c.shape, origin, dir, maxDistance, 0f, out float t, out var n))
                results.Add(new RaycastHit(c, origin + dir * t, n, t));
        }
        // Nearest first. List.Sort is not stable, so hits at equal distance have no fixed order.
        results.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        return results.Count;
    }

    internal RaycastHit[] RaycastAllArray(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, triggers, hitList);
        var arr = hitList.ToArray();
        // Emptied after copying so the shared list does not keep colliders alive between queries.
        hitList.Clear();
        return arr;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, maxDistance, layerMask, triggers, hitList);
        // The hits are sorted, so an array that is too small receives the nearest ones. Entries
        // past the returned count are left untouched.
        int n = Math.Min(hitList.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hitList[i];
        hitList.Clear();
        return n;
    }

    /// <summary>Colliders overlapping a world shape (a sphere or box built by the caller).</summary>
    internal int Overlap(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        results.Clear();
        SyncTransforms();
        bool trig = HitsTriggers(triggers, QueriesHitTriggers);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Accepts(c, layerMask, trig)) continue;
            if (!Geometry.Overlaps(probe.Min, probe.Max, c.shape.Min, c.shape.Max)) continue;
            // The box test only filters; this exact test with zero margin decides.
            if (Narrowphase.Collide(in probe, in c.shape, 0f, scratch) > 0) results.Add(c);
        }
        return results.Count;
    }

    internal Collider[] OverlapArray(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        Overlap(in probe, layerMask, triggers, overlapList);
        var arr = overlapList.ToArray();
        overlapList.Clear();
        return arr;
    }

    internal int OverlapNonAlloc(in WorldShape probe, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        Overlap(in probe, layerMask, triggers, overlapList);
        // Overlaps have no order by distance, so when the array is too small the ones kept depend
        // on list order.
        int n = Math.Min(overlapList.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapList[i];
        overlapList.Clear();
        return n;
    }

    protected internal override void Shutdown()
    {
        pairs.Clear();
        colliders.Clear();
        bodies.Clear();
        large.Clear();
        // Clears the whole array, as resetting the count alone would keep the colliders
        // referenced.
        Array.Clear(sorted);
        sortedCount = 0;
    }

    // ---- step data ----

    private readonly record struct ColliderPair(Collider A, Collider B);

    internal enum PairKind : byte { Trigger = 1, Collision = 2 }
    private enum Phase : byte { Enter, Stay, Exit }

    /// <summary>
    /// A is the side that came first when the pair began touching. Exit and stay events reuse that
    /// order, whatever order the broad phase gives later.
    /// </summary>
    private struct PairState
    {
        public Collider A, B;
        public PairKind Kind;
        public int Step;
    }

    /// <summary>
    /// One pair found close in this step. PointStart and PointCount select its range in
    /// touchPoints, and Patch is its index in patches or -1.
    /// </summary>
    private struct Touch
    {
        public Collider A, B;
        public PairKind Kind;
        public bool Touching;
        public int PointStart, PointCount;
        public int Patch;
        public Vector3 RelativeVelocity, Impulse;
    }

    private struct PendingEvent
    {
        public Collider A, B;
        public PairKind Kind;
        public Phase Phase;
        public int Touch;
    }

    /// <summary>
    /// RaN is the lever arm crossed with the normal, IaN the spin a unit impulse gives, LinA the
    /// inverse mass per axis; the b terms match. Jn and Jp are running totals for velocity and
    /// overlap and never fall below 0.
    /// </summary>
    private struct SolverContact
    {
        public PhysicsBody? A, B;
        public Vector3 Point, N, RaN, IaN, LinA, RbN, IbN, LinB;
        public float MassN, Target, TargetP, Jn, Jp;
    }

    /// <summary>
    /// Start and Count select its contacts in the contact array, which lie side by side. Jt1, Jt2
    /// and Jtw are the running impulses along the tangents and about the normal.
    /// </summary>
    private struct FrictionPatch
    {
        public PhysicsBody? A, B;
        public long Key;
        public int Start, Count;
        public Vector3 N, T1, T2;
        public Vector3 RaT1, RaT2, IaT1, IaT2, IaTw, LinA;
        public Vector3 RbT1, RbT2, IbT1, IbT2, IbTw, LinB;
        public float MassT1, MassT2, MassTw, Friction, TwistRadius;
        public float Jt1, Jt2, Jtw;
    }

    /// <summary>
    /// An inline array stores its elements inside the struct, so a warm-start entry needs no array
    /// of its own on the heap. Its length must cover the most contacts one pair can have.
    /// </summary>
    [InlineArray(Narrowphase.MaxContacts)]
    private struct ImpulseArray { private float element; }

    [InlineArray(Narrowphase.MaxContacts)]
    private struct PointArray { private Vector3 element; }

    /// <summary>
    /// Only the first Count elements of Jn and Points are valid; later ones may remain from a step
    /// with more contacts.
    /// </summary>
    private struct WarmStartData
    {
        public int Step, Count;
        public Vector3 Friction;
        public float Twist;
        public ImpulseArray Jn;
        public PointArray Points;
    }
}
