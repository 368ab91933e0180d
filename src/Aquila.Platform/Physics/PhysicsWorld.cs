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
/// The stages live apart: registration, body integration (1, 2, 6) and queries in the partial
/// files beside this one, the broad phase (3) in <see cref="BroadPhase"/>, contacts and the solver
/// (4, 5) in <see cref="ContactSolver"/>, pair tracking and callbacks (7) in <see cref="ContactTracker"/>.
/// In a crowded scene the independent work of a stage (cells, pair tests, constraint set-up) is
/// split over worker threads by <see cref="StepChunks"/>; each part writes its own slots and the
/// main thread reads them in order, so contacts, results and callbacks are the same as on one thread.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Gap below which two solid colliders count as touching.</summary>
    public const float ContactOffset = 0.01f;

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;
    public int VelocityIterations { get => solver.VelocityIterations; set => solver.VelocityIterations = value; }
    public int PositionIterations { get => solver.PositionIterations; set => solver.PositionIterations = value; }

    internal readonly string[] layerNames = Layers.DefaultNames();
    /// <summary>
    /// Entry a has bit b set when layers a and b ignore each other. Both directions are written
    /// together, so a reader need test only one.
    /// </summary>
    private readonly uint[] layerIgnore = new uint[32];

    private readonly SlotList<Collider> colliders = new(ordered: false);
    private readonly SlotList<PhysicsBody> bodies = new(ordered: false);
    internal readonly StepChunks chunks = new();
    private readonly BroadPhase broadPhase;
    private readonly ContactSolver solver;
    private readonly ContactTracker tracker;
    private int nextColliderId = 1;
    private int shapesVersion, massVersion = -1;
    private int stepIndex;

    public PhysicsWorld()
    {
        broadPhase = new BroadPhase(chunks);
        solver = new ContactSolver(chunks);
        tracker = new ContactTracker(chunks);
        prepareChunk = PrepareChunk;
        syncChunk = SyncChunk;
        velocityChunk = VelocityChunk;
        sweptChunk = SweptChunk;
        poseChunk = PoseChunk;
    }

    private readonly Action<int> prepareChunk, syncChunk, velocityChunk, sweptChunk, poseChunk;

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    /// <summary>Touching or overlapping collider pairs remembered from the last step.</summary>
    public int ActivePairCount => tracker.PairCount;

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

    internal uint IgnoreMaskOf(int layer) => layerIgnore[layer];

    /// <summary>
    /// Layers outside 0..31 report false instead of throwing.
    /// </summary>
    public bool GetIgnoreLayerCollision(int a, int b) =>
        a is >= 0 and < 32 && b is >= 0 and < 32 && (layerIgnore[a] & (1u << b)) != 0;


    // ---- the step ----

    protected internal override void FixedStep(float dt)
    {
        if (colliders.Count == 0 && bodies.Count == 0 && tracker.PairCount == 0) return;
        stepIndex++;
        chunks.BeginStep();
        PrepareBodies();
        SyncColliders(resolveBodies: true);
        if (massVersion != shapesVersion) ComputeMassProperties();
        IntegrateVelocities(dt);
        ComputeSweptBounds(dt);
        int candidates = broadPhase.FindPairs(this);
        tracker.BeginStep();
        solver.Build(broadPhase.Pairs, candidates, dt, tracker);
        solver.Solve(tracker);
        solver.ForgetStale();
        IntegratePoses(dt);
        SyncColliders(resolveBodies: false);
        tracker.TestDeferred(solver.DeferredPairs, solver.DeferredCount);
        tracker.UpdatePairs(stepIndex);
        chunks.EndStep();   // the callbacks' own time is no part of the trials
        tracker.Dispatch();
    }

    /// <summary>Brings every collider's world shape up to date with its transform.</summary>
    public void SyncTransforms()
    {
        var list = colliders;
        for (int i = 0; i < list.Count; i++) list[i]!.RefreshShape(poseOnly: true);
    }

    private void SyncColliders(bool resolveBodies)
    {
        syncResolvesBodies = resolveBodies;
        bodyChanged = 0;
        chunks.Run(colliders.Count, syncChunk);
        if (bodyChanged != 0) shapesVersion++;
    }

    private bool syncResolvesBodies;
    private int bodyChanged;

    private void SyncChunk(int chunk)
    {
        chunks.Range(chunk, colliders.Count, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            var c = colliders[i]!;
            c.RefreshShape();
            if (!syncResolvesBodies) continue;
            var b = FindBody(c.SceneObjectOrNull);
            if (!ReferenceEquals(b, c.body)) { c.body = b; Volatile.Write(ref bodyChanged, 1); }
        }
    }

    /// <summary>Whether a pair can produce contacts or callbacks at all.</summary>
    internal bool Interacts(Collider a, Collider b)
    {
        var ba = a.body; var bb = b.body;
        if (ba is null && bb is null) return false;
        if (ba is not null && ReferenceEquals(ba, bb)) return false;
        if ((layerIgnore[a.SceneObjectOrNull!.Layer] & (1u << b.SceneObjectOrNull!.Layer)) != 0) return false;
        if (b.shape.Kind == ShapeKind.None) return false;
        if (a.IsTrigger || b.IsTrigger) return true;
        return (ba is not null && ba.dynamic) || (bb is not null && bb.dynamic);
    }

    /// <summary>The last step's scratch still names the old scene's colliders and bodies: it is emptied.</summary>
    protected internal override void SceneUnloaded(Scene scene)
    {
        broadPhase.ForgetStep();
        solver.ForgetStep();
        tracker.ForgetStep();
    }

    protected internal override void Shutdown()
    {
        tracker.Clear();
        solver.Clear();
        broadPhase.Clear();
        colliders.Clear();
        bodies.Clear();
    }
}
