/*
 * Turns a pair of world shapes into contact points, or into a plain yes or no for triggers.
 * Collide picks a routine by the two shape kinds; the mixed-kind routines exist for one order
 * only, and the opposite order swaps the arguments and flips the normals afterwards. Spheres are
 * the building block: a capsule is tested as spheres placed along its axis, while boxes use sample
 * points against terrain and separating axes against each other. Results go into the caller's span
 * and the returned count says how many entries are valid. Touching repeats the sphere and capsule
 * conditions without building contacts, so the two paths must be changed together.
 */
namespace Aquila.Platform.Physics;

/// <summary>One contact of a shape pair: normal from B towards A (A is pushed along it), signed gap.</summary>
internal struct RawContact
{
    /// <summary>
    /// Midway between the two surfaces, except when a sphere's centre is inside a box: then it lies
    /// on the box face the sphere leaves through.
    /// </summary>
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Negative while the shapes overlap; positive, up to the margin, for a predictive contact.
    /// </summary>
    public float Sep;
}

/// <summary>
/// Contact generation between two world shapes. Contacts are produced while the gap is below
/// <c>margin</c> (predictive contacts keep fast bodies from passing through). The terrain is
/// solid below its surface, so a point under it always gets pushed up.
/// </summary>
internal static class Narrowphase
{
    /// <summary>
    /// Covers the largest result of the routines below: 15 test points for a box on terrain, 8
    /// clipped corners for two boxes, 3 spheres for a capsule. Callers size their spans with it, so
    /// raise it if a routine gains points.
    /// </summary>
    public const int MaxContacts = 16;

