/*
 * Turns transforms into body state at the start of a fixed step and solved state back into
 * transforms at its end. FixedStep runs PrepareBodies, ComputeMassProperties if the collider set
 * changed, IntegrateVelocities and ComputeSweptBounds, then the contact solver, then
 * IntegratePoses. Stages that split their work set shared inputs such as stepDt and hand a chunk
 * delegate to chunks.Run. Per-body results land in outcomes, indexed like bodies, and the calling
 * thread walks them in body order to log and to write transforms. Each stage reads what the one
 * before it left in the body, so the order is fixed.
 */
namespace Aquila.Platform.Physics;

// Body integration: poses are read, mass properties derived from the solid colliders, velocities
// integrated with forces, gravity and drag, swept bounds grown for the broad phase, and the solved
// velocities integrated back into poses (fast bodies swept against static colliders).
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Applies pending moves and reads each body's pose. Bodies at the top of the hierarchy without
    /// a pending move read only their own transform and are done in chunks; the others (a move
    /// writes a transform that a child body may read) follow in body order.
    /// </summary>
    private void PrepareBodies()
    {
        PrepareOutcomes();
        chunks.Run(bodies.Count, prepareChunk);
        // Skip means here that a chunk left the body for this serial pass, not that there is
        // nothing to do.
        for (int i = 0; i < bodies.Count; i++)
            if (outcomes[i].State == BodyState.Skip) Prepare(bodies[i]!);
    }

    private void PrepareChunk(int chunk)
    {
        chunks.Range(chunk, bodies.Count, out int start, out int end);
        for (int i = start; i < end; i++)
        {
            var b = bodies[i]!;
            // Without a pending move Prepare writes no transform, and without a parent the pose
            // depends on no other body, so such bodies can run in any order.
            bool alone = !b.hasMovePosition && !b.hasMoveRotation && b.Transform.parent is null;
            outcomes[i].State = alone ? BodyState.Done : BodyState.Skip;
            if (alone) Prepare(b);
        }
    }

    private static void Prepare(PhysicsBody b)
    {
        // Pending moves go into the transform before the pose is read, so pos and rot already
        // include them; clearing the flags applies each move once.
        var t = b.Transform;
        if (b.hasMovePosition) { t.Position = b.movePosition; b.hasMovePosition = false; }
        if (b.hasMoveRotation) { t.Rotation = b.moveRotation; b.hasMoveRotation = false; }
        b.pos = t.Position;
        b.rot = t.Rotation;
        b.dynamic = !b.IsKinematic;
        // CenterOfMass is in body space. With the body at (5,0,0), turned 90 degrees about Z, an
        // offset of (0,1,0) becomes (-1,0,0) and com is (4,0,0).
        b.com = b.pos + Vector3.Transform(b.CenterOfMass, b.rot);
        // PoseChunk adds these to the displacement but not to the stored velocity, so they must
        // start from zero each step.
        b.pseudoV = b.pseudoW = Vector3.Zero;
        var c = b.Constraints;
        // A frozen axis gets 0 and a free one 1, so multiplying by the mask removes motion on
        // frozen world axes.
        b.linMask = new Vector3((c & BodyConstraints.FreezePositionX) != 0 ? 0 : 1, (c & BodyConstraints.FreezePositionY) != 0 ? 0 : 1, (c & BodyConstraints.FreezePositionZ) != 0 ? 0 : 1);
        b.angMask = new Vector3((c & BodyConstraints.FreezeRotationX) != 0 ? 0 : 1, (c & BodyConstraints.FreezeRotationY) != 0 ? 0 : 1, (c & BodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);
        b.invMass = b.dynamic ? 1f / b.Mass : 0f;
    }

    /// <summary>Inertia and sweep radii from the solid colliders of each body (when the set changed).</summary>
    private void ComputeMassProperties()
    {
        // Recording the version lets FixedStep skip this method until shapesVersion moves again.
        massVersion = shapesVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]!;
            b.solidColliders = 0;
            b.sphereRadius = -1f;
            b.innerRadius = float.PositiveInfinity;
            // The box starts inside out, so the first collider's Min and Max replace both corners.
            b.localMin = new Vector3(float.PositiveInfinity);
            b.localMax = new Vector3(float.NegativeInfinity);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            var b = c.body;
            if (b is null || c.IsTrigger || c.shape.Kind is ShapeKind.None or ShapeKind.Terrain) continue;
            // For a unit quaternion the conjugate is the inverse. It takes world shapes back to
            // body space, which requires shapes already synced to the pose in pos and rot.
            var inv = Quaternion.Conjugate(b.rot);
            ref readonly var s = ref c.shape;
            Vector3 center = Vector3.Transform(s.Center - b.pos, inv), ext;
            float inner;
            switch (s.Kind)
            {
                case ShapeKind.Sphere: ext = new Vector3(s.Radius); inner = s.Radius; break;
                case ShapeKind.Capsule:
                    ext = Vector3.Abs(Vector3.Transform((s.P1 - s.P0) * 0.5f, inv)) + new Vector3(s.Radius);
                    inner = s.Radius;
                    break;
                default:
                    var rel = inv * s.Rotation;
                    // Each box axis adds its absolute direction times its half size. Half sizes
                    // (1,2,1) turned 90 degrees about Z give ext (2,1,1).
                    ext = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rel)) * s.Half.X + Vector3.Abs(Vector3.Transform(Vector3.UnitY, rel)) * s.Half.Y + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rel)) * s.Half.Z;
                    inner = MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z));
                    break;
            }
            b.localMin = Vector3.Min(b.localMin, center - ext);
            b.localMax = Vector3.Max(b.localMax, center + ext);
            b.innerRadius = MathF.Min(b.innerRadius, inner);
            // The radius survives only when the body's sole solid collider is a sphere; a second
            // collider of whatever kind sets it back to -1.
            b.sphereRadius = b.solidColliders == 0 && s.Kind == ShapeKind.Sphere ? s.Radius : -1f;
            b.solidColliders++;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]!;
            // A body without solid colliders is treated as a unit cube, so it still has a usable
            // inertia: (0.25 + 0.25) / 3 = 1/6 per unit mass on each axis.
            if (b.solidColliders == 0)
            {
                b.localMin = new Vector3(-0.5f);
                b.localMax = new Vector3(0.5f);
                b.innerRadius = 0.5f;
            }
            // Inertia is per unit mass: 0.4 r² for a lone sphere (radius 0.5 gives 0.1), otherwise
            // that of a solid box with half sizes h. The 0.01 floor keeps a flat box from giving
            // zero, which VelocityChunk would divide by.
            var h = Vector3.Max((b.localMax - b.localMin) * 0.5f, new Vector3(0.01f));
            b.unitInertia = b.solidColliders == 1 && b.sphereRadius > 0f
                ? new Vector3(0.4f * b.sphereRadius * b.sphereRadius)
                : new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y) / 3f;
            b.innerRadius = MathF.Max(b.innerRadius, 0.01f);
            // Distance from the body's position to the farthest possible corner of its box;
            // SweptChunk uses it to bound how far a turning body's surface can travel.
            b.boundRadius = Vector3.Max(Vector3.Abs(b.localMin), Vector3.Abs(b.localMax)).Length();
        }
    }

    /// <summary>
    /// Chunk delegates receive only a chunk index, so gravity and the time step reach them through
    /// these fields, set before chunks.Run.
    /// </summary>
    private Vector3 g;
    private float stepDt;
    // Per body, written by the chunks of a stage and read in body order after it.
    private BodyOutcome[] outcomes = new BodyOutcome[64];
    private int nonFiniteBodies;

    private enum BodyState : byte { Skip, Done, NonFinite }

    private struct BodyOutcome
    {
        public BodyState State;
        public Vector3 Value;          // the non-finite value, or the new position
        public Quaternion Rotation;    // the new rotation
    }

    /// <summary>
    /// Growing at least doubles the array (65 bodies turn 64 slots into 128) and copies nothing.
    /// Old entries are not cleared either, so a stage must write State for each body before reading
    /// it.
    /// </summary>
    private void PrepareOutcomes()
    {
        if (outcomes.Length < bodies.Count) outcomes = new BodyOutcome[Math.Max(bodies.Count, outcomes.Length * 2)];
        nonFiniteBodies = 0;
    }

    private void IntegrateVelocities(float dt)
    {
        g = Gravity;
        stepDt = dt;
        PrepareOutcomes();
        chunks.Run(bodies.Count, velocityChunk);
        if (nonFiniteBodies == 0) return;
        for (int i = 0; i < bodies.Count; i++)
            if (outcomes[i].State == BodyState.NonFinite) bodies[i]!.ReportNonFinite("velocity", outcomes[i].Value);
    }

    private void VelocityChunk(int chunk)
    {
        chunks.Range(chunk, bodies.Count, out int start, out int end);
        float dt = stepDt;
        for (int i = start; i < end; i++)
        {
            var b = bodies[i]!;
            outcomes[i].State = BodyState.Done;
            // Forces given to a kinematic body are dropped, so they cannot pile up and act at once
            // when it becomes dynamic.
            if (!b.dynamic) { b.ClearAccumulators(); continue; }
            float m = b.Mass;
            b.invInertia = b.FreezeRotation ? Vector3.Zero : Vector3.One / (b.unitInertia * m);
            // Forces scale with dt and 1/m, accelerations with dt, impulses with 1/m, and velocity
            // changes with neither. With m = 2 and dt = 0.02, a force of 10 adds 0.1 while an
            // impulse of 10 adds 5.
            var v = b.velocity + ((b.UseGravity ? g : Vector3.Zero) + b.accForce / m + b.accAccel) * dt + b.accImpulse / m + b.accDeltaV;
            var w = b.angularVelocity + InvInertia(b, b.accTorque * dt + b.accAngImpulse) + (b.accAngAccel * dt + b.accAngDeltaV) * b.angMask;
            // The clamp lets strong drag stop a body but not reverse it: drag 60 at dt 0.02 would
            // give a factor of -0.2 and gives 0 instead.
            v *= MathF.Max(0f, 1f - b.Drag * dt);
            w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
            float wl = w.Length(), wmax = b.MaxAngularVelocity;
            if (wl > wmax && wl > 0f) w *= wmax / wl;
            v *= b.linMask;
            w *= b.angMask;
            // Cleared before the finite check, so a bad force is not applied again on the next
            // step.
            b.ClearAccumulators();
            if (!Mathx.IsFinite(v) || !Mathx.IsFinite(w))
            {
                // Logged after the stage, in body order.
                outcomes[i].State = BodyState.NonFinite;
                outcomes[i].Value = v;
                // Chunks may run on several threads, hence the atomic increment; a count of zero
                // lets the caller skip the logging pass.
                Interlocked.Increment(ref nonFiniteBodies);
                v = b.goodVelocity;
                w = b.goodAngularVelocity;
            }
            b.velocity = v;
            b.angularVelocity = w;
        }
    }

    /// <summary>World inverse inertia applied to a vector (zero on frozen rotation axes).</summary>
    internal static Vector3 InvInertia(PhysicsBody b, Vector3 x)
    {
        // Inertia is diagonal only in body space, so x is turned into that frame, scaled per axis
        // and turned back. Frozen world axes are masked last, because the rotation can mix them
        // back in.
        if (b.invInertia == Vector3.Zero || x == Vector3.Zero) return Vector3.Zero;
        var local = Vector3.Transform(x, Quaternion.Conjugate(b.rot)) * b.invInertia;
        return Vector3.Transform(local, b.rot) * b.angMask;
    }

    private void ComputeSweptBounds(float dt)
    {
        stepDt = dt;
        chunks.Run(colliders.Count, sweptChunk);
    }

    private void SweptChunk(int chunk)
    {
        chunks.Range(chunk, colliders.Count, out int start, out int end);
        float dt = stepDt;
        var off = new Vector3(ContactOffset);
        for (int i = start; i < end; i++)
        {
            var c = colliders[i]!;
            var b = c.body;
            if (b is not null && b.dynamic && !c.IsTrigger)
            {
                var move = b.velocity * dt;
                // Angular speed times dt times the bounding radius is the longest arc a surface
                // point can travel: 10 rad/s at dt 0.02 and radius 0.5 gives 0.1.
                float spin = b.angularVelocity.Length() * dt * b.boundRadius;
                c.margin = move.Length() + spin + ContactOffset;
                var grow = new Vector3(spin + ContactOffset);
                // Covers the box at the start and at the end of the move, then widens it on each
                // side for spin and contact offset.
                c.sweptMin = Vector3.Min(c.shape.Min, c.shape.Min + move) - grow;
                c.sweptMax = Vector3.Max(c.shape.Max, c.shape.Max + move) + grow;
            }
            else if (b is not null && b.dynamic)
            {
                // A trigger on a dynamic body is tested after the move: cover where it will be.
                var move = b.velocity * dt;
                c.margin = 0f;
                c.sweptMin = Vector3.Min(c.shape.Min, c.shape.Min + move) - off;
                c.sweptMax = Vector3.Max(c.shape.Max, c.shape.Max + move) + off;
            }
            else
            {
                // Static and kinematic colliders get no velocity growth; they were already brought
                // to this step's pose before this stage.
                c.margin = ContactOffset;
                c.sweptMin = c.shape.Min - off;
                c.sweptMax = c.shape.Max + off;
            }
        }
    }

    /// <summary>
    /// New poses from the solved velocities. They are worked out in chunks (each body reads only
    /// its own state and the static colliders) and written to the transforms in body order.
    /// </summary>
    private void IntegratePoses(float dt)
    {
        stepDt = dt;
        PrepareOutcomes();
        chunks.Run(bodies.Count, poseChunk);
        for (int i = 0; i < bodies.Count; i++)
        {
            ref readonly var o = ref outcomes[i];
            if (o.State == BodyState.Skip) continue;
            var b = bodies[i]!;
            // The transform keeps its last pose and the velocities return to the last good pair,
            // so one bad step does not spread.
            if (o.State == BodyState.NonFinite)
            {
                b.ReportNonFinite("position", o.Value);
                b.velocity = b.goodVelocity;
                b.angularVelocity = b.goodAngularVelocity;
                continue;
            }
            // Saved only after the pose proved finite; VelocityChunk and the branch above fall
            // back to these values.
            b.goodVelocity = b.velocity;
            b.goodAngularVelocity = b.angularVelocity;
            var t = b.Transform;
            if (o.Value != b.pos) t.Position = o.Value;
            if (o.Rotation != b.rot) t.Rotation = o.Rotation;
        }
    }

    private void PoseChunk(int chunk)
    {
        chunks.Range(chunk, bodies.Count, out int start, out int end);
        float dt = stepDt;
        for (int i = start; i < end; i++)
        {
            var b = bodies[i]!;
            ref var o = ref outcomes[i];
            if (!b.dynamic) { o.State = BodyState.Skip; continue; }
            var disp = (b.velocity + b.pseudoV) * dt * b.linMask;
            float dl = disp.Length();
            // Sweeping starts once the step exceeds half the inner radius. With radius 0.5 and dt
            // 0.02 that is a speed above 12.5.
            if (b.solidColliders > 0 && dl > b.innerRadius * 0.5f) disp = SweepFast(b, disp, dl);
            var w = (b.angularVelocity + b.pseudoW) * b.angMask;
            var rot = b.rot;
            float angle = w.Length() * dt;
            // The threshold avoids dividing by a zero length, and normalizing stops rounding
            // errors from building up over many steps.
            if (angle > 1e-9f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * b.rot);
            var com = b.com + disp;
            // The body turns about its centre of mass, so the position follows from it. At the
            // origin with CenterOfMass (0,1,0), half a turn about Z leaves com at (0,1,0) and
            // moves the position to (0,2,0).
            var pos = com - Vector3.Transform(b.CenterOfMass, rot);
            o.State = Mathx.IsFinite(pos) && Mathx.IsFinite(rot) ? BodyState.Done : BodyState.NonFinite;
            o.Value = pos;
            o.Rotation = rot;
        }
    }

    /// <summary>Keeps a fast body's centre from crossing a static surface within one step.</summary>
    private Vector3 SweepFast(PhysicsBody b, Vector3 disp, float dl)
    {
        var dir = disp / dl;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = dl;
        Vector3 bestN = default;
        bool hit = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            // Colliders with a body are left out, so this reads no state that another chunk may be
            // changing.
            if (c.body is not null || c.IsTrigger) continue;
            if (!Geometry.RayAabb(b.com, inv, c.shape.Min, c.shape.Max, best)) continue;
            if (ShapeQueries.Ray(in c.shape, b.com, dir, best, 0f, out float t, out var n) && t < best)
            {
                best = t; bestN = n; hit = true;
            }
        }
        if (!hit) return disp;
        // A negative value means motion into the surface, and only that part is removed: velocity
        // (3,-40,0) on normal (0,1,0) becomes (3,0,0), so sliding continues.
        float into = Vector3.Dot(b.velocity, bestN);
        if (into < 0f) b.velocity -= bestN * into;
        // Stops the centre one inner radius short of the hit. A hit at 2 with radius 0.5 allows
        // 1.5; a hit closer than the radius allows no movement, never a step backwards.
        return dir * MathF.Max(best - b.innerRadius, 0f);
    }
}
