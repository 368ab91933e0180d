using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Aquila.Platform.Physics;

/// <summary>
/// The contact solver: contact points and friction patches for the solid pairs of a step,
/// warm-started from the impulses of the step before, solved by sequential impulses with
/// friction per patch, and split impulses that push overlaps apart without adding velocity.
/// </summary>
internal sealed class ContactSolver
{
    private const float Slop = 0.005f;
    private const float PositionCorrection = 0.4f;
    private const float WarmFactor = 1f;
    private const float WarmMatchDistance = 0.05f;

    public int VelocityIterations = 8;
    public int PositionIterations = 3;

    private SolverContact[] contacts = new SolverContact[256];
    private int contactCount;
    private FrictionPatch[] patches = new FrictionPatch[128];
    private int patchCount;
    private ColliderPair[] deferred = new ColliderPair[128];
    private int deferredCount;
    // Warm starts: the impulses of the last step's patches (read while building this step) and
    // those of this step's patches (written by the solve), swapped at the end of the step.
    private WarmStartData[] warmLast = new WarmStartData[128], warmNext = new WarmStartData[128];
    private int warmLastCount, warmNextCount;
    private readonly PairIndex warmIndex = new();        // pair key -> slot in warmLast

    private readonly StepChunks chunks;
    private readonly Action<int> collideChunk, prepareChunk, solveChunk;
    // Islands of one step: a union-find over the bodies' places in the world's list, then the patches grouped by island.
    private int[] bodyRoot = new int[64], bodyStamp = new int[64], bodyIsland = new int[64];
    private int stamp;
    private int[] patchIsland = new int[128], islandPatches = new int[128], islandStart = new int[129];
    private int[] islandRuns = new int[16];              // first island of each run; one past the last at the end
    private int islandRunCount;
    // Narrow phase of one step: per candidate, the contact count (-1 for a deferred pair) and where
    // its contacts start in the buffer of its chunk.
    private ColliderPair[] candidates = Array.Empty<ColliderPair>();
    private int candidateCount;
    private int[] pairContactCount = new int[256], pairContactStart = new int[256];
    private readonly ChunkBuffers<RawContact> chunkContacts = new(Narrowphase.MaxContacts * 8);
    private ContactTracker? buildTracker;
    private float buildInvDt;
    private int firstTouch, firstPoint;
    private ChunkTotals[] chunkTotals = new ChunkTotals[16];

    /// <summary>What one chunk of candidates adds, and where it goes.</summary>
    private struct ChunkTotals
    {
        public int Deferred, Patches, Contacts;
        public int FirstDeferred, FirstPatch, FirstContact;
    }

    public ContactSolver(StepChunks chunks)
    {
        this.chunks = chunks;
        collideChunk = CollideChunk;
        prepareChunk = PrepareChunk;
        solveChunk = SolveChunk;
    }

    /// <summary>The pairs left to the overlap pass after the move (triggers, kinematic bodies).</summary>
    public ColliderPair[] DeferredPairs => deferred;
    public int DeferredCount => deferredCount;

    /// <summary>
    /// Contacts for the solid pairs with dynamic bodies (recorded as touches); pairs with a trigger or
    /// a kinematic body are kept in <see cref="DeferredPairs"/> to be tested after the move. The
    /// narrow phase and the constraint set-up of the pairs are independent and run in chunks; the
    /// touches, patches and contacts are laid out in candidate order in between.
    /// </summary>
    public void Build(ColliderPair[] pairs, int count, float dt, ContactTracker tracker)
    {
        contactCount = 0;
        patchCount = 0;
        deferredCount = 0;
        candidates = pairs;
        candidateCount = count;
        buildTracker = tracker;
        buildInvDt = 1f / dt;
        if (pairContactCount.Length < count)
        {
            pairContactCount = new int[Math.Max(count, pairContactCount.Length * 2)];
            pairContactStart = new int[pairContactCount.Length];
        }
        int chunkCount = chunks.Count(count);
        chunkContacts.Prepare(chunkCount);
        if (chunkTotals.Length < chunkCount) chunkTotals = new ChunkTotals[Math.Max(chunkCount, chunkTotals.Length * 2)];
        chunks.Run(count, collideChunk);

        // Where each chunk's deferred pairs, patches (one touch each) and contacts go.
        for (int c = 0; c < chunkCount; c++)
        {
            ref var t = ref chunkTotals[c];
            t.FirstDeferred = deferredCount;
            t.FirstPatch = patchCount;
            t.FirstContact = contactCount;
            deferredCount += t.Deferred;
            patchCount += t.Patches;
            contactCount += t.Contacts;
        }
        if (deferred.Length < deferredCount) deferred = new ColliderPair[Math.Max(deferredCount, deferred.Length * 2)];
        if (patches.Length < patchCount) patches = new FrictionPatch[Math.Max(patchCount, patches.Length * 2)];
        if (contacts.Length < contactCount) contacts = new SolverContact[Math.Max(contactCount, contacts.Length * 2)];
        tracker.ReserveTouches(patchCount, contactCount, out firstTouch, out firstPoint);
        chunks.Run(count, prepareChunk);
        buildTracker = null;
        candidates = Array.Empty<ColliderPair>();
    }

