using System.Runtime.InteropServices;

namespace Aquila.Platform.Physics;

/// <summary>The two kinds of remembered pair: trigger overlaps and solid collisions.</summary>
internal enum PairKind : byte { Trigger = 1, Collision = 2 }

/// <summary>
/// Pair tracking and callbacks: the touches of one step (solid contacts from the solver, trigger
/// and kinematic overlaps from the pass after the move), the pairs remembered from the step
/// before, and the enter/stay/exit events delivered to the behaviours.
/// </summary>
internal sealed class ContactTracker
{
    private Touch[] touches = new Touch[256];
    private int touchCount;
    private RawContact[] touchPoints = new RawContact[512];
    private int touchPointCount;
    private PendingEvent[] events = new PendingEvent[128];
    private int eventCount;
    private PairState[] pairs = new PairState[256];      // remembered pairs, oldest first; A is null in an empty slot
    private int slotCount, pairCount;
    private readonly PairIndex pairIndex = new();        // pair key -> slot in pairs

    /// <summary>Touching or overlapping pairs remembered from the last step.</summary>
    public int PairCount => pairCount;
    public int TouchCount => touchCount;

    public ref Touch TouchAt(int i) => ref touches[i];

    public void BeginStep()
    {
        touchCount = 0;
        touchPointCount = 0;
    }

    public static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public int AddTouch(Collider a, Collider b, PairKind kind, ReadOnlySpan<RawContact> points)
    {
        ReserveTouches(1, points.Length, out int t, out int firstPoint);
        WriteTouch(t, a, b, kind, firstPoint, points);
        return t;
    }

    /// <summary>Appends room for touches and their points, to be filled by <see cref="WriteTouch"/> (from any thread).</summary>
    public void ReserveTouches(int count, int pointCount, out int first, out int firstPoint)
    {
        if (touchCount + count > touches.Length) Array.Resize(ref touches, Math.Max(touches.Length * 2, touchCount + count));
        if (touchPointCount + pointCount > touchPoints.Length) Array.Resize(ref touchPoints, Math.Max(touchPoints.Length * 2, touchPointCount + pointCount));
        first = touchCount;
        firstPoint = touchPointCount;
        touchCount += count;
        touchPointCount += pointCount;
    }

    public ref Touch WriteTouch(int t, Collider a, Collider b, PairKind kind, int firstPoint, ReadOnlySpan<RawContact> points)
    {
        points.CopyTo(touchPoints.AsSpan(firstPoint));
        touches[t] = new Touch { A = a, B = b, Key = PairKey(a, b), Kind = kind, PointStart = firstPoint, PointCount = points.Length, Touching = true, Patch = -1 };
        return ref touches[t];
    }

    private readonly StepChunks chunks;
    private readonly Action<int> testDeferredChunk, writeDeferredChunk, findPairsChunk, pairEventsChunk;
    // The deferred pairs of a step: per pair whether it touches and where its points are in the
    // buffer of its chunk; per chunk how many touches and points it adds, and from where.
    private ColliderPair[] deferred = Array.Empty<ColliderPair>();
    private int deferredCount;
    private int[] deferredPoints = new int[128];         // -1: no touch; else the number of contact points
    private int[] deferredPointStart = new int[128];
    private readonly ChunkBuffers<RawContact> chunkPoints = new(Narrowphase.MaxContacts * 2);
    private ChunkTouches[] chunkTouches = new ChunkTouches[16];
    private int[] knownSlots = new int[256];             // per touch: the slot of its pair, or -1 for a new pair

    private struct ChunkTouches
    {
        public int Touches, Points, FirstTouch, FirstPoint;
    }

    private ChunkPairs[] chunkPairs = new ChunkPairs[16];

    /// <summary>The events and new pairs one chunk of touches makes, and where they go.</summary>
    private struct ChunkPairs
    {
        public int Events, NewPairs, FirstEvent, FirstSlot;
    }

    public ContactTracker(StepChunks chunks)
    {
        this.chunks = chunks;
        testDeferredChunk = TestDeferredChunk;
        writeDeferredChunk = WriteDeferredChunk;
        findPairsChunk = FindPairsChunk;
        pairEventsChunk = PairEventsChunk;
    }

