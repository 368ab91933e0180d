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
    private readonly RawContact[] scratch = new RawContact[Narrowphase.MaxContacts];
    private PairState[] pairs = new PairState[256];      // remembered pairs, oldest first
    private int pairCount;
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
        if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
        while (touchPointCount + points.Length > touchPoints.Length) Array.Resize(ref touchPoints, touchPoints.Length * 2);
        points.CopyTo(touchPoints.AsSpan(touchPointCount));
        touches[touchCount] = new Touch { A = a, B = b, Kind = kind, PointStart = touchPointCount, PointCount = points.Length, Touching = true, Patch = -1 };
        touchPointCount += points.Length;
        return touchCount++;
    }

    /// <summary>Touches of the pairs tested at the new poses: triggers and contacts with kinematic bodies.</summary>
    public void TestDeferred(ReadOnlySpan<ColliderPair> deferred)
    {
        for (int p = 0; p < deferred.Length; p++)
        {
            var (a, b) = (deferred[p].A, deferred[p].B);
            if (!a.InWorld || !b.InWorld) continue;
            if (!Geometry.Overlaps(a.shape.Min - new Vector3(PhysicsWorld.ContactOffset), a.shape.Max + new Vector3(PhysicsWorld.ContactOffset), b.shape.Min, b.shape.Max)) continue;
            int t;
            if (a.IsTrigger || b.IsTrigger)
            {
                // A trigger needs only the overlap, no contact points.
                if (!Narrowphase.Touching(in a.shape, in b.shape, scratch)) continue;
                t = AddTouch(a, b, PairKind.Trigger, ReadOnlySpan<RawContact>.Empty);
            }
            else
            {
                int n = Narrowphase.Collide(in a.shape, in b.shape, PhysicsWorld.ContactOffset, scratch);
                if (n == 0) continue;
                t = AddTouch(a, b, PairKind.Collision, scratch.AsSpan(0, n));
            }
            touches[t].RelativeVelocity = (a.body?.velocity ?? Vector3.Zero) - (b.body?.velocity ?? Vector3.Zero);
        }
    }

    /// <summary>Enter, stay and exit events from this step's touches against the pairs of the last step.</summary>
    public void UpdatePairs(int stepIndex)
    {
        eventCount = 0;
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly var t = ref touches[i];
            if (!t.Touching) continue;
            long key = PairKey(t.A, t.B);
            int slot = pairIndex.Find(key);
            if (slot < 0)
            {
                if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                pairIndex.Add(key, pairCount);
                pairs[pairCount++] = new PairState { A = t.A, B = t.B, Key = key, Kind = t.Kind, Step = stepIndex };
                AddEvent(t.A, t.B, t.Kind, Phase.Enter, i);
                continue;
            }
            ref var st = ref pairs[slot];
            if (st.Kind != t.Kind)
            {
                // Became (or stopped being) a trigger while touching: the old kind ends, the new begins.
                AddEvent(st.A, st.B, st.Kind, Phase.Exit, -1);
                st = new PairState { A = t.A, B = t.B, Key = key, Kind = t.Kind, Step = stepIndex };
                AddEvent(t.A, t.B, t.Kind, Phase.Enter, i);
            }
            else
            {
                st.Step = stepIndex;
                if (t.Kind == PairKind.Trigger) AddEvent(st.A, st.B, t.Kind, Phase.Stay, i);
            }
        }
        // Pairs not touched this step end: exit events in the order the pairs began.
        int kept = 0;
        for (int i = 0; i < pairCount; i++)
        {
            ref readonly var st = ref pairs[i];
            if (st.Step != stepIndex) { AddEvent(st.A, st.B, st.Kind, Phase.Exit, -1); continue; }
            if (kept != i) pairs[kept] = st;
            kept++;
        }
        Compact(kept);
    }

    /// <summary>Drops the pairs past <paramref name="kept"/> and re-indexes the rest when any went.</summary>
    private void Compact(int kept)
    {
        if (kept == pairCount) return;
        Array.Clear(pairs, kept, pairCount - kept);
        pairCount = kept;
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
        int kept = 0;
        for (int i = 0; i < pairCount; i++)
        {
            ref readonly var st = ref pairs[i];
            if (st.A.id == id || st.B.id == id) continue;
            if (kept != i) pairs[kept] = st;
            kept++;
        }
        Compact(kept);
    }

    public void Clear()
    {
        Array.Clear(pairs, 0, pairCount);
        pairCount = 0;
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