    /// <summary>Contact points of the solid pairs of one chunk, into the chunk's own buffer.</summary>
    private void CollideChunk(int chunk)
    {
        chunks.Range(chunk, candidateCount, out int start, out int end);
        var buffer = chunkContacts[chunk];
        int used = 0, deferredHere = 0, patchesHere = 0;
        for (int p = start; p < end; p++)
        {
            var (a, b) = (candidates[p].A, candidates[p].B);
            var ba = a.body; var bb = b.body;
            if (a.IsTrigger || b.IsTrigger || (ba is not null && !ba.dynamic) || (bb is not null && !bb.dynamic))
            {
                pairContactCount[p] = -1;
                deferredHere++;
                continue;
            }
            if (used + Narrowphase.MaxContacts > buffer.Length) buffer = chunkContacts.Grow(chunk, used + Narrowphase.MaxContacts);
            int n = Narrowphase.Collide(in a.shape, in b.shape, a.margin + b.margin, buffer.AsSpan(used, Narrowphase.MaxContacts));
            pairContactCount[p] = n;
            pairContactStart[p] = used;
            used += n;
            if (n > 0) patchesHere++;
        }
        chunkTotals[chunk] = new ChunkTotals { Deferred = deferredHere, Patches = patchesHere, Contacts = used };
    }

    /// <summary>
    /// Lays out the pairs of one chunk at the places worked out for it: deferred pairs, touches
    /// with their points, and for each touch a friction patch with its normal constraints.
    /// </summary>
    private void PrepareChunk(int chunk)
    {
        chunks.Range(chunk, candidateCount, out int start, out int end);
        var tracker = buildTracker!;
        float invDt = buildInvDt;
        var buffer = chunkContacts[chunk];
        ref readonly var place = ref chunkTotals[chunk];
        int nextDeferred = place.FirstDeferred, nextPatch = place.FirstPatch, nextContact = place.FirstContact;
        for (int q = start; q < end; q++)
        {
            int n = pairContactCount[q];
            if (n < 0) { deferred[nextDeferred++] = candidates[q]; continue; }
            if (n == 0) continue;
            var (a, b) = (candidates[q].A, candidates[q].B);
            var ba = a.body; var bb = b.body;
            var points = new ReadOnlySpan<RawContact>(buffer, pairContactStart[q], n);
            int p = nextPatch++;
            ref var tr = ref tracker.WriteTouch(firstTouch + p, a, b, PairKind.Collision, firstPoint + nextContact, points);
            tr.RelativeVelocity = (ba?.velocity ?? Vector3.Zero) - (bb?.velocity ?? Vector3.Zero);
            tr.Patch = p;
            ref var patch = ref patches[p];
            patch = default;
            patch.A = ba; patch.B = bb;
            patch.Key = tr.Key;
            patch.Start = nextContact;
            patch.Count = n;
            patch.Friction = 0.5f * (a.Friction + b.Friction);
            float bounce = MathF.Max(a.Bounciness, b.Bounciness);
            nextContact += n;
            bool touching = false;
            Vector3 centre = Vector3.Zero, normal = Vector3.Zero;
            for (int k = 0; k < n; k++)
            {
                ref readonly var rc = ref points[k];
                if (rc.Sep <= PhysicsWorld.ContactOffset) touching = true;
                centre += rc.Point;
                normal += rc.Normal;
                PrepareContact(ref contacts[patch.Start + k], ba, bb, in rc, bounce, invDt);
            }
            tr.Touching = touching;
            centre /= n;
            float nl = normal.Length();
            normal = nl > 1e-6f ? normal / nl : points[0].Normal;
            float twist = 0f;
            for (int k = 0; k < n; k++) twist += Vector3.Distance(points[k].Point, centre);
            PreparePatch(ref patch, centre, normal, twist / n);
        }
    }