    /// <summary>
    /// Touches of the pairs tested at the new poses: triggers and contacts with kinematic bodies.
    /// The pairs are tested in chunks, then each chunk writes its touches at its place in pair order.
    /// </summary>
    public void TestDeferred(ColliderPair[] pairs, int count)
    {
        deferred = pairs;
        deferredCount = count;
        if (deferredPoints.Length < count)
        {
            deferredPoints = new int[Math.Max(count, deferredPoints.Length * 2)];
            deferredPointStart = new int[deferredPoints.Length];
        }
        int chunkCount = chunks.Count(count);
        if (chunkTouches.Length < chunkCount) chunkTouches = new ChunkTouches[Math.Max(chunkCount, chunkTouches.Length * 2)];
        chunkPoints.Prepare(chunkCount);
        chunks.Run(count, testDeferredChunk);
        int newTouches = 0, newPoints = 0;
        for (int c = 0; c < chunkCount; c++)
        {
            ref var t = ref chunkTouches[c];
            t.FirstTouch = newTouches;
            t.FirstPoint = newPoints;
            newTouches += t.Touches;
            newPoints += t.Points;
        }
        ReserveTouches(newTouches, newPoints, out deferredFirstTouch, out deferredFirstPoint);
        chunks.Run(count, writeDeferredChunk);
        deferred = Array.Empty<ColliderPair>();
    }

    private int deferredFirstTouch, deferredFirstPoint;

    /// <summary>Which deferred pairs of one chunk touch: a trigger needs only the overlap, no contact points.</summary>
    private void TestDeferredChunk(int chunk)
    {
        chunks.Range(chunk, deferredCount, out int start, out int end);
        Span<RawContact> local = stackalloc RawContact[Narrowphase.MaxContacts];
        var pairs = deferred;
        var buffer = chunkPoints[chunk];
        var off = new Vector3(PhysicsWorld.ContactOffset);
        int touchesHere = 0, used = 0;
        for (int p = start; p < end; p++)
        {
            var (a, b) = (pairs[p].A, pairs[p].B);
            int points = -1;
            if (a.InWorld && b.InWorld && Geometry.Overlaps(a.shape.Min - off, a.shape.Max + off, b.shape.Min, b.shape.Max))
            {
                if (a.IsTrigger || b.IsTrigger)
                {
                    if (Narrowphase.Touching(in a.shape, in b.shape, local)) points = 0;
                }
                else
                {
                    if (used + Narrowphase.MaxContacts > buffer.Length) buffer = chunkPoints.Grow(chunk, used + Narrowphase.MaxContacts);
                    int n = Narrowphase.Collide(in a.shape, in b.shape, PhysicsWorld.ContactOffset, buffer.AsSpan(used, Narrowphase.MaxContacts));
                    if (n > 0) { points = n; deferredPointStart[p] = used; used += n; }
                }
            }
            deferredPoints[p] = points;
            if (points >= 0) touchesHere++;
        }
        chunkTouches[chunk].Touches = touchesHere;
        chunkTouches[chunk].Points = used;
    }

    private void WriteDeferredChunk(int chunk)
    {
        chunks.Range(chunk, deferredCount, out int start, out int end);
        var pairs = deferred;
        var buffer = chunkPoints[chunk];
        ref readonly var place = ref chunkTouches[chunk];
        int t = deferredFirstTouch + place.FirstTouch, point = deferredFirstPoint + place.FirstPoint;
        for (int p = start; p < end; p++)
        {
            int n = deferredPoints[p];
            if (n < 0) continue;
            var (a, b) = (pairs[p].A, pairs[p].B);
            ref var touch = ref WriteTouch(t++, a, b, n == 0 ? PairKind.Trigger : PairKind.Collision, point, new ReadOnlySpan<RawContact>(buffer, n == 0 ? 0 : deferredPointStart[p], n));
            touch.RelativeVelocity = (a.body?.velocity ?? Vector3.Zero) - (b.body?.velocity ?? Vector3.Zero);
            point += n;
        }
    }