    /// <summary>
    /// Writes contacts from o[0] on and returns their count. o must hold at least one entry,
    /// because the edge contact of two boxes writes o[0] without a length test. Kind pairs without
    /// a case, such as terrain against terrain, leave the switch and return 0.
    /// </summary>
    public static int Collide(in WorldShape a, in WorldShape b, float margin, Span<RawContact> o)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return SpheresOut(a.Center, a.Radius, b.Center, b.Radius, margin, o, 0);
                    // A capsule is every point within its radius of the axis, so against a sphere
                    // it acts as a sphere at the axis point nearest the other centre.
                    case ShapeKind.Capsule: return SpheresOut(a.Center, a.Radius, Geometry.ClosestOnSegment(b.P0, b.P1, a.Center), b.Radius, margin, o, 0);
                    case ShapeKind.Box: return SphereBox(a.Center, a.Radius, in b, margin, o, 0);
                    case ShapeKind.Terrain: return SphereTerrain(a.Center, a.Radius, b.Field!, margin, o, 0);
                }
                break;
            case ShapeKind.Capsule:
                switch (b.Kind)
                {
                    // The arguments are swapped, so the normal comes out pointing from a to b;
                    // Flip restores the B towards A rule.
                    case ShapeKind.Sphere: return Flip(SpheresOut(b.Center, b.Radius, Geometry.ClosestOnSegment(a.P0, a.P1, b.Center), a.Radius, margin, o, 0), o);
                    case ShapeKind.Capsule:
                        // One nearest pair of axis points gives one contact, even for capsules
                        // lying side by side.
                        Geometry.ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                        return SpheresOut(ca, a.Radius, cb, b.Radius, margin, o, 0);
                    case ShapeKind.Box: return CapsuleBox(in a, in b, margin, o);
                    case ShapeKind.Terrain: return CapsuleTerrain(in a, b.Field!, margin, o);
                }
                break;
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return Flip(SphereBox(b.Center, b.Radius, in a, margin, o, 0), o);
                    case ShapeKind.Capsule: return Flip(CapsuleBox(in b, in a, margin, o), o);
                    case ShapeKind.Box: return BoxBox(in a, in b, margin, o);
                    case ShapeKind.Terrain: return BoxTerrain(in a, b.Field!, margin, o);
                }
                break;
            case ShapeKind.Terrain:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return Flip(SphereTerrain(b.Center, b.Radius, a.Field!, margin, o, 0), o);
                    case ShapeKind.Capsule: return Flip(CapsuleTerrain(in b, a.Field!, margin, o), o);
                    case ShapeKind.Box: return Flip(BoxTerrain(in b, a.Field!, margin, o), o);
                }
                break;
        }
        return 0;
    }

    /// <summary>Whether the two shapes overlap (gap below <paramref name="margin"/>).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b, float margin, Span<RawContact> scratch) =>
        Collide(in a, in b, margin, scratch) > 0;

    /// <summary>
    /// Whether <see cref="Collide"/> with a zero margin finds any contact, without making them:
    /// triggers need only this. Each shape pair stops at its first contact point.
    /// </summary>
    public static bool Touching(in WorldShape a, in WorldShape b, Span<RawContact> scratch)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return SpheresTouch(a.Center, a.Radius, b.Center, b.Radius);
                    case ShapeKind.Capsule: return SpheresTouch(a.Center, a.Radius, Geometry.ClosestOnSegment(b.P0, b.P1, a.Center), b.Radius);
                    case ShapeKind.Box: return SphereTouchesBox(a.Center, a.Radius, in b);
                }
                break;
            case ShapeKind.Capsule:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return SpheresTouch(b.Center, b.Radius, Geometry.ClosestOnSegment(a.P0, a.P1, b.Center), a.Radius);
                    case ShapeKind.Capsule:
                        Geometry.ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                        return SpheresTouch(ca, a.Radius, cb, b.Radius);
                    case ShapeKind.Box: return CapsuleTouchesBox(in a, in b);
                }
                break;
            case ShapeKind.Box:
                switch (b.Kind)
                {
                    case ShapeKind.Sphere: return SphereTouchesBox(b.Center, b.Radius, in a);
                    case ShapeKind.Capsule: return CapsuleTouchesBox(in b, in a);
                }
                break;
        }
        // Box against box and pairs with terrain have no short form: the full contact routine
        // runs, and whatever it leaves in scratch has no further use. The other pairs return above
        // without writing to scratch.
        return Collide(in a, in b, 0f, scratch) > 0;
    }

    /// <summary>
    /// The same subtraction order and strict comparison as SpheresOut with a zero margin, so both
    /// agree on borderline pairs: a gap of exactly 0 is no touch.
    /// </summary>
    private static bool SpheresTouch(Vector3 ca, float ra, Vector3 cb, float rb) => (ca - cb).Length() - ra - rb < 0f;

    /// <summary>The contact condition of <see cref="SphereBox"/> with a zero margin.</summary>
    private static bool SphereTouchesBox(Vector3 c, float r, in WorldShape box)
    {
        var d = c - box.Center;
        float lx = Vector3.Dot(d, box.Ax), ly = Vector3.Dot(d, box.Ay), lz = Vector3.Dot(d, box.Az);
        var h = box.Half;
        // A centre inside the box touches whatever the radius, just as SphereBox then adds its
        // contact without a margin test.
        if (MathF.Abs(lx) <= h.X && MathF.Abs(ly) <= h.Y && MathF.Abs(lz) <= h.Z) return true;
        var q = box.Center + box.Ax * Math.Clamp(lx, -h.X, h.X) + box.Ay * Math.Clamp(ly, -h.Y, h.Y) + box.Az * Math.Clamp(lz, -h.Z, h.Z);
        return (c - q).Length() - r < 0f;
    }

    /// <summary>The contact condition of <see cref="CapsuleBox"/> with a zero margin: any of its three test spheres.</summary>
    private static bool CapsuleTouchesBox(in WorldShape cap, in WorldShape box)
    {
        if (SphereTouchesBox(cap.P0, cap.Radius, in box)) return true;
        // With an axis shorter than 1e-4 both ends are practically one sphere, which the line
        // above has already tested.
        if ((cap.P1 - cap.P0).LengthSquared() < 1e-8f) return false;
        if (SphereTouchesBox(cap.P1, cap.Radius, in box)) return true;
        var s = (cap.P0 + cap.P1) * 0.5f;
        // The start point, the number of rounds and the tolerance must stay equal to those in
        // CapsuleBox; otherwise a trigger and a solid pair in the same pose could disagree.
        for (int it = 0; it < 4; it++) s = Geometry.ClosestOnSegment(cap.P0, cap.P1, box.ClosestOnBox(s));
        float tol = cap.Radius * 0.25f + 1e-3f;
        return Vector3.DistanceSquared(s, cap.P0) > tol * tol && Vector3.DistanceSquared(s, cap.P1) > tol * tol
            && SphereTouchesBox(s, cap.Radius, in box);
    }

    private static int Flip(int n, Span<RawContact> o)
    {
        // Only the first n entries belong to this result; the rest of the span may hold old data.
        for (int i = 0; i < n; i++) o[i].Normal = -o[i].Normal;
        return n;
    }

    /// <summary>
    /// k is the next free index in o, and the return value is the new count. Passing one call's
    /// result to the next appends contacts; a full span or a gap at or above the margin returns k
    /// unchanged.
    /// </summary>
    private static int SpheresOut(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Span<RawContact> o, int k)
    {
        var d = ca - cb;
        float dist = d.Length();
        float sep = dist - ra - rb;
        if (sep >= margin || k >= o.Length) return k;
        // Coincident centres give no direction, so the normal falls back to straight up.
        var n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        // Example: both radii 1 and centres 1.5 apart give sep = -0.5 and a point 0.75 from cb,
        // halfway between A's surface at 0.5 and B's at 1.
        o[k] = new RawContact { Point = cb + n * (rb + sep * 0.5f), Normal = n, Sep = sep };
        return k + 1;
    }

    /// <summary>Sphere (A) against box (B).</summary>
    private static int SphereBox(Vector3 c, float r, in WorldShape box, float margin, Span<RawContact> o, int k)
    {
        if (k >= o.Length) return k;
        var d = c - box.Center;
        // The centre in the box's own axes, measured from the box centre, so the rotated box can
        // be compared with plain half sizes.
        float lx = Vector3.Dot(d, box.Ax), ly = Vector3.Dot(d, box.Ay), lz = Vector3.Dot(d, box.Az);
        var h = box.Half;
        bool inside = MathF.Abs(lx) <= h.X && MathF.Abs(ly) <= h.Y && MathF.Abs(lz) <= h.Z;
        if (!inside)
        {
            // Clamping the local coordinates yields the point of the box nearest the centre, be it
            // on a face, an edge or a corner.
            var q = box.Center + box.Ax * Math.Clamp(lx, -h.X, h.X) + box.Ay * Math.Clamp(ly, -h.Y, h.Y) + box.Az * Math.Clamp(lz, -h.Z, h.Z);
            var dq = c - q;
            float dist = dq.Length();
            float sep = dist - r;
            if (sep >= margin) return k;
            // The floor on dist prevents a division by zero when rounding makes q equal to c.
            o[k] = new RawContact { Point = q + dq * (sep * 0.5f / MathF.Max(dist, 1e-6f)), Normal = dq / MathF.Max(dist, 1e-6f), Sep = sep };
            return k + 1;
        }
        // Centre inside: leave through the nearest face.
        float px = h.X - MathF.Abs(lx), py = h.Y - MathF.Abs(ly), pz = h.Z - MathF.Abs(lz);
        // There is no outside direction here, so the face with the least distance wins, X before Y
        // before Z on ties. Half sizes of 1 and a local centre of (0.8, 0, 0) give px = 0.2 and
        // the normal +Ax; with r = 0.5 the gap is -0.2 - 0.5 = -0.7.
        Vector3 n; float depth;
        if (px <= py && px <= pz) { n = lx >= 0 ? box.Ax : -box.Ax; depth = px; }
        else if (py <= pz) { n = ly >= 0 ? box.Ay : -box.Ay; depth = py; }
        else { n = lz >= 0 ? box.Az : -box.Az; depth = pz; }
        o[k] = new RawContact { Point = c + n * depth, Normal = n, Sep = -depth - r };
        return k + 1;
    }

    /// <summary>Capsule (A) against box (B): both end spheres and the point of the axis nearest the box.</summary>
    private static int CapsuleBox(in WorldShape cap, in WorldShape box, float margin, Span<RawContact> o)
    {
        int k = SphereBox(cap.P0, cap.Radius, in box, margin, o, 0);
        // A capsule with almost no axis is one sphere; testing the other end would only duplicate
        // the contact.
        if ((cap.P1 - cap.P0).LengthSquared() < 1e-8f) return k;
        k = SphereBox(cap.P1, cap.Radius, in box, margin, o, k);
        var s = (cap.P0 + cap.P1) * 0.5f;
        // Each round asks the box for its point for s, then moves s to the axis point nearest to
        // that. Starting from the middle, this approaches the place where the axis comes closest
        // to the box.
        for (int it = 0; it < 4; it++) s = Geometry.ClosestOnSegment(cap.P0, cap.P1, box.ClosestOnBox(s));
        // The third sphere is added only when it is clearly away from both ends, since beside an
        // end it would nearly repeat that contact. For a radius of 0.5 the distance must exceed
        // 0.126.
        float tol = cap.Radius * 0.25f + 1e-3f;
        if (Vector3.DistanceSquared(s, cap.P0) > tol * tol && Vector3.DistanceSquared(s, cap.P1) > tol * tol)
            k = SphereBox(s, cap.Radius, in box, margin, o, k);
        return k;
    }

    private static int SphereTerrain(Vector3 c, float r, Heightfield f, float margin, Span<RawContact> o, int k)
    {
        // A centre outside the heightfield gets no contact; the length test comes first, so a full
        // span skips the lookup.
        if (k >= o.Length || !Geometry.TerrainAt(f, c.X, c.Z, out float h, out var n)) return k;
        // Height above the surface times n.Y is the distance to the plane of the triangle below
        // the centre. On a 45 degree slope, 2 above with r = 1 gives 2 * 0.707 - 1 = 0.414.
        float sep = (c.Y - h) * n.Y - r;
        if (sep >= margin) return k;
        o[k] = new RawContact { Point = c - n * (r + sep * 0.5f), Normal = n, Sep = sep };
        return k + 1;
    }

    private static int CapsuleTerrain(in WorldShape cap, Heightfield f, float margin, Span<RawContact> o)
    {
        // Only the two ends and the middle are sampled, each against the triangle beneath it, so
        // at most three contacts result.
        int k = SphereTerrain(cap.P0, cap.Radius, f, margin, o, 0);
        if ((cap.P1 - cap.P0).LengthSquared() < 1e-8f) return k;
        k = SphereTerrain(cap.P1, cap.Radius, f, margin, o, k);
        return SphereTerrain((cap.P0 + cap.P1) * 0.5f, cap.Radius, f, margin, o, k);
    }

    /// <summary>Box (A) against terrain: its corners, face centres and centre as test points.</summary>
    private static int BoxTerrain(in WorldShape box, Heightfield f, float margin, Span<RawContact> o)
    {
        int k = 0;
        var ex = box.Ax * box.Half.X; var ey = box.Ay * box.Half.Y; var ez = box.Az * box.Half.Z;
        for (int i = 0; i < 15 && k < o.Length; i++)
        {
            Vector3 p = box.Center;
            // The low three bits of i choose the corner's signs: i = 5 is +ex -ey +ez. Corners
            // come first, so they win if the span is short.
            if (i < 8)
                p += ((i & 1) != 0 ? ex : -ex) + ((i & 2) != 0 ? ey : -ey) + ((i & 4) != 0 ? ez : -ez);
            else if (i < 14)
            {
                // Two indices per axis, with odd ones on the positive side: i = 11 is axis 1 and
                // +ey. The last index, 14, skips both branches and leaves p at the centre.
                int axis = (i - 8) >> 1;
                var e = axis == 0 ? ex : axis == 1 ? ey : ez;
                p += (i & 1) != 0 ? e : -e;
            }
            if (!Geometry.TerrainAt(f, p.X, p.Z, out float h, out var n)) continue;
            // As for a sphere on terrain, but a test point has no radius to subtract.
            float sep = (p.Y - h) * n.Y;
            if (sep >= margin) continue;
            o[k++] = new RawContact { Point = p - n * (sep * 0.5f), Normal = n, Sep = sep };
        }
        return k;
    }

    /// <summary>Box against box: separating axes, then clipping of the incident face for face contacts.</summary>
    private static int BoxBox(in WorldShape A, in WorldShape B, float margin, Span<RawContact> o)
    {
        var d = B.Center - A.Center;
        float bestFace = float.NegativeInfinity; int faceAxis = -1; bool faceOfA = true;
        for (int i = 0; i < 3; i++)
        {
            var L = A.Axis(i);
            // The gap along L is the centre distance minus both half extents. One axis with a gap
            // above the margin proves the boxes apart; otherwise the largest gap, meaning the
            // least overlap, is kept. Half sizes of 1 with centres 1.8 apart on X give -0.2 there
            // and -2 on Y, so X wins.
            float s = MathF.Abs(Vector3.Dot(d, L)) - A.HalfOf(i) - Project(in B, L);
            if (s > margin) return 0;
            // The small bias lets the earlier axis win near ties, A's before B's.
            if (s > bestFace + 1e-5f) { bestFace = s; faceAxis = i; faceOfA = true; }
        }
        for (int j = 0; j < 3; j++)
        {
            var L = B.Axis(j);
            float s = MathF.Abs(Vector3.Dot(d, L)) - B.HalfOf(j) - Project(in A, L);
            if (s > margin) return 0;
            if (s > bestFace + 1e-5f) { bestFace = s; faceAxis = j; faceOfA = false; }
        }
        float bestEdge = float.NegativeInfinity; int ei = -1, ej = -1; Vector3 edgeN = default;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var L = Vector3.Cross(A.Axis(i), B.Axis(j));
                float len = L.Length();
                // Nearly parallel edges have no usable cross product, and the face axes cover that
                // direction already. Other axes are normalized so that s is a true distance,
                // comparable with the face gaps.
                if (len < 1e-3f) continue;
                L /= len;
                float s = MathF.Abs(Vector3.Dot(d, L)) - Project(in A, L) - Project(in B, L);
                if (s > margin) return 0;
                if (s > bestEdge) { bestEdge = s; ei = i; ej = j; edgeN = L; }
            }

        // Prefer face contacts: an edge axis must be clearly better to be used.
        if (ei >= 0 && bestEdge > 0.95f * bestFace + 0.01f)
        {
            // With bestFace = -0.2 the limit above is -0.18: an edge gap of -0.1 gets here, one of
            // -0.19 stays a face contact.
            var N = Vector3.Dot(d, edgeN) < 0 ? -edgeN : edgeN;    // from A to B
            var pa = A.Center; var pb = B.Center;
            for (int k = 0; k < 3; k++)
            {
                // Moves from the centres to the midpoints of the touching edges: on A the one
                // furthest along N, on B the one furthest against it. The edge's own axis is
                // skipped, as the edge runs along it.
                if (k != ei) { var ax = A.Axis(k); pa += ax * (Vector3.Dot(ax, N) > 0 ? A.HalfOf(k) : -A.HalfOf(k)); }
                if (k != ej) { var bx = B.Axis(k); pb += bx * (Vector3.Dot(bx, N) < 0 ? B.HalfOf(k) : -B.HalfOf(k)); }
            }
            var ea = A.Axis(ei) * A.HalfOf(ei); var eb = B.Axis(ej) * B.HalfOf(ej);
            Geometry.ClosestBetweenSegments(pa - ea, pa + ea, pb - eb, pb + eb, out var c1, out var c2);
            // N points from A to B, so it is negated to keep the normal towards A.
            o[0] = new RawContact { Point = (c1 + c2) * 0.5f, Normal = -N, Sep = bestEdge };
            return 1;
        }

        // Face contact: reference box R, incident box I.
        ref readonly WorldShape R = ref faceOfA ? ref A : ref B;
        ref readonly WorldShape I = ref faceOfA ? ref B : ref A;
        var toI = faceOfA ? d : -d;
        var axisR = R.Axis(faceAxis);
        var nRef = Vector3.Dot(toI, axisR) < 0 ? -axisR : axisR;   // out of R's face, towards I
        var refC = R.Center + nRef * R.HalfOf(faceAxis);
        // The other two axes in cyclic order: faceAxis = 1 gives u = 2 and v = 0. They span the
        // reference face, whose sides become the clipping planes.
        int u = (faceAxis + 1) % 3, v = (faceAxis + 2) % 3;
        var U = R.Axis(u); var V = R.Axis(v);
        float hu = R.HalfOf(u), hv = R.HalfOf(v);

        // Incident face: the face of I that looks most against nRef.
        int inc = 0; float bestDot = 0f;
        for (int k = 0; k < 3; k++)
        {
            float dd = Vector3.Dot(I.Axis(k), nRef);
            // The axis most parallel to nRef, in either direction, carries the incident face; the
            // sign is settled below so that nInc faces the reference box.
            if (MathF.Abs(dd) > MathF.Abs(bestDot)) { bestDot = dd; inc = k; }
        }
        var nInc = bestDot > 0 ? -I.Axis(inc) : I.Axis(inc);
        var incC = I.Center + nInc * I.HalfOf(inc);
        int iu = (inc + 1) % 3, iv = (inc + 2) % 3;
        var e1 = I.Axis(iu) * I.HalfOf(iu); var e2 = I.Axis(iv) * I.HalfOf(iv);

        // Each clip of a convex polygon adds at most one corner, so four corners and four planes
        // need at most 8 places.
        Span<Vector3> poly = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        // The corners must go round the face in order, because Clip treats neighbours as edges.
        poly[0] = incC + e1 + e2; poly[1] = incC - e1 + e2; poly[2] = incC - e1 - e2; poly[3] = incC + e1 - e2;
        int n = 4;
        // Cuts the incident face to the four sides of the reference face. The buffers swap roles
        // each time, so after an even number of clips the result is back in poly. With dot(refC,
        // U) = 3 and hu = 1, the first two calls keep 2 to 4 along U.
        n = Clip(poly, n, tmp, U, Vector3.Dot(refC, U) + hu);
        n = Clip(tmp, n, poly, -U, -Vector3.Dot(refC, U) + hu);
        n = Clip(poly, n, tmp, V, Vector3.Dot(refC, V) + hv);
        n = Clip(tmp, n, poly, -V, -Vector3.Dot(refC, V) + hv);

        var normalOut = faceOfA ? -nRef : nRef;    // from B towards A
        int count = 0;
        for (int k = 0; k < n && count < o.Length; k++)
        {
            // Signed height over the reference face, negative inside the reference box. Corners at
            // or above the margin are dropped, so even a pair that passed the axis tests can
            // return 0.
            float depth = Vector3.Dot(poly[k] - refC, nRef);
            if (depth >= margin) continue;
            o[count++] = new RawContact { Point = poly[k] - nRef * (depth * 0.5f), Normal = normalOut, Sep = depth };
        }
        return count;
    }

    /// <summary>
    /// Half the box's extent along L, which must be a unit vector for the result to be a distance.
    /// With half sizes of 1 and L at 45 degrees between two box axes it is 0.707 + 0.707 = 1.414.
    /// </summary>
    private static float Project(in WorldShape box, Vector3 L) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.Ax, L)) + box.Half.Y * MathF.Abs(Vector3.Dot(box.Ay, L)) + box.Half.Z * MathF.Abs(Vector3.Dot(box.Az, L));

    /// <summary>Keeps the part of a polygon with dot(p, n) &lt;= offset.</summary>
    private static int Clip(Span<Vector3> src, int count, Span<Vector3> dst, Vector3 n, float offset)
    {
        int k = 0;
        if (count == 0) return 0;
        // Starting from the last corner includes the closing edge. src and dst must be different
        // buffers, since dst is written while src is still being read.
        var prev = src[count - 1];
        float dp = Vector3.Dot(prev, n) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = src[i];
            float dc = Vector3.Dot(cur, n) - offset;
            // An edge that changes sides adds its crossing point: dp = -1 and dc = 3 give the
            // fraction -1 / -4 = 0.25 from prev. The sides differ, so the divisor cannot be zero.
            // Corners exactly on the plane count as inside.
            if ((dp <= 0) != (dc <= 0) && k < dst.Length)
                dst[k++] = prev + (cur - prev) * (dp / (dp - dc));
            if (dc <= 0 && k < dst.Length) dst[k++] = cur;
            prev = cur; dp = dc;
        }
        return k;
    }
}