    /// <summary>A normal constraint at one contact point (friction is solved per patch).</summary>
    private static void PrepareContact(ref SolverContact c, PhysicsBody? a, PhysicsBody? b, in RawContact rc, float bounce, float invDt)
    {
        var n = rc.Normal;
        c.A = a; c.B = b;
        c.Point = rc.Point;
        c.N = n;
        c.Jn = c.Jp = 0f;
        float kN = 0f;
        Vector3 vrel = Vector3.Zero;
        if (a is not null)
        {
            var r = rc.Point - a.com;
            c.RaN = Vector3.Cross(r, n);
            c.IaN = InvInertia(a, c.RaN);
            c.LinA = a.linMask * a.invMass;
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
        c.MassN = kN > 1e-12f ? 1f / kN : 0f;
        float vn = Vector3.Dot(vrel, n);
        float sep = rc.Sep;
        if (sep > 0f)
        {
            // Predictive: the gap may close this step, no further.
            float allowed = -sep * invDt;
            c.Target = bounce > 0f && vn < allowed && vn < -1f ? -bounce * vn : allowed;
        }
        else c.Target = bounce > 0f && vn < -1f ? -bounce * vn : 0f;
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
        f.MassT1 = k1 > 1e-12f ? 1f / k1 : 0f;
        f.MassT2 = k2 > 1e-12f ? 1f / k2 : 0f;
        f.MassTw = kw > 1e-12f ? 1f / kw : 0f;
    }

    /// <summary>Starts a patch from the impulses it needed in the last step, so resting contacts converge.</summary>
    private void WarmStart(ref FrictionPatch f)
    {
        int slot = warmIndex.Find(f.Key);
        if (slot < 0) return;
        ref readonly var old = ref warmLast[slot];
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
            if (best < 0) continue;
            c.Jn = old.Jn[best] * WarmFactor;
            ApplyNormal(ref c, f.A, f.B, c.Jn);
        }
        var ft = old.Friction * WarmFactor;
        f.Jt1 = Vector3.Dot(ft, f.T1);
        f.Jt2 = Vector3.Dot(ft, f.T2);
        f.Jtw = old.Twist * WarmFactor;
        ApplyFriction(ref f, f.Jt1, f.Jt2, f.Jtw);
    }