    /// <summary>
    /// Enter, stay and exit events from this step's touches against the pairs of the last step.
    /// Each touch is a different pair (the broad phase reports a pair once), so the touches are
    /// matched with the remembered pairs in chunks: a first pass finds each pair's slot and counts
    /// the events and new pairs of each chunk, a second writes them at their places in touch order.
    /// </summary>
    public void UpdatePairs(int stepIndex)
    {
        updateStep = stepIndex;
        if (knownSlots.Length < touchCount) knownSlots = new int[Math.Max(touchCount, knownSlots.Length * 2)];
        int chunkCount = chunks.Count(touchCount);
        if (chunkPairs.Length < chunkCount) chunkPairs = new ChunkPairs[Math.Max(chunkCount, chunkPairs.Length * 2)];
        chunks.Run(touchCount, findPairsChunk);
        int newEvents = 0, newPairs = 0;
        for (int c = 0; c < chunkCount; c++)
        {
            ref var t = ref chunkPairs[c];
            t.FirstEvent = newEvents;
            t.FirstSlot = slotCount + newPairs;
            newEvents += t.Events;
            newPairs += t.NewPairs;
        }
        if (events.Length < newEvents) events = new PendingEvent[Math.Max(newEvents, events.Length * 2)];
        if (pairs.Length < slotCount + newPairs) Array.Resize(ref pairs, Math.Max(slotCount + newPairs, pairs.Length * 2));
        eventCount = newEvents;
        chunks.Run(touchCount, pairEventsChunk);
        for (int i = slotCount; i < slotCount + newPairs; i++) pairIndex.Add(pairs[i].Key, i);
        slotCount += newPairs;
        pairCount += newPairs;
        // Pairs not touched this step end: exit events in the order the pairs began. Their slots
        // are left empty until there are many, then the list is closed up and indexed anew.
        for (int i = 0; i < slotCount; i++)
        {
            ref readonly var st = ref pairs[i];
            if (st.A is null || st.Step == stepIndex) continue;
            AddEvent(st.A, st.B, st.Kind, Phase.Exit, -1);
            Drop(i);
        }
        CompactWhenSparse();
    }

    private int updateStep;

    /// <summary>Slots of the touched pairs of one chunk (-1: new), and how many events and new pairs they make.</summary>
    private void FindPairsChunk(int chunk)
    {
        chunks.Range(chunk, touchCount, out int start, out int end);
        int eventsHere = 0, newHere = 0;
        for (int i = start; i < end; i++)
        {
            ref readonly var t = ref touches[i];
            if (!t.Touching) { knownSlots[i] = -1; continue; }
            int slot = pairIndex.Find(t.Key);
            knownSlots[i] = slot;
            if (slot < 0) { eventsHere++; newHere++; }
            else if (pairs[slot].Kind != t.Kind) eventsHere += 2;
            else if (t.Kind == PairKind.Trigger) eventsHere++;
        }
        chunkPairs[chunk].Events = eventsHere;
        chunkPairs[chunk].NewPairs = newHere;
    }

    private void PairEventsChunk(int chunk)
    {
        chunks.Range(chunk, touchCount, out int start, out int end);
        ref readonly var place = ref chunkPairs[chunk];
        int e = place.FirstEvent, fresh = place.FirstSlot, stepIndex = updateStep;
        for (int i = start; i < end; i++)
        {
            ref readonly var t = ref touches[i];
            if (!t.Touching) continue;
            int slot = knownSlots[i];
            if (slot < 0)
            {
                pairs[fresh++] = new PairState { A = t.A, B = t.B, Key = t.Key, Kind = t.Kind, Step = stepIndex };
                events[e++] = new PendingEvent { A = t.A, B = t.B, Kind = t.Kind, Phase = Phase.Enter, Touch = i };
                continue;
            }
            ref var st = ref pairs[slot];
            if (st.Kind != t.Kind)
            {
                // Became (or stopped being) a trigger while touching: the old kind ends, the new begins.
                events[e++] = new PendingEvent { A = st.A, B = st.B, Kind = st.Kind, Phase = Phase.Exit, Touch = -1 };
                st = new PairState { A = t.A, B = t.B, Key = t.Key, Kind = t.Kind, Step = stepIndex };
                events[e++] = new PendingEvent { A = t.A, B = t.B, Kind = t.Kind, Phase = Phase.Enter, Touch = i };
            }
            else
            {
                st.Step = stepIndex;
                if (t.Kind == PairKind.Trigger) events[e++] = new PendingEvent { A = st.A, B = st.B, Kind = t.Kind, Phase = Phase.Stay, Touch = i };
            }
        }
    }

    private void Drop(int slot)
    {
        pairIndex.Remove(pairs[slot].Key);
        pairs[slot] = default;
        pairCount--;
    }

    /// <summary>Closes up the list once many slots are empty, and indexes it anew.</summary>
    private void CompactWhenSparse()
    {
        if (slotCount - pairCount <= Math.Max(256, pairCount / 2)) return;
        int kept = 0;
        for (int i = 0; i < slotCount; i++)
        {
            ref readonly var st = ref pairs[i];
            if (st.A is null) continue;
            if (kept != i) pairs[kept] = st;
            kept++;
        }
        Array.Clear(pairs, kept, slotCount - kept);
        slotCount = pairCount = kept;
        pairIndex.Reset(kept);
        for (int i = 0; i < kept; i++) pairIndex.Add(pairs[i].Key, i);
    }

    private void AddEvent(Collider a, Collider b, PairKind kind, Phase phase, int touch)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = new PendingEvent { A = a, B = b, Kind = kind, Phase = phase, Touch = touch };
    }

    /// <summary>Delivers the events of this step to the behaviours of both objects (and of their bodies).</summary>
    public void Dispatch()
    {
        if (eventCount == 0) return;
        try
        {
            for (int i = 0; i < eventCount; i++)
            {
                var e = events[i];
                if (!e.A.InWorld || !e.B.InWorld) continue;     // switched off by an earlier callback
                Deliver(in e, true);
                if (!e.A.InWorld || !e.B.InWorld) continue;
                Deliver(in e, false);
            }
        }
        finally
        {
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
        Collision? collision = null;
        DeliverToObject(obj, in e, other, toA, ref collision);
        var body = self.body;
        var bodyObj = body?.SceneObjectOrNull;
        if (bodyObj is not null && !ReferenceEquals(bodyObj, obj) && self.InWorld) DeliverToObject(bodyObj, in e, other, toA, ref collision);
    }

    private void DeliverToObject(SceneObject obj, in PendingEvent e, Collider other, bool toA, ref Collision? collision)
    {
        var comps = obj.components;
        var flag = e.Kind == PairKind.Trigger ? HookFlags.Trigger : HookFlags.Collision;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awoken || !b.hooks.Has(flag)) continue;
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
        if (e.Touch < 0 || e.Phase != Phase.Enter) return new Collision(other, Vector3.Zero, Array.Empty<ContactPoint>());
        ref readonly var t = ref touches[e.Touch];
        float s = toA ? 1f : -1f;
        var pts = t.PointCount == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[t.PointCount];
        for (int k = 0; k < pts.Length; k++)
        {
            ref readonly var rc = ref touchPoints[t.PointStart + k];
            pts[k] = new ContactPoint(rc.Point, rc.Normal * s, rc.Sep);
        }
        return new Collision(other, t.RelativeVelocity * s, pts, t.Impulse * s);
    }

    /// <summary>Forgets the pairs of a collider that left the world, without an exit.</summary>
    public void Forget(int id)
    {
        for (int i = 0; i < slotCount; i++)
        {
            ref readonly var st = ref pairs[i];
            if (st.A is not null && (st.A.id == id || st.B.id == id)) Drop(i);
        }
        CompactWhenSparse();
    }

    /// <summary>Empties the per-step scratch (touches, events, deferred pairs of the last step), which still points at the colliders it saw.</summary>
    public void ForgetStep()
    {
        Array.Clear(touches);
        Array.Clear(events);
        Array.Clear(deferred);
        touchCount = touchPointCount = eventCount = deferredCount = 0;
    }

    public void Clear()
    {
        Array.Clear(pairs, 0, slotCount);
        slotCount = pairCount = 0;
        pairIndex.Reset(0);
        Array.Clear(touches, 0, touchCount);
        touchCount = touchPointCount = 0;
    }

    private enum Phase : byte { Enter, Stay, Exit }

    private struct PairState
    {
        public Collider A, B;
        public long Key;
        public PairKind Kind;
        public int Step;
    }

    internal struct Touch
    {
        public Collider A, B;
        public long Key;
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
}