    private static void ApplyNormal(ref SolverContact c, PhysicsBody? a, PhysicsBody? b, float j)
    {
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

    /// <summary>
    /// Warm start, sequential impulses with friction, then split impulses for overlap; reports the
    /// impulses to the touches. Bodies linked by contacts form islands that share no body, so each
    /// island is solved on its own (its patches in step order) and the islands run in chunks.
    /// </summary>
    public void Solve(ContactTracker tracker)
    {
        FindIslands();
        chunks.RunChunks(islandRunCount, patchCount, solveChunk);
        if (patchCount == 0) return;
        var cs = contacts;
        // Remember the impulses for the next step and report them.
        if (warmNext.Length < patchCount) warmNext = new WarmStartData[Math.Max(warmNext.Length * 2, patchCount)];
        warmNextCount = patchCount;
        for (int p = 0; p < patchCount; p++)
        {
            ref var f = ref patches[p];
            ref var w = ref warmNext[p];
            w.Key = f.Key;
            w.Count = f.Count;
            w.Friction = f.T1 * f.Jt1 + f.T2 * f.Jt2;
            w.Twist = f.Jtw;
            for (int k = 0; k < f.Count; k++) { w.Jn[k] = cs[f.Start + k].Jn; w.Points[k] = cs[f.Start + k].Point; }
        }
        for (int t = 0; t < tracker.TouchCount; t++)
        {
            ref var tr = ref tracker.TouchAt(t);
            if (tr.Patch < 0) continue;
            ref readonly var f = ref patches[tr.Patch];
            var imp = Vector3.Zero;
            for (int k = f.Start; k < f.Start + f.Count; k++) imp += cs[k].N * cs[k].Jn;
            tr.Impulse = imp;
            if (imp != Vector3.Zero) tr.Touching = true;
        }
    }

    /// <summary>Groups the patches by island: islands in the order of their first patch, patches in step order.</summary>
    private void FindIslands()
    {
        islandRunCount = 0;
        if (patchCount == 0) return;
        if (patchCount < chunks.MinParallelItems)
        {
            // Solved on this thread anyway: all patches as one group, in step order.
            if (islandPatches.Length < patchCount) islandPatches = new int[Math.Max(patchCount, islandPatches.Length * 2)];
            for (int p = 0; p < patchCount; p++) islandPatches[p] = p;
            islandStart[0] = 0;
            islandStart[1] = patchCount;
            islandRuns[0] = 0;
            islandRuns[1] = 1;
            islandRunCount = 1;
            return;
        }
        stamp++;
        int maxSlot = 0;
        for (int p = 0; p < patchCount; p++)
        {
            ref readonly var f = ref patches[p];
            maxSlot = Math.Max(maxSlot, Math.Max(f.A?.Index ?? -1, f.B?.Index ?? -1));
        }
        if (bodyRoot.Length <= maxSlot)
        {
            bodyRoot = new int[Math.Max(maxSlot + 1, bodyRoot.Length * 2)];
            bodyStamp = new int[bodyRoot.Length];
            bodyIsland = new int[bodyRoot.Length];
        }
        for (int p = 0; p < patchCount; p++)
        {
            ref readonly var f = ref patches[p];
            int a = Join(f.A), b = Join(f.B);
            if (a >= 0 && b >= 0 && a != b) bodyRoot[Math.Max(a, b)] = Math.Min(a, b);
        }
        if (patchIsland.Length < patchCount)
        {
            patchIsland = new int[Math.Max(patchCount, patchIsland.Length * 2)];
            islandPatches = new int[patchIsland.Length];
            islandStart = new int[patchIsland.Length + 1];
        }
        int islands = 0;
        for (int p = 0; p < patchCount; p++)
        {
            ref readonly var f = ref patches[p];
            int body = f.A?.Index ?? f.B?.Index ?? -1;
            int island;
            if (body < 0) island = islands++;   // no body to move: a group of its own
            else
            {
                int root = Root(body);
                if (bodyIsland[root] < 0) bodyIsland[root] = islands++;
                island = bodyIsland[root];
            }
            patchIsland[p] = island;
        }
        // Counting sort of the patches by island, keeping step order within each.
        Array.Clear(islandStart, 0, islands + 1);
        for (int p = 0; p < patchCount; p++) islandStart[patchIsland[p] + 1]++;
        for (int i = 0; i < islands; i++) islandStart[i + 1] += islandStart[i];
        for (int p = 0; p < patchCount; p++) islandPatches[islandStart[patchIsland[p]]++] = p;
        for (int i = islands; i > 0; i--) islandStart[i] = islandStart[i - 1];
        islandStart[0] = 0;
        // Runs of whole islands, about a chunk of patches each.
        if (islandRuns.Length < islands + 1) islandRuns = new int[Math.Max(islands + 1, islandRuns.Length * 2)];
        int runFirst = 0;
        for (int i = 0; i < islands; i++)
        {
            if (islandStart[i + 1] - islandStart[runFirst] < chunks.ChunkSize / 4 && i + 1 < islands) continue;
            islandRuns[islandRunCount++] = runFirst;
            runFirst = i + 1;
        }
        islandRuns[islandRunCount] = islands;
    }

    /// <summary>A body's root for this step (-1 for none), first setting it up as its own root.</summary>
    private int Join(PhysicsBody? b)
    {
        if (b is null) return -1;
        int s = b.Index;
        if (bodyStamp[s] != stamp) { bodyStamp[s] = stamp; bodyRoot[s] = s; bodyIsland[s] = -1; return s; }
        return Root(s);
    }

    private int Root(int s)
    {
        while (bodyRoot[s] != s)
        {
            bodyRoot[s] = bodyRoot[bodyRoot[s]];
            s = bodyRoot[s];
        }
        return s;
    }

    private void SolveChunk(int run)
    {
        for (int i = islandRuns[run], last = islandRuns[run + 1]; i < last; i++)
            SolveIsland(islandStart[i], islandStart[i + 1]);
    }

    private void SolveIsland(int first, int end)
    {
        var ip = islandPatches;
        for (int k = first; k < end; k++) WarmStart(ref patches[ip[k]]);
        var cs = contacts;
        for (int it = 0; it < VelocityIterations; it++)
            for (int k = first; k < end; k++) SolveVelocity(ref patches[ip[k]], cs);
        // Split impulses: overlap is removed through pseudo velocities that do not stay in the body.
        for (int it = 0; it < PositionIterations; it++)
            for (int k = first; k < end; k++)
            {
                ref readonly var f = ref patches[ip[k]];
                for (int i = f.Start; i < f.Start + f.Count; i++) SolvePosition(ref cs[i]);
            }
    }

    private static void SolveVelocity(ref FrictionPatch f, SolverContact[] cs)
    {
        var a = f.A; var b = f.B;
        float total = 0f;
        for (int i = f.Start; i < f.Start + f.Count; i++)
        {
            ref var c = ref cs[i];
            float vn = 0f;
            if (a is not null) vn += Vector3.Dot(a.velocity, c.N) + Vector3.Dot(a.angularVelocity, c.RaN);
            if (b is not null) vn -= Vector3.Dot(b.velocity, c.N) + Vector3.Dot(b.angularVelocity, c.RbN);
            float jn = MathF.Max(c.Jn + (c.Target - vn) * c.MassN, 0f);
            float dn = jn - c.Jn;
            c.Jn = jn;
            total += jn;
            if (dn != 0f) ApplyNormal(ref c, a, b, dn);
        }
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
        if (jl > maxF) { float s = maxF / jl; j1 *= s; j2 *= s; }
        float maxW = maxF * f.TwistRadius;
        float jw = Math.Clamp(f.Jtw - vw * f.MassTw, -maxW, maxW);
        float d1 = j1 - f.Jt1, d2 = j2 - f.Jt2, dw = jw - f.Jtw;
        f.Jt1 = j1; f.Jt2 = j2; f.Jtw = jw;
        ApplyFriction(ref f, d1, d2, dw);
    }

    private static void SolvePosition(ref SolverContact c)
    {
        if (c.TargetP <= 0f) return;
        var a = c.A; var b = c.B;
        float vn = 0f;
        if (a is not null) vn += Vector3.Dot(a.pseudoV, c.N) + Vector3.Dot(a.pseudoW, c.RaN);
        if (b is not null) vn -= Vector3.Dot(b.pseudoV, c.N) + Vector3.Dot(b.pseudoW, c.RbN);
        float jp = MathF.Max(c.Jp + (c.TargetP - vn) * c.MassN, 0f);
        float dp = jp - c.Jp;
        c.Jp = jp;
        if (a is not null) { a.pseudoV += c.N * dp * c.LinA; a.pseudoW += c.IaN * dp; }
        if (b is not null) { b.pseudoV -= c.N * dp * c.LinB; b.pseudoW -= c.IbN * dp; }
    }

    /// <summary>Keeps the warm starts of this step's patches only: pairs that had no contact are dropped.</summary>
    public void ForgetStale()
    {
        if (warmLastCount == 0 && warmNextCount == 0) return;
        (warmLast, warmNext) = (warmNext, warmLast);
        warmLastCount = warmNextCount;
        warmNextCount = 0;
        warmIndex.Reset(warmLastCount);
        for (int i = 0; i < warmLastCount; i++) warmIndex.Add(warmLast[i].Key, i);
    }

    /// <summary>Empties the per-step scratch (contacts, patches, pairs of the last step), which still points at the bodies and colliders it saw.</summary>
    public void ForgetStep()
    {
        Array.Clear(contacts);
        Array.Clear(patches);
        Array.Clear(deferred);
        Array.Clear(candidates);
        contactCount = patchCount = deferredCount = candidateCount = 0;
        buildTracker = null;
    }

    public void Clear()
    {
        warmLastCount = warmNextCount = 0;
        warmIndex.Reset(0);
        Array.Clear(deferred);
        deferredCount = 0;
        contactCount = patchCount = 0;
    }

    private static Vector3 InvInertia(PhysicsBody b, Vector3 x) => PhysicsWorld.InvInertia(b, x);

    private struct SolverContact
    {
        public PhysicsBody? A, B;
        public Vector3 Point, N, RaN, IaN, LinA, RbN, IbN, LinB;
        public float MassN, Target, TargetP, Jn, Jp;
    }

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

    [InlineArray(Narrowphase.MaxContacts)]
    private struct ImpulseArray { private float element; }

    [InlineArray(Narrowphase.MaxContacts)]
    private struct PointArray { private Vector3 element; }

    private struct WarmStartData
    {
        public long Key;
        public int Count;
        public Vector3 Friction;
        public float Twist;
        public ImpulseArray Jn;
        public PointArray Points;
    }
}
